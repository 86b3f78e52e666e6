/*
 * Boots the animation editor scene and checks it from the outside: what the screen offers at its
 * start, what a save stores, which figure is posed, and how the window's orientation changes on
 * entry and on return to the lobby. Settings that the screen or the figure reads while starting
 * are passed as the set-up action of AnimEditorKit.Open, since that runs before the first frame.
 * Tests then act through clicks and typed text, stepping frames where layout or a scene change
 * needs them.
 */
using Engine;
using Engine.UI;
using Game.animation;
using Game.core;

namespace Game.Tests.animation;

/// <summary>The animation editor scene headless: building, the file list of fifteen, save and reload, the buttons.</summary>
public sealed class AnimEditorTests
{
    /// <summary>
    /// Dropping the kit is fine here, since its Dispose does no more than dispose the game; the
    /// caller must therefore dispose the returned game.
    /// </summary>
    private static (HeadlessGame game, CustomAnimEditingUIController ui) Open()
    {
        var kit = AnimEditorKit.Open();
        return (kit.game, kit.ui);
    }

    [Fact]
    public void The_scene_turns_portrait_fills_the_list_to_fifteen_and_saves_only_changes()
    {
        var (game, ui) = Open();
        using var owned = game;
        Assert.Equal(EScreenOrientation.Portrait, Screen.orientation);
        Assert.Equal(15, CustomAnimManager.singleton.permanentCount);
        Assert.True(ui.selector.selectedValid);
        Assert.Equal(15, ui.selector.rows.Count);
        Assert.Contains(ui.selector.selected!, ui.selector.rows);
        Assert.Equal(new[] { ECustomAnimatable.Head, ECustomAnimatable.Body, ECustomAnimatable.LeftArm, ECustomAnimatable.RightArm, ECustomAnimatable.LeftLeg, ECustomAnimatable.RightLeg, ECustomAnimatable.Flip, ECustomAnimatable.Speech },
            ui.tracks.Select(t => t.type));
        Assert.False(ui.saveButton.interactable, "nothing changed");
        Assert.NotNull(ui.ragdoll.characterObject);

        // The pose is changed first, then taken by the snapshot, which is what makes the file
        // count as changed and the save button usable.
        ui.ragdoll.rightArm.upperAngleDegree = 50;
        game.ui.Click(ui.snapshotButton);
        Assert.True(ui.saveButton.interactable);
        // Taken before the save, so the bytes read back from the store can be compared with what
        // the tracks held at that time.
        var pack = ui.ExtractStates();
        Assert.Equal(ui.tracks.Select(t => t.type), pack.tracks.Select(t => t.t));
        game.ui.Click(ui.saveButton);
        Assert.False(ui.saveButton.interactable);

        // Reloaded into the same tracks.
        Assert.True(ui.selector.GetSelectedDataPack(out var saved, out _));
        Assert.Equal(pack.tracks.Select(t => t.d), saved!.tracks.Select(t => t.d));

        game.ui.Click(ui.returnButton);
        Assert.True(game.host.RunUntil(() => game.scene == SceneNames.kLobby, 30));
        game.host.Step(2);
        Assert.NotEqual(EScreenOrientation.Portrait, Screen.orientation);
    }

