using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop;

/// <summary>How the desktop host starts: window size and title, folders, and whether it is stepped by hand.</summary>
public sealed class DesktopHostOptions
{
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public string title { get; init; } = "Survival";
    /// <summary>The packed resources' folder; "assets" beside the program when null.</summary>
    public string? assetsPath { get; init; }
    /// <summary>The run's data folder (prefs and files); the user's own (<see cref="HostOptions.userDataPath"/>) when null, so tests and tools give theirs.</summary>
    public string? persistentDataPath { get; init; }
    /// <summary>The engine's clock; a stopwatch when null. A manual clock moves by <see cref="stepSeconds"/> each stepped frame.</summary>
    public IClock? clock { get; init; }
    /// <summary>Seconds a manual clock advances per <see cref="DesktopHost.Step"/> frame.</summary>
    public float stepSeconds { get; init; } = 1f / 60f;
    /// <summary>Whether the real sound device is used (tests may keep it silent).</summary>
    public bool useAudio { get; init; } = true;
    /// <summary>
    /// The orientation the game asks for as it starts (the player's kept choice): the first window opens in its
    /// shape, tall for portrait, rather than turning at the first frame.
    /// </summary>
    public EScreenOrientation firstOrientation { get; init; } = EScreenOrientation.AutoRotation;
}

/// <summary>
/// The desktop application: a MonoGame game that owns the window, the GPU and the sound device, and runs
/// the engine inside its loop. Each MonoGame update runs one engine frame (<see cref="GameHost.RunFrame"/>),
/// whose draw list the renderer keeps; the following MonoGame draw puts it on screen. Run by MonoGame, the
/// loop keeps to the game's frame rate (60 frames a second unless it asks otherwise) by sleeping between
/// frames, and a frame that would draw the same picture as the one on screen is not drawn again (at most
/// for <see cref="kRedrawSeconds"/>), so an idle window costs little.
/// Run it with <see cref="Game.Run()"/>, or step it by hand with <see cref="Step"/> (tests). Only one can
/// exist in a process, and it must outlive every use: tests create one and never dispose it, and start
/// a fresh engine in it with <see cref="ResetEngine"/>.
/// </summary>
public sealed partial class DesktopHost : Game
{
    private readonly GraphicsDeviceManager m_graphics;
    private readonly DesktopHostOptions m_options;
    private GameHost? m_engine;
    private DesktopRenderer? m_renderer;
    private DesktopFonts? m_fonts;
    private bool m_initialised;
    private bool m_manual;
    private int m_frameRate = -1;
    private Action? m_onEngineStart;
    private long m_nextFrameDue;
    private long m_lastDrawn;
    private bool m_forceDraw = true;
    private readonly Task<(DesktopFonts? fonts, List<string> warnings)> m_fontsLoading;
    private DesktopAudioBackend? m_audioToOpen;
    private int m_framesAtEngineStart;

