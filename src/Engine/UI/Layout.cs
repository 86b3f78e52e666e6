using System.Numerics;

namespace Engine.UI;

/// <summary>Sizes an element offers to the layout groups and fitters (-1 or less: no opinion).</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Among several elements on one object, the highest priority's opinion wins.</summary>
    int layoutPriority { get; }
}

/// <summary>Something that sets rectangles during a layout pass: its own (fitters) or its children's (groups).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>Elements whose offered sizes depend on their children compute them here, children first.</summary>
public interface ILayoutCalculator
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
}

/// <summary>Overrides the sizes an element offers to layout, or takes it out of layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool ignoreLayout;
    [SerializeField] private float m_minWidth = -1;
    [SerializeField] private float m_preferredWidth = -1;
    [SerializeField] private float m_flexibleWidth = -1;
    [SerializeField] private float m_minHeight = -1;
    [SerializeField] private float m_preferredHeight = -1;
    [SerializeField] private float m_flexibleHeight = -1;
    [SerializeField] private int m_layoutPriority = 1;
    public float minWidth { get => m_minWidth; set => m_minWidth = value; }
    public float preferredWidth { get => m_preferredWidth; set => m_preferredWidth = value; }
    public float flexibleWidth { get => m_flexibleWidth; set => m_flexibleWidth = value; }
    public float minHeight { get => m_minHeight; set => m_minHeight = value; }
    public float preferredHeight { get => m_preferredHeight; set => m_preferredHeight = value; }
    public float flexibleHeight { get => m_flexibleHeight; set => m_flexibleHeight = value; }
    public int layoutPriority { get => m_layoutPriority; set => m_layoutPriority = value; }
}

/// <summary>Padding inside a layout group, in reference units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Reads the sizes an element offers, combining its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis == 0 ? static e => e.minWidth : static e => e.minHeight, 0);

    public static float GetPreferredSize(RectTransform rt, int axis)
        => Math.Max(GetMinSize(rt, axis), Get(rt, axis == 0 ? static e => e.preferredWidth : static e => e.preferredHeight, 0));

    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis == 0 ? static e => e.flexibleWidth : static e => e.flexibleHeight, 0);

    private static float Get(RectTransform rt, Func<ILayoutElement, float> read, float fallback)
    {
        var result = fallback;
        var priority = int.MinValue;
        foreach (var c in rt.gameObject.m_components)
        {
            if (c is not ILayoutElement e || !c.isActiveAndEnabled) continue;
            if (c is LayoutElement le && le.ignoreLayout) continue;
            var v = read(e);
            if (v < 0) continue;
            if (e.layoutPriority > priority) { priority = e.layoutPriority; result = v; }
            else if (e.layoutPriority == priority && v > result) result = v;
        }
        return result;
    }

    internal static bool IgnoresLayout(RectTransform rt) => rt.GetComponent<LayoutElement>() is { ignoreLayout: true } le && le.isActiveAndEnabled;
}

/// <summary>
/// Brings layout groups and size fitters up to date: sizes are gathered children first and set parents
/// first, the horizontal axis before the vertical one (so wrapped texts know their width). The interface
/// system runs it on every canvas before input and before drawing; code may run it at once.
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (!root.gameObject.activeInHierarchy) return;
        Calculate(root.transform, 0);
        Set(root.transform, 0);
        Calculate(root.transform, 1);
        Set(root.transform, 1);
    }

    private static void Calculate(Transform t, int axis)
    {
        foreach (var child in t.m_children)
            if (child.gameObject.activeInHierarchy) Calculate(child, axis);
        foreach (var c in t.gameObject.m_components)
            if (c is ILayoutCalculator calc && c.isActiveAndEnabled)
            {
                if (axis == 0) calc.CalculateLayoutInputHorizontal();
                else calc.CalculateLayoutInputVertical();
            }
    }

    private static void Set(Transform t, int axis)
    {
        // Fitters size the object itself before groups place its children.
        foreach (var c in t.gameObject.m_components)
            if (c is ContentSizeFitter f && f.isActiveAndEnabled) Apply(f, axis);
        foreach (var c in t.gameObject.m_components)
            if (c is ILayoutController lc and not ContentSizeFitter && c.isActiveAndEnabled) Apply(lc, axis);
        foreach (var child in t.m_children)
            if (child.gameObject.activeInHierarchy) Set(child, axis);
    }

    private static void Apply(ILayoutController lc, int axis)
    {
        if (axis == 0) lc.SetLayoutHorizontal();
        else lc.SetLayoutVertical();
    }
}

public enum EFitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

/// <summary>Sizes its own element to the minimum or preferred size of its content (for example a layout group).</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public EFitMode horizontalFit = EFitMode.Unconstrained;
    public EFitMode verticalFit = EFitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, EFitMode mode)
    {
        if (mode == EFitMode.Unconstrained) return;
        var rt = this.Rect();
        var size = mode == EFitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

internal static class LayoutPlacement
{
    /// <summary>Places a child at a distance from the parent's left (axis 0) or top (axis 1) edge with a size.</summary>
    public static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        if (axis == 0)
        {
            child.anchorMin = new Vector2(0, child.anchorMin.Y);
            child.anchorMax = new Vector2(0, child.anchorMax.Y);
            child.sizeDelta = new Vector2(size, child.sizeDelta.Y);
            child.anchoredPosition = new Vector2(pos + size * child.pivot.X, child.anchoredPosition.Y);
        }
        else
        {
            child.anchorMin = new Vector2(child.anchorMin.X, 1);
            child.anchorMax = new Vector2(child.anchorMax.X, 1);
            child.sizeDelta = new Vector2(child.sizeDelta.X, size);
            child.anchoredPosition = new Vector2(child.anchoredPosition.X, -pos - size * (1 - child.pivot.Y));
        }
    }

    /// <summary>Places a child keeping its own size along the axis.</summary>
    public static void SetChildPosAlongAxis(RectTransform child, int axis, float pos)
    {
        var size = axis == 0 ? child.rect.width : child.rect.height;
        SetChildAlongAxis(child, axis, pos, size);
    }
}

/// <summary>
/// Shrinks its element evenly (never grows it) so that it fits inside its parent with a margin on every
/// side: a window laid out for a wide screen keeps its proportions on a narrow or upright one. It sets the
/// element's scale in the layout pass, so hit testing and drawing follow it.
/// </summary>
public sealed class FitInParent : Component, ILayoutController
{
    /// <summary>Room left free on each side, in the parent's units.</summary>
    public float margin = 20;

    public void SetLayoutHorizontal() { }

    public void SetLayoutVertical()
    {
        var rt = this.Rect();
        if (rt.parentRect is not { } parent) return;
        var size = rt.rect.size;
        var room = parent.rect.size - new System.Numerics.Vector2(2 * margin);
        if (size.X <= 0 || size.Y <= 0 || room.X <= 0 || room.Y <= 0) return;
        var s = Math.Min(1, Math.Min(room.X / size.X, room.Y / size.Y));
        var current = transform.localScale;
        if (current.X != s || current.Y != s) transform.localScale = new System.Numerics.Vector3(s, s, 1);
    }
}
