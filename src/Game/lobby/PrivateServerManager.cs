using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>The account's own private servers, as far as a game session asks about them.</summary>
public sealed class PrivateServerManager : Component
{
    private static PrivateServerManager? s_singleton;

    static PrivateServerManager() => Application.engineReset += () => s_singleton = null;

    public static PrivateServerManager? singleton => s_singleton != null ? s_singleton : null;

    /// <summary>One of the account's private servers is initialised and not expired.</summary>
    public bool hasAnyValidPrivateServer;

    /// <summary>One of them is initialised, not expired and a friend server.</summary>
    public bool hasAnyValidNormalFriendServer;

    protected override void Awake() => PersistentManager.Claim(ref s_singleton, this);

    protected override void OnDestroy() => PersistentManager.Release(ref s_singleton, this);
}
