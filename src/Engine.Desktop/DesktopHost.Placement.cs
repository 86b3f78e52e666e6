using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop;

public sealed partial class DesktopHost
{
    /// <summary>The window's client area on the desktop, in pixels from the desktop's top-left corner.</summary>
    public WindowBounds windowBounds
    {
        get
        {
            var b = Window.ClientBounds;
            return new WindowBounds(b.X, b.Y, b.Width, b.Height);
        }
    }

    /// <summary>
    /// The usable area of the display the window is on: the display less its panels and docks, as the
    /// windowing library tells it; the whole display's size where it cannot; empty when neither answers.
    /// </summary>
    public WindowBounds usableDisplayArea
    {
        get
        {
            if (SdlNative.TryGet<GetWindowDisplayIndexFn>("SDL_GetWindowDisplayIndex", out var displayOf)
                && SdlNative.TryGet<GetDisplayUsableBoundsFn>("SDL_GetDisplayUsableBounds", out var usableOf))
            {
                var display = Window.Handle != 0 ? displayOf(Window.Handle) : -1;
                if (usableOf(Math.Max(0, display), out var r) == 0 && r.w > 0 && r.h > 0) return new WindowBounds(r.x, r.y, r.w, r.h);
            }
            try
            {
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                return new WindowBounds(0, 0, mode.Width, mode.Height);
            }
            catch (Exception e)
            {
                Debug.LogWarning($"The display's size is not known, so the window is left as it is: {e.Message}");
                return default;
            }
        }
    }

    /// <summary>The size the first window asks for: the options' size, shrunk to the display's usable area when it is larger.</summary>
    private (int width, int height) FirstWindowSize()
    {
        var wanted = new WindowBounds(0, 0, Math.Max(1, m_options.width), Math.Max(1, m_options.height));
        var usable = usableDisplayArea;
        var fitted = WindowFit.Fit(wanted, usable);
        if (fitted.width != wanted.width || fitted.height != wanted.height)
            Debug.Log($"The window opens at {fitted.width}x{fitted.height} in place of {wanted.width}x{wanted.height}, so all of it fits the display's usable area of {usable}");
        return (fitted.width, fitted.height);
    }

    /// <summary>
    /// Brings the whole window onto its display's usable area (<see cref="WindowFit.Fit"/>): a window larger
    /// than the display is shrunk with its shape kept and centred, one partly off it is moved in, and one
    /// that lies on it is left alone. Done for the first window and after each change of orientation, so no
    /// button of the game is ever out of the player's reach; a size the user or a test sets is not touched.
    /// </summary>
    internal void FitWindowToDisplay()
    {
        if (OffOwnerThread) { Invoke(FitWindowToDisplay); return; }
        if (GraphicsDevice is null) return;
        var now = windowBounds;
        var usable = usableDisplayArea;
        var fitted = WindowFit.Fit(now, usable);
        if (fitted == now) return;
        Debug.Log($"The window is now {fitted} in place of {now}, so all of it is on the display's usable area of {usable}");
        if (fitted.width != now.width || fitted.height != now.height) ResizeWindow(fitted.width, fitted.height);
        Window.Position = new Microsoft.Xna.Framework.Point(fitted.x, fitted.y);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect { public int x, y, w, h; }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowDisplayIndexFn(nint window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayUsableBoundsFn(int displayIndex, out SdlRect rect);
}
