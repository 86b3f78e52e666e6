/*
 * Tests the animation store against real files in temporary folders. Each test opens a
 * HeadlessHost on its own folder before it touches the CustomAnimManager singleton, and calls
 * Initialize again to play the next start. Permanent animations live as files listed in an
 * enciphered index with their checksums; session ones live in memory until purged. The later tests
 * cover an index that cannot be read, the one-time copy of the packed defaults, and the content of
 * those defaults.
 */
using Engine;
using Game.animation;
using Dirazadaz.UI.Utility;
using Utils;

namespace Game.Tests.animation;

public sealed class CustomAnimStoreTests
{
    private static string Id() => CustomAnimManager.NewGuid();

    [Fact]
    public void Saved_animations_answer_from_their_file_and_session_ones_are_kept_in_memory_until_purged()
    {
        using var folder = new TempFolder("anims-");
        using var host = new HeadlessHost(persistentDataPath: folder.path);
        var store = CustomAnimManager.singleton;
        var first = store.SaveAnimation(null, AnimFiles.HeadTurn().SerializeToBytes(), "v2", "wave");
        // Saving over an id gives the animation a new id and retires the old one; a null name
        // keeps the earlier name, here "wave".
        var second = store.SaveAnimation(first, AnimFiles.HeadTurn(40).SerializeToBytes(), "v2", null);
        Assert.NotEqual(first, second);
        Assert.Equal(new[] { second }, store.animGuids);
        // One file, named by the first id, holding the second.
        Assert.Equal(new[] { first }, Directory.GetFiles(folder.path).Select(Path.GetFileName).Where(n => n != CustomAnimManager.kIndexFileName));
        // A permanent animation answers with the bytes of its file, so the data must equal what is
        // on disk.
        Assert.True(store.GetCompressedAnimationData(second, out var compress, out var data));
        Assert.Equal(1, compress);
        Assert.Equal(File.ReadAllBytes(folder.Combine(first)), data);
        Assert.True(store.GetAnimationInfo(second, out var name, out var permanent));
        Assert.Equal(("wave", true), (name, permanent));

        var other = Id();
        store.SetCompressedAnimationData(other, 1, AnimFiles.File(other, "theirs"), false);
        // The id is already permanent, so the session copy must not replace it or list it twice;
        // the purge below would otherwise take it away.
        store.SetCompressedAnimationData(second, 1, AnimFiles.File(second, "echo"), false); // the own one coming back
        using (var logs = new LogCapture())
        {
            // Both calls must be refused with the same log line: this one because the id in the
            // file differs from the id given, the next because two bytes are no animation file.
            store.SetCompressedAnimationData(Id(), 1, AnimFiles.File(other), false); // a file naming another id
            store.SetCompressedAnimationData(Id(), 1, new byte[] { 1, 2 }, false);
            Assert.Equal(2, logs.entries.Count(e => e.message == "Create custom animation from compressed data failed."));
        }
        Assert.Equal(new[] { second, other }, store.animGuids);
        // Session animations are not handed out as compressed data. On failure the out values are
        // 0 and an empty array, not null.
        Assert.False(store.GetCompressedAnimationData(other, out compress, out data));
        Assert.Equal((0, 0), (compress, data.Length));
        store.PurgeTemporaryAnimations();
        Assert.Equal(new[] { second }, store.animGuids);
    }

    [Fact]
    public void The_index_keeps_order_and_loses_entries_whose_files_changed_at_the_next_start()
    {
        using var folder = new TempFolder("anims-");
        using var host = new HeadlessHost(persistentDataPath: folder.path);
        // Marks the packed defaults as installed, so that Initialize copies nothing into the
        // folder and the ids below are the whole store.
        PlayerPrefs.SetInt(CustomAnimManager.kDefaultAnimInstalledTag, 1);
        var store = CustomAnimManager.singleton;
        var ids = Enumerable.Range(0, 4).Select(i => store.SaveAnimation(null, AnimFiles.HeadTurn((short)i).SerializeToBytes(), "v2", "n" + i)).ToList();
        // ids[3] and ids[1] end up at positions 0 and 2, the places they have in the argument. The
        // unknown id is passed over, and ids[0] and ids[2] fill the remaining places in their old
        // order.
        store.ShuffleIndexBasedOn(new[] { ids[3], "unknown", ids[1] });
        Assert.Equal(new[] { ids[3], ids[0], ids[1], ids[2] }, store.animGuids);
        store.ShuffleIndexBasedOn(Enumerable.Reverse(store.animGuids).ToList());
        Assert.Equal(new[] { ids[2], ids[1], ids[0], ids[3] }, store.animGuids);

        var edited = folder.Combine(ids[0]);
        // Writes a well-formed file under the same id but with other content, so only the checksum
        // kept in the index can tell that it changed.
        File.WriteAllBytes(edited, AnimFiles.File(ids[0]));
        using (var logs = new LogCapture())
        {
            store.Initialize();
            Assert.True(logs.Contains($"Checksum comparison for file {ids[0]} failed."));
        }
        // The entry is dropped while the order of the others holds. The changed file itself stays
        // on disk.
        Assert.Equal(new[] { ids[2], ids[1], ids[3] }, store.animGuids);
        Assert.True(File.Exists(edited));
        // Reads the index from disk to show that Initialize also wrote the shorter list back,
        // rather than dropping the entry in memory alone.
        var json = StringCipher.Decrypt(File.ReadAllText(store.indexPath), CustomAnimManager.passPhrase);
        Assert.DoesNotContain(ids[0], json);
        // Deleting removes both the index entry and the file, so the second Initialize does not
        // bring the animation back.
        store.DeleteAnimation(ids[1]);
        store.Initialize();
        Assert.Equal(new[] { ids[2], ids[3] }, store.animGuids);
        Assert.False(File.Exists(folder.Combine(ids[1])));
    }

