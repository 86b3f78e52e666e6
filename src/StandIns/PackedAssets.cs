using System.Runtime.CompilerServices;

namespace Testing;

/// <summary>Where the client's packed resources are, for the stand-ins and the tests that are given no folder.</summary>
public static class PackedAssets
{
    /// <summary>The packed resources of the source tree, else the ones copied beside the running program.</summary>
    public static string path => Find();

    // The build output may live anywhere, so the tree is found from this source file's own path first.
    private static string Find([CallerFilePath] string source = "")
    {
        foreach (var start in new[] { Path.GetDirectoryName(source), AppContext.BaseDirectory })
            for (var d = start is null ? null : new DirectoryInfo(start); d is not null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "src", "App", "assets");
                if (Directory.Exists(Path.Combine(p, "ObjectPrefabs"))) return p;
                var beside = Path.Combine(d.FullName, "assets");
                if (Directory.Exists(Path.Combine(beside, "ObjectPrefabs"))) return beside;
            }
        throw new DirectoryNotFoundException("packed resources not found");
    }
}
