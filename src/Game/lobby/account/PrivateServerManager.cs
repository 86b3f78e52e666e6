using Engine;

namespace Game.lobby;

/// <summary>The account's own private servers, as far as a game session asks about them.</summary>
public sealed class PrivateServerManager : Component
{
    private static readonly RunInstance<PrivateServerManager> s_kept = new();

    public static PrivateServerManager? singleton => s_kept.instance;

    /// <summary>One of the account's private servers is initialised and not expired.</summary>
    public bool hasAnyValidPrivateServer;

    /// <summary>One of them is initialised, not expired and a friend server.</summary>
    public bool hasAnyValidNormalFriendServer;

    /// <summary>The account's own servers.</summary>
    public readonly List<PrivateServerInfo> ownServers = new();

    /// <summary>Friends' servers, at most one per server id.</summary>
    public readonly List<PrivateServerInfo> friendServers = new();

    /// <summary>The first server with exactly this id, own servers before friends'; none when there is none.</summary>
    public PrivateServerInfo? FindServerInfo(string serverId)
        => ownServers.FirstOrDefault(s => s.stat1c.serverId == serverId) ?? friendServers.FirstOrDefault(s => s.stat1c.serverId == serverId);

    /// <summary>The live status of that server while it runs; none otherwise.</summary>
    public GameServerInfo? FindGameServerInfo(string serverId) => FindServerInfo(serverId)?.dynamic?.status;

    protected override void Awake() => s_kept.Claim(this);

    protected override void OnDestroy() => s_kept.Release(this);
}
