using Engine.UI;
using Game.core;
using Game.lobby;
using Game.sdk;

namespace Game.Tests.lobby;

/// <summary>
/// A switch of account on the app's own stand-ins, walked through the SDK stand-in's panel and corner as a
/// person does: the stand-in keeps the user switched to signed in, so the entry screen's Start logs in as that
/// user with no second typing; the panel comes again only once nobody is signed in or the login was refused.
/// </summary>
public sealed class AccountSwitchRoadTests
{
    private const string kFirst = "u_001", kSecond = "u_002", kSecondName = "Second";

    /// <summary>The app on a data folder at its entry screen, opened by the link when one is given, its SDK stand-in logging in through the panel.</summary>
    private static HeadlessGame AtTheEntry(string folder, LocalStandIns standIns, string? link = null)
    {
        var game = new HeadlessGame(dataPath: folder);
        try
        {
            game.Load(Main.kScene, _ =>
            {
                DeploymentSettings.Parse(standIns.settingsJson).Apply();
                DesktopQenClient.outcomes.loginUid = null;
                Game.family.DesktopDeepLinkService.openedWith = link;
                GlobalSettingsManager.instance.firstLanguage = "en";
                GlobalSettingsManager.instance.aboutInfoDisplayed = true;
                NetworkUtils.pingFactory = _ => new FixedPing(100);
            });
            Assert.True(game.StepUntil(() => game.ui.IsShown("StartGame_Button"), LobbyKit.kWait), "no entry screen");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>The consent box ticked (a return to the entry unticks it), then Start Game.</summary>
    private static void PressStart(HeadlessGame game)
    {
        Assert.True(game.StepUntil(() => game.scene == Main.kScene && game.ui.Find("StartGame_Button")?.GetComponent<Engine.UI.Button>() is { interactable: true }, LobbyKit.kWait),
            $"no entry screen to start from: scene {game.scene}");
        if (!GlobalSettingsManager.instance.checkTogglePolicy) game.ui.Click("Toggle");
        Assert.True(GlobalSettingsManager.instance.checkTogglePolicy, "the consent box did not take the click");
        game.ui.Click("StartGame_Button");
    }

    /// <summary>Types the user id and name on the open panel and presses 登录.</summary>
    private static void TypeLogin(HeadlessGame game, string uid, string name)
    {
        game.ui.Type("UserIdField", uid);
        game.ui.Type("NameField", name);
        game.ui.Click("LoginButton");
    }

    private static void AssertPanel(HeadlessGame game, string title, string when)
    {
        Assert.True(game.StepUntil(() => game.ui.IsShown("LoginPanel"), LobbyKit.kWait), $"{when}: the login panel did not open");
        Assert.Equal(title, game.ui.TextOf("LoginPanel/Window/Title"));
    }

    private static void IntoLobby(HeadlessGame game, string when)
        => Assert.True(game.StepUntil(() => game.scene == SceneNames.kLobby, LobbyKit.kWait),
            $"{when}: the lobby did not load: scene {game.scene}, log {string.Join(" | ", game.logs.entries.TakeLast(10).Select(e => e.message))}");

    /// <summary>From the entry screen: Start, the panel's login as the first user, the lobby, then 账号 → 切换账号 to the second, back to the entry.</summary>
    private static void LogInAndSwitch(HeadlessGame game)
    {
        PressStart(game);
        AssertPanel(game, DesktopLoginUIController.kLoginTitle, "the first Start");
        TypeLogin(game, kFirst, "Tester");
        IntoLobby(game, "the first login");
        Assert.True(game.StepUntil(() => game.ui.IsShown("AccountButton"), LobbyKit.kWait), "no account corner in the lobby");
        game.ui.Click("AccountButton");
        game.ui.Click("SwitchButton");
        AssertPanel(game, DesktopLoginUIController.kSwitchTitle, "切换账号");
        TypeLogin(game, kSecond, kSecondName);
        Assert.True(game.StepUntil(() => game.scene == Main.kScene && game.ui.IsShown("StartGame_Button"), LobbyKit.kWait), "the switch did not go back to the entry screen");
    }

    [Fact]
    public void After_a_switch_of_account_Start_goes_into_the_lobby_as_the_user_switched_to_without_the_panel()
    {
        using var folder = new TempFolder("switch-");
        var version = VersionManager.DataVersionIn(HeadlessGame.packedAssetsPath);
        using var standIns = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path);
        using var game = AtTheEntry(folder.path, standIns);
        LogInAndSwitch(game);

        PressStart(game);
        Assert.True(game.StepUntil(() => game.scene == SceneNames.kLobby || game.ui.IsShown("LoginPanel"), LobbyKit.kWait),
            $"the Start after the switch did not reach the lobby: scene {game.scene}");
        var field = game.ui.Find("UserIdField")?.GetComponent<Engine.UI.InputField>();
        Assert.True(field is null, $"the panel opened again, offering '{(field?.text is { Length: > 0 } typed ? typed : DesktopLoginUIController.kDefaultUid)}'");

        // The lobby's account is the second user's, its login verified once for the switch and once for the Start.
        Assert.Equal((kSecond, kSecondName), (QenManager.QenUser.uid, QenManager.QenUser.name));
        Assert.Equal(AccountManager.DerivedUserId(kSecondName, kSecond), AccountManager.userUid);
        Assert.Equal(new[] { kFirst, kSecond, kSecond }, standIns.login.requests.Select(r => r.Form("uid")));
        Assert.True(game.StepUntil(() => game.ui.IsShown("AccountButton"), LobbyKit.kWait), "no account corner in the lobby after the switch");
        Assert.Equal(kSecond, DesktopQenClient.current!.user!.uid);
    }

    /// <summary>How the road comes back to the entry screen with nobody signed in to answer a login.</summary>
    private static readonly string[] s_emptied = { "注销 after a switch", "a cancelled login", "a refused login", "a refused login of the user signed in" };

    public static TheoryData<string> Emptied => new(s_emptied);

    /// <summary>Walks the road from the entry screen back to it, nobody signed in at its end.</summary>
    private static void Empty(HeadlessGame game, LocalStandIns standIns, string road)
    {
        switch (road)
        {
            case "注销 after a switch":
                LogInAndSwitch(game);
                Assert.True(game.StepUntil(() => game.ui.IsShown("AccountButton"), LobbyKit.kWait), "no account corner on the entry screen");
                game.ui.Click("AccountButton");
                game.ui.Click("LogoutButton");
                break;
            case "a cancelled login":
                PressStart(game);
                AssertPanel(game, DesktopLoginUIController.kLoginTitle, "the first Start");
                game.ui.Click("CancelButton");
                break;
            case "a refused login":
                standIns.login.answer = Testing.ELoginVerificationAnswer.Zero;
                PressStart(game);
                AssertPanel(game, DesktopLoginUIController.kLoginTitle, "the first Start");
                TypeLogin(game, kSecond, kSecondName);
                AcceptTheRefusal(game, standIns);
                break;
            case "a refused login of the user signed in":
                // The switch leaves the second user signed in; the Start's login as that user is refused.
                LogInAndSwitch(game);
                standIns.login.answer = Testing.ELoginVerificationAnswer.Zero;
                PressStart(game);
                AcceptTheRefusal(game, standIns);
                Assert.Equal(new[] { kFirst, kSecond, kSecond }, standIns.login.requests.Select(r => r.Form("uid")));
                break;
        }
        game.host.Step(3);
    }

    private static void AcceptTheRefusal(HeadlessGame game, LocalStandIns standIns)
    {
        Assert.True(game.StepUntil(() => game.ui.IsShown("GameTipCanvas"), LobbyKit.kWait), "the refusal was not shown");
        Assert.Equal(Testing.LoginVerificationStub.kRefusedMsg, game.ui.TextOf("Message"));
        game.ui.Click("MessageView/OK");
        standIns.login.answer = Testing.ELoginVerificationAnswer.Success;
    }

    [Theory]
    [MemberData(nameof(Emptied))]
    public void After_a_logout_a_cancelled_or_a_refused_login_Start_opens_the_panel_again(string road)
    {
        using var folder = new TempFolder("switch-");
        var version = VersionManager.DataVersionIn(HeadlessGame.packedAssetsPath);
        using var standIns = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path);
        using var game = AtTheEntry(folder.path, standIns);
        Empty(game, standIns, road);
        PressStart(game);
        AssertPanel(game, DesktopLoginUIController.kLoginTitle, road);
        Assert.Equal(SceneNames.kEntry, game.scene);
    }

