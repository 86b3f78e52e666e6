using System.Text.RegularExpressions;
using Game.Tests.core;

namespace Game.Tests;

/// <summary>
/// Holds src/Game in layers that point down, read from the source. Every file sits in a folder of the layer
/// table (the root files too); a file uses types of its own folder and of lower layers only, and a panel never
/// uses another panel. A use is a type name the file can see (its namespace, its using lines or a Game.folder
/// qualified name) that another folder declares at its top level. A wrong use fails with the file, the line
/// and the type.
/// </summary>
public sealed partial class FolderDependencyTests
{
    /// <summary>
    /// The layers, top to bottom, each with its folders under src/Game ("" holds the files directly in it). A
    /// folder covers its sub-folders unless they are listed themselves.
    /// </summary>
    private static readonly (string layer, string[] folders)[] s_layers =
    [
        ("root", [""]),
        // the offline tutorial and the gesture demos: scenes of their own built on the game scene's world
        ("offline play", ["tutorial"]),
        // each scene's controller, which makes the scene's screens and services meet
        ("composers", ["session/game", "lobby/entry", "lobby/hub", "interface/scenes", "sdk_console", "animation/editor"]),
        // the offline tutorial's lesson machine and its steps, on the tutorial's engine: the simulated server, its
        // record processor, the gesture and command events, the touch hint and the caption canvas, which use the
        // head-up display, the shared input parts and the session router below them
        ("tutorial lesson machine", ["tutorial/lesson"]),
        ("tutorial engine", ["tutorial/engine"]),
        // the head-up display, which opens the panels of a life
        ("display", ["interface/hud"]),
        ("panels", ["interface/panels", "interface/end", "lobby/browser", "lobby/settings", "lobby/startup", "sdk_console/pages", "family/tree", "family/board"]),
        // the parts of screens that several screens share: the touch input and its gestures, the custom-animation
        // picker, the about panel, the play cooldown; below them the message box, the settings rows, the Extra
        // Food panel and the small widgets
        ("shared screen parts", ["interface/input", "animation/picker", "lobby/shared", "lobby/cooldown"]),
        ("shared widgets", ["interface/shared", "sdk_console/framework"]),
        // the links into the game: received at start-up, kept for the lobby, shared
        ("links", ["family/links"]),
        ("statistics", ["core/statistics"]),
        // the game server's protocol: socket, parser, command sender, the routing of records
        ("play", ["session/protocol"]),
        ("playback", ["animation/playback"]),
        ("world", ["world"]),
        ("services", ["family/records", "animation/store", "sdk_console/chat", "sdk_console/records"]),
        // the account of this device, its server list and target, tickets, life score and private servers, which
        // the family records and the board's client read
        ("account", ["lobby/account"]),
        ("web services", ["lobby/head", "lobby/config", "sdk"]),
        ("core", ["core"]),
    ];

    private const string kPanels = "panels";

    // Namespaces other than the folder's subsystem's. ObserveUtils is deliberate: server notices name their
    // classes by it. The others were there when the rule was set.
    private static readonly (string subsystem, string ns)[] s_otherNamespaces =
    [
        ("session", "ObserveUtils"),
        ("core", "Utils"),
        ("core", "Dirazadaz.UI.Utility"),
        ("world", "Game.world.PathFind"),
        ("world", "Game.world.PlayerEvents"),
    ];

    private sealed record Source(string folder, string path, string[] lines, int namespaceLine, string? ns, string[] usings);

    private sealed record Use(Source source, Source target, string type, int line);

    [Fact]
    public void EveryFileSitsInAFolderOfTheTable()
    {
        var wrong = Sources().Where(s => s.folder.Length == 0 && Path.GetDirectoryName(Relative(s)) is { Length: > 0 })
            .Select(s => s.path).ToList();
        var root = Path.Combine(CoreTestSupport.RepoRoot(), "src", "Game");
        foreach (var (_, folders) in s_layers)
            foreach (var folder in folders.Where(f => f.Length > 0))
                if (!Directory.Exists(Path.Combine(root, folder))) wrong.Add($"table folder {folder} does not exist");
        Assert.True(wrong.Count == 0, "not in the layer table: " + string.Join("\n", wrong));
    }

