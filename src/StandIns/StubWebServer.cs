using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Web;

namespace Testing;

/// <summary>One request the stub received. The body readers are methods, so printing a request never parses it.</summary>
public sealed record StubRequest(string method, string path, string query, NameValueCollection headers, string body)
{
    /// <summary>The request's target as it came on the request line (path and query, escapes as sent).</summary>
    public string rawUrl { get; init; } = "";

    /// <summary>The value of a query argument, unescaped; null when absent.</summary>
    public string? Query(string name) => HttpUtility.ParseQueryString(query).Get(name);

    /// <summary>The value of a request header (any case); null when absent.</summary>
    public string? Header(string name) => headers[name];

    /// <summary>The media type of the body with its parameters ("application/json; charset=utf-8"); null without a body.</summary>
    public string? contentType => headers["Content-Type"];

    /// <summary>The fields of a form body, unescaped, in the order sent.</summary>
    public NameValueCollection FormFields() => HttpUtility.ParseQueryString(body);

    /// <summary>One field of a form body, unescaped; null when absent.</summary>
    public string? Form(string name) => FormFields().Get(name);

    /// <summary>The body parsed as JSON; throws when it is not JSON.</summary>
    public JsonElement Json() => JsonDocument.Parse(body).RootElement.Clone();

    /// <summary>The body read as <typeparamref name="T"/> (public fields are the keys).</summary>
    public T? Json<T>() => JsonSerializer.Deserialize<T>(body, StubWebServer.kJson);

    /// <summary>The user and password of a basic "Authorization" header; null without one.</summary>
    public (string user, string password)? BasicAuthorization()
    {
        var value = Header("Authorization");
        if (value is null || !value.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase)) return null;
        var pair = Encoding.UTF8.GetString(Convert.FromBase64String(value["Basic ".Length..].Trim()));
        var colon = pair.IndexOf(':');
        return colon < 0 ? (pair, "") : (pair[..colon], pair[(colon + 1)..]);
    }
}

/// <summary>What a route answers.</summary>
public sealed record StubResponse(int status = 200, string body = "", string contentType = "application/json", int delayMs = 0)
{
    /// <summary>Raw bytes to send instead of <see cref="body"/> (images, for instance).</summary>
    public byte[]? bytes { get; init; }

    /// <summary>Extra reply headers ("Location" of a redirect, for instance).</summary>
    public IReadOnlyDictionary<string, string>? headers { get; init; }
}

/// <summary>
/// An HTTP server on 127.0.0.1 with a free port, a route table (method + path → status, body, content type,
/// delay; or an object answered as JSON) and a log of every request, whose method, headers and body tests read. Tests put <see cref="baseUrl"/> into the settings of the service under test.
/// A route with <see cref="kNever"/> as delay accepts the request and never answers (until disposed).
/// </summary>
public sealed class StubWebServer : IDisposable
{
    public const int kNever = Timeout.Infinite;

    // The stub's own JSON settings, so a reader bug in the client cannot hide behind a shared one.
    internal static readonly JsonSerializerOptions kJson = new() { IncludeFields = true };

    private readonly HttpListener m_listener;
    private readonly ConcurrentDictionary<(string, string), Func<StubRequest, StubResponse>> m_routes = new();
    private readonly List<StubRequest> m_log = new();
    private readonly List<(string method, string prefix, Func<StubRequest, StubResponse> handler)> m_prefixRoutes = new();
    private readonly CancellationTokenSource m_stop = new();
    private readonly Task m_loop;

