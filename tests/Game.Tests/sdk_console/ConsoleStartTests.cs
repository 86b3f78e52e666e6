using System.Text.RegularExpressions;
using Engine.UI;
using Game.sdk;
using Game.sdk_console;

namespace Game.Tests.sdk_console;

/// <summary>The first page's start against the stand-ins: initialisation, chat, login, the demo login check, the role lines and the exit.</summary>
public sealed class ConsoleStartTests
{
    [Fact]
    public void The_start_initialises_logs_in_checks_the_login_and_fills_the_role()
    {
        using var kit = ConsoleKit.Start();
        Assert.True(kit.StepUntilTraced("聊天社交SDK初始化："));
        var traces = kit.traces;
        string[] order = { "调用setCallbackInitState ", "setCallbackInitState返回 1, succ", "Qen初始化：成功", "聊天社交SDK初始化...", "调用setCallbackLoginState ",
            "调用login ", "setCallbackLoginState返回 1, succ", "正在登录验证...", "登录验证返回", "调用setOauthData ", "验证结果 -> 成功: ", "调用logLoginFinish " };
        var at = order.Select(o => traces.ToList().FindIndex(t => t.StartsWith(o, StringComparison.Ordinal))).ToList();
        Assert.True(at.All(i => i >= 0) && at.SequenceEqual(at.Order()), "traces out of order: " + string.Join(" | ", traces));
        Assert.Contains("聊天社交SDK初始化：成功", traces);

        // The check: every byte of name, uid and ext percent-encoded; its reply handed back to the SDK as it came.
        var request = Assert.Single(kit.stub.server.requests, r => r.path == ConsoleLoginCheckStub.kPath);
        var sent = request.rawUrl[(request.rawUrl.IndexOf('?') + 1)..];
        foreach (var part in sent.Split('&'))
            Assert.Matches(@"^(name|uid|ext)=(%[0-9a-f]{2})+$", part);
        Assert.Equal(kUidBytes, Regex.Match(sent, "uid=([^&]*)").Groups[1].Value);
        Assert.Equal(ConsoleKit.kName, request.Query("name"));
        var reply = DemoEnv.OauthStr!;
        Assert.Equal(1, new OauthInfo(reply).code);
        Assert.Equal(reply, Assert.Single(kit.sdk.CallsOf("setOauthData")).get("oauthData"));
        Assert.Equal(ConsoleKit.kUid, Assert.Single(kit.sdk.CallsOf("logLoginFinish")).get("uid"));
        // The reply is a credential: the log has its length, never its text; the screen's trace keeps it.
        Assert.DoesNotContain(kit.game.logs.entries, e => e.message.Contains(reply, StringComparison.Ordinal));
        Assert.True(kit.game.logs.Contains("qensdk-kiln: ret (" + reply.Length + " 字符)"));
        Assert.Contains(traces, t => t.StartsWith("调用setOauthData ", StringComparison.Ordinal) && t.Contains("code", StringComparison.Ordinal));

        // uid u12ab3: role 123, 角色123, server 999, 测试服999, level 1.
        var m = kit.main;
        Assert.Equal(("123", "角色123", "999", "测试服999", "1"),
            (m._inputRoleId!.InputText, m._inputRoleName!.InputText, m._inputServerId!.InputText, m._inputServerName!.InputText, m._inputRoleLevel!.InputText));
        Assert.Equal(("123", "角色123", "999", "测试服999", "1"),
            (DemoEnv.QenRole.roleId, DemoEnv.QenRole.roleName, DemoEnv.QenRole.serverId, DemoEnv.QenRole.serverName, DemoEnv.QenRole.roleLevel));
        Assert.Equal(ConsoleKit.kUid, DemoEnv.QenUser.uid);

        // The game's SDK manager took none of the answers.
        Assert.False(QenSDKManager.Instance!.IsINIT);
    }

    private const string kUidBytes = "%75%31%32%61%62%33";

    [Fact]
    public void A_second_fill_keeps_the_server_and_level_and_a_uid_without_digits_is_its_own_role_id()
    {
        using var kit = ConsoleKit.Start();
        kit.main._inputServerId!.InputText = "7";
        kit.main._inputRoleLevel!.InputText = "30";
        kit.main.AutoFillRoleInfo(new QenUser { uid = "abc" });
        var m = kit.main;
        Assert.Equal(("abc", "角色abc", "7", "测试服7", "30"),
            (m._inputRoleId!.InputText, m._inputRoleName!.InputText, m._inputServerId.InputText, m._inputServerName!.InputText, m._inputRoleLevel.InputText));
    }

