using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollViewTests
{
    private static ScrollRect List(UiTestKit kit, int items)
    {
        var sr = UIFactory.CreateScrollView(kit.root, "list", vertical: true, spacing: 0);
        sr.Rect().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        sr.content!.GetComponent<VerticalLayoutGroup>()!.padding = new RectOffset();
        for (var i = 0; i < items; i++)
        {
            var row = UIFactory.CreateText(sr.content.transform, "row" + i, $"<color=yellow>{i}</color> row", 28);
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
        }
        kit.host.Step();
        return sr;
    }

    [Fact]
    public void PullPastTheBottomIsReportedWithResistanceAndSpringsBack()
    {
        using var kit = new UiTestKit();
        var sr = List(kit, 5); // 500 units of content in a 300-unit view
        Assert.Equal(500, sr.content!.rect.height, 3);
        Assert.Equal(1, sr.verticalNormalizedPosition, 3);
        sr.verticalNormalizedPosition = 0;
        Assert.Equal(200, sr.content.anchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, sr.pullDistance);

        var endDrags = 0;
        sr.onEndDrag.AddListener(() => endDrags++);
        // 200 px upward in steps of 40; the drag starts at the first step, past the threshold, so it pulls 160.
        kit.PressAndDrag(new Vector2(300, 150), new Vector2(300, 350));
        var pull = sr.pullDistance.Y;
        Assert.Equal(ScrollRect.RubberDelta(160, 300), pull, 2);
        Assert.True(pull > 50 && pull < 160); // the rubber band gives less than the pointer moved

        kit.pointer.Release();
        kit.host.Step();
        Assert.Equal(1, endDrags);
        kit.host.Step(60);
        Assert.Equal(0, sr.pullDistance.Y, 1);
        Assert.Equal(0, sr.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void DraggingWithinRangeScrollsAndReportsChanges()
    {
        using var kit = new UiTestKit();
        var sr = List(kit, 10);
        var changes = new List<Vector2>();
        sr.onValueChanged.AddListener(changes.Add);
        sr.inertia = false;
        kit.PressAndDrag(new Vector2(300, 150), new Vector2(300, 250));
        kit.pointer.Release();
        kit.host.Step(3);
        // The drag starts at the first 20-px step (past the threshold), so the content follows the last 80.
        Assert.Equal(80, sr.content!.anchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, sr.pullDistance);
        Assert.NotEmpty(changes);
        Assert.Equal(1 - 80f / 700, changes[^1].Y, 3);

        // Clamped movement never leaves the edges.
        sr.movementType = EMovementType.Clamped;
        kit.PressAndDrag(new Vector2(300, 150), new Vector2(300, 50));
        Assert.Equal(0, sr.content.anchoredPosition.Y, 2);
    }

    // What the user moves is told apart from what code, inertia or the spring back move, so a view can leave
    // alone what the user scrolled to.
    [Fact]
    public void OnlyTheUsersDragAndWheelCountAsMovedByTheUser()
    {
        using var kit = new UiTestKit();
        var sr = List(kit, 10);
        var moved = 0;
        sr.onMovedByUser.AddListener(() => moved++);
        sr.verticalNormalizedPosition = 0.5f;
        kit.host.Step(3);
        Assert.Equal(0, moved);
        // Pulled past the top, let go: the spring back is not the user's.
        sr.verticalNormalizedPosition = 1;
        kit.PressAndDrag(new Vector2(300, 250), new Vector2(300, 150));
        var dragged = moved;
        Assert.True(dragged > 0);
        kit.pointer.Release();
        kit.host.Step(60);
        Assert.Equal(dragged, moved);
        sr.OnScroll(new PointerEventData { scrollDelta = new Vector2(0, -1) });
        Assert.Equal(dragged + 1, moved);
    }

    [Fact]
    public void ItemsOutsideTheViewportAreClippedAndColourTagsBecomeRuns()
    {
        using var kit = new UiTestKit();
        List(kit, 5);
        var texts = UISystem.instance.CollectDrawItems().Where(d => d.kind == EDrawKind.Text).ToList();
        var first = texts.Where(t => t.text == "0").Single();
        Assert.Equal(Color.yellow, first.color);
        Assert.Equal(new Rect(100, 100, 400, 300), first.clip);
        var rest = texts.Single(t => t.text == " row" && t.p0.Y > 300);
        Assert.Equal(UIFactory.kTextColor, rest.color);
        Assert.Equal(first.p0.X + 14, rest.p0.X, 2); // one narrow character of 28 units
    }
}
