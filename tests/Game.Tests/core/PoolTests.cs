/*
 * Checks the object pool: PoolManager hands out copies of a template, takes them back under a
 * hidden root and reuses them. A static log records the callbacks that the copies receive, since
 * their order is part of what is tested. Recycling parks an instance instead of destroying it;
 * Purge, and recycling an object that no pool made, lead to destruction, which happens in the next
 * step. Templates identify their pool, so the tests keep using the same template object.
 */
using System.Numerics;
using Engine;
using Game.core;

namespace Game.Tests.core;

public sealed class PoolTests
{
    private sealed class Resettable : Component, IResetable
    {
        /// <summary>
        /// Shared by the template and its copies, so it must be cleared once the template is built.
        /// </summary>
        public static readonly List<string> log = new();
        public string tag = "";
        public int resets;
        public void ResetInstance() { resets++; log.Add(tag + ".ResetInstance"); }
        public void PostReset() => log.Add(tag + ".PostReset");
        protected override void OnEnable() => log.Add(tag + ".OnEnable");
    }

    /// <summary>A template with X on its root and Y on an inactive child.</summary>
    private static GameObject MakeTemplate()
    {
        var t = new GameObject("template");
        t.AddComponent<Resettable>().tag = "X";
        var child = new GameObject("child");
        child.transform.SetParent(t.transform, false);
        child.AddComponent<Resettable>().tag = "Y";
        // An inactive child gets no enable callback, yet it has to be reset with the rest.
        child.SetActive(false);
        return t;
    }

    [Fact]
    public void ReuseHandsBackTheSameResetInstanceDetachedAndActive()
    {
        using var host = new HeadlessHost();
        var template = MakeTemplate();
        Resettable.log.Clear();
        var pools = PoolManager.instance;
        var a = pools.GetInstance(template, out var made);
        Assert.True(made);
        // The reset runs over the whole object before the first PostReset, so PostReset can rely
        // on each part being reset. Y has no OnEnable because its child is inactive.
        Assert.Equal(new[] { "X.OnEnable", "X.ResetInstance", "Y.ResetInstance", "X.PostReset", "Y.PostReset" }, Resettable.log);

        a.transform.localPosition = new Vector3(3, 4, 0);
        pools.RecycleInstance(a);
        Assert.False(a.activeInHierarchy);
        // The instance's own flag stays on; it is hidden only because its parent is inactive.
        // Taking it out of that parent is enough to enable it again.
        Assert.True(a.activeSelf);
        Assert.Equal(PoolManager.kHiddenRootName, a.transform.parent.gameObject.name);

        Resettable.log.Clear();
        var again = pools.GetInstance(template, out made);
        Assert.False(made);
        Assert.Same(a, again);
        Assert.True(again.activeInHierarchy);
        Assert.False(again.transform.hasParent);
        // The pool does not restore the transform, so the caller has to place a reused instance.
        Assert.Equal(new Vector3(3, 4, 0), again.transform.localPosition);
        // Enable callbacks come before the reset on reuse.
        Assert.Equal(new[] { "X.OnEnable", "X.ResetInstance", "Y.ResetInstance", "X.PostReset", "Y.PostReset" }, Resettable.log);
        Assert.Equal(1, pools.GetPool(template, false)!.instances);
    }

