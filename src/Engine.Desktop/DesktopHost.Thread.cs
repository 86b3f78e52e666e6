using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Engine.Desktop;

public sealed partial class DesktopHost
{
    private OwnerThread? m_owner;

    /// <summary>
    /// Makes the host on a thread of its own and keeps every stepping call on it: the GL context only
    /// works on the thread that made it, and test runners call from whichever thread they like.
    /// <see cref="Step"/>, <see cref="RunUntil"/>, <see cref="ResetEngine"/>, <see cref="CaptureScreen"/>,
    /// <see cref="SaveScreenshot"/> and <see cref="Invoke{T}"/> run there and return when done; failures
    /// are rethrown to the caller.
    /// </summary>
    public static DesktopHost CreateOnOwnThread(DesktopHostOptions? options = null)
    {
        var owner = new OwnerThread("Window");
        return owner.Invoke(() => new DesktopHost(options) { m_owner = owner });
    }

    /// <summary>Runs the function on the window's thread (directly when already on it, or when the host has no thread of its own).</summary>
    public T Invoke<T>(Func<T> f) => m_owner is null ? f() : m_owner.Invoke(f);

    public void Invoke(Action a) => Invoke(() => { a(); return 0; });

    private bool OffOwnerThread => m_owner is not null && !m_owner.isCurrent;

    /// <summary>A thread that runs the work handed to it, one item at a time.</summary>
    private sealed class OwnerThread
    {
        private readonly BlockingCollection<Action> m_work = new();
        private readonly Thread m_thread;

        public OwnerThread(string name)
        {
            m_thread = new Thread(() => { foreach (var a in m_work.GetConsumingEnumerable()) a(); }) { IsBackground = true, Name = name };
            m_thread.Start();
        }

        public bool isCurrent => Thread.CurrentThread == m_thread;

        public T Invoke<T>(Func<T> f)
        {
            if (isCurrent) return f();
            T result = default!;
            ExceptionDispatchInfo? error = null;
            using var done = new ManualResetEventSlim();
            m_work.Add(() =>
            {
                try { result = f(); }
                catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
                finally { done.Set(); }
            });
            done.Wait();
            error?.Throw();
            return result;
        }
    }
}
