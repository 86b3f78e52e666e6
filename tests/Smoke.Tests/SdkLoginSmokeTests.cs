using Engine;
using Engine.UI;
using Game.core;
using Game.sdk;
using Testing;

namespace Smoke.Tests;

/// <summary>The desktop SDK stand-in's login panel in the real window, walked with the display's mouse.</summary>
[Collection(WindowCollection.kName)]
public sealed class SdkLoginSmokeTests
{
    private readonly WindowFixture m_window;

    public SdkLoginSmokeTests(WindowFixture window) { m_window = window; }

    private Engine.Component Widget(string name) => m_window.Widget(name);

    /// <summary>
    /// Returns false on timeout instead of failing, so each caller asserts the result with its own
    /// message.
    /// </summary>
    private bool StepUntil(Func<bool> condition, double seconds = 10) => m_window.StepUntil(condition, seconds);

    [Fact]
    public void The_login_panel_is_drawn_its_login_goes_through_the_verification_and_its_cancel_answers_minus_2()
    {
        using var stub = new LoginVerificationStub();
        var answers = new List<(bool, bool)>();
        var loginStates = new List<int>();
        m_window.StartGame(SceneNames.kLobby, () =>
        {
            QenManager.verificationHost = stub.host;
            // Keeps the codes of this one callback only, so other SDK callbacks cannot disturb the
            // exact sequence compared at the end.
            QenInvoker.ObserveOnCallback = (api, code, _, _) => { if (api == "setCallbackLoginState") loginStates.Add(code); };
        });
        Assert.True(m_window.host.RunUntil(() => QenSDKManager.Instance?.IsINIT == true, 30), "the SDK did not initialise");

        m_window.host.Invoke(() => QenSDKManager.Instance!.DoLogin((s, u) => answers.Add((s, u))));
        var pic = m_window.Capture(3);
        var file = SmokeRun.Shot("smoke-sdk-login.png");
        m_window.host.SaveScreenshot(file);
        int w = pic.width, h = pic.height;
        // Picture rows count from the bottom, and the regions are fractions of the picture: at
        // 1200 by 900 this one spans x 400 to 800 and y 300 to 450, with the fields sought just
        // above it and the title in the top third.
        Assert.True(pic.Has((w / 3, h / 3), (2 * w / 3, h / 2), WindowScreens.Rgb(ScreenLayout.kWindow)), $"the panel's window is not drawn (see {file})");
        Assert.True(pic.Has((w / 3, h / 2), (2 * w / 3, 2 * h / 3), WindowScreens.Rgb(UIFactory.kFieldColor)), $"the panel's fields are not drawn (see {file})");
        // The wide colour tolerance lets blended glyph edges count as title ink.
        Assert.True(pic.Count(w / 4, 2 * h / 3, 3 * w / 4, h, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(ScreenLayout.kTitle), 40)) > 40, $"the panel's title is not drawn (see {file})");

        // Cancelled, the login goes back to the entry scene unanswered; the next opens the panel again.
        RealMouse.Click(m_window, Widget("CancelButton"));
        Assert.True(StepUntil(() => SceneManager.activeScene?.name == QenSDKManager.kEntryScene), "cancel did not return to the entry scene");
        // The cancelled call must leave the list empty, or answers[0] below would not belong to
        // the second DoLogin.
        Assert.Empty(answers);
        Assert.False(m_window.host.Invoke(QenManager.HasLogin));

        m_window.host.Invoke(() => QenSDKManager.Instance!.DoLogin((s, u) => answers.Add((s, u))));
        Assert.True(StepUntil(() => UiDriver.FindActive("LoginButton") != null), "the panel did not open again after the cancel");
        m_window.host.Step(2);
        RealMouse.Click(m_window, Widget("LoginButton"));
        Assert.True(StepUntil(() => answers.Count > 0), "the login was not answered");
        Assert.Equal((true, false), answers[0]);
        // Single also proves that the cancelled attempt sent no verification request.
        Assert.Equal(DesktopLoginUIController.kDefaultUid, Assert.Single(stub.requests).Form("uid"));
        Assert.Equal(DesktopLoginUIController.kDefaultUid, m_window.host.Invoke(() => QenManager.QenUser.uid));
        Assert.Empty(stub.faults);

        // Signed in and verified, a further login is answered with the same user, the panel left shut.
        m_window.host.Invoke(() => QenSDKManager.Instance!.DoLogin((s, u) => answers.Add((s, u))));
        Assert.True(StepUntil(() => answers.Count > 1), "the login while signed in was not answered");
        Assert.Equal((true, false), answers[1]);
        Assert.Null(m_window.host.Invoke(() => UiDriver.FindActive("LoginPanel")));
        // The cancel reports a state code though its DoLogin callback stayed silent, so three
        // calls give three codes but only two answers.
        Assert.Equal(new[] { LoginStateCode.LOGIN_CANCEL, LoginStateCode.LOGIN_SUCC, LoginStateCode.LOGIN_SUCC }, m_window.host.Invoke(() => loginStates.ToArray()));
    }

    [Fact]
    public void The_apps_own_login_verification_takes_the_game_id_and_key_its_settings_give()
    {
        // No panel is clicked in this test, so the login has to complete from the loginUid given
        // here.
        var settings = Game.DeploymentSettings.Parse(
            "{\"sdk\":{\"gameId\":\"20002\",\"appKey\":\"fedcba9876543210fedcba9876543210\"},\"sdkStandIn\":{\"loginUid\":\"u_7\"}}");
        // Declared outside the start callback so that the finally block can dispose it, and still
        // null if the start failed early.
        LocalStandIns? standIns = null;
        var answers = new List<(bool, bool)>();
        m_window.StartEngine(() =>
        {
            standIns = App.AppStart.Start(settings);
            m_window.host.engine.Boot(SceneNames.kLobby);
        });
        try
        {
            Assert.True(m_window.host.RunUntil(() => QenSDKManager.Instance?.IsINIT == true, 30), "the SDK did not initialise");
            m_window.host.Invoke(() => QenSDKManager.Instance!.DoLogin((s, u) => answers.Add((s, u))));
            // The message is built after the wait, so it includes faults recorded during it.
            Assert.True(StepUntil(() => answers.Count > 0), "the login was not answered: " + string.Join(", ", standIns!.login.faults));
            Assert.Equal((true, false), answers[0]);
            Assert.Equal(("20002", "fedcba9876543210fedcba9876543210"), (standIns.login.gameId, standIns.login.appKey));
            Assert.Equal("20002", Assert.Single(standIns.login.requests).Query("gid"));
            Assert.Empty(standIns.login.faults);
        }
        finally { standIns?.Dispose(); }
    }
}
