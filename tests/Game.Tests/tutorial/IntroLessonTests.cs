using Engine;
using Game.core;
using Engine.UI;
using Game.sdk;
using Game.Tests.@interface;
using Game.Tests.world;
using Game.tutorial;
using Game.world;
using Intro = Game.tutorial.LocalTutorial.Lessons.IntroTutorialLesson;

namespace Game.Tests.tutorial;

/// <summary>The tutorial scene and the intro lesson played headless by the lesson driver, from load to the lobby.</summary>
public sealed class IntroLessonTests
{
    /// <summary>Frames enough for the whole lesson: its waits and walks come to a few minutes of game time.</summary>
    private const int kLessonFrames = 60 * 60 * 8;

    private sealed class Run : IDisposable
    {
        public readonly HeadlessGame game;
        public readonly Dictionary<int, string> checkpoints = new();
        public readonly List<int> steps = new();
        public int started, finished;
        private readonly Action<int> m_onStep;
        private readonly Action m_onStart, m_onFinish;

        public Run(Func<int, string?>? checkpoint = null, int width = 1920, int height = 1080)
        {
            game = new HeadlessGame(width: width, height: height);
            // The display's broadcast ticker asks the operator, which stays on loopback where nothing answers: no name is looked up.
            PaasUrl.DomainHead = "http://127.0.0.1:" + StubWebServer.FreePort();
            m_onStart = () => started++;
            m_onFinish = () => finished++;
            LocalTutorial.Bootstrap.localTutorialStartEvent.AddListener(m_onStart);
            LocalTutorial.Bootstrap.localTutorialFinishEvent.AddListener(m_onFinish);
            m_onStep = n =>
            {
                steps.Add(n);
                if (checkpoint?.Invoke(n - 1) is { } seen) checkpoints[n - 1] = seen;
            };
            Intro.PutOnClothesState.stepStarted += m_onStep;
        }

        public void Enter(Action<HeadlessGame>? setUp = null) => game.Load(SceneNames.kLocalTutorial, setUp);

        public LessonDriver Driver()
        {
            LessonDriver? driver = null;
            Assert.True(game.host.RunUntil(() => (driver = LessonDriver.ForScene(game.host)) != null, 10), "the tutorial's manager never came");
            return driver!;
        }

        public void Dispose()
        {
            Intro.PutOnClothesState.stepStarted -= m_onStep;
            LocalTutorial.Bootstrap.localTutorialStartEvent.RemoveListener(m_onStart);
            LocalTutorial.Bootstrap.localTutorialFinishEvent.RemoveListener(m_onFinish);
            game.Dispose();
        }
    }

    private static PlayerController Self => PlayerManager.singleton!.selfPlayer!;

    private static Intro.PutOnClothesState State =>
        (Intro.PutOnClothesState)EngineObject.FindObjectOfType<LocalTutorial.Manager>()!.lesson!.currentState!;

    private static string? Checkpoint(int step)
    {
        var map = EngineObject.FindObjectOfType<WorldMap>();
        return step switch
        {
            // The mother drops the coat below and left of where she walked, and later cells are taken from her walks' ends.
            11 => $"coat {map!.GetObject(-2, -1)?.id}",
            47 or 78 => $"mother bound for {Bound(State.m_motherController!)}",
            41 => $"food {Self.foodStore} of {Self.foodCapacity}",
            80 => $"hand {RecordingReplay.Content(Self.heldObject)} at (2, 0) {map!.GetObject(2, 0)?.id}",
            113 => $"hand {RecordingReplay.Content(Self.heldObject)} basket {RecordingReplay.Content(State.m_basket)}",
            // What the cut reeds leave once the basket is up: stumps, drawn standing, and no bundle left lying anywhere.
            81 => $"cut reeds {Drawn(map!.GetObject(2, -1))} {Drawn(map.GetObject(2, 0))}, bundles left " +
                EngineObject.FindObjectsOfType<ObjectController>().Count(o => o.ownedByWorld && o.id is (int)GameItem.ReedBundle or (int)GameItem.HarvestedTule),
            // The display's line about the baby, picked up at step 197, carries the name she has been given.
            199 => $"info {EngineObject.FindObjectOfType<LocalTutorial.Manager>()!.replayController!.gameUI!.generalInfoText!.text}",
            // The lineage of step 190 applies a frame later, while the man walks (step 191).
            191 => $"ancestors {string.Join(" ", State.m_babyController!.ancestorIds ?? new List<int>())}",
            // In the dark the canvas lies among the world's objects; afterwards it is back over the world.
            185 or 188 when EngineObject.FindObjectOfType<LocalTutorialCanvas>()?.canvas is { } canvas =>
                $"canvas {canvas.sortingLayerName} {canvas.sortingOrder} self {(Self.ownObject.sortController!.overriden ? Self.ownObject.sortController.order : "computed")}",
            _ => null,
        };
    }

