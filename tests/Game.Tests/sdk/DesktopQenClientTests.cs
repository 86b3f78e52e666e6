/*
 * Checks DesktopQenClient, which answers the SDK's calls on a desktop, and the login interface
 * built on it. Plain queries return a value at once, while calls with a callback are answered on a
 * later frame, after any set delay. The login tests go through SdkLoginKit: the panel yields a
 * user, a stub verifies the uid, and only then does the kit receive its answer. DesktopQenAccounts
 * keeps names and the signed-in user in files, so what one login leaves behind decides how the
 * next one goes. The last tests follow the account button through dialogs and scenes.
 */
using Engine;
using Engine.UI;
using Game.lobby;
using Game.sdk;
using Game.core;
using Game.session;
using Game.Tests.session;

namespace Game.Tests.sdk;

/// <summary>The desktop stand-in of the SDK: its answers, their timing, and its login panel and account corner.</summary>
public sealed class DesktopQenClientTests
{
    /// <summary>
    /// Record equality lets a test compare code, message and data in one assertion.
    /// </summary>
    private sealed record Answer(int code, string? msg, string? data);

    [Fact]
    public void Records_come_at_once_and_results_on_a_later_frame_through_the_receiver()
    {
        using var game = HeadlessGame.Start(SceneNames.kLobby);
        Assert.Contains("\"qengid\":\"" + DesktopQenOutcomes.kDesktopGameId + "\"", QenSDK.invoke("getPlatformInfo"));
        Assert.Equal("pc", new DeviceInfo(QenSDK.invoke("getDeviceInfo")).deviceType);
        Assert.Equal(Path.Combine(Application.persistentDataPath, "qensdk"), QenSDK.invoke("getStorageRoot"));
        Assert.Equal("false", QenSDK.invoke("hasCutout"));

        var answers = new List<Answer>();
        // The list stays empty until a frame is stepped, so a caller can finish its own work
        // before its callback runs.
        QenSDK.invoke("getNetworkState", new QenParam(), (c, m, d) => answers.Add(new Answer(c, m, d)));
        Assert.Empty(answers);
        game.host.Step();
        Assert.Equal(new Answer(1, "succ", "{\"networkState\":\"1\"}"), Assert.Single(answers));
    }

    [Fact]
    public void A_delay_holds_every_answer_back()
    {
        // The delay also covers the answer to initialisation: not there after 1.5 seconds, there
        // after 2.1.
        using var game = HeadlessGame.Start(SceneNames.kLobby, _ => DesktopQenClient.outcomes.delaySeconds = 2);
        Assert.False(QenSDKManager.Instance!.IsINIT);
        game.RunFor(1.5f);
        Assert.False(QenSDKManager.Instance.IsINIT);
        game.RunFor(0.6f);
        Assert.True(QenSDKManager.Instance.IsINIT);
    }

    [Theory]
    [InlineData("qenadv_hasLoadedVideo", 1, "succ")]
    [InlineData("qenadv_showVideoAD", -1, "fail")]
    [InlineData("qenadv_showInterstitialAD", 0, "0")]
    public void Adverts_answer_their_codes(string api, int code, string msg)
    {
        // The message follows from the code: 1 gives succ, -1 gives fail, and any other code
        // tested here, 0, gives its own digits. An advert's answer carries no data.
        using var game = HeadlessGame.Start(SceneNames.kLobby, _ => DesktopQenClient.outcomes.advertCodes[api] = code);
        Answer? answer = null;
        QenSDK.invoke(api, (c, m, d) => answer = new Answer(c, m, d));
        game.host.Step();
        Assert.Equal(new Answer(code, msg, null), answer);
        Assert.Null(QenSDK.invoke("qenadv_closeBannerAD"));
    }

    [Fact]
    public void An_API_the_build_lacks_is_unsupported_and_unanswered()
    {
        // The set replaces the full list, so getNetworkState, which the client otherwise knows, is
        // now missing from it.
        using var game = HeadlessGame.Start(SceneNames.kLobby, _ => DesktopQenClient.outcomes.supportedApis = new() { "setCallbackInitState" });
        Assert.False(QenSDK.isSupport("getNetworkState"));
        Assert.False(QenSDK.isSupport("no such api"));
        var answered = false;
        // An unsupported call returns null, logs a line and never calls back, so a caller that
        // waits for the callback has to ask isSupport first.
        Assert.Null(QenSDK.invoke("getNetworkState", (_, _, _) => answered = true));
        game.host.Step(3);
        Assert.False(answered);
        Assert.True(game.logs.Contains("DesktopQenClient: 无该接口 getNetworkState"));
    }

