using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A second place for an element of a dialog, taken while the screen is upright (taller than wide): its
/// anchors, pivot, position and size there, and for a row of a list its height. A dialog laid out for a wide
/// screen would only shrink evenly into an upright one until its texts were too small to read; with these
/// its window takes an upright shape and its parts stand one above another. The wide place is the one the
/// element had when it was first laid out, and it comes back when the screen turns wide again.
/// </summary>
public sealed class UprightPlacement : Component, ILayoutCalculator
{
    public Vector2 anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta;
    /// <summary>The row's height in its list while upright; below 0 the row keeps its height.</summary>
    public float preferredHeight = -1;
    /// <summary>
    /// The size of the element's text while upright, where a dialog wider than the upright frame shrinks
    /// and a text of its wide size would draw too small; 0 keeps the text's size.
    /// </summary>
    public int fontSize;

    private Placement? m_wide;
    private int m_wideFontSize;
    private bool? m_upright;

    private readonly record struct Placement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, float height);

    /// <summary>Whether the screen is upright now.</summary>
    public static bool screenUpright => Screen.width < Screen.height;

    // Placed before the layout groups above measure their children (the pass measures children first), so a
    // list takes the row's upright height in the same pass.
    public void CalculateLayoutInputHorizontal()
    {
        var upright = screenUpright;
        if (m_upright == upright) return;
        var rt = this.Rect();
        var row = GetComponent<LayoutElement>();
        m_wide ??= new Placement(rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta, row?.preferredHeight ?? -1);
        m_upright = upright;
        var p = upright ? new Placement(anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, preferredHeight) : m_wide.Value;
        (rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta) = (p.anchorMin, p.anchorMax, p.pivot, p.position, p.size);
        if (row != null && p.height >= 0) row.preferredHeight = p.height;
        if (fontSize > 0 && GetComponent<Text>() is { } text)
        {
            if (m_wideFontSize == 0) m_wideFontSize = text.fontSize;
            text.fontSize = upright ? fontSize : m_wideFontSize;
        }
    }

    public void CalculateLayoutInputVertical() { }

    /// <summary>Gives <paramref name="c"/>'s element an upright place of its own: the same anchors and pivot, another position and size.</summary>
    public static T Set<T>(T c, Vector2 position, Vector2 size, float rowHeight = -1) where T : Component
    {
        var rt = c.Rect();
        return Set(c, rt.anchorMin, rt.anchorMax, rt.pivot, position, size, rowHeight);
    }

    /// <summary>Gives <paramref name="c"/>'s element an upright place of its own.</summary>
    public static T Set<T>(T c, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, float rowHeight = -1) where T : Component
    {
        var u = c.GetComponent<UprightPlacement>() ?? c.gameObject.AddComponent<UprightPlacement>();
        (u.anchorMin, u.anchorMax, u.pivot, u.anchoredPosition, u.sizeDelta, u.preferredHeight) = (anchorMin, anchorMax, pivot, position, size, rowHeight);
        return c;
    }
}
