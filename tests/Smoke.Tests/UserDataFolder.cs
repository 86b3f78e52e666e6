using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Engine;

namespace Smoke.Tests;

/// <summary>
/// The user's own data folder (<see cref="HostOptions.userDataPath"/>) of this test process, in a home folder
/// of the run's own (given before any test starts), as it was then: the tests compare it with the folder as it
/// is now, so a test or an engine that reads or writes the user's preferences shows, and no other program the
/// same user runs on the machine meanwhile can touch it. Each app process a test starts gets a home of its own
/// (<see cref="HomeFor"/>).
/// </summary>
internal static class UserDataFolder
{
    public static string path { get; private set; } = "";

    public static string atStart { get; private set; } = "";

#pragma warning disable CA2255 // runs first on purpose: the home and the state before any test of this assembly
    [ModuleInitializer]
    internal static void Record()
    {
        var home = SmokeRun.NewFolder("home-");
        // The display's authority stays where the real home keeps it.
        var authority = Path.Combine(Environment.GetEnvironmentVariable("HOME") ?? "", ".Xauthority");
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is null && File.Exists(authority)) Environment.SetEnvironmentVariable("XAUTHORITY", authority);
        foreach (var (name, value) in HomeFor(home)) Environment.SetEnvironmentVariable(name, value);
        path = HostOptions.userDataPath;
        atStart = Snapshot();
    }
#pragma warning restore CA2255

    /// <summary>The environment that makes <paramref name="home"/> a process's home: its local application data is under it, whatever the user's settings say.</summary>
    public static IEnumerable<(string name, string? value)> HomeFor(string home) => [("HOME", home), ("XDG_DATA_HOME", null)];

    /// <summary>The user's own data folder of a process whose home is <paramref name="home"/>, by the rule of <see cref="HostOptions.userDataPath"/> on Linux.</summary>
    public static string UserDataPathIn(string home) => Path.Combine(home, ".local", "share", "SurvivalClient");

    /// <summary>Whether the folder is there, when it last changed, and each file in it by name, size, time of last change and content hash.</summary>
    public static string Snapshot() => Snapshot(path);

    /// <summary>The same for the user's data folder <paramref name="path"/> of another process.</summary>
    public static string Snapshot(string path)
    {
        if (!Directory.Exists(path)) return path + ": absent";
        var lines = new List<string> { $"{path}: changed {Directory.GetLastWriteTimeUtc(path):O}" };
        foreach (var file in Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(file);
            string hash;
            try { hash = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { hash = "unreadable"; }
            lines.Add($"{Path.GetRelativePath(path, file)} {info.Length} bytes, changed {info.LastWriteTimeUtc:O}, {hash}");
        }
        return string.Join("\n", lines);
    }
}
