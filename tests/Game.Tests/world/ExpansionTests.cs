/*
 * Checks how placed pieces link to their neighbours on the map and how a mask of neighbours picks
 * which child look is active. The first two tests place and remove views through the fixture's map
 * and read the mask from each view's ObjectExpansionController. The next two leave the map out and
 * hand a mask straight to one switch component's UpdateVisual. The last covers clothing, whose
 * look follows WearMode instead of neighbours. A removal through the map needs one host step
 * before the mask is read, while a recycle must show at once.
 */
using Engine;
using Game.world;

namespace Game.Tests.world;

public sealed class ExpansionTests
{
    /// <summary>
    /// The ditch and the ditch bed link with each other, while a bridge next to a ditch stays
    /// unlinked, so both a matching and a foreign neighbour are covered.
    /// </summary>
    private const int kDitch = 1400, kDitchBed = 1401, kBridge = 1410;

    private static ObjectExpansionController Exp(ObjectController v) => v.GetComponentInChildren<ObjectExpansionController>()!;

    private static bool Extended(ObjectController v, string side) => v.visualRoot.Find(side + "/Extended")!.gameObject.activeSelf;

    [Fact]
    public void DitchesSideBySideLinkAndUnlink()
    {
        using var w = new WorldFixture();
        var west = w.map.Place(kDitch, 0, 0);
        var east = w.map.Place(kDitch, 1, 0);
        Assert.Equal(ENeighbourGrid.East, Exp(west).neighbours);
        Assert.Equal(ENeighbourGrid.West, Exp(east).neighbours);
        Assert.True(Extended(west, "East"));
        Assert.False(Extended(west, "West"));
        Assert.True(Extended(east, "West"));

        // The bridge stands directly north of the west ditch, yet neither of the two gains a bit
        // for the other.
        var bridge = w.map.Place(kBridge, 0, 1);
        Assert.Equal(ENeighbourGrid.None, Exp(bridge).neighbours);
        Assert.Equal(ENeighbourGrid.East, Exp(west).neighbours);

        // Picked up: the links go on the next frame.
        w.map.Remove(1, 0);
        w.host.Step();
        Assert.Equal(ENeighbourGrid.None, Exp(west).neighbours);
        // The removed view must lose its own mask too, not only the neighbour it leaves behind.
        Assert.Equal(ENeighbourGrid.None, Exp(east).neighbours);
        Assert.False(Extended(west, "East"));

        // Recycled while in the world: the links go before the view does.
        var top = w.map.Place(kDitch, 5, 1);
        var below = w.map.Place(kDitch, 5, 0);
        Assert.Equal(ENeighbourGrid.North, Exp(below).neighbours);
        Assert.Equal(ENeighbourGrid.South, Exp(top).neighbours);
        // No step runs between the recycle and the asserts, so the unlinking has to be finished
        // inside the call.
        w.manager.RecycleObject(below);
        Assert.Equal(ENeighbourGrid.None, Exp(top).neighbours);
        Assert.False(Extended(top, "South"));
    }

    [Fact]
    public void AFloorAndAnObjectOfOneTypeInACellEachKeepTheirLink()
    {
        using var w = new WorldFixture();
        var centre = w.map.Place(kDitch, 0, 0);
        // Floor and object in cell (1, 0) both support the centre's East bit, so it may fall only
        // when the second of them is gone.
        w.map.Place(kDitchBed, 1, 0, floor: true);
        var obj = w.map.Place(kDitch, 1, 0);
        Assert.Equal(ENeighbourGrid.East, Exp(centre).neighbours);
        Assert.Equal(ENeighbourGrid.West, Exp(obj).neighbours);
        // The object leaves; the floor of the same cell still links.
        w.map.Remove(1, 0);
        w.host.Step();
        Assert.Equal(ENeighbourGrid.East, Exp(centre).neighbours);
        w.map.Remove(1, 0, floor: true);
        w.host.Step();
        Assert.Equal(ENeighbourGrid.None, Exp(centre).neighbours);
    }

    [Fact]
    public void CornerSwitchPicksItsLookByThreeFlags()
    {
        using var w = new WorldFixture();
        var bridge = w.Make(kBridge);
        var ne = bridge.visualRoot.Find("NE")!.GetComponent<ObjectSwitchCornerController>()!;
        // North alone gives Pole, East alone Side, both Corner, and Full needs the diagonal as
        // well. The diagonal alone counts for nothing, and neither do South and West.
        var cases = new (ENeighbourGrid n, string look)[]
        {
            (ENeighbourGrid.None, "Small"), (ENeighbourGrid.North, "Pole"), (ENeighbourGrid.East, "Side"),
            (ENeighbourGrid.NorthAndEast, "Corner"), (ENeighbourGrid.NorthAndEast | ENeighbourGrid.NorthEast, "Full"),
            (ENeighbourGrid.NorthEast, "Small"), (ENeighbourGrid.South | ENeighbourGrid.West, "Small"),
        };
        foreach (var (n, look) in cases)
        {
            ne.UpdateVisual(n);
            Assert.Equal(look, ne.current!.name);
            // One component runs through all the cases, so a look left on from an earlier case
            // would show up here as a second active child.
            Assert.Single(ne.transform.children, c => c.gameObject.activeSelf);
        }
    }

    [Fact]
    public void SideSwitchDecidesByTheFirstSideSet()
    {
        using var w = new WorldFixture();
        var ditch = w.Make(kDitch);
        var side = ditch.visualRoot.Find("East")!.GetComponent<ObjectSwitchSideController>()!;
        // With west set besides the side's own flag, a West mask still gives Small and an East
        // mask Extended, so the later flag has no say.
        side.west = true;
        side.UpdateVisual(ENeighbourGrid.West);
        Assert.Equal("Small", side.current!.name);
        side.UpdateVisual(ENeighbourGrid.East);
        Assert.Equal("Extended", side.current!.name);
    }

    [Fact]
    public void ClothingShowsItsWornLookOnlyWhileWorn()
    {
        using var w = new WorldFixture();
        var hat = w.Make(1300);
        var lying = hat.visualRoot.Find("Look/Default/Lying")!.GetComponent<SpriteRenderer>()!;
        var worn = hat.visualRoot.Find("Look/Worn/OnBody")!.GetComponent<SpriteRenderer>()!;
        var feather = hat.visualRoot.Find("Look/Worn/Feather")!.gameObject;
        Assert.True(lying.enabled);
        Assert.False(worn.enabled);
        Assert.False(feather.activeSelf);
        hat.WearMode(true);
        Assert.False(lying.enabled);
        Assert.True(worn.enabled);
        Assert.False(feather.activeSelf);
        hat.premiumLook = true;
        // The feather needs both the worn state and premiumLook. WearMode is called again after
        // the flag changes, and taking the hat off hides the feather though the flag stays on.
        hat.WearMode(true);
        Assert.True(feather.activeSelf);
        hat.WearMode(false);
        Assert.True(lying.enabled);
        Assert.False(feather.activeSelf);
    }
}
