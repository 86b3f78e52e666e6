using System.Collections;
using System.Text.Json;

namespace Game.core;

/// <summary>A service's answer: its status code and its body as text (empty when it sent none).</summary>
public sealed record RestResponse(int statusCode, string text);

/// <summary>
/// Why a call got no answer to read: a network failure, a time-out, or (for a caller that judges the status)
/// an HTTP error with its status code.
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
/// JSON calls that return promises. Every request carries "Content-Type: application/json" and the given
/// headers, has a time-out in whole seconds and, with <c>ignoreHttpException</c>, an HTTP error status
/// resolves with the reply (status and body) instead of rejecting. A network failure or a time-out rejects
/// with a <see cref="RequestException"/>. Every promise settles on the main thread, in a routine of the shared
/// runner; nothing of a request (address, header, body) is logged here.
/// </summary>
public static class RestClient
{
    /// <summary>The parameters of one call; <see cref="body"/> is a record written with <see cref="WebRequest.kJson"/>, or a JSON text.</summary>
    public sealed class RequestHelper
    {
        public string uri = "";
        public Dictionary<string, string> headers = new();
        public object? body;
        public int timeout = 10;
        public bool ignoreHttpException;
    }

    public static Promise<RestResponse> Get(RequestHelper options) => Send("GET", options);

    public static Promise<RestResponse> Post(RequestHelper options) => Send("POST", options);

    private static Promise<RestResponse> Send(string method, RequestHelper options)
    {
        var json = options.body switch
        {
            null => null,
            string text => text,
            var record => JsonSerializer.Serialize(record, record.GetType(), WebRequest.kJson),
        };
        var request = WebRequest.Json(method, options.uri, json, Math.Max(1, options.timeout) * 1000, options.headers);
        var promise = Promise<RestResponse>.Pending(out var resolve, out var reject);
        Utilities.RoutineRunner.StartRoutine(Complete(request, options.ignoreHttpException, resolve, reject));
        return promise;
    }

    private static IEnumerator Complete(WebRequest request, bool ignoreHttpException, Action<RestResponse> resolve, Action<Exception> reject)
    {
        // The first step runs inside the call; settling waits for a later frame, so a caller's handlers are attached.
        yield return null;
        yield return ServerExtraInfoManager.Completion(request);
        var answered = request.responseCode > 0 && request.data is not null;
        if (answered && (request.error is null || ignoreHttpException))
        {
            resolve(new RestResponse(request.responseCode, request.text ?? ""));
            yield break;
        }
        if (answered)
        {
            reject(new RequestException(request.text ?? request.error ?? "", true, false, request.responseCode));
            yield break;
        }
        request.Abort();
        reject(new RequestException(request.error ?? WebRequest.kTimedOut, false, true, 0));
    }
}
