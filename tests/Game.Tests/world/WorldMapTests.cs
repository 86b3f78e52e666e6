/*
 * Checks how a WorldMap turns chunk texts and tile changes into object views, floors, biomes and
 * change logs, within a square window of cells that recentres on each chunk. Apart from the table
 * of change texts, each test fills the window by committing a chunk and then sends further chunks
 * through Commit or tile changes through Execute. Lookups take coordinates relative to the anchor,
 * which stays zero while the first chunk lies near the origin. Views are pooled, so the tests
 * compare references and count recycles to tell a view that was kept or moved from one that was
 * replaced.
 */
using System.Numerics;
using Engine;
using Game.core;
using Game.world;
using static Game.Tests.world.MapFixture;
using Act = Game.world.TileChangeLog.ActionType;

namespace Game.Tests.world;

public sealed class WorldMapTests
{
    private const int kStone = 33, kBerry = 31, kBasket = 292, kEarth = 1500, kRoad = 1501, kBush = 30;

    /// <summary>
    /// The first chunk makes its own corner the anchor once either axis is 16384 or more from zero;
    /// up to 16383 the anchor stays zero and coordinates are used as sent.
    /// </summary>
    [Theory]
    [InlineData(16383, -16383, 0, 0)]
    [InlineData(-16383, 16383, 0, 0)]
    [InlineData(16384, 0, 16384, 0)]
    [InlineData(0, -16384, 0, -16384)]
    public void OnlyTheFirstChunkAfterAResetChoosesTheAnchor(int x, int y, int ax, int ay)
    {
        using var f = new MapFixture();
        f.map.Commit(Chunk(x, y, 2, 2, "0:0:0 0:0:0 0:0:0 1:0:33"));
        Assert.Equal(new Vector2Int(ax, ay), f.map.anchor);
        // The centre is the chunk's corner less the anchor plus half its size. The 2 by 2 chunk at
        // 16384, 0 gives 1, 1, while the one at 16383, -16383 gives 16384, -16382.
        Assert.Equal(new Vector2Int(x - ax + 1, y - ay + 1), f.map.center);
        Assert.Equal(kStone, f.map.GetObject(x - ax + 1, y - ay + 1)!.id);
        Assert.True(f.map.gotAnyUpdate);

        // Far beyond the limit, yet the anchor holds: moving it now would shift the coordinates of
        // everything already placed.
        f.map.Commit(Chunk(100000, 100000, 1, 1, "0:0:0"));
        Assert.Equal(new Vector2Int(ax, ay), f.map.anchor);

        f.map.Reset();
        Assert.False(f.map.gotAnyUpdate);
        f.map.Commit(Chunk(-20000, 5, 1, 1, "0:0:0"));
        Assert.Equal(new Vector2Int(-20000, 5), f.map.anchor);
        // The corner equals the new anchor and half of a one-cell chunk is 0, so the centre is
        // zero.
        Assert.Equal(Vector2Int.zero, f.map.center);
    }

    [Fact]
    public void ChunkTextIsCountedBeforeAnythingChanges()
    {
        using var f = new MapFixture();
        f.map.Commit(Chunk(0, 0, 1, 1, "3:0:33"));
        var stone = f.map.GetObject(0, 0);
        // The size -1 by -1 multiplies to 1 and would match its single token, so the sign has to
        // be refused as well. The 1 by 1 case holds three tokens, because two blanks enclose an
        // empty one.
        foreach (var (w, h, text) in new[] { (0, 0, ""), (2, 1, "1:0:0"), (1, 1, "1:0:0  1:0:0"), (-1, -1, "1:0:0") })
        {
            var e = Assert.Throws<FormatException>(() => f.map.Commit(Chunk(40, 40, w, h, text)));
            Assert.Equal("Tokens in map chunk data does not match number of cells.", e.Message);
        }
        // The refused chunks were aimed at 40, 40; a map that recentred before counting would have
        // moved its centre there.
        Assert.Same(stone, f.map.GetObject(0, 0));
        Assert.Equal(Vector2Int.zero, f.map.center);

        // Only the text before ';' counts; an empty token (two blanks) is a cell of its own.
        f.map.Commit(Chunk(0, 0, 1, 2, "1:0:31 2:0:0;9:9:9 9:9:9 9:9:9"));
        Assert.Equal(kBerry, f.map.GetObject(0, 0)!.id);
        // The second token of a chunk one cell wide belongs to the next row, y = 1.
        Assert.Equal(2, f.map.biomes[f.map.ToLocalX(0) + 64 * f.map.ToLocalY(1)]);
        // Two blanks make three tokens for three cells, so the count passes and the empty token
        // itself is what fails.
        Assert.Throws<FormatException>(() => f.map.Commit(Chunk(0, 0, 3, 1, "1:0:0  1:0:0")));
    }

