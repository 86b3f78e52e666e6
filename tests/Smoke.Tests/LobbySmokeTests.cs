using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.lobby;
using Game.session;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>
/// The lobby hub and the server browser in the real window, and the whole road walked with the display's mouse
/// against the stand-ins the app serves itself from, into their local world and out again.
/// </summary>
[Collection(WindowCollection.kName)]
public sealed class LobbySmokeTests
{
    private readonly WindowFixture m_window;

    public LobbySmokeTests(WindowFixture window) { m_window = window; }

    private Engine.Component Widget(string name) => m_window.Widget(name);

    private bool StepUntil(Func<bool> condition, double seconds = 40) => m_window.StepUntil(condition, seconds);

    private static bool Shown(string name) => UiDriver.FindActive(name) != null;

    private string Scene => m_window.host.Invoke(() => SceneManager.activeScene?.name ?? "");

    private sealed class FixedPing(int time) : IPingOperation
    {
        public bool isDone => true;
        public int time { get; } = time;
    }

    /// <summary>Some pixels of the colour, as a text of that colour leaves them.</summary>
    private void AssertInk(string what, Color colour)
    {
        var pic = m_window.Capture(2);
        var file = SmokeRun.Shot($"smoke-{what}.png");
        m_window.host.SaveScreenshot(file);
        Assert.True(pic.Count(0, 0, pic.width, pic.height, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(colour), 30)) > 4, $"{what}: no ink of {colour} (see {file})");
    }

    /// <summary>A world point as a window point, in pixels from the lower left.</summary>
    private Vector2 OnScreen(Vector2 world) => m_window.host.Invoke(() =>
    {
        var p = EngineObject.FindObjectOfType<WorldViewer>()!.camera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        return new Vector2(p.X, p.Y);
    });

    /// <summary>
    /// Where the window shows the colour on the cell: the middle of its highest patch on the picture, as a player
    /// aims at what is seen. The picture looked at is kept.
    /// </summary>
    private Vector2 Seen(int x, int y, (byte, byte, byte) colour, string what)
    {
        var pic = m_window.Capture(3);
        var file = SmokeRun.Shot($"smoke-road-{what}-aimed.png");
        m_window.host.SaveScreenshot(file);
        (int, int) Px(float wx, float wy) => OnScreen(new Vector2(wx, wy)) is var p ? ((int)p.X, (int)p.Y) : default;
        var seen = pic.Blobs(Px(x - 0.5f, y - 0.5f), Px(x + 0.5f, y + 0.5f), colour);
        Assert.True(seen.Count > 0, $"no {what} seen on ({x}, {y}) (see {file})");
        return seen.MaxBy(b => b.top).middle;
    }

    /// <summary>The stone's grey and a gooseberry's blue as the object set draws them.</summary>
    private static readonly (byte, byte, byte) kStoneInk = (0x8C, 0x8C, 0x88), kBerryInk = (0x3B, 0x5F, 0xC0);

    private static Color Ink(string hex) => Color.TryParse(hex, out var c) ? c : throw new ArgumentException("not a colour: " + hex);

    [Fact]
    public void The_lobby_hub_and_the_browser_with_rows_of_each_state_are_drawn()
    {
        using var head = new HeadServiceStub();
        using var op = new OperatorServiceStub();
        var version = "";
        m_window.StartGame(SceneNames.kLobby, () =>
        {
            version = VersionManager.instance.data.ToString(System.Globalization.CultureInfo.InvariantCulture);
            head.serverList
                .Add(new("running", 1, version: version, players: 10, observers: 1, maxPlayers: 50))
                .Add(new("slow", 1, host: "127.0.0.2", version: version, players: 20, maxPlayers: 60))
                .Add(new("newer", 1, version: "99999999"))
                .Add(new("preview", 1, version: version, online: 1))
                .Add(new("closing", 1, version: version, shutdown: true))
                .Add(new("event", 1, version: version, ticket: 1))
                .Add(new("veterans", 1, version: version, expression: "totalSessions > 100", tier: 1));
            HeadUrl.bases = head.bases;
            PaasUrl.DomainHead = op.baseUrl;
            GlobalSettingsManager.instance.firstLanguage = "en";
            GlobalSettingsManager.instance.tutorialMode = false;
            NetworkUtils.pingFactory = ip => new FixedPing(ip == "127.0.0.2" ? 300 : 40);
        });
        m_window.host.Invoke(() => GameServerManager.singleton!.StartRefreshing());
        Assert.True(StepUntil(() => GameServerManager.singleton?.serverList is { Length: 7 }), "no server list");
        m_window.AssertScreenDrawn("lobby-hub");

        RealMouse.Click(m_window, Widget("PlayButton"));
        Assert.True(StepUntil(() => EngineObject.FindObjectOfType<GameServerBrowserUIController>() is { rows.Count: 7 } b
            && b.rows.All(r => r.pingTimeText!.text != "...")), "the browser did not fill");
        m_window.AssertScreenDrawn("server-browser");
        // The marks are light inks on dark rows: in a laptop's window their strokes are wide enough to show their own colour.
        m_window.host.ResizeWindow(1280, 720);
        m_window.host.Step(3);
        AssertInk("server-browser-running", Color.green);
        AssertInk("server-browser-closing", Ink(GameServerInfoRowController.kRedInk));
        AssertInk("server-browser-event", Ink(GameServerInfoRowController.kBlueInk));
        AssertInk("server-browser-total", Ink(GameServerInfoRowController.kNavyInk));
        AssertInk("server-browser-slow-ping", Ink(GameServerInfoRowController.kPurpleInk));
    }

    [Fact]
    public void The_lobby_settings_panel_is_drawn_stores_only_on_OK_and_opens_the_support_mail()
    {
        using var head = new HeadServiceStub();
        m_window.StartGame(SceneNames.kLobby, () =>
        {
            HeadUrl.bases = head.bases;
            GlobalSettingsManager.instance.firstLanguage = "en";
        });
        Assert.True(StepUntil(() => m_window.host.Invoke(() => EngineObject.FindObjectOfType<LobbyUIController>()?.startFinished ?? false)));
        RealMouse.Click(m_window, Widget("SettingsButton"));
        Assert.True(StepUntil(() => Shown("LobbySettingsPanel")), "the settings panel did not open");
        m_window.host.Step(2);
        m_window.AssertScreenDrawn("lobby-settings");

        RealMouse.Click(m_window, Widget("Far"));
        RealMouse.Click(m_window, Widget("SettingsCancel"));
        Assert.Equal(0, m_window.host.Invoke(() => GlobalSettingsManager.instance.cameraSizeLevel));
        RealMouse.Click(m_window, Widget("SettingsButton"));
        Assert.True(StepUntil(() => Shown("LobbySettingsPanel")));
        m_window.host.Step(2);
        RealMouse.Click(m_window, Widget("Far"));
        // The window's platform lives for all the window tests: count the mails from here.
        var mails = m_window.host.platform.openedMails.Count;
        RealMouse.Click(m_window, Widget("SupportButton"));
        Assert.True(StepUntil(() => m_window.host.platform.openedMails.Count == mails + 1), "no support mail");
        Assert.StartsWith("mailto:" + SupportButtonController.supportAddress + "?body=", m_window.host.platform.openedMails[^1]);
        // No mail program starts in the window tests: the message box shows the address to write to.
        Assert.True(StepUntil(() => Shown("GameTipCanvas")), "no message box with the support address");
        Assert.EndsWith("\n" + SupportButtonController.supportAddress, m_window.host.Invoke(() => UiDriver.FindActive("Message")!.GetComponent<Text>()!.text));
        m_window.host.Step(2);
        RealMouse.Click(m_window, Widget("MessageView/OK"));
        Assert.True(StepUntil(() => !Shown("GameTipCanvas")), "the message box did not close");
        RealMouse.Click(m_window, Widget("SettingsOK"));
        Assert.Equal(1, m_window.host.Invoke(() => GlobalSettingsManager.instance.cameraSizeLevel));
        Assert.False(Shown("LobbySettingsPanel"));
    }

    [Fact]
    public void A_new_user_walks_the_road_from_the_entry_into_the_apps_own_world_plays_ends_the_life_and_is_back_in_the_lobby()
    {
        LocalStandIns? standIns = null;
        try
        {
            // Videos are there, so the Extra Food panel comes before the game.
            RoadWalk.IntoLocalWorld(m_window, "road", started => standIns = started, () => new ScriptedAdManager().Install());
            var local = standIns!;

            // The world is the local world: a walk, the stone picked up and put down, a berry off the bush eaten, a speech.
            var me = m_window.host.Invoke(() => PlayerManager.singleton!.selfPlayer!);
            var map = m_window.host.Invoke(() => EngineObject.FindObjectOfType<WorldMap>()!);
            var hud = m_window.host.Invoke(() => EngineObject.FindObjectOfType<GameUIController>()!);
            string World() => string.Join(" | ", local.gameServer.transcript);
            RealMouse.Click(m_window, OnScreen(new Vector2(-2, 0.1f)));
            Assert.True(StepUntil(() => me.servDest == new Vector2Int(-2, 0) && !me.isMoving), "the click did not walk: " + World());
            m_window.host.Step(30);
            m_window.AssertScreenDrawn("road-walked", hasWindow: false, ink: UIFactory.kTextColor);

            // The world's welcome notice lies over the top of the view (and over the own player's speech) for its
            // minute, and the man's greeting over the stone for its first seconds: both go before the stone is aimed at.
            Assert.True(m_window.host.RunUntil(() => !hud.notificationController!.isPlaying, 4000), "the welcome notice stays");
            RealMouse.Click(m_window, Seen(-1, 1, kStoneInk, "stone"));
            Assert.True(StepUntil(() => me.heldObject?.id == LocalWorld.kStone && map.GetObject(-1, 1) == null), "the stone was not picked up: " + World());
            m_window.host.Step(10);
            m_window.AssertScreenDrawn("road-stone-picked-up", hasWindow: false, ink: UIFactory.kTextColor);
            RealMouse.Drag(m_window, OnScreen(new Vector2(-2, -0.3f)), OnScreen(new Vector2(-2, -1)));
            Assert.True(StepUntil(() => me.heldObject == null && map.GetObject(-2, -1)?.id == LocalWorld.kStone), "the stone was not put down: " + World());

            RealMouse.Click(m_window, Seen(-2, 1, kBerryInk, "berry"));
            Assert.True(StepUntil(() => me.heldObject?.id == LocalWorld.kBerry), "no berry off the bush: " + World());
            RealMouse.Click(m_window, Widget("EatButton"));
            Assert.True(StepUntil(() => me.heldObject == null && me.foodStore == LocalWorld.kStartFood + 3), "the berry was not eaten: " + World());
            Assert.Equal("吃了醋栗，食物 +3。", m_window.host.Invoke(() => hud.generalInfoText!.text));
            m_window.host.Step(10);
            m_window.AssertScreenDrawn("road-berry-eaten", hasWindow: false, ink: UIFactory.kTextColor);

            RealMouse.Click(m_window, Widget("KeyboardButton"));
            Assert.True(StepUntil(() => OnScreenKeyboard.visible), "no keyboard for a speech");
            RealKeyboard.Type(m_window, "hello");
            RealKeyboard.Key(m_window, "Return");
            var own = LocalWorld.kOwnPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(StepUntil(() => hud.playerSpeechesController!.bubbles.TryGetValue(own, out var b) && b.shownText == "hello"), "the speech is not in its bubble: " + World());
            m_window.host.Step(10);
            m_window.AssertScreenDrawn("road-speech", hasWindow: false, ink: UIFactory.kTextColor);

            RealMouse.Click(m_window, Widget("SettingsButton"));
            RealMouse.Click(m_window, Widget("Quit"));
            Assert.True(StepUntil(() => Shown("Yes")), "no question before the life ends");
            m_window.AssertScreenDrawn("road-quit", ink: UIFactory.kTextColor);
            RealMouse.Click(m_window, Widget("Yes"));
            // The client closes half a second of game time after its goodbye; stepped frames are quicker than that
            // here, so once the goodbye is out the world's answer is waited for before the next frame.
            Assert.True(StepUntil(() => local.gameServer.received.Contains("EXIT")), "no goodbye: " + World());
            Assert.True(SpinWait.SpinUntil(() => local.gameServer.transcript.Contains("session 1 closed"), TimeSpan.FromSeconds(10)), "the world did not end the session: " + World());
            Assert.True(StepUntil(() => Scene == GameController.kDeathScene), "no death screen");
            m_window.host.Step(70);
            m_window.AssertScreenDrawn("road-death");
            // The world ended the life with its death line before it closed: the cause is the line's (a young life
            // starves), the one the lineage records, not a lost connection.
            var (cause, expected) = m_window.host.Invoke(() => (EngineObject.FindObjectOfType<DeathUIController>()!.reasonValueText!.text,
                DeathUIController.ReasonText(EDeathReason.Hunger, null)));
            Assert.Equal(expected, cause);
            RealMouse.Click(m_window, Widget("OK"));
            Assert.True(StepUntil(() => Scene == SceneNames.kLobby), "the death screen did not return to the lobby");
            m_window.host.Step(5);
            m_window.AssertScreenDrawn("road-back-in-lobby");
        }
        finally
        {
            standIns?.Dispose();
        }
    }
}
