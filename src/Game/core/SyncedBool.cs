namespace Game.core;

/// <summary>
/// A flag handed between pool threads and the main thread: set by compare-and-swap with full ordering,
/// read with an acquiring load, so whatever the writer stored before assigning is visible to the reader.
/// </summary>
public struct SyncedBool
{
    public int m_intVal;

    public static SyncedBool False => default;

    public void Assign(bool b)
    {
        if (b) Interlocked.CompareExchange(ref m_intVal, 1, 0);
        else Interlocked.CompareExchange(ref m_intVal, 0, 1);
    }

    public static implicit operator bool(SyncedBool v) => Volatile.Read(ref v.m_intVal) != 0;
}
