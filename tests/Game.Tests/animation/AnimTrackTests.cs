/*
 * Exercises the editor's timeline tracks directly on a posed figure, without the editor's window.
 * A test gets a track from RagdollKit, moves its current time, poses the body part and takes a
 * snapshot or records, then checks the sections, the times handed back and whether the part may
 * still be dragged. Sections are the bars on the timeline, and a joint track keeps one recording
 * in its animation for each of them. The later tests send tracks through their binary and text
 * forms and check that refused input leaves the loaded content as it was.
 */
using Engine;
using Game.animation;

namespace Game.Tests.animation;

/// <summary>The editor's timeline tracks on the figure: bars, selection taps, border modes, recording, snapshots, trims, loading.</summary>
public sealed class AnimTrackTests
{
    /// <summary>
    /// One tick of the timeline at 60 a second; times handed back after a snapshot or recording lie
    /// one tick past the new content.
    /// </summary>
    private const float kTick = 1f / 60;

    private static HingeAnimationTrackController Head(RagdollKit kit, float time = 0) => kit.Track<HingeAnimationTrackController>(ECustomAnimatable.Head, kit.figure.head, time);

    private static void At(IAnimationTrack track, float time) => track.currentTime = time;

    /// <summary>
    /// Takes a snapshot with -1, which adds a hold of 0.1 s at the time and a transition filling
    /// the gap since the previous bar's end. The time is moved before the angle is set, so the
    /// snapshot reads this angle whatever moving the time does to the part.
    /// </summary>
    private static void Snap(IAnimationTrack track, float time, float degree, RagdollHingeController part)
    {
        track.currentTime = time;
        part.hingeAngleDegree = degree;
        Assert.True(track.TakeSnapshot(-1, out _));
    }

    [Fact]
    public void Taps_select_the_nearest_bar_the_earlier_on_a_tie_or_the_empty_track_itself()
    {
        using var kit = new RagdollKit();
        var head = Head(kit);
        head.TapAt(4);
        // With no bars a tap selects the track itself, with null for the section.
        Assert.Equal((null, true, (IAnimationTrack?)head), kit.selections[^1]);
        Snap(head, 1, 10, kit.figure.head);   // a transition bar 0..1 and a hold 1..1.1
        Snap(head, 3, 20, kit.figure.head);   // 1.1..3 and 3..3.1
        Assert.Equal(4, head.sections.Count);
        kit.selections.Clear();
        // The last bar ends at 3.1, far from 9.5, yet the tap still picks it as the nearest.
        head.TapAt(9.5f);
        Assert.Same(head.sections[^1], kit.selections[^1].section);
        Assert.True(kit.selections[^1].toggle);
        head.TapAt(1.05f);
        Assert.Same(head.sections[1], kit.selections[^1].section);
        // Equal distance to the end of one bar and the start of the next: the earlier.
        Assert.Same(head.sections[0], head.FindClosestSection(null, 1.0f, false));
        // With true as the last argument distance does not help: no bar lies at 20, so none is
        // found.
        Assert.Null(head.FindClosestSection(null, 20, true));
        Assert.Null(head.GetNext(head.sections[^1]));
        // Null stands for no present bar: the next one is then the first and the previous one the
        // last. Past either end the answer is null.
        Assert.Same(head.sections[0], head.GetNext(null));
        Assert.Same(head.sections[^1], head.GetPrev(null));
        Assert.Null(head.GetPrev(head.sections[0]));
        // GetCurr needs a bar that covers the time. Nothing covers 5, while 2 falls in the
        // transition from 1.1 to 3.
        Assert.Null(head.GetCurr(5));
        Assert.Same(head.sections[2], head.GetCurr(2));
    }

