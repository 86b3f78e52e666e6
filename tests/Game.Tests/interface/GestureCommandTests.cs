/*
 * Drives scripted finger gestures on a world without a session and compares the lines a recording
 * command handler collected with the expected ones. Most gestures live in a table that pairs an
 * action on a fresh GestureWorld with the lines it must send, in order, and one theory runs the
 * table by name. The other tests build their own world for what a plain list of commands can't
 * show: thresholds, click events, highlights, held presses and walks that go on by themselves.
 * Press, move and lift each advance the host by one frame, so objects, hands and ages must be set
 * up before the finger goes down.
 */
using System.Numerics;
using Engine;
using Game.@interface;
using Game.world;
using static Game.Tests.@interface.GestureWorld;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.@interface;

/// <summary>What each gesture sends, from the finger on the screen to the command handler.</summary>
public sealed class GestureCommandTests
{
    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// The default age repeats the default of GestureWorld; a case overrides it only when the own
    /// player's age decides the outcome.
    /// </summary>
    private sealed record Case(Action<GestureWorld> act, string[] expected, float ownAge = 20);

    /// <summary>
    /// With no expected lines given, the array is empty and the case demands that nothing is sent.
    /// The trailing parameter array leaves no room for an age, so cases that need one call the
    /// constructor directly.
    /// </summary>
    private static Case C(Action<GestureWorld> act, params string[] expected) => new(act, expected);

    /// <summary>
    /// Changes the object already in the hand. With factor 0 a tap on an empty cell sends nothing,
    /// and a drag-down drops only onto a cell beside the player, where no walk is needed.
    /// </summary>
    private static void Speedless(ObjectController held) => held.rawData.speedFactor = 0;

    /// <summary>
    /// Puts the own player into the hands of player 2, whom it shows on (1, 0). It takes the same
    /// player id as Other, so a case should not use both. Whatever the gesture, the carried cases
    /// expect a lone PlayerLand.
    /// </summary>
    private static void Carried(GestureWorld w) => w.Other(1, 0).SetHeldPlayer(w.me, false);

    private static ObjectController Weapon(GestureWorld w)
    {
        var held = w.Hold(kStone);
        // With a reach of 2, the player on (2, 0) is struck from (0, 0) without a step, while the
        // one on (3, 0) needs a PlayerMove first.
        held.rawData.deadlyDistance = 2;
        return held;
    }

    private static ObjectController Basket(GestureWorld w, bool full)
    {
        var basket = w.Place(kBasket, 1, 0);
        // One stone is enough: the cases only tell a container with something in it, which gives
        // PlayerRemv or PlayerDrop, from an empty one, which gives PlayerUse. It goes straight
        // into the container, so no command is recorded for it.
        if (full) basket.container!.PushBack(w.f.map.CreateNewObject(kStone));
        return basket;
    }

