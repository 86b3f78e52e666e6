using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>
/// One game server as the head service lists it (also the live status of a private server). The member
/// names are the reply's keys; <see cref="ProcessExtra"/> splits the received id and address into their parts.
/// </summary>
public sealed class GameServerInfo
{
    /// <summary>Bits 0-1 of <see cref="type"/>.</summary>
    public enum EVisibility { Everyone = 0, DevOnly = 1, HasTicket = 2 }

    /// <summary>Bits 2-4 of <see cref="type"/>: what kind of ticket a server asks for.</summary>
    public enum ETicket { NormalGame = 0, EventNoTicket = 1, EventWithTicket = 2 }

    /// <summary>Bits 5-7 of <see cref="type"/>.</summary>
    public enum EOnline { Online = 0, Preview = 1, Dummy = 2 }

    /// <summary>Bits 8-10 of <see cref="type"/>; here developers only is 2.</summary>
    public enum EObserve { Off = 0, OnForEveryone = 1, DevOnly = 2, OnForGroup = 3 }

    /// <summary>A data version, or a program version of up to three numbers.</summary>
    public string version = "";
    public int type;
    public int currPlayers;
    public int maxPlayers;
    public bool shutdown;
    /// <summary>Base64 of the UTF-8 display name, or plain text; received with the event id after a space.</summary>
    public string serverId = "";
    /// <summary>The host; received with the extra-information URL and the classifier JSON after spaces.</summary>
    public string addr = "";
    public int port;
    public int currObservers;
    /// <summary>0 or less: no observers.</summary>
    public int maxObservers;
    public string loginCode = "";
    public string name = "";
    /// <summary>As the service sends it; not read by the client.</summary>
    public long startTime;
    public PrivateServerSettings? settings;
    /// <summary>The event id of an event server; may be empty.</summary>
    public string extraId = "";
    /// <summary>URL of the server's extra information; empty without one.</summary>
    public string extraAddr = "";
    public string extraCheckSum = "";
    public GameServerClassifier? classifier;
    public string settingsJson = "";

    [JsonIgnore] public bool isDummy => string.IsNullOrEmpty(addr);
    [JsonIgnore] public EVisibility visibility => (EVisibility)(type & 3);
    [JsonIgnore] public ETicket ticket => (ETicket)((type >> 2) & 7);
    [JsonIgnore] public EOnline online => (EOnline)((type >> 5) & 7);
    [JsonIgnore] public EObserve observe => (EObserve)((type >> 8) & 7);
    [JsonIgnore] public string majorLanguage => classifier?.language ?? "";

    /// <summary>An event server names its event by its extra id, else by its id.</summary>
    [JsonIgnore]
    public string eventId => !string.IsNullOrEmpty(extraId) ? extraId
        : ticket is ETicket.EventNoTicket or ETicket.EventWithTicket ? serverId ?? "" : "";

    /// <summary>Kept in a list reply: id and address present, known visibility, ticket and online bits, not for developers only.</summary>
    public bool PassesListFilter()
        => serverId is not null && addr is not null
            && (int)visibility <= 2 && (int)ticket <= 2 && (int)online <= 2
            && visibility != EVisibility.DevOnly;

    /// <summary>Splits the received id and address into id and event id, host, extra-information URL and classifier, and reads the settings.</summary>
    public void ProcessExtra()
    {
        var id = (serverId ?? "").TrimEnd();
        if (id.Length > 0)
        {
            var pieces = id.Split(' ');
            serverId = pieces[0];
            if (pieces.Length > 1) extraId = pieces[1];
        }
        else serverId = id;
        if (string.IsNullOrEmpty(addr)) return;

        var parts = addr.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            addr = "";
            return;
        }
        addr = parts[0];
        extraAddr = parts.Length > 1 && parts[1] != "none" ? parts[1] : "";
        extraCheckSum = "";
        classifier = null;
        if (parts.Length == 3)
        {
            try { classifier = JsonSerializer.Deserialize<GameServerClassifier>(parts[2], WebRequest.kJson); }
            catch (JsonException) { Debug.LogError("Deserialize classifier json failed."); }
        }
        settings = new PrivateServerSettings();
        if (string.IsNullOrEmpty(settingsJson)) return;
        try { settings = JsonSerializer.Deserialize<PrivateServerSettings>(settingsJson, WebRequest.kJson) ?? new PrivateServerSettings(); }
        catch (JsonException) { Debug.LogError("Deserialize server settings failed."); }
    }
}

/// <summary>The reply of the server-list request.</summary>
public sealed class GetGameServersResponse
{
    public bool success;
    public GameServerInfo[]? servers;
}