    [Fact]
    public void The_next_run_on_the_data_folder_logs_in_as_the_user_the_run_before_left_signed_in_without_the_panel()
    {
        using var folder = new TempFolder("switch-");
        var version = VersionManager.DataVersionIn(HeadlessGame.packedAssetsPath);
        using (var standIns = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path))
        using (var game = AtTheEntry(folder.path, standIns))
            // The run ends as a killed one does, at the entry screen the switch went back to, nothing written on the way out.
            LogInAndSwitch(game);

        using var again = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path);
        using var next = AtTheEntry(folder.path, again);
        PressStart(next);
        Assert.True(next.StepUntil(() => next.scene == SceneNames.kLobby || next.ui.IsShown("LoginPanel"), LobbyKit.kWait), $"the next run's Start went nowhere: scene {next.scene}");
        Assert.False(next.ui.IsShown("LoginPanel"), "the next run opened the panel though the run before left its user signed in");
        IntoLobby(next, "the next run's Start");
        // The same account as the run before: the user switched to, under its kept name, its login verified again.
        Assert.Equal((kSecond, kSecondName), (QenManager.QenUser.uid, QenManager.QenUser.name));
        Assert.Equal(AccountManager.DerivedUserId(kSecondName, kSecond), AccountManager.userUid);
        Assert.Equal(new[] { kSecond }, again.login.requests.Select(r => r.Form("uid")));
        Assert.True(next.StepUntil(() => next.ui.IsShown("AccountButton"), LobbyKit.kWait), "no account corner in the next run's lobby");
    }

    /// <summary>How a run leaves nobody signed in for the next: the roads above, and the file of the user signed in damaged between the runs.</summary>
    public static TheoryData<string> EmptiedForTheNextRun => new(s_emptied.Append("the kept file damaged between the runs"));

    [Theory]
    [MemberData(nameof(EmptiedForTheNextRun))]
    public void After_a_logout_a_cancelled_or_a_refused_login_or_a_damaged_kept_file_the_next_run_opens_the_panel(string road)
    {
        using var folder = new TempFolder("switch-");
        var version = VersionManager.DataVersionIn(HeadlessGame.packedAssetsPath);
        var kept = Path.Combine(folder.path, "qensdk", DesktopQenAccounts.kSignedInFileName);
        using (var standIns = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path))
        using (var game = AtTheEntry(folder.path, standIns))
        {
            if (road == "the kept file damaged between the runs") LogInAndSwitch(game);
            else Empty(game, standIns, road);
        }
        const string cut = "{\"uid\":\"u_0";
        if (road == "the kept file damaged between the runs")
        {
            Assert.True(File.Exists(kept), "the switch kept nobody signed in");
            File.WriteAllText(kept, cut);
        }

        using var again = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path);
        using var next = AtTheEntry(folder.path, again);
        if (road == "the kept file damaged between the runs")
        {
            // Put aside, named on the entry screen, and trusted for nothing.
            Assert.True(next.StepUntil(() => next.ui.IsShown("GameTipCanvas"), LobbyKit.kWait), "nothing told the player the file was put aside");
            var told = next.ui.TextOf("MessageView/Message");
            Assert.Contains(Path.Combine("qensdk", DesktopQenAccounts.kSignedInFileName) + " 另存为 " + DesktopQenAccounts.kSignedInFileName + ".backup", told);
            Assert.DoesNotContain(DesktopQenAccounts.kFileName, told);
            next.ui.Click("MessageView/OK");
            Assert.Equal(cut, File.ReadAllText(kept + ".backup"));
        }
        PressStart(next);
        AssertPanel(next, DesktopLoginUIController.kLoginTitle, "the next run after " + road);
        Assert.Empty(again.login.requests);
    }

    [Fact]
    public void A_friends_invitation_walked_as_two_accounts_on_one_data_folder_the_owner_signed_out_before_the_app_closes_is_taken_by_the_second()
    {
        // The road a person walks on the app's own stand-ins: the owner logs in on the panel, starts and names the
        // friends server, invites, and signs out before closing; the next run, opened with the link, asks who logs in.
        using var folder = new TempFolder("invite-");
        var version = VersionManager.DataVersionIn(HeadlessGame.packedAssetsPath);
        string link, serverId;
        using (var standIns = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path))
        using (var owner = AtTheEntry(folder.path, standIns))
        {
            PressStart(owner);
            AssertPanel(owner, DesktopLoginUIController.kLoginTitle, "the owner's Start");
            TypeLogin(owner, kFirst, "Owner");
            IntoLobby(owner, "the owner's login");
            (link, serverId) = InvitationRoadTests.StartAndInvite(owner, "Road Camp");
            owner.ui.Click("Cancel");
            // Signed in still, the next run would log in as the owner, whose own invitation it cannot take.
            Assert.True(owner.StepUntil(() => owner.ui.IsShown("AccountButton"), LobbyKit.kWait), "no account corner once the window closed");
            owner.ui.Click("AccountButton");
            owner.ui.Click("LogoutButton");
            Assert.True(owner.StepUntil(() => owner.scene == Main.kScene, LobbyKit.kWait), $"注销 did not go back to the entry: scene {owner.scene}");
        }

        using var again = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path);
        using var friend = AtTheEntry(folder.path, again, link);
        PressStart(friend);
        AssertPanel(friend, DesktopLoginUIController.kLoginTitle, "the friend's Start");
        TypeLogin(friend, kSecond, kSecondName);
        IntoLobby(friend, "the friend's login");
        var accepted = CultureManager.Format(CultureManager.Tr.ui("You accepted an invitation to server {0:name}."), "Road Camp");
        Assert.True(friend.StepUntil(() => Toast.shown.Contains(accepted), LobbyKit.kWait), "no toast of the invitation: " + string.Join(" | ", Toast.shown));
        var window = InvitationRoadTests.OpenWindow(friend);
        friend.ui.Click(window.friendPrivateServerToggle!);
        Assert.True(friend.StepUntil(() => window.friendRows.Count == 1, LobbyKit.kWait), "Friends' Servers lists nothing");
        Assert.Equal((serverId, "Road Camp"), (window.friendRows[0].serverInfo!.stat1c.serverId, window.friendRows[0].serverNameText!.text));
    }
}
