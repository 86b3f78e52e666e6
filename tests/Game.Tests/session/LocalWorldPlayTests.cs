using System.Numerics;
using Engine;
using Game.Tests.@interface;
using Game.Tests.world;
using Game.world;
using SessionRunner;
using Testing;

namespace Game.Tests.session;

/// <summary>The session runner plays the local world headless with the real gesture stack, and the world answers as a server.</summary>
public sealed class LocalWorldPlayTests
{
    [Fact]
    public void A_player_walks_picks_up_the_stone_drops_it_and_eats_a_berry_from_the_bush()
    {
        var output = new StringWriter();
        using var run = RunnerProgram.StartHeadless(RunnerOptions.Parse(["--local-world"]), output, WorldFixture.AssetsPath);
        string Said() => $"\n{output}\n{string.Join("\n", run.world!.transcript)}";
        void Until(Func<bool> done, string what)
        {
            var end = DateTime.UtcNow.AddSeconds(10);
            while (!done() && DateTime.UtcNow < end)
            {
                run.Step();
                Thread.Sleep(1);
            }
            Assert.True(done(), what + Said());
        }
        Until(() => PlayerManager.singleton?.selfPlayer is { foodCapacity: > 0 } && output.ToString().Contains("world: "), "the world arrived");
        var me = PlayerManager.singleton!.selfPlayer!;
        var map = EngineObject.FindObjectOfType<WorldMap>()!;
        var finger = new WorldFinger(run.game.host, EngineObject.FindObjectOfType<WorldViewer>()!);
        Assert.Equal(LocalWorld.kStartFood, me.foodStore);

        // The walk is confirmed where it ends, so the player stops moving there.
        finger.Tap(new Vector2(2, 0.1f));
        Until(() => !me.isMoving && me.gridPos == new Vector2Int(2, 0), "the walk ended at (2, 0)");

        finger.Tap(GestureWorld.On(map.GetObject(1, -1)!));
        Until(() => me.heldObject?.id == LocalWorld.kStone && map.GetObject(1, -1) == null, "the stone in the hand, its cell empty");

        finger.Drag(new Vector2(3, 1.5f), new Vector2(3, 0));
        Until(() => me.heldObject == null && map.GetObject(3, 0)?.id == LocalWorld.kStone, "the stone on (3, 0), the hand empty");

        var bush = map.GetObject(2, 1)!;
        finger.Tap(GestureWorld.On(bush, 0.35f));
        var fewerBerries = ObjectManager.singleton!.GetFullUseDummyId(LocalWorld.kBush);
        Until(() => me.heldObject?.id == LocalWorld.kBerry && map.GetObject(2, 1)?.id == fewerBerries, "a berry in the hand, the bush one berry less");

        finger.Drag(new Vector2(3.5f, 0.6f), GestureWorld.On(me, 0.6f));
        Until(() => me.heldObject == null && me.foodStore == LocalWorld.kStartFood + 3, "the berry eaten");

        // A use or drop on a cell that is not a side neighbour walks beside it first and waits for that walk's answer.
        string[] commands = ["MOVE 0 0 1 0 2 0", "MOVE 2 0 -1 0", "USE 1 -1", "MOVE 1 0 1 0", "DROP 3 0 -1", "USE 2 1", "SELF 2 0 -1"];
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Equal(commands, lines.Where(l => l.StartsWith("> ", StringComparison.Ordinal) && !l.StartsWith("> LOGIN", StringComparison.Ordinal)).Select(l => l[2..]));
        Assert.Equal(commands, run.world!.received.Skip(1));
    }
}