    [Fact]
    public void AParsedChunkRunsFromItsPooledTextAndHoldsNoneOfItAfterwards()
    {
        using var f = new MapFixture();
        var (processor, rec) = Game.Tests.session.RecordingProcessor.Create();
        var parser = new Game.session.ServerMessageParser(processor);
        Game.Tests.session.Wire.Feed(parser, Testing.ScriptedGameServer.MapChunkBody(2, 1, 10, 20, "3:0:33 1:0:31"));
        var first = rec.Single<MapChunkUpdate>();
        // Committed before anything reads chunkData, since reading it first would copy the text
        // and bypass the pooled path tested here.
        f.map.Commit(first);
        Assert.Equal((kStone, kBerry), (f.map.GetObject(10, 20)!.id, f.map.GetObject(11, 20)!.id));
        Assert.Equal("", first.chunkData);

        // The next chunk gets the same buffer from the pool: the first one must not read through to it, and
        // committing the first again is a miscount, not a replay of what the buffer holds now.
        rec.calls.Clear();
        Game.Tests.session.Wire.Feed(parser, Testing.ScriptedGameServer.MapChunkBody(2, 1, 10, 20, "0:0:0 1:0:33"));
        // The recorder was cleared before feeding, so that Single finds this chunk alone.
        var second = rec.Single<MapChunkUpdate>();
        Assert.Equal("", first.chunkData);
        Assert.Throws<FormatException>(() => f.map.Commit(first));
        // Read before it runs, the text is copied and stays.
        Assert.Equal("0:0:0 1:0:33", second.chunkData);
        f.map.Commit(second);
        Assert.Equal("0:0:0 1:0:33", second.chunkData);
        // The second chunk swaps the two cells' roles: the berry at 11, 20 becomes a stone and 10,
        // 20 is emptied.
        Assert.Equal(kStone, f.map.GetObject(11, 20)!.id);
        Assert.Null(f.map.GetObject(10, 20));
    }

    [Fact]
    public void CellTokensFillBiomeFloorObjectContentsAndLog()
    {
        using var f = new MapFixture();
        // A token reads biome:floor:object, with contents after commas. Four more fields make a
        // log: responsible player, action, target and new target. Here -12 is logged as player 12,
        // 3 as CHANGE, and the ids 30 and 33 as their translated names.
        f.map.Commit(Chunk(10, 20, 3, 1, "4:1500:292,31,33 -1:0:0 7:1501:33:-12:3:30:33"));
        var local = f.map.ToLocalX(10) + 64 * f.map.ToLocalY(20);
        Assert.Equal(4, f.map.biomes[local]);
        Assert.Equal(-1, f.map.biomes[local + 1]);
        Assert.Equal(kEarth, f.map.GetFloor(10, 20)!.id);
        Assert.Null(f.map.GetFloor(11, 20));
        var basket = f.map.GetObject(10, 20)!;
        Assert.True(f.map.OwnObject(basket));
        Assert.Equal(new Vector2(10, 20), basket.Pos());
        Assert.Equal("292,31,33", ContainerUtils.FormatObject(Extract(basket)));

        var log = f.map.GetTileChange(12, 20)!;
        Assert.Equal((12, Act.CHANGE, 12, 20), (log.playerId, log.actionType, log.x, log.y));
        Assert.Equal(CultureManager.Tr.objects("Gooseberry Bush"), log.target);
        Assert.Equal(CultureManager.Tr.objects("Round Stone"), log.newTarget);
        Assert.Null(f.map.GetTileChange(10, 20));

        // The same chunk again touches nothing; changed contents rebuild the container.
        var floor = f.map.GetFloor(10, 20);
        f.map.Commit(Chunk(10, 20, 3, 1, "4:1500:292,31,33 -1:0:0 7:1501:33"));
        Assert.Same(basket, f.map.GetObject(10, 20));
        Assert.Same(floor, f.map.GetFloor(10, 20));
        // The repeated token has no log fields, which leaves the earlier log standing instead of
        // clearing it.
        Assert.Same(log, f.map.GetTileChange(12, 20));
        f.map.Commit(Chunk(10, 20, 3, 1, "4:1500:292,33 -1:0:0 7:1501:33"));
        // Only the contents differ, so the basket keeps its view and just what lies in it is
        // replaced.
        Assert.Same(basket, f.map.GetObject(10, 20));
        Assert.Equal("292,33", ContainerUtils.FormatObject(Extract(basket)));
    }

