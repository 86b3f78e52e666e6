using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Game.sdk;
using Game.session;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>The end screens and the quit dialog in the real window, walked with the display's mouse.</summary>
[Collection(WindowCollection.kName)]
public sealed class EndScreenSmokeTests
{
    private readonly WindowFixture m_window;

    public EndScreenSmokeTests(WindowFixture window) { m_window = window; }

    private static (byte, byte, byte) Rgb(Color c) => ((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255));

    private Engine.Component Widget(string name)
        => m_window.host.Invoke(() => UiDriver.FindActive(name)?.GetComponent<RectTransform>())
           ?? throw new InvalidOperationException($"\"{name}\" is not shown");

    private string Scene => m_window.host.Invoke(() => SceneManager.activeScene?.name ?? "");

    /// <summary>
    /// The picture is not black: the screen's window (when it has one) is drawn and its upper half holds
    /// ink of the title's colour (or, for a dialog, of the body text's).
    /// </summary>
    private void AssertScreenDrawn(string what, bool window = true, Color? ink = null)
    {
        var pic = m_window.Capture(3);
        var file = SmokeRun.File($"smoke-{what}.png");
        m_window.host.SaveScreenshot(file);
        int w = pic.width, h = pic.height;
        if (window) Assert.True(pic.Has((w / 3, h / 3), (2 * w / 3, h / 2), Rgb(ScreenLayout.kWindow)), $"{what}: the window is not drawn (see {file})");
        var colour = Rgb(ink ?? ScreenLayout.kTitle);
        Assert.True(pic.Count(0, h / 2, w, h, p => WindowFixture.Picture.Near(p, colour, 40)) > 40, $"{what}: no text drawn (see {file})");
    }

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

        RealMouse.Click(m_window, Widget("OK"));
        Assert.Equal(GameController.kDeathScene, Scene);
        m_window.host.Step(60);
        ClickAndWaitFor("OK", LobbyScene.kName);
        AssertScreenDrawn("lobby-after-death", window: false);
    }

    [Fact]
    public void The_rejection_screen_draws_its_reason_and_its_OK_leads_to_the_lobby()
    {
        m_window.StartGame(GameController.kRejectedScene, () =>
        {
            GlobalSettingsManager.instance.firstLanguage = "zh";
            var r = PlayerRejectionInfoManager.instance;
            (r.rejectionReason, r.exceptionCode, r.observerMode) = (ERejectionReason.ServerBusy, 0, true);
        });
        AssertScreenDrawn("rejected");
        Assert.Equal("未成功", m_window.host.Invoke(() => UiDriver.FindActive("Title")!.GetComponent<Text>()!.text));
        m_window.host.Step(60);
        ClickAndWaitFor("OK", LobbyScene.kName);
    }

    [Fact]
    public void The_quit_dialog_asks_before_the_life_is_left_and_the_death_screen_follows()
    {
        using var server = new ScriptedGameServer();
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().SendText("ACCEPTED\n")
            .SendMapChunk(2, 1, 0, 0, "0 33")
            .SendText("PU\n12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 0 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n")
            .SendFrameComplete()
            .Expect("EXIT")
            .Pause(TimeSpan.FromSeconds(5))
            .Start();
        m_window.StartGame(GameScene.kName, () =>
        {
            GlobalSettingsManager.instance.firstLanguage = "en";
            AccountManager.userUid = "u-1";
            AccountManager.userPwd = "pw";
            QenManager.QenUser.uid = "sdk-2";
            GameServerManager.singleton!.publicServer = new GameServerInfo { addr = "127.0.0.1", port = server.port, serverId = "c3J2" };
        });
        var until = DateTime.UtcNow.AddSeconds(15);
        while (m_window.host.Invoke(() => PlayerManager.singleton?.selfPlayer == null) && DateTime.UtcNow < until)
        {
            m_window.host.Step();
            Thread.Sleep(2);
        }

        RealMouse.Click(m_window, Widget("Quit"));
        AssertScreenDrawn("quit-dialog", ink: UIFactory.kTextColor);
        RealMouse.Click(m_window, Widget("No"));
        Assert.Null(m_window.host.Invoke(() => UiDriver.FindActive("ManuallyQuitDialog")));

        RealMouse.Click(m_window, Widget("Quit"));
        RealMouse.Click(m_window, Widget("Yes"));
        until = DateTime.UtcNow.AddSeconds(15);
        while (Scene != GameController.kDeathScene && DateTime.UtcNow < until)
        {
            m_window.host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(GameController.kDeathScene, Scene);
        Assert.Contains("C: EXIT", server.transcript);
        m_window.host.Step(2);
        AssertScreenDrawn("death-after-quit");
    }
}
