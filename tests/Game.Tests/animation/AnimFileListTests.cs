/*
 * Drives the animation editor by clicks, drags, keys and a scene change, and checks that the file
 * list, the selection and the store agree afterwards. The tests save their files inside the
 * callback given to AnimEditorKit.Open, so that the editor starts with them, and call OpenList
 * before they click or drag a row. AnimEditorKit.store is static state shared with the kit, and
 * its animGuids are compared with the rows by position. A file with changes that is saved again
 * gets a new id in the same place, so an id noted before such a save no longer finds it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.animation;
using Game.core;

namespace Game.Tests.animation;

/// <summary>The editor's file list: filled to fifteen, choosing, deleting after a confirmation, and reordering by dragging.</summary>
public sealed class AnimFileListTests
{
    /// <summary>
    /// Nine names, "file 0" to "file 8", chosen to be fewer than the fifteen rows the list is
    /// filled up to.
    /// </summary>
    private static readonly string[] kNames = Enumerable.Range(0, 9).Select(i => "file " + i).ToArray();

    /// <summary>The editor over nine saved animations, each turning the head its own way; their ids in order.</summary>
    private static (AnimEditorKit kit, List<string> saved) OpenWithNine()
    {
        // Filled by the callback while Open runs, so the list is complete once the tuple is
        // returned. The head turns to 10 degrees in the first file and to 18 in the ninth, which
        // keeps the contents distinct.
        var saved = new List<string>();
        var kit = AnimEditorKit.Open(_ =>
        {
            for (var i = 0; i < kNames.Length; i++) saved.Add(AnimEditorKit.store.SaveAnimation(null, AnimFiles.HeadTurn((short)(10 + i)).SerializeToBytes(), "v2", kNames[i]));
        });
        return (kit, saved);
    }

    /// <summary>
    /// Shows the list through the menu button, as a user would. Choosing another row closes the
    /// list again, so a test that goes on with the rows has to call this once more.
    /// </summary>
    private static void OpenList(AnimEditorKit kit)
    {
        kit.game.ui.Click(kit.ui.fileMenuButton);
        kit.host.Step();   // the rows are laid out once shown
        Assert.True(kit.files.open);
    }

    /// <summary>
    /// The names as the rows hold them now, which can lag behind the store until the list is opened
    /// again.
    /// </summary>
    private static string[] Names(AnimEditorKit kit) => kit.files.rows.Select(r => r.fileName).ToArray();

    [Fact]
    public void Nine_saved_files_get_six_empty_ones_at_the_end_and_the_first_is_opened_unchanged()
    {
        var (kit, saved) = OpenWithNine();
        using var owned = kit;
        // Nine names and six empty ones make fifteen rows, and the empty ones must come last.
        Assert.Equal(kNames.Concat(Enumerable.Repeat("", 6)), Names(kit));
        Assert.Equal(saved, AnimEditorKit.store.animGuids.Take(9));
        Assert.Equal(15, AnimEditorKit.store.permanentCount);
        // Row and store order must match over the whole list, the six filler files included,
        // because they have ids of their own.
        Assert.Equal(AnimEditorKit.store.animGuids, kit.files.rows.Select(r => r.guid));
        var first = kit.files.rows[0];
        Assert.Same(first, kit.files.selected);
        Assert.Equal(saved[0], first.guid);
        Assert.Equal(AnimationFileRowController.kSelectedName, first.nameLabel.color);
        Assert.All(kit.files.rows.Skip(1), r => Assert.Equal(AnimationFileRowController.kName, r.nameLabel.color));
        // An empty file chosen: its row is marked though it has no name to turn red.
        OpenList(kit);
        // Row 11 is one of the fillers, which take the indexes 9 to 14. The click chooses it and
        // closes the list, hence the second OpenList before the colours are read.
        kit.game.ui.Click(kit.files.rows[11]);
        OpenList(kit);
        var rows = kit.files.rows;
        Assert.Equal("", rows[11].fileName);
        Assert.Equal(AnimationFileRowController.kSelectedRow, rows[11].GetComponent<Image>()!.color);
        Assert.All(rows.Where(r => r != rows[11]), r => Assert.Equal(AnimationFileRowController.kRow, r.GetComponent<Image>()!.color));
        // Row 11 is the selected one by now, so this click is a real choice: it closes the list
        // and puts the first file back on the timeline.
        kit.game.ui.Click(rows[0]);
        Assert.False(kit.files.open);
        // The first file is on the timeline: its head section, nothing to save.
        Assert.Single(kit.Track(ECustomAnimatable.Head).sections);
        Assert.False(kit.ui.saveButton.interactable);
        // Opening the filler file must not have logged a read failure, so an empty file has to
        // hold something that loads.
        Assert.DoesNotContain(kit.game.logs.entries, e => e.message.Contains("does not read"));
    }

    /// <summary>
    /// The upper side of the filling rule: with sixteen files, one more than fifteen, nothing is
    /// added and nothing is dropped. Comparing the whole id lists, not just the first sixteen, is
    /// what shows that no filler came along.
    /// </summary>
    [Fact]
    public void Sixteen_saved_files_are_listed_as_they_are()
    {
        var saved = new List<string>();
        using var kit = AnimEditorKit.Open(_ =>
        {
            for (var i = 0; i < 16; i++) saved.Add(AnimEditorKit.store.SaveAnimation(null, AnimFiles.HeadTurn().SerializeToBytes(), "v2", "n" + i));
        });
        Assert.Equal(saved, AnimEditorKit.store.animGuids);
        Assert.Equal(saved, kit.files.rows.Select(r => r.guid));
        Assert.Equal(saved[0], kit.files.selectedGuid);
    }

    [Fact]
    public void Choosing_another_file_saves_the_one_left_and_its_name_shows_at_the_next_opening()
    {
        var (kit, saved) = OpenWithNine();
        using var owned = kit;
        // Time 2 lies past the head section, which ends at one second, so the snapshot adds to the
        // file without touching that section.
        kit.ui.timeCursor.value = 2;
        kit.Say("wave");
        kit.ui.ragdoll.rightArm.upperAngleDegree = 40;
        kit.game.ui.Click(kit.ui.snapshotButton);
        OpenList(kit);

        kit.game.ui.Click(kit.files.rows[0]);   // the selected row: nothing
        Assert.True(kit.files.open);
        Assert.Equal(saved[0], kit.files.rows[0].guid);
        // The save button is still active, which shows that the click on the selected row neither
        // saved nor reloaded the file.
        Assert.True(kit.ui.saveButton.interactable);

        kit.game.ui.Click(kit.files.rows[1]);
        Assert.False(kit.files.open);
        Assert.Same(kit.files.rows[1], kit.files.selected);
        Assert.Equal(AnimationFileRowController.kName, kit.files.rows[0].nameLabel.color);
        // The file left was saved first, under a fresh id in the same place, named by the speech.
        var left = kit.files.rows[0].guid;
        Assert.NotEqual(saved[0], left);
        // Position 0 is kept although the id changed. A save that appended the file instead would
        // reorder the list.
        Assert.Equal(left, AnimEditorKit.store.animGuids[0]);
        Assert.True(AnimEditorKit.store.GetAnimationInfo(left, out var name, out _));
        Assert.Equal("wave", name);
        // The store already says "wave" while the row still says "file 0". The row's text is
        // renewed when the list is next opened, as checked at the end of the test.
        Assert.Equal("file 0", kit.files.rows[0].fileName);
        // The chosen file is loaded as it was saved.
        Assert.False(kit.ui.saveButton.interactable);
        // The arm section belonged to the file just left, so finding one here would mean that the
        // old timeline leaked into the chosen file.
        Assert.Empty(kit.Track(ECustomAnimatable.RightArm).sections);
        Assert.Single(kit.Track(ECustomAnimatable.Head).sections);

        OpenList(kit);
        Assert.Equal("wave", kit.files.rows[0].fileName);
        // The other eight saved files, indexes 1 to 8, keep their names, so the speech renamed
        // only the file it was spoken in.
        Assert.Equal(kNames[1..], Names(kit)[1..9]);
    }

    [Fact]
    public void A_deletion_waits_for_its_confirmation_and_the_selected_last_row_passes_the_selection_up()
    {
        var (kit, saved) = OpenWithNine();
        using var owned = kit;
        OpenList(kit);
        var third = kit.files.rows[2];
        // Two ways to refuse, by the Cancel button and by the Escape key. The key press is
        // followed by a host step so that it is handled before the checks.
        foreach (var dismiss in new Action<AlertDialog>[]
        {
            box => kit.game.ui.Click(box.cancelButton!),
            _ => { kit.game.pointer.PressKey("Escape"); kit.host.Step(); },
        })
        {
            kit.game.ui.Click(third.deleteButton);
            // Asserting a single open dialog also proves that the previous round left none behind.
            var box = Assert.Single(AlertDialog.open);
            Assert.Equal(("This will delete the file!", "Delete", "Cancel"), (box.message, box.okText, box.cancelText));
            kit.host.Step();
            dismiss(box);
            Assert.Empty(AlertDialog.open);
            Assert.Contains(saved[2], AnimEditorKit.store.animGuids);
            Assert.Equal(15, kit.files.rows.Count);
            // Escape must close the box alone and leave the list beneath it open.
            Assert.True(kit.files.open);
        }

        // The last row chosen, then deleted: the row above takes the selection and an empty file comes at the end.
        kit.game.ui.Click(kit.files.rows[14]);
        OpenList(kit);
        var last = kit.files.rows[14];
        // The id is noted before the deletion, because afterwards the row at index 13 is checked
        // for both identity and selection.
        var above = kit.files.rows[13].guid;
        // A file is stored under its id in the persistent data folder, so the deletion can be
        // checked on disk as well as in the store.
        var file = Path.Combine(Application.persistentDataPath, last.guid);
        Assert.True(File.Exists(file));
        kit.game.ui.Click(last.deleteButton);
        kit.host.Step();
        kit.game.ui.Click(Assert.Single(AlertDialog.open).okButton!);
        Assert.False(File.Exists(file));
        Assert.DoesNotContain(last.guid, AnimEditorKit.store.animGuids);
        Assert.Equal(15, kit.files.rows.Count);
        Assert.Equal(above, kit.files.selected!.guid);
        Assert.Equal(above, kit.files.rows[13].guid);
        // Row 13 stayed where it was, so this is a new empty file that brings the count back from
        // fourteen to fifteen.
        Assert.Equal("", kit.files.rows[14].fileName);
        Assert.False(kit.files.open);
    }

    /// <summary>
    /// Deleting a row that is not selected must neither lose the unsaved change nor move the
    /// selection.
    /// </summary>
    [Fact]
    public void Deleting_another_file_with_a_change_pending_saves_the_open_one_and_keeps_it_open()
    {
        var (kit, _) = OpenWithNine();
        using var owned = kit;
        kit.ui.timeCursor.value = 2;
        kit.ui.ragdoll.rightArm.upperAngleDegree = 40;
        kit.game.ui.Click(kit.ui.snapshotButton);
        Assert.True(kit.ui.saveButton.interactable);
        var sections = kit.Track(ECustomAnimatable.RightArm).sections.Count;
        // Guards the comparisons at the end: without a section here they would pass as zero equals
        // zero.
        Assert.True(sections > 0);
        OpenList(kit);
        // Held as an object, because the save may change the file's id while the row itself has to
        // stay the same.
        var open = kit.files.rows[0];
        kit.game.ui.Click(kit.files.rows[3].deleteButton);
        kit.host.Step();
        kit.game.ui.Click(Assert.Single(AlertDialog.open).okButton!);
        kit.host.Step(2);
        Assert.Equal(15, kit.files.rows.Count);
        Assert.Same(open, kit.files.selected);
        Assert.Same(kit.files.rows[0], kit.files.selected);
        // Nothing was spoken in this file, so the save that came with the deletion had no new name
        // to give.
        Assert.Equal("file 0", kit.files.selectedName);
        // The change was saved into it and is on the timeline still.
        Assert.Equal(sections, kit.Track(ECustomAnimatable.RightArm).sections.Count);
        Assert.Equal(sections, AnimEditorKit.Spans(kit.SelectedPack(), ECustomAnimatable.RightArm).Length);
    }

    [Fact]
    public void A_save_with_no_speech_at_the_cursor_keeps_the_files_name()
    {
        var (kit, saved) = OpenWithNine();
        using var owned = kit;
        kit.Say("Raise arm");
        kit.game.ui.Click(kit.ui.snapshotButton);
        kit.game.ui.Click(kit.ui.saveButton);
        // The id is asked of the list again, since the save replaced the one held in saved[0].
        Assert.True(AnimEditorKit.store.GetAnimationInfo(kit.files.selectedGuid!, out var name, out _));
        Assert.Equal("Raise arm", name);
        // Before the speech's section the figure says nothing; a change saved there keeps the name.
        var speechStart = AnimEditorKit.Spans(kit.SelectedPack(), ECustomAnimatable.Speech)[0].start;
        // Makes sure that the cursor position used next, 0.2, really lies before the speech. If
        // the section began earlier, the test would prove nothing.
        Assert.True(speechStart > 0.5f);
        kit.ui.timeCursor.value = 0.2f;
        // The steps let the figure follow the cursor. Its text must be empty before the second
        // save, or the name would come from the speech again.
        kit.host.Step(2);
        Assert.Equal("", kit.ui.ragdoll.speechCtrl.text);
        kit.ui.ragdoll.rightArm.upperAngleDegree = 40;
        kit.game.ui.Click(kit.ui.snapshotButton);
        kit.game.ui.Click(kit.ui.saveButton);
        Assert.True(AnimEditorKit.store.GetAnimationInfo(kit.files.selectedGuid!, out name, out _));
        Assert.Equal("Raise arm", name);
    }

    [Fact]
    public void Leaving_the_screen_dismisses_a_confirmation_still_shown_without_deleting()
    {
        var (kit, saved) = OpenWithNine();
        using var owned = kit;
        OpenList(kit);
        kit.game.ui.Click(kit.files.rows[4].deleteButton);
        var box = Assert.Single(AlertDialog.open);
        // The scene changes while the box is still waiting for an answer, and neither of its
        // buttons is ever clicked.
        SceneManager.LoadScene(SceneNames.kLobby);
        Assert.True(kit.host.RunUntil(() => kit.game.scene == SceneNames.kLobby, 30));
        kit.host.Step();
        Assert.False(box.isOpen);
        Assert.Empty(AlertDialog.open);
        // Closing the box by leaving must count as a refusal, so the file's id is still in the
        // store.
        Assert.Contains(saved[4], AnimEditorKit.store.animGuids);
    }

    [Fact]
    public void A_dragged_row_takes_its_new_place_in_the_store_which_keeps_it_on_the_next_start()
    {
        var (kit, saved) = OpenWithNine();
        using var owned = kit;
        OpenList(kit);
        var rows = kit.files.rows;
        // Reads the variable rows at the time of the call, so after rows is assigned again below,
        // the same index means the row now standing there.
        Vector2 Handle(int i) => RagdollKit.Screen(rows[i].dragHandle);
        // Row 0 dropped between rows 2 and 3.
        Drag(kit, rows[0], Handle(0), (Handle(2) + Handle(3)) / 2);
        // Taking row 0 out and putting it back between the old rows 2 and 3 gives 1, 2, 0, 3 and
        // so on.
        var order = new[] { saved[1], saved[2], saved[0] }.Concat(saved.Skip(3)).ToList();
        Assert.Equal(order, kit.files.rows.Take(9).Select(r => r.guid));
        Assert.Equal(order, AnimEditorKit.store.animGuids.Take(9));
        // rows still holds the order from before the drag, so rows[0] is the dragged row, which
        // stays selected at its new index 2.
        Assert.Same(rows[0], kit.files.selected);

        // A row dropped below the last one goes to the end.
        rows = kit.files.rows;
        var moved = rows[3].guid;
        // A smaller Y is lower on the screen, so the drop point lies 60 below the last handle and
        // between no two rows.
        Drag(kit, rows[3], Handle(3), Handle(14) - new Vector2(0, 60));
        Assert.Equal(moved, kit.files.rows[^1].guid);
        Assert.Equal(moved, AnimEditorKit.store.animGuids[^1]);
        Assert.True(kit.files.open, "a drop is not a choice");
        Assert.Same(rows[2], kit.files.selected);
        var expected = AnimEditorKit.store.animGuids;
        Assert.Equal(expected, kit.files.rows.Select(r => r.guid));

        // The order is on disk: the store read again, the list refreshed.
        AnimEditorKit.store.Initialize();
        Assert.Equal(expected, AnimEditorKit.store.animGuids);
        kit.files.open = false;
        OpenList(kit);
        Assert.Equal(expected, kit.files.rows.Select(r => r.guid));
        Assert.Equal(15, kit.files.rows.Count);
    }

    [Fact]
    public void Recalibrating_sets_every_speech_to_size_1_under_the_same_names_and_leaves_what_does_not_read()
    {
        // A one-second speech of size 3: 60 ticks at 60 ticks a second. The recalibration has to
        // bring the size down to 1.
        var speech = new SpeechAnimData { t = "loud", s = 3 };
        speech.SetTimeDivident(60);
        (speech.o, speech.l) = (0, 60);
        var loud = new CustomAnimData.AnimDataPack { tracks = { new(ECustomAnimatable.Speech, SpeechTrackPayload.SerializeToBytes(new List<SpeechAnimData> { speech })) } };
        // The pack around it is well formed and only the speech payload is bad, since 0xc1 is a
        // byte that MessagePack never uses. This tests a failure one level deeper than the
        // "broken" file, whose pack itself does not read.
        var badSpeech = new CustomAnimData.AnimDataPack { tracks = { new(ECustomAnimatable.Speech, new byte[] { 0xc1 }) } };
        var ids = new List<string>();
        using var kit = AnimEditorKit.Open(_ =>
        {
            var store = AnimEditorKit.store;
            ids.Add(store.SaveAnimation(null, loud.SerializeToBytes(), "v2", "loud"));
            ids.Add(store.SaveAnimation(null, new byte[] { 1, 2 }, "v2", "broken"));
            ids.Add(store.SaveAnimation(null, badSpeech.SerializeToBytes(), "v2", "bad speech"));
        });
        Assert.Equal(ids[0], kit.files.selectedGuid);
        kit.files.RecalibrateTextSize();
        var guids = AnimEditorKit.store.animGuids;
        // Only the file that was rewritten gets a new id. The two that do not read keep theirs,
        // which shows that they were not saved again.
        Assert.NotEqual(ids[0], guids[0]);
        // The open file is the one rewritten, so the selection has to move on to its new id.
        Assert.Equal(guids[0], kit.files.selectedGuid);
        Assert.Equal(ids.Skip(1), guids.Skip(1).Take(2));
        Assert.True(AnimEditorKit.store.GetAnimationInfo(guids[0], out var name, out _));
        Assert.Equal("loud", name);
        Assert.True(SpeechTrackPayload.DeserializeFromBytes(kit.SelectedPack().tracks.Single().d, out var list));
        Assert.Equal(("loud", (byte)1), (Assert.Single(list!).t, list![0].s));
    }

    /// <summary>
    /// Drags a row by its handle and checks the state during and after the drag. PressAndDrag
    /// leaves the pointer down, so the row counts as dragged until Release, and a second shuffle
    /// must be refused in between. It expects a list of fifteen rows.
    /// </summary>
    private static void Drag(AnimEditorKit kit, AnimationFileRowController row, Vector2 from, Vector2 to)
    {
        kit.game.ui.PressAndDrag(from, to, 10);
        Assert.True(row.dragged);
        Assert.False(kit.files.TryStartShuffle(kit.files.rows.First(r => r != row)), "a second drag is refused");
        kit.game.pointer.Release();
        kit.host.Step(12);   // the passed rows slide into their places
        Assert.False(row.dragged);
        Assert.Same(kit.files.fileListRoot.transform, row.transform.parent);
        Assert.Equal(15, kit.files.rows.Count);
        // Each row's visual part is offset while it slides, so zero, to two decimals, means that
        // all have come to rest.
        Assert.All(kit.files.rows, r => Assert.Equal(0, r.visualRoot.anchoredPosition.Y, 2));
    }
}
