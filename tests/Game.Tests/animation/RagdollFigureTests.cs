/*
 * Exercises the posable figure through RagdollKit, which provides the figure, a canvas to drag on
 * and a person that copies the pose. A drag or an assigned angle goes to a limb or hinge, whose
 * JointConstraints clamp it, and a host step then carries the result to the person. Angles are set
 * in any range but read back as the engine reports them, so the tests wrap them before comparing.
 * The last tests call the limb solver directly, without a pointer.
 */
using System.Numerics;
using Engine.UI;
using Game.animation;

namespace Game.Tests.animation;

/// <summary>The posable figure: joint limits, posing by the handles, facing, and the pose copied to the person object.</summary>
public sealed class RagdollFigureTests
{
    /// <summary>
    /// The range includes -180 but not 180, so both 180 and 540 give -180. For example, -725 plus
    /// two full turns is -5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, -180f)]
    [InlineData(-180f, -180f)]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, -180f)]
    [InlineData(-725f, -5f)]
    [InlineData(359f, -1f)]
    public void Angles_wrap_into_minus_180_to_180(float degree, float wrapped)
        => Assert.Equal(wrapped, JointConstraints.WrapAngle(degree), 3);

    [Fact]
    public void A_joint_clamps_to_its_shifted_limits_and_stays_on_its_side_of_the_seam()
    {
        using var kit = new RagdollKit();
        var knee = kit.figure.rightLeg.lowerConstraints;
        // The knee bends one way only: 30 is above its upper limit and stops at 0.
        knee.eulerZ = 30;
        Assert.Equal(0, JointConstraints.WrapAngle(knee.eulerZ), 3);
        knee.eulerZ = -200;   // wraps to 160, beyond the limit
        Assert.Equal(0, JointConstraints.WrapAngle(knee.eulerZ), 3);
        knee.eulerZ = -100;
        Assert.Equal(260, knee.eulerZ, 2);    // read as the engine reports it

        var hip = kit.figure.rightLeg.upperConstraints;
        // The shift is wrapped too, 370 to 10, and moves both limits along. The hip's own lower
        // limit of -45 becomes -35, which is where -60 stops.
        hip.angleRangeShift = 370;
        Assert.Equal(10, hip.angleRangeShift, 3);
        hip.ClampAngleAndSet(-60);
        Assert.Equal(-35, JointConstraints.WrapAngle(hip.eulerZ), 2);

        var shoulder = kit.figure.rightArm.upperConstraints;
        // A range that runs across the seam at 180, so -170 lies inside it only when it is read as
        // 190.
        shoulder.minRotationDegrees = 100;
        shoulder.maxRotationDegrees = 260;
        shoulder.ClampAngleAndSet(170);
        shoulder.SetContinousEulerZ(-170);   // the same side of the seam: 190, inside the limits
        Assert.Equal(-170, JointConstraints.WrapAngle(shoulder.eulerZ), 2);
    }

    [Fact]
    public void Dragging_the_front_hand_turns_the_arm_so_the_hand_reaches_it_within_the_limits_and_the_person_follows()
    {
        using var kit = new RagdollKit();
        var arm = kit.figure.rightArm;
        var shoulder = arm.upperConstraints.GetComponent<RectTransform>()!;
        var hand = arm.lowerDragger;
        var from = RagdollKit.Screen(hand);
        // Ahead of the shoulder at the arm's full reach: the arm is raised forward.
        var scale = kit.canvas.canvasToScreen.M22;
        // Two segments less a margin of 10, turned from canvas units into screen pixels.
        var reach = (RagdollUIController.kArmSegment * 2 - 10) * scale;
        // Up and forward at 45 degrees: 0.7 on both axes is 0.99 of the reach, so the arm has to
        // be almost straight. Measured from hanging down, that direction is 135 degrees, well
        // inside the 60 to 180 expected below.
        var target = Vector2.Transform(shoulder.canvasPosition, kit.canvas.canvasToScreen) + new Vector2(reach * 0.7f, reach * 0.7f);
        kit.world.game.ui.PressAndDrag(from, target, 8);
        Assert.True(arm.pressed);
        // The elbow's handle follows the elbow frame by frame, so the fit settles while the hand is held.
        kit.host.Step(30);
        // Measured at the end of the limb and not at the dragged handle, which would be at the
        // target even if the arm had not followed.
        var handEnd = arm.lowerDragPrototypeScreen();
        Assert.True(Vector2.Distance(handEnd, target) < 6 * scale, $"hand at {handEnd}, dragged to {target}");
        var upper = JointConstraints.WrapAngle(arm.upperAngleDegree);
        var lower = JointConstraints.WrapAngle(arm.lowerAngleDegree);
        // The exact angles depend on how the fit settles, so only ranges are checked; the distance
        // above pins the hand itself.
        Assert.InRange(upper, 60, 180);
        Assert.InRange(lower, RagdollUIController.kElbow.min, RagdollUIController.kElbow.max);
        kit.world.game.pointer.Release();
        kit.host.Step(2);
        Assert.False(arm.pressed);

        // The person's front hand hangs from the lower and upper segments, which take the figure's angles.
        var frontHand = kit.person.currentFrontHand!.transform;
        // The hand's parent is the lower segment and the parent of that the upper one, hence one
        // and two levels up.
        Assert.Equal(lower, JointConstraints.WrapAngle(frontHand.parent.localAngle), 1);
        Assert.Equal(upper, JointConstraints.WrapAngle(frontHand.parent.parent.localAngle), 1);

        // Behind the back a hand stops at the elbow's limit: the lower joint never bends backwards.
        kit.world.game.ui.PressAndDrag(RagdollKit.Screen(hand), target + new Vector2(-4 * reach, -reach * 0.5f), 8);
        // The slack of 0.01 allows for rounding when the angle is written and read back.
        Assert.InRange(JointConstraints.WrapAngle(arm.lowerAngleDegree), RagdollUIController.kElbow.min - 0.01f, RagdollUIController.kElbow.max + 0.01f);
        kit.world.game.pointer.Release();
    }

    [Fact]
    public void Two_parts_held_through_their_press_events_are_both_pressed()
    {
        using var kit = new RagdollKit();
        var raised = new List<string>();
        kit.figure.head.pressChangeEvent.AddListener(p => raised.Add("head " + p));
        kit.figure.leftLeg.pressChangeEvent.AddListener(p => raised.Add("leg " + p));
        // The handlers are called directly because a single pointer could hold only one part. With
        // a step after each call, every change must be raised once and in order.
        var e = new PointerEventData();
        kit.figure.head.dragger.OnPointerDown(e);
        kit.host.Step();
        kit.figure.leftLeg.lowerDragger.OnPointerDown(e);
        kit.host.Step();
        Assert.True(kit.figure.head.pressed && kit.figure.leftLeg.pressed);
        kit.figure.head.dragger.OnPointerUp(e);
        kit.host.Step();
        kit.figure.leftLeg.lowerDragger.OnPointerUp(e);
        kit.host.Step();
        Assert.Equal(new[] { "head True", "leg True", "head False", "leg False" }, raised);
    }

    [Fact]
    public void Facing_mirrors_the_figure_turns_the_buttons_and_the_person_and_the_jump_kind_narrows_the_body()
    {
        using var kit = new RagdollKit();
        var fig = kit.figure;
        var events = new List<(bool, bool)>();
        // The second value tells a click on the button, true, from an assignment in code, false.
        // Assigning the facing it already has raises nothing.
        fig.flipChangeEvent.AddListener((f, ui) => events.Add((f, ui)));
        Assert.True(fig.faceLeftButton.interactable);
        Assert.False(fig.faceRightButton.interactable);
        kit.world.game.ui.Click(fig.faceLeftButton);
        Assert.True(fig.flipped);
        Assert.True(fig.visualRoot.localScale.X < 0);
        Assert.True(fig.head.flipped && fig.rightLeg.flipped);
        Assert.False(fig.faceLeftButton.interactable);
        Assert.True(fig.faceRightButton.interactable);
        fig.flipped = true;   // no change, no event
        fig.flipped = false;
        Assert.Equal(new[] { (true, true), (false, false) }, events);
        // Locks both buttons, whichever way the figure faces.
        fig.flipInteractable = false;
        Assert.False(fig.faceLeftButton.interactable || fig.faceRightButton.interactable);

        // The jump kind narrows the body's lower limit to -60, and going back to Normal must
        // restore the template's limit.
        fig.animationKind = ECustomAnimKind.Jump;
        Assert.Equal(-60, fig.body.hingeConstraints.minRotationDegrees);
        fig.animationKind = ECustomAnimKind.Normal;
        Assert.Equal(RagdollUIController.kBody.min, fig.body.hingeConstraints.minRotationDegrees);

        fig.head.hingeAngleDegree = 20;
        kit.host.Step();
        Assert.Equal(20, JointConstraints.WrapAngle(kit.person.currentHead!.transform.localAngle), 1);
        // With reflect off the figure can still be posed, but the person keeps the 20 degrees it
        // took before.
        fig.reflect = false;
        fig.head.hingeAngleDegree = -20;
        kit.host.Step();
        Assert.Equal(20, JointConstraints.WrapAngle(kit.person.currentHead!.transform.localAngle), 1);
    }

    /// <summary>
    /// dx and dy give the direction from the joint to the pointer. Straight up is 0 and to the
    /// right is -90; facing left mirrors the same drag to 90.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f, 0f)]
    [InlineData(false, 1f, 0f, -90f)]
    [InlineData(true, 1f, 0f, 90f)]
    [InlineData(false, -1f, 0f, 90f)]
    public void A_hinge_turns_toward_its_dragged_handle_mirrored_when_facing_left(bool facingLeft, float dx, float dy, float degree)
    {
        using var kit = new RagdollKit();
        // Opens the limits to a full turn, so that the first drag shows the bare angle with no
        // clamping.
        var head = kit.figure.head;
        (head.hingeConstraints.minRotationDegrees, head.hingeConstraints.maxRotationDegrees) = (-180, 180);
        kit.figure.flipped = facingLeft;
        // The flip is stepped through before the joint's place on screen is read, as both drags
        // are aimed from it.
        kit.host.Step();
        var joint = Vector2.Transform(head.hingeConstraints.GetComponent<RectTransform>()!.canvasPosition, kit.canvas.canvasToScreen);
        // Only the direction counts for the angle; 60 pixels keep the pointer well clear of the
        // joint.
        kit.world.game.ui.PressAndDrag(RagdollKit.Screen(head.dragger), joint + new Vector2(dx, dy) * 60, 6);
        Assert.Equal(degree, JointConstraints.WrapAngle(head.hingeAngleDegree), 0);
        kit.world.game.pointer.Release();
        kit.host.Step();
        // Within the template's limits the same drag stops at the limit.
        (head.hingeConstraints.minRotationDegrees, head.hingeConstraints.maxRotationDegrees) = RagdollUIController.kHead;
        kit.world.game.ui.PressAndDrag(RagdollKit.Screen(head.dragger), joint + new Vector2(dx, dy) * 60, 6);
        Assert.Equal(Math.Clamp(degree, RagdollUIController.kHead.min, RagdollUIController.kHead.max), JointConstraints.WrapAngle(head.hingeAngleDegree), 0);
        kit.world.game.pointer.Release();
    }

    [Fact]
    public void A_joint_near_the_seam_turns_on_to_its_limit_instead_of_jumping_across()
    {
        using var kit = new RagdollKit();
        var shoulder = kit.figure.leftArm.upperConstraints;
        Assert.Equal(RagdollUIController.kShoulder, (shoulder.minRotationDegrees, shoulder.maxRotationDegrees));
        shoulder.eulerZ = -170;
        // From -170, the value 175 is taken as the nearest equal angle, -185, 15 degrees on rather
        // than 345 back. It then stops at the near limit.
        shoulder.SetContinousEulerZ(175);   // -185, beyond the limit of -180
        Assert.Equal(-180, JointConstraints.WrapAngle(shoulder.eulerZ), 2);
    }

    [Fact]
    public void The_hips_limits_turn_with_the_body()
    {
        using var kit = new RagdollKit();
        kit.figure.body.hingeAngleDegree = 30;
        // The step passes the body's angle on to the hip as a shift of its limits.
        kit.host.Step();
        var hip = kit.figure.rightLeg.upperConstraints;
        Assert.Equal(30, hip.angleRangeShift, 2);
        // With the limits shifted by 30, the lower one moves from -45 to -15, and -90 stops there.
        hip.eulerZ = -90;
        Assert.Equal(RagdollUIController.kHip.min + 30, JointConstraints.WrapAngle(hip.eulerZ), 2);
    }

    /// <summary>
    /// A small child is lifted least and the lift grows with age, but it is the same 0.4 at 20 and
    /// at 60.
    /// </summary>
    [Theory]
    [InlineData(20f, 0.4f)]
    [InlineData(3f, 0.2f)]
    [InlineData(11.5f, 0.3f)]
    [InlineData(60f, 0.4f)]
    public void In_the_jump_kind_the_person_is_lifted_by_its_age(float age, float lift)
    {
        using var kit = new RagdollKit();
        kit.person.SetCurrentAge(age);
        kit.figure.animationKind = ECustomAnimKind.Jump;
        kit.host.Step();
        Assert.Equal(lift, kit.person.currentBody!.localPosOffset.Y, 3);
        kit.figure.animationKind = ECustomAnimKind.Normal;
        // Leaving the jump kind must set the person down again, not just stop lifting it.
        kit.host.Step();
        Assert.Equal(0, kit.person.currentBody!.localPosOffset.Y, 3);
    }

    [Fact]
    public void The_limb_minimiser_finds_angles_that_reach_both_targets()
    {
        // The targets are built from known angles, measured from hanging straight down. A first
        // segment of 10 at 40 degrees ends at (6.43, -7.66), and a second of 8 at 100 degrees ends
        // at (14.31, -6.27).
        var p = new RagdollLimbController.Params { l1 = 10, l2 = 8 };
        // Targets of a limb at (40, 100) degrees.
        var (a, b) = (40f * 0.017453292f, 100f * 0.017453292f);
        (p.px, p.py) = (10 * MathF.Sin(a), -10 * MathF.Cos(a));
        (p.qx, p.qy) = (p.px + 8 * MathF.Sin(b), p.py - 8 * MathF.Cos(b));
        // Starts from a limb hanging straight, so the solver has to find the way. The targets were
        // built in radians, the answer comes back in degrees.
        var found = RagdollLimbController.Minimise(0, 0, p);
        Assert.NotNull(found);
        Assert.Equal(40, JointConstraints.WrapAngle(found!.Value.alpha), 0);
        Assert.Equal(100, JointConstraints.WrapAngle(found.Value.beta), 0);
        Assert.Equal(new Vector2(0, 1), RagdollLimbController.Rotate(new Vector2(1, 0), 90), new Vec2Comparer());
    }

    [Fact]
    public void A_fit_that_does_not_converge_keeps_the_limbs_pose()
    {
        // Squaring lengths of 1e30 overflows a float to infinity, so the fit cannot settle and
        // must answer null rather than some angle.
        Assert.Null(RagdollLimbController.Minimise(0, 0, new RagdollLimbController.Params { l1 = 1e30f, l2 = 1e30f, px = 1e30f, py = -1e30f, qx = 3e30f, qy = 4e30f }));
        using var kit = new RagdollKit();
        var arm = kit.figure.rightArm;
        (arm.upperAngleDegree, arm.lowerAngleDegree) = (30, 20);
        // A handle at no valid place makes the fit fail inside the figure as well; Pose must then
        // leave the 30 and 20 degrees as they were.
        arm.lowerDragger.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(float.NaN, float.NaN);
        arm.Pose();
        Assert.Equal((30f, 20f), (MathF.Round(JointConstraints.WrapAngle(arm.upperAngleDegree), 2), MathF.Round(JointConstraints.WrapAngle(arm.lowerAngleDegree), 2)));
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Compares by distance, because the sine and cosine of 90 degrees do not come out as
        /// exactly 1 and 0 in floats.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        /// <summary>
        /// One hash for all values, since two vectors that count as equal within the tolerance must
        /// also share their hash.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

internal static class LimbTestExtensions
{
    /// <summary>The rest place of the hand on screen: the end of the lower segment.</summary>
    public static Vector2 lowerDragPrototypeScreen(this RagdollLimbController limb) => RagdollKit.Screen(limb.lowerDragPrototype);
}
