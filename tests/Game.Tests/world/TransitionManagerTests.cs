using System.IO.Compression;
using System.Runtime.CompilerServices;
using Engine;
using Game.world;

namespace Game.Tests.world;

public sealed class TransitionManagerTests
{
    private static (HeadlessHost host, TransitionManager table) Packed()
    {
        var host = new HeadlessHost(assetsPath: WorldFixture.AssetsPath);
        var table = new GameObject("Transitions").AddComponent<TransitionManager>();
        return (host, table);
    }

    private static string S(TransitionData? t) => t is null ? "none" : $"{t.oriActor} {t.oriTarget} {t.newActor} {t.newTarget}";

    [Fact]
    public void PackedTableAnswersByIngredientAndByProduct()
    {
        using var logs = new LogCapture();
        var (host, t) = Packed();
        using var _ = host;
        Assert.Same(t, TransitionManager.singleton);
        var cases = new (int actor, int target, string source)[]
        {
            (0, 30, "0 30 31 30"),        // bare hand on the bush
            (34, 121, "34 121 34 123"),   // a tool on a target
            (0, 400, "0 400 402 400"),    // the last-use recipe of the same pair is never the answer
            (382, 213, "none"),           // only a last-use recipe exists
            (-1, 39, "-1 39 0 40"),       // time
            (336, -1, "336 -1 292 1101"), // bare ground, looked up under the actor
            (124, 227, "124 227 0 1927"),
            (227, 124, "227 124 0 1927"), // the same recipe the other way round
            (-1, -1, "none"),
            (31, 235, "31 235 0 570"),    // from the extra table
            (0, 570, "0 570 0 235"),
        };
        foreach (var (actor, target, expected) in cases) Assert.Equal(expected, S(t.GetTransFromSource(actor, target)));

        Assert.Equal("0 30 31 30", S(t.GetTransFromProduct(31, 30)));
        Assert.Equal("-1 39 0 40", S(t.GetTransFromProduct(0, 40)));
        Assert.Equal("0 123 124 122", S(t.GetTransFromProduct(124, 122)));
        Assert.Equal("none", S(t.GetTransFromProduct(34, 0)));
        Assert.True(t.UseOnBareGroundExist(336));
        Assert.False(t.UseOnBareGroundExist(31));  // its recipe leaves nothing on the ground
        Assert.False(t.UseOnBareGroundExist(33));

        // Hintables: sources keep book recipes; products also keep time recipes that empty the hand, but
        // never a recipe the object itself takes part in.
        Assert.Equal(new[] { "34 121 34 123", "34 804 34 806" }, t.GetHintables(34, true)!.Where(r => r.oriActor == 34).Select(S));
        Assert.Equal(new[] { "-1 39 0 40" }, t.GetHintables(40, false)!.Select(S));
        Assert.Empty(t.GetHintables(575, false)!);
        Assert.Null(t.GetHintables(4242, true));
        Assert.DoesNotContain(logs.entries, e => e.level == ELogLevel.Error);
    }

    [Fact]
    public void The_game_scene_loads_both_shipped_tables_to_their_last_line_without_an_error()
    {
        using var logs = new LogCapture();
        using var f = new PlayersFixture();
        var t = TransitionManager.singleton!;
        Assert.Equal("0 570 0 235", S(t.GetTransFromSource(0, 570)));
        Assert.DoesNotContain(logs.entries, e => e.level == ELogLevel.Error);
    }

    [Fact]
    public void A_broken_line_stops_its_table_after_every_good_line_before_it()
    {
        // The packed main table with an extra table whose third line is broken.
        var assets = Directory.CreateTempSubdirectory("broken-recipes-").FullName;
        try
        {
            File.Copy(Path.Combine(WorldFixture.AssetsPath, "Transitions.bytes"), Path.Combine(assets, "Transitions.bytes"));
            Directory.CreateDirectory(Path.Combine(assets, "Extra"));
            using (var file = File.Create(Path.Combine(assets, "Extra", "Transitions.bytes")))
            using (var z = new ZLibStream(file, CompressionLevel.Optimal))
                z.Write(File.ReadAllBytes(FixturePath("broken-extra-transitions.txt")));
            using var logs = new LogCapture();
            using var host = new HeadlessHost(assetsPath: assets);
            var t = new GameObject("Transitions").AddComponent<TransitionManager>();
            Assert.Equal("0 30 31 30", S(t.GetTransFromSource(0, 30)));    // the main table
            Assert.Equal("31 235 0 570", S(t.GetTransFromSource(31, 235))); // before the broken line
            Assert.Equal("none", S(t.GetTransFromSource(0, 570)));          // after it: not loaded
            Assert.Single(logs.entries, e => e.level == ELogLevel.Error && e.message.Contains("line 3") && e.message.Contains("Extra/Transitions"));
        }
        finally { Directory.Delete(assets, true); }
    }

    private static string FixturePath(string name, [CallerFilePath] string source = "")
        => Path.Combine(Path.GetDirectoryName(source)!, "fixtures", name);

    [Fact]
    public void AnObjectUsedOnItselfIsIndexedOnce()
    {
        var (host, t) = Packed();
        using var _ = host;
        var before = t.transitions.Count;
        t.AddText("5 5 7 0 0 0 1\n-1 12 0 13 0 0 0\n", "test");
        Assert.Equal(before + 2, t.transitions.Count);
        Assert.Single(t.GetHintables(5, true)!);
        Assert.Single(t.GetHintables(7, false)!);
        // A product pair with nothing on the cell is looked up under 0, which holds no recipes.
        Assert.Equal("none", S(t.GetTransFromProduct(7, 0)));
        Assert.Equal("-1 12 0 13", S(t.GetTransFromSource(-1, 12)));
        Assert.Single(t.GetHintables(13, false)!);
        Assert.Null(t.GetHintables(12, false));
    }

    [Theory]
    [InlineData(new[] { 3, 8, 2 })]
    [InlineData(new[] { 2, 8, 3 })]
    public void DepthGrowsOneRecipeAtATimeFromTheNaturalObjects(int[] natural)
    {
        using var host = new HeadlessHost(assetsPath: Path.GetTempPath());
        var t = new GameObject("Transitions").AddComponent<TransitionManager>();
        t.AddText("3 8 0 9 0 0 1\n9 2 0 10 0 0 1\n0 11 12 0 0 0 1", "test");
        Assert.Equal(TransitionManager.kUnreachable, t.GetObjectDepth(3));
        t.GenerateObjectDepth(natural);
        Assert.Equal(new[] { 0, 0, 0, 1, 2 }, new[] { 3, 8, 2, 9, 10 }.Select(t.GetObjectDepth));
        Assert.Equal(TransitionManager.kUnreachable, t.GetObjectDepth(12));
    }

    [Fact]
    public void DepthsOfThePackedSetComeOnceTheObjectIndexHasLoaded()
    {
        var (host, t) = Packed();
        using var _ = host;
        Assert.Equal(TransitionManager.kUnreachable, t.GetObjectDepth(32));
        new GameObject("Object Manager").AddComponent<ObjectManager>();
        host.Step(3);
        // rock -> stone -> sharp stone -> cut reeds -> bundle; the onion plant is natural, the root unreachable by hand alone
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0 }, new[] { 32, 33, 34, 123, 124, 805 }.Select(t.GetObjectDepth));
        Assert.Equal(TransitionManager.kUnreachable, t.GetObjectDepth(1927));
    }
}
