/*
 * Checks the text form of nested contents and the containers that hold real objects in slots. The
 * first test works on ContainedInfo trees alone; the others make objects in a WorldFixture and
 * move them in and out of containers. The two sides meet in CreateFrom, which fills a container
 * from a described tree, and ExtractTo, which reads it back, with IsSame comparing them. Slots
 * fill from the front and close up when the front object leaves, so the checks depend on the order
 * of pushes and pops.
 */
using Engine;
using Game.world;

namespace Game.Tests.world;

public sealed class ContainerTests
{
    private const int kBasket = 292, kBox = 1220, kRack = 1210, kBerry = 31, kStone = 33, kSharp = 34, kCart = 1200;

    /// <summary>
    /// Prints a tree with its nesting in brackets, calling itself for each content, so a misplaced
    /// level shows in the text: 292 holding two berries is "292[31 31]".
    /// </summary>
    private static string Shape(ContainedInfo c) => c.objectId + (c.contained.Count == 0 ? "" : "[" + string.Join(" ", c.contained.Select(Shape)) + "]");

    [Fact]
    public void TokensParseAndPrintByTheirSeparators()
    {
        var info = new ContainedInfo(4);
        // In a token the first id is the container and the ids after the colons are its contents:
        // 5 holds 7 and 8, and 9 lies beside 5.
        ContainerUtils.ParseString(new[] { "5:7:8", "9" }, info, null);
        Assert.Equal("4[5[7 8] 9]", Shape(info));
        // Parsing replaces what the info held before, so no tokens means no contents.
        ContainerUtils.ParseString(Array.Empty<string>(), info, null);
        Assert.Empty(info.contained);

        // Commas separate what the first object holds and colons go one level deeper, so the
        // basket 292 holds two berries while 33 lies directly in the box.
        var cell = ContainerUtils.ParseObject("1220,292:31:31,33");
        Assert.Equal("1220[292[31 31] 33]", Shape(cell));
        Assert.Equal("1220,292:31:31,33", ContainerUtils.FormatObject(cell));
        Assert.Equal("31", ContainerUtils.FormatObject(ContainerUtils.ParseObject("31")));

        // Semicolons separate the seven clothing slots, and a slot may hold contents after commas.
        // Empty slots are written as 0 and must survive the round trip.
        var clothes = ContainerUtils.ParseClothing("1300;712;10400;10400;0;198,31,33;0");
        Assert.Equal(7, clothes.Count);
        Assert.Equal("198[31 33]", Shape(clothes[5]));
        Assert.Equal("1300;712;10400;10400;0;198,31,33;0", ContainerUtils.FormatClothing(clothes));

        Assert.Throws<FormatException>(() => ContainerUtils.ParseObject("12,x"));
        Assert.True(ContainerUtils.IsSame(ContainerUtils.ParseObject("5,7:8"), ContainerUtils.ParseObject("5,7:8")));
        Assert.False(ContainerUtils.IsSame(ContainerUtils.ParseObject("5,7:8"), ContainerUtils.ParseObject("5,7:9")));
        Assert.False(ContainerUtils.IsSame(ContainerUtils.ParseObject("5,7"), null));
    }

    [Fact]
    public void SlotsFillFromTheFrontAndGiveBackLooseObjects()
    {
        using var w = new WorldFixture();
        var basket = w.Make(kBasket);
        var c = basket.container!;
        var (a, b, d) = (w.Make(kBerry), w.Make(kStone), w.Make(kSharp));
        Assert.True(c.MayContain(a));
        Assert.False(c.MayContain(w.Make(1600)));
        // The pushes run from left to right, so the berry, the stone and the sharp stone take
        // slots 0, 1 and 2 and fill the basket.
        Assert.True(c.PushBack(a) && c.PushBack(b) && c.PushBack(d));
        Assert.False(c.hasEmptySlot);
        Assert.False(c.PushBack(w.Make(kBerry)));
        Assert.Equal(3, c.containCount);
        Assert.False(a.collidable);
        Assert.Same(c.slots[0]!.slotRotation, a.transform.parent);

        // Taking the front object moves the others forward by one. The object that comes out gets
        // its collision back and has no parent.
        var front = c.PopFront();
        Assert.Same(a, front);
        Assert.Same(b, c.slots[0]!.contained);
        Assert.Same(d, c.slots[1]!.contained);
        Assert.Null(c.slots[2]!.contained);
        Assert.Equal(2, c.containCount);
        Assert.True(a.collidable);
        Assert.False(a.transform.hasParent);
        Assert.Same(d, c.PopBack());
        Assert.Equal(1, c.containCount);
        // The first pop takes the last object, the stone, and the second finds the basket empty
        // and gives null.
        Assert.Null(new[] { c.PopBack(), c.PopBack() }[1]);
    }

