namespace Testing;

/// <summary>
/// The operator's broadcast beside the local world: a loopback web service whose "broadcast" answers one
/// active broadcast, which the display's ticker scrolls. The client's operator setting is <see cref="operatorBaseUrl"/>.
/// </summary>
public sealed partial class LocalWorld
{
    public const string kOperatorRoot = "/rs/";
    public const string kBroadcastId = "local-broadcast-1";
    public const string kBroadcastText = "本地世界广播：欢迎！ Local world broadcast: welcome!";
    public const int kBroadcastTimes = 2, kBroadcastInterval = 30;

    private readonly StubWebServer m_operator = ServeBroadcast();

    /// <summary>The base URL for the client's operator setting (<c>PaasUrl.DomainHead</c>).</summary>
    public string operatorBaseUrl => m_operator.baseUrl.TrimEnd('/') + kOperatorRoot;

    private static StubWebServer ServeBroadcast()
    {
        var server = new StubWebServer();
        server.RouteJson("GET", kOperatorRoot + "broadcast", new
        {
            code = "100",
            result = new { _id = kBroadcastId, content = kBroadcastText, type = 0, num = kBroadcastTimes, interval = kBroadcastInterval, status = 1, end_at = 0L, created_at = 0L },
        });
        return server;
    }
}