    /// <summary>
    /// Typed role lines and a line of another page, then a new run on the same data folder. A login fills roleId,
    /// roleName and serverName from the account and keeps the typed serverId and roleLevel; a cancelled login
    /// empties the five role lines, as a failed login and a logout do; the other page's line is kept either way.
    /// After the login the logs send what the lines show, but the create-role log names a new role: level 0.
    /// </summary>
    [Theory]
    [InlineData(true, "42", "测试服42", "123", "角色123", "7")]
    [InlineData(false, "", "", "", "", "")]
    public void In_the_next_run_the_login_fills_or_empties_the_role_lines_and_other_typed_lines_are_kept(bool logsIn, params string[] lines)
    {
        using var data = new TempFolder("console-next-");
        using (var kit = ConsoleKit.Start(dataPath: data.path))
        {
            foreach (var (label, text) in new[] { ("serverId", "42"), ("roleId", "55"), ("roleName", "勇者"), ("roleLevel", "7") }) kit.TypeInto(label, text);
            kit.Open<TestInvoke>();
            kit.TypeInto("api名称", "myApi");
        }
        using var again = ConsoleKit.Start(dataPath: data.path, logIn: logsIn);
        again.game.host.Step(3);
        var m = again.main;
        Assert.Equal(lines, new[] { m._inputServerId, m._inputServerName, m._inputRoleId, m._inputRoleName, m._inputRoleLevel }.Select(l => l!.InputText));
        Assert.Equal(lines, Gui.LastControls().Where(c => c.kind == "TextField" && c.shown).Select(c => c.text));
        Assert.Equal("myApi", again.Open<TestInvoke>()._inputApiName!.InputText);
        if (!logsIn) return;

        again.Click("返回");
        again.Click("创角日志");
        again.Click("角色等级日志");
        again.Click("进入游戏日志");
        Assert.Equal("0", Assert.Single(again.sdk.CallsOf("logCreateRole")).get("roleLevel"));
        Assert.Equal("7", Assert.Single(again.sdk.CallsOf("logRoleLevel")).get("roleLevel"));
        var entered = Assert.Single(again.sdk.CallsOf("logEnterGame"));
        Assert.Equal(("7", "42", "123"), (entered.get("roleLevel"), entered.get("serverId"), entered.get("roleId")));
    }

    [Theory]
    [InlineData(EConsoleLoginCheckAnswer.Refuse, "验证结果 -> 失败: 验证失败", true)]
    [InlineData(EConsoleLoginCheckAnswer.ServerError, "验证结果 -> 失败: ", false)]
    [InlineData(EConsoleLoginCheckAnswer.Malformed, "验证结果 -> 失败: ", true)]
    public void A_failed_check_traces_why_and_leaves_the_login_unverified(EConsoleLoginCheckAnswer answer, string trace, bool hasReply)
    {
        using var kit = ConsoleKit.Start(k => k.stub.answer = answer);
        Assert.Contains(trace, kit.traces);
        Assert.Empty(kit.sdk.CallsOf("logLoginFinish"));
        var handBack = Assert.Single(kit.sdk.CallsOf("setOauthData"));
        Assert.Equal(hasReply, handBack.get("oauthData") is not null);
        Assert.Equal(hasReply, DemoEnv.OauthStr is not null);
        if (!hasReply) Assert.True(kit.game.logs.Contains("qensdk-kiln: ret err: HTTP/1.1 500"));
    }

    [Fact]
    public void A_silent_check_times_out_in_engine_time()
    {
        using var kit = ConsoleKit.Start(k => k.stub.answer = EConsoleLoginCheckAnswer.Never, waitForLogin: false);
        kit.game.StepUntil(() => kit.stub.server.CountOf(ConsoleLoginCheckStub.kPath) == 1);
        kit.game.RunFor(DemoUtil.kTimeoutMs / 1000f + 1);
        Assert.True(kit.StepUntilTraced("验证结果 -> 失败: "));
        Assert.True(kit.game.logs.Contains("qensdk-kiln: ret err: " + Game.core.WebRequest.kTimedOut));
    }

