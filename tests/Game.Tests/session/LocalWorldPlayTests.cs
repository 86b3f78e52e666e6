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
    private sealed class Play : IDisposable
    {
        private readonly StringWriter m_output = new();
        public readonly RunnerProgram.HeadlessRun run;
        public readonly PlayerController me;
        public readonly WorldMap map;
        public readonly WorldFinger finger;

        public Play()
        {
            run = RunnerProgram.StartHeadless(RunnerOptions.Parse(["--local-world"]), m_output, WorldFixture.AssetsPath);
            Until(() => PlayerManager.singleton?.selfPlayer is { foodCapacity: > 0 } && m_output.ToString().Contains("world: "), "the world arrived");
            me = PlayerManager.singleton!.selfPlayer!;
            map = EngineObject.FindObjectOfType<WorldMap>()!;
            finger = new WorldFinger(run.game.host, EngineObject.FindObjectOfType<WorldViewer>()!);
            // The world's welcome notice covers the upper half of the screen for its minute; let it go first.
            var notice = EngineObject.FindObjectOfType<Game.@interface.InGameNotificationController>();
            Until(() => notice is { isPlaying: true }, "the welcome notice");
            run.game.RunFor(62);
            Until(() => !notice!.isPlaying, "the welcome notice gone");
        }

        /// <summary>Steps in real time until the condition holds; fails with what the runner printed and the world's transcript.</summary>
        public void Until(Func<bool> done, string what)
        {
            var end = DateTime.UtcNow.AddSeconds(10);
            while (!done() && DateTime.UtcNow < end)
            {
                run.Step();
                Thread.Sleep(1);
            }
            Assert.True(done(), $"{what}\n{m_output}\n{string.Join("\n", run.world!.transcript)}");
        }

        /// <summary>The command lines after the login, as the runner printed them sent and as the world got them.</summary>
        public void AssertSent(params string[] commands)
        {
            var lines = m_output.ToString().Split('\n', StringSplitOptions.TrimEntries);
            Assert.Equal(commands, lines.Where(l => l.StartsWith("> ", StringComparison.Ordinal) && !l.StartsWith("> LOGIN", StringComparison.Ordinal)).Select(l => l[2..]));
            Assert.Equal(commands, run.world!.received.Skip(1));
        }

        public void Dispose() => run.Dispose();
    }

    [Fact]
    public void A_player_walks_picks_up_the_stone_drops_it_and_eats_a_berry_from_the_bush()
    {
        using var p = new Play();
        var (me, map, finger) = (p.me, p.map, p.finger);
        Assert.Equal(LocalWorld.kStartFood, me.foodStore);

        // The walk is confirmed where it ends, so the player stops moving there.
        finger.Tap(new Vector2(2, 0.1f));
        p.Until(() => !me.isMoving && me.gridPos == new Vector2Int(2, 0), "the walk ended at (2, 0)");

        finger.Tap(GestureWorld.On(map.GetObject(1, -1)!));
        p.Until(() => me.heldObject?.id == LocalWorld.kStone && map.GetObject(1, -1) == null, "the stone in the hand, its cell empty");

        finger.Drag(new Vector2(3, 1.5f), new Vector2(3, 0));
        p.Until(() => me.heldObject == null && map.GetObject(3, 0)?.id == LocalWorld.kStone, "the stone on (3, 0), the hand empty");

        finger.Tap(GestureWorld.On(map.GetObject(2, 1)!, 0.35f));
        var fewerBerries = ObjectManager.singleton!.GetFullUseDummyId(LocalWorld.kBush);
        p.Until(() => me.heldObject?.id == LocalWorld.kBerry && map.GetObject(2, 1)?.id == fewerBerries, "a berry in the hand, the bush one berry less");

        finger.Drag(new Vector2(3.5f, 0.6f), GestureWorld.On(me, 0.6f));
        p.Until(() => me.heldObject == null && me.foodStore == LocalWorld.kStartFood + 3, "the berry eaten");

        // A use or drop on a cell that is not a side neighbour walks beside it first and waits for that walk's answer.
        p.AssertSent("MOVE 0 0 1 0 2 0", "MOVE 2 0 -1 0", "USE 1 -1", "MOVE 1 0 1 0", "DROP 3 0 -1", "USE 2 1", "SELF 2 0 -1");
    }

    [Fact]
    public void The_stone_taken_out_of_the_basket_goes_back_in()
    {
        using var p = new Play();
        var (me, map, finger) = (p.me, p.map, p.finger);
        var basket = map.GetObject(-2, 1)!;

        finger.Tap(GestureWorld.On(basket));
        p.Until(() => me.heldObject?.id == LocalWorld.kStone && basket.container!.slots.All(s => s?.contained == null), "the stone in the hand, the basket empty");

        finger.Tap(GestureWorld.On(basket));
        p.Until(() => me.heldObject == null && basket.container!.slots.Any(s => s?.contained?.id == LocalWorld.kStone), "the stone back in the basket");

        p.AssertSent("MOVE 0 0 -1 1", "REMV -2 1 0", "USE -2 1");
    }
}
