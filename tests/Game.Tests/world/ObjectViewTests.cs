/*
 * Exercises object views made by the fixture: sliding between cells, animation changes and their
 * clocks, flipping, body parts by age, reuse after recycling, and proxies that sort behind
 * players. InWorld puts a view under the map, which a plain slide depends on; views made with
 * w.Make alone stay outside it. Movement and timed animations advance only with host.Step, so
 * tests that count frames set frameSeconds first. Listeners on animEvent record the order of
 * animation changes.
 */
using System.Numerics;
using Engine;
using Game.world;

namespace Game.Tests.world;

public sealed class ObjectViewTests
{
    private const int kBasket = 292, kTree = 1600, kSplat = 2406, kCart = 1200, kStone = 33, kMan = 10045;

    /// <summary>
    /// The view is hung under the map first and then set on its cell. The two-argument form names
    /// no old cell, so the view stands there at once, with nothing to slide.
    /// </summary>
    private static ObjectController InWorld(WorldFixture w, int id, float x = 0, float y = 0)
    {
        var v = w.Make(id);
        v.transform.SetParent(w.map.transform, false);
        v.SetGridPosition(x, y);
        return v;
    }

    [Fact]
    public void SlideReachesTheCellOnTheFrameWhoseStepPassesIt()
    {
        using var w = new WorldFixture();
        w.host.frameSeconds = 0.1f;
        var v = InWorld(w, kStone, 1, 0);
        var types = new List<EAnimType>();
        v.animEvent.AddListener(types.Add);
        // The old cell comes first, then the new one. The view stays at (1, 0) and turns to face
        // left, and it starts to move only when a speed is set.
        v.SetGridPosition(1, 0, 0, 0);
        Assert.Equal(new Vector2(1, 0), v.Pos());
        Assert.True(v.visualFlipped);
        v.SetMoveSpeed(2);
        // At speed 2 a frame of 0.1 seconds covers 0.2 of a cell, so four frames leave 0.2 to go
        // and two more are enough to arrive. Arrival also clears the speed and returns to the
        // ground animation.
        w.host.Step(4);
        Assert.Equal(EAnimType.moving, v.currentAnimType);
        Assert.InRange(v.Pos().X, 0.15f, 0.25f);
        w.host.Step(2);
        Assert.Equal(Vector2.Zero, v.Pos());
        Assert.Equal(0, v.moveSpeed);
        Assert.Equal(new[] { EAnimType.moving, EAnimType.ground }, types);

        // Two slides in a row add up; the view keeps going from where it stands.
        v.SetGridPosition(0, 0, 1, 0);
        v.SetGridPosition(1, 0, 2, 0);
        // The offset runs from the new cell back to where the view stands: the cell is at 2 and
        // the offset is -2, so the view is still at 0.
        Assert.Equal(new Vector2(-2, 0), v.positionOffset);
        Assert.Equal(Vector2.Zero, v.Pos());
    }

    [Fact]
    public void AViewOutsideTheWorldSlidesOnlyAfterASnap()
    {
        using var w = new WorldFixture();
        var holder = new GameObject("Hand");
        var v = w.Make(kStone);
        v.transform.SetParent(holder.transform, false);
        v.SetGridPosition(0, 0, 1, 0);
        v.SetMoveSpeed(3);
        // The parent is not the map, so even with a speed set the slide is ignored.
        w.host.Step(30);
        Assert.Equal(new Vector2(0, 0), v.Pos());

        v.SetMoveSpeed(0);
        var types = new List<EAnimType>();
        v.animEvent.AddListener(types.Add);
        v.SnapToGridPosition(2, 0);
        // Both animation changes are raised inside the call, before any step. The travel itself
        // still takes frames, and forceSnapping stays on until it ends.
        Assert.Equal(new[] { EAnimType.moving, EAnimType.ground }, types);
        Assert.True(v.forceSnapping);
        w.host.Step(60);
        Assert.Equal(new Vector2(2, 0), v.Pos());
        Assert.False(v.forceSnapping);
        // With the snap over, a plain slide is ignored again and the view stays at 2.
        v.SetGridPosition(2, 0, 3, 0);
        v.SetMoveSpeed(3);
        w.host.Step(30);
        Assert.Equal(new Vector2(2, 0), v.Pos());
    }

