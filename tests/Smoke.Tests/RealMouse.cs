using System.Diagnostics;
using System.Numerics;

namespace Smoke.Tests;

/// <summary>
/// The display's own mouse, moved, pressed and dragged through the X server (xdotool), so a screen is walked the
/// way a person walks it: the window reads the pointer as it would any real one.
/// </summary>
public static class RealMouse
{
    /// <summary>
    /// Clicks a widget where the window draws it, a few pixels off the middle of what it draws (see
    /// <see cref="WindowScreens.ClickDrawn"/>): moves there, holds the button for two frames, lets go.
    /// </summary>
    public static void Click(WindowFixture window, Engine.Component widget) => window.ClickDrawn(widget, new Vector2(2, -2));

    /// <summary>Clicks at a window point given in pixels from the lower left.</summary>
    public static void Click(WindowFixture window, Vector2 at)
    {
        Move(window, at);
        window.host.Step(2);
        Run("mousedown", "1");
        window.host.Step(2);
        Run("mouseup", "1");
        window.host.Step(2);
    }

    /// <summary>A click whose press and release both fall between two frames, as a quick finger or a script gives.</summary>
    public static void QuickClick(WindowFixture window, Vector2 at)
    {
        Move(window, at);
        window.host.Step(2);
        Run("click", "1");
        window.host.Step(3);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> equal
    /// steps with <paramref name="framesBetween"/> frames after each, and lets go there (window points in
    /// pixels from the lower left).
    /// </summary>
    public static void Drag(WindowFixture window, Vector2 from, Vector2 to, int steps = 8, int framesBetween = 2)
    {
        Move(window, from);
        window.host.Step(2);
        Run("mousedown", "1");
        window.host.Step(2);
        for (var i = 1; i <= steps; i++)
        {
            Move(window, Vector2.Lerp(from, to, i / (float)steps));
            window.host.Step(framesBetween);
        }
        Run("mouseup", "1");
        window.host.Step(2);
    }

    /// <summary>Turns the wheel over a window point: down (toward the user) or up, a click at a time, a frame apart.</summary>
    public static void Scroll(WindowFixture window, Vector2 at, bool down, int clicks = 1)
    {
        Move(window, at);
        window.host.Step(2);
        for (var i = 0; i < clicks; i++)
        {
            Run("click", down ? "5" : "4");
            window.host.Step(2);
        }
    }

    /// <summary>Moves to a window point and presses the button, leaving it held.</summary>
    public static void Press(WindowFixture window, Vector2 at)
    {
        Move(window, at);
        window.host.Step(2);
        Run("mousedown", "1");
        window.host.Step(2);
    }

    /// <summary>Moves to a window point (the button as it is, held or not) and steps two frames.</summary>
    public static void MoveTo(WindowFixture window, Vector2 at)
    {
        Move(window, at);
        window.host.Step(2);
    }

    /// <summary>Lets the held button go.</summary>
    public static void Release(WindowFixture window)
    {
        Run("mouseup", "1");
        window.host.Step(2);
    }

    private static void Move(WindowFixture window, Vector2 at)
    {
        var frame = window.host.gameFrame;
        var x = frame.x + (int)MathF.Round(at.X);
        var y = frame.y + frame.height - 1 - (int)MathF.Round(at.Y);
        Run("mousemove", "--window", WindowId(), x.ToString(), y.ToString());
    }

    private static string? s_windowId;

    internal static string WindowId()
    {
        if (s_windowId is not null) return s_windowId;
        var found = Run("search", "--name", "^Smoke tests$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(found.Length > 0, "the test window was not found on the display");
        return s_windowId = found[^1].Trim();
    }

    internal static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
        return output;
    }
}

/// <summary>The display's own keyboard, typing into the test window through the X server (xdotool).</summary>
public static class RealKeyboard
{
    /// <summary>Gives the window the keyboard's focus and types the text, a few frames after each key.</summary>
    public static void Type(WindowFixture window, string text)
    {
        RealMouse.Run("windowfocus", "--sync", RealMouse.WindowId());
        foreach (var c in text)
        {
            RealMouse.Run("type", "--delay", "20", c.ToString());
            window.host.Step(2);
        }
    }

    /// <summary>Presses and lets go of one key by its X name ("Return", "Escape").</summary>
    public static void Key(WindowFixture window, string key)
    {
        RealMouse.Run("key", key);
        window.host.Step(3);
    }
}
