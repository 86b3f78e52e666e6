using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Game.session;

namespace Game.core;

/// <summary>
/// One HTTP request (GET, form POST or JSON POST) running on the pool: the reply or the failure is stored first
/// and the finished flag set last, so a routine polling <see cref="isDone"/> on the main thread sees a complete
/// result. Only http and https URLs are sent; anything else, or a header that cannot be sent, fails at once.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The limit of a request that has no timeout of its own.</summary>
    public const int kDefaultTimeoutMs = 100_000;
    public const string kFormContentType = "application/x-www-form-urlencoded";
    public const string kJsonContentType = "application/json";
    public const string kInvalidUrl = "Invalid URL: only http and https URLs can be requested";
    public const string kInvalidHeader = "Invalid request header: ";

    /// <summary>How bodies are written and replies read: public fields are the JSON keys; numbers may come quoted.</summary>
    public static readonly JsonSerializerOptions kJson = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    private static readonly HttpClient s_client = new(new SocketsHttpHandler()) { Timeout = Timeout.InfiniteTimeSpan };
    // Loopback addresses never go through a configured proxy.
    private static readonly HttpClient s_direct = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = Timeout.InfiniteTimeSpan };

    private readonly CancellationTokenSource m_cancel = new();
    private SyncedBool m_done;
    private volatile bool m_aborted;

    /// <summary>Starts a GET; <paramref name="timeoutMs"/> ≤ 0 means the default limit.</summary>
    public WebRequest(string url, int timeoutMs = 0) : this(HttpMethod.Get, url, null, null, timeoutMs) { }

    /// <summary>Starts a GET with extra request headers (a signature, an authorization).</summary>
    public static WebRequest Get(string url, int timeoutMs = 0, IReadOnlyDictionary<string, string>? headers = null)
        => new(HttpMethod.Get, url, null, headers, timeoutMs);

    /// <summary>Starts a POST of <paramref name="fields"/> as an escaped form body, in the order given.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, int timeoutMs = 0, IReadOnlyDictionary<string, string>? headers = null)
        => new(HttpMethod.Post, url, FormContent(fields), headers, timeoutMs);

    /// <summary>Starts a POST of <paramref name="json"/> as a UTF-8 JSON body.</summary>
    public static WebRequest PostJson(string url, string json, int timeoutMs = 0, IReadOnlyDictionary<string, string>? headers = null)
        => new(HttpMethod.Post, url, new StringContent(json ?? "", Encoding.UTF8, kJsonContentType), headers, timeoutMs);

    /// <summary>The value of an "Authorization" header for basic authorization.</summary>
    public static string BasicAuthorization(string user, string password)
        => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes((user ?? "") + ":" + (password ?? "")));

    private WebRequest(HttpMethod method, string url, HttpContent? content, IReadOnlyDictionary<string, string>? headers, int timeoutMs)
    {
        this.url = url ?? "";
        this.method = method.Method;
        timeout = timeoutMs > 0 ? timeoutMs : kDefaultTimeoutMs;
        if (!Uri.TryCreate(this.url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            Finish(null, 0, kInvalidUrl);
            return;
        }
        var message = new HttpRequestMessage(method, uri) { Content = content };
        if (FirstUnsendableHeader(message, headers) is { } bad)
        {
            message.Dispose();
            // The name only: a header's value may be a credential.
            Finish(null, 0, kInvalidHeader + bad);
            return;
        }
        _ = Task.Run(() => Run(message));
    }

    public string url { get; }
    /// <summary>"GET" or "POST".</summary>
    public string method { get; }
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

    private static ByteArrayContent FormContent(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var body = string.Join("&", (fields ?? Array.Empty<KeyValuePair<string, string>>()).Select(f => FormEscape(f.Key) + "=" + FormEscape(f.Value)));
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue(kFormContentType);
        return content;
    }

    private static string FormEscape(string? value) => Uri.EscapeDataString(value ?? "").Replace("%20", "+", StringComparison.Ordinal);

    /// <summary>Adds the headers; the name of the first one that is malformed or has no place on this request, or null.</summary>
    private static string? FirstUnsendableHeader(HttpRequestMessage message, IReadOnlyDictionary<string, string>? headers)
    {
        if (headers is null) return null;
        foreach (var (name, value) in headers)
        {
            // A line break in a value would start a header of its own.
            var added = value is not null && value.AsSpan().IndexOfAny('\r', '\n', '\0') < 0
                && (message.Headers.TryAddWithoutValidation(name, value) || message.Content?.Headers.TryAddWithoutValidation(name, value) == true);
            if (!added) return name;
        }
        return null;
    }

    private async Task Run(HttpRequestMessage message)
    {
        try
        {
            m_cancel.CancelAfter(timeout);
            var client = message.RequestUri!.IsLoopback ? s_direct : s_client;
            using var reply = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, m_cancel.Token).ConfigureAwait(false);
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
        finally
        {
            message.Dispose();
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
