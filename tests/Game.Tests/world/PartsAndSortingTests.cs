/*
 * Exercises how placed object views are drawn: sorting order, sprite animation formulas, highlight
 * layers, parts swapped by use, sleeping views and parts that no camera sees. Map tests put
 * objects in through InWorld or Commit and then step the host, because orders and visibility
 * follow from frame steps, while highlight and collider changes can be read at once. The formula
 * tests call static SpriteAnimData methods with an explicit clock and need no stepping.
 */
using System.Numerics;
using Engine;
using Game.world;

namespace Game.Tests.world;

public sealed class PartsAndSortingTests
{
    private const int kBasket = 292, kMan = 10045, kCart = 1200, kGrave = 1700;

    /// <summary>
    /// Joins the view to the map's transform with its local values kept, then gives it a cell. Its
    /// order is not settled on return, so callers step the host before reading it.
    /// </summary>
    private static ObjectController InWorld(WorldFixture w, int id, float x, float y)
    {
        var v = w.Make(id);
        v.transform.SetParent(w.map.transform, false);
        v.SetGridPosition(x, y);
        return v;
    }

    /// <summary>
    /// Lower orders lie further back. Half a row up takes 3459 to 3443, a drop of 16, so a whole
    /// row is worth 32.
    /// </summary>
    [Fact]
    public void OrderFollowsRowColumnAgeAndBehindPlayer()
    {
        using var w = new WorldFixture();
        w.map.centre = new Vector2Int(32, 32); // local coordinates equal world coordinates
        var basket = InWorld(w, kBasket, 3, 10);
        w.host.Step();
        Assert.Equal(3459, basket.sortController!.order);
        basket.SetGridPosition(3, 10.5f);
        w.host.Step();
        Assert.Equal(3443, basket.sortController.order);

        var baby = InWorld(w, kMan, 3, 10);
        // The bonus fits 5 minus the age, rounded up and cut off at 0: age 0.5 leaves 4.5 and
        // gives 5, age 4.9 leaves 0.1 and gives 1.
        foreach (var (age, bonus) in new[] { (0.5f, 5), (4.9f, 1), (5f, 0), (30f, 0) })
        {
            baby.SetCurrentAge(age);
            w.host.Step();
            Assert.Equal(3459 + bonus, baby.sortController!.order);
        }

        // In the same cell the grave sorts 32 lower, as if it stood one full row further up.
        var grave = InWorld(w, kGrave, 3, 10);
        w.host.Step();
        Assert.Equal(3459 - 32, grave.sortController!.order);

        // An override holds until it is lifted.
        basket.sortController.SetOrderOverride(true, 3000);
        w.host.Step();
        Assert.Equal(3000, basket.sortController.order);
        basket.sortController.SetOrderOverride(false, 0);
        w.host.Step();
        Assert.Equal(3443, basket.sortController.order);

        var floor = InWorld(w, 1500, 0, 0);
        w.host.Step();
        Assert.Equal(WorldLayers.kFloorSorting, floor.GetComponent<SortingGroup>()!.sortingLayerName);
    }

    /// <summary>
    /// After the start pause the clock runs through cycles of duration plus pause, and the returned
    /// time stands still in the pauses. With duration 2 and pause 1, clock 2.5 falls in the pause
    /// and gives 2, while 3.5 is half a second into the second cycle and gives 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 2.5f, 2f)]
    [InlineData(0f, 1f, 2f, 3.5f, 2.5f)]
    [InlineData(0f, 0f, 2f, 7f, 7f)]
    [InlineData(1f, 0f, 2f, 0.5f, 0f)]
    [InlineData(1f, 0f, 2f, 1.5f, 0.5f)]
    public void AnimationTimeHoldsThroughPauses(float startPause, float pause, float duration, float clock, float expected)
    {
        using var host = new HeadlessHost();
        var d = new GameObject("d").AddComponent<SpriteAnimData>();
        (d.startPauseSec, d.pauseSec, d.durationSec) = (startPause, pause, duration);
        Assert.Equal(expected, SpriteAnimData.TimeAt(d, clock, false), 4);
        Assert.Equal(0f, SpriteAnimData.TimeAt(d, clock, true));
    }

