/*
 * Plays the entry scene's panels through the UI driver: a test clicks, steps frames until a panel
 * is shown, and reads texts, sizes and opened addresses back. Most tests start from a Road, which
 * boots the entry scene against an operator service stub; notices and routes have to be set in its
 * setUp callback, before the game asks for them. Portrait changes the display size and OpenBoard
 * opens the notice board, and both build on that game. Pictures and pages load over several
 * frames, so checks on them wait with StepUntil. The last tests go on into the lobby for its rate
 * box and update notice.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.family;
using Game.lobby;
using Road = Game.Tests.lobby.EntryRoadTests.Road;

namespace Game.Tests.lobby;

/// <summary>The entry scene's panels: the notice board in both layouts with its pictures and links, the healthy-gaming declaration, the about panel's links, the language step, the rate box and what the scene makes at start.</summary>
public sealed class StartupPanelTests
{
    /// <summary>
    /// Changes the headless display to an upright or a wide screen. The two frames are needed
    /// before reading anything, since the panels switch layout as frames run.
    /// </summary>
    private static void Portrait(HeadlessGame game, bool portrait)
    {
        (game.host.headlessPlatform.screenWidth, game.host.headlessPlatform.screenHeight) = portrait ? (1080, 1920) : (1920, 1080);
        game.host.Step(2);
    }

    private static Vector2 SizeOf(HeadlessGame game, string name) => game.ui.Get<RectTransform>(name).sizeDelta;

    /// <summary>
    /// Puts the notices into the service before the game starts, opens the board and waits until
    /// the landscape panel shows. The caller owns the road and has to dispose it; notices that show
    /// no landscape panel make this fail.
    /// </summary>
    private static Road OpenBoard(params object[] notices)
    {
        var road = new Road(setUp: r => r.op.notices = notices);
        road.game.ui.Click("Notice_Button");
        Assert.True(road.game.StepUntil(() => road.game.ui.IsShown("Panel_H"), 5));
        return road;
    }

    [Fact]
    public void TheBoardShowsPicturesInTheLayoutOfTheScreenAndTheirFramesFollowTheLinks()
    {
        // This second stub serves the pictures; the notices come from the road's own. Being
        // declared first, it is disposed last and outlives the game that loads from it.
        using var op = new OperatorServiceStub();
        using var road = OpenBoard(
            OperatorServiceStub.Notice("新版本", "更新", "内容 一", 0, "nofound", "www.a.example/n", op.ImageUrl("h.bmp"), op.ImageUrl("v.bmp"), type: 0),
            OperatorServiceStub.Notice("活动", "活动", "不显示的正文", 1, "nofound", "forum/7", op.ImageUrl("h.bmp"), op.ImageUrl("v.bmp"), type: 2));
        var game = road.game;
        Assert.True(game.StepUntil(() => game.ui.IsShown("Contents_H/0/ImgNotice"), 5));
        // A picture above text gets 984 x 294; the picture-only notice further down fills 984 x
        // 530 of the same page.
        Assert.Equal(new Vector2(984, 294), SizeOf(game, "Contents_H/0/ImgNotice"));
        Assert.Equal(NoticeToggle._selectColor, game.ui.Get<Text>("Toggles_H/0/Label").color);
        Assert.Equal(Color.white, game.ui.Get<Text>("Toggles_H/1/Label").color);
        game.ui.Click("Contents_H/0/ImgNotice/Frame");
        Assert.Equal(new[] { "https://www.a.example/n" }, game.host.headlessPlatform.openedUrls);

        // The picture-only notice: a tab and a page of picture alone in landscape.
        game.ui.Click("Toggles_H/1");
        Assert.False(game.ui.IsShown("Contents_H/0"));
        Assert.True(game.StepUntil(() => game.ui.IsShown("Contents_H/1/ImgNotice"), 5));
        // The notice was sent with a body, but its type shows the picture alone, so the text has
        // to stay empty.
        Assert.Equal("", game.ui.TextOf("Contents_H/1/Content"));
        Assert.Equal(new Vector2(984, 530), SizeOf(game, "Contents_H/1/ImgNotice"));
        Assert.Equal(NoticeToggle._selectColor, game.ui.Get<Text>("Toggles_H/1/Label").color);
        game.ui.Click("Contents_H/1/ImgNotice/Frame");
        // A link that is not a web address takes the in-app jump, which is logged, and nothing is
        // opened in the browser.
        Assert.True(game.logs.Contains("通用跳转：forum/7"));
        // The desktop has no game-box app: the page shows in the message box, whose OK closes it.
        Assert.True(game.StepUntil(() => game.ui.IsShown("GameTipCanvas"), 5), "the page is not shown");
        Assert.EndsWith("forum/7", game.ui.TextOf("Message"));
        game.ui.Click("OK");

        // Portrait: the other layout, without the picture-only notice.
        Portrait(game, true);
        Assert.False(game.ui.IsShown("Panel_H"));
        Assert.True(game.ui.IsShown("Panel_V"));
        Assert.True(game.ui.IsShown("Toggles_V/0"));
        // The tab is not made at all in portrait, which is more than being hidden: Find returns
        // null.
        Assert.Null(game.ui.Find("Toggles_V/1"));
        Assert.True(game.StepUntil(() => game.ui.IsShown("Contents_V/0/ImgNotice"), 5));
        Assert.Equal(new Vector2(417, 230), SizeOf(game, "Contents_V/0/ImgNotice"));
        // The ordinary space in the body arrives as a no-break space (U+00A0), so the line cannot
        // break there.
        Assert.Contains("内容\u00A0一", game.ui.TextOf("Contents_V/0/Content"));
        game.ui.Click("Panel_V/Close_Button");
        Assert.False(game.ui.IsShown("NoticePanel"));
        Assert.True(game.ui.IsShown("SceneryLoader"));
    }

    [Fact]
    public void AHiddenFirstNoticeSelectsNothingAFailedPictureShowsNoneAndReopeningStartsAtTheFirstTab()
    {
        using var op = new OperatorServiceStub();
        // The first notice is meant for another channel and the third has status 0, so neither
        // gets a tab. The others keep their place in the full list as their name, which is why the
        // tabs are 1 and 3, and with tab 0 missing no page is open at first.
        using var road = OpenBoard(
            OperatorServiceStub.Notice("别处", "别处", "other channel", 0, "taptap", ""),
            OperatorServiceStub.Notice("甲", "甲", "a", 1, "nofound", "", op.ImageUrl("missing.bmp"), type: 0),
            OperatorServiceStub.Notice("乙", "乙", "b", 2, "nofound", "", status: 0),
            OperatorServiceStub.Notice("丙", "丙", "c", 3, "nofound", ""));
        var game = road.game;
        Assert.Null(game.ui.Find("Toggles_H/0"));
        Assert.Null(game.ui.Find("Toggles_H/2"));
        Assert.False(game.ui.IsShown("Contents_H/1"));
        Assert.False(game.ui.IsShown("Contents_H/3"));
        game.ui.Click("Toggles_H/1");
        Assert.True(game.ui.IsShown("Contents_H/1"));
        // Waits until the failed download is in the log and then two frames more. Checked sooner,
        // the picture would be missing merely because it was still loading.
        Assert.True(game.StepUntil(() => game.logs.Contains("missing.bmp"), 5));
        game.host.Step(2);
        Assert.False(game.ui.IsShown("Contents_H/1/ImgNotice"));
        game.ui.Click("Toggles_H/3");
        Assert.False(game.ui.IsShown("Contents_H/1"));

        // Opened again with a shown first notice: its tab starts selected, the others off.
        road.op.notices = new[] { OperatorServiceStub.Notice("一", "一", "1", 0, "nofound", ""), OperatorServiceStub.Notice("二", "二", "2", 1, "nofound", "") };
        game.ui.Click("Panel_H/Close_Button");
        game.ui.Click("Notice_Button");
        Assert.True(game.StepUntil(() => game.ui.IsShown("Panel_H"), 5));
        Assert.True(game.ui.Get<Toggle>("Toggles_H/0").isOn);
        Assert.False(game.ui.Get<Toggle>("Toggles_H/1").isOn);
        Assert.True(game.ui.IsShown("Contents_H/0"));
        // Page 3 belonged to the old list; opening again has to clear the pages of the time
        // before.
        Assert.Null(game.ui.Find("Contents_H/3"));
    }

    /// <summary>
    /// One field at a time comes as null, "pictures" standing for both picture addresses. The page
    /// must still be built, with an empty text in that place, and closing must work as usual.
    /// </summary>
    [Theory]
    [InlineData("content")]
    [InlineData("title")]
    [InlineData("sidebar")]
    [InlineData("pictures")]
    [InlineData("link")]
    public void ANoticeWithATextOfNullShowsWithoutItAndTheBoardCloses(string field)
    {
        // Gives null for the field under test and the normal text for the rest.
        string Or(string name, string text) => field == name ? null! : text;
        using var road = OpenBoard(OperatorServiceStub.Notice(Or("title", "标题"), Or("sidebar", "侧栏"), Or("content", "正文"), 0, "nofound",
            Or("link", "www.a.example/n"), Or("pictures", ""), Or("pictures", ""), type: 1));
        var game = road.game;
        Assert.True(game.ui.IsShown("Toggles_H/0"));
        Assert.True(game.ui.IsShown("Contents_H/0"));
        Assert.Equal(field == "content" ? "" : "正文", game.ui.TextOf("Contents_H/0/Content"));
        Assert.Equal(field == "title" ? "" : "标题", game.ui.TextOf("Contents_H/0/Title"));
        Assert.Equal(field == "sidebar" ? "" : "侧栏", game.ui.TextOf("Toggles_H/0/Label"));
        game.ui.Click("Panel_H/Close_Button");
        Assert.False(game.ui.IsShown("NoticePanel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBoardsTitleAndTheTitleOfItsPageStandApartByHalfALine(bool portrait)
    {
        using var road = OpenBoard(OperatorServiceStub.Notice("新版本上线", "更新", "正文", 0, "nofound", "", type: 1));
        var game = road.game;
        Portrait(game, portrait);
        // The last letter of the panel's name, H or V, also ends the name of its contents object,
        // so layout[^1] picks the matching page.
        var layout = portrait ? "Panel_V" : "Panel_H";
        Assert.True(game.StepUntil(() => game.ui.IsShown($"Contents_{layout[^1]}/0/Title"), 5));
        Rect Drawn(Text t) => Testing.LayoutCheck.DrawnOnScreen(t);
        var board = game.ui.Get<Text>(layout + "/Title");
        var page = game.ui.Get<Text>($"Contents_{layout[^1]}/0/Title");
        // The font size is in the text's own units; the ratio of its height on screen to its
        // height in the layout turns it into pixels. With size 40 and a rect 60 high drawn 30
        // pixels high, a line is 20 pixels and the gap must be at least 10.
        var line = board.renderedFontSize * board.rectTransform.screenRect.height / board.rectTransform.rect.height;
        // Measured between the drawn letters, not the rects, with y growing upwards: the lower
        // edge of the board's title minus the upper edge of the page's. Overlapping titles give a
        // negative gap.
        var gap = Drawn(board).yMin - Drawn(page).yMax;
        Assert.True(gap >= line / 2, $"{layout}: the page's title stands {gap:0} px under the board's, whose line is {line:0} px");
    }

    /// <summary>
    /// The third step turns the screen back, so a switch that works in one direction alone would
    /// fail.
    /// </summary>
    [Fact]
    public void TheDeclarationAndTheBoardFollowTheScreensOrientation()
    {
        using var road = new Road();
        var game = road.game;
        Assert.True(game.ui.IsShown("HealthyGamingDeclaration/Landscape"));
        Assert.False(game.ui.IsShown("HealthyGamingDeclaration/Portrait"));
        Portrait(game, true);
        Assert.True(game.ui.IsShown("HealthyGamingDeclaration/Portrait"));
        Assert.False(game.ui.IsShown("HealthyGamingDeclaration/Landscape"));
        Portrait(game, false);
        Assert.True(game.ui.IsShown("HealthyGamingDeclaration/Landscape"));
    }

    [Theory]
    // The window a 720 x 1280 display opens, a laptop's upright frame and a 3:4 window.
    [InlineData(693, 1232)]
    [InlineData(405, 720)]
    [InlineData(576, 768)]
    public void UprightTheDeclarationWrapsInsideTheWindowAtTheLeastTextSize(int width, int height)
    {
        using var road = new Road();
        var game = road.game;
        (game.host.headlessPlatform.screenWidth, game.host.headlessPlatform.screenHeight) = (width, height);
        game.host.Step(2);
        var declaration = game.ui.Get<Text>("HealthyGamingDeclaration/Portrait");
        Assert.True(declaration.renderedFontSize >= ScreenLayout.kLeastTextSize);
        // Findings about other parts of the entry screen are left out, so this test fails over the
        // declaration alone.
        var findings = Testing.LayoutCheck.Inspect().Where(f => f.path.Contains("HealthyGamingDeclaration", StringComparison.Ordinal)).ToList();
        Assert.True(findings.Count == 0, Testing.LayoutCheck.Describe(findings));
    }

    [Fact]
    public void TheStartButtonsAnimationRestsWhileTheRoadRunsAndPlaysAgainWithTheButton()
    {
        // The notice comes a little late, so the road is still running when the tap's call returns, however
        // loaded the machine.
        using var road = new Road(setUp: r => r.op.server.Route("GET", OperatorServiceStub.kRoot + "safe",
            StubWebServer.JsonResponse(new { code = "100", result = new { content = "维护中" } }) with { delayMs = 300 }));
        var game = road.game;
        var attention = game.ui.Get<Animator>("StartGame_Button");
        Assert.True(attention.enabled);
        Assert.Equal(Main.kAttentionState, attention.currentState);
        // After 0.8 seconds the pulse has enlarged the button by more than one per cent, which
        // proves that the animation moves it and not merely that it is enabled.
        game.host.RunFor(0.8f);
        Assert.True(attention.transform.localScale.X > 1.01f);
        road.Tap();
        Assert.False(attention.enabled);
        // Stopping the animator in mid-pulse would leave the button enlarged, so the scale has to
        // be back at exactly 1.
        Assert.Equal(1, attention.transform.localScale.X);
        Assert.True(game.StepUntil(() => game.ui.IsShown("UpholdPanel"), 5));
        // The maintenance notice ends the road, and the button must then be usable and moving
        // again for another try.
        Assert.True(attention.enabled);
        Assert.True(game.ui.Get<Button>("StartGame_Button").interactable);
    }

    /// <summary>
    /// The scenery is switched off while the tip is open and has to come back when it closes.
    /// </summary>
    [Fact]
    public void TheAgeBadgeOpensTheAgeTipOverTheScenery()
    {
        using var road = new Road();
        var game = road.game;
        game.ui.Click("AgeTip_Button");
        Assert.True(game.ui.IsShown("AgetipPanel"));
        Assert.False(game.ui.IsShown("SceneryLoader"));
        game.ui.Click("AgetipPanel/Window/Close_Button");
        Assert.False(game.ui.IsShown("AgetipPanel"));
        Assert.True(game.ui.IsShown("SceneryLoader"));
    }

    [Fact]
    public void TheAboutPanelsLinksOpenTheirPages()
    {
        using var game = HeadlessGame.Start(Main.kScene);
        // The panel is not part of the entry scene at this point, so the test makes it from its
        // template under the entry screen's canvas objects, where the driver can click it.
        var about = EngineObject.Instantiate(Resources.Load<GameObject>(AboutInformationUIController.kTemplate)!, UiDriver.FindActive("EntryScreen")!.transform)
            .GetComponent<AboutInformationUIController>()!;
        about.Display(0);
        game.host.Step(2);
        // The contents carry link markup, so the tags are stripped before the visible words are
        // compared.
        Assert.Contains(CultureManager.Tr.ui("Privacy Policy"), TextLayout.StripTags(game.ui.TextOf("AboutInformation/Window/Contents")));
        game.ui.ClickLink("AboutInformation/Window/Contents", StartupPages.agreementPage);
        game.ui.ClickLink("AboutInformation/Window/Contents", StartupPages.privacyPage);
        Assert.Equal(new[] { StartupPages.agreementPage, StartupPages.privacyPage }, game.host.headlessPlatform.openedUrls);
        // A click beside the links opens nothing.
        game.ui.Click(game.ui.Get<RectTransform>("AboutInformation/Window/Title"));
        Assert.Equal(2, game.host.headlessPlatform.openedUrls.Count);
    }

    /// <summary>
    /// Addresses that begin with http or https are passed to the platform. Others, such as a mail
    /// address, a local file or a bare path, open nothing.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/credits", true)]
    [InlineData("http://a.example/credits", true)]
    [InlineData("mailto:someone@a.example", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("forum/7", false)]
    public void AboutLinksOpenOnlyWebAddresses(string address, bool opened)
    {
        using var game = HeadlessGame.Start(SceneNames.kLobby);
        new GameObject("about").AddComponent<AboutInformationUIController>().OnHyperLinkClicked(address);
        Assert.Equal(opened ? new[] { address } : Array.Empty<string>(), game.host.headlessPlatform.openedUrls);
    }

    [Fact]
    public void TheLanguageStepStoresThePickedLanguagesAndEndsOnContinue()
    {
        using var road = new Road();
        var game = road.game;
        var main = UiDriver.FindActive("EntryScreen")!.GetComponent<Main>()!;
        Assert.False(game.ui.IsShown("LanguagePanel"));
        // The step is started by hand, as the panel does not show by itself in this run. The
        // coroutine then waits for the Continue button.
        main.StartCoroutine(main.SetLanguage());
        game.host.Step();
        Assert.True(game.ui.IsShown("LanguagePanel"));
        var options = game.ui.Get<Dropdown>("LanguageSettingsRoot/LanguageSettings/Options");
        Assert.Equal("简体中文", options.options[options.value].text);
        // Setting the value has the effect of a pick by the player: the first language is stored
        // at once, before Continue is pressed.
        options.value = options.options.FindIndex(o => o.text == "English");
        Assert.Equal("en", GlobalSettingsManager.instance.firstLanguage);
        Assert.Equal("English", options.options[options.value].text);
        // The flag false stores the second language; the first one must stay English, as the last
        // line checks.
        main.OnLanguageSet(false, "ja");
        Assert.Equal("ja", GlobalSettingsManager.instance.secondLanguage);
        game.ui.Click("Continue_Button");
        Assert.False(game.ui.IsShown("LanguagePanel"));
        Assert.Equal("en", GlobalSettingsManager.instance.firstLanguage);
    }

    [Fact]
    public void RecordsPutAsideAtTheStartAreToldOnceInTheMessageBoxInChineseNamingEachFileAndItsBackup()
    {
        // The preferences too: a file of another shape (as an earlier version might have written, with the life keys in it).
        var data = Directory.CreateTempSubdirectory("entry-").FullName;
        // Declared before the road, so it is disposed after it and the folder is deleted once the
        // game has let go of its files.
        using var removed = new RemovedAfter(data);
        File.WriteAllText(Path.Combine(data, PlayerPrefs.kFileName), "{\"42_lifeKeys\":\"{\\\"keys\\\":[{\\\"playerId\\\":12}]}\"}");
        // And the SDK stand-in's kept account names, cut short.
        var names = Path.Combine(data, "qensdk");
        Directory.CreateDirectory(names);
        File.WriteAllText(Path.Combine(names, Game.sdk.DesktopQenAccounts.kFileName), "{\"42\":\"Zo");
        // The third group of records is handed to Main directly and not produced from broken
        // files. Its backup2 shows that the message names the backup actually used and does not
        // simply add .backup to the file name.
        using var road = new Road(dataPath: data,
            inRun: () => Main.recordsPutAside = new("standins", [("lineage.json", "lineage.json.backup"), ("familyBoard.json", "familyBoard.json.backup2"), ("privateServers.json", "privateServers.json.backup")]));
        var (game, ui) = (road.game, road.game.ui);
        Assert.True(game.StepUntil(() => ui.IsShown("GameTipCanvas"), 5), "nothing tells the player what was put aside");
        Assert.Equal("记录已另存", ui.TextOf("MessageView/Title"));
        var message = ui.TextOf("MessageView/Message");
        // The three sources, preferences, account names and these records, have to appear together
        // in a single message, under the folder they belong to.
        foreach (var said in new[] { data + " 中的记录无法读取", "prefs.json 另存为 prefs.json.backup", Path.Combine("qensdk", "accounts.json") + " 另存为 accounts.json.backup",
            "standins 中的记录无法读取", "lineage.json 另存为 lineage.json.backup", "familyBoard.json 另存为 familyBoard.json.backup2", "privateServers.json 另存为 privateServers.json.backup" })
            Assert.Contains(said, message);
        // The unreadable text itself has to be kept in the backup, so nothing of the player's is
        // lost.
        Assert.StartsWith("{\"42_lifeKeys\"", File.ReadAllText(Path.Combine(data, "prefs.json.backup")));
        // The box names many files, so its long message is laid out at three landscape sizes and
        // one upright; no layout finding is accepted at any of them.
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (1024, 768), (720, 1280) })
        {
            (game.host.headlessPlatform.screenWidth, game.host.headlessPlatform.screenHeight) = (width, height);
            game.host.Step(2);
            var found = Testing.LayoutCheck.Inspect();
            Assert.True(found.Count == 0, $"the entry with the box in {width}x{height}:\n" + Testing.LayoutCheck.Describe(found));
        }
        ui.Click("MessageView/OK");
        Assert.True(game.StepUntil(() => !ui.IsShown("GameTipCanvas"), 5), "OK did not close the box");
        // Told once in the run: the entry scene again (as after a logout) says nothing more.
        game.Load(Main.kScene);
        game.host.Step(30);
        Assert.False(ui.IsShown("GameTipCanvas"));
    }

    /// <summary>
    /// The rate request is made before the scene loads, and the entry must use it up: showOnce is
    /// false afterwards.
    /// </summary>
    [Fact]
    public void TheEntryMakesTheFamilyBoardTheRateBoxAndTheMixerOnceAndTheLogoScenery()
    {
        using var game = HeadlessGame.Start(Main.kScene, _ => RateAppPrompt.ShowOnceAtNextChance());
        Assert.False(RateAppPrompt.showOnce);
        Assert.Same(EngineAudioMixer.main, GlobalSettingsManager.audioMixer);
        // The board's client is made and checks the service's health; no service answers here, so it never counts as usable.
        Assert.NotNull(EngineObject.FindObjectOfType<DiscourseManager>());
        Assert.NotEqual(ManagerResult.Success, DiscourseManager.Status);
        Assert.Equal(1, PlayerPrefs.GetInt(Game.animation.CustomAnimManager.kDefaultAnimInstalledTag, 0));
        Assert.True(game.logs.Contains("LogoSceneryController Start"));
        Assert.True(game.ui.IsShown("SceneryLoader/LogoScenery"));
        // The entry scene speaks Chinese whatever was stored.
        Assert.Equal("你就是希望", game.ui.TextOf("SceneryLoader/Title"));
        // The line break and the quotation mark must reach the screen as characters, not as escape
        // sequences.
        Assert.Contains("\n", game.ui.TextOf("SceneryLoader/Description"));
        Assert.Contains("\"", game.ui.TextOf("SceneryLoader/Description"));

        // Loading the entry scene a second time must not add another board client or rate box
        // beside the first.
        SceneManager.LoadScene(Main.kScene);
        game.host.Step(3);
        Assert.Single(EngineObject.FindObjectsOfType<DiscourseManager>());
        Assert.Single(EngineObject.FindObjectsOfType<RateBox>());
    }

    [Fact]
    public void TheLobbysRateBoxShowsOnceWhenAskedAndNotAgainAfterRateOrReject()
    {
        using var game = HeadlessGame.Start(Main.kScene);
        SceneManager.LoadScene(SceneNames.kLobby);
        Assert.True(game.host.RunUntil(() => game.scene == SceneNames.kLobby, 5));
        // Nobody has asked for the box yet, so the call must show nothing and return false.
        Assert.False(LobbyRateBox.ShowIfAsked());

        RateAppPrompt.ShowOnceAtNextChance();
        Assert.True(LobbyRateBox.ShowIfAsked());
        // Showing the box uses up the request, so a second call without a new one returns false.
        Assert.False(LobbyRateBox.ShowIfAsked());
        game.host.Step();
        Assert.Equal((CultureManager.Tr.ui("Are you having fun?"), LobbyRateBox.kMessage), (game.ui.TextOf("RateWindow/Box/Title"), game.ui.TextOf("RateWindow/Box/Message")));
        Assert.Equal((LobbyRateBox.kRate, CultureManager.Tr.ui("Later"), CultureManager.Tr.ui("Don't Ask Again")), (game.ui.TextOf("Rate"), game.ui.TextOf("Postpone"), game.ui.TextOf("Reject")));
        game.ui.Click("Postpone");
        Assert.False(RateBox.instance!.isShown);

        RateAppPrompt.storeRatingLink = "https://store.example/rate";
        // "Later" does not end the matter: the box appears for this new request, which the click
        // on Rate below relies on.
        RateAppPrompt.ShowOnceAtNextChance();
        LobbyRateBox.ShowIfAsked();
        game.host.Step();
        game.ui.Click("Rate");
        Assert.Equal(new[] { "https://store.example/rate" }, game.host.headlessPlatform.openedUrls);
        // After Rate a further request is ignored and the box stays hidden.
        RateAppPrompt.ShowOnceAtNextChance();
        LobbyRateBox.ShowIfAsked();
        Assert.False(RateBox.instance!.isShown);
    }

    [Fact]
    public void TheLobbyFindsTheConfigurationOfTheEntryAndItsUpdateNotice()
    {
        using var config = new ConfigServiceStub(ConfigServiceStub.File("3.3.0", 0));
        // The configuration host is set inside the run, so that the entry's manager loads from the
        // stub. The stub is declared first and therefore outlives the game.
        using var road = new Road(inRun: () => ConfigManager.configHost = config.host);
        // Marks the about information as already displayed before the tap sends the player on to
        // the lobby.
        GlobalSettingsManager.instance.aboutInfoDisplayed = true;
        road.Tap();
        Assert.True(road.game.StepUntil(() => road.game.scene == SceneNames.kLobby, 15));
        var manager = ConfigManager.singleton;
        Assert.NotNull(manager);
        // The manager made in the entry scene is still there in the lobby, but its file may still
        // be loading; the update notice is asked for once it is ready.
        Assert.True(road.game.StepUntil(() => manager!.ready, 5));
        manager!.DisplayNewVersionOnce();
        Assert.Equal(CultureManager.Tr.ui("An update is available"), Assert.Single(AlertDialog.open).title);
    }

    /// <summary>Removes a test's own folder when the test ends.</summary>
    private sealed class RemovedAfter(string folder) : IDisposable
    {
        /// <summary>
        /// A folder that is still in use or already gone raises an IOException, which is swallowed
        /// so that cleaning up does not fail the test. Exceptions of other kinds still come
        /// through.
        /// </summary>
        public void Dispose()
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
