using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Game;
using Game.core;
using Game.lobby;
using Game.sdk;
using Game.session;
using Testing;

namespace SessionRunner;

/// <summary>
/// Runs the client against one game server, headless or in the window: the server is the next session's
/// public server, the game scene loads, every command line is printed as sent after "> ", every scene
/// load as "scene: " and its name, and once the world has arrived a "world: " line of what it holds. Ends
/// after the given seconds or when the death or rejection scene loads; with --stay the window stays open
/// until the seconds are up, so the end screen's button can be clicked. With --local-world the server is the
/// authored local world on loopback, and each line it receives is printed after "server got: "; its operator
/// service answers the display's broadcast. With --extra-food the Extra Food panel comes first (see
/// <see cref="ExtraFoodStep"/>).
/// </summary>
public static class RunnerProgram
{
    private const float kFrameSeconds = 1f / 60f;

    public static int Main(string[] args)
    {
        var options = RunnerOptions.Parse(args);
        if (options.error != null)
        {
            Console.Error.WriteLine(options.error);
            Console.Error.WriteLine(RunnerOptions.kUsage);
            return 64;
        }
        return options.window ? RunWindow(options, Console.Out) : RunHeadless(options, Console.Out);
    }

    public static string assetsPath => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Steps the headless client in real time until the session ends or the time is up.</summary>
    public static int RunHeadless(RunnerOptions options, TextWriter output, string? assets = null)
    {
        using var run = StartHeadless(options, output, assets);
        var watch = Stopwatch.StartNew();
        while (!run.ended && !TimeUp(options, watch))
        {
            run.Step();
            Thread.Sleep((int)(kFrameSeconds * 1000));
        }
        run.game.host.Step();
        return 0;
    }

    /// <summary>
    /// The headless client booted and in the game scene, with the local world when asked for and the
    /// printers attached; the caller steps it (tests play it with their own fingers between steps). The
    /// screen is <paramref name="width"/> by <paramref name="height"/> pixels from the first frame, so the world
    /// and the display are born on it, as in a window of that size.
    /// </summary>
    public static HeadlessRun StartHeadless(RunnerOptions options, TextWriter output, string? assets = null, int width = 1920, int height = 1080)
    {
        // The local world prints from its own thread.
        output = TextWriter.Synchronized(output);
        var world = ServeLocalWorld(options, output, assets ?? assetsPath);
        HeadlessGame? game = null;
        try
        {
            game = new HeadlessGame(kFrameSeconds, width, height, assetsPath: assets ?? assetsPath);
            Watch? session = null;
            game.Load(FirstScene(options), _ => session = Prepare(options, output, world));
            return new HeadlessRun(game, world, session!, output);
        }
        catch
        {
            game?.Dispose();
            world?.Dispose();
            throw;
        }
    }

    /// <summary>A headless run: the game, the local world if any, and what the run watches.</summary>
    public sealed class HeadlessRun : IDisposable
    {
        private readonly Watch m_watch;
        private readonly TextWriter m_output;

        internal HeadlessRun(HeadlessGame game, LocalWorld? world, Watch watch, TextWriter output)
        {
            this.game = game;
            this.world = world;
            m_watch = watch;
            m_output = output;
        }

        public HeadlessGame game { get; }
        public LocalWorld? world { get; }

        /// <summary>An end scene (death or rejection) has loaded.</summary>
        public bool ended => m_watch.ended;

        /// <summary>One frame, then the world line once the world has arrived; the runner presses the Extra Food panel's buttons.</summary>
        public void Step()
        {
            game.host.Step();
            m_watch.extraFood?.Check(m_output, pressButtons: true);
            m_watch.report.Check(m_output);
        }

        public void Dispose()
        {
            game.Dispose();
            world?.Dispose();
        }
    }

    /// <summary>The same in the window; with a screenshot the last frame is saved before the window closes.</summary>
    public static int RunWindow(RunnerOptions options, TextWriter output)
    {
        output = TextWriter.Synchronized(output);
        using var world = ServeLocalWorld(options, output, assetsPath);
        // A fresh player's data, as headless: the run never reads or changes the user's own.
        using var data = new TempFolder("session-runner-");
        using var host = new DesktopHost(new DesktopHostOptions { title = "Survival session", assetsPath = assetsPath, persistentDataPath = data.path });
        Watch? session = null;
        var watch = Stopwatch.StartNew();
        bool closing = false;
        host.OnEngineStart(() =>
        {
            GameBoot.Boot();
            session = Prepare(options, output, world);
            host.engine.Boot(FirstScene(options));
        });
        host.frameDrawn += _ =>
        {
            if (closing || session == null) return;
            session.extraFood?.Check(output, pressButtons: false);
            session.report.Check(output);
            if (!TimeUp(options, watch) && (!session.ended || options.stay)) return;
            closing = true;
            if (options.screenshot is { } file) host.RequestScreenshot(file, _ => host.Exit());
            else host.Exit();
        };
        host.Run();
        return 0;
    }

    private static bool TimeUp(RunnerOptions options, Stopwatch watch) =>
        options.seconds > 0 && watch.Elapsed.TotalSeconds >= options.seconds;

    /// <summary>What the run watches: whether an end scene has loaded, and whether the world has arrived.</summary>
    internal sealed class Watch
    {
        public bool ended;
        public readonly WorldReport report = new();
        public ExtraFoodStep? extraFood;
    }

    /// <summary>The game scene, or the lobby when the Extra Food panel comes first (the panel's place before a game).</summary>
    private static string FirstScene(RunnerOptions options) => options.extraFood is null ? GameScene.kName : SceneNames.kLobby;

    /// <summary>The local world serving on loopback when asked for, printing what it receives.</summary>
    private static LocalWorld? ServeLocalWorld(RunnerOptions options, TextWriter output, string assets)
    {
        if (!options.localWorld) return null;
        return new LocalWorld(options.observe, line =>
        {
            output.WriteLine("server got: " + line);
            output.Flush();
        }, assets);
    }

    /// <summary>The account, the session target and the printers; called after the boot list, before the game scene loads.</summary>
    private static Watch Prepare(RunnerOptions options, TextWriter output, LocalWorld? world)
    {
        var watch = new Watch();
        AccountManager.userUid = options.uid;
        AccountManager.userPwd = options.password;
        QenManager.QenUser.uid = options.sdkUid;
        var target = GameServerManager.singleton!;
        var (host, port) = world is null ? (options.host, options.port) : ("127.0.0.1", world.port);
        target.publicServer = new GameServerInfo { addr = host, port = port, serverId = world is null ? host : "local" };
        target.isObserverMode = options.observe is not null;
        target.observeTargetId = options.observe ?? 0;
        if (world is not null) PaasUrl.DomainHead = world.operatorBaseUrl;
        if (options.extraFood is { } outcome) watch.extraFood = new ExtraFoodStep(outcome);
        CommandController.lineSent.AddListener(line =>
        {
            output.WriteLine("> " + line);
            output.Flush();
        });
        SceneManager.sceneLoaded.AddListener(scene =>
        {
            output.WriteLine("scene: " + scene.name);
            output.Flush();
            if (scene.name == SceneNames.kLobby && watch.extraFood is { } extraFood) extraFood.Show(output);
            if (scene.name is GameController.kDeathScene or GameController.kRejectedScene) watch.ended = true;
        });
        return watch;
    }
}
