using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Testing;

/// <summary>How the report stand-in answers a well-signed report.</summary>
public enum EReportAnswer
{
    /// <summary>code 200: taken.</summary>
    Accepted,
    /// <summary>code -1: the reporter's limit is reached.</summary>
    Limit,
    /// <summary>code 403 with <see cref="ReportServiceStub.kRefusedMessage"/>.</summary>
    Refused,
    /// <summary>A JSON reply without a code.</summary>
    NoCode,
    /// <summary>HTTP 500.</summary>
    ServerError,
    /// <summary>No answer at all.</summary>
    Never,
}

/// <summary>
/// The publisher's violation-report API on loopback: it recomputes the signature from the posted fields
/// (all but "time" and "sign", sorted by key, unescaped), the time and its secret, refuses a wrong one with
/// code 401 (its fault listed), and answers a good one as <see cref="answer"/> says; the reports taken are
/// kept in <see cref="reports"/>.
/// </summary>
public sealed class ReportServiceStub : IDisposable
{
    public const string kPath = "/openapiv2/api-ReportViolate.html";
    public const string kSignedPath = "/api-reportviolate.html";
    public const string kDefaultGameId = "1001";
    public const string kDefaultSecret = "ReportSecret0123456789abcdefABCD";
    public const string kRefusedMessage = "举报内容不符合要求";

    private readonly List<string> m_faults = new();
    private readonly List<Dictionary<string, string>> m_reports = new();
    private readonly string m_secret;

    public ReportServiceStub(string gameId = kDefaultGameId, string secret = kDefaultSecret)
    {
        (this.gameId, m_secret) = (gameId, secret);
        server.Route("POST", kPath, Answer);
    }

    public StubWebServer server { get; } = new();
    public string gameId { get; }
    public volatile EReportAnswer answer = EReportAnswer.Accepted;
    /// <summary>How long a well-signed report waits for its answer, in milliseconds.</summary>
    public volatile int answerDelayMs;

    /// <summary>Scheme and host for the client's report host setting.</summary>
    public string host => server.baseUrl.TrimEnd('/');

    public IReadOnlyList<string> faults { get { lock (m_faults) return m_faults.ToArray(); } }

    /// <summary>The well-signed reports, their fields by name.</summary>
    public IReadOnlyList<Dictionary<string, string>> reports { get { lock (m_reports) return m_reports.ToArray(); } }

    /// <summary>The signature of the fields and the time, as the API makes it.</summary>
    public string SignOf(IEnumerable<KeyValuePair<string, string>> fields, string time)
    {
        var sorted = string.Join("&", fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value));
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes($"{kSignedPath}&{time}&{m_secret}&{sorted}"))).Substring(10, 10);
    }

    private StubResponse Answer(StubRequest r)
    {
        var form = r.FormFields();
        var fields = form.AllKeys.Where(k => k is not null and not ("time" or "sign")).Select(k => new KeyValuePair<string, string>(k!, form[k] ?? "")).ToList();
        var time = form["time"] ?? "";
        var fault = form["game"] != gameId ? "game" :
            !long.TryParse(time, NumberStyles.None, CultureInfo.InvariantCulture, out _) ? "time" :
            form["sign"] != SignOf(fields, time) ? "sign" : null;
        if (fault is not null)
        {
            lock (m_faults) m_faults.Add(fault);
            return StubWebServer.JsonResponse(new { code = 401, message = "bad " + fault });
        }
        lock (m_reports) m_reports.Add(fields.ToDictionary(f => f.Key, f => f.Value));
        var reply = answer switch
        {
            EReportAnswer.Accepted => StubWebServer.JsonResponse(new { code = 200, message = "success" }),
            EReportAnswer.Limit => StubWebServer.JsonResponse(new { code = -1, message = "limit" }),
            EReportAnswer.Refused => StubWebServer.JsonResponse(new { code = 403, message = kRefusedMessage }),
            EReportAnswer.NoCode => StubWebServer.JsonResponse(new { message = "no code" }),
            EReportAnswer.ServerError => new StubResponse(500, "{}"),
            _ => new StubResponse(delayMs: StubWebServer.kNever),
        };
        return reply.delayMs == 0 ? reply with { delayMs = answerDelayMs } : reply;
    }

    public void Dispose() => server.Dispose();
}
