using System.Numerics;
using Engine;

namespace Smoke.Tests;

/// <summary>Each kind of draw item, handed straight to the renderer in a hand-made frame.</summary>
[Collection(WindowCollection.kName)]
public sealed class DrawItemSmokeTests
{
    private readonly WindowFixture m_window;

    public DrawItemSmokeTests(WindowFixture window) { m_window = window; }

    private static DrawItem Quad(float x0, float y0, float x1, float y1, Color c, EBlendMode blend = EBlendMode.Alpha, Rect? clip = null,
        ESpriteMaskInteraction mask = ESpriteMaskInteraction.None)
        => new() { kind = EDrawKind.Quad, p0 = new Vector2(x0, y0), p1 = new Vector2(x1, y1), color = c, blend = blend, clip = clip, mask = mask };

    private static DrawItem Sprite(Engine.Texture2D tex, float x0, float y0, float x1, float y1, Color c, bool flat = false, Vector4 border = default, float ppu = 1)
        => new()
        {
            kind = EDrawKind.Sprite, texture = tex, source = new Rect(0, 0, tex.width, tex.height),
            p0 = new Vector2(x0, y0), p1 = new Vector2(x1, y0), p2 = new Vector2(x0, y1),
            color = c, flat = flat, border = border, pixelsPerUnit = ppu,
        };

    [Fact]
    public void Quads_lines_blending_clipping_silhouettes_nine_slices_and_the_overlay()
    {
        m_window.Restart(() => { });
        // A framed 8x8 image: a red border two pixels wide around a green middle, half transparent corners.
        var framed = new Engine.Texture2D(8, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                framed.SetPixel(x, y, x < 2 || y < 2 || x > 5 || y > 5 ? Color.red : Color.green);
        var pass = new CameraPass { worldRect = new Rect(0, 0, 64, 48), clearColor = Color.black }; // 10 pixels a unit
        pass.items.Add(Quad(2, 2, 10, 10, Color.red));
        pass.items.Add(Quad(6, 2, 14, 10, Color.blue, EBlendMode.Additive));
        pass.items.Add(new DrawItem { kind = EDrawKind.Line, p0 = new Vector2(20, 5), p1 = new Vector2(40, 5), width = 1, color = Color.green });
        pass.items.Add(Quad(30, 20, 60, 45, new Color(0, 1, 1), clip: new Rect(40, 30, 10, 10)));
        // Shown only outside its mask: a magenta band with the mask's square cut out of it.
        pass.items.Add(Quad(48, 2, 62, 16, new Color(1, 0, 1), clip: new Rect(52, 6, 6, 6), mask: ESpriteMaskInteraction.VisibleOutsideMask));
        pass.items.Add(Sprite(framed, 2, 20, 10, 28, new Color(1, 1, 0), flat: true));
        // Nine-sliced to 32 by 8 units: the border stays 2 units wide instead of stretching.
        pass.items.Add(Sprite(framed, 14, 34, 46, 42, Color.white, border: new Vector4(2, 2, 2, 2)));
        var frame = new RenderFrame { screenWidth = 640, screenHeight = 480 };
        frame.passes.Add(pass);
        frame.overlay.Add(Quad(600, 440, 630, 470, Color.white));

        m_window.host.renderer!.Render(frame);
        var pixels = m_window.host.CaptureScreen(out var w, out var h);
        var pic = new WindowFixture.Picture(pixels, w, h);

        var checks = new (string what, float x, float y, (byte, byte, byte) colour)[]
        {
            ("quad", 4, 6, (255, 0, 0)),
            ("additive over red", 8, 6, (255, 0, 255)),
            ("additive over the clear colour", 12, 6, (0, 0, 255)),
            ("line", 30, 5, (0, 255, 0)),
            ("beside the line", 30, 7, (0, 0, 0)),
            ("inside the clip", 45, 31, (0, 255, 255)),
            ("outside the clip", 35, 25, (0, 0, 0)),
            ("outside-mask item left of its mask", 50, 9, (255, 0, 255)),
            ("outside-mask item right of its mask", 60, 9, (255, 0, 255)),
            ("outside-mask item above its mask", 55, 14, (255, 0, 255)),
            ("outside-mask item below its mask", 55, 4, (255, 0, 255)),
            ("outside-mask item inside its mask", 55, 9, (0, 0, 0)),
            ("silhouette of the border", 2.5f, 24, (255, 255, 0)),
            ("silhouette of the middle", 6, 24, (255, 255, 0)),
            ("nine-slice border", 15, 38, (255, 0, 0)),
            ("nine-slice middle past the border", 20, 38, (0, 255, 0)),
            ("nine-slice middle", 30, 38, (0, 255, 0)),
            ("nine-slice top border", 30, 41.5f, (255, 0, 0)),
            ("overlay", 61.5f, 45.5f, (255, 255, 255)),
        };
        var wrong = checks.Where(c => !WindowFixture.Picture.Near(pic.At((int)(c.x * 10), (int)(c.y * 10)), c.colour, 16))
            .Select(c => $"{c.what}: {pic.At((int)(c.x * 10), (int)(c.y * 10))}").ToList();
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }
}
