using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests.core;

/// <summary>Paths and waits shared by the core service tests.</summary>
internal static class CoreTestSupport
{
    /// <summary>The app's packed resources in the source tree.</summary>
    public static string appAssets => Path.Combine(repoRoot, "src", "App", "assets");

    /// <summary>The folder of the solution file.</summary>
    public static string repoRoot => RepoRoot();

    // The build output may live outside the tree, so the root is found from this source file's own path.
    internal static string RepoRoot([CallerFilePath] string thisFile = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(thisFile)!); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SurvivalClient.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>
    /// Steps frames until the condition holds, letting real time pass between frames (network replies come in
    /// real time); false after <paramref name="seconds"/> of real time.
    /// </summary>
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }
}