    /// <summary>
    /// Pairs a kind of bad index with a text that the log must contain. An empty text means that no
    /// log line is asked for and no backup is checked.
    /// </summary>
    public static TheoryData<string, string> BadIndexes => new()
    {
        { "not enciphered", "Fail to decrypt index file." },
        { "other pass phrase", "Fail to decrypt index file." },
        { "not json", "JsonException" },
        { "a file outside", "" },
    };

    [Theory]
    [MemberData(nameof(BadIndexes))]
    public void An_index_that_does_not_read_is_kept_aside_and_the_store_starts_empty(string what, string log)
    {
        using var folder = new TempFolder("anims-");
        using var host = new HeadlessHost(persistentDataPath: folder.path);
        PlayerPrefs.SetInt(CustomAnimManager.kDefaultAnimInstalledTag, 1);
        // A well-formed animation file whose name is not an id made by the store; the last case
        // lists it with a correct checksum.
        File.WriteAllBytes(folder.Combine("secret"), AnimFiles.File("secret"));
        // The cases fail at different stages: the first two at deciphering, the cut-off JSON only
        // at parsing, since it is under the right phrase. The last one deciphers and parses, but
        // both its entries must be refused: a path that leaves the folder, and "secret" despite
        // its matching checksum.
        var text = what switch
        {
            "not enciphered" => "{\"anims\":[]}",
            "other pass phrase" => UnderAnotherPhrase("{\"anims\":[]}"),
            "not json" => StringCipher.Encrypt("{\"anims\":[", CustomAnimManager.passPhrase),
            _ => StringCipher.Encrypt("{\"anims\":[{\"filePath\":\"../secret\",\"md5sum\":\"\",\"compress\":1},{\"filePath\":\"secret\",\"md5sum\":\""
                                      + CustomAnimManager.GetMD5Hash(File.ReadAllBytes(folder.Combine("secret"))) + "\",\"compress\":1}]}", CustomAnimManager.passPhrase),
        };
        File.WriteAllText(folder.Combine("animIndex"), text);
        using var logs = new LogCapture();
        CustomAnimManager.singleton.Initialize();
        Assert.Empty(CustomAnimManager.singleton.animGuids);
        if (log.Length > 0)
        {
            Assert.True(logs.entries.Any(e => e.message.Contains(log)), string.Join("\n", logs.entries.Select(e => e.message)));
            // The unreadable index is kept word for word under the backup name, so nothing the
            // player had listed is lost.
            Assert.Equal(text, File.ReadAllText(folder.Combine(CustomAnimManager.kIndexBackupFileName)));
        }
        // Refusing an entry must not delete the file it points to.
        Assert.True(File.Exists(folder.Combine("secret")));
    }

    /// <summary>
    /// The text enciphered under another pass phrase, as one that the store's phrase fails to decipher: about one
    /// time in 256 a wrong key still ends in valid padding, and its garbage then reads as text that is not JSON.
    /// </summary>
    private static string UnderAnotherPhrase(string text)
    {
        // Tries again until the store's phrase fails with an exception. This ends only because
        // enciphering the same text again gives a different result.
        while (true)
        {
            var enciphered = StringCipher.Encrypt(text, "another pass phrase!");
            try { StringCipher.Decrypt(enciphered, CustomAnimManager.passPhrase); }
            catch (System.Security.Cryptography.CryptographicException) { return enciphered; }
        }
    }

