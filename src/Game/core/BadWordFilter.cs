using System.Text;
using Engine;

namespace Game.core;

/// <summary>
/// The bad-word filter: word lists packed under "BadWords/" by full language name ("BadWords/Chinese",
/// "BadWords/English") and a global list ("BadWords/_global"), one word a line. Every occurrence of a
/// listed word, in any case, becomes one "*" per character; where words overlap, their union is masked.
/// A list that is not packed has no words. Each list is read once per run, on first use.
/// </summary>
public static class BadWordFilter
{
    public const string kFolder = "BadWords";
    /// <summary>The list that applies whatever the language.</summary>
    public const string kGlobalList = "_global";

    private sealed class Lists
    {
        // List name → resource path; list names arrive lower-cased (CultureManager.GetFullLanguageName)
        // while the packed files carry the language's own spelling.
        public Dictionary<string, string>? paths;
        public readonly Dictionary<string, string[]> words = new(StringComparer.OrdinalIgnoreCase);
    }

    private static readonly RunValue<Lists> s_lists = new(() => new Lists());

    /// <summary>The text with the words of the first language's list (a code or a full name) and of the global list masked.</summary>
    public static string FilterForLanguage(string text, string? language)
        => Filter(text, CultureManager.GetFullLanguageName(language), kGlobalList);

    /// <summary>The text with the words of the named lists masked.</summary>
    public static string Filter(string text, params string[] listNames)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        bool[]? masked = null;
        foreach (var name in listNames)
            foreach (var word in Words(name))
                Mark(text, word, ref masked);
        return masked is null ? text : Masked(text, masked);
    }

    /// <summary>The words of a list (none when it is not packed).</summary>
    public static IReadOnlyList<string> Words(string listName)
    {
        if (string.IsNullOrEmpty(listName)) return Array.Empty<string>();
        var lists = s_lists.value;
        if (lists.words.TryGetValue(listName, out var known)) return known;
        lists.paths ??= PackedLists();
        var words = lists.paths.TryGetValue(listName, out var path) ? Read(path) : Array.Empty<string>();
        lists.words[listName] = words;
        return words;
    }

    private static Dictionary<string, string> PackedLists()
    {
        var paths = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in Resources.List(kFolder)) paths.TryAdd(p[(kFolder.Length + 1)..], p);
        return paths;
    }

    private static string[] Read(string path)
    {
        if (Resources.Load<TextAsset>(path) is not { } asset) return Array.Empty<string>();
        // A list saved by a text editor may begin with a byte-order mark.
        return asset.text.TrimStart('\uFEFF').Split('\n').Select(w => w.Trim()).Where(w => w.Length > 0).ToArray();
    }

    // Ordinal ignore-case compares code point by code point, so a match is exactly as long as the word,
    // and a word of whole characters never matches half of a surrogate pair.
    private static void Mark(string text, string word, ref bool[]? masked)
    {
        for (var from = 0; from <= text.Length - word.Length;)
        {
            var at = text.IndexOf(word, from, StringComparison.OrdinalIgnoreCase);
            if (at < 0) return;
            masked ??= new bool[text.Length];
            Array.Fill(masked, true, at, word.Length);
            from = at + 1;
        }
    }

    // A surrogate pair is one character, so it becomes one star.
    private static string Masked(string text, bool[] masked)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var pair = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (masked[i]) sb.Append('*');
            else sb.Append(text, i, pair ? 2 : 1);
            if (pair) i++;
        }
        return sb.ToString();
    }
}
