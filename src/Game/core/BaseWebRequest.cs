using Engine;
using Game.session;

namespace Game.core;

/// <summary>
/// A waitable GET of a web service: the subclass builds the URL, calls <see cref="Initialize"/> and parses the
/// reply in <see cref="OnRecvResponse"/>; a routine yields on it until it has finished, then reads the parsed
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

    protected void OnRequestComplete(WebGetRequest request)
    {
        try
        {
            if (request.error is not null)
            {
                m_exception = new WebRequestException(request.error);
                return;
            }
            m_responseUri = new Uri(request.url);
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
