using Engine;

namespace Game.core;

/// <summary>
/// Base of persistent manager components that exist once per type: found in the loaded scenes or created
/// on first access and kept across scene loads. Once any instance of T is destroyed (as when the
/// application quits) the type counts as quitting and <see cref="Instance"/> answers null from then on,
/// so late callers cannot resurrect a manager during tear-down.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>The instance and the quitting flag of T in one engine run; each new host starts with neither.</summary>
    private sealed class RunState
    {
        public T? instance;
        public bool applicationIsQuitting;
    }

    private static readonly RunValue<RunState> s_state = new(() => new RunState());
    private static readonly object _lock = new();

    /// <summary>The one instance, found or created on first access; null once the type is quitting.</summary>
    public static T? Instance
    {
        get
        {
            var state = s_state.value;
            if (state.applicationIsQuitting)
            {
                Debug.LogWarning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (state.instance == null)
                {
                    state.instance = FindObjectOfType<T>();
                    if (FindObjectsOfType<T>().Count < 2)
                        CreateIfNotExist();
                    else
                        Debug.LogError("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                }
                return state.instance;
            }
        }
    }

    /// <summary>Creates the instance on its own persistent scene object unless one is already held.</summary>
    public static void CreateIfNotExist()
    {
        var state = s_state.value;
        if (state.instance != null) return;
        var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
        state.instance = go.AddComponent<T>();
        DontDestroyOnLoad(go);
    }

    /// <summary>Marks the type as quitting. Deriving types that override this call the base.</summary>
    protected override void OnDestroy()
    {
        s_state.value.applicationIsQuitting = true;
    }
}
