using Engine;
using Game.core;
using Game.@interface;
using Game.lobby;
using Game.session;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The offline tutorial's scene "localTutorial": the game scene's world (no session controller), the replay
/// controller, the caption canvas and, last, the bootstrap, which assembles the engine when it starts.
/// </summary>
public static partial class LocalTutorial
{
    public const string kReplayControllerName = "ReplayController";
    public const string kManagerName = "LocalTutorialManager";
    public const string kLessonName = "TemplateLessonFSM";
    /// <summary>The lesson starts this long after one frame has passed since the manager was built.</summary>
    public const float kStartDelay = 0.1f;

    public static void Register() => SceneManager.Register(LobbyUIController.kTutorialScene, Build);

    public static void Build() => Build<ReplayController>();

    /// <summary>The scene with a replay controller of the given kind (a tool's that prints the records going by).</summary>
    public static void Build<T>() where T : ReplayController, new() => Build<T>(LessonKind.intro);

    /// <summary>The scene running the given lesson (a tool's choice; the game's scene runs the intro lesson).</summary>
    public static void Build<T>(LessonKind lesson) where T : ReplayController, new()
    {
        GameScene.BuildWorld();
        new GameObject(kReplayControllerName).AddComponent<T>();
        var canvasTemplate = Resources.Load<GameObject>(TutorialTemplates.kCanvas);
        if (canvasTemplate != null) EngineObject.Instantiate(canvasTemplate);
        var bootstrap = new GameObject(nameof(Bootstrap)).AddComponent<Bootstrap>();
        bootstrap.touchIndicatorPrefab = Resources.Load<GameObject>(TutorialTemplates.kTouchIndicator);
        bootstrap.lesson = lesson;
    }

    /// <summary>A lesson the manager can run: the machine it adds to the lesson object and how it starts it.</summary>
    public sealed record LessonKind(string name, Func<GameObject, LessonStateMachine> add, Action<LessonStateMachine> start)
    {
        /// <summary>The game's lesson, begun by its machine's own start.</summary>
        public static readonly LessonKind intro = new("intro", o => o.AddComponent<Lessons.IntroTutorialLesson.FSM>(), m => m.StartLesson());
    }

    /// <summary>
    /// The scene's start-up component. Its two class-level events tell the parts below the tutorial (the SDK's
    /// interstitials) that the tutorial runs: the start one when the component is enabled, the finish one when
    /// it is destroyed with the scene. They live for the whole run, so their listeners outlast scene loads.
    /// </summary>
    public sealed class Bootstrap : Component
    {
        private static readonly RunValue<EngineEvent> s_started = new(() => new EngineEvent());
        private static readonly RunValue<EngineEvent> s_finished = new(() => new EngineEvent());

        public static EngineEvent localTutorialStartEvent => s_started.value;
        public static EngineEvent localTutorialFinishEvent => s_finished.value;

        /// <summary>Installed as the game's shared mixer when none is installed yet; the desktop has none of its own.</summary>
        public IAudioMixer? audioMixer;
        public GameObject? touchIndicatorPrefab;
        /// <summary>The lesson the manager runs.</summary>
        public LessonKind lesson = LessonKind.intro;

        protected override void OnEnable() => localTutorialStartEvent.Invoke();

        protected override void OnDestroy() => localTutorialFinishEvent.Invoke();

        protected override void Start()
        {
            if (GlobalSettingsManager.audioMixer == null) GlobalSettingsManager.audioMixer = audioMixer;
            var worldMap = FindObjectOfType<WorldMap>()!;
            var touchIndicator = Instantiate(touchIndicatorPrefab!).GetComponent<TouchIndicator>()!;
            var interaction = FindObjectOfType<InteractionManager>()!;
            if (interaction.GetComponent<InputController>() is { } input) input.enabled = true;
            interaction.enabled = true;
            var replay = FindObjectOfType<ReplayController>()!;
            var viewer = FindObjectOfType<WorldViewer>()!;
            var canvas = FindObjectOfType<LocalTutorialCanvas>()!;
            new GameObject(kManagerName).AddComponent<Manager>().Initialize(replay, worldMap, viewer, touchIndicator, canvas, lesson);
        }
    }

    /// <summary>Assembles the tutorial's engine and starts the intro lesson a frame and a moment later.</summary>
    public sealed class Manager : Component
    {
        private LessonStateMachine? m_currentLessonFSM;
        private ChangeProducer? m_changeProducer;
        private ReplayController? m_replayController;

        public LessonStateMachine? lesson => m_currentLessonFSM;
        public ChangeProducer? changeProducer => m_changeProducer;
        public ReplayController? replayController => m_replayController;

        public void Initialize(ReplayController replayController, WorldMap worldMap, WorldViewer worldViewer, TouchIndicator touchIndicator, LocalTutorialCanvas ui) =>
            Initialize(replayController, worldMap, worldViewer, touchIndicator, ui, LessonKind.intro);

        /// <summary>As the game's, with another lesson in the intro lesson's place.</summary>
        public void Initialize(ReplayController replayController, WorldMap worldMap, WorldViewer worldViewer, TouchIndicator touchIndicator, LocalTutorialCanvas ui,
            LessonKind lesson)
        {
            m_replayController = replayController;
            m_changeProducer = new ChangeProducer();
            replayController.Initialize(worldMap, worldViewer, m_changeProducer);
            var fsm = lesson.add(new GameObject(kLessonName));
            m_changeProducer.Initialize(replayController);
            m_currentLessonFSM = fsm;
            fsm.Initialize(m_changeProducer, replayController, touchIndicator, ui);
            Utilities.Frames.SkipOne().Then(() => Utilities.Timer.In(kStartDelay)).Done(() =>
            {
                if (fsm != null) lesson.start(fsm);
            });
        }
    }
}