    [Fact]
    public void Every_API_the_game_calls_is_answered_by_the_stand_in()
    {
        // A call newly made by the game belongs in this list too; otherwise a missing answer goes
        // unnoticed here.
        string[] apis =
        {
            "setCallbackInitState", "setCallbackLoginState", "login", "logout", "switchUser", "checkUpdate", "getPlatformInfo", "getDeviceInfo",
            "setOauthData", "logLoginFinish", "logSelectServer", "logCreateRole", "logRoleLevel", "logEnterGame", "showExitDialog", "release",
            "adaptCutout", "getNetworkState", "taptap_updateGame", "VeskDorn_perform", "qenadv_hasLoadedVideo", "qenadv_showVideoAD",
            "qenadv_showBannerAD", "qenadv_closeBannerAD", "qenadv_showInterstitialAD", "hasCutout", "getStorageRoot",
        };
        using var host = new HeadlessHost();
        // A fresh client without a game is enough, since isSupport needs neither a scene nor a
        // login.
        var client = new DesktopQenClient();
        Assert.All(apis, api => Assert.True(client.isSupport(api), api));
    }

    // The names kept from login to login, and the user signed in kept from run to run: a file of either that does
    // not read is put aside, and nothing in it is taken.
    public static TheoryData<string, string> DamagedKeptFiles => new()
    {
        { DesktopQenAccounts.kFileName, "{\"alice\":\"Alice\"" },
        { DesktopQenAccounts.kFileName, "{\"alice\":null}" },
        { DesktopQenAccounts.kFileName, "{\"alice\":7}" },
        { DesktopQenAccounts.kFileName, "[\"alice\",\"Alice\"]" },
        { DesktopQenAccounts.kFileName, "{\"\":\"Alice\"}" },
        { DesktopQenAccounts.kSignedInFileName, "{\"uid\":\"alice\"" },
        { DesktopQenAccounts.kSignedInFileName, "{\"uid\":\"\",\"name\":\"Alice\"}" },
        { DesktopQenAccounts.kSignedInFileName, "{\"name\":\"Alice\"}" },
        { DesktopQenAccounts.kSignedInFileName, "{\"uid\":\"alice\",\"name\":null}" },
        { DesktopQenAccounts.kSignedInFileName, "{\"uid\":\"alice\",\"since\":\"3\"}" },
        { DesktopQenAccounts.kSignedInFileName, "[\"alice\"]" },
    };

    [Theory]
    [MemberData(nameof(DamagedKeptFiles))]
    public void A_file_of_kept_names_or_of_the_signed_in_user_that_does_not_read_is_put_aside_and_trusted_for_nothing(string name, string text)
    {
        using var folder = new TempFolder("names-");
        var file = Path.Combine(folder.path, name);
        File.WriteAllText(file, text);
        // The constructor takes the path of the names file and finds the signed-in user's file in
        // the same folder.
        var names = new DesktopQenAccounts(Path.Combine(folder.path, DesktopQenAccounts.kFileName));
        // Only the damaged file is moved; the other one does not exist, so its backup path stays
        // null.
        var backups = name == DesktopQenAccounts.kFileName ? (file + ".backup", (string?)null) : (null, file + ".backup");
        Assert.Equal(backups, (names.putAsideAs, names.signedInPutAsideAs));
        Assert.Equal(((string?)null, (QenUser?)null), (names.NameOf("alice"), names.signedIn));
        // The backup holds the damaged text unchanged, so nothing a person might want to recover
        // is lost.
        Assert.Equal(text, File.ReadAllText(file + ".backup"));
        // And it keeps again from there, whole.
        Assert.Equal("Bob", names.NameFor("alice", "Bob"));
        names.KeepSignedIn(new QenUser { uid = "alice", name = "Bob" });
        var again = new DesktopQenAccounts(Path.Combine(folder.path, DesktopQenAccounts.kFileName));
        // A second instance reads what the first one wrote. Asked with Carol it still returns Bob,
        // because the first name kept for a user id wins.
        Assert.Equal(((string?)null, (string?)null, "Bob", "Bob"), (again.putAsideAs, again.signedInPutAsideAs, again.NameOf("alice"), again.NameFor("alice", "Carol")));
        Assert.Equal(("alice", "Bob"), (again.signedIn?.uid, again.signedIn?.name));
        // A leftover .tmp file would mean that a write was not carried through to the real file.
        Assert.False(File.Exists(again.signedInPath + ".tmp"));
        // Keeping null forgets the signed-in user, and the new instance below confirms that on
        // disk.
        again.KeepSignedIn(null);
        Assert.Null(new DesktopQenAccounts(Path.Combine(folder.path, DesktopQenAccounts.kFileName)).signedIn);
    }

