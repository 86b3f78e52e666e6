using Engine;

namespace Game.core;

/// <summary>
/// A promise of a value; same timing rules as <see cref="Promise"/>: handlers run synchronously when it
/// settles, or at once when it already has; only the first settle counts.
/// </summary>
public sealed class Promise<T>
{
    private List<Action<T>>? m_onResolved = new();
    private List<Action<Exception>>? m_onRejected = new();
    private T m_value = default!;

    public Promise(Action<Action<T>, Action<Exception>> resolver)
    {
        try { resolver(Resolve, Reject); }
        catch (Exception e) { Reject(e); }
    }

    private Promise() { }

    public EPromiseState state { get; private set; }
    public Exception? rejection { get; private set; }

    /// <summary>The value once resolved; reading it earlier is an error.</summary>
    public T value => state == EPromiseState.Resolved ? m_value : throw new InvalidOperationException("The promise has no value yet.");

    public static Promise<T> Resolved(T value)
    {
        var p = new Promise<T>();
        p.Resolve(value);
        return p;
    }

    public static Promise<T> Rejected(Exception e)
    {
        var p = new Promise<T>();
        p.Reject(e);
        return p;
    }

    public static Promise<T> Pending(out Action<T> resolve, out Action<Exception> reject)
    {
        var p = new Promise<T>();
        resolve = p.Resolve;
        reject = p.Reject;
        return p;
    }

    private void Resolve(T v)
    {
        if (state != EPromiseState.Pending) return;
        state = EPromiseState.Resolved;
        m_value = v;
        var handlers = m_onResolved!;
        m_onResolved = null;
        m_onRejected = null;
        foreach (var h in handlers) h(v);
    }

    private void Reject(Exception e)
    {
        if (state != EPromiseState.Pending) return;
        state = EPromiseState.Rejected;
        rejection = e ?? new InvalidOperationException("Promise rejected without a reason.");
        var handlers = m_onRejected!;
        m_onResolved = null;
        m_onRejected = null;
        foreach (var h in handlers) h(rejection);
    }

    internal void Subscribe(Action<T> onResolved, Action<Exception> onRejected)
    {
        switch (state)
        {
            case EPromiseState.Resolved: onResolved(m_value); break;
            case EPromiseState.Rejected: onRejected(rejection!); break;
            default:
                m_onResolved!.Add(onResolved);
                m_onRejected!.Add(onRejected);
                break;
        }
    }

    /// <summary>Runs the action with the value; the result resolves after it, or rejects if it throws.</summary>
    public Promise Then(Action<T> onResolved) => Then(v => { onResolved(v); return Promise.Resolved(); });

    /// <summary>Chains a value-less step.</summary>
    public Promise Then(Func<T, Promise> onResolved)
    {
        var next = Promise.Pending(out var resolve, out var reject);
        Subscribe(v =>
        {
            Promise step;
            try { step = onResolved(v); }
            catch (Exception e) { reject(e); return; }
            step.Done(resolve, reject);
        }, reject);
        return next;
    }

    /// <summary>Chains a step that yields the next value.</summary>
    public Promise<TNext> Then<TNext>(Func<T, Promise<TNext>> onResolved)
    {
        var next = Promise<TNext>.Pending(out var resolve, out var reject);
        Subscribe(v =>
        {
            Promise<TNext> step;
            try { step = onResolved(v); }
            catch (Exception e) { reject(e); return; }
            step.Subscribe(resolve, reject);
        }, reject);
        return next;
    }

    /// <summary>Handles a rejection; the result resolves once handled (or when this one resolves).</summary>
    public Promise Catch(Action<Exception> onRejected)
    {
        var next = Promise.Pending(out var resolve, out var reject);
        Subscribe(_ => resolve(), e =>
        {
            try { onRejected(e); resolve(); }
            catch (Exception e2) { reject(e2); }
        });
        return next;
    }

    /// <summary>Ends a chain: a rejection nobody handled is logged instead of vanishing.</summary>
    public void Done() => Subscribe(static _ => { }, static e => Debug.LogException(e));

    public void Done(Action<T> onResolved) => Then(onResolved).Done();

    public void Done(Action<T> onResolved, Action<Exception> onRejected) => Subscribe(onResolved, onRejected);
}