    [Fact]
    public void Border_modes_wrap_the_time_and_their_marker_follows_the_end()
    {
        using var kit = new RagdollKit();
        var head = Head(kit);
        Assert.Equal(2.5f, head.WrapTime(2.5f));   // no content: the time itself in every mode
        head.border = ECustomAnimBorder.Repeat;
        Assert.Equal(2.5f, head.WrapTime(2.5f));
        head.border = ECustomAnimBorder.Stop;

        kit.figure.head.hingeAngleDegree = 0;
        head.currentTime = 1.9f;
        Assert.True(head.TakeSnapshot(-1, out _));   // ends at 2.0
        Assert.Equal(2f, head.endTime, 3);
        // Clears the mark left by the snapshot, so the checks below see changes of the border mode
        // alone.
        head.ClearDirty();
        head.border = ECustomAnimBorder.Stop;
        Assert.False(head.dirty, "the present mode changes nothing");
        // The content lasts 2 s and is read at 2.5. Stop leaves the time alone, Repeat starts over
        // at 2.5 - 2 = 0.5, and Mirror runs back from the end to 2 - 0.5 = 1.5.
        foreach (var (mode, read) in new[] { (ECustomAnimBorder.Stop, 2.5f), (ECustomAnimBorder.Repeat, 0.5f), (ECustomAnimBorder.Mirror, 1.5f) })
        {
            head.border = mode;
            Assert.Equal(read, head.WrapTime(2.5f), 3);
        }
        Assert.True(head.dirty);
        // The loop left the mode at Mirror, so a marker exists; it covers the stretch from the end
        // of the content to 10 s.
        var marker = head.borderSection!;
        Assert.Equal(2f, marker.start, 3);
        Assert.Equal(10f, marker.end, 3);
        head.currentTime = 4;
        Assert.True(head.TakeSnapshot(-1, out _));
        // The hold taken at 4 ends at 4.1, and the same marker object moves its start there while
        // its end stays.
        Assert.Equal(4.1f, marker.start, 3);
        Assert.Equal(10f, marker.end, 3);

        // Deleting every bar sets the mode back to Stop.
        while (head.sections.Count > 0) head.DeleteAnimSection(head.sections[0]);
        Assert.Equal(ECustomAnimBorder.Stop, head.border);
        // Without content there is nothing to repeat or mirror, so the marker goes together with
        // the mode.
        Assert.Null(head.borderSection);
    }

    [Fact]
    public void A_bar_added_at_an_existing_start_goes_after_it()
    {
        using var kit = new RagdollKit();
        var head = Head(kit);
        // The two bars starting at 2 keep the order in which they were added, and the one at 1
        // goes before both.
        var a = head.AddSection(2);
        var b = head.AddSection(1);
        var c = head.AddSection(2);
        Assert.Equal(new[] { b, a, c }, head.sections);
    }

    [Fact]
    public void Snapshots_add_a_hold_and_a_transition_from_the_previous_end_and_refuse_taken_spans()
    {
        using var kit = new RagdollKit();
        var head = Head(kit);
        Snap(head, 1, 30, kit.figure.head);
        Assert.Equal(new[] { (0f, 1f), (1f, 1.1f) }, head.sections.Select(s => (s.start, MathF.Round(s.end, 3))));
        // Sections and recordings must stay equal in number, since a bar without its recording
        // could not be played or saved.
        Assert.Equal(2, head.hingeAnim.recordings.Count);
        // The transition starts at 0, as no earlier pose exists, and the hold keeps the snapped
        // 30.
        Assert.Equal(0, head.hingeAnim.PlaybackAngleDegree(0, 0, out _), 0);
        Assert.Equal(30, head.hingeAnim.PlaybackAngleDegree(1.05f, 0, out _), 0);
        // One tick after the hold: the one-tick gap gets its transition.
        head.currentTime = head.MoveTimeAfterEnd(1.05f);
        kit.figure.head.hingeAngleDegree = -10;
        Assert.True(head.TakeSnapshot(-1, out var pass));
        Assert.Equal(4, head.sections.Count);
        // The new hold starts one tick after 1.1 and lasts 0.1 s; the time handed back is one more
        // tick on.
        Assert.Equal(1.1f + kTick + 0.1f + kTick, pass, 2);
        Assert.Equal(head.sections.Count, head.hingeAnim.recordings.Count);
        // Inside a chunk: refused.
        head.currentTime = 0.5f;
        // The time 0.5 lies in the first transition. A refusal gives false and a pass time of 0,
        // and adds no bar.
        Assert.False(head.TakeSnapshot(-1, out pass));
        Assert.Equal(0, pass);
        // A lock refuses the snapshot even at 5 s, where the track is free.
        head.locked = true;
        head.currentTime = 5;
        Assert.False(head.TakeSnapshot(-1, out _));
    }

