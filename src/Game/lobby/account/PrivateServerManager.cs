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

    protected override void Awake() => s_kept.Claim(this);

    protected override void OnDestroy() => s_kept.Release(this);
}
