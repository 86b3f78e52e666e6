using Game.core;

namespace Game.sdk_console;

/// <summary>
/// A console page's GET of a text, sent as written (the demo login check reads the query's escapes, one for
/// every byte). The page logs the outcome in the console's own lines, so the web service does not: the query
/// may carry a ticket.
/// </summary>
public sealed class ConsoleGetRequest : BaseWebRequest
{
    /// <summary>The reply's text of a success; none when the request failed.</summary>
    public string? response;

    public ConsoleGetRequest(string url) => Initialize(WebRequest.GetAsWritten(url, DemoUtil.kTimeoutMs));

    protected override bool logsFailure => false;

    protected override void OnRecvResponse(string text) => response = text;
}
