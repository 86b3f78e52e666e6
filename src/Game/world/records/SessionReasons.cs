/*
 * Names the numbers for game types, life endings and session refusals; each value is written out,
 * so reordering members changes none of them.
 */
namespace Game.world;

/// <summary>The kind of game an instance runs.</summary>
public enum EGameType
{
    /// <summary>
    /// Zero is a real type here, so an unset field reads as LocalTutorial.
    /// </summary>
    LocalTutorial = 0,
    GestureDemo = 1,
    OnlineGame = 2,
}

/// <summary>Why a life ended.</summary>
public enum EDeathReason
{
    /// <summary>
    /// PlayerDeathUpdate.reason holds this until set, zero being the default.
    /// </summary>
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
    /// <summary>
    /// Zero, so an unset reason reads as no refusal.
    /// </summary>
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
