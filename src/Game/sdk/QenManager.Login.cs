using System.Collections;
using System.Globalization;
using Engine;
using Game.core;

namespace Game.sdk;

public static partial class QenManager
{
    public const string kTipTitle = "游戏提示";
    public const string kClockText = "检测到本地时间异常，请调整后重启游戏再尝试进入";
    public const int kClockWrong = -11;

    /// <summary>
    /// Registers the SDK's initialisation callback; code 1 calls <paramref name="success"/>, any other
    /// <paramref name="fail"/> (each when given), for this and every later initialisation result.
    /// </summary>
    public static void SetInitCallback(Action? success, Action<int, string?, string?>? fail)
    {
        if (bDebug)
        {
            QenInvoker.ObserveOnInvoke = (api, param) => MyDebuger.Log("[QenSDK invoke] " + Shown(api) + " " + param?.toJson());
            QenInvoker.ObserveOnCallback = (api, code, msg, _) => MyDebuger.Log("[QenSDK Callback] " + Shown(api) + "返回 " + code + ", " + msg);
        }
        QenSDK.invoke("setCallbackInitState", new QenParam(), (code, msg, data) =>
        {
            MyDebuger.Log(string.Format(CultureInfo.InvariantCulture, "[QenINIT] code:{0}, msg:{1}, dataStr:{2}", code, msg, data));
            if (QenCode.isSucc(code))
            {
                MyDebuger.Log("Qen初始化：成功");
                success?.Invoke();
            }
            else
            {
                MyDebuger.Log("Qen初始化：失败");
                fail?.Invoke(code, msg, data);
            }
        });
    }

    /// <summary>
    /// Registers the login-state callback, replacing an earlier one: logins and switches are verified,
    /// a failed login and a logout clear the user and post their handler to the main-thread queue, a
    /// cancelled login only clears the user; other codes change nothing.
    /// </summary>
    public static void SetLoginCallback(Action<QenUser>? loginSuc, Action? loginFail, Action? logout)
    {
        QenSDK.invoke("setCallbackLoginState", new QenParam(), (code, _, data) =>
        {
            switch (code)
            {
                case LoginStateCode.LOGIN_SUCC or LoginStateCode.SWITCH_SUCC:
                    DoLoginSucc(data, loginSuc, loginFail);
                    break;
                case LoginStateCode.LOGIN_FAIL:
                    ClearUser();
                    Post(loginFail);
                    break;
                case LoginStateCode.LOGIN_CANCEL:
                    ClearUser();
                    break;
                case LoginStateCode.LOGOUT_SUCC:
                    ClearUser();
                    Post(logout);
                    break;
            }
        });
    }

    /// <summary>Asks the SDK to log in; the outcome comes through the login-state callback.</summary>
    public static void Login() => QenSDK.invoke("login");

    public static void Logout()
    {
        if (QenSDK.isSupport("logout")) QenSDK.invoke("logout");
    }

    public static void SwitchUser()
    {
        if (QenSDK.isSupport("switchUser")) QenSDK.invoke("switchUser");
        else if (QenSDK.isSupport("logout"))
        {
            QenSDK.invoke("logout");
            QenSDK.invoke("login");
        }
        else Debug.Log("switchUser 无该接口");
    }

    /// <summary>
    /// Has the SDK's login verified: the user becomes the SDK's result, then the signed form goes to the
    /// verification endpoint; its reply decides (refusals shown with OK, which ends the login as failed).
    /// </summary>
    public static void DoLoginSucc(string? dataStr, Action<QenUser>? loginSuc, Action? loginFail)
    {
        QenParam data;
        try { data = new QenParam(dataStr); }
        catch (System.Text.Json.JsonException)
        {
            Debug.LogError("SDK登录结果无法解析");
            loginFail?.Invoke();
            return;
        }
        QenUser = new QenUser(dataStr);
        var host = verificationHost;
        if (LoginAuthRequest.RefusalOf(host) is { } refusal)
        {
            Debug.LogError(refusal);
            loginFail?.Invoke();
            return;
        }
        var ts = GetTimeStamp().ToString(CultureInfo.InvariantCulture);
        // Like every id and key of the settings, the game id stays out of the log.
        Debug.Log("url = " + UrlRedaction.Redact(LoginAuthRequest.Url(host, gameId, ts), "gid"));
        var request = new LoginAuthRequest(host, gameId, appKey, ts, data.get("uid"), data.get("name"), data.get("ext"));
        // On the queue's persistent object, so the answer outlives a scene change.
        var runner = (Component?)MyMainThreadManager.instance ?? ServerExtraInfoManager.singleton;
        runner.StartCoroutine(AwaitVerification(request, loginSuc, loginFail));
    }

    /// <summary>Hands the verified content to the SDK, then lets the user in when the content holds a verified user.</summary>
    public static void DoOauthResult(string? oauthStr, Action<QenUser>? loginSuc, Action? loginFail)
    {
        OauthStr = oauthStr;
        DoSetOauthData(oauthStr);
        OauthInfo info;
        try { info = new OauthInfo(oauthStr); }
        catch (System.Text.Json.JsonException) { info = new OauthInfo(); }
        if (!info.isOauthSucc())
        {
            Debug.Log("验证结果 -> 失败: " + info.msg);
            loginFail?.Invoke();
            return;
        }
        var content = info.content!;
        Debug.Log("验证结果 -> 成功: " + content.toJson());
        QenUser = content;
        DoLogLoginFinish();
        loginSuc?.Invoke(content);
    }

    public static void DoSetOauthData(string? oauthStr) => QenSDK.invoke("setOauthData", QenParam.Of(("oauthData", oauthStr)));

    public static void DoLogLoginFinish()
    {
        if (!QenUser.IsAvail()) Debug.Log("调用 logLoginFinish -> 当前 uid 为空");
        QenLog.logLoginFinish(QenUser.uid);
    }

    private static IEnumerator AwaitVerification(LoginAuthRequest request, Action<QenUser>? loginSuc, Action? loginFail)
    {
        yield return request;
        if (request.anyException)
        {
            Debug.LogError("login verification request failed: " + request.exceptionMsg);
            loginFail?.Invoke();
            yield break;
        }
        var reply = request.response!;
        if (reply.errCode > 0 && reply.data is not null)
        {
            DoOauthResult(reply.data.originJson, loginSuc, loginFail);
            yield break;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "校验失败：code={0}  msg={1}", reply.errCode, reply.errMsg));
        SdkNotice.Show(kTipTitle, reply.errCode == kClockWrong ? kClockText : reply.errMsg ?? "", loginFail);
    }

    /// <summary>An API name as the debug log shows it: a missing one as "(none)", never as an empty name.</summary>
    private static string Shown(string? api) => api ?? "(none)";

    private static void Post(Action? handler)
    {
        if (handler is null) return;
        if (MyMainThreadManager.instance is { } queue) queue.Run(handler);
        else MainThread.Post(handler);
    }
}
