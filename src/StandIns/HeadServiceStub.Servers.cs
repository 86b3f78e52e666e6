using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Testing;

public sealed partial class HeadServiceStub
{
    public const string kServersAction = "get_servers";

    /// <summary>The servers "get_servers" lists, in this order.</summary>
    public ServerListBuilder serverList { get; } = new();

    /// <summary>The list reply's success; false sends the servers all the same.</summary>
    public bool listSuccess { get; set; } = true;

    /// <summary>List requests of both bases, in the order they arrived at each.</summary>
    public IReadOnlyList<StubRequest> listRequests => all.Where(r => r.Query("action") == kServersAction).ToArray();

    private StubResponse AnswerServers() => StubWebServer.JsonResponse(new { success = listSuccess, servers = serverList.Build() });
}

/// <summary>
/// Game servers as the head service lists them: each entry's id is sent as Base64 of its name with the event
/// id after a space, its address as host, extra-information URL ("none") and classifier JSON.
/// </summary>
public sealed class ServerListBuilder
{
    /// <summary>One listed server; the enumerations are the bit fields' numbers.</summary>
    public sealed record Entry(string name, int port, string host = "127.0.0.1", string version = "", int tier = 0, string? language = null,
        int visibility = 0, int ticket = 0, int online = 0, int observe = 0, int players = 0, int maxPlayers = 40, int observers = 0,
        int maxObservers = 0, bool shutdown = false, string? extraAddr = null, string? eventId = null, string? expression = "true",
        bool withClassifier = true)
    {
        public int type => visibility | (ticket << 2) | (online << 5) | (observe << 8);
        public string serverId => Convert.ToBase64String(Encoding.UTF8.GetBytes(name));
    }

    private readonly List<Entry> m_entries = new();
    private readonly List<object> m_raw = new();

    public IReadOnlyList<Entry> entries { get { lock (m_entries) return m_entries.ToArray(); } }

    public ServerListBuilder Add(Entry entry)
    {
        lock (m_entries) m_entries.Add(entry);
        return this;
    }

    /// <summary>A record sent as it stands, for replies a builder entry cannot express.</summary>
    public ServerListBuilder AddRaw(object record)
    {
        lock (m_entries) m_raw.Add(record);
        return this;
    }

    public void Clear()
    {
        lock (m_entries)
        {
            m_entries.Clear();
            m_raw.Clear();
        }
    }

    /// <summary>The reply's servers array.</summary>
    public object[] Build()
    {
        lock (m_entries) return m_entries.Select(Record).Concat(m_raw).ToArray();
    }

    private static object Record(Entry e)
    {
        var id = e.serverId + (e.eventId is null ? "" : " " + e.eventId);
        var addr = e.host;
        if (e.withClassifier)
        {
            var classifier = JsonSerializer.Serialize(new { expression = e.expression, observe_expression = "true", tier = e.tier, language = e.language ?? "" });
            addr += " " + (e.extraAddr ?? "none") + " " + classifier;
        }
        else if (e.extraAddr is not null) addr += " " + e.extraAddr;
        return new
        {
            version = e.version,
            type = e.type,
            currPlayers = e.players,
            maxPlayers = e.maxPlayers,
            shutdown = e.shutdown,
            serverId = id,
            addr,
            port = e.port,
            currObservers = e.observers,
            maxObservers = e.maxObservers,
            startTime = 0L,
        };
    }

    /// <summary>The client's own data version as a server version text.</summary>
    public static string Version(int dataVersion) => dataVersion.ToString(CultureInfo.InvariantCulture);
}
