/*
 * Follows animations from the editor's controls to the store and back: saved and reloaded, dumped
 * by AnimTool in a process of its own, played on an avatar, and opened when their bytes do not
 * load. A test sets the pose, takes a snapshot to put it into the tracks, and then saves with the
 * save button or by returning to the lobby. The tests share the static AnimEditorKit.store and the
 * files under Application.persistentDataPath. Saving over an animation gives it a new guid, so a
 * guid read before a save must not be used to find the animation afterwards.
 */
using System.Diagnostics;
using Engine;
using Game.animation;
using Game.core;
using Game.Tests.world;
using Game.world;

namespace Game.Tests.animation;

/// <summary>What the editor writes: a composition saved, reloaded, dumped by the animation tool and played on an avatar; files that do not read.</summary>
public sealed class AnimEditorFileTests
{
    /// <summary>
    /// Copies the tracks into new arrays, so a result kept from earlier does not change with the
    /// editor. Times are rounded to three decimals so that tiny float differences do not count,
    /// while the bytes are compared exactly.
    /// </summary>
    private static (ECustomAnimatable type, (float, float)[] spans, byte[] bytes)[] Tracks(AnimEditorKit kit)
        => kit.ui.tracks.Select(t => (t.type, ((BaseAnimationTrack)t).sections.Select(s => (MathF.Round(s.start, 3), MathF.Round(s.length, 3))).ToArray(), t.SerializeToBytes())).ToArray();

    [Fact]
    public void A_saved_composition_reloads_into_the_same_tracks_dumps_one_track_per_editor_track_and_plays_on_an_avatar()
    {
        string guid;
        byte[] file;
        // The kit is disposed at the end of this block, before the players' fixture is built; only
        // the guid and the file's bytes are carried over.
        using (var kit = AnimEditorKit.Open())
        {
            var fig = kit.ui.ragdoll;
            // The cursor is moved before each snapshot, because the snapshot writes the pose at
            // the cursor's time: head at 20 degrees at 1 s, then at -20 and facing left at 5 s.
            kit.ui.timeCursor.value = 1;
            fig.head.hingeAngleDegree = 20;
            (fig.rightArm.upperAngleDegree, fig.rightArm.lowerAngleDegree) = (40, 30);
            kit.Say("hi");
            kit.game.ui.Click(kit.ui.snapshotButton);
            kit.ui.timeCursor.value = 5;
            fig.head.hingeAngleDegree = -20;
            kit.game.ui.Click(fig.faceLeftButton);
            kit.game.ui.Click(kit.ui.snapshotButton);
            kit.game.ui.Click(kit.ui.saveButton);
            Assert.False(kit.ui.saveButton.interactable);
            var composed = Tracks(kit);
            // With empty tracks the comparison after the reload would prove little.
            Assert.All(composed, t => Assert.NotEmpty(t.spans));

            // Another file and back: the same tracks, the pose at the pass-end time.
            var row = kit.files.selected!;
            // Needs at least one other row. Its empty tracks show that what appears after
            // switching back was read from the saved file.
            kit.files.SelectAnimation(kit.files.rows.First(r => r != row));
            kit.host.Step(2);
            Assert.All(kit.ui.tracks, t => Assert.Empty(((BaseAnimationTrack)t).sections));
            kit.files.SelectAnimation(row);
            kit.host.Step(2);
            Assert.Equal(composed.Select(t => (t.type, t.spans)), Tracks(kit).Select(t => (t.type, t.spans)));
            Assert.Equal(composed.Select(t => t.bytes), Tracks(kit).Select(t => t.bytes));
            Assert.Equal(8 + EditorTime.kTick, kit.ui.timeCursor.value, 3);   // the speech shown at 5 s was taken again there, for 3 s
            Assert.Equal(-20, JointConstraints.WrapAngle(fig.head.hingeAngleDegree), 1);
            Assert.True(fig.flipped);
            Assert.Equal("hi", fig.speechCtrl.text);
            Assert.False(kit.ui.saveButton.interactable);

            guid = row.guid;
            Assert.True(AnimEditorKit.store.GetCompressedAnimationData(guid, out _, out file));
            // Finds the file by its content; Single fails if no file or more than one holds these
            // bytes.
            var path = Directory.GetFiles(Application.persistentDataPath).Single(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(file));
            var dump = DumpWithTool(path);
            Assert.Contains("name hi", dump);
            Assert.Contains("kind Normal", dump);
            var tracks = dump.Where(l => l.StartsWith("track ", StringComparison.Ordinal)).ToList();
            // Cuts each line at its colon, which leaves "track " and the type, and compares the
            // order as well as the types.
            Assert.Equal(kit.ui.tracks.Select(t => "track " + t.type), tracks.Select(l => l[..l.IndexOf(':')]));
            Assert.DoesNotContain(tracks, l => l.EndsWith("does not read", StringComparison.Ordinal));
        }

        // The file as another client receives it, played on a person of a game.
        using var f = new PlayersFixture();
        CustomAnimManager.singleton.SetCompressedAnimationData(guid, 1, file, false);
        var p = f.Show(1);
        p.Execute(new PlayerAnimationUpdate { animGuid = guid });
        Assert.Equal(EAnimType.free, p.ownObject.currentAnimType);
        var head = p.ownObject.currentHead!.transform;
        // Stops just after the first snapshot's time of 1 s. The 4 s run below reaches 5.05 s,
        // just after the second, where the head and the facing must have changed.
        f.host.RunFor(1.05f);
        Assert.InRange(CustomAnimPlaybackCore.GetAngle(head), 19, 21);
        Assert.False(p.ownObject.visualFlipped);
        f.host.RunFor(4);
        Assert.InRange(CustomAnimPlaybackCore.GetAngle(head), -21, -19);
        Assert.True(p.ownObject.visualFlipped);
    }