    [Fact]
    public void The_screen_offers_a_one_line_speech_of_25_characters_and_a_swatch_per_text_colour()
    {
        using var kit = AnimEditorKit.Open(_ => GlobalSettingsManager.instance.firstLanguage = "en");
        var ui = kit.ui;
        Assert.Equal("Up to 25 characters this time", ((Text)ui.inputField.placeholder!).text);
        Assert.Equal("loading...", ui.waitingText!.text);
        Assert.True(ui.inputField.shouldHideMobileInput);
        Assert.Equal(ui.totalLength, ui.timeCursor.maxValue);
        Assert.False(ui.trackSpecificsRoot.gameObject.activeSelf);
        // One pixel inside each option's image stands for its whole swatch; the sequence must
        // match colorOptions in order, because the dropdown's position picks the colour.
        var swatches = ui.textColorDropdown.options.Select(o => ((Texture2D)o.image!.texture).GetPixel(4, 4));
        Assert.Equal(ui.colorOptions, swatches);
        Assert.Equal(new[] { Color.black, Color.white }, ui.colorOptions.Take(2));
        Assert.Equal(6, ui.colorOptions.Count);

        // 36 characters are typed and the field keeps the first 25, which cuts the text in the
        // middle of "past".
        kit.game.ui.Type("SpeechInput", "a speech that runs on past its limit");
        kit.game.pointer.PressKey("Enter");
        kit.host.Step(3);
        Assert.Equal("a speech that runs on pas", ui.ragdoll.speechCtrl.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(26)]
    public void The_figure_poses_a_person_of_the_picked_body_at_20_without_its_player(int pick)
    {
        var asked = new List<int>();
        using var kit = AnimEditorKit.Open(_ =>
        {
            // Replaces the random choice with the case's index and notes the range asked for. The
            // cases 0 and 26 are the first and last of the 27 bodies, and the list shows that the
            // choice is made just once.
            CustomAnimSceneController.pickIndex = n => { asked.Add(n); return pick; };
            GlobalSettingsManager.instance.nudityInLobby = true;
        });
        Assert.Equal(new[] { 27 }, asked);
        var person = kit.ui.ragdoll.characterObject!;
        Assert.Equal(CustomAnimSceneController.kPersonIds[pick], person.id);
        Assert.Null(person.GetComponent<Game.world.PlayerController>());
        Assert.Equal(GlobalSettingsManager.instance.nudityInLobby, person.GetComponent<Game.world.NudityController>()!.nudity);
        Assert.NotNull(person.GetComponent<CustomAnimPlaybackWrapper>());
        Assert.Equal((Game.world.EAnimType.free, 20f), (person.currentAnimType, person.currentAge));
        Assert.Equal(1.4f, kit.ui.ragdoll.scale, 3);   // a wide screen: the smallest figure
    }

    [Fact]
    public void Every_body_the_figure_may_pose_is_in_the_object_set()
    {
        using var world = new Game.Tests.world.PlayersFixture();
        // An id the object set does not know gives null, so a failure lists the very ids that are
        // missing.
        var missing = CustomAnimSceneController.kPersonIds.Where(id => world.objects.CreateNewObject(id, world.map, false) is null).ToList();
        Assert.Empty(missing);
        // A repeated id would lower the distinct count below the 27 that the figure's pick ranges
        // over.
        Assert.Equal(27, CustomAnimSceneController.kPersonIds.Distinct().Count());
    }

    [Theory]
    [InlineData(1, EScreenOrientation.LandscapeLeft)]
    [InlineData(2, EScreenOrientation.AutoRotation)]
    public void The_window_turns_upright_for_the_editor_and_back_to_the_stored_orientation_after(int mode, EScreenOrientation stored)
    {
        // The stored mode is set before the scene starts, so the editor has to override it. Only
        // the orientation applied to the platform may change: the setting itself must read the
        // same after the return.
        using var kit = AnimEditorKit.Open(_ => GlobalSettingsManager.instance.orientationMode = mode);
        var platform = kit.host.headlessPlatform;
        Assert.Equal(EScreenOrientation.Portrait, platform.appliedOrientation);
        kit.game.ui.Click(kit.ui.returnButton);
        Assert.True(kit.host.RunUntil(() => kit.game.scene == SceneNames.kLobby, 30));
        kit.host.Step();
        Assert.Equal(stored, platform.appliedOrientation);
        Assert.Equal(mode, GlobalSettingsManager.instance.orientationMode);
    }

    [Fact]
    public void Forward_and_backward_step_by_half_seconds_and_a_selected_section_sets_the_buttons()
    {
        var (game, ui) = Open();
        using var owned = game;
        // Stepping back lands on the half-second grid instead of subtracting 0.5: from 0.7 s it
        // goes to 0, not 0.2, while from 1.0 s it goes to 0.5.
        ui.timeCursor.value = 0.7f;
        game.ui.Click(ui.backwardTimeButton);
        Assert.Equal(0, ui.timeCursor.value, 3);
        Assert.False(ui.backwardTimeButton.interactable);
        ui.timeCursor.value = 1.0f;
        game.ui.Click(ui.backwardTimeButton);
        Assert.Equal(0.5f, ui.timeCursor.value, 3);
        game.ui.Click(ui.forwardTimeButton);
        Assert.Equal(1f, ui.timeCursor.value, 3);

        game.ui.Click(ui.snapshotButton);
        var head = (BaseAnimationTrack)ui.tracks[0];
        ui.SelectAnimation(head.sections[^1], true, null);
        game.host.Step();   // the panel of the track's buttons is laid out once shown
        Assert.True(ui.deleteSelectedButton.interactable && ui.lockTrackButton.interactable);
        Assert.True(ui.trackSpecificsRoot.gameObject.activeSelf);
        // Move to end at the end of the last section goes one tick further.
        Assert.True(ui.moveToSelectedEndButton.interactable, "move to end usable");
        Assert.Same(head.sections[^1], ui.selectedSection);
        // A button can be interactable and still lie beneath another element, so the ray through
        // its centre must hit the button or one of its children.
        var hit = UISystem.instance.Raycast(ui.moveToSelectedEndButton.GetComponent<RectTransform>()!.screenRect.center)?.gameObject;
        Assert.True(hit != null && hit.transform.IsChildOf(ui.moveToSelectedEndButton.transform), "covered by " + hit?.name);
        game.ui.Click(ui.moveToSelectedEndButton);
        var end = head.sections[^1].end;
        Assert.Equal(end, ui.timeCursor.value, 3);
        game.ui.Click(ui.moveToSelectedEndButton);
        Assert.Equal(end + 1f / 60, ui.timeCursor.value, 3);
        // Deleting the only remaining... each section of the selected track: the track stays selected.
        while (head.sections.Count > 0)
        {
            // Each pass selects the first section and deletes it, so the list shrinks by one until
            // the loop ends; the selection is set anew and does not depend on what the last delete
            // left selected.
            ui.SelectAnimation(head.sections[0], false, null);
            game.ui.Click(ui.deleteSelectedButton);
        }
        Assert.Same(head, ui.selectedTrack);
        Assert.Null(ui.selectedSection);
        // Only the head track was emptied; the snapshot's sections on the other tracks remain, so
        // there is still something to play. Starting playback also clears the track selection.
        game.ui.Click(ui.playButton);
        Assert.True(ui.timeRunning);
        Assert.Null(ui.selectedTrack);
    }
}
