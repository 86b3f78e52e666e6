using System.Globalization;
using System.Numerics;
using Engine;
using Game.core;
using Game.session;
using Game.tutorial;
using Game.world;
using Testing;
using Intro = Game.tutorial.LocalTutorial.Lessons.IntroTutorialLesson;
using Template = Game.tutorial.LocalTutorial.Lessons.TemplateLesson;

namespace TutorialRunner;

/// <summary>
/// Plays the intro lesson headless with the lesson driver, from the tutorial scene's load to the lobby (or
/// to the end of the given step). Prints "step N" as each step starts, each record the change producer hands
/// the replay controller as "&lt;operation&gt; [&lt;JSON arguments&gt;]", and "scene: &lt;name&gt;" on each load.
/// The template lesson's chain plays to its black end, printing "state: &lt;name&gt;" as each state begins; its
/// sandbox walks the player to a few tapped cells, printing "walked to (x, y)" on each arrival.
/// </summary>
public static class RunnerProgram
{
    public const string kUsage = "usage: TutorialRunner [--lesson intro|template|sandbox] [--until <step>] [--window] [--screenshot <file.png>]";
    private const float kFrameSeconds = 1f / 60f;
    /// <summary>Far more frames than the lesson's waits and walks need.</summary>
    private const int kMaxFrames = 60 * 60 * 10;

    public static int Main(string[] args)
    {
        var until = int.MaxValue;
        var lesson = LocalTutorial.LessonKind.intro;
        var window = false;
        string? screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--lesson" when i + 1 < args.Length && LessonNamed(args[i + 1]) is { } named: lesson = named; i++; break;
                case "--until" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
                    until = n; i++; break;
                case "--window": window = true; break;
                case "--screenshot" when i + 1 < args.Length && !string.IsNullOrWhiteSpace(args[i + 1]): screenshot = args[++i]; break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'.");
                    Console.Error.WriteLine(kUsage);
                    return 64;
            }
        }
        if (until != int.MaxValue && lesson != LocalTutorial.LessonKind.intro)
        {
            Console.Error.WriteLine("--until counts the intro lesson's steps.");
            Console.Error.WriteLine(kUsage);
            return 64;
        }
        if (screenshot != null && !window)
        {
            Console.Error.WriteLine("--screenshot needs --window.");
            Console.Error.WriteLine(kUsage);
            return 64;
        }
        return window ? WindowRun.Run(lesson, until, screenshot, Console.Out) : Run(lesson, until, Console.Out);
    }

    public static LocalTutorial.LessonKind? LessonNamed(string name) =>
        new[] { LocalTutorial.LessonKind.intro, Template.chain, Template.sandbox }.FirstOrDefault(l => l.name == name);

    /// <summary>The cells the sandbox's player is walked to, one tap each, ending where it began.</summary>
    public static readonly Vector2Int[] kSandboxTour = [new(-2, 1), new(0, 3), new(2, -1), new(-4, 1)];

    public static string assetsPath => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// The app's own loopback stand-ins, with the running engine's settings pointed at them (call after the boot
    /// list): the display's broadcast ticker and the lobby at the end ask them, and no outside name is looked up.
    /// </summary>
    public static LocalStandIns ServeItself()
    {
        var standIns = new LocalStandIns(VersionManager.instance.data, assetsPath: Application.assetsPath);
        Game.DeploymentSettings.Parse(standIns.settingsJson).Apply();
        return standIns;
    }

    /// <summary>Plays until the lobby loads or a step after <paramref name="until"/> starts; 0 when it got there.</summary>
    public static int Run(int until, TextWriter output, string? assets = null) => Run(LocalTutorial.LessonKind.intro, until, output, assets);

    /// <summary>Plays the lesson: the intro as above, the template chain to its end, the sandbox through its tour.</summary>
    public static int Run(LocalTutorial.LessonKind lesson, int until, TextWriter output, string? assets = null)
    {
        var step = 0;
        Action<int> onStep = n =>
        {
            step = n;
            if (n <= until) output.WriteLine("step " + n.ToString(CultureInfo.InvariantCulture));
        };
        Intro.PutOnClothesState.stepStarted += onStep;
        try
        {
            using var game = new HeadlessGame(kFrameSeconds, assetsPath: assets ?? assetsPath);
            using var standIns = ServeItself();
            TracingReplayController.sink = output.WriteLine;
            SceneManager.sceneLoaded.AddListener(scene => output.WriteLine("scene: " + scene.name));
            game.Load(SceneNames.kLocalTutorial, _ => SceneManager.Register(SceneNames.kLocalTutorial, () => LocalTutorial.Build<TracingReplayController>(lesson)));
            LessonDriver? driver = null;
            if (!game.host.RunUntil(() => (driver = LessonDriver.ForScene(game.host)) != null, 10))
            {
                output.WriteLine("the tutorial's manager never came");
                return 1;
            }
            return Play(lesson, driver!, until, () => step, (condition, frames) => game.host.RunUntil(condition, frames), output);
        }
        finally
        {
            Intro.PutOnClothesState.stepStarted -= onStep;
            TracingReplayController.sink = null;
        }
    }

    /// <summary>
    /// Plays the started lesson with its driver: the intro until the lobby loads or a step after
    /// <paramref name="until"/> starts, the template chain to its end, the sandbox through its tour;
    /// <paramref name="runUntil"/> steps the host until a condition holds (false when the bound came first).
    /// </summary>
    public static int Play(LocalTutorial.LessonKind lesson, LessonDriver driver, int until, Func<int> step, Func<Func<bool>, int, bool> runUntil, TextWriter output)
    {
        if (lesson == Template.chain) return PlayChain(driver, output);
        if (lesson == Template.sandbox) return PlaySandbox(runUntil, driver, output);
        var done = driver.PlayUntil(() => SceneManager.activeScene?.name == SceneNames.kLobby || step() > until, kMaxFrames);
        if (!done) output.WriteLine($"the lesson stalled at step {step()}");
        return done ? 0 : 1;
    }

    /// <summary>The chain to its caption "Tutorial complete" on a black screen; each state's name as it begins.</summary>
    private static int PlayChain(LessonDriver driver, TextWriter output)
    {
        var manager = EngineObject.FindObjectOfType<LocalTutorial.Manager>()!;
        var canvas = manager.lesson!.ui!;
        LessonState? seen = null;
        var done = driver.PlayUntil(() =>
        {
            var state = manager.lesson?.currentState;
            if (state != null && !ReferenceEquals(state, seen)) output.WriteLine("state: " + (seen = state).GetType().Name);
            return canvas.title?.text == Template.kCompleteText && canvas.blackness >= 1;
        }, kMaxFrames);
        if (!done) output.WriteLine($"the lesson stalled in {seen?.GetType().Name} waiting {driver.waiting?.step}");
        return done ? 0 : 1;
    }

    /// <summary>Taps each cell of the tour once the player stands still, through the real gesture path.</summary>
    private static int PlaySandbox(Func<Func<bool>, int, bool> runUntil, LessonDriver driver, TextWriter output)
    {
        PlayerController? player = null;
        if (!runUntil(() => (player = PlayerManager.singleton?.selfPlayer) != null && !player.isMoving, 60)) return Stalled(output, "the sandbox's player never came");
        foreach (var cell in kSandboxTour)
        {
            var target = new Vector2(cell.x, cell.y);
            driver.Play(target);
            if (!runUntil(() => player!.position == target, kMaxFrames)) return Stalled(output, $"the player never reached ({cell.x}, {cell.y})");
            output.WriteLine($"walked to ({cell.x}, {cell.y})");
        }
        return 0;
    }

    private static int Stalled(TextWriter output, string why)
    {
        output.WriteLine(why);
        return 1;
    }
}

