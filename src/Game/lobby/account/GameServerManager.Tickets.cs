/*
 * Keeps the account's event tickets in memory and, as JSON, in PlayerPrefs. SetEventTicket takes a
 * ticket from a link, refuses it when expired, otherwise stores it and passes the raw server list
 * through again; RestoreTickets loads the stored ones and drops the expired. Expiry is checked
 * only at these two points, so the lookups may return a ticket that has run out since.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

public sealed partial class GameServerManager
{
    public const int kDefaultTicketDays = 28;

    /// <summary>The stored form of the tickets.</summary>
    public sealed class TicketArray
    {
        /// <summary>
        /// This name is part of the stored JSON, so renaming it would leave tickets already stored
        /// unread.
        /// </summary>
        public EventTicket[] tickets = Array.Empty<EventTicket>();
    }

    /// <summary>The event tickets held, oldest first.</summary>
    public readonly List<EventTicket> eventTickets = new();

    public EventTicket? GetEventTicket(string eventId, string ticketId)
        => eventTickets.FirstOrDefault(t => t.eventId == eventId && t.ticketId == ticketId);

    public EventTicket[] GetEventTickets(string eventId) => eventTickets.Where(t => t.eventId == eventId).ToArray();

    public bool HasEventTicket(string eventId) => eventTickets.Any(t => t.eventId == eventId);

    public bool HasEventTicket(string eventId, string ticketId) => GetEventTicket(eventId, ticketId) is not null;

    /// <summary>The first held ticket of the event, or none.</summary>
    public EventTicket? GetActiveEventTicket(string eventId) =>
        eventTickets.FirstOrDefault(t => t.eventId == eventId);

    /// <summary>Whether the current UTC time, in milliseconds since 1970, is at or past <paramref name="mills"/>.</summary>
    public static bool HasExpired(long mills) => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() >= mills;

    /// <summary>
    /// Registers a ticket from a link, replacing the one held for the same event, and lists the event's
    /// servers at once. The expiry is milliseconds when it is digits only, else a date taken as UTC, else 28 days.
    /// </summary>
    public void SetEventTicket(string eventId, string ticketId, string signature, string description, string? expiry)
    {
        var expireMills = ReadExpiry(expiry);
        // Checked before anything changes, so an expired link leaves a ticket already held for the
        // event in place.
        if (HasExpired(expireMills))
        {
            Toast.Show(CultureManager.Tr.ui("This link has expired"));
            return;
        }
        var ticket = new EventTicket { eventId = eventId ?? "", ticketId = ticketId ?? "", signature = signature ?? "", description = description ?? "", expireMills = expireMills };
        // A replacement takes over the old ticket's position in the list; only a new event is
        // added at the end.
        var at = eventTickets.FindIndex(t => t.eventId == ticket.eventId);
        if (at >= 0) eventTickets[at] = ticket;
        else eventTickets.Add(ticket);
        StoreTickets();
        SetRawServerList(m_rawList);
        Toast.Show(ticket.description.Length > 0 ? ticket.description : CultureManager.Tr.ui("Ticket Registered"), true);
    }

    /// <summary>
    /// K accepts a Z, an offset or nothing, and the fraction of a second is optional.
    /// </summary>
    private static readonly string[] kDateFormats =
    {
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mmK", "yyyy-MM-dd", "r",
    };

    /// <summary>
    /// Digits come first, so "5000" means five seconds after the start of 1970. A time of 02:00
    /// with the offset +02:00 becomes 00:00 UTC.
    /// </summary>
    internal static long ReadExpiry(string? text)
    {
        var t = (text ?? "").Trim();
        // Twenty nines overflow a long, match no date format either and so end at the default of
        // 28 days, as do null and blank text.
        if (t.Length > 0 && t.All(char.IsAsciiDigit) && long.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var mills))
            return mills;
        if (DateTime.TryParseExact(t, kDateFormats, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
            return (long)Math.Round((DateTime.SpecifyKind(date, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalMilliseconds);
        return DateTimeOffset.UtcNow.AddDays(kDefaultTicketDays).ToUnixTimeMilliseconds();
    }

    private void RestoreTickets()
    {
        // With nothing stored, the list in memory stays as it is.
        if (!PlayerPrefs.HasKey(kCachedEventTicketsTag)) return;
        TicketArray? stored = null;
        try { stored = JsonSerializer.Deserialize<TicketArray>(PlayerPrefs.GetString(kCachedEventTicketsTag, ""), WebRequest.kJson); }
        catch (JsonException e) { Debug.LogWarning("The stored event tickets cannot be read and are kept as they are: " + e.Message); }
        if (stored is null) return;
        var kept = (stored.tickets ?? Array.Empty<EventTicket>()).Where(t => t is not null && !HasExpired(t.expireMills)).ToArray();
        eventTickets.Clear();
        eventTickets.AddRange(kept);
        // Writes back only if something was dropped: three stored and one expired leaves two, so
        // the shorter list is saved.
        if (kept.Length != (stored.tickets?.Length ?? 0)) StoreTickets();
    }

    private void StoreTickets()
    {
        // Writes the whole list with the same JSON options RestoreTickets reads with; the two must
        // stay in step.
        PlayerPrefs.SetString(kCachedEventTicketsTag, JsonSerializer.Serialize(new TicketArray { tickets = eventTickets.ToArray() }, WebRequest.kJson));
        PlayerPrefs.Save();
    }
}
