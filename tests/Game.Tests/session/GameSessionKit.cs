using Engine;
using Game.core;
using Game.lobby;
using Game.sdk;
using Game.session;
using Game.Tests.world;
using Game.world;
using Testing;

namespace Game.Tests.session;

/// <summary>A headless game with the lobby's target in place, booted into a minimal game scene.</summary>
internal sealed class GameSession : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameServerManager target;
    public readonly LogCapture logs = new();
    public GameController? controller;

    /// <param name="world">With the packed object set, a map window, the player registry and the companions.</param>
    public GameSession(Action<GameServerManager> setUp, bool world = false)
    {
        host = world ? new HeadlessHost(assetsPath: WorldFixture.AssetsPath) : new HeadlessHost();
        AccountManager.userUid = "u-1";
        AccountManager.userPwd = "pw";
        QenManager.QenUser.uid = "sdk-2";
        SceneManager.Register("game", () =>
        {
            new GameObject("pre-update").AddComponent<PreUpdateManager>();
            new GameObject("events").AddComponent<GameEventManager>();
            if (world)
            {
                new GameObject("Object Manager").AddComponent<ObjectManager>();
                new GameObject("World Map").AddComponent<WorldMap>();
                new GameObject("Players").AddComponent<PlayerManager>();
                new GameObject("Companions").AddComponent<ControlledObjectManager>();
            }
            controller = new GameObject("session").AddComponent<GameController>();
        });
        SceneManager.Register(GameController.kRejectedScene, () => { });
        SceneManager.Register(GameController.kDeathScene, () => { });
        target = new GameObject("GameServerManager").AddComponent<GameServerManager>();
        setUp(target);
        host.Boot("game");
        host.Step();
    }

    /// <summary>A session logged in and accepted by a server that then follows <paramref name="rest"/>.</summary>
    public static GameSession Accepted(ScriptedGameServer server, Action<ScriptedGameServer> rest, bool observer = false, bool world = false,
        string lineage = "lin", Action<GameServerManager>? more = null)
    {
        var s = new GameSession(t =>
        {
            t.publicServer = Loopback(server.port);
            t.isObserverMode = observer;
            more?.Invoke(t);
        }, world);
        server.SendText("SN\n0\n77\n20\nsrv\n" + lineage + "\n").ExpectAny().SendText("ACCEPTED\n");
        rest(server);
        server.Start();
        if (!s.StepUntil(() => s.logs.Contains("Accepted", ELogLevel.Info))) throw new TimeoutException("not accepted");
        return s;
    }

    public string scene => SceneManager.activeScene.name;

    public bool StepUntil(Func<bool> done) => RemoteIOControllerTests.StepUntil(host, done);

    public static GameServerInfo Loopback(int port, int type = 0, string serverId = "c3J2", string extraId = "") =>
        new() { addr = "127.0.0.1", port = port, type = type, serverId = serverId, extraId = extraId };

    public void Dispose()
    {
        logs.Dispose();
        host.Dispose();
    }
}
