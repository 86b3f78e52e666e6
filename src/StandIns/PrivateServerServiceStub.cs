using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Testing;

/// <summary>What one path of the private-server stand-in does in place of its own answer.</summary>
public enum EPrivateStubFault
{
    None,
    /// <summary>HTTP 500.</summary>
    Http500,
    /// <summary>Never answers.</summary>
    Silence,
    /// <summary>A text that is not JSON.</summary>
    Unreadable,
    /// <summary>Its usual reply with <see cref="PrivateServerServiceStub.forcedCode"/> as its online or code.</summary>
    Code,
}

/// <summary>
/// The private-server web service on loopback: a root and a second host, both answering the seven paths over
/// in-memory accounts. Every account has a friends server (slot 0) and a solo server (slot 1) for 30 days. A
/// start makes a server Preparing for <see cref="preparingPolls"/> polls, then it runs at the local game server
/// (<see cref="gameHost"/>:<see cref="gamePort"/>, or the server's own port there, <see cref="portOf"/>); a stop makes it shut down for <see cref="shuttingDownPolls"/>
/// polls, then Offline. Passwords, signatures, access codes and login tokens are checked; a path can fail
/// (<see cref="Fail"/>) and the root can send everything to the second host (<see cref="redirectToSecond"/>).
/// Given a file (<see cref="Keep"/>), it keeps the accounts' servers there (their names, ids, access codes,
/// settings and the friends' login tokens), as the service keeps them for their 30 days.
/// </summary>
public sealed class PrivateServerServiceStub : IDisposable
{
    public const string kStatus = "/GetPrivateServerStatus/";
    public const string kActivate = "/ActivatePrivateServer/";
    public const string kGuest = "/GuestActivateServer/";
    public const string kLogin = "/GetOrRegisterLoginInfo/";
    public const string kShutdown = "/ShutdownPrivateServer/";
    public const string kProfile = "/GetUserProfile/";
    public const string kSummary = "/GetSystemSummary/";
    public static readonly string[] kPaths = { kStatus, kActivate, kGuest, kLogin, kShutdown, kProfile, kSummary };
    public const string kFriendsType = "independent_2";
    public const string kSoloType = "independent_1";
    private static readonly byte[] kSigningKey = Encoding.ASCII.GetBytes("private-server-stub-signing-key");

    /// <summary>One server of an account.</summary>
    public sealed class Server
    {
        public string owner = "";
        public string type = "";
        public int index;
        public long expireTime;
        public string signature = "";
        public string serverId = "";
        public string loginCode = "";
        /// <summary>Base64 of the UTF-8 name, or empty.</summary>
        public string name = "";
        public EState state = EState.Offline;
        public int pollsLeft;
        public int maxPlayers = 12;
        public int[] settings = { 1, 1, 1, 1, 1, 1 };
        /// <summary>Login tokens by user id.</summary>
        public Dictionary<string, string> hashes = new(StringComparer.Ordinal);
    }

    public enum EState { Offline, Preparing, Online, ShuttingDown }

    private readonly object m_lock = new();
    private readonly Dictionary<string, List<Server>> m_accounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EPrivateStubFault> m_faults = new(StringComparer.Ordinal);
    private readonly Func<string, string> m_passwordOf;
    private KeptFile<Dictionary<string, List<Server>>>? m_kept;

    /// <param name="passwordOf">The account password of a user id (the head stand-in's).</param>
    public PrivateServerServiceStub(Func<string, string> passwordOf, string gameHost = "127.0.0.1", int gamePort = 0, string version = "1")
    {
        m_passwordOf = passwordOf;
        (this.gameHost, this.gamePort, this.version) = (gameHost, gamePort, version);
        root = new StubWebServer();
        second = new StubWebServer();
        foreach (var path in kPaths)
        {
            var p = path;
            root.Route("GET", p, r => redirectToSecond ? Redirect(r) : Answer(p, r));
            second.Route("GET", p, r => Answer(p, r));
        }
    }

    public StubWebServer root { get; }
    public StubWebServer second { get; }

    /// <summary>The root's and the second host's origins, as the client's settings name them.</summary>
    public string rootUrl => Origin(root);
    public string secondUrl => Origin(second);

    private static string Origin(StubWebServer s) => "http://127.0.0.1:" + s.port.ToString(CultureInfo.InvariantCulture);

