using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Actions posted from any thread (socket and HTTP completions) run on the main thread at the start of
/// the next frame, in the order their posts completed. Safe for concurrent posting.
/// </summary>
public static class MainThread
{
    public static void Post(Action action) => EngineRuntime.current.mainQueue.Enqueue(action);

    internal static void Drain(ConcurrentQueue<Action> queue)
    {
        while (queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
