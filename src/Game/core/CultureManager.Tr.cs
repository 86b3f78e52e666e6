using System.Text.RegularExpressions;

namespace Game.core;

public sealed partial class CultureManager
{
    /// <summary>Lookups of fixed texts by category: "tutorial/", "ui/", "lineage/" and "objects/".</summary>
    public static partial class Tr
    {
        public static string tutorial(string text) => Translate("tutorial/", text, null);
        public static string ui(string desc, string? languageOverride = null) => Translate("ui/", desc, languageOverride);
        public static string lineage(string desc) => Translate("lineage/", desc, null);
        public static string objects(string trimmedDesc) => Translate("objects/", trimmedDesc, null);

        /// <summary>
        /// The term in the override language: a two-letter override is a code, anything else a language name;
        /// a language the table does not know falls back to the current one.
        /// </summary>
        public static string? overrideLanguage(string term, string languageOverride)
        {
            var name = languageOverride.Length == 2 ? LocalizationTable.GetLanguageName(languageOverride) : languageOverride;
            var code = name is null ? null : LocalizationTable.GetLanguageCode(name);
            return LocalizationTable.Translate(term, code);
        }

        // A term the table lacks is shown as its own English text (without the translators' "{:...}" notes),
        // so a missing entry never blanks a label.
        private static string Translate(string category, string desc, string? languageOverride)
        {
            desc ??= "";
            var term = category + desc;
            var text = string.IsNullOrEmpty(languageOverride)
                ? LocalizationTable.Translate(term)
                : overrideLanguage(term, languageOverride);
            return text ?? StripNotes(desc);
        }

        private static string StripNotes(string desc) => desc.Contains("{:") ? s_note.Replace(desc, "") : desc;

        private static readonly Regex s_note = new(@"\{:[^}]*\}", RegexOptions.CultureInvariant);
    }
}