    [Fact]
    public void A_transition_snapshot_on_an_empty_joint_track_runs_from_angle_0()
    {
        using var kit = new RagdollKit();
        var head = Head(kit, 0.2f);
        kit.figure.head.hingeAngleDegree = 25;
        // A positive argument gives the length of the transition, which is joined with the 0.1 s
        // hold in one section. Here 0.2 before the time 0.2 and 0.1 after it make 0 to 0.3.
        Assert.True(head.TakeSnapshot(0.2f, out var pass));
        var s = Assert.Single(head.sections);
        Assert.Equal(0, s.start, 3);
        Assert.Equal(0.3f, s.end, 3);
        Assert.Equal(0.3f + kTick, pass, 3);
        Assert.Equal(0, head.hingeAnim.PlaybackAngleDegree(0, 99, out _), 0);
        Assert.Equal(25, head.hingeAnim.PlaybackAngleDegree(0.3f, 99, out _), 0);
    }

    [Fact]
    public void A_recording_runs_on_into_later_chunks_deleting_those_passed_and_trimming_the_next()
    {
        using var kit = new RagdollKit();
        var head = Head(kit);
        Snap(head, 1, 10, kit.figure.head);    // 0..1, 1..1.1
        Snap(head, 2, 20, kit.figure.head);    // 1.1..2, 2..2.1
        head.currentTime = 0.5f;
        // The time 0.5 is inside the transition from 0 to 1, and a recording may start only in
        // free space.
        Assert.False(head.TryStartRecording(), "not inside a chunk");
        // A fresh track whose one chunk lies ahead of the recording.
        var body = kit.Track<HingeAnimationTrackController>(ECustomAnimatable.Body, kit.figure.body);
        body.currentTime = 1;
        kit.figure.body.hingeAngleDegree = -20;
        Assert.True(body.TakeSnapshot(0.2f, out _));     // 0.8..1.1
        body.currentTime = 1.4f;
        Assert.True(body.TakeSnapshot(0.1f, out _));     // 1.3..1.5
        // Before the first chunk at 0.8, so the recording may start and will run into both chunks.
        body.currentTime = 0.2f;
        Assert.True(body.TryStartRecording());
        // Steps tick by tick to about 1.4. That passes the whole chunk from 0.8 to 1.1 and enters
        // the one from 1.3 to 1.5.
        for (var t = 0.2f; t <= 1.4f; t += 1f / 60)
        {
            // The angle is set before the time, because moving the time is what lets the running
            // recording take the pose.
            kit.figure.body.hingeAngleDegree = -10 - t * 10;
            body.currentTime = t;
        }
        // Three bars were on the way: the recording itself, the passed chunk, now deleted, and the
        // second one, still there but shortened at its start.
        Assert.Equal(2, body.sections.Count);
        Assert.True(body.sections[1].start >= 1.38f, "the next bar lost its head");
        var stop = body.StopRecording();
        Assert.Equal(body.currentTime + kTick, stop, 2);
        // Trimming can stay pending while the recording runs, but stopping must settle it, or the
        // recordings would no longer match the bars.
        Assert.All(body.hingeAnim.recordings, r => Assert.False(r.hasPendingTrimming));
        Assert.Equal(2, body.hingeAnim.recordings.Count);
        Assert.True(body.dirty);
    }

