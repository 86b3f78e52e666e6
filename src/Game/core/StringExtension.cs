/*
 * Scans a string code point by code point and stops at the first one inside a fixed set of
 * inclusive ranges.
 */
namespace Dirazadaz.UI.Utility;

/// <summary>Detection of CJK ideographs and symbols in texts (kana and Hangul do not count).</summary>
public static class StringExtension
{
    /// <summary>
    /// Expects a whole code point, not a UTF-16 unit; punctuation counts too: "。" is 0x3002, within
    /// 0x2FF0–0x303F.
    /// </summary>
    public static bool IsCJKChar(int c) =>
        (c >= 0x2E80 && c <= 0x2FDF) || (c >= 0x2FF0 && c <= 0x303F) || (c >= 0x31C0 && c <= 0x31EF)
        || (c >= 0x3200 && c <= 0x4DBF) || (c >= 0x4E00 && c <= 0x9FFF) || (c >= 0xF900 && c <= 0xFAFF)
        || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0x1F200 && c <= 0x1F2FF) || (c >= 0x20000 && c <= 0x2A6DF)
        || (c >= 0x2A700 && c <= 0x2EBEF) || (c >= 0x2F800 && c <= 0x2FA1F);

    public static bool ContainsCJKCharacter(this string? str)
    {
        if (string.IsNullOrEmpty(str)) return false;
        for (var i = 0; i < str.Length; i++)
        {
            // Ranges above 0xFFFF match only after joining: D840 DC00 gives 0x20000.
            if (char.IsHighSurrogate(str[i]) && i + 1 < str.Length && char.IsLowSurrogate(str[i + 1])
                && IsCJKChar(char.ConvertToUtf32(str[i], str[i + 1]))) return true;
            // Surrogate halves (0xD800–0xDFFF) lie outside every range, so unmatched pairs need no
            // skipping.
            if (IsCJKChar(str[i])) return true;
        }
        return false;
    }
}
