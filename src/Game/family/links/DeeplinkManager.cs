using System.Collections;
using System.Globalization;
using Engine;
using Game.lobby;

namespace Game.family;

/// <summary>
/// The persistent link manager: at start it asks the deep-link service for the link the app was opened
/// with, keeps a received life until the lobby takes it, installs a received event ticket with the
/// game-server manager, and shares links to lives and private servers. A "privateServer" link is not taken
/// in; an invitation handed over whole waits until the lobby takes it.
/// </summary>
public sealed class DeeplinkManager : Component
{
    /// <summary>A life a link points to.</summary>
    public sealed record LineageInfo(int playerId, string serverId, string lineageId);

    public const string kVersion = "v1";
    private static readonly RunInstance<DeeplinkManager> s_instance = new();
    private static readonly RunValue<IDeepLinkService?> s_service = new((IDeepLinkService?)null);

    private LineageInfo? m_receivedLineageInfo;
    private PrivateServerStatic m_receivedPrivateServerInfo = new();

    /// <summary>The registered manager; none before one woke.</summary>
    public static DeeplinkManager? singleton => s_instance.instance;

    /// <summary>The platform's deep-link service: the desktop's unless a test set another.</summary>
    public static IDeepLinkService service
    {
        get => s_service.value ??= new DesktopDeepLinkService();
        set => s_service.value = value;
    }

    public LineageInfo? receivedLineageInfo => m_receivedLineageInfo;

    protected override void Awake() => s_instance.Claim(this);

    protected override void OnDestroy() => s_instance.Release(this);

    protected override void Start() => service.InitSession(OnLinkSessionInitialized);

    /// <summary>The service's answer for the link the app was opened with; errors are logged and dropped.</summary>
    public void OnLinkSessionInitialized(LinkContent? content, LinkProperties? properties, string? error)
    {
        if (error is not null)
        {
            Debug.LogError("Deep link: " + error);
            return;
        }
        if (properties is null || properties.controlParams.Count == 0 || content is null) return;
        var parameters = content.customMetadata;
        if (!parameters.TryGetValue("version", out var version) || version != kVersion) return;
        try
        {
            switch (parameters["action"])
            {
                case "lineage": OnReceiveLineageLink(parameters); break;
                case "ticket": OnReceiveTicket(parameters); break;
                case "privateServer": OnReceivePrivateServerLink(parameters); break;
            }
        }
        catch (Exception e) when (e is KeyNotFoundException or FormatException or OverflowException)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Keeps the life of a link until the lobby takes it; a bad or missing field leaves none waiting.</summary>
    public void OnReceiveLineageLink(IReadOnlyDictionary<string, string> parameters)
    {
        m_receivedLineageInfo = null;
        var playerId = int.Parse(parameters["playerId"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        m_receivedLineageInfo = new LineageInfo(playerId, parameters["serverId"], parameters["lineageId"]);
    }

    public void OnReceiveTicket(IReadOnlyDictionary<string, string> parameters)
    {
        if (!parameters.TryGetValue("eventId", out var eventId)) return;
        string? Of(string key) => parameters.TryGetValue(key, out var v) ? v : null;
        StartCoroutine(InstallEventTicket(eventId, Of("ticketId"), Of("signature"), Of("description"), Of("expireDate")));
    }

    /// <summary>An invitation to a private server is not taken in.</summary>
    public void OnReceivePrivateServerLink(IReadOnlyDictionary<string, string> parameters)
    {
    }

    private IEnumerator InstallEventTicket(string eventId, string? ticketId, string? signature, string? description, string? expireDate)
    {
        while (GameServerManager.singleton == null) yield return null;
        GameServerManager.singleton!.SetEventTicket(eventId, ticketId ?? "", signature ?? "", description ?? "", expireDate);
    }

    /// <summary>The waiting life of a link, once; none when nothing waits.</summary>
    public LineageInfo? TryPopReceivedLineageInfo()
    {
        var info = m_receivedLineageInfo;
        m_receivedLineageInfo = null;
        return info;
    }

    /// <summary>An invitation to a friend's private server, kept until the lobby takes it.</summary>
    public void ReceivePrivateServerInfo(PrivateServerStatic info) => m_receivedPrivateServerInfo = info;

    /// <summary>The waiting invitation when it is complete, once; otherwise false with an empty record. Either way none waits after.</summary>
    public bool TryPopReceivedPrivateServerInfo(out PrivateServerStatic info)
    {
        var waiting = m_receivedPrivateServerInfo;
        m_receivedPrivateServerInfo = new PrivateServerStatic();
        info = waiting.isComplete ? waiting : new PrivateServerStatic();
        return waiting.isComplete;
    }

    public void ShareLineageLink(int playerId, string serverId, string lineageId)
        => Share(("action", "lineage"), ("playerId", playerId.ToString(CultureInfo.InvariantCulture)), ("serverId", serverId), ("lineageId", lineageId));

    /// <summary>An invitation to an own private server: its id, type, access code and name, and the owner, go into the link.</summary>
    public void SharePrivateServerLink(string ownerUid, PrivateServerStatic info)
        => Share(("action", "privateServer"), ("serverId", info.serverId), ("ownerUid", ownerUid), ("privateType", info.privateType),
            ("loginCode", info.loginCode), ("serverName", info.serverName));

    private static void Share(params (string key, string value)[] parameters)
    {
        var content = new LinkContent { contentIndexMode = 0 };
        var properties = new LinkProperties();
        properties.controlParams["version"] = kVersion;
        foreach (var (key, value) in parameters) properties.controlParams[key] = value;
        service.Share(content, properties, "", (_, error) =>
        {
            if (error is not null) Debug.LogError("Deep link: " + error);
        });
    }
}
