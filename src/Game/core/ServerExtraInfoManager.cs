using System.Collections;
using Engine;

namespace Game.core;

/// <summary>
/// The app-wide web service component: text GETs and image downloads run as routines on it, so every completion
/// arrives on the main thread and outlives scene loads; it also fetches and caches servers' extra information.
/// </summary>
public sealed partial class ServerExtraInfoManager : Component
{
    private const string kDownloadFailed = "下载失败，请检查网络，或者下载地址是否正确 ";

    private static readonly RunInstance<ServerExtraInfoManager> s_kept = new();

    /// <summary>
    /// The first living instance. Normally placed in the start-up scene; when none exists yet (a scene started
    /// on its own, a test) one is made on its own persistent object, so a request never fails for want of it.
    /// </summary>
    public static ServerExtraInfoManager singleton => s_kept.GetOrCreate();

    protected override void Awake() => s_kept.Claim(this);

    protected override void OnDestroy() => s_kept.Release(this);

    /// <summary>
    /// GET without a timeout of its own (the default limit applies). <paramref name="oncomplete"/> is called
    /// exactly once: with the reply text on success, with none after a failure (HTTP error status, network
    /// error, time-out), which is logged here first; so a caller always learns the outcome and never waits on
    /// a reply that will not come.
    /// </summary>
    public void StartGet(string url, Action<string?> oncomplete) => StartCoroutine(Get(url, oncomplete));

    /// <summary>The routine of <see cref="StartGet(string, Action{string})"/>, for a caller that runs it on its own object.</summary>
    public IEnumerator Get(string url, Action<string?> oncomplete)
    {
        var request = new TextGetRequest(url);
        yield return request;
        oncomplete?.Invoke(request.anyException ? null : request.response);
    }

    /// <summary>
    /// Waits here for a started request of any method; <paramref name="oncomplete"/> gets it finished either way.
    /// Without <paramref name="logFailure"/> a failure is left to the caller to log.
    /// </summary>
    public void StartSend(WebRequest request, Action<WebRequest>? oncomplete, bool logFailure = true) => StartCoroutine(Send(request, oncomplete, logFailure));

    /// <summary>
    /// The routine every request completes through: waits for it (see <see cref="Completion"/>), logs a
    /// failure, then calls back. The log holds the URL with its credentials hidden and the error text, never a
    /// body or a header.
    /// </summary>
    public IEnumerator Send(WebRequest request, Action<WebRequest>? oncomplete, bool logFailure = true)
    {
        yield return Completion(request);
        if (request.error is not null)
        {
            request.Abort();
            if (logFailure) Debug.LogError(UrlRedaction.Redact(request.url) + ":" + request.error);
        }
        oncomplete?.Invoke(request);
    }

    /// <summary>
    /// Waits until the request has finished, or until its time-out has passed on the engine's unscaled clock,
    /// counted from the first step; then it is expired, which fails it as timed out and cancels its HTTP call.
    /// Engine time is what a headless test steps, so a silent service costs it frames, not seconds.
    /// </summary>
    public static IEnumerator Completion(WebRequest request)
    {
        var deadline = Time.unscaledTime + request.timeout / 1000f;
        while (!request.isDone)
        {
            if (Time.unscaledTime >= deadline && request.Expire()) yield break;
            yield return null;
        }
    }

    /// <summary>Downloads an image as a readable texture; calls back with none when it fails.</summary>
    public void GetTexture(string url, Action<Texture2D?>? actionResult) => StartCoroutine(GetTextureRoutine(url, actionResult));

    private IEnumerator GetTextureRoutine(string url, Action<Texture2D?>? actionResult)
    {
        var request = new ImageRequest(url);
        yield return request;
        if (request.anyException) Debug.Log(kDownloadFailed + request.name + ":" + request.exceptionMsg);
        actionResult?.Invoke(request.texture);
    }
}