    /// <summary>
    /// The camera's items of the one frame it is armed for: how many lie below the black screen, and of those
    /// above it how many are the own player's and how many something else's.
    /// </summary>
    private sealed class DarkFrame : IRenderer
    {
        public GameHost? armedOn;
        public string seen = "not drawn";

        public void Render(RenderFrame frame)
        {
            armedOn!.renderer = null;
            var black = EngineObject.FindObjectOfType<LocalTutorialCanvas>()!.blackscreen!.color;
            var own = Self.GetComponentsInChildren<SpriteRenderer>(false).Select(r => r.sprite?.texture).Where(t => t != null).ToHashSet();
            var items = frame.passes.SelectMany(p => p.items).ToList();
            var at = items.FindIndex(i => i.kind == EDrawKind.Quad && i.color == black);
            var above = items.Skip(at + 1).ToList();
            seen = $"black {(at < 0 ? "missing" : "drawn")} over {at} and in the overlay {frame.overlay.Count(i => i.kind == EDrawKind.Quad && i.color == black)}, " +
                $"under {above.Count(i => own.Contains(i.texture))} of the girl and {above.Count(i => !own.Contains(i.texture))} else";
        }
    }

    /// <summary>An object's id and whether its drawn parts stand (each taller than wide) or one lies flat.</summary>
    private static string Drawn(ObjectController? o)
    {
        if (o == null) return "none";
        var parts = o.GetComponentsInChildren<SpriteRenderer>(false).Where(r => r.enabled && r.sprite != null).Select(r => r.bounds).ToList();
        return $"{o.id} {(parts.Count > 0 && parts.All(b => b.height > b.width) ? "standing" : "lying")}";
    }

    private static Vector2Int Bound(PlayerController p) => p.isLocalMoving ? p.path2Dest[^1] : Game.core.Utilities.Vector.FromFloatToInt(p.position);

    private static string Stalled(Run run, LessonDriver driver) =>
        $"the lesson stopped at step {run.steps.LastOrDefault()} waiting {driver.waiting} self {Self.position} holds {RecordingReplay.Content(Self.heldObject)}: " +
        string.Join("\n", run.game.logs.entries.Where(e => e.level >= ELogLevel.Warning && !e.message.Contains("broadcast")).Select(e => e.ToString()).Take(10));

