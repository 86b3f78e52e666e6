using System.Collections;
using System.Text.Json;
using Engine;

namespace Game.core;

/// <summary>
/// A waitable call of a web service: the subclass builds the URL (and body), calls one of the initializers
/// (GET, form POST, JSON POST) and parses the reply in <see cref="OnRecvResponse"/>; a routine yields on it until it has finished, then reads the parsed
/// reply or <see cref="anyException"/> / <see cref="exceptionMsg"/>.
/// </summary>
public abstract class BaseWebRequest : CustomYieldInstruction
{
    private SyncedBool m_finished;
    protected string? m_responseText;
    protected Exception? m_exception;
    protected Uri? m_responseUri;
    private byte[]? m_responseData;
    private int m_responseCode;

    /// <summary>True until the request has finished in any way.</summary>
    public override bool keepWaiting => !m_finished;

    /// <summary>Parses the reply text; a failure thrown here is recorded as the request's failure.</summary>
    protected abstract void OnRecvResponse(string response);

    /// <summary>Reads the reply's bytes: by default as UTF-8 text for <see cref="OnRecvResponse"/>; a call of an image reads them itself.</summary>
    protected virtual void OnRecvData(byte[] data)
    {
        m_responseText = System.Text.Encoding.UTF8.GetString(data);
        OnRecvResponse(m_responseText);
    }

    /// <summary>
    /// True for a service that says why it refuses by its HTTP status: a reply of any status is then read like
    /// a success (its body through <see cref="OnRecvResponse"/>, its status in <see cref="responseCode"/>), and
    /// only a request that got no reply fails.
    /// </summary>
    protected virtual bool readsEveryStatus => false;

    /// <summary>
    /// False for a call whose caller logs its failure in words of its own (or, for a request whose address may
    /// carry a ticket, not at all); by default the web service logs the address and the error.
    /// </summary>
    protected virtual bool logsFailure => true;

    /// <summary>The failure of a request that got no reply (or, unless every status is read, an error status).</summary>
    protected virtual Exception TransportFailure(string error) => new WebRequestException(error);

    /// <summary>Starts the GET, given up after <paramref name="timeout"/> milliseconds.</summary>
    protected void Initialize(string url, int timeout) => Initialize(new WebRequest(url, timeout));

    /// <summary>Starts a POST of <paramref name="fields"/> as a form body.</summary>
    protected void InitializeFormPost(string url, IEnumerable<KeyValuePair<string, string>> fields, int timeout, IReadOnlyDictionary<string, string>? headers = null)
        => Initialize(WebRequest.PostForm(url, fields, timeout, headers));

    /// <summary>Starts a POST of a JSON text already written (one whose exact bytes are signed, say).</summary>
    protected void InitializeJsonPost(string url, string json, int timeout, IReadOnlyDictionary<string, string>? headers = null)
        => Initialize(WebRequest.PostJson(url, json, timeout, headers));

    /// <summary>Starts a POST of <paramref name="body"/> written as JSON (<see cref="WebRequest.kJson"/>).</summary>
    protected void InitializeJsonPost<TBody>(string url, TBody body, int timeout, IReadOnlyDictionary<string, string>? headers = null)
        => InitializeJsonPost(url, JsonSerializer.Serialize(body, WebRequest.kJson), timeout, headers);

    /// <summary>Starts a request built by the subclass (a GET with headers, say); it completes like any other.</summary>
    protected void Initialize(WebRequest request) => ServerExtraInfoManager.singleton.StartSend(request, OnRequestComplete, logsFailure);

    /// <summary>Finishes the request at once with <paramref name="refusal"/>, sending nothing: what it needs is not there (a password, say).</summary>
    protected void Refuse(Exception refusal)
    {
        m_exception = refusal;
        m_finished.Assign(true);
    }

    /// <summary>The reply read as <typeparamref name="T"/> (<see cref="WebRequest.kJson"/>); a reply of "null" is a failure.</summary>
    protected static T ParseJson<T>(string response) where T : class
        => JsonSerializer.Deserialize<T>(response, WebRequest.kJson) ?? throw new JsonException("The reply holds no " + typeof(T).Name + ".");

    protected void OnRequestComplete(WebRequest request)
    {
        try
        {
            var answered = request.responseCode > 0 && request.data is not null;
            if (request.error is not null && !(answered && readsEveryStatus))
            {
                m_exception = TransportFailure(request.error);
                return;
            }
            m_responseUri = new Uri(request.finalUrl);
            m_responseCode = request.responseCode;
            m_responseData = request.data ?? Array.Empty<byte>();
            request.Dispose();
            OnRecvData(m_responseData);
        }
        catch (Exception e)
        {
            m_exception = e;
        }
        finally
        {
            // Last, so whoever sees the request finished also sees its reply or failure.
            m_finished.Assign(true);
        }
    }

    /// <summary>The reply's text once the service answered, also when reading it then failed; none after a network failure.</summary>
    public string? responseText => m_responseText;
    public Uri? responseUri => m_responseUri;
    /// <summary>The HTTP status of the reply; 0 when none came.</summary>
    public int responseCode => m_responseCode;
    /// <summary>The reply's bytes once the service answered; none after a network failure.</summary>
    public byte[]? responseData => m_responseData;
    /// <summary>Why the request failed: the transport's <see cref="WebRequestException"/>, what reading the reply threw, or a refusal; none on success.</summary>
    public Exception? exception => m_exception;
    public bool anyException => m_exception is not null;
    public string exceptionMsg => m_exception?.Message ?? "";
}

/// <summary>
/// A request for a caller that chains promises rather than yielding in a routine: one that is not a component
/// (the family board's loading), or whose steps must run even while its object is hidden.
/// </summary>
public static class WebRequestPromises
{
    /// <summary>
    /// Resolves with the finished request, or rejects with its <see cref="BaseWebRequest.exception"/>, on the
    /// main thread in a later frame (one refused before anything was sent rejects at once). Nothing is logged.
    /// </summary>
    public static Promise<T> AsPromise<T>(this T request) where T : BaseWebRequest
    {
        if (!request.keepWaiting && request.exception is { } refused && request.responseCode == 0) return Promise<T>.Rejected(refused);
        var promise = Promise<T>.Pending(out var resolve, out var reject);
        Utilities.RoutineRunner.StartRoutine(Settle(request, resolve, reject));
        return promise;
    }

    private static IEnumerator Settle<T>(T request, Action<T> resolve, Action<Exception> reject) where T : BaseWebRequest
    {
        // The first step runs inside the call; settling waits for a later frame, so a caller's handlers are attached.
        yield return null;
        yield return request;
        if (request.exception is { } e) reject(e);
        else resolve(request);
    }
}

/// <summary>The failure of a web request: its HTTP status, network error or timeout.</summary>
public sealed class WebRequestException : Exception
{
    public WebRequestException(string message) : base(message) { }
}
