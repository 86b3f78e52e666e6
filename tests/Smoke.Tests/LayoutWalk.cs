using System.Numerics;
using Engine;
using Testing;

namespace Smoke.Tests;

/// <summary>
/// The layout check in the real window: the screen as it stands is shown at each of the four screen sizes
/// a player meets (a wide monitor, a laptop, an old 4:3 screen and a phone held upright), checked with the
/// real font and the window's own picture, and its findings gathered by size.
/// </summary>
internal static class LayoutWalk
{
    /// <summary>Set LAYOUT_SHOTS=1 to keep a screenshot of every screen at every size, not only of those with findings.</summary>
    private static readonly bool kKeepEveryShot = Environment.GetEnvironmentVariable("LAYOUT_SHOTS") == "1";

    public static readonly (int width, int height)[] kSizes = { (1280, 720), (1920, 1080), (1024, 768), (720, 1280) };

    /// <summary>
    /// The findings of the screen at every size, each line led by the size; the window is sized back to
    /// the fixture's own size afterwards. <paramref name="prepare"/> runs after each resize, before the
    /// check (to reopen a panel a new size closed, say).
    /// </summary>
    public static List<string> Check(this WindowFixture window, string what, Func<LayoutFinding, bool>? allowed = null, Action? prepare = null)
    {
        var lines = new List<string>();
        try
        {
            foreach (var (w, h) in kSizes)
            {
                window.host.ResizeWindow(w, h);
                window.host.Step(3);
                if (prepare is not null) { window.host.Invoke(prepare); window.host.Step(3); }
                var pic = window.Capture(2);
                if (pic.width != w || pic.height != h) { lines.Add($"{w}x{h}: the window is {pic.width}x{pic.height}"); continue; }
                // A scene that forces portrait is shown upright in the middle of a landscape window: the screen's
                // pixels start at the letterbox's edge of the picture.
                var found = window.host.Invoke(() =>
                {
                    int ox = Math.Max(0, (pic.width - Screen.width) / 2), oy = Math.Max(0, (pic.height - Screen.height) / 2);
                    return LayoutCheck.Inspect((x, y) => pic.At(x + ox, y + oy), allowed);
                });
                if (found.Count > 0 || kKeepEveryShot) window.host.SaveScreenshot(SmokeRun.Shot($"layout-{FileName(what)}-{w}x{h}.png"));
                lines.AddRange(found.Select(f => $"{w}x{h}: {f}"));
            }
        }
        finally
        {
            window.host.ResizeWindow(WindowFixture.kWidth, WindowFixture.kHeight);
            window.host.Step();
        }
        return lines;
    }

    /// <summary>The name as a file's: a walk's names hold labels and the steps between them.</summary>
    public static string FileName(string what) => new(what.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '-').ToArray());

    /// <summary>Fails with every finding of the screen at every size.</summary>
    public static void AssertLayout(this WindowFixture window, string what, Func<LayoutFinding, bool>? allowed = null, Action? prepare = null)
    {
        var lines = window.Check(what, allowed, prepare);
        Assert.True(lines.Count == 0, $"{what}: {lines.Count} layout findings (screenshots layout-{what}-*.png)\n  " + string.Join("\n  ", lines));
    }

    /// <summary>
    /// Checks the screen as it stands and every dialog it opens (<see cref="DialogWalk"/>), each at the four
    /// sizes through <paramref name="look"/>, pressing with the display's mouse; <paramref name="restore"/>
    /// brings the screen back after a press that left its scene; <paramref name="within"/> keeps the walk to
    /// one panel of the screen. The walk is handed back for its list of dialogs and its notes.
    /// </summary>
    public static DialogWalk WalkDialogs(this WindowFixture window, string what, Action<string> look, Action restore,
        Func<GameObject, string, string, bool>? skip = null, int maxDepth = 4, string? within = null)
    {
        var walk = new DialogWalk(new WindowHand(window, look, restore)) { skip = skip, maxDepth = maxDepth };
        walk.Walk(what, within);
        return walk;
    }

    /// <summary>The walk's hand in the real window: the display's mouse, the real font, loopback replies let in between frames.</summary>
    private sealed class WindowHand(WindowFixture window, Action<string> look, Action restore) : IWalkHand
    {
        public T Invoke<T>(Func<T> f) => window.host.Invoke(f);

        /// <summary>A control is pressed where the window draws it; a link, a part of a text, at its characters.</summary>
        public void Press(Component? control, Vector2 at)
        {
            if (control is null) RealMouse.Click(window, at);
            else RealMouse.Click(window, control);
        }

        public void Settle()
        {
            for (var i = 0; i < 8; i++)
            {
                window.host.Step();
                Thread.Sleep(3);
            }
        }

        public void Check(string what) => look(what);

        public void Restore() => restore();
    }
}
