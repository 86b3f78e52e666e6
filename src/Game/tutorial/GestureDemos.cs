using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;

namespace Game.tutorial;

/// <summary>
/// The gesture demos' scene and templates: the scene "gestureDemo" is the game scene's world with the demo
/// controller last; each demo's template, at the resource path of its name, is a canvas with the demo's
/// component, its recording ("Demos/" and the name) and the overlay.
/// </summary>
public static class GestureDemos
{
    /// <summary>Where a demo's recording is packed: this folder and the demo's name.</summary>
    public const string kRecordingFolder = "Demos/";

    public static readonly Type[] kDemoTypes =
    {
        typeof(PickupObjectDemo), typeof(DropObjectDemo), typeof(EatFoodDemo), typeof(CraftObjectDemo),
        typeof(GeneralUseDemo), typeof(UseBasketDemo), typeof(WearClothesDemo), typeof(UseBackpackDemo),
    };

    public static void RegisterScene() => SceneManager.Register(DemoController.kScene, BuildScene);

    /// <summary>The overlay and the eight demo templates.</summary>
    public static void RegisterTemplates()
    {
        DemoOverlayUI.Register();
        foreach (var type in kDemoTypes)
            Resources.RegisterTemplate(type.Name, () => BuildDemo(type));
    }

    private static void BuildScene()
    {
        GameScene.BuildWorld();
        new GameObject("DemoController").AddComponent<DemoController>();
    }

    private static GameObject BuildDemo(Type type)
    {
        var canvas = UIFactory.CreateCanvas(type.Name, new Vector2(1920, 1080), 1);
        var demo = (BaseDemoImpl)canvas.gameObject.AddComponent(type);
        demo.recording = Resources.Load<TextAsset>(kRecordingFolder + type.Name);
        demo.overlayPrefab = Resources.Load<DemoOverlayUI>(DemoOverlayUI.kTemplate);
        return canvas.gameObject;
    }
}
