using System.Globalization;
using System.Text.Json;
using Engine;
using Game.core;

namespace Game.family;

/// <summary>
/// Why a call of the family board got no answer to read: a network failure, a time-out, no password, or (for a
/// caller that judges the status) an HTTP error with its status code.
/// </summary>
public sealed class RequestException : Exception
{
    public RequestException(string message, bool isHttpError, bool isNetworkError, long statusCode) : base(message)
    {
        this.isHttpError = isHttpError;
        this.isNetworkError = isNetworkError;
        this.statusCode = statusCode;
    }

    public bool isHttpError { get; }
    public bool isNetworkError { get; }
    public long statusCode { get; }
}

/// <summary>
/// A call of the family board's service, the base of every one. Each request carries "Content-Type:
/// application/json" (with its JSON body, or an empty one) and, when authorised, the account's basic
/// authorization; it is given up after <see cref="DiscourseManager.kRequestTimeoutSeconds"/>. The service
/// says why it refuses by its status, so a reply of any status is an answer (<see cref="statusCode"/>, the body
/// in <see cref="BaseWebRequest.responseText"/>) and only a 200 is read by the call; a request that got no
/// reply fails with a <see cref="RequestException"/> that is a network error. Without a password an authorised
/// call sends nothing and fails at once. Nothing of a request is logged here but, for the calls that say so,
/// "[DiscourseManager] ", the method and the address (never a header or a body).
/// </summary>
public abstract class BoardRequest : BaseWebRequest
{
    /// <summary>The HTTP status of the reply; 0 when none came.</summary>
    public int statusCode => responseCode;

    /// <summary>The reply's status as the failure of a caller that takes only a 200; none for a 200.</summary>
    public RequestException? statusError => statusCode == 200 ? null : new RequestException(responseText ?? "", true, false, statusCode);

    protected override bool readsEveryStatus => true;

    protected override bool logsFailure => false;

    protected override Exception TransportFailure(string error) => new RequestException(error, false, true, 0);

    /// <summary>Starts the call: <paramref name="query"/> is the query without "?", <paramref name="body"/> a record written with <see cref="WebRequest.kJson"/>.</summary>
    protected void Send(string method, string path, string? query, object? body, bool authorised, bool log)
    {
        var headers = new Dictionary<string, string>();
        if (authorised)
        {
            var auth = DiscourseManager.basicAuth;
            if (auth.Length == 0)
            {
                Refuse(new RequestException(DiscourseManager.kNoPassword, false, false, 0));
                return;
            }
            headers["Authorization"] = auth;
        }
        var uri = DiscourseManager.scheme + "://" + FormatHost(DiscourseManager.host) + ":" + DiscourseManager.port.ToString(CultureInfo.InvariantCulture) + path
            + (string.IsNullOrEmpty(query) ? "" : "?" + query);
        if (log) Debug.Log(DiscourseManager.kLogPrefix + method + " " + uri);
        var json = body is null ? null : JsonSerializer.Serialize(body, body.GetType(), WebRequest.kJson);
        Initialize(WebRequest.Json(method, uri, json, DiscourseManager.kRequestTimeoutSeconds * 1000, headers));
    }

    protected sealed override void OnRecvResponse(string text)
    {
        if (statusCode == 200) OnRecvOk(text);
    }

    /// <summary>Reads the reply of a 200; a failure thrown here is the request's failure.</summary>
    protected virtual void OnRecvOk(string text) { }

    // A slug carries a server id, which may hold "/" or "?": it goes into the path as one escaped segment.
    protected static string Segment(string text) => Uri.EscapeDataString(text);

    /// <summary>"name=id&amp;name=id…" of the ids, in order.</summary>
    protected static string Query(string name, IReadOnlyList<int> ids)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < ids.Count; i++)
            sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}" + name + "={1}", i == 0 ? "" : "&", ids[i]));
        return sb.ToString();
    }

    private static string FormatHost(string h) => h.Contains(':') && !h.StartsWith('[') ? "[" + h + "]" : h;
}
