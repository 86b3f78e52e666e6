using System.Text.Json;

namespace Testing;

/// <summary>
/// Every outside service's loopback stand-in at once (operator, head, configuration, login verification,
/// the two text checks and the report API)
/// and the local world as the game server, listed by the head stub beside a server of another version and
/// one in preview; the world checks each login against the password the head stub gave the user, and the
/// operator answers the display's ticker with the world's welcome broadcast. Given the app's data folder, they
/// keep there what their real services keep, so the next run of the app meets the same family, board and
/// private servers. <see cref="settingsJson"/> is the deployment settings text that points the client at them.
/// </summary>
public sealed class LocalStandIns : IDisposable
{
    public const string kLocalServerName = "本地服务器";
    public const string kNewerServerName = "新版本服务器";
    public const string kPreviewServerName = "即将开放";

    /// <param name="dataVersion">The client's data version, which the local server's version equals.</param>
    /// <param name="gameId">The game id the client's logins are verified with: the client's own setting.</param>
    /// <param name="appKey">The app key the client signs its logins with: the client's own setting.</param>
    /// <param name="assetsPath">The client's packed resources, whose object set the world plays by (the source tree's when not given).</param>
    /// <param name="keepIn">
    /// The app's data folder, where the stand-ins keep what their services keep (the lives recorded, the family
    /// board, the private servers) in <see cref="kKeptFolder"/>, so the next run serves them too; none keeps
    /// nothing beyond the run.
    /// </param>
    /// <param name="warn">Hears the warnings about a kept file that could not be read or written.</param>
    public LocalStandIns(int dataVersion, string gameId = LoginVerificationStub.kDefaultGameId, string appKey = LoginVerificationStub.kDefaultAppKey, string? assetsPath = null,
        ModerationKeys? moderation = null, string? keepIn = null, Action<string>? warn = null)
    {
        var keys = moderation ?? new ModerationKeys();
        textMatch = new TextMatchStub(keys.matchApp, keys.matchSecret);
        textAudit = new TextAuditStub(keys.auditRefer, keys.auditForumsId, keys.auditSecret);
        report = new ReportServiceStub(keys.reportGameId, keys.reportSecret);
        login = new LoginVerificationStub(gameId, appKey);
        var version = dataVersion.ToString(System.Globalization.CultureInfo.InvariantCulture);
        gameServer = new LocalWorld(assetsPath: assetsPath, passwordOf: HeadServiceStub.PasswordOf, operatorService: op);
        head.serverList
            .Add(new(kLocalServerName, gameServer.port, version: version, language: "zh", players: 1, maxPlayers: 40, maxObservers: 10, observe: 1))
            .Add(new(kNewerServerName, gameServer.port, version: (dataVersion + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), language: "zh", players: 12, maxPlayers: 60))
            .Add(new(kPreviewServerName, gameServer.port, version: version, language: "en", online: 1, maxPlayers: 80, tier: 1));
        // The board a new player meets: a notice with its pictures, whose picture links to a web page.
        op.notices = op.notices.Prepend(OperatorServiceStub.Notice("新版本上线", "更新", "新的季节 已经 到来。", 0, "nofound", "https://www.example.com/",
            op.ImageUrl("h.bmp"), op.ImageUrl("v.bmp"), type: 0)).ToArray();
        // Every account's own friends server and solo server run at the local game server, which takes their logins.
        privateServers = new PrivateServerServiceStub(HeadServiceStub.PasswordOf, "127.0.0.1", gameServer.port, version);
        gameServer.privateLogins = privateServers.AcceptsLogin;
        // Each private server runs at a port of its own of the world, which announces the server's id there.
        privateServers.portOf = gameServer.PortOf;
        // A running server's players are those the world holds on it, and the world lives by its settings.
        privateServers.playersOn = gameServer.PlayersOn;
        gameServer.privateSettings = privateServers.SettingsOf;
        // The world announces the id the head lists for it and the lineage stand-in's id, whose family holds its lives.
        var localServerId = head.serverList.entries[0].serverId;
        gameServer.serverId = localServerId;
        gameServer.lineageId = LineageStub.kLocalLineageId;
        // The world records each life it plays there itself, born to a woman of the family alive and grown at
        // its birth (on a first run the family's daughter 8), else the first of a new line.
        lineage.AddLocalFamily(localServerId, null, LocalWorld.kAdult, LocalWorld.kWomanBody, LocalWorld.kManBody);
        gameServer.lineage = lineage;
        // The family board holds that family's chronicle, long enough for a second chunk of posts.
        familyBoard.AddLocalChronicle(localServerId, LocalWorld.kWomanBody, LocalWorld.kManBody);
        if (keepIn is not null)
        {
            var kept = Path.Combine(keepIn, kKeptFolder);
            void PutAside(string file, string backup) => m_putAside.Add((file, backup));
            lineage.Keep(Path.Combine(kept, kLineageFile), warn, PutAside);
            privateServers.Keep(Path.Combine(kept, kPrivateServersFile), warn, PutAside);
            // A board kept by an earlier run is the chronicle as that run left it.
            familyBoard.Keep(Path.Combine(kept, kFamilyBoardFile), warn, PutAside);
        }
    }

