/*
 * Starts engines over temporary data folders and checks on the disk which folder they use, what
 * prefs.json holds and what becomes of a file that does not read. PlayerPrefs and Application are
 * static and speak for the engine now running, so a test opens a host, works through the statics,
 * and looks at the files once the host is disposed. A second host on the same folder shows what a
 * later start reads back. Tests that make a folder themselves delete it in a finally block, so a
 * failed check leaves no folder behind.
 */
namespace Engine.Tests;

/// <summary>Only the app's windowed engine falls back to the user's own data folder; a headless one told none gets its own.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// Each text is both the case's name in the results and the key of the switch below; one
    /// without a case of its own would run as HeadlessHost through default.
    /// </summary>
    public static TheoryData<string> kHeadlessStarts => new() { "code before any host", "a headless game host", "a headless host" };

    [Theory]
    [MemberData(nameof(kHeadlessStarts))]
    public void A_headless_engine_given_no_folder_keeps_its_files_in_a_temporary_one_of_its_own_and_removes_it(string start)
    {
        GameHost? host = null;
        string path;
        switch (start)
        {
            case "code before any host":
                // What the engine makes for itself when something touches it before a host exists.
                path = new EngineRuntime(new HostOptions { headless = true }).persistentDataPath;
                break;
            case "a headless game host":
                host = new GameHost(new HostOptions { headless = true });
                path = Application.persistentDataPath;
                break;
            default:
                host = new HeadlessHost();
                path = Application.persistentDataPath;
                break;
        }
        // Full paths on both sides, so a differently written path to the same folder does not
        // decide the result.
        Assert.NotEqual(Path.GetFullPath(HostOptions.userDataPath), Path.GetFullPath(path));
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(path));
        Assert.True(Directory.Exists(path));
        // The bare runtime has no host to dispose, so just the two host cases go on to check the
        // removal.
        if (host is null) return;

        // A stored preference gives the folder something to keep; it must go all the same when the
        // host is disposed.
        PlayerPrefs.SetInt("consent", 1);
        host.Dispose();
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void A_folder_given_to_a_headless_host_is_the_callers_and_stays()
    {
        var given = Directory.CreateTempSubdirectory("given-").FullName;
        try
        {
            using (new HeadlessHost(persistentDataPath: given))
            {
                Assert.Equal(given, Application.persistentDataPath);
                // No Save follows, so the file found below was written by SetInt itself or by the
                // host's disposal.
                PlayerPrefs.SetInt("consent", 1);
            }
            Assert.True(File.Exists(Path.Combine(given, "prefs.json")));
        }
        finally { Directory.Delete(given, recursive: true); }
    }

    [Fact]
    public void Saved_preferences_are_the_text_of_an_object_of_typed_values_and_read_back_the_same()
    {
        var given = Directory.CreateTempSubdirectory("prefs-").FullName;
        try
        {
            // The text is the value as the file keeps it: -12 is "-12" under kind i. Row order
            // matters, since it is the order of the Set calls and the compared JSON lists its
            // members in order.
            var values = new (string key, string kind, string text)[]
            {
                ("count", "i", "-12"), ("scale", "f", "0.25"), ("name", "s", "你好 \"quoted\" <a&b> +1\n\ttab"), ("empty", "s", ""),
            };
            using (new HeadlessHost(persistentDataPath: given))
            {
                PlayerPrefs.SetInt("count", -12);
                PlayerPrefs.SetFloat("scale", 0.25f);
                PlayerPrefs.SetString("name", values[2].text);
                PlayerPrefs.SetString("empty", "");
                PlayerPrefs.Save();
            }
            // Written with the serializer's default escaping, so the file must match to the
            // character, also in how quotes, angle brackets and non-ASCII letters are escaped.
            var expected = new System.Text.Json.Nodes.JsonObject();
            foreach (var (key, kind, text) in values) expected[key] = new System.Text.Json.Nodes.JsonObject { ["t"] = kind, ["v"] = text };
            var file = Path.Combine(given, "prefs.json");
            Assert.Equal(expected.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }), File.ReadAllText(file));
            // A new host has to take the values from the file. The empty text is checked by
            // HasKey, which tells it from a key that was lost.
            using (new HeadlessHost(persistentDataPath: given))
                Assert.Equal((-12, 0.25f, values[2].text, true), (PlayerPrefs.GetInt("count"), PlayerPrefs.GetFloat("scale"), PlayerPrefs.GetString("name"), PlayerPrefs.HasKey("empty")));
        }
        finally { Directory.Delete(given, recursive: true); }
    }

    [Fact]
    public void A_kept_int_is_read_from_a_data_folder_before_any_engine_and_a_file_that_does_not_read_is_left_as_it_is()
    {
        var given = Directory.CreateTempSubdirectory("prefs-").FullName;
        try
        {
            var file = Path.Combine(given, PlayerPrefs.kFileName);
            // There is no file yet, so the given default comes back.
            Assert.Equal(2, PlayerPrefs.ReadInt(given, "mode", 2));
            File.WriteAllText(file, "{\"mode\":{\"t\":\"i\",\"v\":\"0\"},\"name\":{\"t\":\"s\",\"v\":\"7\"},\"odd\":{\"t\":\"i\",\"v\":\"x\"}}");
            // The stored 0 wins over the default 2. The others give 5: name is of kind s although
            // its text is a number, odd is of kind i but its text is not one, and none is missing.
            Assert.Equal((0, 5, 5, 5), (PlayerPrefs.ReadInt(given, "mode", 2), PlayerPrefs.ReadInt(given, "name", 5), PlayerPrefs.ReadInt(given, "odd", 5), PlayerPrefs.ReadInt(given, "none", 5)));
            File.WriteAllText(file, "{\"mode\":");
            Assert.Equal(2, PlayerPrefs.ReadInt(given, "mode", 2));
            // Only read: the engine that starts on the folder is the one to keep a file aside.
            Assert.Equal(new[] { file }, Directory.GetFiles(given));
            Assert.Equal("{\"mode\":", File.ReadAllText(file));
        }
        finally { Directory.Delete(given, recursive: true); }
    }

    // Each is a file this store did not write; read as it, the entries it does not know would be lost at the next save.
    public static TheoryData<string, string> kFilesOfAnotherShape => new()
    {
        { "not JSON", "{\"mode\":" },
        { "not an object", "[{\"t\":\"i\",\"v\":\"1\"}]" },
        { "plain values", "{\"u1_lifeKeys\":\"{\\\"keys\\\":[]}\",\"mode\":{\"t\":\"i\",\"v\":\"0\"}}" },
        { "a kind it does not know", "{\"mode\":{\"t\":\"b\",\"v\":\"true\"}}" },
        { "a member more", "{\"mode\":{\"t\":\"i\",\"v\":\"0\",\"at\":\"now\"}}" },
        { "a value that is not a text", "{\"mode\":{\"t\":\"i\",\"v\":0}}" },
        { "a key written twice", "{\"mode\":{\"t\":\"i\",\"v\":\"0\"},\"mode\":{\"t\":\"i\",\"v\":\"1\"}}" },
    };

    [Theory]
    [MemberData(nameof(kFilesOfAnotherShape))]
    public void A_prefs_file_that_does_not_read_is_put_aside_under_a_backup_name_never_written_over(string what, string text)
    {
        var given = Directory.CreateTempSubdirectory("prefs-").FullName;
        try
        {
            var file = Path.Combine(given, PlayerPrefs.kFileName);
            File.WriteAllText(file, text);
            // An earlier backup stays as it is: the next free name is taken.
            File.WriteAllText(file + ".backup", "earlier");
            using (new HeadlessHost(persistentDataPath: given))
            {
                Assert.Equal(file + ".backup2", PlayerPrefs.putAsideAs);
                // Some shapes hold a well-formed mode entry beside what is wrong, and even that is
                // not taken: nothing is read from a file that is put aside.
                Assert.False(PlayerPrefs.HasKey("mode"), what);
                PlayerPrefs.SetInt("mode", 2);
                PlayerPrefs.Save();
            }
            Assert.Equal((text, "earlier"), (File.ReadAllText(file + ".backup2"), File.ReadAllText(file + ".backup")));
            using (new HeadlessHost(persistentDataPath: given))
            {
                // The file is now the store's own, so this start reads it and puts nothing aside.
                Assert.Null(PlayerPrefs.putAsideAs);
                Assert.Equal(2, PlayerPrefs.GetInt("mode"));
            }
        }
        finally { Directory.Delete(given, recursive: true); }
    }
}
