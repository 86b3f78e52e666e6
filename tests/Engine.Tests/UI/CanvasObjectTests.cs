using System.Numerics;
using Engine.UI;
using Testing;

namespace Engine.Tests.UI;

/// <summary>Scene objects drawn by the interface: placed in an element's space, in the canvas's order, clipped and masked.</summary>
public sealed class CanvasObjectTests
{
    private static readonly Texture2D kBack = new(4, 4, name: "back"), kFront = new(4, 4, name: "front"), kPaper = new(4, 4, name: "paper");

    /// <summary>
    /// A scroll view's viewport (a 400 × 300 mask at 100, 100) holding a paper image and the view of an object with
    /// two sprites, the front one sorted first in the hierarchy; the object lies in a space over the whole canvas.
    /// </summary>
    private static (CanvasObjectView view, Transform obj, SpriteRenderer front, CanvasObjectSpace space) Scene(UiTestKit kit)
    {
        var viewport = UIFactory.CreateElement(kit.root, "Viewport");
        viewport.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        viewport.pivot = Vector2.Zero;
        viewport.anchoredPosition = new Vector2(100, 100);
        viewport.gameObject.AddComponent<RectMask2D>();
        UIFactory.CreateImage(viewport.transform, "Paper", Color.white, Sprite.Create(kPaper, 4)).rectTransform.Stretch();
        var view = UIFactory.CreateElement(viewport.transform, "View").gameObject.AddComponent<CanvasObjectView>();
        var spaceRt = UIFactory.CreateElement(kit.root, "Objects");
        spaceRt.Stretch();
        var space = spaceRt.gameObject.AddComponent<CanvasObjectSpace>();
        var obj = new GameObject("Object").transform;
        obj.SetParent(spaceRt.transform, false);
        SpriteRenderer Part(string name, Texture2D tex, int order)
        {
            var go = new GameObject(name);
            go.transform.SetParent(obj, false);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = Sprite.Create(tex, 4);   // one unit square
            r.sortingOrder = order;
            return r;
        }
        var front = Part("Front", kFront, 2);
        Part("Back", kBack, 1);
        (view.target, view.space) = (obj, space);
        kit.host.Step();
        return (view, obj, front, space);
    }

    [Fact]
    public void An_object_is_drawn_over_the_paper_in_sorting_order_placed_and_scaled_in_its_space_and_clipped_by_the_viewport()
    {
        using var kit = new UiTestKit();
        var (_, obj, _, space) = Scene(kit);
        // The space's origin is the canvas centre (its pivot); 100 reference units right of it, 50 units large.
        obj.localPosition = new Vector3(100, 0, 0);
        obj.localScale = new Vector3(50, 50, 1);
        var items = UISystem.instance.CollectDrawItems();
        var names = items.Where(i => i.texture is not null).Select(i => i.texture!.name).ToList();
        Assert.Equal(new[] { "paper", "back", "front" }, names);
        var back = items.First(i => i.texture == kBack);
        Assert.Equal(new Vector2(1060 - 25, 540 - 25), back.p0);
        Assert.Equal(new Vector2(1060 + 25, 540 - 25), back.p1);
        Assert.Equal(new Rect(100, 100, 400, 300), back.clip);
        // A rectangle's centre in the space: the viewport's (300, 250) from the canvas centre.
        Assert.Equal(new Vector2(-660, -290), space.PointOf(kit.root.GetChild(0).Rect()));
    }

    [Fact]
    public void A_line_in_a_space_is_drawn_placed_and_as_wide_as_the_space_draws_it_clipped_by_the_viewport()
    {
        // A screen half the canvas's size: a space unit is half a pixel.
        using var kit = new UiTestKit(960, 540);
        var (_, obj, _, _) = Scene(kit);
        obj.localScale = new Vector3(2, 2, 1);
        var go = new GameObject("Curve");
        go.transform.SetParent(obj, false);
        var line = go.AddComponent<LineRenderer>();
        (line.useWorldSpace, line.width, line.color) = (false, 3, Color.white);
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(10, -20, 0)]);
        var item = Assert.Single(UISystem.instance.CollectDrawItems(), i => i.kind == EDrawKind.Line);
        // The points from the screen's centre, two space units a line unit, half a pixel a space unit; the
        // width (in the space's units, as a line renderer's is) halved.
        Assert.Equal(new Vector2(480, 270), item.p0);
        Assert.Equal(new Vector2(490, 250), item.p1);
        Assert.Equal(1.5f, item.width, 4);
        Assert.Equal(new Rect(50, 50, 200, 150), item.clip);
    }

    [Fact]
    public void No_camera_draws_what_lies_in_a_space()
    {
        using var kit = new UiTestKit();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 1000;
        var frames = new FrameKeeper(keepItems: true);
        kit.host.renderer = frames;
        Scene(kit);
        kit.host.Step();
        Assert.DoesNotContain(frames.cameraItems, i => i.texture == kFront || i.texture == kBack);
        Assert.Contains(frames.overlay, i => i.texture == kFront);
    }

    [Fact]
    public void A_sprite_shown_inside_a_mask_shows_only_there_and_not_at_all_without_one()
    {
        using var kit = new UiTestKit();
        var (view, obj, front, space) = Scene(kit);
        obj.localPosition = new Vector3(-660, -290, 0);   // the viewport's centre
        obj.localScale = new Vector3(50, 50, 1);
        front.maskInteraction = ESpriteMaskInteraction.VisibleInsideMask;
        Assert.DoesNotContain(UISystem.instance.CollectDrawItems(), i => i.texture == kFront);
        var mask = new GameObject("Mask");
        mask.transform.SetParent(space.transform, false);
        mask.transform.localPosition = new Vector3(-660, -290, 0);
        mask.transform.localScale = new Vector3(20, 20, 1);
        view.mask = mask.AddComponent<SpriteMask>();
        kit.host.Step();
        var item = UISystem.instance.CollectDrawItems().Single(i => i.texture == kFront);
        Assert.Equal(ESpriteMaskInteraction.None, item.mask);
        Assert.Equal(new Rect(290, 240, 20, 20), item.clip);
    }

    [Theory]
    [InlineData(0, 250, 1000, 100, 0, 0, 1000, 250)]       // a band over the top: the clip ends below it
    [InlineData(0, -10, 1000, 60, 0, 50, 1000, 250)]       // over the bottom: the clip starts above it
    [InlineData(-10, 0, 60, 1000, 50, 0, 950, 300)]        // down the left side
    [InlineData(100, 100, 50, 50, 0, 0, 1000, 300)]        // a hole in the middle leaves the clip as it is
    [InlineData(-10, -10, 2000, 2000, 0, 0, 0, 0)]         // covering it all leaves nothing
    public void Outside_a_mask_the_clip_loses_the_side_the_mask_covers(float hx, float hy, float hw, float hh, float x, float y, float w, float h)
    {
        var clip = new Rect(0, 0, 1000, 300);
        var result = CanvasObjectView.Outside(clip, new Rect(hx, hy, hw, hh));
        Assert.Equal(new Rect(x, y, w, h), result);
    }
}
