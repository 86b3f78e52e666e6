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

    /// <summary>True until the request has finished in any way.</summary>
    public override bool keepWaiting => !m_finished;

    /// <summary>Parses the reply text; a failure thrown here is recorded as the request's failure.</summary>
    protected abstract void OnRecvResponse(string response);

    /// <summary>Starts the GET, given up after <paramref name="timeout"/> milliseconds.</summary>
    protected void Initialize(string url, int timeout)
        => ServerExtraInfoManager.singleton.StartGet(url, timeout, OnRequestComplete);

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
    protected void Initialize(WebRequest request) => ServerExtraInfoManager.singleton.StartSend(request, OnRequestComplete);

    /// <summary>The reply read as <typeparamref name="T"/> (<see cref="WebRequest.kJson"/>); a reply of "null" is a failure.</summary>
    protected static T ParseJson<T>(string response) where T : class
        => JsonSerializer.Deserialize<T>(response, WebRequest.kJson) ?? throw new JsonException("The reply holds no " + typeof(T).Name + ".");

    protected void OnRequestComplete(WebRequest request)
    {
        try
        {
            if (request.error is not null)
            {
                m_exception = new WebRequestException(request.error);
                return;
            }
            m_responseUri = new Uri(request.finalUrl);
            m_responseText = request.text ?? "";
            request.Dispose();
            OnRecvResponse(m_responseText);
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
    public bool anyException => m_exception is not null;
    public string exceptionMsg => m_exception?.Message ?? "";
}

/// <summary>The failure of a web request: its HTTP status, network error or timeout.</summary>
public sealed class WebRequestException : Exception
{
    public WebRequestException(string message) : base(message) { }
}
