/*
 * Starts the built app as a child process and judges it from outside: by its exit code, its output
 * lines, the files it leaves and the pixels it draws. StartApp gives each run its own temporary
 * and home folders, and a data folder unless the test names one, then returns an AppProcess whose
 * Dispose kills the process and removes those folders. Tests therefore read a helper-made data
 * folder before their using block ends. Pictures come either from xwd through ScreenOfDisplay or
 * from the app's own screenshot flag, and Missing looks for the entry scene's colours in them. The
 * output lists are filled by reader threads while the app runs, so they are locked or read after
 * WaitForExit.
 */
using System.Diagnostics;
using App;

namespace Smoke.Tests;

/// <summary>The app itself, started as its own process on the same display, shows its entry scene.</summary>
public sealed class AppSmokeTests
{
    // Colours of the entry scene, once its cover has faded, that a picture of the screen must contain.
    private static readonly (string what, (byte r, byte g, byte b) colour)[] kExpected =
    {
        ("the splash scenery's sky", Rgb(Game.lobby.LogoSceneryController.kSky)),
        ("start button", Rgb(Engine.UI.UIFactory.kWidgetColor)),
        ("title text", Rgb(Game.core.ScreenLayout.kTitle)),
    };

    /// <summary>
    /// The screen is polled, because the colours only appear once the scene's cover has faded. The
    /// test ends at the first picture that has them all, or fails after 30 seconds with the names
    /// still absent.
    /// </summary>
    [Fact]
    public void The_running_app_shows_sprites_and_text_to_a_screenshot_taken_from_outside()
    {
        using var app = StartApp("--size", "640x480", "--frames", "3600");
        // Starting with every name missing makes the loop run at least once, and gives the full
        // list if no picture could ever be taken.
        string[] missing = kExpected.Select(e => e.what).ToArray();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30) && missing.Length > 0)
        {
            // Checked first in each round, so that an app that died fails here with its exit code
            // instead of as missing colours after the whole wait.
            Assert.False(app.HasExited, $"the app exited early with code {SafeExitCode(app.process)}");
            Thread.Sleep(250);
            var shot = ScreenOfDisplay();
            // Each picture replaces the whole list, so all the colours must be present in one and
            // the same picture. A null picture keeps the previous list and the loop goes on.
            if (shot is not null) missing = Missing(shot);
        }
        Assert.True(missing.Length == 0, "not on the screen: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_screenshot_flag_saves_the_window_and_exits()
    {
        // The random part of the name keeps runs from reading each other's picture.
        var file = SmokeRun.File($"app-shot-{Guid.NewGuid():N}.png");
        using var app = StartApp("--size", "640x480", "--frames", "90", "--screenshot", file);
        Assert.True(app.WaitForExit(30_000), "the app did not exit after its frames");
        Assert.Equal(0, app.ExitCode);
        var shot = Engine.Texture2D.Decode(File.ReadAllBytes(file), file);
        Assert.NotNull(shot);
        Assert.Equal((640, 480), (shot!.width, shot.height));
        // By the last of the 90 frames the cover must have faded, since the same colours are
        // sought here as on the live screen.
        Assert.Empty(Missing(shot));
        // Reached only when the asserts above passed, so the picture of a failed run stays on
        // disk.
        File.Delete(file);
    }

    [Fact]
    public void The_scene_flag_opens_the_SDK_console_which_logs_in_on_the_apps_own_stand_ins()
    {
        var file = SmokeRun.File($"app-console-{Guid.NewGuid():N}.png");
        var settings = SmokeRun.File($"app-console-{Guid.NewGuid():N}.json");
        File.WriteAllText(settings, "{\"sdkStandIn\":{\"loginUid\":\"u_42\",\"loginName\":\"控制台\"}}");
        try
        {
            using var app = StartApp("--size", "1280x720", "--scene", "sdkConsole", "--settings", settings, "--frames", "240", "--screenshot", file);
            Assert.True(app.WaitForExit(60_000), "the app did not exit after its frames");
            Assert.Equal(0, app.ExitCode);
            var shot = Engine.Texture2D.Decode(File.ReadAllBytes(file), file)!;
            // Counts the pixels that pass the test in columns x0 up to but not including x1, over
            // the full height. The pixels lie row by row, four bytes each, and the fourth byte is
            // ignored. In this 1280 wide picture the pixel at x 640, y 1 starts at (1280 + 640) *
            // 4 = 7680.
            int Count(int x0, int x1, Func<byte, byte, byte, bool> test)
            {
                var n = 0;
                for (var y = 0; y < shot.height; y++)
                    for (var x = x0; x < x1; x++)
                    {
                        var i = (y * shot.width + x) * 4;
                        if (test(shot.pixels[i], shot.pixels[i + 1], shot.pixels[i + 2])) n++;
                    }
                return n;
            }
            // The expected colour is rounded to bytes and then matched within 7 steps per channel:
            // green is 0.32 * 255 = 81.6, so 82, and 75 to 89 pass.
            var button = Rgb(new Engine.Color(0.3f, 0.32f, 0.38f, 1));
            // The left half holds 640 * 720 = 460800 pixels, so the rows must cover a little over
            // 4% of it. The right half is searched for near-white text only.
            Assert.True(Count(0, 640, (r, g, b) => Math.Abs(r - button.Item1) < 8 && Math.Abs(g - button.Item2) < 8 && Math.Abs(b - button.Item3) < 8) > 20000, $"the rows are not drawn (see {file})");
            Assert.True(Count(640, 1280, (r, g, b) => r > 200 && g > 200 && b > 200) > 2000, $"the trace is not drawn (see {file})");
        }
        finally
        {
            File.Delete(settings);
        }
    }

    /// <summary>
    /// The text is both the case's label and the key that picks its environment below. A new text
    /// without an arm of its own would fall to the last arm and run with the empty configuration.
    /// </summary>
    [Theory]
    [InlineData("no such sound driver")]
    [InlineData("the sound system finds no card")]
    [InlineData("the sound system has no configuration")]
    public void Without_a_sound_device_the_app_warns_once_and_runs_silently(string why)
    {
        var environment = why switch
        {
            "no such sound driver" => new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver" },
            // The sound library's own complaints about a missing card must not reach the console.
            "the sound system finds no card" => new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "alsa", ["ALSA_CARD"] = "no-such-card" },
            _ => new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "alsa", ["ALSA_CONFIG_PATH"] = "/dev/null" },
        };
        // These entries are applied after the helper's own ALSOFT_DRIVERS value and replace it;
        // otherwise the sound library would open its null driver and no warning would come.
        using var app = StartApp(environment, "--size", "320x240", "--frames", "5");
        Assert.True(app.WaitForExit(30_000), "the app did not exit after its frames");
        Assert.Equal(0, app.ExitCode);
        // The reader thread adds lines under this same lock.
        lock (app.errorLines)
        {
            // The client's one warning about sound, and nothing from the sound library itself (the start-up
            // road logs its own lines about the services it cannot reach here).
            Assert.Single(app.errorLines, l => l.Contains("Sound is off"));
            // The && binds before the ||, so only the "audio" test has an exception for the
            // client's own warning. A line with "ALSA", or one starting with "AL lib", fails
            // whatever else it says.
            Assert.DoesNotContain(app.errorLines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.StartsWith("AL lib", StringComparison.Ordinal)
                || l.Contains("audio", StringComparison.OrdinalIgnoreCase) && !l.Contains("Sound is off"));
        }
    }

    /// <summary>
    /// The process run shows that a start with a link reaches its last frame. The parser is then
    /// called in this process to show that the link arrives whole, with its = and &amp; signs
    /// unsplit.
    /// </summary>
    [Fact]
    public void The_app_opened_by_a_link_starts_and_runs()
    {
        var file = SmokeRun.File($"app-link-{Guid.NewGuid():N}.png");
        using var app = StartApp("--size", "640x480", "--link", "version=v1&action=lineage&playerId=42&serverId=s1&lineageId=l1", "--frames", "60", "--screenshot", file);
        Assert.True(app.WaitForExit(30_000), "the app did not exit after its frames");
        Assert.Equal(0, app.ExitCode);
        Assert.Equal("version=v1&action=lineage&playerId=42&serverId=s1&lineageId=l1", AppOptions.Parse(["--link", "version=v1&action=lineage&playerId=42&serverId=s1&lineageId=l1"]).link);
        // A flag that needs a value is refused when nothing follows it.
        Assert.NotNull(AppOptions.Parse(["--link"]).error);
        File.Delete(file);
    }

    /// <summary>
    /// Only the parser runs here, so these cases start no app. A null value means that the flag
    /// stands last with nothing after it, while " " is passed on as a real but blank value.
    /// </summary>
    [Theory]
    [InlineData("--frames", null)]
    [InlineData("--frames", "-3")]
    [InlineData("--size", "0x10")]
    [InlineData("--bogus", null)]
    [InlineData("--settings", null)]
    [InlineData("--data", null)]
    [InlineData("--data", " ")]
    public void Bad_command_lines_are_refused_with_a_message(string flag, string? value)
    {
        var o = AppOptions.Parse(value is null ? new[] { flag } : new[] { flag, value });
        Assert.NotNull(o.error);
    }

    [Fact]
    public void A_settings_file_is_read_before_the_window_and_a_bad_one_stops_the_start_with_its_reason()
    {
        var file = SmokeRun.File($"app-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, "{\"sdk\":{\"gameId\":\"10001\"},\"sdkStandIn\":{\"loginUid\":\"u_001\"}}");
        try
        {
            // The block form disposes the first app before its settings file is rewritten for the
            // second.
            using (var good = StartApp("--size", "320x240", "--frames", "5", "--settings", file))
            {
                Assert.True(good.WaitForExit(30_000), "the app did not exit after its frames");
                Assert.Equal(0, good.ExitCode);
            }
            // The key differs from the accepted gameId only in the case of one letter, so this
            // also pins that names are matched by case and that an unknown name is an error rather
            // than ignored.
            File.WriteAllText(file, "{\"sdk\":{\"gameid\":\"10001\"}}");
            using var bad = StartApp("--size", "320x240", "--frames", "5", "--settings", file);
            Assert.True(bad.WaitForExit(30_000), "the app did not stop");
            Assert.Equal(2, bad.ExitCode);
            // The message must name both the file and the offending key on one line.
            Assert.Contains(bad.errorLines, l => l.Contains(file) && l.Contains("gameid"));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Each reason is a piece of text expected on the same error line as the file's path. A null
    /// json stands for a path that is a folder.
    /// </summary>
    [Theory]
    [InlineData("{\"pages\":{\"update\":\"http://www.example.com/update\"}}", "pages.update: update page must be https")]
    [InlineData("{\"pages\":{\"privacy\":\"ftp://www.example.com/privacy\"}}", "pages.privacy: privacy page must be https")]
    [InlineData("{\"support\":{\"address\":\"help@game.example?cc=x@y.example\"}}", "support.address is not a plain mail address")]
    [InlineData("{\"sdk\":{\"verificationHost\":\"http://login.example.com\"}}", "sdk.verificationHost: login verification host must be https")]
    [InlineData("{\"sdkStandIn\":{\"updateCodes\":null}}", "sdkStandIn.updateCodes may not be null")]
    [InlineData("{\"sdkStandIn\":{\"loginCode\":0}}", "sdkStandIn.loginCode must be -1")]
    [InlineData(null, "is a folder, not a file")]
    public void A_settings_file_with_a_value_the_client_may_not_use_stops_the_start_before_any_window(string? json, string reason)
    {
        var file = SmokeRun.File($"app-settings-{Guid.NewGuid():N}.json");
        // The folder takes the very path that is passed as the settings file, which is why the
        // clean-up below must also choose between deleting a folder and a file.
        if (json is null) Directory.CreateDirectory(file);
        else File.WriteAllText(file, json);
        try
        {
            // Without a display a window cannot open: an app that tried would fail another way than with exit code 2.
            using var app = StartApp(new Dictionary<string, string?> { ["DISPLAY"] = null }, "--size", "320x240", "--frames", "5", "--settings", file);
            Assert.True(app.WaitForExit(30_000), "the app did not stop");
            lock (app.errorLines)
            {
                // Unlike the check above it, this one carries the first error lines in its
                // message, so a wrong exit code can be understood from the test log alone.
                Assert.True(app.ExitCode == 2, $"exit code {app.ExitCode}: " + string.Join("\n", app.errorLines.Take(5)));
                Assert.Contains(app.errorLines, l => l.Contains(file) && l.Contains(reason));
                // Rules out a start that printed the reason but ended through a crash.
                Assert.DoesNotContain(app.errorLines, l => l.Contains("Unhandled exception", StringComparison.Ordinal));
            }
        }
        finally
        {
            if (json is null) Directory.Delete(file);
            else File.Delete(file);
        }
    }

    [Fact]
    public void The_app_keeps_the_players_preferences_in_the_data_folder_it_is_given_and_leaves_the_users_own_alone()
    {
        // No data flag is given, so the helper makes the folder and dataFolder is not null. The
        // files must be read inside this block, because Dispose deletes the folder.
        using (var app = StartApp("--size", "320x240", "--frames", "30"))
        {
            Assert.True(app.WaitForExit(30_000), "the app did not exit after its frames");
            Assert.Equal(0, app.ExitCode);
            // The start-up stores the settings it read, the consent flag among them.
            var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(app.dataFolder!, "prefs.json")))!;
            Assert.NotNull(prefs[Game.core.GlobalSettingsManager.kCheckTogglePolicy]);
            // The stand-ins the app serves itself keep their services' records there too: the family board from its start.
            Assert.True(File.Exists(Path.Combine(app.dataFolder!, Testing.LocalStandIns.kKeptFolder, Testing.LocalStandIns.kFamilyBoardFile)), "the family board is not kept in the data folder");
            // The app had a fresh home in which the user folder did not exist; a snapshot that
            // still says absent shows that nothing was created there.
            Assert.Equal(app.userDataPath + ": absent", UserDataFolder.Snapshot(app.userDataPath));
        }
        // The same check for the real user folder of whoever runs the tests, against the snapshot
        // kept in atStart.
        Assert.Equal(UserDataFolder.atStart, UserDataFolder.Snapshot());

        // A folder that cannot be made stops the start with its reason, before the window opens.
        var file = SmokeRun.File($"app-data-{Guid.NewGuid():N}");
        // A plain file stands where a parent folder would be needed, so creating "data" below it
        // fails whatever rights the test runs with.
        File.WriteAllText(file, "not a folder");
        using var bad = StartApp("--size", "320x240", "--frames", "5", "--data", Path.Combine(file, "data"));
        Assert.True(bad.WaitForExit(30_000), "the app did not stop");
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains(bad.errorLines, l => l.Contains(Path.Combine(file, "data")) && l.Contains("cannot be used"));
        File.Delete(file);
    }

    [Fact]
    public void The_first_start_installs_the_default_animations_and_a_second_start_copies_nothing()
    {
        // The test owns this folder and passes it to both starts. AppProcess does not know it, so
        // it survives the first Dispose and is removed in the finally block.
        var data = SmokeRun.NewFolder("app-anim-data-");
        try
        {
            const string raiseArm = "5a0c1d2e-0001-4a6b-9c3d-2e1f00000001", nod = "5a0c1d2e-0002-4a6b-9c3d-2e1f00000002";
            using (var first = StartApp("--size", "320x240", "--frames", "30", "--data", data))
            {
                Assert.True(first.WaitForExit(30_000), "the app did not exit after its frames");
                Assert.Equal(0, first.ExitCode);
            }
            foreach (var name in new[] { "animIndex", raiseArm, nod }) Assert.True(File.Exists(Path.Combine(data, name)), name + " was not installed");
            // Two traces would betray a second copy: this deleted file would come back, or the
            // write time of the one left in place would change.
            File.Delete(Path.Combine(data, raiseArm));
            var nodWritten = File.GetLastWriteTimeUtc(Path.Combine(data, nod));
            using (var second = StartApp("--size", "320x240", "--frames", "30", "--data", data))
            {
                Assert.True(second.WaitForExit(30_000), "the app did not exit after its frames");
                Assert.Equal(0, second.ExitCode);
            }
            Assert.False(File.Exists(Path.Combine(data, raiseArm)), "the second start copied the defaults again");
            Assert.Equal(nodWritten, File.GetLastWriteTimeUtc(Path.Combine(data, nod)));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Ended_from_outside_the_app_closes_as_by_its_close_button()
    {
        var data = SmokeRun.NewFolder("app-signal-data-");
        try
        {
            // The frame count is set far beyond what the test waits for, so that the exit comes
            // from the signal and not from the run's own end.
            using var app = StartApp("--size", "320x240", "--frames", "100000", "--data", data);
            // The packed moves are installed once the engine runs the entry scene.
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, "animIndex")) && deadline.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(100);
            Assert.True(File.Exists(Path.Combine(data, "animIndex")), "the app did not start");
            HeldDataFolderSmokeTests.Signal(app, "TERM");
            Assert.True(app.WaitForExit(30_000), "the app did not close");
            // The run's own end returns 0; the runtime's default for the signal would end it with 143, its stand-ins unsaved.
            Assert.Equal(0, app.ExitCode);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// Three stages share one data folder: a life is played over a socket until the lineage file
    /// shows its progress, the app is killed, and a second start must close that life. The file is
    /// checked after each stage, and the lineage service is asked last.
    /// </summary>
    [Fact]
    public void A_life_the_app_was_killed_in_is_ended_by_its_next_start_at_the_age_it_reached_with_its_name_and_last_words()
    {
        var data = SmokeRun.NewFolder("app-killed-data-");
        try
        {
            var file = Path.Combine(data, Testing.LocalStandIns.kKeptFolder, Testing.LocalStandIns.kLineageFile);
            // Base64 holds neither spaces nor '#', so the texts cannot break the protocol, where a
            // space parts the fields and '#' ends a message.
            var (name, words) = (B64("阿明") + " " + B64("王"), B64("别走"));
            var start = Testing.LocalWorld.kPlayers[0].age;
            // Reads the file anew on each call. The cast to a nullable element makes
            // FirstOrDefault return null when the player has no record, instead of an empty
            // element that would throw when read.
            System.Text.Json.JsonElement? Own() => !File.Exists(file) ? null : System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement.EnumerateArray()
                .Cast<System.Text.Json.JsonElement?>().FirstOrDefault(l => l!.Value.GetProperty("playerId").GetInt32() == Testing.LocalWorld.kOwnPlayer);
            float reached;
            using (var app = StartApp("--size", "320x240", "--data", data))
            {
                // A life played on the app's own game server, by its text protocol: named, a word said, then ageing a while.
                var port = HeldDataFolderSmokeTests.ServingPort(app);
                var deadline = Stopwatch.StartNew();
                using var life = new System.Net.Sockets.TcpClient("127.0.0.1", port);
                var stream = life.GetStream();
                var greeting = new List<byte>();
                // Reads byte by byte up to the first '#', which ends the server's greeting, or up
                // to -1 if the connection closes.
                for (int b; (b = stream.ReadByte()) is not ('#' or -1);) greeting.Add((byte)b);
                // The greeting's third line is the sequence that the login has to sign.
                var sequence = System.Text.Encoding.ASCII.GetString(greeting.ToArray()).Split('\n')[2];
                var block = B64("{}");
                // The signature is an HMAC-SHA1 in hex, keyed with the account's password, over
                // the sequence followed by the encoded block. It therefore holds only for this
                // connection's greeting, and the same block must be sent in the login.
                var signature = Convert.ToHexString(System.Security.Cryptography.HMACSHA1.HashData(System.Text.Encoding.UTF8.GetBytes(Testing.HeadServiceStub.PasswordOf("u-7")),
                    System.Text.Encoding.UTF8.GetBytes(sequence + block)));
                // The replies are read and dropped in the background, so that the server's sends
                // do not pile up unread while the test watches the file.
                _ = stream.CopyToAsync(Stream.Null);
                stream.Write(System.Text.Encoding.ASCII.GetBytes($"LOGIN u-7 {signature} x 0  {block}#NAMESELF {name} #SAY 0 0 {words}#"));
                // Gives null when the property is absent or not a number. Comparing null with the
                // start age yields false, so the loop below simply keeps waiting.
                static float? Reached(System.Text.Json.JsonElement l) => l.TryGetProperty("ageReached", out var a) && a.ValueKind == System.Text.Json.JsonValueKind.Number ? a.GetSingle() : null;
                // The kill must wait until the name, the last words and an age above the starting
                // one are all on disk, since nothing can be saved afterwards. On a timeout the
                // loop just ends and the asserts below report what the file holds.
                while (deadline.Elapsed < TimeSpan.FromSeconds(45)
                    && !(Own() is { } l && l.GetProperty("lastWords").GetString() == words && l.GetProperty("name").GetString() == name && Reached(l) > start)) Thread.Sleep(200);
                // SIGKILL: nothing of the app's own end runs.
                app.process.Kill();
                Assert.True(app.WaitForExit(10_000), "the app did not die");
                var cut = Own();
                // A negative age marks a life that has not ended; how far it came stands in
                // ageReached.
                Assert.True(cut is { } c && c.GetProperty("age").GetSingle() < 0 && Reached(c) > start,
                    "the life was not kept as it went on: " + (File.Exists(file) ? File.ReadAllText(file) : "no file"));
                reached = Reached(cut!.Value)!.Value;
            }

            using (var again = StartApp("--size", "320x240", "--frames", "30", "--data", data))
            {
                Assert.True(again.WaitForExit(30_000), "the app did not exit after its frames");
                Assert.Equal(0, again.ExitCode);
            }
            // Ended in the file by the app's second start itself, not only by the stand-ins this test reads it with below.
            Assert.True(Own() is { } ended && ended.GetProperty("age").GetSingle() == reached
                && !(ended.TryGetProperty("ageReached", out var r) && r.ValueKind == System.Text.Json.JsonValueKind.Number),
                "the second start did not end the life: " + File.ReadAllText(file));
            // What the lineage serves from that folder: the life ended at the age it reached, of hunger, as named, with its last words.
            using var standIns = new Testing.LocalStandIns(0, keepIn: data);
            // Base64 may contain +, / and =, which have meanings of their own in a query, so the
            // name is escaped as well.
            var server = Uri.EscapeDataString(B64(Testing.LocalStandIns.kLocalServerName));
            var served = System.Text.Json.JsonDocument.Parse(Get(standIns.lineage.baseUrl + "?action=get_single_lifelog&player_id=" + Testing.LocalWorld.kOwnPlayer + "&server=" + server))
                .RootElement.GetProperty("logs")[0];
            // The age is compared exactly: the life must end at the age last saved, with no time
            // added for the kill or the restart.
            Assert.Equal((reached, -1, name, words), (served.GetProperty("age").GetSingle(), served.GetProperty("killerId").GetInt32(), served.GetProperty("name").GetString(), served.GetProperty("lastWords").GetString()));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static string B64(string text) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Blocks until the answer is in. A status other than success throws, which fails the test at
    /// the call.
    /// </summary>
    private static string Get(string url)
    {
        using var http = new HttpClient();
        return http.GetStringAsync(url).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Returns the names of the expected colours with fewer than 40 matching pixels, so an empty
    /// result means all were found. Each channel may be off by 10: an expected 120 accepts 110 to
    /// 130. The byte differences are computed as int, so 5 - 12 gives -7 and does not wrap.
    /// </summary>
    private static string[] Missing(Engine.Texture2D shot)
    {
        var counts = new int[kExpected.Length];
        var px = shot.pixels;
        for (var i = 0; i < px.Length; i += 4)
            for (var k = 0; k < kExpected.Length; k++)
            {
                var c = kExpected[k].colour;
                if (Math.Abs(px[i] - c.r) <= 10 && Math.Abs(px[i + 1] - c.g) <= 10 && Math.Abs(px[i + 2] - c.b) <= 10) counts[k]++;
            }
        return kExpected.Where((_, k) => counts[k] < 40).Select(e => e.what).ToArray();
    }

    internal static AppProcess StartApp(params string[] args) => StartApp(new Dictionary<string, string?>(), args);

    /// <summary>Starts the app; an <paramref name="environment"/> entry without a value removes the variable.</summary>
    internal static AppProcess StartApp(Dictionary<string, string?> environment, params string[] args)
    {
        RequireDisplay();
        var dll = Path.Combine(AppContext.BaseDirectory, "App.dll");
        Assert.True(File.Exists(dll), $"the app is not built next to the tests ({dll})");
        // Without the shell, the streams can be redirected and the environment changed; both are
        // needed below.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = AppContext.BaseDirectory };
        psi.ArgumentList.Add(dll);
        // ArgumentList hands over each argument as it is, so links with & and paths with spaces
        // need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The app's preferences and files go to a folder of this start's own, never to the user's.
        string? data = null;
        // When the test names its own folder, data stays null, and Dispose then leaves that folder
        // to the test.
        if (!args.Contains("--data"))
        {
            data = SmokeRun.NewFolder("app-data-");
            psi.ArgumentList.Add("--data");
            psi.ArgumentList.Add(data);
        }
        // These defaults must be set before the loop below, so that a test's own entries can
        // override them.
        psi.Environment["CLIENT_NO_BROWSER"] = "1";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Whatever the app leaves in the temporary folder (it may be killed) goes with the run's folder.
        var temp = SmokeRun.NewFolder("app-");
        psi.Environment["TMPDIR"] = temp;
        // And a home of its own, so the user's own data folder it would fall back to is one that no other
        // program on the machine writes: the tests look at it after the app ended.
        var home = SmokeRun.NewFolder("app-home-");
        // The home entries come first and the caller's last, so for a repeated name the caller
        // wins. With DISPLAY set to null, the variable inherited from the test run is removed.
        foreach (var (k, v) in UserDataFolder.HomeFor(home).Concat(environment.Select(e => (e.Key, e.Value))))
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        var app = new AppProcess(Process.Start(psi)!, data, temp, home);
        // Drain the output so a chatty app never blocks on a full pipe; keep the log for the asserts.
        app.process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (app.outputLines) app.outputLines.Add(e.Data); };
        app.process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (app.errorLines) app.errorLines.Add(e.Data); };
        // Reading begins only after both handlers are attached, so no early line is lost.
        app.process.BeginOutputReadLine();
        app.process.BeginErrorReadLine();
        return app;
    }

    /// <summary>The whole X screen (or one window of it) as an image, read by the X tools rather than by the app; of another display than the tests' own when one is named.</summary>
    internal static Engine.Texture2D? ScreenOfDisplay(string? window = null, string? display = null)
    {
        var psi = new ProcessStartInfo("xwd") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (display is not null) psi.Environment["DISPLAY"] = display;
        if (window is null) psi.ArgumentList.Add("-root");
        else { psi.ArgumentList.Add("-id"); psi.ArgumentList.Add(window); }
        psi.ArgumentList.Add("-silent");
        Process p;
        // A missing program surfaces as a Win32Exception; it is turned into a message that names
        // the package to install.
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("The screen is read with xwd (package x11-apps), which could not be started: " + e.Message); }
        using (p)
        {
            using var ms = new MemoryStream();
            // The copy starts before the wait: a full screen is larger than a pipe's buffer, and
            // xwd would block on writing and never exit.
            var copy = p.StandardOutput.BaseStream.CopyToAsync(ms);
            _ = p.StandardError.ReadToEndAsync();
            // A hung xwd gives null, which the polling test treats as no picture this time.
            if (!p.WaitForExit(15_000)) { p.Kill(); return null; }
            // The process may be gone while its last bytes are still being copied, so the copy
            // gets a moment to finish before decoding.
            copy.Wait(5_000);
            return XwdImage.Decode(ms.ToArray());
        }
    }

    /// <summary>
    /// Checked only on Linux. It throws instead of skipping, so a run without a display fails with
    /// the command that helps.
    /// </summary>
    private static void RequireDisplay()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The app tests need an X display and DISPLAY is not set: run them under xvfb-run -a.");
    }

    /// <summary>
    /// ExitCode throws while the process still runs. The caller builds its message in every round,
    /// even when the check passes, so the running case must give "?" instead of an exception.
    /// </summary>
    private static string SafeExitCode(Process p) { try { return p.ExitCode.ToString(); } catch (InvalidOperationException) { return "?"; } }

    /// <summary>
    /// Scales channels from 0 to 1 up to bytes, rounding to the nearest: 0.38 * 255 = 96.9 becomes
    /// 97.
    /// </summary>
    private static (byte, byte, byte) Rgb(Engine.Color c) => ((byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255));

    /// <summary>The started app; ended when the test ends, whatever happened, and its folders removed.</summary>
    internal sealed class AppProcess : IDisposable
    {
        private readonly string m_tempFolder;
        private readonly string m_home;

        public AppProcess(Process p, string? dataFolder, string tempFolder, string home)
        {
            process = p;
            this.dataFolder = dataFolder;
            m_tempFolder = tempFolder;
            m_home = home;
        }

        public Process process { get; }
        /// <summary>The data folder the helper gave the app, or null when the test gave its own.</summary>
        public string? dataFolder { get; }
        /// <summary>The user's own data folder of the app, in its own home: absent unless the app used it.</summary>
        public string userDataPath => UserDataFolder.UserDataPathIn(m_home);
        /// <summary>
        /// Filled by the process's reader thread, which locks the list itself.
        /// </summary>
        public readonly List<string> errorLines = new();
        /// <summary>What the app wrote on its standard output, line by line.</summary>
        public readonly List<string> outputLines = new();
        public bool HasExited => process.HasExited;
        public int ExitCode => process.ExitCode;
        /// <summary>Waits for the exit and for the last output lines.</summary>
        public bool WaitForExit(int ms)
        {
            // The wait with a limit can return before the last output lines were handed over; the
            // second, without a limit, also waits for the redirected streams to end. On false the
            // app still runs and is left to Dispose.
            if (!process.WaitForExit(ms)) return false;
            process.WaitForExit();
            return true;
        }

        public void Dispose()
        {
            // The process can end between the check and the kill, which then may throw; that is as
            // good as killed. The folders are deleted after this, once the app no longer writes to
            // them.
            try { if (!process.HasExited) { process.Kill(entireProcessTree: true); process.WaitForExit(5_000); } }
            catch (InvalidOperationException) { }
            process.Dispose();
            // A folder that cannot be deleted is left behind, so that clean-up does not hide the
            // test's own result.
            foreach (var folder in new[] { dataFolder, m_tempFolder, m_home })
                if (folder is not null) try { Directory.Delete(folder, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
