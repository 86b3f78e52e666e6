/*
 * Turns pointer and key input into work for the next pass of the immediate-mode screens, and turns
 * each finished pass into overlay draw items. ProcessInput tests the pointer against the
 * rectangles kept from the last pass, updates the hot control, focus and drag in the shared run
 * state, and queues clicks, scrolling and typing on the screen's GuiScreenState, where that
 * screen's next pass collects them. GuiDraw.Build runs when a pass ends, after layout, and fills
 * the draws list that EmitDraws copies to the overlay. Layout counts y down from the top, while
 * input and draw items count it up, so TopLeft and ToScreen convert between them.
 */
using System.Numerics;

namespace Engine.UI;

public static partial class Gui
{
    /// <summary>
    /// Nodes are rebuilt in every pass, so a pressed or focused control is remembered by screen and
    /// id; ids restart at 0 on each screen, so an id alone would be ambiguous. scrollId is -1
    /// outside scroll views.
    /// </summary>
    private readonly record struct ControlRef(GuiScreenState screen, int id, ENodeKind kind, int scrollId, Vector2 pressAt);

    /// <summary>The screens' states, front-most first (the last pass drawn is on top).</summary>
    private static IEnumerable<GuiScreenState> FrontToBack()
        => run.screens.OrderByDescending(s => s.guiDepth).Reverse().Where(b => EngineObject.IsAlive(b) && b.isActiveAndEnabled && run.states.ContainsKey(b)).Select(b => run.states[b]);

    /// <summary>
    /// A node inside scroll views must also have the point within the part they let show, so a
    /// button scrolled out of view cannot be hit. A null clip sets no such limit.
    /// </summary>
    private static bool Visible(GuiNode n, Vector2 p) => n.rect.Contains(p) && (n.clip is not { } c || c.Contains(p));

    private static (GuiScreenState, GuiNode)? HitControl(Vector2 p)
    {
        // lastControls is in pass order, so walking from its end finds the later of two
        // overlapping controls on a screen.
        foreach (var st in FrontToBack())
            for (var i = st.lastControls.Count - 1; i >= 0; i--)
                if (Visible(st.lastControls[i], p)) return (st, st.lastControls[i]);
        return null;
    }

    /// <summary>True when the point lies over a control of the last passes made while <see cref="enabled"/> was off.</summary>
    private static bool HitsDisabledControl(Vector2 p)
        => FrontToBack().Any(st => st.lastLeaves.Any(n => n.disabled && n.kind is (ENodeKind.Button or ENodeKind.Toggle or ENodeKind.TextField) && Visible(n, p)));

    private static (GuiScreenState, GuiNode)? HitScroll(Vector2 p)
    {
        // Collect lists an outer view before those nested in it, so the walk from the end reaches
        // the innermost view first.
        foreach (var st in FrontToBack())
            for (var i = st.lastScrolls.Count - 1; i >= 0; i--)
                if (Visible(st.lastScrolls[i], p)) return (st, st.lastScrolls[i]);
        return null;
    }

    /// <summary>
    /// Climbs the parent links to the nearest scroll view. With -1 a press cannot become a drag,
    /// because ProcessInput requires scrollId &gt;= 0.
    /// </summary>
    private static int EnclosingScroll(GuiNode n)
    {
        for (var p = n.parent; p is not null; p = p.parent)
            if (p.kind == ENodeKind.Scroll) return p.id;
        return -1;
    }

    /// <summary>True when the point (pixels, origin lower left) lies over a control or scroll view of the last passes.</summary>
    internal static bool IsOverControl(Vector2 screenPoint)
    {
        var p = TopLeft(screenPoint);
        // Disabled controls are left out of lastControls, so a point over one counts only where a
        // scroll view lies too.
        return HitControl(p) is not null || HitScroll(p) is not null;
    }

