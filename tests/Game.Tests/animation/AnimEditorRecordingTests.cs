/*
 * Drives the full editor through presses, clicks and counted frames, then checks the sections left
 * on the tracks and where the time cursor rests. Each test opens its own AnimEditorKit and
 * disposes it; the recording tests go through RecordMode, the others start in the snapshot mode
 * the screen opens with. In a recording the test sets the pose between frames while a handle is
 * held, so a count of frames stands for a time, at about 1/60 s each.
 */
using Engine;
using Game.animation;

namespace Game.Tests.animation;

/// <summary>The full editor's running time: parts held in record mode, the end of the timeline, Play, taps on the tracks and the kind switch.</summary>
public sealed class AnimEditorRecordingTests
{
    private const float kTick = EditorTime.kTick;

    /// <summary>
    /// One click is enough because the screen opens in snapshot mode; the assert ends a test early
    /// if the toggle did not take. The caller owns the kit and has to dispose it.
    /// </summary>
    private static AnimEditorKit RecordMode()
    {
        var kit = AnimEditorKit.Open();
        kit.game.ui.Click(kit.ui.recordModeButton);
        Assert.False(kit.ui.snapshotMode);
        return kit;
    }

    [Fact]
    public void Two_parts_held_at_once_record_both_and_the_time_runs_until_the_second_lets_go()
    {
        using var kit = RecordMode();
        var (ui, fig) = (kit.ui, kit.ui.ragdoll);
        kit.Press(fig.head.dragger, true);
        Assert.True(ui.timeRunning);
        // The head climbs one degree a frame for about a third of a second, which sets its start
        // clearly apart from the leg's.
        for (var i = 1; i <= 20; i++) { fig.head.hingeAngleDegree = i; kit.host.Step(); }
        kit.Press(fig.leftLeg.lowerDragger, true);
        // The parts now move in opposite directions, the head from 19 down to 0 and the leg from 2
        // up to 40, so the angles played back below tell which moment was recorded.
        for (var i = 1; i <= 20; i++) { fig.head.hingeAngleDegree = 20 - i; fig.leftLeg.upperAngleDegree = 2 * i; kit.host.Step(); }
        kit.Press(fig.head.dragger, false);
        Assert.True(ui.timeRunning, "the leg is still held");
        for (var i = 1; i <= 20; i++) { fig.leftLeg.upperAngleDegree = 40 - i; kit.host.Step(); }
        kit.Press(fig.leftLeg.lowerDragger, false);
        Assert.False(ui.timeRunning);

        var head = Assert.Single(kit.Track(ECustomAnimatable.Head).sections);
        var leg = Assert.Single(kit.Track(ECustomAnimatable.LeftLeg).sections);
        Assert.Equal(0, head.start, 3);
        // The sections have to overlap without sharing an edge: the leg starts about 20 frames
        // (0.33 s) after the head and ends about as long after it, both beyond the 0.2 s margin.
        Assert.True(leg.start > head.start + 0.2f && head.end > leg.start && leg.end > head.end + 0.2f, $"head {head.start}..{head.end}, leg {leg.start}..{leg.end}");
        // The cursor rests one tick behind the section that ended last, not on its end.
        Assert.Equal(leg.end + kTick, ui.timeCursor.value, 3);
        var hinge = ((HingeAnimationTrackController)kit.Track(ECustomAnimatable.Head)).hingeAnim;
        // The head was near its peak of 20 when the leg was pressed, and near 0 when it was let go
        // itself, with the leg then near 40. The ranges leave room for a few frames around each
        // press.
        Assert.InRange(hinge.PlaybackAngleDegree(leg.start, 0, out _), 15, 20);
        Assert.InRange(hinge.PlaybackAngleDegree(head.end, 0, out _), 0, 3);
        var limb = (LimbAnimationTrackController)kit.Track(ECustomAnimatable.LeftLeg);
        Assert.InRange(limb.upperAnim.PlaybackAngleDegree(head.end, 0, out _), 36, 40);
        Assert.All(new[] { ECustomAnimatable.Body, ECustomAnimatable.RightArm, ECustomAnimatable.Flip }, t => Assert.Empty(kit.Track(t).sections));
        Assert.True(ui.saveButton.interactable);
    }

