/*
 * Builds a sample interface in code, draws it in the real window and compares pictures taken
 * before and after a scripted click. Build puts the widgets at fixed offsets from the panel's
 * corners, and the test samples pixel areas worked out from those offsets, so moving or resizing a
 * widget means changing the sampled coordinates too. The click is checked twice, by the counter in
 * SampleScreen and by the colour of the status square.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Smoke.Tests;

/// <summary>A sample interface screen drawn in the real window and clicked with injected input.</summary>
[Collection(WindowCollection.kName)]
public sealed class UiSmokeTests
{
    private static readonly Color kStatusOff = new(0.8f, 0.1f, 0.1f);
    private static readonly Color kStatusOn = new(0.1f, 0.8f, 0.1f);
    private readonly WindowFixture m_window;

    public UiSmokeTests(WindowFixture window) { m_window = window; }

    private sealed class SampleScreen
    {
        public Button button = null!;
        public Image status = null!;
        public InputField input = null!;
        public ScrollRect list = null!;
        public int clicks;
    }

    /// <summary>Panel, button, toggle, drop-down, slider, a text input with Chinese text and a list with colour tags.</summary>
    private static SampleScreen Build()
    {
        var s = new SampleScreen();
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(WindowFixture.kWidth, WindowFixture.kHeight));
        var panel = UIFactory.CreatePanel(canvas.transform, "Panel", new Color(0.15f, 0.15f, 0.2f));
        // Places from the top left corner, so negative y goes down, while the pictures count y
        // from the bottom. In a window 480 high the input field, 280 down and 50 high, covers 150
        // to 200.
        var top = new Vector2(0, 1);

        s.button = UIFactory.CreateButton(panel.transform, "Button", "Press", 24);
        s.button.Rect().Place(top, new Vector2(20, -20), new Vector2(160, 50));
        s.status = UIFactory.CreateImage(panel.transform, "Status", kStatusOff);
        s.status.rectTransform.Place(top, new Vector2(200, -20), new Vector2(80, 50));
        // The counter shows how often the click arrived, the colour that its effect reached the
        // screen.
        s.button.onClick.AddListener(() => { s.clicks++; s.status.color = kStatusOn; });

        UIFactory.CreateToggle(panel.transform, "Toggle", "Option", true, 22).Rect().Place(top, new Vector2(20, -90), new Vector2(200, 40));
        UIFactory.CreateDropdown(panel.transform, "Dropdown", new[] { "第一", "Second" }, 22).Rect().Place(top, new Vector2(20, -150), new Vector2(220, 44));
        UIFactory.CreateSlider(panel.transform, "Slider", 0, 1, 0.5f).Rect().Place(top, new Vector2(20, -220), new Vector2(240, 30));
        s.input = UIFactory.CreateInputField(panel.transform, "Input", "名字", 12, 24);
        s.input.Rect().Place(top, new Vector2(20, -280), new Vector2(260, 50));
        s.input.text = "你好，世界";

        s.list = UIFactory.CreateScrollView(panel.transform, "List", vertical: true, spacing: 4);
        // Anchored at the top right: in a window 640 wide, 20 in from the edge and 300 wide gives
        // 320 to 620, the columns the test searches for coloured text.
        s.list.Rect().Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(300, 300));
        for (var i = 0; i < 12; i++)
        {
            var row = UIFactory.CreateText(s.list.content!.transform, "Row", $"<color=#FFFF00>{i:00}</color> 行 <color=#00FFFF>row</color>", 24);
            // Twelve rows of 36 with gaps of 4 need 476, more than the list's height of 300, so
            // the rows overflow it.
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 36;
        }
        return s;
    }

    /// <summary>
    /// The cast drops the fraction, so 0.1 becomes 25 and 0.8 becomes 204; the comparison has to
    /// allow for rounding. Components are expected within 0 to 1.
    /// </summary>
    private static (byte, byte, byte) Bytes(Color c) => ((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255));

    [Fact]
    public void Sample_screen_draws_and_a_click_on_its_button_changes_the_next_picture()
    {
        SampleScreen? screen = null;
        var engine = m_window.Restart(() => screen = Build());
        // Parked near the bottom left corner, outside the rectangles placed in Build, so the first
        // picture shows no widget under the pointer.
        var pointer = new ScriptedPointer { position = new Vector2(5, 5) };
        engine.pointerSource = pointer;
        var before = m_window.Capture(3);
        Assert.NotNull(screen);

        // The status square (200..280 across, 410..460 up) starts red.
        Assert.True(WindowFixture.Picture.Near(before.At(240, 435), Bytes(kStatusOff)), $"status {before.At(240, 435)}");
        // Chinese text inside the input field and coloured runs in the list leave their ink.
        Assert.True(before.Count(28, 150, 270, 200, p => p.r < 100 && p.g < 100 && p.b < 100) > 30, "no text in the input field");
        Assert.True(before.Count(320, 160, 620, 460, p => p.r > 200 && p.g > 200 && p.b < 90) > 20, "no yellow run in the list");
        Assert.True(before.Count(320, 160, 620, 460, p => p.r < 90 && p.g > 200 && p.b > 200) > 20, "no cyan run in the list");

        var centre = screen!.button.Rect().screenRect.center;
        pointer.Press(centre);
        // A frame runs between press and release so that the engine sees the button held down; the
        // release is taken up while the next picture is captured.
        m_window.host.Step();
        pointer.Release();
        var after = m_window.Capture(1);

        Assert.Equal(1, screen.clicks);
        Assert.True(WindowFixture.Picture.Near(after.At(240, 435), Bytes(kStatusOn)), $"status {after.At(240, 435)}");
        // Everything else stays where it was: the list looks the same.
        Assert.Equal(before.Count(320, 160, 620, 460, p => p.r > 200 && p.g > 200 && p.b < 90),
            after.Count(320, 160, 620, 460, p => p.r > 200 && p.g > 200 && p.b < 90));
    }
}