    // The own player stands on (0, 0), is 20 and holds nothing unless the case says otherwise.
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["tap the own body, backpack worn, hand empty"] = C(w => { w.Wear(5, kBackpack); w.Tap(w.OnBody); }, "PlayerSRmv 5"),
        ["tap the own body, backpack worn, holding a stone"] = C(w => { w.Wear(5, kBackpack); w.Hold(kStone); w.Tap(w.OnBody); }, "PlayerSelf 5"),
        ["tap the own body without a worn container"] = C(w => w.Tap(w.OnBody)),
        ["tap a small child beside"] = C(w => w.Tap(On(w.Other(1, 0, age: 4.9f), 0.5f)), "PlayerBaby p2 1,0"),
        ["tap a small child three cells away"] = C(w => w.Tap(On(w.Other(3, 0, age: 4.9f), 0.5f)), "PlayerMove 3,0 15", "PlayerBaby p2 3,0"),
        // The own player ages while the frames run, so "not above 13" is tried just below it.
        ["tap a small child at own age 13.5"] = new(w => w.Tap(On(w.Other(3, 0, age: 4.9f), 0.5f)), ["PlayerMove 3,0 15", "PlayerBaby p2 3,0"], ownAge: 13.5f),
        ["tap a small child at own age 12.99"] = new(w => w.Tap(On(w.Other(3, 0, age: 4.9f), 0.5f)), ["PlayerMove 3,0 15"], ownAge: 12.99f),
        ["tap a player while holding"] = C(w => { w.Hold(kStone); w.Tap(On(w.Other(3, 0), 0.5f)); }, "PlayerMove 3,0 15"),
        ["tap a road"] = C(w => { w.Place(kRoad, 2, 0, floor: true); w.Tap(P(2, 0.1f)); }, "PlayerMove 2,0 0"),
        ["tap a companion, hand empty"] = C(w => { w.Companion(2, 0); w.Tap(P(2, 0.3f)); }, "PlayerMove 2,0 15", "PlayerUsePet pet40"),
        ["tap a companion while holding"] = C(w => { w.Hold(kCarrot); w.Companion(2, 0); w.Tap(P(2, 0.3f)); }),
        ["tap a full basket, hand empty"] = C(w => w.Tap(On(Basket(w, full: true))), "PlayerRemv box 1,0"),
        ["tap a full basket, holding a stone"] = C(w => { w.Hold(kStone); w.Tap(On(Basket(w, full: true))); }, "PlayerDrop 1,0 -1"),
        ["tap an empty basket, hand empty"] = C(w => w.Tap(On(Basket(w, full: false))), "PlayerUse 292 1,0"),
        ["tap an empty basket, holding a stone"] = C(w => { w.Hold(kStone); w.Tap(On(Basket(w, full: false))); }, "PlayerUse 292 1,0"),
        ["tap the bush beside"] = C(w => w.Tap(On(w.Place(kBush, 1, 0), 0.35f)), "PlayerUse 30 1,0"),
        ["tap the bush two cells away"] = C(w => w.Tap(On(w.Place(kBush, 2, 0), 0.35f)), "PlayerMove 2,0 15", "PlayerUse 30 2,0"),
        ["tap the bush while holding"] = C(w => { w.Hold(kStone); w.Tap(On(w.Place(kBush, 1, 0), 0.35f)); }, "PlayerDrop 1,0 -1"),
        ["tap reeds no empty hand can use"] = C(w => w.Tap(On(w.Place(kReeds, 2, 0), 0.3f)), "PlayerMove 2,0 0"),
        ["tap nothing"] = C(w => w.Tap(P(2, 1)), "PlayerMove 2,1 0"),
        ["tap while carried"] = C(w => { Carried(w); w.Tap(P(2, 1)); }, "PlayerLand"),
        ["tap while holding what stops walking"] = C(w => { Speedless(w.Hold(kStone)); w.Tap(P(2, 1)); }),

        ["drag food onto the own body"] = C(w => { w.Hold(kCarrot); w.Drag(P(1.5f, 0.6f), w.OnBody); }, "PlayerSelf -1"),
        ["drag food onto a player beside"] = C(w => { w.Hold(kCarrot); w.Other(1, 0); w.Drag(P(1.8f, 0.6f), P(1, 0.6f)); }, "PlayerGive p2 1,0"),
        ["drag a weapon onto a player two cells away"] = C(w => { Weapon(w); w.Other(2, 0); w.Drag(P(0.8f, 0.6f), P(2, 0.6f)); }, "PlayerKill p2 2,0"),
        ["drag a weapon onto a player three cells away"] = C(w => { Weapon(w); w.Other(3, 0); w.Drag(P(1.8f, 0.6f), P(3, 0.6f)); },
            "PlayerMove 3,0 15", "PlayerKill p2 3,0"),
        ["drag a weapon onto the own body"] = C(w => { Weapon(w); w.Drag(P(1.5f, 0.6f), w.OnBody); }, "PlayerMove 0,1 0"),
        ["drag a stone onto a stone beside"] = C(w => { w.Hold(kStone); w.Place(kStone, 1, 0); w.Drag(P(1.8f, 0.08f), P(1, 0.08f)); }, "PlayerUse 33 1,0"),
        ["drag a stone onto a stone three cells away"] = C(w => { w.Hold(kStone); w.Place(kStone, 3, 0); w.Drag(P(3.8f, 0.08f), P(3, 0.08f)); },
            "PlayerMove 3,0 15", "PlayerUse 33 3,0"),
        ["drag food onto a hungry companion"] = C(w => { w.Hold(kCarrot); w.Companion(2, 0, hungry: true); w.Drag(P(2.8f, 0.3f), P(2, 0.3f)); },
            "PlayerMove 2,0 15", "PlayerFeedPet pet40"),
        ["drag a stone onto a hungry companion"] = C(w => { w.Hold(kStone); w.Companion(2, 0, hungry: true); w.Drag(P(2.8f, 0.3f), P(2, 0.3f)); },
            "PlayerMove 2,0 0"),
        ["drag a stone to an empty cell"] = C(w => { w.Hold(kStone); w.Drag(P(1, 1), P(2, 1)); }, "PlayerMove 2,1 0"),
        ["drag while carried"] = C(w => { Carried(w); w.Hold(kCarrot); w.Drag(P(1, 1), P(2, 1)); }, "PlayerLand"),