    [Fact]
    public void StackedAnimationPlaysForItsTimeThenReturns()
    {
        using var w = new WorldFixture();
        w.host.frameSeconds = 0.25f;
        var v = InWorld(w, kStone);
        var types = new List<EAnimType>();
        v.animEvent.AddListener(types.Add);
        v.SetAnimationType(EAnimType.ground);
        // Setting the type that already plays raises no event.
        Assert.Empty(types);

        v.StackAnimation(EAnimType.eating, 1);
        Assert.Equal(EAnimType.ground, v.currentAnimType);
        // The stacked animation starts on the next step. One second is four frames of 0.25, so it
        // still plays after the fourth step and gives way to ground on the fifth.
        w.host.Step();
        Assert.Equal(EAnimType.eating, v.currentAnimType);
        w.host.Step(3);
        Assert.Equal(EAnimType.eating, v.currentAnimType);
        w.host.Step();
        Assert.Equal(EAnimType.ground, v.currentAnimType);
        Assert.Equal(new[] { EAnimType.eating, EAnimType.ground }, types);

        v.StackAnimation(EAnimType.eating, 1);
        w.host.Step();
        // Setting a type while the stacked one plays cancels the return: eight frames are two
        // seconds, well past its end, and the new type still holds.
        v.SetAnimationType(EAnimType.doing);
        w.host.Step(8);
        Assert.Equal(EAnimType.doing, v.currentAnimType);
    }

    [Fact]
    public void ARandomStartPhaseAndASyncedStateCarryTheClocks()
    {
        using var w = new WorldFixture();
        var tree = InWorld(w, kTree);
        Assert.NotNull(tree.GetRootAnimationDataForType(EAnimType.ground));
        Assert.Null(tree.GetRootAnimationDataForType(EAnimType.moving));
        tree.SetAnimationType(EAnimType.moving);
        // The tree has no data for moving, so that clock starts at 0. Ground has data and starts
        // somewhere between 0 and 100, while the clock of the previous type is kept and the blend
        // starts at 1.
        Assert.Equal(0f, tree.currAnimTime);
        w.host.Step(10);
        tree.SetAnimationType(EAnimType.ground);
        Assert.InRange(tree.currAnimTime, 0f, 100f);
        Assert.True(tree.prevAnimTime > 0);
        Assert.Equal(1f, tree.animBlend);

        var copy = InWorld(w, kTree, 1, 0);
        var seen = new List<EAnimType>();
        copy.animEvent.AddListener(seen.Add);
        // The copy takes over the clocks instead of drawing a start phase of its own, so both
        // trees sway in step.
        copy.SyncStateFrom(tree);
        Assert.Equal(new[] { EAnimType.ground }, seen);
        Assert.Equal(tree.currAnimTime, copy.currAnimTime);
        Assert.Equal(tree.rotAnimTime, copy.rotAnimTime);
    }

    [Fact]
    public void FlipIsRefusedWhereTheDefinitionSaysSo()
    {
        using var w = new WorldFixture();
        foreach (var (id, flips) in new[] { (kBasket, true), (kTree, false), (kSplat, false), (1610, false), (1700, false) })
        {
            var v = w.Make(id);
            v.SetVisualFlipped(true);
            Assert.True(flips == v.visualFlipped, $"object {id}");
            // The flip leaves the scale of the view's own transform alone, even for the basket
            // that does turn.
            Assert.Equal(1f, v.transform.localScale.X);
        }

        // A mirror taken from a new parent folds into the visual root.
        var mirror = new GameObject("Mirror");
        mirror.transform.localScale = new Vector3(-1, 1, 1);
        var b = w.Make(kBasket);
        b.transform.SetParent(mirror.transform, false);
        // Leaving the parent while keeping the world pose writes the mirror's -1 into the view's
        // own scale. ReconcileFlipState then turns that into the flip flag and resets the scale to
        // one.
        b.transform.SetParent(null, true);
        Assert.Equal(-1f, b.transform.localScale.X);
        b.ReconcileFlipState();
        Assert.Equal(Vector3.One, b.transform.localScale);
        Assert.True(b.visualFlipped);
    }

