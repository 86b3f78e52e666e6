using Engine;
using Engine.Desktop;

namespace Smoke.Tests;

/// <summary>
/// Window tests join this collection: <c>[Collection(WindowCollection.kName)]</c> and take a
/// <see cref="WindowFixture"/> in their constructor.
/// </summary>
[CollectionDefinition(kName)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string kName = "Window";
}

/// <summary>
/// The one real window of the test process. MonoGame allows a single game per process and a second one
/// after disposing the first crashes, so the window is made on first use and never disposed. Each test
/// starts a fresh engine in it, with one scene (<see cref="Restart"/>) or its own start-up
/// (<see cref="StartEngine"/>), steps it by hand (host.Step, host.RunUntil) and reads the picture
/// (<see cref="Capture"/>). The window is 640 by 480 at the start of every test. The window lives on a
/// thread of its own and the host's stepping calls go there, so async tests are fine; code that touches
/// MonoGame directly (the graphics device, the mouse) goes through host.Invoke.
/// </summary>
public sealed class WindowFixture
{
    public const int kWidth = 640, kHeight = 480;
    private static readonly object s_lock = new();
    private static DesktopHost? s_host;
    private static readonly ManualClock s_clock = new();

    /// <summary>Engine time per stepped frame: time moves with frames, never with the wall clock.</summary>
    public const float kFrameSeconds = 1f / 60f;

    /// <summary>The engine's time so far, readable from any thread: a stand-in's clock, so its time moves with the frames too.</summary>
    public static TimeSpan engineTime => TimeSpan.FromSeconds(s_clock.seconds);

    public WindowFixture()
    {
        lock (s_lock) s_host ??= Create();
        host = s_host;
    }

    public DesktopHost host { get; }

    /// <summary>The packed resources the app ships (copied next to the tests).</summary>
    public static string appAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Starts a fresh engine in the window (new scenes, time, resources, and prefs in a new temporary
    /// folder, or in <paramref name="dataFolder"/> when given: the app started again on the last one's, see
    /// <see cref="dataFolder"/>) and runs <paramref name="start"/> in it: register scenes and boot, as the app does.
    /// </summary>
    public GameHost StartEngine(Action start, string? assetsPath = null, string? dataFolder = null)
    {
        var data = dataFolder ?? SmokeRun.NewFolder("data-");
        // A test that reshaped the window must not change the next one's picture.
        if (host.backBufferWidth != kWidth || host.backBufferHeight != kHeight) host.ResizeWindow(kWidth, kHeight);
        host.OnEngineStart(start);
        host.ResetEngine(assetsPath ?? appAssets, data);
        // The engine before this one has shut down and saved; nothing reads its folder any more, unless this one does.
        if (s_lastData is not null && s_lastData != data) try { Directory.Delete(s_lastData, recursive: true); } catch (IOException) { }
        s_lastData = data;
        return host.engine;
    }

    private static string? s_lastData;

    /// <summary>The data folder of the engine running now.</summary>
    public string dataFolder => s_lastData!;

    /// <summary>The data folder of the engine the window's first frame started, before any test's own.</summary>
    public static string? firstEngineDataPath { get; private set; }

    /// <summary>
    /// Starts a fresh engine through the app's boot list, runs <paramref name="setUp"/>, loads the scene
    /// and steps until it is active and its objects have started.
    /// </summary>
    public GameHost StartGame(string sceneName, Action? setUp = null)
    {
        var engine = StartEngine(() =>
        {
            Game.GameBoot.Boot();
            setUp?.Invoke();
            host.engine.Boot(sceneName);
        });
        Assert.True(host.RunUntil(() => SceneManager.activeScene?.name == sceneName, 30), $"scene '{sceneName}' did not load");
        host.Step();
        return engine;
    }

    /// <summary>
    /// Starts a fresh engine with one scene built by <paramref name="build"/>, loads it and steps until
    /// it is the active scene.
    /// </summary>
    public GameHost Restart(Action build, string sceneName = "SmokeScene", string? assetsPath = null)
    {
        var engine = StartEngine(() =>
        {
            SceneManager.Register(sceneName, build);
            host.engine.Boot(sceneName);
        }, assetsPath);
        Assert.True(host.RunUntil(() => SceneManager.activeScene?.name == sceneName, 30), $"scene '{sceneName}' did not load");
        return engine;
    }

    /// <summary>Steps the given frames, then reads the window's picture.</summary>
    public Picture Capture(int frames = 2)
    {
        host.Step(frames);
        var px = host.CaptureScreen(out var w, out var h);
        return new Picture(px, w, h);
    }

    private static DesktopHost Create()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("The window tests need an X display and DISPLAY is not set: run them under `xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet test tests/Smoke.Tests`.");
        // No sound card is needed (the sound library reads its driver from the process environment,
        // which .NET's own setter does not change), and no browser may start.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) SetNativeEnvironment("ALSOFT_DRIVERS", "null");
        Environment.SetEnvironmentVariable(DesktopPlatform.kNoBrowserVariable, "1");
        // Its own thread: the GL context works only there, whichever thread runs a test. The engine the
        // first frame starts keeps its files in the run's folder too, never in the user's own.
        s_lastData = SmokeRun.NewFolder("data-");
        var host = DesktopHost.CreateOnOwnThread(new DesktopHostOptions
        {
            width = kWidth, height = kHeight, title = "Smoke tests", assetsPath = appAssets, persistentDataPath = s_lastData,
            clock = s_clock, stepSeconds = kFrameSeconds,
        });
        host.Step();
        firstEngineDataPath = host.Invoke(() => Application.persistentDataPath);
        return host;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    private static void SetNativeEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) NativeSetEnv(name, value, 1);
    }

    /// <summary>A picture of the window: RGB(A) bytes, top row first, read with the origin at the lower left.</summary>
    public sealed class Picture
    {
        public Picture(byte[] rgba, int width, int height) { this.rgba = rgba; this.width = width; this.height = height; }
        public byte[] rgba { get; }
        public int width { get; }
        public int height { get; }

        /// <summary>The pixel at (x, y) counted from the lower left, as bytes.</summary>
        public (byte r, byte g, byte b) At(int x, int y)
        {
            var i = ((height - 1 - y) * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }

        public static bool Near((byte r, byte g, byte b) p, (byte r, byte g, byte b) want, int tolerance = 12)
            => Math.Abs(p.r - want.r) <= tolerance && Math.Abs(p.g - want.g) <= tolerance && Math.Abs(p.b - want.b) <= tolerance;

        /// <summary>Pixels in the rectangle (lower-left origin) that satisfy the test.</summary>
        public int Count(int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> test)
        {
            var n = 0;
            for (var y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
                for (var x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
                    if (test(At(x, y))) n++;
            return n;
        }

        /// <summary>The highest row of the rectangle holding a pixel unlike the background; 0 when none does.</summary>
        public int TopRowUnlike((byte, byte, byte) background, (int x, int y) lowerLeft, (int x, int y) upperRight)
        {
            for (var y = upperRight.y; y > lowerLeft.y; y--)
                if (Count(lowerLeft.x, y, upperRight.x, y + 1, p => !Near(p, background, 6)) > 0) return y;
            return 0;
        }

        /// <summary>Whether more than a few pixels of the rectangle are near the colour.</summary>
        public bool Has((int x, int y) lowerLeft, (int x, int y) upperRight, (byte, byte, byte) colour)
            => Count(lowerLeft.x, lowerLeft.y, upperRight.x, upperRight.y, p => Near(p, colour, 16)) > 20;
    }
}
