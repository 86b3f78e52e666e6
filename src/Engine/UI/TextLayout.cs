using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>One run of text in one colour, placed within a line (x from the line's start); <paramref name="link"/> is the address of the link it belongs to, if any.</summary>
public readonly record struct TextRun(string text, Color color, float x, string? link = null);

/// <summary>One laid-out line: its runs and its width in units.</summary>
public sealed class TextLine
{
    public readonly List<TextRun> runs = new();
    public float width;
}

/// <summary>The result of laying out a text: lines, the line height and the overall size.</summary>
public sealed class TextLayoutResult
{
    public readonly List<TextLine> lines = new();
    public float lineHeight;
    /// <summary>A word wider than the line was broken between two of its characters.</summary>
    public bool brokeWord;
    public float width => lines.Count == 0 ? 0 : lines.Max(l => l.width);
    public float height => lines.Count * lineHeight;
}

/// <summary>
/// Splits rich text into coloured runs and wraps it into lines. Latin text breaks after spaces; Chinese
/// and Japanese text may break between any two characters, except before closing punctuation or after
/// opening punctuation; a word wider than the line is broken between characters. Surrogate pairs are
/// never split. Blanks are measured as written: only where wrapping breaks a line are the blanks at the
/// break dropped (at the end of the first line and the start of the next); blanks at the end of the text
/// or before a line break stay, so a text padded with blanks takes the room it was padded to.
/// </summary>
public static class TextLayout
{
    private const string kNoBreakBefore = "、。，．：；？！）」』】〕〉》〗ー…‥・％,.!?;:)]}%'\"”’～ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々";
    private const string kNoBreakAfter = "（「『【〔〈《〖([{“‘$￥";

    /// <summary>Parses colour tags (&lt;color=red&gt;, &lt;color=#RRGGBB&gt;, &lt;/color&gt;); bold, italic, size and link tags are removed; &lt;lt&gt; is a '&lt;'; anything else stays as text.</summary>
    public static List<(string text, Color color)> ParseRich(string text, Color baseColor, bool rich)
        => ParseRichLinks(text, baseColor, rich).Select(s => (s.text, s.color)).ToList();

    /// <summary>
    /// The same, keeping links: text between &lt;link=address&gt; and &lt;/link&gt; carries the address (quotes
    /// around it are dropped). Links do not nest: a new link tag ends the one before.
    /// </summary>
    public static List<(string text, Color color, string? link)> ParseRichLinks(string text, Color baseColor, bool rich)
    {
        var result = new List<(string, Color, string?)>();
        if (!rich) { result.Add((text, baseColor, null)); return result; }
        var stack = new Stack<Color>();
        var style = new Style(baseColor, null);
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (string.CompareOrdinal(text, i, kLessThanTag, 0, kLessThanTag.Length) == 0)
                {
                    sb.Append('<');
                    i += kLessThanTag.Length;
                    continue;
                }
                // Flushing before every '<' is harmless: runs of one style are merged afterwards.
                if (sb.Length > 0) { result.Add((sb.ToString(), style.color, style.link)); sb.Clear(); }
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), ref style, stack, baseColor))
                {
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        if (sb.Length > 0) result.Add((sb.ToString(), style.color, style.link));
        return Merge(result);
    }

    private record struct Style(Color color, string? link);

    private static bool TryTag(ReadOnlySpan<char> tag, ref Style style, Stack<Color> stack, Color baseColor)
    {
        var t = tag.ToString().Trim();
        var lower = t.ToLowerInvariant();
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            var v = t[6..].Trim().Trim('"', '\'');
            if (!Color.TryParse(v, out var c)) return false;
            stack.Push(style.color);
            style.color = c.WithAlpha(c.a * baseColor.a);
            return true;
        }
        if (lower == "/color")
        {
            style.color = stack.Count > 0 ? stack.Pop() : baseColor;
            return true;
        }
        if (lower.StartsWith("link=", StringComparison.Ordinal))
        {
            var address = t[5..].Trim().Trim('"', '\'');
            if (address.Length == 0) return false;
            style.link = address;
            return true;
        }
        if (lower == "/link")
        {
            style.link = null;
            return true;
        }
        if (lower is "b" or "/b" or "i" or "/i" or "/size") return true;
        if (lower.StartsWith("size=", StringComparison.Ordinal)) return float.TryParse(t[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        return false;
    }

    private static List<(string, Color, string?)> Merge(List<(string text, Color color, string? link)> list)
    {
        var merged = new List<(string, Color, string?)>();
        foreach (var (t, c, l) in list)
        {
            if (t.Length == 0) continue;
            if (merged.Count > 0 && merged[^1].Item2 == c && merged[^1].Item3 == l) merged[^1] = (merged[^1].Item1 + t, c, l);
            else merged.Add((t, c, l));
        }
        return merged;
    }

    /// <summary>The tag that draws one '&lt;' as it is: what <see cref="Escape"/> writes for each '&lt;' of a text.</summary>
    public const string kLessThanTag = "<lt>";

    /// <summary>
    /// The text made plain for a rich text: each '&lt;' becomes <see cref="kLessThanTag"/>, which the parser draws
    /// as '&lt;', so none of the text's tags is read, and it measures and draws exactly the characters given. For
    /// text from a peer (names, speech) put into a rich text; the markup composed around it keeps working.
    /// </summary>
    public static string Escape(string? text)
        => string.IsNullOrEmpty(text) || !text.Contains('<') ? text ?? "" : text.Replace("<", kLessThanTag, StringComparison.Ordinal);

    /// <summary>The text without its rich-text tags.</summary>
    public static string StripTags(string text) => string.Concat(ParseRich(text, Color.white, true).Select(s => s.text));

    /// <summary>
    /// Lays text out at a font size (units) within a width (infinity: no wrapping). With
    /// <paramref name="pixelsPerUnit"/> the characters are measured as the window draws them at that scale (the
    /// font's whole pixel sizes make them a little wider or narrower than at the reference size), so the lines
    /// break where their drawn words reach the width.
    /// </summary>
    public static TextLayoutResult Layout(string text, float fontSize, float maxWidth, Color baseColor, bool rich, float lineSpacing = 1, float pixelsPerUnit = 0)
    {
        var metrics = FontMetrics.current;
        var drawnScale = pixelsPerUnit > 0 && !metrics.proportional ? pixelsPerUnit : 1;
        var result = new TextLayoutResult { lineHeight = metrics.LineHeight(fontSize) * lineSpacing };
        var segments = ParseRichLinks(text ?? "", baseColor, rich);
        // Flatten into characters (a surrogate pair is one) with their styles and widths.
        var chars = new List<(string s, int color, float w)>();
        var colors = new List<(Color color, string? link)>();
        foreach (var (t, c, link) in segments)
        {
            colors.Add((c, link));
            var e = StringInfo.GetTextElementEnumerator(t);
            while (e.MoveNext())
            {
                var s = e.GetTextElement();
                chars.Add((s, colors.Count - 1, s is "\n" or "\r" or "\r\n" ? 0 : metrics.Measure(s, fontSize * drawnScale).X / drawnScale));
            }
        }
        if (chars.Count == 0) return result;
        var start = 0;
        while (start <= chars.Count)
        {
            var end = start;
            var width = 0f;
            var lastBreak = -1;
            var hardBreak = false;
            while (end < chars.Count)
            {
                var ch = chars[end].s;
                if (ch is "\n" or "\r\n" or "\r") { hardBreak = true; break; }
                if (end > start && CanBreakBetween(chars[end - 1].s, ch)) lastBreak = end;
                if (width + chars[end].w > maxWidth && end > start && ch != " ")
                {
                    if (lastBreak > start) end = lastBreak;
                    else result.brokeWord = true;
                    break;
                }
                width += chars[end].w;
                end++;
            }
            var wrapped = !hardBreak && end < chars.Count;
            AddLine(result, chars, colors, start, end, wrapped);
            if (end >= chars.Count && !hardBreak) break;
            start = hardBreak ? end + 1 : end;
            if (!hardBreak) while (start < chars.Count && chars[start].s == " ") start++;
            if (start >= chars.Count && !hardBreak) break;
        }
        return result;
    }

    /// <summary>Adds the characters from start to end as a line; <paramref name="wrapped"/>: wrapping broke the line there, so its trailing blanks go.</summary>
    private static void AddLine(TextLayoutResult result, List<(string s, int color, float w)> chars, List<(Color color, string? link)> colors, int start, int end, bool wrapped)
    {
        var trimmedEnd = end;
        if (wrapped) while (trimmedEnd > start && chars[trimmedEnd - 1].s == " ") trimmedEnd--;
        var line = new TextLine();
        var x = 0f;
        var sb = new StringBuilder();
        var runX = 0f;
        var runColor = -1;
        for (var i = start; i < trimmedEnd; i++)
        {
            if (chars[i].color != runColor && sb.Length > 0)
            {
                line.runs.Add(new TextRun(sb.ToString(), colors[runColor].color, runX, colors[runColor].link));
                sb.Clear();
            }
            if (sb.Length == 0) { runX = x; runColor = chars[i].color; }
            sb.Append(chars[i].s);
            x += chars[i].w;
        }
        if (sb.Length > 0) line.runs.Add(new TextRun(sb.ToString(), colors[runColor].color, runX, colors[runColor].link));
        line.width = x;
        result.lines.Add(line);
    }

    private static bool CanBreakBetween(string before, string after)
    {
        if (before == " ") return after != " ";
        if (after == " ") return false;
        if (kNoBreakBefore.Contains(after, StringComparison.Ordinal) || kNoBreakAfter.Contains(before, StringComparison.Ordinal)) return false;
        return IsWide(before) || IsWide(after);
    }

    private static bool IsWide(string s) => s.Length > 0 && Rune.TryGetRuneAt(s, 0, out var r) && FixedFontMetrics.IsWide(r.Value);

    /// <summary>
    /// The text cut to at most <paramref name="limit"/> UTF-16 characters, never in the middle of a
    /// surrogate pair (the pair is dropped instead). A limit of 0 or less means no limit.
    /// </summary>
    public static string CutToLimit(string text, int limit)
    {
        if (limit <= 0 || text.Length <= limit) return text;
        var n = limit;
        if (char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n];
    }
}
