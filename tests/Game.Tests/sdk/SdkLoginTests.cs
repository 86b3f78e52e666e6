/*
 * Drives the SDK login from the request to the caller's answer and checks what was sent, logged
 * and answered. The full path is a login call, a POST to the verification server, the reply handed
 * back through setOauthData, the login-finish log and the update check, whose end answers the
 * caller. Tests that need the verification build an SdkLoginKit, which boots the lobby and
 * collects the answers; the others boot HeadlessGame alone. What the start-up reads has to be
 * passed to the kit's constructor, while the stub's reply and the next login uid can be changed on
 * a running kit before the login that uses them.
 */
using Engine;
using Game.core;
using Game.sdk;

namespace Game.Tests.sdk;

/// <summary>The verified SDK login as the start-up drives it, headless, against the stand-in and the verification stub.</summary>
public sealed class SdkLoginTests
{
    [Fact]
    public void A_login_is_verified_handed_back_logged_checked_for_updates_and_answered()
    {
        using var kit = new SdkLoginKit();
        // The notch call comes first, and again with each scene load.
        Assert.Equal("adaptCutout", kit.apis[0]);
        Assert.Equal(2, kit.apis.Count(a => a == "adaptCutout"));

        Assert.Equal((true, false), kit.LoginAndWait());
        var request = Assert.Single(kit.stub.requests);
        Assert.Empty(kit.stub.faults);
        // The time stamp is the kit's fixed clock, which keeps the query the same on every run.
        Assert.Equal(("10001", "1700000000", "1.0.0"), (request.Query("gid"), request.Query("timeStamp"), request.Query("v")));
        var form = request.FormFields();
        // The comparison is ordered, so the fields must also arrive in this sequence.
        Assert.Equal(new[] { "uid", "name", "state", "sign", "version", "versionSign" }, form.AllKeys);
        // The name holds a non-ASCII letter, so this also proves that the form's encoding survives
        // the round trip.
        Assert.Equal((SdkLoginKit.kUid, SdkLoginKit.kName), (form["uid"], form["name"]));
        // These digests are literals: they hold only while the kit's fixed uid, name and clock and
        // the configured key and version stay as they are.
        Assert.Equal(("7920fc554dc8a3cf77f2be378ee8baab", "1.0.0", "6ebb903eb750caf7b2354e126203e9d1"), (form["sign"], form["version"], form["versionSign"]));
        // The state is the SDK login's "ext", passed on unread.
        Assert.Equal(SdkLoginKit.kUid, new QenParam(form["state"]).get("uid"));
        Assert.Equal(QenManager.GetMD5Hash(SdkLoginKit.kUid + SdkLoginKit.kName), new QenParam(form["state"]).get("token"));

        // The lobby asks for a rewarded video when it starts, which starts a preload.
        Assert.Equal(new[] { "setCallbackInitState", "setCallbackLoginState", "qenadv_hasLoadedVideo", "login", "setOauthData", "logLoginFinish", "checkUpdate", "getPlatformInfo" },
            kit.apis.Where(a => a != "adaptCutout"));
        // One string goes three ways: to the SDK through setOauthData, into QenManager.OauthStr,
        // and through OauthInfo to decide whether the login succeeded.
        var handBack = kit.client.CallsOf("setOauthData")[0].get("oauthData");
        Assert.True(new OauthInfo(handBack).isOauthSucc());
        Assert.Equal(handBack, QenManager.OauthStr);
        Assert.Equal(SdkLoginKit.kUid, kit.client.CallsOf("logLoginFinish")[0].get("uid"));
        Assert.Equal((SdkLoginKit.kUid, SdkLoginKit.kName), (QenManager.QenUser.uid, QenManager.QenUser.name));
        Assert.True(kit.manager.IsPlayerLoggedIn(out var channelName, out var uuid));
        Assert.Equal((SdkLoginKit.kName, SdkLoginKit.kUid), (channelName, uuid));
        // The game id is a setting: the logged address hides it.
        Assert.True(kit.logs.Contains("url = " + kit.stub.host + "/open/login/auth?gid=***&timeStamp=1700000000&v=1.0.0"));
        // Complements the check above: the masked address is present and the real id appears
        // nowhere in the log.
        Assert.False(kit.logs.Contains("gid=" + QenManager.gameId));
        Assert.True(kit.logs.Contains("验证结果 -> 成功: "));
        Assert.True(kit.logs.Contains("登录成功，进行一下游戏版本更新检测"));

        // The key only enters the signatures: never sent, never logged.
        Assert.DoesNotContain(QenManager.appKey, request.body + request.query);
        Assert.False(kit.logs.Contains(QenManager.appKey));
    }

