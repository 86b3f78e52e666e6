using System.Numerics;
using Engine;
using Game.core;
using Game.@interface;
using Game.world;

namespace Game.session;

/// <summary>The scene of an online session: its managers, world and session controller, and its head-up display.</summary>
public static class GameScene
{
    public const string kName = "game";
    /// <summary>The head-up display's template, loaded once per session.</summary>
    public const string kHudTemplate = "GameUICanvas";

    public static void Register() => SceneManager.Register(kName, Build);

    /// <summary>The game scene: the world and, last, the session controller that starts the session.</summary>
    public static void Build()
    {
        BuildWorld();
        new GameObject("GameController").AddComponent<GameController>();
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
        new GameObject("Sounds").AddComponent<SoundDelegationManager>();
        new GameObject("Players").AddComponent<PlayerManager>();
        new GameObject("Companions").AddComponent<ControlledObjectManager>();
        // The touch input first: it reports the frame's finger before the manager's own step looks at it.
        var interaction = new GameObject("InteractionManager");
        interaction.AddComponent<InputController>();
        interaction.AddComponent<InteractionManager>();
    }
}
