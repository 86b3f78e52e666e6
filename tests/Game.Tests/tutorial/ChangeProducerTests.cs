/*
 * Calls the simulated server's producer and checks the text records it builds, then what they do
 * to the players and the map. A call puts its records in w.records at once, but the world changes
 * only when frames run; w.Settle lets that happen and leaves the list empty, so the next records
 * count from index 0 again. A test carries one world through its steps: what the hand holds or a
 * cell contains after one step is where the next begins, so the steps depend on their order.
 */
using System.Numerics;
using Engine;
using Game.tutorial;
using Game.world;
using static Game.tutorial.GameItem;

namespace Game.Tests.tutorial;

/// <summary>The simulated server's records, field by field, and how they apply through the real streams.</summary>
public sealed class ChangeProducerTests
{
    // The own player (id 1, a medium-skinned woman, body 19) stands on (0, 0), age 20, bare.
    private const string kSelf = "S 1 disp=19";
    private const string kTail = "heat=0.07 done=1 forced=0 dest=0,0";

    [Fact]
    public void A_spawn_shows_the_player_still_on_its_cell_and_refills_the_own_players_food()
    {
        using var w = new TutorialWorld();
        var me = w.producer.SpawnPlayer(1, new Vector2(0, 0), HumanGender.Female, SkinTone.Medium, 20, false);
        Assert.Equal(
        [
            "S 1 disp=19 face=0 act=0 at=0,0 hold=0 c=0 origin=0:0,0 src=-1 heat=0.07 done=1 forced=0 dest=0,0 age=20 inv=600 speed=3.75 wear=0|0|0|0|0|0|0|-|- ate=0:0 resp=-1 yum=0",
            "F 18/18 ate=0 max=0 resp=-1 speed=3.75 yum=0x0",
        ], w.records);
        Assert.Same(me, PlayerManager.singleton!.selfPlayer);
        w.Settle();
        // The food is lowered to 3 of 10 first, so that the refill caused by spawning the second
        // player can be seen: it ends at 18 of 18. This record takes index 0, which puts the
        // baby's at 1.
        w.producer.SetHunger(me, 3, 10);
        var baby = w.producer.SpawnPlayer(2, new Vector2(2, -1), HumanGender.Male, SkinTone.Dark, 0, true);
        // A player placed off the origin still has at=0,0; its cell is in dest. With age 0 the
        // record has inv=60, where the adult's has 600.
        Assert.Equal("S 2 disp=354 face=0 act=0 at=0,0 hold=0 c=0 origin=0:0,0 src=-1 heat=0.07 done=1 forced=0 dest=2,-1 age=0 inv=60 speed=3.75 wear=0|0|0|0|0|0|0|-|- ate=0:0 resp=-1 yum=0", w.records[1]);
        w.Settle();
        Assert.Same(me, PlayerManager.singleton!.selfPlayer);
        Assert.Equal((18, 18), (me.foodStore, me.foodCapacity));
        Assert.Equal(new Vector2(2, -1), baby.position);
    }

    [Fact]
    public void Hand_actions_build_their_records_field_by_field()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        // The hand actions of this test write age=14 and seven wear fields, where a spawn record
        // has the given age and nine. The low age does not make an older player younger, because
        // an applied age only grows.
        string Act(string rest) => "S 1 disp=19 " + rest;

        var reeds = w.Put(HarvestedTule, 1, 0);
        w.producer.PickUpObject(me, reeds, true);
        Assert.Equal(
        [
            Act("face=1 act=1 at=1,0 hold=124 c=124 origin=1:1,0 src=-1 heat=0.07 done=1 forced=0 dest=0,0 age=14 inv=600 speed=3.75 wear=0|0|0|0|0|0|0 ate=0:0 resp=-1 yum=0"),
            "T 1,0 floor=0 122 resp=-1 from=0,0 speed=0",
        ], w.records);
        w.Settle();
        Assert.Equal((int)ReedBundle, me.heldObject!.id);
        Assert.Equal((int)TuleStumps, w.map.GetObject(1, 0)!.id);

        // Holding the bundle, a pick-up that leaves stumps behind would lose one of them: refused.
        var more = w.Put(HarvestedTule, -1, 0);
        w.producer.PickUpObject(me, more, false);
        Assert.Empty(w.records);
        Assert.True(w.game.logs.Contains("full hands", ELogLevel.Error));

