using System.Globalization;
using Engine;
using Game.core;
using Game.@interface;
using Game.session;

namespace Game.Tests.@interface;

/// <summary>
/// A head-up display on its own, its operator service a stub whose broadcast replies the test sets. Game time
/// is counted from the display's start and moves only with <see cref="RunTo"/>; waits for a reply hold the
/// clock still, so a slow reply cannot move a poll. The stub holds each reply until the test asks for it with
/// <see cref="AnswerRequest"/>, so on a slow machine a reply can never come early, while a request should still wait.
/// </summary>
internal sealed class TickerKit : IDisposable
{
    public const string kPath = "/rs/broadcast";
    private const float kFrame = 1f / 60f;
    private readonly float m_start;
    private readonly List<(float at, string text)> m_showings = new();
    private string m_label = "";

    /// <summary>The reply to request n (from 1): status and body.</summary>
    public Func<int, (int status, string body)> reply = _ => (200, Reply(null));

    public TickerKit()
    {
        server.Route("GET", kPath, r => Answer());
        game = HeadlessGame.Start(Game.lobby.StartScene.kName, _ =>
        {
            GlobalSettingsManager.instance.firstLanguage = "en";
            PaasUrl.DomainHead = server.baseUrl + "rs/";
        });
        hud = EngineObject.Instantiate(Resources.Load<GameObject>(GameScene.kHudTemplate)!).GetComponent<GameUIController>()!;
        hud.Initialize("", null, false, false, false, false, null);
        game.host.Step();   // the display starts, and with it the polling
        m_start = Time.time;
    }

    public StubWebServer server { get; } = new();
    public HeadlessGame game { get; }
    public GameUIController hud { get; }
    public BroadcastUIControl ticker => hud.scrollText!;

    /// <summary>Seconds of game time since the display started.</summary>
    public float now => Time.time - m_start;

    /// <summary>Each showing: when the label took a message, and the message without its padding.</summary>
    public IReadOnlyList<(float at, string text)> showings => m_showings;

    /// <summary>When the last showing's label was emptied.</summary>
    public float lastEnd { get; private set; } = -1;

    private int m_requests;
    private readonly SemaphoreSlim m_answers = new(0);

    private StubResponse Answer()
    {
        var n = Interlocked.Increment(ref m_requests);
        m_answers.Wait(TimeSpan.FromSeconds(30));
        var (status, body) = reply(n);
        return new StubResponse(status, body);
    }

    /// <summary>A reply of the operator: code "100" and the result given as JSON, or none.</summary>
    public static string Reply(string? result, string code = "\"100\"") =>
        result is null ? $"{{\"code\":{code}}}" : $"{{\"code\":{code},\"result\":{result}}}";

    public static string Broadcast(string id, string content, int num, int interval, int status = 1) =>
        string.Format(CultureInfo.InvariantCulture,
            "{{\"_id\":\"{0}\",\"content\":\"{1}\",\"type\":1,\"num\":{2},\"interval\":{3},\"status\":{4},\"end_at\":0,\"created_at\":0}}",
            id, content, num, interval, status);

    /// <summary>Steps frame by frame to the given second after the start, noting each showing.</summary>
    public void RunTo(float seconds)
    {
        while (now < seconds)
        {
            game.host.Step();
            Observe();
        }
    }

    /// <summary>Waits, with the clock still, for the n-th request to come and its reply to be handled.</summary>
    public void AnswerRequest(int n)
    {
        server.WaitForRequest(kPath, n);
        m_answers.Release();
        game.host.frameSeconds = 0;
        try
        {
            Assert.True(game.StepUntil(() => !hud.broadcastPending), "the reply was not handled");
            game.host.Step();
            Observe();
        }
        finally { game.host.frameSeconds = kFrame; }
    }

    private void Observe()
    {
        var label = ticker.message?.text ?? "";
        if (label == m_label) return;
        if (label.Length > 0) m_showings.Add((now, label.Trim()));
        else lastEnd = now;
        m_label = label;
    }

    public void Dispose()
    {
        m_answers.Release(1000);   // replies still held go out to no one
        game.Dispose();
        server.Dispose();
        m_answers.Dispose();
    }
}
