/*
 * Exercises the desktop platform behind the engine's static calls: Screen, Time, Application,
 * SystemInfo and the audio classes. Each test first restarts the shared window with a small scene
 * or an empty one, acts through the engine's calls, and then checks pixels, the platform's records
 * or the captured log. Orientation, environment variables and frame rate outlive a restart of the
 * scene, so the tests that change them put them back before they end.
 */
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Smoke.Tests;

/// <summary>The window as the engine's platform and sound device: size, orientation, URLs, frame rate, quit, audio.</summary>
[Collection(WindowCollection.kName)]
public sealed class PlatformSmokeTests
{
    private readonly WindowFixture m_window;

    public PlatformSmokeTests(WindowFixture window) { m_window = window; }

    [Fact]
    public void Portrait_turns_a_wide_window_tall_and_in_a_window_sized_wide_by_hand_is_laid_out_in_an_upright_frame()
    {
        m_window.Restart(() =>
        {
            new GameObject("Camera").AddComponent<Camera>().backgroundColor = Color.red;
            var canvas = Engine.UI.UIFactory.CreateCanvas("Canvas", new System.Numerics.Vector2(1920, 1080), 1);
            var corner = Engine.UI.UIFactory.CreateButton(canvas.transform, "Corner", "", 20);
            corner.Rect().Place(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, 0), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100));
        });
        // Counted by the listener below, to show later that one press of the mouse reaches the
        // button exactly once.
        var clicks = 0;
        m_window.host.Invoke(() => Testing.UiDriver.FindActive("Corner")!.GetComponent<Engine.UI.Button>()!.onClick.AddListener(() => clicks++));
        try
        {
            Assert.Equal((WindowFixture.kWidth, WindowFixture.kHeight), (Engine.Screen.width, Engine.Screen.height));
            Engine.Screen.orientation = EScreenOrientation.Portrait;
            m_window.host.Step(2);
            // The window turns: 480 x 640, all of it the game's.
            Assert.Equal((WindowFixture.kHeight, WindowFixture.kWidth), (Engine.Screen.width, Engine.Screen.height));
            var pic = m_window.Capture();
            Assert.Equal((WindowFixture.kHeight, WindowFixture.kWidth), (pic.width, pic.height));
            Assert.Equal(((byte)255, (byte)0, (byte)0), pic.At(10, 320));

            // Sized wide by hand while upright, and upright asked again: an upright frame 480 high and 360 wide in its middle, black beside it.
            m_window.host.ResizeWindow(WindowFixture.kWidth, WindowFixture.kHeight);
            // The orientation is already Portrait here, so the assignment has to act even though
            // the value does not change.
            Engine.Screen.orientation = EScreenOrientation.Portrait;
            m_window.host.Step(2);
            // The window is 480 high, and an upright 3 to 4 frame of that height is 480 * 3 / 4 =
            // 360 wide.
            Assert.Equal((360, 480), (Engine.Screen.width, Engine.Screen.height));
            pic = m_window.Capture();
            Assert.Equal((WindowFixture.kWidth, WindowFixture.kHeight), (pic.width, pic.height));
            // The bars are (640 - 360) / 2 = 140 pixels wide on each side, so column 40 lies in
            // the left one and column 320 in the middle of the frame. The capture still covers the
            // whole window, not just the frame.
            Assert.Equal(((byte)0, (byte)0, (byte)0), pic.At(40, 240));
            Assert.Equal(((byte)255, (byte)0, (byte)0), pic.At(320, 240));
            // The pointer reaches the corner button where the frame draws it.
            RealMouse.Click(m_window, m_window.Widget("Corner"));
            Assert.Equal(1, clicks);
            Engine.Screen.orientation = EScreenOrientation.AutoRotation; // the display's shape (wide), the whole window
            m_window.host.Step();
            Assert.Equal((WindowFixture.kWidth, WindowFixture.kHeight), (Engine.Screen.width, Engine.Screen.height));
        }
        finally
        {
            // Runs even when an assertion fails, because the other tests use the same window and
            // expect it wide.
            Engine.Screen.orientation = EScreenOrientation.LandscapeLeft;
            m_window.host.Step(2);
        }
        Assert.Equal((WindowFixture.kWidth, WindowFixture.kHeight), (Engine.Screen.width, Engine.Screen.height));
    }

    [Fact]
    public async Task The_window_draws_whichever_thread_drives_it()
    {
        foreach (var c in new[] { Color.red, Color.green })
        {
            // Restart and Capture both run on a thread-pool thread instead of the test's own. The
            // second colour shows that drawing still works after a previous round, and that the
            // pixel is not left over from it.
            var pixel = await Task.Run(() =>
            {
                m_window.Restart(() => new GameObject("Camera").AddComponent<Camera>().backgroundColor = c);
                return m_window.Capture().At(10, 10);
            });
            Assert.Equal(((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255)), pixel);
        }
    }

    [Fact]
    public void Stepped_frames_advance_engine_time_by_a_fixed_step()
    {
        m_window.Restart(() => { });
        var t0 = Time.time;
        // Thirty frames make half a second, so a frame lasts 1/60 s however long it really took.
        // The difference is taken because the clock need not start at zero, and three decimals
        // leave room for float rounding.
        m_window.host.Step(30);
        Assert.Equal(0.5f, Time.time - t0, 3);
        Assert.Equal(WindowFixture.kFrameSeconds, Time.deltaTime, 5);
    }

    [Theory]
    [InlineData("exit 3", false)]      // the handler found no browser or mail program
    [InlineData("exit 0", true)]
    [InlineData("sleep 3", true)]      // still running: the browser is starting
    public void A_link_counts_as_opened_unless_the_systems_handler_ends_with_an_error_at_once(string handler, bool opened)
    {
        // The handler is a shell script named xdg-open with Unix file modes, so on other systems
        // the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        m_window.Restart(() => { });
        var folder = Directory.CreateTempSubdirectory("handler-");
        // Both variables belong to the whole process, so their values are kept here and restored
        // in the finally block.
        var (path, forbidden) = (Environment.GetEnvironmentVariable("PATH"), Environment.GetEnvironmentVariable(DesktopPlatform.kNoBrowserVariable));
        try
        {
            var script = Path.Combine(folder.FullName, "xdg-open");
            File.WriteAllText(script, "#!/bin/sh\n" + handler + "\n");
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // The script's folder comes first, so it is found before an installed xdg-open; the
            // old path stays behind it so that the script can still find sleep.
            Environment.SetEnvironmentVariable("PATH", folder.FullName + Path.PathSeparator + path);
            // Setting null removes the variable, which would otherwise keep the browser and the
            // mail program from being started.
            Environment.SetEnvironmentVariable(DesktopPlatform.kNoBrowserVariable, null);
            Assert.Equal(opened, Application.OpenURL("https://example.org/page"));
            Assert.Equal(opened, Application.OpenMail("mailto:help@game.example"));
            // No handler at all: nothing opens.
            Environment.SetEnvironmentVariable("PATH", folder.FullName + "-none");
            // The path now names one folder that was never created, so there is no handler to
            // find, whichever script this case wrote.
            Assert.False(Application.OpenURL("https://example.org/page"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            // If the variable was not set before, the kept value is null and this removes it
            // again.
            Environment.SetEnvironmentVariable(DesktopPlatform.kNoBrowserVariable, forbidden);
            folder.Delete(true);
        }
    }

    [Fact]
    public void The_clipboard_gives_back_what_was_put_there_through_the_windowing_library_from_any_thread()
    {
        m_window.Restart(() => { });
        // Mixes ASCII, a space and Chinese characters, so a wrong encoding or a cut at the space
        // would show in the comparison.
        const string kText = "survival://link?version=v1&serverName=5oiR55qE5pyN5Yqh5Zmo 我的";
        Assert.True(Application.CopyToClipboard(kText));
        Assert.Equal(kText, Application.clipboardText);
        // Text put there from the test's thread is read back through the host, and the next lines
        // go the other way round.
        Assert.Equal(kText, m_window.host.Invoke(() => Application.clipboardText));
        Assert.True(m_window.host.Invoke(() => Application.CopyToClipboard("second")));
        Assert.Equal("second", Application.clipboardText);
    }

    [Fact]
    public void Urls_frame_rate_and_quit_are_taken_without_leaving_the_stepped_window()
    {
        m_window.Restart(() => { });
        var platform = m_window.host.platform;
        using var logs = new LogCapture();
        // Neither opens: the browser is forbidden here, and a file is no web page; the screens then show the address.
        Assert.False(Application.OpenURL("https://example.org/notice?id=1"));
        Assert.False(Application.OpenURL("file:///etc/passwd"));
        // Refused addresses are recorded too. Only the last two are compared, because the list may
        // hold entries from earlier tests.
        Assert.Equal(new[] { "https://example.org/notice?id=1", "file:///etc/passwd" }, platform.openedUrls.TakeLast(2));
        Assert.True(logs.Contains("Browser disabled, not opening https://example.org/notice?id=1"));
        Assert.True(logs.Contains("Not opening 'file:///etc/passwd'", ELogLevel.Warning));

        // A mail opens only from a mailto: address without line breaks, and its address is not logged.
        var mails = platform.openedMails.Count;
        Assert.False(Application.OpenMail("mailto:help@game.example?body=a%20b"));
        Assert.False(Application.OpenMail("https://example.org/mail"));
        Assert.False(Application.OpenMail("mailto:help@game.example?body=a\nb"));
        Assert.Equal(mails + 3, platform.openedMails.Count);
        Assert.True(logs.Contains("Mail program disabled, not opening a mail"));
        // The two warnings belong to the https address and to the one with a line break. The
        // well-formed mailto: address is refused merely because mail is disabled, which gives the
        // other message.
        Assert.Equal(2, logs.entries.Count(e => e.level == ELogLevel.Warning && e.message.StartsWith("Not opening a mail", StringComparison.Ordinal)));
        Assert.DoesNotContain(logs.entries, e => e.message.Contains("help@game.example", StringComparison.Ordinal));
        Assert.True(SystemInfo.processorCount > 0);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.graphicsDeviceName + SystemInfo.processorType + SystemInfo.deviceModel + SystemInfo.operatingSystem));

        Application.targetFrameRate = 30;
        Assert.Equal(30, m_window.host.targetFrameRate);
        Application.Quit();
        // Quit only raises a flag here: the two steps that follow still draw exactly two frames.
        Assert.True(platform.quitRequested);
        var before = m_window.host.framesDrawn;
        m_window.host.Step(2);
        Assert.Equal(before + 2, m_window.host.framesDrawn);
        // Keeps the rate of 30 from staying on for later tests in the same window.
        Application.targetFrameRate = -1;
    }

    [Fact]
    public void Sounds_play_and_stop_or_the_backend_stays_silent_without_a_device()
    {
        m_window.Restart(() => { });
        var backend = Assert.IsType<DesktopAudioBackend>(AudioListener.backend);
        // One channel of 4410 samples at 44100 a second lasts 0.1 s. The peak of 8000 stays well
        // within the range of a short.
        var samples = new short[4410];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 0.1) * 8000);
        var clip = new AudioClip("tone", samples, 1, 44100);
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        // Without the loop the 0.1 s clip could be over before isPlaying is read below.
        source.loop = true;
        source.Play();
        // Fifty overlapping sounds and then a clip without samples must pass without an exception,
        // with or without a device.
        for (var i = 0; i < 50; i++) source.PlayOneShot(clip, 0.5f);
        AudioSource.PlayClipAtPoint(new AudioClip("empty", Array.Empty<short>(), 1, 44100), default);
        m_window.host.Step();
        // The tests run with the sound library's silent driver, which opens like a real device.
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") == "null") Assert.True(backend.available, "the sound device did not open");
        // Covers both cases: with a device the loop is still playing, and without one the source
        // must not claim to play.
        Assert.Equal(backend.available, source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
    }
}