    /// <summary>Turns this frame's pointer and keys into clicks, focus, typing and scrolling for the next passes.</summary>
    internal static void ProcessInput()
    {
        if (run.screens.Count == 0) return;
        if (EngineRuntime.current.input.source is not null && Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            var p = TopLeft(t.position);
            switch (t.phase)
            {
                case ETouchPhase.Began:
                    run.hot = null;
                    run.drag = null;
                    if (HitControl(p) is var (st, node))
                    {
                        // The press is only remembered here and the click waits for the release,
                        // which leaves time for the press to turn into a scroll drag.
                        run.hot = new ControlRef(st, node.id, node.kind, EnclosingScroll(node), p);
                        run.focus = node.kind == ENodeKind.TextField ? run.hot : null;
                    }
                    else
                    {
                        // A disabled control does nothing when pressed, so the field being typed in keeps the keys.
                        if (!HitsDisabledControl(p)) run.focus = null;
                        // No enabled control was hit, so the view is dragged from the first
                        // movement, without the threshold.
                        if (HitScroll(p) is var (ss, sn)) run.drag = (ss, sn.id);
                    }
                    break;
                case ETouchPhase.Moved:
                case ETouchPhase.Stationary:
                    // Past the threshold a press on a control inside a scroll view becomes a drag.
                    // Clearing hot keeps the release from clicking, and the drag set here already
                    // applies this frame's movement below.
                    if (run.hot is { scrollId: >= 0 } h && Vector2.Distance(p, h.pressAt) >= UISystem.instance.dragThreshold)
                    {
                        run.drag = (h.screen, h.scrollId);
                        run.hot = null;
                    }
                    // The content follows the finger: moving up 10 pixels gives a delta of +10 and
                    // adds 10 to the scroll position, which lifts the content by 10. X is negated
                    // because a larger scroll position moves content left.
                    if (run.drag is var (ds, did) && t.deltaPosition != Vector2.Zero)
                        AddScroll(ds, did, new Vector2(-t.deltaPosition.X, t.deltaPosition.Y));
                    break;
                case ETouchPhase.Ended:
                case ETouchPhase.Canceled:
                    // The release must fall inside the control's rectangle in the latest pass, so
                    // sliding off cancels the click. A canceled touch, or an id that is no longer
                    // in lastRects, clicks nothing.
                    if (t.phase == ETouchPhase.Ended && run.hot is { kind: ENodeKind.Button or ENodeKind.Toggle } c
                        && c.screen.lastRects.TryGetValue(c.id, out var r) && r.Contains(p))
                        c.screen.clicked.Add(c.id);
                    run.hot = null;
                    run.drag = null;
                    break;
            }
        }
        // A wheel delta of -1 moves the view 40 pixels further down its content, and +1 moves it
        // 40 back.
        if (Input.scrollDelta != 0 && HitScroll(TopLeft(Input.pointerPosition)) is var (ws, wn))
            AddScroll(ws, wn.id, new Vector2(0, -Input.scrollDelta * 40));
        // Keys go to the focused field only while neither the on-screen keyboard nor an input of
        // the other interface system has them.
        if (run.focus is { } f && OnScreenKeyboard.current is null && UISystem.instance.focusedInput is null)
        {
            foreach (var key in Input.pressedKeys)
            {
                // Leaving here also skips this frame's typed text, so it is not queued for a field
                // that has lost focus.
                if (key is "Enter" or "Escape") { run.focus = null; return; }
                if (key != "Backspace") continue;
                // Backspace first eats text still waiting and is counted only when none waits.
                // TextField can therefore apply the counted backspaces before appending the text:
                // with "ab" waiting, one Backspace leaves "a" and the count unchanged.
                if (f.screen.pendingTyped.Length > 0) f.screen.pendingTyped = f.screen.pendingTyped[..^1];
                else f.screen.pendingBackspaces++;
            }
            var typed = new string(Input.typedText.Where(ch => !char.IsControl(ch)).ToArray());
            f.screen.pendingTyped += typed;
        }
    }

    /// <summary>
    /// Amounts add up until BeginScrollView takes them, so a drag and a wheel turn in the same
    /// frame both count.
    /// </summary>
    private static void AddScroll(GuiScreenState st, int id, Vector2 d)
        => st.pendingScroll[id] = (st.pendingScroll.TryGetValue(id, out var old) ? old : Vector2.Zero) + d;

    internal static bool IsHot(GuiScreenState st, int id) => run.hot is { } h && h.screen == st && h.id == id;
    internal static bool IsFocused(GuiScreenState st, int id) => run.focus is { } f && f.screen == st && f.id == id;

    /// <summary>Adds the draws of every screen's last pass to the overlay, back to front.</summary>
    internal static void EmitDraws(List<DrawItem> overlay)
    {
        // Overlay items added later lie on top, so the front screen's draws must go in last.
        foreach (var st in FrontToBack().Reverse()) overlay.AddRange(st.draws);
    }
}

/// <summary>Turns a laid-out immediate-mode pass into overlay items.</summary>
internal static class GuiDraw
{
    public static void Build(GuiScreenState st)
    {
        // The tree goes first and the placed nodes after it, which puts them on top. They get no
        // clip, as no scroll view holds them.
        Draw(st, st.root, null);
        foreach (var n in st.placed) Draw(st, n, null);
    }

    /// <summary>
    /// Flips a rectangle to the lower-left origin: on a screen 600 high, y 10 with height 20
    /// becomes y 570.
    /// </summary>
    private static Rect ToScreen(GuiScreenState st, Rect r) => new(r.x, st.screenHeight - r.y - r.height, r.width, r.height);

