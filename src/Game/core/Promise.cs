namespace Game.core;

/// <summary>Where a promise stands: still waiting, or settled one way for good.</summary>
public enum EPromiseState { Pending, Resolved, Rejected }

/// <summary>
/// A value-less promise. It is built from a resolver that receives a resolve and a reject action; the
/// resolver runs inside the constructor, and an exception it throws rejects the promise.
///
/// Timing: everything is synchronous. Handlers added while the promise is pending run inside the call
/// that settles it, in the order they were added; handlers added to a settled promise run inside the
/// call that adds them. Nothing is deferred to a later frame by the promise itself: a step runs in a
/// later frame only when whatever settles it (a routine, a timer) does so in that frame.
/// Only the first settle counts; later resolve or reject calls are ignored.
/// </summary>
public sealed class Promise
{
    // The value-less promise is a promise of a value nobody reads; it shares all settle logic with it.
    private readonly Promise<bool> m_inner;
    private readonly Action m_resolve;
    private readonly Action<Exception> m_reject;

    public Promise(Action<Action, Action<Exception>> resolver) : this()
    {
        try { resolver(m_resolve, m_reject); }
        catch (Exception e) { m_reject(e); }
    }

    private Promise()
    {
        m_inner = Promise<bool>.Pending(out var resolve, out m_reject);
        m_resolve = () => resolve(true);
    }

    public EPromiseState state => m_inner.state;

    /// <summary>Why the promise was rejected; null unless rejected.</summary>
    public Exception? rejection => m_inner.rejection;

    public static Promise Resolved()
    {
        var p = new Promise();
        p.m_resolve();
        return p;
    }

    public static Promise Rejected(Exception e)
    {
        var p = new Promise();
        p.m_reject(e);
        return p;
    }

    /// <summary>A pending promise with its settle actions, for code that settles it later.</summary>
    public static Promise Pending(out Action resolve, out Action<Exception> reject)
    {
        var p = new Promise();
        resolve = p.m_resolve;
        reject = p.m_reject;
        return p;
    }

    private void Subscribe(Action onResolved, Action<Exception> onRejected) => m_inner.Subscribe(_ => onResolved(), onRejected);

    /// <summary>Runs the action once resolved; the result resolves after it, or rejects if it throws.</summary>
    public Promise Then(Action onResolved) => m_inner.Then((bool _) => onResolved());

    /// <summary>Chains the next asynchronous step; the result settles as the step's promise does.</summary>
    public Promise Then(Func<Promise> onResolved) => m_inner.Then((bool _) => onResolved());

    /// <summary>Chains a step that yields a value.</summary>
    public Promise<T> Then<T>(Func<Promise<T>> onResolved) => m_inner.Then(_ => onResolved());

    /// <summary>Handles a rejection; the result resolves once handled (or when this one resolves).</summary>
    public Promise Catch(Action<Exception> onRejected) => m_inner.Catch(onRejected);

    /// <summary>Ends a chain: a rejection nobody handled is logged instead of vanishing.</summary>
    public void Done() => m_inner.Done();

    /// <summary>Ends a chain with a last step; a rejection (or a failure of the step) is logged.</summary>
    public void Done(Action onResolved) => Then(onResolved).Done();

    /// <summary>Ends a chain with both outcomes handled by the caller.</summary>
    public void Done(Action onResolved, Action<Exception> onRejected) => Subscribe(onResolved, onRejected);
}
