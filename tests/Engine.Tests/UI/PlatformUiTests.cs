using System.Numerics;
using Engine.UI;
using Testing;

namespace Engine.Tests.UI;

public sealed class PlatformUiTests
{
    [Fact]
    public void KeyboardReportsTypingDoneCancelAndLostFocus()
    {
        using var kit = new UiTestKit();
        var k = OnScreenKeyboard.Open("", "Up to 15 characters");
        Assert.Same(k, OnScreenKeyboard.current);
        Assert.False(OnScreenKeyboard.visible); // shown from the next frame
        kit.pointer.Type("名字abc");
        kit.host.Step();
        Assert.True(OnScreenKeyboard.visible);
        Assert.Equal(EKeyboardStatus.Visible, k.status);
        Assert.Equal("名字abc", k.text);
        k.text = k.text[..3]; // the caller cuts the text while it is open
        kit.pointer.PressKey("Enter");
        kit.host.Step();
        Assert.Equal(EKeyboardStatus.Done, k.status);
        Assert.Equal("名字a", k.text);
        Assert.Null(OnScreenKeyboard.current);

        var cancelled = OnScreenKeyboard.Open("x", "");
        kit.host.Step();
        kit.pointer.PressKey("Escape");
        kit.host.Step();
        Assert.Equal(EKeyboardStatus.Canceled, cancelled.status);

        var lost = OnScreenKeyboard.Open("", "");
        kit.host.Step();
        kit.Click(new Vector2(960, 700)); // above the entry bar
        Assert.Equal(EKeyboardStatus.LostFocus, lost.status);
        Assert.False(lost.active);
    }

    [Fact]
    public void TypingGoesToTheKeyboardRatherThanAFocusedField()
    {
        using var kit = new UiTestKit();
        var f = UIFactory.CreateInputField(kit.root, "f", "");
        f.Rect().anchoredPosition = new Vector2(0, 300);
        kit.Click(f);
        var k = OnScreenKeyboard.Open("", "");
        kit.pointer.Type("hi");
        kit.host.Step();
        Assert.Equal("hi", k.text);
        Assert.Equal("", f.text);
    }

    [Fact]
    public void AnAlertDialogInAnUprightFrameReadsAsInAWideWindowOfTheSameHeightOverAnOpaqueBox()
    {
        // A game set upright in a laptop's window lays out in a 405 x 720 frame.
        var heights = new List<float>();
        foreach (var (width, height) in new[] { (1280, 720), (405, 720) })
        {
            using var kit = new UiTestKit(width, height);
            var d = AlertDialog.Show("", "删除这个动作吗？", "删除", null, "取消");
            kit.host.Step(2);
            var items = UISystem.instance.CollectDrawItems();
            heights.Add(items.Single(i => i.kind == EDrawKind.Text && i.text == "删除这个动作吗？").width);
            var box = d.okButton!.transform.parent.GetComponent<Image>()!;
            Assert.Equal(1, box.color.a);
            Assert.Empty(LayoutCheck.Inspect());
            d.Press(false);
        }
        Assert.True(heights[1] >= heights[0] - 0.01f, $"the question's lines are {heights[1]:0.0} px high upright, {heights[0]:0.0} px wide");
    }

