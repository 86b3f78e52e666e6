using System.Security.Cryptography;
using System.Text;

namespace Testing;

/// <summary>How one base of the head service stub behaves.</summary>
public enum EHeadBase
{
    Answer,
    /// <summary>HTTP 500.</summary>
    Fail,
    /// <summary>Never answers.</summary>
    Stall,
}

/// <summary>What the head service stub's account request answers.</summary>
public enum EHeadAnswer
{
    /// <summary>result 0 with the user's password and a configuration.</summary>
    Success,
    /// <summary>result 2: the account is refused.</summary>
    Refused,
    /// <summary>result 5.</summary>
    Five,
    /// <summary>result -1.</summary>
    MinusOne,
    /// <summary>result 1.</summary>
    One,
    /// <summary>A text that is not JSON.</summary>
    NotJson,
    /// <summary>The JSON "null".</summary>
    Null,
}

/// <summary>
/// The head web service on loopback: two bases on two <see cref="StubWebServer"/>s, each answering, failing
/// or stalling, at the path <see cref="kPath"/>; the account request gets <see cref="answer"/>, with a password
/// that stays the same for a user id across runs of the stub.
/// </summary>
public sealed partial class HeadServiceStub : IDisposable
{
    public const string kPath = "/head/";
    private static readonly byte[] kPasswordKey = Encoding.ASCII.GetBytes("head-stub-password-key");

    public HeadServiceStub()
    {
        servers = new[] { new StubWebServer(), new StubWebServer() };
        for (var i = 0; i < servers.Length; i++)
        {
            var index = i;
            servers[i].Route("GET", kPath, r => Answer(index, r));
        }
    }

    public StubWebServer[] servers { get; }

    /// <summary>The two base URLs for the client's head setting.</summary>
    public string[] bases => servers.Select(s => s.baseUrl.TrimEnd('/') + kPath).ToArray();

    public EHeadBase[] modes { get; } = { EHeadBase.Answer, EHeadBase.Answer };

    public EHeadAnswer answer { get; set; } = EHeadAnswer.Success;

    /// <summary>Account requests of both bases, in the order they arrived at each.</summary>
    public IReadOnlyList<StubRequest> requests => all.Where(r => r.Query("action") != kServersAction).ToArray();

    /// <summary>Account requests that reached one base.</summary>
    public int CountOf(int baseIndex) => servers[baseIndex].requests.Count(r => r.path == kPath && r.Query("action") != kServersAction);

    private IEnumerable<StubRequest> all => servers.SelectMany(s => s.requests).Where(r => r.path == kPath);

    /// <summary>The password the stub hands to <paramref name="userId"/>.</summary>
    public static string PasswordOf(string userId)
        => "pw" + Convert.ToHexString(HMACSHA256.HashData(kPasswordKey, Encoding.UTF8.GetBytes(userId)))[..24].ToLowerInvariant();

    private readonly List<int> m_arrivals = new();

    /// <summary>Which base each request reached, in the order they arrived.</summary>
    public IReadOnlyList<int> arrivals { get { lock (m_arrivals) return m_arrivals.ToArray(); } }

    private readonly AnswerGate m_accountGate = new(), m_listGate = new();

    /// <summary>From now on account requests wait for <see cref="ReleaseAccountAnswers"/> before they are answered.</summary>
    public void HoldAccountAnswers() => m_accountGate.Hold(int.MaxValue);

    /// <summary>Account requests waiting for their answer, oldest first.</summary>
    public int heldAccountAnswers => m_accountGate.held;

    /// <summary>Answers the <paramref name="count"/> oldest held account requests; without a count, all of them and every later one at once.</summary>
    public void ReleaseAccountAnswers(int count = int.MaxValue) => m_accountGate.Release(count);

    /// <summary>The next <paramref name="count"/> list requests wait for <see cref="ReleaseListAnswers"/> before they are answered; later ones are answered at once.</summary>
    public void HoldListAnswers(int count) => m_listGate.Hold(count);

    /// <summary>List requests waiting for their answer.</summary>
    public int heldListAnswers => m_listGate.held;

    /// <summary>Answers every held list request, and every later one at once.</summary>
    public void ReleaseListAnswers() => m_listGate.Release(int.MaxValue);

    private StubResponse Answer(int index, StubRequest r)
    {
        lock (m_arrivals) m_arrivals.Add(index);
        (r.Query("action") == kServersAction ? m_listGate : m_accountGate).WaitWhileHeld();
        return AnswerOf(index, r);
    }

    /// <summary>Holds the answers of a kind of request, each on its own gate, until a test lets them go.</summary>
    private sealed class AnswerGate
    {
        private readonly Queue<ManualResetEventSlim> m_held = new();
        // How many more requests are held; int.MaxValue holds every one until released.
        private int m_toHold;

        public int held { get { lock (m_held) return m_held.Count; } }

        public void Hold(int count)
        {
            lock (m_held) m_toHold = count;
        }

        /// <summary>Lets the <paramref name="count"/> oldest held answers go; int.MaxValue lets all go and holds no later one.</summary>
        public void Release(int count)
        {
            lock (m_held)
            {
                if (count == int.MaxValue) m_toHold = 0;
                for (; count > 0 && m_held.Count > 0; count--) m_held.Dequeue().Set();
            }
        }

        public void WaitWhileHeld()
        {
            ManualResetEventSlim gate;
            lock (m_held)
            {
                if (m_toHold <= 0) return;
                if (m_toHold != int.MaxValue) m_toHold--;
                gate = new ManualResetEventSlim();
                m_held.Enqueue(gate);
            }
            gate.Wait();
        }
    }

    private StubResponse AnswerOf(int index, StubRequest r) => modes[index] switch
    {
        EHeadBase.Fail => new StubResponse(500, "down", "text/plain"),
        EHeadBase.Stall => new StubResponse(200, "", "application/json", StubWebServer.kNever),
        _ when r.Query("action") == kServersAction => AnswerServers(),
        _ => answer switch
        {
            EHeadAnswer.Success => StubWebServer.JsonResponse(new { result = 0, passwd = PasswordOf(r.Query("user_id") ?? ""), config = new { observer = new { always_on = false } } }),
            EHeadAnswer.Refused => StubWebServer.JsonResponse(new { result = 2 }),
            EHeadAnswer.Five => StubWebServer.JsonResponse(new { result = 5 }),
            EHeadAnswer.MinusOne => StubWebServer.JsonResponse(new { result = -1 }),
            EHeadAnswer.One => StubWebServer.JsonResponse(new { result = 1 }),
            EHeadAnswer.NotJson => new StubResponse(200, "<html>busy</html>", "text/html"),
            _ => new StubResponse(200, "null"),
        },
    };

    public void Dispose()
    {
        ReleaseAccountAnswers();
        ReleaseListAnswers();
        foreach (var s in servers) s.Dispose();
    }
}
