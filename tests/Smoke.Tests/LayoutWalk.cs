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
                if (found.Count > 0 || kKeepEveryShot) window.host.SaveScreenshot(SmokeRun.Shot($"layout-{what}-{w}x{h}.png"));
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

    /// <summary>Fails with every finding of the screen at every size.</summary>
    public static void AssertLayout(this WindowFixture window, string what, Func<LayoutFinding, bool>? allowed = null, Action? prepare = null)
    {
        var lines = window.Check(what, allowed, prepare);
        Assert.True(lines.Count == 0, $"{what}: {lines.Count} layout findings (screenshots layout-{what}-*.png)\n  " + string.Join("\n  ", lines));
    }
}
