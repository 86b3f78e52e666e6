using Engine;
using Game.lobby;
using Game.sdk;
using Game.session;

namespace Game.Tests.session;

/// <summary>The game booted headless with the lobby's target in place, started in the real game scene.</summary>
internal sealed class GameSession : IDisposable
{
    public readonly HeadlessGame game;

    public GameSession(Action<GameServerManager> setUp)
    {
        game = HeadlessGame.Start(GameScene.kName, _ =>
        {
            AccountManager.userUid = "u-1";
            AccountManager.userPwd = "pw";
            QenManager.QenUser.uid = "sdk-2";
            // The outside services the display asks (the two text checks, the operator's ticker) stay on a
            // closed loopback port: a refused connection answers at once and no outside name is looked up.
            var closed = "http://127.0.0.1:" + StubWebServer.FreePort();
            SensitiveWordsSystemForVesk.host = SensitiveWordsSystemForYiDun.host = closed;
            Game.core.PaasUrl.DomainHead = closed + "/rs/";
            setUp(GameServerManager.singleton!);
            // Taken when the scene loads: a refused session has left it by the time the start returns.
            SceneManager.sceneLoaded.AddListener(scene =>
            {
                if (scene.name == GameScene.kName) controller ??= EngineObject.FindObjectOfType<GameController>();
            });
        });
    }

    public HeadlessHost host => game.host;
    public LogCapture logs => game.logs;
    public GameServerManager target => GameServerManager.singleton!;

    /// <summary>The session controller of the game scene, kept after the scene ended.</summary>
    public GameController? controller { get; private set; }

    /// <summary>A session logged in and accepted by a server that then follows <paramref name="rest"/>.</summary>
    public static GameSession Accepted(ScriptedGameServer server, Action<ScriptedGameServer> rest, bool observer = false,
        string lineage = "lin", Action<GameServerManager>? more = null)
    {
        server.SendText("SN\n0\n77\n20\nsrv\n" + lineage + "\n").ExpectAny().SendText("ACCEPTED\n");
        rest(server);
        server.Start();
        var s = new GameSession(t =>
        {
            t.publicServer = Loopback(server.port);
            t.isObserverMode = observer;
            more?.Invoke(t);
        });
        if (!s.StepUntil(() => s.logs.Contains("Accepted", ELogLevel.Info))) throw new TimeoutException("not accepted");
        return s;
    }

    public string scene => game.scene;

    public bool StepUntil(Func<bool> done) => game.StepUntil(done);

    public static GameServerInfo Loopback(int port, int type = 0, string serverId = "c3J2", string extraId = "") =>
        new() { addr = "127.0.0.1", port = port, type = type, serverId = serverId, extraId = extraId };

    public void Dispose() => game.Dispose();
}
