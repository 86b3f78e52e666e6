using System.Numerics;
using Engine.UI;
using Testing;

namespace Engine.Tests.UI;

/// <summary>The layout check on small layouts built to show one fault each, and their sound forms.</summary>
public sealed class LayoutCheckTests
{
    private static RectTransform Box(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = UIFactory.CreateElement(parent, name);
        go.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        return go;
    }

    private static Button ButtonAt(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var b = UIFactory.CreateButton(parent, name, "", 20);
        b.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        return b;
    }

    private static Text TextAt(Transform parent, string name, string text, Vector2 position, Vector2 size, int fontSize = 40)
    {
        var t = UIFactory.CreateText(parent, name, text, fontSize, Color.white);
        t.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        return t;
    }

    private static List<LayoutFinding> Inspect(UiTestKit kit, Func<int, int, (byte, byte, byte)>? pixels = null)
    {
        kit.host.Step();
        return LayoutCheck.Inspect(pixels);
    }

    [Fact]
    public void Texts_that_leave_their_rectangle_or_are_cut_are_found_and_fitting_ones_are_not()
    {
        using var kit = new UiTestKit();
        // Fixed metrics: 40-unit characters are 20 wide and lines 48 high.
        var wide = TextAt(kit.root, "Wide", "Twenty characters!!!", new Vector2(-500, 300), new Vector2(200, 60));
        wide.horizontalOverflow = EHorizontalWrapMode.Overflow;
        TextAt(kit.root, "Cut", "one two three four five six", new Vector2(0, 300), new Vector2(200, 60));
        var tall = TextAt(kit.root, "Tall", "one two three four five six", new Vector2(500, 300), new Vector2(200, 60));
        tall.verticalOverflow = EVerticalWrapMode.Overflow;
        TextAt(kit.root, "Fits", "Short", new Vector2(0, -300), new Vector2(200, 60));

        var found = Inspect(kit).Select(f => (f.kind, f.path)).ToList();
        Assert.Contains((LayoutFinding.kTextOverflow, "Canvas/Wide"), found);
        Assert.Contains((LayoutFinding.kTextCut, "Canvas/Cut"), found);
        Assert.Contains((LayoutFinding.kTextOverflow, "Canvas/Tall"), found);
        Assert.DoesNotContain(found, f => f.path == "Canvas/Fits");
    }

    [Fact]
    public void Controls_over_one_another_over_a_title_or_outside_the_canvas_are_found()
    {
        using var kit = new UiTestKit();
        var panel = Box(kit.root, "Panel", Vector2.Zero, new Vector2(1200, 800));
        TextAt(panel.transform, "Title", "Title", new Vector2(0, 300), new Vector2(400, 60));
        ButtonAt(panel.transform, "Back", new Vector2(-150, 300), new Vector2(200, 80));         // over the title
        ButtonAt(panel.transform, "Ok", new Vector2(-200, -300), new Vector2(300, 100));
        ButtonAt(panel.transform, "Cancel", new Vector2(0, -300), new Vector2(300, 100));      // over Ok
        ButtonAt(kit.root, "Far", new Vector2(1000, 0), new Vector2(200, 100));                // past the right edge
        ButtonAt(panel.transform, "Alone", new Vector2(450, 0), new Vector2(200, 100));

        var found = Inspect(kit);
        Assert.Contains(found, f => f.kind == LayoutFinding.kOverTitle && f.path == "Canvas/Panel/Back");
        Assert.Contains(found, f => f.kind == LayoutFinding.kOverlap && (f.path + f.detail).Contains("Ok") && (f.path + f.detail).Contains("Cancel"));
        Assert.Contains(found, f => f.kind == LayoutFinding.kOutside && f.path == "Canvas/Far");
        Assert.DoesNotContain(found, f => f.path.Contains("Alone") || f.detail.Contains("Alone"));
    }

