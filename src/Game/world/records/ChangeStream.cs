using Engine;
using Game.core;

namespace Game.world;

/// <summary>A change of one object, applied by the object's stream in commit order once it is ready.</summary>
public abstract class DeferrableChange<T>
{
    /// <summary>Given by the stream at commit, counting from 1 per stream; 0 before.</summary>
    public int commitId;

    /// <summary>Applies the record, normally through the target's Execute overload for the record's type.</summary>
    public abstract void Execute(T data);

    /// <summary>Whether the record may run now; <paramref name="first"/> is true only for the check at commit.</summary>
    public abstract bool IsReady(T data, bool first);
}

/// <summary>A change bound to a server frame: never ready before the frame counter has moved on.</summary>
public abstract class FrameChange<T> : DeferrableChange<T>
{
    protected readonly int m_startTicks = FrameCounter.ticks;

    public override bool IsReady(T data, bool first) =>
        FrameCounter.ticks != m_startTicks && IsReadyInFrame(data, first);

    /// <summary>The record's own rule, asked only once its frame is complete.</summary>
    public abstract bool IsReadyInFrame(T data, bool first);
}

/// <summary>Counts the server's frame-complete messages in the current session.</summary>
public static class FrameCounter
{
    private static readonly RunValue<int> s_ticks = new(0);

    public static int ticks => s_ticks.value;

    public static void Tick() => s_ticks.value++;

    public static void Reset() => s_ticks.value = 0;
}

/// <summary>
/// The first-in first-out queue of deferred changes of one object. T is the deriving class itself:
/// a stream hands itself to its records as their target.
/// </summary>
public abstract class ChangeStream<T> : Component where T : ChangeStream<T>
{
    private readonly Queue<DeferrableChange<T>> m_pendings = new();
    private int m_counter;
    private Action? m_preUpdate;

    public bool hasPendingCommit => m_pendings.Count > 0;
    public int pendingCommitId => m_pendings.Peek().commitId;
    public int latestCommitId => m_counter;

    private T self => (T)this;

    /// <summary>Numbers the record; runs it at once when it is ready and nothing waits, else queues it.</summary>
    public void Commit(DeferrableChange<T> change)
    {
        m_counter++;
        change.commitId = m_counter;
        bool ready = change.IsReady(self, true);
        if (!ready || m_pendings.Count > 0)
        {
            m_pendings.Enqueue(change);
            return;
        }
        change.Execute(self);
    }

    /// <summary>Takes the head record out of the queue without running it.</summary>
    public bool TryDequeuePendingCommit(out DeferrableChange<T>? change) => m_pendings.TryDequeue(out change);

    /// <summary>Reached by a record type the target has no handler for; such records must not be committed.</summary>
    public void Execute(DeferrableChange<T> change) =>
        throw new NotImplementedException($"{GetType().Name} has no handler for {change.GetType().Name}");

    /// <summary>
    /// Registers the drain step with the scene's pre-update event while enabled. Deriving streams that
    /// override OnEnable or OnDisable call the base so the stream keeps draining.
    /// </summary>
    protected override void OnEnable()
    {
        var manager = PreUpdateManager.singleton;
        if (manager != null)
        {
            m_preUpdate ??= DrainPending;
            manager.preUpdateEvent.AddListener(m_preUpdate);
        }
    }

    protected override void OnDisable()
    {
        var manager = PreUpdateManager.singleton;
        if (manager != null && m_preUpdate != null) manager.preUpdateEvent.RemoveListener(m_preUpdate);
    }

    /// <summary>Runs queued records from the head while the head is ready. A failing record is already dequeued.</summary>
    protected void DrainPending()
    {
        while (m_pendings.Count > 0)
        {
            var head = m_pendings.Peek();
            if (!head.IsReady(self, false)) return;
            m_pendings.Dequeue();
            head.Execute(self);
        }
    }
}
