/*
 * Checks where rectangles land on the screen, from anchors, pivots and insets through canvas scale
 * to world-space canvases seen by a camera. Most tests place elements in canvas units and compare
 * screenRect, which is in pixels, so the expected numbers are units multiplied by the scale
 * factor. Raycasts and collected draw items confirm that hit testing and drawing agree with the
 * same layout. The last test resizes the window between frames and needs a host step before each
 * check, since the placement is switched during a frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests
{
    // Reference 1920x1080; the canvas scale blends width and height on a log scale.
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(2400, 1080, 1f, 1f)]
    [InlineData(1280, 1024, 0f, 0.6666667f)]
    public void AnchorsAndPivotsPlaceRectsAtScreenSizes(int w, int h, float match, float scale)
    {
        // A match of 0 takes the width's ratio alone, 1280 / 1920 = 0.6667, and a match of 1 the
        // height's alone, so 2400 x 1080 keeps a scale of 1 although it is wider than the
        // reference.
        using var kit = new UiTestKit(w, h, match);
        Assert.Equal(scale, kit.canvas.scaleFactor, 4);
        // The canvas size in units, which need not be the reference size: 1280 x 1024 at 0.6667
        // gives 1920 x 1536.
        var units = new Vector2(w, h) / scale;

        // With a single anchor given, the pivot sits at the same corner. The right edge is thus 10
        // units in and the left 200 further, which makes the 210 below; 20 + 100 makes the 120.
        var topRight = UIFactory.CreateElement(kit.root, "tr").Place(Vector2.One, new Vector2(-10, -20), new Vector2(200, 100));
        AssertRect(new Rect((units.X - 210) * scale, (units.Y - 120) * scale, 200 * scale, 100 * scale), topRight.screenRect);

        // Anchored at the bottom centre with the pivot at its top: the rectangle hangs below the point.
        var hanging = UIFactory.CreateElement(kit.root, "hang").Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, 300), new Vector2(400, 50));
        AssertRect(new Rect((units.X / 2 - 200) * scale, 250 * scale, 400 * scale, 50 * scale), hanging.screenRect);

        // Stretched with insets, then a child in its left half.
        var panel = UIFactory.CreateElement(kit.root, "panel");
        panel.Stretch();
        // Insets point inward, so the upper right one is negative. On a 1920 x 1080 canvas the
        // panel becomes 1720 x 980 at (100, 50).
        panel.offsetMin = new Vector2(100, 50);
        panel.offsetMax = new Vector2(-100, -50);
        AssertRect(new Rect(100 * scale, 50 * scale, (units.X - 200) * scale, (units.Y - 100) * scale), panel.screenRect);
        // The anchors span half the parent's width and its full height, so a zero size means
        // exactly that span: 860 units for a 1720-unit panel.
        var half = UIFactory.CreateElement(panel.transform, "half").Place(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0, 0), Vector2.Zero, Vector2.Zero);
        Assert.Equal((units.X - 200) / 2 * scale, half.screenRect.width, 2);
        Assert.Equal(100 * scale, half.screenRect.x, 2);
    }

    [Fact]
    public void ScaleAndSiblingOrderAffectPlacementAndDrawOrder()
    {
        using var kit = new UiTestKit();
        var a = UIFactory.CreateImage(kit.root, "a", Color.red);
        var b = UIFactory.CreateImage(kit.root, "b", Color.blue);
        a.rectTransform.sizeDelta = b.rectTransform.sizeDelta = new Vector2(100, 100);
        a.transform.localScale = new Vector3(2, 2, 1);
        // Scaling grows the rectangle around its centred pivot: 100 units doubled reach 100 px to
        // each side of (960, 540).
        AssertRect(new Rect(860, 440, 200, 200), a.rectTransform.screenRect);

        var centre = new Vector2(960, 540);
        Assert.Equal(b.gameObject, UISystem.instance.Raycast(centre)!.Value.gameObject);
        // Moving b first puts it behind a. The raycast then returns a, and the draw list, which
        // runs from back to front, starts with blue.
        b.transform.SetAsFirstSibling();
        Assert.Equal(a.gameObject, UISystem.instance.Raycast(centre)!.Value.gameObject);
        var quads = UISystem.instance.CollectDrawItems().Where(d => d.kind == EDrawKind.Quad).Select(d => d.color).ToList();
        Assert.Equal(new[] { Color.blue, Color.red }, quads);
    }

    [Fact]
    public void WorldPointsMapIntoCanvasUnits()
    {
        using var kit = new UiTestKit(960, 540);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5;
        // The expected point is in canvas units: the middle of this 960 x 540 window is pixel
        // (480, 270), which at scale 0.5 is (960, 540).
        cam.transform.position = new Vector3(10, 0, -10);
        // The world point at the camera's centre is the canvas's centre; 1 world unit = 54 px = 108 units.
        Assert.Equal(new Vector2(960, 540), kit.canvas.WorldToCanvasPoint(new Vector3(10, 0, 0)));
        var p = kit.canvas.WorldToCanvasPoint(new Vector3(11, 1, 0));
        Assert.Equal(960 + 108, p.X, 2);
        Assert.Equal(540 + 108, p.Y, 2);
    }

    [Fact]
    public void WorldSpaceCanvasIsSeenThroughTheCamera()
    {
        using var kit = new UiTestKit(1000, 1000);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5; // 100 px per unit
        var go = new GameObject("world ui");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 100);
        var c = go.AddComponent<Canvas>();
        c.renderMode = ERenderMode.WorldSpace;
        // At 0.01 the 200 x 100 canvas measures 2 x 1 world units, which at 100 px per unit is
        // again 200 x 100 px. Its centre, one unit right of the camera's, falls on pixel (600,
        // 500).
        go.transform.localScale = new Vector3(0.01f, 0.01f, 1);
        go.transform.position = new Vector3(1, 0, 0);
        var img = UIFactory.CreatePanel(go.transform, "bg", Color.white);
        AssertRect(new Rect(500 + 100 - 100, 500 - 50, 200, 100), img.rectTransform.screenRect);
        Assert.Equal(img.gameObject, UISystem.instance.Raycast(new Vector2(600, 500))!.Value.gameObject);
    }

    /// <summary>
    /// Compares to two decimals, because scales such as 0.6666667 leave small float errors in the
    /// products.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    [Fact]
    public void An_upright_place_moves_resizes_and_resizes_the_text_while_upright_and_gives_the_wide_ones_back()
    {
        using var kit = new UiTestKit(1920, 1080, 1);
        var text = UIFactory.CreateText(kit.root, "Line", "一行字", 30, Color.white);
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(400, 60));
        // The upright values are a position, a size and a font size; the wide ones are those the
        // text was given just above.
        UprightPlacement.Set(text, new Vector2(0, 50), new Vector2(300, 80)).GetComponent<UprightPlacement>()!.fontSize = 40;
        kit.host.Step();
        Assert.Equal((30, new Vector2(100, 0), new Vector2(400, 60)), (text.fontSize, text.rectTransform.anchoredPosition, text.rectTransform.sizeDelta));
        (kit.host.headlessPlatform.screenWidth, kit.host.headlessPlatform.screenHeight) = (405, 720);
        kit.host.Step();
        Assert.Equal((40, new Vector2(0, 50), new Vector2(300, 80)), (text.fontSize, text.rectTransform.anchoredPosition, text.rectTransform.sizeDelta));
        (kit.host.headlessPlatform.screenWidth, kit.host.headlessPlatform.screenHeight) = (1280, 720);
        kit.host.Step();
        // This window is smaller than the first, yet the numbers match exactly, since they are
        // canvas units and not pixels.
        Assert.Equal((30, new Vector2(100, 0), new Vector2(400, 60)), (text.fontSize, text.rectTransform.anchoredPosition, text.rectTransform.sizeDelta));
    }
}