    /// <summary>
    /// Reads back what the view's slots really hold, in a form that FormatObject can write as a
    /// token. The view must have a container.
    /// </summary>
    private static ContainedInfo Extract(ObjectController v)
    {
        var info = new ContainedInfo(v.id);
        v.container!.ExtractTo(info);
        return info;
    }

    [Fact]
    public void RecentringKeepsViewsInsideAndRecyclesTheOnesThatLeftOnce()
    {
        using var f = new MapFixture();
        // A 64 by 64 chunk from -32 is centred on 0, 0 and fills the window exactly, so both
        // marked corners lie on its edge.
        f.map.Commit(Chunk(-32, -32, 64, 64, (x, y) => (x, y) is (-32, -32) or (31, 31) or (0, 0) ? "1:1500:33" : "1:0:0"));
        var corner = f.map.GetObject(-32, -32)!;
        var middle = f.map.GetObject(0, 0)!;
        var far = f.map.GetObject(31, 31)!;
        var farFloor = f.map.GetFloor(31, 31)!;
        // Counting starts after the first chunk, so just the recycles caused by recentring are
        // seen.
        var counts = WatchRecycles(new[] { corner, middle, far, farFloor });

        // The window now spans x -62..1 and y -63..0.
        f.map.Commit(Chunk(-30, -31, 1, 1, "2:0:0"));
        Assert.Equal(new Vector2Int(-30, -31), f.map.center);
        // The stone at 31, 31 and its floor left the window and go back to the pool once each. The
        // corner at -32, -32 is still inside.
        Assert.Equal(new[] { 0, 0, 1, 1 }, new[] { corner, middle, far, farFloor }.Select(v => counts[v]));
        Assert.Same(middle, f.map.GetObject(0, 0));
        Assert.Same(corner, f.map.GetObject(-32, -32));
        // Recentring may change where a view is stored, but its position in the world stays.
        Assert.Equal(new Vector2(-32, -32), corner.Pos());
        Assert.Equal(2, f.map.biomes[f.map.ToLocalX(-30) + 64 * f.map.ToLocalY(-31)]);
        // A cell that has just come into the window has no data yet and reads as -1, while 0, 0
        // below keeps its biome 1.
        Assert.Equal(-1, f.map.biomes[f.map.ToLocalX(-62) + 64 * f.map.ToLocalY(-63)]);
        Assert.Equal(1, f.map.biomes[f.map.ToLocalX(0) + 64 * f.map.ToLocalY(0)]);
        Assert.Null(f.map.GetObject(31, 31));
        // Counts the whole store, so a leftover entry for the departed stone would show even where
        // no lookup reaches it.
        Assert.Equal(2, f.map.objects.Count(o => o != null));
    }

    [Fact]
    public void ABadCellTokenFailsThereAndLeavesNoViewWithoutOwner()
    {
        using var f = new MapFixture();
        f.map.Commit(Chunk(0, 0, 4, 1, "1:0:33 1:0:33 1:0:33 1:0:33"));
        var views = Enumerable.Range(0, 4).Select(x => f.map.GetObject(x, 0)!).ToArray();
        var counts = WatchRecycles(views);
        // The tokens fail in turn for too few fields, a field count that is neither three nor
        // seven, an id that is no number, and a bad id among the contents of a valid object.
        foreach (var bad in new[] { "1:0", "1:0:0:5", "1:0:x", "1:0:31,q" })
        {
            using var logs = new LogCapture();
            Assert.Throws<FormatException>(() => f.map.Commit(Chunk(0, 0, 4, 1, "1:0:31 " + bad + " 1:0:31 1:0:31")));
        }
        // The cell before the bad one was applied; its old view went back once, the others are untouched.
        Assert.Equal(kBerry, f.map.GetObject(0, 0)!.id);
        // The first round replaces the stone with a berry. The later rounds find the same berry
        // there and leave it, so the stone's count stays at 1 after four failures.
        Assert.Equal(new[] { 1, 0, 0, 0 }, views.Select(v => counts[v]));
        Assert.Same(views[1], f.map.GetObject(1, 0));
        // A view created for a token that then failed must not remain in a cell without belonging
        // to the map.
        Assert.All(f.map.objects.Where(o => o != null), o => Assert.True(f.map.OwnObject(o!)));
    }

