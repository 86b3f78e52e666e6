using System.Security.Cryptography;
using System.Text;

namespace Testing;

/// <summary>
/// The publisher's text-match service on loopback: it checks the form (toCheck, app, byPinyin, sig) and the
/// signature, MD5 of the secret and the text made here, and answers one member per occurrence of a set word
/// (its 0-based UTF-16 range, the end included). A request that fails a check gets HTTP 403 and its fault is
/// listed in <see cref="faults"/>.
/// </summary>
public sealed class TextMatchStub : IDisposable
{
    public const string kPath = "/test/matchService.do";
    public const string kDefaultApp = "survival01";
    public const string kDefaultSecret = "0123456789abcdef0123456789abcdef";

    private readonly List<string> m_faults = new();

    public TextMatchStub(string app = kDefaultApp, string secret = kDefaultSecret)
    {
        (this.app, m_secret) = (app, secret);
        server.Route("POST", kPath, Answer);
    }

    private readonly string m_secret;

    public StubWebServer server { get; } = new();
    public string app { get; }

    /// <summary>Scheme and host for the client's text-match host setting.</summary>
    public string host => server.baseUrl.TrimEnd('/');

    /// <summary>The words reported wherever they stand in a text (ordinal, case ignored).</summary>
    public string[] words { get; set; } = { "badword", "坏蛋" };

    public IReadOnlyList<string> faults { get { lock (m_faults) return m_faults.ToArray(); } }

    private StubResponse Answer(StubRequest r)
    {
        var text = r.Form("toCheck") ?? "";
        var fault = r.FormFields().AllKeys is not ["toCheck", "app", "byPinyin", "sig"] ? "fields" :
            r.Form("app") != app ? "app" :
            r.Form("byPinyin") != "True" ? "byPinyin" :
            r.Form("sig") != Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(m_secret + text))) ? "sig" : null;
        if (fault is not null)
        {
            lock (m_faults) m_faults.Add(fault);
            return new StubResponse(403, "{\"error\":\"" + fault + "\"}");
        }
        var found = new Dictionary<string, object>();
        foreach (var w in words)
            for (var at = text.IndexOf(w, StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf(w, at + 1, StringComparison.OrdinalIgnoreCase))
                found["w" + found.Count] = new { app, maskWord = new string('*', w.Length), level = 1, startPos = at, endPos = at + w.Length - 1 };
        return StubWebServer.JsonResponse(found);
    }

    public void Dispose() => server.Dispose();
}
