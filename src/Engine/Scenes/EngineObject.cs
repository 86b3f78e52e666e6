namespace Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null with == and
/// converts to false, so game code tests "is it still there" with a plain null check.
/// Use == null, not "is null": the pattern form does not see destruction.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    internal bool m_destroyed;

    protected EngineObject() { instanceId = Interlocked.Increment(ref s_nextId); }

    /// <summary>Unique per object for the whole run; later objects have larger ids.</summary>
    public int instanceId { get; }

    public abstract string name { get; set; }

    /// <summary>True once the object was really destroyed (after the end of the frame that asked for it).</summary>
    public bool isDestroyed => m_destroyed;

    public static bool IsAlive(EngineObject? o) => o is not null && !o.m_destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aDead = a is null || a.m_destroyed;
        var bDead = b is null || b.m_destroyed;
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && m_destroyed;
    public override int GetHashCode() => instanceId;
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys the object (a scene object with its children, or one component) at the end of this frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        EngineRuntime.current.scheduler.ScheduleDestroy(o!);
    }

    /// <summary>Destroys at once. Meant for tear-down paths; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        EngineRuntime.current.scheduler.DestroyNow(o!);
    }

    /// <summary>Keeps a root scene object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? o)
    {
        var go = o switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (!IsAlive(go)) return;
        go!.transform.root.gameObject.MoveToScene(EngineRuntime.current.scenes.persistentScene);
    }

    /// <summary>A copy of a scene object (with its children and components), or of a component's object.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => ObjectCloner.Instantiate(original, parent, worldPositionStays);

    /// <summary>A copy placed at the given world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = ObjectCloner.Instantiate(original, parent, false);
        var t = copy switch { GameObject g => g.transform, Component c => c.transform, _ => null };
        if (t != null) { t.position = position; t.rotation = rotation; }
        return copy;
    }

    /// <summary>The first active, enabled component of the type in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : Component
    {
        foreach (var c in EngineRuntime.current.scheduler.LiveComponents())
            if (c is T t && t.isActiveAndEnabled) return t;
        return null;
    }

    /// <summary>Every active, enabled component of the type in the loaded scenes, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var c in EngineRuntime.current.scheduler.LiveComponents())
            if (c is T t && t.isActiveAndEnabled) list.Add(t);
        return list;
    }
}
