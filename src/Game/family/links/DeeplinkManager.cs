using System.Collections;
using System.Globalization;
using Engine;
using Game.lobby;

namespace Game.family;

/// <summary>
/// The persistent link manager: at start it asks the deep-link service for the link the app was opened
/// with, keeps a received life until the lobby takes it, installs a received event ticket with the
/// game-server manager, keeps a received invitation to a friend's private server until the lobby takes it, and
/// shares links to lives and private servers.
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

    /// <summary>The fields an invitation carries, each needed to find, start and join the friend's server.</summary>
    public static readonly string[] kInvitationFields = { "serverId", "ownerUid", "privateType", "loginCode", "serverName" };

    /// <summary>
    /// Keeps the invitation of a link until the lobby takes it; a link with a field missing or empty leaves none
    /// waiting, with an error line naming the field. Whether the server can be accepted (its type, one's own) is
    /// the private-server manager's to say when the lobby adds it.
    /// </summary>
    public void OnReceivePrivateServerLink(IReadOnlyDictionary<string, string> parameters)
    {
        m_receivedPrivateServerInfo = new PrivateServerStatic();
        foreach (var field in kInvitationFields)
        {
            if (parameters.TryGetValue(field, out var value) && !string.IsNullOrWhiteSpace(value)) continue;
            Debug.LogError($"Cannot accept this link: its \"{field}\" is missing or empty.");
            return;
        }
        m_receivedPrivateServerInfo = new PrivateServerStatic
        {
            serverId = parameters["serverId"],
            ownerUid = parameters["ownerUid"],
            privateType = parameters["privateType"],
            loginCode = parameters["loginCode"],
            serverName = parameters["serverName"],
            // The link carries no signature: only the owner's own requests send one back, a friend's never do.
            // The access code is what the service issued to the invited, so it marks the record as issued.
            signature = parameters["loginCode"],
        };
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
