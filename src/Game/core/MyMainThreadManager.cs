using System.Collections.Concurrent;
using Engine;

namespace Game.core;

/// <summary>
/// The queue through which callbacks arriving on other threads (the publisher SDK's) reach the main
/// thread. Posting is safe from any thread; the queue is drained once per frame in this component's step.
/// </summary>
public sealed class MyMainThreadManager : Component
{
    public const string kObjectName = "MyMainThreadManager";

    private readonly ConcurrentQueue<Action> _queue = new();

    private static readonly RunValue<MyMainThreadManager?> s_instance = new((MyMainThreadManager?)null);

    /// <summary>The manager that woke last.</summary>
    public static MyMainThreadManager? instance => s_instance.value;

    /// <summary>Creates the persistent manager; the app runs this once at start, before any SDK callback.</summary>
    public static void Create()
    {
        var go = new GameObject(kObjectName);
        go.AddComponent<MyMainThreadManager>();
        DontDestroyOnLoad(go);
    }

    protected override void Awake() => s_instance.value = this;

    /// <summary>Queues the action for the main thread; callable from any thread.</summary>
    public void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs queued actions in the order their posts completed, including those posted while draining.
    /// A failing action ends this frame's drain (the engine logs it); what is still queued runs next frame.
    /// </summary>
    protected override void Update()
    {
        while (_queue.TryDequeue(out var action)) action();
    }
}
