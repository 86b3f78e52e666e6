using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>
/// Places the hub's stage for the width its canvas has, in the layout pass before the children lay out.
/// Wide (a monitor, a 4:3 screen): the family tree between its arrows, the play button below it and the
/// buttons in one row at the bottom. Narrow (a phone held upright): the tree over the whole width, the arrows
/// beside the play button and the buttons in a grid of as many columns as leave each button room for its
/// label, every label in one size. From the bottom up: the buttons, room for the cooldown under the play button, the play button,
/// then the tree in the height that is left below the title. Narrow, the title, the play button, the cooldown's
/// room and the buttons take less height than wide, each still holding its text, so the tree keeps the
/// height of one whole card with the room around it.
/// </summary>
public sealed class LobbyArrangement : Component, ILayoutController
{
    public RectTransform? title;
    public RectTransform? tree;
    public RectTransform? leftArrow;
    public RectTransform? rightArrow;
    public RectTransform? play;
    /// <summary>The bottom buttons, anchored along the bottom edge; only the shown ones take a cell.</summary>
    public GridLayoutGroup? buttons;

    public const float kMargin = 20;
    public const float kTreeWidth = 1100, kTreeHeight = 480;
    public const float kArrowWidth = 120, kArrowHeight = 160, kArrowGap = 30;
    public const float kNarrowArrowWidth = 100, kNarrowArrowGap = 16;
    public const float kPlayWidth = 560, kPlayHeight = 140;
    /// <summary>The narrowest canvas that holds the tree between its arrows.</summary>
    public const float kWideWidth = kTreeWidth + 2 * (kArrowGap + kArrowWidth) + 2 * kMargin;
    /// <summary>The title's upper edge below the top edge; the tree's band starts a gap below the title.</summary>
    public const float kTitleTop = 80, kNarrowTitleTop = 20, kTitleWidth = 1200, kTitleHeight = 110, kTitleToTree = 20;
    public const float kNarrowTitleHeight = 96, kNarrowTitleToTree = 12;
    public const float kTreeToPlay = 20, kNarrowPlayHeight = 104;
    /// <summary>Lowest place of the play button's lower edge, and the room it keeps above the buttons for its cooldown text (narrow: the text's own height).</summary>
    public const float kPlayBottom = 230, kCooldownRoom = 80, kNarrowCooldownRoom = 64;
    public const float kButtonHeight = 96, kNarrowButtonHeight = 72, kMinButtonWidth = 200, kMaxButtonWidth = 300;
    /// <summary>The bottom buttons' label size, the least it may shrink to in a narrow cell, and the room kept beside it (the label's inset and a little more).</summary>
    public const int kButtonTextSize = ScreenLayout.kButtonSize, kLeastButtonTextSize = ScreenLayout.kLeastTextSize;
    public const float kLabelInset = 12;
    public const int kButtonSpacingX = 24, kButtonSpacingY = 12, kButtonPadding = 12, kNarrowButtonSpacingY = 10, kNarrowButtonPadding = 10, kWideButtonInset = 40;

    public void SetLayoutHorizontal() => Arrange();

    public void SetLayoutVertical() { }

