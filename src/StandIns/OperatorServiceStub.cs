namespace Testing;

/// <summary>
/// The operator's web service on loopback, its start-up exchanges: "safe" (maintenance when
/// <see cref="maintenance"/> is set), "announcement/list" (one notice for "nofound", the desktop's channel, and
/// one for another channel), "channel/post", "adconf", "info" (the account state <see cref="state"/>) and
/// "version" (the store channel's published version).
/// </summary>
public sealed class OperatorServiceStub : IDisposable
{
    public const string kRoot = "/rs/";

    public OperatorServiceStub()
    {
        server = new StubWebServer();
        server.Route("GET", kRoot + "safe", _ => Ok(maintenance is null ? null : new { content = maintenance }));
        server.Route("GET", kRoot + "announcement/list", _ => Ok(Notices()));
        server.Route("POST", kRoot + "channel/post", _ => Ok(null));
        server.Route("GET", kRoot + "adconf", _ => Ok(new { interval = 300 }));
        server.Route("GET", kRoot + "info", r => Ok(new { uid = r.Query("uid"), isset = illegalName ? "true" : "false", type = state, duration = 0, time = 0, remark }));
        server.Route("GET", kRoot + "version", _ => Ok(new { name = versionName, code = versionCode }));
    }

    public StubWebServer server { get; }

    /// <summary>The base URL for the client's operator setting.</summary>
    public string baseUrl => server.baseUrl.TrimEnd('/') + kRoot;

    /// <summary>The maintenance text, or none for no maintenance.</summary>
    public string? maintenance { get; set; }

    /// <summary>The account's moderation type: 0 none, 1 muted, 2 banned.</summary>
    public int state { get; set; }
    public string remark { get; set; } = "";
    public bool illegalName { get; set; }

    public string versionName { get; set; } = "3.0.4.236";
    public string versionCode { get; set; } = "71";

    public int CountOf(string path) => server.CountOf(kRoot + path);

    private static object[] Notices() => new object[]
    {
        Notice("欢迎", "公告", "开服 活动 进行中", 0, "nofound", ""),
        Notice("Other", "Other", "not for this channel", 1, "taptap", ""),
    };

    private static object Notice(string title, string sidebar, string content, int priority, string channel, string link) => new
    {
        title, sidebar, content, priority, hor_url = "", ver_url = "", status = 1, type = 1,
        channels = new[] { new { channel, link } },
    };

    private static StubResponse Ok(object? result) => StubWebServer.JsonResponse(new { code = "100", result });

    public void Dispose() => server.Dispose();
}
