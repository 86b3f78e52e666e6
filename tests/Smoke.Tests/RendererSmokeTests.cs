/*
 * Builds small scenes of flat colours or text in the real window and reads single pixels or pixel
 * counts back from a capture. Each test gives Restart a callback that builds its scene with
 * AddCamera, Solid, AddSprite and AddText, and Px then finds the pixel where a world point must
 * appear. The sample points are worked out from the positions and sizes given to the sprites, so
 * moving a sprite means moving its points as well. The last test compares frames through the
 * renderer itself instead of reading a picture.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Smoke.Tests;

/// <summary>The real window draws sprites in sorting order, render-texture passes and Chinese text.</summary>
[Collection(WindowCollection.kName)]
public sealed class RendererSmokeTests
{
    /// <summary>
    /// Strong, well separated colours, so that a sample matched with a tolerance cannot be taken
    /// for another of them.
    /// </summary>
    private static readonly (byte, byte, byte) kBackground = (20, 20, 30), kRed = (255, 0, 0), kBlue = (0, 0, 255),
        kGreen = (0, 255, 0), kYellow = (255, 255, 0), kMagenta = (255, 0, 255), kCyan = (0, 255, 255);

    private readonly WindowFixture m_window;

    public RendererSmokeTests(WindowFixture window) { m_window = window; }

    // The camera sees 10 units of height on 480 pixels: 48 pixels a unit, world origin at the centre.
    private static (int x, int y) Px(float x, float y) => ((int)(WindowFixture.kWidth / 2 + x * 48), (int)(WindowFixture.kHeight / 2 + y * 48));

    /// <summary>
    /// Without a target the camera draws to the window, and the default mask shows it every layer.
    /// Size 5 is half the height in view, which gives the 10 units Px counts on.
    /// </summary>
    private static Camera AddCamera(Vector3 at, Color background, RenderTexture? target = null, int cullingMask = LayerMask.kEverything)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.transform.position = at;
        cam.orthographicSize = 5;
        cam.backgroundColor = background;
        cam.targetTexture = target;
        cam.cullingMask = cullingMask;
        return cam;
    }

    private static Sprite Solid(Color c)
    {
        var tex = new Engine.Texture2D(8, 8);
        for (var y = 0; y < 8; y++) for (var x = 0; x < 8; x++) tex.SetPixel(x, y, c);
        return Sprite.Create(tex, 8); // one world unit
    }

    /// <summary>
    /// The sprites made by Solid are one unit wide, so the size is the width in world units. The
    /// parent is set first and the position after it, so the position is a world position whatever
    /// the parent.
    /// </summary>
    private static SpriteRenderer AddSprite(Sprite s, Vector2 at, float size, int order, Transform? parent = null)
    {
        var r = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        if (parent is not null) r.transform.SetParent(parent, false);
        r.sprite = s;
        r.sortingOrder = order;
        r.transform.position = new Vector3(at, 0);
        r.transform.localScale = new Vector3(size, size, 1);
        return r;
    }

    private static Color C((byte r, byte g, byte b) c) => Color.FromBytes(c.r, c.g, c.b, 255);

    [Theory]
    [InlineData(1, 0, true)]   // red has the higher order although blue comes later in the hierarchy
    [InlineData(0, 1, false)]
    [InlineData(0, 0, false)]  // equal orders: the later one in the hierarchy is on top
    public void Overlapping_sprites_draw_in_sorting_order(int redOrder, int blueOrder, bool redOnTop)
    {
        // Red covers x from -2 to 0 and blue from -0.5 to 1.5, so they share -0.5 to 0. The sample
        // at -0.25 shows which is on top, while -1.6 and 1.1 lie in one square alone and prove
        // that both were drawn.
        m_window.Restart(() =>
        {
            AddCamera(new Vector3(0, 0, -10), C(kBackground));
            AddSprite(Solid(C(kRed)), new Vector2(-1, 0), 2, redOrder);
            AddSprite(Solid(C(kBlue)), new Vector2(0.5f, 0), 2, blueOrder);
        });
        var pic = m_window.Capture();
        var (ox, oy) = Px(-0.25f, 0);
        Assert.True(WindowFixture.Picture.Near(pic.At(ox, oy), redOnTop ? kRed : kBlue), $"overlap is {pic.At(ox, oy)}");
        var (rx, ry) = Px(-1.6f, 0.5f);
        var (bx, by) = Px(1.1f, -0.5f);
        Assert.True(WindowFixture.Picture.Near(pic.At(rx, ry), kRed), $"red part is {pic.At(rx, ry)}");
        Assert.True(WindowFixture.Picture.Near(pic.At(bx, by), kBlue), $"blue part is {pic.At(bx, by)}");
        var (ex, ey) = Px(-4, 3.5f);
        Assert.True(WindowFixture.Picture.Near(pic.At(ex, ey), kBackground), $"background is {pic.At(ex, ey)}");
    }

    [Fact]
    public void A_canvas_on_a_world_sorting_layer_darkens_the_sprites_below_its_order_and_not_those_above_or_the_canvases_over_the_world()
    {
        m_window.Restart(() =>
        {
            // The layers are registered before sprites and canvas name them.
            SortingLayers.Register("Floor", "Objects");
            AddCamera(new Vector3(0, 0, -10), C(kBackground));
            AddSprite(Solid(C(kRed)), new Vector2(-2, 0), 2, 100).sortingLayerName = "Objects";
            AddSprite(Solid(C(kGreen)), new Vector2(2, 0), 2, 20500).sortingLayerName = "Objects";
            // All three share the layer Objects, so the order decides: red at 100 lies under the
            // shade at 20000, green at 20500 above it. The shade covers the whole view, which is
            // why the bare background must turn black too.
            var shade = UIFactory.CreateCanvas("Shade", new Vector2(1920, 1080), 1, 20000);
            (shade.sortingLayerName, shade.sortingOrder) = ("Objects", 20000);
            UIFactory.CreateImage(shade.transform, "Black", Color.black).rectTransform.Stretch();
            // This canvas is given no world sorting layer and so lies over the world, shade
            // included. Its bar runs along the top edge, where the sample 10 pixels below the top
            // falls.
            var hud = UIFactory.CreateCanvas("Hud", new Vector2(1920, 1080), 1);
            UIFactory.CreateImage(hud.transform, "Bar", C(kYellow)).rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        });
        var pic = m_window.Capture();
        var file = SmokeRun.Shot("canvas-among-sprites.png");
        m_window.host.SaveScreenshot(file);
        var (rx, ry) = Px(-2, 0);
        var (gx, gy) = Px(2, 0);
        var (ex, ey) = Px(0, -3);
        Assert.True(WindowFixture.Picture.Near(pic.At(rx, ry), (0, 0, 0)), $"the sprite below the canvas's order is {pic.At(rx, ry)} (see {file})");
        Assert.True(WindowFixture.Picture.Near(pic.At(ex, ey), (0, 0, 0)), $"the background is {pic.At(ex, ey)} (see {file})");
        Assert.True(WindowFixture.Picture.Near(pic.At(gx, gy), kGreen), $"the sprite above the canvas's order is {pic.At(gx, gy)} (see {file})");
        Assert.True(WindowFixture.Picture.Near(pic.At(WindowFixture.kWidth / 2, WindowFixture.kHeight - 10), kYellow), $"the canvas over the world is {pic.At(WindowFixture.kWidth / 2, WindowFixture.kHeight - 10)} (see {file})");
    }

    [Fact]
    public void A_sorting_group_keeps_its_sprites_together_above_a_lower_group()
    {
        m_window.Restart(() =>
        {
            // The sprites' own orders, -100 and 100, speak against the expected result, so green
            // can be on top at the centre only if the groups' orders, 5 and 0, are compared first.
            // At x 1.3 yellow lies alone, since green ends at 0.5.
            AddCamera(new Vector3(0, 0, -10), C(kBackground));
            var high = new GameObject("High").AddComponent<SortingGroup>();
            high.sortingOrder = 5;
            var low = new GameObject("Low").AddComponent<SortingGroup>();
            low.sortingOrder = 0;
            AddSprite(Solid(C(kGreen)), new Vector2(-0.5f, 0), 2, -100, high.transform);
            AddSprite(Solid(C(kYellow)), new Vector2(0.5f, 0), 2, 100, low.transform);
        });
        var pic = m_window.Capture();
        var (x, y) = Px(0, 0);
        Assert.True(WindowFixture.Picture.Near(pic.At(x, y), kGreen), $"overlap is {pic.At(x, y)}");
        var (yx, yy) = Px(1.3f, 0);
        Assert.True(WindowFixture.Picture.Near(pic.At(yx, yy), kYellow), $"yellow part is {pic.At(yx, yy)}");
    }

    // Cleared to transparent, only the part the square was drawn into is drawn again: the rest shows what lies behind.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_draws_into_a_render_texture_that_a_sprite_then_shows(bool transparent)
    {
        const int kHidden = 8;
        m_window.Restart(() =>
        {
            // The sizes fit together: 96 pixels for 4 units is 24 pixels a unit, and the sprite
            // made from the texture at 24 pixels a unit is again 4 units wide. It covers x from 0
            // to 4 and y from -2 to 2.
            var rt = new RenderTexture(96, 96, "offscreen");
            AddCamera(new Vector3(0, 0, -10), C(kBackground), cullingMask: ~(1 << kHidden));
            // The off-screen camera looks at a cyan square far away, on a layer the main camera skips;
            // the square fills the upper right quarter of its view, so a flipped texture would show.
            var off = AddCamera(new Vector3(100, 0, -10), transparent ? new Color(0, 0, 0, 0) : C(kMagenta), rt, 1 << kHidden);
            off.orthographicSize = 2; // 4 units on 96 pixels
            // The view reaches from 98 to 102 across and from -2 to 2 upward; the square covers
            // 100 to 102 and 0 to 2.
            var square = AddSprite(Solid(C(kCyan)), new Vector2(101, 1), 2, 0);
            square.gameObject.layer = kHidden;
            // The texture shown as a 4 by 4 unit sprite to the right of the centre.
            AddSprite(Sprite.Create(rt, 24), new Vector2(2, 0), 1, 0);
        });
        var pic = m_window.Capture();
        var rest = transparent ? kBackground : kMagenta;
        // Three points spread over the upper right quarter must be cyan, and one in each other
        // quarter must show the clear colour or, with a transparent clear, the main camera's
        // background. A texture flipped either way would put cyan into a wrong quarter.
        foreach (var (x, y, want) in new[] { (3f, 1f, kCyan), (2.2f, 1.8f, kCyan), (3.8f, 0.2f, kCyan), (1f, 1f, rest), (3f, -1f, rest), (1f, -1f, rest) })
        {
            var (px, py) = Px(x, y);
            Assert.True(WindowFixture.Picture.Near(pic.At(px, py), want), $"texture at ({x}, {y}) is {pic.At(px, py)}");
        }
        var (hx, hy) = Px(-2, 0);
        Assert.True(WindowFixture.Picture.Near(pic.At(hx, hy), kBackground), $"the main camera drew the hidden layer: {pic.At(hx, hy)}");
    }

    [Fact]
    public void Chinese_and_Latin_text_is_drawn_with_real_glyphs()
    {
        m_window.Restart(() =>
        {
            AddCamera(new Vector3(0, 0, -10), C(kBackground));
            AddText("你好，世界 Hello", new Vector2(0, 2));
            // A single horizontal stroke: a real glyph is a thin bar, a missing-glyph box would fill the line.
            AddText("一", new Vector2(0, -2));
        });
        var pic = m_window.Capture();
        // The text is white on a dark background, so this also takes in most of the softened edges
        // of the glyphs.
        static bool Bright((byte r, byte g, byte b) p) => p.r > 160 && p.g > 160 && p.b > 160;
        var (_, ty) = Px(0, 2);
        // The band is 60 pixels high around the line's centre, enough for a line of 48 pixels.
        var greeting = pic.Count(0, ty - 30, WindowFixture.kWidth, ty + 30, Bright);
        Assert.True(greeting > 400, $"only {greeting} text pixels in the greeting");
        // The Latin word comes from the fallback font: it must show at the right end of the line.
        var latin = pic.Count(WindowFixture.kWidth / 2 + 50, ty - 30, WindowFixture.kWidth, ty + 30, Bright);
        Assert.True(latin > 100, $"only {latin} text pixels where 'Hello' should be");

        var (_, sy) = Px(0, -2);
        // Counts the rows, of 60, that hold any bright pixel. A thin stroke fills a few, so 2 to
        // 14 passes; nothing drawn gives 0, and a box as high as the line would give far more than
        // 14.
        var rows = Enumerable.Range(sy - 30, 60).Count(y => pic.Count(0, y, WindowFixture.kWidth, y + 1, Bright) > 0);
        Assert.InRange(rows, 2, 14);
        Assert.IsType<DesktopFontMetrics>(FontMetrics.current);
        Assert.True(FontMetrics.current.Measure("你好", 40).X > FontMetrics.current.Measure("Hi", 40).X);
        // Blanks take room with the real font too, trailing ones included: the ticker's padding relies on it.
        Assert.True(FontMetrics.current.Measure("Hi" + new string(' ', 10), 40).X > FontMetrics.current.Measure("Hi", 40).X + 40);
        // Ten blanks at size 40 must be wider than 40 together, that is more than a tenth of the
        // size each.
        Assert.True(FontMetrics.current.Measure(new string(' ', 10), 40).X > 40);
    }

    private static void AddText(string s, Vector2 at)
    {
        var t = new GameObject("Text").AddComponent<TextMesh>();
        t.text = s;
        t.size = 1; // 48 pixels a line
        t.color = Color.white;
        t.transform.position = new Vector3(at, 0);
    }

    [Fact]
    public void A_frame_that_draws_the_picture_on_screen_again_is_told_apart_from_one_that_changes_it()
    {
        SpriteRenderer? sprite = null;
        Engine.Texture2D? image = null;
        Camera? cam = null;
        m_window.Restart(() =>
        {
            cam = AddCamera(new Vector3(0, 0, -10), C(kBackground));
            var s = Solid(C(kRed));
            // The same texture object that the sprite draws, so painting a pixel of it later
            // changes the picture on screen.
            image = (Engine.Texture2D)s.texture;
            sprite = AddSprite(s, Vector2.Zero, 2, 0);
        });
        // Run in this order on one scene, each change staying in place for the next. The sprite
        // moves to x 1 and is still in view when it is recoloured and its texture repainted, so
        // those changes can be seen.
        var changes = new (string what, Action change)[]
        {
            ("moved", () => sprite!.transform.position = new Vector3(1, 0, 0)),
            ("recoloured", () => sprite!.color = new Color(1, 1, 1, 0.5f)),
            ("image repainted", () => { image!.SetPixel(0, 0, C(kBlue)); image.Apply(); }),
            ("camera moved", () => cam!.transform.position = new Vector3(0, 1, -10)),
            ("background", () => cam!.backgroundColor = C(kGreen)),
            ("window resized", () => m_window.host.ResizeWindow(WindowFixture.kWidth + 20, WindowFixture.kHeight)),
        };
        var renderer = m_window.host.renderer!;
        try
        {
            foreach (var (what, change) in changes)
            {
                // The first step draws the previous change, so that it belongs to the kept
                // picture. The second draws the same scene again and must count as unchanged;
                // without it, a renderer that reports a change every time would pass.
                m_window.host.Step();
                m_window.host.Invoke(renderer.KeepAsDrawn);
                m_window.host.Step();
                Assert.False(m_window.host.Invoke(renderer.ChangedSinceDrawn), what + ": a still frame counts as changed");
                m_window.host.Invoke(change);
                m_window.host.Step();
                Assert.True(m_window.host.Invoke(renderer.ChangedSinceDrawn), what + ": the change went unseen");
            }
        }
        finally
        {
            // The window is shared with the other tests of the collection, whose pixel arithmetic
            // relies on this size, so it is put back even when an assert fails.
            m_window.host.ResizeWindow(WindowFixture.kWidth, WindowFixture.kHeight);
            m_window.host.Step(2);
        }
    }
}
