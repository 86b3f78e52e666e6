using System.Numerics;
using Engine.UI;
using Testing;

namespace Engine.Tests.UI;

/// <summary>A canvas on a world sorting layer draws among the camera's sprites; on the interface's layer over the world.</summary>
public sealed class CanvasSortingLayerTests
{
    private static readonly Color kShade = new(0, 0, 0, 1);
    private static readonly Color kHud = new(0, 1, 0, 1);

    private sealed class World : IDisposable
    {
        public readonly UiTestKit kit = new(1280, 720);
        public readonly FrameKeeper frames = new(keepItems: true);
        public readonly Camera camera;
        public readonly Canvas shade;

        public World()
        {
            SortingLayers.Register("Floor", "Objects", "Outline");
            camera = new GameObject("Camera").AddComponent<Camera>();
            camera.orthographicSize = 4;
            camera.transform.position = new Vector3(10, -3, -10);
            kit.host.renderer = frames;
            Sprite("ground", "Floor", 0);
            Sprite("girl", "Objects", 20500);
            Sprite("mother", "Objects", 20000);
            Sprite("bush", "Objects", 100);
            Sprite("hint", "Outline", -5);
            // The kit's own canvas is the display, an ordinary canvas over the world.
            UIFactory.CreateImage(kit.root, "Hud", kHud).rectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, 100));
            shade = UIFactory.CreateCanvas("Shade", new Vector2(1920, 1080), 1, 20000);
            UIFactory.CreateImage(shade.transform, "Black", kShade).rectTransform.Stretch();
        }

        private static void Sprite(string name, string layer, int order)
        {
            var r = new GameObject(name).AddComponent<SpriteRenderer>();
            r.sprite = Engine.Sprite.Create(new Texture2D(4, 4, name: name), 4);
            r.transform.position = new Vector3(10, -3, 0);
            (r.sortingLayerName, r.sortingOrder) = (layer, order);
        }

        public static string Name(DrawItem i) => i.texture?.name ?? (i.color == kShade ? "shade" : i.color == kHud ? "hud" : "?");

        public string Drawn()
        {
            kit.host.Step();
            return string.Join(" ", frames.cameraItems.Select(Name)) + " | " + string.Join(" ", frames.overlay.Select(Name));
        }

        public void Dispose() => kit.Dispose();
    }

    [Theory]
    // On the interface's layer, whatever its order, the canvas draws over the world with the other canvases.
    [InlineData(Canvas.kInterfaceLayer, 20000, "ground bush mother girl hint | hud shade")]
    [InlineData(Canvas.kInterfaceLayer, -1, "ground bush mother girl hint | shade hud")]
    [InlineData("", 0, "ground bush mother girl hint | hud shade")]
    // On a world layer: after the sprites before it and those of its own layer and order, below every canvas over the world.
    [InlineData("Objects", 20000, "ground bush mother shade girl hint | hud")]
    [InlineData("Objects", 101, "ground bush shade mother girl hint | hud")]
    [InlineData("Floor", -1, "shade ground bush mother girl hint | hud")]
    [InlineData("Outline", 0, "ground bush mother girl hint shade | hud")]
    public void The_canvas_draws_where_its_sorting_layer_and_order_put_it(string layer, int order, string expected)
    {
        using var world = new World();
        (world.shade.sortingLayerName, world.shade.sortingOrder) = (layer, order);
        Assert.Equal(expected, world.Drawn());
    }

    [Fact]
    public void Drawn_with_the_world_it_covers_the_cameras_view_and_moves_back_over_it_and_when_no_camera_draws()
    {
        using var world = new World();
        (world.shade.sortingLayerName, world.shade.sortingOrder) = ("Objects", 20000);
        world.Drawn();
        // The full-window image in world units is the camera's view.
        var black = Assert.Single(world.frames.cameraItems, i => World.Name(i) == "shade");
        var view = world.camera.worldRect;
        Assert.Equal(view.min.X, black.p0.X, 3);
        Assert.Equal(view.min.Y, black.p0.Y, 3);
        Assert.Equal(view.max.X, black.p1.X, 3);
        Assert.Equal(view.max.Y, black.p1.Y, 3);
        // The display over it catches the pointer first.
        Assert.Equal(new[] { "Shade", "Canvas" }, UISystem.instance.OrderedCanvases().Select(c => c.name));

        world.shade.sortingLayerName = Canvas.kInterfaceLayer;
        Assert.Equal("ground bush mother girl hint | hud shade", world.Drawn());
        world.shade.sortingLayerName = "Objects";
        world.camera.enabled = false;
        Assert.Equal(" | hud shade", world.Drawn());
    }

    [Fact]
    public void Texts_lines_and_clips_keep_their_size_on_screen_in_the_worlds_units()
    {
        // 720 pixels high over 8 units: 90 pixels a unit; the view's lower left is (10 - 6.4, -3 - 4).
        var item = new DrawItem { kind = EDrawKind.Text, p0 = new Vector2(90, 180), width = 45, clip = new Rect(0, 0, 180, 90) };
        var moved = RenderRegistry.ScreenToWorld(item, new Vector2(3.6f, -7), 90);
        Assert.Equal(4.6f, moved.p0.X, 4);
        Assert.Equal(-5, moved.p0.Y, 4);
        Assert.Equal(0.5f, moved.width, 4);
        Assert.Equal((3.6f, -7f, 2f, 1f), (moved.clip!.Value.x, moved.clip.Value.y, moved.clip.Value.width, moved.clip.Value.height));
        var sliced = new DrawItem { kind = EDrawKind.Sprite, p0 = new Vector2(0, 0), p1 = new Vector2(90, 0), p2 = new Vector2(0, 90), pixelsPerUnit = 2 };
        var slicedMoved = RenderRegistry.ScreenToWorld(sliced, Vector2.Zero, 90);
        Assert.Equal((new Vector2(1, 0), new Vector2(0, 1)), (slicedMoved.p1, slicedMoved.p2));
        // A border of b texture pixels covered b / 2 pixels; in the world it covers the same b / 2 pixels, b / 180 units.
        Assert.Equal(180, slicedMoved.pixelsPerUnit, 3);
    }
}
