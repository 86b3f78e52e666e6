using System.Diagnostics;
using Engine.UI;
using Game.core;

namespace Smoke.Tests;

/// <summary>
/// The app on a display smaller than its window (an old 4:3 screen of 1024 x 768), as its own process on a
/// virtual display of the test's own: the window opens whole on the display in its own shape, the lobby's
/// 设置 is drawn and takes the display's pointer, upright (竖屏, 确定) turns the window tall, whole on the
/// display and filled by the game, whose texts are as large as in a laptop's window; the next run starts
/// upright in a tall window, from which 自动 turns it wide again; on a display turned on its side a first
/// window upright opens tall; in the world the display's 设置 is whole and opens the in-game settings.
/// </summary>
public sealed class SmallDisplaySmokeTests
{
    private const int kDisplayWidth = 1024, kDisplayHeight = 768;
    private static readonly TimeSpan kWait = TimeSpan.FromSeconds(40);
    private static readonly (byte, byte, byte) kButton = WindowScreens.Rgb(UIFactory.kWidgetColor);
    private static readonly (byte, byte, byte) kBox = WindowScreens.Rgb(UIFactory.kFieldColor);
    private static readonly (byte, byte, byte) kTick = WindowScreens.Rgb(UIFactory.kAccentColor);
    /// <summary>
    /// The least height in pixels of the lobby's bottom button labels upright: in a frame 720 pixels high, as a
    /// laptop's window has, they are 16 or 17; in an upright column of a wide window on this display 12 or 13.
    /// </summary>
    private const int kLeastLabelInk = 14;

