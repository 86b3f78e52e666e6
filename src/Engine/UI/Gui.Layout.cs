using System.Numerics;

namespace Engine.UI;

internal enum ENodeKind { Horizontal, Vertical, Scroll, Label, Image, Button, Toggle, TextField, Space, Flexible }

/// <summary>One group or control of an immediate-mode pass, with its measured sizes and its place (pixels from the upper left).</summary>
internal sealed class GuiNode
{
    public ENodeKind kind;
    public GuiOption[] options = Array.Empty<GuiOption>();
    public GuiStyle style = null!;
    public string text = "";
    public Texture? image;
    public int id = -1;
    public bool on;
    public float space;
    public Vector2 scroll;
    public GuiNode? parent;
    public readonly List<GuiNode> children = new();
    public float minW, prefW, maxW = float.PositiveInfinity, minH, prefH, maxH = float.PositiveInfinity;
    public bool stretchW, stretchH;
    public Rect rect;
    public Rect? clip;
    public Vector2 content;

    public bool isGroup => kind is ENodeKind.Horizontal or ENodeKind.Vertical or ENodeKind.Scroll;
    public bool alongX => kind == ENodeKind.Horizontal;
}

/// <summary>The state one immediate-mode screen keeps between passes, and the tree of the pass being built.</summary>
internal sealed class GuiScreenState
{
    public GuiNode root = new();
    private readonly Stack<GuiNode> m_stack = new();
    private int m_nextId;
    private float m_width, m_height;
    public readonly HashSet<int> clicked = new();
    public readonly Dictionary<int, Vector2> pendingScroll = new();
    public readonly Dictionary<int, Vector2> lastScrollExtent = new();
    public readonly Dictionary<int, Rect> lastRects = new();
    public readonly List<GuiNode> lastControls = new();
    public readonly List<GuiNode> lastScrolls = new();
    public readonly List<DrawItem> draws = new();
    public string pendingTyped = "";
    public int pendingBackspaces;
    public float screenHeight => m_height;

    public int NextId() => m_nextId++;

    public void Begin(float width, float height)
    {
        m_width = width;
        m_height = height;
        root = new GuiNode { kind = ENodeKind.Vertical, style = Gui.skin.label };
        m_stack.Clear();
        m_stack.Push(root);
        m_nextId = 0;
    }

    public GuiNode Open(ENodeKind kind, GuiOption[] options)
    {
        var n = Add(kind, "", options, Gui.skin.scrollView);
        m_stack.Push(n);
        return n;
    }

    public void Close(ENodeKind kind)
    {
        if (m_stack.Count <= 1) { Debug.LogWarning($"Gui: End{kind} without a matching Begin."); return; }
        if (m_stack.Peek().kind != kind) Debug.LogWarning($"Gui: End{kind} closes a {m_stack.Peek().kind} group.");
        m_stack.Pop();
    }

    public GuiNode Add(ENodeKind kind, string text, GuiOption[] options, GuiStyle style)
    {
        var parent = m_stack.Peek();
        var n = new GuiNode { kind = kind, text = text, options = options ?? Array.Empty<GuiOption>(), style = style, parent = parent };
        parent.children.Add(n);
        return n;
    }

    public void End()
    {
        if (m_stack.Count > 1) Debug.LogWarning("Gui: a pass ended with groups still open.");
        root.rect = new Rect(0, 0, m_width, m_height);
        MeasureW(root);
        PlaceW(root, 0, m_width);
        MeasureH(root);
        PlaceH(root, 0, m_height);
        lastControls.Clear();
        lastScrolls.Clear();
        lastRects.Clear();
        lastScrollExtent.Clear();
        Collect(root, null);
        clicked.Clear();
        pendingScroll.Clear();
        draws.Clear();
        GuiDraw.Build(this);
    }

    private void Collect(GuiNode n, Rect? clip)
    {
        n.clip = clip;
        if (n.kind == ENodeKind.Scroll)
        {
            lastScrolls.Add(n);
            lastScrollExtent[n.id] = Vector2.Max(Vector2.Zero, n.content - n.rect.size);
            clip = clip is { } c ? UISystem.Intersect(c, n.rect) : n.rect;
        }
        if (n.kind is ENodeKind.Button or ENodeKind.Toggle or ENodeKind.TextField)
        {
            lastControls.Add(n);
            lastRects[n.id] = n.rect;
        }
        foreach (var c in n.children) Collect(c, clip);
    }

    private static float LineHeight(GuiStyle s) => FontMetrics.current.LineHeight(s.fontSize);
    private static float TextWidth(string t, GuiStyle s) => FontMetrics.current.Measure(t, s.fontSize).X;

