namespace Engine;

/// <summary>
/// Scenes registered by name and loaded one at a time. A load asked for during a frame takes effect at
/// the end of that frame: the current scene's objects are destroyed (objects kept across loads stay),
/// a new scene is made active, its builder creates its objects (they wake together: Awake for all, then
/// OnEnable for all) and <see cref="sceneLoaded"/> is raised. Their Start runs at the next frame.
/// </summary>
public static class SceneManager
{
    private static SceneRegistry reg => EngineRuntime.current.scenes;

    /// <summary>Registers the builder of a scene. A later registration of the same name replaces it.</summary>
    public static void Register(string name, Action build) => reg.Register(name, build);

    public static bool IsRegistered(string name) => reg.builders.ContainsKey(name);

    /// <summary>Takes a scene's builder out again (a later load of the name fails as for an unknown scene).</summary>
    public static void Unregister(string name)
    {
        reg.builders.Remove(name);
        reg.order.Remove(name);
    }
    public static IReadOnlyList<string> registeredScenes => reg.order;

    /// <summary>Asks for a scene switch at the end of the current frame; false (and an error line) for an unknown name.</summary>
    public static bool LoadScene(string name)
    {
        if (!reg.builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' is not registered.");
            return false;
        }
        reg.pendingLoad = name;
        return true;
    }

    public static Scene activeScene => reg.activeScene;

    /// <summary>The name of the scene that will load at the end of this frame, or null.</summary>
    public static string? pendingScene => reg.pendingLoad;

    /// <summary>Raised after a scene's objects were built and woken.</summary>
    public static EngineEvent<Scene> sceneLoaded => reg.sceneLoaded;
}

internal sealed class SceneRegistry
{
    public readonly Dictionary<string, Action> builders = new();
    public readonly List<string> order = new();
    public readonly Scene persistentScene = new("DontDestroyOnLoad");
    public Scene activeScene = new("Empty");
    public string? pendingLoad;
    public readonly EngineEvent<Scene> sceneLoaded = new();
    /// <summary>While a template is being read, new objects go nowhere (they become template objects).</summary>
    public Scene? overrideScene;
    public bool buildingTemplate;

    public Scene? sceneForNewObjects => buildingTemplate ? null : overrideScene ?? activeScene;

    public IEnumerable<Scene> loadedScenes { get { yield return activeScene; yield return persistentScene; } }

    public void Register(string name, Action build)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = build;
    }

    /// <summary>Runs at the end of the frame: performs the pending switch, if any.</summary>
    public void ApplyPendingLoad(Scheduler scheduler)
    {
        var name = pendingLoad;
        if (name is null) return;
        pendingLoad = null;
        var old = activeScene;
        foreach (var root in old.roots.ToArray()) scheduler.DestroyNow(root);
        old.isLoaded = false;
        activeScene = new Scene(name);
        scheduler.BeginBatch();
        try { builders[name](); }
        catch (Exception e) { Debug.LogException(e); }
        finally { scheduler.EndBatch(); }
        sceneLoaded.Invoke(activeScene);
    }
}
