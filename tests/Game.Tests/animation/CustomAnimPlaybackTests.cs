/*
 * Plays custom animations on persons in a headless world and reads the outcome from the joints,
 * the speech events and the animation type. Some tests keep a file in the animation manager and
 * start it by guid through a player command, then let the world run. Others load a pack into the
 * wrapper's playback core and ask for a moment directly, which leaves out the checks made at the
 * start. The type is free while an animation runs and goes back to ground when it ends.
 */
using Game.animation;
using Game.Tests.world;
using Game.world;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.animation;

/// <summary>Custom animations played on a person object of the headless world.</summary>
public sealed class CustomAnimPlaybackTests
{
    /// <summary>
    /// Puts the pack into the manager under a fresh guid, since a play command names its animation
    /// by guid and finds it there.
    /// </summary>
    private static string Keep(CustomAnimData.AnimDataPack pack, string? name = null)
    {
        var guid = CustomAnimManager.NewGuid();
        CustomAnimManager.singleton.SetCompressedAnimationData(guid, 1, AnimFiles.File(guid, name ?? "", pack), false);
        return guid;
    }

    /// <summary>
    /// Builds a speech track from offsets and lengths in ticks, 60 to the second: offset 31 and
    /// length 30 run from about 0.52 to 1.02 s.
    /// </summary>
    private static CustomAnimData.TrackData Speech(params (short o, short l, string text)[] sections)
        => new(ECustomAnimatable.Speech, SpeechTrackPayload.SerializeToBytes(sections.Select(s =>
        {
            var d = new SpeechAnimData { t = s.text };
            d.SetTimeDivident(60);
            (d.o, d.l) = (s.o, s.l);
            return d;
        }).ToList()));

    /// <summary>
    /// One section for each joint; both should cover the same span, as a limb's two joints are
    /// played as a pair.
    /// </summary>
    private static CustomAnimData.TrackData Limb(ECustomAnimatable type, AngleAnimData upper, AngleAnimData lower)
        => new(type, LimbTrackPayload.SerializeToBytes(new List<AngleAnimData> { upper }, new List<AngleAnimData> { lower }));

    private static CustomAnimPlaybackWrapper Wrapper(PlayerController p) => p.ownObject.GetComponent<CustomAnimPlaybackWrapper>()!;

    private static void Play(PlayerController p, string guid) => p.Execute(new PlayerAnimationUpdate { animGuid = guid });

    [Fact]
    public void An_animation_starts_only_on_a_standing_body_of_three_and_ends_after_its_time()
    {
        using var f = new PlayersFixture();
        var guid = Keep(AnimFiles.HeadTurn(20, 2));
        // Just under the limit of 3, so the command changes nothing; the person of exactly 3 below
        // is accepted.
        var baby = f.Show(1, age: 2.9f);
        Play(baby, guid);
        Assert.Equal(EAnimType.ground, baby.ownObject.currentAnimType);
        Assert.False(Wrapper(baby).playing);

        var p = f.Show(2, age: 3f);
        // An unknown guid leaves the person standing instead of failing.
        Play(p, "not there");
        Assert.Equal(EAnimType.ground, p.ownObject.currentAnimType);
        Play(p, guid);
        Assert.Equal(EAnimType.free, p.ownObject.currentAnimType);
        f.host.RunFor(1f);
        var head = p.ownObject.currentHead!.transform;
        // Halfway through a turn of 20 degrees in 2 s the head is near 10.
        Assert.InRange(CustomAnimPlaybackCore.GetAngle(head), 5, 15);
        // At 1.95 s the turn is almost complete and still running; the next 0.2 s take it past its
        // end.
        f.host.RunFor(0.95f);
        Assert.Equal(EAnimType.free, p.ownObject.currentAnimType);
        Assert.InRange(CustomAnimPlaybackCore.GetAngle(head), 19, 20);
        f.host.RunFor(0.2f);
        Assert.Equal(EAnimType.ground, p.ownObject.currentAnimType);
        Assert.False(Wrapper(p).playing);
    }

