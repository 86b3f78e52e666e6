using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Testing;

/// <summary>
/// The outside audit text check on loopback: for the project code's path it checks the form (content,
/// forumsId, uid) and the two headers, "X-Api-Time" (whole seconds) and "X-Api-Sign" (HMAC-MD5 of the code,
/// the path and the time, made here), and answers code 100 with result 1 and riskType 1 for a text holding a
/// refused word, else 0 and 0. A request that fails a check gets code 401 and its fault is listed.
/// </summary>
public sealed class TextAuditStub : IDisposable
{
    public const string kPath = "/v1.0/{0}/check/text.json";
    public const string kDefaultRefer = "demo";
    public const string kDefaultForumsId = "survival";
    public const string kDefaultSecret = "AbCdEf0123456789AbCdEf0123456789";

    private readonly List<string> m_faults = new();
    private readonly string m_secret;

    public TextAuditStub(string refer = kDefaultRefer, string forumsId = kDefaultForumsId, string secret = kDefaultSecret)
    {
        (this.refer, this.forumsId, m_secret) = (refer, forumsId, secret);
        server.Route("POST", path, Answer);
    }

    public StubWebServer server { get; } = new();
    public string refer { get; }
    public string forumsId { get; }
    public string path => string.Format(CultureInfo.InvariantCulture, kPath, refer);

    /// <summary>Scheme and host for the client's text-audit host setting.</summary>
    public string host => server.baseUrl.TrimEnd('/');

    /// <summary>A text holding one of these (case ignored) is refused as a whole.</summary>
    public string[] refusedWords { get; set; } = { "forbidden", "违禁" };

    public IReadOnlyList<string> faults { get { lock (m_faults) return m_faults.ToArray(); } }

    /// <summary>The signature of a time, as the API makes it.</summary>
    public string SignOf(string time) =>
        Convert.ToHexStringLower(HMACMD5.HashData(Encoding.UTF8.GetBytes(m_secret), Encoding.UTF8.GetBytes(refer + path + time)));

    private StubResponse Answer(StubRequest r)
    {
        var time = r.Header("X-Api-Time") ?? "";
        var fault = r.FormFields().AllKeys is not ["content", "forumsId", "uid"] ? "fields" :
            r.Form("forumsId") != forumsId ? "forumsId" :
            time.Length == 0 || !time.All(char.IsAsciiDigit) ? "X-Api-Time" :
            r.Header("X-Api-Sign") != SignOf(time) ? "X-Api-Sign" : null;
        if (fault is not null)
        {
            lock (m_faults) m_faults.Add(fault);
            return StubWebServer.JsonResponse(new { code = 401, message = "bad " + fault });
        }
        var content = r.Form("content") ?? "";
        var risky = refusedWords.Any(w => content.Contains(w, StringComparison.OrdinalIgnoreCase)) ? 1 : 0;
        return StubWebServer.JsonResponse(new
        {
            code = 100, message = "ok",
            result = new { result = risky, riskType = risky, reason = risky == 1 ? "refused word" : "", detail = "", task_id = "t" + r.GetHashCode(), uuid = "" },
        });
    }

    public void Dispose() => server.Dispose();
}
