/*
 * Feeds status updates to shown players and checks what they then hold: an object, a baby or a
 * ridden cart. Each test builds updates with Holding, passes them to Execute and reads back the
 * held view, its parent transform or the arm and leg flags. PutHeldToContainer and
 * TryToJumpOutOfArms change the state without an update. A holdingID of 0 empties the hand, and -2
 * picks up player 2. Updates act on what earlier ones left behind, so their order within a test
 * matters.
 */
using System.Numerics;
using Engine;
using Game.world;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.world;

public sealed class HeldObjectTests
{
    /// <summary>
    /// The cell goes into both the held origin and the action target, but fromCell decides whether
    /// the origin is valid and the action counts as an attempt. Without it the cell still serves as
    /// a target, as when a baby is put down. Left out, contents become an empty container record of
    /// the held id, so a caller that passes its own should use the same id.
    /// </summary>
    private static PlayerStatusUpdate Holding(int id, int holdingID, bool fromCell = false, int tx = 0, int ty = 0, ContainedInfo? contents = null)
    {
        var s = Status(id);
        s.holdingID = holdingID;
        s.heldOriginValid = fromCell;
        s.heldOriginX = tx;
        s.heldOriginY = ty;
        s.actionTargetX = tx;
        s.actionTargetY = ty;
        s.actionAttempt = fromCell;
        s.cInfo = contents ?? new ContainedInfo(holdingID);
        return s;
    }