    [Fact]
    public void Joints_hold_zero_before_their_sections_and_the_last_value_after_and_ages_limit_them()
    {
        using var f = new PlayersFixture();
        var pack = new CustomAnimData.AnimDataPack { tracks =
        {
            new(ECustomAnimatable.Head, HingeTrackPayload.SerializeToBytes(new List<AngleAnimData> { AnimFiles.Section(30, 30, (0, 35), (30, 35)) })),
            Speech((0, 200, "x")),
        } };
        // The same 35 degrees are cut to 30 at age 42 and kept at 25, so the limit depends on the
        // age.
        foreach (var (age, expected) in new[] { (42f, 30f), (25f, 35f) })
        {
            var p = f.Show(age == 42 ? 1 : 2, age: age);
            var head = p.ownObject.currentHead!.transform;
            // Starts from a wrong angle, so the zero below must have been written by the playback.
            CustomAnimPlaybackCore.SetAngle(head, 50);
            var core = Wrapper(p).core;
            Assert.True(core.LoadTracksFromAnimDataPack(pack));
            var last = "";
            core.PlaybackRecordings(0.2f, p.ownObject, p, ref last);
            Assert.Equal(0, CustomAnimPlaybackCore.GetAngle(head), 3);
            // The head's section is over by now while the speech still runs, so the head holds its
            // last angle.
            core.PlaybackRecordings(2f, p.ownObject, p, ref last);
            Assert.Equal(expected, CustomAnimPlaybackCore.GetAngle(head), 3);
        }
    }

    [Fact]
    public void Speech_is_raised_once_per_text_and_cut_to_the_speakers_age()
    {
        using var f = new PlayersFixture();
        var text = new string('a', 30);
        // The second section repeats the first text after a gap of one tick and must raise
        // nothing; "b" is a new text and does.
        var guid = Keep(new CustomAnimData.AnimDataPack { tracks = { Speech((0, 30, text), (31, 30, text), (62, 30, "b")) } });
        var p = f.Show(1, age: 5);
        var said = new List<string>();
        p.typeTextEvent.AddListener((_, param) => said.Add(((CustomAnimPlaybackCore.TypeTextEventParam)param).text));
        Play(p, guid);
        f.host.RunFor(2f);
        // At age 5 the 30 letters are cut to 11.
        Assert.Equal(new[] { new string('a', 11), "b" }, said);
        Play(p, guid);
        f.host.RunFor(0.2f);
        // A new run raises the first text again, so the text remembered to suppress repeats does
        // not outlive a run.
        Assert.Equal(3, said.Count);
    }

    [Fact]
    public void With_hidden_legs_the_arms_are_driven_and_the_body_is_not()
    {
        using var f = new PlayersFixture();
        var pack = new CustomAnimData.AnimDataPack { tracks =
        {
            new(ECustomAnimatable.Body, HingeTrackPayload.SerializeToBytes(new List<AngleAnimData> { AnimFiles.Section(0, 60, (0, 40)) })),
            Limb(ECustomAnimatable.RightArm, AnimFiles.Section(0, 60, (0, -90)), AnimFiles.Section(0, 60, (0, -10))),
        } };
        var p = f.Show(1);
        var body = p.ownObject;
        // Set before the playback, which then skips the body's 40 degrees but still turns the arm.
        body.hideLegs = true;
        var core = Wrapper(p).core;
        Assert.True(core.LoadTracksFromAnimDataPack(pack));
        var last = "";
        core.PlaybackRecordings(0.5f, body, p, ref last);
        Assert.Equal(0, CustomAnimPlaybackCore.GetAngle(body.currentBody!.transform), 3);
        // Two parents above the hand is the upper arm, which takes the upper section's angle.
        Assert.Equal(-90, CustomAnimPlaybackCore.GetAngle(body.currentFrontHand!.transform.parent.parent), 3);
    }

