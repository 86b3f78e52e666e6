using Engine;
using Game.sdk;
using Game.core;

namespace Game.Tests.sdk;

/// <summary>
/// The game booted headless in the lobby with the SDK's login verified by the loopback stub: the clock at
/// 1700000000, the stub's game id and key, the stand-in logging in as <see cref="kUid"/> unless the set-up
/// says otherwise. Starts once the SDK reported its initialisation.
/// </summary>
internal sealed class SdkLoginKit : IDisposable
{
    public const string kUid = "123", kName = "Zoë";
    public const long kClock = 1700000000;

    public readonly HeadlessGame game;
    public readonly LoginVerificationStub stub;
    private readonly List<string> m_loads = new();

    public SdkLoginKit(Action<DesktopQenOutcomes>? outcomes = null, Action? setUp = null)
    {
        stub = new LoginVerificationStub();
        try
        {
            game = HeadlessGame.Start(SceneNames.kLobby, _ =>
            {
                QenManager.verificationHost = stub.host;
                QenManager.utcNow = () => DateTime.UnixEpoch.AddSeconds(kClock);
                DesktopQenClient.outcomes.loginUid = kUid;
                DesktopQenClient.outcomes.loginName = kName;
                outcomes?.Invoke(DesktopQenClient.outcomes);
                setUp?.Invoke();
                SceneManager.sceneLoaded.AddListener(s => m_loads.Add(s.name));
            });
            if (!game.host.RunUntil(() => manager.IsINIT, 10)) throw new InvalidOperationException("the SDK did not report its initialisation");
        }
        catch
        {
            stub.Dispose();
            throw;
        }
    }

    public QenSDKManager manager => QenSDKManager.Instance!;
    public DesktopQenClient client => DesktopQenClient.current!;
    public LogCapture logs => game.logs;
    public string scene => game.scene;

    /// <summary>Scenes loaded since the start, in order.</summary>
    public IReadOnlyList<string> loads => m_loads;

    /// <summary>The start-up's login answers, in order.</summary>
    public readonly List<(bool succ, bool isUpdate)> answers = new();

    public (bool succ, bool isUpdate)? answer => answers.Count > 0 ? answers[^1] : null;

    /// <summary>Asks for a login as the start-up does.</summary>
    public void Login() => manager.DoLogin((s, u) => answers.Add((s, u)));

    /// <summary>Logs in and waits for the answer (real time, for the verification).</summary>
    public (bool succ, bool isUpdate)? LoginAndWait(double seconds = 5)
    {
        var before = answers.Count;
        Login();
        game.StepUntil(() => answers.Count > before, seconds);
        return answers.Count > before ? answers[^1] : null;
    }

    /// <summary>Steps until the condition holds, in real time (the verification is a real request).</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 5) => game.StepUntil(condition, seconds);

    /// <summary>The shared message box shows a notice.</summary>
    public bool noticeShown => game.ui.IsShown("GameTipCanvas");

    public List<string> apis => client.calls.Select(c => c.api).ToList();

    public void Dispose()
    {
        game.Dispose();
        stub.Dispose();
    }
}
