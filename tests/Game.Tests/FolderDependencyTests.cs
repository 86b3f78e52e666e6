using System.Text.RegularExpressions;
using Game.Tests.core;

namespace Game.Tests;

/// <summary>
/// Pins which folders of src/Game use which, read from the source: the using directives (static and aliased
/// ones too) and fully qualified Game.folder names. A new edge fails with the file and the line that made it.
/// </summary>
public sealed partial class FolderDependencyTests
{
    // Folder -> the folders it may use. Started from the edges the code had when the table was written;
    // the rules below hold it in shape. Files directly in src/Game stand above every folder and are not read.
    private static readonly Dictionary<string, string[]> s_allowed = new()
    {
        ["animation"] = ["world"],
        ["core"] = ["family", "lobby", "session", "world"],
        ["family"] = ["core", "sdk", "session", "world"],
        ["interface"] = ["core", "lobby", "session", "world"],
        ["lobby"] = ["core", "session", "world"],
        ["sdk"] = ["core"],
        ["sdk_console"] = ["core", "session", "world"],
        ["session"] = ["animation", "core", "family", "interface", "lobby", "sdk", "world"],
        ["tutorial"] = ["core", "session", "world"],
        ["world"] = ["animation", "core", "family", "session"],
    };

    // The screens and their flows use only what sits below them.
    private static readonly string[] s_screenFolders = ["interface", "lobby", "family", "tutorial", "sdk_console"];
    private static readonly string[] s_belowScreens = ["session", "world", "core"];

    // The bottom layer uses none of these.
    private static readonly string[] s_aboveCore = ["interface", "lobby", "family", "tutorial", "sdk", "sdk_console", "animation", "session", "world"];

    // Edges against the rules that the code had when the rules were set. Each is to go, none to be added;
    // the code is not moved here, and the entry is dropped when its last use is.
    private static readonly (string from, string to)[] s_knownBreaks =
    [
        ("core", "session"), // the web requests' and network helpers' SyncedBool; the statistics' death reasons and player records
        ("core", "world"), // the statistics count a session from the own player's birth
        ("core", "lobby"), // the statistics skip private servers; the settings read the client version
        ("core", "family"), // relation names take the lineage role
        ("family", "sdk"), // the local life records are keyed by the SDK user id
        ("interface", "lobby"), // the end screens and the in-game settings return to the lobby scene; the death screen shows the life score and reads the session target, the settings its observer flag
    ];

    // Namespaces other than the folder's own. ObserveUtils is deliberate: server notices name their classes
    // by it. The others were there when the rule was set.
    private static readonly (string folder, string ns)[] s_otherNamespaces =
    [
        ("interface", "ObserveUtils"),
        ("core", "Utils"),
        ("core", "Dirazadaz.UI.Utility"),
        ("world", "Game.world.PathFind"),
        ("world", "Game.world.PlayerEvents"),
    ];

    private sealed record Source(string folder, string path, string[] lines, int namespaceLine);

    private sealed record Use(Source source, string to, int line);

