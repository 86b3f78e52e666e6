using System.Net;
using System.Text;
using Game.session;

namespace Game.core;

/// <summary>
/// One HTTP GET running on the pool: the reply or the failure is stored first and the finished flag set last,
/// so a routine polling <see cref="isDone"/> on the main thread sees a complete result.
/// </summary>
public sealed class WebGetRequest : IDisposable
{
    /// <summary>The limit of a request that has no timeout of its own.</summary>
    public const int kDefaultTimeoutMs = 100_000;

    private static readonly HttpClient s_client = new(new SocketsHttpHandler()) { Timeout = Timeout.InfiniteTimeSpan };
    // Loopback addresses never go through a configured proxy.
    private static readonly HttpClient s_direct = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = Timeout.InfiniteTimeSpan };

    private readonly CancellationTokenSource m_cancel = new();
    private SyncedBool m_done;
    private volatile bool m_aborted;

    /// <summary>Starts the GET; <paramref name="timeoutMs"/> ≤ 0 means the default limit.</summary>
    public WebGetRequest(string url, int timeoutMs = 0)
    {
        this.url = url ?? "";
        timeout = timeoutMs > 0 ? timeoutMs : kDefaultTimeoutMs;
        if (!Uri.TryCreate(this.url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(null, 0, "Invalid URL");
            return;
        }
        _ = Task.Run(() => Run(uri));
    }

    public string url { get; }
    /// <summary>Milliseconds after which the request is given up.</summary>
    public int timeout { get; }
    public bool isDone => m_done;
    /// <summary>The failure ("HTTP/1.1 500 Internal Server Error", "Request timeout", a network error); null on success.</summary>
    public string? error { get; private set; }
    /// <summary>The HTTP status of the reply; 0 when none came.</summary>
    public int responseCode { get; private set; }
    public byte[]? data { get; private set; }
    public string? text => data is null ? null : Encoding.UTF8.GetString(data);

    /// <summary>Gives the request up; an unfinished request finishes with the error "Request aborted".</summary>
    public void Abort()
    {
        m_aborted = true;
        try { m_cancel.Cancel(); } catch (ObjectDisposedException) { /* finished and released */ }
    }

    public void Dispose() => Abort();

    private async Task Run(Uri uri)
    {
        try
        {
            m_cancel.CancelAfter(timeout);
            var client = uri.IsLoopback ? s_direct : s_client;
            using var reply = await client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, m_cancel.Token).ConfigureAwait(false);
            var bytes = await reply.Content.ReadAsByteArrayAsync(m_cancel.Token).ConfigureAwait(false);
            var code = (int)reply.StatusCode;
            var failure = reply.IsSuccessStatusCode ? null : $"HTTP/{reply.Version} {code} {reply.ReasonPhrase ?? ((HttpStatusCode)code).ToString()}";
            Finish(bytes, code, failure);
        }
        catch (OperationCanceledException)
        {
            Finish(null, 0, m_aborted ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Finish(null, 0, e.InnerException?.Message is { Length: > 0 } inner ? inner : e.Message);
        }
        catch (Exception e)
        {
            Finish(null, 0, e.Message);
        }
    }

    private void Finish(byte[]? bytes, int code, string? failure)
    {
        data = bytes;
        responseCode = code;
        error = failure;
        m_done.Assign(true);
    }
}
