/*
 * Works out the sizes and positions that rows, columns and grids give their children. A layout
 * pass first calls the Calculate methods, which gather what the children offer into m_total and
 * m_flexible, and then the SetLayout methods, which turn the group's actual rectangle into child
 * rectangles through LayoutPlacement. The stored totals are also what the group itself offers as
 * an ILayoutElement, so nested groups and fitters read them through LayoutUtility. That is why
 * children must be calculated before parents, and why each axis must be calculated before it is
 * set.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Common part of the layout groups: padding, child alignment and the active children in order.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController, ILayoutCalculator
{
    public RectOffset padding = new();
    public ETextAnchor childAlignment = ETextAnchor.UpperLeft;

    /// <summary>
    /// Index 0 is horizontal and 1 vertical. The totals include the padding and stay zero until the
    /// Calculate methods have run.
    /// </summary>
    protected readonly Vector2[] m_total = new Vector2[2]; // (min, preferred) per axis
    protected readonly float[] m_flexible = new float[2];

    public RectTransform rectTransform => this.Rect();

    /// <summary>
    /// Built afresh on each call, so activating, removing or reordering children between the
    /// calculate and set steps would make the stored totals disagree with the children being
    /// placed.
    /// </summary>
    protected List<RectTransform> Children()
    {
        var list = new List<RectTransform>();
        foreach (var t in transform.m_children)
        {
            if (!t.gameObject.activeInHierarchy) continue;
            var rt = t.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.IgnoresLayout(rt)) continue;
            list.Add(rt);
        }
        return list;
    }

    public abstract void CalculateLayoutInputHorizontal();
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => m_total[0].X;
    public float preferredWidth => m_total[0].Y;
    public float flexibleWidth => m_flexible[0];
    public float minHeight => m_total[1].X;
    public float preferredHeight => m_total[1].Y;
    public float flexibleHeight => m_flexible[1];
    /// <summary>
    /// Below LayoutElement's default of 1, so a LayoutElement on the same object overrides the
    /// group. Its negative sizes are skipped, and for those the group's own value still counts.
    /// </summary>
    public int layoutPriority => 0;

    /// <summary>Where a block of the given size starts inside the padded area along an axis.</summary>
    protected float StartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var r = rectTransform.rect;
        var available = (axis == 0 ? r.width : r.height) - (axis == 0 ? padding.horizontal : padding.vertical);
        var surplus = available - requiredSpaceWithoutPadding;
        var align = AlignmentOnAxis(axis);
        // With width 200, padding 10 on both sides, a block of 100 and centre alignment, the
        // surplus is 80 and the block starts at 10 + 40 = 50. A block too big for the area gives a
        // negative surplus, so unless aligned to the left or top it starts before the padding
        // edge.
        return (axis == 0 ? padding.left : padding.top) + surplus * align;
    }

    /// <summary>
    /// Relies on the anchors being numbered row by row, three to a row: value 5 is column 2 and row
    /// 1, which gives 1 horizontally and 0.5 vertically.
    /// </summary>
    protected float AlignmentOnAxis(int axis)
        => axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;
}

/// <summary>Lines its children up along one axis with spacing; may control and stretch their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    protected abstract int mainAxis { get; }

    public override void CalculateLayoutInputHorizontal() => Calc(0);
    public override void CalculateLayoutInputVertical() => Calc(1);
    public override void SetLayoutHorizontal() => SetAxis(0);
    public override void SetLayoutVertical() => SetAxis(1);

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            // sizeDelta equals the child's size only while its anchors coincide on this axis, as
            // they do once LayoutPlacement has placed it.
            min = preferred = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Forced expansion gives every child a share of at least 1, while a larger offer keeps its
        // weight. A child whose size is not controlled gets a wider slot, not a new size.
        if (Expands(axis)) flexible = Math.Max(flexible, 1);
    }

    /// <summary>
    /// Sums the children along the main axis and takes the largest across it. Two children of min
    /// 50 and preferred 80, with spacing 10 and padding 5 + 5, total 120 and 180.
    /// </summary>
    private void Calc(int axis)
    {
        var children = Children();
        float totalMin = axis == 0 ? padding.horizontal : padding.vertical;
        var totalPref = totalMin;
        float totalFlex = 0;
        var along = axis == mainAxis;
        float maxMin = 0, maxPref = 0;
        for (var i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out var min, out var pref, out var flex);
            if (along)
            {
                var gap = i > 0 ? spacing : 0;
                totalMin += min + gap;
                totalPref += pref + gap;
                totalFlex += flex;
            }
            else
            {
                maxMin = Math.Max(maxMin, min);
                maxPref = Math.Max(maxPref, pref);
                totalFlex = Math.Max(totalFlex, flex);
            }
        }
        if (!along) { totalMin += maxMin; totalPref += maxPref; }
        m_total[axis] = new Vector2(totalMin, Math.Max(totalMin, totalPref));
        m_flexible[axis] = totalFlex;
    }

    private void SetAxis(int axis)
    {
        var children = Children();
        var r = rectTransform.rect;
        var size = axis == 0 ? r.width : r.height;
        var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
        if (axis != mainAxis)
        {
            foreach (var child in children)
            {
                ChildSizes(child, axis, out var min, out var pref, out var flex);
                // The inner maximum keeps the upper bound from falling below min, which would make
                // Math.Clamp throw. With inner 180, min 50 and preferred 80, a child gets 80, or
                // 180 if flexible; with inner 30 it still gets 50 and overflows.
                var required = Math.Clamp(inner, min, Math.Max(min, flex > 0 ? size : pref));
                var pos = StartOffset(axis, required);
                if (Controls(axis)) LayoutPlacement.SetChildAlongAxis(child, axis, pos, required);
                else
                {
                    var own = axis == 0 ? child.rect.width : child.rect.height;
                    LayoutPlacement.SetChildPosAlongAxis(child, axis, pos + (required - own) * AlignmentOnAxis(axis));
                }
            }
            return;
        }
        var totalMin = m_total[axis].X;
        var totalPref = m_total[axis].Y;
        var totalFlex = m_flexible[axis];
        float p = axis == 0 ? padding.left : padding.top;
        float minToPref = 0, flexMul = 0;
        // Only leftover space that no child will take is used for alignment. StartOffset deals
        // with padding itself, so it is taken out of the total here.
        if (totalFlex == 0 && totalPref < size)
            p = StartOffset(axis, totalPref - (axis == 0 ? padding.horizontal : padding.vertical));
        // Between the two totals, all children grow by the same fraction: totals 120 and 180 in a
        // size of 150 give 0.5, so a 50 to 80 child gets 65. Equal totals are skipped to avoid
        // dividing by zero.
        if (totalMin != totalPref) minToPref = MathUtil.Clamp01((size - totalMin) / (totalPref - totalMin));
        // Space beyond the preferred total is shared by weight: size 300, total 180 and two
        // weights of 1 add 60 to each child.
        if (size > totalPref && totalFlex > 0) flexMul = (size - totalPref) / totalFlex;
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var pref, out var flex);
            var s = MathUtil.LerpUnclamped(min, pref, minToPref) + flex * flexMul;
            if (Controls(axis)) LayoutPlacement.SetChildAlongAxis(child, axis, p, s);
            else
            {
                var own = axis == 0 ? child.rect.width : child.rect.height;
                LayoutPlacement.SetChildPosAlongAxis(child, axis, p + (s - own) * AlignmentOnAxis(axis));
                // A child larger than its slot pushes the following ones along instead of being
                // overlapped by them.
                s = Math.Max(s, own);
            }
            p += s + spacing;
        }
    }
}

/// <summary>Lines its children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int mainAxis => 0;
}

/// <summary>Lines its children up from top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int mainAxis => 1;
}

public enum EGridConstraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

public enum EGridAxis { Horizontal = 0, Vertical = 1 }

/// <summary>Places its children in cells of one size, filling rows (or columns) from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public EGridAxis startAxis = EGridAxis.Horizontal;
    public EGridConstraint constraint = EGridConstraint.Flexible;
    /// <summary>
    /// Read only in the two fixed modes, where values below 1 count as 1.
    /// </summary>
    public int constraintCount = 2;

    private (int cols, int rows) Grid(int count)
    {
        if (count == 0) return (0, 0);
        int cols, rows;
        if (constraint == EGridConstraint.FixedColumnCount)
        {
            cols = Math.Max(1, constraintCount);
            // Integer division rounded up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows.
            rows = (count + cols - 1) / cols;
        }
        else if (constraint == EGridConstraint.FixedRowCount)
        {
            rows = Math.Max(1, constraintCount);
            cols = (count + rows - 1) / rows;
        }
        else
        {
            var width = rectTransform.rect.width - padding.horizontal;
            // n cells have only n - 1 gaps, so one gap is added to the width before dividing:
            // width 320, cells of 100 and spacing 10 give 330 / 110 = 3. The small addend keeps
            // rounding errors from losing a column that just fits.
            cols = Math.Max(1, (int)Math.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            if (startAxis == EGridAxis.Vertical)
            {
                var height = rectTransform.rect.height - padding.vertical;
                rows = Math.Max(1, (int)Math.Floor((height + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
                // Filling by columns, the height decides the rows, and the column count found from
                // the width is replaced.
                cols = (count + rows - 1) / rows;
            }
            else rows = (count + cols - 1) / cols;
        }
        return (cols, rows);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        var n = Children().Count;
        var cols = constraint switch
        {
            EGridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            EGridConstraint.FixedRowCount => n == 0 ? 0 : (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount),
            _ => 1,
        };
        // The width is still to be decided at this point, so a flexible grid asks for a roughly
        // square shape, 4 columns for 10 children, and accepts a minimum of one column.
        var prefCols = constraint == EGridConstraint.Flexible ? (int)Math.Ceiling(Math.Sqrt(n)) : cols;
        m_total[0] = new Vector2(padding.horizontal + Span(cols, cellSize.X, spacing.X), padding.horizontal + Span(prefCols, cellSize.X, spacing.X));
        // Negative means no opinion, so LayoutUtility passes over it.
        m_flexible[0] = -1;
    }

    public override void CalculateLayoutInputVertical()
    {
        // Needs the width already set by the horizontal step, since a flexible grid filled by rows
        // derives its row count from it.
        var (_, rows) = Grid(Children().Count);
        var h = padding.vertical + Span(rows, cellSize.Y, spacing.Y);
        m_total[1] = new Vector2(h, h);
        m_flexible[1] = -1;
    }

    private static float Span(int n, float cell, float gap) => n <= 0 ? 0 : n * cell + (n - 1) * gap;

    public override void SetLayoutHorizontal() => Place(0);
    public override void SetLayoutVertical() => Place(1);

    /// <summary>
    /// Both axes are worked out on each call but only the requested one is written. The whole block
    /// is aligned, so a partly filled last row still starts at the first column.
    /// </summary>
    private void Place(int axis)
    {
        var children = Children();
        var (cols, rows) = Grid(children.Count);
        var startX = StartOffset(0, Span(cols, cellSize.X, spacing.X));
        var startY = StartOffset(1, Span(rows, cellSize.Y, spacing.Y));
        for (var i = 0; i < children.Count; i++)
        {
            int cx, cy;
            // With 3 columns, child 5 lands in column 2 of row 1, both counted from zero.
            if (startAxis == EGridAxis.Horizontal) { cx = i % Math.Max(1, cols); cy = i / Math.Max(1, cols); }
            else { cy = i % Math.Max(1, rows); cx = i / Math.Max(1, rows); }
            if (axis == 0) LayoutPlacement.SetChildAlongAxis(children[i], 0, startX + cx * (cellSize.X + spacing.X), cellSize.X);
            else LayoutPlacement.SetChildAlongAxis(children[i], 1, startY + cy * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}
