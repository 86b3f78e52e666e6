using System.Collections;
using System.Globalization;
using Engine;
using Game.core;
using Game.lobby;

namespace Game.family;

/// <summary>The state of a manager's service: still finding out, usable, or not.</summary>
public enum ManagerResult
{
    Processing = 0,
    Success = 1,
    Failure = 2,
}

/// <summary>
/// The family board's web client, kept for the run: topics and chunks of their posts, new posts carrying the
/// poster's life, likes, flags and deletions, and the service's health. At start it checks the health once:
/// healthy (once the account no longer processes) the status becomes <see cref="ManagerResult.Success"/>,
/// anything else <see cref="ManagerResult.Failure"/>; until then the lobby keeps the board's button hidden.
/// Every call but the health check carries the account's basic authorization, which is never logged. The
/// calls are the requests on <see cref="BoardRequest"/>; this keeps their address, the account's
/// authorization and the topic numbers learnt for slugs.
/// </summary>
public sealed class DiscourseManager : Singleton<DiscourseManager>
{
    public const int kRequestTimeoutSeconds = 10;
    public const string kLogPrefix = "[DiscourseManager] ";
    public const string kNoPassword = "The account has no password yet; the family board is not asked.";

    public const string kDefaultScheme = "https";
    public const string kDefaultHost = "board.survival-client.example";
    public const int kDefaultPort = 443;

    private static readonly RunValue<string> s_scheme = new(kDefaultScheme);
    private static readonly RunValue<string> s_host = new(kDefaultHost);
    private static readonly RunValue<int> s_port = new(kDefaultPort);
    // The header and the id and password it was made of, so it is made again when either changes.
    private static readonly RunValue<(string uid, string pwd, string header)> s_basicAuth = new(("", "", ""));

    private ManagerResult m_status = ManagerResult.Processing;
    private readonly Dictionary<string, int> m_topicSlugToIntIdMap = new(StringComparer.Ordinal);

    /// <summary>The service status of the run's client (made on first use).</summary>
    public static ManagerResult Status => Instance?.m_status ?? ManagerResult.Processing;

    /// <summary>The scheme of the service: "https", or "http" for a loopback host only.</summary>
    public static string scheme
    {
        get => s_scheme.value;
        set
        {
            if (value is not ("https" or "http")) throw new ArgumentException("familyBoard.scheme must be https or http");
            s_scheme.value = value;
        }
    }

    public static string host
    {
        get => s_host.value;
        set
        {
            if (RefusalOfHost(value) is { } why) throw new ArgumentException(why);
            s_host.value = value;
        }
    }

    public static int port
    {
        get => s_port.value;
        set
        {
            if (value is <= 0 or > 65535) throw new ArgumentException("familyBoard.port lies from 1 to 65535");
            s_port.value = value;
        }
    }

    /// <summary>Why a host name may not be used: it must be a bare host, nothing that adds a path, a port or a user.</summary>
    public static string? RefusalOfHost(string? value) =>
        !string.IsNullOrEmpty(value) && Uri.CheckHostName(value) != UriHostNameType.Unknown ? null : "familyBoard.host must be a bare host name or address";

    /// <summary>Why scheme and host may not go together: plain http only on loopback.</summary>
    public static string? RefusalOf(string scheme, string host)
    {
        if (scheme == "https") return null;
        var loopback = host == "localhost" || (System.Net.IPAddress.TryParse(host, out var a) && System.Net.IPAddress.IsLoopback(a));
        return loopback ? null : "familyBoard.scheme may be http only for a loopback host";
    }

    /// <summary>Scheme, host and port of the service, without a path.</summary>
    public static UriBuilder baseUriBuilder => new(scheme, host, port);

    /// <summary>
    /// "Basic " and the Base64 of "userUid:userPwd", made again whenever the id or the password changes;
    /// empty while the account has no password.
    /// </summary>
    public static string basicAuth
    {
        get
        {
            var (uid, pwd) = (AccountManager.userUid, AccountManager.userPwd);
            if (string.IsNullOrEmpty(pwd)) return "";
            var cached = s_basicAuth.value;
            if (cached.uid != uid || cached.pwd != pwd || cached.header.Length == 0)
                s_basicAuth.value = cached = (uid, pwd, WebRequest.BasicAuthorization(uid, pwd));
            return cached.header;
        }
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(CheckHealth());
    }

    /// <summary>True while the account's login runs (also before the account manager is there): the board waits for its password.</summary>
    public static bool accountProcessing => AccountManager.singleton?.processing ?? true;

    // ---- health ----

    private IEnumerator CheckHealth()
    {
        var request = new HealthCheckRequest();
        yield return request;
        if (request.anyException)
        {
            // No answer (network failure, time-out): the board counts as unreachable.
            Debug.LogError(kLogPrefix + "had an unhandled failure in healthcheck " + request.exceptionMsg);
            m_status = ManagerResult.Failure;
            yield break;
        }
        if (request.response is { @default.healthy: true, deadlocks.healthy: true })
        {
            yield return new WaitUntil(() => !accountProcessing);
            m_status = ManagerResult.Success;
            yield break;
        }
        if (request.statusCode == 200 && request.response is null) Debug.LogError(kLogPrefix + "the health check's answer is not a health report");
        m_status = ManagerResult.Failure;
    }

    /// <summary>The posters query is disabled.</summary>
    public static Promise<GetTopicPostersResponse> GetTopicPosters(string lazyTopicId) => Promise<GetTopicPostersResponse>.Rejected(new NotImplementedException("Disabled for now."));

    // ---- topic ids ----

    /// <summary>The decimal text of the number learnt for the slug, else the slug itself.</summary>
    public static string ConvertTopicId(string slug) =>
        Instance is { } m && slug is not null && m.m_topicSlugToIntIdMap.TryGetValue(slug, out var id) ? id.ToString(CultureInfo.InvariantCulture) : slug ?? "";

    public static void UpdateTopicIdMapping(string topicSlug, int integerId)
    {
        if (topicSlug is null || Instance is not { } m) return;
        m.m_topicSlugToIntIdMap[topicSlug] = integerId;
    }

    /// <summary>The topic slug of a family line: the first member's id, "-" and the server id.</summary>
    public static string TopicSlug(int zarId, string? serverId) => zarId.ToString(CultureInfo.InvariantCulture) + "-" + (serverId ?? "");
}
