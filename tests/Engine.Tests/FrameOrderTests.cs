/*
 * Pins the order of a frame's phases and of a copied tree's first calls by letting probes write to
 * one shared log. Each probe adds a word when the engine calls it, and the test compares the whole
 * list, so an extra or missing call fails as well as a swapped one. The log is static and outlives
 * a test, so it is cleared right before the part that counts.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests;

/// <summary>Records the phases of one frame with probes, to pin the order the host documents.</summary>
public sealed class FrameOrderTests
{
    private static readonly List<string> s_log = new();

    private sealed class InputProbe : IPointerSource
    {
        public Vector2 position { get { Note("input"); return Vector2.Zero; } }
        public bool isDown { get { Note("input"); return false; } }
        /// <summary>
        /// The host may read the pointer several times in a row; repeats are folded into one entry,
        /// while a read later in the frame would still show.
        /// </summary>
        private static void Note(string what) { if (s_log.Count == 0 || s_log[^1] != what) s_log.Add(what); }
    }

    private sealed class StepProbe : Component
    {
        /// <summary>
        /// Off until the setup is done, so the frame in which the probe itself starts leaves no
        /// entries.
        /// </summary>
        public bool armed;
        protected internal override void EarlyUpdate() { if (armed) s_log.Add("early"); }
        protected internal override void Update()
        {
            if (!armed) return;
            s_log.Add("update");
            // Both are asked for in the middle of the frame, yet "destroy" and "scene" come last
            // in the log: they wait until the frame's other phases are over.
            Destroy(victim);
            SceneManager.LoadScene("next");
        }
        protected internal override void LateUpdate() { if (armed) s_log.Add("late"); }
        public GameObject? victim;
    }

    private sealed class StartProbe : Component
    {
        protected internal override void Start() => s_log.Add("start");
    }

    private sealed class DestroyProbe : Component
    {
        protected internal override void OnDestroy() => s_log.Add("destroy");
    }

    /// <summary>
    /// The part before the yield runs inside StartCoroutine, so the entry belongs to the next step.
    /// </summary>
    private static IEnumerator NextFrame()
    {
        yield return null;
        s_log.Add("routine");
    }

    private static IEnumerator EndOfFrame()
    {
        yield return WaitForEndOfFrame.instance;
        s_log.Add("end of frame");
    }

    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("first", () => { });
        SceneManager.Register("next", () => s_log.Add("scene"));
        host.Boot("first");
        host.pointerSource = new InputProbe();
        // Lets the booted scene come up before the probes are made.
        host.Step();

        var probeObject = new GameObject("probe");
        EngineObject.DontDestroyOnLoad(probeObject);
        var probe = probeObject.AddComponent<StepProbe>();
        host.Step(); // the probe has started; from here on only the phases of one frame are recorded

        var victim = new GameObject("victim");
        victim.AddComponent<DestroyProbe>();
        probe.victim = victim;
        // Made outside the frame, so its Start is still due when the recorded step begins.
        new GameObject("starter").AddComponent<StartProbe>();
        probe.StartCoroutine(NextFrame());
        probe.StartCoroutine(EndOfFrame());
        MainThread.Post(() => s_log.Add("queue"));
        probe.armed = true;
        // Drops the input entries left by the earlier steps.
        s_log.Clear();

        host.Step();

        Assert.Equal(new[]
        {
            "input", "queue", "start", "early", "update", "routine", "late", "end of frame", "destroy", "scene",
        }, s_log);
    }

    private sealed class WakeProbe : Component
    {
        /// <summary>
        /// The name is read from the object; a copy has the same name as its source, as the
        /// expected entries show.
        /// </summary>
        protected internal override void Awake() => s_log.Add("awake " + name);
        protected internal override void OnEnable() => s_log.Add("enable " + name);
        protected internal override void Start() => s_log.Add("start " + name);
        protected internal override void Update() => s_log.Add("update " + name);
    }

    [Fact]
    public void ACopiedTreeWakesTogetherAndStartsBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var original = new GameObject("a");
        var child = new GameObject("b");
        child.transform.SetParent(original.transform, false);
        original.AddComponent<WakeProbe>();
        child.AddComponent<WakeProbe>();
        // Forgets the waking of the two source objects, so what follows comes from the copy.
        s_log.Clear();
        EngineObject.Instantiate(original);
        Assert.Equal(new[] { "awake a", "awake b", "enable a", "enable b" }, s_log);
        // The source has not started yet and bears the same names; left alive, it would add its
        // own start and update entries to the next step.
        EngineObject.DestroyImmediate(original);
        s_log.Clear();
        host.Step();
        Assert.Equal(new[] { "start a", "start b", "update a", "update b" }, s_log);
    }
}
