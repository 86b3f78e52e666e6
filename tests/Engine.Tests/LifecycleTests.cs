/*
 * Checks when objects wake, start and go, when a coroutine resumes and when a scene change
 * applies. Nothing happens between calls to Step, so a test can look at the state right after a
 * request and again after the frame that carries it out. The Probe's log is static and has to be
 * cleared before use, while RoutineOwner notes frame numbers in a list of its own.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class LifecycleTests
{
    private sealed class Probe : Component
    {
        public static readonly List<string> log = new();
        /// <summary>
        /// Set after AddComponent has returned, so the waking entries carry it just where waking is
        /// put off, as it is inside a scene's builder.
        /// </summary>
        public string tag = "";
        protected internal override void Awake() => log.Add("awake " + tag);
        protected internal override void OnEnable() => log.Add("enable " + tag);
        protected internal override void Start() => log.Add("start " + tag);
        protected internal override void Update() => log.Add("update " + tag);
        protected internal override void OnDisable() => log.Add("disable " + tag);
        protected internal override void OnDestroy() => log.Add("destroy " + tag);
    }

    [Fact]
    public void SceneObjectsWakeTogetherThenStartBeforeFirstUpdate()
    {
        Probe.log.Clear();
        using var host = new HeadlessHost();
        SceneManager.Register("a", () =>
        {
            new GameObject("x").AddComponent<Probe>().tag = "x";
            new GameObject("y").AddComponent<Probe>().tag = "y";
        });
        host.Boot("a");
        // The step after Boot wakes the scene's objects but neither starts nor updates them; that
        // comes with the next one.
        host.Step();
        // A scene's objects wake only once its builder is done, so their fields are already set.
        Assert.Equal(new[] { "awake x", "awake y", "enable x", "enable y" }, Probe.log);
        Probe.log.Clear();
        host.Step();
        Assert.Equal(new[] { "start x", "start y", "update x", "update y" }, Probe.log);
    }

    [Fact]
    public void DestroyIsDeferredAndDestroyedComparesAsNull()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        var p = go.AddComponent<Probe>();
        EngineObject.Destroy(go);
        // Compared with the operator, which treats a destroyed object as null although the
        // reference is still there. Until the frame has run, the object counts as alive.
        Assert.True(go != null);
        host.Step();
        Assert.True(go == null);
        // The component goes with its object, and used as a condition it is false.
        Assert.True(p == null);
        Assert.False(p);
    }

    private sealed class RoutineOwner : Component
    {
        public readonly List<int> steps = new();
        public IEnumerator Body()
        {
            steps.Add(Time.frameCount);
            yield return null;
            steps.Add(Time.frameCount);
            yield return new WaitForSeconds(0.1f);
            steps.Add(Time.frameCount);
        }
    }

    [Fact]
    public void RoutineFirstStepRunsInsideTheStartingCall()
    {
        // At 0.05 seconds a frame, the wait of 0.1 begun in frame 2 ends in frame 4.
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        host.Step();
        var owner = new GameObject("r").AddComponent<RoutineOwner>();
        var routine = owner.StartCoroutine(owner.Body());
        // No step lies between the start and this check, so the entry was made inside
        // StartCoroutine, still in frame 1.
        Assert.Equal(new[] { 1 }, owner.steps);
        host.Step();
        Assert.Equal(new[] { 1, 2 }, owner.steps);
        // Runs frames 3 to 5, one more than the wait needs; the last check shows the routine
        // resumed in 4.
        host.Step(3);
        Assert.True(routine.isDone);
        Assert.Equal(4, owner.steps[2]);
    }

    [Fact]
    public void SceneLoadAskedMidFrameAppliesAfterTheFrame()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("one", () => new GameObject("first"));
        SceneManager.Register("two", () => new GameObject("second"));
        host.Boot("one");
        host.Step();
        Assert.Equal("one", SceneManager.activeScene.name);
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("two");
        // Asking for the scene changes nothing yet; the step below carries it out.
        Assert.Equal("one", SceneManager.activeScene.name);
        host.Step();
        Assert.Equal("two", SceneManager.activeScene.name);
        Assert.NotNull(GameObject.Find("second"));
        Assert.Null(GameObject.Find("first"));
        // Made while the first scene was active, it outlives that scene because it was marked; the
        // unmarked "first" is gone.
        Assert.True(kept != null);
    }
}
