/*
 * Checks how ObjectManager numbers and builds objects, above all the derived ids that stand for
 * partly used forms and variants of an authored object. Some tests pass a small index of ids with
 * use and variant counts to the fixture, so the expected id blocks can be worked out by hand; the
 * others load the authored set. Views are then made from those ids and their parts, ids and events
 * compared. RegisterUseable supplies templates built in code, which must be registered before a
 * view of their id is made.
 */
using Engine;
using Game.world;

namespace Game.Tests.world;

public sealed class ObjectManagerTests
{
    /// <summary>
    /// Lets the (id, count) lists of an index be written inline; U() gives an empty list.
    /// </summary>
    private static (int, int)[] U(params (int, int)[] a) => a;

    [Fact]
    public void DerivedIdBlocksFollowTheIndex()
    {
        // Derived ids start at 120. Object 5 has 4 uses and so 3 dummies, 120 to 122; object 9 has
        // 3 uses and gets 123 and 124. The two variants of object 7 follow as 125 and 126, which
        // makes 127 the first id past the end.
        using var w = new WorldFixture(() => WorldFixture.Index(100, 120, U((5, 4), (9, 3)), U((7, 2))));
        var m = w.manager;
        Assert.Equal(120, m.firstDerivedId);
        Assert.Equal(120, m.GetLastUseDummyId(5));
        Assert.Equal(122, m.GetFullUseDummyId(5));
        Assert.Equal(123, m.GetLastUseDummyId(9));
        Assert.Equal(124, m.GetFullUseDummyId(9));
        // Object 7 has variants but no uses, and 42 is not in the index at all; both answer -1
        // instead of throwing.
        Assert.Equal(-1, m.GetLastUseDummyId(7));
        Assert.Equal(-1, m.GetFullUseDummyId(42));
        foreach (var (id, original) in new[] { (100, 100), (0, 0), (-1, -1), (120, 5), (122, 5), (123, 9), (124, 9), (125, 7), (126, 7) })
            Assert.Equal(original, m.GetOriginalObjectId(id));

        using var logs = new LogCapture();
        // The plain lookup logs and throws for an id in no block, while the Try form just returns
        // false.
        Assert.Throws<InvalidOperationException>(() => m.GetOriginalObjectId(127));
        Assert.True(logs.Contains("Cannot find original object id of an variant object: 127"));
        Assert.False(m.TryGetOriginalObjectId(127, out _));
    }

    [Fact]
    public void IdsBetweenAuthoredAndDerivedAreUnknown()
    {
        using var w = new WorldFixture(() => WorldFixture.Index(100, 120, U((5, 4)), U()));
        // 101..119 belong to no block: unknown, never mistaken for a use dummy of the first block.
        Assert.False(w.manager.TryGetOriginalObjectId(110, out var original));
        Assert.Equal(-1, original);
        Assert.True(w.manager.TryGetOriginalObjectId(121, out original));
        Assert.Equal(5, original);
        Assert.Null(w.manager.CreateNewObject(110, w.map, true));

        // The highest authored id, 130, lies above the given start of 120, so the derived ids
        // begin one past it, at 131, and object 5 owns that first block.
        using var w2 = new WorldFixture(() => WorldFixture.Index(130, 120, U((5, 4)), U()));
        Assert.Equal(131, w2.manager.firstDerivedId);
        Assert.Equal(5, w2.manager.GetOriginalObjectId(131));
    }

    [Fact]
    public void TrimCommentsCutsAtTheFirstHash()
    {
        Assert.Equal("Basket", ObjectManager.TrimComments("Basket"));
        // The hash itself is cut as well, so a leading one leaves nothing.
        Assert.Equal("", ObjectManager.TrimComments("#x"));
        Assert.Equal("Marker Stone", ObjectManager.TrimComments("Marker Stone#tutorial 2 done"));
    }

    /// <summary>A code-built useable template: v vanishing parts, then a appearing parts.</summary>
    private static void RegisterUseable(int id, int uses, int vanishing, int appearing)
    {
        // The template is a factory that builds a new object tree on each call. Parts get their
        // originalIndex in creation order, and that order decides which of them show first as the
        // uses run down.
        Resources.RegisterTemplate(ObjectManager.kPrefabFolder + id, () =>
        {
            var root = new GameObject("useable " + id);
            root.AddComponent<ObjectController>();
            var data = root.AddComponent<ObjectRawData>();
            data.id = id;
            data.description = "Useable " + id + "#test";
            data.numUses = uses;
            var parts = new GameObject("Parts");
            parts.transform.SetParent(root.transform, false);
            for (var i = 0; i < vanishing + appearing; i++)
            {
                var p = new GameObject("P" + i);
                p.transform.SetParent(parts.transform, false);
                var part = p.AddComponent<ObjectPartController>();
                part.originalIndex = i;
                if (i < vanishing) part.vanishAfterUse = true; else part.appearAfterUse = true;
            }
            return root;
        });
    }

    /// <summary>
    /// Gives 1 or 0 per chosen part in the order of v.parts, so a wrong order fails as well as a
    /// wrong count.
    /// </summary>
    private static int[] Shown(ObjectController v, Func<ObjectPartController, bool> which)
        => v.parts.Where(which).Select(p => p.gameObject.activeSelf ? 1 : 0).ToArray();

