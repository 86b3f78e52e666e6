/*
 * Hands hand-built frames to the renderer, without scene objects, and checks the pixels that come
 * out. The first test draws items at known places and probes one pixel for each expectation. The
 * second keeps one frame, changes one thing at a time and compares the renderer's partial redraw
 * with a whole one, byte for byte in colour. Quad, Sprite and Turned build the items, while Set
 * and Move edit them in place in the frame's lists.
 */
using System.Numerics;
using Engine;

namespace Smoke.Tests;

/// <summary>Each kind of draw item, handed straight to the renderer in a hand-made frame.</summary>
[Collection(WindowCollection.kName)]
public sealed class DrawItemSmokeTests
{
    private readonly WindowFixture m_window;

    public DrawItemSmokeTests(WindowFixture window) { m_window = window; }

    /// <summary>
    /// The two points are opposite corners. With a mask interaction the clip rectangle serves as
    /// the mask's area.
    /// </summary>
    private static DrawItem Quad(float x0, float y0, float x1, float y1, Color c, EBlendMode blend = EBlendMode.Alpha, Rect? clip = null,
        ESpriteMaskInteraction mask = ESpriteMaskInteraction.None)
        => new() { kind = EDrawKind.Quad, p0 = new Vector2(x0, y0), p1 = new Vector2(x1, y1), color = c, blend = blend, clip = clip, mask = mask };

