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

/// <summary>Several fingers at once, read once per frame; when a host has one, it supplies the frame's touches.</summary>
public interface ITouchSource
{
    /// <summary>The fingers of this frame, in the order the platform reports them.</summary>
    IReadOnlyList<Touch> ReadTouches();
}

/// <summary>
/// Fingers moved by code, for tests of several fingers at once: each finger is Began in the first frame after
/// it went down, Moved or Stationary while held (by whether it moved since the last frame), and Ended or
/// Canceled once in the frame after it lifted or was cancelled.
/// </summary>
public sealed class ScriptedFingers : ITouchSource
{
    private sealed class Finger
    {
        public int id;
        public Vector2 position, lastReported;
        public bool reported;
        public ETouchPhase? ending;
    }

    private readonly List<Finger> m_fingers = new();
    private readonly List<Touch> m_frame = new();

    public void Down(int id, Vector2 at)
    {
        if (Find(id) is not null) throw new InvalidOperationException($"finger {id} is already down");
        m_fingers.Add(new Finger { id = id, position = at, lastReported = at });
    }

    public void MoveTo(int id, Vector2 at) => Held(id).position = at;

    /// <summary>Lifts the finger where it is, or at <paramref name="at"/>.</summary>
    public void Up(int id, Vector2? at = null)
    {
        var f = Held(id);
        if (at is { } p) f.position = p;
        f.ending = ETouchPhase.Ended;
    }

    /// <summary>The platform took the finger away (a call, a gesture of the system).</summary>
    public void Cancel(int id) => Held(id).ending = ETouchPhase.Canceled;

    public bool isDown(int id) => Find(id) is { ending: null };

    public IReadOnlyList<Touch> ReadTouches()
    {
        m_frame.Clear();
        for (var i = 0; i < m_fingers.Count; i++)
        {
            var f = m_fingers[i];
            var delta = f.reported ? f.position - f.lastReported : Vector2.Zero;
            ETouchPhase phase = !f.reported ? ETouchPhase.Began : f.ending ?? (delta == Vector2.Zero ? ETouchPhase.Stationary : ETouchPhase.Moved);
            // A finger that went down and up between two frames still begins before it ends.
            if (!f.reported && f.ending is not null) phase = ETouchPhase.Began;
            m_frame.Add(new Touch(f.id, f.position, delta, phase));
            f.lastReported = f.position;
            if (f.reported && f.ending is not null)
            {
                m_fingers.RemoveAt(i);
                i--;
                continue;
            }
            f.reported = true;
        }
        return m_frame;
    }

    private Finger? Find(int id) => m_fingers.Find(f => f.id == id);

    private Finger Held(int id) => Find(id) is { ending: null } f ? f : throw new InvalidOperationException($"finger {id} is not down");
}

/// <summary>Answers whether a screen point lies over the interface; the interface toolkit installs one.</summary>
public interface IPointerOverInterface
{
    bool IsOver(Vector2 screenPoint);
}

/// <summary>
/// The mouse presented as one-finger touch: while the button is down there is one touch with finger id 0,
/// Began in the frame it went down, Moved or Stationary while held, Ended in the frame it was released.
/// A host given a touch source (several fingers, in tests) reports that source's touches instead.
/// </summary>
public static class Input
{
    /// <summary>Axis names of the pointer's movement this frame.</summary>
    public const string kMouseX = "Mouse X", kMouseY = "Mouse Y";
    /// <summary>Axis units per pixel of pointer movement.</summary>
    public const float kMouseAxisPerPixel = 0.1f;

    private static InputState s => EngineRuntime.current.input;

    public static int touchCount => s.touchCount;

    public static Touch GetTouch(int index)
        => index >= 0 && index < s.touchCount ? s.touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Whether the finger with this id, touching in this frame, lies over the interface.</summary>
    public static bool IsTouchOverInterface(int fingerId)
    {
        for (var i = 0; i < s.touchCount; i++)
            if (s.touches[i].fingerId == fingerId) return IsPointerOverInterface(s.touches[i].position);
        return false;
    }

    /// <summary>The pointer's movement this frame along "Mouse X" or "Mouse Y"; 0 for other names.</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        kMouseX => s.pointerDelta.X * kMouseAxisPerPixel,
        kMouseY => s.pointerDelta.Y * kMouseAxisPerPixel,
        _ => 0,
    };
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
    public ITouchSource? touchSource;
    public IPointerOverInterface? overInterface;
    public Touch[] touches = new Touch[4];
    public int touchCount;
    public Vector2 position;
    public Vector2 pointerDelta;
    public bool down;
    public string typed = "";
    public IReadOnlyList<string> keys = Array.Empty<string>();
    public float scroll;
    private bool m_wasDown;
    private Vector2 m_lastPos;

    public void BeginFrame()
    {
        touchCount = 0;
        pointerDelta = Vector2.Zero;
        if (source is null) { typed = ""; keys = Array.Empty<string>(); scroll = 0; }
        else
        {
            position = source.position;
            down = source.isDown;
            typed = source.TakeTypedText();
            keys = source.TakePressedKeys();
            scroll = source.TakeScroll();
            var delta = position - m_lastPos;
            pointerDelta = delta;
            if (down && !m_wasDown) Add(new Touch(0, position, Vector2.Zero, ETouchPhase.Began));
            else if (down) Add(new Touch(0, position, delta, delta == Vector2.Zero ? ETouchPhase.Stationary : ETouchPhase.Moved));
            else if (m_wasDown) Add(new Touch(0, position, delta, ETouchPhase.Ended));
            m_wasDown = down;
            m_lastPos = position;
        }
        if (touchSource is null) return;
        // Scripted fingers stand in for the pointer's touch; the first finger is also the pointer.
        touchCount = 0;
        var fingers = touchSource.ReadTouches();
        for (var i = 0; i < fingers.Count; i++) Add(fingers[i]);
        if (touchCount > 0)
        {
            position = touches[0].position;
            down = touches[0].phase is not (ETouchPhase.Ended or ETouchPhase.Canceled);
        }
    }

    private void Add(Touch t)
    {
        if (touchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
        touches[touchCount++] = t;
    }
}
