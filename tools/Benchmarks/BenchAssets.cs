using System.Runtime.CompilerServices;

namespace Benchmarks;

/// <summary>The packed resources of the source tree, wherever the benchmark's build output lives.</summary>
internal static class BenchAssets
{
    public static string path => Find();

    private static string Find([CallerFilePath] string source = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "src", "App", "assets"));
}
