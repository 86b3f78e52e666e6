using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>The outcome of a private-server request as its callers see it.</summary>
public enum EPrivateServerRequestResult
{
    Success = 0,
    /// <summary>No usable reply: transport failure, HTTP error, time-out, unreadable reply or an unknown code.</summary>
    Failure_exception = 1,
    /// <summary>The access code or the login was refused (the owner reset the code, say).</summary>
    Failure_invalidLogin = 2,
    /// <summary>No such server.</summary>
    Failure_invalidTarget = 3,
    /// <summary>The server's list of registered players is full.</summary>
    Failure_registerFull = 4,
    /// <summary>The service cannot start a server now.</summary>
    Failure_rejected = 5,
    /// <summary>The server's term has expired.</summary>
    Failure_expiration = 6,
}

/// <summary>
/// One caller's conversation with the private-server service: where to send (the root, or the host that
/// answered last), what the next request carries, and whether a request of it is running. The account's uid
/// and password are taken when it is made.
/// </summary>
public sealed class PrivateServerRequestContext
{
    public string baseUrl = "";
    public string serverId = "";
    public string privateType = "";
    public int index;
    public long expireTime;
    public string signature = "";
    public string loginCode = "";
    public string loginHash = "";
    public bool reset;
    public bool cleanMap;
    /// <summary>Already Base64 of the UTF-8 name, or empty.</summary>
    public string serverName = "";
    public bool inProgress;
    public string uuid = "";
    public string passwd = "";
    /// <summary>Start: the overrides to apply, or none.</summary>
    public PrivateServerSettings? settings;

    public PrivateServerRequestContext(string uuid, string passwd) => (this.uuid, this.passwd) = (uuid ?? "", passwd ?? "");

    public bool atRoot => string.Equals(baseUrl, PrivateServerUrl.root, StringComparison.Ordinal);
}

/// <summary>One own server as the account's profile lists it.</summary>
public struct PrivateServerSpecs
{
    public string privateType = "";
    public int index;
    public long expireTime;
    public string signature = "";
    public string loginCode = "";

    public PrivateServerSpecs() { }
}

/// <summary>The account's profile at the private-server service; further fields of the reply are ignored.</summary>
public sealed class UserProfile
{
    public string id = "";
    public List<PrivateServerSpecs>? servers;
}

/// <summary>
/// The JSON form of the private-server records: public fields are the keys in declaration order, written
/// compactly; an absent text is written as "" and read back as ""; missing keys keep their defaults and unknown
/// keys are skipped.
/// </summary>
public static class PrivateServerJson
{
    public static readonly JsonSerializerOptions kOptions = Options();

    private static JsonSerializerOptions Options()
    {
        var o = new JsonSerializerOptions(WebRequest.kJson);
        o.Converters.Add(new EmptyWhenAbsentString());
        return o;
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, kOptions);

    /// <summary>The text read as <typeparamref name="T"/>; throws <see cref="JsonException"/> when it is not one (not JSON, not an object, "null").</summary>
    public static T Read<T>(string text) where T : class
        => JsonSerializer.Deserialize<T>(text, kOptions) ?? throw new JsonException("The text holds no " + typeof(T).Name + ".");

    private sealed class EmptyWhenAbsentString : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            => reader.TokenType switch
            {
                JsonTokenType.Null => "",
                JsonTokenType.String => reader.GetString() ?? "",
                JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
                _ => throw new JsonException("not a text"),
            };

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) => writer.WriteStringValue(value ?? "");
    }
}

/// <summary>
/// The base of the private-server service's seven requests: a GET of base URL, path and query, 10 s, sent at
/// once; a redirect only to a host of the service's list (a password never goes elsewhere). The reply is read as
/// the request's record; one that cannot be read is logged and fails the request like a transport failure.
/// </summary>
public abstract class PrivateServerRequest<TResponse> : BaseWebRequest where TResponse : class
{
    public const int kTimeoutMs = 10_000;
    public const string kUnreadableLog = "Exception caught. response string is: ";

    /// <summary>The reply record; none until read, and after a failure.</summary>
    public TResponse? response;

    protected PrivateServerRequest(string baseUrl, string path, string query)
    {
        url = baseUrl + path + query;
        Initialize(WebRequest.Get(url, kTimeoutMs, allowedOrigins: PrivateServerUrl.hosts));
    }

    /// <summary>The whole URL asked for (it holds the password: log it only through <see cref="UrlRedaction"/>).</summary>
    public string url { get; }

    protected static string E(string? value) => PrivateServerUrl.Escape(value);

    protected static string N(long value) => value.ToString(CultureInfo.InvariantCulture);

    protected static string B(bool value) => value ? "1" : "0";

    protected static string Q(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);

    protected override void OnRecvResponse(string text)
    {
        TResponse read;
        try { read = PrivateServerJson.Read<TResponse>(text); }
        catch (JsonException)
        {
            Debug.LogError(kUnreadableLog + text);
            throw;
        }
        Unpack(read);
        response = read;
    }

    /// <summary>Prepares a read reply (the status's extra fields, the profile's id).</summary>
    protected virtual void Unpack(TResponse reply) { }

    /// <summary>A status that names a running server has its extra fields unpacked at once.</summary>
    protected static void UnpackStatus(GameServerInfo? status)
    {
        if (status is { isDummy: false }) status.ProcessExtra();
    }
}

public sealed class GetPrivateServerInfoResponse
{
    public int online;
    public GameServerInfo? status;
}

/// <summary>The server's status.</summary>
public sealed class GetPrivateServerInfoRequest : PrivateServerRequest<GetPrivateServerInfoResponse>
{
    public const string kPath = "/GetPrivateServerStatus/?";
    public const string kQuery = "serverId={0}&loginCode={1}&loginHash={2}&userId={3}&userPass={4}";

