using System.Runtime.CompilerServices;

namespace Game.Tests.core;

/// <summary>Paths shared by the core service tests.</summary>
internal static class CoreTestSupport
{
    /// <summary>The app's packed resources in the source tree.</summary>
    public static string appAssets => HeadlessGame.packedAssetsPath;

    /// <summary>The folder of the solution file.</summary>
    public static string repoRoot => RepoRoot();

    // The build output may live outside the tree, so the root is found from this source file's own path.
    internal static string RepoRoot([CallerFilePath] string thisFile = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(thisFile)!); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SurvivalClient.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }
}
