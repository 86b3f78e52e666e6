using Engine;

namespace Engine.Tests;

/// <summary>Only the app's windowed engine falls back to the user's own data folder; a headless one told none gets its own.</summary>
public sealed class DataFolderTests
{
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
        Assert.NotEqual(Path.GetFullPath(HostOptions.userDataPath), Path.GetFullPath(path));
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(path));
        Assert.True(Directory.Exists(path));
        if (host is null) return;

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
                PlayerPrefs.SetInt("consent", 1);
            }
            Assert.True(File.Exists(Path.Combine(given, "prefs.json")));
        }
        finally { Directory.Delete(given, recursive: true); }
    }
}
