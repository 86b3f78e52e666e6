/*
 * Checks how worn pieces, the age pivots and the nudity switch change a player's view. Each test
 * builds its own PlayersFixture, shows player 1, and then changes the outfit through a status
 * record or ChangeClothing, or changes the age or a flag on the view. Results are read back from
 * the live scene: parents, sorting orders, positions and active flags. Slots are numbered 0 to 6,
 * and an outfit list gives one entry per slot in that order. Positions are measured from the view
 * or its parts, so they don't depend on where the player stands.
 */
using System.Numerics;
using Engine;
using Game.world;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.world;

public sealed class ClothingTests
{
    /// <summary>
    /// The position in the list is the slot, so the order of the ids matters: the third and fourth
    /// ids are the two shoes.
    /// </summary>
    private static List<ContainedInfo?> Outfit(params int[] ids) => ids.Select(i => (ContainedInfo?)new ContainedInfo(i)).ToList();

    [Fact]
    public void Seven_slots_hang_on_their_parts_above_them_and_follow_the_body()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        // Counts the used events, to show that a status record raises one event however many of
        // its slots change.
        var used = 0;
        p.ownObject.justUsedEvent.AddListener((_, _) => used++);
        var s = Status(1);
        s.clothings = Outfit(kHat, kCoat, kShoe, kShoe, kSkirt, kBackpack, kBelt);
        p.Execute(s);
        Assert.Equal(1, used);
        f.host.Step();

        var c = p.clothing!;
        var body = p.ownObject;
        // The offset is added to the sorting order of the part that carries the piece. Four pieces
        // share the body, so their offsets set the layering from the inside out: skirt 1, coat 2,
        // belt 3, backpack 4.
        var expected = new (int slot, ObjectPartController part, int offset)[]
        {
            (0, body.currentHead!, 1000), (1, body.currentBody!, 2), (2, body.currentFrontFoot!, 1), (3, body.currentBackFoot!, 1),
            (4, body.currentBody!, 1), (5, body.currentBody!, 4), (6, body.currentBody!, 3),
        };
        foreach (var (slot, part, offset) in expected)
        {
            var piece = c.GetWearable(slot)!;
            Assert.Same(part.transform, piece.transform.parent);
            Assert.Equal(part.renderer!.sortingOrder + offset, piece.sortController!.order);
            Assert.Equal(20f, piece.currentAge);
            Assert.Equal(slot, c.FindIndex(piece));
        }
        // Slots 2 and 3 are both shoes, so looking one up by kind also needs an index: shoe 1 is
        // slot 3.
        Assert.Same(c.GetWearable(3), c.GetWearable(EClothing.Shoe, 1));
        Assert.Null(c.GetWearable(EClothing.NotWearable, 0));
        Assert.True(c.HasContainable());

