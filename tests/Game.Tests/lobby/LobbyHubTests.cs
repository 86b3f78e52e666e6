using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Game.session;

namespace Game.Tests.lobby;

/// <summary>The lobby hub: getting born through the tutorial or the browser, watching, and the session targets it writes.</summary>
public sealed class LobbyHubTests
{
    private static string current => LobbyKit.current;

    [Fact]
    public void WithTheTutorialModeOnPlayOpensTheTutorialWhichEndsTheModeAndReturns()
    {
        // The server is listed although the tutorial comes first, because OpenBrowser at the end
        // needs the browser to show a row per listed server.
        using var kit = new LobbyKit(k => k.head.serverList.Add(new("a", 1, version: current)), tutorial: true);
        Assert.True(kit.game.StepUntil(() => kit.game.ui.Get<Button>("PlayButton").interactable, LobbyKit.kWait));
        kit.game.ui.Click("PlayButton");
        Assert.True(kit.game.StepUntil(() => kit.game.scene == LobbyUIController.kTutorialScene, LobbyKit.kWait));
        Assert.Null(EngineObject.FindObjectOfType<GameServerBrowserUIController>());
        // The scene name changes before a driver can be counted on, so the lookup is repeated and
        // the lambda keeps the first one that is not null.
        LessonDriver? driver = null;
        Assert.True(kit.game.host.RunUntil(() => (driver = LessonDriver.ForScene(kit.game.host)) != null, 10));
        Assert.True(driver!.PlayUntil(() => kit.game.scene == SceneNames.kLobby, 60 * 60 * 8));
        driver.Release();
        Assert.False(GlobalSettingsManager.instance.tutorialMode);
        // The default of 1 makes a missing key fail: a 0 can come back only if the end of the mode
        // was saved.
        Assert.Equal(0, PlayerPrefs.GetInt(GlobalSettingsManager.kEnterTutorialModeTag, 1));
        // The return loads the lobby anew, and until its controller exists kit.lobby is null in
        // spite of its type, so the null test has to come before startFinished.
        Assert.True(kit.game.StepUntil(() => kit.lobby != null && kit.lobby.startFinished, LobbyKit.kWait));
        kit.OpenBrowser();
        Assert.Equal(SceneNames.kLobby, kit.game.scene);
    }

    // A wide monitor, an old 4:3 screen and a phone held upright: the narrower, the more the stage has to give.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void The_stage_fits_the_screen_and_every_bottom_label_stands_on_one_line(int width, int height)
    {
        // The size is set on a lobby that is already running, and the two steps let the layout
        // take it up before it is inspected.
        using var kit = new LobbyKit();
        (kit.game.host.headlessPlatform.screenWidth, kit.game.host.headlessPlatform.screenHeight) = (width, height);
        kit.game.host.Step(2);

        // Turning the findings into strings makes a failure print what they are instead of only
        // that there are some.
        Assert.Empty(LayoutCheck.Inspect().Select(f => f.ToString()));
        var labels = kit.lobby.bottomButtonGroup!.GetComponentsInChildren<Button>().Select(b => b.GetComponentInChildren<Text>()!).ToList();
        Assert.Equal(6, labels.Count);
        // A word broken over two lines ("Questionna-ire") is a fault the layout check lets pass: it still fits its box.
        Assert.All(labels, l => Assert.Equal((l.text, 1), (l.text, l.GetLayout().lines.Count)));
        // The labels must also share one font size: if one shrank to 18 while the others stayed at
        // 20, Distinct would give two entries and Single would fail.
        Assert.Single(labels.Select(l => l.renderedFontSize).Distinct());
    }

    /// <summary>
    /// Follows a whole public join, from the chosen row to the login that arrives at a scripted
    /// server on a real port.
    /// </summary>
    [Fact]
    public void PlayingOnTheChosenServerChecksTheBanSetsTheTargetAndConnects()
    {
        // The server starts before the kit because the list needs its port. Being declared first,
        // it is also disposed last, after the game that is connected to it.
        using var server = new ScriptedGameServer();
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().RecordUntilClosed().Start();
        using var kit = new LobbyKit(k => k.head.serverList
            .Add(new("local", server.port, version: current))
            .Add(new("other", 1, version: current)));
        var browser = kit.OpenBrowser();
        var target = kit.manager;
        // Both flags start as true so the join has something to act on: it must clear
        // isRebirthDesired, yet leave enableObserverBanish as it was.
        target.isRebirthDesired = true;
        target.enableObserverBanish = true;
        kit.game.ui.Click(kit.Row("local").selectToggle!);
        Assert.True(browser.playButton!.interactable);
        kit.game.ui.Click("Play");
        // The ban check asks the operator stand-in, and the game scene is large: a loaded machine takes its time.
        Assert.True(kit.game.StepUntil(() => kit.game.scene == GameScene.kName, 2 * LobbyKit.kWait),
            $"still in {kit.game.scene}; ban checks asked: {kit.op.CountOf("info")}; waiting panel: {kit.game.ui.IsShown("WaitingPanel")}");
        Assert.Equal(1, kit.op.CountOf("info"));
        Assert.Equal("local", GameServerInfoRowController.NameOf(target.publicServer!));
        Assert.Equal((false, false, -1, true), (target.isObserverMode, target.isRebirthDesired, target.observeTargetId, target.enableObserverBanish));
        Assert.Null(target.privateServer);
        // The right target alone does not prove a connection. The login is sent some time after
        // the scene has changed, so the transcript is polled until it shows up.
        Assert.True(kit.game.StepUntil(() => server.transcript.Any(l => l.Contains("LOGIN", StringComparison.Ordinal)), LobbyKit.kWait),
            string.Join(" | ", server.transcript));
    }

