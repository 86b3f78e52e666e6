using System.Collections;
using Engine;

namespace Game.core;

/// <summary>
/// One pool per template for the whole run. Resting instances are parented under an inactive child of a
/// persistent root, so pools outlive scene loads until purged.
/// </summary>
public sealed class PoolManager
{
    public const string kRootName = "RootForPooledObjects";
    public const string kHiddenRootName = "SecondRootDeactivated";

    private static readonly RunValue<PoolManager?> s_instance = new((PoolManager?)null);

    private readonly RootDelegate m_activeRoot;
    private readonly GameObject m_hiddenRoot;
    private readonly Dictionary<EngineObject, ObjectPool> m_pfabToPool = new(ReferenceEqualityComparer.Instance);

    private PoolManager()
    {
        var root = new GameObject(kRootName);
        EngineObject.DontDestroyOnLoad(root);
        m_activeRoot = root.AddComponent<RootDelegate>();
        m_hiddenRoot = new GameObject(kHiddenRootName);
        m_hiddenRoot.transform.SetParent(root.transform, false);
        m_hiddenRoot.SetActive(false);
    }

    public static PoolManager instance => s_instance.value ??= new PoolManager();

    /// <summary>The pool of the template; when it has none, a new open one if <paramref name="create"/>, else null.</summary>
    public ObjectPool? GetPool(EngineObject template, bool create)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (m_pfabToPool.TryGetValue(template, out var pool)) return pool;
        if (!create) return null;
        pool = new ObjectPool(template);
        m_pfabToPool.Add(template, pool);
        return pool;
    }

    public GameObject GetInstance(GameObject template) => GetInstance(template, out _);

    public GameObject GetInstance(GameObject template, out bool instantiated)
        => (GameObject)GetPool(template, true)!.GetInstance(out instantiated);

    public T GetInstance<T>(T template) where T : Component => GetInstance(template, out _);

    public T GetInstance<T>(T template, out bool instantiated) where T : Component
        => (T)GetPool(template, true)!.GetInstance(out instantiated);

    /// <summary>
    /// Hands an instance back. Null is ignored; an object no pool made, or whose pool is closed, is destroyed.
    /// </summary>
    public void RecycleInstance(EngineObject? instance)
    {
        if (instance == null) return;
        var go = instance as GameObject ?? ((Component)instance!).gameObject;
        var pooled = go.GetComponent<PooledObject>();
        if (pooled == null || pooled!.source is not { isOpen: true } pool)
        {
            EngineObject.Destroy(go);
            return;
        }
        pool.RecycleInstance(pooled, m_hiddenRoot.transform);
    }

    /// <summary>Recycles after max(0, delay) seconds of scaled time, on a routine that survives scene loads.</summary>
    public void RecycleInstance(EngineObject? instance, float delay) => m_activeRoot.StartCoroutine(DelayedRecycle(instance, delay));

    /// <summary>The delayed recycle as a routine, not started.</summary>
    public IEnumerator DelayedRecycle(EngineObject? instance, float delay)
    {
        yield return new WaitForSeconds(Math.Max(0f, delay));
        RecycleInstance(instance);
    }

    public void ClearAllInstances(EngineObject template)
    {
        if (m_pfabToPool.TryGetValue(template, out var pool)) pool.ClearAllInstances();
    }

    /// <summary>Clears and closes every pool (handed-out instances are destroyed too) and forgets them.</summary>
    public void Purge()
    {
        foreach (var pool in m_pfabToPool.Values)
        {
            pool.ClearAllInstances();
            pool.Close();
        }
        m_pfabToPool.Clear();
    }

    /// <summary>The persistent root's component: carries delayed recycles and purges all pools at quit.</summary>
    public sealed class RootDelegate : Component
    {
        protected override void OnApplicationQuit() => instance.Purge();
    }
}
