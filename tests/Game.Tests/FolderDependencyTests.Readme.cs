using Game.Tests.core;

namespace Game.Tests;

public sealed partial class FolderDependencyTests
{
    /// <summary>
    /// The README's map of the code lists src/Game's layers as the table above does: one line a layer, top to
    /// bottom, starting with the layer's folders ("GameBoot.cs" for the root's files, a folder's noted
    /// sub-folders in brackets). Continued lines start further in.
    /// </summary>
    [Fact]
    public void TheReadmesMapListsTheLayersOfTheTable()
    {
        var map = ReadmeLayers(File.ReadAllLines(Path.Combine(CoreTestSupport.RepoRoot(), "README.md")));
        string Line(IEnumerable<string> folders) => string.Join(" ", folders.Order(StringComparer.Ordinal));
        var wrong = Enumerable.Range(0, Math.Max(s_layers.Length, map.Count))
            .Select(i => (layer: i < s_layers.Length ? s_layers[i].layer : "(none)", table: i < s_layers.Length ? Line(s_layers[i].folders) : "", readme: i < map.Count ? Line(map[i]) : ""))
            .Where(l => l.table != l.readme)
            .Select(l => $"layer {l.layer}: the table has [{l.table}], the README [{l.readme}]").ToList();
        Assert.True(wrong.Count == 0, "the README's map differs from the layer table from the first of these on:\n" + string.Join("\n", wrong));
    }

    /// <summary>The folders of each layer line of the map's src/Game block, in order.</summary>
    private static List<string[]> ReadmeLayers(string[] readme)
    {
        var start = Array.FindIndex(readme, l => l.StartsWith("src/Game/ ", StringComparison.Ordinal));
        Assert.True(start >= 0, "the README's map has no src/Game/ line");
        var layers = new List<string[]>();
        for (var i = start + 1; i < readme.Length && readme[i].StartsWith(' '); i++)
        {
            var line = readme[i];
            if (line.Length < 3 || line[2] == ' ' || !line.StartsWith("  ", StringComparison.Ordinal)) continue;
            // The folders end where the description begins, two spaces on (or at the end of a line continued below).
            var text = line[2..];
            var gap = text.IndexOf("  ", StringComparison.Ordinal);
            var folders = (gap < 0 ? text : text[..gap]).Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Where(f => !f.StartsWith('('))
                .Select(f => f.EndsWith(".cs", StringComparison.Ordinal) ? "" : f.TrimEnd('/'))
                .Distinct()
                .ToArray();
            layers.Add(folders);
        }
        return layers;
    }
}