    /// <summary>
    /// Row one starts with no earlier update and names an unknown transition source, and the carrot
    /// still appears. Row two holds a stone and is told to hold an unknown id, and the stone's id
    /// stays in the hand.
    /// </summary>
    [Theory]
    [InlineData(0, kCarrot, kUnknownId, kCarrot)]
    [InlineData(kStone, kUnknownId, -1, kStone)]
    public void Ids_outside_the_index_take_the_holding_step_without_a_throw(int before, int holding, int source, int held)
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        if (before != 0) p.Execute(Holding(1, before));
        var status = Holding(1, holding);
        status.heldTransitionSourceID = source;
        p.Execute(status);
        Assert.Equal(held, p.heldObject!.id);
    }

    [Fact]
    public void Picking_up_a_matching_view_takes_it_into_the_hand_with_the_snap()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        var lying = f.Place(kBasket, 1, 0);
        var changes = new List<ObjectController?>();
        p.heldObjectChangeEvent.AddListener((_, o) => changes.Add(o));
        // Id, empty contents and origin cell (1, 0) fit the basket lying there, so that very view
        // leaves the map and becomes the held one.
        p.Execute(Holding(1, kBasket, fromCell: true, tx: 1));
        Assert.Same(lying, p.heldObject);
        Assert.Null(f.map.GetObject(1, 0));
        // Not a hand-held object: it is carried on the body with the arms frozen.
        Assert.True(p.ownObject.armsFrozen);
        Assert.Same(p.ownObject.currentBody!.transform, lying.transform.parent);
        Assert.Equal(EAnimType.moving, lying.currentAnimType);
        // The view travels to its place first and changes to the held animation on arrival, so
        // offset and sort order are read only after that.
        Assert.True(f.host.RunUntil(() => lying.currentAnimType == EAnimType.held, 120));
        Assert.Equal(new Vector3(lying.heldOffset, 0), lying.transform.localPosition);
        Assert.Equal(3000, lying.sortController!.order);
        // The pick-up raises a single change event; the end of the snap must not add another.
        Assert.Single(changes);
    }

    [Fact]
    public void A_hand_held_stone_swings_in_the_back_hand_while_a_basket_rides_the_body_with_still_arms()
    {
        const int kSharpStone = 34;
        using var f = new PlayersFixture();
        var p = f.Show(1);
        p.Execute(Holding(1, kSharpStone));
        var stone = p.heldObject!;
        var hand = p.ownObject.currentBackHand!;
        Assert.Same(hand.transform, stone.transform.parent);
        Assert.False(p.ownObject.armsFrozen);
        // The stone's centre (0.11 above its base) sits 0.04 in front of and 0.03 below the hand's centre.
        var centre = stone.transform.position.XY() + new Vector2(0, 0.11f);
        Assert.Equal(hand.transform.position.X + 0.04f, centre.X, 4);
        Assert.Equal(hand.transform.position.Y - 0.03f, centre.Y, 4);

        // Walking (always to the right, so the body never turns) swings the back arm, and the stone with it, against the body.
        (float min, float max) Swing(ObjectController held)
        {
            // Rounding gives the cell the player stands on, so the second swing starts where the
            // first one ended, three cells further right.
            var x0 = (int)MathF.Round(p.position.X);
            p.SetPathToDest(Path((x0, 0), (x0 + 1, 0), (x0 + 2, 0), (x0 + 3, 0)));
            var xs = new List<float>();
            for (var i = 0; i < 40; i++)
            {
                f.host.Step();
                // Taking off the body's own X removes the walk itself and leaves only the movement
                // against the body.
                xs.Add(held.transform.position.X - p.ownObject.currentBody!.transform.position.X);
            }
            // The walk is finished before returning, so that the next update and the next swing
            // start from a standing player.
            f.host.RunUntil(() => !p.isLocalMoving, 600);
            return (xs.Min(), xs.Max());
        }
        var (lo, hi) = Swing(stone);
        Assert.True(hi - lo > 0.1f, $"the stone swings {hi - lo}");

        p.Execute(Holding(1, kBasket));
        var basket = p.heldObject!;
        Assert.Same(p.ownObject.currentBody!.transform, basket.transform.parent);
        Assert.True(p.ownObject.armsFrozen);
        // Measuring waits for the held animation, because any travel into place would count as
        // movement against the body.
        f.host.RunUntil(() => basket.currentAnimType == EAnimType.held, 120);
        (lo, hi) = Swing(basket);
        Assert.True(hi - lo < 0.001f, $"the basket moves {hi - lo} against the body");
    }

    [Fact]
    public void A_mismatch_makes_a_fresh_view_and_a_container_is_rebuilt_and_dropped_with_its_contents()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        var lying = f.Place(kBasket, 1, 0);
        var withStone = new ContainedInfo(kBasket) { contained = { new ContainedInfo(kStone) } };
        // The basket on the cell is empty while the update says it holds a stone, so the lying
        // view does not fit and another one is made.
        p.Execute(Holding(1, kBasket, fromCell: true, tx: 1, contents: withStone));
        var held = p.heldObject!;
        Assert.NotSame(lying, held);
        Assert.Equal(1, held.container!.containCount);

        var twoStones = new ContainedInfo(kBasket) { contained = { new ContainedInfo(kStone), new ContainedInfo(kStone) } };
        // Same id with other contents: the view is kept and only its container is filled anew,
        // going from one item to two.
        p.Execute(Holding(1, kBasket, contents: twoStones));
        Assert.Same(held, p.heldObject);
        Assert.Equal(2, held.container!.containCount);

        // Emptying the hand records what was dropped, including both stones; the update with -1
        // below clears that record again.
        p.Execute(Holding(1, 0));
        Assert.Null(p.heldObject);
        Assert.Equal(kBasket, p.lastDroppedInfo!.objectId);
        Assert.Equal(2, p.lastDroppedInfo.contained.Count);
        p.Execute(Holding(1, -1));
        Assert.Null(p.lastDroppedInfo);
    }

    [Fact]
    public void A_decay_in_the_hand_shows_the_old_views_decay_then_the_new_views_creation()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        p.Execute(Holding(1, kCarrot));
        var old = p.heldObject!;
        var log = new List<string>();
        old.aboutToDecayEvent.AddListener((_, _) => log.Add("decay"));
        // The new view does not exist yet, so its listener can only be added from the change
        // event. This works only while that event is raised before justCreatedEvent. The null
        // check covers a change to an empty hand.
        p.heldObjectChangeEvent.AddListener((_, o) => o?.justCreatedEvent.AddListener((_, _) => log.Add("created")));
        p.Execute(Holding(1, kStone));
        Assert.Equal(new[] { "decay", "created" }, log);
        Assert.Equal(kStone, p.heldObject!.id);
    }

    [Fact]
    public void Babies_are_carried_after_dropping_what_they_hold_and_put_down_on_a_cell()
    {
        using var f = new PlayersFixture();
        var mother = f.Show(1, 0, 0, age: 25, displayId: kWoman);
        var baby = f.Show(2, 1, 0, age: 1);
        // The baby holds a stone beforehand so that the pick-up has something to make it drop.
        baby.Execute(Holding(2, kStone));
        var held = new List<PlayerController?>();
        mother.heldPlayerChangeEvent.AddListener((_, b) => held.Add(b));

        mother.Execute(Holding(1, -99)); // not shown: nothing
        Assert.Null(mother.heldPlayer);

        // The holding id is the baby's player id negated: -2 stands for player 2.
        mother.Execute(Holding(1, -2, tx: 1));
        Assert.Same(baby, mother.heldPlayer);
        Assert.Null(baby.heldObject);
        Assert.True(baby.isHeldByOther);
        Assert.Same(mother, baby.holdingParent);
        Assert.True(mother.ownObject.armsFrozen);

        var put = Holding(1, 0, tx: 2, ty: 1);
        mother.Execute(put);
        Assert.Null(mother.heldPlayer);
        Assert.False(baby.isHeldByOther);
        // The baby travels to the target cell, and its position is exact only once forceSnapping
        // has gone off.
        Assert.True(f.host.RunUntil(() => !baby.ownObject.forceSnapping, 300));
        Assert.Equal(new Vector2(2, 1), baby.ownObject.transform.position.XY());
        // Two events in all, one for the pick-up and one for the put-down; the update for the
        // player who is not shown raised none.
        Assert.Equal(new PlayerController?[] { baby, null }, held);
    }

    [Fact]
    public void A_carried_baby_wiggles_to_get_down_and_held_objects_swap_with_a_containers_first_item()
    {
        using var f = new PlayersFixture();
        var mother = f.Show(1, displayId: kWoman);
        var baby = f.Show(2, 1, 0, age: 1);
        mother.Execute(Holding(1, -2));
        Assert.Equal(EAnimType.held, baby.ownObject.currentAnimType);
        baby.TryToJumpOutOfArms();
        // The wiggle is taken up on the next step, not inside the call, and after 1.1 seconds it
        // has run out and the held animation is back.
        f.host.Step();
        Assert.Equal(EAnimType.babyWiggle, baby.ownObject.currentAnimType);
        f.host.RunFor(1.1f);
        Assert.Equal(EAnimType.held, baby.ownObject.currentAnimType);
        mother.TryToJumpOutOfArms(); // not carried: nothing
        Assert.NotEqual(EAnimType.babyWiggle, mother.ownObject.currentAnimType);

        var p = f.Show(3, 5, 0);
        var basket = f.Place(kBasket, 6, 0);
        basket.container!.CreateFrom(new ContainedInfo(kBasket) { contained = { new ContainedInfo(kCarrot) } }, f.map);
        p.Execute(Holding(3, kStone));
        var stone = p.heldObject!;
        // With swap the stone takes slot 0 and the carrot from it comes to the hand, so the count
        // stays at 1. Without swap the carrot joins the stone, which makes 2 and leaves the hand
        // empty.
        p.PutHeldToContainer(basket.container, swap: true);
        Assert.Equal(kCarrot, p.heldObject!.id);
        Assert.Same(stone, basket.container.slots[0]!.contained);
        p.PutHeldToContainer(basket.container, swap: false);
        Assert.Null(p.heldObject);
        Assert.False(p.ownObject.armsFrozen);
        Assert.Equal(2, basket.container.containCount);
    }

    [Fact]
    public void Riding_lifts_the_body_and_hides_the_legs_until_let_go()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        p.Execute(Holding(1, kCart));
        Assert.True(p.isRiding);
        Assert.True(p.ownObject.hideLegs);
        Assert.Equal(1.2f, p.speedModifierFromHeldObject);
        p.Execute(Holding(1, 0));
        Assert.False(p.isRiding);
        Assert.False(p.ownObject.hideLegs);
        // Letting go must bring the visual root back to exactly zero, or the body would stay
        // raised after the ride.
        Assert.Equal(Vector3.Zero, p.ownObject.visualRoot.localPosition);
    }
}