        // The pieces take the moving animation as soon as the speed is set, with no host step in
        // between.
        p.speed = 1;
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(EAnimType.moving, c.GetWearable(i)!.currentAnimType));
        p.speed = 0;

        used = 0;
        // An empty list undresses all seven slots, and this too counts as a single used event.
        s.clothings = new List<ContainedInfo?>();
        p.Execute(s);
        Assert.Equal(1, used);
        Assert.All(Enumerable.Range(0, 7), i => Assert.Null(c.GetWearable(i)));
    }

    [Fact]
    public void Slot_changes_report_what_happened()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        var c = p.clothing!;
        Assert.Equal(EClothingChange.None, c.ChangeClothing(5, null));
        Assert.Equal(EClothingChange.Added, c.ChangeClothing(5, new ContainedInfo(kBackpack)));
        Assert.Equal(EClothingChange.None, c.ChangeClothing(5, new ContainedInfo(kBackpack)));
        // The id is the same but the contents differ. The comparison includes what a piece holds,
        // so the result is Changed and not None.
        var full = new ContainedInfo(kBackpack) { contained = { new ContainedInfo(kStone) } };
        Assert.Equal(EClothingChange.Changed, c.ChangeClothing(5, full));
        Assert.Equal(1, c.GetWearable(5)!.container!.containCount);
        using (var logs = new LogCapture())
        {
            // No view can be made for this id, but the old backpack still comes off. The result is
            // therefore Removed, with an error in the log, and the slot stays empty.
            Assert.Equal(EClothingChange.Removed, c.ChangeClothing(5, new ContainedInfo(99999)));
            Assert.True(logs.Contains("Cannot create new object"));
            // The last slot is 6, so index 7 is refused with a log line and changes nothing.
            Assert.Equal(EClothingChange.None, c.ChangeClothing(7, new ContainedInfo(kHat)));
            Assert.True(logs.Contains("Unrecognized clothing index 7"));
        }
        Assert.Null(c.GetWearable(5));
    }

    [Fact]
    public void Premium_look_shows_on_pieces_made_after_the_flag()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        var c = p.clothing!;
        c.ChangeClothing(0, new ContainedInfo(kHat));
        var feather = c.GetWearable(0)!.GetComponentInChildren<PremiumVisualController>(true)!;
        Assert.False(feather.gameObject.activeSelf);
        p.showPremiumLook = true;
        Assert.False(feather.gameObject.activeSelf);
        // The slot must be emptied first. Putting on an equal hat would report None and keep the
        // old piece, which was made before the flag was set.
        c.ChangeClothing(0, null);
        c.ChangeClothing(0, new ContainedInfo(kHat));
        Assert.True(c.GetWearable(0)!.GetComponentInChildren<PremiumVisualController>(true)!.gameObject.activeSelf);
    }

    // With the head at (0.02, 1.3), the body at (0, 0.8) and the front foot at (0.1, 0): the young head sinks by up
    // to 0.6 of its height over the body and the body by up to 0.75 of its own; from 40 to 60 the old head moves
    // forward by up to twice its distance to the foot and down by up to 0.35 of its height.
    [Theory]
    [InlineData(10f, 0f, -0.15f, -0.3f)]
    [InlineData(15f, 0f, -0.075f, -0.15f)]
    [InlineData(30f, 0f, 0f, 0f)]
    [InlineData(50f, 0.08f, -0.0875f, 0f)]
    [InlineData(70f, 0.16f, -0.175f, 0f)]
    public void Head_and_body_pivots_move_with_age(float age, float headX, float headY, float bodyY)
    {
        // Worked numbers: at 10 the young shift is half done, so the body sinks 0.75 × 0.8 × 0.5 =
        // 0.3 and the head 0.6 × 0.5 × 0.5 = 0.15. At 50 the old shift is half done, giving 2 ×
        // 0.08 × 0.5 = 0.08 forward and 0.35 × 0.5 × 0.5 = 0.0875 down.
        using var f = new PlayersFixture();
        // At 25 neither the young nor the old shift applies, so the view starts from a neutral
        // pose.
        var p = f.Show(1, age: 25);
        var body = p.ownObject;
        // Fixed origins replace those of the object data before the age is set, so the expected
        // numbers follow from these three points alone.
        foreach (var part in body.GetComponentsInChildren<ObjectPartController>(true))
        {
            if (part.isHead) part.originalPos = new Vector2(0.02f, 1.3f);
            if (part.isBody) part.originalPos = new Vector2(0, 0.8f);
            if (part.isFrontFoot) part.originalPos = new Vector2(0.1f, 0);
        }
        var pivot = body.transform.Find("Parts/BodyPivot")!.gameObject.GetComponent<BodyOffsetController>()!;
        body.SetCurrentAge(age);
        // The head's pivot rides on the body, so its place is counted from the object's parts, not from its parent.
        var head = body.currentHead!.GetComponentInParent<HeadOffsetController>()!;
        var at = head.transform.position - body.transform.Find("Parts")!.position;
        Assert.Equal(headX, at.X, 4);
        Assert.Equal(headY, at.Y, 4);
        Assert.Equal(bodyY, pivot.transform.localPosition.Y, 4);
    }

    /// <summary>
    /// The lowering shrinks evenly until 20: at 16 the bottom is 0.42 × (1 − 0.75 × 4 / 20) =
    /// 0.357. The rows at 2.9 and 3 sit on either side of the change from baby to child body, where
    /// the origin changes as well.
    /// </summary>
    [Theory]
    [InlineData(1f, "BodyBaby", 0.07475f)]  // origin 0.26, lowered by 0.75 × 0.26 × 19 / 20
    [InlineData(2.9f, "BodyBaby", 0.0933f)]
    [InlineData(3f, "BodyChild", 0.116f)]   // origin 0.32
    [InlineData(10f, "BodyChild", 0.2f)]
    [InlineData(13.9f, "BodyChild", 0.2468f)]
    [InlineData(16f, "BodyAdult", 0.357f)]  // origin 0.42
    [InlineData(20f, "BodyAdult", 0.42f)]
    [InlineData(60f, "BodyAdult", 0.42f)]
    public void A_young_body_is_lowered_with_its_arms_and_its_head_stays_on_it(float age, string bodyName, float bottom)
    {
        using var f = new PlayersFixture();
        var p = f.Show(1, age: age);
        var view = p.ownObject;
        var ground = view.transform.position.Y;
        var body = view.currentBody!;
        Assert.Equal(bodyName, body.name);
        Assert.Equal(bottom, body.transform.position.Y - ground, 3);
        // The arms hang on the body pivot: the back hand sinks as far as the body does.
        var sunk = body.originalPos.Y - (body.transform.position.Y - ground);
        var hand = view.currentBackHand!;
        Assert.Equal(hand.originalPos.Y - sunk, hand.transform.position.Y - ground, 3);
        // Below 14 each head overlaps the top of its body by 0.02 at every age.
        if (age < 14)
        {
            // The body's position is its bottom edge, so adding the drawn height gives its top.
            var bodyTop = body.transform.position.Y - ground + body.renderer!.drawSize!.Value.Y;
            Assert.Equal(bodyTop - 0.02f, view.currentHead!.transform.position.Y - ground, 3);
        }
    }

    [Fact]
    public void Nudity_hides_sensitive_parts_and_their_age_ranges_decide_again_when_shown()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1, age: 8);
        var nudity = p.ownObject.GetComponent<NudityController>()!;
        var part = Assert.Single(nudity.sensitives);
        Assert.Contains("penis", part.name.ToLowerInvariant());
        nudity.nudity = false;
        Assert.False(part.gameObject.activeSelf);
        // Switching nudity on does not force the part to show; it only hands the decision back to
        // the part's age range.
        nudity.nudity = true;
        Assert.False(part.gameObject.activeSelf); // a child is too young for it
        // With nudity still on, the change of age alone is enough to show the part.
        p.ownObject.SetCurrentAge(20);
        Assert.True(part.gameObject.activeSelf);
    }
}