    private void Arrange()
    {
        var size = this.Rect().rect.size;
        if (size.X <= 0 || size.Y <= 0) return;
        var wide = size.X + 0.5f >= kWideWidth;
        var playBottom = Math.Max(kPlayBottom, ArrangeButtons(size.X, wide) + (wide ? kCooldownRoom : kNarrowCooldownRoom));
        var playHeight = wide ? kPlayHeight : kNarrowPlayHeight;
        var playCentre = playBottom + playHeight / 2;
        float treeWidth;
        if (wide)
        {
            Place(play, 0, playCentre, kPlayWidth, playHeight);
            treeWidth = kTreeWidth;
        }
        else
        {
            treeWidth = size.X - 2 * kMargin;
            var playWidth = Math.Min(kPlayWidth, treeWidth - 2 * (kNarrowArrowWidth + kNarrowArrowGap));
            Place(play, 0, playCentre, playWidth, playHeight);
            var arrowX = playWidth / 2 + kNarrowArrowGap + kNarrowArrowWidth / 2;
            Place(leftArrow, -arrowX, playCentre, kNarrowArrowWidth, playHeight);
            Place(rightArrow, arrowX, playCentre, kNarrowArrowWidth, playHeight);
        }
        var bandBottom = playBottom + playHeight + kTreeToPlay;
        var (titleTop, titleHeight, titleToTree) = wide ? (kTitleTop, kTitleHeight, kTitleToTree) : (kNarrowTitleTop, kNarrowTitleHeight, kNarrowTitleToTree);
        title?.Place(new Vector2(0.5f, 1), new Vector2(0, -titleTop), new Vector2(Math.Min(kTitleWidth, size.X - 2 * kMargin), titleHeight));
        var bandTop = size.Y - titleTop - titleHeight - titleToTree;
        var treeHeight = Math.Min(kTreeHeight, Math.Max(0, bandTop - bandBottom));
        var treeCentre = (bandTop + bandBottom) / 2;
        Place(tree, 0, treeCentre, treeWidth, treeHeight);
        if (!wide) return;
        var arrowX2 = treeWidth / 2 + kArrowGap + kArrowWidth / 2;
        Place(leftArrow, -arrowX2, treeCentre, kArrowWidth, kArrowHeight);
        Place(rightArrow, arrowX2, treeCentre, kArrowWidth, kArrowHeight);
    }

    /// <summary>Sizes the button grid for the shown buttons and answers its height.</summary>
    private float ArrangeButtons(float width, bool wide)
    {
        if (buttons == null) return 0;
        var shown = 0;
        foreach (var child in buttons.transform.children)
            if (child.gameObject.activeSelf) shown++;
        var padding = wide ? kWideButtonInset : (int)kMargin;
        var room = width - 2 * padding;
        // As many columns as leave each button its least width, then the rows evened out.
        var most = 1;
        while (most < shown && CellWidth(room, most + 1) >= kMinButtonWidth) most++;
        var rows = shown == 0 ? 0 : (shown + most - 1) / most;
        var columns = rows == 0 ? 1 : (shown + rows - 1) / rows;
        buttons.constraint = EGridConstraint.FixedColumnCount;
        buttons.constraintCount = columns;
        var cellWidth = Math.Min(kMaxButtonWidth, CellWidth(room, columns));
        var (cellHeight, spacingY, paddingY) = wide ? (kButtonHeight, kButtonSpacingY, kButtonPadding) : (kNarrowButtonHeight, kNarrowButtonSpacingY, kNarrowButtonPadding);
        buttons.cellSize = new Vector2(cellWidth, cellHeight);
        SizeLabels(cellWidth);
        buttons.spacing = new Vector2(kButtonSpacingX, spacingY);
        buttons.padding = new RectOffset(padding, padding, paddingY, paddingY);
        buttons.childAlignment = ETextAnchor.MiddleCenter;
        var height = rows * cellHeight + Math.Max(0, rows - 1) * spacingY + 2 * paddingY;
        var rt = buttons.Rect();
        rt.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, height));
        return height;
    }

    /// <summary>One font size for every label, the largest up to the buttons' own at which the longest fits its cell on one line, else the least.</summary>
    private void SizeLabels(float cellWidth)
    {
        var labels = new List<Text>();
        foreach (var child in buttons!.transform.children)
            if (child.gameObject.activeSelf && child.Find("Label")?.GetComponent<Text>() is { } label) labels.Add(label);
        if (labels.Count == 0) return;
        var room = cellWidth - 2 * kLabelInset;
        // A text's width grows with its font size.
        var widest = labels.Max(l => l.fontSize > 0 ? l.preferredWidth * kButtonTextSize / l.fontSize : 0);
        var size = widest <= room ? kButtonTextSize : Math.Max(kLeastButtonTextSize, (int)Math.Floor(kButtonTextSize * room / widest));
        // At the least size a label that is still wider than its cell wraps onto a second line.
        foreach (var label in labels) (label.fontSize, label.horizontalOverflow) = (size, EHorizontalWrapMode.Wrap);
    }

    private static float CellWidth(float room, int columns) => (room - (columns - 1) * kButtonSpacingX) / columns;

    // Centred at (x, y) measured from the middle of the lower edge.
    private static void Place(RectTransform? rt, float x, float y, float width, float height)
        => rt?.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));
}
