/*
 * Drives dropdowns, text inputs, toggles and sliders with a scripted pointer and checks their
 * state, their events and what they show. A test builds its widgets on the kit's canvas, adds
 * listeners that write into plain lists, then clicks, types or drags and compares the lists. The
 * kit's default screen is as large as the canvas's reference size, so positions given to Place can
 * be used directly as screen points.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WidgetTests
{
    [Theory]
    [InlineData(540)]   // the middle of the screen: neither side holds all nine items
    [InlineData(900)]   // high up: the list goes below
    [InlineData(150)]   // low down: the list goes above
    public void ADropdownsListStaysOnTheScreenAndScrolls(float y)
    {
        using var kit = new UiTestKit();
        var d = UIFactory.CreateDropdown(kit.root, "dd", Enumerable.Range(0, 9).Select(i => "option " + i));
        // Anchored to the bottom edge, y counts upward from the foot of the 1080-high screen, so
        // the three cases put the dropdown at different distances from both edges.
        d.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(300, 80));
        kit.host.Step();
        kit.Click(d);
        var panel = d.listObject!.transform.Find("Panel")!.GetComponent<RectTransform>()!.screenRect;
        Assert.InRange(panel.yMin, -0.5f, 1080.5f);
        Assert.InRange(panel.yMax, -0.5f, 1080.5f);
        // Without a least height, a list squeezed to nothing would pass the two range checks
        // above; 80 is the height of the dropdown itself.
        Assert.True(panel.height >= 80, $"the list is {panel.height} high");
    }

    [Fact]
    public void An_open_dropdown_list_lies_over_the_screen_as_a_dialog_does_and_a_press_beside_it_closes_it()
    {
        using var kit = new UiTestKit();
        var d = UIFactory.CreateDropdown(kit.root, "dd", new[] { "red", "green", "blue" });
        d.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(300, 60));
        var under = UIFactory.CreateButton(kit.root, "Under", "Under", 30);
        under.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(300, 80));
        var pressed = 0;
        under.onClick.AddListener(() => pressed++);
        kit.host.Step();
        kit.Click(d);
        // What the list covers is not there to press while it is open: no control lies over another.
        var overlaps = Testing.LayoutCheck.Inspect().Where(f => f.kind == Testing.LayoutFinding.kOverlap).ToList();
        Assert.True(overlaps.Count == 0, Testing.LayoutCheck.Describe(overlaps));
        // Both controls are 300 wide about the middle, so they end at x = 1110. This point lies
        // beside both, and the press may only close the list.
        kit.Click(new Vector2(1500, 900));
        Assert.False(d.isShown);
        Assert.Equal(0, pressed);
    }

    [Fact]
    public void DropdownSelectedWithoutNotificationRaisesNoEvent()
    {
        using var kit = new UiTestKit();
        var d = UIFactory.CreateDropdown(kit.root, "dd", new[] { "red", "green", "blue" });
        d.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        var events = new List<int>();
        d.onValueChanged.AddListener(events.Add);

        d.SetValueWithoutNotify(2);
        Assert.Equal(2, d.value);
        Assert.Equal("blue", d.captionText!.text);
        Assert.Empty(events);

        d.value = 1;
        d.value = 1; // unchanged: no second event
        d.value = 99; // clamped to the last option
        // The value was 2 before these three lines, so 1 is a change. 99 becomes 2, the last index
        // of three options, and the event carries that clamped value.
        Assert.Equal(new[] { 1, 2 }, events);

        // The user opens the list and picks the first item.
        kit.Click(d);
        Assert.True(d.isShown);
        // The item is looked up only now because listObject belongs to the open list; its path
        // under the panel is part of what the test relies on.
        var item = d.listObject!.transform.Find("Panel/Content/Item 0")!;
        kit.Click(item.GetComponent<Button>()!);
        Assert.False(d.isShown);
        Assert.Equal(new[] { 1, 2, 0 }, events);

        // Pressing outside the open list closes it without a change.
        kit.Click(d);
        kit.Click(new Vector2(10, 10));
        Assert.False(d.isShown);
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void TextInputKeepsAtMostItsLimitWithoutSplittingSurrogatePairs()
    {
        using var kit = new UiTestKit();
        var f = UIFactory.CreateInputField(kit.root, "field", "名字", characterLimit: 5);
        var changes = new List<string>();
        var ended = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        f.onEndEdit.AddListener(ended.Add);
        Assert.True(f.placeholder!.enabled);

        kit.Click(f);
        Assert.True(f.isFocused);
        kit.pointer.Type("你好");
        kit.host.Step();
        kit.pointer.Type("a😀😀"); // 1 + 2 + 2 characters: the second face would be split, so it is dropped
        kit.host.Step();
        Assert.Equal("你好a😀", f.text);
        Assert.Equal(5, f.text.Length);
        Assert.Equal("你好a😀", f.textComponent!.text);
        Assert.False(f.placeholder.enabled);

        kit.pointer.PressKey("Backspace");
        kit.host.Step();
        Assert.Equal("你好a", f.text); // the pair goes as a whole

        // The field holds three characters with room for two. Both letters fit only if the line
        // break is dropped before the limit is counted.
        kit.pointer.Type("b\nc");
        kit.host.Step();
        Assert.Equal("你好abc", f.text); // one line: the line break never enters

        var caret = f.textComponent.transform.Find("Caret")!.GetComponent<Graphic>()!;
        Assert.True(caret.enabled);
        kit.pointer.PressKey("Enter");
        kit.host.Step();
        Assert.False(f.isFocused);
        Assert.False(caret.enabled);
        Assert.Equal(new[] { "你好abc" }, ended);

        // Text set from code is cut to the limit just as typed text is, even when the field has no
        // focus.
        f.text = "123456789";
        Assert.Equal("12345", f.text);
        // The text is four UTF-16 units long. A cut at 3 would fall between the halves of the
        // face, so the cut moves back to 2.
        Assert.Equal("ab", TextLayout.CutToLimit("ab😀", 3));
    }

    [Fact]
    public void PressingElsewhereTakesFocusFromTheTextInput()
    {
        using var kit = new UiTestKit();
        var f = UIFactory.CreateInputField(kit.root, "field", "");
        kit.Click(f);
        kit.pointer.Type(new string('w', 40)); // wider than the box: the end shows while typing
        kit.host.Step();
        Assert.Equal(ETextAnchor.MiddleRight, f.textComponent!.alignment);
        kit.Click(new Vector2(5, 5));
        Assert.False(f.isFocused);
        Assert.Equal(ETextAnchor.MiddleLeft, f.textComponent.alignment);
        // The field has no limit set, so a length still at 40 shows that typing without focus is
        // ignored rather than cut off.
        kit.pointer.Type("x");
        kit.host.Step();
        Assert.Equal(40, f.text.Length);
    }

    [Fact]
    public void TogglesInAGroupKeepOneOn()
    {
        using var kit = new UiTestKit();
        var group = kit.canvas.gameObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UIFactory.CreateToggle(kit.root, "t" + i, "option " + i);
            // Steps of 100 with a height of 60 keep the toggles apart, so a click reaches just the
            // one meant.
            t.Rect().Place(Vector2.Zero, new Vector2(0, i * 100), new Vector2(300, 60));
            t.group = group;
            return t;
        }).ToList();
        var log = new List<string>();
        // The lambda needs its own copy of the index: a for loop shares one variable between its
        // passes, and every listener would otherwise log 3.
        for (var i = 0; i < 3; i++) { var n = i; toggles[i].onValueChanged.AddListener(v => log.Add($"{n}:{v}")); }

        kit.Click(toggles[0]);
        kit.Click(toggles[2]);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        // The order matters: the toggle that was on reports its switching off before the new one
        // reports switching on.
        Assert.Equal(new[] { "0:True", "0:False", "2:True" }, log);
        Assert.False(toggles[0].graphic!.enabled);
        Assert.True(toggles[2].graphic!.enabled);

        kit.Click(toggles[2]); // the only one on cannot be switched off
        Assert.True(toggles[2].isOn);
        group.allowSwitchOff = true;
        kit.Click(toggles[2]);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void SliderFollowsThePointerWithinItsRange()
    {
        using var kit = new UiTestKit();
        var s = UIFactory.CreateSlider(kit.root, "s", 0, 10);
        s.Rect().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 40));
        s.wholeNumbers = true;
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        // The slider starts at x = 100 and is 400 wide, so the press at 220 is (220 - 100) / 400 =
        // 0.3 of the way, or 3 of 10. The drag ends at 700, beyond the right end at 500, and the
        // value stops at 10. The button is still down afterwards, hence the separate release.
        kit.PressAndDrag(new Vector2(220, 120), new Vector2(700, 120));
        kit.pointer.Release();
        kit.host.Step();
        Assert.Equal(10, s.value);
        Assert.Equal(3, values[0]); // the press at 0.3 of the way
        Assert.Equal(1, s.fillRect!.anchorMax.X, 3);
        s.SetValueWithoutNotify(4);
        Assert.Equal(0.4f, s.handleRect!.anchorMin.X, 3);
        // The last event is still the 10 from the drag: setting 4 moved the handle but told no
        // listener.
        Assert.Equal(10, values[^1]);
    }
}
