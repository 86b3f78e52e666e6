using System.Text.RegularExpressions;
using Engine;
using Game.session;
using Game.Tests.core;
using Game.Tests.world;
using Game.world;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.session;

/// <summary>The router alone over the game scene's world, with no session controller in the scene.</summary>
public sealed class SessionRouterTests
{
    // Server cells far enough out that the map window takes the chunk's corner as its anchor.
    private const int kAnchorX = 20000, kAnchorY = 4;
    private const int kOwnX = kAnchorX + 10, kOwnY = kAnchorY + 10;

    private static (PlayersFixture f, SessionRouter router, PlayerController own) World()
    {
        var f = new PlayersFixture();
        var router = new SessionRouter(f.map, f.players, observerMode: false);
        router.RecvMapChunkUpdate(new MapChunkUpdate { wdPosX = kAnchorX, wdPosY = kAnchorY, chunkWidth = 2, chunkHeight = 1, chunkData = "0:0:0 0:0:0" });
        Assert.Equal(new Vector2Int(kAnchorX, kAnchorY), f.map.anchor);
        // The first status makes the own player wherever it stands.
        router.RecvPlayerStatusUpdate(1, Status(1, kOwnX, kOwnY));
        var own = f.players.selfPlayer!;
        Assert.Same(f.players.GetRealPlayer(1), own);
        Assert.Equal(new Vector2Int(10, 10), own.GetGridPos(false));
        return (f, router, own);
    }

    [Theory]
    [InlineData(79, 0, true)]
    [InlineData(-79, 0, true)]
    [InlineData(0, 79, true)]
    [InlineData(80, 0, false)]
    [InlineData(0, -80, false)]
    [InlineData(56, 56, true)]  // 79.2 tiles off
    [InlineData(57, 57, false)] // 80.6 tiles off
    public void A_player_first_reported_eighty_tiles_away_is_kept_as_a_placeholder(int dx, int dy, bool shown)
    {
        var (f, router, _) = World();
        using var _f = f;

        router.RecvPlayerStatusUpdate(2, Status(2, kOwnX + dx, kOwnY + dy));
        Assert.Equal(shown, f.players.GetRealPlayer(2) != null);
        Assert.Equal(!shown, f.players.GetPlaceholder(2) != null);
        if (shown) Assert.Equal(new Vector2Int(10 + dx, 10 + dy), f.players.GetRealPlayer(2)!.GetGridPos(false));

        // Later records reach the player in whichever form it is kept.
        router.RecvPlayerNameUpdate(2, new PlayerNameUpdate { name = B64("Eve") + " " + B64("Hill") });
        FrameCounter.Tick();
        f.host.Step();
        Assert.True(f.players.GetPlayerName(2, out var given, out _));
        Assert.Equal("Eve", given);
    }

    [Fact]
    public void Own_records_and_companions_reach_the_own_player_only()
    {
        var (f, router, own) = World();
        using var _f = f;
        router.RecvPlayerStatusUpdate(2, Status(2, kOwnX + 1, kOwnY));
        var other = f.players.GetRealPlayer(2)!;

        router.RecvPlayerFoodUpdate(new PlayerFoodUpdate { foodStore = 3, foodCapacity = 8, lastSpeed = -1 });
        router.RecvPlayerHeatUpdate(new PlayerHeatUpdate { heat = 0.7f });
        FrameCounter.Tick();
        f.host.Step();
        Assert.Equal((3, 8, 0.7f), (own.foodStore, own.foodCapacity, own.heat));
        Assert.Equal((0, 0), (other.foodStore, other.foodCapacity));

        // A companion is the own player's only when it names the own player as its owner.
        router.RecvControlledObjectChange(new ObjectSpawned { InstanceId = 40, OwnerId = 2, DisplayId = 1645 });
        Assert.Null(own.companion);
        router.RecvControlledObjectChange(new ObjectSpawned { InstanceId = 41, OwnerId = 1, DisplayId = 1645 });
        var dog = f.companions.FindByInstanceId(41);
        Assert.NotNull(dog);
        Assert.Same(dog, own.companion);
        router.RecvControlledObjectChange(new ObjectDespawned { InstanceId = 41 });
        Assert.Null(own.companion);
        Assert.Null(f.companions.FindByInstanceId(41));
    }

    /// <summary>
    /// A replay's records (the offline tutorial's) reach only the players its producer showed: none is made or
    /// held as a placeholder, and the own player follows a replayed walk as anyone does.
    /// </summary>
    [Fact]
    public void A_replay_routes_records_to_shown_players_only_and_the_own_player_follows_its_walks()
    {
        var (f, online, own) = World();
        using var _f = f;
        var replay = new SessionRouter(f.map, f.players, observerMode: false, replay: true);
        // Player 3 is held as a placeholder by the session's router; player 4 is known to neither.
        online.RecvPlayerStatusUpdate(3, Status(3, kOwnX + 200, kOwnY));
        Assert.NotNull(f.players.GetPlaceholder(3));

        replay.RecvPlayerStatusUpdate(4, Status(4, kOwnX + 1, kOwnY));
        replay.RecvPlayerStatusUpdate(5, Status(5, kOwnX + 200, kOwnY));
        replay.RecvPlayerNameUpdate(3, new PlayerNameUpdate { name = B64("Eve") + " " + B64("Hill") });
        replay.RecvPlayerSpeechUpdate(4, new PlayerSpeechUpdate { text = "hello" });
        replay.RecvPlayerNameUpdate(1, new PlayerNameUpdate { name = B64("Ada") + " " + B64("Hill") });
        FrameCounter.Tick();
        f.host.Step();
        Assert.Equal((false, false, false, false), (f.players.GetRealPlayer(4) != null, f.players.GetPlaceholder(4) != null,
            f.players.GetRealPlayer(5) != null, f.players.GetPlaceholder(5) != null));
        Assert.True(f.players.GetPlayerName(3, out var held, out _));
        Assert.Equal("", held);
        Assert.True(f.players.GetPlayerName(1, out var given, out _));
        Assert.Equal("Ada", given);

        // A replayed walk is one the own player follows; the session's own walks are steered by its commands.
        var walk = new PlayerMoveUpdate { moveTotalTime = 1, moveTimeLeft = 1, pathToDest = Path((kOwnX, kOwnY), (1, 0), (2, 0)) };
        var steered = new PlayerMoveUpdate { moveTotalTime = 1, moveTimeLeft = 1, pathToDest = Path((kOwnX, kOwnY), (1, 0)) };
        online.RecvPlayerMoveUpdate(1, steered);
        replay.RecvPlayerMoveUpdate(1, walk);
        Assert.Equal((true, false), (walk.demo, steered.demo));
        FrameCounter.Tick();
        Assert.True(f.host.StepUntil(() => own.GetGridPos(false) == new Vector2Int(12, 10), 600), "the own player did not walk the replayed path");
    }

    [Fact]
    public void The_router_names_nothing_of_the_online_session_or_its_screens()
    {
        var root = System.IO.Path.Combine(CoreTestSupport.RepoRoot(), "src", "Game");
        var file = Directory.GetFiles(root, "SessionRouter.cs", SearchOption.AllDirectories).Single();
        var code = File.ReadAllText(file);
        var found = Regex.Matches(code, @"\b(GameController|GameScene|CommandController|RemoteIOController|Game\.@?interface|Game\.sdk\w*|\w+UIController)\b")
            .Select(m => m.Value).Distinct();
        Assert.Empty(found);
    }
}
