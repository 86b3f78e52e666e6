/*
 * Checks when queued player records may run, and how the event manager singleton is kept and
 * released. Records ask the static PlayerChange.registry about the own player, walking speeds and
 * joined ids, so a small stub stands in for the real registry. Readiness also depends on the
 * global FrameCounter, which is reset before a record is made and ticked to complete its frame.
 */
using Engine;
using Game.world;

namespace Game.Tests.session;

public sealed class SessionRecordTests
{
    private sealed class Registry : IPlayerRecordRegistry
    {
        public bool isObserver { get; set; }
        public PlayerController? self;
        public float walkSpeed;
        public HashSet<int> joined = new();
        public bool IsSelfPlayer(PlayerController player) => ReferenceEquals(player, self);
        public float GetWalkSpeed(PlayerController player) => walkSpeed;
        public bool IsPlayerJoined(int playerId) => joined.Contains(playerId);
    }

    /// <summary>
    /// With a walk speed of 2, a status waits unless it is forced or belongs to the own player
    /// outside observer mode. With speed 0 it waits just for the players it names: responsible 9
    /// and holding -9 are not joined, while 7 and -7 are. A holding or responsible value of -1
    /// holds nothing up.
    /// </summary>
    public static TheoryData<bool, bool, float, bool, int, int, bool> StatusCases => new()
    {
        // self, observer, walk speed, forced, responsible, holding -> ready
        { true, false, 2f, false, -1, 0, true },
        { false, false, 2f, false, -1, 0, false },
        { false, false, 2f, true, -1, 0, true },
        { true, true, 2f, false, -1, 0, false },
        { false, false, 0f, false, -1, -1, true },
        { true, false, 0f, false, 9, 0, false },
        { true, false, 0f, false, 7, 0, true },
        { true, false, 0f, false, -1, -9, false },
        { true, false, 0f, false, -1, -7, true },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void StatusWaitsForTheWalkAndForKnownPlayers(bool self, bool observer, float speed, bool forced, int responsible, int holding, bool ready)
    {
        using var host = new HeadlessHost();
        host.Step();
        // The counter is global, so it is reset before the records below are created. Otherwise
        // ticks from elsewhere could already have completed their frame.
        FrameCounter.Reset();
        var player = new GameObject("p").AddComponent<PlayerController>();
        var registry = new Registry { isObserver = observer, walkSpeed = speed, joined = { 7, -7 } };
        if (self) registry.self = player;
        PlayerChange.registry = registry;
        var change = new PlayerStatusUpdate { forced = forced, responsibleId = responsible, holdingID = holding };
        var food = new PlayerFoodUpdate { responsibleId = responsible };
        // Before the tick the frame is incomplete, so even the rows that end up ready must answer
        // false here.
        Assert.False(change.IsReady(player, false));
        Assert.False(food.IsReady(player, false));
        FrameCounter.Tick();
        Assert.Equal(ready, change.IsReady(player, false));
        // the other player records are ready as soon as their frame is complete
        Assert.True(food.IsReady(player, false));
    }

    /// <summary>
    /// Executing this record on a player throws, so code that passes it to a player like the other
    /// records would fail.
    /// </summary>
    [Fact]
    public void LifeScoreHasNoHandlerInThePlayer()
    {
        using var host = new HeadlessHost();
        host.Step();
        var player = new GameObject("p").AddComponent<PlayerController>();
        Assert.Throws<NotImplementedException>(() => new PlayerLifeScoreUpdate().Execute(player));
    }

    [Fact]
    public void FirstEventManagerStaysSingletonWhileItLives()
    {
        using var host = new HeadlessHost();
        host.Step();
        var first = new GameObject("a").AddComponent<GameEventManager>();
        // A second manager does not take over the singleton while the first one lives.
        var second = new GameObject("b").AddComponent<GameEventManager>();
        Assert.Same(first, GameEventManager.singleton);

        var started = new List<EGameType>();
        GameEventManager.instanceStartEvent.AddListener((_, type) => started.Add(type));
        // The start event is static: a listener hears the second manager's start even though that
        // manager is not the singleton.
        second.StartInstance(EGameType.OnlineGame);
        Assert.Equal(new[] { EGameType.OnlineGame }, started);

        EngineObject.Destroy(first.gameObject);
        // Destruction takes effect during the step, so the singleton is checked after it. It
        // becomes null rather than passing to the second manager, and the next manager created can
        // claim it.
        host.Step();
        Assert.Null(GameEventManager.singleton);
        var third = new GameObject("c").AddComponent<GameEventManager>();
        Assert.Same(third, GameEventManager.singleton);
    }
}