    public StubWebServer()
    {
        Exception? last = null;
        for (var attempt = 0; attempt < 10; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                m_listener = listener;
                this.port = port;
                baseUrl = $"http://127.0.0.1:{port}/";
                m_loop = Task.Run(AcceptLoop);
                return;
            }
            catch (HttpListenerException e)
            {
                last = e;
                listener.Close();
            }
        }
        throw new InvalidOperationException("No free loopback port for the stub web server.", last);
    }

    public int port { get; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string baseUrl { get; }

    /// <summary>A port on 127.0.0.1 where nothing listens (a connection to it is refused).</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Answers <paramref name="method"/> <paramref name="path"/> (path without query, starting with "/").</summary>
    public void Route(string method, string path, int status = 200, string body = "", string contentType = "application/json", int delayMs = 0)
        => Route(method, path, new StubResponse(status, body, contentType, delayMs));

    public void Route(string method, string path, StubResponse response) => Route(method, path, _ => response);

    public void Route(string method, string path, Func<StubRequest, StubResponse> handler)
        => m_routes[(method.ToUpperInvariant(), path)] = handler;

    /// <summary>Answers every <paramref name="method"/> request whose path starts with <paramref name="prefix"/> and has no route of its own.</summary>
    public void RoutePrefix(string method, string prefix, Func<StubRequest, StubResponse> handler)
    {
        lock (m_prefixRoutes) m_prefixRoutes.Add((method.ToUpperInvariant(), prefix, handler));
    }

    private Func<StubRequest, StubResponse>? PrefixRoute(StubRequest record)
    {
        lock (m_prefixRoutes)
            return m_prefixRoutes.Where(r => r.method == record.method && record.path.StartsWith(r.prefix, StringComparison.Ordinal))
                .OrderByDescending(r => r.prefix.Length).Select(r => r.handler).FirstOrDefault();
    }

    /// <summary>Answers with <paramref name="reply"/> written as JSON (public fields and properties are the keys).</summary>
    public void RouteJson(string method, string path, object? reply, int status = 200)
        => Route(method, path, JsonResponse(reply, status));

    /// <summary>Answers each request with what <paramref name="handler"/> returns, written as JSON.</summary>
    public void RouteJson(string method, string path, Func<StubRequest, object?> handler, int status = 200)
        => Route(method, path, r => JsonResponse(handler(r), status));

    /// <summary>A reply of <paramref name="reply"/> written as JSON, for handlers that also answer otherwise.</summary>
    public static StubResponse JsonResponse(object? reply, int status = 200)
        => new(status, JsonSerializer.Serialize(reply, reply?.GetType() ?? typeof(object), kJson));

    /// <summary>A snapshot of the requests received so far, in arrival order.</summary>
    public IReadOnlyList<StubRequest> requests
    {
        get { lock (m_log) return m_log.ToArray(); }
    }

    public int CountOf(string path) => requests.Count(r => r.path == path);

    /// <summary>
    /// The <paramref name="n"/>-th request (from 1) of <paramref name="path"/>, waiting up to
    /// <paramref name="timeoutMs"/> of real time for it to come; <see cref="TimeoutException"/> when it does not.
    /// </summary>
    public StubRequest WaitForRequest(string path, int n = 1, int timeoutMs = 10_000)
    {
        var end = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        lock (m_log)
        {
            while (true)
            {
                var match = m_log.Where(r => r.path == path).Skip(n - 1).FirstOrDefault();
                if (match is not null) return match;
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException($"Request {n} of {path} did not come within {timeoutMs} ms.");
                Monitor.Wait(m_log, left);
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await m_listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; } // stopped
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        string body;
        using (var reader = new StreamReader(req.InputStream, req.ContentEncoding ?? Encoding.UTF8)) body = await reader.ReadToEndAsync().ConfigureAwait(false);
        var path = req.Url?.AbsolutePath ?? "/";
        var query = req.Url?.Query.TrimStart('?') ?? "";
        var record = new StubRequest(req.HttpMethod.ToUpperInvariant(), path, query, new NameValueCollection(req.Headers), body) { rawUrl = req.RawUrl ?? "" };
        lock (m_log)
        {
            m_log.Add(record);
            Monitor.PulseAll(m_log);
        }

        var response = m_routes.TryGetValue((record.method, path), out var handler) || (handler = PrefixRoute(record)) is not null
            ? SafeAnswer(handler, record)
            : new StubResponse(404, "no route", "text/plain");
        try
        {
            if (response.delayMs != 0) await Task.Delay(response.delayMs, m_stop.Token).ConfigureAwait(false);
            var bytes = response.bytes ?? Encoding.UTF8.GetBytes(response.body);
            ctx.Response.StatusCode = response.status;
            ctx.Response.ContentType = response.contentType;
            foreach (var (name, value) in response.headers ?? new Dictionary<string, string>()) ctx.Response.Headers[name] = value;
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes, m_stop.Token).ConfigureAwait(false);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            try { ctx.Response.Abort(); } catch (Exception) { /* the client went away */ }
        }
    }

    private static StubResponse SafeAnswer(Func<StubRequest, StubResponse> handler, StubRequest record)
    {
        try { return handler(record); }
        catch (Exception e) { return new StubResponse(500, "stub route failed: " + e.Message, "text/plain"); }
    }

    public void Dispose()
    {
        if (m_stop.IsCancellationRequested) return;
        m_stop.Cancel();
        try { m_listener.Stop(); m_listener.Close(); } catch (Exception) { /* already closed */ }
        try { m_loop.Wait(2000); } catch (Exception) { /* loop ended with the listener */ }
        m_stop.Dispose();
    }
}
