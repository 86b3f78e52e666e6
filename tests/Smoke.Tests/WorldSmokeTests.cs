using System.Numerics;
using Engine;
using Game.core;
using Game.@interface;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>The world window in the real window: ground by biome, objects from a map chunk, green and red outlines.</summary>
[Collection(WindowCollection.kName)]
public sealed class WorldSmokeTests
{
    private readonly WindowFixture m_window;

    public WorldSmokeTests(WindowFixture window) { m_window = window; }

    [Fact]
    public void Ground_objects_and_outlines_show_in_the_window()
    {
        WorldMap? map = null;
        WorldViewer? viewer = null;
        HighlightController? highlight = null;
        GameObject? player = null;
        // The game scene's world without a session, as the session builds it.
        m_window.StartGame(HeadlessGame.kWorldScene, HeadlessGame.RegisterWorldScene);
        m_window.host.Invoke(() =>
        {
            map = EngineObject.FindObjectOfType<WorldMap>();
            viewer = EngineObject.FindObjectOfType<WorldViewer>();
            viewer!.SetWorldMap(map);
            highlight = new GameObject("Interaction").AddComponent<HighlightController>();
            highlight.SetViewer(viewer);
            player = new GameObject("Player");
        });
        m_window.host.Step();
        // Grassland with a strip of snow at x = 3; a stone at the centre with tall reeds in front of it, a basket
        // two cells left, a cart to the right.
        var cells = new List<string>();
        for (var y = -8; y < 8; y++)
            for (var x = -8; x < 8; x++)
                cells.Add((x == 3 ? "100" : "0") + ":0:" + ((x, y) switch { (0, 0) => "33", (-2, 0) => "292,31,31", (1, 0) => "1200", (0, -1) => "121", _ => "0" }));
        map!.Commit(new MapChunkUpdate { wdPosX = -8, wdPosY = -8, chunkWidth = 16, chunkHeight = 16, chunkData = string.Join(" ", cells) });
        viewer!.SetTrackTarget(player, false);
        var stone = map.GetObject(0, 0)!;
        var basket = map.GetObject(-2, 0)!;
        highlight!.MarkSingleHighlight(stone, 0);

        var green = m_window.Capture(3);
        var file = SmokeRun.Shot("world-outline-green.png");
        m_window.host.SaveScreenshot(file);
        var cam = viewer.camera;
        (int x, int y) Px(float x, float y)
        {
            var p = cam.WorldToScreenPoint(new Vector3(x, y, 0));
            return ((int)p.X, (int)p.Y);
        }
        int Count(WindowFixture.Picture pic, float x0, float y0, float x1, float y1, (byte, byte, byte) colour, int tolerance = 40)
        {
            var (a, b) = Px(x0, y0);
            var (c, d) = Px(x1, y1);
            return pic.Count(a, b, c, d, p => WindowFixture.Picture.Near(p, colour, tolerance));
        }
        var grass = (a: ((byte)0x6E, (byte)0x9F, (byte)0x4A), b: ((byte)0x7F, (byte)0xAE, (byte)0x55));
        Assert.True(Count(green, -7, -3, -3, 3, grass.a, 12) + Count(green, -7, -3, -3, 3, grass.b, 12) > 2000, $"grass ground (see {file})");
        Assert.True(Count(green, -7, -3, -3, 3, grass.a, 12) > 200 && Count(green, -7, -3, -3, 3, grass.b, 12) > 200, $"both grass sets (see {file})");
        Assert.True(Count(green, 2.6f, -3, 3.4f, 3, (0xE6, 0xEE, 0xF2), 12) > 500, $"snow at x = 3 (see {file})");
        Assert.True(Count(green, -0.1f, 0, 0.1f, 0.16f, (0x8C, 0x8C, 0x88), 16) > 20, $"the stone (see {file})");
        Assert.True(Count(green, -0.3f, -0.15f, 0.3f, 0.35f, (0, 255, 0)) > 20, $"a green outline round the stone (see {file})");
        Assert.True(Count(green, -2.4f, -0.15f, -1.6f, 0.5f, (0, 255, 0)) == 0, $"no outline round the basket (see {file})");
        // The reeds in front of the stone cross its rim; the rim is drawn over them.
        Assert.True(Count(green, -0.03f, -0.12f, 0.03f, 0.04f, (0, 255, 0)) > 3, $"the outline over the reeds (see {file})");

        highlight.MarkLockedOnHighlight(basket);
        var red = m_window.Capture(3);
        var lockedFile = SmokeRun.Shot("world-outline-red.png");
        m_window.host.SaveScreenshot(lockedFile);
        Assert.True(Count(red, -2.4f, -0.15f, -1.6f, 0.5f, (255, 0, 0)) > 20, $"a red outline round the locked basket (see {lockedFile})");
        Assert.True(Count(red, -0.3f, -0.15f, 0.3f, 0.35f, (0, 255, 0)) == 0, $"the stone's outline is gone (see {lockedFile})");
    }

