using Engine;

namespace Game.core;

/// <summary>
/// Added to every instance a pool makes: knows the pool and what the pool hands out for this instance,
/// and resets the instance each time it leaves the pool.
/// </summary>
public sealed class PooledObject : Component
{
    private List<IResetable>? m_resetables;
    private bool m_inPool;

    /// <summary>The pool that made the instance.</summary>
    public ObjectPool? source { get; internal set; }

    /// <summary>What the pool hands out: the instance's object, or its component of the template's type.</summary>
    public EngineObject? origin { get; internal set; }

    /// <summary>Resting in the pool. Setting it to false resets the instance.</summary>
    public bool inPool
    {
        get => m_inPool;
        set
        {
            m_inPool = value;
            if (!value) ResetAll();
        }
    }

    // Collected once: components added later are not reset.
    protected override void Awake() => Collect();

    private List<IResetable> Collect()
        => m_resetables ??= new List<IResetable>(gameObject.GetComponentsInChildren<IResetable>(includeInactive: true));

    /// <summary>Every ResetInstance first, then every PostReset; a failure ends the reset and reaches the caller.</summary>
    private void ResetAll()
    {
        var list = Collect();
        foreach (var r in list) r.ResetInstance();
        foreach (var r in list) r.PostReset();
    }
}
