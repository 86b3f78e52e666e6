using Engine;
using Engine.UI;

namespace Game.family;

/// <summary>
/// The room a post's layout leaves around its text, by the screen's shape. Wide, the text stands between
/// the poster's avatar on the left and the buttons on the right; upright the list is only about 500 units
/// across, too narrow for a column between the two, so the text goes under them and takes the post's whole
/// width. It sits on the post before the post's layout group, so the group measures with the padding of
/// this pass.
/// </summary>
public sealed class UprightPostPadding : Component, ILayoutCalculator
{
    public int wideLeft, wideRight, wideTop, uprightLeft, uprightRight, uprightTop, bottom;

    public void CalculateLayoutInputHorizontal()
    {
        if (GetComponent<VerticalLayoutGroup>() is not { } group) return;
        var upright = UprightPlacement.screenUpright;
        var (left, right, top) = upright ? (uprightLeft, uprightRight, uprightTop) : (wideLeft, wideRight, wideTop);
        if (group.padding.left != left || group.padding.right != right || group.padding.top != top || group.padding.bottom != bottom)
            group.padding = new RectOffset(left, right, top, bottom);
    }

    public void CalculateLayoutInputVertical() { }
}