    [Fact]
    public void Facing_and_speech_snapshots_keep_their_lengths_and_the_parts_cannot_be_posed_inside_chunks()
    {
        using var kit = new RagdollKit();
        var flip = kit.Track<FlipAnimationTrackController>(ECustomAnimatable.Flip, kit.figure);
        kit.figure.flipped = true;
        Assert.True(flip.TakeSnapshot(-1, out var pass));
        // The chunk is 1 s long, but the time handed back moves on by one tick only; a second
        // snapshot at 0.5 is therefore possible to ask for and must be refused.
        Assert.Equal(kTick, pass, 4);
        Assert.Equal(1f, flip.sections[0].length, 3);
        flip.currentTime = 0.5f;
        Assert.False(flip.TakeSnapshot(-1, out _), "less than a second after the previous chunk");
        flip.currentTime = 0.5f;
        Assert.True(kit.figure.flipped);
        // Inside the chunk the track decides the facing, so the user may not turn the figure; at 3
        // s the chunk is over and turning is allowed again.
        Assert.False(kit.figure.flipInteractable);
        flip.currentTime = 3;
        Assert.True(kit.figure.flipInteractable);

        var speech = kit.Track<SpeechAnimationTrackController>(ECustomAnimatable.Speech, kit.figure.speechCtrl);
        Assert.True(speech.TakeSnapshot(-1, out pass));
        Assert.Equal(0.1f, speech.sections[0].length, 3);
        // Unlike facing, a speech snapshot hands back the time after its whole chunk of 0.1 s.
        Assert.Equal(0.1f + kTick, pass, 3);

        var head = Head(kit, 3);
        kit.figure.head.hingeAngleDegree = 15;
        Assert.True(head.TakeSnapshot(-1, out _));
        // Within the hold from 3 to 3.1.
        head.currentTime = 3.05f;
        Assert.False(kit.figure.head.dragger.interactable, "inside a chunk");
        head.currentTime = 5;
        Assert.True(kit.figure.head.dragger.interactable);
        head.border = ECustomAnimBorder.Repeat;
        // The time is set again although it is the same, so the dragger is checked after an update
        // made under the new border mode. Time 5 now reads from inside the content, where posing
        // is not possible.
        head.currentTime = 5;
        Assert.False(kit.figure.head.dragger.interactable, "in a repeated stretch");
        head.border = ECustomAnimBorder.Stop;
        head.locked = true;
        head.currentTime = 5;
        Assert.False(kit.figure.head.dragger.interactable, "locked");
    }

    [Fact]
    public void A_limb_payload_whose_joint_lists_differ_loads_nothing_and_a_good_one_reloads_the_same()
    {
        using var kit = new RagdollKit();
        using var logs = new LogCapture();
        var arm = kit.Track<LimbAnimationTrackController>(ECustomAnimatable.RightArm, kit.figure.rightArm);
        // The upper joint's section is 30 long and the lower one's 40. A bar stands for both
        // joints at once, so lists that disagree cannot be shown and the load adds nothing.
        var bad = LimbAnimationTrackController.SerializeToBytes(
            new List<AngleAnimData> { AnimFiles.Section(0, 30, (0, 10), (30, 20)) },
            new List<AngleAnimData> { AnimFiles.Section(0, 40, (0, 10), (40, 20)) });
        Assert.False(arm.DeserializeFromBytes(bad));
        Assert.Empty(arm.sections);
        Assert.True(logs.Contains("upper and lower animation does not have the same size"));

        kit.figure.rightArm.upperAngleDegree = 40;
        kit.figure.rightArm.lowerAngleDegree = 30;
        arm.currentTime = 1;
        Assert.True(arm.TakeSnapshot(-1, out _));
        var bytes = arm.SerializeToBytes();
        // The bytes of the right arm load into the left one: the payload carries angles and spans
        // but no side.
        var again = kit.Track<LimbAnimationTrackController>(ECustomAnimatable.LeftArm, kit.figure.leftArm);
        Assert.True(again.DeserializeFromBytes(bytes));
        Assert.Equal(arm.sections.Select(s => (s.start, MathF.Round(s.length, 4))), again.sections.Select(s => (s.start, MathF.Round(s.length, 4))));
        // Equal bytes after a reload show that loading and saving again loses nothing, so repeated
        // saves do not drift.
        Assert.Equal(bytes, again.SerializeToBytes());
    }