    [Fact]
    public void A_file_whose_pack_does_not_load_opens_empty_and_stays_on_disk_until_saved_over()
    {
        string guid = "";
        byte[] before = Array.Empty<byte>();
        using var kit = AnimEditorKit.Open(_ =>
        {
            // Stored in the setup callback, so the unreadable file is already there when the
            // editor opens and is the one selected.
            guid = AnimEditorKit.store.SaveAnimation(null, new byte[] { 0xc1, 1, 2 }, "v2", "broken");
            Assert.True(AnimEditorKit.store.GetCompressedAnimationData(guid, out int _, out before));
        });
        var file = Path.Combine(Application.persistentDataPath, guid);
        Assert.Equal(guid, kit.files.selected!.guid);
        Assert.Equal("broken", kit.files.selected.fileName);
        Assert.Equal(8, kit.ui.tracks.Count);
        Assert.All(kit.ui.tracks, t => Assert.Empty(((BaseAnimationTrack)t).sections));
        Assert.False(kit.ui.saveButton.interactable);
        Assert.True(kit.game.logs.Contains($"The animation {guid} does not read; it opens as an empty animation."));

        // Return with nothing changed saves nothing.
        kit.game.ui.Click(kit.ui.returnButton);
        // The lobby has to be loaded before the bytes are compared, since returning is what could
        // have saved.
        Assert.True(kit.host.RunUntil(() => kit.game.scene == SceneNames.kLobby, 30));
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(guid, AnimEditorKit.store.animGuids[0]);

        SceneManager.LoadScene(SceneNames.kCustomAnimator);
        var ui = AnimEditorKit.Ready(kit.game);
        Assert.Equal(guid, ui.selector.selectedGuid);
        Assert.Equal(before, File.ReadAllBytes(file));
        ui.ragdoll.head.hingeAngleDegree = 15;
        kit.game.ui.Click(ui.snapshotButton);
        kit.game.ui.Click(ui.saveButton);
        // Saved over: the same file now holds a pack that reads.
        Assert.NotEqual(before, File.ReadAllBytes(file));
        // The guid changes although the path read above is still the one built from the old guid.
        Assert.NotEqual(guid, ui.selector.selectedGuid);
        Assert.True(ui.selector.GetSelectedDataPack(out var pack, out _));
        Assert.Equal(ui.tracks.Select(t => t.type), pack!.tracks.Select(t => t.t));
    }

    [Fact]
    public void Return_saves_pending_changes_before_the_lobby_loads()
    {
        using var kit = AnimEditorKit.Open();
        var before = kit.files.selectedGuid!;
        // The place in the list is remembered because it survives the save, while the guid does
        // not.
        var at = AnimEditorKit.store.animGuids.IndexOf(before);
        kit.ui.ragdoll.leftLeg.upperAngleDegree = 30;
        kit.game.ui.Click(kit.ui.snapshotButton);
        kit.game.ui.Click(kit.ui.returnButton);
        Assert.True(kit.host.RunUntil(() => kit.game.scene == SceneNames.kLobby, 30));
        var saved = AnimEditorKit.store.animGuids[at];
        Assert.NotEqual(before, saved);
        Assert.True(AnimEditorKit.store.LoadAnimation(saved, out var raw, out var version, out _));
        var pack = new CustomAnimData.AnimDataPack();
        Assert.True(pack.DeserializeFromBytes(raw, version));
        // The cursor was never moved, so the single snapshot gives one span that starts at 0 and
        // lasts 0.1 s.
        Assert.Equal(new[] { (0f, 0.1f) }, AnimEditorKit.Spans(pack, ECustomAnimatable.LeftLeg));
    }

    /// <summary>The lines the animation tool prints for a file.</summary>
    private static List<string> DumpWithTool(string file)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "AnimTool.dll");
        Assert.True(File.Exists(dll), $"the tool is not built next to the tests ({dll})");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "dump", file }) psi.ArgumentList.Add(a);
        using var tool = Process.Start(psi)!;
        // Errors are read in the background while the output is read to its end. Reading the two
        // in turn, or waiting for the exit first, could hang once the tool fills a pipe that
        // nobody empties.
        var error = tool.StandardError.ReadToEndAsync();
        var output = tool.StandardOutput.ReadToEnd();
        Assert.True(tool.WaitForExit(60_000), "the tool ends");
        Assert.True(tool.ExitCode == 0, "the tool failed: " + error.Result);
        return output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
    }
}
