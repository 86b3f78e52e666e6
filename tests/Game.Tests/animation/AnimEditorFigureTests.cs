/*
 * Checks that the animation editor's drag handles and the person drawn with them agree on the
 * screen, at wide and tall sizes. OnScreen carries a world point through the canvas space that
 * draws the person, and Handle reads a handle's rectangle, so both give screen positions that can
 * be compared. A typical test opens an AnimEditorKit, measures the pose at rest, drags or clicks,
 * steps the host so that the pose follows, and measures again. Where a part only has to lie near
 * its handle, the tolerance is half the width of the head's handle, so it grows and shrinks with
 * the layout.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.animation;
using Game.world;

namespace Game.Tests.animation;

/// <summary>
/// The editor's figure over its person, at the screen shapes the editor meets: where the person's head and
/// hands are drawn when the user drags the head and the body, and where the handles lie at rest.
/// </summary>
public sealed class AnimEditorFigureTests
{
    /// <summary>
    /// The two tall shapes share the ratio 9:16 but differ in size, which tells an error of scale
    /// from an error of shape.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 1920, 1080 }, { 405, 720 }, { 720, 1280 } };

    private static ObjectController Person(AnimEditorKit kit) => kit.ui.ragdoll.characterObject!;

    /// <summary>Where a world point of the person lies on the screen, through the canvas space that draws it.</summary>
    internal static Vector2 OnScreen(AnimEditorKit kit, Vector3 world)
    {
        // The inverse matrix takes the world point into the space's own coordinates; its depth is
        // then dropped, and localToScreen places the flat point on the screen.
        var space = kit.ui.personView!.space!;
        Matrix4x4.Invert(space.transform.localToWorldMatrix, out var toSpace);
        var local = Vector3.Transform(world, toSpace);
        return Vector2.Transform(new Vector2(local.X, local.Y), space.Rect().localToScreen);
    }

    /// <summary>The middle of a person's part as it is drawn on the screen.</summary>
    internal static Vector2 DrawnOnScreen(AnimEditorKit kit, Component part) => OnScreen(kit, new Vector3(PersonPoseTests.Drawn(part), 0));

    private static Vector2 Handle(Component handle) => handle.Rect().screenRect.center;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_head_handle_dragged_right_turns_the_head_right(int width, int height)
    {
        using var kit = AnimEditorKit.Open(width: width, height: height);
        var person = Person(kit);
        var head = kit.ui.ragdoll.head;
        // The rest position is the middle of the drawn head, while the neck is the head's pivot.
        // Their distance is the length the head swings on, and it serves as the unit for the drag
        // and for the pass mark, so both fit any screen size.
        var rest = DrawnOnScreen(kit, person.currentHead!);
        var neck = OnScreen(kit, person.currentHead!.transform.position);
        var size = (rest - neck).Length();
        // The pointer goes far beyond where the head can follow, as the head only turns about the
        // neck. With a size of 50 pixels it is dragged to 150 right of the rest position, and the
        // head must be drawn more than 15 to the right. The measurement comes before the release,
        // while the drag still holds the head.
        kit.game.ui.PressAndDrag(Handle(head.dragger), rest + new Vector2(3 * size, 0), 8);
        var now = DrawnOnScreen(kit, person.currentHead!);
        kit.game.pointer.Release();
        kit.host.Step();
        Assert.True(now.X > rest.X + 0.3f * size, $"at {width}x{height} the head dragged right is drawn at {now}, at rest {rest} (neck {neck})");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_body_handle_turns_the_person_with_its_head_and_hands(int width, int height)
    {
        using var kit = AnimEditorKit.Open(width: width, height: height);
        var person = Person(kit);
        var body = kit.ui.ragdoll.body;
        var hair = person.parts.Single(p => p.name == "HairAdult");
        // These parts have to turn with the body although only the body's handle is dragged. Their
        // rest positions are taken before the drag, because the expected positions are computed
        // from them.
        Component[] carried = { person.currentHead!, hair, person.currentBackHand!, person.currentFrontHand! };
        var rest = carried.Select(c => DrawnOnScreen(kit, c)).ToArray();
        var hip = OnScreen(kit, person.currentBody!.transform.position);
        // Up and to the right of the hip: the body leans forward by about 45 degrees.
        var reach = (rest[0] - hip).Length() * 0.6f;
        kit.game.ui.PressAndDrag(Handle(body.dragger), hip + new Vector2(reach, reach), 8);
        kit.host.Step();
        // The angle reached is read back and used below, so the parts are checked against the real
        // turn and not against an exact 45 degrees. A lean to the right is negative.
        var turned = CustomAnimPlaybackCore.GetAngle(person.currentBody!.transform);
        Assert.InRange(turned, -60, -30);
        for (var i = 0; i < carried.Length; i++)
        {
            // Turns the part's rest offset about the hip. For a turn of -45 degrees and a part 100
            // pixels straight above the hip, d is (0, 100), the cosine 0.707 and the sine -0.707,
            // so the part is expected 70.7 right of the hip and 70.7 above it.
            var d = rest[i] - hip;
            var r = turned * MathF.PI / 180;
            var expected = hip + new Vector2(d.X * MathF.Cos(r) - d.Y * MathF.Sin(r), d.X * MathF.Sin(r) + d.Y * MathF.Cos(r));
            var now = DrawnOnScreen(kit, carried[i]);
            Assert.True(Vector2.Distance(expected, now) < 2, $"at {width}x{height} {carried[i].name} is drawn at {now}, the body turned by {turned} puts it at {expected}");
        }
        kit.game.pointer.Release();
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void At_rest_each_hand_and_foot_handle_lies_on_its_part_and_none_on_another(int width, int height)
    {
        using var kit = AnimEditorKit.Open(width: width, height: height);
        var person = Person(kit);
        var f = kit.ui.ragdoll;
        var handles = new (string name, DragFollower handle, ObjectPartController part)[]
        {
            ("back hand", f.leftArm.lowerDragger, person.currentBackHand!), ("front hand", f.rightArm.lowerDragger, person.currentFrontHand!),
            ("back foot", f.leftLeg.lowerDragger, person.currentBackFoot!), ("front foot", f.rightLeg.lowerDragger, person.currentFrontFoot!),
        };
        // The head handle's width serves as the yardstick: a handle may lie up to half of it away
        // from the middle of its part.
        var size = f.head.dragger.Rect().screenRect.size.X;
        foreach (var (name, handle, part) in handles)
        {
            var drawn = DrawnOnScreen(kit, part);
            Assert.True(Vector2.Distance(Handle(handle), drawn) < size / 2, $"at {width}x{height} the {name} handle lies at {Handle(handle)}, the {name} is drawn at {drawn}");
        }
        // Comparing the names takes each pair once and leaves out a handle paired with itself: of
        // the 16 combinations of four handles, 6 are tested.
        foreach (var a in handles)
            foreach (var b in handles)
                if (a.name.CompareTo(b.name) < 0)
                    Assert.False(a.handle.Rect().screenRect.Overlaps(b.handle.Rect().screenRect), $"at {width}x{height} the {a.name} and {b.name} handles lie on each other");
    }

    /// <summary>
    /// Both kinds are tried because the jump lifts the person, which leaves the bubble less room
    /// between the head and the top of the frame.
    /// </summary>
    public static TheoryData<int, int, ECustomAnimKind> SpeakingShapes => new()
    {
        { 1920, 1080, ECustomAnimKind.Normal }, { 405, 720, ECustomAnimKind.Normal }, { 720, 1280, ECustomAnimKind.Normal },
        { 1920, 1080, ECustomAnimKind.Jump }, { 1280, 720, ECustomAnimKind.Jump }, { 405, 720, ECustomAnimKind.Jump }, { 720, 1280, ECustomAnimKind.Jump },
    };

    /// <summary>The editor's frame: the window its controls stand in.</summary>
    private static Rect Frame(AnimEditorKit kit) => kit.ui.transform.Find("Window")!.GetComponent<RectTransform>()!.screenRect;

    /// <summary>The editor in the kind asked for; in the jump kind the person is in the air.</summary>
    private static AnimEditorKit OpenIn(ECustomAnimKind kind, int width, int height)
    {
        // The caller owns the returned kit and disposes it.
        var kit = AnimEditorKit.Open(width: width, height: height);
        if (kind == ECustomAnimKind.Normal) return kit;
        kit.game.ui.Click(kit.ui.switchToJumpButton);
        kit.host.Step(3);
        // Without this check a switch that did nothing would let the jump cases pass on a standing
        // person.
        Assert.True(Person(kit).currentBody!.localPosOffset.Y > 0.3f, "the person is not lifted in the jump kind");
        return kit;
    }

    [Theory]
    [MemberData(nameof(SpeakingShapes))]
    public void The_speech_bubble_stands_clear_of_the_head_its_handle_and_the_buttons(int width, int height, ECustomAnimKind kind)
    {
        using var kit = OpenIn(kind, width, height);
        kit.Say("Up to twenty five letters");
        kit.host.Step(2);
        var bubble = kit.ui.ragdoll.speechCtrl.bubble!;
        Assert.True(bubble.gameObject.activeInHierarchy);
        var at = bubble.rect.screenRect;
        var shape = $"{kind} at {width}x{height}";
        var person = Person(kit);
        var head = person.currentHead!;
        // Passing false leaves out inactive children, so a hidden sprite cannot raise the measured
        // top of the head. Screen Y grows upwards, so the largest value is the top, and the
        // bubble's lower edge may lie at most one pixel below it.
        var drawn = head.GetComponentsInChildren<SpriteRenderer>(false).Select(r => r.bounds).ToList();
        var top = drawn.Max(b => OnScreen(kit, new Vector3(b.min.X, b.max.Y, 0)).Y);
        Assert.True(at.yMin >= top - 1, $"{shape} the bubble {at} comes down over the head (its top at {top})");
        Assert.False(at.Overlaps(kit.ui.ragdoll.head.dragger.Rect().screenRect), $"{shape} the bubble {at} lies over the head's handle");
        // A hidden button cannot cover the bubble, so only those active in the current kind are
        // compared.
        foreach (var b in new[] { kit.ui.returnButton, kit.ui.fileMenuButton, kit.ui.saveButton, kit.ui.switchToJumpButton, kit.ui.switchToStandButton })
            if (b.gameObject.activeInHierarchy)
                Assert.False(at.Overlaps(b.Rect().screenRect), $"{shape} {b.name} {b.Rect().screenRect} is drawn over the bubble {at}");
        var frame = Frame(kit);
        // The upper limit is the lower of the screen's top and the frame's top, so a frame
        // reaching past the screen does not excuse a bubble that is cut off. The half pixel allows
        // for rounding.
        Assert.True(at.yMax <= MathF.Min(height, frame.yMax) + 0.5f && at.xMin >= frame.xMin - 0.5f && at.xMax <= frame.xMax + 0.5f,
            $"{shape} the bubble {at} leaves the editor's frame {frame}");
        // Still a bubble that reads: not shrunk to a speck where the room is short.
        Assert.True(bubble.transform.localScale.X >= 0.5f, $"{shape} the bubble is drawn at {bubble.transform.localScale.X} of its size");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_speech_snapped_near_the_end_of_the_timeline_is_drawn_inside_its_track(int width, int height)
    {
        using var kit = OpenIn(ECustomAnimKind.Jump, width, height);
        kit.ui.timeCursor.value = 8;
        kit.host.Step(2);
        kit.Say("Up to twenty five letters");
        kit.game.ui.Click(kit.ui.snapshotButton);
        kit.host.Step(2);
        var speech = kit.Track(ECustomAnimatable.Speech);
        var area = speech.sectionRoot.screenRect;
        // Selects by a start after 7 s, so the section need not begin exactly at the cursor's 8 s.
        // Single also fails when the snapshot made no such section or more than one.
        var late = speech.sections.Single(s => s.start > 7);
        var drawn = late.GetComponent<RectTransform>()!.screenRect;
        Assert.True(drawn.xMin >= area.xMin - 0.5f && drawn.xMax <= area.xMax + 0.5f && drawn.yMin >= area.yMin - 0.5f && drawn.yMax <= area.yMax + 0.5f,
            $"at {width}x{height} the speech from {late.start} s for {late.length} s is drawn at {drawn}, out of its track {area}");
        // Lying inside the track is not enough, since a section squeezed to nothing would pass
        // that too. In a track 400 pixels wide the speech must be wider than 60.
        Assert.True(drawn.width > 0.15f * area.width, $"at {width}x{height} the speech is drawn {drawn.width} wide, its track {area.width}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void While_the_person_plays_the_pose_the_bones_stay_on_its_limbs_and_the_pose_comes_back_after(int width, int height)
    {
        using var kit = AnimEditorKit.Open(simple: true, width: width, height: height);
        var fig = kit.ui.ragdoll;
        var person = Person(kit);
        // The angle is set while the handle is held, as in a user's drag. These 70 degrees are the
        // pose that has to be back once the play has ended.
        kit.Press(fig.rightArm.lowerDragger, true);
        fig.rightArm.upperAngleDegree = 70;
        kit.Press(fig.rightArm.lowerDragger, false);
        kit.host.Step(2);
        kit.game.ui.Click(kit.ui.playButton);
        var playback = person.GetComponent<CustomAnimPlaybackWrapper>()!;
        var size = fig.head.dragger.Rect().screenRect.size.X;
        var seen = 0;
        // The loop ends early if the play does, so the frames compared are counted. More than 10
        // are required below, or a play that stopped at once would pass without a comparison.
        for (var i = 0; i < 30 && playback.playing; i++)
        {
            kit.host.Step();
            var hand = DrawnOnScreen(kit, person.currentFrontHand!);
            var bone = Handle(fig.rightArm.lowerDragPrototype);
            Assert.True(Vector2.Distance(hand, bone) < size / 2, $"at {width}x{height}, frame {i} of the play, the front arm's bone ends at {bone}, the hand is drawn at {hand}");
            seen++;
        }
        Assert.True(seen > 10);
        // Runs on until the play is over; only then can the restored pose be checked.
        kit.host.RunFor(5);
        Assert.False(playback.playing);
        Assert.Equal(70, JointConstraints.WrapAngle(fig.rightArm.upperAngleDegree), 1);
        kit.host.Step(2);
        Assert.True(Vector2.Distance(DrawnOnScreen(kit, person.currentFrontHand!), Handle(fig.rightArm.lowerDragPrototype)) < size / 2);
    }

    [Theory]
    [InlineData(405, 720, "back", 0f)]
    [InlineData(405, 720, "front", 0f)]
    [InlineData(1920, 1080, "back", 0f)]
    [InlineData(405, 720, "front", 0.3f)]
    [InlineData(405, 720, "back", -0.3f)]
    [InlineData(720, 1280, "back", 0.3f)]
    public void A_hand_dragged_up_is_followed_by_the_persons_hand(int width, int height, string side, float aside)
    {
        using var kit = AnimEditorKit.Open(width: width, height: height);
        var person = Person(kit);
        var arm = side == "back" ? kit.ui.ragdoll.leftArm : kit.ui.ragdoll.rightArm;
        // Looks the hand up at each call, so every measurement uses the hand that is current at
        // that moment.
        ObjectPartController Hand() => side == "back" ? person.currentBackHand! : person.currentFrontHand!;
        var rest = DrawnOnScreen(kit, Hand());
        // The shoulder is the pivot two levels above the hand in the hierarchy, so a change to the
        // arm's nesting breaks this line.
        var shoulder = OnScreen(kit, Hand().transform.parent.parent.position);
        var reach = shoulder.Y - rest.Y;
        // With the hand at rest at height 200 and the shoulder at 300, reach is 100 and the
        // pointer goes to 350, half a reach above the shoulder. An aside of 0.3 also moves it 30
        // to the right, and -0.3 moves it 30 to the left.
        kit.game.ui.PressAndDrag(Handle(arm.lowerDragger), rest + new Vector2(aside * reach, 1.5f * reach), 10);
        kit.host.Step();
        var now = DrawnOnScreen(kit, Hand());
        kit.game.pointer.Release();
        Assert.True(now.Y > shoulder.Y, $"at {width}x{height} the {side} hand dragged up from {rest} is drawn at {now} (shoulder {shoulder})");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void In_the_jump_kind_the_lifted_person_stays_whole_under_its_handles(int width, int height)
    {
        using var kit = AnimEditorKit.Open(width: width, height: height);
        var person = Person(kit);
        // Taken before the switch, as the standing height that the lifted head is compared with.
        var rest = DrawnOnScreen(kit, person.currentHead!);
        kit.game.ui.Click(kit.ui.switchToJumpButton);
        kit.host.Step(3);
        Assert.Equal(ECustomAnimKind.Jump, kit.ui.animationKind);
        var f = kit.ui.ragdoll;
        var size = f.head.dragger.Rect().screenRect.size.X;
        var head = DrawnOnScreen(kit, person.currentHead!);
        var body = DrawnOnScreen(kit, person.currentBody!);
        Assert.True(head.Y > rest.Y + 1, $"at {width}x{height} the head is not lifted: {head}, at rest {rest}");
        // A head that rose would pass the check above even if the torso had overtaken it, so their
        // order is checked as well.
        Assert.True(head.Y > body.Y, $"at {width}x{height} the head {head} is drawn below the torso {body}");
        foreach (var (name, handle, part) in new (string, Component, ObjectPartController)[]
        {
            ("head", f.head.hingeDragPrototype, person.currentHead!), ("body", f.body.hingeDragPrototype, person.currentBody!),
            ("back foot", f.leftLeg.lowerDragPrototype, person.currentBackFoot!), ("front foot", f.rightLeg.lowerDragPrototype, person.currentFrontFoot!),
            ("back hand", f.leftArm.lowerDragPrototype, person.currentBackHand!),
        })
        {
            var drawn = DrawnOnScreen(kit, part);
            Assert.True(Vector2.Distance(Handle(handle), drawn) < size / 2, $"at {width}x{height} in the jump the {name}'s handle lies at {Handle(handle)}, the {name} is drawn at {drawn}");
        }
    }
}