    [Fact]
    public void The_driver_plays_the_intro_from_load_to_the_lobby_and_the_checkpoints_follow_the_script()
    {
        var dark = new DarkFrame();
        using var run = new Run(step =>
        {
            // When the chain moves on from step 186 the screen is still black, the man stands in the dark: the next
            // frame drawn shows what lies over it.
            if (step == 186) dark.armedOn!.renderer = dark;
            return Checkpoint(step);
        });
        dark.armedOn = run.game.host;
        var orientation = 0;
        run.Enter(g =>
        {
            GlobalSettingsManager.instance.cameraSizeLevel = 3;
            GlobalSettingsManager.instance.orientationMode = 0;
            orientation = PlayerPrefs.GetInt(GlobalSettingsManager.kOrientationModeTag, -1);
        });
        Assert.Equal(1, run.started);
        var driver = run.Driver();
        var managerAt = Time.time;
        Assert.True(driver.PlayUntil(() => run.steps.Count > 0, 120));
        // One frame, then a tenth of a second: the mother's spawn comes first and the chain starts on her arrival.
        Assert.True(Time.time - managerAt >= LocalTutorial.kStartDelay, $"{Time.time - managerAt}");

        var reached = driver.PlayUntil(() => run.game.scene == SceneNames.kLobby, kLessonFrames);
        Assert.True(reached, reached ? "" : Stalled(run, driver));
        Assert.Equal(Enumerable.Range(1, 208), run.steps);
        Assert.Equal($"coat {(int)GameItem.SealskinCoat}", run.checkpoints[11]);
        Assert.Equal("mother bound for (0, -1)", run.checkpoints[47]);
        Assert.Equal("mother bound for (1, 0)", run.checkpoints[78]);
        Assert.Equal("food 15 of 18", run.checkpoints[41]);
        Assert.Equal($"hand 292,34 at (2, 0) {(int)GameItem.TuleStumps}", run.checkpoints[80]);
        Assert.Equal("hand 34 basket 292,2143", run.checkpoints[113]);
        Assert.Equal($"cut reeds {(int)GameItem.TuleStumps} standing {(int)GameItem.TuleStumps} standing, bundles left 0", run.checkpoints[81]);
        Assert.StartsWith("info Mira", run.checkpoints[199]);
        Assert.Equal("ancestors 5 1", run.checkpoints[191]);
        Assert.Equal("canvas Objects 20000 self 20500", run.checkpoints[185]);
        Assert.Equal("canvas UI 20000 self computed", run.checkpoints[188]);
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(dark.seen, "^black drawn over [1-9][0-9]* and in the overlay 0, under [1-9][0-9]* of the girl and 0 else$"), dark.seen);
        // The lesson's larger view was lent: the player's own view is kept and shown again.
        Assert.Equal((3, 3), (PlayerPrefs.GetInt(GlobalSettingsManager.kCameraSizeLevelTag, -1), GlobalSettingsManager.instance.cameraSizeLevel));
        Assert.Equal(0, PlayerPrefs.GetInt(GlobalSettingsManager.kEnterTutorialModeTag, -1));
        Assert.Equal(orientation, PlayerPrefs.GetInt(GlobalSettingsManager.kOrientationModeTag, -1));
        Assert.False(GlobalSettingsManager.instance.tutorialMode);
        Assert.Equal(1, run.finished);
    }

    /// <summary>Objects drawn taller than their cell by design, which say so in their descriptions.</summary>
    private static bool MarkedTall(ObjectController o) => o.rawData.description.Contains("#tall", StringComparison.Ordinal);

    [Fact]
    public void Every_object_the_lesson_lays_out_is_drawn_inside_its_own_cell()
    {
        // A tap is about the object of the cell under the finger: a plant drawn into the cell above walks there
        // when the player aims at its top.
        using var run = new Run();
        run.Enter();
        var driver = run.Driver();
        Assert.True(driver.PlayUntil(() => run.steps.Count > 0, 120));
        var laidOut = EngineObject.FindObjectsOfType<ObjectController>().Where(o => o.ownedByWorld && !o.rawData.person).ToList();
        Assert.Contains(laidOut, o => o.id == (int)GameItem.SeedingWildCarrot);
        Assert.Contains(laidOut, o => o.id == (int)GameItem.Burdock);
        var past = laidOut.Where(o => !MarkedTall(o))
            .SelectMany(o => o.PastItsCell((int)MathF.Round(o.gridWdPos.X), (int)MathF.Round(o.gridWdPos.Y))).ToList();
        Assert.True(past.Count == 0, string.Join("\n", past));
    }

    [Fact]
    public void Quitting_from_the_displays_settings_asks_to_return_to_the_main_menu_and_goes_to_the_lobby()
    {
        using var run = new Run();
        run.Enter();
        var driver = run.Driver();
        Assert.True(driver.PlayUntil(() => run.steps.LastOrDefault() == 12 && driver.waiting != null, 60 * 60));
        var hud = EngineObject.FindObjectOfType<LocalTutorial.Manager>()!.replayController!.gameUI!;
        driver.Press(hud.settingsButton!);
        var settings = EngineObject.FindObjectOfType<Game.@interface.InGameSettingsUIController>()!;
        Assert.False(settings.backButton!.gameObject.activeInHierarchy);
        driver.Press(settings.quitButton!);
        var dialog = settings.quitDialog!;
        Assert.True(dialog.gameObject.activeInHierarchy, "quit asked nothing");
        Assert.Equal("确定要返回主菜单吗？", dialog._descriptionText!.text);
        driver.Press(run.game.ui.Get<Engine.UI.Button>("Yes"));
        Assert.True(run.game.StepUntil(() => run.game.scene == SceneNames.kLobby), "yes did not lead to the lobby");
        Assert.Equal(1, run.finished);
        // Left before its end, the lesson comes again with the next Play.
        Assert.True(GlobalSettingsManager.instance.tutorialMode);
    }

    /// <summary>
    /// Roads through and out of the lesson for a player who keeps the medium view (0) and an upright window (0):
    /// the display's settings opened and closed at the coat, a view picked there, and the way out by the lesson's
    /// end or by its quit button. While the lesson runs it shows its far view in a wide window, also after each
    /// opening of the settings; the player's stored view and orientation are never written over, and the lobby
    /// comes back upright with the player's view.
    /// </summary>
    [Theory]
    [InlineData("end", 2, null, 0)]
    [InlineData("quit", 1, null, 0)]
    [InlineData("quit", 3, null, 0)]
    [InlineData("quit", 2, "Near", -1)]
    public void The_players_view_and_upright_window_outlast_the_lesson_by_every_road(string road, int openings, string? pick, int viewAfter)
    {
        using var run = new Run();
        run.Enter(g =>
        {
            GlobalSettingsManager.instance.cameraSizeLevel = 0;
            GlobalSettingsManager.instance.orientationMode = 0;
        });
        var platform = run.game.host.headlessPlatform;
        var settings = GlobalSettingsManager.instance;
        var driver = run.Driver();
        Assert.True(driver.PlayUntil(() => run.steps.LastOrDefault() == 12 && driver.waiting != null, 60 * 60));
        const int kFar = 1;
        var view = kFar;
        void AssertStored(int level, string when)
        {
            Assert.True((level, 0) == (PlayerPrefs.GetInt(GlobalSettingsManager.kCameraSizeLevelTag, -9), PlayerPrefs.GetInt(GlobalSettingsManager.kOrientationModeTag, -9)),
                $"{when}: stored view {PlayerPrefs.GetInt(GlobalSettingsManager.kCameraSizeLevelTag, -9)}, orientation {PlayerPrefs.GetInt(GlobalSettingsManager.kOrientationModeTag, -9)}");
        }
        void AssertInLesson(string when)
        {
            Assert.True((EScreenOrientation.LandscapeLeft, view) == (platform.appliedOrientation, settings.cameraSizeLevel),
                $"{when}: the window is {platform.appliedOrientation}, the view {settings.cameraSizeLevel}");
            AssertStored(view == kFar ? 0 : view, when);
        }
        AssertInLesson("at the coat");

        var hud = EngineObject.FindObjectOfType<LocalTutorial.Manager>()!.replayController!.gameUI!;
        Game.@interface.InGameSettingsUIController? panel = null;
        for (var i = 1; i <= openings; i++)
        {
            driver.Press(hud.settingsButton!);
            run.game.host.Step(1);   // the new rows are laid out
            panel = EngineObject.FindObjectOfType<Game.@interface.InGameSettingsUIController>()!;
            AssertInLesson($"settings opened {i}");
            // The rows show what the lesson shows and what the player keeps.
            Assert.True(run.game.ui.Get<Engine.UI.Toggle>(view == 1 ? "Far" : view < 0 ? "Near" : "Medium").isOn, $"settings opened {i}: the view's toggle is off");
            Assert.True(run.game.ui.Get<Engine.UI.Toggle>("Portrait").isOn, $"settings opened {i}: the upright toggle is off");
            if (i == 1 && pick != null)
            {
                driver.Press(run.game.ui.Get<Engine.UI.Toggle>(pick));
                view = viewAfter;
                AssertInLesson("a view picked");
            }
            if (road == "quit" && i == openings) break;
            driver.Press(panel.closeButton!);
            run.game.host.Step(2);
            AssertInLesson($"settings closed {i}");
        }
        Assert.Equal(12, run.steps.Last());

        if (road == "quit")
        {
            driver.Press(panel!.quitButton!);
            driver.Press(run.game.ui.Get<Engine.UI.Button>("Yes"));
            Assert.True(run.game.StepUntil(() => run.game.scene == SceneNames.kLobby), "yes did not lead to the lobby");
        }
        else
        {
            var reached = driver.PlayUntil(() => run.game.scene == SceneNames.kLobby, kLessonFrames);
            Assert.True(reached, reached ? "" : Stalled(run, driver));
        }
        Assert.Equal(1, run.finished);
        Assert.True((EScreenOrientation.Portrait, viewAfter) == (platform.appliedOrientation, settings.cameraSizeLevel),
            $"in the lobby the window is {platform.appliedOrientation}, the view {settings.cameraSizeLevel}");
        AssertStored(viewAfter, "in the lobby");
    }

    /// <summary>
    /// A player who keeps a wide window and picks the upright one in the lesson's settings: the choice is stored at
    /// once, the lesson goes on wide, and the lobby it leaves for comes upright.
    /// </summary>
    [Fact]
    public void An_upright_window_picked_in_the_lessons_settings_waits_for_the_lobby()
    {
        using var run = new Run();
        run.Enter(g => GlobalSettingsManager.instance.orientationMode = 1);
        var platform = run.game.host.headlessPlatform;
        var driver = run.Driver();
        Assert.True(driver.PlayUntil(() => run.steps.LastOrDefault() == 12 && driver.waiting != null, 60 * 60));
        var hud = EngineObject.FindObjectOfType<LocalTutorial.Manager>()!.replayController!.gameUI!;
        driver.Press(hud.settingsButton!);
        run.game.host.Step(1);
        driver.Press(run.game.ui.Get<Engine.UI.Toggle>("Portrait"));
        run.game.host.Step(2);
        Assert.Equal(0, PlayerPrefs.GetInt(GlobalSettingsManager.kOrientationModeTag, -9));
        Assert.Equal(EScreenOrientation.LandscapeLeft, platform.appliedOrientation);
        var panel = EngineObject.FindObjectOfType<Game.@interface.InGameSettingsUIController>()!;
        driver.Press(panel.quitButton!);
        driver.Press(run.game.ui.Get<Engine.UI.Button>("Yes"));
        Assert.True(run.game.StepUntil(() => run.game.scene == SceneNames.kLobby), "yes did not lead to the lobby");
        Assert.Equal(EScreenOrientation.Portrait, platform.appliedOrientation);
    }

    public static readonly TheoryData<int, int> kWideScreens = new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 } };

    /// <summary>
    /// At every step that waits for the player, a moment after it starts: no speech bubble and no caption is drawn
    /// over what the step asks the player to reach (the basket the seeds go into among them), on the wide screens
    /// a player meets.
    /// </summary>
    [Theory, MemberData(nameof(kWideScreens))]
    public void No_speech_or_caption_covers_what_a_waiting_step_points_at(int width, int height)
    {
        using var run = new Run(width: width, height: height);
        run.Enter(g => GlobalSettingsManager.instance.firstLanguage = "zh");
        var driver = run.Driver();
        var covered = new List<string>();
        var looked = 0;
        LessonStepWait? seen = null;
        while (run.game.scene != SceneNames.kLobby)
        {
            var reached = driver.PlayUntil(() => run.game.scene == SceneNames.kLobby || (driver.waiting is { } w && !ReferenceEquals(w, seen)), kLessonFrames);
            Assert.True(reached, reached ? "" : Stalled(run, driver));
            if (driver.waiting is not { } wait) continue;
            seen = wait;
            run.game.host.Step(20);
            if (wait.lessonEvent == ELessonEvent.NameChild) continue;
            looked++;
            covered.AddRange(driver.OverTheTarget().Select(line => $"step {run.steps.Last()} {line}"));
        }
        Assert.True(looked > 40, $"only {looked} steps looked at");
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>
    /// The baby the grown girl picks up after the dark, named through the display: while the lesson waits for
    /// her name and once she has it, the top paper shows her line drawn on it. The dark made the display's texts
    /// see-through, and the paper's line had gone with its paper (emptied as the bowl went down) by the time
    /// the screen lightened.
    /// </summary>
    [Fact]
    public void The_baby_taken_up_after_the_dark_shows_her_line_on_the_paper_before_and_after_her_naming()
    {
        using var run = new Run();
        run.Enter();
        var driver = run.Driver();
        var hud = EngineObject.FindObjectOfType<LocalTutorial.Manager>()!.replayController!.gameUI!;
        SensitiveWordsSystemForVesk.service = SensitiveWordsSystemForYiDun.service = HudNamingTests.Masking();
        var reached = driver.PlayUntil(() => run.steps.LastOrDefault() == 199 && driver.waiting != null, kLessonFrames);
        Assert.True(reached, reached ? "" : Stalled(run, driver));
        PaperSays("Nameless, 0 years old - Your daughter - ID4");

        driver.Press(hud.nameButton!);
        Assert.True(run.game.StepUntil(() => OnScreenKeyboard.visible), "the name button opened no keyboard");
        run.game.pointer.Type("Mira");
        run.game.host.Step();
        run.game.pointer.PressKey("Enter");
        Assert.True(run.game.StepUntil(() => run.steps.LastOrDefault() > 199), "the typed name did not name the baby");
        PaperSays("Mira, 0 years old - Your daughter - ID4");

        void PaperSays(string line)
        {
            run.game.host.Step(2);
            var words = HudPaper.Words(hud);
            Assert.True(HudPaper.Squeezed(line) == words, $"step {run.steps.Last()}: the paper says \"{words}\", its line is \"{hud.generalInfoText!.text}\" in {hud.generalInfoText.color}");
        }
    }

    /// <summary>
    /// Every line said in the lesson, the mother's and the player's, looked at a few times while it shows: it stands
    /// over or beside its speaker's head, never on it, on the player's figure or on another line, on the wide
    /// screens a player meets (the lesson holds an upright window wide).
    /// </summary>
    [Theory, MemberData(nameof(kWideScreens))]
    public void Every_line_said_in_the_lesson_leaves_its_speakers_head_and_the_player_in_sight(int width, int height)
    {
        using var run = new Run(width: width, height: height);
        run.Enter(g => GlobalSettingsManager.instance.firstLanguage = "zh");
        var driver = run.Driver();
        var found = new SortedSet<string>();
        var said = new HashSet<string>();
        var frames = 0;
        bool Look()
        {
            if (++frames % 20 != 0 || EngineObject.FindObjectOfType<Game.@interface.GameUIController>()?.playerSpeechesController is not { } speeches) return false;
            if (speeches.bubbles.Count == 0) return false;
            said.UnionWith(speeches.bubbles.Values.Select(b => b.shownText));
            found.UnionWith(LayoutCheck.Inspect().Where(f => f.kind.StartsWith("speech", StringComparison.Ordinal)).Select(f => $"step {run.steps.LastOrDefault()} {f}"));
            return false;
        }
        var reached = driver.PlayUntil(() => Look() || run.game.scene == SceneNames.kLobby, kLessonFrames);
        Assert.True(reached, reached ? "" : Stalled(run, driver));
        Assert.True(said.Count > 20, $"only {said.Count} lines seen");
        Assert.True(found.Count == 0, $"on {width}x{height}:\n" + string.Join("\n", found));
    }

    [Fact]
    public void Wrong_taps_and_cells_leave_the_lesson_waiting_and_a_second_entry_builds_all_anew()
    {
        using var run = new Run();
        run.Enter();
        var driver = run.Driver();
        var first = EngineObject.FindObjectOfType<LocalTutorial.Manager>();
        // To the coat (step 12), then a tap beside it; to the first cell to walk to (step 22), then a wrong cell.
        foreach (var step in new[] { 12, 22 })
        {
            Assert.True(driver.PlayUntil(() => run.steps.LastOrDefault() == step && driver.waiting != null, 60 * 60));
            var self = Self.position;
            driver.Miss();
            run.game.host.Step(30);
            Assert.Equal(step, run.steps.Last());
            Assert.NotNull(driver.waiting);
            Assert.Equal(self, Self.position);
        }

        // The application closed mid-lesson: the mode is still on and the next entry starts from the beginning.
        Assert.True(GlobalSettingsManager.instance.tutorialMode);
        run.steps.Clear();
        run.Enter();
        Assert.Equal(2, run.started);
        Assert.Equal(1, run.finished);
        var again = run.Driver();
        Assert.NotSame(first, EngineObject.FindObjectOfType<LocalTutorial.Manager>());
        Assert.True(again.PlayUntil(() => run.steps.Count >= 12, 60 * 60));
        Assert.Equal(Enumerable.Range(1, 12), run.steps.Take(12));
    }
}