    [Fact]
    public void With_the_debug_switch_every_call_is_logged_and_a_missing_api_name_shows_as_none()
    {
        // The switch has to be on before the boot, since setCallbackInitState is sent during
        // start-up and would otherwise go unlogged.
        using var kit = new SdkLoginKit(setUp: () => QenManager.bDebug = true);
        Assert.True(kit.logs.Contains("[QenSDK invoke] setCallbackInitState {"));
        QenSDK.invoke((string?)null);
        QenSDK.invoke("");
        Assert.Equal(1, kit.logs.Count("[QenSDK invoke] (none) "));
        // An empty name stays empty: the two are told apart.
        Assert.Equal(1, kit.logs.Count("[QenSDK invoke]  "));
    }

    [Fact]
    public void The_verified_user_replaces_the_one_the_SDK_reported()
    {
        using var kit = new SdkLoginKit();
        // The SDK still logs in as the kit's uid; only the server's reply names someone else.
        kit.stub.verifiedUid = "verified-9";
        kit.stub.verifiedName = "V";
        Assert.Equal((true, false), kit.LoginAndWait());
        Assert.Equal(("verified-9", "V"), (QenManager.QenUser.uid, QenManager.QenUser.name));
        // The finish log already carries the verified uid, so the user must be replaced before
        // that log is sent.
        Assert.Equal("verified-9", kit.client.CallsOf("logLoginFinish")[0].get("uid"));
    }

    [Theory]
    [InlineData(ELoginVerificationAnswer.WrongClock, QenManager.kClockText)]
    [InlineData(ELoginVerificationAnswer.Zero, LoginVerificationStub.kRefusedMsg)]
    [InlineData(ELoginVerificationAnswer.NoData, LoginVerificationStub.kRefusedMsg)]
    public void A_refusal_is_shown_and_its_OK_ends_the_login_as_failed(ELoginVerificationAnswer reply, string text)
    {
        using var kit = new SdkLoginKit();
        kit.stub.answer = reply;
        // Login is used without waiting for its answer: none comes until OK is clicked, so
        // LoginAndWait would run into its time limit.
        kit.Login();
        Assert.True(kit.StepUntil(() => kit.noticeShown));
        var ui = kit.game.ui;
        Assert.Equal(("游戏提示", text, false), (ui.TextOf("MessageView/Title"), ui.TextOf("Message"), ui.IsShown("Cancel")));
        // The caller stays unanswered while the notice is up, so the start-up cannot move on
        // behind it.
        Assert.Empty(kit.answers);
        ui.Click("OK");
        Assert.Equal((false, false), kit.answer);
        Assert.False(kit.noticeShown);
        // A refused login hands nothing back to the SDK, unlike the case of content without a uid.
        Assert.Empty(kit.client.CallsOf("setOauthData"));
        Assert.True(kit.logs.Contains("校验失败：code="));
        Assert.True(kit.logs.Contains("登录失败"));
    }

    [Fact]
    public void Content_without_a_verified_user_is_handed_back_but_fails_the_login_without_a_message()
    {
        using var kit = new SdkLoginKit();
        kit.stub.answer = ELoginVerificationAnswer.EmptyContentUid;
        Assert.Equal((false, false), kit.LoginAndWait());
        Assert.False(kit.noticeShown);
        // The reply itself is accepted, so it still reaches the SDK; the missing uid fails the
        // login afterwards, before any update check.
        Assert.Single(kit.client.CallsOf("setOauthData"));
        Assert.Empty(kit.client.CallsOf("checkUpdate"));
        // The logged message is the server's own success text, next to the verdict that the login
        // failed.
        Assert.True(kit.logs.Contains("验证结果 -> 失败: 成功"));
    }

