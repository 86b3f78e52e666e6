/*
 * Clicks with the display's mouse and checks whether the interface or the world receives each
 * press. Both tests start the game in the window their collection shares, count callbacks in local
 * variables and look up widgets by name through host.Invoke. The second also plays against a
 * scripted server, whose transcript shows the move sent after the world is clicked.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>The message box and the world's touch input in the real window, with the display's mouse.</summary>
[Collection(WindowCollection.kName)]
public sealed class GestureSmokeTests
{
    private readonly WindowFixture m_window;

    public GestureSmokeTests(WindowFixture window) { m_window = window; }

    [Fact]
    public void The_message_box_shows_a_notice_with_its_buttons_and_then_a_countdown()
    {
        m_window.StartGame(SceneNames.kLobby, () => GlobalSettingsManager.instance.firstLanguage = "zh");
        var closed = 0;
        // The second callback is null, yet the box must still show a Cancel button, as its label
        // is read below.
        m_window.host.Invoke(() => GameTipControl.Instance!.ShowTip("游戏提示", "您的账号已被禁言", () => closed++, null));
        m_window.AssertScreenDrawn("message-box");
        Assert.Equal("取消", m_window.host.Invoke(() => UiDriver.FindActive("Cancel/Label")!.GetComponent<Text>()!.text));
        RealMouse.Click(m_window, m_window.Widget("OK"));
        Assert.Equal(1, closed);

        var over = 0;
        m_window.host.Invoke(() => GameTipControl.Instance!.ShowTimer("{0} 秒后发放奖励", 2, () => over++));
        m_window.AssertScreenDrawn("countdown", ink: UIFactory.kTextColor);
        Assert.Equal("2 秒后发放奖励", m_window.host.Invoke(() => UiDriver.FindActive("Countdown")!.GetComponent<Text>()!.text));
        // These frames must outlast the 2 second countdown; over is then 1, so the callback ran
        // once and not once per second.
        m_window.host.Step(200);
        Assert.Equal(1, over);
        Assert.Null(m_window.host.Invoke(() => UiDriver.FindActive("GameTipCanvas")));
    }

    [Fact]
    public void A_press_on_the_interface_starts_no_gesture_and_a_press_on_the_world_does()
    {
        using var server = new ScriptedGameServer();
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().SendText("ACCEPTED\n")
            .SendMapChunk(4, 1, 0, 0, "0:0:0 0:0:0 0:0:0 0:0:0")
            .SendText("PU\n12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 0 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n")
            .SendFrameComplete()
            .Expect("MOVE 0 0 1 0 2 0 3 0")
            .Pause(TimeSpan.FromSeconds(10))
            .Start();
        m_window.StartSession(server);
        m_window.host.Step(3);
        var presses = 0;
        m_window.host.Invoke(() => InteractionManager.singleton!.worldMapClickedEvent.AddListener(() => presses++));

        RealMouse.Click(m_window, m_window.Widget("SettingsButton"));
        RealMouse.Click(m_window, m_window.Widget("Quit"));
        // The open dialog proves that both clicks landed, so zero presses cannot come from clicks
        // that missed.
        Assert.NotNull(m_window.host.Invoke(() => UiDriver.FindActive("ManuallyQuitDialog")));
        Assert.Equal(0, presses);
        RealMouse.Click(m_window, m_window.Widget("No"));
        RealMouse.Click(m_window, m_window.Widget("SettingsClose"));
        Assert.Equal(0, presses);

        // The chunk is 4 cells wide and 1 high; this projects its last cell, 3 0, to the pixel to
        // click, so the expected MOVE runs through 1 0 and 2 0 to 3 0.
        var cell = m_window.host.Invoke(() => EngineObject.FindObjectOfType<WorldViewer>()!.camera.WorldToScreenPoint(new System.Numerics.Vector3(3, 0.1f, 0)));
        RealMouse.Click(m_window, new System.Numerics.Vector2(cell.X, cell.Y));
        m_window.StepWhile(() => !server.transcript.Contains("C: MOVE 0 0 1 0 2 0 3 0"));
        Assert.Equal(1, presses);
        Assert.Contains("C: MOVE 0 0 1 0 2 0 3 0", server.transcript);
    }
}