    /// <summary>
    /// The fixture's window as it is, and a laptop's and an old 4:3 screen's window set upright (竖屏) before the
    /// life begins: the window turns tall and the display's column of buttons stands at its right edge.
    /// </summary>
    public static readonly TheoryData<int, int, bool> kWindows = new() { { WindowFixture.kWidth, WindowFixture.kHeight, false }, { 1280, 720, true }, { 1024, 768, true } };

    [Theory, MemberData(nameof(kWindows))]
    public void In_the_local_world_a_click_on_a_berry_seen_on_the_bush_picks_it_and_the_next_one_too(int width, int height, bool upright)
    {
        // The world's time goes with the frames, so its welcome notice, which lies over the upper half of the window, passes in frames.
        using var world = new LocalWorld { clock = () => WindowFixture.engineTime };
        try
        {
            m_window.StartSession(world.port, more: () =>
            {
                m_window.host.ResizeWindow(width, height);
                if (upright) GlobalSettingsManager.instance.orientationMode = 0;
            });
            // The game fills the window, turned tall when set upright: the screen's pixels are the picture's.
            var screen = m_window.host.Invoke(() => (Screen.width, Screen.height));
            Assert.Equal((m_window.host.backBufferWidth, m_window.host.backBufferHeight), screen);
            Assert.Equal(upright ? (Math.Min(width, height), Math.Max(width, height)) : (width, height), screen);
            ClickTheBerries(world, $"{width}x{height}{(upright ? "-upright" : "")}");
        }
        finally
        {
            // The next test's window is wide again, of the fixture's size.
            m_window.host.Invoke(() => GlobalSettingsManager.instance.orientationMode = 2);
            m_window.host.Step(2);
        }
    }

    private void ClickTheBerries(LocalWorld world, string shots)
    {
        var hud = m_window.host.Invoke(() => EngineObject.FindObjectOfType<GameUIController>()!);
        // The notice comes a few frames after the world, as does the adult's greeting, whose bubble may lie over the
        // bush: both have come and gone before the bush is looked at.
        Assert.True(m_window.host.RunUntil(() => hud.notificationController!.isPlaying, 600), "no welcome notice");
        Assert.True(m_window.host.RunUntil(() => !hud.notificationController!.isPlaying, 4000), "the welcome notice stays");
        var me = m_window.host.Invoke(() => PlayerManager.singleton!.selfPlayer!);
        var cam = m_window.host.Invoke(() => EngineObject.FindObjectOfType<WorldViewer>()!.camera);
        (int x, int y) Px(float x, float y) => m_window.host.Invoke(() => cam.WorldToScreenPoint(new Vector3(x, y, 0)) is var p ? ((int)p.X, (int)p.Y) : default);
        string World() => string.Join(" | ", world.transcript);
        var berry = ((byte)0x3B, (byte)0x5F, (byte)0xC0);
        var (bushX, bushY, _) = LocalWorld.kObjects.Single(o => o.obj == LocalWorld.kBush.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The first berry is clicked on its middle, the next a few pixels off it, as a hand on a mouse lands.
        foreach (var (eaten, off) in new[] { (0, Vector2.Zero), (1, new Vector2(2, -2)) })
        {
            m_window.host.Step(30);
            var pic = m_window.Capture(3);
            var file = SmokeRun.Shot($"world-berries-{shots}-{eaten}.png");
            m_window.host.SaveScreenshot(file);
            // The berries as the window shows them, anywhere round the bush's cell; a player aims at the highest.
            var seen = pic.Blobs(Px(bushX - 1.5f, bushY - 1.5f), Px(bushX + 1.5f, bushY + 1.5f), berry);
            Assert.True(seen.Count == 4 - eaten, $"{seen.Count} berries seen, {4 - eaten} on the bush (see {file})");
            RealMouse.Click(m_window, seen.MaxBy(b => b.top).middle + off);
            Assert.True(m_window.StepUntil(() => me.heldObject?.id == LocalWorld.kBerry), $"the click on a berry did not pick it (see {file}): " + World());
            RealMouse.Click(m_window, m_window.Widget("EatButton"));
            Assert.True(m_window.StepUntil(() => me.heldObject == null && me.foodStore == LocalWorld.kStartFood + 3 * (eaten + 1)), "the berry was not eaten: " + World());
        }
    }
}
