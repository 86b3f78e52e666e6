using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Engine;

namespace Smoke.Tests;

/// <summary>
/// The user's own data folder (<see cref="HostOptions.userDataPath"/>) as it was when this test assembly
/// loaded, before any window or app of a test started: the tests compare it with the folder as it is now,
/// so a test or an app run that reads or writes the user's preferences shows.
/// </summary>
internal static class UserDataFolder
{
    public static readonly string path = HostOptions.userDataPath;

    public static string atStart { get; private set; } = "";

#pragma warning disable CA2255 // runs first on purpose: the state before any test of this assembly
    [ModuleInitializer]
    internal static void Record() => atStart = Snapshot();
#pragma warning restore CA2255

    /// <summary>Whether the folder is there, when it last changed, and each file in it by name, size, time of last change and content hash.</summary>
    public static string Snapshot()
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
