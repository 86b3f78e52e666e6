using System.Numerics;

namespace Engine;

/// <summary>
/// Measures text for layout. The desktop host installs metrics of the real font; headless hosts use
/// <see cref="FixedFontMetrics"/>, so layout tests give the same numbers on every machine.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Width and height in pixels of one line of text at the given pixel size.</summary>
    Vector2 Measure(string text, float pixelSize);
    /// <summary>Line height in pixels at the given pixel size.</summary>
    float LineHeight(float pixelSize);
    /// <summary>
    /// Whether a text measures in proportion to its size, so it takes the same units at every scale it is drawn
    /// at. A real font is drawn at whole pixel sizes, which makes a text drawn small a little wider or narrower.
    /// </summary>
    bool proportional => false;
}

/// <summary>Every character half the size wide (CJK and other wide characters the full size); lines 1.2 times the size.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public Vector2 Measure(string text, float pixelSize)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += CharWidth(rune) * pixelSize;
        return new Vector2(w, LineHeight(pixelSize));
    }

    public float LineHeight(float pixelSize) => pixelSize * 1.2f;

    public bool proportional => true;

    public static float CharWidth(System.Text.Rune r) => IsWide(r.Value) ? 1f : 0.5f;

    /// <summary>East Asian wide characters (CJK ideographs, kana, hangul, full-width forms).</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;
}

/// <summary>
/// The font metrics in use in the current engine run: fixed ones unless the desktop host, after starting a
/// run, replaces them with the real font's.
/// </summary>
public static class FontMetrics
{
    private static readonly RunValue<IFontMetrics> s_current = new(() => new FixedFontMetrics());
    public static IFontMetrics current { get => s_current.value; set => s_current.value = value ?? new FixedFontMetrics(); }
}