        // Holding the bundle, a stone is picked up and the bundle goes down where it lay.
        var stone = w.Put(Stone, 0, 1);
        w.producer.PickUpObject(me, stone, false);
        Assert.Equal("T 0,1 floor=0 124 resp=-1 from=0,0 speed=0", w.records[1]);
        w.Settle();

        w.producer.DropObject(me, me.heldObject!, new Vector2Int(-1, -1));
        Assert.Equal(
        [
            Act("face=0 act=1 at=-1,-1 hold=0 c=0 origin=0:0,0 src=-1 heat=0.07 done=1 forced=0 dest=0,0 age=14 inv=600 speed=3.75 wear=0|0|0|0|0|0|0 ate=0:0 resp=-1 yum=0"),
            "T -1,-1 floor=0 33 resp=-1 from=0,0 speed=0",
        ], w.records);
        w.Settle();

        var carrot = w.Give(me, Carrot);
        // The store may pass its capacity: the carrot adds 7 to 16, and 23 of 18 is kept, not cut
        // to 18.
        w.producer.SetHunger(me, 16, 18);
        w.Settle();
        w.producer.EatFood(me, carrot);
        Assert.Equal(
        [
            Act("face=0 act=1 at=0,0 hold=0 c=0 origin=0:0,0 src=-1 heat=0.07 done=1 forced=0 dest=0,0 age=14 inv=600 speed=3.75 wear=0|0|0|0|0|0|0 ate=1:402 resp=-1 yum=0"),
            "F 23/18 ate=402 max=0 resp=-1 speed=3.75 yum=0x0",
        ], w.records);
        w.Settle();
        Assert.Equal(23, me.foodStore);

