using Engine;

namespace Game.core;

/// <summary>
/// The instances of one template: resting ones are kept on a stack (last recycled, first handed out) and
/// every instance made since the last clear is remembered so a clear can destroy them all.
/// </summary>
public sealed class ObjectPool
{
    private readonly EngineObject m_srcTemplate;
    private readonly List<PooledObject> m_available = new();
    private readonly List<PooledObject> m_instances = new();
    private bool m_open = true;

    public ObjectPool(EngineObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template is not GameObject && template is not Component)
            throw new ArgumentException("A pool template is a scene object or a component.", nameof(template));
        m_srcTemplate = template;
    }

    public int instances => m_instances.Count;
    public bool isOpen => m_open;

    /// <summary>Instances resting in the pool.</summary>
    public int availableCount => m_available.Count;

    /// <summary>The last resting instance, taken off the stack; destroyed ones are dropped on the way. Null when none rests.</summary>
    public PooledObject? PopCachedObject()
    {
        while (m_available.Count > 0)
        {
            var cached = m_available[^1];
            m_available.RemoveAt(m_available.Count - 1);
            if (cached != null) return cached;
        }
        return null;
    }

    public EngineObject GetInstance() => GetInstance(out _);

    public T GetInstance<T>() where T : EngineObject => (T)GetInstance(out _);

    /// <summary>
    /// A reset instance: a resting one when there is one (detached, active, then reset, so its enable
    /// callbacks come before the reset), else a new copy of the template (reset too).
    /// </summary>
    public EngineObject GetInstance(out bool instantiated)
    {
        var cached = PopCachedObject();
        if (cached != null)
        {
            instantiated = false;
            cached!.transform.SetParent(null, false);
            cached.gameObject.SetActive(true);
            cached.inPool = false;
            return cached.origin!;
        }

        instantiated = true;
        var copy = EngineObject.Instantiate(m_srcTemplate);
        var go = copy as GameObject ?? ((Component)copy).gameObject;
        go.SetActive(true);
        var pooled = go.GetComponent<PooledObject>() ?? go.AddComponent<PooledObject>();
        pooled.origin = copy;
        pooled.source = this;
        pooled.inPool = false;
        m_instances.Add(pooled);
        return copy;
    }

    /// <summary>Takes an instance back under the hidden root; an instance already resting is an error and changes nothing.</summary>
    public void RecycleInstance(PooledObject cached, Transform hiddenRoot)
    {
        if (cached.inPool)
        {
            Debug.LogError("Try to recycle an already recycled object.");
            return;
        }
        cached.inPool = true;
        cached.transform.SetParent(hiddenRoot, false);
        m_available.Add(cached);
    }

    /// <summary>Destroys every instance this pool made, resting or handed out; the pool stays open.</summary>
    public void ClearAllInstances()
    {
        foreach (var pooled in m_instances)
        {
            if (pooled == null) continue;
            pooled.transform.SetParent(null, false);
            EngineObject.Destroy(pooled.gameObject);
        }
        m_instances.Clear();
        m_available.Clear();
    }

    /// <summary>A closed pool never opens again; what is recycled into it is destroyed.</summary>
    public void Close() => m_open = false;
}
