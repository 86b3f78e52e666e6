using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Engine.UI;
using static Smoke.Tests.SmallDisplaySmokeTests;

namespace Smoke.Tests;

/// <summary>
/// A data folder is one app's at a time: a second app started on a folder in use tells the player so, in its
/// window and on its console, and ends without serving itself or writing anything there, while the first
/// goes on; the hold of an app that was killed does not stop the next start.
/// </summary>
public sealed partial class HeldDataFolderSmokeTests
{
    private static readonly TimeSpan kWait = TimeSpan.FromSeconds(40);
    private static readonly (byte, byte, byte) kBox = WindowScreens.Rgb(UIFactory.kPanelColor.WithAlpha(1));
    private static readonly (byte, byte, byte) kInk = WindowScreens.Rgb(UIFactory.kTextColor);

    [Fact]
    public void A_second_app_on_a_folder_in_use_says_so_and_ends_without_touching_it_while_the_first_goes_on()
    {
        using var display = new OwnDisplay(1024, 768);
        var data = SmokeRun.NewFolder("held-data-");
        try
        {
            using var first = Start(display, data, "640x480");
            var port = ServingPort(first);
            WaitUntil(() => File.Exists(Path.Combine(data, "animIndex")), first, "the first app's entry scene");
            // Frozen while the second runs, the first cannot change the folder itself: whatever changes is the second's.
            Signal(first, "STOP");
            var before = UserDataFolder.Snapshot(data);

            using (var second = Start(display, data, "800x600"))
            {
                WaitUntil(() => Lines(second.errorLines).Any(l => l.Contains(data) && l.Contains("in use")), second, "the console's word that the folder is in use");
                var window = WindowOnDisplay(second, display, "the second app's window");
                // Found in the same place on two pictures in a row, so the window has settled.
                (Box box, Box ok) seen = default;
                var shot = WaitFor(second, display, s =>
                {
                    var found = Dialog(s, window);
                    var settled = found.box.width > 0 && found == seen;
                    seen = found;
                    return settled;
                }, "a message box with its button", "held-folder-notice");
                var (box, ok) = seen;
                // Its title and its message are drawn in the box, above the button.
                Assert.True(Ink(shot, box.x, box.y, box.right, box.y + box.height / 4, (255, 255, 255)) > 40, $"the message box {box} has no title");
                Assert.True(Ink(shot, box.x, box.y + box.height / 4, box.right, ok.y, kInk) > 100, $"the message box {box} has no message");
                display.Click(ok.cx + 3, ok.cy - 2);
                if (!second.WaitForExit(20_000))
                {
                    var after = SmokeRun.Shot("held-folder-after-ok.png");
                    File.WriteAllBytes(after, (display.Screen() ?? shot).EncodePng());
                    Assert.Fail($"the second app did not end on its OK at ({ok.cx + 3}, {ok.cy - 2}) (see {after}): " + string.Join("\n", Lines(second.errorLines).TakeLast(10)));
                }
                Assert.Equal(2, second.ExitCode);
                Assert.DoesNotContain(Lines(second.outputLines), l => l.Contains("Serving itself"));
            }
            Assert.Equal(before, UserDataFolder.Snapshot(data));

            // The first goes on: its game server answers, and it ends as its own close does, keeping its records.
            Signal(first, "CONT");
            Assert.StartsWith("SN", FirstFrameFrom(port));
            Signal(first, "TERM");
            Assert.True(first.WaitForExit(30_000), "the first app did not close");
            Assert.Equal(0, first.ExitCode);
            Assert.True(File.Exists(Path.Combine(data, Testing.LocalStandIns.kKeptFolder, Testing.LocalStandIns.kFamilyBoardFile)), "the first app's records are gone");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_hold_of_an_app_killed_on_the_spot_does_not_stop_the_next_start()
    {
        var data = SmokeRun.NewFolder("held-killed-");
        try
        {
            using (var killed = AppSmokeTests.StartApp("--size", "320x240", "--data", data))
            {
                ServingPort(killed);
                killed.process.Kill();
                Assert.True(killed.WaitForExit(10_000), "the killed app did not end");
            }
            using var next = AppSmokeTests.StartApp("--size", "320x240", "--frames", "30", "--data", data);
            ServingPort(next);
            Assert.True(next.WaitForExit(30_000), "the next app did not exit after its frames");
            Assert.Equal(0, next.ExitCode);
            Assert.DoesNotContain(Lines(next.errorLines), l => l.Contains("in use"));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static AppSmokeTests.AppProcess Start(OwnDisplay display, string data, string size)
        => AppSmokeTests.StartApp(new Dictionary<string, string?> { ["DISPLAY"] = display.name }, "--size", size, "--data", data);

    /// <summary>The port of the game server the app serves itself, from its console once it says so.</summary>
    internal static int ServingPort(AppSmokeTests.AppProcess app)
    {
        Match found = Match.Empty;
        WaitUntil(() => Lines(app.outputLines).Select(l => ServingLine().Match(l)).FirstOrDefault(m => m.Success) is { } m && (found = m).Success, app, "the app serving itself");
        return int.Parse(found.Groups[1].Value);
    }

    [GeneratedRegex(@"Serving itself.*127\.0\.0\.1:(\d+)")]
    private static partial Regex ServingLine();

    /// <summary>The largest opaque box of the panel's colour in the window and the button in it; none while there is no such pair.</summary>
    private static (Box box, Box ok) Dialog(Engine.Texture2D s, Box window)
    {
        var box = Boxes(s, window, p => WindowFixture.Picture.Near(p, kBox, 6), 60).OrderByDescending(b => b.pixels).FirstOrDefault();
        if (box.width == 0) return default;
        var buttons = Buttons(s, box).Where(b => b.y > box.cy).ToList();
        return buttons.Count == 1 ? (box, buttons[0]) : default;
    }

    /// <summary>Pixels near the colour in the rectangle (pixels from the top left).</summary>
    private static int Ink(Engine.Texture2D s, int x0, int y0, int x1, int y1, (byte r, byte g, byte b) colour)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(s.height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(s.width, x1); x++)
            {
                var i = (y * s.width + x) * 4;
                if (WindowFixture.Picture.Near((s.pixels[i], s.pixels[i + 1], s.pixels[i + 2]), colour, 40)) n++;
            }
        return n;
    }

    /// <summary>The first frame the game server sends a new connection.</summary>
    private static string FirstFrameFrom(int port)
    {
        using var client = new TcpClient();
        client.Connect("127.0.0.1", port);
        client.ReceiveTimeout = 10_000;
        var buffer = new byte[64];
        var n = client.GetStream().Read(buffer);
        return System.Text.Encoding.ASCII.GetString(buffer, 0, n);
    }

    internal static void Signal(AppSmokeTests.AppProcess app, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, app.process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    private static string[] Lines(List<string> lines)
    {
        lock (lines) return lines.ToArray();
    }

    private static void WaitUntil(Func<bool> condition, AppSmokeTests.AppProcess app, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            if (deadline.Elapsed > kWait) throw new TimeoutException($"{what} did not come; the app's console: " + string.Join("\n", Lines(app.errorLines).TakeLast(10)));
            if (app.HasExited && !condition()) throw new InvalidOperationException($"the app exited (code {app.ExitCode}) before {what}: " + string.Join("\n", Lines(app.errorLines).TakeLast(10)));
            Thread.Sleep(100);
        }
    }
}