    [Fact]
    public void A_back_arm_raised_over_the_head_is_drawn_over_it_by_age()
    {
        using var f = new PlayersFixture();
        foreach (var (age, upper) in new[] { (60f, 2000), (30f, 0) })
        {
            var p = f.Show((int)age, age: age);
            var body = p.ownObject;
            var hand = body.currentBackHand!;
            CustomAnimPlaybackCore.SetAngle(body.currentHead!.transform, -10);
            // The sorting is called directly on a pose set by hand. The lower arm and hand are
            // lifted by 2000 at both ages, the upper arm at 60 but not at 30.
            CustomAnimPlaybackCore.SetAngle(hand.transform.parent.parent, 50);
            CustomAnimPlaybackCore.OffsetLimbSortingOrders(body);
            Assert.Equal(upper, hand.transform.parent.parent.gameObject.GetComponent<ObjectPartController>()!.sortingOrderOffset);
            Assert.Equal(2000, hand.transform.parent.gameObject.GetComponent<ObjectPartController>()!.sortingOrderOffset);
            Assert.Equal(2000, hand.sortingOrderOffset);
        }
    }

    /// <summary>
    /// The heights are written as a base for the age plus the shoes' share: 0.7 for one shoe and
    /// 2.1 for a pair, which is more than twice as much.
    /// </summary>
    public static TheoryData<int, float, float, float> Jumps => new()
    {
        // shoes, age, flight time, height
        { 0, 11.5f, 0.4f, 0.6f },
        { 1, 20f, 0.5f, 0.8f + 0.7f },
        { 2, 20f, 0.8f, 0.8f + 2.1f },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_passes_its_five_stages_in_order_and_lands_on_the_ground(int shoes, float age, float flight, float height)
    {
        using var f = new PlayersFixture();
        CustomAnimManager.singleton.Initialize();
        var guid = Keep(AnimFiles.HeadTurn(10, 0.5f, ECustomAnimKind.Jump));
        var p = f.Show(1, age: age);
        if (shoes > 0)
        {
            var s = Status(1, age: age);
            // Slots 2 and 3 hold the shoes. With one shoe just slot 2 is filled, with two both
            // are, and the other slots stay 0.
            s.clothings = Enumerable.Range(0, 7).Select(i => (ContainedInfo?)new ContainedInfo(i is 2 or 3 && i - 2 < shoes ? kShoe : 0)).ToList();
            p.Execute(s);
            f.host.Step();
        }
        var w = Wrapper(p);
        // The second number is 0 on both sides, so this compares the flight time, with a tolerance
        // because it is a computed float.
        Assert.Equal((flight, 0f), (w.JumpBoost().flightTime, 0f), new ToleranceComparer());
        Play(p, guid);
        var stages = new List<CustomAnimPlaybackWrapper.EJumpStage>();
        var lift = 0f;
        // The limit of 600 steps ends the loop if the jump never lands; the checks below then fail
        // instead of the test hanging.
        for (var i = 0; i < 600 && p.ownObject.currentAnimType == EAnimType.free; i++)
        {
            f.host.Step();
            // Notes a stage when it differs from the last one, so a return to an earlier stage
            // would show up as a further entry.
            if (stages.Count == 0 || stages[^1] != w.jumpStage) stages.Add(w.jumpStage);
            lift = MathF.Max(lift, p.ownObject.currentBody!.localPosOffset.Y);
        }
        Assert.Equal(Enum.GetValues<CustomAnimPlaybackWrapper.EJumpStage>(), stages.Distinct());
        // Distinct above proves that no stage was missed, and this that none came after a later
        // one.
        Assert.True(stages.SequenceEqual(stages.Order()), string.Join(",", stages));
        Assert.Equal(height, w.jumpHeight, 3);
        // The height is sampled once a step and the peak may fall between two steps, so a tenth
        // less is accepted but nothing above the jump height.
        Assert.InRange(lift, height * 0.9f, height + 0.001f);
        Assert.Equal(EAnimType.ground, p.ownObject.currentAnimType);
        // Landing must clear the lift completely, or the body would stay off the ground.
        Assert.Equal(System.Numerics.Vector2.Zero, p.ownObject.currentBody!.localPosOffset);
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        /// <summary>
        /// Pairs within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
