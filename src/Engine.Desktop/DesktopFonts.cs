using FontStashSharp;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Desktop;

/// <summary>
/// The packed font, with glyphs made on demand so any text from a server draws. Fonts are asked for by
/// line height: the renderer and the metrics use the same conversion, so measured boxes match drawn ones.
/// </summary>
public sealed class DesktopFonts
{
    /// <summary>Where the font lives inside the packed resources.</summary>
    public const string kFontPath = "Fonts/DroidSansFallbackFull.ttf";
    private const float kMinSize = 4, kMaxSize = 256;

    private readonly FontSystem m_system;
    private readonly float m_lineRatio;

    private DesktopFonts(FontSystem system)
    {
        m_system = system;
        var probe = system.GetFont(100);
        m_lineRatio = probe.LineHeight > 0 ? probe.LineHeight / 100f : 1.2f;
    }

    /// <summary>
    /// Loads the main font (its metrics set the line height) and, as fallbacks for characters it lacks,
    /// every other font file in the same folder in name order (the CJK font has no Latin letters).
    /// Null (with a warning) when the main font is missing or unreadable.
    /// </summary>
    public static DesktopFonts? Load(string mainFile) => Load(mainFile, Debug.LogWarning);

    /// <summary>As <see cref="Load(string)"/>, with its warnings handed to <paramref name="warn"/> (a worker thread keeps them for the window's thread).</summary>
    public static DesktopFonts? Load(string mainFile, Action<string> warn)
    {
        try
        {
            if (!File.Exists(mainFile)) { warn($"Font '{mainFile}' is missing; text will not be drawn."); return null; }
            var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 });
            system.AddFont(File.ReadAllBytes(mainFile));
            var folder = Path.GetDirectoryName(Path.GetFullPath(mainFile))!;
            var fallbacks = Directory.EnumerateFiles(folder)
                .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .Where(f => !string.Equals(Path.GetFullPath(f), Path.GetFullPath(mainFile), StringComparison.Ordinal))
                .Order(StringComparer.Ordinal);
            foreach (var f in fallbacks)
            {
                try { system.AddFont(File.ReadAllBytes(f)); }
                catch (Exception e) { warn($"Fallback font '{f}' could not be read: {e.Message}"); }
            }
            return new DesktopFonts(system);
        }
        catch (Exception e)
        {
            warn($"Font '{mainFile}' could not be read ({e.Message}); text will not be drawn.");
            return null;
        }
    }

    /// <summary>Line height in pixels per pixel of font size.</summary>
    public float lineRatio => m_lineRatio;

    /// <summary>
    /// The font whose lines are nearest the given height, and the scale that makes them exact. Sizes are
    /// whole pixels (and clamped), so a zooming camera does not make a new glyph atlas every frame.
    /// </summary>
    public SpriteFontBase ForLineHeight(float lineHeightPixels, out float scale)
    {
        var wanted = Math.Max(0.01f, lineHeightPixels / m_lineRatio);
        var size = Math.Clamp(MathF.Round(wanted), kMinSize, kMaxSize);
        scale = wanted / size;
        return m_system.GetFont(size);
    }

    /// <summary>Size of a text (pixels) whose lines are the given height.</summary>
    public XVector2 Measure(string text, float lineHeightPixels)
    {
        if (string.IsNullOrEmpty(text)) return new XVector2(0, lineHeightPixels);
        var font = ForLineHeight(lineHeightPixels, out var scale);
        var size = font.MeasureString(text) * scale;
        var lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        return new XVector2(size.X, Math.Max(size.Y, lines * lineHeightPixels));
    }
}

/// <summary>Text measurement with the real font, installed as the engine's metrics by the desktop host.</summary>
public sealed class DesktopFontMetrics : IFontMetrics
{
    private readonly DesktopFonts m_fonts;

    public DesktopFontMetrics(DesktopFonts fonts) { m_fonts = fonts; }

    public System.Numerics.Vector2 Measure(string text, float pixelSize)
    {
        var v = m_fonts.Measure(text, LineHeight(pixelSize));
        return new System.Numerics.Vector2(v.X, v.Y);
    }

    public float LineHeight(float pixelSize) => pixelSize * m_fonts.lineRatio;
}
