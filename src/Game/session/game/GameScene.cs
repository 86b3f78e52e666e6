using System.Numerics;
using Engine;
using Game.core;
using Game.@interface;
using Game.world;
using Game.animation;

namespace Game.session;

/// <summary>The scene of an online session: its managers, world and session controller, and its head-up display.</summary>
public static class GameScene
{
    public const string kName = SceneNames.kGame;
    /// <summary>The head-up display's template, loaded once per session.</summary>
    public const string kHudTemplate = GameUIController.kTemplate;
    /// <summary>Audio sources the world sounds take turns on: enough that a busy frame does not cut its own sounds short.</summary>
    public const int kWorldSoundSources = 8;
    /// <summary>The session's music, one piece per share of a life.</summary>
    public static readonly string[] kMusicPieces = { "Sounds/music0", "Sounds/music1", "Sounds/music2", "Sounds/music3" };

    public static void Register() => SceneManager.Register(kName, Build);

    /// <summary>The game scene: the world and, last, the session controller that starts the session.</summary>
    public static void Build()
    {
        BuildWorld();
        var session = new GameObject("GameController");
        session.AddComponent<GameController>();
        session.AddComponent<ReportCheckInGame>();
    }

    /// <summary>
    /// The scene's objects but the session controller, in the order their pre-update steps must register:
    /// the map's stream, the socket client and the world sounds, then the players and companions; last the
    /// touch input and the gestures, whose handlers the session installs. Tests of the world without a
    /// server build only this part.
    /// </summary>
    public static void BuildWorld()
    {
        new GameObject("PreUpdateManager").AddComponent<PreUpdateManager>();
        new GameObject("GameEventManager").AddComponent<GameEventManager>();
        new GameObject("Object Manager").AddComponent<ObjectManager>();
        new GameObject("Transitions").AddComponent<TransitionManager>();
        new GameObject("World Map").AddComponent<WorldMap>();
        var camera = new GameObject("World Camera");
        camera.AddComponent<Camera>().backgroundColor = new Color(0, 0, 0, 1);
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<WorldViewer>();
        SoundDelegationManager.Create("Sounds", kWorldSoundSources);
        BackgroundMusicController.Create("Music", kMusicPieces);
        new GameObject("Players").AddComponent<PlayerManager>().playerBodyCreatedEvent.AddListener(CustomAnimPlaybackWrapper.Attach);
        new GameObject("Companions").AddComponent<ControlledObjectManager>();
        // The touch input first: it reports the frame's finger before the manager's own step looks at it.
        var interaction = new GameObject("InteractionManager");
        interaction.AddComponent<InputController>();
        interaction.AddComponent<InteractionManager>();
    }
}
