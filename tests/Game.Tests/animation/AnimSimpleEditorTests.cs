/*
 * Runs the simple animation editor inside a headless kit and checks what it saves without a press
 * of the save button. A test opens the kit, presses and releases limb draggers, speaks a line or
 * picks a colour, then compares the selected guid and the saved pack with what the editor shows. A
 * changed guid is the sign that a save took place, an equal one that none did. The kit is
 * disposable and holds the figure, the files and the game for one test.
 */
using Engine;
using Game.animation;

namespace Game.Tests.animation;

/// <summary>The simple form of the editor: one pose at the start of the timeline, replaced and saved with every change.</summary>
public sealed class AnimSimpleEditorTests
{
    private static AnimEditorKit Open() => AnimEditorKit.Open(simple: true);

    /// <summary>
    /// Reads the saved upper joint of a limb back through a recorder of its own, so the angle comes
    /// from the stored bytes and not from the figure on screen.
    /// </summary>
    private static float Upper(CustomAnimData.AnimDataPack pack, ECustomAnimatable limb, float time)
    {
        Assert.True(LimbTrackPayload.DeserializeFromBytes(pack.tracks.Single(t => t.t == limb).d, out var upper, out _));
        var recorder = new GameObject("Probe").AddComponent<AngleAnimRecorder>();
        recorder.ResetData(upper!);
        return recorder.PlaybackAngleDegree(time, 99, out _);
    }

    [Fact]
    public void Each_release_replaces_the_one_pose_reached_in_0_3_s_and_saves_it_under_the_speech()
    {
        using var kit = Open();
        var (ui, fig) = (kit.ui, kit.ui.ragdoll);
        Assert.Equal(new[] { ECustomAnimatable.Head, ECustomAnimatable.Body, ECustomAnimatable.LeftArm, ECustomAnimatable.RightArm, ECustomAnimatable.LeftLeg, ECustomAnimatable.RightLeg, ECustomAnimatable.Speech },
            ui.tracks.Select(t => t.type));
        Assert.False(fig.faceLeftButton.gameObject.activeSelf || fig.faceRightButton.gameObject.activeSelf || ui.snapshotButton.gameObject.activeSelf);
        Assert.Equal(0, ui.timeCursor.value);

        kit.Say("hello");
        Assert.False(ui.saveButton.interactable, "saved at once");
        // The list starts with the guid saved for the speech; the two releases below add one each,
        // which makes three that must differ.
        var guids = new List<string> { kit.files.selectedGuid! };
        foreach (var degree in new[] { 40f, 70f })
        {
            // The angle changes between press and release because the release is what composes the
            // pose and saves it.
            kit.Press(fig.rightArm.lowerDragger, true);
            fig.rightArm.upperAngleDegree = degree;
            kit.Press(fig.rightArm.lowerDragger, false);
            guids.Add(kit.files.selectedGuid!);

            var pack = kit.SelectedPack();
            // The tracks whose limbs were not touched get the same span too. One span after the
            // second release as well shows that the pose was replaced, not appended.
            foreach (var t in ui.tracks.Where(t => t.type != ECustomAnimatable.Speech))
                Assert.Equal(new[] { (0f, 0.3f) }, AnimEditorKit.Spans(pack, t.type));
            // The pose is a movement from angle 0 at time 0 to the released angle at 0.3 s.
            Assert.Equal(0, Upper(pack, ECustomAnimatable.RightArm, 0), 0);
            Assert.InRange(Upper(pack, ECustomAnimatable.RightArm, 0.3f), degree - 1, degree);   // kept in whole degrees, rounded down
            Assert.Equal(new[] { (0.2f, 4f) }, AnimEditorKit.Spans(pack, ECustomAnimatable.Speech));
            Assert.True(AnimEditorKit.store.GetAnimationInfo(kit.files.selectedGuid!, out var name, out _));
            Assert.Equal("hello", name);
            Assert.False(ui.saveButton.interactable);
            // The speech starts at 0.2 s and takes 4 s, so the content ends at 4.2 s and the
            // cursor rests one tick past it.
            Assert.Equal(4.2f + EditorTime.kTick, ui.timeCursor.value, 3);
            Assert.Equal(degree, JointConstraints.WrapAngle(fig.rightArm.upperAngleDegree), 1);
        }
        Assert.Equal(guids.Count, guids.Distinct().Count());   // the speech and each release saved

        // Play shows the composed pose on the figure's person; the figure copies again once it ends.
        kit.game.ui.Click(ui.playButton);
        var playback = ui.ragdoll.characterObject!.GetComponent<CustomAnimPlaybackWrapper>()!;
        Assert.True(playback.playing);
        Assert.False(fig.reflect);
        // Five seconds outlast the 4.2 s of content, so the playback must have ended by itself.
        kit.host.RunFor(5);
        Assert.False(playback.playing);
        Assert.True(fig.reflect);
    }