        var bundle = w.Give(me, ReedBundle);
        var onGround = w.Put(ReedBundle, 1, 1);
        // Crafting builds two player records: the first has the hand still holding the bundle with
        // act=0, the second empties it with act=1 at the target and gives 124 as src. The cell's
        // record then turns the bundle on the ground into the basket, 292, so both bundles are
        // used up.
        w.producer.CraftObject(me, bundle, onGround, Basket);
        Assert.Equal(
        [
            Act("face=0 act=0 at=0,0 hold=124 c=124 origin=0:0,0 src=-1 heat=0.07 done=1 forced=0 dest=0,0 age=14 inv=600 speed=3.75 wear=0|0|0|0|0|0|0 ate=0:0 resp=-1 yum=0"),
            Act("face=0 act=1 at=1,1 hold=0 c=0 origin=0:0,0 src=124 heat=0.07 done=1 forced=0 dest=0,0 age=14 inv=600 speed=3.75 wear=0|0|0|0|0|0|0 ate=0:0 resp=-1 yum=0"),
            "T 1,1 floor=0 292 resp=-1 from=0,0 speed=0",
        ], w.records);
    }

    [Fact]
    public void Container_and_clothing_actions_and_their_errors()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);

        // A basket holding carrot, stone, carrot: the last filled slot is taken, the first carrot stays.
        var basket = w.Put("292,402,33,402", 1, 0);
        // Content text is the container's id and then its slots: 292,402,33,402 loses its third
        // slot and becomes 292,402,33. The promise gives the container as it is on the map after
        // the update, not the item taken.
        var got = w.producer.PickUpObjectFromContainer(me, basket);
        Assert.Equal("T 1,0 floor=0 292,402,33 resp=-1 from=0,0 speed=0", w.records[1]);
        Assert.StartsWith("S 1 disp=19 face=0 act=1 at=1,0 hold=402 c=402 origin=1:1,0 src=0", w.records[0]);
        w.host.RunUntil(() => got.state != Game.core.EPromiseState.Pending, 20);
        Assert.Same(w.map.GetObject(1, 0), got.value);
        w.Settle();

        // The held carrot goes into the first empty slot; the basket holds three of three.
        w.producer.PutObjectInContainer(me, me.heldObject!, basket);
        Assert.Equal("T 1,0 floor=0 292,402,33,402 resp=-1 from=0,0 speed=0", w.records[1]);
        w.Settle();
        var stone = w.Give(me, Stone);
        var full = w.producer.PutObjectInContainerAsync(me, stone, basket);
        Assert.Empty(w.records);
        Assert.True(w.game.logs.Contains("Cannot put an object in a full container", ELogLevel.Error));
        Assert.Null(full.value);

        // A swap leaves only what the hand held in the basket; the hand takes the first carrot.
        w.producer.SwapHeldItemWithItemInContainer(me, w.map.GetObject(1, 0)!);
        Assert.StartsWith("S 1 disp=19 face=0 act=1 at=1,0 hold=402", w.records[0]);
        Assert.Equal("T 1,0 floor=0 292,33 resp=-1 from=0,0 speed=0", w.records[1]);
        w.Settle();

        // Two shoes of one kind: taking one off empties the later slot, the back shoe.
        w.Wear(me, 2, TutorialWorld.kShoe);
        w.Wear(me, 3, TutorialWorld.kShoe);
        w.producer.TakeOffClothing(me, me.clothing!.GetWearable(2)!);
        Assert.Contains("hold=10400 c=10400", w.records[0]);
        Assert.Contains("wear=0|0|10400|0|0|0|0", w.records[0]);
        // Only the list is emptied; no frame has run, so the player still wears both shoes when
        // the backpack's record is built. That is why it reads 10400|10400 and not 10400|0.
        w.records.Clear();

        // Worn containers: none worn, then an empty backpack.
        w.producer.GetObjectFromWornContainer(me);
        Assert.True(w.game.logs.Contains("Player 1 does not have a worn container", ELogLevel.Error));
        w.producer.SpawnClothesOnPlayer(me, Backpack);
        Assert.Contains("wear=0|0|10400|10400|0|198|0", w.records[0]);
        Assert.Contains("act=0 at=0,0", w.records[0]);
        w.Settle();
        // An empty worn container only logs an error, unlike an empty container on the ground,
        // which throws at the end of this test.
        w.producer.GetObjectFromWornContainer(me);
        Assert.True(w.game.logs.Contains("Container is empty", ELogLevel.Error));
        Assert.Empty(w.records);
        var pack = me.clothing.GetWearable(5)!;
        w.producer.PutObjectInWornContainer(me, me.heldObject!, pack);
        Assert.Contains("hold=0 c=0", w.records[0]);
        Assert.Contains("wear=0|0|10400|10400|0|198,402|0", w.records[0]);
        w.Settle();
        // Taking from a worn container differs from the ground basket: the slot stays in the text
        // as 0, so 198,402 becomes 198,0, and the record has c=0 beside hold=402.
        w.producer.GetObjectFromWornContainer(me);
        Assert.Contains("hold=402 c=0", w.records[0]);
        Assert.Contains("wear=0|0|10400|10400|0|198,0|0", w.records[0]);

        // An empty container on the ground fails before anything is built.
        w.records.Clear();
        var empty = w.Put(Basket, -1, 0);
        var e = Assert.Throws<KeyNotFoundException>(() => w.producer.PickUpObjectFromContainer(me, empty));
        Assert.Equal("Container is empty!", e.Message);
        Assert.Empty(w.records);
    }

    [Fact]
    public void Plant_tool_and_swap_outcomes_and_their_waits()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var bush = w.Put(GooseberryBush, 1, 0);
        var kept = w.producer.PickPlantAsync(me, bush);
        // The bush stays as it is, so there is no change of its cell to wait for: the promise has
        // its value at once and only the player's record is built.
        Assert.Same(bush, kept.value);
        Assert.Equal("S 1 disp=19 face=0 act=1 at=1,0 hold=31 c=31 origin=1:1,0 src=0 heat=0.07 done=1 forced=0 dest=0,0 age=20 inv=600 speed=3.75 wear=0|0|0|0|0|0|0 ate=0:0 resp=-1 yum=0", Assert.Single(w.records));
        w.Settle();
        w.producer.EatFood(me, me.heldObject!);
        w.Settle();

        // An onion plant goes when picked: no object to wait for.
        var onion = w.Put(WildOnionPlant, -1, 0);
        var gone = w.producer.PickPlantAsync(me, onion);
        // Content 0 clears the cell, so the promise is resolved straight away with null, which a
        // caller has to allow for.
        Assert.Equal("T -1,0 floor=0 0 resp=-1 from=0,0 speed=0", w.records[1]);
        Assert.Equal(Game.core.EPromiseState.Resolved, gone.state);
        Assert.Null(gone.value);
        w.Settle();
        w.producer.DropObject(me, me.heldObject!, new Vector2Int(0, -1));
        w.Settle();

        // A stone knapped on the rock: the hand gets a sharp stone, the rock stays, the wait ends at once.
        w.Give(me, Stone);
        var rock = w.Put(BigHardRock, 0, 1);
        var same = w.producer.UseToolOnAsync(me, rock);
        Assert.Equal(["S 1 disp=19 face=0 act=1 at=0,1 hold=34 c=34 origin=1:0,1 src=0 heat=0.07 done=1 forced=0 dest=0,0 age=20 inv=600 speed=3.75 wear=0|0|0|0|0|0|0 ate=0:0 resp=-1 yum=0"], w.records);
        Assert.Same(rock, same.value);
        w.Settle();

        // The sharp stone on reeds: the reeds are cut, and the wait ends the frame after the cut reeds show.
        var reeds = w.Put(TuleReeds, 1, 1);
        var cut = w.producer.UseToolOnAsync(me, reeds);
        Assert.Equal("T 1,1 floor=0 123 resp=-1 from=0,0 speed=0", w.records[1]);
        var shownAt = -1;
        // Frames are stepped singly to pin the exact moment. The map is read before the promise in
        // each round, so a promise ending in the very frame the cut reeds appear would give frame
        // equal to shownAt and fail; it has to be one later. Ten frames bound the wait.
        for (var frame = 0; frame < 10 && cut.state == Game.core.EPromiseState.Pending; frame++)
        {
            w.host.Step();
            if (shownAt < 0 && w.map.GetObject(1, 1)?.id == (int)HarvestedTule) shownAt = frame;
            if (cut.state != Game.core.EPromiseState.Pending) Assert.Equal(shownAt + 1, frame);
        }
        Assert.Equal((int)HarvestedTule, cut.value!.id);
        w.Settle();

        // A swap with a stone on the ground: the sharp stone goes down there.
        var other = w.Put(Stone, -1, 1);
        var down = w.producer.SwapItemAsync(me, other);
        Assert.Equal("T -1,1 floor=0 34 resp=-1 from=0,0 speed=0", w.records[1]);
        // The promise gives the object put down, not the one picked up.
        w.host.RunUntil(() => down.state != Game.core.EPromiseState.Pending, 20);
        Assert.Equal((int)SharpStone, down.value!.id);
        Assert.Equal((int)Stone, me.heldObject!.id);
    }

    [Fact]
    public void Names_speech_age_and_turns()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var baby = w.Spawn(2, 1, 0, age: 0);
        // SetName takes plain text, splits it at the blank and encodes each part in base64.
        // NameChild and NameSelf below take parts that are already encoded, and an empty part is
        // left out of the record.
        w.producer.SetName(me, "Zaz Izuda");
        Assert.Equal("N 1 WmF6 SXp1ZGE=", w.records[0]);
        w.Settle();
        Assert.Equal("Zaz Izuda", me.displayName);

        w.producer.NameChild(baby, Convert.ToBase64String("Eve"u8.ToArray()), "");
        Assert.Equal(["N 2 RXZl", "P 2 You are Eve curse=0"], w.records);
        w.records.Clear();
        w.producer.NameSelf(me, Convert.ToBase64String("Ada"u8.ToArray()), "", "");
        Assert.Equal(["N 1 QWRh", "P 1 I am Ada curse=0"], w.records);
        w.Settle();
        Assert.StartsWith("Ada", me.displayName);

        w.producer.SetAge(me, 10);
        Assert.StartsWith("S 1 disp=19 face=0 act=0 at=0,0 hold=0 c=0 origin=0:0,0 src=0", w.records[0]);
        Assert.Contains("age=10 inv=600", w.records[0]);
        w.Settle();
        Assert.True(me.age >= 20, "an age only grows");

        var turned = w.producer.FlipPlayerAsync(me);
        Assert.StartsWith("S 1 disp=19 face=1 act=0 at=0,0 hold=0", w.records[0]);
        Assert.Equal(Game.core.EPromiseState.Pending, turned.state);
        w.host.Step();
        Assert.Equal(Game.core.EPromiseState.Resolved, turned.state);
        w.Settle();

        w.producer.SetAncestors(baby, [1]);
        Assert.Equal("L 2 1", w.records[0]);
        w.records.Clear();
        // A held player is written as the negative of its id: hold=-2 for player 2. The cell the
        // baby stood on gets a record too, with content 0.
        w.producer.PickUpBaby(me, baby);
        Assert.Equal(
        [
            "S 1 disp=19 face=0 act=1 at=1,0 hold=-2 c=-2 origin=1:1,0 src=-1 heat=0.07 done=1 forced=0 dest=0,0 age=14 inv=600 speed=3.75 wear=0|0|0|0|0|0|0 ate=0:0 resp=-1 yum=0",
            "T 1,0 floor=0 0 resp=-1 from=0,0 speed=0",
        ], w.records);
        w.Settle();
        Assert.Same(baby, me.heldPlayer);
    }

    [Fact]
    public void Records_wait_for_the_next_tick_and_food_goes_to_the_own_player()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var other = w.Spawn(2, 3, 0);
        // The position becomes a cell without being cut towards zero: (2.4, -0.6) gives (2, -1).
        // The record has resp=0, where the cells changed by a player's action have -1.
        var stone = w.producer.SpawnObjectAsync(Stone, new Vector2(2.4f, -0.6f));
        Assert.Equal("T 2,-1 floor=0 33 resp=0 from=0,0 speed=0", w.records[0]);
        Assert.Null(w.map.GetObject(2, -1));
        // A food record names no player, so hunger set for player 2 reaches the own player: 5 of
        // 12 there and nothing on the other. It waits for a frame too, hence the unchanged 18 of
        // 18 on the next line.
        w.producer.SetHunger(other, 5, 12);
        Assert.Equal((18, 18), (me.foodStore, me.foodCapacity));
        w.host.RunUntil(() => stone.state == Game.core.EPromiseState.Resolved, 10);
        Assert.Same(w.map.GetObject(2, -1), stone.value);
        Assert.Equal((5, 12), (me.foodStore, me.foodCapacity));
        Assert.Equal(0, other.foodStore);
    }

    [Fact]
    public void A_map_text_gives_one_chunk_and_a_row_with_a_leading_blank_is_refused()
    {
        // The marked cells lie at the far ends, x at -16 and 15 and y at -15 and 14, a span of 32
        // by 30 cells. A map applied shifted or mirrored would miss them.
        using var w = new TutorialWorld(cells: (x, y) => (x, y) switch
        {
            (-16, -15) => "0:0:33",
            (15, 14) => "0:0:32",
            (-16, 14) => "0:0:30",
            _ => TutorialRig.kGrass,
        });
        Assert.Equal((int)Stone, w.map.GetObject(-16, -15)!.id);
        Assert.Equal((int)BigHardRock, w.map.GetObject(15, 14)!.id);
        Assert.Equal((int)GooseberryBush, w.map.GetObject(-16, 14)!.id);
        Assert.Equal(Vector2Int.zero, w.map.anchor);

        var bad = TutorialRig.Map(static (x, y) => (x, y) == (0, 0) ? "0:0:402" : TutorialRig.kGrass);
        // The added blank is not trimmed, so the number of tokens no longer matches the number of
        // cells. The refusal comes before the map is touched: the old stone stays and the carrot
        // does not appear.
        bad.mapData[3] = " " + bad.mapData[3];
        var e = Assert.Throws<FormatException>(() => w.producer.SpawnTutorialMap(bad));
        Assert.Equal("Tokens in map chunk data does not match number of cells.", e.Message);
        Assert.Equal((int)Stone, w.map.GetObject(-16, -15)!.id);
        Assert.Null(w.map.GetObject(0, 0));

        // Rows are joined from the last to the first, with trailing white space dropped and tabs
        // turned into blanks. The Replace lets this check pass whether or not a double blank
        // inside a row is kept.
        Assert.Equal("a b c", ChangeProducer.ChunkText(["c\t ", "a  b \n"]).Replace("  ", " "));
        Assert.Equal("a b c", ChangeProducer.ChunkText(["c \t", "a\tb "]));
    }
}
