/*
 * Drives the immediate-mode Gui through whole frames. Pages derived from GuiBehaviour call their
 * controls in OnGui and store what each call returns, while the tests press, drag and type with
 * the kit's pointer and then read the page's fields. Target points are worked out from the layout,
 * or taken from Gui.LastControls, which gives the controls' rectangles. Layout runs down from the
 * top but pointer positions count up from the bottom, hence the 1080 minus y. A page is stepped
 * before it is clicked, so that its controls have their places.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GuiTests
{
    /// <summary>
    /// Each control takes the current value and returns the next one, so the page has to store the
    /// result or the input is lost.
    /// </summary>
    private sealed class Page : GuiBehaviour
    {
        /// <summary>
        /// The frame number is kept with each result, so that a test can tell which pass reported
        /// the click.
        /// </summary>
        public readonly List<(int frame, bool clicked)> passes = new();
        public string field = "";
        public bool check;
        public Vector2 scroll;
        public int repeats;

        protected internal override void OnGui()
        {
            Gui.skin.button.fontSize = 30;
            // Puts the 400-wide column on the left and the scroll view to its right, so x = 200
            // hits the controls and x = 800 the list.
            Gui.BeginHorizontal();
            Gui.BeginVertical(GuiOption.Width(400));
            passes.Add((Time.frameCount, Gui.Button("Go", GuiOption.Height(50))));
            field = Gui.TextField(field, GuiOption.Height(50));
            check = Gui.Toggle(check, "check");
            if (Gui.RepeatButton("hold", GuiOption.Height(50))) repeats++;
            Gui.Space(16);
            Gui.EndVertical();
            scroll = Gui.BeginScrollView(scroll, GuiOption.Height(200));
            for (var i = 0; i < 20; i++) Gui.Label("line " + i);
            Gui.EndScrollView();
            Gui.EndHorizontal();
        }
    }

    // The page's layout from the top left: the button fills (0..400, 0..50), the field (0..400, 54..104).
    private static Vector2 At(float x, float yFromTop) => new(x, 1080 - yFromTop);

    [Fact]
    public void ButtonReportsItsClickInThePassAfterThePress()
    {
        using var kit = new UiTestKit();
        var page = new GameObject("page").AddComponent<Page>();
        kit.host.Step(2);
        Assert.All(page.passes, p => Assert.False(p.clicked));

        kit.pointer.Press(At(200, 25));
        kit.host.Step();
        // Holding the button down is not yet a click; the release completes it.
        Assert.False(page.passes[^1].clicked);
        Assert.True(Input.IsPointerOverInterface(At(200, 25)));
        kit.pointer.Release();
        kit.host.Step();
        var releaseFrame = Time.frameCount;
        // The pass of the release must report the click, and these two further passes show that it
        // is reported only once.
        kit.host.Step(2);
        Assert.Equal(new[] { releaseFrame }, page.passes.Where(p => p.clicked).Select(p => p.frame));
    }

    [Fact]
    public void TextFieldToggleRepeatButtonAndScrollViewTakeInput()
    {
        using var kit = new UiTestKit();
        var page = new GameObject("page").AddComponent<Page>();
        kit.host.Step(2);

        // The field spans 54 to 104 from the top, so 79 is its middle; the click gives it the
        // focus that typing needs.
        kit.Click(At(200, 79));
        kit.pointer.Type("测试1");
        kit.host.Step();
        kit.pointer.PressKey("Backspace");
        kit.host.Step();
        Assert.Equal("测试", page.field);

        kit.Click(At(200, 118)); // the toggle sits right under the field
        Assert.True(page.check);

        var toggleHeight = FontMetrics.current.LineHeight(Gui.skin.toggle.fontSize) + 2 * Gui.skin.toggle.paddingY;
        // The toggle starts at 108, below the field and a gap of 4. Adding its height, another gap
        // of 4 and half of the button's 50 gives the middle of the repeat button.
        var holdY = 108 + toggleHeight + 4 + 25;
        kit.pointer.Press(At(200, holdY));
        kit.host.Step(4);
        kit.pointer.Release();
        kit.host.Step(2);
        // A repeat button reports true in each pass while it is held, unlike a plain button; the
        // range leaves room for one of the four frames not counting.
        Assert.InRange(page.repeats, 3, 4);

        // Dragging the list upward scrolls it down, within its content.
        kit.PressAndDrag(At(800, 150), At(800, 50));
        kit.pointer.Release();
        kit.host.Step();
        Assert.True(page.scroll.Y > 50, $"scrolled {page.scroll.Y}");
        // Drags far more than the content's length, so the position has to stop at the end.
        kit.PressAndDrag(At(800, 20), At(800, -2000), 10);
        kit.pointer.Release();
        kit.host.Step();
        var labelHeight = FontMetrics.current.LineHeight(Gui.skin.label.fontSize) + 2 * Gui.skin.label.paddingY;
        // The content is 20 labels with 19 gaps between them; the furthest scroll is that height
        // less the 200 that the view shows.
        Assert.Equal(20 * labelHeight + 19 * Gui.skin.spacing - 200, page.scroll.Y, 1);
    }

    private sealed class TwoColumns : GuiBehaviour
    {
        public Vector2 left, right;
        public bool backPressed;

        protected internal override void OnGui()
        {
            var lineW = Screen.width / 2;
            Gui.BeginHorizontal();
            left = Gui.BeginScrollView(left, GuiOption.Width(lineW), GuiOption.Height(Screen.height));
            for (var i = 0; i < 3; i++) Gui.Button("row " + i, GuiOption.Height(50));
            Gui.EndScrollView();
            Gui.BeginVertical(GuiOption.Width(Screen.width - lineW));
            Gui.BeginHorizontal(GuiOption.Height(36));
            // This empty label takes the width left over, which pushes the fixed-width controls
            // after it to the right edge.
            Gui.Label("", GuiOption.ExpandWidth(true), GuiOption.Height(36));
            Gui.Button("清屏", GuiOption.ExpandWidth(false), GuiOption.Height(36));
            Gui.Label("", GuiOption.Width(10), GuiOption.Height(36));
            // Gathered with |= because the click is true in one pass only, and a plain assignment
            // would clear it in the next.
            backPressed |= Gui.Button("返回", GuiOption.ExpandWidth(false), GuiOption.Height(36));
            Gui.EndHorizontal();
            right = Gui.BeginScrollView(right);
            Gui.Label("trace");
            Gui.EndScrollView();
            Gui.EndVertical();
            Gui.EndHorizontal();
        }
    }

    [Fact]
    public void WidthHeightAndExpandOptionsPlaceAConsoleLayout()
    {
        using var kit = new UiTestKit();
        var page = new GameObject("console").AddComponent<TwoColumns>();
        kit.host.Step(2);
        // ToDictionary throws on a repeated key, so each text must be drawn just once and the two
        // empty labels must draw none.
        var texts = UISystem.instance.CollectDrawItems().Where(d => d.kind == EDrawKind.Text).ToDictionary(d => d.text!, d => d.p0);
        // The two columns fill the screen; the top bar's buttons sit at its right edge, "返回" last
        // (two wide characters of the buttons' font size plus padding), then a 10-px label, then "清屏".
        var backWidth = 2 * Gui.skin.button.fontSize + 2 * Gui.skin.button.paddingX;
        Assert.Equal(1920 - backWidth + 6, texts["返回"].X, 1);
        // Counted from the right edge: the last button, a gap of 4, the 10-wide label, another gap
        // of 4, then this button, which is equally wide as it also has two wide characters. The
        // text starts 6 inside its button.
        Assert.Equal(1920 - backWidth - 4 - 10 - 4 - backWidth + 6, texts["清屏"].X, 1);
        Assert.True(texts["row 0"].X < 960 && texts["trace"].X >= 960);
        // The middle of the last button: half its width from the right edge, and half of the bar's
        // 36 from the top.
        kit.Click(new Vector2(1920 - backWidth / 2, 1080 - 18));
        Assert.True(page.backPressed);
    }

    private sealed class Disabling : GuiBehaviour
    {
        public bool off = true;
        public int offClicks, onClicks, holds;
        public string field = "";

        protected internal override void OnGui()
        {
            // Applies to the controls called after it, so the three below are switched off
            // together and the last button is drawn after it is set back to true.
            Gui.enabled = !off;
            if (Gui.Button("off", GuiOption.Height(50))) offClicks++;
            if (Gui.RepeatButton("held", GuiOption.Height(50))) holds++;
            field = Gui.TextField(field, GuiOption.Height(50));
            Gui.enabled = true;
            if (Gui.Button("on", GuiOption.Height(50))) onClicks++;
        }
    }

    [Fact]
    public void A_disabled_control_is_drawn_faded_and_takes_no_click_hold_or_typing()
    {
        using var kit = new UiTestKit();
        var page = new GameObject("page").AddComponent<Disabling>();
        kit.host.Step(2);
        // The empty text field has no text to be found by, so it is listed under its kind,
        // "TextField".
        var controls = Gui.LastControls().ToDictionary(c => c.text == "" ? c.kind : c.text);
        Assert.Equal((false, false, false, true), (controls["off"].enabled, controls["held"].enabled, controls["TextField"].enabled, controls["on"].enabled));
        kit.Click(controls["off"].screenRect.center);
        kit.pointer.Press(controls["held"].screenRect.center);
        // Held for several frames, in which an enabled repeat button would have counted.
        kit.host.Step(3);
        kit.pointer.Release();
        kit.Click(controls["TextField"].screenRect.center);
        kit.pointer.Type("x");
        kit.host.Step(2);
        // The one enabled control is clicked in the same way, which shows that the zeros below
        // come from the disabling and not from clicks that miss.
        kit.Click(controls["on"].screenRect.center);
        Assert.Equal((0, 0, "", 1), (page.offClicks, page.holds, page.field, page.onClicks));
        // Faded: the disabled button's colour at half strength.
        var quads = UISystem.instance.CollectDrawItems().Where(d => d.kind == EDrawKind.Quad).Select(d => d.color.a).ToList();
        Assert.Contains(quads, a => Math.Abs(a - Gui.skin.button.background.a * 0.5f) < 0.01f);

        // Turned on again, the same button takes its click.
        page.off = false;
        // Draws the button enabled before the click, and its place is then read afresh.
        kit.host.Step(2);
        kit.Click(Gui.LastControls().First(c => c.text == "off").screenRect.center);
        Assert.Equal(1, page.offClicks);
    }
}

/// <summary>
/// Covers a scroll position that lies past the end of the content: the view must show the end in
/// the same pass, and a drag must start from what is shown.
/// </summary>
public sealed class GuiScrollToEndTests
{
    /// <summary>A list that follows its newest line as the console's trace does: each line added pushes the position on by a screen height.</summary>
    private sealed class FollowingList : GuiBehaviour
    {
        public readonly List<string> lines = new();
        public Vector2 scroll;

        public void AddLine(string text)
        {
            lines.Add(text);
            // A screen height is more than any one line needs, so the position lands at or past
            // the new end without the list knowing its own height.
            scroll += new Vector2(0, Screen.height);
        }

        protected internal override void OnGui()
        {
            scroll = Gui.BeginScrollView(scroll, GuiOption.Height(200));
            foreach (var line in lines) Gui.Label(line);
            Gui.EndScrollView();
        }
    }

    /// <summary>
    /// Single throws when the text is missing or occurs twice, so the lines in these tests need
    /// distinct texts.
    /// </summary>
    private static GuiControlInfo Drawn(string text) => Gui.LastControls().Single(c => c.text == text);

    /// <summary>The line is drawn whole inside the view (its visible part is all of it).</summary>
    private static bool InView(string text)
    {
        var c = Drawn(text);
        // A line cut off by the view's edge has a visible part lower than its whole rectangle;
        // half a pixel is allowed for rounding.
        return c.shown && c.visibleRect.height >= c.screenRect.height - 0.5f;
    }

    [Fact]
    public void A_line_added_past_the_end_is_in_view_in_the_frame_it_is_added_and_the_view_holds_the_end_as_lines_follow()
    {
        using var kit = new UiTestKit();
        var list = new GameObject("list").AddComponent<FollowingList>();
        for (var i = 0; i < 12; i++) list.AddLine("line " + i);
        // Only one step, because the view has to be right in its first pass, with no second one to
        // settle.
        kit.host.Step();
        Assert.True(InView("line 11"), "the first pass does not end at the newest line");

        // Each new line, and a burst of three in one frame, shows in the very pass that first draws it.
        foreach (var burst in new[] { 1, 3, 1 })
        {
            for (var i = 0; i < burst; i++) list.AddLine("line " + list.lines.Count);
            kit.host.Step();
            Assert.True(InView(list.lines[^1]), $"{list.lines[^1]} is below the view in the frame it was added");
            // The oldest line is still among the controls, or Drawn would throw, but it has
            // scrolled out of the view.
            Assert.False(Drawn("line 0").shown);
        }

        // A drag moves up from the end that is shown, not from the stored position far past it.
        var stored = list.scroll.Y;
        // Both points lie within the 200-high view; moving the pointer 120 down pulls the content
        // down, and so the view up.
        kit.PressAndDrag(new Vector2(100, 1080 - 40), new Vector2(100, 1080 - 160));
        kit.pointer.Release();
        kit.host.Step();
        Assert.False(InView(list.lines[^1]), "the drag did not move the view up from its end");
        // Taking the drag off the stored position would leave it only slightly smaller. At most a
        // quarter shows that it started from the visible end, and at least 1 that it did not jump
        // to the top.
        Assert.InRange(list.scroll.Y, 1, stored / 4);
    }
}
