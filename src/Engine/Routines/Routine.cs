using System.Collections;

namespace Engine;

/// <summary>
/// A running routine: an enumerator stepped by the engine. Each yielded value says when the next step runs:
/// null (next frame), <see cref="WaitForSeconds"/> (scaled time), <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForFrames"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>,
/// any <see cref="CustomYieldInstruction"/>, a nested <see cref="IEnumerator"/> (run as a sub-routine, its first
/// step at once) or another <see cref="Routine"/> (wait until it ends).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> m_stack = new();
    internal object? m_wait;
    internal double m_resumeAt;
    internal int m_framesLeft;
    internal bool m_waitingEndOfFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        m_stack.Push(body);
    }

    public Component owner { get; }
    public bool isDone { get; private set; }

    /// <summary>Stops the routine; it never steps again.</summary>
    public void Stop() => isDone = true;

    /// <summary>True when the routine may step in this frame's routine phase.</summary>
    internal bool IsReady(EngineTime time)
    {
        switch (m_wait)
        {
            case null: return true;
            case WaitForSeconds: return time.time >= m_resumeAt;
            case WaitForSecondsRealtime: return time.realtimeSinceStartup >= m_resumeAt;
            case WaitForFrames: return --m_framesLeft <= 0;
            case CustomYieldInstruction c: return !c.keepWaiting;
            case Routine r: return r.isDone;
            default: return true;
        }
    }

    /// <summary>Runs steps until the routine yields a wait or ends.</summary>
    internal void Step(EngineTime time)
    {
        m_wait = null;
        m_waitingEndOfFrame = false;
        while (!isDone)
        {
            var top = m_stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch
            {
                isDone = true;
                throw;
            }
            if (isDone) return;
            if (!moved)
            {
                m_stack.Pop();
                if (m_stack.Count == 0) { isDone = true; return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    m_stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    m_wait = w; m_resumeAt = time.time + w.seconds; return;
                case WaitForSecondsRealtime w:
                    m_wait = w; m_resumeAt = time.realtimeSinceStartup + w.seconds; return;
                case WaitForFrames f:
                    m_wait = f; m_framesLeft = f.frames; return;
                case WaitForEndOfFrame:
                    m_waitingEndOfFrame = true; return;
                case CustomYieldInstruction c:
                    if (!c.keepWaiting) continue;
                    m_wait = c; return;
                case Routine r:
                    if (r.isDone) continue;
                    m_wait = r; return;
                default:
                    return; // null or anything else: next frame
            }
        }
    }
}

/// <summary>Resumes once the given scaled seconds have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public float seconds { get; }
}

/// <summary>Resumes once the given unscaled seconds have passed.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    public float seconds { get; }
}

/// <summary>Resumes after the given number of frames (1 = next frame).</summary>
public sealed class WaitForFrames
{
    public WaitForFrames(int frames) { this.frames = Math.Max(1, frames); }
    public int frames { get; }
}

/// <summary>Resumes at the end of the current frame, after the late steps.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}

/// <summary>A wait whose condition the engine checks once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits until the condition is true; a condition already true does not wait at all.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> m_condition;
    public WaitUntil(Func<bool> condition) { m_condition = condition; }
    public override bool keepWaiting => !m_condition();
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> m_condition;
    public WaitWhile(Func<bool> condition) { m_condition = condition; }
    public override bool keepWaiting => m_condition();
}