    [Fact]
    public void Without_the_boot_list_the_panel_still_opens_and_answers_the_login_state()
    {
        // A bare host and a UiDriver stand in place of a started game, so nothing has been loaded
        // that the panel could lean on.
        using var host = new HeadlessHost();
        var driver = new UiDriver(host);
        var codes = new List<int>();
        QenSDK.invoke("setCallbackLoginState", new QenParam(), (code, _, _) => codes.Add(code));
        QenSDK.invoke("login");
        host.Step();
        Assert.True(driver.IsShown("LoginPanel"));
        driver.Click("CancelButton");
        // Even a click on the panel is answered only on the next frame, as with the other
        // callbacks.
        Assert.Empty(codes);
        host.Step();
        Assert.Equal(new[] { LoginStateCode.LOGIN_CANCEL }, codes);
    }

    /// <summary>The lobby with the verification stub, the stand-in logging in through its panel.</summary>
    private static SdkLoginKit ByPanel() => new(o => o.loginUid = null);

    [Fact]
    public void A_person_logs_in_through_the_panel()
    {
        using var kit = ByPanel();
        var ui = kit.game.ui;
        kit.Login();
        Assert.True(ui.IsShown("LoginPanel"));
        Assert.Equal(DesktopLoginUIController.kLoginTitle, ui.TextOf("LoginPanel/Window/Title"));
        // The account button depends on a signed-in user, so it is absent until the login
        // succeeds.
        Assert.False(ui.IsShown("AccountButton"));
        ui.Type("UserIdField", "alice");
        ui.Type("NameField", "Alice");
        ui.Click("LoginButton");
        // The panel closes on the click itself, while the verification request is still on its
        // way.
        Assert.False(ui.IsShown("LoginPanel"));
        Assert.True(kit.StepUntil(() => kit.answer is not null));
        Assert.Equal((true, false), kit.answer);
        Assert.Equal(("alice", "Alice"), (QenManager.QenUser.uid, QenManager.QenUser.name));
        // The uid typed on the panel is the one sent for verification.
        Assert.Equal("alice", kit.stub.requests[0].Form("uid"));
        Assert.True(ui.IsShown("AccountButton"));
    }

    [Fact]
    public void An_empty_user_id_logs_in_as_the_placeholder_and_cancel_answers_minus_2()
    {
        using var kit = ByPanel();
        // A cancelled login leads to the entry scene, gives the kit no answer and leaves nobody
        // signed in, so the login below opens the panel again.
        kit.Login();
        kit.game.ui.Click("CancelButton");
        kit.game.host.Step(2);
        Assert.Equal(QenSDKManager.kEntryScene, kit.scene);
        Assert.Empty(kit.answers);
        Assert.False(QenManager.HasLogin());

        kit.Login();
        kit.game.ui.Click("LoginButton");
        Assert.True(kit.StepUntil(() => kit.answer is not null));
        Assert.Equal(DesktopLoginUIController.kDefaultUid, QenManager.QenUser.uid);

        // Signed in and verified, the next login is answered with that user, without the panel.
        Assert.Equal((true, false), kit.LoginAndWait());
        Assert.False(kit.game.ui.IsShown("LoginPanel"));
        // Skipping the panel does not skip verification: two successful logins make two requests,
        // and the cancelled one made none.
        Assert.Equal(new[] { DesktopLoginUIController.kDefaultUid, DesktopLoginUIController.kDefaultUid }, kit.stub.requests.Select(r => r.Form("uid")));
    }