    [Fact]
    public void The_first_run_copies_only_the_packed_folders_own_files_once_and_a_failed_copy_sets_no_flag()
    {
        using var data = new TempFolder("anims-data-");
        using var assets = new TempFolder("anims-assets-");
        var id = Id();
        Directory.CreateDirectory(assets.Combine("DefaultAnimations/Jump"));
        // Lies directly in the packed folder, so it is copied, and under its bare id without
        // ".bytes". The takeoff file in the Jump subfolder must not be copied.
        File.WriteAllBytes(assets.Combine("DefaultAnimations/" + id + ".bytes"), AnimFiles.File(id, "packed"));
        File.WriteAllBytes(assets.Combine("DefaultAnimations/Jump/takeoff.bytes"), AnimFiles.File("takeoff"));
        using var host = new HeadlessHost(persistentDataPath: data.path, assetsPath: assets.path);
        Directory.CreateDirectory(data.Combine(id)); // a folder in the way: the copy fails
        CustomAnimManager.singleton.Initialize();
        // The flag stays unset after the failed copy, which is what makes the next Initialize try
        // again.
        Assert.Equal(0, PlayerPrefs.GetInt(CustomAnimManager.kDefaultAnimInstalledTag, 0));
        Directory.Delete(data.Combine(id));
        CustomAnimManager.singleton.Initialize();
        Assert.Equal(1, PlayerPrefs.GetInt(CustomAnimManager.kDefaultAnimInstalledTag, 0));
        Assert.True(File.Exists(data.Combine(id)));
        Assert.False(File.Exists(data.Combine("takeoff")));
        // With the flag set, a default that the player has removed is not copied a second time.
        File.Delete(data.Combine(id));
        CustomAnimManager.singleton.Initialize();
        Assert.False(File.Exists(data.Combine(id)));
    }

    [Fact]
    public void The_packed_defaults_load_with_their_index_and_the_jump_packs()
    {
        using var data = new TempFolder("anims-data-");
        using var host = new HeadlessHost(persistentDataPath: data.path);
        // Opened before Initialize, so the final check for warnings covers the copying and loading
        // as well as the reads.
        using var logs = new LogCapture();
        var store = CustomAnimManager.singleton;
        store.Initialize();
        Assert.True(store.permanentCount >= 3, "defaults: " + store.permanentCount);
        // Each listed default must load and also parse under the version it was stored with; an
        // entry in the index alone proves neither.
        foreach (var guid in store.animGuids)
        {
            Assert.True(store.LoadAnimation(guid, out var raw, out var version, out var name));
            Assert.True(new CustomAnimData.AnimDataPack().DeserializeFromBytes(raw, version), name);
            Assert.False(string.IsNullOrEmpty(name));
        }
        // Initialize also fills the jump packs, although they are not among the ids listed above.
        Assert.NotEmpty(store.takeoffPack.tracks);
        Assert.NotEmpty(store.landingPack.tracks);
        Assert.Equal(ECustomAnimKind.Jump, store.defaultJumpState.kind);
        Assert.DoesNotContain(logs.entries, e => e.level >= ELogLevel.Warning);
    }

    [Fact]
    public void The_packed_moves_are_named_by_their_chinese_speech_and_a_players_earlier_copies_stay_as_they_are()
    {
        using var data = new TempFolder("anims-data-");
        using var host = new HeadlessHost(persistentDataPath: data.path);
        var store = CustomAnimManager.singleton;
        store.Initialize();
        var packed = store.animGuids;
        Assert.NotEmpty(packed);
        foreach (var guid in packed)
        {
            Assert.True(store.LoadAnimation(guid, out var raw, out var version, out var name));
            var pack = new CustomAnimData.AnimDataPack();
            Assert.True(pack.DeserializeFromBytes(raw, version));
            // The picker and the file list show the name; the editor names a move by what the figure says from its start.
            var speech = pack.tracks.Where(t => t.t == ECustomAnimatable.Speech).ToList();
            // Exactly one speech track is required, because the name is compared with the first
            // thing it says.
            Assert.True(speech.Count == 1, $"the packed move \"{name}\" says nothing");
            Assert.True(SpeechTrackPayload.DeserializeFromBytes(speech[0].d, out var chunks));
            Assert.Equal((short)0, chunks![0].o);
            Assert.Equal(name, chunks[0].t);
            Assert.True(name!.ContainsCJKCharacter(), $"the packed move \"{name}\" is not named in Chinese");
        }

        // A player who has the packed moves of an earlier version keeps those files as they are.
        var earlier = AnimFiles.File(packed[0], "Raise arm");
        // The packed entry is removed first, so that the older file can take over its id as a
        // permanent animation.
        store.DeleteAnimation(packed[0]);
        store.SetCompressedAnimationData(packed[0], 1, earlier, true);
        // Taken after the store has saved it, so the comparison shows what the next Initialize
        // does to the file and nothing else.
        var onDisk = File.ReadAllBytes(data.Combine(packed[0]));
        store.Initialize();
        Assert.Equal(onDisk, File.ReadAllBytes(data.Combine(packed[0])));
        Assert.True(store.GetAnimationInfo(packed[0], out var kept, out _));
        Assert.Equal("Raise arm", kept);
    }
}
