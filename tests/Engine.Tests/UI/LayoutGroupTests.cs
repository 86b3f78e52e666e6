/*
 * Checks the vertical, horizontal and grid groups, alone and with a size fitter, against sizes
 * worked out by hand. Each test places a container, fills it with items of known preferred size,
 * has the layout run, and reads the rectangles back. The canvas is 1080 units high with y pointing
 * up, so positions in containers pinned to the top are written as 1080 less the distance down.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    /// <summary>
    /// The preferred size is only a wish put to the parent group, which may stretch the item beyond
    /// it.
    /// </summary>
    private static RectTransform Item(Transform parent, string name, float prefW, float prefH)
    {
        var rt = UIFactory.CreateElement(parent, name);
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = prefW;
        le.preferredHeight = prefH;
        return rt;
    }

    [Fact]
    public void VerticalGroupWithFitterSizesItsContent()
    {
        using var kit = new UiTestKit();
        // The height starts at 0, so whatever is measured later comes from the fitter. The width
        // of 300 less 5 of padding on each side leaves 290 for the children.
        var content = UIFactory.CreateElement(kit.root, "content").Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 0));
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(5, 5, 10, 10);
        group.spacing = 4;
        group.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = EFitMode.PreferredSize;
        var a = Item(content.transform, "a", 100, 40);
        var b = Item(content.transform, "b", 100, 60);
        var hidden = Item(content.transform, "hidden", 100, 500);
        // If an inactive child counted, it would add 504 units: its height and one more gap.
        hidden.gameObject.SetActive(false);
        var text = UIFactory.CreateText(content.transform, "text", new string('x', 50), 20);

        UISystem.instance.RebuildLayouts();
        // 50 narrow characters of 10 units at a width of 290 wrap into two lines of 24 units.
        Assert.Equal(10 + 40 + 4 + 60 + 4 + 48 + 10, content.rect.height, 3);
        RectLayoutTests.AssertRect(new Rect(5, 1080 - 10 - 40, 290, 40), a.canvasRect);
        RectLayoutTests.AssertRect(new Rect(5, 1080 - 10 - 40 - 4 - 60, 290, 60), b.canvasRect);
        Assert.Equal(48, text.rectTransform.rect.height, 3);

        b.gameObject.SetActive(false);
        UISystem.instance.RebuildLayouts();
        // Hiding b takes away its 60 units and one gap of 4, from 176 down to 112.
        Assert.Equal(10 + 40 + 4 + 48 + 10, content.rect.height, 3);
    }

    [Fact]
    public void HorizontalGroupSharesExtraRoomAndFitterTakesPreferredWidth()
    {
        using var kit = new UiTestKit();
        var row = UIFactory.CreateElement(kit.root, "row").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500, 50));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        var a = Item(row.transform, "a", 100, 20);
        var b = Item(row.transform, "b", 200, 20);
        UISystem.instance.RebuildLayouts();
        // 190 spare units shared by both (force expand).
        Assert.Equal(195, a.rect.width, 3);
        Assert.Equal(295, b.rect.width, 3);
        // a is 195 wide and the gap is 10, so b starts at 205.
        Assert.Equal(205, b.canvasRect.x, 3);
        // Across the row the items fill its height of 50, although they prefer 20.
        Assert.Equal(50, a.rect.height, 3);

        row.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = EFitMode.PreferredSize;
        UISystem.instance.RebuildLayouts();
        // The fitter replaces the set width of 500 with 100 + 10 + 200, so no spare room is left
        // to share.
        Assert.Equal(310, row.rect.width, 3);
    }

    private sealed class SizeWatcher : Component, IRectDimensionsChangeHandler
    {
        public int calls;
        public void OnRectTransformDimensionsChange() => calls++;
    }

    [Fact]
    public void ElementsHearWhenLayoutChangesTheirSize()
    {
        using var kit = new UiTestKit();
        var row = UIFactory.CreateElement(kit.root, "row").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500, 50));
        row.gameObject.AddComponent<HorizontalLayoutGroup>();
        var a = Item(row.transform, "a", 100, 20);
        var watcher = a.gameObject.AddComponent<SizeWatcher>();
        kit.host.Step(3);
        // Getting its first size and then keeping it over several frames does not count as a
        // change.
        Assert.Equal(0, watcher.calls);
        Item(row.transform, "b", 100, 20); // a now shares the row
        kit.host.Step(3);
        // Alone, a filled all 500 units; with b it gets its preferred 100 plus half of the spare
        // 300. That is one change, so one call, however many frames follow.
        Assert.Equal(1, watcher.calls);
        Assert.Equal(250, a.rect.width, 3);
    }

    [Fact]
    public void GridPlacesCellsInRows()
    {
        using var kit = new UiTestKit();
        var grid = UIFactory.CreateElement(kit.root, "grid").Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(250, 0));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 5);
        grid.gameObject.AddComponent<ContentSizeFitter>().verticalFit = EFitMode.PreferredSize;
        // ToList creates the cells now; left lazy, the query would not have run before the
        // rebuild.
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.CreateElement(grid.transform, "c" + i)).ToList();
        UISystem.instance.RebuildLayouts();
        // Two cells and a gap take 210 units and a third would need 320, so five cells make three
        // rows.
        Assert.Equal(3 * 50 + 2 * 5, grid.rect.height, 3); // two per row in 250 units
        RectLayoutTests.AssertRect(new Rect(110, 1080 - 50, 100, 50), cells[1].canvasRect);
        // The fifth cell opens the third row, whose lower edge is 160 units below the top.
        RectLayoutTests.AssertRect(new Rect(0, 1080 - 160, 100, 50), cells[4].canvasRect);
    }
}