    public string gameHost { get; set; }
    public int gamePort { get; set; }
    /// <summary>
    /// The port a running server of this id is at, where the game server announces that id, so the lives
    /// played there are recorded on that server; none runs every server at <see cref="gamePort"/>.
    /// </summary>
    public Func<string, int>? portOf { get; set; }
    /// <summary>The version a running server reports.</summary>
    public string version { get; set; }
    public int preparingPolls { get; set; } = 2;
    public int shuttingDownPolls { get; set; } = 2;
    /// <summary>The root answers every path with a redirect to the second host.</summary>
    public bool redirectToSecond { get; set; }
    /// <summary>The online value or code a path set to <see cref="EPrivateStubFault.Code"/> answers.</summary>
    public int forcedCode { get; set; }
    /// <summary>Players on all private servers besides those in the worlds of this stand-in's servers.</summary>
    public int otherPlayers { get; set; } = 7;

    /// <summary>
    /// The players in the world of a running server, by its access code: the local game server's count of the
    /// sessions it holds there. None counts nobody: a token given is a player registered, not one playing.
    /// </summary>
    public Func<string, int>? playersOn { get; set; }

    private int PlayersIn(Server s) => s.state is EState.Online or EState.ShuttingDown ? playersOn?.Invoke(s.loginCode) ?? 0 : 0;
    /// <summary>Starts are refused (online 4): no hardware free.</summary>
    public bool rejectStarts { get; set; }

    /// <summary>From now on <paramref name="path"/> answers with the fault (None for its own answer again).</summary>
    public void Fail(string path, EPrivateStubFault fault)
    {
        lock (m_lock) m_faults[path] = fault;
    }

    /// <summary>Every request of both hosts.</summary>
    public IReadOnlyList<StubRequest> requests => root.requests.Concat(second.requests).ToArray();

    /// <summary>The servers of an account (made with its two servers on first use).</summary>
    public IReadOnlyList<Server> ServersOf(string userId)
    {
        lock (m_lock) return Account(userId).ToArray();
    }

    /// <summary>Runs <paramref name="change"/> on the account's servers under the stand-in's lock.</summary>
    public void Change(string userId, Action<List<Server>> change)
    {
        lock (m_lock)
        {
            change(Account(userId));
            SaveKept();
        }
    }

    /// <summary>
    /// From now on the accounts' servers are kept in <paramref name="path"/>, written again after each change;
    /// those kept there by an earlier run come back, stopped: the game server they ran at ended with that run.
    /// A file that cannot be read is put aside (<see cref="KeptFile{T}"/>) with a warning to <paramref name="warn"/>;
    /// <paramref name="putAside"/> hears the file and its backup name.
    /// </summary>
    public void Keep(string path, Action<string>? warn = null, Action<string, string>? putAside = null)
    {
        lock (m_lock)
        {
            m_kept = new KeptFile<Dictionary<string, List<Server>>>(path, warn, putAside);
            foreach (var (user, servers) in m_kept.Load() ?? [])
            {
                foreach (var server in servers) (server.state, server.pollsLeft) = (EState.Offline, 0);
                m_accounts[user] = servers;
            }
        }
    }

    private void SaveKept() => m_kept?.Save(m_accounts);