    /// <summary>
    /// The ban check stands between the button and the session target, so a banned account gets the
    /// message box and no target is written.
    /// </summary>
    [Fact]
    public void ABannedAccountSeesTheBanNoticeAndStaysInTheLobby()
    {
        // The state is set in the list callback, before the game boots, so the ban check is sure
        // to meet it.
        using var kit = new LobbyKit(k =>
        {
            k.head.serverList.Add(new("a", 1, version: current));
            k.op.state = 2;
        });
        kit.OpenBrowser();
        kit.game.ui.Click(kit.Row("a").selectToggle!);
        kit.game.ui.Click("Rebirth");
        Assert.True(kit.game.StepUntil(() => kit.game.ui.IsShown("GameTipCanvas"), LobbyKit.kWait));
        // The extra frames give a join that went on behind the notice time to change the scene,
        // which the next check would then catch.
        kit.game.host.Step(3);
        Assert.Equal(SceneNames.kLobby, kit.game.scene);
        Assert.Null(kit.manager.publicServer);
    }

    [Fact]
    public void WatchingTakesTheGivenOrTheSelectedServerAndAPrivateJoinNeedsAServer()
    {
        using var kit = new LobbyKit(k => k.head.serverList.Add(new("a", 1, version: current)));
        var target = kit.manager;

        kit.game.ui.Click("RandomObserveButton");
        Assert.Contains("No one to observe", Toast.shown);

        // Without a server the private join has to stop before it writes a target or leaves the
        // lobby.
        kit.lobby.JoinPrivateServer(null);
        kit.game.host.Step(2);
        Assert.Equal((SceneNames.kLobby, (GameServerInfo?)null), (kit.game.scene, target.publicServer));

        // ObserveGame is given no server here, so it falls back on the manager's selection, and
        // the 42 ends up as observeTargetId.
        target.SelectServer(target.serverList![0].serverId);
        kit.lobby.ObserveGame(42, null, true, null);
        Assert.Same(target.selected, target.publicServer);
        Assert.Equal((true, false, 42, true), (target.isObserverMode, target.isRebirthDesired, target.observeTargetId, target.enableObserverBanish));
        // No frame is stepped after ObserveGame, so the panel and its text must be there by the
        // time the call returns.
        Assert.True(kit.game.ui.IsShown("WaitingPanel"));
        Assert.Equal("Starting Observation...", kit.game.ui.TextOf("WaitingText"));
    }