    [Fact]
    public void TileChangesDecayRecordAndRaiseCreationOnlyForNewThings()
    {
        using var f = new MapFixture();
        f.map.Commit(Chunk(0, 0, 3, 1, "1:0:33 1:0:0 1:0:30"));
        var stone = f.map.GetObject(0, 0)!;
        var decayed = 0;
        stone.aboutToDecayEvent.AddListener((_, _) => decayed++);
        // A responsible id of -1 stands for time: the old view hears that it decays, and no log is
        // written although the change names an action and a target.
        f.map.Execute(Tile(0, 0, "0", responsible: -1, action: Act.REMOVE, target: kStone));
        Assert.Equal(1, decayed);
        Assert.Null(f.map.GetObject(0, 0));
        Assert.Null(f.map.GetTileChange(0, 0));

        f.map.Execute(Tile(1, 0, "33", responsible: -7, action: Act.ADD, newTarget: kStone));
        var log = f.map.GetTileChange(1, 0)!;
        Assert.Equal(7, log.playerId);
        // NOTHING still changes the object on the cell, but the log keeps the last real action.
        f.map.Execute(Tile(1, 0, "31", responsible: 9, action: Act.NOTHING));
        Assert.Same(log, f.map.GetTileChange(1, 0));
        Assert.Equal(kBerry, f.map.GetObject(1, 0)!.id);

        // A use of the bush is the same authored object: no creation effect; a new floor has one.
        var bush = f.map.GetObject(2, 0)!;
        // The id differs from the bush's but belongs to the same authored object, and creation
        // effects go by the authored object.
        var used = f.manager.GetFullUseDummyId(kBush);
        var created = new List<int>();
        f.manager.objectCreatedEvent.AddListener((v, _) => v.justCreatedEvent.AddListener((o, _) => created.Add(o.id)));
        // The bush existed before the manager's listener, so it needs its own in case the change
        // keeps its view.
        bush.justCreatedEvent.AddListener((o, _) => created.Add(o.id));
        f.map.Execute(Tile(2, 0, used.ToString(), responsible: 3, action: Act.CHANGE, floor: kRoad));
        Assert.Equal(used, f.map.GetObject(2, 0)!.id);
        Assert.Equal(new[] { kRoad }, created);
        // The road is already there and raises nothing the second time; the stone is a different
        // object from the bush and does.
        f.map.Execute(Tile(2, 0, "33", responsible: 3, action: Act.CHANGE, floor: kRoad));
        Assert.Equal(new[] { kRoad, kStone }, created);

        // Outside the window: nothing at all; content that is no object token: an error and no change.
        f.map.Execute(Tile(500, 0, "33"));
        // The content is parsed before the log is written, so the failed change leaves the old log
        // in place.
        Assert.Throws<FormatException>(() => f.map.Execute(Tile(1, 0, "3x", responsible: 4, action: Act.ADD)));
        Assert.Same(log, f.map.GetTileChange(1, 0));
    }

