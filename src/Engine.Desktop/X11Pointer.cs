using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The pointer asked of the X server each frame: the position relative to the window and whether the
/// left button is held. The windowing library answers from a cache that, with no window manager, keeps
/// the press position until the button is let go, so a drag arrived as a tap where it ended; the server
/// has no such cache and needs no focus. A connection of its own, used only on the window's thread.
/// </summary>
internal sealed class X11Pointer : IDisposable
{
    private const string kX11 = "libX11.so.6";
    private const uint kButton1Mask = 1 << 8;
    private const int kSysWmX11 = 2;
    // The library's window-system record: a version, the system's kind, then a union of 64 bytes whose
    // X11 member is the display connection followed by the window's id.
    private const int kWmInfoSize = 8 + 64, kWmInfoKind = 4, kWmInfoWindow = 16;

    private nint m_display;
    private readonly nuint m_window;
    private readonly nuint m_root;

    private X11Pointer(nint display, nuint window)
    {
        m_display = display;
        m_window = window;
        m_root = XDefaultRootWindow(display);
    }

    /// <summary>The server's pointer for this library window, or null when the window is not on X11 or libX11 is missing.</summary>
    public static X11Pointer? TryOpen(nint libraryWindow)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || libraryWindow == 0) return null;
        try
        {
            if (WindowId(libraryWindow) is not { } window) return null;
            var display = XOpenDisplay(0);
            return display == 0 ? null : new X11Pointer(display, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The pointer in window pixels from the upper left and whether the left button is held; false when
    /// the pointer is on another screen of the display.
    /// </summary>
    public bool TryRead(out int x, out int y, out bool leftHeld)
    {
        leftHeld = false;
        x = y = 0;
        if (m_display == 0) return false;
        if (XQueryPointer(m_display, m_window, out _, out _, out _, out _, out x, out y, out var mask) == 0) return false;
        leftHeld = (mask & kButton1Mask) != 0;
        return true;
    }

    /// <summary>
    /// Whether the window is the topmost one under the pointer, so a press there is meant for it and not
    /// for a window stacked above it. With a window manager the top-level window is its frame, so the
    /// window's ancestors are walked up to the root.
    /// </summary>
    public bool IsTopmostUnderPointer()
    {
        if (m_display == 0) return false;
        if (XQueryPointer(m_display, m_root, out _, out var topLevel, out _, out _, out _, out _, out _) == 0 || topLevel == 0) return false;
        for (var w = m_window; w != 0 && w != m_root;)
        {
            if (w == topLevel) return true;
            if (XQueryTree(m_display, w, out _, out var parent, out var children, out _) == 0) return false;
            if (children != 0) XFree(children);
            w = parent;
        }
        return false;
    }

    public void Dispose()
    {
        if (m_display == 0) return;
        XCloseDisplay(m_display);
        m_display = 0;
    }

    // The window's X id, asked of the windowing library; null when that library is not on X11.
    private static nuint? WindowId(nint libraryWindow)
    {
        if (!SdlNative.TryGet<GetVersionFn>("SDL_GetVersion", out var getVersion) || !SdlNative.TryGet<GetWmInfoFn>("SDL_GetWindowWMInfo", out var getInfo))
            return null;
        var info = new byte[kWmInfoSize];
        // The record's layout depends on the version written into it: the running library's own.
        getVersion(info);
        if (getInfo(libraryWindow, info) == 0) return null;
        if (BitConverter.ToInt32(info, kWmInfoKind) != kSysWmX11) return null;
        var id = (nuint)BitConverter.ToUInt64(info, kWmInfoWindow);
        return id == 0 ? null : id;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetVersionFn([Out] byte[] version);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWmInfoFn(nint window, [In, Out] byte[] info);

    [DllImport(kX11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(kX11)] private static extern int XCloseDisplay(nint display);
    [DllImport(kX11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(kX11)] private static extern int XFree(nint data);

    [DllImport(kX11)]
    private static extern int XQueryPointer(nint display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [DllImport(kX11)]
    private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
}
