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
    private static GameEventManager? s_singleton;

    static GameEventManager() => Application.engineReset += () =>
    {
        s_singleton = null;
        instanceStartEvent = new();
    };

    public static GameEventManager? singleton => s_singleton != null ? s_singleton : null;

    /// <summary>Shared by every instance and outliving them: (manager, kind of game).</summary>
    public static EngineEvent<GameEventManager, EGameType> instanceStartEvent { get; private set; } = new();

    /// <summary>Raised for every player the registry creates.</summary>
    public readonly EngineEvent<PlayerController> playerBornEvent = new();

    /// <summary>The own player died: (age override, reason, weapon id).</summary>
    public readonly EngineEvent<float, EDeathReason, int> selfDeathEvent = new();

    /// <summary>The session ended: (age override, reason, weapon id).</summary>
    public readonly EngineEvent<float, EDeathReason, int> sessionTerminationEvent = new();

    protected override void Awake()
    {
        if (s_singleton == null) s_singleton = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_singleton, this)) s_singleton = null;
    }

    public void StartInstance(EGameType type) => instanceStartEvent.Invoke(this, type);
}

/// <summary>The cause of the end of a life, carried to the death screen; kept for the whole run.</summary>
public sealed class PlayerDeathInfoManager
{
    private static PlayerDeathInfoManager? s_instance;

    static PlayerDeathInfoManager() => Application.engineReset += () => s_instance = null;

    public static PlayerDeathInfoManager instance => s_instance ??= new PlayerDeathInfoManager();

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
    private static PlayerRejectionInfoManager? s_instance;

    static PlayerRejectionInfoManager() => Application.engineReset += () => s_instance = null;

    public static PlayerRejectionInfoManager instance => s_instance ??= new PlayerRejectionInfoManager();

    public ERejectionReason rejectionReason { get; set; }
    /// <summary>Socket error code of a failed connection; -200 another connection failure; -199 no usable server.</summary>
    public int exceptionCode { get; set; }
    public bool observerMode { get; set; }
}
