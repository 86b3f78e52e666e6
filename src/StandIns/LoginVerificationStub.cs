using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Testing;

/// <summary>How the login-verification stub answers a well-formed request.</summary>
public enum ELoginVerificationAnswer
{
    /// <summary>errCode 1 with the verified content of the posted user.</summary>
    Success,
    /// <summary>errCode -11: the device clock is wrong.</summary>
    WrongClock,
    /// <summary>errCode 0: refused.</summary>
    Zero,
    /// <summary>errCode 1 without data.</summary>
    NoData,
    /// <summary>errCode 1, but the content's user has an empty uid.</summary>
    EmptyContentUid,
    /// <summary>A text that is not JSON.</summary>
    Malformed,
    /// <summary>HTTP 500.</summary>
    ServerError,
    /// <summary>No answer at all.</summary>
    Never,
}

/// <summary>
/// The publisher's login-verification endpoint on a <see cref="StubWebServer"/>: it checks the path, the
/// query (gid, a numeric timeStamp, v=1.0.0), the form's fields in their order and both signatures, made
/// here with its own MD5, then answers as <see cref="answer"/> says. A request that fails a check is
/// refused (errCode -2) and its fault listed in <see cref="faults"/>.
/// </summary>
public sealed class LoginVerificationStub : IDisposable
{
    public const string kPath = "/open/login/auth";
    public const string kDefaultGameId = "10001";
    public const string kDefaultAppKey = "0123456789abcdef0123456789abcdef";
    public const string kWrongClockMsg = "时间戳过期";
    public const string kRefusedMsg = "登录验证失败";

    private static readonly string[] kFields = { "uid", "name", "state", "sign", "version", "versionSign" };
    private readonly bool m_ownsServer;
    private readonly List<string> m_faults = new();

    public LoginVerificationStub(string gameId = kDefaultGameId, string appKey = kDefaultAppKey, StubWebServer? server = null)
    {
        this.gameId = gameId;
        this.appKey = appKey;
        m_ownsServer = server is null;
        this.server = server ?? new StubWebServer();
        this.server.Route("POST", kPath, Answer);
    }

    public StubWebServer server { get; }
    public string gameId { get; }
    public string appKey { get; }

    /// <summary>Scheme and host for the client's verification-host setting.</summary>
    public string host => server.baseUrl.TrimEnd('/');

    public ELoginVerificationAnswer answer { get; set; } = ELoginVerificationAnswer.Success;

    /// <summary>The verified user, when it should differ from the posted one.</summary>
    public string? verifiedUid { get; set; }
    public string? verifiedName { get; set; }

    /// <summary>What failed the checks, one line per fault.</summary>
    public IReadOnlyList<string> faults { get { lock (m_faults) return m_faults.ToArray(); } }

    /// <summary>The verification requests received so far.</summary>
    public IReadOnlyList<StubRequest> requests => server.requests.Where(r => r.path == kPath).ToArray();

    public static string Md5(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();

    private StubResponse Answer(StubRequest request)
    {
        var fault = Check(request);
        if (fault is not null)
        {
            lock (m_faults) m_faults.Add(fault);
            return Json(new { errCode = -2, errMsg = "bad request: " + fault });
        }
        var uid = verifiedUid ?? request.Form("uid") ?? "";
        var name = verifiedName ?? request.Form("name") ?? "";
        var requestId = Guid.NewGuid().ToString("N");
        var sign = Md5(gameId + requestId + appKey);
        return answer switch
        {
            ELoginVerificationAnswer.Success => Verified(uid, name, requestId, sign),
            ELoginVerificationAnswer.EmptyContentUid => Verified("", name, requestId, sign),
            ELoginVerificationAnswer.WrongClock => Json(new { errCode = -11, errMsg = kWrongClockMsg, sign, requestId }),
            ELoginVerificationAnswer.Zero => Json(new { errCode = 0, errMsg = kRefusedMsg, sign, requestId }),
            ELoginVerificationAnswer.NoData => Json(new { errCode = 1, errMsg = kRefusedMsg, sign, requestId }),
            ELoginVerificationAnswer.Malformed => new StubResponse(200, "<html>not json</html>", "text/html"),
            ELoginVerificationAnswer.ServerError => new StubResponse(500, "server error", "text/plain"),
            _ => new StubResponse(200, "", "application/json", StubWebServer.kNever),
        };
    }

    private static StubResponse Verified(string uid, string name, string requestId, string sign)
    {
        var origin = JsonSerializer.Serialize(new { code = 1, msg = "成功", content = new { uid, name } });
        return Json(new { errCode = 1, errMsg = "成功", sign, requestId, data = new { uid, name, originJson = origin } });
    }

    private static StubResponse Json(object reply) => StubWebServer.JsonResponse(reply);

    /// <summary>The first thing wrong with the request, or null.</summary>
    private string? Check(StubRequest r)
    {
        if (r.Query("gid") != gameId) return "gid";
        var ts = r.Query("timeStamp");
        if (string.IsNullOrEmpty(ts) || !ts.All(char.IsAsciiDigit)) return "timeStamp";
        if (r.Query("v") != "1.0.0") return "v";
        var form = r.FormFields();
        var names = form.AllKeys;
        if (!names.SequenceEqual(kFields)) return "form fields " + string.Join(",", names);
        if (form["version"] != "1.0.0") return "version";
        if (form["sign"] != Md5(gameId + appKey + ts)) return "sign";
        if (form["versionSign"] != Md5(gameId + appKey + "1.0.0" + ts)) return "versionSign";
        return null;
    }

    public void Dispose()
    {
        if (m_ownsServer) server.Dispose();
    }
}
