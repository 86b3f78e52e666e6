using Testing;

namespace Smoke.Tests;

/// <summary>
/// This test run's own temporary folder: engine data, screenshots kept for a look after a failure, and the
/// temporary files of the app processes the tests start. Removed when the test process exits.
/// </summary>
internal static class SmokeRun
{
    private static readonly Lazy<TempFolder> s_folder = new(() =>
    {
        var folder = new TempFolder("smoke-run-");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
        return folder;
    });

    public static string folder => s_folder.Value.path;

    /// <summary>A path in the run's folder.</summary>
    public static string File(string name) => s_folder.Value.Combine(name);

    /// <summary>A new empty folder in the run's folder.</summary>
    public static string NewFolder(string prefix) => Directory.CreateDirectory(File(prefix + Guid.NewGuid().ToString("N"))).FullName;
}
