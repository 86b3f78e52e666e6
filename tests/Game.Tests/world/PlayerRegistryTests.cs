/*
 * Tests the registry of players: who is shown, who is only a placeholder, who is dead, and the
 * events, graves and home markers kept beside them. Records reach a player through Commit, which
 * for a shown player waits for a completed frame, or through Execute, which applies them at once.
 * The first player shown becomes the own player and keeps that place until Reset, so most tests
 * begin with Show(1). One test sends text through the parser and Router to cover the way from a
 * message to a shown player.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.session;
using Game.world;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.world;

public sealed class PlayerRegistryTests
{
    /// <summary>Routes status lines the way the session does for near players, and completes frames.</summary>
    private sealed class Router : BasicServerMessageProcessor
    {
        public PlayersFixture f = null!;

        public override void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate change)
        {
            var p = f.players.GetRealPlayer(playerId);
            if (p == null)
            {
                // The player is created and placed before the record is committed, because the
                // record itself does not run until a frame is complete.
                p = f.players.CreatePlayer(playerId, change.displayId, f.map, change.uuid)!;
                p.position = new Vector2(change.destX, change.destY);
            }
            p.Commit(change);
        }

        /// <summary>
        /// Advances the counter on which committed records wait.
        /// </summary>
        public override void RecvFrameComplete() => FrameCounter.Tick();
    }

    [Fact]
    public void Status_lines_from_the_parser_show_the_first_player_as_the_own_one_with_its_clothing()
    {
        using var f = new PlayersFixture();
        var router = new GameObject("router").AddComponent<Router>();
        router.f = f;
        var parser = new ServerMessageParser(router);
        const string line = "12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 3 4 20.5 0.1 3.75 1300;0;0;0;0;0;0 0 0 -1";
        var born = new List<PlayerController>();
        f.events.playerBornEvent.AddListener(born.Add);
        // The second line is made from the first by replacing the ids, the position and the age:
        // player 13 stands at (5, 4) and is 40.
        Feed(parser, "PU\n" + line + "\n" + line.Replace("12 19", "13 347").Replace("3 4 20.5", "5 4 40") + "\n#");
        // The first frame only commits the statuses; this one ticks the counter, and the step
        // below lets the players take them.
        Feed(parser, "FM\n#");
        f.host.Step();
        // The lines of one message are handled last first: the last line's player is shown first.
        var own = f.players.GetRealPlayer(13)!;
        var other = f.players.GetRealPlayer(12)!;
        Assert.Same(own, f.players.selfPlayer);
        Assert.Equal(new[] { own, other }, born);
        Assert.InRange(own.age, 40f, 40.5f); // the line's age rate is 10 years a second
        Assert.InRange(other.age, 20.5f, 21f);
        Assert.Equal(new Vector2(3, 4), other.position);
        Assert.Equal(kHat, other.clothing!.GetWearable(0)!.id);
        Assert.Equal(kMan, own.objectId);
    }

    /// <summary>
    /// Gives the parser one frame both as text and as bytes. The text has to be ASCII, since other
    /// characters would turn into question marks in the bytes.
    /// </summary>
    private static void Feed(ServerMessageParser parser, string frame) => parser.Parse(null, frame, Encoding.ASCII.GetBytes(frame));

    [Fact]
    public void Far_players_wait_as_placeholders_and_keep_their_names_when_shown()
    {
        using var f = new PlayersFixture();
        f.Show(1);
        var ph = f.players.GetOrCreatePlaceholder(7, f.map);
        // Records committed to a placeholder count at once: no frame is completed before they are
        // read back below.
        ph.Commit(Status(7, 200, 0, age: 30, displayId: kWoman));
        ph.Commit(new PlayerNameUpdate { name = B64("Eve") + " " + B64("Hill") });
        ph.Commit(new PlayerSpeechUpdate { text = "lost" });
        // The sign of the id is dropped here, so -7 finds player 7.
        Assert.Same(ph, f.players.GetPlaceholder(-7));
        Assert.Same(ph, f.players.FindIPlayer(7));
        Assert.True(f.players.GetPlayerName(7, out var given, out var family));
        Assert.Equal(("Eve", "Hill"), (given, family));
        Assert.Equal(30f, f.players.GetPlayerAge(7), 1);
        Assert.True(ph.isMaleCharacter == false);
        Assert.Contains(7, f.players.allPlayerIds);

        var shown = f.Show(7, 2, 0, age: 30, displayId: kWoman);
        Assert.Null(f.players.GetPlaceholder(7));
        Assert.Equal("Eve", shown.givenName);
        Assert.Same(shown, f.players.GetRealPlayer(-7));
        // Player 1 is shown, yet -1 finds nobody: its sign is not dropped as that of -7 is.
        Assert.Null(f.players.GetRealPlayer(-1));
        // An unknown id gives false with an empty name, and -1 as its severity.
        Assert.False(f.players.GetPlayerName(99, out given, out _));
        Assert.Equal("", given);
        Assert.Equal(-1, f.players.GetPlayerSeverity(99));
    }

    [Fact]
    public void Deaths_of_placeholders_and_shown_players_mark_them_dead_until_shown_again()
    {
        using var f = new PlayersFixture();
        var own = f.Show(1);
        var ph = f.players.GetOrCreatePlaceholder(7, f.map);
        ph.Commit(new PlayerDeathUpdate());
        Assert.Null(f.players.FindIPlayer(7));
        Assert.True(f.players.IsPlayerDead(-7));
        f.Show(7);
        Assert.False(f.players.IsPlayerDead(7));

        var deaths = new List<EDeathReason>();
        f.events.selfDeathEvent.AddListener((_, r, _) => deaths.Add(r));
        // Fetched before the death, because it is the body that is checked afterwards: once
        // destroyed it compares equal to null although the reference remains.
        var body = own.ownObject;
        own.Execute(new PlayerDeathUpdate { reason = EDeathReason.OldAge });
        f.host.Step();
        Assert.Equal(new[] { EDeathReason.OldAge }, deaths);
        Assert.True(body == null);
        Assert.True(f.players.IsPlayerDead(1));
        var next = f.Show(8);
        Assert.False(next.isSelfPlayer, "the own player stays the one shown first until Reset");
        f.players.Reset();
        Assert.Null(f.players.selfPlayer);
        Assert.Empty(f.players.allPlayerIds);
        Assert.False(f.players.IsPlayerDead(1));
    }

    [Fact]
    public void Out_of_range_moves_the_state_and_pending_records_to_a_placeholder()
    {
        using var f = new PlayersFixture();
        f.Show(1);
        var p = f.Show(2, age: 12);
        p.Execute(new PlayerNameUpdate { name = B64("Kim") });
        // Swaps the player for a placeholder at once and carries its name and age over.
        p.Execute(new PlayerOutOfRangeUpdate());
        p.Commit(new PlayerLineageUpdate { ancestorIds = new List<int> { 1 } }); // already gone: ignored by the session
        var ph = f.players.GetPlaceholder(2)!;
        Assert.Equal("Kim", ph.givenName);
        Assert.Equal(12f, ph.age, 1);
        Assert.Null(f.players.GetRealPlayer(2));

        var q = f.Show(3);
        q.Commit(new PlayerCurseLevelUpdate { curseLevel = 2 }); // waits for its frame
        // The curse record has not run yet. It passes to the placeholder, which applies it without
        // waiting for a frame, so the level can be read right away.
        f.players.ReplaceWithPlaceholder(q);
        Assert.Equal(2, f.players.GetPlaceholder(3)!.curseLevel);
    }

    [Fact]
    public void Showing_an_id_again_removes_the_old_view_and_a_removed_baby_lands_on_its_own_cell()
    {
        using var f = new PlayersFixture();
        f.Show(1);
        var first = f.Show(2, 4, 4);
        var firstBody = first.ownObject;
        var second = f.Show(2, 4, 4);
        f.host.Step();
        Assert.True(firstBody == null, "no ghost of the replaced view");
        Assert.Same(second, f.players.GetRealPlayer(2));

        var mother = f.Show(3, 10, 10, displayId: kWoman);
        var baby = f.Show(4, 11, 10, age: 1);
        var s = Status(3, 10, 10);
        // A negative holdingID names a held player, here player 4.
        s.holdingID = -4;
        mother.Execute(s);
        var cell = baby.GetGridPos(false);
        // Keeps the last check meaningful: a baby that fell back to (0, 0) on removal could not
        // pass it.
        Assert.NotEqual(C(0, 0), cell);
        Vector2? landed = null;
        // The position is taken inside the event, while the body still has its place.
        baby.ownObject.aboutToRecycleEvent.AddListener(o => landed = o.gridWdPos);
        f.players.RemovePlayer(baby, true);
        Assert.Null(mother.heldPlayer);
        Assert.Equal(new Vector2(cell.x, cell.y), landed);
    }

    [Fact]
    public void The_own_players_events_are_relayed_before_other_listeners()
    {
        using var f = new PlayersFixture();
        var own = f.Show(1);
        var order = new List<string>();
        // Both listeners are added after Show, so the relay comes first only because the registry
        // subscribed to the player when it was shown.
        f.players.selfHeatChangeEvent.AddListener(_ => order.Add("relay"));
        own.heatChangeEvent.AddListener((_, _) => order.Add("other"));
        own.heat = 0.7f;
        Assert.Equal(new[] { "relay", "other" }, order);

        var foods = new List<(int, int, int, string?)>();
        f.players.selfFoodChangeEvent.AddListener((s, c, d, desc) => foods.Add((s, c, d, desc)));
        own.Execute(new PlayerFoodUpdate { foodStore = 3, foodCapacity = 10, lastSpeed = 3 });
        own.Execute(new PlayerFoodUpdate { foodStore = 8, foodCapacity = 10, lastAteId = kCarrot, lastSpeed = 3 });
        // The first update has no earlier value to compare with and reports a change of 0; the
        // second reports 8 - 3 = 5 with the name of the food.
        Assert.Equal((3, 10, 0, null), foods[0]);
        Assert.Equal((8, 10, 5, "Carrot"), foods[1]);

        var other = f.Show(2);
        var relayed = 0;
        f.players.selfHeatChangeEvent.AddListener(_ => relayed++);
        other.heat = 0.2f;
        Assert.Equal(0, relayed);
    }

    [Fact]
    public void Ids_outside_the_index_reach_the_own_food_relay_and_the_monument_without_a_throw()
    {
        using var f = new PlayersFixture();
        // Secures the premise: if the index knew this id, the test would not cover the missing
        // case.
        Assert.False(f.objects.TryGetOriginalObjectId(kUnknownId, out _));
        var own = f.Show(1);
        var foods = new List<(int, int, int, string?)>();
        f.players.selfFoodChangeEvent.AddListener((s, c, d, desc) => foods.Add((s, c, d, desc)));
        var later = new List<int>();
        own.foodChangeEvent.AddListener((_, _, id, _) => later.Add(id));
        f.Deliver(own, new PlayerFoodUpdate { foodStore = 3, foodCapacity = 10, lastSpeed = 3 },
            new PlayerFoodUpdate { foodStore = 8, foodCapacity = 10, lastAteId = kUnknownId, lastSpeed = 3 });
        Assert.Equal((8, 10, 5, null), foods[^1]);
        // The relay runs before this listener, so an exception thrown there would keep it from
        // hearing both ids.
        Assert.Equal(new[] { 0, kUnknownId }, later);

        f.players.SetAncientHomeMarkerForSelf(C(40, 0), kUnknownId);
        Assert.Equal(C(40, 0), f.players.homeMarkers.current);
    }

    [Fact]
    public void Closest_player_graves_and_home_markers()
    {
        using var f = new PlayersFixture();
        var own = f.Show(1, 0, 0);
        f.Show(2, 3, 0);
        // The third argument is the greatest distance allowed, and 0 accepts only the exact cell.
        // The last one lists ids to skip, so player 2 at distance 2 is found although player 1 is
        // nearer.
        Assert.Null(f.players.FindClosestRealPlayer(1, 0, 0, null));
        Assert.Same(own, f.players.FindClosestRealPlayer(0, 0, 0, null));
        Assert.Equal(2, f.players.FindClosestRealPlayer(1, 0, 10, new[] { 1 })!.playerId);

        own.Execute(new GraveCreationUpdate { posX = 5, posY = 6 });
        // The record stays with player 1 while its cell changes, so it is then found by the
        // player's id and by the new cell.
        f.players.MoveGraveInfo(5, 6, 7, 8);
        var grave = f.players.GetGraveInfo(1)!;
        Assert.Equal(C(7, 8), grave.wdPos);
        Assert.Same(grave, f.players.GetGraveInfo(7, 8));
        Assert.Equal(own.displayName, grave.playerName);
        Assert.Equal(kMan, grave.displayId);

        var homes = f.players.homeMarkers;
        f.players.SetHomeMarkerPosition(1, 1, false);
        f.players.SetHomeMarkerPosition(2, 2, false);
        // Setting a known position again moves it to the end, where the current one stands, and
        // adds no duplicate.
        f.players.SetHomeMarkerPosition(1, 1, false);
        Assert.Equal(new[] { C(2, 2), C(1, 1) }, homes.homePositions);
        Assert.Equal(C(1, 1), homes.current);
        f.players.SetHomeMarkerPosition(9, 9, true);
        Assert.Equal(HomeMarkerType.RebirthMarker, homes.homeType);
        Assert.Equal(HomeMarkerType.HomeMarker, homes.swapCompass(HomeMarkerType.RebirthMarker));
        // Once both ordinary positions are gone, the compass falls back to the rebirth marker that
        // is left.
        f.players.RemoveHomeMarkerPosition(1, 1);
        f.players.RemoveHomeMarkerPosition(2, 2);
        Assert.Equal(HomeMarkerType.RebirthMarker, homes.homeType);

        f.players.SetAncientHomeMarkerForSelf(C(40, 0), 1720);
        // The ancient position outlives ClearAll: hasAny is false, yet current still points to
        // (40, 0). The home positions are empty from here on, which the exact list at the end
        // relies on.
        homes.ClearAll();
        Assert.False(homes.hasAny);
        Assert.Equal(C(40, 0), homes.current);
        Assert.Equal(HomeMarkerType.RebirthMarker, homes.swapCompass(HomeMarkerType.None));

        // A built marker is swept away again when its cell shows none; a real one stays.
        f.Place(1710, 3, 3);
        f.players.SelfBuildHomeMarker(own, C(3, 3));
        f.players.SelfBuildHomeMarker(own, C(4, 4));
        Assert.Equal(new[] { C(3, 3) }, homes.homePositions);
    }

    [Fact]
    public void Home_compass_swaps_through_the_kinds_that_exist()
    {
        var homes = new HomeMarkerStack();
        // With no marker stored the answer is None, whatever kind the swap starts from.
        Assert.Equal(HomeMarkerType.None, homes.swapCompass(HomeMarkerType.RebirthMarker));
        homes.AddHomeLocation(C(1, 1), HomeMarkerType.HomeMarker);
        homes.AddHomeLocation(C(5, 5), HomeMarkerType.AncientMarker);
        homes.AddHomeLocation(C(1, 1), HomeMarkerType.HomeMarker);
        // One removal is enough although (1, 1) was added twice, so the stack held it once.
        // Removing a cell it does not know, (7, 7), leaves the compass as it is.
        homes.RmvHomeLocation(C(1, 1));
        Assert.Equal(HomeMarkerType.AncientMarker, homes.homeType);
        homes.RmvHomeLocation(C(7, 7));
        Assert.Equal(HomeMarkerType.AncientMarker, homes.homeType);
    }
}