    // Controls keep the skin's spacing from their neighbours; groups and spaces bring none of their own,
    // so columns of exact widths fill the screen exactly.
    private static float Margin(GuiNode n) => n.isGroup || n.kind is ENodeKind.Space or ENodeKind.Flexible ? 0 : Gui.skin.spacing;
    private static float Gap(GuiNode a, GuiNode b) => Math.Max(Margin(a), Margin(b));

    private static float Gaps(List<GuiNode> kids)
    {
        float g = 0;
        for (var i = 0; i + 1 < kids.Count; i++) g += Gap(kids[i], kids[i + 1]);
        return g;
    }

    /// <summary>A group's (min, preferred) size: summed with gaps along its axis, the largest across it.</summary>
    private static (float min, float pref) GroupSize(GuiNode n, bool along, Func<GuiNode, (float min, float pref)> read)
    {
        float min = 0, pref = 0;
        foreach (var c in n.children)
        {
            var (cm, cp) = read(c);
            min = along ? min + cm : Math.Max(min, cm);
            pref = along ? pref + cp : Math.Max(pref, cp);
        }
        if (along) { var gaps = Gaps(n.children); min += gaps; pref += gaps; }
        return (min, pref);
    }

    private void MeasureW(GuiNode n)
    {
        foreach (var c in n.children) MeasureW(c);
        var s = n.style;
        var parentX = n.parent?.alongX ?? false;
        switch (n.kind)
        {
            case ENodeKind.Horizontal:
            case ENodeKind.Vertical:
            case ENodeKind.Scroll:
                (n.minW, n.prefW) = GroupSize(n, n.kind == ENodeKind.Horizontal, static c => (c.minW, c.prefW));
                if (n.kind == ENodeKind.Scroll) n.minW = 0;
                n.stretchW = true;
                n.stretchH = n.kind == ENodeKind.Scroll;
                break;
            case ENodeKind.Label:
                n.prefW = TextWidth(n.text, s) + 2 * s.paddingX;
                n.minW = s.wordWrap ? Math.Min(n.prefW, 2 * s.paddingX + s.fontSize) : n.prefW;
                n.stretchW = s.stretchWidth;
                break;
            case ENodeKind.Button:
                n.minW = n.prefW = TextWidth(n.text, s) + 2 * s.paddingX;
                n.stretchW = s.stretchWidth;
                break;
            case ENodeKind.Toggle:
                n.minW = n.prefW = LineHeight(s) + s.paddingX + TextWidth(n.text, s) + 2 * s.paddingX;
                n.stretchW = s.stretchWidth;
                break;
            case ENodeKind.TextField:
                n.prefW = Math.Max(TextWidth(n.text, s), s.fontSize * 2) + 2 * s.paddingX;
                n.minW = 2 * s.paddingX + s.fontSize;
                n.stretchW = s.stretchWidth;
                break;
            case ENodeKind.Image:
                n.minW = n.prefW = ImageSize(n).X;
                break;
            case ENodeKind.Space:
                n.minW = n.prefW = parentX ? n.space : 0;
                break;
            case ENodeKind.Flexible:
                n.stretchW = parentX;
                break;
        }
        foreach (var o in n.options)
            switch (o.kind)
            {
                case GuiOption.EKind.Width: n.minW = n.prefW = n.maxW = o.value; n.stretchW = false; break;
                case GuiOption.EKind.MinWidth: n.minW = Math.Max(n.minW, o.value); n.prefW = Math.Max(n.prefW, o.value); break;
                case GuiOption.EKind.MaxWidth: n.maxW = o.value; n.prefW = Math.Min(n.prefW, o.value); n.minW = Math.Min(n.minW, o.value); break;
                case GuiOption.EKind.ExpandWidth: n.stretchW = o.value != 0; break;
            }
    }

    private static Vector2 ImageSize(GuiNode n)
    {
        if (n.image is null) return Vector2.Zero;
        var size = new Vector2(n.image.width, n.image.height);
        foreach (var o in n.options)
        {
            if (o.kind == GuiOption.EKind.MaxHeight && size.Y > o.value && size.Y > 0) size *= o.value / size.Y;
            if (o.kind == GuiOption.EKind.MaxWidth && size.X > o.value && size.X > 0) size *= o.value / size.X;
        }
        return size;
    }

