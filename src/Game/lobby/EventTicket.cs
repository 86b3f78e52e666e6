namespace Game.lobby;

/// <summary>A ticket that admits the account to one event.</summary>
public sealed class EventTicket
{
    public string eventId = "";
    public string ticketId = "";
    public string signature = "";
}
