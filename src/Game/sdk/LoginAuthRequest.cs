using System.Globalization;
using Game.core;

namespace Game.sdk;

/// <summary>The verified data of a login reply; <see cref="originJson"/> is the content handed to the SDK unchanged.</summary>
public sealed class OauthResultData
{
    public string? uid;
    public string? name;
    public string? originJson;
}

/// <summary>The login-verification reply: errCode above 0 with data is verified; -11 means the device clock is wrong.</summary>
public sealed class OauthResult
{
    public int errCode;
    public string? errMsg;
    /// <summary>Not read: the reply is trusted for the verified HTTPS connection to the configured host it came over.</summary>
    public string? sign;
    public string? requestId;
    public OauthResultData? data;
}

/// <summary>
/// The publisher's login verification: a form POST of the SDK login's uid, name and state with two
/// signatures over the game id, the app key and the time stamp. The key only enters the signatures.
/// Only https goes out (http to a loopback host), and a redirect may not lead to another host.
/// </summary>
public sealed class LoginAuthRequest : BaseWebRequest
{
    public const string kPathAndQuery = "/open/login/auth?gid={0}&timeStamp={1}&v=1.0.0";
    public const string kVersion = "1.0.0";
    public const int kTimeoutMs = 10_000;

    public OauthResult? response;

    /// <param name="host">Scheme and host of the endpoint, a setting.</param>
    public LoginAuthRequest(string host, string gameId, string appKey, string timeStamp, string? uid, string? name, string? state)
    {
        url = Url(host, gameId, timeStamp);
        var fields = new List<KeyValuePair<string, string>>
        {
            new("uid", QenManager.UrlEncode(uid)),
            new("name", QenManager.UrlEncode(name)),
            new("state", QenManager.UrlEncode(state)),
            new("sign", QenManager.GetMD5Hash(gameId + appKey + timeStamp)),
            new("version", kVersion),
            new("versionSign", QenManager.GetMD5Hash(gameId + appKey + kVersion + timeStamp)),
        };
        Initialize(WebRequest.PostForm(url, fields, kTimeoutMs, stayOnHost: true));
    }

    public string url { get; }

    public static string Url(string host, string gameId, string timeStamp)
        => host.TrimEnd('/') + string.Format(CultureInfo.InvariantCulture, kPathAndQuery, Uri.EscapeDataString(gameId), Uri.EscapeDataString(timeStamp));

    /// <summary>Why the host may not be asked (not https, nor http on loopback), or null when it may.</summary>
    public static string? RefusalOf(string host)
        => WebRequest.RefusalOfBase(host, "login verification host");

    protected override void OnRecvResponse(string text) => response = ParseJson<OauthResult>(text);
}
