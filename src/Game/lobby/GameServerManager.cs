using Engine;

namespace Game.lobby;

/// <summary>The target of the next game session, chosen in the lobby; one persistent instance for the run.</summary>
public sealed class GameServerManager : Component
{
    private static readonly RunInstance<GameServerManager> s_kept = new();

    /// <summary>The living instance, or none before the start-up scene made it.</summary>
    public static GameServerManager? singleton => s_kept.instance;

    /// <summary>The public server of the next session, or none.</summary>
    public GameServerInfo? publicServer;

    /// <summary>The private server of the next session; none for a public server.</summary>
    public PrivateServerInfo? privateServer;

    /// <summary>The next (and current) session watches another player's life instead of playing.</summary>
    public bool isObserverMode;

    /// <summary>The id of the player to watch.</summary>
    public int observeTargetId;

    /// <summary>An observer may cast curse votes.</summary>
    public bool enableObserverBanish;

    /// <summary>The rebirth wish chosen in the lobby, sent with the login.</summary>
    public bool isRebirthDesired;

    /// <summary>The event tickets held, oldest first.</summary>
    public readonly List<EventTicket> eventTickets = new();

    /// <summary>The first held ticket of the event, or none.</summary>
    public EventTicket? GetActiveEventTicket(string eventId) =>
        eventTickets.FirstOrDefault(t => t.eventId == eventId);

    protected override void Awake() => s_kept.Claim(this);

    protected override void OnDestroy() => s_kept.Release(this);
}

/// <summary>A private game server of the account: its fixed part and, once it runs, its live part.</summary>
public sealed class PrivateServerInfo
{
    public PrivateServerStatic stat1c = new();

    /// <summary>None while the server is not running.</summary>
    public PrivateServerDynamic? dynamic;
}

/// <summary>The fixed part of a private server.</summary>
public sealed class PrivateServerStatic
{
    public string loginCode = "";
}

/// <summary>The live part of a private server: where it runs and the hash its login needs.</summary>
public sealed class PrivateServerDynamic
{
    public string loginHash = "";
    public GameServerInfo? status;
}

/// <summary>What kind of ticket a server asks for.</summary>
public enum ETicketType
{
    NormalGame = 0,
    EventNoTicket = 1,
    EventWithTicket = 2,
}

/// <summary>One game server as the server list describes it.</summary>
public sealed class GameServerInfo
{
    /// <summary>Base64 of the display name in UTF-8, or plain text.</summary>
    public string serverId = "";
    public string addr = "";
    public int port;
    /// <summary>The event id of an event server; may be empty.</summary>
    public string extraId = "";
    /// <summary>URL of the server's extra information.</summary>
    public string extraAddr = "";
    /// <summary>Flag bits; bits 2 to 4 hold the ticket kind.</summary>
    public int type;

    public ETicketType ticket => (ETicketType)((type >> 2) & 0x7);
}

/// <summary>A ticket that admits the account to one event.</summary>
public sealed class EventTicket
{
    public string eventId = "";
    public string ticketId = "";
    public string signature = "";
}
