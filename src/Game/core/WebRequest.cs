using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.core;

/// <summary>
/// One HTTP request (GET, form POST or JSON POST) running on the pool: the reply or the failure is stored first
/// and the finished flag set last, so a routine polling <see cref="isDone"/> on the main thread sees a complete
/// result. Only http and https URLs are sent, redirects included; anything else, or a header that cannot be
/// sent, fails at once. Its time-out is kept by whoever waits on it against the engine's clock
/// (<see cref="Expire"/>); the transport gives up on its own only <see cref="kBackstopMarginMs"/> later, so a
/// request never hangs when no frames run.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The limit of a request that has no timeout of its own.</summary>
    public const int kDefaultTimeoutMs = 100_000;
    public const int kMaxRedirects = 10;
    public const string kFormContentType = "application/x-www-form-urlencoded";
    public const string kJsonContentType = "application/json; charset=utf-8";
    public const string kInvalidUrl = "Invalid URL: only http and https URLs can be requested";
    public const string kRedirectRefused = "Redirect refused: only http and https URLs can be requested, and https never leads to http";
    public const string kTooManyRedirects = "Too many redirects";
    public const string kRedirectOffHost = "Redirect refused: this request may not leave its host";
    public const string kRedirectOffList = "Redirect refused: this request may go only to the hosts of its service";
    public const string kInvalidHeader = "Invalid request header: ";
    public const string kTimedOut = "Request timeout";
    public const string kAborted = "Request aborted";
    /// <summary>How long after its time-out the transport cancels a request that nobody expired (no frames ran).</summary>
    public const int kBackstopMarginMs = 30_000;

    /// <summary>
    /// How bodies are written and replies read: public fields are the JSON keys, numbers may come quoted, and
    /// text is written as UTF-8 unescaped (bodies are never embedded in HTML).
    /// </summary>
    public static readonly JsonSerializerOptions kJson = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Redirects are followed here, not by the handler, which would follow one to any scheme.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    // Loopback addresses never go through a configured proxy.
    private static readonly HttpClient s_direct = new(new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    private static readonly RunValue<UnderWay> s_underWay = new(() => new UnderWay());

    /// <summary>The requests of this run started and not finished yet (a kit waits for none before it reads what the replies did).</summary>
    public static int underWay => s_underWay.value.count;

    // Counted on the pool too, so the run's counter is held by each request.
    private sealed class UnderWay
    {
        private int m_count;
        public int count => Volatile.Read(ref m_count);
        public void Add() => Interlocked.Increment(ref m_count);
        public void Done() => Interlocked.Decrement(ref m_count);
    }

    private readonly UnderWay m_underWay = s_underWay.value;
    private readonly CancellationTokenSource m_cancel = new();
    private readonly byte[]? m_body;
    private readonly string? m_contentType;
    private readonly IReadOnlyDictionary<string, string> m_headers;
    private SyncedBool m_done;
    // Set by the first of the pool thread and the waiting routine to finish the request; the other one yields.
    private int m_finishing;
    private volatile bool m_aborted;
    private readonly bool m_stayOnHost;
    // The body and its type go with a GET too (a JSON call's header on every request).
    private readonly bool m_bodyOnEveryMethod;
    private readonly IReadOnlyCollection<string>? m_allowedOrigins;

    /// <summary>Starts a GET; <paramref name="timeoutMs"/> ≤ 0 means the default limit.</summary>
    public WebRequest(string url, int timeoutMs = 0) : this(HttpMethod.Get, url, null, null, null, timeoutMs) { }

    /// <summary>Starts a GET with extra request headers (a signature, an authorization); with <paramref name="stayOnHost"/> a redirect to another host fails.</summary>
    public static WebRequest Get(string url, int timeoutMs = 0, IReadOnlyDictionary<string, string>? headers = null, bool stayOnHost = false)
        => new(HttpMethod.Get, url, null, null, headers, timeoutMs, stayOnHost);

    /// <summary>
    /// Starts a GET whose path and query go out exactly as written (every escape as given, none undone), for
    /// a service that reads the escapes themselves; the URL must hold printable ASCII only.
    /// </summary>
    public static WebRequest GetAsWritten(string url, int timeoutMs = 0) => new(HttpMethod.Get, url, null, null, null, timeoutMs, asWritten: true);

    /// <summary>
    /// Starts a GET whose redirects may lead only to one of <paramref name="allowedOrigins"/> (each
    /// scheme://host:port, lower-case): a request that carries a credential in its URL never goes to another host.
    /// </summary>
    public static WebRequest Get(string url, int timeoutMs, IReadOnlyCollection<string> allowedOrigins)
        => new(HttpMethod.Get, url, null, null, null, timeoutMs, false, allowedOrigins);

    /// <summary>
    /// Why a service's base address may not be asked (not absolute, not https, or http off loopback), or null
    /// when it may; <paramref name="what"/> names the setting in the reason, which shows no path or query.
    /// </summary>
    public static string? RefusalOfBase(string address, string what)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return what + " is not an absolute URL";
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)) return null;
        return what + " must be https (http only on loopback): " + uri.Scheme + "://" + uri.Host;
    }

    /// <summary>
    /// Starts a POST of <paramref name="fields"/> as an escaped form body, in the order given; with
    /// <paramref name="stayOnHost"/> a redirect to another host fails (a reply trusted for its host).
    /// </summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, int timeoutMs = 0, IReadOnlyDictionary<string, string>? headers = null, bool stayOnHost = false)
        => new(HttpMethod.Post, url, Encoding.ASCII.GetBytes(FormBody(fields)), kFormContentType, headers, timeoutMs, stayOnHost);

    /// <summary>Starts a POST of <paramref name="json"/> as a UTF-8 JSON body.</summary>
    public static WebRequest PostJson(string url, string json, int timeoutMs = 0, IReadOnlyDictionary<string, string>? headers = null)
        => new(HttpMethod.Post, url, Encoding.UTF8.GetBytes(json ?? ""), kJsonContentType, headers, timeoutMs);

    /// <summary>
    /// Starts a GET or a POST whose every request carries "Content-Type: application/json" and the UTF-8 body
    /// (<paramref name="json"/>; none is an empty body), for a service that reads that header on each call.
    /// </summary>
    public static WebRequest Json(string method, string url, string? json, int timeoutMs = 0, IReadOnlyDictionary<string, string>? headers = null)
        => new(string.Equals(method, "POST", StringComparison.OrdinalIgnoreCase) ? HttpMethod.Post : HttpMethod.Get, url, Encoding.UTF8.GetBytes(json ?? ""), kPlainJsonContentType, headers, timeoutMs,
            bodyOnEveryMethod: true);

    public const string kPlainJsonContentType = "application/json";

    /// <summary>The value of an "Authorization" header for basic authorization.</summary>
    public static string BasicAuthorization(string user, string password)
        => "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes((user ?? "") + ":" + (password ?? "")));

    private WebRequest(HttpMethod method, string url, byte[]? body, string? contentType, IReadOnlyDictionary<string, string>? headers, int timeoutMs, bool stayOnHost = false,
        IReadOnlyCollection<string>? allowedOrigins = null, bool asWritten = false, bool bodyOnEveryMethod = false)
    {
        m_underWay.Add();
        m_bodyOnEveryMethod = bodyOnEveryMethod;
        m_stayOnHost = stayOnHost;
        m_allowedOrigins = allowedOrigins;
        this.url = url ?? "";
        finalUrl = this.url;
        this.method = method.Method;
        timeout = timeoutMs > 0 ? timeoutMs : kDefaultTimeoutMs;
        m_body = body;
        m_contentType = contentType;
        m_headers = headers ?? new Dictionary<string, string>();
        var written = asWritten && this.url.All(c => c is > ' ' and < (char)127);
        var options = new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = written };
        if ((asWritten && !written) || !Uri.TryCreate(this.url, options, out var uri) || !uri.IsAbsoluteUri || !IsHttp(uri))
        {
            Finish(null, 0, kInvalidUrl);
            return;
        }
        var message = NewMessage(method, uri, true, out var unsendable);
        if (unsendable is not null)
        {
            message.Dispose();
            // The name only: a header's value may be a credential.
            Finish(null, 0, kInvalidHeader + unsendable);
            return;
        }
        _ = Task.Run(() => Run(message));
    }

    public string url { get; }
    /// <summary>The URL that answered: <see cref="url"/>, or where its redirects led.</summary>
    public string finalUrl { get; private set; }
    /// <summary>"GET" or "POST".</summary>
    public string method { get; }
    /// <summary>Milliseconds of engine time after which the request is given up, redirects included.</summary>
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
        Cancel();
    }

    /// <summary>
    /// Gives the request up as timed out, its deadline having passed on the engine's clock: an unfinished
    /// request finishes at once with "Request timeout" and its HTTP call is cancelled. False when it had
    /// finished, or is finishing on the pool this moment (then it is done a moment later).
    /// </summary>
    public bool Expire()
    {
        if (!Finish(null, 0, kTimedOut)) return false;
        Cancel();
        return true;
    }

    private void Cancel()
    {
        try { m_cancel.Cancel(); } catch (ObjectDisposedException) { /* finished and released */ }
    }

    public void Dispose() => Abort();

    private static string OriginOf(Uri uri) => uri.Scheme + "://" + uri.Host.ToLowerInvariant() + ":" + uri.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool IsHttp(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static string FormBody(IEnumerable<KeyValuePair<string, string>> fields)
        => string.Join("&", (fields ?? Array.Empty<KeyValuePair<string, string>>()).Select(f => FormEscape(f.Key) + "=" + FormEscape(f.Value)));

    private static string FormEscape(string? value) => Uri.EscapeDataString(value ?? "").Replace("%20", "+", StringComparison.Ordinal);

    /// <summary>
    /// One hop's message: the body goes only with a POST; the authorization only to the first address, as a
    /// redirect may lead elsewhere. <paramref name="unsendable"/> names the first header that is malformed.
    /// </summary>
    private HttpRequestMessage NewMessage(HttpMethod method, Uri uri, bool first, out string? unsendable)
    {
        var message = new HttpRequestMessage(method, uri);
        if ((method == HttpMethod.Post || m_bodyOnEveryMethod) && m_body is not null)
        {
            message.Content = new ByteArrayContent(m_body);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(m_contentType!);
        }
        unsendable = null;
        foreach (var (name, value) in m_headers)
        {
            if (!first && string.Equals(name, "Authorization", StringComparison.OrdinalIgnoreCase)) continue;
            // A line break in a value would start a header of its own.
            var added = value is not null && value.AsSpan().IndexOfAny('\r', '\n', '\0') < 0
                && (message.Headers.TryAddWithoutValidation(name, value) || message.Content?.Headers.TryAddWithoutValidation(name, value) == true);
            if (!added) { unsendable = name; break; }
        }
        return message;
    }

    private async Task Run(HttpRequestMessage message)
    {
        try
        {
            m_cancel.CancelAfter(timeout + kBackstopMarginMs);
            for (var redirects = 0; ; redirects++)
            {
                var uri = message.RequestUri!;
                var client = uri.IsLoopback ? s_direct : s_client;
                using var reply = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, m_cancel.Token).ConfigureAwait(false);
                var code = (int)reply.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308 && reply.Headers.Location is { } location)
                {
                    var next = new Uri(uri, location);
                    if (!IsHttp(next) || (uri.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps)) { Finish(null, code, kRedirectRefused); return; }
                    if (m_stayOnHost && !string.Equals(next.Host, uri.Host, StringComparison.OrdinalIgnoreCase)) { Finish(null, code, kRedirectOffHost); return; }
                    if (m_allowedOrigins is not null && !m_allowedOrigins.Contains(OriginOf(next), StringComparer.Ordinal)) { Finish(null, code, kRedirectOffList); return; }
                    if (redirects == kMaxRedirects) { Finish(null, code, kTooManyRedirects); return; }
                    // 307 and 308 repeat the request as it was; the others continue with a GET.
                    var nextMethod = code is 307 or 308 ? message.Method : HttpMethod.Get;
                    message.Dispose();
                    message = NewMessage(nextMethod, next, false, out _);
                    continue;
                }
                var bytes = await reply.Content.ReadAsByteArrayAsync(m_cancel.Token).ConfigureAwait(false);
                finalUrl = uri.ToString();
                var failure = reply.IsSuccessStatusCode ? null : $"HTTP/{reply.Version} {code} {reply.ReasonPhrase ?? ((HttpStatusCode)code).ToString()}";
                Finish(bytes, code, failure);
                return;
            }
        }
        catch (OperationCanceledException)
        {
            Finish(null, 0, m_aborted ? kAborted : kTimedOut);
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

    /// <summary>Stores the outcome and marks the request finished, unless it was finished already; true when this call finished it.</summary>
    private bool Finish(byte[]? bytes, int code, string? failure)
    {
        if (Interlocked.Exchange(ref m_finishing, 1) != 0) return false;
        data = bytes;
        responseCode = code;
        error = failure;
        m_done.Assign(true);
        m_underWay.Done();
        return true;
    }
}