/// <summary>The replay controller that prints each record the change producer hands it, then commits it.</summary>
public sealed class TracingReplayController : ReplayController
{
    public static Action<string>? sink;

    private static void Print(string operation, params object?[] args) => sink?.Invoke(ProcessorTrace.FormatCall(operation, args));

    public override void RecvMapChunkUpdate(MapChunkUpdate change) { Print(nameof(RecvMapChunkUpdate), change); base.RecvMapChunkUpdate(change); }
    public override void RecvMapTileUpdate(MapTileUpdate change) { Print(nameof(RecvMapTileUpdate), change); base.RecvMapTileUpdate(change); }
    public override void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate change) { Print(nameof(RecvPlayerStatusUpdate), playerId, change); base.RecvPlayerStatusUpdate(playerId, change); }
    public override void RecvPlayerMoveUpdate(int playerId, PlayerMoveUpdate change) { Print(nameof(RecvPlayerMoveUpdate), playerId, change); base.RecvPlayerMoveUpdate(playerId, change); }
    public override void RecvPlayerSpeechUpdate(int playerId, PlayerSpeechUpdate change) { Print(nameof(RecvPlayerSpeechUpdate), playerId, change); base.RecvPlayerSpeechUpdate(playerId, change); }
    public override void RecvPlayerFoodUpdate(PlayerFoodUpdate change) { Print(nameof(RecvPlayerFoodUpdate), change); base.RecvPlayerFoodUpdate(change); }
    public override void RecvPlayerLineageUpdate(int playerId, PlayerLineageUpdate change) { Print(nameof(RecvPlayerLineageUpdate), playerId, change); base.RecvPlayerLineageUpdate(playerId, change); }
    public override void RecvPlayerNameUpdate(int playerId, PlayerNameUpdate change) { Print(nameof(RecvPlayerNameUpdate), playerId, change); base.RecvPlayerNameUpdate(playerId, change); }
}