    [Fact]
    public void What_hides_behind_a_later_panel_and_rows_scrolled_out_of_a_list_are_left_alone()
    {
        using var kit = new UiTestKit();
        ButtonAt(kit.root, "Under", new Vector2(0, 0), new Vector2(300, 100));
        var dialog = UIFactory.CreatePanel(kit.root, "Dialog", new Color(0, 0, 0, 0.6f));
        dialog.raycastTarget = true;
        ButtonAt(dialog.transform, "Yes", new Vector2(0, 20), new Vector2(300, 100));   // over Under, which the dialog covers

        var scroll = UIFactory.CreateScrollView(kit.root, "List");
        scroll.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-700, 0), new Vector2(300, 200));
        for (var i = 0; i < 8; i++) ButtonAt(scroll.content!.transform, "Row" + i, Vector2.Zero, new Vector2(280, 100)).gameObject.AddComponent<LayoutElement>().preferredHeight = 100;

        var found = Inspect(kit);
        Assert.DoesNotContain(found, f => f.path.Contains("Under") || f.detail.Contains("Under"));
        Assert.DoesNotContain(found, f => f.kind == LayoutFinding.kOutside);
    }

    [Fact]
    public void A_text_in_a_colour_close_to_what_lies_behind_it_is_found_hard_to_read()
    {
        using var kit = new UiTestKit(640, 360);
        var dark = (byte)0x3C;
        TextAt(kit.root, "Navy", "<color=navy>11 / 210</color>", new Vector2(0, 100), new Vector2(600, 80), fontSize: 60);
        TextAt(kit.root, "Light", "<color=#9FD0FF>11 / 210</color>", new Vector2(0, -100), new Vector2(600, 80), fontSize: 60);
        var found = Inspect(kit, (_, _) => (dark, (byte)0x43, (byte)0x54));
        Assert.Contains(found, f => f.kind == LayoutFinding.kContrast && f.path == "Canvas/Navy");
        Assert.DoesNotContain(found, f => f.path == "Canvas/Light");
        Assert.Equal(21, LayoutCheck.Ratio((0, 0, 0), (255, 255, 255)), 3);
    }

    [Fact]
    public void A_text_drawn_with_lines_under_seventeen_pixels_is_found_too_small_wherever_the_smallness_comes_from()
    {
        // A 1280 x 720 window: the canvas's 1080 units are 720 pixels, so a text of a size in units draws lines of two thirds of it in pixels.
        using var kit = new UiTestKit(1280, 720, 1);
        TextAt(kit.root, "Tiny", "小字", new Vector2(-600, 300), new Vector2(300, 60), fontSize: 20);      // 13.3 px, a size once thought enough
        TextAt(kit.root, "Plain", "正文", new Vector2(0, 300), new Vector2(300, 60), fontSize: 26);        // 17.3 px
        // A window shrunk to fit an upright frame takes its texts down with it.
        var shrunk = Box(kit.root, "Shrunk", new Vector2(0, -200), new Vector2(800, 300));
        shrunk.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        TextAt(shrunk.transform, "Label", "设置", Vector2.Zero, new Vector2(300, 80), fontSize: 40);        // 26.7 x 0.6 = 16 px
        // Best fit that shrinks a long text below the floor counts by the size it is drawn at.
        var fit = TextAt(kit.root, "Fitted", "一段很长很长很长很长很长很长的说明文字", new Vector2(600, 300), new Vector2(150, 30), fontSize: 40);
        (fit.resizeTextForBestFit, fit.resizeTextMinSize, fit.resizeTextMaxSize) = (true, 4, 40);

        var small = Inspect(kit).Where(f => f.kind == LayoutFinding.kTextSmall).Select(f => f.path).ToList();
        Assert.Contains("Canvas/Tiny", small);
        Assert.Contains("Canvas/Shrunk/Label", small);
        Assert.Contains("Canvas/Fitted", small);
        Assert.DoesNotContain("Canvas/Plain", small);
    }

    [Fact]
    public void A_panel_over_part_of_an_open_panel_and_a_control_over_an_open_dialog_are_found()
    {
        using var kit = new UiTestKit();
        Button Corner(Transform parent, string name) => ButtonAt(parent, name, new Vector2(-800, 480), new Vector2(200, 80));
        // The screen: a page with a control in its corner, an open panel of moves and a notice over its top.
        Corner(kit.root, "Corner");
        var panel = UIFactory.CreateImage(kit.root, "Moves", Color.gray);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, -100), new Vector2(600, 600));
        ButtonAt(panel.transform, "Wave", new Vector2(0, 200), new Vector2(400, 80));
        var notice = UIFactory.CreateImage(kit.root, "Notice", Color.white);
        notice.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 200), new Vector2(800, 200));
        // A dialog over the screen, dimming it, with a control of its own.
        var dialog = UIFactory.CreateElement(kit.root, "Dialog");
        dialog.Stretch();
        var backdrop = UIFactory.CreatePanel(dialog.transform, "Backdrop", new Color(0, 0, 0, 0.6f));
        backdrop.raycastTarget = true;
        ButtonAt(dialog.transform, "Own", new Vector2(-300, -400), new Vector2(200, 80));
        // A canvas over every screen whose corner button stays over the dialog.
        var top = UIFactory.CreateCanvas("Top", new Vector2(1920, 1080), 0.5f, sortingOrder: 100);
        Corner(top.transform, "Account");

        var found = Inspect(kit);
        Assert.Contains(found, f => f.kind == LayoutFinding.kOverModal && f.path == "Top/Account");
        // The dialog's own control is meant to be used; the page's lies under the backdrop.
        Assert.DoesNotContain(found, f => f.path.Contains("Own") || f.path == "Canvas/Corner");

        // Without the dialog: the notice hides part of the open panel.
        dialog.gameObject.SetActive(false);
        top.gameObject.SetActive(false);
        found = Inspect(kit);
        Assert.Contains(found, f => f.kind == LayoutFinding.kOverPanel && f.path == "Canvas/Notice" && f.detail.Contains("Canvas/Moves"));
        Assert.DoesNotContain(found, f => f.kind == LayoutFinding.kOverModal);

        // Drawn under the panel, the notice is what is covered, and it holds nothing to press.
        notice.transform.SetSiblingIndex(panel.transform.GetSiblingIndex());
        Assert.DoesNotContain(Inspect(kit), f => f.kind == LayoutFinding.kOverPanel);

        // Opaque, the backdrop is a page of its own, not a dialog over the screen.
        backdrop.color = Color.black;
        dialog.gameObject.SetActive(true);
        top.gameObject.SetActive(true);
        Assert.DoesNotContain(Inspect(kit), f => f.kind == LayoutFinding.kOverModal);
    }

    /// <summary>A picture of the screen from its draw items: the flat rectangles blended in order (texts left out, as the check leaves out their ink).</summary>
    private static Func<int, int, (byte, byte, byte)> Picture(Color ground)
    {
        var quads = UISystem.instance.CollectDrawItems().Where(i => i.kind is EDrawKind.Quad or EDrawKind.Sprite).ToList();
        return (x, y) =>
        {
            var c = ground;
            var p = new Vector2(x + 0.5f, y + 0.5f);
            foreach (var q in quads)
            {
                var (lo, hi) = (Vector2.Min(q.p0, q.p1), Vector2.Max(q.p0, q.p1));
                if (q.kind == EDrawKind.Sprite) (lo, hi) = (Vector2.Min(q.p0, Vector2.Min(q.p1, q.p2)), Vector2.Max(q.p0, Vector2.Max(q.p1, q.p2)));
                if (p.X < lo.X || p.Y < lo.Y || p.X > hi.X || p.Y > hi.Y) continue;
                c = new Color(c.r + (q.color.r - c.r) * q.color.a, c.g + (q.color.g - c.g) * q.color.a, c.b + (q.color.b - c.b) * q.color.a, 1);
            }
            return ((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255));
        };
    }

    [Fact]
    public void A_disabled_control_reads_as_disabled_and_one_that_looks_usable_is_found()
    {
        using var kit = new UiTestKit(640, 360);
        var window = UIFactory.CreateImage(kit.root, "Window", new Color(0.17f, 0.19f, 0.24f, 1));
        window.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1800, 900));
        Button Labelled(string name, float x)
        {
            var b = ButtonAt(window.transform, name, new Vector2(x, 0), new Vector2(500, 160));
            var label = b.GetComponentInChildren<Text>(true)!;
            (label.text, label.fontSize) = (name, 60);
            return b;
        }
        Labelled("Start", -600);
        // Disabled with the toolkit's own look: its ground and its label fade.
        Labelled("Invite", 0).interactable = false;
        // Disabled without any change of look: it reads as a control that works.
        var plain = Labelled("Rename", 600);
        plain.transition = ETransition.None;
        plain.interactable = false;
        kit.host.Step();

        var found = Inspect(kit, Picture(Color.black));
        Assert.Contains(found, f => f.kind == LayoutFinding.kDisabledLooksEnabled && f.path == "Canvas/Window/Rename/Label");
        Assert.DoesNotContain(found, f => f.path.Contains("Start") || f.path.Contains("Invite"));
    }

    private sealed class ImmediatePage : GuiBehaviour
    {
        protected internal override void OnGui()
        {
            Gui.skin.button.fontSize = 40;
            Gui.BeginVertical();
            Gui.Button("Fits", GuiOption.Width(300), GuiOption.Height(60));
            // Twenty characters of 20 px in a button 100 px wide.
            Gui.Button("Twenty characters!!!", GuiOption.Width(100), GuiOption.Height(60));
            Gui.BeginHorizontal();
            Gui.Button("Left", GuiOption.Width(1500), GuiOption.Height(60));
            Gui.Button("Right", GuiOption.Width(1500), GuiOption.Height(60));
            Gui.EndHorizontal();
            Gui.BeginScrollView(Vector2.Zero, GuiOption.Height(100), GuiOption.Width(600));
            for (var i = 0; i < 10; i++) Gui.Label("line " + i, GuiOption.Height(60));
            Gui.EndScrollView();
            Gui.BeginScrollView(Vector2.Zero, GuiOption.Height(100), GuiOption.Width(200));
            Gui.Button("Wider than the view", GuiOption.Width(400), GuiOption.Height(60));
            Gui.EndScrollView();
            Gui.EndVertical();
        }
    }

    [Fact]
    public void Immediate_mode_texts_wider_than_their_control_and_controls_off_the_window_are_found()
    {
        using var kit = new UiTestKit();
        new GameObject("Page").AddComponent<ImmediatePage>();
        kit.host.Step(2);

        var found = Inspect(kit).Select(f => (f.kind, f.path)).ToList();
        Assert.Contains((LayoutFinding.kTextOverflow, "gui Button \"Twenty characters!!!\""), found);
        Assert.Contains((LayoutFinding.kOutside, "gui Button \"Right\""), found);
        Assert.Contains((LayoutFinding.kTextCut, "gui Button \"Wider than the view\""), found);
        Assert.DoesNotContain(found, f => f.path is "gui Button \"Fits\"" or "gui Button \"Left\"");
        // The lines the scroll view hides are not met; the ones it shows fit.
        Assert.DoesNotContain(found, f => f.path.StartsWith("gui Label", StringComparison.Ordinal));
    }
}
