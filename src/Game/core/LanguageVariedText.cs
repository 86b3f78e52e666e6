using System.Text.Json.Serialization;

namespace Game.core;

/// <summary>A server-sent text with one optional variant per language; the field names are the JSON keys.</summary>
public sealed class LanguageVariedText
{
    public static readonly string[] kCodes = { "en", "es", "pt", "ru", "de", "fr", "zh", "ja", "ko" };

    public string? en;
    public string? es;
    public string? pt;
    public string? ru;
    public string? de;
    public string? fr;
    public string? zh;
    public string? ja;
    public string? ko;

    /// <summary>The variant of a code; null for an empty or unknown code.</summary>
    public string? Get(string? langCode) => langCode switch
    {
        "en" => en,
        "es" => es,
        "pt" => pt,
        "ru" => ru,
        "de" => de,
        "fr" => fr,
        "zh" => zh,
        "ja" => ja,
        "ko" => ko,
        _ => null,
    };

    public bool Contains(string? langCode) => !string.IsNullOrEmpty(Get(langCode));

    /// <summary>The player's first language if present, else English, else the first code present; null when none is.</summary>
    [JsonIgnore]
    public string? language
    {
        get
        {
            var first = GlobalSettingsManager.instance.firstLanguage;
            if (Contains(first)) return first;
            if (Contains("en")) return "en";
            foreach (var code in kCodes)
                if (Contains(code)) return code;
            return null;
        }
    }

    [JsonIgnore]
    public string? text => Get(language);
}
