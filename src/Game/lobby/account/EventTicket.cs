namespace Game.lobby;

/// <summary>A ticket that admits the account to one event, as a link delivers it.</summary>
public sealed class EventTicket
{
    public string eventId = "";
    public string ticketId = "";
    /// <summary>Issued with the ticket and passed on unchanged.</summary>
    public string signature = "";
    /// <summary>Shown when the ticket is registered.</summary>
    public string description = "";
    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public long expireMills;
}