    [Fact]
    public void AlertDialogRunsTheChosenButtonsActionAndToastsFade()
    {
        using var kit = new UiTestKit();
        var log = new List<string>();
        var d = AlertDialog.Show("标题", "message", "OK", () => log.Add("ok"), "Cancel", () => log.Add("cancel"));
        kit.host.Step();
        Assert.Single(AlertDialog.open);
        // Both buttons are drawn side by side, OK on the right.
        var (okRect, cancelRect) = (d.okButton!.Rect().screenRect, d.cancelButton!.Rect().screenRect);
        Assert.True(okRect.width > 0 && okRect.height > 0 && okRect.x >= cancelRect.x + cancelRect.width);
        kit.Click(d.cancelButton!);
        Assert.Equal(new[] { "cancel" }, log);
        Assert.Empty(AlertDialog.open);

        var one = AlertDialog.Show("t", "m", "OK");
        Assert.Null(one.cancelButton);
        kit.host.Step();
        // The dialog covers the screen, so the world below gets no touches.
        Assert.True(Input.IsPointerOverInterface(new Vector2(5, 5)));
        one.Press(true);
        kit.host.Step();
        Assert.False(Input.IsPointerOverInterface(new Vector2(5, 5)));

        Toast.Show("输入框异常");
        kit.host.Step();
        Assert.Equal(new[] { "输入框异常" }, Toast.shown);
        Assert.Contains(UISystem.instance.CollectDrawItems(), i => i.text == "输入框异常");
        Assert.False(Input.IsPointerOverInterface(new Vector2(960, 200))); // toasts let touches through
        kit.host.RunFor(2.5f);
        Assert.DoesNotContain(UISystem.instance.CollectDrawItems(), i => i.text == "输入框异常");

        // Links count as opened unless the machine has nothing to open them with; they are recorded either way.
        Assert.True(Application.OpenURL("https://example.invalid/help"));
        kit.host.headlessPlatform.opensLinks = false;
        Assert.False(Application.OpenURL("https://example.invalid/other"));
        Assert.False(Application.OpenMail("mailto:help@example.invalid"));
        Assert.Equal(new[] { "https://example.invalid/help", "https://example.invalid/other" }, kit.host.headlessPlatform.openedUrls);
        Assert.Equal(new[] { "mailto:help@example.invalid" }, kit.host.headlessPlatform.openedMails);
    }

    /// <summary>
    /// A toast may lie over the controls it speaks of: a press on one beneath it goes to the control and ends
    /// the toast; a toast shown by a press (here, by a button's click) stays until the next one.
    /// </summary>
    [Fact]
    public void A_toast_goes_away_at_the_next_press_which_reaches_the_control_beneath()
    {
        using var kit = new UiTestKit();
        var clicks = 0;
        // Where a toast stands: over the foot of the window, on the same canvas units.
        var button = UIFactory.CreateButton(kit.root, "Beneath", "试一下");
        button.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(300, 80));
        button.onClick.AddListener(() => { clicks++; Toast.Show("没有记录 " + clicks, true); });
        kit.host.Step();
        kit.Click(button);
        kit.host.Step(3);
        IEnumerable<string> Drawn() => UISystem.instance.CollectDrawItems().Where(i => i.kind == EDrawKind.Text && i.text is { } t && t.StartsWith("没有记录", StringComparison.Ordinal)).Select(i => i.text!);
        Assert.Equal(new[] { "没有记录 1" }, Drawn());
        var panel = EngineObject.FindObjectsOfType<Text>().Single(t => t.text == "没有记录 1").transform.parent!.Rect().screenRect;
        Assert.True(panel.Contains(button.Rect().screenRect.center), $"the toast at {panel} does not lie over the button");

        // The press lands on the toast, over the button: the button takes it, and only its new toast is left.
        kit.Click(button);
        kit.host.Step();
        Assert.Equal(2, clicks);
        Assert.Equal(new[] { "没有记录 2" }, Drawn());
        kit.Click(new Vector2(5, 1000));
        kit.host.Step();
        Assert.Empty(Drawn());
    }

    [Theory]
    [InlineData(1920, 1080, 1)]
    [InlineData(405, 720, 2)]
    public void A_toast_too_long_for_a_narrow_window_wraps_inside_it(int width, int height, int leastLines)
    {
        using var kit = new UiTestKit(width, height);
        var text = string.Concat(Enumerable.Repeat("没有记录，会与后面的片段重叠：", 3));
        Toast.Show(text, true);
        kit.host.Step();
        var label = EngineObject.FindObjectsOfType<Text>().Single(t => t.text == text);
        var (shown, panel) = (label.rectTransform.screenRect, label.transform.parent!.Rect().screenRect);
        Assert.True(panel.xMin >= 0 && panel.xMax <= width, $"the toast is drawn at {panel} in a window {width} wide");
        var lines = label.GetLayout().lines.Count;
        Assert.True(lines >= leastLines && label.preferredHeight <= label.rectTransform.rect.height + 0.5f,
            $"{lines} lines of {label.preferredHeight} units in a text {label.rectTransform.rect.height} high at {shown}");
    }
}