    /// <summary>A private-server login of the game server: a running server with this access code knows this token for this user.</summary>
    public bool AcceptsLogin(string userId, string loginCode, string loginHash)
    {
        lock (m_lock)
            return m_accounts.Values.SelectMany(a => a).Any(s => s.state is EState.Online && s.loginCode == loginCode && loginCode.Length > 0
                && s.hashes.TryGetValue(userId, out var h) && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(h), Encoding.UTF8.GetBytes(loginHash ?? "")));
    }

    /// <summary>The six world settings (h, m, d, p, s, e) of the server with this access code, for the game server it runs at; none when no server has it.</summary>
    public IReadOnlyList<int>? SettingsOf(string loginCode)
    {
        lock (m_lock)
            return loginCode.Length == 0 ? null : m_accounts.Values.SelectMany(a => a).FirstOrDefault(s => s.loginCode == loginCode)?.settings.ToArray();
    }

    private List<Server> Account(string userId)
    {
        if (m_accounts.TryGetValue(userId, out var list)) return list;
        var expire = DateTimeOffset.UtcNow.AddDays(30).ToUnixTimeSeconds();
        list = new List<Server>
        {
            NewServer(userId, kFriendsType, 0, expire),
            NewServer(userId, kSoloType, 1, expire),
        };
        m_accounts[userId] = list;
        return list;
    }

    /// <summary>A server of the account, signed as the service signs them.</summary>
    public static Server NewServer(string owner, string type, int index, long expireTime)
        => new() { owner = owner, type = type, index = index, expireTime = expireTime, signature = Sign(owner, type, index, expireTime) };

    public static string Sign(string owner, string type, int index, long expireTime)
        => Convert.ToBase64String(HMACSHA256.HashData(kSigningKey, Encoding.UTF8.GetBytes($"{owner}|{type}|{index}|{expireTime}")))[..24];

    private StubResponse Redirect(StubRequest r)
        => new(307, "") { headers = new Dictionary<string, string> { ["Location"] = secondUrl + r.path + "?" + r.query } };

    private StubResponse Answer(string path, StubRequest r)
    {
        EPrivateStubFault fault;
        lock (m_lock) fault = m_faults.GetValueOrDefault(path);
        switch (fault)
        {
            case EPrivateStubFault.Http500: return new StubResponse(500, "{\"error\":\"stand-in fault\"}");
            case EPrivateStubFault.Silence: return new StubResponse(200, "", delayMs: StubWebServer.kNever);
            case EPrivateStubFault.Unreadable: return new StubResponse(200, "<html>service unavailable</html>", "text/html");
        }
        var user = r.Query("userId") ?? "";
        if (user.Length == 0 || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(m_passwordOf(user)), Encoding.UTF8.GetBytes(r.Query("userPass") ?? "")))
            return new StubResponse(403, "{\"error\":\"wrong account password\"}");
        Dictionary<string, object?> reply;
        lock (m_lock)
        {
            reply = path switch
            {
                kStatus => Status(user, r),
                kActivate => Activate(user, r),
                kGuest => Guest(user, r),
                kLogin => Login(user, r),
                kShutdown => Shutdown(user, r),
                kProfile => Profile(user),
                _ => new() { ["players"] = otherPlayers + m_accounts.Values.SelectMany(a => a).Sum(PlayersIn) },
            };
            SaveKept();
        }
        if (fault == EPrivateStubFault.Code) reply[path == kLogin ? "code" : "online"] = forcedCode;
        return new StubResponse(200, JsonSerializer.Serialize(reply));
    }

    private Server? ById(string? serverId) => string.IsNullOrEmpty(serverId) ? null
        : m_accounts.Values.SelectMany(a => a).FirstOrDefault(s => s.serverId == serverId);

    private Server? OwnBySlot(string user, StubRequest r)
    {
        var index = int.TryParse(r.Query("index"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : -1;
        var expire = long.TryParse(r.Query("expireTime"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var e) ? e : -1;
        var type = r.Query("privateType") ?? "";
        return Account(user).FirstOrDefault(s => s.index == index && s.type == type && s.expireTime == expire && s.signature == (r.Query("signature") ?? ""));
    }

    // A poll moves a starting or stopping server one step on its way.
    private void Advance(Server s)
    {
        if (s.state is not (EState.Preparing or EState.ShuttingDown)) return;
        if (--s.pollsLeft > 0) return;
        s.state = s.state == EState.Preparing ? EState.Online : EState.Offline;
    }

    private static bool Expired(Server s) => DateTimeOffset.UtcNow.ToUnixTimeSeconds() > s.expireTime;

    private Dictionary<string, object?> StatusOf(Server s) => new()
    {
        ["version"] = version,
        ["type"] = 0,
        ["currPlayers"] = PlayersIn(s),
        ["maxPlayers"] = s.maxPlayers,
        ["shutdown"] = s.state == EState.ShuttingDown,
        ["serverId"] = s.serverId,
        ["addr"] = gameHost,
        ["port"] = portOf?.Invoke(s.serverId) ?? gamePort,
        ["loginCode"] = s.loginCode,
        ["name"] = s.name,
        ["settingsJson"] = $"{{\"h\":{s.settings[0]},\"m\":{s.settings[1]},\"d\":{s.settings[2]},\"p\":{s.settings[3]},\"s\":{s.settings[4]},\"e\":{s.settings[5]}}}",
    };

    private int OnlineOf(Server s) => s.state switch
    {
        EState.Preparing => 1,
        EState.Online or EState.ShuttingDown => 2,
        _ => 0,
    };

    private Dictionary<string, object?> Status(string user, StubRequest r)
    {
        var s = ById(r.Query("serverId"));
        if (s is null) return new() { ["online"] = 0, ["status"] = null };
        Advance(s);
        var online = OnlineOf(s);
        // A wrong access code learns no more than that the server runs, with its current code.
        return new() { ["online"] = online, ["status"] = online == 2 ? StatusOf(s) : null };
    }

    private void Start(Server s, string user)
    {
        if (s.state is EState.Offline)
        {
            s.state = EState.Preparing;
            s.pollsLeft = preparingPolls;
        }
        else Advance(s);
        if (s.state == EState.Online && !s.hashes.ContainsKey(user)) s.hashes[user] = NewToken();
    }

    private static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    private Dictionary<string, object?> Activate(string user, StubRequest r)
    {
        var s = OwnBySlot(user, r);
        if (s is null || rejectStarts) return new() { ["online"] = 4, ["status"] = null, ["loginHash"] = "" };
        if (Expired(s)) return new() { ["online"] = 3, ["status"] = null, ["loginHash"] = "" };
        if (s.serverId.Length == 0) s.serverId = "ps-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(user + "|" + s.index)))[..12].ToLowerInvariant();
        if (r.Query("reset") == "1" || s.loginCode.Length == 0)
        {
            s.loginCode = Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
            // A new code recalls every invitation: friends register again.
            foreach (var u in s.hashes.Keys.Where(u => u != user).ToList()) s.hashes.Remove(u);
        }
        var name = r.Query("serverName") ?? "";
        if (!IsBlankName(name) && s.name.Length == 0) s.name = name;
        if (r.Query("settingsJson") is { Length: > 0 } json) ApplySettings(s, json);
        Start(s, user);
        var online = OnlineOf(s);
        return new()
        {
            ["online"] = online,
            ["status"] = online == 2 ? StatusOf(s) : null,
            ["loginHash"] = online == 2 ? s.hashes[user] : "",
        };
    }

    /// <summary>
    /// A name that names nothing: empty, or blanks alone once read from its Base64 (a text that is not Base64 is
    /// read as it came). The service keeps the server unnamed for it, as for an empty one, so a later start can
    /// still name it.
    /// </summary>
    private static bool IsBlankName(string base64)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(Convert.FromBase64String(base64)); }
        catch (Exception e) when (e is FormatException or ArgumentException) { text = base64; }
        return string.IsNullOrWhiteSpace(text);
    }

    private static void ApplySettings(Server s, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var keys = new[] { "h", "m", "d", "p", "s", "e" };
        for (var i = 0; i < 6; i++)
            if (doc.RootElement.TryGetProperty(keys[i], out var v) && v.TryGetInt32(out var n) && n != 0) s.settings[i] = n;
    }

    private Dictionary<string, object?> Guest(string user, StubRequest r)
    {
        var s = ById(r.Query("serverId"));
        if (s is null || s.owner != (r.Query("oriUUID") ?? "")) return new() { ["online"] = 6, ["status"] = null };
        if (s.loginCode != (r.Query("loginCode") ?? "") || !s.hashes.TryGetValue(user, out var hash) || hash != (r.Query("loginHash") ?? ""))
            return new() { ["online"] = 5, ["status"] = null };
        if (Expired(s)) return new() { ["online"] = 3, ["status"] = null };
        if (rejectStarts) return new() { ["online"] = 4, ["status"] = null };
        Start(s, user);
        var online = OnlineOf(s);
        return new() { ["online"] = online, ["status"] = online == 2 ? StatusOf(s) : null };
    }

    private Dictionary<string, object?> Login(string user, StubRequest r)
    {
        var s = ById(r.Query("serverId"));
        var owner = r.Query("oriUUID") is { Length: > 0 } o ? o : user;
        if (s is null || s.owner != owner || s.type != (r.Query("privateType") ?? "")) return new() { ["code"] = 1, ["players"] = 0, ["loginHash"] = "" };
        if (s.loginCode != (r.Query("loginCode") ?? "")) return new() { ["code"] = 2, ["players"] = 0, ["loginHash"] = "" };
        if (!s.hashes.ContainsKey(user))
        {
            if (s.hashes.Count >= s.maxPlayers) return new() { ["code"] = 3, ["players"] = s.hashes.Count, ["loginHash"] = "" };
            s.hashes[user] = NewToken();
        }
        return new() { ["code"] = 0, ["players"] = s.hashes.Count, ["loginHash"] = s.hashes[user] };
    }

    private Dictionary<string, object?> Shutdown(string user, StubRequest r)
    {
        var s = OwnBySlot(user, r);
        if (s is null || s.state is not (EState.Online or EState.Preparing)) return new() { ["success"] = s is not null };
        s.state = EState.ShuttingDown;
        s.pollsLeft = shuttingDownPolls;
        return new() { ["success"] = true };
    }

    private Dictionary<string, object?> Profile(string user) => new()
    {
        ["found"] = true,
        ["uuid"] = user,
        ["profile"] = new Dictionary<string, object?>
        {
            ["id"] = user,
            ["servers"] = Account(user).Select(s => new Dictionary<string, object?>
            {
                ["privateType"] = s.type, ["index"] = s.index, ["expireTime"] = s.expireTime, ["signature"] = s.signature, ["loginCode"] = s.loginCode,
            }).ToArray(),
        },
    };

    public void Dispose()
    {
        root.Dispose();
        second.Dispose();
    }
}
