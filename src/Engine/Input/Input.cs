using System.Numerics;

namespace Engine;

public enum ETouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One finger on the screen in this frame; positions are pixels with the origin at the lower left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, ETouchPhase phase);

/// <summary>The raw pointer the touch stand-in reads each frame: a position and whether the button is down.</summary>
public interface IPointerSource
{
    /// <summary>Pointer position in pixels, origin at the lower left of the window.</summary>
    Vector2 position { get; }
    bool isDown { get; }
    /// <summary>Characters typed since the last frame (keyboard input for text fields).</summary>
    string TakeTypedText() => "";
    /// <summary>Keys pressed since the last frame (names such as "Backspace", "Enter", "Escape", "Left").</summary>
    IReadOnlyList<string> TakePressedKeys() => Array.Empty<string>();
    /// <summary>Wheel movement since the last frame (positive away from the user).</summary>
    float TakeScroll() => 0;
}

/// <summary>A pointer moved by code: tests and demo playback press, move and lift it.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly System.Text.StringBuilder m_typed = new();
    private readonly List<string> m_keys = new();
    public Vector2 position { get; set; }
    public bool isDown { get; set; }
    public void Press(Vector2 at) { position = at; isDown = true; }
    public void MoveTo(Vector2 at) => position = at;
    public void Release() => isDown = false;
    public void Type(string text) => m_typed.Append(text);
    public void PressKey(string key) => m_keys.Add(key);

    string IPointerSource.TakeTypedText() { var s = m_typed.ToString(); m_typed.Clear(); return s; }
    IReadOnlyList<string> IPointerSource.TakePressedKeys() { var k = m_keys.ToArray(); m_keys.Clear(); return k; }
}

/// <summary>Answers whether a screen point lies over the interface; the interface toolkit installs one.</summary>
public interface IPointerOverInterface
{
    bool IsOver(Vector2 screenPoint);
}

/// <summary>
/// The mouse presented as one-finger touch: while the button is down there is one touch with finger id 0,
/// Began in the frame it went down, Moved or Stationary while held, Ended in the frame it was released.
/// </summary>
public static class Input
{
    private static InputState s => EngineRuntime.current.input;

    public static int touchCount => s.touchCount;
    public static Touch GetTouch(int index) => index == 0 && s.touchCount > 0 ? s.touch : throw new ArgumentOutOfRangeException(nameof(index));
    public static Vector2 pointerPosition => s.position;
    public static bool pointerDown => s.down;
    /// <summary>Text typed this frame.</summary>
    public static string typedText => s.typed;
    /// <summary>Keys pressed this frame.</summary>
    public static IReadOnlyList<string> pressedKeys => s.keys;
    public static bool GetKeyDown(string key) => s.keys.Contains(key);
    public static float scrollDelta => s.scroll;

    /// <summary>The installed interface test, used by world input to ignore touches on the interface.</summary>
    public static IPointerOverInterface? overInterface { get => s.overInterface; set => s.overInterface = value; }

    /// <summary>True when the point (pixels, origin lower left) lies over an element of the interface that takes the pointer.</summary>
    public static bool IsPointerOverInterface(Vector2 screenPoint) => s.overInterface?.IsOver(screenPoint) ?? false;
}

internal sealed class InputState
{
    public IPointerSource? source;
    public IPointerOverInterface? overInterface;
    public Touch touch;
    public int touchCount;
    public Vector2 position;
    public bool down;
    public string typed = "";
    public IReadOnlyList<string> keys = Array.Empty<string>();
    public float scroll;
    private bool m_wasDown;
    private Vector2 m_lastPos;

    public void BeginFrame()
    {
        if (source is null) { touchCount = 0; typed = ""; keys = Array.Empty<string>(); scroll = 0; return; }
        position = source.position;
        down = source.isDown;
        typed = source.TakeTypedText();
        keys = source.TakePressedKeys();
        scroll = source.TakeScroll();
        var delta = position - m_lastPos;
        if (down && !m_wasDown) { touch = new Touch(0, position, Vector2.Zero, ETouchPhase.Began); touchCount = 1; }
        else if (down) { touch = new Touch(0, position, delta, delta == Vector2.Zero ? ETouchPhase.Stationary : ETouchPhase.Moved); touchCount = 1; }
        else if (m_wasDown) { touch = new Touch(0, position, delta, ETouchPhase.Ended); touchCount = 1; }
        else touchCount = 0;
        m_wasDown = down;
        m_lastPos = position;
    }
}
