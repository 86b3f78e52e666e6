using Engine;
using Game.Tests.world;
using Game.world;

namespace Game.Tests.session;

public sealed class SessionCommandTests
{
    [Fact]
    public void WalkGoesOutWithTheAnchorAndAUseWaitsUntilTheServerHasThePlayerStill()
    {
        // Open ground in a window whose anchor is (20000, 4); the own player stands on server cell (20003, 8).
        var cells = string.Join(" ", Enumerable.Repeat("0:0:0", 16 * 16));
        using var server = new ScriptedGameServer();
        using var s = GameSession.Accepted(server, x => x
            .SendMapChunk(16, 16, 20000, 4, cells)
            .SendText("PU\n12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 20003 8 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n")
            .SendFrameComplete()
            .Expect("MOVE 20003 8 1 0 2 0")
            .Expect("USE 20006 8")
            .Pause(TimeSpan.FromSeconds(1)));
        var players = PlayerManager.singleton!;
        Assert.True(s.StepUntil(() => players.selfPlayer is { age: > 20 }));
        var me = players.selfPlayer!;
        var sender = s.controller!.commandController!;

        sender.PlayerMove(new Vector2Int(5, 4), ENeighbourGrid.None);
        Assert.True(me.isMoving);
        sender.PlayerUse(null!, new Vector2Int(6, 4));
        Assert.True(sender.commandPending);

        // The walk ends locally, but the use waits for the server to report the player at its end.
        s.host.Step(120);
        Assert.True(sender.commandPending);
        var still = PlayersFixture.Status(12, 20005, 8);
        s.controller.RecvPlayerStatusUpdate(12, still);
        s.controller.RecvFrameComplete();
        Assert.True(s.StepUntil(() => !sender.commandPending));
        Assert.True(s.StepUntil(() => server.transcript.Contains("C: USE 20006 8")));
        server.WaitDone();
    }
}
