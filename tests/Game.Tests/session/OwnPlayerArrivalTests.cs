using System.Numerics;
using Engine;
using Game.session;
using Game.world;
using Testing;

namespace Game.Tests.session;

/// <summary>The own player is drawn and followed however the first frames after the login arrive.</summary>
public sealed class OwnPlayerArrivalTests
{
    private const string kStatus = "PU\n12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 0 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n#";

    private static byte[] FirstFrames()
    {
        var cells = string.Join(" ", Enumerable.Repeat("0:0:0", 16 * 16));
        return ScriptedGameServer.Concat(
            ScriptedGameServer.Ascii("ACCEPTED\n#"),
            Framed(ScriptedGameServer.MapChunkBody(16, 16, -8, -8, cells)),
            ScriptedGameServer.Ascii(kStatus),
            ScriptedGameServer.Ascii("FM\n#"));
    }

    private static byte[] Framed(byte[] body) => ScriptedGameServer.Concat(ScriptedGameServer.Ascii("$" + body.Length + "#"), body);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_own_player_is_shown_and_followed_in_every_run(bool oneRead)
    {
        for (var run = 0; run < 15; run++)
        {
            using var server = new ScriptedGameServer { byteAtATime = !oneRead };
            server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().SendBytes(FirstFrames(), "first frames").Pause(TimeSpan.FromSeconds(5)).Start();
            using var s = new GameSession(t => t.publicServer = GameSession.Loopback(server.port));
            Assert.True(s.StepUntil(() => PlayerManager.singleton?.selfPlayer is { age: > 20 }), $"run {run}: no own player; {string.Join(" | ", server.transcript)}");
            s.host.Step(3);
            var self = PlayerManager.singleton!.selfPlayer!;
            var camera = EngineObject.FindObjectOfType<WorldViewer>()!.camera;
            Assert.True(self.ownObject.gameObject.activeInHierarchy, $"run {run}: the body is hidden");
            Assert.True(Vector2.Distance(camera.transform.position.XY(), self.transform.position.XY()) <= 1f,
                $"run {run}: camera at {camera.transform.position}, player at {self.transform.position}");
        }
    }
}