    // With a user signed in, a failure or an automatic login set for the stand-in still comes first: a failure
    // leaves the user signed in, a cancel signs it out, an automatic login signs in its own user.
    [Theory]
    [InlineData(LoginStateCode.LOGIN_FAIL, null, "alice")]
    [InlineData(LoginStateCode.LOGIN_CANCEL, null, null)]
    [InlineData(null, "bob", "bob")]
    public void A_set_failure_or_automatic_login_comes_before_the_user_signed_in(int? loginCode, string? loginUid, string? signedInAfter)
    {
        using var kit = ByPanel();
        kit.Login();
        kit.game.ui.Type("UserIdField", "alice");
        kit.game.ui.Click("LoginButton");
        Assert.True(kit.StepUntil(() => kit.answer is not null));
        // Alice is signed in through the panel first, so each row starts from a kept user that the
        // set outcome has to override.
        Assert.Equal("alice", kit.client.keptUser?.uid);

        (DesktopQenClient.outcomes.loginCode, DesktopQenClient.outcomes.loginUid) = (loginCode, loginUid);
        kit.Login();
        // The first login made one request. A failure or a cancel adds none, while the automatic
        // login of bob is verified and makes it two. The wait itself is not asserted; the checks
        // below judge the result.
        kit.StepUntil(() => kit.client.keptUser?.uid == signedInAfter && kit.stub.requests.Count == (loginUid is null ? 1 : 2), 2);
        // A panel or a request that came late would appear during these frames.
        kit.game.host.Step(5);
        Assert.False(kit.game.ui.IsShown("LoginPanel"));
        Assert.Equal(loginUid is null ? new[] { "alice" } : new[] { "alice", loginUid }, kit.stub.requests.Select(r => r.Form("uid")));
        // A failure keeps alice, a cancel leaves nobody, and the automatic login replaces her with
        // bob.
        Assert.Equal(signedInAfter, kit.client.keptUser?.uid);
        // The next run on the data folder finds the same.
        Assert.Equal(signedInAfter, new DesktopQenAccounts(DesktopQenAccounts.current.path).signedIn?.uid);
    }

    [Fact]
    public void The_account_corner_switches_the_account_and_logs_out()
    {
        using var kit = ByPanel();
        var ui = kit.game.ui;
        kit.Login();
        ui.Type("UserIdField", "alice");
        ui.Click("LoginButton");
        Assert.True(kit.StepUntil(() => kit.answer is not null));

        ui.Click("AccountButton");
        // The first press only opens the menu; switching and logging out are separate choices in
        // it.
        Assert.True(ui.IsShown("SwitchButton") && ui.IsShown("LogoutButton"));
        ui.Click("SwitchButton");
        Assert.Equal(DesktopLoginUIController.kSwitchTitle, ui.TextOf("LoginPanel/Window/Title"));
        // A cancelled switch changes nothing.
        ui.Click("CancelButton");
        // Two frames give the cancel time to be answered, so a scene change caused by it would
        // already be visible.
        kit.game.host.Step(2);
        Assert.Equal(SceneNames.kLobby, kit.scene);

        ui.Click("AccountButton");
        ui.Click("SwitchButton");
        ui.Type("UserIdField", "bob");
        ui.Click("LoginButton");
        // A completed switch returns to the entry scene, unlike the cancelled one, which stayed in
        // the lobby.
        Assert.True(kit.StepUntil(() => kit.scene == QenSDKManager.kEntryScene));
        // One request for alice and one for bob; the cancelled switch sent nothing.
        Assert.Equal(2, kit.stub.requests.Count);
        Assert.Equal("bob", QenManager.QenUser.uid);

        ui.Click("AccountButton");
        ui.Click("LogoutButton");
        kit.game.host.Step(3);
        Assert.False(QenManager.HasLogin());
        Assert.False(ui.IsShown("AccountButton"));
        // The entry scene was loaded once for the switch and once for the logout.
        Assert.Equal(2, kit.loads.Count(s => s == QenSDKManager.kEntryScene));
    }

    // A user id keeps the name it first logged in with: typed again on the panel, the name field shows that name and
    // takes no typing, and the line below says why, in the interface's language; a new user id types its own.
    [Theory]
    [InlineData("en", "This user id keeps the name it first logged in with.", "This user id first logged in without a name and keeps none.")]
    [InlineData("zh", "这个用户ID保留首次登录时的昵称。", "这个用户ID首次登录时没有昵称，以后也没有。")]
    public void The_panel_shows_the_name_a_known_user_id_keeps(string language, string aliceKeeps, string placeholderKeeps)
    {
        using var kit = ByPanel();
        GlobalSettingsManager.instance.firstLanguage = language;
        var ui = kit.game.ui;
        // Both ids are made known before the panel opens: alice with a name, the default id with
        // none. Bob stays unknown.
        DesktopQenAccounts.current.NameFor("alice", "Alice");
        DesktopQenAccounts.current.NameFor(DesktopLoginUIController.kDefaultUid, null);
        kit.Login();
        var (uid, name) = (ui.Get<InputField>("UserIdField"), ui.Get<InputField>("NameField"));
        // The empty field stands for the placeholder's user id, which logged in without a name.
        foreach (var (typed, shown, locked, line) in new[] { ("", "", true, placeholderKeeps), ("alice", "Alice", true, aliceKeeps), ("bob", "", false, ""), ("alice", "Alice", true, aliceKeeps) })
        {
            // The field is cleared first because typing adds to what it holds. Going from alice to
            // bob and back checks that a kept name is removed and the field unlocked for a new id,
            // then filled and locked again.
            uid.text = "";   // what was typed before, taken out
            if (typed.Length > 0) ui.Type("UserIdField", typed);
            // Comparing one tuple shows the typed id next to the mismatch when a row fails.
            Assert.Equal((typed, shown, locked, line), (typed, name.text, !name.interactable, kit.client.ui!.keptNameText!.text));
        }
    }

