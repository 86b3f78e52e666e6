using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The engine's state for one run: components, scenes, time, input, prefs, resources and the platform.
/// Exactly one is current; creating a host replaces it, which is how each test starts clean.
/// </summary>
internal sealed class EngineRuntime
{
    private static EngineRuntime? s_current;

    public static EngineRuntime current => s_current ??= new EngineRuntime(new HostOptions { headless = true });

    public readonly EngineTime time = new();
    /// <summary>The host's clock, read by <see cref="Time.realtimeNow"/>; none until a host runs.</summary>
    public IClock? clock;
    public readonly Scheduler scheduler;
    public readonly SceneRegistry scenes = new();
    public readonly ConcurrentQueue<Action> mainQueue = new();
    public readonly InputState input = new();
    public readonly RenderRegistry render = new();
    public readonly PhysicsWorld physics = new();
    public readonly AudioSystem audio;
    public readonly PlayerPrefsStore prefs;
    public readonly ResourceStore resources;
    public readonly IPlatform platform;
    public readonly bool headless;
    public readonly string persistentDataPath;
    /// <summary>Whether the data folder was made for this run alone; it goes when the run's host is disposed.</summary>
    public readonly bool ownsDataFolder;
    public int targetFrameRate = -1;
    public EScreenOrientation orientation = EScreenOrientation.LandscapeLeft;
    public Rect? safeAreaOverride;
    /// <summary>Bumped whenever hierarchy order or activation changes; draw lists cache against it.</summary>
    public int drawOrderVersion;
    /// <summary>The values of <see cref="RunValue{T}"/> slots in this run, by slot.</summary>
    internal readonly ConcurrentDictionary<object, object> slots = new(ReferenceEqualityComparer.Instance);

    public EngineRuntime(HostOptions options)
    {
        scheduler = new Scheduler(time);
        headless = options.headless;
        platform = options.platform ?? new HeadlessPlatform();
        // Only a windowed engine, the app's, falls back to the user's own folder; a headless one (a test, a
        // tool, or code that touched the engine before any host) gets a folder of its own.
        ownsDataFolder = options.persistentDataPath is null && headless;
        persistentDataPath = options.persistentDataPath ?? (ownsDataFolder ? OwnDataFolders.Make() : HostOptions.userDataPath);
        Directory.CreateDirectory(persistentDataPath);
        prefs = new PlayerPrefsStore(Path.Combine(persistentDataPath, PlayerPrefs.kFileName));
        resources = new ResourceStore(options.assetsPath ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        audio = new AudioSystem(options.audio ?? new SilentAudioBackend());
    }

    public static EngineRuntime Install(HostOptions options)
    {
        var rt = new EngineRuntime(options);
        s_current = rt;
        return rt;
    }
}

/// <summary>How a host is set up: headless or windowed, and where files live.</summary>
public sealed class HostOptions
{
    public bool headless { get; init; } = true;
    public IPlatform? platform { get; init; }
    public IAudioBackend? audio { get; init; }
    /// <summary>
    /// The data folder of the run (prefs and files). When null, a windowed engine uses
    /// <see cref="userDataPath"/> and a headless one a new folder of its own under the system's temporary
    /// folder, removed when its host is disposed (or, when it never is, when the process exits). Tests and
    /// tools give one or stay headless, so they never touch the user's folder.
    /// </summary>
    public string? persistentDataPath { get; init; }
    /// <summary>The packed resources' folder; "assets" beside the program when null.</summary>
    public string? assetsPath { get; init; }
    public IClock? clock { get; init; }

    /// <summary>The user's own data folder, "SurvivalClient" in the local application data: the app's when it is told no other.</summary>
    public static string userDataPath
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "survival-client");
            return Path.Combine(root, "SurvivalClient");
        }
    }
}
