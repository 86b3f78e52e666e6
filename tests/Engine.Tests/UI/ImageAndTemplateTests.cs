/*
 * Checks what images hand to the renderer and how templates, built in code or read from JSON,
 * become live widgets. The image test reads the collected draw items directly, with corners in
 * screen pixels. The template tests load through Resources, instantiate under a canvas and then
 * click the copies, so a reference that was not carried over to the copy shows up as a widget that
 * misbehaves.
 */
using System.Numerics;
using Engine.UI;
using Testing;

namespace Engine.Tests.UI;

public sealed class ImageAndTemplateTests
{
    [Fact]
    public void ImagesEmitFilledAspectKeptAndSlicedSprites()
    {
        // Two canvas units make one screen pixel, so the 200 x 100 rectangle below covers 100 x 50
        // pixels.
        using var kit = new UiTestKit(960, 540); // half scale
        var tex = new Texture2D(40, 20);
        var wide = new Sprite(tex, new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f), 100, new Vector4(4, 4, 4, 4));

        var fill = UIFactory.CreateImage(kit.root, "fill", Color.white, wide);
        fill.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        fill.type = EImageType.Filled;
        fill.fillAmount = 0.25f;
        // Origin 1 fills from the right: a quarter of 100 pixels is the strip from 75 to 100, and
        // a quarter of the 40 texture pixels is 30 to 40.
        fill.fillOrigin = 1;

        var kept = UIFactory.CreateImage(kit.root, "kept", Color.white, wide);
        kept.rectTransform.Place(Vector2.Zero, new Vector2(400, 0), new Vector2(200, 200));
        kept.preserveAspect = true;

        var sliced = UIFactory.CreateImage(kit.root, "sliced", Color.white, wide);
        sliced.rectTransform.Place(Vector2.Zero, new Vector2(0, 400), new Vector2(300, 80));
        sliced.type = EImageType.Sliced;

        var items = UISystem.instance.CollectDrawItems().Where(d => d.kind == EDrawKind.Sprite).ToList();
        // The items come in the order the images were created, which the indexes below rely on.
        Assert.Equal(3, items.Count);
        // A quarter from the right: the right quarter of the rectangle and of the source.
        Assert.Equal(new Vector2(75, 0), items[0].p0);
        Assert.Equal(new Vector2(100, 0), items[0].p1);
        Assert.Equal(new Rect(30, 0, 10, 20), items[0].source);
        // 2:1 inside a square: 200 x 100 units (100 x 50 pixels), kept at the pivot (the lower left here).
        Assert.Equal(new Vector2(200, 0), items[1].p0);
        Assert.Equal(new Vector2(300, 0), items[1].p1);
        Assert.Equal(new Vector2(200, 50), items[1].p2);
        // Sliced: the border is carried with the scale that makes 4 texture pixels 2 screen pixels.
        Assert.Equal(new Vector4(4, 4, 4, 4), items[2].border);
        Assert.Equal(2, items[2].border.X / items[2].pixelsPerUnit, 3);
        // The filled image uses the same bordered sprite, yet its item carries no border.
        Assert.Equal(Vector4.Zero, items[0].border);
    }

    [Fact]
    public void CodeBuiltTemplatesInstantiateIntoWorkingWidgets()
    {
        using var kit = new UiTestKit();
        Resources.RegisterTemplate("UI/TestRow", () =>
        {
            var row = new GameObject("Row");
            row.AddComponent<RectTransform>().sizeDelta = new Vector2(400, 80);
            row.AddComponent<Image>().color = Color.gray;
            var toggle = UIFactory.CreateToggle(row.transform, "Select", "pick me");
            toggle.Rect().Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(300, 60));
            return row;
        });
        var template = Resources.Load<GameObject>("UI/TestRow")!;
        var group = kit.canvas.gameObject.AddComponent<ToggleGroup>();
        // ToList runs the lazy query at once, so both copies exist before the step. They sit 100
        // units apart and are 80 high, so a click on one cannot hit the other.
        var rows = Enumerable.Range(0, 2).Select(i =>
        {
            var copy = EngineObject.Instantiate(template, kit.root);
            copy.Rect().anchoredPosition = new Vector2(0, i * 100);
            // The group lives on the canvas, outside the template, so each copy has to be given it
            // after instantiation.
            copy.GetComponentInChildren<Toggle>()!.group = group;
            return copy;
        }).ToList();
        kit.host.Step();
        Assert.Single(UISystem.instance.OrderedCanvases());

        var t0 = rows[0].GetComponentInChildren<Toggle>()!;
        var t1 = rows[1].GetComponentInChildren<Toggle>()!;
        kit.Click(t0);
        kit.Click(t1);
        Assert.False(t0.isOn);
        Assert.True(t1.isOn);
        // Each copy's toggle must point at its own check graphic; a shared one would show the
        // state of the wrong row.
        Assert.NotSame(t0.graphic, t1.graphic);
        // Only the two copies draw; the template itself is no part of the scene.
        Assert.Equal(2, UISystem.instance.CollectDrawItems().Count(d => d.kind == EDrawKind.Text && d.text == "pick me"));
    }

    [Fact]
    public void JsonTemplatesFillRectanglesAndWidgetReferences()
    {
        // Declared before the host, the folder is disposed after it, since using declarations
        // unwind in reverse order.
        using var folder = new TempFolder("ui-assets-");
        var assets = folder.path;
        Directory.CreateDirectory(Path.Combine(assets, "UI"));
        File.WriteAllText(Path.Combine(assets, "UI", "Panel.json"), """
            { "name": "Panel", "components": [
                { "type": "Engine.UI.RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-100, -100] },
                { "type": "Engine.UI.Image", "color": "#336699" } ],
              "children": [ { "name": "OK", "components": [
                { "type": "Engine.UI.RectTransform", "pivot": [0, 0], "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [10, 20], "sizeDelta": [200, 80] },
                { "type": "Engine.UI.Image" },
                { "type": "Engine.UI.Button", "targetGraphic": { "$ref": "OK" } } ] } ] }
            """);
        using var host = new HeadlessHost(assetsPath: assets);
        var pointer = new ScriptedPointer();
        host.pointerSource = pointer;
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1280, 720));
        var panel = EngineObject.Instantiate(Resources.Load<GameObject>("UI/Panel")!, canvas.transform);
        var ok = panel.transform.Find("OK")!.GetComponent<Button>()!;
        var clicks = 0;
        ok.onClick.AddListener(() => clicks++);
        host.Step();
        // The panel stretches over 1280 x 720 less 100 each way, so its lower left corner is at
        // (50, 50). The button's offset of (10, 20) from there gives (60, 70).
        RectLayoutTests.AssertRect(new Rect(60, 70, 200, 80), ok.Rect().screenRect);
        // The JSON names only the object OK; the reference resolves to the component on it that
        // fits the field, here the Image.
        Assert.Same(ok.GetComponent<Image>(), ok.targetGraphic);
        // The point lies inside the button, and press and release fall in separate frames so that
        // the host sees both.
        pointer.Press(new Vector2(100, 100));
        host.Step();
        pointer.Release();
        host.Step();
        Assert.Equal(1, clicks);
    }
}
