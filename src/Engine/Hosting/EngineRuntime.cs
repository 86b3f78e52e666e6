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
        persistentDataPath = options.persistentDataPath ?? DefaultDataPath();
        Directory.CreateDirectory(persistentDataPath);
        prefs = new PlayerPrefsStore(Path.Combine(persistentDataPath, "prefs.json"));
        resources = new ResourceStore(options.assetsPath ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        audio = new AudioSystem(options.audio ?? new SilentAudioBackend());
    }

    public static EngineRuntime Install(HostOptions options)
    {
        var rt = new EngineRuntime(options);
        s_current = rt;
        return rt;
    }

    private static string DefaultDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "survival-client");
        return Path.Combine(root, "SurvivalClient");
    }
}

/// <summary>How a host is set up: headless or windowed, and where files live.</summary>
public sealed class HostOptions
{
    public bool headless { get; init; } = true;
    public IPlatform? platform { get; init; }
    public IAudioBackend? audio { get; init; }
    /// <summary>The user's data folder (prefs and files); a default under the user's local data when null.</summary>
    public string? persistentDataPath { get; init; }
    /// <summary>The packed resources' folder; "assets" beside the program when null.</summary>
    public string? assetsPath { get; init; }
    public IClock? clock { get; init; }
}