    /// <summary>
    /// A sprite is placed by three corners: p0 lower left, p1 at the end of its width and p2 at the
    /// end of its height. The source rectangle is in texture pixels and covers the whole image.
    /// </summary>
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
        // An empty scene, so that only the hand-made frame supplies what is probed.
        m_window.Restart(() => { });
        // A framed 8x8 image: a red border two pixels wide around a green middle, half transparent corners.
        var framed = new Engine.Texture2D(8, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                framed.SetPixel(x, y, x < 2 || y < 2 || x > 5 || y > 5 ? Color.red : Color.green);
        var pass = new CameraPass { worldRect = new Rect(0, 0, 64, 48), clearColor = Color.black }; // 10 pixels a unit
        pass.items.Add(Quad(2, 2, 10, 10, Color.red));
        // Overlaps the red quad from x 6 to 10, where adding blue to red gives magenta; from 10 to
        // 14 it adds to black and stays blue.
        pass.items.Add(Quad(6, 2, 14, 10, Color.blue, EBlendMode.Additive));
        pass.items.Add(new DrawItem { kind = EDrawKind.Line, p0 = new Vector2(20, 5), p1 = new Vector2(40, 5), width = 1, color = Color.green });
        // Only x 40 to 50 and y 30 to 40 may show. The probe at (35, 25) lies in the quad but
        // outside the clip, so it must stay black.
        pass.items.Add(Quad(30, 20, 60, 45, new Color(0, 1, 1), clip: new Rect(40, 30, 10, 10)));
        // Shown only outside its mask: a magenta band with the mask's square cut out of it.
        pass.items.Add(Quad(48, 2, 62, 16, new Color(1, 0, 1), clip: new Rect(52, 6, 6, 6), mask: ESpriteMaskInteraction.VisibleOutsideMask));
        // Flat fills the image's shape with the colour. An ordinary yellow tint would leave red
        // red and green green, so probing border and middle tells the two apart.
        pass.items.Add(Sprite(framed, 2, 20, 10, 28, new Color(1, 1, 0), flat: true));
        // Nine-sliced to 32 by 8 units: the border stays 2 units wide instead of stretching.
        pass.items.Add(Sprite(framed, 14, 34, 46, 42, Color.white, border: new Vector4(2, 2, 2, 2)));
        var frame = new RenderFrame { screenWidth = 640, screenHeight = 480 };
        frame.passes.Add(pass);
        // Overlay items are placed in screen pixels, not world units; the probe at (61.5, 45.5)
        // times 10 falls at (615, 455), inside this quad.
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
        // Probes are in world units and scaled by 10 to pixels. Every mismatch is gathered first,
        // so one failure reports them all.
        var wrong = checks.Where(c => !WindowFixture.Picture.Near(pic.At((int)(c.x * 10), (int)(c.y * 10)), c.colour, 16))
            .Select(c => $"{c.what}: {pic.At((int)(c.x * 10), (int)(c.y * 10))}").ToList();
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    [Fact]
    public void A_frame_drawn_again_only_where_it_changed_is_the_picture_a_whole_redraw_makes()
    {
        m_window.Restart(() => { });
        var framed = new Engine.Texture2D(8, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                framed.SetPixel(x, y, x < 2 || y < 2 || x > 5 || y > 5 ? Color.red : new Color(0, 1, 0, 0.5f));
        // Overlapping items of every kind, several translucent, on a clear colour and under an overlay.
        var pass = new CameraPass { worldRect = new Rect(0, 0, 64, 48), clearColor = new Color(0.1f, 0.1f, 0.2f) };
        pass.items.Add(Quad(2, 2, 30, 30, new Color(1, 0, 0, 0.7f)));
        pass.items.Add(Quad(6, 4, 20, 16, new Color(0, 0, 1), EBlendMode.Additive));
        pass.items.Add(new DrawItem { kind = EDrawKind.Line, p0 = new Vector2(4, 10), p1 = new Vector2(40, 24), width = 0.5f, color = Color.green });
        pass.items.Add(Quad(24, 20, 60, 45, new Color(0, 1, 1, 0.6f), clip: new Rect(34, 28, 14, 12)));
        pass.items.Add(Quad(44, 2, 62, 18, new Color(1, 0, 1, 0.8f), clip: new Rect(50, 6, 6, 6), mask: ESpriteMaskInteraction.VisibleOutsideMask));
        pass.items.Add(Sprite(framed, 8, 18, 16, 26, new Color(1, 1, 0), flat: true));
        pass.items.Add(Sprite(framed, 12, 32, 44, 40, Color.white, border: new Vector4(2, 2, 2, 2)));
        pass.items.Add(Turned(framed, new Vector2(40, 12), 5, 0.4f));
        pass.items.Add(new DrawItem { kind = EDrawKind.Text, text = "你好 Hello", p0 = new Vector2(20, 8), width = 3, anchor = new Vector2(0.5f, 0.5f), color = Color.white });
        var frame = new RenderFrame { screenWidth = 640, screenHeight = 480 };
        frame.passes.Add(pass);
        frame.overlay.Add(Quad(560, 400, 630, 470, new Color(1, 1, 1, 0.5f)));
        // The changes pile up and run in this order, with indices that follow the order of the Add
        // calls above. Repeating the image relies on the source rectangle widened to 24 by the
        // step before, and the later widening of item 6 acts on that sprite, by then borderless
        // and tiled.
        var changes = new (string what, Action change)[]
        {
            ("a quad moved by a fraction of a pixel", () => Move(pass.items, 0, new Vector2(0.03f, 0.02f))),
            ("an additive quad recoloured", () => Set(pass.items, 1, (ref DrawItem i) => i.color = new Color(0, 0.5f, 1))),
            ("a line moved", () => Move(pass.items, 2, new Vector2(1.3f, -0.7f))),
            ("a clip moved", () => Set(pass.items, 3, (ref DrawItem i) => i.clip = new Rect(30, 25, 14, 12))),
            ("a mask moved", () => Set(pass.items, 4, (ref DrawItem i) => i.clip = new Rect(48, 8, 6, 6))),
            ("a silhouette recoloured", () => Set(pass.items, 5, (ref DrawItem i) => i.color = new Color(1, 0.5f, 0))),
            ("a sprite's source reaching past its image", () => Set(pass.items, 6, (ref DrawItem i) => { i.source = new Rect(0, 0, 24, 8); i.border = Vector4.Zero; })),
            ("that sprite repeating its image, nothing else changed", () => Set(pass.items, 6, (ref DrawItem i) => i.tiled = true)),
            ("a nine-slice widened", () => Set(pass.items, 6, (ref DrawItem i) => i.p1 += new Vector2(3, 0))),
            ("a turned sprite turned further", () => pass.items[7] = Turned(framed, new Vector2(40, 12), 5, 0.9f)),
            ("a text changed", () => Set(pass.items, 8, (ref DrawItem i) => i.text = "再见 Goodbye, world")),
            ("a quad moved across the others", () => Move(pass.items, 1, new Vector2(25, 20))),
            ("the overlay moved", () => Move(frame.overlay, 0, new Vector2(-300.5f, -200))),
        };
        var host = m_window.host;
        var renderer = host.renderer!;
        host.Invoke(() => renderer.Render(frame));
        // A picture drawn with nothing kept goes straight to the back buffer; the next fills its own target.
        host.CaptureScreen(out _, out _);
        // The second capture leaves a kept picture, without which the first change would have
        // nothing to be redrawn into.
        host.CaptureScreen(out _, out _);
        foreach (var (what, change) in changes)
        {
            change();
            var partial = host.CaptureScreen(out _, out _);
            // Without this check a renderer that redrew everything each time would pass the
            // comparison below and prove nothing about regions.
            Assert.True(host.Invoke(() => renderer.regionsDrawnAgain) > 0, what + ": the change was not drawn as regions");
            host.Invoke(renderer.ForgetPicture);
            var whole = host.CaptureScreen(out var w, out _);
            // Compares red, green and blue of each 4-byte pixel and leaves alpha out; -1 means no
            // difference. With a width of 640, pixel 1285 is reported as (5, 2).
            var differ = Enumerable.Range(0, whole.Length / 4).FirstOrDefault(p => whole.AsSpan(p * 4, 3).SequenceCompareTo(partial.AsSpan(p * 4, 3)) != 0, -1);
            Assert.True(differ < 0, $"{what}: the pixel at ({differ % w}, {differ / w} from the top) differs from a whole redraw");
            // ForgetPicture made the last capture a whole redraw with nothing kept. This one fills
            // the kept picture again, which the next change needs, and must match in all four
            // bytes.
            var again = host.CaptureScreen(out _, out _);
            Assert.True(again.AsSpan().SequenceEqual(whole), what + ": the picture's own target holds another picture than the back buffer had");
        }
    }

    /// <summary>
    /// Action cannot pass its argument by reference, hence a delegate of its own.
    /// </summary>
    private delegate void Change(ref DrawItem item);

    private static void Set(List<DrawItem> items, int index, Change change)
    {
        // The list's indexer gives no reference into the list, so the item is taken out, changed
        // and stored back; without the last step a change to the copy would be lost.
        var item = items[index];
        change(ref item);
        items[index] = item;
    }

    /// <summary>
    /// All three corners move together, so an item keeps its size and shape. The distance is in the
    /// list's own units: world units for a pass, pixels for the overlay.
    /// </summary>
    private static void Move(List<DrawItem> items, int index, Vector2 by) => Set(items, index, (ref DrawItem i) => { i.p0 += by; i.p1 += by; i.p2 += by; });

    /// <summary>A square sprite of the given side about its centre, turned by an angle (radians).</summary>
    private static DrawItem Turned(Engine.Texture2D tex, Vector2 centre, float side, float angle)
    {
        // u is the width edge and v the same edge turned a quarter turn, so p0 is the centre less
        // half of both. With angle 0, side 5 and centre (40, 12), p0 is (37.5, 9.5).
        var u = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * side;
        var v = new Vector2(-u.Y, u.X);
        var p0 = centre - (u + v) / 2;
        return new DrawItem { kind = EDrawKind.Sprite, texture = tex, source = new Rect(0, 0, tex.width, tex.height), p0 = p0, p1 = p0 + u, p2 = p0 + v, color = Color.white, pixelsPerUnit = 1 };
    }
}