    [Fact]
    public void EmptyPlacesMatchIdZeroOrMinusOne()
    {
        using var w = new WorldFixture();
        var c = w.Make(kBasket).container!;
        // Pushing null makes an empty place that still counts when contents are compared: it
        // matches an id of 0 or -1, but not a description with no contents at all.
        c.PushBack(null);
        foreach (var (id, same) in new[] { (0, true), (-1, true), (3, false) })
        {
            var info = new ContainedInfo(kBasket);
            info.contained.Add(new ContainedInfo(id));
            Assert.Equal(same, c.IsSame(info));
        }
        Assert.False(c.IsSame(new ContainedInfo(kBasket)));
    }

    [Fact]
    public void ContentsNestExtractAndRebuild()
    {
        using var w = new WorldFixture();
        var box = w.Make(kBox);
        var described = ContainerUtils.ParseObject("1220,292:31:31,33");
        box.container!.CreateFrom(described, w.map);
        var basket = box.container.slots[0]!.contained!;
        Assert.Equal(kBasket, basket.id);
        Assert.Equal(2, basket.container!.containCount);
        Assert.True(box.container.IsSame(described));

        // ExtractTo fills in the contents only, so the caller supplies the container's own id.
        var extracted = new ContainedInfo(box.id);
        box.container.ExtractTo(extracted);
        Assert.Equal("1220[292[31 31] 33]", Shape(extracted));
        var other = w.Make(kBox);
        other.container!.CreateFrom(extracted, w.map);
        Assert.True(other.container.IsSame(extracted));

        // Contents move between views: the basket goes from one box into the cart.
        var cart = w.Make(kCart);
        var moved = box.container.PopFront();
        Assert.True(cart.container!.PushBack(moved));
        Assert.Same(cart.container.slots[0]!.slotRotation, basket.transform.parent);
        Assert.Equal(2, basket.container.containCount);

        // Too many contents are dropped; ids without a view leave an empty place.
        var small = w.Make(235);
        // This container has room for one, so only the 5 is kept. There is no view for that id,
        // yet its empty place is still counted, which gives a count of 1 with nothing in the slot.
        small.container!.CreateFrom(ContainerUtils.ParseObject("235,5,31,31"), w.map);
        Assert.Equal(1, small.container.containCount);
        Assert.Null(small.container.slots[0]!.contained);

        // Recycling a container recycles what it holds, nested contents included.
        var berries = Enumerable.Range(0, 2).Select(i => basket.container.slots[i]!.contained!).ToList();
        w.manager.RecycleObject(cart);
        Assert.Equal(0, cart.container.containCount);
        Assert.Equal(0, basket.container.containCount);
        // The counts drop at once, but the berries are checked for being inactive only after a
        // step.
        w.host.Step();
        Assert.All(berries, b => Assert.False(b.gameObject.activeInHierarchy));
    }

    [Fact]
    public void UprightSlotsTurnTheirObjectAndEverySlotCentresIt()
    {
        using var w = new WorldFixture();
        var rack = w.Make(kRack);
        var sharp = w.Make(kSharp);
        var stone = w.Make(kStone);
        // The flip is set before the push, to show that going into a slot clears it.
        sharp.SetVisualFlipped(true);
        rack.container!.PushBack(sharp);
        rack.container.PushBack(w.Make(kStone));
        rack.container.PushBack(stone);
        // Slot 0 turns its object by a quarter, while slot 2, which got the third object pushed,
        // stays level.
        Assert.Equal(-90f, rack.container.slots[0]!.slotRotation.localAngle, 3);
        Assert.Equal(0f, rack.container.slots[2]!.slotRotation.localAngle, 3);
        Assert.False(sharp.visualFlipped);
        // The object is shifted by the negative of its centre offset, which puts its centre on the
        // slot's origin.
        Assert.Equal(-stone.rawData.centerOffset, stone.transform.localPosition.XY());
    }
}
