using System.Text;
using System.Text.Json;
using Engine;
using Game.core;

namespace Game.lobby;

public sealed class GetStatusRespond
{
    public int online;
    public GameServerInfo? status;
}

public sealed class ActivateServerRespond
{
    public int online;
    public GameServerInfo? status;
    public string loginHash = "";
}

/// <summary>The base of the test screen's two requests: a GET of the typed address, 10 s, which may not leave its host; an unreadable reply is logged and leaves the reply record none.</summary>
public abstract class PrivateServerTestRequest<T> : BaseWebRequest where T : class
{
    public T? respond;

    protected PrivateServerTestRequest(string url)
    {
        this.url = url;
        Initialize(WebRequest.Get(url, PrivateServerRequest<T>.kTimeoutMs, stayOnHost: true));
    }

    public string url { get; }

    protected override void OnRecvResponse(string response)
    {
        try { respond = PrivateServerJson.Read<T>(response); }
        catch (JsonException)
        {
            Debug.LogError(PrivateServerRequest<T>.kUnreadableLog + response);
        }
    }
}

/// <summary>The test screen's status request.</summary>
public sealed class GetStatusRequest : PrivateServerTestRequest<GetStatusRespond>
{
    public const string kQuery = "serverId={0}&loginCode={1}&loginHash={2}&userId={3}&userPass={4}";

    public GetStatusRequest(string address, string serverId, string loginCode, string loginHash, string uid, string password)
        : base(address + GetPrivateServerInfoRequest.kPath + string.Format(System.Globalization.CultureInfo.InvariantCulture, kQuery,
            E(serverId), E(loginCode), E(loginHash), E(uid), E(password))) { }

    private static string E(string? v) => PrivateServerUrl.Escape(v);
}

/// <summary>The test screen's start request; the name goes as Base64 of its UTF-8 bytes.</summary>
public sealed class ActivateServerRequest : PrivateServerTestRequest<ActivateServerRespond>
{
    public const string kQuery = "privateType={0}&reset={1}&serverName={2}&userId={3}&userPass={4}";

    public ActivateServerRequest(string address, string privateType, bool reset, string? serverName, string uid, string password)
        : base(address + ActivatePrivateServerRequest.kPath + string.Format(System.Globalization.CultureInfo.InvariantCulture, kQuery,
            E(privateType), reset ? "1" : "0", E(Convert.ToBase64String(Encoding.UTF8.GetBytes(serverName ?? ""))), E(uid), E(password))) { }

    private static string E(string? v) => PrivateServerUrl.Escape(v);
}
