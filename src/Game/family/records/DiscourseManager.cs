using System.Globalization;
using System.Text.Json;
using Engine;
using Game.core;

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
/// Every call but the health check carries the account's basic authorization, which is never logged.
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

    /// <summary>
    /// The account's user id and password, and whether its login still runs. The account sits beside this
    /// client, so the boot list sets this; unset, there is no password and every authorised call is refused.
    /// </summary>
    public static Func<(string userUid, string userPwd, bool processing)> account = static () => ("", "", false);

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
            var (uid, pwd, _) = account();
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
        HealthCheckPromise().Done(HealthCheckResponseHandler, HealthCheckErrorHandler);
    }

    // ---- the calls ----

    public static Promise<RestResponse> HealthCheckPromise() => Send("GET", "/admin/healthcheck", null, null, authorised: false, log: true);

    public static Promise<RestResponse> GetTopicPromise(string topicIdOrSlug) =>
        Send("GET", "/discourse/topic/v1/" + Segment(ConvertTopicId(topicIdOrSlug)), null, null, authorised: true, log: true);

    public static Promise<RestResponse> GetTopicPromise(int topicId) => GetTopicPromise(topicId.ToString(CultureInfo.InvariantCulture));

    /// <summary>The posts of the ids, asked as "post_ids=…&amp;post_ids=…"; no ids throws at once.</summary>
    public static Promise<RestResponse> GetTopicChunkPromise(int topicId, IReadOnlyList<int> chunkIds)
    {
        if (chunkIds is null || chunkIds.Count == 0) throw new ArgumentException("chunkIds cannot be empty");
        return Send("GET", "/discourse/topicChunk/v1/" + topicId.ToString(CultureInfo.InvariantCulture), Query("post_ids", chunkIds), null, authorised: true, log: true);
    }

    /// <summary>A new post in the topic of <paramref name="topicId"/> (the slug), carrying the poster's life; <paramref name="lifeId"/> is not sent.</summary>
    public static Promise<RestResponse> CommentOnTopicPromise(string topicId, string message, string lifeId, LifeLog log) =>
        Send("POST", "/discourse/post/v1", null, new CreatePostRequest { message = message ?? "", topicId = topicId ?? "", lifeLog = log ?? new LifeLog() }, authorised: true, log: false);

    public static Promise<RestResponse> LikePostPromise(int postId) =>
        Send("POST", "/discourse/likePost/v1", null, new LikeRequest { id = postId }, authorised: true, log: false);

    public static Promise<RestResponse> DeletePostPromise(int postId) =>
        Send("POST", "/discourse/deletePost/v1/" + postId.ToString(CultureInfo.InvariantCulture), null, null, authorised: true, log: true);

    public static Promise<RestResponse> FlagPostPromise(int postId) =>
        Send("POST", "/discourse/flagPost/v1/" + postId.ToString(CultureInfo.InvariantCulture), null, null, authorised: true, log: true);

    /// <summary>The topic of the first life asked with every life's player id; nothing reads its answer.</summary>
    public static Promise<RestResponse> GetTopicByLifeIdsPromise(IReadOnlyList<LifeLog>? lifelogs)
    {
        if (lifelogs is null || lifelogs.Count == 0) return Promise<RestResponse>.Rejected(new ArgumentException("Lifelogs cannot be empty"));
        return Send("GET", "/discourse/topicByLifeIds/v1/" + Segment(TopicSlug(lifelogs[0].zarId, lifelogs[0].serverId)),
            Query("life_ids", lifelogs.Select(l => l.playerId).ToList()), null, authorised: true, log: true);
    }

    /// <summary>The posters query is disabled.</summary>
    public static Promise<RestResponse> GetTopicPosters(string lazyTopicId) => Promise<RestResponse>.Rejected(new NotImplementedException("Disabled for now."));

    // ---- health ----

    public void HealthCheckResponseHandler(RestResponse reply)
    {
        HealthCheckResponse? health = null;
        if (reply.statusCode == 200)
        {
            try { health = JsonSerializer.Deserialize<HealthCheckResponse>(reply.text, WebRequest.kJson); }
            catch (JsonException) { health = null; }
        }
        if (health is { @default.healthy: true, deadlocks.healthy: true })
        {
            Utilities.Wait.Until(() => !account().processing).Done(() => m_status = ManagerResult.Success);
            return;
        }
        if (reply.statusCode == 200 && health is null) Debug.LogError(kLogPrefix + "the health check's answer is not a health report");
        m_status = ManagerResult.Failure;
    }

    /// <summary>The health check got no answer (network failure, time-out): the board counts as unreachable.</summary>
    public void HealthCheckErrorHandler(Exception error)
    {
        Debug.LogError(kLogPrefix + "had an unhandled failure in healthcheck " + error.Message);
        m_status = ManagerResult.Failure;
    }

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

    // ---- sending ----

    // A slug carries a server id, which may hold "/" or "?": it goes into the path as one escaped segment.
    private static string Segment(string text) => Uri.EscapeDataString(text);

    private static string Query(string name, IReadOnlyList<int> ids)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < ids.Count; i++)
            sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}" + name + "={1}", i == 0 ? "" : "&", ids[i]));
        return sb.ToString();
    }

    private static Promise<RestResponse> Send(string method, string path, string? query, object? body, bool authorised, bool log)
    {
        var headers = new Dictionary<string, string>();
        if (authorised)
        {
            var auth = basicAuth;
            if (auth.Length == 0) return Promise<RestResponse>.Rejected(new RequestException(kNoPassword, false, false, 0));
            headers["Authorization"] = auth;
        }
        var uri = scheme + "://" + FormatHost(host) + ":" + port.ToString(CultureInfo.InvariantCulture) + path + (string.IsNullOrEmpty(query) ? "" : "?" + query);
        if (log) Debug.Log(kLogPrefix + method + " " + uri);
        var options = new RestClient.RequestHelper { uri = uri, headers = headers, body = body, timeout = kRequestTimeoutSeconds, ignoreHttpException = true };
        return method == "POST" ? RestClient.Post(options) : RestClient.Get(options);
    }

    private static string FormatHost(string h) => h.Contains(':') && !h.StartsWith('[') ? "[" + h + "]" : h;
}