    [Fact]
    public void AlphaPulseAndTurnFormulas()
    {
        using var host = new HeadlessHost();
        var d = new GameObject("d").AddComponent<SpriteAnimData>();
        (d.alphaOscPerSec, d.alphaHardness, d.alphaMin, d.alphaMax) = (1f, 1f, 0f, 1f);
        // At hardness 1 the pulse sits at its extremes, bright at 0.1 s and dark at 0.4 s. At
        // hardness 0 it is a smooth wave, halfway down after a quarter period.
        Assert.Equal(1f, SpriteAnimData.AlphaAt(d, 0.1f));
        Assert.Equal(0f, SpriteAnimData.AlphaAt(d, 0.4f));
        d.alphaHardness = 0;
        Assert.Equal(0.5f, SpriteAnimData.AlphaAt(d, 0.25f), 4);
        Assert.Equal(1f, SpriteAnimData.AlphaAt(null, 3f));
        // A quarter turn clockwise about a centre one unit to the right moves the origin up and right.
        var turn = SpriteAnimData.Turn(new Vector2(1, 0), -MathF.PI / 2);
        // Seen from the centre the origin lies at (-1, 0). Turned by -90 degrees that becomes (0,
        // 1), and adding the centre back gives (1, 1).
        Assert.Equal(1f, turn.X, 4);
        Assert.Equal(1f, turn.Y, 4);
        d.rotPerSec = 0.25f;
        Assert.Equal(-MathF.PI / 2, SpriteAnimData.RotationAt(d, 1f), 4);
    }

    [Fact]
    public void WheelTurnsOnlyWhileTheCartMoves()
    {
        using var w = new WorldFixture();
        w.host.frameSeconds = 0.1f;
        var cart = InWorld(w, kCart, 0, 0);
        var wheel = cart.Part("Wheel").transform;
        w.host.Step(3);
        Assert.Equal(0f, wheel.localAngle, 3);
        cart.SetMoveSpeed(0.01f);
        w.host.Step(3);
        var turned = wheel.localAngle;
        Assert.InRange(turned, -120f, -60f); // 0.3 turns clockwise after 0.3 s (blend done)
        // Stopping freezes the wheel at the angle it has reached; it does not go back to 0.
        cart.SetMoveSpeed(0);
        w.host.Step(10);
        Assert.Equal(turned, wheel.localAngle, 1);
    }

    [Fact]
    public void HighlightMovesPartsBetweenLayers()
    {
        using var w = new WorldFixture();
        var basket = InWorld(w, kBasket, 0, 0);
        w.host.Step();
        var part = basket.Part("Body");
        var block = new MaterialPropertyBlock();
        basket.SetHighlighted(7, null);
        part.renderer!.GetPropertyBlock(block);
        Assert.Equal(WorldLayers.kHighlighted, LayerMask.LayerToName(part.gameObject.layer));
        Assert.Equal(7f, block.GetFloat(ObjectPartController.kHighlightIdProperty));
        foreach (var (id, layer, mask) in new[]
                 {
                     (-1, WorldLayers.kPreview, ESpriteMaskInteraction.VisibleOutsideMask),
                     (-2, WorldLayers.kPreview, ESpriteMaskInteraction.VisibleInsideMask),
                     (0, WorldLayers.kObjects, ESpriteMaskInteraction.None),
                 })
        {
            basket.SetHighlighted(id, null);
            // The block still holds 7 when the loop begins, so HasFloat can be false only if this
            // read replaces the old content.
            part.renderer!.GetPropertyBlock(block);
            Assert.Equal(layer, LayerMask.LayerToName(part.gameObject.layer));
            Assert.Equal(mask, part.renderer!.maskInteraction);
            Assert.False(block.HasFloat(ObjectPartController.kHighlightIdProperty));
        }
        // A layer name that is not null takes the place of the one the id would choose, here
        // kPreview.
        basket.SetHighlighted(-1, WorldLayers.kPreview2);
        Assert.Equal(WorldLayers.kPreview2, LayerMask.LayerToName(part.gameObject.layer));

        basket.SetCollidable(false);
        Assert.False(part.GetComponent<BoxCollider2D>()!.enabled);
        basket.SetCollidable(true);
        Assert.True(part.GetComponent<BoxCollider2D>()!.enabled);
    }

    [Fact]
    public void AppearingPartsOfAFullObjectStartHidden()
    {
        using var w = new WorldFixture();
        var pie = InWorld(w, 570, 0, 0);
        w.host.Step();
        Assert.All(pie.parts.Where(p => p.appearAfterUse), p => Assert.False(p.gameObject.activeSelf));
        Assert.All(pie.parts.Where(p => p.vanishAfterUse), p => Assert.True(p.gameObject.activeSelf));
        // The last-use dummy shows the mixed state: one vanishing part is still there and two
        // appearing parts are already on.
        var bitten = InWorld(w, w.manager.GetLastUseDummyId(570), 1, 0);
        w.host.Step();
        Assert.Equal(1, bitten.parts.Count(p => p.vanishAfterUse && p.gameObject.activeSelf));
        Assert.Equal(2, bitten.parts.Count(p => p.appearAfterUse && p.gameObject.activeSelf));
    }