    /// <summary>
    /// Head and body share one controller class, so a bad body text is logged with the head's line.
    /// The limb has two members, one for each joint.
    /// </summary>
    public static TheoryData<ECustomAnimatable, string, string> JsonForms => new()
    {
        // track, the members of its text, the line a bad text is logged with
        { ECustomAnimatable.Head, "d", "Deserialize json string for HeadAnimationTrack caught exception." },
        { ECustomAnimatable.Body, "d", "Deserialize json string for HeadAnimationTrack caught exception." },
        { ECustomAnimatable.RightArm, "u,l", "Deserialize json string for LimbAnimationTrack caught exception." },
        { ECustomAnimatable.Flip, "d", "Deserialize json string for FlipAnimationTrack caught exception." },
        { ECustomAnimatable.Speech, "d", "Deserialize json string for SpeechAnimationTrack caught exception." },
    };

    [Theory]
    [MemberData(nameof(JsonForms))]
    public void A_tracks_text_form_is_an_object_of_its_sections_that_reads_back_and_a_bad_text_is_logged(ECustomAnimatable type, string members, string failure)
    {
        using var kit = new RagdollKit();
        BaseAnimationTrack Make() => TrackOf(kit, type);
        var track = Make();
        // Offset 30 and length 60 are used for all kinds of track, so one check of "o" below
        // serves them all.
        var section = AnimFiles.Section(30, 60, (0, -20), (60, 25));
        var speech = new SpeechAnimData { t = "hi" };
        speech.SetTimeDivident(60);
        (speech.o, speech.l) = ((short)30, (short)60);
        var flip = new FlipAnimData { f = true };
        flip.SetTimeDivident(60);
        (flip.o, flip.l) = ((short)30, (short)60);
        Assert.True(track.DeserializeFromBytes(type switch
        {
            ECustomAnimatable.Head or ECustomAnimatable.Body => HingeTrackPayload.SerializeToBytes(new() { section }),
            ECustomAnimatable.RightArm => LimbTrackPayload.SerializeToBytes(new() { section }, new() { AnimFiles.Section(30, 60, (0, 5), (60, 40)) }),
            ECustomAnimatable.Flip => FlipTrackPayload.SerializeToBytes(new() { flip }),
            _ => SpeechTrackPayload.SerializeToBytes(new() { speech }),
        }));
        var json = track.SerializeToJsonString();
        using (var doc = System.Text.Json.JsonDocument.Parse(json))
        {
            Assert.Equal(System.Text.Json.JsonValueKind.Object, doc.RootElement.ValueKind);
            Assert.Equal(members.Split(','), doc.RootElement.EnumerateObject().Select(m => m.Name));
            var first = doc.RootElement.GetProperty(members.Split(',')[0])[0];
            // The section must have these three members; it may have others, such as the keys or
            // the text.
            Assert.Subset(first.EnumerateObject().Select(m => m.Name).ToHashSet(), new HashSet<string> { "d", "l", "o" });
            Assert.Equal(30, first.GetProperty("o").GetInt32());
        }
        // Reads into a second track, so equal bytes cannot come from content left in the first.
        var again = Make();
        Assert.True(again.DeserializeFromJsonString(json));
        Assert.Equal(track.SerializeToBytes(), again.SerializeToBytes());

        foreach (var bad in new[] { "[]", "not json", "{\"" + members.Split(',')[0] + "\": 3}" })
        {
            // The log keeps growing through the loop, so the count is compared with the one just
            // before: one bad text, one line.
            var before = kit.world.game.logs.Count(failure);
            Assert.False(again.DeserializeFromJsonString(bad), bad);
            Assert.Equal(before + 1, kit.world.game.logs.Count(failure));
            Assert.True(kit.world.game.logs.Contains(failure, ELogLevel.Error));
        }
        // The failed loads did not clear or half replace the content read before them.
        Assert.Equal(track.SerializeToBytes(), again.SerializeToBytes());
    }

