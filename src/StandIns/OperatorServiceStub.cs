namespace Testing;

/// <summary>
/// The operator's web service on loopback, its start-up exchanges: "safe" (maintenance when
/// <see cref="maintenance"/> is set), "announcement/list" (one notice for "nofound", the desktop's channel, and
/// one for another channel), "channel/post", "adconf", "info" (the account state <see cref="state"/>) and
/// "version" (the store channel's published version), the report panel's "chat", "byid" and "channel/get" (from
/// <see cref="chatLines"/>, <see cref="uids"/> and <see cref="channels"/>), "player_report", and "broadcast" (the display's ticker: <see cref="broadcast"/>,
/// no active broadcast at first, <see cref="Welcome"/> for the local world's); <see cref="notices"/> may be
/// replaced, and "img/h.bmp" and "img/v.bmp" serve a landscape and a portrait notice picture.
/// </summary>
public sealed class OperatorServiceStub : IDisposable
{
    public const string kRoot = "/rs/";
    public const string kBroadcastId = "local-broadcast-1";
    /// <summary>The operator's welcome, in the one language it broadcasts in; it scrolls in the tutorial too, so it names no world.</summary>
    public const string kBroadcastText = "系统广播：欢迎！祝你玩得开心。";
    public const int kBroadcastTimes = 2, kBroadcastInterval = 30;

    public OperatorServiceStub()
    {
        server = new StubWebServer();
        server.Route("GET", kRoot + "safe", _ => Ok(maintenance is null ? null : new { content = maintenance }));
        server.Route("GET", kRoot + "announcement/list", _ => Ok(notices));
        server.Route("GET", kRoot + "img/h.bmp", new StubResponse(contentType: "image/bmp") { bytes = Picture(98, 29, (230, 140, 40)) });
        server.Route("GET", kRoot + "img/v.bmp", new StubResponse(contentType: "image/bmp") { bytes = Picture(42, 23, (60, 170, 90)) });
        server.Route("POST", kRoot + "channel/post", _ => Ok(null));
        server.Route("GET", kRoot + "adconf", _ => Ok(new { interval = 300 }));
        server.Route("GET", kRoot + "info", r => Ok(new { uid = r.Query("uid"), isset = illegalName ? "true" : "false", type = state, duration, time, remark }));
        server.Route("GET", kRoot + "version", _ => Ok(new { name = versionName, code = versionCode }));
        server.Route("GET", kRoot + "broadcast", _ => Ok(broadcast));
        // The report panel's queries: a player's chat lines, the account behind a player id, its channel;
        // and the copy of an accepted report.
        server.Route("GET", kRoot + "chat", r => Ok(int.TryParse(r.Query("pid"), out var pid) && chatLines.TryGetValue(pid, out var lines)
            ? lines.Select(l => new { content = l, pid = pid.ToString(System.Globalization.CultureInfo.InvariantCulture), uid = uids.GetValueOrDefault(pid, ""), server_id = r.Query("server_id"), nickname = "" }).ToArray()
            : Array.Empty<object>()));
        server.Route("GET", kRoot + "byid", r => int.TryParse(r.Query("pid"), out var pid) && uids.TryGetValue(pid, out var uid)
            ? Ok(new { uid }) : Refused());
        server.Route("GET", kRoot + "channel/get", r => channels.TryGetValue(r.Query("uid") ?? "", out var channel)
            ? Ok(new { channel }) : Refused());
        server.Route("POST", kRoot + "player_report", _ => Ok(null));
    }

    public StubWebServer server { get; }

    /// <summary>The base URL for the client's operator setting.</summary>
    public string baseUrl => server.baseUrl.TrimEnd('/') + kRoot;

    /// <summary>The maintenance text, or none for no maintenance.</summary>
    public string? maintenance { get; set; }

    /// <summary>The account's moderation type: 0 none, 1 muted, 2 banned.</summary>
    public int state { get; set; }
    /// <summary>The restriction's start (seconds since 1970) and length in seconds; a length of 0 is permanent.</summary>
    public long time { get; set; }
    public long duration { get; set; }
    public string remark { get; set; } = "";
    public bool illegalName { get; set; }

    public string versionName { get; set; } = "3.0.4.236";
    public string versionCode { get; set; } = "71";

    /// <summary>The broadcast "broadcast" answers; none means no active broadcast.</summary>
    public object? broadcast { get; set; }

    /// <summary>The local world's welcome, active, scrolled twice half a minute apart.</summary>
    public static object Welcome() => new
    {
        _id = kBroadcastId, content = kBroadcastText, type = 0, num = kBroadcastTimes, interval = kBroadcastInterval, status = 1, end_at = 0L, created_at = 0L,
    };

    public int CountOf(string path) => server.CountOf(kRoot + path);

    /// <summary>Recent chat lines by player id, for "chat".</summary>
    public Dictionary<int, string[]> chatLines { get; } = new();

    /// <summary>The account uid behind a player id, for "byid".</summary>
    public Dictionary<int, string> uids { get; } = new();

    /// <summary>The report channel an account posted, for "channel/get".</summary>
    public Dictionary<string, int> channels { get; } = new();

    /// <summary>The notices "announcement/list" answers; at first one for the desktop's channel and one for another.</summary>
    public object[] notices { get; set; } =
    {
        Notice("欢迎", "公告", "开服 活动 进行中", 0, "nofound", ""),
        Notice("Other", "Other", "not for this channel", 1, "taptap", ""),
    };

    /// <summary>The address of a served picture, "h.bmp" or "v.bmp".</summary>
    public string ImageUrl(string name) => baseUrl + "img/" + name;

    /// <summary>A notice as the operator writes it; <paramref name="type"/> 0 is image and text, 1 text only, 2 image only.</summary>
    public static object Notice(string title, string sidebar, string content, int priority, string channel, string link,
        string horUrl = "", string verUrl = "", int type = 1, int status = 1) => new
    {
        title, sidebar, content, priority, hor_url = horUrl, ver_url = verUrl, status, type,
        channels = new[] { new { channel, link } },
    };

    /// <summary>A picture of two bands, the upper in <paramref name="rgb"/> and the lower dark, as a 24-bit BMP.</summary>
    private static byte[] Picture(int width, int height, (byte r, byte g, byte b) rgb)
    {
        var row = (width * 3 + 3) & ~3;
        var bmp = new byte[54 + row * height];
        void Int(int at, int v) => BitConverter.GetBytes(v).CopyTo(bmp, at);
        bmp[0] = (byte)'B';
        bmp[1] = (byte)'M';
        Int(2, bmp.Length);
        Int(10, 54);
        Int(14, 40);
        Int(18, width);
        Int(22, height);
        bmp[26] = 1;
        bmp[28] = 24;
        // Rows run from the bottom up, each pixel blue, green, red.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = y < height / 3 ? ((byte)30, (byte)30, (byte)40) : rgb;
                var at = 54 + y * row + x * 3;
                (bmp[at], bmp[at + 1], bmp[at + 2]) = (c.Item3, c.Item2, c.Item1);
            }
        return bmp;
    }

    private static StubResponse Refused() => StubWebServer.JsonResponse(new { code = "101", result = (object?)null });

    private static StubResponse Ok(object? result) => StubWebServer.JsonResponse(new { code = "100", result });

    public void Dispose() => server.Dispose();
}
