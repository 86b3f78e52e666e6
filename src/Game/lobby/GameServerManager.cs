using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>The target of the next game session, chosen in the lobby; one persistent instance for the run.</summary>
public sealed class GameServerManager : Component
{
    private static GameServerManager? s_singleton;

    static GameServerManager() => Application.engineReset += () => s_singleton = null;

    /// <summary>The living instance, or none before the start-up scene made it.</summary>
    public static GameServerManager? singleton => s_singleton != null ? s_singleton : null;

    /// <summary>The private server of the next session; none for a public server.</summary>
    public PrivateServerInfo? privateServer;

    protected override void Awake() => PersistentManager.Claim(ref s_singleton, this);

    protected override void OnDestroy() => PersistentManager.Release(ref s_singleton, this);
}

/// <summary>A private game server of the account.</summary>
public sealed class PrivateServerInfo
{
}