    [Theory]
    [InlineData(ELoginVerificationAnswer.ServerError, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(ELoginVerificationAnswer.Malformed, "login verification request failed: ")]
    [InlineData(ELoginVerificationAnswer.Never, "Request timeout")]
    public void A_failed_or_silent_verification_ends_the_login_as_failed(ELoginVerificationAnswer reply, string logged)
    {
        using var kit = new SdkLoginKit();
        kit.stub.answer = reply;
        var start = Time.unscaledTime;
        // The wait of 15 s is longer than the request's own time limit, so a silent server ends in
        // the timeout answer and not in the kit giving up with null.
        Assert.Equal((false, false), kit.LoginAndWait(seconds: 15));
        // A silent server is given up after about 10 s. The range leaves room for frame lengths
        // and a slow machine.
        if (reply == ELoginVerificationAnswer.Never) Assert.InRange(Time.unscaledTime - start, 9, 14);
        Assert.True(kit.logs.Contains(logged));
        Assert.False(kit.noticeShown);
        Assert.Empty(kit.client.CallsOf("setOauthData"));
    }

    [Fact]
    public void A_host_other_than_https_or_loopback_http_is_never_asked()
    {
        // The kit assigns the stub's host first and runs this set-up after it, so this address
        // wins.
        using var kit = new SdkLoginKit(setUp: () => QenManager.verificationHost = "http://login.survival-client.example");
        Assert.Equal((false, false), kit.LoginAndWait());
        // The address is rejected before any request goes out, and the caller still gets a failed
        // answer.
        Assert.Empty(kit.stub.requests);
        Assert.True(kit.logs.Contains("login verification host must be https (http only on loopback): http://login.survival-client.example", ELogLevel.Error));
    }

    [Fact]
    public void A_redirect_of_the_verification_to_another_host_fails_the_login()
    {
        // The second server only listens: any request recorded there means the redirect was
        // followed.
        using var other = new LoginVerificationStub();
        using var kit = new SdkLoginKit();
        // 127.0.0.1 and localhost are one machine but two hosts.
        kit.stub.server.Route("POST", LoginVerificationStub.kPath, new StubResponse(307)
        {
            headers = new Dictionary<string, string> { ["Location"] = $"http://localhost:{other.server.port}{LoginVerificationStub.kPath}" },
        });
        Assert.Equal((false, false), kit.LoginAndWait());
        // A 307 keeps method and body, so following it would have sent the login form to the other
        // host.
        Assert.Empty(other.requests);
        Assert.True(kit.logs.Contains(WebRequest.kRedirectOffHost));
    }

    /// <summary>
    /// The first login is uid 123. The uids 12 and 1234 are its beginning and its extension, so a
    /// comparison by prefix would take them for the same user.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("1234")]
    [InlineData("other")]
    public void Another_user_goes_back_to_the_entry_scene_unanswered(string second)
    {
        using var kit = new SdkLoginKit();
        Assert.Equal((true, false), kit.LoginAndWait());
        // Switched on so that the check below can see the return to the entry scene switch it off.
        GlobalSettingsManager.instance.checkTogglePolicy = true;
        DesktopQenClient.outcomes.loginUid = second;
        kit.Login();
        Assert.True(kit.StepUntil(() => kit.scene == QenSDKManager.kEntryScene));
        // One more second gives a late answer or a second scene load the time to show up before
        // the counts are checked.
        kit.game.RunFor(1);
        Assert.Single(kit.answers);
        // The pending callback is dropped and not answered, so it cannot fire into the restarted
        // start-up.
        Assert.False(kit.manager.hasPendingLogin);
        Assert.False(GlobalSettingsManager.instance.checkTogglePolicy);
        Assert.True(kit.logs.Contains("与登录的用户不一致: 上次用户=123   本次用户=" + second));
        // Only the first login got as far as the update check; the user comparison stops the
        // second one before it.
        Assert.Single(kit.client.CallsOf("checkUpdate"));

        // Back at the start the new user logs in as the first of the run would.
        Assert.Equal((true, false), kit.LoginAndWait());
    }

    [Fact]
    public void The_same_user_again_is_checked_for_updates_again()
    {
        using var kit = new SdkLoginKit();
        Assert.Equal((true, false), kit.LoginAndWait());
        Assert.Equal((true, false), kit.LoginAndWait());
        // An unchanged uid passes the comparison, so the second login runs the whole path again
        // without a scene change.
        Assert.Equal(2, kit.client.CallsOf("checkUpdate").Count);
        Assert.DoesNotContain(QenSDKManager.kEntryScene, kit.loads);
    }

    [Fact]
    public void A_switch_of_account_takes_the_verification_path_and_a_new_user_returns_to_the_start()
    {
        using var kit = new SdkLoginKit();
        Assert.Equal((true, false), kit.LoginAndWait());
        // The SDK reports this switch by itself, without a DoLogin. The uid is unchanged and only
        // the name differs, so it counts as the same user and goes on to the update check.
        kit.client.SwitchTo(SdkLoginKit.kUid, "same");
        Assert.True(kit.StepUntil(() => kit.client.CallsOf("checkUpdate").Count == 2));
        kit.client.SwitchTo("456", "new");
        Assert.True(kit.StepUntil(() => kit.scene == QenSDKManager.kEntryScene));
        // One request for the login and one for each switch: the new user is verified as well
        // before the game returns to the start.
        Assert.Equal(3, kit.stub.requests.Count);
        // With no start-up waiting, the answers go nowhere.
        Assert.Single(kit.answers);
    }

    [Fact]
    public void A_logout_clears_the_user_and_loads_the_entry_scene_once()
    {
        using var kit = new SdkLoginKit();
        Assert.Equal((true, false), kit.LoginAndWait());
        kit.client.LogOut();
        kit.game.RunFor(0.5f);
        // The list is filtered to the entry scene and compared with a single element, so a second
        // load of it would fail here.
        Assert.Equal(new[] { QenSDKManager.kEntryScene }, kit.loads.Where(s => s == QenSDKManager.kEntryScene));
        Assert.False(QenManager.HasLogin());
        Assert.Null(QenManager.QenRole.roleId);
        Assert.True(kit.logs.Contains("注销"));
        Assert.False(kit.manager.IsPlayerLoggedIn(out var name, out var uid));
        // Without a user the out values are empty strings, not null.
        Assert.Equal(("", ""), (name, uid));
    }

    /// <summary>
    /// The columns are the code, whether the game returns to the entry scene, and whether a failure
    /// is logged. Cancel and fail both return; only fail logs. The remaining codes leave scene and
    /// user as they were.
    /// </summary>
    [Theory]
    [InlineData(LoginStateCode.LOGIN_CANCEL, true, false)]
    [InlineData(LoginStateCode.LOGIN_FAIL, true, true)]
    [InlineData(0, false, false)]
    [InlineData(2, false, false)]
    [InlineData(LoginStateCode.SWITCH_FAIL, false, false)]
    [InlineData(LoginStateCode.LOGOUT_FAIL, false, false)]
    [InlineData(99, false, false)]
    public void Login_state_codes_other_than_success(int code, bool toEntry, bool failLogged)
    {
        using var kit = new SdkLoginKit(o => o.loginCode = code);
        // A marker user: afterwards a null uid shows that the code cleared the user, and "kept"
        // that it was ignored.
        QenManager.QenUser = new QenUser { uid = "kept" };
        kit.Login();
        kit.game.RunFor(1);
        Assert.Equal(toEntry ? QenSDKManager.kEntryScene : Game.core.SceneNames.kLobby, kit.scene);
        Assert.Equal(toEntry ? null : "kept", QenManager.QenUser.uid);
        Assert.Empty(kit.stub.requests);
        // A failed login's handler runs after the return to the start, which dropped the pending answer.
        Assert.Empty(kit.answers);
        Assert.Equal(failLogged, kit.logs.Contains("登录失败"));
    }

    [Fact]
    public void A_second_login_request_replaces_the_first_and_only_the_latest_caller_is_answered()
    {
        using var kit = new SdkLoginKit();
        var first = new List<(bool, bool)>();
        // Both requests are made before a frame runs, so the first is still pending when the
        // second takes its place.
        kit.manager.DoLogin((s, u) => first.Add((s, u)));
        kit.Login();
        Assert.True(kit.StepUntil(() => kit.answers.Count > 0));
        // The extra second would let a late call of the first callback show itself.
        kit.game.RunFor(1);
        Assert.Empty(first);
        Assert.Equal(new[] { (true, false) }, kit.answers);
    }

    [Fact]
    public void The_forced_login_of_the_other_edition_answers_false_at_once()
    {
        using var game = HeadlessGame.Start(Game.core.SceneNames.kLobby);
        bool? answer = null;
        SdkManager.Instance!.ForcePlayerLogin(ok => answer = ok);
        // No frame is stepped in between, so the callback has to run inside the call; a null
        // answer would fail here.
        Assert.False(answer);
    }

    /// <summary>
    /// The third column is what SwitchUser alone should send. The test then calls Logout as well,
    /// which adds one more logout wherever that call is supported.
    /// </summary>
    [Theory]
    [InlineData(true, true, "switchUser")]
    [InlineData(false, true, "logout login")]
    [InlineData(false, false, "")]
    public void A_switch_falls_back_to_logout_and_login_and_else_only_logs(bool hasSwitch, bool hasLogout, string sent)
    {
        using var kit = new SdkLoginKit(o => o.supportedApis = new[] { "setCallbackInitState", "setCallbackLoginState", "login" }
            .Concat(hasSwitch ? new[] { "switchUser" } : Array.Empty<string>()).Concat(hasLogout ? new[] { "logout" } : Array.Empty<string>()).ToList());
        // Calls made during the start-up are skipped by this count.
        var before = kit.client.calls.Count;
        QenManager.SwitchUser();
        QenManager.Logout();
        // With switchUser missing, the sequence is "logout login" from the switch and "logout"
        // from the call after it. Names the client does not support are filtered out, and with
        // neither call supported Trim leaves an empty string.
        Assert.Equal((sent + (hasLogout ? " logout" : "")).Trim(), string.Join(" ", kit.client.calls.Skip(before).Select(c => c.api).Where(kit.client.isSupport)));
        Assert.Equal(!hasSwitch && !hasLogout, kit.logs.Contains("switchUser 无该接口"));
    }

    [Fact]
    public void The_exit_dialog_of_the_games_own_kind_releases_the_SDK_and_the_release_quits()
    {
        using var game = HeadlessGame.Start(Game.core.SceneNames.kLobby);
        QenManager.ShowExitDialog();
        // Quitting takes two frames: the first sends release to the SDK, and only the SDK's answer
        // in the next one quits the app. The two checks of quitRequested pin that order.
        game.host.Step();
        Assert.False(game.host.headlessPlatform.quitRequested);
        Assert.Single(DesktopQenClient.current!.CallsOf("release"));
        game.host.Step();
        Assert.True(game.host.headlessPlatform.quitRequested);
    }

    [Fact]
    public void The_managers_own_update_check_quits_on_a_cancelled_forced_update()
    {
        // The client answers the check with 4 and then with 8, the cancellation, which ends the
        // app through release.
        using var game = HeadlessGame.Start(Game.core.SceneNames.kLobby, _ => DesktopQenClient.outcomes.updateCodes = new() { 4, 8 });
        QenManager.CheckUpdate();
        Assert.True(game.host.RunUntil(() => game.host.headlessPlatform.quitRequested, 10));
        // Each answer is logged with its code, message and data.
        Assert.True(game.logs.Contains("[QenSDK checkUpdate] code:4, msg:4, dataStr:{\"url\":"));
        Assert.Single(DesktopQenClient.current!.CallsOf("release"));
    }
}