    private static void Draw(GuiScreenState st, GuiNode n, Rect? clip)
    {
        var s = n.disabled ? Faded(n.style) : n.style;
        var r = n.rect;
        var screenClip = clip is { } c ? ToScreen(st, c) : (Rect?)null;
        var visible = clip is not { } cc || cc.Overlaps(r);
        if (visible)
        {
            switch (n.kind)
            {
                case ENodeKind.Button:
                    Quad(st, r, Gui.IsHot(st, n.id) ? s.activeBackground : s.background, screenClip);
                    Label(st, n.text, s, Inset(r, s), screenClip);
                    break;
                case ENodeKind.Toggle:
                    var boxRect = ToggleBox(r, s);
                    var box = boxRect.width;
                    Quad(st, boxRect, s.background, screenClip);
                    // The mark fills the middle 60 percent of the box: a box of 20 gets a 12 pixel
                    // mark, 4 pixels in from each side.
                    if (n.on) Quad(st, new Rect(boxRect.x + box * 0.2f, boxRect.y + box * 0.2f, box * 0.6f, box * 0.6f), s.activeBackground, screenClip);
                    Label(st, n.text, s, ToggleLabel(r, s), screenClip);
                    break;
                case ENodeKind.TextField:
                    var focused = Gui.IsFocused(st, n.id);
                    Quad(st, r, focused ? s.activeBackground : s.background, screenClip);
                    var inner = Inset(r, s);
                    // The field's own rectangle joins the clip, so text longer than the field is
                    // cut at its edge.
                    var fieldClip = screenClip is { } sc ? UISystem.Intersect(sc, ToScreen(st, r)) : ToScreen(st, r);
                    Label(st, n.text, s, inner, fieldClip);
                    // The caret shows while the count of half seconds is even, so half a second on
                    // and half a second off.
                    if (focused && (int)(Time.unscaledTime * 2) % 2 == 0)
                    {
                        var x = inner.x + FontMetrics.current.Measure(n.text, s.fontSize).X;
                        Quad(st, new Rect(x, inner.y + 2, 2, Math.Max(0, inner.height - 4)), s.textColor, fieldClip);
                    }
                    break;
                case ENodeKind.Label:
                    Quad(st, r, s.background, screenClip);
                    Label(st, n.text, s, Inset(r, s), screenClip);
                    break;
                case ENodeKind.Image when n.image is not null:
                    var sr = ToScreen(st, r);
                    st.draws.Add(new DrawItem
                    {
                        kind = EDrawKind.Sprite,
                        texture = n.image,
                        source = new Rect(0, 0, n.image.width, n.image.height),
                        p0 = sr.min,
                        p1 = new Vector2(sr.xMax, sr.yMin),
                        p2 = new Vector2(sr.xMin, sr.yMax),
                        color = Color.white,
                        clip = screenClip,
                        pixelsPerUnit = 1,
                    });
                    break;
            }
        }
        if (n.kind == ENodeKind.Scroll)
        {
            // Narrowed even when the view itself is hidden, because the children below are still
            // walked and test themselves against this clip.
            clip = clip is { } pc ? UISystem.Intersect(pc, r) : r;
            if (n.content.Y > r.height + 0.5f && visible)
            {
                // A thin bar shows where the view stands in its content.
                var h = Math.Max(16, r.height * r.height / n.content.Y);
                // For a view 200 high with content 800 and scroll 300, the bar is 50 high and
                // stands 150 * 300 / 600 = 75 pixels down. Math.Max keeps the divisor from falling
                // below 1 when the content is barely taller.
                var y = r.y + (r.height - h) * (n.scroll.Y / Math.Max(1, n.content.Y - r.height));
                Quad(st, new Rect(r.xMax - 6, y, 4, h), s.activeBackground, ToScreen(st, r));
            }
        }
        foreach (var child in n.children) Draw(st, child, clip);
    }

    /// <summary>A disabled control's look: its colours at half strength, no hover or press colour.</summary>
    private static GuiStyle Faded(GuiStyle s) => new()
    {
        fontSize = s.fontSize, alignment = s.alignment, wordWrap = s.wordWrap, paddingX = s.paddingX, paddingY = s.paddingY, stretchWidth = s.stretchWidth,
        textColor = Half(s.textColor),
        background = Half(s.background),
        hoverBackground = Half(s.background),
        activeBackground = Half(s.background),
    };

    private static Color Half(Color c) => new(c.r, c.g, c.b, c.a * 0.5f);

    private static float LineHeightOf(GuiStyle s) => FontMetrics.current.LineHeight(s.fontSize);

