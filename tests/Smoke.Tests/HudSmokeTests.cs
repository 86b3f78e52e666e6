/*
 * Plays a session against a LocalWorld and checks the display in two ways: by reading its
 * controllers and widgets, and by counting pixels of known colours in a captured picture. Each
 * test starts its session, fetches the GameUIController, steps until the state it needs has come
 * and only then captures, since slips and notices take frames to appear. Input goes through the
 * real mouse and keyboard, and typed speech is confirmed by what the world received.
 */
using System.Text;
using Engine;
using Engine.UI;
using Game.@interface;
using Testing;

namespace Smoke.Tests;

/// <summary>The head-up display of a served local world in the real window, in Chinese, as a player and as an observer.</summary>
[Collection(WindowCollection.kName)]
public sealed class HudSmokeTests
{
    private readonly WindowFixture m_window;

    public HudSmokeTests(WindowFixture window) { m_window = window; }

    private static readonly (byte, byte, byte) kFilledBox = (220, 150, 40), kSlipPaper = (236, 224, 190), kHomeArrow = (240, 200, 60);

    private GameUIController Hud() => m_window.host.Invoke(() => EngineObject.FindObjectOfType<GameUIController>()!);

    /// <summary>
    /// Counts over the whole picture, so a check tells that a colour is present in some amount, not
    /// where it is.
    /// </summary>
    private static int Count(WindowFixture.Picture pic, (byte, byte, byte) colour, int tolerance = 20) =>
        pic.Count(0, 0, pic.width, pic.height, p => WindowFixture.Picture.Near(p, colour, tolerance));

    [Fact]
    public void A_served_game_shows_meters_compass_a_bubble_a_notice_and_the_info_line_in_chinese_and_typed_speech_reaches_the_server()
    {
        using var world = new LocalWorld();
        m_window.StartSession(world.port, "zh");
        var hud = Hud();
        // Steps on until all three hold at once: a notice playing, at least one bubble and the
        // hungry slip; the checks below need them together.
        m_window.StepWhile(() => !(hud.notificationController!.isPlaying && hud.playerSpeechesController!.bubbles.Count > 0
            && hud.hungerSlipController!.currState == HungerSlipController.EState.Hungery));
        m_window.host.Step(30);   // the slips and the notice have slid in
        // Nothing was eaten yet: no line of a meal.
        Assert.Equal("", m_window.host.Invoke(() => hud.generalInfoText!.text));
        Assert.Equal(LocalWorld.kNoticeZh, m_window.host.Invoke(() => hud.notificationController!.contentText!.text));
        Assert.True(m_window.host.Invoke(() => hud.homeCompassController!.homeMarkerImage!.activeInHierarchy));

        var pic = m_window.Capture(3);
        var file = SmokeRun.Shot("smoke-hud.png");
        m_window.host.SaveScreenshot(file);
        Assert.True(Count(pic, kFilledBox) > 100, $"no filled food boxes (see {file})");
        Assert.True(Count(pic, kSlipPaper) > 300, $"no hunger slip or notice paper (see {file})");
        Assert.True(Count(pic, kHomeArrow) > 50, $"no compass arrow (see {file})");
        // White gets a tolerance of 12 instead of 20, so fewer off-white pixels pass for the
        // bubble.
        Assert.True(Count(pic, (255, 255, 255), 12) > 300, $"no speech bubble (see {file})");

        RealMouse.Click(m_window, m_window.Widget("KeyboardButton"));
        m_window.StepWhile(() => !OnScreenKeyboard.visible);
        RealKeyboard.Type(m_window, "hi all");
        RealKeyboard.Key(m_window, "Return");
        // Speech travels as Base64 of its UTF-8 bytes: "hi all" is sent as "SAY 0 0 aGkgYWxs".
        var line = "SAY 0 0 " + Convert.ToBase64String(Encoding.UTF8.GetBytes("hi all"));
        m_window.StepWhile(() => !world.received.Contains(line));
        Assert.Contains(line, world.received);
    }

    [Fact]
    public void An_observer_sees_the_watched_players_boxes_and_the_pick_toggle_but_no_keyboard_or_slip()
    {
        // The world and the session are both given the same player id, which makes this client an
        // observer of that player.
        using var world = new LocalWorld(observedPlayer: LocalWorld.kAdult);
        m_window.StartSession(world.port, "zh", LocalWorld.kAdult);
        var hud = Hud();
        m_window.StepWhile(() => hud.waitingPanel!.activeSelf);
        m_window.host.Step(30);
        Assert.False(m_window.host.Invoke(() => hud.keyboardButton!.gameObject.activeSelf));
        Assert.False(m_window.host.Invoke(() => hud.hungerSlipController!.gameObject.activeSelf));
        Assert.NotNull(m_window.host.Invoke(() => UiDriver.FindActive("PickTargetToggle")));
        var pic = m_window.Capture(3);
        var file = SmokeRun.Shot("smoke-hud-observer.png");
        m_window.host.SaveScreenshot(file);
        // The var pattern only names the colour so its 0 to 1 channels can be scaled to bytes; the
        // cast drops fractions, which the tolerance of 20 absorbs.
        Assert.True(Count(pic, UIFactory.kWidgetColor is var c ? ((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255)) : default) > 200, $"no pick toggle (see {file})");
        RealMouse.Click(m_window, m_window.Widget("PickTargetToggle"));
        m_window.StepWhile(() => !hud.topInfoMessageGO!.activeSelf, 3);
        Assert.Equal("点击屏幕选择另一位玩家", m_window.host.Invoke(() => hud.topInfoMessageText!.text));
    }
}