    [Fact]
    public void RecyclingTwiceLogsOnceAndRestsOnce()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        var template = MakeTemplate();
        var pools = PoolManager.instance;
        var a = pools.GetInstance(template);
        pools.RecycleInstance(a);
        pools.RecycleInstance(a);
        // The second call is reported and ignored. Had it been stored twice, two callers could
        // later receive the same object.
        Assert.Equal(1, logs.Count("Try to recycle an already recycled object."));
        Assert.Equal(1, pools.GetPool(template, false)!.availableCount);
        pools.RecycleInstance(null);
        // With false as second argument this is a pure lookup, which answers null instead of
        // creating a pool.
        Assert.Null(pools.GetPool(MakeTemplate(), false));
    }

    [Fact]
    public void RestingInstancesAreReusedLastInFirstOut()
    {
        using var host = new HeadlessHost();
        var template = MakeTemplate();
        var pools = PoolManager.instance;
        var made = Enumerable.Range(0, 3).Select(_ => pools.GetInstance(template)).ToList();
        made.ForEach(pools.RecycleInstance);
        var handed = Enumerable.Range(0, 3).Select(_ => pools.GetInstance(template)).ToList();
        // Recycled in the order 0, 1, 2 and handed out as 2, 1, 0.
        Assert.Equal(new[] { made[2], made[1], made[0] }, handed);

        // A resting instance destroyed behind the pool's back is skipped.
        pools.RecycleInstance(handed[0]);
        pools.RecycleInstance(handed[1]);
        EngineObject.DestroyImmediate(handed[1]);
        // handed[1] was recycled last and would be next, but it is destroyed, so the pool moves on
        // to handed[0] and needs no new copy.
        Assert.Same(handed[0], pools.GetInstance(template, out var fresh));
        Assert.False(fresh);
    }

    [Fact]
    public void PurgeDestroysEveryInstanceAndLaterUseStartsANewPool()
    {
        using var host = new HeadlessHost();
        var template = MakeTemplate();
        var pools = PoolManager.instance;
        var resting = pools.GetInstance(template);
        var handedOut = pools.GetInstance(template);
        pools.RecycleInstance(resting);
        var oldPool = pools.GetPool(template, false)!;

        // Closes the pool and forgets it at once, while the instances, including the one still in
        // use, are destroyed with the next step.
        pools.Purge();
        Assert.False(oldPool.isOpen);
        Assert.Null(pools.GetPool(template, false));
        // Still pending destruction: recycling it now destroys it instead of pooling it.
        pools.RecycleInstance(handedOut);
        Assert.Equal(0, oldPool.availableCount);
        host.Step();
        Assert.True(resting == null);
        Assert.True(handedOut == null);

        var next = pools.GetInstance(template, out var made);
        Assert.True(made);
        // The old pool stays closed; using the template again opens another one in its place.
        Assert.NotSame(oldPool, pools.GetPool(template, false));
        Assert.True(next != null);
    }

    [Fact]
    public void ComponentTemplatesHandOutTheirComponentAndForeignObjectsAreDestroyed()
    {
        using var host = new HeadlessHost();
        var template = MakeTemplate().GetComponent<Resettable>()!;
        var pools = PoolManager.instance;
        // Given a component as template, the pool copies its whole object and returns the matching
        // component of the copy.
        var view = pools.GetInstance(template, out var made);
        Assert.True(made);
        Assert.NotSame(template, view);
        Assert.Equal("X", view.tag);
        pools.RecycleInstance(view);
        Assert.Same(view, pools.GetInstance(template));

        var stranger = new GameObject("stranger");
        pools.RecycleInstance(stranger);
        host.Step();
        Assert.True(stranger == null);
    }

    [Fact]
    public void PooledInstancesOutliveSceneLoadsAndDelayedRecycleWaits()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        SceneManager.Register("a", () => { });
        SceneManager.Register("b", () => { });
        host.Boot("a");
        host.Step();
        var template = MakeTemplate();
        // The template is used again after the load, so it has to survive the scene change itself.
        EngineObject.DontDestroyOnLoad(template);
        var pools = PoolManager.instance;
        var inst = pools.GetInstance(template);
        pools.RecycleInstance(inst);
        SceneManager.LoadScene("b");
        host.Step();
        Assert.True(inst != null);
        Assert.Same(inst, pools.GetInstance(template));

        // A reused instance stays out of the scene; the delayed recycle survives the next load too.
        pools.RecycleInstance(inst, 0.25f);
        SceneManager.LoadScene("a");
        host.Step();
        // One frame of 0.1 seconds has passed, less than the delay of 0.25. Three more make 0.4,
        // so the instance is back in the pool by then.
        Assert.True(inst.activeInHierarchy);
        host.Step(3);
        Assert.False(inst.activeInHierarchy);
        Assert.Same(inst, pools.GetInstance(template));
    }
}
