using Testing;

namespace Smoke.Tests;

/// <summary>
/// This test run's own temporary folder: engine data and the temporary files of the app processes the tests
/// start, removed when the test process exits; and the screenshots, kept beside the test build
/// ("smoke-shots") for a look after a failure and replaced by the next run.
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

    /// <summary>Where a screenshot of the window is saved: kept after the run, beside the test build.</summary>
    public static string Shot(string name)
    {
        var shots = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "smoke-shots")).FullName;
        return Path.Combine(shots, name);
    }

    /// <summary>A new empty folder in the run's folder.</summary>
    public static string NewFolder(string prefix) => Directory.CreateDirectory(File(prefix + Guid.NewGuid().ToString("N"))).FullName;
}