    [Fact]
    public void The_account_corner_lies_under_the_lobbys_dialogs_and_takes_no_press_while_one_is_open()
    {
        using var kit = ByPanel();
        var ui = kit.game.ui;
        kit.Login();
        ui.Click("LoginButton");
        Assert.True(kit.StepUntil(() => kit.answer is not null));
        var corner = ui.Find("AccountButton")!.GetComponent<Button>()!;
        // The position is taken while the button is visible, because the later press has to land
        // on the same spot after the button is hidden.
        var at = corner.Rect().screenRect.center;
        ui.Click("AccountButton");
        Assert.True(ui.IsShown("AccountMenu"));

        // The settings open over the lobby: the corner and its menu step aside, and a press where the corner
        // stood reaches the dialog's backdrop, not the corner.
        EngineObject.FindObjectOfType<LobbyUIController>()!.OnSettingsButtonClicked();
        kit.game.host.Step(2);
        Assert.False(ui.IsShown("AccountButton"));
        Assert.False(ui.IsShown("AccountMenu"));
        // Pressing by position rather than by name lets the topmost element there receive the
        // click, as a real pointer would.
        ui.Click(at);
        Assert.False(ui.IsShown("AccountMenu"));

        ui.Click("SettingsCancel");
        kit.game.host.Step(2);
        Assert.True(ui.IsShown("AccountButton"));
        // The menu was open before the dialog, but only the button comes back; the menu has to be
        // opened again.
        Assert.False(ui.IsShown("AccountMenu"));

        // The same under the server browser.
        EngineObject.FindObjectOfType<LobbyUIController>()!.OnChooseServerButtonClicked();
        // The browser may take some frames to open, so the test waits for it before looking at the
        // button.
        Assert.True(kit.StepUntil(() => ui.IsShown("GameServerBrowser")));
        kit.game.host.Step(2);
        Assert.False(ui.IsShown("AccountButton"));
        ui.Click("GameServerBrowser/Window/Buttons/Cancel");
        kit.game.host.Step(2);
        Assert.True(ui.IsShown("AccountButton"));
    }

    [Fact]
    public void The_account_corner_shows_in_the_entry_scene_and_the_lobby_and_hides_in_a_game()
    {
        using var server = new ScriptedGameServer();
        // The script follows the order of a game's login: the server greets, takes whatever the
        // client sends, accepts, and then keeps the connection open so that the session lasts
        // while the button is checked.
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().SendText("ACCEPTED\n").RecordUntilClosed().Start();
        using var kit = ByPanel();
        var ui = kit.game.ui;
        kit.Login();
        ui.Click("LoginButton");
        Assert.True(kit.StepUntil(() => kit.answer is not null));
        // The game scene needs account credentials and a server to join; both are set before the
        // road below reaches it.
        AccountManager.userUid = "u-1";
        AccountManager.userPwd = "pw";
        GameServerManager.singleton!.publicServer = GameSession.Loopback(server.port);

        // A game is left for the lobby; a switch of account goes back to the entry scene.
        var road = new (string scene, Func<bool> settled, bool shown)[]
        {
            (SceneNames.kLobby, () => true, true),
            (GameScene.kName, () => kit.logs.Contains("Accepted", ELogLevel.Info), false),
            (SceneNames.kLobby, () => true, true),
            (SceneNames.kEntry, () => true, true),
        };
        foreach (var (scene, settled, shown) in road)
        {
            // The first stop is the lobby the test is already in, so it is checked as it stands
            // and not loaded again.
            if (kit.scene != scene) SceneManager.LoadScene(scene);
            // For the game scene, being loaded is not enough: the check waits for the log line of
            // the accepted login, so the button is judged inside a running session.
            Assert.True(kit.StepUntil(() => kit.scene == scene && settled()), $"{scene} did not load; the scene is {kit.scene}");
            Assert.True(ui.IsShown("AccountButton") == shown, $"in {scene} the account button is {(shown ? "hidden" : "shown")}");
        }
    }
}
