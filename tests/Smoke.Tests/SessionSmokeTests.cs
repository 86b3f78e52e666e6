using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.lobby;
using Game.sdk;
using Game.session;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>The desktop client logs in to a scripted server and draws the world it sends, with its own player.</summary>
[Collection(WindowCollection.kName)]
public sealed class SessionSmokeTests
{
    private readonly WindowFixture m_window;

    public SessionSmokeTests(WindowFixture window) { m_window = window; }

    [Fact]
    public void Logged_in_client_draws_ground_objects_and_its_player()
    {
        // Grassland around the origin with stones two cells left and right of the player.
        var cells = new List<string>();
        for (var y = -8; y < 8; y++)
            for (var x = -8; x < 8; x++)
                cells.Add("0:0:" + (x is 2 or -2 && y == 0 ? "33" : "0"));
        using var server = new ScriptedGameServer();
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().SendText("ACCEPTED\n")
            .SendMapChunk(16, 16, -8, -8, string.Join(" ", cells))
            .SendText("PU\n12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 0 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n")
            .SendFrameComplete()
            .Pause(TimeSpan.FromSeconds(20))
            .Start();

        m_window.StartGame(GameScene.kName, () =>
        {
            AccountManager.userUid = "u-1";
            AccountManager.userPwd = "pw";
            QenManager.QenUser.uid = "sdk-2";
            GameServerManager.singleton!.publicServer = new GameServerInfo { addr = "127.0.0.1", port = server.port, serverId = "c3J2" };
        });
        var watch = Stopwatch.StartNew();
        bool Ready() => PlayerManager.singleton?.selfPlayer is { } p && p.age > 20 && WorldMapReady();
        while (!Ready() && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            m_window.host.Step();
            Thread.Sleep(2);
        }
        Assert.True(Ready(), "the own player and the map arrived: " + string.Join(" | ", server.transcript));
        Assert.StartsWith("C: LOGIN u-1|sdk-2 ", server.transcript.Single(l => l.StartsWith("C: ", StringComparison.Ordinal)), StringComparison.Ordinal);

        var pic = m_window.Capture(5);
        var file = SmokeRun.File("session-world.png");
        m_window.host.SaveScreenshot(file);
        var cam = FindCamera();
        int Count(float x0, float y0, float x1, float y1, Func<(byte r, byte g, byte b), bool> test)
        {
            var a = cam.WorldToScreenPoint(new Vector3(x0, y0, 0));
            var b = cam.WorldToScreenPoint(new Vector3(x1, y1, 0));
            return pic.Count((int)a.X, (int)a.Y, (int)b.X, (int)b.Y, test);
        }
        var grass = new[] { ((byte)0x6E, (byte)0x9F, (byte)0x4A), ((byte)0x7F, (byte)0xAE, (byte)0x55) };
        bool IsGrass((byte, byte, byte) p) => grass.Any(g => WindowFixture.Picture.Near(p, g, 12));
        Assert.True(Count(-4, -3, -1, -1, IsGrass) > 1000, $"grass ground (see {file})");
        Assert.True(Count(1.9f, 0, 2.1f, 0.16f, p => WindowFixture.Picture.Near(p, (0x8C, 0x8C, 0x88), 16)) > 10, $"the right stone (see {file})");
        Assert.True(Count(-2.1f, 0, -1.9f, 0.16f, p => WindowFixture.Picture.Near(p, (0x8C, 0x8C, 0x88), 16)) > 10, $"the left stone (see {file})");
        Assert.True(Count(-0.3f, 0.3f, 0.3f, 1.2f, p => !IsGrass(p)) > 200, $"the player stands on its cell (see {file})");
    }

    private static bool WorldMapReady() => EngineObject.FindObjectOfType<WorldMap>() is { gotAnyUpdate: true };

    private static Camera FindCamera() => EngineObject.FindObjectOfType<WorldViewer>()!.camera;
}
