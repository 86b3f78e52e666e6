using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Counts presses of the left button from the window's own events, as the library queues them. The
/// pointer is read once per frame, so a click whose press and release both fall between two readings
/// would be lost; the count lets the reader still see it.
/// </summary>
internal sealed class PressWatch : IDisposable
{
    private const uint kMouseButtonDown = 0x401;
    private const int kButtonOffset = 16;
    private const byte kLeftButton = 1;

    private readonly EventFilter m_filter;
    private readonly Action<EventFilter, nint> m_remove;
    private int m_presses;
    private bool m_removed;

    private PressWatch(Action<EventFilter, nint> add, Action<EventFilter, nint> remove)
    {
        // Kept in a field: the library holds only the function pointer, so the delegate must outlive the watch.
        m_filter = OnEvent;
        m_remove = remove;
        add(m_filter, 0);
    }

    /// <summary>A watch on the window library's events, or null when the library does not offer one.</summary>
    public static PressWatch? TryStart()
    {
        if (!SdlNative.TryGet<AddWatchFn>("SDL_AddEventWatch", out var add) || !SdlNative.TryGet<AddWatchFn>("SDL_DelEventWatch", out var remove))
            return null;
        return new PressWatch((f, u) => add(f, u), (f, u) => remove(f, u));
    }

    /// <summary>Presses counted since the last call.</summary>
    public int TakePresses() => Interlocked.Exchange(ref m_presses, 0);

    // The library may call from whichever thread queues an event.
    private int OnEvent(nint userData, nint sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent) == kMouseButtonDown && Marshal.ReadByte(sdlEvent, kButtonOffset) == kLeftButton)
            Interlocked.Increment(ref m_presses);
        return 1;
    }

    public void Dispose()
    {
        if (m_removed) return;
        m_removed = true;
        m_remove(m_filter, 0);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(nint userData, nint sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddWatchFn(EventFilter filter, nint userData);
}
