using Engine;

namespace Game.sdk;

public sealed partial class DesktopQenClient
{
    private static string Tag(int code) => QenSDKClientEditorImpl.getTag(code);

    /// <summary>Every API the game calls, plus "hasCutout" and "getStorageRoot".</summary>
    private Dictionary<string, Func<QenParam, string?>> Apis() => new(StringComparer.Ordinal)
    {
        ["setCallbackInitState"] = bag => { Answer(bag, "setCallbackInitState", outcomes.initCode, Tag(outcomes.initCode), null, keep: true); return null; },
        ["setCallbackLoginState"] = bag => { m_loginState = bag; return null; },
        ["login"] = _ => { Login(switching: false); return null; },
        ["switchUser"] = _ => { Login(switching: true); return null; },
        ["logout"] = _ => { LogOut(); return null; },
        ["checkUpdate"] = CheckUpdate,
        ["getPlatformInfo"] = _ => PlatformInfo().toJson(),
        ["getDeviceInfo"] = _ => DeviceInfo().toJson(),
        ["setOauthData"] = bag => { TakeVerifiedContent(bag); return null; },
        ["logLoginFinish"] = bag => QenSDKClientEditorImpl.Check(bag, "logLoginFinish", "uid"),
        ["logSelectServer"] = bag => QenSDKClientEditorImpl.Check(bag, "logSelectServer", "serverId"),
        ["logCreateRole"] = bag => QenSDKClientEditorImpl.Check(bag, "logCreateRole", "roleId", "roleName", "serverId", "serverName"),
        ["logRoleLevel"] = bag => QenSDKClientEditorImpl.Check(bag, "logRoleLevel", "roleLevel", "serverId"),
        ["logEnterGame"] = bag => QenSDKClientEditorImpl.Check(bag, "logEnterGame", "roleId", "roleName", "roleLevel", "serverId", "serverName"),
        ["showExitDialog"] = bag => Simple(bag, "showExitDialog", outcomes.exitDialogCode,
            outcomes.exitDialogCode == ExitDialogCode.SHOW_CUSTOM_EXIT_DIALOG ? "显示游戏的自定义退出对话框" : Tag(outcomes.exitDialogCode)),
        ["release"] = bag => Simple(bag, "release", 1, "release succ"),
        // A desktop window has no cut-out to adapt to.
        ["adaptCutout"] = _ => null,
        ["hasCutout"] = bag => { Answer(bag, "hasCutout", 1, "succ", QenParam.Of(("hasCutout", "false"))); return "false"; },
        ["getStorageRoot"] = _ => Path.Combine(Application.persistentDataPath, "qensdk"),
        ["getNetworkState"] = bag => { Answer(bag, "getNetworkState", outcomes.networkStateCode, Tag(outcomes.networkStateCode), QenParam.Of(("networkState", outcomes.networkState))); return null; },
        ["taptap_updateGame"] = bag => Simple(bag, "taptap_updateGame", outcomes.storeUpdateCode, Tag(outcomes.storeUpdateCode)),
        ["VeskDorn_perform"] = bag => { Answer(bag, "VeskDorn_perform", outcomes.performCode, Tag(outcomes.performCode), QenParam.Of(("key", bag.get("key")))); return null; },
        ["qenadv_hasLoadedVideo"] = bag => Advert(bag, "qenadv_hasLoadedVideo"),
        ["qenadv_showVideoAD"] = bag => Advert(bag, "qenadv_showVideoAD"),
        ["qenadv_showBannerAD"] = bag => Advert(bag, "qenadv_showBannerAD"),
        ["qenadv_closeBannerAD"] = _ => null,
        ["qenadv_showInterstitialAD"] = bag => Advert(bag, "qenadv_showInterstitialAD"),
    };

    /// <summary>The platform record of the desktop, its game id from the outcomes.</summary>
    public static QenParam PlatformInfo() => QenParam.Of(("qengid", outcomes.platformGameId), ("qenpid", "0"), ("qenpidraw", "0"),
        ("qenptag", "desktop"), ("qenptagraw", "desktop"), ("channelQen", "Vesk_desktop"), ("channelBrenn", "0"));

    private static QenParam DeviceInfo() => QenParam.Of(("deviceId", "PC_desktop"), ("deviceName", "Desktop"), ("deviceType", "pc"),
        ("appVersion", Application.version), ("sdkVersion", "desktop-1.0"), ("osVersion", Environment.OSVersion.VersionString),
        ("networkName", "WIFI"), ("operatorName", "未知"), ("packageName", "survival.desktop"));

    /// <summary>
    /// A fixed failure code, an automatic login, the user still signed in, or the login panel. A login (not a
    /// switch) while a verified user is signed in answers with that user, as a platform does: after a switch
    /// of account the start-up so takes the user switched to without a second typing, and a new run the user
    /// the last one left signed in. A fixed cancel signs that user out, as the panel's 取消 does; a fixed
    /// failure leaves it signed in.
    /// </summary>
    private void Login(bool switching)
    {
        var o = outcomes;
        if (!switching && o.loginCode is { } code && code != LoginStateCode.LOGIN_SUCC)
        {
            if (code == LoginStateCode.LOGIN_CANCEL) DesktopQenAccounts.current.KeepSignedIn(null);
            AnswerLoginState(code, Tag(code), null);
            return;
        }
        if (!string.IsNullOrEmpty(o.loginUid)) LogIn(o.loginUid, o.loginName, switching);
        else if (!switching && keptUser is { uid: { } uid } kept)
        {
            // Also when a run before signed the user in, so its corner offers 切换账号 and 注销 in this one.
            Ui();
            LogIn(uid, kept.name);
        }
        else Ui().ShowLogin(switching);
    }

    /// <summary>The update codes in turn; all but the last keep the callback open for the next.</summary>
    private string? CheckUpdate(QenParam bag)
    {
        var codes = outcomes.updateCodes;
        for (var i = 0; i < codes.Count; i++)
        {
            var code = codes[i];
            var data = code is UpdateStateCode.SHOW_NORMAL_UPDATE or UpdateStateCode.SHOW_FORCE_UPDATE
                ? QenParam.Of(("url", "https://update.survival-client.example/desktop"), ("desc", "新版本"), ("md5", ""), ("version", "0.0.0"), ("size", "0"))
                : null;
            Answer(bag, "checkUpdate", code, code == UpdateStateCode.NO_UPDATE ? "no update" : Tag(code), data, keep: i < codes.Count - 1);
        }
        return null;
    }

    private string? Advert(QenParam bag, string api)
    {
        var code = outcomes.advertCodes.GetValueOrDefault(api, 1);
        Answer(bag, api, code, Tag(code), null);
        return null;
    }

    private string? Simple(QenParam bag, string api, int code, string msg)
    {
        // The console may set another code (its exit dialog's 1, for one).
        if (consoleAnswers.codes.TryGetValue(api, out var set)) (code, msg) = (set, Tag(set));
        Answer(bag, api, code, msg, null);
        return null;
    }
}
