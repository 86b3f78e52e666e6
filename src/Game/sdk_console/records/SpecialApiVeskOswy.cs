/*
 * Starts this edition's SDK functions and turns their raw answers into one small set of codes.
 * Shortcuts such as ShowOCS pass an assistant id to ShowAssiFunc, which sends it through
 * QenSDK.invoke; account settings and bind information have calls of their own. All of them wrap
 * the caller's callback in Handler, which runs the code through SpecialApiUtil.GetRawSpecialCode
 * before handing it on. IsVeskOswy takes another path: it compares the platform's raw id, which
 * SpecialApiUtil asks the SDK for and then keeps.
 */
using Engine;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>The silent-login edition's front: its assistant functions, account settings and bind information.</summary>
public static class SpecialApiVeskOswy
{
    public const string API_VeskAssiSupportFunc = "VeskAssiSupportFunc";
    public const string API_VeskSenselessAccountSetFunc = "VeskSenselessAccountSetFunc";
    public const string API_VeskSenselessGetBindInfo = "VeskSenselessGetBindInfo";
    public const string KEY_ASSI_FUNCS = "Vesk_api_assi_funcs";
    public const string PARAM_KEY_SENSELESS_GET_BINDINFO = "Vesk_param_get_bindinfo";
    /// <summary>
    /// Callbacks get these values after translation: a raw -1 arrives as 0 and a raw -2 as 2, while
    /// 4 and 5 pass through as sent.
    /// </summary>
    public const int CODE_FAILED = 0;
    public const int CODE_SUCCEED = 1;
    public const int CODE_CANCLE = 2;
    public const int CODE_SUCCESS_SENSELESS_UNBIND = 4;
    public const int CODE_SUCCESS_SENSELESS_BINDED = 5;

    /// <summary>The assistant's functions and their display names.</summary>
    public static class AssiFunc
    {
        public const int SHARE_GAME = 1001;
        public const int SHARE_IMG = 1002;
        public const int NOTICE = 2001;
        public const int SHOW_PIC = 2002;
        public const int SHOW_OCS = 2003;
        public const int WEB_USER = 3001;
        public const int WEB_BBS = 3002;
        public const int WEB_HOME = 3004;
        public const int WEB_ACTIVITY = 3005;
        public const int WEB_GIFT = 3006;
        public const int MENU_HIDE = 4001;
        public const int SHOW_SOCIETY = 5001;

        /// <summary>
        /// An id without an arm of its own, such as 3003, gets the last text instead of an
        /// exception.
        /// </summary>
        public static string getNameById(int id) => id switch
        {
            SHARE_GAME => "分享游戏",
            SHARE_IMG => "分享图片",
            NOTICE => "通知",
            SHOW_PIC => "图片",
            SHOW_OCS => "客服",
            WEB_USER => "个人中心",
            WEB_BBS => "论坛",
            WEB_HOME => "官网",
            WEB_ACTIVITY => "活动",
            WEB_GIFT => "礼包",
            MENU_HIDE => "隐藏",
            SHOW_SOCIETY => "圈子",
            _ => "新东西?",
        };
    }

    /// <summary>This edition's raw platform id is 274.</summary>
    public static bool IsVeskOswy() => SpecialApiUtil.IsQenPidRaw("274");

    /// <summary>
    /// The id travels as culture-independent decimal text under KEY_ASSI_FUNCS, so SHOW_OCS is sent
    /// as "2003"; it is not checked against AssiFunc here.
    /// </summary>
    public static void ShowAssiFunc(int assiFunc, QenBack? callback)
        => QenSDK.invoke(API_VeskAssiSupportFunc, QenParam.Of((KEY_ASSI_FUNCS, assiFunc.ToString(System.Globalization.CultureInfo.InvariantCulture))), Handler(callback));

    public static void ShowOCS(QenBack? callback) => ShowAssiFunc(AssiFunc.SHOW_OCS, callback);
    public static void ShowWebUser(QenBack? callback) => ShowAssiFunc(AssiFunc.WEB_USER, callback);
    public static void ShowWebBBS(QenBack? callback) => ShowAssiFunc(AssiFunc.WEB_BBS, callback);
    public static void ShowWebHome(QenBack? callback) => ShowAssiFunc(AssiFunc.WEB_HOME, callback);
    public static void ShowWebGift(QenBack? callback) => ShowAssiFunc(AssiFunc.WEB_GIFT, callback);
    public static void ShowSociety(QenBack? callback) => ShowAssiFunc(AssiFunc.SHOW_SOCIETY, callback);

    public static void ShowAccountSetting(QenBack? callback) => QenSDK.invoke(API_VeskSenselessAccountSetFunc, Handler(callback));

    public static void GetBindInfo(QenBack? callback) => QenSDK.invoke(API_VeskSenselessGetBindInfo, Handler(callback));

    /// <summary>
    /// A null callback still yields a handler, which then drops the result; message and data pass
    /// through unchanged.
    /// </summary>
    private static QenBack Handler(QenBack? callback) => (code, msg, data) => callback?.Invoke(SpecialApiUtil.GetRawSpecialCode(code), msg, data);
}

/// <summary>The platform's raw id, asked for until it is known, and the edition's answer codes.</summary>
public static class SpecialApiUtil
{
    /// <summary>
    /// Null or empty means the id is not known yet.
    /// </summary>
    private static readonly RunValue<string?> s_qenPidRaw = new((string?)null);

    public static bool IsQenPidRaw(string qenpid)
    {
        // The first non-empty answer is reused by later calls; an empty one is stored too, but
        // makes the next call ask again.
        if (string.IsNullOrEmpty(s_qenPidRaw.value)) s_qenPidRaw.value = new PlatformInfo(QenSDKApi<QenSDKClient>.invoke("getPlatformInfo")).qenpidraw;
        // Ordinal comparison matches the exact text only, so "0274" would not equal "274".
        return string.Equals(s_qenPidRaw.value, qenpid, StringComparison.Ordinal);
    }

    /// <summary>1 succeeded, -1 failed, -2 cancelled; every other code as it is.</summary>
    public static int GetRawSpecialCode(int code) => code switch
    {
        1 => SpecialApiVeskOswy.CODE_SUCCEED,
        -1 => SpecialApiVeskOswy.CODE_FAILED,
        -2 => SpecialApiVeskOswy.CODE_CANCLE,
        _ => code,
    };
}