        ["drag-up a stone beside"] = C(w => { w.Place(kStone, 1, 0); w.Drag(P(1, 0.08f), P(1, 1.2f)); }, "PlayerRemv none 1,0"),
        ["drag-up while holding"] = C(w => { w.Hold(kCarrot); w.Place(kStone, 1, 0); w.Drag(P(1, 0.08f), P(1, 1.2f)); }),
        ["drag-up the own worn hat"] = C(w => { var at = On(w.Wear(0, kHat), 0.06f); w.Drag(at, at + P(0.3f, 1)); }, "PlayerSelf 0"),

        ["drag-down food"] = C(w => { w.Hold(kCarrot); w.Drag(P(2, 1.5f), P(2, 0)); }, "PlayerMove 2,0 15", "PlayerDrop 2,0 -1"),
        ["drag-down a basket of soil"] = C(w => { w.Hold(kSoilBasket); w.Drag(P(2, 1.5f), P(2, 0)); }, "PlayerMove 2,0 15", "PlayerUse none 2,0"),
        ["drag down that once left the vertical"] = C(w => { w.Hold(kCarrot); w.Drag(P(2, 1.5f), P(2.5f, 1), P(2, 0)); }, "PlayerMove 2,0 0"),
        ["drag-down while carried"] = C(w => { Carried(w); w.Hold(kCarrot); w.Drag(P(2, 1.5f), P(2, 0)); }, "PlayerLand"),
        ["drag-down beside what stops walking"] = C(w => { Speedless(w.Hold(kCarrot)); w.Drag(P(1, 1.5f), P(1, 0)); }, "PlayerDrop 1,0 -1"),
        ["drag-down away from what stops walking"] = C(w => { Speedless(w.Hold(kCarrot)); w.Drag(P(2, 1.5f), P(2, 0)); }),

