/*
 * Tests interface components one by one: each test starts a HeadlessGame, builds a few nodes under
 * a 1920 by 1080 canvas, adds the component, runs frames and reads back the layout, scale or
 * material. The game is created before any node and disposed at the end of the test. Sizes and
 * positions are read after frames have run, since the components do their work there. The helpers
 * place nodes at the canvas centre, so size is what the tests vary.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.@interface;

namespace Game.Tests.@interface;

/// <summary>The small components of interface templates, each on its own node of a canvas, driven by frames and the pointer.</summary>
public sealed class InterfaceWidgetTests
{
    private static Canvas Canvas() => UIFactory.CreateCanvas("Canvas", new Vector2(1920, 1080), 1);

    /// <summary>
    /// Anchors the node to a single point at the canvas centre. Its sizeDelta is then its whole
    /// size, which is why tests can resize it later by assigning sizeDelta alone.
    /// </summary>
    private static RectTransform Node(Canvas canvas, string name, Vector2 size)
    {
        var node = UIFactory.CreateElement(canvas.transform, name);
        node.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return node;
    }

    /// <summary>
    /// The 400 by 300 size is relied on by the detail pattern test, whose expected source rectangle
    /// has the same width and height.
    /// </summary>
    private static ScrollRect List(Canvas canvas)
    {
        var scroll = UIFactory.CreateScrollView(canvas.transform, "List");
        scroll.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        return scroll;
    }

    /// <summary>
    /// A square sprite that keeps its aspect fits a 200 by 100 rectangle as 100 by 100, so it needs
    /// a scale of 200 / 100 = 2 to cover it. The upright rectangle gives the same by height, and a
    /// square one needs no scaling.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 2)]
    [InlineData(100, 200, 2)]
    [InlineData(100, 100, 1)]
    [InlineData(0, 100, 1)]   // a rectangle of no width leaves the scale as it is
    public void An_image_filling_its_rectangle_scales_its_square_sprite_to_cover_it(float width, float height, float scale)
    {
        using var game = new HeadlessGame();
        var node = Node(Canvas(), "Fill", new Vector2(width, height));
        node.gameObject.AddComponent<Image>().sprite = Sprite.Create(new Texture2D(32, 32));
        var fill = node.gameObject.AddComponent<ImageFillRect>();
        game.host.Step(2);
        Assert.True(fill.initialized);
        Assert.Equal(1, fill.aspectRatio);
        Assert.True(node.GetComponent<Image>()!.preserveAspect);
        Assert.Equal(new Vector3(scale, scale, 1), node.transform.localScale);

        // Disabling the component must put the scale back at once: no frame runs before the check.
        fill.enabled = false;
        Assert.Equal(Vector3.One, node.transform.localScale);
    }

    [Fact]
    public void An_image_filling_its_rectangle_follows_a_change_of_size()
    {
        using var game = new HeadlessGame();
        var node = Node(Canvas(), "Fill", new Vector2(100, 100));
        node.gameObject.AddComponent<Image>().sprite = Sprite.Create(new Texture2D(64, 32));
        node.gameObject.AddComponent<ImageFillRect>();
        game.host.Step(2);
        Assert.Equal(2, node.transform.localScale.X, 4);   // a sprite twice as wide in a square
        // The 2:1 sprite now fits as 200 by 100 and needs 2 to reach a width of 400. Before, it
        // fitted as 100 by 50 and needed 2 to reach the height. The scale is the same for another
        // reason, so the next size is the one that shows a change.
        node.sizeDelta = new Vector2(400, 100);
        game.host.Step(2);
        Assert.Equal(2, node.transform.localScale.X, 4);
        // This rectangle has the sprite's own 2:1 shape, so the scale must drop back to 1.
        node.sizeDelta = new Vector2(200, 100);
        game.host.Step(2);
        Assert.Equal(1, node.transform.localScale.X, 4);
    }

    [Theory]
    [InlineData(400, 100)]   // 10 + 3 × 100 + 10 + 2 × 5 = 330 fits
    [InlineData(300, 90)]    // (300 − 20 − 10) / 3
    public void A_grid_scalar_keeps_square_cells_as_high_as_the_rectangle_shrunk_to_fit_the_width(float width, float cell)
    {
        using var game = new HeadlessGame();
        // Starts wide enough for three cells of the full height, 100. The later resize then either
        // leaves the cells alone (400) or makes the width the limit (300).
        var node = Node(Canvas(), "Grid", new Vector2(500, 100));
        var grid = node.gameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(10, 10, 0, 0);
        grid.spacing = new Vector2(5, 0);
        for (var i = 0; i < 3; i++) UIFactory.CreateElement(node.transform, "Cell" + i);
        node.gameObject.AddComponent<GridScalar>();
        game.host.Step(2);
        Assert.Equal(new Vector2(100, 100), grid.cellSize);
        node.sizeDelta = new Vector2(width, 100);
        game.host.Step(2);
        Assert.Equal(new Vector2(cell, cell), grid.cellSize);
    }

    [Fact]
    public void A_text_buttons_label_sinks_while_pressed_and_returns_exactly()
    {
        using var game = new HeadlessGame();
        var canvas = Canvas();
        var button = UIFactory.CreateButton(canvas.transform, "Sinking", "Go");
        var label = button.GetComponentInChildren<Text>()!;
        // These decimals have no exact float form, so adding the offset and subtracting it again
        // could miss the start by a rounding error. The exact comparison after the release holds
        // if the label's starting position is remembered and restored.
        label.rectTransform.anchoredPosition = new Vector2(0.3f, 1.7f);
        var sink = button.gameObject.AddComponent<TextButton>();
        sink.label = label;
        sink.pressedOffset = new Vector2(0.1f, -3.3f);
        // Counts clicks to show that the sinking label does not take the click away from the
        // button on the same node.
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        game.host.Step();
        var at = button.Rect().screenRect.center;
        game.pointer.Press(at);
        game.host.Step();
        Assert.Equal(new Vector2(0.3f, 1.7f) + new Vector2(0.1f, -3.3f), label.rectTransform.anchoredPosition);
        game.pointer.Release();
        game.host.Step();
        Assert.Equal(new Vector2(0.3f, 1.7f), label.rectTransform.anchoredPosition);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_loading_circle_turns_two_hundred_degrees_a_second()
    {
        using var game = new HeadlessGame();
        var node = Node(Canvas(), "Loading", new Vector2(50, 50));
        var circle = node.gameObject.AddComponent<LoadingCircle>();
        Assert.Equal(200, circle.rotateSpeed);
        // One frame runs before the first angle is read, so start-up does not count in the
        // measured turn.
        game.host.Step();
        var before = node.transform.localAngle;
        game.host.Step(30);
        // Thirty frames make half a second here: 200 × 0.5 = 100 degrees. The turn is too short to
        // pass 360, so the plain difference is enough.
        Assert.Equal(100, node.transform.localAngle - before, 2);
        // The test never sets rectComponent, so the component must have found its own node's
        // rectangle.
        Assert.Same(node, circle.rectComponent);
    }

    [Fact]
    public void A_preferred_height_follows_the_text()
    {
        using var game = new HeadlessGame();
        var node = Node(Canvas(), "Box", new Vector2(300, 10));
        var text = UIFactory.CreateText(node.transform, "Words", "one two three four five six seven eight nine ten", 30);
        text.rectTransform.Stretch();
        var follow = node.gameObject.AddComponent<UpdatePreferredHeight>();
        (follow.text, follow.rectTransform) = (text, node);
        game.host.Step(2);
        // Makes sure the words wrap: a height above the font size of 30 means more than one line,
        // and the node's starting height of 10 cannot match by chance.
        Assert.True(text.preferredHeight > 30);
        Assert.Equal(text.preferredHeight, node.rect.height, 3);
        Assert.Equal(300, node.rect.width, 3);
    }

    [Fact]
    public void A_detail_pattern_moves_with_the_scrolled_content_in_its_own_material_and_is_drawn_tiled()
    {
        using var game = new HeadlessGame();
        var scroll = List(Canvas());
        var detail = new Texture2D(64, 32, name: "pattern");
        var shared = new Material("shared");
        shared.SetTexture(Material.kDetailTexture, detail);
        var image = scroll.GetComponent<Image>()!;
        image.material = shared;
        // As in a template: the fields are set before the component wakes.
        scroll.gameObject.SetActive(false);
        scroll.gameObject.AddComponent<TextureOffsetController>().scrollView = scroll;
        scroll.gameObject.SetActive(true);
        // The component must give the image a material of its own. Otherwise scrolling this list
        // would shift the pattern of everything that uses the shared one, which the check on
        // shared's offset below guards.
        Assert.NotSame(shared, image.material);

        scroll.content!.anchoredPosition = new Vector2(32, 64);
        // The event is raised by hand with a zero argument, so the offset must come from the
        // content's position. With a 64 by 32 texture that is -32 / 64 = -0.5 across and -64 / 32
        // = -2 down.
        scroll.onValueChanged.Invoke(Vector2.Zero);
        Assert.Equal(new Vector2(-0.5f, -2f), image.material!.GetTextureOffset(Material.kDetailTexture));
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset(Material.kDetailTexture));

        game.host.Step();
        // Single also fails if the pattern is drawn twice or not at all.
        var item = UISystem.instance.CollectDrawItems().Single(d => ReferenceEquals(d.texture, detail));
        Assert.True(item.tiled);
        Assert.Equal(new Rect(-32, -64, 400, 300), item.source);   // one texture pixel per interface unit, moved by the offset
    }

    /// <summary>
    /// Counts the three drag callbacks separately, so a test can demand one begin and one end while
    /// leaving the number of moves open.
    /// </summary>
    private sealed class DragCounter : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int begun, dragged, ended;
        public void OnBeginDrag(PointerEventData e) => begun++;
        public void OnDrag(PointerEventData e) => dragged++;
        public void OnEndDrag(PointerEventData e) => ended++;
    }

    [Fact]
    public void A_drag_on_an_item_both_scrolls_the_list_and_reaches_the_item()
    {
        using var game = new HeadlessGame();
        var canvas = Canvas();
        var scroll = List(canvas);
        // Without inertia or a pull back to the bounds, the content stays where the drag left it,
        // so its position can be compared after the release.
        scroll.inertia = false;
        scroll.movementType = EMovementType.Unrestricted;
        var item = UIFactory.CreateImage(scroll.content!.transform, "Item", Color.white);
        item.gameObject.AddComponent<LayoutElement>().preferredHeight = 600;
        var counter = canvas.gameObject.AddComponent<DragCounter>();
        item.gameObject.AddComponent<PassOnDragInScrollController>().target = counter;
        game.host.Step(2);
        var before = scroll.content.anchoredPosition;
        var at = scroll.Rect().screenRect.center;
        game.ui.PressAndDrag(at, at + new Vector2(0, 120));
        game.pointer.Release();
        game.host.Step(2);
        // The bound is well below the 120 units dragged: it checks the direction and a clear
        // movement, not the exact distance.
        Assert.True(scroll.content.anchoredPosition.Y > before.Y + 50, $"the list did not scroll: {scroll.content.anchoredPosition}");
        Assert.Equal(1, counter.begun);
        Assert.True(counter.dragged >= 1);
        Assert.Equal(1, counter.ended);
    }
}