    [Fact]
    public void A_recording_that_reaches_the_end_of_the_timeline_stops_growing_there()
    {
        using var kit = RecordMode();
        var (ui, arm) = (kit.ui, kit.ui.ragdoll.rightArm);
        // Held for 1.5 s from here, the recording would reach 11 s, so it meets the 10 s end with
        // the handle still down.
        ui.timeCursor.value = 9.5f;
        kit.Press(arm.lowerDragger, true);
        kit.host.RunFor(1.5f);
        Assert.True(ui.timeRunning, "the arm is still held");
        Assert.Equal(ui.totalLength, ui.timeCursor.value);
        var track = kit.Track(ECustomAnimatable.RightArm);
        var bar = Assert.Single(track.sections);
        Assert.Equal(9.5f, bar.start, 3);
        Assert.Equal(10f, bar.end, 3);
        kit.Press(arm.lowerDragger, false);
        Assert.False(ui.timeRunning);
        Assert.Equal(ui.totalLength, ui.timeCursor.value);
        Assert.InRange(track.endTime, 9.9f, 10.001f);
        Assert.False(ui.forwardTimeButton.interactable);
    }

    [Fact]
    public void In_record_mode_a_turn_records_a_facing_second_and_the_snapshot_button_does_nothing()
    {
        using var kit = RecordMode();
        var (ui, fig) = (kit.ui, kit.ui.ragdoll);
        ui.timeCursor.value = 2;
        // It reads inert too, so the pose (or a typed speech) does not seem taken.
        kit.host.Step();
        Assert.False(ui.snapshotButton.interactable);
        Assert.True(DrawnLabelAlpha(ui.snapshotButton) < 0.5f, "the snapshot button reads usable in record mode");
        kit.game.ui.Click(ui.snapshotButton);
        Assert.All(ui.tracks, t => Assert.Empty(((BaseAnimationTrack)t).sections));
        // One frame back in snapshot mode shows the label at full alpha, so the fading belongs to
        // record mode; the second click returns to recording for the turn.
        kit.game.ui.Click(ui.recordModeButton);
        kit.host.Step();
        Assert.Equal(1f, DrawnLabelAlpha(ui.snapshotButton));
        kit.game.ui.Click(ui.recordModeButton);
        kit.game.ui.Click(fig.faceLeftButton);
        var bar = Assert.Single(kit.Track(ECustomAnimatable.Flip).sections);
        Assert.Equal((2f, 1f), (bar.start, bar.length));
        // The turn writes a whole second, 2 to 3 s, but moves the cursor by one tick only, to
        // about 2.017 s. That is still inside the new section, which is why both facing buttons
        // are off.
        Assert.Equal(2 + kTick, ui.timeCursor.value, 3);
        Assert.True(fig.flipped);
        Assert.False(fig.faceLeftButton.interactable || fig.faceRightButton.interactable, "inside the recorded second");
        ui.timeCursor.value = 3.5f;
        Assert.True(fig.flipped);
        Assert.True(fig.faceRightButton.interactable);
    }

    /// <summary>The alpha its label is drawn with (a disabled button's label is drawn faded).</summary>
    private static float DrawnLabelAlpha(Engine.UI.Button button)
    {
        // The label's text alone could match another control, so the drawn item must also start
        // inside the button's rectangle. The tested point lies one unit in from p0, so a text
        // starting right on the edge still counts. Single throws if the label is not drawn or
        // matches twice.
        var label = button.GetComponentInChildren<Engine.UI.Text>()!;
        var box = Engine.UI.RectTransformExtensions.Rect(button).screenRect;
        return Engine.UI.UISystem.instance.CollectDrawItems()
            .Single(d => d.kind == EDrawKind.Text && d.text == label.text && box.Contains(d.p0 + new System.Numerics.Vector2(1, 1))).color.a;
    }

    [Fact]
    public void Play_runs_the_cursor_in_real_seconds_and_back_to_0_after_the_last_section()
    {
        using var kit = AnimEditorKit.Open();
        var ui = kit.ui;
        ui.timeCursor.value = 1;
        kit.game.ui.Click(ui.snapshotButton);   // the facing's second is the longest: to 2 s
        kit.game.ui.Click(ui.resetTimeButton);
        Assert.Equal(0, ui.timeCursor.value);
        // A cursor driven by scaled time would stand near 0.5 s after 60 frames; the 1 to 1.1 s
        // expected below shows that playback ignores the scale.
        Time.timeScale = 0.5f;
        kit.game.ui.Click(ui.playButton);
        Assert.True(ui.timeRunning);
        kit.host.Step(60);
        Assert.InRange(ui.timeCursor.value, 1, 1.1f);
        Assert.Equal(ui.timeCursor.value, kit.Track(ECustomAnimatable.Head).currentTime);
        kit.host.Step(60);
        Assert.False(ui.timeRunning);
        Assert.Equal(0, ui.timeCursor.value);
    }