    private readonly List<(string file, string backup)> m_putAside = new();

    /// <summary>The kept files this start could not read and put aside, each with the name it was kept under (full paths), in the order found.</summary>
    public IReadOnlyList<(string file, string backup)> putAside => m_putAside;

    /// <summary>The data folder's sub-folder of the stand-ins' kept files, and the files.</summary>
    public const string kKeptFolder = "standins", kLineageFile = "lineage.json", kFamilyBoardFile = "familyBoard.json", kPrivateServersFile = "privateServers.json";

    /// <summary>The family-board web service, with the local family's topic.</summary>
    public FamilyBoardStub familyBoard { get; } = new(HeadServiceStub.PasswordOf);

    public PrivateServerServiceStub privateServers { get; }

    /// <summary>The lineage web service, with the local world's family.</summary>
    public LineageStub lineage { get; } = new();

    public OperatorServiceStub op { get; } = new();
    public HeadServiceStub head { get; } = new();
    public ConfigServiceStub config { get; } = new();
    public LoginVerificationStub login { get; }
    public LocalWorld gameServer { get; }
    /// <summary>The SDK test console's demo login check and sample picture.</summary>
    public ConsoleLoginCheckStub consoleLogin { get; } = new();

    public TextMatchStub textMatch { get; }
    public TextAuditStub textAudit { get; }
    public ReportServiceStub report { get; }

    /// <summary>The client's codes and secrets of the text checks and the report API, which the stand-ins check against.</summary>
    public sealed record ModerationKeys(
        string matchApp = TextMatchStub.kDefaultApp, string matchSecret = TextMatchStub.kDefaultSecret,
        string auditRefer = TextAuditStub.kDefaultRefer, string auditForumsId = TextAuditStub.kDefaultForumsId, string auditSecret = TextAuditStub.kDefaultSecret,
        string reportGameId = ReportServiceStub.kDefaultGameId, string reportSecret = ReportServiceStub.kDefaultSecret);

    /// <summary>The web stand-ins by name, for a request log.</summary>
    public IReadOnlyList<(string name, StubWebServer server)> webServers =>
        new[] { ("operator", op.server), ("head 1", head.servers[0]), ("head 2", head.servers[1]), ("config", config.server), ("login", login.server), ("console login", consoleLogin.server),
            ("text match", textMatch.server), ("text audit", textAudit.server), ("report", report.server),
            ("private root", privateServers.root), ("private second", privateServers.second),
            ("lineage", lineage.server), ("family board", familyBoard.server) };

    /// <summary>Deployment settings (docs/settings.md) naming the stand-ins' addresses.</summary>
    public string settingsJson => JsonSerializer.Serialize(new
    {
        @operator = new { baseUrl = op.baseUrl },
        head = new { bases = head.bases },
        config = new { host = config.host },
        sdk = new { verificationHost = login.host },
        sdkConsole = new { loginCheckBase = consoleLogin.baseUrl, imageUrl = consoleLogin.imageUrl, shareImageUrl = consoleLogin.imageUrl },
        textMatch = new { host = textMatch.host },
        textAudit = new { host = textAudit.host },
        report = new { host = report.host },
        privateServer = new { root = privateServers.rootUrl, hosts = new[] { privateServers.rootUrl, privateServers.secondUrl }, testEndpoint = privateServers.rootUrl },
        lineage = new { defaultBase = lineage.baseUrl, bases = new Dictionary<string, string> { [LineageStub.kLocalLineageId] = lineage.baseUrl } },
        familyBoard = new { scheme = "http", host = familyBoard.host, port = familyBoard.port },
    }, new JsonSerializerOptions { WriteIndented = true });

    public void Dispose()
    {
        gameServer.Dispose();
        op.Dispose();
        head.Dispose();
        config.Dispose();
        login.Dispose();
        consoleLogin.Dispose();
        textMatch.Dispose();
        textAudit.Dispose();
        report.Dispose();
        privateServers.Dispose();
        lineage.Dispose();
        familyBoard.Dispose();
    }
}
