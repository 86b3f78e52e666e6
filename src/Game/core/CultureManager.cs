using System.Globalization;
using System.Text;
using Engine;

namespace Game.core;

/// <summary>
/// Texts for the player: translation by category (<see cref="Tr"/>), formatting with named placeholders,
/// names sent by the server, relation names, banned-word censoring and line breaking of Chinese and Japanese.
/// </summary>
public sealed partial class CultureManager
{
    /// <summary>Resource path of the packed banned-word list (comma-separated).</summary>
    public const string kBannedWordsPath = "cwf";

    private static readonly RunValue<CultureManager?> s_instance = new((CultureManager?)null);

    /// <summary>The banned words in file order, or null while the list could not be loaded.</summary>
    public string[]? bannedWords;

    private CultureManager() { }

    /// <summary>The manager; retries loading the banned words on each access until they load.</summary>
    public static CultureManager instance
    {
        get
        {
            var m = s_instance.value ??= new CultureManager();
            if (m.bannedWords is null) m.LoadBannedWords();
            return m;
        }
    }

    private void LoadBannedWords()
    {
        var asset = Resources.Load<TextAsset>(kBannedWordsPath);
        if (asset is null) return;
        // Entries are used exactly as they stand between the commas.
        bannedWords = asset.text.Split(',', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The current language's culture, for number and date formats.</summary>
    public static CultureInfo cultureInfo => LocalizationTable.currentCulture;

    /// <summary>
    /// Replaces "{n}" or "{n:label}" by argument n (the label only names it for translators); "{{" and "}}"
    /// give single braces. A null format gives ""; a placeholder without its argument is left out.
    /// </summary>
    public static string Format(string? format, params string[] args)
    {
        if (format is null) return "";
        var sb = new StringBuilder(format.Length + 16);
        for (var i = 0; i < format.Length; i++)
        {
            var c = format[i];
            if (c == '}')
            {
                if (i + 1 < format.Length && format[i + 1] == '}') i++;
                sb.Append('}');
                continue;
            }
            if (c != '{') { sb.Append(c); continue; }
            if (i + 1 < format.Length && format[i + 1] == '{') { sb.Append('{'); i++; continue; }
            var close = format.IndexOf('}', i + 1);
            if (close < 0) { sb.Append(format, i, format.Length - i); break; }
            var inside = format.AsSpan(i + 1, close - i - 1);
            var colon = inside.IndexOf(':');
            var number = colon < 0 ? inside : inside[..colon];
            if (int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                if (args is not null && n < args.Length) sb.Append(args[n]);
                else Debug.LogWarning($"Text \"{format}\" has no argument {n}.");
            }
            else sb.Append(format, i, close - i + 1);
            i = close;
        }
        return sb.ToString();
    }

    /// <summary>"" for none; a two-letter code becomes the table's language name; any text is lower-cased.</summary>
    public static string GetFullLanguageName(string? language)
    {
        if (string.IsNullOrEmpty(language)) return "";
        if (language.Length == 2) return (LocalizationTable.GetLanguageName(language) ?? language).ToLowerInvariant();
        return language.ToLowerInvariant();
    }

    /// <summary>True when any banned word occurs in the text; false while the list is absent.</summary>
    public static bool containsBannedWord(string text)
    {
        var words = instance.bannedWords;
        if (words is null || text is null) return false;
        foreach (var w in words)
            if (text.Contains(w, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Each occurrence of each banned word, in list order, becomes one "*".</summary>
    public static string censorBannedWord(string text)
    {
        var words = instance.bannedWords;
        if (words is null || text is null) return text!;
        foreach (var w in words) text = text.Replace(w, "*", StringComparison.Ordinal);
        return text;
    }

    /// <summary>"-" keeps <paramref name="name"/>, "*" clears it, otherwise Base64 of UTF-8 (the raw text when not Base64).</summary>
    public static void DecodeName(string encoded, ref string name)
    {
        if (encoded == "-") return;
        if (encoded == "*") { name = ""; return; }
        var buffer = new byte[(encoded?.Length ?? 0) * 3 / 4 + 3];
        name = encoded is not null && Convert.TryFromBase64String(encoded, buffer, out var written)
            ? Encoding.UTF8.GetString(buffer, 0, written)
            : encoded ?? "";
    }

    public static string ConvertNameFromServer(string? encodedName, string? languageCode)
    {
        string family = "", given = "";
        return ConvertNameFromServer(encodedName, languageCode, ref family, ref given);
    }

    /// <summary>Decodes "given [family]" as the server sends it and returns the display name.</summary>
    public static string ConvertNameFromServer(string? encodedName, string? languageCode, ref string familyName, ref string givenName)
    {
        if (string.IsNullOrEmpty(encodedName)) return Tr.lineage("Nameless");
        var parts = encodedName.Split(' ');
        DecodeName(parts[0], ref givenName);
        if (parts.Length > 1) DecodeName(parts[1], ref familyName);
        else familyName = "";
        return GetDisplayName(givenName, familyName, languageCode);
    }

    /// <summary>Family name first for Chinese, Japanese and Korean; one blank between the parts always.</summary>
    public static string GetDisplayName(string givenName, string familyName, string? languageCode)
        => languageCode is "zh" or "ja" or "ko" ? familyName + " " + givenName : givenName + " " + familyName;

    /// <summary>Breaks a long text into about <paramref name="maxNumLines"/> balanced lines joined by <paramref name="seperator"/>.</summary>
    public static string CJLangReformat(string? input, int maxCharsPerLine, int maxNumLines, string seperator)
    {
        if (string.IsNullOrEmpty(input) || input.Length < 7) return input!;
        var length = input.Length;
        var lines = (int)MathF.Round(MathF.Sqrt(maxNumLines * (float)length / Math.Max(1, maxCharsPerLine)), MidpointRounding.ToEven);
        var sb = new StringBuilder(length + 8);
        var start = 0;
        while (start < length)
        {
            var take = Math.Min(length - start, (int)MathF.Ceiling((length - start) / (float)Math.Max(1, lines)));
            take = Math.Max(1, take);
            sb.Append(input, start, take);
            start += take;
            lines--;
            if (start < length) sb.Append(seperator);
        }
        return sb.ToString();
    }
}
