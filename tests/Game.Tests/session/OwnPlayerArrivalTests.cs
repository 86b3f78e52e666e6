/*
 * Runs a whole GameSession against a scripted loopback server and checks that the own player's
 * body is active and the camera is within one unit of it. FirstFrames builds the login answer, a
 * map chunk, the player status and the end of the frame. One test sends them after the client's
 * login line, the other together with the greeting while the connect's completion is held back.
 * Both repeat the run, in one read or byte by byte, because the timing between pool threads and
 * main thread differs from run to run.
 */
using System.Numerics;
using Engine;
using Game.session;
using Game.world;

namespace Game.Tests.session;

/// <summary>The own player is drawn and followed however the first frames after the login arrive.</summary>
public sealed class OwnPlayerArrivalTests
{
    private const string kStatus = "PU\n12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 0 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n#";

    private static byte[] FirstFrames()
    {
        // One cell for each of the 16 x 16 = 256 tiles. Starting at -8, the chunk covers -8 to 7
        // on both axes, so the origin lies inside it.
        var cells = string.Join(" ", Enumerable.Repeat("0:0:0", 16 * 16));
        return ScriptedGameServer.Concat(
            ScriptedGameServer.Ascii("ACCEPTED\n#"),
            Framed(ScriptedGameServer.MapChunkBody(16, 16, -8, -8, cells)),
            ScriptedGameServer.Ascii(kStatus),
            ScriptedGameServer.Ascii("FM\n#"));
    }

    /// <summary>
    /// Builds a length-prefixed frame: a body of 5 bytes goes out as "$5#" and the body, with no
    /// end mark after it.
    /// </summary>
    private static byte[] Framed(byte[] body) => ScriptedGameServer.Concat(ScriptedGameServer.Ascii("$" + body.Length + "#"), body);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_own_player_is_shown_and_followed_in_every_run(bool oneRead)
    {
        for (var run = 0; run < 15; run++)
        {
            using var server = new ScriptedGameServer { byteAtATime = !oneRead };
            // ExpectAny holds the first frames back until the client has sent something. The pause
            // keeps the connection open, so that a server close doesn't end the session during the
            // checks.
            server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().SendBytes(FirstFrames(), "first frames").Pause(TimeSpan.FromSeconds(5)).Start();
            using var s = new GameSession(t => t.publicServer = GameSession.Loopback(server.port));
            AssertShownAndFollowed(s, server, run);
        }
    }

    /// <summary>
    /// A server that greets and sends the world without waiting for the login line: the whole welcome can
    /// be received before the main thread has seen that the connect succeeded. The connect's completion is
    /// held in that gap for a few frames, as a busy machine may hold it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_own_player_is_shown_when_the_welcome_comes_before_the_connection_is_reported(bool oneRead)
    {
        for (var run = 0; run < 8; run++)
        {
            using var server = new ScriptedGameServer { byteAtATime = !oneRead };
            // SendBytes adds no end mark, so the greeting carries its own "#" here.
            server.SendBytes(ScriptedGameServer.Concat(ScriptedGameServer.Ascii("SN\n0\n77\n20\nsrv\nlin\n#"), FirstFrames()), "welcome")
                .Pause(TimeSpan.FromSeconds(5)).Start();
            // Declared before the session, so the events are disposed after it, when the session
            // no longer needs them.
            using var held = new ManualResetEventSlim();
            using var release = new ManualResetEventSlim();
            using var s = new GameSession(t =>
            {
                t.publicServer = GameSession.Loopback(server.port);
                // Runs off the main thread: it waits until a first frame is complete, signals held
                // and then blocks until release. Both waits end after 10 seconds, so a failing run
                // can't hang.
                RemoteIOController.connectCompleting = context =>
                {
                    var watch = System.Diagnostics.Stopwatch.StartNew();
                    while (!context.recvState.finished && watch.Elapsed.TotalSeconds < 10) Thread.Sleep(1);
                    held.Set();
                    release.Wait(TimeSpan.FromSeconds(10));
                };
            });
            Assert.True(s.StepUntil(() => held.IsSet), $"run {run}: the connect did not complete");
            // These frames run with data received but the connection not yet reported, which is
            // the state under test.
            s.host.Step(3);
            release.Set();
            AssertShownAndFollowed(s, server, run);
        }
    }

    private static void AssertShownAndFollowed(GameSession s, ScriptedGameServer server, int run)
    {
        // The pattern doesn't match null, so stepping goes on until the player exists and has
        // aged.
        Assert.True(s.StepUntil(() => PlayerManager.singleton?.selfPlayer is { age: > 20 }), $"run {run}: no own player; {string.Join(" | ", server.transcript)}");
        // Gives the camera a few more frames to reach the player before the distance is measured.
        s.host.Step(3);
        var self = PlayerManager.singleton!.selfPlayer!;
        var camera = EngineObject.FindObjectOfType<WorldViewer>()!.camera;
        Assert.True(self.ownObject.gameObject.activeInHierarchy, $"run {run}: the body is hidden");
        Assert.True(Vector2.Distance(camera.transform.position.XY(), self.transform.position.XY()) <= 1f,
            $"run {run}: camera at {camera.transform.position}, player at {self.transform.position}");
    }
}
