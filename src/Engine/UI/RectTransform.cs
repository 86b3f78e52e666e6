using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Placement of an interface element inside its parent's rectangle, in the canvas's reference units:
/// anchors (fractions of the parent's rectangle), a pivot (fraction of the own rectangle), the pivot's
/// offset from the anchor point and the size beyond the anchors' span. The object's transform adds its
/// local scale and z angle about the pivot, and its local position as a further offset, so that code
/// moving or turning an element through its transform sees the change on screen.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 m_anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 m_anchoredPosition;
    [SerializeField] private Vector2 m_sizeDelta = new(100, 100);
    internal Canvas? m_canvas;
    internal Vector2? m_notifiedSize;
    private int m_sizeStamp = -1, m_sizeVersion = -1, m_screenW, m_screenH;
    private Vector2 m_size;

    /// <summary>Bumped by every change of any rectangle's placement; sizes are cached against it.</summary>
    internal static int s_layoutStamp;

    public Vector2 anchorMin { get => m_anchorMin; set => Set(ref m_anchorMin, value); }
    public Vector2 anchorMax { get => m_anchorMax; set => Set(ref m_anchorMax, value); }
    public Vector2 pivot { get => m_pivot; set => Set(ref m_pivot, value); }
    public Vector2 anchoredPosition { get => m_anchoredPosition; set => Set(ref m_anchoredPosition, value); }
    public Vector2 sizeDelta { get => m_sizeDelta; set => Set(ref m_sizeDelta, value); }

    // Layout passes write the same values frame after frame; only real changes count.
    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        s_layoutStamp++;
    }

    /// <summary>The nearest rectangle above this one, or null at a canvas root.</summary>
    public RectTransform? parentRect => transform.hasParent ? transform.parent.GetComponent<RectTransform>() : null;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>The rectangle in its own space (origin at the pivot), in reference units.</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 size => ComputeSize();

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        var parentSize = ParentSize();
        var span = axis == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y);
        if (axis == 0) sizeDelta = new Vector2(value - span, sizeDelta.Y);
        else sizeDelta = new Vector2(sizeDelta.X, value - span);
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    internal Vector2 ComputeSize()
    {
        if (CanvasRoot.RootSize(this) is { } rs) return rs;
        int v = transform.version, sw = Screen.width, sh = Screen.height;
        if (m_sizeStamp == s_layoutStamp && m_sizeVersion == v && m_screenW == sw && m_screenH == sh) return m_size;
        m_size = ParentSize() * (m_anchorMax - m_anchorMin) + m_sizeDelta;
        m_sizeStamp = s_layoutStamp;
        m_sizeVersion = v;
        m_screenW = sw;
        m_screenH = sh;
        return m_size;
    }

    internal Vector2 ParentSize() => parentRect?.ComputeSize() ?? Vector2.Zero;

    /// <summary>Maps the parent's own space (origin at its pivot) to this element's own space's parent coordinates.</summary>
    internal Matrix3x2 LocalToParent()
    {
        var t = transform;
        var s = t.localScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var angle = t.localAngle;
        if (angle != 0) m *= Matrix3x2.CreateRotation(angle * MathUtil.Deg2Rad);
        var p = parentRect;
        if (p is null) return m;
        var pr = p.rect;
        var anchorRef = pr.min + pr.size * Vector2.Lerp(anchorMin, anchorMax, pivot);
        var lp = t.localPosition;
        return m * Matrix3x2.CreateTranslation(anchorRef + anchoredPosition + new Vector2(lp.X, lp.Y));
    }

    /// <summary>Maps this element's own space to its canvas's space (reference units, origin at the canvas's lower left).</summary>
    public Matrix3x2 localToCanvas
    {
        get
        {
            if (CanvasRoot.RootSize(this) is { } rs) return Matrix3x2.CreateTranslation(rs * pivot);
            var p = parentRect;
            var m = LocalToParent();
            return p is null ? m : m * p.localToCanvas;
        }
    }

    /// <summary>Maps this element's own space to screen pixels (origin lower left).</summary>
    public Matrix3x2 localToScreen
    {
        get
        {
            var canvas = Canvas.RootOf(this);
            return canvas is null ? localToCanvas : localToCanvas * canvas.canvasToScreen;
        }
    }

    /// <summary>The pivot in canvas units: positions of turned and mirrored elements in one space.</summary>
    public Vector2 canvasPosition => Vector2.Transform(Vector2.Zero, localToCanvas);

    /// <summary>A point of the canvas in this element's own space.</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint) => Matrix3x2.Invert(localToCanvas, out var inv) ? Vector2.Transform(canvasPoint, inv) : canvasPoint;

    /// <summary>The z angle on the canvas: the sum of the local z angles up to the canvas, in (-180, 180].</summary>
    public float canvasAngle
    {
        get
        {
            float a = 0;
            for (var r = this; r is not null && CanvasRoot.RootSize(r) is null; r = r.parentRect) a += r.transform.localAngle;
            return MathUtil.AngleZ(MathUtil.RotationZ(a));
        }
    }

    /// <summary>Moves the element under another parent keeping its place on screen (its anchored position absorbs the change).</summary>
    public void SetParentKeepingScreenPlace(RectTransform newParent)
    {
        var before = canvasPosition;
        transform.SetParent(newParent.transform, false);
        var now = canvasPosition;
        var p = parentRect;
        if (p is null) return;
        var delta = p.CanvasToLocal(before) - p.CanvasToLocal(now);
        anchoredPosition += delta;
    }

    /// <summary>The rectangle in canvas units (the bounds of its corners when turned).</summary>
    public Rect canvasRect => Bounds(rect, localToCanvas);

    /// <summary>The rectangle in screen pixels (the bounds of its corners when turned).</summary>
    public Rect screenRect => Bounds(rect, localToScreen);

    /// <summary>The four corners in screen pixels: lower left, upper left, upper right, lower right.</summary>
    public Vector2[] GetScreenCorners()
    {
        var r = rect;
        var m = localToScreen;
        return new[]
        {
            Vector2.Transform(r.min, m), Vector2.Transform(new Vector2(r.xMin, r.yMax), m),
            Vector2.Transform(r.max, m), Vector2.Transform(new Vector2(r.xMax, r.yMin), m),
        };
    }

    /// <summary>A screen point in this element's own space; false when the mapping cannot be inverted.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(localToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var l) && rect.Contains(l);

    internal static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(r.max, m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}

/// <summary>
/// Components that follow their rectangle's size: called in the early step of the first frame after a
/// layout in which the size changed (not for the size it first has).
/// </summary>
public interface IRectDimensionsChangeHandler
{
    void OnRectTransformDimensionsChange();
}

/// <summary>Helpers to reach an object's rectangle.</summary>
public static class RectTransformExtensions
{
    /// <summary>The object's rectangle, added when it has none yet.</summary>
    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    public static RectTransform Rect(this Component c) => c.gameObject.Rect();
}

internal static class CanvasRoot
{
    /// <summary>The size a root canvas imposes on its own rectangle, or null for any other element.</summary>
    public static Vector2? RootSize(RectTransform rt)
    {
        var c = rt.m_canvas;
        if (c is null || c.isDestroyed || !c.isRootCanvas) return null;
        return c.renderMode == ERenderMode.ScreenSpaceOverlay ? c.canvasSize : rt.sizeDelta;
    }
}
