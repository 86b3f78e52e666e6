/*
 * Blends, multiplies, compares and parses immutable RGBA colours. Text enters through TryParse,
 * which matches names first and otherwise packs hex digits into one 32-bit number whose four bytes
 * go to FromBytes for scaling to floats. Neither the constructor nor the operators clamp, so a
 * channel passed in outside 0..1 is kept as it is.
 */
using System.Globalization;

namespace Engine;

/// <summary>A colour with float channels in 0..1 (red, green, blue, alpha).</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Holds t in 0..1 so the blend does not run past either end: t = 1.5 blends as 1.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>From 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a few colour names; false when the text is neither.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Set before any return, so a failed parse leaves white in the out parameter.
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        switch (text.ToLowerInvariant())
        {
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "red": color = red; return true;
            case "green": color = green; return true;
            case "blue": color = blue; return true;
            // This yellow has green at 0.92, so the name and "#FFFF00" parse to unequal colours.
            case "yellow": color = yellow; return true;
            // Rich-text names the server lists use, with their web values.
            case "navy": color = new Color(0, 0, 0.5f, 1); return true;
            case "purple": color = new Color(0.5f, 0, 0.5f, 1); return true;
            case "grey":
            case "gray": color = gray; return true;
            case "clear": color = clear; return true;
        }
        // The lengths count the '#': six digits make 7, eight make 9.
        if (text[0] != '#' || (text.Length != 7 && text.Length != 9)) return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and 0xFF fills the gap: "#FF8000"
        // becomes 0xFF8000FF, opaque with green at 128/255.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Compares floats exactly: "#808080" parses to 128/255, about 0.502, and so differs from gray
    /// at 0.5.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
