using System.Numerics;

namespace Engine.Tests;

/// <summary>Components whose frame steps are paused cost nothing until they are resumed, by code or by a transform they watch.</summary>
public sealed class FrameStepTests
{
    private sealed class Counter : Component
    {
        public int updates, lates;
        public Counter? resumeInUpdate;
        protected internal override void Update()
        {
            updates++;
            if (resumeInUpdate is not null) resumeInUpdate.frameStepsPaused = false;
        }
        protected internal override void LateUpdate() => lates++;
    }

    [Fact]
    public void PausedComponentsSkipEveryStepUntilResumed()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<Counter>();
        var second = new GameObject("second").AddComponent<Counter>();
        host.Step();
        Assert.Equal((1, 1), (second.updates, second.lates));

        second.frameStepsPaused = true;
        host.Step(3);
        Assert.Equal((1, 1), (second.updates, second.lates));
        Assert.True(second.enabled);

        // Resumed by a component whose turn comes earlier: the step happens in the same frame.
        first.resumeInUpdate = second;
        host.Step();
        Assert.Equal((2, 2), (second.updates, second.lates));

        // Resumed after its turn in the phase: the late step still comes in this frame, the update in the next.
        first.resumeInUpdate = null;
        first.frameStepsPaused = true;
        second.resumeInUpdate = first;
        var (u, l) = (first.updates, first.lates);
        host.Step();
        Assert.Equal((u, l + 1), (first.updates, first.lates));
        host.Step();
        Assert.Equal((u + 1, l + 2), (first.updates, first.lates));

        // A paused component that is switched off and on again stays paused.
        second.resumeInUpdate = null;
        first.frameStepsPaused = true;
        var before = first.updates;
        first.enabled = false;
        first.enabled = true;
        host.Step();
        Assert.Equal(before, first.updates);
    }

    [Fact]
    public void AWatchedTransformResumesItsWatcherWhenItOrAnAncestorMoves()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var watcher = new GameObject("watcher").AddComponent<Counter>();
        child.transform.ResumeOnChange(watcher);
        host.Step();

        var changes = new (string what, Action change, bool resumes)[]
        {
            ("same position again", () => child.transform.localPosition = Vector3.Zero, false),
            ("own position", () => child.transform.localPosition = new Vector3(1, 0, 0), true),
            ("ancestor's rotation", () => root.transform.localAngle = 30, true),
            ("ancestor's scale", () => root.transform.localScale = new Vector3(2, 2, 1), true),
            ("new parent", () => child.transform.SetParent(null), true),
            ("former ancestor", () => root.transform.localPosition = new Vector3(5, 0, 0), false),
        };
        foreach (var (what, change, resumes) in changes)
        {
            watcher.frameStepsPaused = true;
            var before = watcher.updates;
            change();
            host.Step();
            Assert.True(resumes == (watcher.updates > before), what);
        }

        child.transform.StopResumeOnChange(watcher);
        watcher.frameStepsPaused = true;
        child.transform.localPosition = new Vector3(9, 0, 0);
        host.Step();
        Assert.True(watcher.frameStepsPaused);
    }
}
