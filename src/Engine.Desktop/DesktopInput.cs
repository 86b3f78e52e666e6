using System.Numerics;
using System.Text;
using Microsoft.Xna.Framework.Input;

namespace Engine.Desktop;

/// <summary>
/// The mouse and keyboard of the window as the engine's pointer: position with the origin at the lower
/// left, the left button (from the X server when the window is on X11), typed text (any script, from the
/// window's text events), named key presses (with key repeat) and the wheel in notches.
/// </summary>
public sealed class DesktopInput : IPointerSource
{
    private readonly DesktopHost m_host;
    private readonly StringBuilder m_typed = new();
    private readonly List<string> m_keys = new();
    private readonly object m_lock = new();
    private int m_lastWheel;
    private bool m_wheelKnown;
    private float m_scroll;
    private X11Pointer? m_server;
    private PressWatch? m_presses;
    private bool m_sourcesTried;
    private bool m_held;
    private bool m_pressCounts;

    internal DesktopInput(DesktopHost host) { m_host = host; }

    public Vector2 position { get; private set; }
    public bool isDown { get; private set; }

    /// <summary>
    /// Reads the pointer once per frame, before the engine's frame. On X11 the position and button come
    /// from the server (<see cref="X11Pointer"/>) and a press counts when it starts over the window where it
    /// is topmost; elsewhere the library's mouse state is read and a press counts when it starts while the
    /// window is active. A press that counts lasts until the button is let go, wherever the pointer goes.
    /// A click whose press and release both fell between two readings (<see cref="PressWatch"/>) is held
    /// for this frame and let go in the next. The wheel always comes from the library, which counts its events.
    /// </summary>
    internal void Poll()
    {
        MouseState m;
        try { m = Mouse.GetState(m_host.Window); }
        catch (Exception) { return; }
        if (m_wheelKnown) m_scroll += (m.ScrollWheelValue - m_lastWheel) / 120f;
        m_lastWheel = m.ScrollWheelValue;
        m_wheelKnown = true;

        if (!m_sourcesTried)
        {
            m_sourcesTried = true;
            m_server = X11Pointer.TryOpen(m_host.Window.Handle);
            m_presses = PressWatch.TryStart();
        }
        bool held;
        if (m_server is not null)
        {
            if (m_server.TryRead(out var x, out var y, out held)) position = InFrame(x, y);
        }
        else
        {
            position = InFrame(m.X, m.Y);
            held = m.LeftButton == ButtonState.Pressed;
        }
        // Taken every frame, so only presses since the last reading count.
        var pressed = (m_presses?.TakePresses() ?? 0) > 0;
        if (pressed && !held && !m_held) held = true;
        if (held && !m_held) m_pressCounts = m_server is null ? m_host.IsActive : InsideWindow() && m_server.IsTopmostUnderPointer();
        m_held = held;
        isDown = held && m_pressCounts;
    }

    /// <summary>A window point (top-left origin) in the game's screen: the frame's lower-left origin.</summary>
    private Vector2 InFrame(int x, int y)
    {
        var f = m_host.gameFrame;
        return new Vector2(x - f.x, f.height - 1 - (y - f.y));
    }

    private bool InsideWindow()
    {
        var f = m_host.gameFrame;
        var y = f.height - 1 - position.Y;
        return position.X >= 0 && y >= 0 && position.X < f.width && y < f.height;
    }

    /// <summary>Stops watching the window's events and closes the connection to the X server, if one was opened.</summary>
    internal void Close()
    {
        m_presses?.Dispose();
        m_presses = null;
        m_server?.Dispose();
        m_server = null;
    }

    /// <summary>A character from the window's text event; control characters arrive as key presses instead.</summary>
    internal void OnCharacter(char c)
    {
        if (char.IsControl(c)) return;
        lock (m_lock) m_typed.Append(c);
    }

    internal void OnKeyDown(Keys key)
    {
        var name = KeyName(key);
        if (name is null) return;
        lock (m_lock) m_keys.Add(name);
    }

    /// <summary>The engine's name of a key, or null for keys the game does not use.</summary>
    public static string? KeyName(Keys key) => key switch
    {
        Keys.Back => "Backspace",
        Keys.Enter => "Enter",
        Keys.Escape => "Escape",
        Keys.Tab => "Tab",
        Keys.Space => "Space",
        Keys.Left => "Left",
        Keys.Right => "Right",
        Keys.Up => "Up",
        Keys.Down => "Down",
        Keys.Home => "Home",
        Keys.End => "End",
        Keys.Delete => "Delete",
        Keys.Insert => "Insert",
        Keys.PageUp => "PageUp",
        Keys.PageDown => "PageDown",
        Keys.OemTilde => "BackQuote",
        >= Keys.A and <= Keys.Z => key.ToString(),
        >= Keys.D0 and <= Keys.D9 => ((char)('0' + (key - Keys.D0))).ToString(),
        >= Keys.F1 and <= Keys.F12 => key.ToString(),
        _ => null,
    };

    string IPointerSource.TakeTypedText()
    {
        lock (m_lock) { var s = m_typed.ToString(); m_typed.Clear(); return s; }
    }

    IReadOnlyList<string> IPointerSource.TakePressedKeys()
    {
        lock (m_lock)
        {
            if (m_keys.Count == 0) return Array.Empty<string>();
            var k = m_keys.ToArray(); m_keys.Clear(); return k;
        }
    }

    float IPointerSource.TakeScroll() { var s = m_scroll; m_scroll = 0; return s; }
}