    [Fact]
    public void A_file_with_a_facing_track_gets_one_in_the_simple_editor_too()
    {
        // With 60 ticks a second, offset 0 and length 60 make a facing chunk from 0 to 1 s, hence
        // the cursor at 1 s plus a tick below.
        var turn = new FlipAnimData { f = true };
        turn.SetTimeDivident(60);
        (turn.o, turn.l) = (0, 60);
        var pack = AnimFiles.HeadTurn();
        pack.tracks.Add(new(ECustomAnimatable.Flip, FlipTrackPayload.SerializeToBytes(new List<FlipAnimData> { turn })));
        // The pack is stored by the callback handed to Open, and the editor that comes back
        // already shows its tracks.
        using var kit = AnimEditorKit.Open(_ => AnimEditorKit.store.SaveAnimation(null, pack.SerializeToBytes(), "v2", "turned"), simple: true);
        Assert.Equal(ECustomAnimatable.Flip, kit.ui.tracks[^1].type);
        Assert.Single(kit.Track(ECustomAnimatable.Flip).sections);
        Assert.True(kit.ui.ragdoll.flipped);
        Assert.Equal(1 + EditorTime.kTick, kit.ui.timeCursor.value, 3);
    }

    [Theory]
    [InlineData(ECustomAnimKind.Normal, true)]
    [InlineData(ECustomAnimKind.Jump, false)]
    public void Holding_one_leg_straightens_and_holds_the_other_when_standing(ECustomAnimKind kind, bool coupled)
    {
        using var kit = Open();
        var fig = kit.ui.ragdoll;
        if (kind == ECustomAnimKind.Jump) kit.game.ui.Click(kit.ui.switchToJumpButton);
        kit.host.Step(2);
        // The right leg is bent first so that straightening is visible: coupled legs read (0, 0)
        // after the press, uncoupled ones keep (30, -40).
        fig.rightLeg.upperAngleDegree = 30;
        fig.rightLeg.lowerAngleDegree = -40;
        kit.Press(fig.leftLeg.lowerDragger, true);
        Assert.Equal(!coupled, fig.rightLeg.lowerDragger.interactable);
        var straight = (JointConstraints.WrapAngle(fig.rightLeg.upperAngleDegree), JointConstraints.WrapAngle(fig.rightLeg.lowerAngleDegree));
        Assert.Equal(coupled ? (0f, 0f) : (30f, -40f), straight);
        kit.Press(fig.leftLeg.lowerDragger, false);
        // Letting go frees the other leg again; for the jump it was free all along.
        Assert.True(fig.rightLeg.lowerDragger.interactable);
    }

    [Fact]
    public void Choosing_the_colour_the_text_has_does_nothing_and_another_is_taken_and_saved()
    {
        using var kit = Open();
        var (ui, speech) = (kit.ui, kit.ui.ragdoll.speechCtrl);
        kit.Say("hi");
        var guid = kit.files.selectedGuid;
        // Invoking the event directly runs the handler even though the dropdown's value does not
        // change.
        ui.textColorDropdown.onValueChanged.Invoke(0);   // black, as the text is
        Assert.Equal(guid, kit.files.selectedGuid);

        ui.textColorDropdown.value = 2;
        kit.host.Step();
        var red = ui.colorOptions[2];
        Assert.Equal(red, speech.color);
        Assert.NotEqual(guid, kit.files.selectedGuid);
        Assert.True(SpeechTrackPayload.DeserializeFromBytes(kit.SelectedPack().tracks.Single(t => t.t == ECustomAnimatable.Speech).d, out var said));
        // The section stores the colour as bytes, so the chosen option is compared in that form.
        Assert.Equal(new AnimColor(230, 26, 26, 255), Assert.Single(said!).c);

        // The colour now comes back from the saved section; choosing it again saves nothing.
        guid = kit.files.selectedGuid;
        ui.textColorDropdown.onValueChanged.Invoke(2);
        Assert.Equal(guid, kit.files.selectedGuid);
        // A colour set otherwise shows as the nearest option, without being chosen.
        speech.color = Color.FromBytes(40, 60, 200);
        // The dropdown follows the speech's colour to option 5, and the unchanged guid shows that
        // this display update did not count as a choice.
        Assert.Equal(5, ui.textColorDropdown.value);
        Assert.Equal(guid, kit.files.selectedGuid);
    }
}
