using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Utils;

namespace Game.core;

/// <summary>
/// The translation table: terms with one text per language, read from the packed term store whose texts stay
/// enciphered until first used; a current language chosen by its two-letter code.
/// </summary>
public static class LocalizationTable
{
    /// <summary>Resource path of the packed term store.</summary>
    public const string kTermStorePath = "Translations/TermStore";
    /// <summary>Seed of the default term-store key; the store's generator uses the same.</summary>
    public const string kDefaultTermStoreKeySeed = "survival-client/term-store/v1";
    public const int kTermStoreKeyLength = 128;
    public const string kFallbackLanguageCode = "en";

    private static readonly RunValue<Store?> s_store = new((Store?)null);
    private static readonly RunValue<byte[]?> s_key = new((byte[]?)null);
    private static readonly RunValue<string> s_currentCode = new("");

    /// <summary>The key the term store was enciphered with; a setting whose default comes from <see cref="kDefaultTermStoreKeySeed"/>.</summary>
    public static byte[] termStoreKey
    {
        get => s_key.value ??= DeriveKey(kDefaultTermStoreKeySeed);
        set { s_key.value = value; s_store.value?.plain.Clear(); }
    }

    /// <summary>The 128-byte key made from a seed text (SHA-256 of seed and block number, chained).</summary>
    public static byte[] DeriveKey(string seed)
    {
        var key = new byte[kTermStoreKeyLength];
        for (var block = 0; block * 32 < key.Length; block++)
            SHA256.HashData(Encoding.UTF8.GetBytes(seed + "#" + block)).CopyTo(key.AsSpan(block * 32));
        return key;
    }

    /// <summary>The two-letter code of the language texts are shown in.</summary>
    public static string currentLanguageCode
    {
        get => s_currentCode.value;
        set => s_currentCode.value = value ?? "";
    }

    /// <summary>The culture of the current language, for numbers and dates; invariant when unknown.</summary>
    public static CultureInfo currentCulture
    {
        get
        {
            var code = s_currentCode.value;
            if (string.IsNullOrEmpty(code)) return CultureInfo.InvariantCulture;
            try { return CultureInfo.GetCultureInfo(code); }
            catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
        }
    }

    /// <summary>The table's name of a language code ("zh" → "Chinese"), or null.</summary>
    public static string? GetLanguageName(string code)
    {
        var s = store;
        var i = s.IndexOfCode(code);
        return i < 0 ? null : s.languages[i].name;
    }

    /// <summary>The code of a language name (case-insensitive), or null.</summary>
    public static string? GetLanguageCode(string name)
    {
        foreach (var l in store.languages)
            if (string.Equals(l.name, name, StringComparison.OrdinalIgnoreCase)) return l.code;
        return null;
    }

    /// <summary>The term in the given language (current when null), else in English; null when the table lacks it.</summary>
    public static string? Translate(string term, string? languageCode = null)
    {
        var s = store;
        var code = string.IsNullOrEmpty(languageCode) ? s_currentCode.value : languageCode;
        var text = s.Get(term, s.IndexOfCode(code));
        if (text is not null) return text;
        if (!string.IsNullOrEmpty(code)) s_missing.value.Add((term, code));
        return s.Get(term, s.IndexOfCode(kFallbackLanguageCode));
    }

    private static readonly RunValue<HashSet<(string term, string code)>> s_missing = new(() => new());

    /// <summary>
    /// The lookups of this run that the asked language lacked, as term and language code: the English text
    /// showed in its place, or, where the table has no English either, the term's own text.
    /// </summary>
    public static IReadOnlyCollection<(string term, string code)> missingLookups => s_missing.value;

    private static Store store => s_store.value ??= Store.Load();

    /// <summary>On-disk form of the term store.</summary>
    public sealed class StoreFile
    {
        public List<LanguageEntry> languages { get; set; } = new();
        /// <summary>Term → one enciphered text per language (index as in <see cref="languages"/>); empty = absent.</summary>
        public Dictionary<string, string[]> terms { get; set; } = new();
    }

    public sealed class LanguageEntry
    {
        public string code { get; set; } = "";
        public string name { get; set; } = "";
    }

    private sealed class Store
    {
        public readonly List<LanguageEntry> languages;
        private readonly Dictionary<string, string[]> m_terms;
        public readonly Dictionary<(string, int), string?> plain = new();

        private Store(StoreFile file)
        {
            languages = file.languages;
            m_terms = file.terms;
        }

        public static Store Load()
        {
            var asset = Resources.Load<TextAsset>(kTermStorePath);
            if (asset is null)
            {
                Debug.LogWarning($"Term store '{kTermStorePath}' is missing; texts are shown untranslated.");
                return new Store(new StoreFile());
            }
            try
            {
                var file = JsonSerializer.Deserialize<StoreFile>(asset.bytes) ?? new StoreFile();
                file.languages ??= new();
                file.terms ??= new();
                return new Store(file);
            }
            catch (JsonException e)
            {
                Debug.LogError($"Term store '{kTermStorePath}' is damaged ({e.Message}); texts are shown untranslated.");
                return new Store(new StoreFile());
            }
        }

        public int IndexOfCode(string? code)
        {
            if (string.IsNullOrEmpty(code)) return -1;
            for (var i = 0; i < languages.Count; i++)
                if (string.Equals(languages[i].code, code, StringComparison.OrdinalIgnoreCase)) return i;
            return -1;
        }

        public string? Get(string term, int language)
        {
            if (language < 0) return null;
            if (plain.TryGetValue((term, language), out var known)) return known;
            string? text = null;
            if (m_terms.TryGetValue(term, out var texts) && texts is not null && language < texts.Length && !string.IsNullOrEmpty(texts[language]))
            {
                try { text = StringCipher.DecryptLite(texts[language], termStoreKey, StringCipher.SimpleHash(term, (uint)language)); }
                catch (FormatException)
                {
                    Debug.LogWarning($"Term '{term}' is damaged in the term store.");
                }
            }
            plain[(term, language)] = text;
            return text;
        }
    }
}