    private sealed class Keeper : IRenderer
    {
        public void Render(RenderFrame frame) { }
    }

    /// <summary>Every view of the window, with its sorting controller.</summary>
    private static List<ObjectController> Views(MapFixture f)
    {
        var views = new List<ObjectController>();
        // Scans further than the 8 by 8 window, so views are found before and after it moves by
        // two columns. The second null test drops destroyed objects, which are still references
        // but compare equal to null.
        for (var y = -8; y < 8; y++)
            for (var x = -8; x < 8; x++)
                if (f.map.GetObject(x, y) is { } v && v != null) views.Add(v);
        return views;
    }

    [Fact]
    public void AStillWindowSleepsAndWakesForWhatChangesItsOrder()
    {
        using var f = new MapFixture(dimension: 8);
        f.map.Commit(MapFixture.Chunk(-4, -4, 8, 8, (x, y) => (x + y) % 2 == 0 ? "0:0:33" : "0:0:292"));
        f.host.Step(3);
        var views = Views(f);
        Assert.Equal(64, views.Count);
        // A sleeping view that missed its wake-up would keep a stale order, so the stored value is
        // compared with one computed afresh.
        void OrdersHold(string when)
        {
            foreach (var v in views)
                if (v != null) Assert.True(v.sortController!.order == v.sortController.ComputeOrder(f.map), when);
        }
        OrdersHold("after the first chunk");
        Assert.All(views, v => Assert.True(v.frameStepsPaused && v.sortController!.frameStepsPaused));

        // The window moves by two columns: the local coordinates that orders are made of change for everyone left.
        f.map.Commit(MapFixture.Chunk(-2, -4, 8, 8, (x, y) => (x + y) % 2 == 0 ? "0:0:33" : "0:0:292"));
        views = Views(f);
        f.host.Step();
        OrdersHold("after the window moved");

        // A slide wakes the view until it arrives; its order follows it on the way.
        var slider = views[0];
        var cell = slider.gridWdPos;
        // The first pair is where the slide starts, the second where it ends.
        slider.SetGridPosition(cell.X, cell.Y, cell.X, cell.Y - 1);
        slider.SetMoveSpeed(2);
        f.host.Step();
        Assert.False(slider.frameStepsPaused);
        OrdersHold("during a slide");
        Assert.True(f.host.RunUntil(() => slider.frameStepsPaused, 120));
        Assert.Equal(cell.Y - 1, slider.transform.position.Y, 4);
        f.host.Step();
        OrdersHold("after the slide");

        // Still views' clocks go on with time although they take no steps.
        var t = slider.currAnimTime;
        f.host.Step(30);
        // The view takes no steps of its own here, so its clock cannot be a sum built up in them.
        Assert.Equal(t + 30 * f.host.frameSeconds, slider.currAnimTime, 3);
    }

    [Fact]
    public void PartsOutOfEveryViewAreOffWithTheirCollidersUntilTheyComeBack()
    {
        using var w = new WorldFixture();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // This is half the height of the view, so an object 40 columns away is outside it until
        // the camera moves there.
        cam.orthographicSize = 3;
        cam.transform.position = new Vector3(0, 0, -10);
        w.host.renderer = new Keeper();
        var near = InWorld(w, kBasket, 0, 0);
        var far = InWorld(w, kBasket, 40, 0);
        w.host.Step(2);
        static bool On(ObjectController v) => v.parts.All(p => p.enabled && p.GetComponent<Collider2D>()!.enabled);
        static bool Off(ObjectController v) => v.parts.All(p => !p.enabled && !p.GetComponent<Collider2D>()!.enabled);
        Assert.True(On(near));
        Assert.True(Off(far));

        cam.transform.position = new Vector3(40, 0, -10);
        w.host.Step();
        Assert.True(Off(near));
        Assert.True(On(far));

        // Back in view a part takes touches only as its object allows.
        near.SetCollidable(false);
        // The collider was switched off while the object was out of view, so that setting has to
        // be remembered: the parts come back on, their colliders do not.
        cam.transform.position = new Vector3(0, 0, -10);
        w.host.Step();
        Assert.True(near.parts.All(p => p.enabled && !p.GetComponent<Collider2D>()!.enabled));
    }
}