    /// <summary>
    /// Whether the panel shows hangs on allowed alone: with allowed true and available false it
    /// still comes up before the game. The value of available shows only in the log line of the
    /// lobby's start.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void WhileVideosAreAllowedAPublicJoinShowsExtraFoodFirstAndItsContinueStartsTheGame(bool allowed, bool available)
    {
        using var server = new ScriptedGameServer();
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().RecordUntilClosed().Start();
        // The kit installs its NoAdManager before it runs setUp, so the scripted manager put in
        // here is the one that stays.
        using var kit = new LobbyKit(k => k.head.serverList.Add(new("local", server.port, version: current)),
            setUp: () => new ScriptedAdManager { allowed = allowed, available = available }.Install());
        // The lobby's start asks early, which starts the loading of a video.
        Assert.Contains(allowed ? LobbyUIController.kAdvertsAskedLog + available : LobbyUIController.kAdvertsRefusedLog,
            kit.game.logs.entries.Select(e => e.message));

        kit.OpenBrowser();
        var toggle = kit.Row("local").selectToggle!;
        // The centre is read before the click because a new list may move the row, and the failure
        // message compares the two places.
        var aimedAt = toggle.Rect().screenRect.center;
        kit.game.ui.Click(toggle);
        // Each step says where a join stopped: the choice, the ban check that closes the browser, the panel, the game.
        // The choice is read by name: a list that came in since keeps it but lays the row out from its own record.
        // A choice that did not take says what the toggle was and where it stood, against where the click aimed.
        Assert.True(ChosenOf(kit) == "local", "the choice did not take: chosen " + ChosenOf(kit) + "; " + kit.ToggleState(toggle, aimedAt));
        Assert.True(kit.browser.playButton!.interactable, "Play is not usable with the server chosen");
        kit.game.ui.Click("Play");
        Assert.True(kit.game.StepUntil(() => !kit.browser.gameObject.activeSelf, 2 * LobbyKit.kWait),
            "the ban check did not end: " + string.Join(" | ", kit.game.logs.entries.TakeLast(12).Select(e => e.message)));
        if (allowed)
        {
            Assert.True(kit.game.StepUntil(() => kit.game.ui.IsShown("ExtraPlayBenefits"), 2 * LobbyKit.kWait), "no Extra Food panel");
            kit.game.host.Step(3);
            // While the panel waits the join is only half done: no target is written and the scene
            // is unchanged until Proceed is clicked.
            Assert.Equal((SceneNames.kLobby, (GameServerInfo?)null), (kit.game.scene, kit.manager.publicServer));
            // The panel has to be the last child of the lobby, so that no sibling comes after it:
            // with 12 children its index must be 11.
            Assert.Equal(kit.lobby.transform.childCount - 1, ((Component)kit.lobby.extraPlayBenefits!).transform.GetSiblingIndex());
            kit.game.ui.Click("Proceed");
        }
        Assert.True(kit.game.StepUntil(() => kit.game.scene == GameScene.kName, 2 * LobbyKit.kWait),
            "still in " + kit.game.scene + " (chosen: " + ChosenOf(kit) + "): " + string.Join(" | ", kit.game.logs.entries.TakeLast(12).Select(e => e.message)));
        Assert.Equal("local", GameServerInfoRowController.NameOf(kit.manager.publicServer!));
    }

    /// <summary>
    /// Gives "none" when nothing is chosen, so it can be compared and put into failure messages
    /// without a null check.
    /// </summary>
    private static string ChosenOf(LobbyKit kit) => kit.manager.selected is { } chosen ? GameServerInfoRowController.NameOf(chosen) : "none";

    /// <summary>
    /// The moments stand in the order in which the join below passes them.
    /// </summary>
    public enum EJoinMoment { ToggleHeld, BeforePlay, PlayHeld, BanCheck }

    // The browser asks for a list every 10 s of engine time, which headless frames run through fast, so a reply
    // can come in at any moment of a join: it re-lays the rows but keeps the choice, and the game starts on it.
    [Theory]
    [InlineData(EJoinMoment.ToggleHeld)]
    [InlineData(EJoinMoment.BeforePlay)]
    [InlineData(EJoinMoment.PlayHeld)]
    [InlineData(EJoinMoment.BanCheck)]
    public void AListThatComesInAtAnyMomentOfAPublicJoinKeepsTheChoice(EJoinMoment moment)
    {
        using var server = new ScriptedGameServer();
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().RecordUntilClosed().Start();
        using var banCheck = new ManualResetEventSlim(true);
        using var kit = new LobbyKit(k => k.head.serverList.Add(new("local", server.port, version: current)));
        kit.op.server.Route("GET", OperatorServiceStub.kRoot + "info", r =>
        {
            banCheck.Wait();
            return StubWebServer.JsonResponse(new { code = "100", result = new { uid = r.Query("uid"), type = 0 } });
        });
        try
        {
            kit.OpenBrowser();
            var row = kit.Row("local");
            // The hold has to be in place before the refresh is asked for. Once one answer is
            // held, the test can let it go at the moment it wants.
            kit.head.HoldListAnswers(1);
            kit.manager.StartRefreshing();
            Assert.True(kit.game.StepUntil(() => kit.head.heldListAnswers == 1, LobbyKit.kWait), "no list request");
            // Called at every moment but acts only at the one under test. The count is read before
            // the release, so the reply cannot slip in unnoticed.
            void ListComesIn(EJoinMoment now)
            {
                if (now != moment) return;
                var seen = kit.refreshes;
                kit.head.ReleaseListAnswers();
                Assert.True(kit.game.StepUntil(() => kit.refreshes > seen, LobbyKit.kWait), "the list did not come in");
            }
            // A plain click would leave no gap for a list to come in, so press and release are
            // separate, each with a frame for the game to handle it.
            void Press(Component widget)
            {
                kit.game.pointer.Press(widget.Rect().screenRect.center);
                kit.game.host.Step();
            }
            void Release()
            {
                kit.game.pointer.Release();
                kit.game.host.Step();
            }

            Press(row.selectToggle!);
            ListComesIn(EJoinMoment.ToggleHeld);
            Release();
            ListComesIn(EJoinMoment.BeforePlay);
            Assert.Equal("local", ChosenOf(kit));
            // Closed before Play is pressed, since the check could otherwise be answered before
            // the list is let in.
            if (moment == EJoinMoment.BanCheck) banCheck.Reset();
            Press(kit.browser.playButton!);
            ListComesIn(EJoinMoment.PlayHeld);
            Release();
            if (moment == EJoinMoment.BanCheck)
            {
                Assert.True(kit.game.StepUntil(() => kit.op.CountOf("info") == 1, LobbyKit.kWait), "no ban check");
                ListComesIn(EJoinMoment.BanCheck);
                banCheck.Set();
            }
            Assert.True(kit.game.StepUntil(() => kit.game.scene == GameScene.kName, 2 * LobbyKit.kWait),
                "still in " + kit.game.scene + " (chosen: " + ChosenOf(kit) + ")");
            Assert.Equal("local", GameServerInfoRowController.NameOf(kit.manager.publicServer!));
        }
        finally
        {
            // Also runs when an assertion fails, so no handler is left waiting on the gate while
            // the kit and the event are disposed. Setting it twice does no harm.
            banCheck.Set();
        }
    }

