/*
 * Drives presses, moves, drags and releases through a headless kit and checks which UI element
 * receives them and how it then looks. Each test builds its own kit and a small tree under its
 * root, queues pointer input, and steps the host so that a frame handles it before the asserts
 * read the result. Clicks are gathered in a list filled by the button listeners that MakeButton
 * adds, while Recorder logs raw handler calls by name, so order can be compared as well as count.
 * Positions are in pixels with y running upward from the bottom left.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests
{
    /// <summary>
    /// Implements the down, up, click, drag, enter and exit handlers at once, so the log shows
    /// which events stopped at this element and which went to a child instead.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
    }

    /// <summary>
    /// Anchors the button at the bottom left, so pos is its lower left corner: at (100, 100) it
    /// covers x 100 to 300 and y 100 to 200. Later calls make later siblings, which lie on top.
    /// </summary>
    private static Button MakeButton(UiTestKit kit, string name, Vector2 pos, List<string> clicks)
    {
        var b = UIFactory.CreateButton(kit.root, name, name);
        b.Rect().Place(new Vector2(0, 0), pos, new Vector2(200, 100));
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void ClickReachesTheTopmostInteractableElementOnly()
    {
        using var kit = new UiTestKit();
        var clicks = new List<string>();
        MakeButton(kit, "back", new Vector2(100, 100), clicks);
        var front = MakeButton(kit, "front", new Vector2(150, 100), clicks);
        // The back button spans x 100 to 300 and the front one 150 to 350, so x = 200 hits both
        // and x = 120 hits the back one alone.
        kit.Click(new Vector2(200, 150)); // where both overlap
        kit.Click(new Vector2(120, 150)); // only the back one
        Assert.Equal(new[] { "front", "back" }, clicks);

        // A press that slides off the button before release is no click.
        clicks.Clear();
        kit.pointer.Press(new Vector2(200, 150));
        // A step follows the press, the move and the release, so each is handled in a frame of its
        // own and the button sees the pointer leave while still held.
        kit.host.Step();
        kit.pointer.MoveTo(new Vector2(900, 900));
        kit.host.Step();
        kit.pointer.Release();
        kit.host.Step();
        Assert.Empty(clicks);

        front.interactable = false;
        kit.Click(new Vector2(200, 150));
        Assert.Empty(clicks); // the disabled button still covers the one behind
    }

    [Fact]
    public void ButtonShowsItsLooksForHoverPressAndDisabled()
    {
        using var kit = new UiTestKit();
        var b = MakeButton(kit, "b", new Vector2(100, 100), new List<string>());
        var pressedSprite = new Sprite(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // The button is the sole widget here, so the first quad or sprite drawn is its background.
        // Its colour is the widget colour multiplied by the tint of the current state.
        Color Look() => UISystem.instance.CollectDrawItems().First(d => d.kind is EDrawKind.Quad or EDrawKind.Sprite).color;
        var normal = UIFactory.kWidgetColor;

        kit.pointer.MoveTo(new Vector2(150, 150));
        kit.host.Step();
        Assert.Equal(ESelectionState.Highlighted, b.currentSelectionState);
        Assert.Equal(normal * b.colors.highlightedColor, Look());
        kit.pointer.Press(new Vector2(150, 150));
        kit.host.Step();
        Assert.Equal(normal * b.colors.pressedColor, Look());
        // The transition changes while the pointer is still held down, so the next frame must show
        // the pressed sprite without a new press.
        b.transition = ETransition.SpriteSwap;
        b.spriteState.pressedSprite = pressedSprite;
        kit.host.Step();
        var swapped = UISystem.instance.CollectDrawItems().First(d => d.kind == EDrawKind.Sprite);
        Assert.Same(pressedSprite.texture, swapped.texture);
        kit.pointer.Release();
        b.transition = ETransition.ColorTint;
        // The pointer still rests on the button after the release, so this also shows that the
        // disabled look wins over the highlighted one.
        b.interactable = false;
        kit.host.Step();
        Assert.Equal(normal * b.colors.disabledColor, Look());
    }

    [Theory]
    [InlineData(true, true, false)]   // a blocking group stops the press on its panel
    [InlineData(false, true, true)]   // a group that lets the pointer through
    [InlineData(true, false, false)]  // a non-interactable group over the button still blocks
    public void CanvasGroupsBlockOrPassThePointer(bool blocks, bool interactable, bool reachesButton)
    {
        using var kit = new UiTestKit();
        var clicks = new List<string>();
        MakeButton(kit, "under", new Vector2(100, 100), clicks);
        // Created after the button and spread over the whole canvas, the panel lies between the
        // pointer and the button.
        var overlay = UIFactory.CreatePanel(kit.root, "overlay", new Color(0, 0, 0, 0.5f));
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        group.interactable = interactable;
        kit.Click(new Vector2(150, 150));
        Assert.Equal(reachesButton, clicks.Count == 1);
        // The button ends at x = 300, so at (1500, 900) the overlay alone can count as interface,
        // and the answer must follow blocksRaycasts whatever interactable says.
        Assert.Equal(blocks, Input.IsPointerOverInterface(new Vector2(1500, 900)));
    }

    [Fact]
    public void GroupThatIsNotInteractableDisablesTheWidgetsInside()
    {
        using var kit = new UiTestKit();
        var clicks = new List<string>();
        var b = MakeButton(kit, "b", new Vector2(100, 100), clicks);
        var group = b.gameObject.AddComponent<CanvasGroup>();
        // The button's own interactable flag is left alone throughout; its disabled state comes
        // from the group, and setting the group back is enough to make it clickable again.
        group.interactable = false;
        kit.Click(new Vector2(150, 150));
        Assert.Empty(clicks);
        Assert.Equal(ESelectionState.Disabled, b.currentSelectionState);
        group.interactable = true;
        kit.Click(new Vector2(150, 150));
        Assert.Single(clicks);
    }

    [Fact]
    public void DragSequenceGoesToTheNearestDragHandlerAndCancelsTheClick()
    {
        using var kit = new UiTestKit();
        var panel = UIFactory.CreateImage(kit.root, "panel", Color.gray);
        panel.rectTransform.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(800, 800));
        var rec = panel.gameObject.AddComponent<Recorder>();
        var clicks = new List<string>();
        var child = UIFactory.CreateButton(panel.transform, "child", "c");
        child.Rect().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        child.onClick.AddListener(() => clicks.Add("child"));

        // The press lands on the child button, which takes it, so the panel logs no down or up.
        // The drag climbs the tree to the panel's Recorder. At y = 400 the pointer has left the
        // button but not the 800-unit panel, hence no exit.
        kit.PressAndDrag(new Vector2(150, 150), new Vector2(150, 400));
        kit.pointer.Release();
        kit.host.Step();
        Assert.Empty(clicks);
        // Distinct folds the repeated drag entries, one per move, and keeps the order of first
        // appearance.
        Assert.Equal(new[] { "enter", "begin", "drag", "end" }, rec.log.Distinct());
        Assert.DoesNotContain("click", rec.log);

        rec.log.Clear();
        kit.Click(new Vector2(700, 700));
        // The pointer stayed inside the panel since the drag, so no second enter comes before the
        // down.
        Assert.Equal(new[] { "down", "up", "click" }, rec.log);
        kit.pointer.MoveTo(new Vector2(1500, 1000));
        kit.host.Step();
        Assert.Equal("exit", rec.log[^1]);
    }

    [Fact]
    public void RectMaskClipsDrawingAndThePointer()
    {
        using var kit = new UiTestKit();
        var mask = UIFactory.CreateElement(kit.root, "mask").Place(Vector2.Zero, new Vector2(0, 0), new Vector2(100, 100));
        mask.gameObject.AddComponent<RectMask2D>();
        var inner = UIFactory.CreateImage(mask.transform, "inner", Color.red);
        inner.rectTransform.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(300, 300));
        // The point (50, 50) is inside both rectangles, while (200, 200) is inside the 300-unit
        // image but outside the 100-unit mask, so the image must not be hit there.
        Assert.NotNull(UISystem.instance.Raycast(new Vector2(50, 50)));
        Assert.Null(UISystem.instance.Raycast(new Vector2(200, 200)));
        // Single also proves that the mask element draws no quad itself. The quad carries the
        // mask's rectangle as its clip.
        var quad = UISystem.instance.CollectDrawItems().Single(d => d.kind == EDrawKind.Quad);
        Assert.Equal(new Rect(0, 0, 100, 100), quad.clip);
    }
}
