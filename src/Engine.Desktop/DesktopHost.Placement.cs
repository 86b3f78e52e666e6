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

    /// <summary>The window's size of its own: the options' or the user's, before any shrinking to the display; swapped at each turn.</summary>
    private (int width, int height) m_ownSize;

    /// <summary>The window's turns, so one turned back is the window it was before.</summary>
    private readonly WindowTurns m_turns = new();

    /// <summary>The orientation the window was last turned for; a new run takes the window as it stands, as automatic rotation's.</summary>
    private EScreenOrientation m_orientedFor = EScreenOrientation.AutoRotation;

    /// <summary>
    /// The size the first window asks for: the options' size in the shape of the game's first orientation
    /// (the display's shape on automatic rotation: a wide size opens tall on a tall display), shrunk to the
    /// display's usable area when it is larger (<see cref="WindowFit.Open"/>). The window then counts as
    /// turned for that orientation, so the game asking for it at its start leaves the window as it opened.
    /// </summary>
    private (int width, int height) FirstWindowSize()
    {
        var wanted = new WindowBounds(0, 0, Math.Max(1, m_options.width), Math.Max(1, m_options.height));
        var usable = usableDisplayArea;
        var (fitted, ownWidth, ownHeight) = WindowFit.Open(wanted, usable, m_options.firstOrientation);
        m_ownSize = (ownWidth, ownHeight);
        m_orientedFor = m_options.firstOrientation;
        if (fitted.width != wanted.width || fitted.height != wanted.height)
            Debug.Log($"The window opens at {fitted.width}x{fitted.height} in place of {wanted.width}x{wanted.height}, so it has the shape and fits the usable area of the display {usable}");
        return (fitted.width, fitted.height);
    }

    /// <summary>
    /// The orientation the game asks for (<see cref="Screen.orientation"/>). A change of it turns the window to
    /// its shape (<see cref="WindowFit.Turn"/>: tall for portrait, wide for landscape, the display's shape for
    /// automatic rotation), so the game fills the window at the size the display allows, rather than an
    /// upright column of a wide window; the same orientation asked again leaves the window as it is, so a
    /// window the user sized by hand keeps its size until the next change. A window held in the other shape
    /// than portrait or landscape asks for shows the game in a centred frame of that shape (<see cref="gameFrame"/>).
    /// Either way the window is then brought wholly onto the display (<see cref="FitWindowToDisplay"/>).
    /// </summary>
    internal void Orient(EScreenOrientation orientation)
    {
        if (OffOwnerThread) { Invoke(() => Orient(orientation)); return; }
        // The shape the orientation itself asks for, whatever the display: none for automatic rotation.
        m_shape = WindowFit.TallFor(orientation, default);
        m_forceDraw = true;
        if (orientation != m_orientedFor && GraphicsDevice is not null)
        {
            m_orientedFor = orientation;
            TurnWindow(orientation);
        }
        FitWindowToDisplay();
    }

    /// <summary>Turns the window to the shape the orientation takes on this display, when it has the other.</summary>
    private void TurnWindow(EScreenOrientation orientation)
    {
        var usable = usableDisplayArea;
        if (WindowFit.TallFor(orientation, usable) is not { } tall) return;
        var now = windowBounds;
        var (turned, ownWidth, ownHeight) = m_turns.Turn(now, m_ownSize.width, m_ownSize.height, tall, usable);
        if (turned == now) return;
        m_ownSize = (ownWidth, ownHeight);
        Debug.Log($"The window turns {(tall ? "upright" : "wide")}: {turned} in place of {now}, on the display's usable area of {usable}");
        SetWindowSize(turned.width, turned.height);
        Window.Position = new Microsoft.Xna.Framework.Point(turned.x, turned.y);
    }

    /// <summary>
    /// Brings the whole window onto its display's usable area (<see cref="WindowFit.Fit"/>): a window larger
    /// than the display is shrunk with its shape kept and centred, one partly off it is moved in, and one
    /// that lies on it is left alone. Done for the first window and after each orientation the game asks
    /// for, so no button of the game is ever out of the player's reach; a size the user or a test sets is
    /// not touched but by a turn.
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
        if (fitted.width != now.width || fitted.height != now.height) SetWindowSize(fitted.width, fitted.height);
        Window.Position = new Microsoft.Xna.Framework.Point(fitted.x, fitted.y);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect { public int x, y, w, h; }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowDisplayIndexFn(nint window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayUsableBoundsFn(int displayIndex, out SdlRect rect);
}
