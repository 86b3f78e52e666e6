using System.Numerics;
using Engine;

namespace Testing;

/// <summary>
/// Metrics of a font drawn as the window's is, at whole pixel sizes: each character is a whole number of pixels
/// wide at the size it is drawn (half the size rounded up, a wide character the size rounded up), so a text drawn
/// small takes a little more room than at the reference size. Lines 1.2 times the size.
/// </summary>
public sealed class WholePixelFontMetrics : IFontMetrics
{
    public Vector2 Measure(string text, float pixelSize)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += MathF.Ceiling(FixedFontMetrics.CharWidth(rune) * pixelSize - 0.001f);
        return new Vector2(w, LineHeight(pixelSize));
    }

    public float LineHeight(float pixelSize) => pixelSize * 1.2f;
}
