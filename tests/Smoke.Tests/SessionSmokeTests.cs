using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Game.lobby;
using Game.sdk;
using Game.session;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>The desktop client logs in to a scripted server, draws the world it sends with its own player, and sounds it.</summary>
[Collection(WindowCollection.kName)]
public sealed class SessionSmokeTests
{
    private readonly WindowFixture m_window;

    public SessionSmokeTests(WindowFixture window) { m_window = window; }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Logged_in_client_draws_ground_objects_and_its_player_in_every_run(bool byteAtATime)
    {
        for (var run = 0; run < 3; run++) DrawOneSession(byteAtATime, run);
    }

    private void DrawOneSession(bool byteAtATime, int run)
    {
        // Grassland around the origin with stones two cells left and right of the player.
        var cells = new List<string>();
        for (var y = -8; y < 8; y++)
            for (var x = -8; x < 8; x++)
                cells.Add("0:0:" + (x is 2 or -2 && y == 0 ? "33" : "0"));
        using var server = new ScriptedGameServer { byteAtATime = byteAtATime };
        Accepting(server)
            .SendMapChunk(16, 16, -8, -8, string.Join(" ", cells))
            .SendText("PU\n12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 0 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n")
            .SendFrameComplete()
            .Pause(TimeSpan.FromSeconds(20))
            .Start();

        StartSession(server);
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
        var file = SmokeRun.Shot($"session-world-{(byteAtATime ? "bytes" : "whole")}-{run}.png");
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

    [Fact]
    public void A_session_has_its_sound_sources_and_music_and_plays_footsteps_and_eating_on_the_sound_device()
    {
        var grass = string.Join(" ", Enumerable.Repeat("0:0:0", 16 * 16));
        const string kTail = " 0;0;0;0;0;0;0 0 0 -1";
        using var server = new ScriptedGameServer();
        Accepting(server)
            .SendMapChunk(16, 16, -8, -8, grass)
            // A neighbour two cells left of the own player at the origin, both ageing a year a minute; the lines
            // of a status message are read last first, and the first player shown is the own one.
            .SendText("PU\n13 19 1 0 -2 0 0 0 0 0 0 0 20.5 1 0 -2 0 30 60 3.75" + kTail + "\n12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 0 0 20.5 60 3.75" + kTail + "\n")
            .SendFrameComplete()
            // Once both are shown (a player still waiting to be shown drops moves), the neighbour walks four
            // cells to the right in 3 s (path cells after the first are relative to it) and the own player
            // eats a gooseberry.
            .Pause(TimeSpan.FromSeconds(1))
            .SendText("PM\n13 -2 0 3 3 0 1 0 2 0 3 0 4 0\n")
            .SendText("FX\n10 20 31 3 3.75 -1\n").SendText("FX\n15 20 31 3 3.75 -1\n")
            .SendFrameComplete()
            .Pause(TimeSpan.FromSeconds(20))
            .Start();

        StartSession(server);
        var sounds = SoundDelegationManager.singleton!;
        Assert.Equal(GameScene.kWorldSoundSources, sounds.audioSources.Count);
        var music = EngineObject.FindObjectOfType<BackgroundMusicController>()!;
        Assert.All(music.musicPieces, piece => Assert.True(piece is { length: > 0 }));

        // The sound library's null driver stands in for a sound card: the device opens and starts clips.
        var device = Assert.IsType<DesktopAudioBackend>(AudioListener.backend);
        Assert.True(device.available, "the sound device opened");
        string[] Heard() => m_window.host.Invoke(() => device.recentClips.ToArray());
        bool Done() => Heard() is var h && h.Any(c => c.StartsWith("Sounds/step_", StringComparison.Ordinal)) && h.Any(c => c.StartsWith("Sounds/eat_", StringComparison.Ordinal));
        var watch = Stopwatch.StartNew();
        while (!Done() && watch.Elapsed < TimeSpan.FromSeconds(15))
        {
            m_window.host.Step();
            Thread.Sleep(2);
        }
        Assert.True(Done(), "footsteps and eating were started on the device: " + string.Join(", ", Heard()) + " | " + string.Join(" | ", server.transcript));
    }

    /// <summary>The server's greeting and acceptance of the login, before the rest of its script.</summary>
    private static ScriptedGameServer Accepting(ScriptedGameServer server)
        => server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().SendText("ACCEPTED\n");

    /// <summary>The game scene of the window, logging in to the scripted server.</summary>
    private void StartSession(ScriptedGameServer server) => m_window.StartGame(GameScene.kName, () =>
    {
        AccountManager.userUid = "u-1";
        AccountManager.userPwd = "pw";
        QenManager.QenUser.uid = "sdk-2";
        GameServerManager.singleton!.publicServer = new GameServerInfo { addr = "127.0.0.1", port = server.port, serverId = "c3J2" };
    });

    private static bool WorldMapReady() => EngineObject.FindObjectOfType<WorldMap>() is { gotAnyUpdate: true };

    private static Camera FindCamera() => EngineObject.FindObjectOfType<WorldViewer>()!.camera;
}
