using System.Text;

namespace TermStoreGen;

/// <summary>The bad-word filter's lists: the global one and one per language, by the language's full name.</summary>
internal static class BadWords
{
    public static readonly (string list, string[] words)[] kLists =
    {
        ("_global", new[] { "fuck", "shit", "bitch", "asshole", "🖕" }),
        ("Chinese", new[] { "笨蛋", "傻瓜", "白痴", "混蛋", "去死", "滚开" }),
        ("English", new[] { "idiot", "moron", "stupid", "loser", "jerk" }),
    };

    /// <summary>Writes each list as "BadWords/&lt;list&gt;.txt", one word a line.</summary>
    public static string Write(string assets)
    {
        var folder = Path.Combine(assets, Game.core.BadWordFilter.kFolder);
        Directory.CreateDirectory(folder);
        foreach (var (list, words) in kLists)
            File.WriteAllText(Path.Combine(folder, list + ".txt"), string.Join("\n", words) + "\n", new UTF8Encoding(false));
        return $"{kLists.Length} bad-word lists → {folder}";
    }
}
