using Engine;
using Game.core;
using Game.@interface;
using Game.session;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The controller of the scene "gestureDemo", loaded once per gesture demo: it replays the current demo's
/// recording through the scene's own parser into the world, with itself as the parser's processor, installs
/// the highlight, the gesture handler and the demo (which swallows every command) on the interaction
/// manager, and moves on to the next demo or out of the sequence. The sequence's place survives the scene
/// loads; the camera size level is held at 0 until the sequence ends.
/// </summary>
public sealed class DemoController : BasicServerMessageProcessor
{
    public const string kScene = SceneNames.kGestureDemo;

    /// <summary>The demos in playing order; each is also the resource path of its template.</summary>
    public static readonly string[] s_names =
    {
        "PickupObjectDemo", "DropObjectDemo", "EatFoodDemo", "CraftObjectDemo",
        "GeneralUseDemo", "UseBasketDemo", "WearClothesDemo", "UseBackpackDemo",
    };

    private static readonly RunValue<int> s_index = new(0);
    private static readonly RunValue<int> s_camLevel = new(0);
    private static readonly RunValue<string?> s_nextSceneName = new((string?)null);
    private static readonly RunValue<Func<IServerMessageProcessor, IServerMessageProcessor>?> s_processorTap = new((Func<IServerMessageProcessor, IServerMessageProcessor>?)null);

    private WorldMap? m_map;
    private ServerMessageParser? m_parser;
    private MessagePlaybackDevice? m_device;
    private SessionRouter m_router = new(null, null, false);
    private BaseDemoImpl? m_demo;

    /// <summary>The index of the current demo in <see cref="s_names"/>; the sequence's tools set it to replay one demo.</summary>
    public static int index { get => s_index.value; set => s_index.value = value; }

    /// <summary>The scene to load after the last demo.</summary>
    public static string? nextSceneName => s_nextSceneName.value;

    /// <summary>
    /// Lets a tool that replays a recording see every call the parser makes: the parser hands its records
    /// to what this returns for the controller (which must pass them on). None in the game.
    /// </summary>
    public static Func<IServerMessageProcessor, IServerMessageProcessor>? processorTap
    {
        get => s_processorTap.value;
        set => s_processorTap.value = value;
    }

    public MessagePlaybackDevice? device => m_device;
    public BaseDemoImpl? demo => m_demo;

    /// <summary>Starts the sequence at its first demo, at camera size level 0; after the last one <paramref name="nextSceneName"/> loads.</summary>
    public static void StartDemoSequence(string nextSceneName)
    {
        s_index.value = 0;
        var settings = GlobalSettingsManager.instance;
        s_camLevel.value = settings.cameraSizeLevel;
        settings.cameraSizeLevel = 0;
        s_nextSceneName.value = nextSceneName;
        SceneManager.LoadScene(kScene);
    }

    /// <summary>Ends the current demo: the next one starts with the scene, and after the last the camera level returns and the next scene loads.</summary>
    public void GoToNextDemo()
    {
        s_index.value++;
        if (s_index.value < s_names.Length)
        {
            SceneManager.LoadScene(kScene);
            return;
        }
        GlobalSettingsManager.instance.cameraSizeLevel = s_camLevel.value;
        var next = s_nextSceneName.value;
        if (string.IsNullOrEmpty(next)) Debug.LogError("The gesture demos ended with no scene to go on to.");
        else SceneManager.LoadScene(next);
    }

    protected override void Start()
    {
        m_parser = new ServerMessageParser(processorTap?.Invoke(this) ?? this);
        m_device = gameObject.AddComponent<MessagePlaybackDevice>();
        m_map = FindObjectOfType<WorldMap>();
        var viewer = FindObjectOfType<WorldViewer>();
        viewer?.SetWorldMap(m_map);
        m_router = new SessionRouter(m_map, FindObjectOfType<PlayerManager>(), false);

        var interaction = InteractionManager.singleton;
        if (interaction == null)
        {
            Debug.LogError("The gesture demo scene has no interaction manager.");
            return;
        }
        var handlers = interaction.gameObject;
        var highlighter = handlers.AddComponent<HighlightController>();
        highlighter.SetViewer(viewer);

        var name = s_names[Math.Clamp(s_index.value, 0, s_names.Length - 1)];
        var template = Resources.Load<GameObject>(name);
        var demo = template != null ? Instantiate(template).GetComponent<BaseDemoImpl>() : null;
        if (demo == null)
        {
            // The sequence goes on without it rather than leaving the player in an empty scene.
            Debug.LogError($"The gesture demo \"{name}\" is missing from the resources; the next one follows.");
            GoToNextDemo();
            return;
        }
        m_demo = demo;
        demo.Initialize(m_map, viewer, this, highlighter, m_device);

        interaction.SetViewer(viewer);
        interaction.SetHighlightContoller(highlighter);
        var gestures = handlers.AddComponent<GestureController>();
        gestures.SetWorldMap(m_map);
        interaction.SetGestureHandler(gestures);
        // Every command the player's touches make goes to the demo, which does nothing with it.
        interaction.SetCommandHandler(demo);

        m_device.SetPlaybackCallback((ascii, bytes) => m_parser.Parse(null, ascii, bytes));

        demo.StartDemo(s_index.value, s_names.Length, GoToNextDemo, demo.FinishDemo, () =>
        {
            s_index.value = s_names.Length - 1;
            demo.FinishDemo();
        });

        var settings = GlobalSettingsManager.instance;
        if (!settings.gestureVideoPlayed) settings.gestureVideoPlayed = true;
    }

    /// <summary>A parsed record waits at most one frame for its frame to count as complete, frame-complete messages or not.</summary>
    protected override void Update() => FrameCounter.Tick();

    // ---- the records a demo's recording builds its scene with; all others are parsed and dropped ----

    public override void RecvMapChunkUpdate(MapChunkUpdate change) => m_router.RecvMapChunkUpdate(change);

    public override void RecvMapTileUpdate(MapTileUpdate change) => m_router.RecvMapTileUpdate(change);

    /// <summary>A player not shown yet is made (the first one is the own player) at the record's age, then the record runs on it.</summary>
    public override void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate change) => m_router.RecvPlayerStatusUpdate(playerId, change);

    /// <summary>The own player follows a recorded walk as any other player does; a walk of a player not shown is ignored.</summary>
    public override void RecvPlayerMoveUpdate(int playerId, PlayerMoveUpdate change)
    {
        if (PlayerManager.singleton?.GetRealPlayer(playerId) == null) return;
        change.demo = true;
        m_router.RecvPlayerMoveUpdate(playerId, change);
    }

    public override void RecvPlayerSpeechUpdate(int playerId, PlayerSpeechUpdate change)
    {
        if (PlayerManager.singleton?.GetRealPlayer(playerId) == null) return;
        m_router.RecvPlayerSpeechUpdate(playerId, change);
    }

    /// <summary>Food is the own player's; ignored while there is none.</summary>
    public override void RecvPlayerFoodUpdate(PlayerFoodUpdate change) => m_router.RecvPlayerFoodUpdate(change);

    public override void RecvFrameComplete() => FrameCounter.Tick();
}
