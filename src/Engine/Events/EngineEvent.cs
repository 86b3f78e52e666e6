namespace Engine;

/// <summary>
/// A typed event. Listeners run in the order they were added. The list one raise walks is fixed when the
/// raise begins: a listener added or removed meanwhile takes part from the next raise. A listener whose
/// target is a destroyed scene object or component is skipped. An exception thrown by a listener is not
/// caught here: it ends the raise and travels to the caller.
/// </summary>
public abstract class EngineEventBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] m_listeners = Array.Empty<TDelegate>();

    public int listenerCount => m_listeners.Length;

    public void AddListener(TDelegate listener)
    {
        var next = new TDelegate[m_listeners.Length + 1];
        m_listeners.CopyTo(next, 0);
        next[^1] = listener;
        m_listeners = next;
    }

    /// <summary>Removes the first registration equal to the given one (same target, same method).</summary>
    public void RemoveListener(TDelegate listener)
    {
        var i = Array.IndexOf(m_listeners, listener);
        if (i < 0) return;
        var next = new TDelegate[m_listeners.Length - 1];
        Array.Copy(m_listeners, 0, next, 0, i);
        Array.Copy(m_listeners, i + 1, next, i, m_listeners.Length - i - 1);
        m_listeners = next;
    }

    public void RemoveAllListeners() => m_listeners = Array.Empty<TDelegate>();

    protected TDelegate[] Snapshot() => m_listeners;

    protected static bool Skip(Delegate d) => d.Target is EngineObject o && o.m_destroyed;
}

// Not sealed: a named event is a one-line subclass that fixes the argument types and gives them a name.
public class EngineEvent : EngineEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l();
    }
}

public class EngineEvent<T> : EngineEventBase<Action<T>>
{
    public void Invoke(T arg)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(arg);
    }
}

public class EngineEvent<T1, T2> : EngineEventBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(a, b);
    }
}

public class EngineEvent<T1, T2, T3> : EngineEventBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 a, T2 b, T3 c)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(a, b, c);
    }
}

public class EngineEvent<T1, T2, T3, T4> : EngineEventBase<Action<T1, T2, T3, T4>>
{
    public void Invoke(T1 a, T2 b, T3 c, T4 d)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(a, b, c, d);
    }
}
