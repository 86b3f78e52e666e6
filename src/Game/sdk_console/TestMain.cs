/*
 * Runs the console's login flow over the SDK's callbacks. OnInitPage builds the lines and then
 * registers the init callback, whose success registers the login-state callback and asks for a
 * login. A successful login or account switch reaches DoLoginSucc, which fills the role lines and
 * requests the login check, and DoOauthResult takes that reply. The role's values live both in the
 * five lines and in DemoEnv.QenRole, so code that changes one side has to carry the change to the
 * other.
 */
using Engine;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>
/// The console's first page, carried by its scene: it starts the SDK, logs in and checks the login at the
/// demo login check, keeps the demo role's five lines and opens every other page.
/// </summary>
public sealed class TestMain : TestPage
{
    public const string kPlatformButton = "平台接口（检查更新、切换帐号、注销等）";

    public TestLine? _inputServerId, _inputServerName, _inputRoleId, _inputRoleName, _inputRoleLevel;

    protected override void OnInitPage()
    {
        // The hooks are static on QenInvoker and are set before DoSetCallbackInit, so that this
        // method's own SDK call is traced too.
        if (DemoEnv.IsDebug)
        {
            QenInvoker.ObserveOnInvoke = TraceInvoke;
            QenInvoker.ObserveOnCallback = (api, code, msg, _) => Trace(api + "返回 " + code + ", " + msg);
        }
        SetTitle("VeskQenDemo主页");
        Add(new TestLine("登录 login")).OnClick = _ => DoLogin();
        _inputServerId = Add(new TestLine("serverId", "登录完成日志"));
        _inputServerId.OnClick = _ => TestPlatformBase.DoLogLoginFinish();
        _inputServerId.OnTextChange = t => DemoEnv.QenRole.serverId = t;
        _inputServerName = Add(new TestLine("serverName", "选服日志"));
        _inputServerName.OnClick = _ => TestPlatformBase.DoLogSelectServer();
        _inputServerName.OnTextChange = t => DemoEnv.QenRole.serverName = t;
        _inputRoleId = Add(new TestLine("roleId", null));
        _inputRoleId.OnTextChange = t => DemoEnv.QenRole.roleId = t;
        _inputRoleName = Add(new TestLine("roleName", "创角日志"));
        _inputRoleName.OnClick = _ => TestPlatformBase.DoLogCreateRole();
        _inputRoleName.OnTextChange = t => DemoEnv.QenRole.roleName = t;
        _inputRoleLevel = Add(new TestLine("roleLevel", "角色等级日志"));
        // The clicked text goes into the role first, so DemoEnv.QenRole holds it by the time
        // DoLogRoleLevel runs.
        _inputRoleLevel.OnClick = t =>
        {
            DemoEnv.QenRole.roleLevel = t;
            TestPlatformBase.DoLogRoleLevel();
        };
        _inputRoleLevel.OnTextChange = t => DemoEnv.QenRole.roleLevel = t;
        Add(new TestButtons("获取平台设备信息", "进入游戏日志")).OnClick = i =>
        {
            if (i == 0) DoGetPlatformInfo();
            else TestPlatformBase.DoLogEnterGame();
        };
        Add(new TestLine(kPlatformButton)).OnClick = _ => Goto<TestPlatformBase>();
        Add(new TestLine("分享/语音/图片等其他接口")).OnClick = _ => Goto<TestFunction>();
        Add(new TestLine("Qen各种插件")).OnClick = _ => Goto<TestPlugin>();
        Add(new TestLine("Vesk聊天社交插件")).OnClick = _ => Goto<TestChat>();
        Add(new TestLine("Qeninvoke接口测试")).OnClick = _ => Goto<TestInvoke>();
        // Stays last: the chain it starts can end in AutoFillRoleInfo, and SetLine silently skips
        // a line that does not exist yet.
        DoSetCallbackInit();
    }

    /// <summary>"调用" + api + " " + the bag as passed; the log copy shows a login-check reply only by its length.</summary>
    private static void TraceInvoke(string? api, QenParam? param)
    {
        var json = param?.toJson() ?? "";
        var text = "调用" + api + " " + json;
        string? logText = null;
        if (param?.get("oauthData") is { } oauth)
        {
            // Masks a copy rebuilt from the JSON, since a put on param would change the bag of the
            // very call being traced. A reply of 120 characters is logged as "(120 字符)".
            var hidden = new QenParam(json);
            hidden.put("oauthData", "(" + oauth.Length + " 字符)");
            logText = "调用" + api + " " + hidden.toJson();
        }
        Trace(text, logText);
    }

    protected override void OnExitApp() => DoShowExitDialog();

    /// <summary>
    /// A failed init ends the chain: no chat init, no login-state listener and no automatic login.
    /// </summary>
    public void DoSetCallbackInit()
    {
        QenSDK.invoke("setCallbackInitState", new QenParam(), (code, _, _) =>
        {
            if (!QenCode.isSucc(code))
            {
                Trace("Qen初始化：失败");
                return;
            }
            Trace("Qen初始化：成功");
            TestChat.DoInitQenChat();
            // Registered before DoLogin, which passes no callback of its own and has its outcome
            // reported through this listener.
            DoSetCallbackLoginState();
            DoLogin();
        });
    }

    public void DoSetCallbackLoginState()
    {
        QenSDK.invoke("setCallbackLoginState", new QenParam(), (code, _, data) =>
        {
            // A switch counts as a fresh login, and a failed or cancelled login clears the user
            // just as a logout does. Other codes are ignored.
            switch (code)
            {
                case LoginStateCode.LOGIN_SUCC or LoginStateCode.SWITCH_SUCC:
                    DoLoginSucc(data);
                    break;
                case LoginStateCode.LOGIN_FAIL or LoginStateCode.LOGIN_CANCEL or LoginStateCode.LOGOUT_SUCC:
                    ClearDemoUser();
                    break;
            }
        });
    }

