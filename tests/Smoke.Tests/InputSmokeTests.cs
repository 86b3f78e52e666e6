/*
 * Checks how mouse and keyboard events become the per-frame state in Input and what the widgets
 * make of it. Each test restarts the engine with an empty or small scene, so no widget or pointer
 * state is carried over from another test. Text and key presses are fed straight into host.input,
 * while drags and clicks come from the display's mouse through RealMouse. A step is needed after
 * input before its result can be read.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Microsoft.Xna.Framework.Input;

namespace Smoke.Tests;

/// <summary>The window's mouse and keyboard as the engine's pointer, typed text and key presses.</summary>
[Collection(WindowCollection.kName)]
public sealed class InputSmokeTests
{
    private readonly WindowFixture m_window;

    public InputSmokeTests(WindowFixture window) { m_window = window; }

    [Fact]
    public void The_mouse_position_counts_from_the_lower_left_of_the_window()
    {
        m_window.Restart(() => { });
        foreach (var (x, y) in new[] { (100, 50), (600, 400) })
        {
            m_window.host.Invoke(() => Mouse.SetPosition(x, y));
            m_window.host.Step(2);
            // The mouse is set from the top left, so y is flipped within 0 to kHeight - 1: a y of
            // 50 is read as kHeight - 51.
            Assert.Equal(new Vector2(x, WindowFixture.kHeight - 1 - y), Input.pointerPosition);
        }
        Assert.Equal(0, Input.touchCount); // no button held
    }

    [Fact]
    public void Typed_text_keeps_any_script_and_control_keys_arrive_as_named_presses()
    {
        m_window.Restart(() => { });
        var input = m_window.host.input;
        foreach (var c in "a你\b好\r") input.OnCharacter(c);
        // Seven keys give six names, as LeftShift alone is not reported; the backspace and return
        // characters above likewise stay out of typedText.
        foreach (var k in new[] { Keys.Back, Keys.Enter, Keys.Left, Keys.Home, Keys.LeftShift, Keys.Delete, Keys.D7 }) input.OnKeyDown(k);
        m_window.host.Step();
        Assert.Equal("a你好", Input.typedText);
        Assert.Equal(new[] { "Backspace", "Enter", "Left", "Home", "Delete", "7" }, Input.pressedKeys);
        // Text and presses last one frame: a step without new input must empty both.
        m_window.host.Step();
        Assert.Equal("", Input.typedText);
        Assert.Empty(Input.pressedKeys);
    }

    /// <summary>Whether the pointer was down in each frame.</summary>
    private sealed class PointerLog : Component
    {
        public readonly List<bool> down = new();
        protected override void Update() => down.Add(Input.pointerDown);
    }

    /// <summary>A slider across the middle of the window that records each value and whether the pointer was down then.</summary>
    private (Slider slider, List<(float value, bool held)> seen, Rect area, PointerLog log) SliderInMiddle()
    {
        Slider? slider = null;
        PointerLog? log = null;
        var seen = new List<(float value, bool held)>();
        m_window.Restart(() =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(WindowFixture.kWidth, WindowFixture.kHeight));
            log = canvas.gameObject.AddComponent<PointerLog>();
            slider = UIFactory.CreateSlider(canvas.transform, "Slider");
            slider.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
            // The pointer state is stored with each value as it arrives, because by the time the
            // test reads the list the button is up again.
            slider.onValueChanged.AddListener(v => seen.Add((v, Input.pointerDown)));
        });
        m_window.host.Step(2);
        return (slider!, seen, m_window.host.Invoke(() => slider!.Rect().screenRect), log!);
    }

    [Fact]
    public void A_drag_with_the_display_mouse_moves_a_slider_through_the_points_in_between()
    {
        var (slider, seen, area, _) = SliderInMiddle();
        var y = area.center.Y;

        // From 10% to 90% of the width in 8 steps moves the slider by about 0.1 a step, so the
        // middle value should lie near 0.5 and the last near 0.9.
        RealMouse.Drag(m_window, new Vector2(area.xMin + 0.1f * area.width, y), new Vector2(area.xMin + 0.9f * area.width, y), steps: 8);

        var held = seen.Where(s => s.held).Select(s => s.value).ToList();
        // One value for the press and one per step, each further right than the last, all while held.
        Assert.True(held.Count >= 8, $"values while held: {string.Join(", ", held)}");
        // Comparing with the sorted list proves the values never fall; equal neighbours would
        // still pass.
        Assert.Equal(held.OrderBy(v => v), held);
        Assert.InRange(held[0], 0.05f, 0.2f);
        Assert.InRange(held[held.Count / 2], 0.3f, 0.7f);
        Assert.InRange(m_window.host.Invoke(() => slider.value), 0.85f, 0.95f);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void A_press_that_starts_outside_the_window_is_not_its_own_when_dragged_in()
    {
        var (slider, seen, area, log) = SliderInMiddle();

        // The press lands 40 pixels beyond the right edge and the drag ends on the slider's
        // centre, where a press taken as the window's own would move it off 0.
        RealMouse.Drag(m_window, new Vector2(WindowFixture.kWidth + 40, area.center.Y), area.center, steps: 4);

        // The log holds a value per frame, so this also catches a pointer that was down only
        // briefly during the drag.
        Assert.DoesNotContain(true, m_window.host.Invoke(() => log.down.ToArray()));
        Assert.Empty(seen);
        Assert.Equal(0, m_window.host.Invoke(() => slider.value));
    }

    [Fact]
    public void A_click_quicker_than_a_frame_still_presses_a_button_once()
    {
        Button? button = null;
        var clicks = 0;
        m_window.Restart(() =>
        {
            var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(WindowFixture.kWidth, WindowFixture.kHeight));
            button = UIFactory.CreateButton(canvas.transform, "Button", "Press");
            button.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
            button.onClick.AddListener(() => clicks++);
        });
        m_window.host.Step(2);

        // Press and release fall between two frames, so reading the button's state once a frame
        // would miss the click; exactly one click must still arrive and no touch may remain.
        RealMouse.QuickClick(m_window, m_window.host.Invoke(() => button!.Rect().screenRect.center));

        Assert.Equal(1, clicks);
        Assert.Equal(0, Input.touchCount);
    }
}