    [Fact]
    public void On_a_display_smaller_than_the_window_the_window_fits_in_its_shape_and_the_lobby_settings_turn_it_upright_and_back()
    {
        using var display = new OwnDisplay(kDisplayWidth, kDisplayHeight);
        var data = ChineseDataFolder();
        try
        {
            Box window;
            using (var first = StartLobby(display, data))
            {
                window = WindowOnDisplay(first, display, "the first window");
                Assert.True(Math.Abs(window.width * 9 - window.height * 16) <= 16, $"the first window {window} is not 16:9");
                // The game fills the window.
                var shot = WaitFor(first, display, s => Buttons(s, window).Count >= 6 && Frame(s, window) == window, "the lobby filling the window", "first-lobby");
                // The lobby's 设置 is the last of its bottom row: a whole button, not a sliver at the display's edge.
                var buttons = Buttons(shot, window);
                AssertWhole(LastOfBottomRow(buttons), buttons);

                // The player pushes the window partly off the display's left edge; the turn upright brings it back.
                var moved = window with { x = -window.width / 5 };
                display.Run("xdotool", "windowmove", display.WindowId() ?? "", moved.x.ToString(), moved.y.ToString());
                shot = WaitFor(first, display, s => Frame(s, moved) == OnPicture(s, moved), "the lobby moved left", "first-moved");
                var settings = LastOfBottomRow(Buttons(shot, moved));
                display.Click(settings.cx + 3, settings.cy - 2);
                SetOrientation(first, display, moved, from: 2, to: 0, "upright");

                var tall = WindowOnDisplay(first, display, "the window upright");
                shot = WaitFor(first, display, s => Buttons(s, tall).Count >= 6 && Frame(s, tall) == tall, "the upright lobby filling the window", "first-upright");
                AssertUprightWindow(shot, tall, display);
            }

            // The next run starts upright in a tall window; its 设置 can be reached, and 自动 turns it wide again.
            using var second = StartLobby(display, data);
            var again = WindowOnDisplay(second, display, "the second run's window");
            var upright = WaitFor(second, display, s => Buttons(s, again).Count >= 6 && Frame(s, again) == again && again.height > again.width,
                "the upright lobby filling a tall window", "second-upright");
            AssertUprightWindow(upright, again, display);
            AssertOpenedInItsShape(second);
            var uprightSettings = LastOfBottomRow(Buttons(upright, again));
            display.Click(uprightSettings.cx - 2, uprightSettings.cy + 3);
            SetOrientation(second, display, again, from: 0, to: 2, "automatic");
            var wide = WindowOnDisplay(second, display, "the window on automatic");
            Assert.True((wide.width, wide.height) == (window.width, window.height), $"on automatic the window is {wide}, not wide as it first opened ({window})");
            WaitFor(second, display, s => Frame(s, wide) == wide && Buttons(s, wide).Count >= 6, "the lobby filling the wide window", "second-automatic");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void On_a_laptops_display_a_window_turned_upright_and_back_is_where_it_was()
    {
        // The window the system opened, centred on a laptop's display; upright (竖屏, 确定), then 自动 again, as
        // leaving an upright scene (the animation editor) turns it back.
        using var display = new OwnDisplay(1280, 720);
        var data = ChineseDataFolder();
        try
        {
            using var app = StartLobby(display, data);
            var window = WindowOnDisplay(app, display, "the first window");
            var shot = WaitFor(app, display, s => Buttons(s, window).Count >= 6 && Frame(s, window) == window, "the lobby filling the window", "laptop-lobby");
            var settings = LastOfBottomRow(Buttons(shot, window));
            display.Click(settings.cx + 3, settings.cy - 2);
            SetOrientation(app, display, window, from: 2, to: 0, "laptop-upright");
            var tall = WindowOnDisplay(app, display, "the window upright");
            shot = WaitFor(app, display, s => Buttons(s, tall).Count >= 6 && Frame(s, tall) == tall && tall.height > tall.width, "the upright lobby filling a tall window", "laptop-upright");
            var uprightSettings = LastOfBottomRow(Buttons(shot, tall));
            display.Click(uprightSettings.cx - 2, uprightSettings.cy + 3);
            SetOrientation(app, display, tall, from: 0, to: 2, "laptop-automatic");
            var back = WindowOnDisplay(app, display, "the window wide again");
            Assert.True(back == window, $"wide again the window is {back}, not where it was ({window})");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void On_a_display_turned_on_its_side_a_first_window_upright_opens_tall_and_the_game_fills_it()
    {
        using var display = new OwnDisplay(720, 1280);
        var data = ChineseDataFolder(upright: true);
        try
        {
            using var app = StartLobby(display, data);
            var window = WindowOnDisplay(app, display, "the first window");
            var shot = WaitFor(app, display, s => Buttons(s, window).Count >= 6 && Frame(s, window) == window && window.height > window.width,
                "the upright lobby filling a tall window", "side-upright");
            AssertUprightWindow(shot, window, display);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void In_the_world_on_a_display_smaller_than_the_window_the_in_game_settings_button_is_whole_and_opens_the_settings()
    {
        using var display = new OwnDisplay(kDisplayWidth, kDisplayHeight);
        var data = ChineseDataFolder();
        try
        {
            // The offline tutorial's world, with the display every life has.
            using var app = StartScene(display, data, SceneNames.kLocalTutorial);
            var window = WindowOnDisplay(app, display, "the window in the world");
            var shot = WaitFor(app, display, s => Frame(s, window) == window && Buttons(s, window).Count >= 2, "the display's buttons", "world");
            // 设置 is the uppermost of the buttons down the right-hand side.
            var right = Buttons(shot, window).Where(b => b.x > window.x + window.width / 2).ToList();
            Assert.True(right.Count >= 2, $"the right-hand buttons are not drawn: {string.Join(", ", right)}");
            var settings = right.MinBy(b => b.y);
            Assert.True(settings.right <= window.right - 4, $"设置 {settings} reaches the edge of the window {window}: it is cut");
            display.Click(settings.cx - 3, settings.cy + 2);
            WaitFor(app, display, s => Toggles(s, window).Count >= 6, "the in-game settings", "world-settings");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// In the settings panel just asked for: the screen row (竖屏, 横屏, 自动), found as the row of three toggles
    /// whose ticked one is <paramref name="from"/>; its toggle <paramref name="to"/> pressed, then 确定 (the last
    /// of the panel's bottom buttons), until the panel is gone.
    /// </summary>
    private static void SetOrientation(AppSmokeTests.AppProcess app, OwnDisplay display, Box window, int from, int to, string what)
    {
        List<Box> RowOf(Engine.Texture2D s) => Toggles(s, window).GroupBy(t => t.cy / 6)
            .Select(g => g.OrderBy(t => t.x).ToList())
            .FirstOrDefault(r => r.Count == 3 && Enumerable.Range(0, 3).All(i => Ticked(s, r[i]) == (i == from))) ?? new List<Box>();
        var shot = WaitFor(app, display, s => RowOf(s).Count == 3, "the settings panel's screen row", $"settings-{what}");
        var toggle = RowOf(shot)[to];
        display.Click(toggle.cx + 1, toggle.cy + 1);
        shot = WaitFor(app, display, s => Ticked(s, toggle), $"the {what} toggle ticked", $"ticked-{what}");
        // The panel's buttons stand below its toggles; the lobby's own are dimmed behind it.
        var ok = LastOfBottomRow(Boxes(shot, window, p => WindowFixture.Picture.Near(p, kButton, 6), 20).Where(b => b.y > toggle.bottom).ToList());
        display.Click(ok.cx + 3, ok.cy + 2);
        WaitFor(app, display, s => Toggles(s, window).Count == 0, "the settings panel to close", $"closed-{what}");
    }

    private static void AssertWhole(Box button, List<Box> buttons)
    {
        var row = buttons.Where(b => b.bottom >= button.bottom - 6).ToList();
        Assert.True(button.width >= 0.8 * row.Average(b => b.width), $"the button {button} is cut, in a row of {string.Join(", ", row)}");
    }

    /// <summary>
    /// An upright window as a player wants it: taller than wide, as high as the display's room lets it (more
    /// than nine tenths of the display's height, or its width when that is less), the game drawn in the whole
    /// of it, and the labels of its bottom row of buttons tall enough to read.
    /// </summary>
    private static void AssertUprightWindow(Engine.Texture2D shot, Box window, OwnDisplay display)
    {
        Assert.True(window.height > window.width, $"the upright window {window} is not tall");
        var room = Math.Min(display.height, display.width * 16 / 9);
        Assert.True(window.height >= room * 9 / 10, $"the upright window {window} is not as high as the {display.width}x{display.height} display lets it");
        Assert.True(Frame(shot, window) == window, $"the game draws in {Frame(shot, window)}, not in the whole upright window {window}");
        var buttons = Buttons(shot, window);
        var lowest = LastOfBottomRow(buttons).bottom;
        var row = buttons.Where(b => b.bottom >= lowest - 6).ToList();
        var ink = row.Select(b => InkHeight(shot, b)).ToList();
        Assert.True(ink.Max() >= kLeastLabelInk, $"the bottom row's labels are {string.Join(", ", ink)} pixels high in {window}: too small to read");
    }

    /// <summary>How many rows of a button hold its label's light strokes (the label's height in pixels).</summary>
    private static int InkHeight(Engine.Texture2D s, Box button)
    {
        var rows = 0;
        for (var y = button.y + 2; y < button.bottom - 2; y++)
        {
            var inked = false;
            for (var x = button.x + 2; x < button.right - 2 && !inked; x++)
                inked = At(s, x, y) is var (r, g, b) && r > 170 && g > 170 && b > 170;
            if (inked) rows++;
        }
        return rows;
    }

    private static AppSmokeTests.AppProcess StartLobby(OwnDisplay display, string data) => StartScene(display, data, SceneNames.kLobby);

    private static AppSmokeTests.AppProcess StartScene(OwnDisplay display, string data, string scene)
        => AppSmokeTests.StartApp(new Dictionary<string, string?> { ["DISPLAY"] = display.name }, "--scene", scene, "--data", data);

    /// <summary>The window opened in the shape of the player's kept orientation: it was not turned as the game started.</summary>
    private static void AssertOpenedInItsShape(AppSmokeTests.AppProcess app)
    {
        var lines = new List<string>();
        lock (app.outputLines) lines.AddRange(app.outputLines);
        lock (app.errorLines) lines.AddRange(app.errorLines);
        var turned = lines.FirstOrDefault(l => l.StartsWith("The window turns", StringComparison.Ordinal));
        Assert.True(turned is null, $"the window opened in the other shape and was turned: {turned}");
    }

    /// <summary>A new player's data folder whose game speaks Chinese, as the entry scene leaves every run; set upright when asked.</summary>
    private static string ChineseDataFolder(bool upright = false)
    {
        var data = SmokeRun.NewFolder("small-display-");
        var orientation = upright ? $",\"{GlobalSettingsManager.kOrientationModeTag}\":{{\"t\":\"i\",\"v\":\"0\"}}" : "";
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"{GlobalSettingsManager.kFirstLanguageTag}\":{{\"t\":\"s\",\"v\":\"zh\"}}{orientation}}}");
        return data;
    }

    /// <summary>The app's window once it shows and its size has settled: asserted to lie wholly on the display.</summary>
    internal static Box WindowOnDisplay(AppSmokeTests.AppProcess app, OwnDisplay display, string what)
    {
        var deadline = Stopwatch.StartNew();
        Box? before = null;
        while (true)
        {
            Assert.False(app.HasExited, $"the app exited before {what} showed");
            var id = display.WindowId(app.process.Id);
            if (id is not null)
            {
                var geometry = display.TryRun("xdotool", "getwindowgeometry", "--shell", id) ?? "";
                var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).Where(p => p.Length == 2)
                    .ToDictionary(p => p[0], p => int.TryParse(p[1], out var v) ? v : 0);
                if (values.TryGetValue("WIDTH", out var w) && w > 1 && values.TryGetValue("HEIGHT", out var h) && h > 1)
                {
                    var window = new Box(values.GetValueOrDefault("X"), values.GetValueOrDefault("Y"), w, h, 0);
                    if (window != before) { before = window; Thread.Sleep(500); continue; }
                    Assert.True(window.x >= 0 && window.y >= 0 && window.right <= display.width && window.bottom <= display.height,
                        $"{what} is {window.width}x{window.height} at ({window.x}, {window.y}): not wholly on the {display.width}x{display.height} display");
                    return window;
                }
            }
            if (deadline.Elapsed > kWait) throw new TimeoutException($"{what} did not appear");
            Thread.Sleep(250);
        }
    }

    /// <summary>Pictures of the display until one passes the test; the last is kept beside the test build when none does.</summary>
    internal static Engine.Texture2D WaitFor(AppSmokeTests.AppProcess app, OwnDisplay display, Func<Engine.Texture2D, bool> test, string what, string shotName)
    {
        var deadline = Stopwatch.StartNew();
        Engine.Texture2D? last = null;
        while (deadline.Elapsed < kWait)
        {
            Assert.False(app.HasExited, $"the app exited while waiting for {what}");
            last = display.Screen() ?? last;
            if (last is not null && test(last)) return last;
            Thread.Sleep(200);
        }
        var file = SmokeRun.Shot($"small-display-{shotName}.png");
        if (last is not null) File.WriteAllBytes(file, last.EncodePng());
        throw new TimeoutException($"{what} did not show (see {file})");
    }

    /// <summary>A rectangle of the display's picture, in pixels from its top left.</summary>
    internal readonly record struct Box(int x, int y, int width, int height, int pixels)
    {
        public int right => x + width;
        public int bottom => y + height;
        public int cx => x + width / 2;
        public int cy => y + height / 2;
        public override string ToString() => $"{width}x{height} at ({x}, {y})";
    }

    private static (byte r, byte g, byte b) At(Engine.Texture2D s, int x, int y)
    {
        var i = (y * s.width + x) * 4;
        return (s.pixels[i], s.pixels[i + 1], s.pixels[i + 2]);
    }

    /// <summary>The part of a rectangle that is on the picture.</summary>
    private static Box OnPicture(Engine.Texture2D s, Box r)
    {
        int x = Math.Clamp(r.x, 0, s.width), y = Math.Clamp(r.y, 0, s.height);
        return new Box(x, y, Math.Clamp(r.right, x, s.width) - x, Math.Clamp(r.bottom, y, s.height) - y, 0);
    }

    /// <summary>The part of the window the game draws in: what is not the black beside an upright frame.</summary>
    private static Box Frame(Engine.Texture2D s, Box window)
    {
        window = OnPicture(s, window);
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (var y = window.y; y < window.bottom; y++)
            for (var x = window.x; x < window.right; x++)
            {
                var (r, g, b) = At(s, x, y);
                if (r + g + b <= 3) continue;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
        return right < 0 ? default : new Box(left, top, right - left + 1, bottom - top + 1, 0);
    }

    /// <summary>The connected areas of pixels that pass the test inside the window, at least <paramref name="minSide"/> pixels wide and high.</summary>
    internal static List<Box> Boxes(Engine.Texture2D s, Box window, Func<(byte, byte, byte), bool> test, int minSide)
    {
        window = OnPicture(s, window);
        var seen = new bool[s.width * s.height];
        var found = new List<Box>();
        var stack = new Stack<(int x, int y)>();
        for (var y0 = window.y; y0 < window.bottom; y0++)
            for (var x0 = window.x; x0 < window.right; x0++)
            {
                if (seen[y0 * s.width + x0] || !test(At(s, x0, y0))) continue;
                int left = x0, right = x0, top = y0, bottom = y0, count = 0;
                stack.Push((x0, y0));
                seen[y0 * s.width + x0] = true;
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    count++;
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                    foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                    {
                        if (nx < window.x || ny < window.y || nx >= window.right || ny >= window.bottom || seen[ny * s.width + nx]) continue;
                        if (!test(At(s, nx, ny))) continue;
                        seen[ny * s.width + nx] = true;
                        stack.Push((nx, ny));
                    }
                }
                if (right - left + 1 >= minSide && bottom - top + 1 >= minSide) found.Add(new Box(left, top, right - left + 1, bottom - top + 1, count));
            }
        return found;
    }

    /// <summary>Buttons in their usable colour: at least 40 pixels wide.</summary>
    internal static List<Box> Buttons(Engine.Texture2D s, Box window)
        => Boxes(s, window, p => WindowFixture.Picture.Near(p, kButton, 6), 20).Where(b => b.width >= 40).ToList();

    /// <summary>The rightmost of the lowest row of buttons.</summary>
    private static Box LastOfBottomRow(List<Box> buttons)
    {
        Assert.True(buttons.Count > 0, "no buttons are drawn");
        var lowest = buttons.Max(b => b.bottom);
        return buttons.Where(b => b.bottom >= lowest - 6).MaxBy(b => b.right);
    }

    /// <summary>Toggles: filled squares of the box's colour, with or without the tick's colour inside.</summary>
    private static List<Box> Toggles(Engine.Texture2D s, Box window)
        => Boxes(s, window, p => WindowFixture.Picture.Near(p, kBox, 6) || WindowFixture.Picture.Near(p, kTick, 6), 10)
            .Where(b => b.width <= 48 && Math.Abs(b.width - b.height) <= 3 && b.pixels >= 0.8 * b.width * b.height).ToList();

    private static bool Ticked(Engine.Texture2D s, Box toggle)
    {
        var n = 0;
        for (var y = toggle.y; y < toggle.bottom; y++)
            for (var x = toggle.x; x < toggle.right; x++)
                if (WindowFixture.Picture.Near(At(s, x, y), kTick, 12)) n++;
        return n >= toggle.width * toggle.height / 5;
    }

    /// <summary>A virtual X display of this test's own (Xvfb picks a free number), ended with the test.</summary>
    internal sealed class OwnDisplay : IDisposable
    {
        private readonly Process m_server;

        public OwnDisplay(int width, int height)
        {
            (this.width, this.height) = (width, height);
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The server writes the number it chose on the given descriptor: its output here.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            try { m_server = Process.Start(psi)!; }
            catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("A display of the test's own needs Xvfb (package xvfb), which could not be started: " + e.Message); }
            _ = m_server.StandardError.ReadToEndAsync();
            var number = m_server.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(number.Result, out var n))
            {
                Dispose();
                throw new InvalidOperationException("the virtual display did not start");
            }
            name = ":" + n;
        }

        public int width { get; }
        public int height { get; }

        /// <summary>The display's name, for DISPLAY.</summary>
        public string name { get; } = "";

        public Engine.Texture2D? Screen() => AppSmokeTests.ScreenOfDisplay(display: name);

        /// <summary>The app's window (of the app process <paramref name="pid"/>, when given), once it shows.</summary>
        public string? WindowId(int? pid = null)
            => TryRun("xdotool", pid is { } p ? ["search", "--all", "--onlyvisible", "--pid", p.ToString(), "--name", "^Survival$"] : ["search", "--onlyvisible", "--name", "^Survival$"])?.Split('\n', StringSplitOptions.RemoveEmptyEntries) is { Length: > 0 } found ? found[^1].Trim() : null;

        /// <summary>The display's own pointer: moved to the point (pixels from the top left), pressed and let go.</summary>
        public void Click(int x, int y)
        {
            Run("xdotool", "mousemove", x.ToString(), y.ToString());
            Thread.Sleep(200);
            Run("xdotool", "mousedown", "1");
            Thread.Sleep(150);
            Run("xdotool", "mouseup", "1");
        }

        public void Run(string tool, params string[] args)
            => Assert.True(TryRun(tool, args) is not null, $"{tool} {string.Join(' ', args)} failed");

        /// <summary>A tool's output on this display, or null when it failed.</summary>
        public string? TryRun(string tool, params string[] args)
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = name;
            using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{tool} did not start");
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(10_000)) { p.Kill(); return null; }
            return p.ExitCode == 0 ? output.Result : null;
        }

        public void Dispose()
        {
            try { if (!m_server.HasExited) { m_server.Kill(); m_server.WaitForExit(5_000); } }
            catch (InvalidOperationException) { }
            m_server.Dispose();
        }
    }
}
