/*
 * Drives the death screen, the rejection screen and the quit dialog through a shared window
 * fixture, pressing buttons with real mouse clicks and checking what is drawn. Two tests start
 * directly in an end scene after filling the singleton that scene reads its cause from. The third
 * plays a scripted server session and reaches the death scene by quitting. Scene changes take
 * frames, so a click is followed by stepping the host until the expected scene is active, and only
 * then are texts or pictures examined.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.session;
using Testing;
using Game.world;

namespace Smoke.Tests;

/// <summary>The end screens and the quit dialog in the real window, walked with the display's mouse.</summary>
[Collection(WindowCollection.kName)]
public sealed class EndScreenSmokeTests
{
    private readonly WindowFixture m_window;

    public EndScreenSmokeTests(WindowFixture window) { m_window = window; }

    /// <summary>
    /// Reads as an empty string while no scene is active, so a failed comparison prints a value and
    /// does not throw.
    /// </summary>
    private string Scene => m_window.host.Invoke(() => SceneManager.activeScene?.name ?? "");

    private void AssertScreenDrawn(string what, bool window = true, Color? ink = null) => m_window.AssertScreenDrawn(what, window, ink);

    private Engine.Component Widget(string name) => m_window.Widget(name);

    /// <summary>
    /// Clicks the named button, steps until the given scene is active, then runs two more frames so
    /// that the new scene is laid out before the caller looks at it.
    /// </summary>
    private void ClickAndWaitFor(string button, string scene)
    {
        RealMouse.Click(m_window, Widget(button));
        Assert.True(m_window.host.RunUntil(() => SceneManager.activeScene?.name == scene, 30), $"{button} did not lead to {scene}; scene is {Scene}");
        m_window.host.Step(2);
    }

    [Fact]
    public void The_death_screen_draws_its_cause_and_its_OK_leads_to_the_lobby_after_a_second()
    {
        m_window.StartGame(GameController.kDeathScene, () =>
        {
            GlobalSettingsManager.instance.firstLanguage = "en";
            var r = PlayerDeathInfoManager.instance;
            (r.deathAge, r.deathReason, r.killerRawDescription) = (37.9f, EDeathReason.Killed, "Bow and Arrow");
        });
        AssertScreenDrawn("death");
        Assert.Equal("Killed by Bow and Arrow", m_window.host.Invoke(() => UiDriver.FindActive("ReasonValue")!.GetComponent<Text>()!.text));

        // The first click comes too early and must leave the death scene in place. Only after 60
        // more frames does the same button lead to the lobby, so removing the step would make the
        // second click fail too.
        RealMouse.Click(m_window, Widget("OK"));
        Assert.Equal(GameController.kDeathScene, Scene);
        m_window.host.Step(60);
        ClickAndWaitFor("OK", SceneNames.kLobby);
        AssertScreenDrawn("lobby-after-death", window: false);
    }

    [Fact]
    public void The_rejection_screen_draws_its_reason_and_its_OK_leads_to_the_lobby()
    {
        // The reason is set while the game is being started, because the screen takes its title
        // from this singleton. ServerBusy in Chinese must give the title asserted below.
        m_window.StartGame(GameController.kRejectedScene, () =>
        {
            GlobalSettingsManager.instance.firstLanguage = "zh";
            var r = PlayerRejectionInfoManager.instance;
            (r.rejectionReason, r.exceptionCode, r.observerMode) = (ERejectionReason.ServerBusy, 0, true);
        });
        AssertScreenDrawn("rejected");
        Assert.Equal("未成功", m_window.host.Invoke(() => UiDriver.FindActive("Title")!.GetComponent<Text>()!.text));
        m_window.host.Step(60);
        ClickAndWaitFor("OK", SceneNames.kLobby);
    }

    [Fact]
    public void The_quit_dialog_asks_before_the_life_is_left_and_the_death_screen_follows()
    {
        using var server = new ScriptedGameServer();
        // The script runs in order: greeting, any client reply, acceptance, one map chunk, one
        // player update and the end of the frame. It then waits for EXIT, which the client sends
        // only once Yes has been clicked.
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().SendText("ACCEPTED\n")
            .SendMapChunk(2, 1, 0, 0, "0 33")
            .SendText("PU\n12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 0 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n")
            .SendFrameComplete()
            .Expect("EXIT")
            .Pause(TimeSpan.FromSeconds(5))
            .Start();
        m_window.StartSession(server);

        RealMouse.Click(m_window, Widget("SettingsButton"));
        RealMouse.Click(m_window, Widget("Quit"));
        AssertScreenDrawn("quit-dialog", ink: UIFactory.kTextColor);
        // No must close the dialog alone. The next step clicks Quit without opening the settings
        // again, so it also relies on the settings panel having stayed open.
        RealMouse.Click(m_window, Widget("No"));
        Assert.Null(m_window.host.Invoke(() => UiDriver.FindActive("ManuallyQuitDialog")));

        RealMouse.Click(m_window, Widget("Quit"));
        RealMouse.Click(m_window, Widget("Yes"));
        m_window.StepWhile(() => SceneManager.activeScene?.name != GameController.kDeathScene);
        Assert.Equal(GameController.kDeathScene, Scene);
        // Reaching the death scene is not enough: the transcript must show that the client told
        // the server it was leaving.
        Assert.Contains("C: EXIT", server.transcript);
        m_window.host.Step(2);
        AssertScreenDrawn("death-after-quit");
    }
}