    public GetPrivateServerInfoRequest(PrivateServerRequestContext c)
        : base(c.baseUrl, kPath, Q(kQuery, E(c.serverId), E(c.loginCode), E(c.loginHash), E(c.uuid), E(c.passwd))) { }

    protected override void Unpack(GetPrivateServerInfoResponse reply) => UnpackStatus(reply.status);
}

public sealed class ActivatePrivateServerResponse
{
    public int online;
    public GameServerInfo? status;
    public string loginHash = "";
}

/// <summary>Starts an own server; the pending overrides go along only when there are some.</summary>
public sealed class ActivatePrivateServerRequest : PrivateServerRequest<ActivatePrivateServerResponse>
{
    public const string kPath = "/ActivatePrivateServer/?";
    public const string kQuery = "privateType={0}&index={1}&expireTime={2}&signature={3}&reset={4}&serverName={5}&userId={6}&userPass={7}&version={8}&cleanMap={9}";
    public const string kSettingsQuery = "&settingsJson={0}";

    public ActivatePrivateServerRequest(PrivateServerRequestContext c) : base(c.baseUrl, kPath, QueryOf(c)) { }

    private static string QueryOf(PrivateServerRequestContext c)
    {
        var q = Q(kQuery, E(c.privateType), N(c.index), N(c.expireTime), E(c.signature), B(c.reset), E(c.serverName),
            E(c.uuid), E(c.passwd), E(VersionManager.instance.fullVersion), B(c.cleanMap));
        return c.settings is null ? q : q + Q(kSettingsQuery, E(c.settings.ToJson()));
    }

    protected override void Unpack(ActivatePrivateServerResponse reply) => UnpackStatus(reply.status);
}

public sealed class GuestActivateServerResponse
{
    public int online;
    public GameServerInfo? status;
}

/// <summary>Starts a friend's server as a guest.</summary>
public sealed class GuestActivateServerRequest : PrivateServerRequest<GuestActivateServerResponse>
{
    public const string kPath = "/GuestActivateServer/?";
    public const string kQuery = "serverId={0}&oriUUID={1}&loginCode={2}&loginHash={3}&userId={4}&userPass={5}&version={6}";

    public GuestActivateServerRequest(PrivateServerRequestContext c, string? ownerUid)
        : base(c.baseUrl, kPath, Q(kQuery, E(c.serverId), E(ownerUid), E(c.loginCode), E(c.loginHash), E(c.uuid), E(c.passwd),
            E(VersionManager.instance.fullVersion)))
        => this.ownerUid = ownerUid ?? "";

    public string ownerUid { get; }

    protected override void Unpack(GuestActivateServerResponse reply) => UnpackStatus(reply.status);
}

public sealed class GetOrRegisterLoginInfoResponse
{
    public int code;
    public int players;
    public string loginHash = "";
}

/// <summary>Gets, or registers, the account's login token for a server.</summary>
public sealed class GetOrRegisterLoginInfoRequest : PrivateServerRequest<GetOrRegisterLoginInfoResponse>
{
    public const string kPath = "/GetOrRegisterLoginInfo/?";
    public const string kQuery = "serverId={0}&privateType={1}&loginCode={2}&userId={3}&userPass={4}&oriUUID={5}";

    public GetOrRegisterLoginInfoRequest(PrivateServerRequestContext c, string? ownerUid)
        : base(c.baseUrl, kPath, Q(kQuery, E(c.serverId), E(c.privateType), E(c.loginCode), E(c.uuid), E(c.passwd), E(ownerUid))) { }
}

public sealed class ShutdownPrivateServerResponse
{
    public bool success;
}

/// <summary>Stops an own server.</summary>
public sealed class ShutdownPrivateServerRequest : PrivateServerRequest<ShutdownPrivateServerResponse>
{
    public const string kPath = "/ShutdownPrivateServer/?";
    public const string kQuery = "privateType={0}&index={1}&userId={2}&userPass={3}&expireTime={4}&signature={5}";

    public ShutdownPrivateServerRequest(PrivateServerRequestContext c)
        : base(c.baseUrl, kPath, Q(kQuery, E(c.privateType), N(c.index), E(c.uuid), E(c.passwd), N(c.expireTime), E(c.signature))) { }
}

public sealed class GetUserProfileResponse
{
    public bool found;
    public string uuid = "";
    public UserProfile? profile;
}

/// <summary>The account's profile: its own servers.</summary>
public sealed class GetUserProfileRequest : PrivateServerRequest<GetUserProfileResponse>
{
    public const string kPath = "/GetUserProfile/?";
    public const string kQuery = "userId={0}&userPass={1}";

    public GetUserProfileRequest(PrivateServerRequestContext c) : base(c.baseUrl, kPath, Q(kQuery, E(c.uuid), E(c.passwd))) { }

    protected override void Unpack(GetUserProfileResponse reply)
    {
        if (reply.profile is not null) reply.profile.id = reply.uuid;
    }
}

public sealed class GetSystemSummaryResponse
{
    public int players;
}

/// <summary>The number of players on all private servers.</summary>
public sealed class GetSystemSummaryRequest : PrivateServerRequest<GetSystemSummaryResponse>
{
    public const string kPath = "/GetSystemSummary/?";
    public const string kQuery = "userId={0}&userPass={1}";

    public GetSystemSummaryRequest(PrivateServerRequestContext c) : base(c.baseUrl, kPath, Q(kQuery, E(c.uuid), E(c.passwd))) { }
}
