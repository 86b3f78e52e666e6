using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Runs the engine: boots, steps frames and shuts down. The desktop host drives <see cref="RunFrame"/>
/// from the window's loop; <see cref="HeadlessHost"/> steps it from tests.
/// </summary>
public class GameHost : IDisposable
{
    private readonly IClock m_clock;
    private readonly EngineRuntime m_rt;
    private bool m_disposed;

    public GameHost(HostOptions options)
    {
        m_clock = options.clock ?? new StopwatchClock();
        // Everything per run lives in the new runtime (RunValue slots included), so nothing else is reset.
        m_rt = EngineRuntime.Install(options);
        m_rt.clock = m_clock;
    }

    public IPlatform platform => m_rt.platform;

    /// <summary>Set by the desktop host; drawn after every frame. Null when headless.</summary>
    public IRenderer? renderer { get; set; }

    /// <summary>Where the touch stand-in reads the pointer from (the window's mouse, or a test's script).</summary>
    public IPointerSource? pointerSource { get => m_rt.input.source; set => m_rt.input.source = value; }

    /// <summary>Several fingers at once (tests); when set, its touches are the frame's touches.</summary>
    public ITouchSource? touchSource { get => m_rt.input.touchSource; set => m_rt.input.touchSource = value; }

    /// <summary>Loads the named scene at the end of the first frame (or the first registered one when null).</summary>
    public void Boot(string? firstScene = null)
    {
        var name = firstScene ?? SceneManager.registeredScenes.FirstOrDefault();
        if (name is not null) SceneManager.LoadScene(name);
    }

    /// <summary>
    /// One frame, in this order:
    ///  1. time: the clock advances scaled and unscaled time;
    ///  2. input: the pointer is read and presented as touches for this frame;
    ///  3. main-thread queue: actions posted from other threads run;
    ///  4. start: components that woke since the last frame and are enabled get Start, in creation order;
    ///  5. early step (EarlyUpdate): frame-level hooks such as the pre-update event;
    ///  6. per-frame step (Update) of every started, enabled component that is not paused, in creation order;
    ///  7. routines waiting on a frame, scaled or real seconds, or a condition resume;
    ///  8. late step (LateUpdate);
    ///  9. routines waiting for the end of the frame resume;
    /// 10. deferred destroys: objects and components destroyed during the frame go (OnDisable, OnDestroy);
    /// 11. scene switch: a load asked for during the frame happens now;
    /// 12. drawing: the draw list is built from the cameras and renderers and handed to the renderer
    ///     (nothing when headless).
    /// </summary>
    public void RunFrame()
    {
        var s = m_rt.scheduler;
        m_rt.time.Advance(m_clock);
        m_rt.input.BeginFrame();
        MainThread.Drain(m_rt.mainQueue);
        s.RunStarts();
        s.RunEarlyUpdates();
        s.RunUpdates();
        s.RunRoutines(endOfFrame: false);
        s.RunLateUpdates();
        s.RunRoutines(endOfFrame: true);
        s.RunDeferredDestroys();
        m_rt.scenes.ApplyPendingLoad(s);
        s.Compact();
        m_rt.audio.EndFrame();
        if (renderer is not null)
        {
            try { renderer.Render(m_rt.render.BuildFrame()); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Tells every component the application quits and saves the prefs.</summary>
    public void Shutdown()
    {
        if (m_disposed) return;
        m_disposed = true;
        m_rt.scheduler.ApplicationQuit();
        m_rt.prefs.Save();
        m_rt.audio.Dispose();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Shuts down and removes a data folder made for this run alone; a subclass frees what it made after that.</summary>
    protected virtual void Dispose(bool disposing)
    {
        Shutdown();
        if (m_rt.ownsDataFolder) OwnDataFolders.Remove(m_rt.persistentDataPath);
    }
}

/// <summary>
/// The host without window or drawing, stepped frame by frame with a manual clock. Tests read like:
/// start headless, load a scene, RunUntil(condition, maxFrames), assert. Without a data folder given it
/// gets its own (<see cref="HostOptions.persistentDataPath"/>).
/// </summary>
public sealed class HeadlessHost : GameHost
{
    private readonly ManualClock m_clock;

    public HeadlessHost(string? persistentDataPath = null, string? assetsPath = null, float frameSeconds = 1f / 60f, HeadlessPlatform? platform = null)
        : this(new ManualClock(), persistentDataPath, assetsPath, frameSeconds, platform) { }

    private HeadlessHost(ManualClock clock, string? dataPath, string? assetsPath, float frameSeconds, HeadlessPlatform? platform)
        : base(new HostOptions
        {
            headless = true,
            clock = clock,
            platform = platform ?? new HeadlessPlatform(),
            persistentDataPath = dataPath,
            assetsPath = assetsPath,
        })
    {
        m_clock = clock;
        this.frameSeconds = frameSeconds;
        headlessPlatform = (HeadlessPlatform)this.platform;
    }

    public HeadlessPlatform headlessPlatform { get; }
    public ManualClock clock => m_clock;

    /// <summary>Real seconds one headless frame lasts.</summary>
    public float frameSeconds { get; set; }

    /// <summary>Runs the given number of frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            m_clock.Advance(frameSeconds);
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false when the budget ran out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames for the given number of seconds of frame time.</summary>
    public void RunFor(float seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / frameSeconds)));
}

/// <summary>The data folders headless engines made for themselves; any still there when the process exits go then.</summary>
internal static class OwnDataFolders
{
    private static readonly ConcurrentDictionary<string, byte> s_left = new();
    private static int s_hooked;

    public static string Make()
    {
        var path = Directory.CreateTempSubdirectory("headless-").FullName;
        s_left[path] = 0;
        if (Interlocked.Exchange(ref s_hooked, 1) == 0)
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { foreach (var p in s_left.Keys) Remove(p); };
        return path;
    }

    public static void Remove(string path)
    {
        s_left.TryRemove(path, out _);
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
