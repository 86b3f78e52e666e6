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
        TextAt(kit.root, "Navy", "<color=navy>11 / 210</color>", new Vector2(0, 100), new Vector2(600, 80));
        TextAt(kit.root, "Light", "<color=#9FD0FF>11 / 210</color>", new Vector2(0, -100), new Vector2(600, 80));
        var found = Inspect(kit, (_, _) => (dark, (byte)0x43, (byte)0x54));
        Assert.Contains(found, f => f.kind == LayoutFinding.kContrast && f.path == "Canvas/Navy");
        Assert.DoesNotContain(found, f => f.path == "Canvas/Light");
        Assert.Equal(21, LayoutCheck.Ratio((0, 0, 0), (255, 255, 255)), 3);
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
