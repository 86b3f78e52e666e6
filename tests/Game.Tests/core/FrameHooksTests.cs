/*
 * Exercises three hooks into the frame loop: the lazily created Singleton base, the pre-update
 * event and the queue that carries work to the main thread. Each test starts its own HeadlessHost
 * and advances frames by hand with Step, so scene loads, deferred destruction, listener raises and
 * queue drains show only after the step that performs them. Errors raised inside a step are read
 * back through LogCapture instead of being caught by the test. The listener tests share one static
 * log, which has to be cleared before a frame's order is compared.
 */
using Engine;
using Game.core;

namespace Game.Tests.core;

public sealed class FrameHooksTests
{
    public sealed class TestManager : Singleton<TestManager> { }

    [Fact]
    public void SingletonIsCreatedOnceAndKeptAcrossSceneLoads()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("a", () => { });
        SceneManager.Register("b", () => { });
        host.Boot("a");
        host.Step();
        var first = TestManager.Instance;
        Assert.NotNull(first);
        // FullName of a nested type joins the class names with a plus sign, so the object is named
        // Game.Tests.core.FrameHooksTests+TestManager.
        Assert.Equal(typeof(TestManager).FullName, first!.gameObject.name);
        Assert.Same(first, TestManager.Instance);
        SceneManager.LoadScene("b");
        host.Step();
        Assert.True(first != null);
        Assert.Same(first, TestManager.Instance);
        // Counting the live instances shows that the read after the load found the old object
        // instead of making a second one.
        Assert.Single(EngineObject.FindObjectsOfType<TestManager>());
    }

    [Fact]
    public void SingletonWithTwoInstancesLogsAndUsesTheFirstFound()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var a = new GameObject("a").AddComponent<TestManager>();
        new GameObject("b").AddComponent<TestManager>();
        Assert.Same(a, TestManager.Instance);
        // The text is matched as written, including the two spaces before the dash.
        Assert.True(logs.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.", ELogLevel.Error));
        // The error is only reported: the surplus instance stays alive and is not destroyed.
        Assert.Equal(2, EngineObject.FindObjectsOfType<TestManager>().Count);
    }

    [Fact]
    public void SingletonAfterDestructionAnswersNullButCreateIfNotExistStillCreates()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var first = TestManager.Instance!;
        EngineObject.Destroy(first.gameObject);
        // Destroy is carried out by the frame, so without this step the object would still be
        // found.
        host.Step();
        Assert.Null(TestManager.Instance);
        Assert.Null(TestManager.Instance);
        var warning = "[Singleton] Instance '" + typeof(TestManager).FullName + "' already destroyed on application quit. Won't create again - returning null.";
        // Both reads above log the warning, so the count is 2: the null answer is reported again
        // on each read.
        Assert.Equal(2, logs.Count(warning));
        TestManager.CreateIfNotExist();
        Assert.Single(EngineObject.FindObjectsOfType<TestManager>());
        // CreateIfNotExist made a live object, yet Instance keeps answering null once the first
        // one has been destroyed.
        Assert.Null(TestManager.Instance);
    }

    private sealed class Listener : Component
    {
        /// <summary>
        /// Shared by the listeners so that their relative order is visible in one list. It outlives
        /// a test, hence the Clear calls.
        /// </summary>
        public static readonly List<string> log = new();
        public string tag = "";
        /// <summary>
        /// Runs after the tag has been logged, so a listener that throws from here still appears in
        /// the log.
        /// </summary>
        public Action? during;
        public void OnPreUpdate()
        {
            log.Add(tag);
            during?.Invoke();
        }
    }

    /// <summary>
    /// Puts each listener on its own object named after the tag, so one can be destroyed without
    /// touching the others, and subscribes it at the end of the manager's event.
    /// </summary>
    private static Listener AddListener(PreUpdateManager m, string tag)
    {
        var l = new GameObject(tag).AddComponent<Listener>();
        l.tag = tag;
        m.preUpdateEvent.AddListener(l.OnPreUpdate);
        return l;
    }

    [Fact]
    public void PreUpdateListenersRunInRegistrationOrderWithChangesFromTheNextRaise()
    {
        Listener.log.Clear();
        using var host = new HeadlessHost();
        var manager = new GameObject("pre").AddComponent<PreUpdateManager>();
        var second = new GameObject("pre2").AddComponent<PreUpdateManager>();
        // The manager added first keeps the singleton; the second one does not replace it.
        Assert.Same(manager, PreUpdateManager.singleton);

        var a = AddListener(manager, "A");
        var b = AddListener(manager, "B");
        var c = AddListener(manager, "C");
        Listener? d = null;
        a.during = () =>
        {
            // This method group builds a new delegate, but delegates are equal when target and
            // method match, so it removes the one AddListener registered.
            manager.preUpdateEvent.RemoveListener(b.OnPreUpdate);
            // The null check keeps D from being registered a second time if A runs again with this
            // callback.
            d ??= AddListener(manager, "D");
        };
        host.Step();
        // A runs first and changes the event mid-raise, yet B still runs and D does not: a raise
        // works through the listeners as they stood when it began.
        Assert.Equal(new[] { "A", "B", "C" }, Listener.log);
        Listener.log.Clear();
        a.during = null;
        host.Step();
        Assert.Equal(new[] { "A", "C", "D" }, Listener.log);

        // A destroyed listener is skipped.
        Listener.log.Clear();
        // C was never removed from the event; only its object is gone. DestroyImmediate takes
        // effect without waiting for a step.
        EngineObject.DestroyImmediate(c.gameObject);
        host.Step();
        Assert.Equal(new[] { "A", "D" }, Listener.log);
    }

    [Fact]
    public void ThrowingPreUpdateListenerEndsOnlyThatRaise()
    {
        Listener.log.Clear();
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var manager = new GameObject("pre").AddComponent<PreUpdateManager>();
        var a = AddListener(manager, "A");
        AddListener(manager, "B");
        a.during = () => throw new InvalidOperationException("listener broke");
        // The exception does not leave Step. It ends the raise, so B is not reached in this frame,
        // and it turns up in the log as an error.
        host.Step();
        Assert.Equal(new[] { "A" }, Listener.log);
        Assert.True(logs.Contains("listener broke", ELogLevel.Error));
        a.during = null;
        Listener.log.Clear();
        host.Step();
        // Both subscriptions outlast the failure, so the next raise is complete again.
        Assert.Equal(new[] { "A", "B" }, Listener.log);
    }

    [Fact]
    public void PreUpdateManagerGoesWithItsSceneAndTheNextSceneManagerTakesOver()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("one", () => new GameObject("pre").AddComponent<PreUpdateManager>());
        SceneManager.Register("two", () => new GameObject("pre").AddComponent<PreUpdateManager>());
        host.Boot("one");
        host.Step();
        var first = PreUpdateManager.singleton;
        Assert.NotNull(first);
        SceneManager.LoadScene("two");
        host.Step();
        // The local still holds the reference that was not null above, so this is true only
        // because the engine's == treats a destroyed object as null. Assert.Null would look at the
        // reference and fail.
        Assert.True(first == null);
        Assert.NotNull(PreUpdateManager.singleton);
        Assert.NotSame(first, PreUpdateManager.singleton);
    }

    [Fact]
    public void MainThreadQueueRunsEveryPostFromManyThreadsExactlyOnceInPostOrder()
    {
        using var host = new HeadlessHost();
        MyMainThreadManager.Create();
        var manager = MyMainThreadManager.instance!;
        Assert.Equal(MyMainThreadManager.kObjectName, manager.gameObject.name);
        const int kThreads = 4, kPosts = 10_000;
        // One counter per post: post n of thread t uses slot t * 10000 + n, so post 5 of thread 2
        // is slot 20005. A lost post leaves 0 and a repeated one gives 2.
        var counts = new int[kThreads * kPosts];
        // Starting at -1 lets post 0 of each thread count as in order.
        var lastSeen = Enumerable.Repeat(-1, kThreads).ToArray();
        var outOfOrder = 0;
        var threads = Enumerable.Range(0, kThreads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < kPosts; i++)
            {
                // A for loop has a single variable for all its turns, so the lambda needs this
                // copy; otherwise it would read whatever i holds when the queue is drained.
                var n = i;
                manager.Run(() =>
                {
                    // These updates take no lock. They count correctly only if the queued actions
                    // run one at a time on the thread that steps the host, which is the behaviour
                    // under test.
                    counts[t * kPosts + n]++;
                    if (n <= lastSeen[t]) outOfOrder++;
                    lastSeen[t] = n;
                });
            }
        })).ToList();
        threads.ForEach(th => th.Start());
        // Drain while the threads are still posting.
        while (threads.Any(th => th.IsAlive)) host.Step();
        // A thread may post after the last drain and end before the loop looks again, so one more
        // step collects the remainder.
        host.Step();
        Assert.All(counts, c => Assert.Equal(1, c));
        Assert.Equal(0, outOfOrder);
    }

    [Fact]
    public void MainThreadDrainRunsNestedPostsAtOnceAndStopsAtAFailure()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        MyMainThreadManager.Create();
        var manager = MyMainThreadManager.instance!;
        var ran = new List<string>();
        manager.Run(() => { ran.Add("a"); manager.Run(() => ran.Add("nested")); });
        manager.Run(() => ran.Add("b"));
        host.Step();
        // The nested post joins the end of the queue, behind b, but is still run by the same step.
        Assert.Equal(new[] { "a", "b", "nested" }, ran);

        ran.Clear();
        manager.Run(() => throw new InvalidOperationException("action broke"));
        manager.Run(() => ran.Add("after"));
        host.Step();
        // The failing action is used up and ends the drain. The action behind it stays queued and
        // runs in the next step.
        Assert.Empty(ran);
        Assert.True(logs.Contains("action broke", ELogLevel.Error));
        host.Step();
        Assert.Equal(new[] { "after" }, ran);
    }
}
