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
