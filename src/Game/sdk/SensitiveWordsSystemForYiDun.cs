using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Game.core;

namespace Game.sdk;

/// <summary>
/// The outside audit text check: a form post of the text signed in two headers, answered with whether the
/// text as a whole may stand; a refused text comes back as asterisks of its length. The host, the project
/// code, the forum id and the HMAC key are settings; the key only keys the signature, never sent or logged.
/// </summary>
public static class SensitiveWordsSystemForYiDun
{
    public const string kUri = "/v1.0/{0}/check/text.json";
    public const string kDefaultHost = "https://textaudit.survival-client.example";
    public const string kDefaultRefer = "demo";
    public const string kDefaultForumsId = "survival";
    public const string kDefaultSecret = "AbCdEf0123456789AbCdEf0123456789";
    public const int kTimeoutMs = 10_000;
    public const int kCheckedCode = 100;

    private static readonly RunValue<ITextModerationService?> s_service = new((ITextModerationService?)null);
    private static readonly RunValue<string> s_host = new(kDefaultHost);
    private static readonly RunValue<string> s_refer = new(kDefaultRefer);
    private static readonly RunValue<string> s_forumsId = new(kDefaultForumsId);
    private static readonly RunValue<string> s_secret = new(kDefaultSecret);

    /// <summary>A service asked in place of the audit check (a test's); none asks the audit check.</summary>
    public static ITextModerationService? service { get => s_service.value; set => s_service.value = value; }

    /// <summary>Scheme and host of the audit API (a setting); https, or http on loopback.</summary>
    public static string host { get => s_host.value; set => s_host.value = value; }

    /// <summary>The project code the API gave the game (a setting); the {0} of the paths.</summary>
    public static string Refer { get => s_refer.value; set => s_refer.value = value; }

    /// <summary>The forum id the game's texts are filed under (a setting).</summary>
    public static string ForumsId { get => s_forumsId.value; set => s_forumsId.value = value; }

    /// <summary>The HMAC key (a setting): 32 letters and digits.</summary>
    public static string Secret { get => s_secret.value; set => s_secret.value = value; }

    /// <summary>The path alone, as it enters the signature.</summary>
    public static string uri => kUri;

    public static string url => host.TrimEnd('/') + kUri;

    /// <summary>
    /// The audit check of <paramref name="content"/>, a routine: calls <paramref name="resultHandle"/> once with
    /// the content, or asterisks of its length when the API refused it; an empty text, a failed request or an
    /// unreadable reply call nothing, so the caller keeps its text.
    /// </summary>
    public static IEnumerator PostRequest(string content, Action<string> resultHandle) =>
        service is { } s ? s.PostRequest(content, resultHandle) : Check(content, resultHandle);

    private static IEnumerator Check(string content, Action<string> resultHandle)
    {
        if (string.IsNullOrEmpty(content)) yield break;
        var refer = Refer;
        var time = new DateTimeOffset(QenManager.utcNow()).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var request = new TextAuditRequest(string.Format(CultureInfo.InvariantCulture, url, refer), content, ForumsId, QenManager.QenUser.uid ?? "",
            time, Sign(refer, time, Secret));
        yield return request;
        if (request.anyException)
        {
            Debug.LogWarning("[SensitiveWordsSystemForYiDun] text audit failed: " + request.exceptionMsg);
            yield break;
        }
        var r = request.response;
        var refused = r is { code: kCheckedCode, result: { } result } && (result.result != 0 || result.riskType != 0);
        resultHandle(refused ? new string('*', content.Length) : content);
    }

    /// <summary>The "X-Api-Sign" of a request: lower-case HMAC-MD5 of the project code, the path and the time.</summary>
    public static string Sign(string refer, string time, string secret) =>
        HmacMD5(refer + string.Format(CultureInfo.InvariantCulture, uri, refer) + time, secret).ToLowerInvariant();

    /// <summary>HMAC-MD5 keyed with the UTF-8 bytes of <paramref name="key"/> over those of <paramref name="source"/>, upper-case hexadecimal.</summary>
    public static string HmacMD5(string source, string key) =>
        Convert.ToHexString(HMACMD5.HashData(Encoding.UTF8.GetBytes(key ?? ""), Encoding.UTF8.GetBytes(source ?? "")));

    /// <summary>The audit reply; only <see cref="code"/>, result.result and result.riskType are read.</summary>
    public sealed class SensitiveWordResult
    {
        public int code;
        public string? message;
        public Result? result;

        public sealed class Result
        {
            public int result;
            public int riskType;
            public string? reason;
            public string? detail;
            public string? task_id;
            public string? uuid;
        }
    }
}

/// <summary>The audit API's call: a form of the content, the forum and the user, with the time and signature headers.</summary>
public sealed class TextAuditRequest : BaseWebRequest
{
    public SensitiveWordsSystemForYiDun.SensitiveWordResult? response;

    // The player's text and uid go to the configured host only: a redirect may not lead elsewhere.
    public TextAuditRequest(string url, string content, string forumsId, string uid, string time, string sign) =>
        Initialize(WebRequest.PostForm(url, new KeyValuePair<string, string>[] { new("content", content), new("forumsId", forumsId), new("uid", uid) },
            SensitiveWordsSystemForYiDun.kTimeoutMs, new Dictionary<string, string> { ["X-Api-Time"] = time, ["X-Api-Sign"] = sign }, stayOnHost: true));

    protected override void OnRecvResponse(string text) => response = ParseJson<SensitiveWordsSystemForYiDun.SensitiveWordResult>(text);
}
