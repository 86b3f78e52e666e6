/*
 * Walks the way from the entry scene to the lobby with real mouse clicks, with local stubs
 * answering for the operator, the head service and the login check. Start creates the stubs, lets
 * a test adjust them, and points the game's addresses at them as it launches. The tests cover a
 * new user's full path, the panels that interrupt it when a service reports trouble, and the start
 * button's look while an answer is outstanding. Stub behaviour is also changed in mid-test, always
 * before the click that is meant to meet it.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Game.sdk;
using Testing;

namespace Smoke.Tests;

/// <summary>The start-up road in the real window, walked with the display's mouse against the loopback stand-ins.</summary>
[Collection(WindowCollection.kName)]
public sealed class EntrySmokeTests
{
    private readonly WindowFixture m_window;

    public EntrySmokeTests(WindowFixture window) { m_window = window; }

    private Engine.Component Widget(string name) => m_window.Widget(name);

    /// <summary>
    /// Steps frames until the condition holds or the seconds run out, and returns whether it held.
    /// Waits expected to be long pass a larger limit.
    /// </summary>
    private bool StepUntil(Func<bool> condition, double seconds = 15) => m_window.StepUntil(condition, seconds);

    private static bool Shown(string name) => UiDriver.FindActive(name) != null;

    /// <summary>A screenshot with the given colour in the middle third and some title ink.</summary>
    private void AssertDrawn(string what, Color window, Color? title = null)
    {
        // The capture is taken before the file is saved. The picture in memory is what gets
        // judged; the file is there for whoever reads a failure.
        var pic = m_window.Capture(3);
        var file = SmokeRun.Shot("smoke-entry-" + what + ".png");
        m_window.host.SaveScreenshot(file);
        int w = pic.width, h = pic.height;
        Assert.True(pic.Has((w / 3, h / 3), (2 * w / 3, 2 * h / 3), WindowScreens.Rgb(window)), $"the {what} is not drawn (see {file})");
        // Without a title colour, the screens' common title colour is used. The whole picture is
        // searched, and more than 40 pixels must be near it.
        Assert.True(pic.Count(0, 0, w, h, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(title ?? ScreenLayout.kTitle), 40)) > 40, $"the {what}'s title is not drawn (see {file})");
    }

    /// <summary>
    /// Launches the entry scene against three fresh stubs and hands them back. The caller owns them
    /// and must dispose all three.
    /// </summary>
    private (OperatorServiceStub op, HeadServiceStub head, LoginVerificationStub login) Start(Action<OperatorServiceStub, HeadServiceStub>? setUp = null)
    {
        var op = new OperatorServiceStub();
        var head = new HeadServiceStub();
        var login = new LoginVerificationStub();
        // Runs before the launch, so failures or silent routes set here already apply to the
        // game's first requests.
        setUp?.Invoke(op, head);
        m_window.StartGame(Main.kScene, () =>
        {
            PaasUrl.DomainHead = op.baseUrl;
            HeadUrl.bases = head.bases;
            QenManager.verificationHost = login.host;
        });
        return (op, head, login);
    }

    [Fact]
    public void A_new_user_consents_taps_start_logs_in_reads_the_about_panel_and_reaches_the_lobby()
    {
        var (op, head, login) = Start();
        // The tuple's members are bound to using variables so that the stubs are disposed when the
        // test ends, even after a failed assertion. Disposal runs in reverse order, login first.
        using var _o = op;
        using var _h = head;
        using var _l = login;
        m_window.host.Step(90);
        AssertDrawn("consent", UIFactory.kWidgetColor);

        RealMouse.Click(m_window, Widget("Toggle"));
        // The tick must reach the stored setting before the start button is tried; the other tests
        // set this flag directly to skip the consent step.
        Assert.True(m_window.host.Invoke(() => GlobalSettingsManager.instance.checkTogglePolicy));
        RealMouse.Click(m_window, Widget("StartGame_Button"));
        Assert.True(StepUntil(() => Shown("LoginButton")), "the stand-in's login panel did not open");
        RealMouse.Click(m_window, Widget("LoginButton"));
        Assert.True(StepUntil(() => Shown("AboutInformation")), "the about panel did not open");
        AssertDrawn("about panel", ScreenLayout.kWindow);
        // OK is awaited separately from the panel, for up to 10 seconds, before it is looked up
        // and clicked.
        StepUntil(() => Shown("AboutInformation/Window/OK"), 10);
        RealMouse.Click(m_window, Widget("AboutInformation/Window/OK"));
        Assert.True(StepUntil(() => SceneManager.activeScene?.name == SceneNames.kLobby), "the lobby did not load");
        // One walk through must ask the head service once and post to the channel once; a repeated
        // request would fail here even though the lobby was reached.
        Assert.Single(head.requests);
        Assert.Equal(1, op.CountOf("channel/post"));
    }

    [Fact]
    public void The_notice_board_the_maintenance_panel_and_the_retry_alert_are_drawn()
    {
        // Both head addresses fail from the start, so the start button can get no further than the
        // retry alert until the modes are changed below.
        var (op, head, login) = Start((o, h) => h.modes[0] = h.modes[1] = EHeadBase.Fail);
        using var _o = op;
        using var _h = head;
        using var _l = login;
        // Consent, the about panel and the login are settled in advance, so a tap on start goes
        // straight to the service checks.
        m_window.host.Invoke(() =>
        {
            GlobalSettingsManager.instance.checkTogglePolicy = true;
            GlobalSettingsManager.instance.aboutInfoDisplayed = true;
            DesktopQenClient.outcomes.loginUid = "u_001";
        });
        m_window.host.Step(90);

        RealMouse.Click(m_window, Widget("Notice_Button"));
        Assert.True(StepUntil(() => Shown("Panel_H")), "the notice board did not open");
        AssertDrawn("notice board", ScreenLayout.kWindow);
        RealMouse.Click(m_window, Widget("NoticePanel/Panel_H/Close_Button"));

        // Maintenance is switched on only now, after the notice board is closed, so that the next
        // tap on start meets it.
        op.maintenance = "维护中";
        RealMouse.Click(m_window, Widget("StartGame_Button"));
        Assert.True(StepUntil(() => Shown("UpholdPanel")), "the maintenance panel did not open");
        AssertDrawn("maintenance panel", ScreenLayout.kWindow);
        RealMouse.Click(m_window, Widget("UpholdPanel/Panel/Close_Button"));

        // With maintenance lifted, the same button gets past that check and runs into the failing
        // head service. That attempt may take longer, so the wait is 20 seconds.
        op.maintenance = null;
        RealMouse.Click(m_window, Widget("StartGame_Button"));
        Assert.True(StepUntil(() => AlertDialog.open.Count == 1, 20), "the Retry/Cancel alert did not open");
        // The alert has its own palette, so both the panel colour and the colour counted as title
        // ink are given here.
        AssertDrawn("retry alert", UIFactory.kPanelColor, UIFactory.kWidgetColor);
        // The head service is made to answer before OK is clicked; in the other order the retry
        // could fail again and reopen the alert.
        head.modes[0] = head.modes[1] = EHeadBase.Answer;
        RealMouse.Click(m_window, Widget("Alert Dialog/Box/OK"));
        Assert.True(StepUntil(() => SceneManager.activeScene?.name == SceneNames.kLobby), "retry did not reach the lobby");
    }

    [Fact]
    public void With_the_operator_silent_the_start_button_reads_while_it_waits_and_comes_back_readable()
    {
        // The route for the safety check accepts the request but holds its answer back, which
        // keeps the button in its waiting state long enough to be captured.
        var (op, head, login) = Start((o, _) => o.server.Route("GET", OperatorServiceStub.kRoot + "safe", new StubResponse(delayMs: StubWebServer.kNever)));
        using var _o = op;
        using var _h = head;
        using var _l = login;
        m_window.host.Invoke(() => GlobalSettingsManager.instance.checkTogglePolicy = true);
        m_window.host.Step(90);
        var start = Widget("StartGame_Button");
        RealMouse.Click(m_window, start);
        // The button ceasing to be interactable is the sign that the tap was taken, and the
        // capture must not come before it.
        Assert.True(StepUntil(() => !UiDriver.FindActive("StartGame_Button")!.GetComponent<Button>()!.interactable), "the tap was not taken");
        AssertLabelReads(start, "start-busy", new Color(0.78f, 0.78f, 0.78f, 1), UIFactory.kDarkTextColor);

        // The check gives up after its time-out: the button is given back in its own colours.
        Assert.True(StepUntil(() => UiDriver.FindActive("StartGame_Button")!.GetComponent<Button>()!.interactable, 30), "the button was not given back");
        m_window.host.Step(2);
        AssertLabelReads(start, "start-given-back", UIFactory.kWidgetColor, UIFactory.kTextColor);
        // Giving up is quiet here: the button returns, and no message box may be showing.
        Assert.False(Shown("GameTipCanvas"));
    }

    /// <summary>The middle of the button is of its colour and holds ink of the label's.</summary>
    private void AssertLabelReads(Engine.Component button, string what, Color face, Color ink)
    {
        var pic = m_window.Capture(3);
        var file = SmokeRun.Shot("smoke-entry-" + what + ".png");
        m_window.host.SaveScreenshot(file);
        var r = m_window.host.Invoke(() => button.Rect().screenRect);
        // Cuts a quarter off each side and keeps the middle half, away from the edges. A button
        // 200 wide starting at x 100 is sampled from 150 to 250.
        var (x0, y0, x1, y1) = ((int)(r.x + r.width / 4), (int)(r.y + r.height / 4), (int)(r.xMax - r.width / 4), (int)(r.yMax - r.height / 4));
        Assert.True(pic.Has((x0, y0), (x1, y1), WindowScreens.Rgb(face)), $"the {what} button is not of its colour (see {file})");
        Assert.True(pic.Count(x0, y0, x1, y1, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(ink), 40)) > 20, $"the label of the {what} button does not read (see {file})");
    }
}