    [Fact]
    public void PersonPartsFollowTheAgeAndCarryWhatHangsOnThem()
    {
        using var w = new WorldFixture();
        var man = InWorld(w, kMan);
        w.host.Step();
        // No age has been set, so after the first step the view wears its baby parts.
        Assert.Equal("HeadBaby", man.currentHead!.name);
        Assert.Equal("BodyBaby", man.currentBody!.name);
        Assert.Equal("FrontFootBaby", man.currentFrontFoot!.name);
        Assert.Equal("FrontHandBaby", man.currentFrontHand!.name);
        Assert.Equal("BackHandBaby", man.currentBackHand!.name);

        var hat = new GameObject("Hat");
        hat.transform.SetParent(man.currentHead.transform, false);
        var ages = new List<(float, float)>();
        man.agingEvent.AddListener((a, b) => ages.Add((a, b)));
        // The limits belong to the older group: 3 already gives the child head and 14 the adult
        // one. The hat hangs on the head and has to move to the new one at each change.
        foreach (var (age, head) in new[] { (2.9f, "HeadBaby"), (3f, "HeadChild"), (13.9f, "HeadChild"), (14f, "HeadAdult"), (60f, "HeadAdult") })
        {
            man.SetCurrentAge(age);
            Assert.Equal(head, man.currentHead!.name);
            Assert.Equal(1, man.parts.Count(p => p.isHead && p.gameObject.activeSelf));
            Assert.Same(man.currentHead.transform, hat.transform.parent);
        }
        Assert.Equal(5, ages.Count);
        Assert.True(man.Part("Penis").gameObject.activeSelf);
        Assert.True(man.headOriginPos.Y > man.bodyOriginPos.Y);

        // Hidden legs take the feet and the shadow away; setting the same value again does nothing.
        man.hideLegs = true;
        Assert.False(man.Part("FrontUpperLeg").gameObject.activeSelf);
        Assert.False(man.Part("Shadow").gameObject.activeSelf);
        Assert.True(man.currentHead!.gameObject.activeInHierarchy);
        // The list is emptied first so that an aging event from the repeated set would show.
        ages.Clear();
        man.hideLegs = true;
        Assert.Empty(ages);
        man.hideLegs = false;
        Assert.True(man.Part("FrontUpperLeg").gameObject.activeSelf);
        Assert.True(man.currentFrontFoot!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void ResetOnReuseDropsOutsideListenersOnly()
    {
        using var w = new WorldFixture();
        var v = InWorld(w, kStone, 3, 4);
        var outside = 0;
        v.justUsedEvent.AddListener((_, _) => outside++);
        // Highlight, animation, age and cell are all moved off their defaults, so that each reset
        // can be seen after the reuse.
        v.SetHighlighted(4, null);
        v.SetAnimationType(EAnimType.held);
        v.SetCurrentAge(9);
        w.manager.RecycleObject(v);
        var again = w.Make(kStone);
        // The same instance must come back from the pool, or the checks below would only look at a
        // fresh view.
        Assert.Same(v, again);
        Assert.Equal(0, again.highlightId);
        Assert.Equal(EAnimType.ground, again.currentAnimType);
        Assert.Equal(0, again.currentAge);
        Assert.Equal(Vector2.Zero, again.gridWdPos);
        again.JustUsed();
        Assert.Equal(0, outside);
        // The view's own listeners have to survive the reset, so clearing every event outright
        // would break it.
        Assert.True(again.highlightedEvent.listenerCount > 0);
    }

    [Fact]
    public void ProxiesBehindPlayersStayAtTheCellDuringASlide()
    {
        using var w = new WorldFixture();
        var arbour = InWorld(w, 1610, 5, 5);
        w.host.Step();
        var proxies = arbour.transform.Find(ObjectController.kBehindPlayerProxiesName)!;
        var proxy = proxies.Find("Proxy_Lattice")!;
        // The part draws through a renderer other than the one on its own object, so code that
        // changes its look must go through part.renderer.
        Assert.False(arbour.Part("Lattice").renderer == arbour.Part("Lattice").GetComponent<SpriteRenderer>());
        Assert.True(proxies.GetComponent<SortingOrderController>()!.behindPlayer);
        // No speed is set, so the arbour stays at its old cell, 4, while the proxy already stands
        // at the new one, 5.
        arbour.SetGridPosition(4, 5, 5, 5);
        w.host.Step();
        Assert.Equal(5f, proxy.position.X, 3);
        Assert.Equal(4f + 0f, arbour.Pos().X, 3);
        Assert.True(proxy.gameObject.GetComponent<SpriteRenderer>()!.sprite is not null);
    }
}