    [Fact]
    public void SlidesMoveTheSourceViewAndASlideFromItsOwnCellIsNoSlide()
    {
        using var f = new MapFixture();
        f.map.Commit(Chunk(0, 0, 4, 1, "1:0:33 1:1500:0 1:0:31 1:0:0"));
        var stone = f.map.GetObject(0, 0)!;
        ObjectController? stepped = null;
        stone.stepOnFloorEvent.AddListener(fl => stepped = fl);
        // The view belongs to the target cell at once but starts drawing from the source cell, and
        // it is told of the target's floor as the slide begins. One second is enough for one cell
        // at speed 2.
        f.map.Execute(Tile(1, 0, "33", oldX: 0, oldY: 0, speed: 2, floor: kEarth));
        Assert.Same(stone, f.map.GetObject(1, 0));
        Assert.Null(f.map.GetObject(0, 0));
        Assert.Equal(new Vector2(0, 0), stone.Pos());
        Assert.Equal(2f, stone.moveSpeed);
        Assert.Same(f.map.GetFloor(1, 0), stepped);
        f.host.RunFor(1f);
        Assert.Equal(new Vector2(1, 0), stone.Pos());

        // Sliding in as another object: a new view replaces the source one.
        var counts = WatchRecycles(new[] { stone, f.map.GetObject(2, 0) });
        // The stone is now at 1, 0, so that is the source. Its view cannot become a berry, so it
        // goes back to the pool and the source cell is emptied.
        f.map.Execute(Tile(3, 0, "31", oldX: 1, oldY: 0, speed: 3));
        Assert.Equal(1, counts[stone]);
        Assert.Equal(kBerry, f.map.GetObject(3, 0)!.id);
        Assert.Null(f.map.GetObject(1, 0));

        // A slide whose source is its own cell changes the object in place, recycling the old view once.
        var berry = f.map.GetObject(2, 0)!;
        f.map.Execute(Tile(2, 0, "33", oldX: 2, oldY: 0, speed: 3));
        Assert.Equal(1, counts[berry]);
        Assert.Equal(kStone, f.map.GetObject(2, 0)!.id);
        Assert.Equal(new Vector2(2, 0), f.map.GetObject(2, 0)!.Pos());
        // The speed 3 in the change is ignored when source and target are the same cell.
        Assert.Equal(0f, f.map.GetObject(2, 0)!.moveSpeed);
    }

    [Fact]
    public void DropsComeOutOfTheHandAndContainerUsesShowOnBoth()
    {
        using var f = new MapFixture();
        f.map.Commit(Chunk(0, 0, 2, 1, "1:0:0 1:0:292"));
        // Serves as the player's body without lying on a cell, so that its use events can be
        // counted apart from the map's objects.
        var body = f.manager.CreateNewObject(kStone, f.map, true)!;
        var bodyUses = 0;
        body.justUsedEvent.AddListener((_, _) => bodyUses++);
        var p = new FakePlayer { ownObject = body, lastDroppedInfo = ContainerUtils.ParseObject("33"), lastDroppedPos = new Vector2(-0.5f, 1.2f), lastDroppedFlip = true };
        f.players.byId[5] = p;

        f.map.Execute(Tile(0, 0, "33", responsible: 5, action: Act.ADD));
        var dropped = f.map.GetObject(0, 0)!;
        // The content matches what the player last dropped, so the view starts at the drop
        // position and then moves to its cell, which it reaches within 1.5 seconds.
        Assert.Equal(new Vector2(-0.5f, 1.2f), dropped.Pos(), new VectorComparer());
        Assert.Equal(1, bodyUses);
        f.host.RunFor(1.5f);
        Assert.Equal(new Vector2(0, 0), dropped.Pos(), new VectorComparer());

        // A berry put into the basket by an empty-handed player: both show a use; the basket is rebuilt.
        var basket = f.map.GetObject(1, 0)!;
        var basketUses = 0;
        basket.justUsedEvent.AddListener((_, _) => basketUses++);
        f.map.Execute(Tile(1, 0, "292,31", responsible: 5, action: Act.ADD, newTarget: kBerry));
        Assert.Same(basket, f.map.GetObject(1, 0));
        // The body's count runs on from the drop above, so 2 means one more use.
        Assert.Equal((1, 2), (basketUses, bodyUses));
        Assert.Equal(kBerry, basket.container!.slots[0]!.contained!.id);
    }

    [Fact]
    public void AnObjectMadeFromWhatAForeignPlayerHeldIsNoNewThing()
    {
        // The recipe table is added because the map needs it to work out what the player held
        // before the change.
        using var f = new MapFixture(more: go => go.AddComponent<TransitionManager>());
        f.map.Commit(Chunk(0, 0, 2, 1, "1:0:0 1:0:0"));
        // Putting the stone down leaves a berry in the hand: the stone on the ground is what was held.
        TransitionManager.singleton!.AddText("33 -1 31 33 0 0 1", "test");
        // The berry in the hand matches the recipe's new actor, which lets the map infer the
        // stone. It is created before the listener below and so never enters the list.
        f.players.byId[5] = new FakePlayer { heldObject = f.manager.CreateNewObject(kBerry, f.map, true) };
        var created = new List<int>();
        f.manager.objectCreatedEvent.AddListener((v, _) => v.justCreatedEvent.AddListener((o, _) => created.Add(o.id)));
        f.map.Execute(Tile(0, 0, "33", responsible: -5, action: Act.ADD));
        Assert.Empty(created);
        // The same content and player, but a positive id: now the stone counts as new and raises
        // its creation event.
        f.map.Execute(Tile(1, 0, "33", responsible: 5, action: Act.ADD));
        Assert.Equal(new[] { kStone }, created);
    }