    [Fact]
    public void TheLobbyShowsTheRateBoxTheDeathScreenAskedForOnceItHasStarted()
    {
        using var game = HeadlessGame.Start(Main.kScene);
        SceneManager.LoadScene(SceneNames.kLobby);
        Assert.True(game.StepUntil(() => EngineObject.FindObjectOfType<LobbyUIController>() is { startFinished: true }, LobbyKit.kWait));
        Assert.False(RateBox.instance!.isShown);
        // The request is made after the lobby has started, and one frame is enough for it to be
        // taken up. Showing the box also clears showOnce, so the request counts once.
        RateAppPrompt.ShowOnceAtNextChance();
        game.host.Step();
        Assert.True(RateBox.instance.isShown);
        Assert.False(RateAppPrompt.showOnce);
        Assert.Equal(CultureManager.Tr.ui("Are you having fun?"), game.ui.TextOf("RateWindow/Box/Title"));
    }

    /// <summary>
    /// The notice belongs to the lobby's start, not to the arrival of the configuration: no dialog
    /// is open once the manager is ready, and one appears when the lobby is loaded again.
    /// </summary>
    [Fact]
    public void TheLobbysStartShowsTheUpdateNoticeOfAConfigurationThatIsThere()
    {
        using var config = new ConfigServiceStub(ConfigServiceStub.File("99.0.0", 0));
        // The host is set during the boot, before the ConfigManager that reads from it is created.
        using var kit = new LobbyKit(setUp: () => ConfigManager.configHost = config.host);
        var manager = new GameObject("ConfigManager").AddComponent<ConfigManager>();
        Assert.True(kit.game.StepUntil(() => manager.ready, LobbyKit.kWait));
        Assert.Empty(AlertDialog.open);
        SceneManager.LoadScene(SceneNames.kLobby);
        Assert.True(kit.game.StepUntil(() => AlertDialog.open.Count == 1, LobbyKit.kWait), "no update notice");
        Assert.Equal("An update is available", AlertDialog.open[0].title);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheAnimationsButtonLoadsTheEditorOnlyWhereItIsAndElseSaysSoAndTheLobbyStaysUsable(bool editorThere)
    {
        using var kit = new LobbyKit(setUp: () =>
        {
            // The boot list registers the editor; the other case takes it out again.
            if (editorThere) SceneManager.Register(LobbyUIController.kAnimatorScene, () => new GameObject("Editor"));
            else SceneManager.Unregister(LobbyUIController.kAnimatorScene);
        });
        kit.game.ui.Click("AnimEditButton");
        if (editorThere)
        {
            Assert.True(kit.game.StepUntil(() => kit.game.scene == LobbyUIController.kAnimatorScene, LobbyKit.kWait));
            Assert.Empty(Toast.shown);
            return;
        }
        // The frames let a wrongly started load show itself. The waiting panel must be gone too,
        // and opening the settings proves that the lobby still takes clicks.
        kit.game.host.Step(2);
        Assert.Equal(SceneNames.kLobby, kit.game.scene);
        Assert.False(kit.game.ui.IsShown("WaitingPanel"));
        Assert.Equal(new[] { CultureManager.Tr.ui(LobbyUIController.kNotAvailableTerm) }, Toast.shown);
        kit.game.ui.Click("SettingsButton");
        Assert.True(kit.game.ui.IsShown("LobbySettingsPanel"), "the lobby no longer answers");
    }
}