    [Fact]
    public void Login_codes_4_and_6_change_nothing_and_a_logout_clears_the_user_the_role_and_its_lines_without_leaving_the_scene()
    {
        using var kit = ConsoleKit.Start();
        var id = kit.sdk.CallsOf("setCallbackLoginState").Last().get(QenParam.KEY_ID);
        foreach (var code in new[] { LoginStateCode.SWITCH_FAIL, LoginStateCode.LOGOUT_FAIL })
        {
            var result = new QenResult { code = code, msg = "x" };
            result.put(QenParam.KEY_ID, id);
            result.put(QenParam.KEY_KEEP, "true");
            QenSDK.QenCallbackHolder.Instance!.OnCallbackQen(result.toJson());
        }
        Assert.Equal(ConsoleKit.kUid, DemoEnv.QenUser.uid);
        Assert.Equal("123", kit.main._inputRoleId!.InputText);

        var traces = kit.TracesOf(() => kit.Click(TestMain.kPlatformButton), frames: 2);
        kit.Click("注销");
        Assert.True(kit.StepUntilTraced("已清除登录帐号"));
        Assert.False(DemoEnv.HasLogin());
        Assert.True(string.IsNullOrEmpty(DemoEnv.QenRole.roleId));
        var m = kit.main;
        Assert.All(new[] { m._inputServerId, m._inputServerName, m._inputRoleId, m._inputRoleName, m._inputRoleLevel }, l => Assert.Equal("", l!.InputText));
        kit.game.host.Step(5);
        Assert.Equal(SdkConsoleScene.kScene, kit.game.scene);
    }

    [Theory]
    [InlineData(ExitDialogCode.EXIT_APP, true)]
    [InlineData(ExitDialogCode.CANCEL_EXIT, false)]
    [InlineData(ExitDialogCode.SHOW_CUSTOM_EXIT_DIALOG, false)]
    public void On_the_first_page_the_back_key_opens_the_exit_dialog_and_only_code_1_releases_and_quits(int code, bool quits)
    {
        using var kit = ConsoleKit.Start(k => DesktopQenClient.consoleAnswers.codes["showExitDialog"] = code);
        kit.game.pointer.PressKey("Escape");
        kit.game.host.Step(4);
        Assert.Single(kit.sdk.CallsOf("showExitDialog"));
        Assert.Equal(quits ? 1 : 0, kit.sdk.CallsOf("release").Count);
        Assert.Equal(quits, kit.game.host.headlessPlatform.quitRequested);
    }

    [Theory]
    [InlineData("{\"sdkStandIn\":{\"loginCode\":-2}}", false)]
    [InlineData("{\"sdkStandIn\":{\"loginCode\":-2,\"exitDialogCode\":1}}", true)]
    public void The_first_pages_exit_quits_only_where_the_settings_file_has_the_stand_in_answer_1(string settings, bool quits)
    {
        using var kit = ConsoleKit.Start(_ => DeploymentSettings.Parse(settings).Apply(), logIn: false);
        kit.Click("退出");
        kit.game.host.Step(3);
        Assert.Single(kit.sdk.CallsOf("showExitDialog"));
        Assert.Equal(quits, kit.game.host.headlessPlatform.quitRequested);
    }

    /// <summary>
    /// The stand-in's login panel over the console, for a user id that logged in before: its line saying the
    /// name stays speaks the run's language, Chinese, as the console's pages do, whatever language a data
    /// folder has kept (none on a fresh one); the language changed in the run (English), the line follows it.
    /// </summary>
    [Theory]
    [InlineData(null, null, "这个用户ID保留首次登录时的昵称。")]
    [InlineData("en", null, "这个用户ID保留首次登录时的昵称。")]
    [InlineData(null, "en", "This user id keeps the name it first logged in with.")]
    public void The_login_panels_line_on_a_known_user_id_speaks_the_interfaces_language(string? kept, string? switchedTo, string line)
    {
        using var kit = ConsoleKit.Start(k =>
        {
            // The panel opens: no login of the outcomes, none cancelled.
            DesktopQenClient.outcomes.loginCode = null;
            if (kept is not null) Engine.PlayerPrefs.SetString(Game.core.GlobalSettingsManager.kFirstLanguageTag, kept);
            DesktopQenAccounts.current.NameFor(ConsoleKit.kUid, ConsoleKit.kName);
        }, logIn: false);
        var ui = kit.game.ui;
        Assert.True(kit.game.StepUntil(() => ui.IsShown("LoginPanel")), "the stand-in's login panel did not open");
        if (switchedTo is not null) Game.core.GlobalSettingsManager.instance.firstLanguage = switchedTo;
        ui.Type("UserIdField", ConsoleKit.kUid);
        Assert.Equal((ConsoleKit.kName, line), (ui.Get<InputField>("NameField").text, kit.sdk.ui!.keptNameText!.text));
        Assert.True(ui.IsShown("LoginPanel/Window/KeptName"));
    }

    [Fact]
    public void Platform_and_device_information_are_traced_as_one_entry()
    {
        using var kit = ConsoleKit.Start();
        var traces = kit.TracesOf(() => kit.Click("获取平台设备信息"));
        var entry = Assert.Single(traces, t => t.Contains("===== 平台信息 =====", StringComparison.Ordinal));
        Assert.StartsWith("\n\n===== 平台信息 =====\n{", entry);
        Assert.Contains("\n\n===== 设备信息 =====\n{", entry);
        Assert.EndsWith("}\n", entry);
    }
}
