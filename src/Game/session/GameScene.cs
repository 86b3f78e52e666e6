using System.Numerics;
using Engine;
using Game.core;
using Game.world;

namespace Game.session;

/// <summary>
/// The scenes of an online session: the game scene with its managers, world and session controller, and
/// the plain end scenes a session leads to until their screens exist.
/// </summary>
public static class GameScene
{
    public const string kName = "game";
    /// <summary>The head-up display's template, loaded once per session.</summary>
    public const string kHudTemplate = "GameUICanvas";

    /// <summary>Registers the game scene and, where no one else has, the death and rejection scenes.</summary>
    public static void Register()
    {
        SceneManager.Register(kName, Build);
        // Until the head-up display has its own template, the session shows an empty canvas in its place.
        if (!Resources.Exists(kHudTemplate)) Resources.RegisterTemplate(kHudTemplate, BuildPlainHud);
        if (!SceneManager.IsRegistered(GameController.kDeathScene)) SceneManager.Register(GameController.kDeathScene, BuildEndScene);
        if (!SceneManager.IsRegistered(GameController.kRejectedScene)) SceneManager.Register(GameController.kRejectedScene, BuildEndScene);
    }

    /// <summary>
    /// The scene's objects in the order their pre-update steps must register: the map and the session's
    /// streams, the socket client and the world sounds, then the players and companions.
    /// </summary>
    public static void Build()
    {
        new GameObject("PreUpdateManager").AddComponent<PreUpdateManager>();
        new GameObject("GameEventManager").AddComponent<GameEventManager>();
        new GameObject("Object Manager").AddComponent<ObjectManager>();
        new GameObject("World Map").AddComponent<WorldMap>();
        var camera = new GameObject("World Camera");
        camera.AddComponent<Camera>().backgroundColor = new Color(0, 0, 0, 1);
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<WorldViewer>();
        new GameObject("Sounds").AddComponent<SoundDelegationManager>();
        new GameObject("Players").AddComponent<PlayerManager>();
        new GameObject("Companions").AddComponent<ControlledObjectManager>();
        new GameObject("GameController").AddComponent<GameController>();
    }

    private static GameObject BuildPlainHud()
    {
        var root = new GameObject(kHudTemplate);
        root.AddComponent<Engine.UI.Canvas>();
        return root;
    }

    private static void BuildEndScene()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.backgroundColor = new Color(0, 0, 0, 1);
    }
}
