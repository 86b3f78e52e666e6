using System.Diagnostics;
using Game.core;
using Game.lobby;
using Game.tutorial;

namespace Smoke.Tests;

/// <summary>
/// The app started with --gesture-demos on a new player's data folder, as its own process: the first demo's title shows in Chinese, then its hand
/// over the object it taps; the display's own mouse presses Next and then Quit, and the entry scene follows.
/// </summary>
public sealed class GestureDemoAppSmokeTests
{
    private const int kWidth = 1280, kHeight = 720;
    /// <summary>Pixels per canvas unit: the canvas is 1080 units high.</summary>
    private const float kUnit = kHeight / 1080f;
    /// <summary>Pixels per world unit at camera size level 0 in a landscape window: half its width is 5.3 units.</summary>
    private const float kWorldUnit = kWidth / 2f / 5.3f;
    private static readonly TimeSpan kWait = TimeSpan.FromSeconds(40);

    [Fact]
    public void The_demos_show_their_title_and_hand_and_lead_by_next_and_quit_to_the_entry_scene()
    {
        using var app = AppSmokeTests.StartApp("--size", $"{kWidth}x{kHeight}", "--gesture-demos");
        // Out from under the test window, which the other window tests leave on the display.
        var window = FindWindowMovedTo(app, 0, 780);
        RealMouse.Run("windowraise", window);

        // The title's ink in the band at the top (250 canvas units high), in the title's colour.
        var title = Colour(ScreenLayout.kTitle);
        var shot = WaitFor(app, window, s => Count(s, 0, 0, kWidth, (int)(250 * kUnit), title) > 200, "the demo's title");
        // On a new player's data folder the demos speak the game's language from the first: the title's first
        // line is "操作手势", four square characters about as wide as four times their height ("Control
        // Gestures" is over ten times as wide as its letters are high).
        var (lineWidth, lineHeight) = FirstLineInk(shot, (int)(250 * kUnit), title);
        Assert.True(lineHeight > 8 && lineWidth < 6 * lineHeight, $"the title's first line is {lineWidth} x {lineHeight} pixels: not the Chinese title");

        // The hand's fingertip at the foot of the stone in cell (3, 0); the camera looks at (2, 0.5).
        var handX = (int)(kWidth / 2f + kWorldUnit);
        var handTop = (int)(kHeight / 2f + 0.5f * kWorldUnit);
        var hand = Colour(DemoOverlayUI.kHandColor);
        shot = WaitFor(app, window, s => Count(s, handX - 20, handTop, handX + 20, handTop + (int)(100 * kUnit), hand) > 400, "the hand over the stone");
        Assert.True(Count(shot, 0, 0, kWidth, kHeight, hand) < 2 * Count(shot, handX - 40, handTop - 20, handX + 40, handTop + (int)(140 * kUnit), hand),
            "the hand's colour is elsewhere than over the stone");

        // Next: the second demo comes with its own title ("2/8" and its name where the first read "1/8"). The fade
        // to black between them lasts a few frames, which a picture of the display taken under load can miss; the
        // fades are the headless demo tests' to check.
        Press(window, DrawnButton(shot, -1));
        shot = WaitFor(app, window, s => Count(s, 0, 0, kWidth, (int)(250 * kUnit), title) > 200 && Differing(s, shot, (int)(250 * kUnit), title) > 100,
            "the second demo's title");

        // Quit: the sequence ends and the entry scene's splash scenery shows.
        Press(window, DrawnButton(shot, 1));
        WaitFor(app, window, s => Count(s, 0, 0, kWidth, kHeight, Colour(LogoSceneryController.kSky)) > 2000, "the entry scene");
    }

    /// <summary>
    /// A few pixels off the middle of the overlay's left (-1) or right (1) button where the picture shows it: the
    /// columns of the lower quarter's half on that side holding a button's height of the buttons' colour.
    /// </summary>
    private static (int x, int y) DrawnButton(Engine.Texture2D shot, int side)
    {
        var colour = Colour(Engine.UI.UIFactory.kWidgetColor);
        int x0 = side < 0 ? 0 : kWidth / 2, x1 = side < 0 ? kWidth / 2 : kWidth, y0 = kHeight * 3 / 4;
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (var x = x0; x < x1; x++)
        {
            if (Count(shot, x, y0, x + 1, kHeight, colour) < 30) continue;
            (left, right) = (Math.Min(left, x), Math.Max(right, x));
        }
        Assert.True(right - left > 40, $"the {(side < 0 ? "left" : "right")} button is not drawn");
        for (var y = y0; y < kHeight; y++)
        {
            if (Count(shot, left, y, right + 1, y + 1, colour) < (right - left) / 3) continue;
            (top, bottom) = (Math.Min(top, y), Math.Max(bottom, y));
        }
        return ((left + right) / 2 + 3 * side, (top + bottom) / 2 - 2);
    }

