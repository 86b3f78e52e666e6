namespace Engine;

/// <summary>A window's client area on the desktop, in pixels from the desktop's top-left corner.</summary>
public readonly record struct WindowBounds(int x, int y, int width, int height)
{
    public bool isEmpty => width <= 0 || height <= 0;

    public bool Contains(WindowBounds inner)
        => inner.x >= x && inner.y >= y && inner.x + inner.width <= x + width && inner.y + inner.height <= y + height;

    public override string ToString() => $"{width}x{height} at ({x}, {y})";
}

/// <summary>
/// Where a window goes so that all of it is on the display, and how it turns: the arithmetic behind the
/// desktop window's first size and its size after a change of orientation, kept apart from the windowing
/// library so it is checked without a display.
/// </summary>
public static class WindowFit
{
    /// <summary>Room kept beside the client area for the window's border on the left and right and below.</summary>
    public const int kEdgeMargin = 8;
    /// <summary>Room kept above the client area for the title bar.</summary>
    public const int kTitleMargin = 40;

    /// <summary>
    /// The part of the display's usable area a client area may take, leaving room for the window's frame;
    /// on a display so small that the room would take more than a quarter of a side, that side keeps none.
    /// </summary>
    public static WindowBounds Room(WindowBounds usable)
    {
        int left = usable.width >= 8 * kEdgeMargin ? kEdgeMargin : 0;
        int top = usable.height >= 4 * (kTitleMargin + kEdgeMargin) ? kTitleMargin : 0;
        int bottom = top > 0 ? kEdgeMargin : 0;
        return new WindowBounds(usable.x + left, usable.y + top, Math.Max(1, usable.width - 2 * left), Math.Max(1, usable.height - top - bottom));
    }

    /// <summary>
    /// The window's bounds once it fits the display's usable area. A window that fits the room keeps its size
    /// and, when it lies wholly in the usable area, its place too; one partly outside is moved in as little
    /// as it must. A window larger than the room is shrunk by one factor on both sides, so the picture keeps
    /// its shape, and centred in the room. An empty usable area (the display could not be asked) leaves the
    /// window as it is.
    /// </summary>
    public static WindowBounds Fit(WindowBounds window, WindowBounds usable)
    {
        if (usable.isEmpty || window.isEmpty) return window;
        var room = Room(usable);
        if (window.width <= room.width && window.height <= room.height)
        {
            if (usable.Contains(window)) return window;
            var x = Math.Clamp(window.x, room.x, room.x + room.width - window.width);
            var y = Math.Clamp(window.y, room.y, room.y + room.height - window.height);
            return window with { x = x, y = y };
        }
        int w, h;
        // The side that meets the room first sets the factor; the other follows it, rounded.
        if ((long)window.width * room.height >= (long)window.height * room.width)
        {
            w = room.width;
            h = Math.Max(1, (int)Math.Round((double)window.height * room.width / window.width));
        }
        else
        {
            h = room.height;
            w = Math.Max(1, (int)Math.Round((double)window.width * room.height / window.height));
        }
        return new WindowBounds(room.x + (room.width - w) / 2, room.y + (room.height - h) / 2, w, h);
    }

    /// <summary>
    /// The shape a window takes for the game's orientation: tall for portrait, wide for landscape, and for
    /// automatic rotation the shape of the display, which on a desktop stands as it is held (a monitor turned
    /// on its side is tall). Null when the display could not be asked and the orientation leaves it open.
    /// </summary>
    public static bool? TallFor(EScreenOrientation orientation, WindowBounds usable) => orientation switch
    {
        EScreenOrientation.Portrait or EScreenOrientation.PortraitUpsideDown => true,
        EScreenOrientation.LandscapeLeft or EScreenOrientation.LandscapeRight => false,
        _ => usable.isEmpty ? null : usable.height > usable.width,
    };

    /// <summary>
    /// The first window: the size asked for, turned to the shape the game's first orientation takes (<see
    /// cref="TallFor"/>: tall for portrait, wide for landscape, the display's shape on automatic rotation, so a
    /// wide size opens tall on a tall display), then fitted (<see cref="Fit"/>). The window's own size, before
    /// any shrinking, comes back too.
    /// </summary>
    public static (WindowBounds window, int ownWidth, int ownHeight) Open(WindowBounds wanted, WindowBounds usable,
        EScreenOrientation orientation = EScreenOrientation.AutoRotation)
    {
        var tall = TallFor(orientation, usable);
        var (w, h) = tall is { } t && IsTall(wanted.width, wanted.height) != t ? (wanted.height, wanted.width) : (wanted.width, wanted.height);
        return (Fit(wanted with { width = w, height = h }, usable), w, h);
    }

    /// <summary>
    /// The window once the game turns it to the shape <paramref name="tall"/> asks for. One of that shape
    /// already (or square) stays as it is. Otherwise its own size (<paramref name="ownWidth"/> by
    /// <paramref name="ownHeight"/>: the size it was asked for or sized to by hand, before any shrinking to the
    /// display) swaps its width and height, is put where the window's middle was and fitted (<see cref="Fit"/>);
    /// so a window turned and turned back is the window it was, and a shrunk one grows back as far as the
    /// display lets it. The window's own size from then on comes back too.
    /// </summary>
    public static (WindowBounds window, int ownWidth, int ownHeight) Turn(WindowBounds window, int ownWidth, int ownHeight, bool tall, WindowBounds usable)
    {
        if (window.isEmpty || window.width == window.height || IsTall(window.width, window.height) == tall) return (window, ownWidth, ownHeight);
        var (w, h) = IsTall(ownWidth, ownHeight) == tall ? (ownWidth, ownHeight) : (ownHeight, ownWidth);
        var turned = new WindowBounds(window.x + (window.width - w) / 2, window.y + (window.height - h) / 2, w, h);
        return (Fit(turned, usable), w, h);
    }

    private static bool IsTall(int width, int height) => height > width;
}

/// <summary>
/// The turns of one window between wide and tall (<see cref="WindowFit.Turn"/>), with what it was before the
/// last one: a window turned back, still of the size that turn gave it, goes back to the place and size it
/// had, as the system or the player had put it. Turning about the middle and fitting into the room left for
/// a frame would set it elsewhere: a window the system opened centred on a laptop's display, its top 24
/// pixels down, came back 40 down after an upright scene.
/// </summary>
public sealed class WindowTurns
{
    private WindowBounds? m_before, m_after;

    /// <summary>The window once turned to the shape <paramref name="tall"/> asks for, and its own size from then on.</summary>
    public (WindowBounds window, int ownWidth, int ownHeight) Turn(WindowBounds window, int ownWidth, int ownHeight, bool tall, WindowBounds usable)
    {
        var turned = WindowFit.Turn(window, ownWidth, ownHeight, tall, usable);
        if (turned.window == window) return turned;
        // Resized by hand since, it is another window; moved by hand while turned, it still goes back where it was.
        if (m_before is { } before && m_after is { } after && (window.width, window.height) == (after.width, after.height) && before.height > before.width == tall)
            turned = (WindowFit.Fit(before, usable), turned.ownWidth, turned.ownHeight);
        (m_before, m_after) = (window, turned.window);
        return turned;
    }
}