    [Fact]
    public void EveryUsePointsDown()
    {
        var wrong = new List<string>();
        foreach (var use in Uses())
        {
            int from = LayerOf(use.source.folder), to = LayerOf(use.target.folder);
            if (to > from) continue;
            var what = to == from ? "its own layer" : "a higher layer";
            wrong.Add($"{use.source.path}:{use.line + 1}: {use.type} of {use.target.folder}, {what} ({s_layers[to].layer}), from {use.source.folder}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct()));
    }

    [Fact]
    public void PanelsNeverUseOneAnother()
    {
        // A panel is the group of files of one screen controller that registers its own template ("Name.cs" and
        // its "Name.Concern.cs" partials); its rows and slots are parts of it and may know it.
        var sources = Sources().ToList();
        var screens = sources.Where(s => s_layers[LayerOf(s.folder)].layer == kPanels && s.lines.Any(l => l.Contains("static void Register(", StringComparison.Ordinal)))
            .Select(s => (s.folder, group: Group(s))).ToHashSet();
        var wrong = new List<string>();
        foreach (var use in Uses(withinFolders: true))
        {
            if (use.source.folder != use.target.folder || Group(use.source) == Group(use.target)) continue;
            if (screens.Contains((use.source.folder, Group(use.source))) && screens.Contains((use.target.folder, Group(use.target))))
                wrong.Add($"{use.source.path}:{use.line + 1}: uses the panel {use.type}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Distinct()));
    }

    [Fact]
    public void EveryFileIsInItsSubsystemsNamespace()
    {
        var wrong = new List<string>();
        foreach (var s in Sources())
        {
            var subsystem = s.folder.Split('/')[0];
            var own = subsystem.Length == 0 ? "Game" : "Game." + subsystem;
            if (s.ns != own && !s_otherNamespaces.Contains((subsystem, s.ns ?? "")))
                wrong.Add($"{s.path}: namespace {s.ns ?? "(none)"}, not {own}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void TheOtherNamespacesAreStillThere()
    {
        var sources = Sources().ToList();
        var gone = s_otherNamespaces.Where(n => !sources.Any(s => s.folder.Split('/')[0] == n.subsystem && s.ns == n.ns));
        Assert.True(!gone.Any(), "no longer in the code, drop from the list: " + string.Join(", ", gone));
    }

    private static string Group(Source s) => Path.GetFileName(s.path).Split('.')[0];

    private static int LayerOf(string folder) => Array.FindIndex(s_layers, l => l.folders.Contains(folder));

    private static string Relative(Source s) => Path.GetRelativePath(Path.Combine("src", "Game"), s.path);

    private static string FolderOf(string relative)
    {
        var dir = (Path.GetDirectoryName(relative) ?? "").Replace('\\', '/');
        var best = "";
        foreach (var (_, folders) in s_layers)
            foreach (var f in folders)
                if (f.Length > best.Length && (dir == f || dir.StartsWith(f + "/", StringComparison.Ordinal))) best = f;
        return best;
    }

    private static IEnumerable<Source> Sources()
    {
        var repo = CoreTestSupport.RepoRoot();
        var root = Path.Combine(repo, "src", "Game");
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, file);
            if (relative.Split(Path.DirectorySeparatorChar)[0] is "bin" or "obj") continue;
            var lines = File.ReadAllLines(file);
            int nsLine = Array.FindIndex(lines, l => NamespaceLine().IsMatch(l));
            var ns = nsLine < 0 ? null : NamespaceLine().Match(lines[nsLine]).Groups["name"].Value;
            var usings = lines.Take(nsLine < 0 ? lines.Length : nsLine).Select(l => UsingLine().Match(l))
                .Where(m => m.Success).Select(m => m.Groups["name"].Value.Replace("@", "")).ToArray();
            yield return new Source(FolderOf(relative), Path.GetRelativePath(repo, file), lines, nsLine, ns?.Replace("@", ""), usings);
        }
    }

    /// <summary>Every use of a type declared in another folder (or, with <paramref name="withinFolders"/>, in another file).</summary>
    private static IEnumerable<Use> Uses(bool withinFolders = false)
    {
        var sources = Sources().ToList();
        var declared = new Dictionary<string, List<Source>>(StringComparer.Ordinal);
        foreach (var s in sources)
            foreach (var type in TopLevelTypes(s))
            {
                if (!declared.TryGetValue(type, out var list)) declared[type] = list = [];
                if (!list.Contains(s)) list.Add(s);
            }

        foreach (var s in sources)
        {
            var visible = new HashSet<string>(s.usings, StringComparer.Ordinal) { "Game" };
            if (s.ns is not null)
                for (var n = s.ns; n.Length > 0; n = n[..Math.Max(0, n.LastIndexOf('.'))]) visible.Add(n);
            for (int i = s.namespaceLine + 1; i < s.lines.Length; i++)
                foreach (Match m in TypeName().Matches(Code(s.lines[i])))
                {
                    if (!declared.TryGetValue(m.Groups["type"].Value, out var targets)) continue;
                    var qualifier = m.Groups["qualifier"].Success ? "Game." + m.Groups["qualifier"].Value.Replace("@", "") : null;
                    var seen = targets.Where(t => qualifier is null ? t.ns is not null && visible.Contains(t.ns) : t.ns == qualifier).ToList();
                    // A type of the file's own folder hides one of the same name elsewhere.
                    if (seen.Count == 0 || seen.Any(t => ReferenceEquals(t, s))) continue;
                    if (!withinFolders && seen.Any(t => t.folder == s.folder)) continue;
                    foreach (var t in seen.Where(t => withinFolders ? t.folder == s.folder : true).DistinctBy(t => withinFolders ? t.path : t.folder))
                        yield return new Use(s, t, m.Groups["type"].Value, i);
                }
        }
    }

    /// <summary>The types a file declares outside any other type (nested ones are reached through these).</summary>
    private static IEnumerable<string> TopLevelTypes(Source s)
    {
        bool fileScoped = s.namespaceLine >= 0 && s.lines[s.namespaceLine].TrimEnd().EndsWith(';');
        int depth = 0;
        foreach (var line in s.lines)
        {
            var code = Code(line);
            int top = fileScoped ? 0 : 1;
            if (depth == top)
                foreach (Match m in Declaration().Matches(code)) yield return m.Groups["name"].Value;
            depth += code.Count(c => c == '{') - code.Count(c => c == '}');
        }
    }

    // The line without its string and character literals and its line comment, so names in texts do not count.
    private static string Code(string line) => LineComment().Replace(CharLiteral().Replace(StringLiteral().Replace(line, "\"\""), "' '"), "");

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:[\w@]+\s*=\s*)?(?<name>[\w@.]+)")]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"^\s*namespace\s+(?<name>[\w@.]+)")]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\],.?\s]+?)\s+(?<name>[A-Z_]\w*)")]
    private static partial Regex Declaration();

    // A type name as written: alone, or qualified from Game ("Game.world.PlayerController"); never a member after a dot.
    [GeneratedRegex(@"(?<![\w.@])(?:Game\.(?<qualifier>(?:@?\w+\.)*?@?\w+)\.)?(?<type>[A-Z_]\w*)\b")]
    private static partial Regex TypeName();

    [GeneratedRegex(@"@?\$?""(?:[^""\\]|\\.)*""")]
    private static partial Regex StringLiteral();

    [GeneratedRegex(@"'(?:[^'\\]|\\.)'")]
    private static partial Regex CharLiteral();

    [GeneratedRegex(@"//.*$")]
    private static partial Regex LineComment();
}