    private static void Press(string window, (int x, int y) at)
    {
        RealMouse.Run("mousemove", "--window", window, at.x.ToString(), at.y.ToString());
        Thread.Sleep(200);
        RealMouse.Run("mousedown", "1");
        Thread.Sleep(150);
        RealMouse.Run("mouseup", "1");
    }

    private static string FindWindow(AppSmokeTests.AppProcess app)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < kWait)
        {
            Assert.False(app.HasExited, "the app exited early");
            var found = TrySearch();
            if (found is not null) return found;
            Thread.Sleep(250);
        }
        throw new TimeoutException("the app's window did not appear");
    }

    /// <summary>
    /// The app's window, moved to the point. A window of that name found while an earlier app of another test
    /// is closing can be gone by the time it is moved: then the search goes on for the one that stays.
    /// </summary>
    private static string FindWindowMovedTo(AppSmokeTests.AppProcess app, int x, int y)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            var window = FindWindow(app);
            try
            {
                RealMouse.Run("windowmove", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return window;
            }
            catch (Xunit.Sdk.XunitException) when (deadline.Elapsed < kWait)
            {
                Thread.Sleep(250);
            }
        }
    }

    private static string? TrySearch()
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "search", "--name", "^Survival$" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return p.ExitCode == 0 && lines.Length > 0 ? lines[^1].Trim() : null;
    }

    /// <summary>Takes pictures of the app's window until one passes the test.</summary>
    private static Engine.Texture2D WaitFor(AppSmokeTests.AppProcess app, string window, Func<Engine.Texture2D, bool> test, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < kWait)
        {
            Assert.False(app.HasExited, $"the app exited while waiting for {what}");
            var shot = AppSmokeTests.ScreenOfDisplay(window);
            if (shot is { width: kWidth, height: kHeight } && test(shot)) return shot;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"{what} did not show");
    }

    /// <summary>The width and height of the ink of the first line of text in the colour within the top band (rows down to the first empty row after ink).</summary>
    private static (int width, int height) FirstLineInk(Engine.Texture2D shot, int band, (byte r, byte g, byte b) c)
    {
        int top = -1, bottom = -1, left = int.MaxValue, right = -1;
        for (var y = 0; y < Math.Min(band, shot.height); y++)
        {
            var inked = false;
            for (var x = 0; x < shot.width; x++)
            {
                if (Count(shot, x, y, x + 1, y + 1, c) == 0) continue;
                inked = true;
                (left, right) = (Math.Min(left, x), Math.Max(right, x));
            }
            if (inked) (top, bottom) = (top < 0 ? y : top, y);
            else if (top >= 0) break;
        }
        return top < 0 ? (0, 0) : (right - left + 1, bottom - top + 1);
    }

    /// <summary>Pixels of the top band in the colour on one picture and not on the other.</summary>
    private static int Differing(Engine.Texture2D a, Engine.Texture2D b, int band, (byte r, byte g, byte b) c)
    {
        var n = 0;
        for (var y = 0; y < band; y++)
            for (var x = 0; x < kWidth; x++)
                if ((Count(a, x, y, x + 1, y + 1, c) == 0) != (Count(b, x, y, x + 1, y + 1, c) == 0)) n++;
        return n;
    }

    /// <summary>Pixels within the rectangle (window pixels from the top left) near the colour.</summary>
    private static int Count(Engine.Texture2D shot, int x0, int y0, int x1, int y1, (byte r, byte g, byte b) c)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(shot.width, x1); x++)
            {
                var i = (y * shot.width + x) * 4;
                if (Math.Abs(shot.pixels[i] - c.r) <= 12 && Math.Abs(shot.pixels[i + 1] - c.g) <= 12 && Math.Abs(shot.pixels[i + 2] - c.b) <= 12) n++;
            }
        return n;
    }

    private static (byte, byte, byte) Colour(Engine.Color c) => ((byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255));
}
