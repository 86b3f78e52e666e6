using System.Collections;

namespace Engine;

/// <summary>
/// A piece of behaviour attached to a scene object. The engine calls the lifecycle hooks below on the
/// main thread; override only what you need (a type that does not override Update is never visited per frame).
///
/// Order for components that exist when a scene loads or a template is instantiated: Awake for all of
/// them, then OnEnable for all enabled ones, then (at the start phase of the next frame, before any
/// Update) Start for each, in creation order. A component added at run time to an active object wakes
/// at once (Awake, then OnEnable) and starts before its first Update.
/// Per frame: EarlyUpdate, Update, LateUpdate (see <see cref="GameHost.RunFrame"/> for the whole frame).
/// OnDisable runs when the component or its object stops being active; OnDestroy when it is destroyed
/// (at the end of the frame that asked for it), after OnDisable.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? m_gameObject;
    internal bool m_awoken;
    internal bool m_started;
    internal bool m_enableDelivered;
    internal bool m_registered;
    internal int m_schedulerIndex = -1;
    /// <summary>Which per-frame hooks this component's type overrides (scheduler bits); -1 until first asked.</summary>
    internal int m_frameHooks = -1;
    internal bool m_frameStepsPaused;
    private bool m_enabled = true;

    public GameObject gameObject => m_gameObject!;
    public Transform transform => m_gameObject!.transform;

    public override string name { get => m_gameObject?.name ?? GetType().Name; set { if (m_gameObject is not null) m_gameObject.name = value; } }

    /// <summary>Enabled components get per-frame calls while their object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (m_gameObject is not null && !m_gameObject.isTemplate) EngineRuntime.current.scheduler.OnEnabledChanged(this);
        }
    }

    /// <summary>
    /// While set, the component gets no per-frame steps (EarlyUpdate, Update, LateUpdate) although it stays
    /// enabled: one with nothing to do costs nothing per frame until someone clears it, or a transform it
    /// watches changes (<see cref="Transform.ResumeOnChange"/>). Clearing it during a phase lets the component
    /// take that phase's step when its turn has not passed yet.
    /// </summary>
    public bool frameStepsPaused
    {
        get => m_frameStepsPaused;
        set
        {
            if (m_frameStepsPaused == value) return;
            m_frameStepsPaused = value;
            if (m_registered && !m_destroyed) EngineRuntime.current.scheduler.OnFrameStepsChanged(this);
        }
    }

    /// <summary>A transform this component watches moved (its own placement or an ancestor's changed); resumes its frame steps.</summary>
    protected internal virtual void OnWatchedTransformChanged() => frameStepsPaused = false;

    public bool isActiveAndEnabled => m_enabled && !m_destroyed && m_gameObject is not null && m_gameObject.activeInHierarchy;

    /// <summary>Called once, when the object is first active with this component on it.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Called once, before the first Update.</summary>
    protected internal virtual void Start() { }
    /// <summary>Called each frame before Update of any component; frame-level hooks use it.</summary>
    protected internal virtual void EarlyUpdate() { }
    /// <summary>Called each frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>Called each frame after every Update and the routines of the frame.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Called each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Called once when the component is destroyed.</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>Called on every live component when the application shuts down.</summary>
    protected internal virtual void OnApplicationQuit() { }

    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T? GetComponent<T>() where T : class => m_gameObject?.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine owned by this component. Its first step runs inside this call; later steps run
    /// in the routine phase of later frames. It stops when this component is destroyed or its object
    /// is deactivated.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => EngineRuntime.current.scheduler.StartRoutine(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => EngineRuntime.current.scheduler.StopRoutinesOf(this);
}