    [Fact]
    public void QueriesOutsideTheWindowAndAOneCellMap()
    {
        using var f = new MapFixture();
        f.map.Commit(Chunk(-32, -32, 64, 64, (_, _) => "1:1500:33"));
        Assert.NotNull(f.map.GetObject(31, 31));
        // The window spans -32 to 31 on both axes, so 32 and -33 are the first cells outside it.
        Assert.Null(f.map.GetObject(32, 0));
        Assert.Null(f.map.GetFloor(0, -33));
        Assert.Null(f.map.GetTileChange(-33, 0));
        var seen = new List<(int, int)>();
        f.map.IterateGridsAround(31, 31, 0, (x, y, o) => seen.Add((x, y)));
        // Around the corner just four of the nine cells lie inside. The null filter drops any cell
        // beyond the edge, and x runs fastest within each y.
        f.map.IterateGridsAround(31, 31, 1, (x, y, o) => { if (o != null) seen.Add((x, y)); });
        Assert.Equal(new[] { (31, 31), (30, 30), (31, 30), (30, 31), (31, 31) }, seen);

        var stone = f.map.GetObject(0, 0)!;
        // Removing ends the map's ownership but leaves the view where it stands; the second call
        // finds nothing owned and returns false.
        Assert.True(f.map.RmvObject(stone));
        Assert.False(f.map.RmvObject(stone));
        Assert.False(f.map.OwnObject(stone));
        Assert.Equal(new Vector2(0, 0), stone.Pos());

        using var one = new MapFixture(1);
        using var logs = new LogCapture();
        // The fixture's map has already started, so the call logs its message and the dimension
        // stays 1. Half of 1 rounds down to 0, which leaves 0, 0 as the only cell.
        one.map.InitDimension(4);
        Assert.True(logs.Contains("Dimension must be set before Start() is called."));
        Assert.Equal((1, 0), (one.map.dimension, one.map.halfDim));
        Assert.True(one.map.Contains(0, 0));
        Assert.False(one.map.Contains(1, 0));
        Assert.NotNull(one.map.CreateNewObject(kStone));
        // An id without an object gives null rather than an exception.
        Assert.Null(one.map.CreateNewObject(999));
    }

    [Fact]
    public void ChangeTextsFollowTheActionAndTarget()
    {
        using var f = new MapFixture();
        // For REMOVE and ADD the target selects the wording: with one it is named as the
        // container, without one the thing was taken from or left on the ground. NOTHING and
        // undefined actions have no text.
        var cases = new (Act action, string target, string newTarget, string expected)[]
        {
            (Act.REMOVE, "", "Stone", "(Latest: ID7 took Stone)"),
            (Act.REMOVE, "Basket", "Stone", "(Latest: ID7 removed Stone from Basket)"),
            (Act.ADD, "", "Stone", "(Latest: ID7 left Stone)"),
            (Act.ADD, "Basket", "Stone", "(Latest: ID7 added Stone to Basket)"),
            (Act.CHANGE, "Bush", "Berry", "(Latest: ID7 changed Bush to Berry)"),
            (Act.SWAP, "Bush", "Berry", "(Latest: ID7 replaced Bush with Berry)"),
            (Act.NOTHING, "Bush", "Berry", ""),
            ((Act)9, "Bush", "Berry", ""),
        };
        foreach (var (action, target, newTarget, expected) in cases)
        {
            var log = new TileChangeLog(-7, action, target, newTarget, 1, 2);
            // Without a translation the text stands as written.
            Assert.Equal(expected, log.getUIString(null));
            // The prefix is joined with a blank, and only when there is a text, so it never
            // appears alone.
            Assert.Equal(expected.Length == 0 ? "" : "Info: " + expected, log.getUIString("Info:"));
        }
    }
}

internal sealed class VectorComparer : IEqualityComparer<Vector2>
{
    /// <summary>
    /// Positions reached by movement carry float error, so anything closer than 0.001 counts as
    /// equal.
    /// </summary>
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
    /// <summary>
    /// Two vectors that count as equal can differ in their bits, so one shared hash is what keeps
    /// equal values from getting different hashes.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