    /// <summary>
    /// Widths and heights stop at 0, so padding larger than the control gives an empty rectangle
    /// and not a negative one.
    /// </summary>
    private static Rect Inset(Rect r, GuiStyle s) => new(r.x + s.paddingX, r.y + s.paddingY, Math.Max(0, r.width - 2 * s.paddingX), Math.Max(0, r.height - 2 * s.paddingY));

    private static void Quad(GuiScreenState st, Rect r, Color color, Rect? clip)
    {
        // Clear colours and empty rectangles add no item, which is why a label with the default
        // background costs only its text.
        if (color.a <= 0 || r.width <= 0 || r.height <= 0) return;
        var sr = ToScreen(st, r);
        st.draws.Add(new DrawItem { kind = EDrawKind.Quad, p0 = sr.min, p1 = sr.max, color = color, flat = true, clip = clip });
    }

    private static Rect ToggleBox(Rect r, GuiStyle s)
    {
        var box = LineHeightOf(s);
        return new Rect(r.x + s.paddingX, r.y + (r.height - box) / 2, box, box);
    }

    private static Rect ToggleLabel(Rect r, GuiStyle s)
    {
        var box = ToggleBox(r, s);
        // Leaves one padding between box and text; Measure reserves the same box and padding in a
        // toggle's width, so the two must change together.
        return new Rect(box.xMax + s.paddingX, r.y, Math.Max(0, r.xMax - box.xMax - s.paddingX), r.height);
    }

    /// <summary>
    /// Label and TextBounds both lay out through here, so the reported bounds match what is drawn.
    /// Text that does not wrap gets unlimited width.
    /// </summary>
    private static TextLayoutResult LayoutIn(string text, GuiStyle s, Rect r)
        => TextLayout.Layout(text, s.fontSize, s.wordWrap ? Math.Max(1, r.width) : float.PositiveInfinity, s.textColor, false);

    /// <summary>
    /// Alignment values are read as rows of three: the quotient picks top, middle or bottom here,
    /// and the remainder picks left, centre or right in LineX. Value 4 gives 1 and 1, the middle
    /// centre.
    /// </summary>
    private static float TopOf(TextLayoutResult layout, GuiStyle s, Rect r)
        => ((int)s.alignment / 3) switch { 0 => r.y, 1 => r.y + (r.height - layout.height) / 2, _ => r.yMax - layout.height };

    private static float LineX(float lineWidth, GuiStyle s, Rect r)
        => ((int)s.alignment % 3) switch { 0 => r.x, 1 => r.x + (r.width - lineWidth) / 2, _ => r.xMax - lineWidth };

    /// <summary>
    /// Where the text of a label, button or toggle is drawn, in pass pixels from the upper left; none for
    /// other controls (a text field keeps its text inside itself) and for no text.
    /// </summary>
    internal static Rect? TextBounds(GuiNode n)
    {
        if (string.IsNullOrEmpty(n.text)) return null;
        var s = n.style;
        Rect r;
        switch (n.kind)
        {
            case ENodeKind.Button or ENodeKind.Label: r = Inset(n.rect, s); break;
            case ENodeKind.Toggle: r = ToggleLabel(n.rect, s); break;
            default: return null;
        }
        var layout = LayoutIn(n.text, s, r);
        if (layout.lines.Count == 0) return null;
        // These start inside out so the first line sets both edges; the return above guarantees at
        // least one line.
        float left = float.PositiveInfinity, right = float.NegativeInfinity;
        foreach (var line in layout.lines)
        {
            var x = LineX(line.width, s, r);
            left = Math.Min(left, x);
            right = Math.Max(right, x + line.width);
        }
        return new Rect(left, TopOf(layout, s, r), Math.Max(0, right - left), layout.height);
    }

    private static void Label(GuiScreenState st, string text, GuiStyle s, Rect r, Rect? clip)
    {
        if (string.IsNullOrEmpty(text)) return;
        var layout = LayoutIn(text, s, r);
        var top = TopOf(layout, s, r);
        for (var i = 0; i < layout.lines.Count; i++)
        {
            var line = layout.lines[i];
            var x = LineX(line.width, s, r);
            // Text items are anchored at the bottom of their line: with screen height 600, top 10
            // and line height 20, the first line lands at y 570 and the second at 550.
            var bottom = top + (i + 1) * layout.lineHeight;
            foreach (var run in line.runs)
                st.draws.Add(new DrawItem
                {
                    kind = EDrawKind.Text,
                    text = run.text,
                    p0 = new Vector2(x + run.x, st.screenHeight - bottom),
                    width = FontMetrics.current.LineHeight(s.fontSize),
                    color = run.color,
                    clip = clip,
                });
        }
    }
}
