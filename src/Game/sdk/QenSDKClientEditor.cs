using Engine;

namespace Game.sdk;

/// <summary>
/// A client that answers the platform calls inside the program, without the component: fixed platform and
/// device records, simulated login, switch and logout, and checks of the role-log parameters. Its answers
/// go straight to the invoker, inside the calling invoke.
/// </summary>
public sealed class QenSDKClientEditor : QenClient
{
    public QenSDKClientEditorImpl impl { get; } = new();

    public override string? invoke(string apiName, string jsonStr)
    {
        if (impl.TryGet(apiName) is { } handler) return handler(new QenParam(jsonStr));
        Debug.LogError("调用取消，QenSDK在Editor无 " + apiName + " 功能，需打Android/iOS包才有");
        return null;
    }

    public override bool isSupport(string apiName) => impl.TryGet(apiName) is not null;

    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName) => false;

    public void setInvoker(QenInvoker invoker) => impl.invoker = invoker;
}

/// <summary>The editor client's work, one handler per API (exact case).</summary>
public sealed class QenSDKClientEditorImpl
{
    private readonly Dictionary<string, Func<QenParam, string?>> m_handlers;
    private QenParam? m_loginState;

    public QenSDKClientEditorImpl()
    {
        m_handlers = new(StringComparer.Ordinal)
        {
            ["getPlatformInfo"] = _ => platformInfo.toJson(),
            ["getDeviceInfo"] = _ => deviceInfo.toJson(),
            ["setCallbackInitState"] = bag => { bag.put(QenParam.KEY_KEEP, "true"); doCallback(bag, 1, "succ", null); return null; },
            ["setCallbackLoginState"] = bag => { bag.put(QenParam.KEY_KEEP, "true"); m_loginState = bag; return null; },
            ["login"] = Login,
            ["switchUser"] = bag => AnswerLoginState(3, "switch succ", GetLoginUserData(Or(bag.get("uid"), "u_002"), bag.get("name"), platformInfo)),
            ["logout"] = _ => AnswerLoginState(5, "logout succ", null),
            ["checkUpdate"] = bag => Answer(bag, 1, c => c == 1 ? "no update" : getTag(c)),
            ["showExitDialog"] = bag => Answer(bag, 2, c => c == 2 ? "显示游戏的自定义退出对话框" : getTag(c)),
            ["release"] = bag => Answer(bag, 1, c => c == 1 ? "release succ" : getTag(c)),
            ["setOauthData"] = bag => { CheckOauthData(bag); return null; },
            ["logLoginFinish"] = bag => Check(bag, "logLoginFinish", "uid"),
            ["logSelectServer"] = bag => Check(bag, "logSelectServer", "serverId"),
            ["logCreateRole"] = bag => Check(bag, "logCreateRole", "roleId", "roleName", "serverId", "serverName"),
            ["logRoleLevel"] = bag => Check(bag, "logRoleLevel", "roleLevel", "serverId"),
            ["logEnterGame"] = bag => Check(bag, "logEnterGame", "roleId", "roleName", "roleLevel", "serverId", "serverName"),
        };
    }

    public QenInvoker? invoker { get; set; }

    public QenParam platformInfo { get; } = QenParam.Of(("qengid", "1374740944131310"), ("qenpid", "0"), ("qenpidraw", "0"), ("qenptag", "demo"),
        ("qenptagraw", "demo"), ("channelQen", "Vesk_demo"), ("channelBrenn", "270"));

    public QenParam deviceInfo { get; } = QenParam.Of(("deviceId", "PC_1234888"), ("deviceName", "KilnEditor"), ("deviceType", "pc"), ("sdkVersion", "3.0.0.0"),
        ("osVersion", "1.0"), ("networkName", "WIFI"), ("operatorName", "未知"), ("packageName", "未知"));

    public Func<QenParam, string?>? TryGet(string apiName) => m_handlers.GetValueOrDefault(apiName);

    /// <summary>1 "succ", -1 "fail", -2 "cancel", any other code its decimal text.</summary>
    public static string getTag(int code) => code switch
    {
        1 => "succ",
        -1 => "fail",
        -2 => "cancel",
        _ => code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The login result's data: uid, name and "ext" with a token (MD5 of uid and name) and the platform's ids.</summary>
    public static QenParam GetLoginUserData(string uid, string? name, QenParam platform)
    {
        var ext = QenParam.Of(("uid", uid), ("name", name), ("token", QenManager.GetMD5Hash(uid + name)), ("qenpid", platform.get("qenpid")), ("qengid", platform.get("qengid")));
        var user = QenParam.Of(("uid", uid), ("name", name));
        user.putObj("ext", ext);
        return user;
    }

    /// <summary>Logs the error line of each named key that the bag leaves empty; the log APIs give no answer.</summary>
    public static string? Check(QenParam bag, string api, params string[] keys)
    {
        foreach (var key in keys)
            if (string.IsNullOrEmpty(bag.get(key))) Debug.LogError("调用错误！接口 " + api + " 的参数 " + key + " 为空，请传正式值！");
        return null;
    }

    /// <summary>The hand-back of the verified content must carry it as it came, its code readable.</summary>
    public static void CheckOauthData(QenParam bag)
    {
        var oauthData = bag.get("oauthData");
        if (oauthData is null)
        {
            Debug.LogError("setOauthData参数错误，oauthData没传值 " + bag.toJson());
            return;
        }
        QenParam content;
        try { content = new QenParam(oauthData); }
        catch (System.Text.Json.JsonException) { content = new QenParam(); }
        if (content.get("code", -99) == -99)
            // The verified content is a credential: the log names only its length.
            Debug.LogError("setOauthData 接口 oauthData 参数的值解析错误，请原样回传服务端http登录验证接口返回的字符串，不用拆散重组 (" + oauthData.Length + " 字符)");
    }

    /// <summary>Sends a result for the bag's callback to the invoker, inside the calling invoke.</summary>
    public void doCallback(QenParam bag, int code, string? msg, QenParam? data)
    {
        var result = new QenResult { code = code, msg = msg, data = data };
        result.put(QenParam.KEY_ID, bag.get(QenParam.KEY_ID));
        result.put(QenParam.KEY_KEEP, bag.get(QenParam.KEY_KEEP));
        invoker?.onCallbackDefault(result.toJson());
    }

    internal static string Or(string? value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;

    private string? Login(QenParam bag)
    {
        var code = bag.get("code", 1);
        var msg = bag.get("msg") ?? getTag(code);
        return AnswerLoginState(code, msg, GetLoginUserData(Or(bag.get("uid"), "u_001"), bag.get("name"), platformInfo));
    }

    private string? AnswerLoginState(int code, string msg, QenParam? data)
    {
        if (m_loginState is not null) doCallback(m_loginState, code, msg, data);
        return null;
    }

    private string? Answer(QenParam bag, int defaultCode, Func<int, string> defaultMsg)
    {
        var code = bag.get("code", defaultCode);
        doCallback(bag, code, bag.get("msg") ?? defaultMsg(code), null);
        return null;
    }
}