    [Fact]
    public void EveryUseBetweenFoldersIsInTheTable()
    {
        var wrong = new List<string>();
        foreach (var use in Uses())
        {
            var from = use.source.folder;
            if (!s_allowed.TryGetValue(from, out var allowed))
                wrong.Add($"{use.source.path}: folder {from} has no row in the table");
            else if (!allowed.Contains(use.to))
                wrong.Add($"{use.source.path}:{use.line + 1}: \"{use.source.lines[use.line].Trim()}\" ({from} -> {use.to} is not allowed)");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct()));
    }

    [Fact]
    public void TheTableKeepsTheRules()
    {
        var wrong = new List<string>();
        foreach (var (from, uses) in s_allowed)
            foreach (var to in uses)
            {
                bool breaks = (s_screenFolders.Contains(from) && !s_belowScreens.Contains(to))
                    || (from == "core" && s_aboveCore.Contains(to));
                if (breaks && !s_knownBreaks.Contains((from, to))) wrong.Add($"{from} -> {to}");
            }
        foreach (var known in s_knownBreaks)
            if (!s_allowed[known.from].Contains(known.to)) wrong.Add($"known {known.from} -> {known.to} is not in the table");
        Assert.True(wrong.Count == 0, "against the rules: " + string.Join(", ", wrong));
    }

    [Fact]
    public void KnownExceptionsAreStillThere()
    {
        var sources = Sources().ToList();
        var uses = Uses().Select(u => (u.source.folder, u.to)).ToHashSet();
        var gone = s_knownBreaks.Where(b => !uses.Contains(b)).Select(b => $"{b.from} -> {b.to}")
            .Concat(s_otherNamespaces.Where(n => !sources.Any(s => s.folder == n.folder && Namespace(s) == n.ns))
                .Select(n => $"namespace {n.ns} in {n.folder}"));
        Assert.True(!gone.Any(), "no longer in the code, drop from the lists: " + string.Join(", ", gone));
    }

    [Fact]
    public void EveryFileIsInItsFoldersNamespace()
    {
        var wrong = new List<string>();
        foreach (var s in Sources())
        {
            var ns = Namespace(s);
            if (ns != OwnNamespace(s.folder) && !s_otherNamespaces.Contains((s.folder, ns ?? "")))
                wrong.Add($"{s.path}: namespace {ns ?? "(none)"}, not {OwnNamespace(s.folder)}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // A folder whose name is a keyword takes the verbatim prefix in its namespace.
    private static string OwnNamespace(string folder) => "Game." + (folder == "interface" ? "@interface" : folder);

    private static string? Namespace(Source s) =>
        s.namespaceLine < 0 ? null : NamespaceLine().Match(s.lines[s.namespaceLine]).Groups["name"].Value;

    private static IEnumerable<Source> Sources()
    {
        var root = Path.Combine(CoreTestSupport.RepoRoot(), "src", "Game");
        foreach (var dir in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
        {
            var folder = Path.GetFileName(dir);
            if (folder is "bin" or "obj") continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var lines = File.ReadAllLines(file);
                yield return new Source(folder, Path.GetRelativePath(CoreTestSupport.RepoRoot(), file), lines,
                    Array.FindIndex(lines, l => NamespaceLine().IsMatch(l)));
            }
        }
    }

    /// <summary>Every use of another folder, by the namespaces the folders declare.</summary>
    private static IEnumerable<Use> Uses()
    {
        var sources = Sources().ToList();
        var folderOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in sources)
            if (Namespace(s) is { } ns) folderOf.TryAdd(ns.Replace("@", ""), s.folder);

        string? Resolve(string name)
        {
            // The longest declared namespace that the name is or lies in.
            for (var n = name.Replace("@", ""); n.Length > 0; n = n[..Math.Max(0, n.LastIndexOf('.'))])
                if (folderOf.TryGetValue(n, out var folder)) return folder;
            return null;
        }

        foreach (var s in sources)
        {
            int body = s.namespaceLine < 0 ? 0 : s.namespaceLine + 1;
            for (int i = 0; i < s.lines.Length; i++)
            {
                var found = new List<string?>();
                if (i < body && UsingLine().Match(s.lines[i]) is { Success: true } u) found.Add(Resolve(u.Groups["name"].Value));
                if (i >= body)
                    foreach (Match q in QualifiedName().Matches(Code(s.lines[i])))
                        found.Add(Resolve("Game." + q.Groups["folder"].Value));
                foreach (var to in found)
                    if (to is not null && to != s.folder) yield return new Use(s, to, i);
            }
        }
    }

    // The line without its string literals and its line comment, so names in texts do not count.
    private static string Code(string line) => LineComment().Replace(StringLiteral().Replace(line, "\"\""), "");

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:[\w@]+\s*=\s*)?(?<name>[\w@.]+)")]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"^\s*namespace\s+(?<name>[\w@.]+)")]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"(?<![\w.@])Game\.(?<folder>@?\w+)\.")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"@?""(?:[^""\\]|\\.)*""")]
    private static partial Regex StringLiteral();

    [GeneratedRegex(@"//.*$")]
    private static partial Regex LineComment();
}
