/*
 * Builds the tree of groups and controls a screen declares in one pass, then sizes and places it.
 * Begin starts a fresh root, Open, Add and Close grow the tree through a stack of open groups, and
 * End measures and places widths, then heights, before it gathers the hit-test lists and builds
 * the draws. The "last" collections outlive the pass, so that input and the next pass's controls
 * can look them up by id. Queued clicks and scrolling are dropped at End, whereas typed text stays
 * until the focused field takes it.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// LastControls hands these names out as strings, so renaming a member changes what its callers
/// must look for.
/// </summary>
internal enum ENodeKind { Horizontal, Vertical, Scroll, Label, Image, Button, Toggle, TextField, Space, Flexible }

/// <summary>One group or control of an immediate-mode pass, with its measured sizes and its place (pixels from the upper left).</summary>
internal sealed class GuiNode
{
    public ENodeKind kind;
    public GuiOption[] options = Array.Empty<GuiOption>();
    public GuiStyle style = null!;
    public string text = "";
    public Texture? image;
    /// <summary>
    /// Scroll views and the controls that take input get an id from NextId; other nodes stay at -1.
    /// </summary>
    public int id = -1;
    public bool on;
    /// <summary>Drawn faded and takes no pointer (made while <see cref="Gui.enabled"/> was off).</summary>
    public bool disabled;
    public float space;
    /// <summary>
    /// Holds the requested position until Place limits it to this pass's content.
    /// </summary>
    public Vector2 scroll;
    public GuiNode? parent;
    public readonly List<GuiNode> children = new();
    // Per axis (0 across, 1 down): smallest, preferred and largest size, and whether it takes spare room.
    public readonly float[] min = new float[2], pref = new float[2];
    public readonly float[] max = { float.PositiveInfinity, float.PositiveInfinity };
    public readonly bool[] stretch = new bool[2];
    public Rect rect;
    /// <summary>
    /// Set by Collect to the overlap of the enclosing scroll views; null means nothing cuts the
    /// node off.
    /// </summary>
    public Rect? clip;
    public Vector2 content;

    public bool isGroup => kind is ENodeKind.Horizontal or ENodeKind.Vertical or ENodeKind.Scroll;
    /// <summary>The axis a group lines its children up along.</summary>
    public int mainAxis => kind == ENodeKind.Horizontal ? 0 : 1;
}

/// <summary>The state one immediate-mode screen keeps between passes, and the tree of the pass being built.</summary>
internal sealed class GuiScreenState
{
    public GuiNode root = new();
    /// <summary>
    /// The root stays at the bottom during a pass and the innermost open group is on top, where Add
    /// hangs new nodes.
    /// </summary>
    private readonly Stack<GuiNode> m_stack = new();
    private int m_nextId;
    private float m_width, m_height;
    /// <summary>
    /// Ids queued by ProcessInput; Button and Toggle remove theirs, so one click is answered once.
    /// </summary>
    public readonly HashSet<int> clicked = new();
    public readonly Dictionary<int, Vector2> pendingScroll = new();
    public readonly Dictionary<int, Vector2> lastScrollExtent = new();
    public readonly Dictionary<int, Rect> lastRects = new();
    public readonly List<GuiNode> lastControls = new();
    public readonly List<GuiNode> lastScrolls = new();
    /// <summary>Every label, image and control of the last pass, in pass order, for inspection.</summary>
    public readonly List<GuiNode> lastLeaves = new();
    public readonly List<DrawItem> draws = new();
    /// <summary>Controls placed in fixed rectangles: drawn after the laid-out tree, in the order given.</summary>
    public readonly List<GuiNode> placed = new();
    public string pendingTyped = "";
    public int pendingBackspaces;
    /// <summary>
    /// The height this pass was laid out for, which y flips must use to match its rectangles.
    /// </summary>
    public float screenHeight => m_height;

    /// <summary>
    /// Ids follow call order, so a control is recognised in the next pass only if the same number
    /// of id-taking calls comes before it. An extra button shifts the ids of those after it.
    /// </summary>
    public int NextId() => m_nextId++;

    /// <summary>
    /// Leaves the "last" collections and queued input alone, because the controls about to run read
    /// them.
    /// </summary>
    public void Begin(float width, float height)
    {
        m_width = width;
        m_height = height;
        root = new GuiNode { kind = ENodeKind.Vertical, style = Gui.skin.label };
        m_stack.Clear();
        m_stack.Push(root);
        m_nextId = 0;
        placed.Clear();
    }

    public GuiNode Open(ENodeKind kind, GuiOption[] options)
    {
        // Added before the push, so the group becomes a child of the group around it and not of
        // itself.
        var n = Add(kind, "", options, Gui.skin.scrollView);
        m_stack.Push(n);
        return n;
    }

    public void Close(ENodeKind kind)
    {
        // The root is never popped, so a surplus End call leaves Add a parent to use.
        if (m_stack.Count <= 1) { Debug.LogWarning($"Gui: End{kind} without a matching Begin."); return; }
        // A mismatch only warns; the innermost group is closed whatever its kind.
        if (m_stack.Peek().kind != kind) Debug.LogWarning($"Gui: End{kind} closes a {m_stack.Peek().kind} group.");
        m_stack.Pop();
    }

    public GuiNode Add(ENodeKind kind, string text, GuiOption[] options, GuiStyle style)
    {
        var parent = m_stack.Peek();
        // The enabled state is copied now, so switching Gui.enabled later in the pass leaves this
        // node as it is.
        var n = new GuiNode { kind = kind, text = text, options = options ?? Array.Empty<GuiOption>(), style = style, parent = parent, disabled = !Gui.enabled };
        parent.children.Add(n);
        return n;
    }

    public GuiNode Place(ENodeKind kind, Rect position, string text, GuiStyle style)
    {
        // The node stays out of the tree, so the layout never moves it and its rectangle is final.
        var n = new GuiNode { kind = kind, text = text, style = style, rect = position };
        placed.Add(n);
        return n;
    }

    public void End()
    {
        if (m_stack.Count > 1) Debug.LogWarning("Gui: a pass ended with groups still open.");
        root.rect = new Rect(0, 0, m_width, m_height);
        // Widths must be placed before heights are measured, because a wrapped label counts its
        // lines from its final width.
        Measure(root, 0);
        Place(root, 0, 0, m_width);
        Measure(root, 1);
        Place(root, 1, 0, m_height);
        lastControls.Clear();
        lastScrolls.Clear();
        lastLeaves.Clear();
        lastRects.Clear();
        lastScrollExtent.Clear();
        Collect(root, null);
        CollectPlaced();
        // A click whose control did not ask for it in this pass is dropped, so it cannot reach
        // another control given that id later.
        clicked.Clear();
        pendingScroll.Clear();
        draws.Clear();
        // Comes last because it needs the final rectangles and clips, and appends to the list just
        // emptied.
        GuiDraw.Build(this);
    }

    private void Collect(GuiNode n, Rect? clip)
    {
        n.clip = clip;
        if (n.kind == ENodeKind.Scroll)
        {
            lastScrolls.Add(n);
            // The furthest the view can scroll: content 800 high in a view of 200 gives 600, and
            // content that fits gives 0.
            lastScrollExtent[n.id] = Vector2.Max(Vector2.Zero, n.content - n.rect.size);
            clip = clip is { } c ? UISystem.Intersect(c, n.rect) : n.rect;
        }
        if (!n.isGroup && n.kind is not (ENodeKind.Space or ENodeKind.Flexible)) lastLeaves.Add(n);
        // The kinds form one pattern, so !n.disabled applies to all three and a disabled control
        // is never hit.
        if (n.kind is ENodeKind.Button or ENodeKind.Toggle or ENodeKind.TextField && !n.disabled)
        {
            lastControls.Add(n);
            lastRects[n.id] = n.rect;
        }
        foreach (var c in n.children) Collect(c, clip);
    }

    /// <summary>Labels and controls placed in fixed rectangles join the inspected leaves after the tree.</summary>
    public void CollectPlaced()
    {
        // Placed nodes join the leaves but not lastControls, so the pointer does not find them.
        foreach (var n in placed) lastLeaves.Add(n);
    }

    private static float LineHeight(GuiStyle s) => FontMetrics.current.LineHeight(s.fontSize);
    private static float TextWidth(string t, GuiStyle s) => FontMetrics.current.Measure(t, s.fontSize).X;

    // Controls keep the skin's spacing from their neighbours; groups and spaces bring none of their own,
    // so columns of exact widths fill the screen exactly.
    private static float Margin(GuiNode n) => n.isGroup || n.kind is ENodeKind.Space or ENodeKind.Flexible ? 0 : Gui.skin.spacing;
    /// <summary>
    /// Neighbours share the larger margin and do not add both: two buttons stand 4 pixels apart
    /// with the default spacing, two groups 0.
    /// </summary>
    private static float Gap(GuiNode a, GuiNode b) => Math.Max(Margin(a), Margin(b));

    private static float Gaps(List<GuiNode> kids)
    {
        float g = 0;
        for (var i = 0; i + 1 < kids.Count; i++) g += Gap(kids[i], kids[i + 1]);
        return g;
    }

    /// <summary>Sizes of every node along one axis, children first (heights after widths: labels wrap).</summary>
    private static void Measure(GuiNode n, int axis)
    {
        foreach (var c in n.children) Measure(c, axis);
        var s = n.style;
        var parentAxis = n.parent?.mainAxis ?? 1;
        float min = 0, pref = 0;
        var stretch = false;
        switch (n.kind)
        {
            case ENodeKind.Horizontal:
            case ENodeKind.Vertical:
            case ENodeKind.Scroll:
                var along = axis == n.mainAxis;
                foreach (var c in n.children)
                {
                    // Sizes add up along the group's axis and the largest wins across it. Buttons
                    // 50 and 70 wide in a row with a gap of 4 need 124.
                    min = along ? min + c.min[axis] : Math.Max(min, c.min[axis]);
                    pref = along ? pref + c.pref[axis] : Math.Max(pref, c.pref[axis]);
                }
                if (along) { var gaps = Gaps(n.children); min += gaps; pref += gaps; }
                if (n.kind == ENodeKind.Scroll)
                {
                    // The view shows any part of its content, so it asks for nothing.
                    if (axis == 0) n.content = n.content with { X = pref }; else n.content = n.content with { Y = pref };
                    // Only the minimum drops to 0; the preferred size remains that of the content,
                    // so the view gives way when room is short.
                    min = 0;
                }
                stretch = axis == 0 || n.kind == ENodeKind.Scroll;
                break;
            case ENodeKind.Label when axis == 0:
                pref = TextWidth(n.text, s) + 2 * s.paddingX;
                // A wrapping label may shrink to its padding plus one font size; any other keeps
                // its full text width.
                min = s.wordWrap ? Math.Min(pref, 2 * s.paddingX + s.fontSize) : pref;
                stretch = s.stretchWidth;
                break;
            case ENodeKind.Label:
                var wrap = s.wordWrap ? Math.Max(1, n.rect.width - 2 * s.paddingX) : float.PositiveInfinity;
                // Empty text still counts as one line, so the label keeps its height.
                var lines = Math.Max(1, TextLayout.Layout(n.text, s.fontSize, wrap, s.textColor, false).lines.Count);
                min = pref = lines * LineHeight(s) + 2 * s.paddingY;
                break;
            case ENodeKind.Button:
            case ENodeKind.Toggle:
            case ENodeKind.TextField:
                if (axis == 1) { min = pref = LineHeight(s) + 2 * s.paddingY; break; }
                var text = TextWidth(n.text, s) + 2 * s.paddingX;
                if (n.kind == ENodeKind.Toggle) text += LineHeight(s) + s.paddingX;
                min = pref = text;
                // A field may become narrower than its text, which is then clipped. With padding 6
                // and font size 18 the minimum is 30 and the preferred width at least 48.
                if (n.kind == ENodeKind.TextField) { pref = Math.Max(text, 2 * s.paddingX + 2 * s.fontSize); min = 2 * s.paddingX + s.fontSize; }
                stretch = s.stretchWidth;
                break;
            case ENodeKind.Image:
                var size = ImageSize(n);
                min = pref = axis == 0 ? size.X : size.Y;
                break;
            case ENodeKind.Space:
                // Space has size only along its parent's axis, so it does not widen a column or
                // heighten a row.
                min = pref = parentAxis == axis ? n.space : 0;
                break;
            case ENodeKind.Flexible:
                stretch = parentAxis == axis;
                break;
        }
        var max = float.PositiveInfinity;
        foreach (var o in n.options)
        {
            var (fixedKind, minKind, maxKind, expandKind) = axis == 0
                ? (GuiOption.EKind.Width, GuiOption.EKind.MinWidth, GuiOption.EKind.MaxWidth, GuiOption.EKind.ExpandWidth)
                : (GuiOption.EKind.Height, GuiOption.EKind.MinHeight, GuiOption.EKind.MaxHeight, GuiOption.EKind.ExpandHeight);
            // Options apply in the order given, each working on the result so far. A fixed size
            // also sets the maximum, so a later expand option cannot grow the node past it.
            if (o.kind == fixedKind) { min = pref = max = o.value; stretch = false; }
            else if (o.kind == minKind) { min = Math.Max(min, o.value); pref = Math.Max(pref, o.value); }
            else if (o.kind == maxKind) { max = o.value; pref = Math.Min(pref, o.value); min = Math.Min(min, o.value); }
            else if (o.kind == expandKind) stretch = o.value != 0;
        }
        n.min[axis] = min;
        n.pref[axis] = pref;
        n.max[axis] = max;
        n.stretch[axis] = stretch;
    }

    private static Vector2 ImageSize(GuiNode n)
    {
        if (n.image is null) return Vector2.Zero;
        var size = new Vector2(n.image.width, n.image.height);
        foreach (var o in n.options)
        {
            // Scales both sides together to keep the proportions: 200 by 100 with a maximum height
            // of 50 becomes 100 by 50, and a following maximum width of 80 makes it 80 by 40.
            if (o.kind == GuiOption.EKind.MaxHeight && size.Y > o.value && size.Y > 0) size *= o.value / size.Y;
            if (o.kind == GuiOption.EKind.MaxWidth && size.X > o.value && size.X > 0) size *= o.value / size.X;
        }
        return size;
    }

    /// <summary>Places a node along one axis at a position with a size, then its children.</summary>
    private static void Place(GuiNode n, int axis, float pos, float size)
    {
        n.rect = axis == 0 ? new Rect(pos, n.rect.y, size, n.rect.height) : new Rect(n.rect.x, pos, n.rect.width, size);
        if (!n.isGroup) return;
        var kids = n.children;
        if (n.kind == ENodeKind.Scroll)
        {
            // The content is at least as large as the view and moves by the scrolled position, which stops at
            // the end of this pass's content.
            var content = Math.Max(size, axis == 0 ? kids.Select(c => c.min[0]).DefaultIfEmpty(0).Max() : n.content.Y);
            n.content = axis == 0 ? n.content with { X = content } : n.content with { Y = content };
            // The content is at least as large as the view, so the upper limit is not negative,
            // which Math.Clamp requires.
            var scrolled = Math.Clamp(axis == 0 ? n.scroll.X : n.scroll.Y, 0, content - size);
            n.scroll = axis == 0 ? n.scroll with { X = scrolled } : n.scroll with { Y = scrolled };
            pos -= scrolled;
            size = content;
        }
        if (axis != n.mainAxis)
        {
            // Across the axis a stretching child fills the group up to its maximum. Others keep
            // their preferred size, cut to the group but not below their minimum, so they may
            // stick out.
            foreach (var c in kids)
                Place(c, axis, pos, c.stretch[axis] ? Math.Min(size, c.max[axis]) : Math.Min(c.pref[axis], Math.Max(size, c.min[axis])));
            return;
        }
        var sizes = Distribute(kids, axis, size);
        for (var i = 0; i < kids.Count; i++)
        {
            Place(kids[i], axis, pos, sizes[i]);
            pos += sizes[i] + (i + 1 < kids.Count ? Gap(kids[i], kids[i + 1]) : 0);
        }
    }

    /// <summary>Sizes along a group's axis: preferred sizes, extra room shared by the stretching ones, shrinking towards the minimums when short.</summary>
    private static float[] Distribute(List<GuiNode> kids, int axis, float total)
    {
        var sizes = new float[kids.Count];
        float sumMin = 0, sumPref = 0;
        var stretchers = 0;
        foreach (var k in kids)
        {
            sumMin += k.min[axis];
            sumPref += k.pref[axis];
            if (k.stretch[axis]) stretchers++;
        }
        var room = total - Gaps(kids);
        if (room >= sumPref)
        {
            // Two stretching buttons of 50 and 70 in a room of 300 get 90 extra each, so 140 and
            // 160. A share that a maximum cuts off is not passed on to the others.
            var extra = stretchers > 0 ? (room - sumPref) / stretchers : 0;
            for (var i = 0; i < kids.Count; i++)
                sizes[i] = kids[i].stretch[axis] ? Math.Min(kids[i].max[axis], kids[i].pref[axis] + extra) : kids[i].pref[axis];
        }
        else
        {
            // Every child gives up the same fraction of its slack: minimums 30 and 30, preferred
            // 100 and 50 and a room of 105 give t = 0.5 and sizes 65 and 40. Below the minimums t
            // stays 0 and the children overflow.
            var t = sumPref > sumMin ? MathUtil.Clamp01((room - sumMin) / (sumPref - sumMin)) : 0;
            for (var i = 0; i < kids.Count; i++) sizes[i] = MathUtil.LerpUnclamped(kids[i].min[axis], kids[i].pref[axis], t);
        }
        return sizes;
    }
}