/// <summary>The tutorial runner's print of a played stretch of the intro lesson, and of the template lesson's two plays.</summary>
public sealed class TutorialRunnerTests
{
    [Theory]
    [InlineData("--screenshot", "end.png")]
    [InlineData("--window", "--screenshot")]
    [InlineData("--window", "--screenshot", " ")]
    [InlineData("--until", "0")]
    [InlineData("--lesson", "lobby")]
    public void Bad_or_incomplete_options_are_refused_before_anything_runs(params string[] args)
        => Assert.Equal(64, TutorialRunner.RunnerProgram.Main(args));

    [Fact]
    public void The_runner_prints_the_scene_each_step_and_each_record_handed_to_the_replay_controller()
    {
        var output = new StringWriter();
        Assert.Equal(0, TutorialRunner.RunnerProgram.Run(12, output, HeadlessGame.packedAssetsPath));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("scene: " + SceneNames.kLocalTutorial, lines[0]);
        Assert.Equal(Enumerable.Range(1, 12).Select(n => "step " + n), lines.Where(l => l.StartsWith("step ", StringComparison.Ordinal)));
        // The map first, then the own player's status, before the lesson's first step.
        Assert.StartsWith("RecvMapChunkUpdate [{", lines[1]);
        Assert.Contains(lines.TakeWhile(l => l != "step 1"), l => l.StartsWith("RecvPlayerStatusUpdate [5,{", StringComparison.Ordinal));
        Assert.Contains(lines.SkipWhile(l => l != "step 10"), l => l.StartsWith("RecvPlayerSpeechUpdate [1,{", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("template", "state: ", "MovePlayerState EatCarrotState CreateBasketState UseBasketState BasketUsageState UseClothesState UseBackpackState")]
    [InlineData("sandbox", "walked to ", "(-2, 1) (0, 3) (2, -1) (-4, 1)")]
    public void The_runner_plays_the_template_lessons_chain_to_its_end_and_walks_its_sandbox(string name, string prefix, string expected)
    {
        var output = new StringWriter();
        Assert.Equal(0, TutorialRunner.RunnerProgram.Run(TutorialRunner.RunnerProgram.LessonNamed(name)!, int.MaxValue, output, HeadlessGame.packedAssetsPath));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("scene: " + SceneNames.kLocalTutorial, lines[0]);
        Assert.StartsWith("RecvMapChunkUpdate [{", lines[1]);
        Assert.Single(lines, l => l.StartsWith("RecvMapChunkUpdate", StringComparison.Ordinal));
        Assert.Equal(expected, string.Join(" ", lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..])));
    }

    [Theory]
    [InlineData("--lesson", "demo")]
    [InlineData("--lesson", "template", "--until", "3")]
    [InlineData("--until", "0")]
    public void The_runner_refuses_an_unknown_lesson_and_a_step_limit_outside_the_intro(params string[] args) =>
        Assert.Equal(64, TutorialRunner.RunnerProgram.Main(args));
}
