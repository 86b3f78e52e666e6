/*
 * Opens the panels reachable from the entry scene, and the lobby's rate box, and works them with
 * real mouse clicks. Most tests begin with StartEntry, which points the game at a local operator
 * stub and lets the scene settle; the kept-record test starts the engine itself because a file
 * must exist before the app starts. Each step follows one pattern: click a widget, step frames
 * until a named object appears or goes, then read its text or count pixels in a capture. Panels
 * are closed again before the next one is used, since later clicks need their target uncovered.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Testing;

namespace Smoke.Tests;

/// <summary>The entry scene's panels in the real window, clicked with the display's mouse: the notice board in portrait with its picture, the healthy-gaming declaration, the about panel's links, the language step, the rate box, and the note of kept records the app put aside as it started.</summary>
[Collection(WindowCollection.kName)]
public sealed class EntryPanelsSmokeTests
{
    /// <summary>
    /// The colour looked for as proof that the picture was drawn on the portrait board; it is
    /// matched with a tolerance of 20.
    /// </summary>
    private static readonly (byte, byte, byte) kPortraitPicture = (60, 170, 90);
    private readonly WindowFixture m_window;

    public EntryPanelsSmokeTests(WindowFixture window) { m_window = window; }

    private Engine.Component Widget(string name) => m_window.Widget(name);

    private bool StepUntil(Func<bool> condition, double seconds = 15) => m_window.StepUntil(condition, seconds);

    /// <summary>
    /// Tells whether an active object matches the name or slash-separated path. An inactive object
    /// counts as not shown, so the same check serves for opening and for closing.
    /// </summary>
    private static bool Shown(string name) => UiDriver.FindActive(name) != null;

    /// <summary>
    /// Saves the current screen and returns the file's path, which the assertions put in their
    /// failure messages.
    /// </summary>
    private string Shot(string what)
    {
        var file = SmokeRun.Shot("smoke-entry-" + what + ".png");
        m_window.host.SaveScreenshot(file);
        return file;
    }

    /// <summary>
    /// Starts the entry scene against a fresh operator stub and returns the stub, which the caller
    /// must dispose.
    /// </summary>
    private OperatorServiceStub StartEntry(Action<OperatorServiceStub>? setUp = null)
    {
        var op = new OperatorServiceStub();
        // The stub is configured before the game starts, so the entry scene's first requests
        // already get the prepared answers.
        setUp?.Invoke(op);
        m_window.StartGame(Main.kScene, () => PaasUrl.DomainHead = op.baseUrl);
        // Gives the scene 90 frames to get past its opening before a test clicks or captures.
        m_window.host.Step(90);
        return op;
    }

    [Fact]
    public void In_portrait_the_board_shows_its_narrow_layout_with_the_picture_whose_frame_follows_the_link_and_the_declaration_wraps()
    {
        // The notice carries two pictures, one for each layout, and a link to forum/7. The test
        // later clicks the picture's frame and expects that link to be followed.
        using var op = StartEntry(o => o.notices = new[]
        {
            OperatorServiceStub.Notice("新版本", "更新", "正文 一", 0, "nofound", "forum/7", o.ImageUrl("h.bmp"), o.ImageUrl("v.bmp"), type: 0),
        });
        var landscape = m_window.Capture(3);
        var file = Shot("declaration-landscape");
        var ink = WindowScreens.Rgb(HealthyGamingDeclarationUIController.kInk);
        // Rows count from the bottom of the picture, so 0 to height / 6 is the lowest sixth. More
        // than 30 pixels near the ink colour are required, which a few stray pixels cannot
        // satisfy.
        Assert.True(landscape.Count(0, 0, landscape.width, landscape.height / 6, p => WindowFixture.Picture.Near(p, ink, 30)) > 30, $"the declaration is not drawn along the bottom (see {file})");

        // Turning the window upright while the scene is running makes the declaration switch
        // layout live, which the wait below checks by the name of its portrait object.
        m_window.host.ResizeWindow(480, 640);
        m_window.host.Step(5);
        Assert.True(StepUntil(() => Shown("HealthyGamingDeclaration/Portrait")), "the declaration did not turn to portrait");
        var portrait = m_window.Capture(3);
        file = Shot("declaration-portrait");
        Assert.True(portrait.Count(0, 0, portrait.width, portrait.height / 6, p => WindowFixture.Picture.Near(p, ink, 30)) > 30, $"the portrait declaration is not drawn (see {file})");

        RealMouse.Click(m_window, Widget("Notice_Button"));
        Assert.True(StepUntil(() => Shown("Contents_V/0/ImgNotice")), "the portrait board did not show its picture");
        // The landscape layout must be absent, not merely hidden behind the portrait one.
        Assert.False(Shown("Panel_H"));
        var pic = m_window.Capture(3);
        file = Shot("notice-board-portrait");
        int w = pic.width, h = pic.height;
        // Samples the middle third each way. For a picture of 480 by 640 that is x 160 to 320 and
        // y 213 to 426, where the board's own colour must be found.
        Assert.True(pic.Has((w / 3, h / 3), (2 * w / 3, 2 * h / 3), WindowScreens.Rgb(ScreenLayout.kWindow)), $"the portrait board is not drawn (see {file})");
        Assert.True(pic.Count(0, 0, w, h, p => WindowFixture.Picture.Near(p, kPortraitPicture, 20)) > 200, $"the notice picture is not drawn (see {file})");

        // Capturing starts just before the click, so a line logged earlier cannot satisfy the
        // check for the followed link.
        using var logs = new LogCapture();
        RealMouse.Click(m_window, Widget("Contents_V/0/ImgNotice/Frame"));
        Assert.True(StepUntil(() => logs.Contains("通用跳转：forum/7")), "the picture's frame did not follow its link");
        // The desktop has no game-box app to open the page in: the message box shows it.
        Assert.True(StepUntil(() => Shown("GameTipCanvas")), "no message box with the page");
        // Only the end of the message is compared, so the wording above the page's path may change
        // without breaking the test.
        Assert.EndsWith("\nforum/7", m_window.host.Invoke(() => UiDriver.FindActive("Message")!.GetComponent<Text>()!.text));
        m_window.host.Step(2);
        RealMouse.Click(m_window, Widget("MessageView/OK"));
        Assert.True(StepUntil(() => !Shown("GameTipCanvas")), "the message box did not close");
        RealMouse.Click(m_window, Widget("Panel_V/Close_Button"));
        Assert.True(StepUntil(() => !Shown("NoticePanel")), "the board did not close");
    }

    [Fact]
    public void The_about_panels_link_and_the_language_step_answer_the_mouse()
    {
        using var op = StartEntry();
        // The panel is built from its template under the entry screen and displayed directly, so
        // this test needs no login to reach it.
        m_window.host.Invoke(() =>
        {
            var about = EngineObject.Instantiate(Resources.Load<GameObject>(AboutInformationUIController.kTemplate)!, UiDriver.FindActive("EntryScreen")!.transform);
            about.GetComponent<AboutInformationUIController>()!.Display(0);
        });
        Assert.True(StepUntil(() => Shown("AboutInformation/Window/OK")), "the about panel did not open");
        var pic = m_window.Capture(3);
        var file = Shot("about-links");
        // The links have a colour of their own; finding more than 20 pixels near it shows that
        // they are drawn as links and not as plain text.
        Assert.True(pic.Count(0, 0, pic.width, pic.height, p => WindowFixture.Picture.Near(p, (0x8C, 0xCC, 0xFF), 40)) > 20, $"the links are not drawn in their colour (see {file})");
        // A link is a stretch of text and not a widget, so its screen position is worked out from
        // the text component and the mouse is sent to that point.
        var at = m_window.host.Invoke(() => UiDriver.LinkPoint(UiDriver.FindActive("AboutInformation/Window/Contents")!.GetComponent<Text>()!, StartupPages.privacyPage));
        RealMouse.Click(m_window, at);
        Assert.True(StepUntil(() => m_window.host.platform.openedUrls.Contains(StartupPages.privacyPage)), "the privacy link did not open its page");
        // The window tests forbid the browser, so the message box shows the page's address instead.
        Assert.True(StepUntil(() => Shown("GameTipCanvas")), "no message box with the address");
        Assert.EndsWith("\n" + StartupPages.privacyPage, m_window.host.Invoke(() => UiDriver.FindActive("Message")!.GetComponent<Text>()!.text));
        m_window.host.Step(2);
        Shot("link-address");
        RealMouse.Click(m_window, Widget("MessageView/OK"));
        Assert.True(StepUntil(() => !Shown("GameTipCanvas")), "the message box did not close");
        RealMouse.Click(m_window, Widget("AboutInformation/Window/OK"));
        Assert.True(StepUntil(() => !Shown("AboutInformation")), "the about panel did not close");

        // The language step is a coroutine. It is started on the entry screen's own Main component
        // and advances as the following waits step frames.
        m_window.host.Invoke(() =>
        {
            var main = UiDriver.FindActive("EntryScreen")!.GetComponent<Main>()!;
            main.StartCoroutine(main.SetLanguage());
        });
        Assert.True(StepUntil(() => Shown("LanguagePanel")), "the language step did not open");
        m_window.AssertScreenDrawn("entry-language-step");
        RealMouse.Click(m_window, Widget("LanguageSettingsRoot/LanguageSettings/Options"));
        // List entries are named by their index in kAllOptions, so an English option at index 1
        // would be clicked as "Item 1". Without such an option the index is -1 and the wait for
        // "Item -1" fails.
        var english = Array.FindIndex(LanguageSettingsController.kAllOptions, o => o.code == "en");
        Assert.True(StepUntil(() => Shown("Item " + english)), "the language list did not open");
        RealMouse.Click(m_window, Widget("Item " + english));
        // The choice must be stored as soon as it is picked, before Continue is pressed.
        Assert.True(StepUntil(() => GlobalSettingsManager.instance.firstLanguage == "en"), "picking English did not store it");
        RealMouse.Click(m_window, Widget("Continue_Button"));
        Assert.True(StepUntil(() => !Shown("LanguagePanel")), "continue did not end the language step");
    }

    [Fact]
    public void The_lobbys_rate_box_is_drawn_and_later_closes_it()
    {
        using var op = StartEntry();
        m_window.host.Invoke(() => SceneManager.LoadScene(SceneNames.kLobby));
        Assert.True(StepUntil(() => SceneManager.activeScene?.name == SceneNames.kLobby), "the lobby did not load");
        // The prompt is requested and then shown within one Invoke. The returned flag must be
        // true, which proves that the request was seen.
        Assert.True(m_window.host.Invoke(() =>
        {
            RateAppPrompt.ShowOnceAtNextChance();
            return LobbyRateBox.ShowIfAsked();
        }));
        Assert.True(StepUntil(() => Shown("RateWindow/Box")), "the rate box did not open");
        var pic = m_window.Capture(3);
        var file = Shot("rate-box");
        int w = pic.width, h = pic.height;
        Assert.True(pic.Has((w / 3, h / 3), (2 * w / 3, 2 * h / 3), WindowScreens.Rgb(UIFactory.kPanelColor)), $"the rate box is not drawn (see {file})");
        // The title is sought only in the upper half, from h / 2 to h, so accent-coloured pixels
        // lower down do not count.
        Assert.True(pic.Count(0, h / 2, w, h, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(UIFactory.kAccentColor), 40)) > 40, $"the rate box's title is not drawn (see {file})");
        RealMouse.Click(m_window, Widget("Postpone"));
        Assert.True(StepUntil(() => !Shown("RateWindow")), "later did not close the rate box");
    }

    [Fact]
    public void A_kept_record_the_app_put_aside_as_it_started_is_told_on_the_entry_screen_until_OK()
    {
        // Declared outside the try so that the finally block can dispose it after a failed
        // assertion. It stays null if start-up failed before it was assigned.
        LocalStandIns? standIns = null;
        try
        {
            // The order inside matters: the old file is written first, AppStart then finds it and
            // puts it aside, and the first scene boots last so that it can tell the player.
            m_window.StartEngine(() =>
            {
                // A lineage file of another version's shape, left by an earlier run in the data folder.
                var kept = Directory.CreateDirectory(Path.Combine(Application.persistentDataPath, LocalStandIns.kKeptFolder)).FullName;
                File.WriteAllText(Path.Combine(kept, LocalStandIns.kLineageFile), "{\"lives\":[]}");
                standIns = App.AppStart.Start(null);
                m_window.host.engine.Boot(Game.GameBoot.kFirstScene);
            });
            Assert.True(StepUntil(() => Shown("GameTipCanvas"), 30), "nothing tells the player what was put aside");
            var message = m_window.host.Invoke(() => UiDriver.FindActive("MessageView/Message")!.GetComponent<Text>()!.text);
            // The message must name both the file and its new name, which is the same name with
            // the backup suffix added.
            Assert.Contains(LocalStandIns.kLineageFile + " 另存为 " + LocalStandIns.kLineageFile + KeptFile<object>.kBackupSuffix, message);
            // The note has to stay up by itself: after ten more frames it must still be drawn, and
            // only OK takes it away.
            m_window.host.Step(10);
            m_window.AssertScreenDrawn("entry-put-aside", ink: UIFactory.kTextColor);
            RealMouse.Click(m_window, Widget("MessageView/OK"));
            Assert.True(StepUntil(() => !Shown("GameTipCanvas")), "the message box did not close");
        }
        finally { standIns?.Dispose(); }
    }
}
