/*
 * Tests state that lasts for a single run of the engine, with each HeadlessHost standing for one
 * run. A RunValue goes back to its initial value in the next host, and a RunInstance holds the one
 * kept component of a type. The two private components claim their slot in Awake and release it in
 * OnDestroy, so AddComponent alone sets off the choice of which instance stays. The slots and
 * values are static and shared by the tests, so a host is made before they are touched.
 */
namespace Engine.Tests;

public sealed class RunStateTests
{
    private static readonly RunValue<int> s_number = new(7);
    /// <summary>
    /// Given a factory, because a ready-made list would be the same object in each run and carry
    /// its items over.
    /// </summary>
    private static readonly RunValue<List<string>> s_list = new(() => new List<string>());

    private sealed class Kept : Component
    {
        public static readonly RunInstance<Kept> slot = new();
        protected internal override void Awake() => slot.Claim(this);
        protected internal override void OnDestroy() => slot.Release(this);
    }

    private sealed class Latest : Component
    {
        public static readonly RunInstance<Latest> slot = new(latestWins: true);
        protected internal override void Awake() => slot.Claim(this);
        /// <summary>
        /// The replaced component may run this after the newer one has claimed the slot; Release
        /// ignores a component that does not hold it.
        /// </summary>
        protected internal override void OnDestroy() => slot.Release(this);
    }

    [Fact]
    public void AValueSetInOneHostIsTheInitialValueInTheNext()
    {
        List<string> first;
        using (new HeadlessHost())
        {
            Assert.Equal(7, s_number.value);
            s_number.value = 9;
            first = s_list.value;
            first.Add("a");
            Assert.Equal(9, s_number.value);
        }
        using var host = new HeadlessHost();
        Assert.Equal(7, s_number.value);
        // A mutable initial value is made again for each run, never shared.
        Assert.Empty(s_list.value);
        Assert.NotSame(first, s_list.value);
    }

    [Fact]
    public void TheFirstInstanceIsKeptAcrossScenesAndALaterOneDestroysItself()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("a", () => { });
        SceneManager.Register("b", () => { });
        host.Boot("a");
        host.Step();
        var first = new GameObject("first").AddComponent<Kept>();
        var second = new GameObject("second").AddComponent<Kept>();
        host.Step();
        // The variable still refers to a C# object; the engine's == is what reports a destroyed
        // one as null.
        Assert.True(second == null);
        Assert.Same(first, Kept.slot.instance);

        SceneManager.LoadScene("b");
        host.Step(2);
        Assert.True(first != null);
        Assert.Same(first, Kept.slot.instance);

        // A destroyed instance reads as none.
        EngineObject.Destroy(first.gameObject);
        host.Step();
        Assert.Null(Kept.slot.instance);
    }

    [Fact]
    public void WithLatestWinsALaterInstanceReplacesAndDestroysTheEarlier()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<Latest>();
        var second = new GameObject("second").AddComponent<Latest>();
        host.Step();
        Assert.True(first == null);
        Assert.True(second != null);
        Assert.Same(second, Latest.slot.instance);
    }

    [Fact]
    public void ReleaseForgetsOnlyTheInstanceItself()
    {
        using var host = new HeadlessHost();
        var kept = new GameObject("kept").AddComponent<Kept>();
        var other = new GameObject("other").AddComponent<Kept>();
        // This one lost its claim to the first, so its release must leave the slot alone.
        Kept.slot.Release(other);
        Assert.Same(kept, Kept.slot.instance);
        Kept.slot.Release(kept);
        Assert.Null(Kept.slot.instance);
    }

    [Fact]
    public void GetOrCreateMakesOneKeptInstancePerRun()
    {
        // Declared outside the first host so that it can be compared with the next run's instance.
        Kept made;
        using (new HeadlessHost())
        {
            made = Kept.slot.GetOrCreate();
            Assert.Same(made, Kept.slot.GetOrCreate());
        }
        using var host = new HeadlessHost();
        Assert.Null(Kept.slot.instance);
        Assert.NotSame(made, Kept.slot.GetOrCreate());
    }
}