    private void MeasureH(GuiNode n)
    {
        foreach (var c in n.children) MeasureH(c);
        var s = n.style;
        var parentX = n.parent?.alongX ?? false;
        switch (n.kind)
        {
            case ENodeKind.Horizontal:
            case ENodeKind.Vertical:
            case ENodeKind.Scroll:
                (n.minH, n.prefH) = GroupSize(n, n.kind != ENodeKind.Horizontal, static c => (c.minH, c.prefH));
                if (n.kind == ENodeKind.Scroll) { n.content = n.content with { Y = n.prefH }; n.minH = 0; }
                break;
            case ENodeKind.Label:
                var wrap = s.wordWrap ? Math.Max(1, n.rect.width - 2 * s.paddingX) : float.PositiveInfinity;
                var lines = Math.Max(1, TextLayout.Layout(n.text, s.fontSize, wrap, s.textColor, false).lines.Count);
                n.minH = n.prefH = lines * LineHeight(s) + 2 * s.paddingY;
                break;
            case ENodeKind.Button:
            case ENodeKind.Toggle:
            case ENodeKind.TextField:
                n.minH = n.prefH = LineHeight(s) + 2 * s.paddingY;
                break;
            case ENodeKind.Image:
                n.minH = n.prefH = ImageSize(n).Y;
                break;
            case ENodeKind.Space:
                n.minH = n.prefH = parentX ? 0 : n.space;
                break;
            case ENodeKind.Flexible:
                n.stretchH = !parentX;
                break;
        }
        foreach (var o in n.options)
            switch (o.kind)
            {
                case GuiOption.EKind.Height: n.minH = n.prefH = n.maxH = o.value; n.stretchH = false; break;
                case GuiOption.EKind.MinHeight: n.minH = Math.Max(n.minH, o.value); n.prefH = Math.Max(n.prefH, o.value); break;
                case GuiOption.EKind.MaxHeight: n.maxH = o.value; n.prefH = Math.Min(n.prefH, o.value); n.minH = Math.Min(n.minH, o.value); break;
                case GuiOption.EKind.ExpandHeight: n.stretchH = o.value != 0; break;
            }
    }

    private static void PlaceW(GuiNode n, float x, float width)
    {
        n.rect = new Rect(x, n.rect.y, width, n.rect.height);
        if (!n.isGroup) return;
        var kids = n.children;
        if (n.kind == ENodeKind.Scroll)
        {
            var contentW = Math.Max(width, kids.Select(c => c.minW).DefaultIfEmpty(0).Max());
            n.content = n.content with { X = contentW };
            x -= n.scroll.X;
            width = contentW;
        }
        if (!n.alongX)
        {
            foreach (var c in kids)
                PlaceW(c, x, c.stretchW ? Math.Min(width, c.maxW) : Math.Min(c.prefW, Math.Max(width, c.minW)));
            return;
        }
        var sizes = Distribute(kids, width, static c => (c.minW, c.prefW, c.maxW, c.stretchW));
        for (var i = 0; i < kids.Count; i++)
        {
            PlaceW(kids[i], x, sizes[i]);
            x += sizes[i] + (i + 1 < kids.Count ? Gap(kids[i], kids[i + 1]) : 0);
        }
    }

    private static void PlaceH(GuiNode n, float y, float height)
    {
        n.rect = new Rect(n.rect.x, y, n.rect.width, height);
        if (!n.isGroup) return;
        var kids = n.children;
        if (n.kind == ENodeKind.Scroll)
        {
            var contentH = Math.Max(height, n.content.Y);
            n.content = n.content with { Y = contentH };
            y -= n.scroll.Y;
            height = contentH;
        }
        if (n.alongX)
        {
            foreach (var c in kids)
                PlaceH(c, y, c.stretchH ? Math.Min(height, c.maxH) : Math.Min(c.prefH, Math.Max(height, c.minH)));
            return;
        }
        var sizes = Distribute(kids, height, static c => (c.minH, c.prefH, c.maxH, c.stretchH));
        for (var i = 0; i < kids.Count; i++)
        {
            PlaceH(kids[i], y, sizes[i]);
            y += sizes[i] + (i + 1 < kids.Count ? Gap(kids[i], kids[i + 1]) : 0);
        }
    }

    /// <summary>Sizes along a group's axis: preferred sizes, extra room shared by the stretching ones, shrinking towards the minimums when short.</summary>
    private static float[] Distribute(List<GuiNode> kids, float total, Func<GuiNode, (float min, float pref, float max, bool stretch)> read)
    {
        var sizes = new float[kids.Count];
        var gaps = Gaps(kids);
        float sumMin = 0, sumPref = 0;
        var stretchers = 0;
        foreach (var k in kids)
        {
            var (mn, pf, _, st) = read(k);
            sumMin += mn;
            sumPref += pf;
            if (st) stretchers++;
        }
        var room = total - gaps;
        if (room >= sumPref)
        {
            var extra = stretchers > 0 ? (room - sumPref) / stretchers : 0;
            for (var i = 0; i < kids.Count; i++)
            {
                var (_, pf, mx, st) = read(kids[i]);
                sizes[i] = st ? Math.Min(mx, pf + extra) : pf;
            }
        }
        else
        {
            var t = sumPref > sumMin ? MathUtil.Clamp01((room - sumMin) / (sumPref - sumMin)) : 0;
            for (var i = 0; i < kids.Count; i++)
            {
                var (mn, pf, _, _) = read(kids[i]);
                sizes[i] = MathUtil.LerpUnclamped(mn, pf, t);
            }
        }
        return sizes;
    }
}