    public void DoLogin() => QenSDKApi<QenSDKClient>.invoke("login", new QenParam());

    public void DoLoginSucc(string? data)
    {
        var user = new QenUser(data);
        DemoEnv.QenUser = user;
        // Fills the lines before the check has answered; a successful check fills them again from
        // the user it returns.
        AutoFillRoleInfo(user);
        Trace("正在登录验证...");
        var bag = new QenParam(data);
        // The values are encoded because an "&" inside ext, for example, would otherwise start a
        // new query parameter.
        var url = ConsoleSettings.loginCheckBase + ConsoleSettings.kLoginCheckPath + "?name=" + DemoUtil.UrlEncode(bag.get("name"))
                  + "&uid=" + DemoUtil.UrlEncode(bag.get("uid")) + "&ext=" + DemoUtil.UrlEncode(bag.get("ext"));
        StartCoroutine(DemoUtil.HttpGet(url, reply =>
        {
            Trace("登录验证返回");
            DoOauthResult(reply);
        }));
    }

    public void DoOauthResult(string? reply)
    {
        // The raw reply is stored and handed to the SDK before it is parsed, so both happen for an
        // unreadable reply as well.
        DemoEnv.OauthStr = reply;
        DoSetOauthData(reply);
        OauthInfo info;
        try { info = new OauthInfo(reply); }
        catch (System.Text.Json.JsonException)
        {
            // Logs the length, not the text, and goes on with an empty OauthInfo so the result is
            // still judged below.
            DemoUtil.Log("登录验证返回无法解析 (" + (reply?.Length ?? 0) + " 字符)");
            info = new OauthInfo();
        }
        if (info.isOauthSucc())
        {
            Trace("验证结果 -> 成功: " + info.content!.toJson());
            DemoEnv.QenUser = info.content;
            TestPlatformBase.DoLogLoginFinish();
            AutoFillRoleInfo(info.content);
        }
        else Trace("验证结果 -> 失败: " + info.msg);
    }

    /// <summary>
    /// TraceInvoke masks by the key "oauthData"; under another key the whole reply would reach the
    /// log.
    /// </summary>
    public static void DoSetOauthData(string? reply) => QenSDKApi<QenSDKClient>.invoke("setOauthData", QenParam.Of(("oauthData", reply)));

    /// <summary>
    /// Overwrites the role id and both names, but keeps a server id or level that is already there.
    /// If PickNum gives "123" and the other lines are empty, the result is 123, 角色123, 999, 测试服999
    /// and level 1.
    /// </summary>
    public void AutoFillRoleInfo(QenUser user)
    {
        var roleId = DemoUtil.PickNum(user.uid);
        // Without a number in the uid the whole uid serves as role id. Ids are set before the
        // names, which read them back from the lines.
        SetLine(_inputRoleId, roleId.Length > 0 ? roleId : user.uid);
        SetLine(_inputRoleName, "角色" + _inputRoleId?.InputText);
        if (string.IsNullOrEmpty(_inputServerId?.InputText)) SetLine(_inputServerId, "999");
        SetLine(_inputServerName, "测试服" + _inputServerId?.InputText);
        if (string.IsNullOrEmpty(_inputRoleLevel?.InputText)) SetLine(_inputRoleLevel, "1");
        // Copies the lines outright, so the role is right whether or not setting InputText raises
        // OnTextChange.
        var role = DemoEnv.QenRole;
        role.roleId = _inputRoleId?.InputText;
        role.roleName = _inputRoleName?.InputText;
        role.roleLevel = _inputRoleLevel?.InputText;
        role.serverId = _inputServerId?.InputText;
        role.serverName = _inputServerName?.InputText;
    }

    /// <summary>
    /// Both objects are replaced, not emptied; the line handlers look up DemoEnv.QenRole at each
    /// event and so write to the new role.
    /// </summary>
    public void ClearDemoUser()
    {
        DemoEnv.QenUser = new QenUser();
        DemoEnv.QenRole = new QenRole();
        foreach (var line in new[] { _inputServerId, _inputServerName, _inputRoleId, _inputRoleName, _inputRoleLevel }) SetLine(line, "");
        Trace("已清除登录帐号");
    }

    public void DoLogoutSucc() => ClearDemoUser();

    public static void DoGetPlatformInfo()
    {
        // Takes the return value of invoke, so these two calls must answer at once, without a
        // callback.
        var platform = new PlatformInfo(QenSDKApi<QenSDKClient>.invoke("getPlatformInfo", new QenParam()));
        var device = new DeviceInfo(QenSDKApi<QenSDKClient>.invoke("getDeviceInfo", new QenParam()));
        Trace("\n\n===== 平台信息 =====\n" + platform.toJson() + "\n\n===== 设备信息 =====\n" + device.toJson() + "\n");
    }

    public static void DoShowExitDialog()
        => QenSDKApi<QenSDKClient>.invoke("showExitDialog", new QenParam(), (code, _, _) =>
        {
            if (code == ExitDialogCode.EXIT_APP) DoRelease();
        });

    /// <summary>
    /// Quits from the callback, whatever its code, so that the SDK has answered the release before
    /// the app ends.
    /// </summary>
    public static void DoRelease() => QenSDKApi<QenSDKClient>.invoke("release", new QenParam(), (_, _, _) => Application.Quit());

    private static void SetLine(TestLine? line, string? text)
    {
        if (line is not null) line.InputText = text;
    }
}
