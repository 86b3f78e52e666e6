namespace Game.lobby;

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
    public string serverId = "";
    public string ownerUid = "";
    public string privateType = "";
    public string loginCode = "";
    /// <summary>Base64 of UTF-8 of the name its owner gave it; empty without one.</summary>
    public string serverName = "";
}

/// <summary>The live part of a private server: where it runs and the hash its login needs.</summary>
public sealed class PrivateServerDynamic
{
    public string loginHash = "";
    public GameServerInfo? status;
}