    /// <summary>
    /// Pairs a kind of track with its controller and the part it drives. Kinds not named here
    /// become a speech track, so a new row in JsonForms needs its own case.
    /// </summary>
    private static BaseAnimationTrack TrackOf(RagdollKit kit, ECustomAnimatable type) => type switch
    {
        ECustomAnimatable.Head => Head(kit),
        ECustomAnimatable.Body => kit.Track<HingeAnimationTrackController>(type, kit.figure.body),
        ECustomAnimatable.RightArm => kit.Track<LimbAnimationTrackController>(type, kit.figure.rightArm),
        ECustomAnimatable.Flip => kit.Track<FlipAnimationTrackController>(type, kit.figure),
        _ => kit.Track<SpeechAnimationTrackController>(type, kit.figure.speechCtrl),
    };

    [Theory]
    [MemberData(nameof(JsonForms))]
    public void A_text_with_a_missing_section_or_one_of_no_tick_rate_is_refused_and_keyless_angles_read_as_no_keys(ECustomAnimatable type, string members, string failure)
    {
        using var kit = new RagdollKit();
        var track = TrackOf(kit, type);
        // Starts from a valid section without keys, so a refusal can be told from an emptied
        // track.
        Assert.True(track.DeserializeFromJsonString(members == "d" ? "{\"d\":[{\"d\":60,\"l\":30,\"o\":0}]}" : "{\"u\":[{\"d\":60,\"l\":30,\"o\":0}],\"l\":[{\"d\":60,\"l\":30,\"o\":0}]}"));
        var held = track.SerializeToBytes();
        // Each text, with a section in place of {0}; the limb's text has it in both joints, which then match.
        var texts = new[] { "null", "{\"d\":0,\"l\":60,\"o\":0}", "{\"d\":-60,\"l\":60,\"o\":0}", "{\"d\":60,\"l\":60,\"o\":0}, null" }
            .Select(section => members == "d" ? "{\"d\":[" + section + "]}" : "{\"u\":[" + section + "],\"l\":[" + section + "]}");
        // A null section, a tick rate of zero and a negative one are refused. In the last text a
        // good section comes before a null, and it must not be kept either.
        foreach (var bad in texts)
        {
            var before = kit.world.game.logs.Count(failure);
            Assert.False(track.DeserializeFromJsonString(bad), bad);
            Assert.Equal(before + 1, kit.world.game.logs.Count(failure));
            Assert.Equal(held, track.SerializeToBytes());
        }
        // Facing and speech sections have no angle keys, so the rest does not apply to them.
        if (type is ECustomAnimatable.Flip or ECustomAnimatable.Speech) return;
        // An angle section without its keys has none, as in the binary form, where a nil array reads empty.
        var keyless = "{\"d\":60,\"l\":30,\"o\":0,\"k\":null}";
        Assert.True(track.DeserializeFromJsonString(members == "d" ? "{\"d\":[" + keyless + "]}" : "{\"u\":[" + keyless + "],\"l\":[" + keyless + "]}"));
        // The first load left "k" out and this one has it as null; both must give the same bytes.
        Assert.Equal(held, track.SerializeToBytes());
    }
}