        ["long press on the bush"] = C(w => w.Tap(On(w.Place(kBush, 1, 0), 0.35f), holdSeconds: 0.35f)),
        ["long press on nothing"] = C(w => w.Tap(P(2, 1), holdSeconds: 0.35f), "PlayerMove 2,1 0"),
        ["a tap after a long press"] = C(w =>
        {
            var at = On(w.Place(kBush, 1, 0), 0.35f);
            // Sends nothing, so the single expected line must come from the tap that follows; a
            // press state left over from here would swallow it.
            w.Tap(at, holdSeconds: 0.35f);
            w.Tap(at);
        }, "PlayerUse 30 1,0"),
    };

    /// <summary>
    /// Hands out only the keys: xunit can serialise a string but not a delegate, so each case is
    /// listed and reported under its own name.
    /// </summary>
    public static IEnumerable<object[]> CaseNames => s_cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_gesture_sends_its_commands(string name)
    {
        var c = s_cases[name];
        using var w = new GestureWorld(ownAge: c.ownAge);
        c.act(w);
        // Compares the whole list, so an extra, missing or reordered line fails. The world is
        // built without a walker, so the own player never leaves (0, 0); a PlayerMove followed by
        // a PlayerUse therefore means that both went out without waiting for an arrival.
        Assert.Equal(c.expected, w.sent);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void The_distances_that_make_a_drag_a_drag_up_and_a_drag_down_grow_with_the_camera_size(int level)
    {
        using var w = new GestureWorld(cameraSizeLevel: level);
        var s = w.scaler;
        // Level -1 picks index 0, so 0.8. Every threshold below is computed from this scale, so it
        // is pinned to fixed numbers first.
        Assert.Equal(new[] { 0.8f, 1f, 1.33f }[level + 1], s);
        var bush = On(w.Place(kBush, 1, 0), 0.35f);
        var stone = On(w.Place(kStone, 3, 0));

        // Clears the record so that each check sees only its own gesture, and returns a copy
        // because the recorded list is emptied again by the next call. One world can serve all the
        // gestures, since without a walker the own player stays where it is.
        string[] Sent(params Vector2[] points)
        {
            w.sent.Clear();
            w.Drag(points);
            return w.sent.ToArray();
        }

        // Out and back: the farthest the finger went decides, not where it lifted.
        Assert.Equal(["PlayerUse 30 1,0"], Sent(bush, bush + P(0.25f * s - 0.01f, 0), bush));
        // At scale 1 the finger went out 0.24 in the check above and still tapped; here it goes
        // out 0.26, which makes it a drag that ends on the bush's cell. With an empty hand that is
        // only a walk onto the cell, flags 0.
        Assert.Equal(["PlayerMove 1,0 0"], Sent(bush, bush + P(0.25f * s + 0.01f, 0), bush));

        // Above the lift threshold over something to lift it is a drag-up; below, a drag to where the finger is.
        Assert.Equal(["PlayerMove 3,0 15", "PlayerRemv none 3,0"], Sent(stone, stone + P(0, 0.5f * s + 0.02f)));
        // The expected row has to be computed, as it changes with the scale: for a view at y 0 the
        // finger ends at 0.08 + 0.48 = 0.56 at scale 1, which is row 1, but at 0.08 + 0.38 = 0.46
        // at scale 0.8, which is row 0.
        var low = stone + P(0, 0.5f * s - 0.02f);
        Assert.Equal([$"PlayerMove 3,{WorldCells.Of(low).y} 0"], Sent(stone, low));

        // Straight down within the band is a drag-down (a walk next to the cell); past either end, a drag to it.
        var top = P(4, 4);
        Assert.Equal(["PlayerMove 4,4 15"], Sent(top, top + P(0, -0.25f * s - 0.02f)));
        // The move to 0.4 makes this a drag, and the lift at 0.23 (scale 1) is short of the band.
        // So the lift point decides on a drag-down, whereas the farthest point decides between tap
        // and drag.
        Assert.Equal(["PlayerMove 4,4 0"], Sent(top, top + P(0, -0.4f * s), top + P(0, -0.25f * s + 0.02f)));
        // This point and the one past the end fall into the same cell at each of the three scales.
        // At scale 1 they are y -0.95 and -1.05, both row -1, so only the flags, 15 against 0,
        // tell the two gestures apart.
        var nearEnd = top + P(0, -5 * s + 0.05f);
        Assert.Equal([$"PlayerMove 4,{WorldCells.Of(nearEnd).y} 15"], Sent(top, nearEnd));
        var pastEnd = top + P(0, -5 * s - 0.05f);
        Assert.Equal([$"PlayerMove 4,{WorldCells.Of(pastEnd).y} 0"], Sent(top, pastEnd));
    }

    [Fact]
    public void A_long_press_shows_what_lies_there()
    {
        using var w = new GestureWorld();
        var bush = w.Place(kBush, 1, 0);
        var road = w.Place(kRoad, 2, 0, floor: true);
        var shown = new List<string>();
        // The flag separates a tap from a long press, and the list keeps growing through the test,
        // so a later check also proves that no unexpected event came in between.
        w.interaction.objectClickedEvent.AddListener((o, tap, _) => shown.Add($"{o.id} {(tap ? "tap" : "long")}"));
        w.interaction.emptyClickedEvent.AddListener((_, tap) => shown.Add("empty " + (tap ? "tap" : "long")));

        w.Tap(On(bush, 0.35f), holdSeconds: 0.35f);
        // Read after the lift: the release of a long press on the bush adds no tap of its own.
        Assert.Equal(["30 long"], shown);
        // A long press on a road shows it, and the release still walks onto it.
        w.Tap(On(road, 0.1f), holdSeconds: 0.35f);
        Assert.Equal(["30 long", "1501 long", "1501 tap"], shown);
        Assert.Equal(["PlayerMove 2,0 0"], w.sent);
        w.Tap(P(2, 1), holdSeconds: 0.35f);
        Assert.Equal("empty long", shown[^1]);
    }

    /// <summary>
    /// Guards the start time 0 as a valid one: if it were taken for "no press", the press would
    /// never age and the release would count as a tap that uses the bush.
    /// </summary>
    [Fact]
    public void A_press_at_game_time_zero_ages_into_a_long_press()
    {
        using var w = new GestureWorld(timeStopped: true);
        var bush = w.Place(kBush, 1, 0);
        var shown = 0;
        w.interaction.objectClickedEvent.AddListener((_, tap, _) => shown += tap ? 0 : 1);
        w.Press(On(bush, 0.35f));
        // Makes sure the press really fell at time 0; otherwise the test would pass without trying
        // what it is about.
        Assert.Equal(0f, Time.time);
        // The clock runs only from here, so the whole 0.35 s counts as age of the press.
        Time.timeScale = 1;
        w.host.RunFor(0.35f);
        w.Lift();
        Assert.Equal(1, shown);
        Assert.Empty(w.sent);
    }

    /// <summary>
    /// Compares the cell a used object reports with the one computed for gestures, as a
    /// disagreement would send commands to a neighbouring cell. With halves away from zero, (2.5,
    /// 0.5) is (3, 1) and (-2.5, -0.5) is (-3, -1); rounding halves to even would give 2 and 0. The
    /// last row, (1, -2), is a plain case without halves.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0.5f)]
    [InlineData(-2.5f, -0.5f)]
    [InlineData(1.49f, -1.51f)]
    public void A_point_has_the_cell_the_world_gives_it_with_halves_away_from_zero(float x, float y)
    {
        using var w = new GestureWorld();
        var stone = w.Place(kStone, 0, 0);
        stone.SetGridPosition(x, y);
        var used = new List<Vector2Int>();
        stone.justUsedEvent.AddListener((_, cell) => used.Add(cell));
        stone.JustUsed();
        // Single also fails if the event came twice or not at all.
        Assert.Equal(used.Single(), WorldCells.Of(new Vector2(x, y)));
    }

    [Fact]
    public void A_held_press_walks_the_walking_player_towards_the_finger_until_it_lifts()
    {
        // Passes each recorded PlayerMove on to a handler that moves the own player; a held press
        // is tried here on a player that is really walking.
        using var w = new GestureWorld(walk: true);
        w.Tap(P(8, 0));
        Assert.Equal(["PlayerMove 8,0 0"], w.sent);
        w.host.Step(2);
        Assert.True(w.me.isLocalMoving);

        // Three units above the walking player: after 0.2 s the walk turns to four cells that way.
        var at = w.me.position + P(0, 3);
        w.Press(at);
        w.host.RunFor(0.25f);
        Assert.Equal(2, w.sent.Count);
        // Splits "PlayerMove x,y flags" into four parts. The x is left unchecked because it
        // depends on how far the player has walked by then.
        var aim = w.sent[1].Split(' ', ',');
        Assert.Equal(("PlayerMove", "4", "0"), (aim[0], aim[2], aim[3]));
        // At most one step every half second while the player walks far from its aim.
        w.host.RunFor(0.3f);
        // The turn came about 0.2 s after the press and 0.55 s have passed now, so the half second
        // between steps is not yet over.
        Assert.Equal(2, w.sent.Count);

        w.Lift();
        // The release aims at the pressed cell itself, row 3, and no longer at the farther row 4
        // used while holding.
        Assert.Equal($"PlayerMove {WorldCells.Of(at).x},3 0", w.sent[^1]);
    }

    /// <summary>
    /// The cells are x and y in turn, so the loop takes them in pairs. From (2, 0) the straight
    /// road is followed six cells to (8, 0), though it reaches (9, 0); the other turns the corner
    /// and is followed to its last cell, (2, 3).
    /// </summary>
    [Theory]
    [InlineData("straight on", new[] { 0, 0, 1, 0, 2, 0, 3, 0, 4, 0, 5, 0, 6, 0, 7, 0, 8, 0, 9, 0 }, "PlayerMove 8,0 0")]
    [InlineData("round the corner", new[] { 0, 0, 1, 0, 2, 0, 2, 1, 2, 2, 2, 3 }, "PlayerMove 2,3 0")]
    public void A_walk_that_ends_on_a_road_goes_on_along_it(string road, int[] cells, string next)
    {
        using var w = new GestureWorld(walk: true);
        for (var i = 0; i < cells.Length; i += 2) w.Place(kRoad, cells[i], cells[i + 1], floor: true);
        // A press held past the hold time but short of a long press, released on the road.
        w.Tap(P(2, 0.1f), holdSeconds: 0.25f);
        Assert.Equal(["PlayerMove 2,0 0"], w.sent);
        // No finger touches the screen here, so the second command can only come from the walk
        // going on by itself. The limit keeps a walk that never continues from hanging the test.
        Assert.True(w.host.RunUntil(() => w.sent.Count == 2, 300), road);
        Assert.Equal(next, w.sent[1]);
        Assert.True(w.interaction.autoNaving);
    }

    [Fact]
    public void An_observer_highlights_and_shows_but_sends_nothing()
    {
        using var w = new GestureWorld(observer: true);
        w.Companion(1, 0);
        var stone = w.Place(kStone, 1, 0);
        var other = w.Other(3, 0);
        var clicked = new List<ObjectController>();
        w.interaction.objectClickedEvent.AddListener((o, _, _) => clicked.Add(o));

        // The companion is not preferred: the object lying in the tapped cell answers, highlighted for half a second.
        w.Tap(P(1, 0.1f));
        Assert.Equal([stone], clicked);
        Assert.Same(stone, (w.highlight.current as HighlightController.Object)?.obj);
        // The tolerance covers the frames that passed since the highlight was set.
        Assert.Equal(0.5f, w.highlight.timeUntil - Time.time, 0.05f);

        w.Hold(kCarrot);
        w.Press(P(2, 0.6f));
        w.MoveTo(On(other, 0.6f));
        // The finger is on the other player's body at (3, 0.6), yet the cell is marked, not the
        // player; 0.6 rounds up to row 1.
        Assert.Equal(new Vector2Int(3, 1), (w.highlight.current as HighlightController.Grid)?.grid);
        w.Lift();
        w.Tap(P(2, 1));
        w.Drag(P(2, 1.5f), P(2, 0));
        // Covers all four gestures above, including the drag and the drag-down with food in hand,
        // which would send commands for a playing user.
        Assert.Empty(w.sent);
    }

    [Fact]
    public void In_pick_mode_an_observers_tap_picks_the_nearest_player_to_follow()
    {
        using var w = new GestureWorld(observer: true);
        var other = w.Other(3, 0);
        var picked = new List<PlayerController?>();
        w.interaction.observeTargetPickedEvent.AddListener(picked.Add);
        w.interaction.SetPickObserveTargetMode(true);

        w.Tap(P(14, 0));
        // The only other player is 11 units away, too far to be picked. The event still fires,
        // with null, and the mode stays on, so the next tap can pick without setting it again.
        Assert.Equal([null], picked);
        Assert.Empty(w.sent);
        w.Tap(P(5, 1));
        Assert.Equal([null, other], picked);
        Assert.Equal(["SwitchTarget 1 2 0,0"], w.sent);
    }
}
