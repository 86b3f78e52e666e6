using Engine;
using Game.world;

namespace Game.session;

/// <summary>The kind of game an instance runs.</summary>
public enum EGameType
{
    LocalTutorial = 0,
    GestureDemo = 1,
    OnlineGame = 2,
}

/// <summary>Why a life ended.</summary>
public enum EDeathReason
{
    Unknown = 0,
    NursingHunger = 1,
    Hunger = 2,
    OldAge = 3,
    Disconnected = 4,
    Killed = 5,
    ServerShutdown = 6,
    Apocalypse = 7,
    NobodyAvailable = 8,
    TargetUnavailable = 9,
    ManuallyQuit = 10,
    BabySuicide = 11,
    Succumbed = 12,
    CursedGlobal = 13,
    CursedLocal = 14,
    LimitLifespan = 15,
}

/// <summary>Why a session did not start.</summary>
public enum ERejectionReason
{
    None = 0,
    Shutdown = 1,
    ServerFull = 2,
    ServerBusy = 3,
    SocketException = 4,
    UnknownException = 5,
    InvalidTicket = 6,
    MissingTicket = 7,
    VersionMismatch = 8,
    LoginCodeMismatch = 9,
    VerificationFailure = 10,
    Banned = 11,
    GuestsFull = 12,
}

/// <summary>The game scene's session events; the first instance to wake is the singleton while it lives.</summary>
public sealed class GameEventManager : Component
{
    private static readonly RunValue<GameEventManager?> s_singleton = new((GameEventManager?)null);
    private static readonly RunValue<EngineEvent<GameEventManager, EGameType>> s_instanceStartEvent = new(() => new());

    public static GameEventManager? singleton
    {
        get
        {
            var s = s_singleton.value;
            return s != null ? s : null;
        }
    }

    /// <summary>Shared by every instance and outliving them: (manager, kind of game).</summary>
    public static EngineEvent<GameEventManager, EGameType> instanceStartEvent => s_instanceStartEvent.value;

    /// <summary>Raised for every player the registry creates.</summary>
    public readonly EngineEvent<PlayerController> playerBornEvent = new();

    /// <summary>The own player died: (age override, reason, weapon id).</summary>
    public readonly EngineEvent<float, EDeathReason, int> selfDeathEvent = new();

    /// <summary>The session ended: (age override, reason, weapon id).</summary>
    public readonly EngineEvent<float, EDeathReason, int> sessionTerminationEvent = new();

    protected override void Awake()
    {
        if (s_singleton.value == null) s_singleton.value = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_singleton.value, this)) s_singleton.value = null;
    }

    public void StartInstance(EGameType type) => instanceStartEvent.Invoke(this, type);
}

/// <summary>The cause of the end of a life, carried to the death screen; kept for the whole run.</summary>
public sealed class PlayerDeathInfoManager
{
    private static readonly RunValue<PlayerDeathInfoManager> s_instance = new(() => new PlayerDeathInfoManager());

    public static PlayerDeathInfoManager instance => s_instance.value;

    public float deathAge { get; set; }
    public EDeathReason deathReason { get; set; }
    public string? killerRawDescription { get; set; }
    public float sessionTime { get; set; }
    public bool tutorialMode { get; set; }
    public bool observerMode { get; set; }
}

/// <summary>The reason of a refused session, carried to the rejection screen; kept for the whole run.</summary>
public sealed class PlayerRejectionInfoManager
{
    private static readonly RunValue<PlayerRejectionInfoManager> s_instance = new(() => new PlayerRejectionInfoManager());

    public static PlayerRejectionInfoManager instance => s_instance.value;

    public ERejectionReason rejectionReason { get; set; }
    /// <summary>Socket error code of a failed connection; -200 another connection failure; -199 no usable server.</summary>
    public int exceptionCode { get; set; }
    public bool observerMode { get; set; }
}
