using Engine;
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
            Assert.Equal(new System.Numerics.Vector2(x, WindowFixture.kHeight - 1 - y), Input.pointerPosition);
        }
        Assert.Equal(0, Input.touchCount); // no button held
    }

    [Fact]
    public void Typed_text_keeps_any_script_and_control_keys_arrive_as_named_presses()
    {
        m_window.Restart(() => { });
        var input = m_window.host.input;
        foreach (var c in "a你\b好\r") input.OnCharacter(c);
        foreach (var k in new[] { Keys.Back, Keys.Enter, Keys.Left, Keys.Home, Keys.LeftShift, Keys.Delete, Keys.D7 }) input.OnKeyDown(k);
        m_window.host.Step();
        Assert.Equal("a你好", Input.typedText);
        Assert.Equal(new[] { "Backspace", "Enter", "Left", "Home", "Delete", "7" }, Input.pressedKeys);
        m_window.host.Step();
        Assert.Equal("", Input.typedText);
        Assert.Empty(Input.pressedKeys);
    }
}
