/*
 * Tests the helpers in Utilities: timers, waits, the routine runner, vector rounding, list
 * splitting, transform helpers and blinking. The time-based ones need a HeadlessHost, where
 * nothing advances until Step is called, so results can be tied to an exact frame. A fixed
 * frameSeconds makes the elapsed time predictable, apart from the first frame, which adds none.
 * The vector and list tests are plain calls without a host.
 */
using System.Numerics;
using Engine;
using Game.core;
using EColor = Engine.Color;

namespace Game.Tests.core;

public sealed class UtilitiesTests
{
    [Fact]
    public void TimerResolvesAfterMoreThanItsTimeOfFrames()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        host.Step(2); // the first frame has no frame time
        // A negative time resolves within the call, whereas zero, below, still waits for a frame.
        Assert.Equal(EPromiseState.Resolved, Utilities.Timer.In(-1).state);

        var zero = Utilities.Timer.In(0);
        Assert.Equal(EPromiseState.Pending, zero.state);
        var start = Time.frameCount;
        var fired = -1;
        Utilities.Timer.In(0.25f, () => fired = Time.frameCount);
        host.Step();
        Assert.Equal(EPromiseState.Resolved, zero.state);
        host.Step(3);
        // 0.1 s per frame: 0.1, 0.2 and 0.3 are summed before 0.3 exceeds 0.25.
        Assert.Equal(start + 3, fired);
    }

    [Fact]
    public void WaitUntilAndSkipOneResolveInTheExpectedFrames()
    {
        using var host = new HeadlessHost();
        host.Step();
        Assert.Equal(EPromiseState.Resolved, Utilities.Wait.Until(() => true).state);

        var flag = false;
        var until = Utilities.Wait.Until(() => flag);
        var skip = Utilities.Frames.SkipOne();
        var skip2 = Utilities.Frames.SkipOne();
        Assert.Equal(EPromiseState.Pending, skip.state);
        host.Step();
        Assert.Equal(EPromiseState.Resolved, skip.state);
        Assert.Equal(EPromiseState.Resolved, skip2.state);
        host.Step(3);
        Assert.Equal(EPromiseState.Pending, until.state);
        // The condition is looked at again on each step, so changing the flag does nothing until
        // the host steps once more.
        flag = true;
        host.Step();
        Assert.Equal(EPromiseState.Resolved, until.state);
    }

    [Fact]
    public void RoutineRunnerSurvivesSceneLoadsAndIsRemadeWhenDestroyed()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        SceneManager.Register("a", () => { });
        SceneManager.Register("b", () => { });
        host.Boot("a");
        host.Step();
        // The timer starts in scene "a" and needs four frames of 0.1 s to exceed 0.35, so it can
        // only finish if its runner outlives the load of "b".
        var timer = Utilities.Timer.In(0.35f);
        SceneManager.LoadScene("b");
        host.Step(5);
        Assert.Equal(EPromiseState.Resolved, timer.state);

        var runner = Utilities.RoutineRunner.runner;
        EngineObject.DestroyImmediate(runner.gameObject);
        // Reading the property after the destruction makes a new runner, so callers should ask for
        // it each time and not keep a reference.
        Assert.True(Utilities.RoutineRunner.runner != null);
        Assert.NotSame(runner, Utilities.RoutineRunner.runner);
    }

    [Theory]
    [InlineData(0.5f, 1.5f, 0, 2)]
    [InlineData(-0.5f, -1.5f, 0, -2)]
    [InlineData(2.5f, 3.5f, 2, 4)]
    [InlineData(-2.5f, 2.49f, -2, 2)]
    [InlineData(32767.4f, -32768.4f, 32767, -32768)]
    public void FromFloatToIntRoundsHalvesToEven(float x, float y, int cx, int cy)
    {
        // Halves go to the even neighbour: 0.5 gives 0, 1.5 gives 2, 2.5 gives 2. The limits apply
        // after rounding, so 32767.4 still fits as 32767.
        Assert.Equal(new Vector2Int(cx, cy), Utilities.Vector.FromFloatToInt(new Vector2(x, y)));
        Assert.Equal(new Vector2Int(cx, cy), Utilities.Vector.From3To2Int(new Vector3(x, y, 7)));
    }

    [Theory]
    [InlineData(32767.6f, 0f)]
    [InlineData(0f, -32769f)]
    [InlineData(float.NaN, 0f)]
    public void FromFloatToIntOutsideTheCellRangeOverflows(float x, float y)
    {
        // 32767.6 rounds to 32768, one past the 16-bit range. NaN must throw as well and not turn
        // into some cell.
        Assert.Throws<OverflowException>(() => Utilities.Vector.FromFloatToInt(new Vector2(x, y)));
    }

    [Fact]
    public void RandomDirectionsAreTheFourUnitSteps()
    {
        var seen = new HashSet<Vector2>();
        // With four possible directions, 400 draws make it very unlikely that one is missed. The
        // set comparison also catches a diagonal or zero step.
        for (var i = 0; i < 400; i++)
        {
            seen.Add(Utilities.Vector.Random2());
            Assert.Equal(0, Utilities.Vector.Random3().Z);
        }
        Assert.Equal(new HashSet<Vector2> { new(-1, 0), new(1, 0), new(0, -1), new(0, 1) }, seen);
    }

    [Fact]
    public void SplitListYieldsChunksLazily()
    {
        var list = Enumerable.Range(0, 45).ToList();
        Assert.Equal(new[] { 20, 20, 5 }, Utilities.SplitList(list, 20).Select(c => c.Count));
        Assert.Equal(Enumerable.Range(40, 5), Utilities.SplitList(list, 20).Last());
        Assert.Empty(Utilities.SplitList(new List<int>(), 20));
        Assert.Empty(Utilities.SplitList<int>(null, 20));
        // The result is not enumerated here, so the size check has to happen in the call itself
        // and not at the first chunk.
        Assert.Throws<ArgumentOutOfRangeException>(() => Utilities.SplitList(list, 0));

        // Each step reads the current count, so elements added meanwhile are included.
        var growing = new List<int> { 1, 2 };
        var sizes = new List<int>();
        foreach (var chunk in Utilities.SplitList(growing, 2))
        {
            sizes.Add(chunk.Count);
            if (growing.Count < 5) growing.Add(0);
        }
        // The first chunk takes 2 elements and the list grows to 3, so the second holds 1. The
        // list then has 4 elements, and the next start, 4, is already its end.
        Assert.Equal(new[] { 2, 1 }, sizes);
    }

    [Fact]
    public void DestroyChildrenEmptiesAtOnceAndResetRestoresTheTransform()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("c" + i)).ToList();
        kids.ForEach(k => k.transform.SetParent(parent, false));
        parent.DestroyChildren();
        // The children are detached at once, while the objects themselves are only checked as
        // destroyed after a step.
        Assert.Equal(0, parent.childCount);
        host.Step();
        Assert.All(kids, k => Assert.True(k == null));

        parent.localPosition = new Vector3(1, 2, 3);
        parent.localAngle = 30;
        parent.localScale = new Vector3(2, 2, 2);
        parent.Reset();
        Assert.Equal(Vector3.Zero, parent.localPosition);
        Assert.Equal(Quaternion.Identity, parent.localRotation);
        Assert.Equal(Vector3.One, parent.localScale);
    }

    /// <summary>An interface-style image: a component with a colour property rather than a renderer.</summary>
    private sealed class FakeImage : Component
    {
        public EColor color { get; set; } = new(0.2f, 0.4f, 0.6f, 1f);
    }

    [Fact]
    public void BlinkPingPongsAlphaUntilStopped()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        var image = new GameObject("i").AddComponent<FakeImage>();
        host.Step(3); // time 0.5 (the first frame has no frame time)
        Utilities.Color.Blink(sprite);
        Utilities.Color.Blink(image);
        // Alpha follows the global time, rising from 0 to 1 in one second and falling back in the
        // next. Blink applies it at once, so time 0.5 already shows 0.5.
        Assert.Equal(0.5f, sprite.color.a, 3);
        // A target that is already blinking is refused; StopBlink has to come first.
        Assert.Throws<ArgumentException>(() => Utilities.Color.Blink(sprite));
        host.Step(4); // time 1.5: on the way down
        Assert.Equal(0.5f, sprite.color.a, 3);
        host.Step(2); // time 2.0: back at zero
        Assert.Equal(0f, sprite.color.a, 3);
        Assert.Equal(0f, image.color.a, 3);
        // Only alpha is driven, so the green channel keeps its starting value.
        Assert.Equal(0.4f, image.color.g, 3);

        Utilities.Color.StopBlink(sprite);
        host.Step();
        Assert.Equal(0f, sprite.color.a, 3);
        // At time 2.25 the image is rising again, while the stopped sprite keeps the alpha it had.
        // Stopping one target leaves the other running.
        Assert.Equal(0.25f, image.color.a, 3);
        Assert.Throws<KeyNotFoundException>(() => Utilities.Color.StopBlink(sprite));
    }
}