    /// <summary>Frames a second when the game has not asked for a rate.</summary>
    public const int kDefaultFrameRate = 60;
    /// <summary>An unchanged picture is drawn again after this long anyway, in case the window lost it.</summary>
    public const double kRedrawSeconds = 0.5;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        m_options = options ?? new DesktopHostOptions();
        // The fonts are read and parsed on a worker while the window and the device come up; Initialize waits.
        var fontFile = Path.Combine(assetsPath, DesktopFonts.kFontPath);
        m_fontsLoading = Task.Run(() =>
        {
            var warnings = new List<string>();
            return (DesktopFonts.Load(fontFile, warnings.Add), warnings);
        });
        platform = new DesktopPlatform(this);
        input = new DesktopInput(this);
        // The first window opens in the display's shape, and shrunk to it when asked larger, so none of the
        // game is off the screen.
        var (width, height) = FirstWindowSize();
        m_graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        m_graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        IsMouseVisible = true;
        IsFixedTimeStep = false;
        Window.Title = m_options.title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        Activated += (_, _) => m_forceDraw = true;
        Window.TextInput += (_, e) => input.OnCharacter(e.Character);
        Window.KeyDown += (_, e) => input.OnKeyDown(e.Key);
    }

    /// <summary>The packed resources' folder the program uses when its options name none: "assets" beside it.</summary>
    public static string defaultAssetsPath => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The packed resources' folder of this window's engines.</summary>
    public string assetsPath => m_options.assetsPath ?? defaultAssetsPath;

    public DesktopPlatform platform { get; }
    public DesktopInput input { get; }

    /// <summary>The running engine; replaced by <see cref="ResetEngine"/>.</summary>
    public GameHost engine => m_engine ?? throw new InvalidOperationException("The engine starts with the first frame or ResetEngine.");

    /// <summary>The renderer (after the first frame).</summary>
    public DesktopRenderer? renderer => m_renderer;

    public DesktopFonts? fonts => m_fonts;

    public int backBufferWidth => GraphicsDevice?.PresentationParameters.BackBufferWidth ?? m_graphics.PreferredBackBufferWidth;
    public int backBufferHeight => GraphicsDevice?.PresentationParameters.BackBufferHeight ?? m_graphics.PreferredBackBufferHeight;

    private bool? m_shape;

    /// <summary>
    /// The part of the window the game fills, top-left origin: all of it, unless the game's orientation asks
    /// for the other shape than the window has (a window sized by hand against it, or one the windowing
    /// system would not turn); then a centred frame of that shape, as high (or as wide) as the window, on
    /// black. A change of orientation turns the window itself (<see cref="Orient"/>), so the game fills it.
    /// </summary>
    public (int x, int y, int width, int height) gameFrame
    {
        get
        {
            int w = backBufferWidth, h = backBufferHeight;
            if (m_shape == true && w > h)
            {
                var fw = Math.Max(1, (int)MathF.Round((float)h * h / w));
                return ((w - fw) / 2, 0, fw, h);
            }
            if (m_shape == false && h > w)
            {
                var fh = Math.Max(1, (int)MathF.Round((float)w * w / h));
                return (0, (h - fh) / 2, w, fh);
            }
            return (0, 0, w, h);
        }
    }

    /// <summary>The renderer told where the game's picture goes in the window.</summary>
    private void FrameRenderer()
    {
        if (m_renderer is null) return;
        var f = gameFrame;
        m_renderer.frame = f.width == backBufferWidth && f.height == backBufferHeight ? null : new Microsoft.Xna.Framework.Rectangle(f.x, f.y, f.width, f.height);
    }

    /// <summary>The graphics adapter's description, or "OpenGL" before the device is made.</summary>
    public string graphicsDeviceName => GraphicsDevice?.Adapter?.Description is { Length: > 0 } name ? name : "OpenGL";

    /// <summary>Called each time an engine starts in this window (register scenes and boot here).</summary>
    public void OnEngineStart(Action start) => m_onEngineStart = start;

    protected override void Initialize()
    {
        base.Initialize();
        var (fonts, warnings) = m_fontsLoading.GetAwaiter().GetResult();
        foreach (var w in warnings) Debug.LogWarning(w);
        m_fonts = fonts;
        m_renderer = new DesktopRenderer(GraphicsDevice, m_fonts);
        m_initialised = true;
        FitWindowToDisplay();
        StartEngine(m_options.assetsPath, m_options.persistentDataPath);
    }

    /// <summary>
    /// Ends the running engine (its quit hooks run and prefs are saved) and starts a fresh one in the
    /// same window: a new scene set, time, prefs and resources. The start action runs again.
    /// </summary>
    public void ResetEngine(string? assetsPath = null, string? persistentDataPath = null)
    {
        if (OffOwnerThread) { Invoke(() => ResetEngine(assetsPath, persistentDataPath)); return; }
        EnsureInitialised();
        StartEngine(assetsPath ?? m_options.assetsPath, persistentDataPath ?? m_options.persistentDataPath);
    }

    private void StartEngine(string? assetsPath, string? dataPath)
    {
        m_engine?.Shutdown();
        m_renderer?.ReleaseResources();
        m_shape = null;
        // The window as it stands is the new run's to turn from.
        m_orientedFor = EScreenOrientation.AutoRotation;
        // The engine disposes its backend when it shuts down, so each run gets its own.
        IAudioBackend audio = m_options.useAudio ? new DesktopAudioBackend() : new SilentAudioBackend();
        // The sound device opens after the run's first frame, unless a sound asks for it sooner.
        m_audioToOpen = audio as DesktopAudioBackend;
        m_engine = new GameHost(new HostOptions
        {
            headless = false,
            platform = platform,
            audio = audio,
            assetsPath = assetsPath,
            persistentDataPath = dataPath,
            clock = m_options.clock,
        });
        // Font metrics belong to the run, so each new engine in this window gets the real font's.
        if (m_fonts is not null) FontMetrics.current = new DesktopFontMetrics(m_fonts);
        m_engine.renderer = m_renderer;
        m_engine.pointerSource = input;
        m_forceDraw = true;
        m_framesAtEngineStart = framesDrawn;
        m_onEngineStart?.Invoke();
    }

    protected override void Update(GameTime gameTime)
    {
        if (m_audioToOpen is { } audio && framesDrawn > m_framesAtEngineStart)
        {
            m_audioToOpen = null;
            audio.Open();
        }
        if (!m_manual) WaitForFrameDue();
        input.Poll();
        // The window's focus reaches the run as one callback per change, before the frame that sees it.
        if (m_engine is not null) Application.RaiseFocusChanged(IsActive);
        if (m_manual) m_engine?.RunFrame(); // stepped by tests: a failure reaches the test
        else
        {
            try { m_engine?.RunFrame(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        base.Update(gameTime);
        if (!m_manual && !NeedsDrawing())
        {
            // The picture on screen is this frame's already.
            SuppressDraw();
            FrameShown();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        FrameRenderer();
        m_renderer?.Draw();
        if (!m_manual) m_renderer?.KeepAsDrawn();
        m_lastDrawn = System.Diagnostics.Stopwatch.GetTimestamp();
        m_forceDraw = false;
        CaptureIfRequested();
        base.Draw(gameTime);
        FrameShown();
    }

    private void FrameShown()
    {
        framesDrawn++;
        frameDrawn?.Invoke(framesDrawn);
    }

    /// <summary>Sleeps until the next frame is due at the frame rate; a loop that fell behind by more than a frame starts afresh instead of rushing.</summary>
    private void WaitForFrameDue()
    {
        var fps = m_frameRate > 0 ? m_frameRate : kDefaultFrameRate;
        var period = System.Diagnostics.Stopwatch.Frequency / fps;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (m_nextFrameDue == 0 || now - m_nextFrameDue > period) m_nextFrameDue = now;
        else if (m_nextFrameDue > now)
        {
            var ms = (int)((m_nextFrameDue - now) * 1000 / System.Diagnostics.Stopwatch.Frequency);
            if (ms > 0) Thread.Sleep(ms);
        }
        m_nextFrameDue += period;
    }

    private bool NeedsDrawing()
    {
        if (m_renderer is null || m_forceDraw || m_screenshotPath is not null) return true;
        if (System.Diagnostics.Stopwatch.GetElapsedTime(m_lastDrawn).TotalSeconds >= kRedrawSeconds) return true;
        return m_renderer.ChangedSinceDrawn();
    }

    /// <summary>Frames shown since the window opened: drawn, or, in the running loop, left on screen because nothing changed.</summary>
    public int framesDrawn { get; private set; }

    /// <summary>Raised after each shown frame with the count of frames shown so far.</summary>
    public event Action<int>? frameDrawn;

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        m_engine?.Shutdown();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            m_engine?.Shutdown();
            m_renderer?.Dispose();
            input.Close();
        }
        base.Dispose(disposing);
    }

    // The loop waits for each frame itself (WaitForFrameDue) rather than using MonoGame's fixed step, which
    // runs several updates per draw when a frame is slow. Stepped by hand, frames come when the caller asks.
    internal void ApplyFrameRate(int fps) => m_frameRate = fps;

    /// <summary>Waits for the display's refresh before each presented frame, or presents at once.</summary>
    internal void ApplyVSync(bool on)
    {
        if (OffOwnerThread) { Invoke(() => ApplyVSync(on)); return; }
        if (m_graphics.SynchronizeWithVerticalRetrace == on) return;
        m_graphics.SynchronizeWithVerticalRetrace = on;
        if (GraphicsDevice is not null) m_graphics.ApplyChanges();
        m_forceDraw = true;
    }

    /// <summary>A window behind others normally idles between frames; running in the background keeps the pace.</summary>
    internal void ApplyRunInBackground(bool run)
    {
        if (OffOwnerThread) { Invoke(() => ApplyRunInBackground(run)); return; }
        InactiveSleepTime = run ? TimeSpan.Zero : TimeSpan.FromMilliseconds(20);
    }

    /// <summary>The frame rate the game asked for (-1 for the default).</summary>
    public int targetFrameRate => m_frameRate;

    /// <summary>Gives the window a size of its own, as the user does by hand (or a test): the size it turns from and grows back to.</summary>
    internal void ResizeWindow(int width, int height)
    {
        if (OffOwnerThread) { Invoke(() => ResizeWindow(width, height)); return; }
        m_ownSize = (Math.Max(1, width), Math.Max(1, height));
        SetWindowSize(width, height);
    }

    /// <summary>Sizes the window for the display or a turn, keeping the size of its own.</summary>
    private void SetWindowSize(int width, int height)
    {
        m_graphics.PreferredBackBufferWidth = Math.Max(1, width);
        m_graphics.PreferredBackBufferHeight = Math.Max(1, height);
        if (GraphicsDevice is not null) m_graphics.ApplyChanges();
        m_forceDraw = true;
    }

    private void OnClientSizeChanged()
    {
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == backBufferWidth && b.Height == backBufferHeight) return;
        ResizeWindow(b.Width, b.Height);
    }

    internal void RequestExit()
    {
        // While stepped by hand the window must stay usable for the next test, so quitting is only recorded.
        if (!m_manual) Exit();
    }
}
