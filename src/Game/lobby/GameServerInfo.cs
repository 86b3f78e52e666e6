namespace Game.lobby;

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