    [Fact]
    public void A_second_tap_on_a_bar_or_an_empty_track_takes_the_selection_back()
    {
        using var kit = AnimEditorKit.Open();
        var ui = kit.ui;
        var head = kit.Track(ECustomAnimatable.Head);
        kit.game.ui.Click(head.sectionRoot);
        Assert.Same(head, ui.selectedTrack);
        Assert.Null(ui.selectedSection);
        Assert.True(head.highlighted && ui.lockTrackButton.interactable);
        Assert.False(ui.deleteSelectedButton.interactable || ui.borderTypeButton.interactable || ui.moveToSelectedEndButton.interactable);
        kit.game.ui.Click(head.sectionRoot);
        Assert.Null(ui.selectedTrack);
        Assert.False(head.highlighted || ui.lockTrackButton.interactable);

        ui.timeCursor.value = 2;
        kit.game.ui.Click(ui.snapshotButton);
        kit.host.Step();   // the bars take their places once laid out
        var hold = head.sections[^1];
        kit.game.ui.Click(hold);
        Assert.Same(hold, ui.selectedSection);
        Assert.Same(head, ui.selectedTrack);
        Assert.True(ui.deleteSelectedButton.interactable && ui.lockTrackButton.interactable);
        // The first tap on the bar selected its track along with it, so the second has to drop
        // both, which also hides the track's panel.
        kit.game.ui.Click(hold);
        Assert.Null(ui.selectedSection);
        Assert.Null(ui.selectedTrack);
        Assert.False(ui.trackSpecificsRoot.gameObject.activeSelf);
    }

    [Fact]
    public void Switching_to_jump_puts_the_premade_pose_in_place_keeps_the_speech_and_saves()
    {
        using var kit = AnimEditorKit.Open();
        var (ui, speech) = (kit.ui, kit.ui.ragdoll.speechCtrl);
        var red = CustomAnimEditingUIController.kColorOptions[2];
        kit.Say("up we go");
        speech.color = red;
        // Kept because the switch saves into another file: the selection must have moved off this
        // guid afterwards.
        var before = kit.files.selectedGuid;
        kit.game.ui.Click(ui.switchToJumpButton);
        kit.host.Step(3);
        Assert.Equal(ECustomAnimKind.Jump, ui.animationKind);
        Assert.Equal(ECustomAnimKind.Jump, ui.ragdoll.animationKind);
        Assert.False(ui.switchToJumpButton.gameObject.activeSelf);
        Assert.True(ui.switchToStandButton.gameObject.activeSelf);
        Assert.Equal(("up we go", red), (speech.text, speech.color));

        // Saved at once: the premade pose first, then the snapshot behind it with the speech.
        Assert.NotEqual(before, kit.files.selectedGuid);
        Assert.False(ui.saveButton.interactable);
        var pack = kit.SelectedPack();
        Assert.Equal(ECustomAnimKind.Jump, pack.kind);
        var premade = AnimEditorKit.Spans(AnimEditorKit.store.defaultJumpState, ECustomAnimatable.Body);
        Assert.NotEmpty(premade);
        // Take leaves out the sections the snapshot adds behind the premade pose, so only the
        // start of the track is compared.
        Assert.Equal(premade, AnimEditorKit.Spans(pack, ECustomAnimatable.Body).Take(premade.Length));
        Assert.True(SpeechTrackPayload.DeserializeFromBytes(pack.tracks.Single(t => t.t == ECustomAnimatable.Speech).d, out var said));
        Assert.Equal("up we go", Assert.Single(said!).t);
        Assert.True(AnimEditorKit.store.GetAnimationInfo(kit.files.selectedGuid!, out var name, out _));
        Assert.Equal("up we go", name);

        kit.game.ui.Click(ui.switchToStandButton);
        kit.host.Step(3);
        Assert.Equal(ECustomAnimKind.Normal, ui.animationKind);
        Assert.Equal(("up we go", red), (speech.text, speech.color));
        Assert.Equal(ECustomAnimKind.Normal, kit.SelectedPack().kind);
        Assert.Equal(new[] { (0f, 0.1f) }, AnimEditorKit.Spans(kit.SelectedPack(), ECustomAnimatable.Body));   // the neutral pose held at 0
    }
}