    [Fact]
    public void UseDummiesShowPartsByUsesLeft()
    {
        using var w = new WorldFixture(() => WorldFixture.Index(100, 120, U((5, 4), (6, 4), (8, 3)), U()));
        RegisterCases();
        var m = w.manager;
        // (id, uses left, vanishing shown, appearing shown)
        var cases = new (int id, int left, int[] vanishing, int[] appearing)[]
        {
            (5, 1, new[] { 1, 0, 0, 0 }, new int[0]), (5, 2, new[] { 1, 1, 0, 0 }, new int[0]), (5, 3, new[] { 1, 1, 1, 0 }, new int[0]),
            (6, 1, new[] { 1, 0 }, new int[0]), (6, 2, new[] { 1, 1 }, new int[0]), (6, 3, new[] { 1, 1 }, new int[0]),
            (8, 1, new int[0], new[] { 1, 1, 0 }), (8, 2, new int[0], new[] { 1, 0, 0 }),
        };
        // Dummies cover 1 use left up to one less than the full count, so object 6 with 2 left is
        // 123 + 2 - 1 = 124. It has 4 uses but only 2 vanishing parts, so 2 and 3 left both show
        // the pair. Object 8 works the other way: its appearing parts grow from one at 2 left to
        // two at 1 left.
        foreach (var (id, left, vanishing, appearing) in cases)
        {
            var dummy = m.GetLastUseDummyId(id) + left - 1;
            var v = w.Make(dummy);
            Assert.Equal(dummy, v.id);
            // The view carries the derived id, but its raw data keeps the id of the authored
            // object.
            Assert.Equal(id, v.rawData.id);
            Assert.True(v.isUsedOrVarObject);
            Assert.Equal(vanishing, Shown(v, p => p.vanishAfterUse));
            Assert.Equal(appearing, Shown(v, p => p.appearAfterUse));
        }
        var proto = GameObject.Find("Object Manager")!.transform.Find(ObjectManager.kFactoryRootName)!;
        Assert.False(proto.gameObject.activeSelf);
        Assert.Contains(proto.children, c => c.gameObject.name == "Useable 5#test use 2");
    }

    /// <summary>
    /// The use counts must agree with the index of the test that calls this, which lists 5 and 6
    /// with 4 uses and 8 with 3.
    /// </summary>
    private static void RegisterCases()
    {
        RegisterUseable(5, 4, 4, 0);
        RegisterUseable(6, 4, 2, 0);
        RegisterUseable(8, 3, 0, 3);
    }

    [Fact]
    public void AuthoredSetLoadsCleanlyAndMissingIdsGiveNone()
    {
        // The capture starts before the fixture so that messages logged while the set loads are
        // caught too.
        using var logs = new LogCapture();
        using var w = new WorldFixture();
        var m = w.manager;
        Assert.NotNull(m.naturalObjIds);
        Assert.True(m.originalMaxId >= 10904);
        var ids = Resources.List("ObjectPrefabs").Select(p => int.Parse(Path.GetFileName(p))).ToList();
        Assert.Contains(2406, ids);
        // Id 2406 is in the listing but does not exist at the plain prefab path, and the loop
        // below must still be able to make it.
        Assert.False(Resources.Exists(ObjectManager.kPrefabFolder + 2406));
        var created = new List<(ObjectController, bool)>();
        m.objectCreatedEvent.AddListener((v, made) => created.Add((v, made)));
        foreach (var id in ids)
        {
            var v = w.Make(id);
            Assert.Equal(id, v.id);
            Assert.Same(w.map, v.worldMap);
            Assert.NotNull(m.GetPrototypeRawData(id));
        }
        Assert.Equal(ids.Count, created.Count);
        Assert.All(created, c => Assert.True(c.Item2));
        // A few frames run first, so that warnings raised only by updates count as well.
        w.host.Step(3);
        // Joining up to eight distinct messages puts their text into the failure instead of a bare
        // count.
        Assert.Equal("", string.Join(" | ", logs.entries.Where(e => e.level != ELogLevel.Info).Select(e => e.message).Distinct().Take(8)));

        var bell = m.GetPrototypeRawData(1720)!.creationSound!;
        Assert.NotNull(bell.audioClips.Single());
        Assert.Equal(0.8f, bell.volumeSettings.Single(), 3);

        // Zero, negative ids, gaps and ids past the end all give null without a throw.
        foreach (var id in new[] { 0, -1, 5, 10905, 10949, 99999 }) Assert.Null(m.CreateNewObject(id, w.map, true));
        Assert.Null(m.GetPrototypeRawData(10950));
    }

    [Fact]
    public void VariantsAndUseDummiesOfTheAuthoredSet()
    {
        using var w = new WorldFixture();
        var m = w.manager;
        // Object 30 owns the first use-dummy block, so its dummy with one use left is the very
        // first derived id and shows a single vanishing part.
        var bush = m.GetLastUseDummyId(30);
        Assert.Equal(m.firstDerivedId, bush);
        var v = w.Make(bush);
        Assert.Equal(30, m.GetOriginalObjectId(bush));
        Assert.Equal(1, v.parts.Count(p => p.vanishAfterUse && p.gameObject.activeSelf));
        // The variants follow every use-dummy block.
        var firstVariant = m.GetFullUseDummyId(2142) + 1;
        for (var k = 0; k < 3; k++)
        {
            var post = w.Make(firstVariant + k);
            Assert.Equal(1105, post.rawData.id);
            Assert.Equal(firstVariant + k, post.id);
        }
        // Object 1105 has three variants, and the id after them belongs to no block.
        Assert.False(m.TryGetOriginalObjectId(firstVariant + 3, out _));
    }
}
