using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

public sealed partial class InGameSettingsUIController
{
    public const string kTemplate = "UI/InGameSettingsPanel";

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("InGameSettingsPanel", ScreenLayout.kDim);
        var window = ScreenLayout.Window(root.transform, new Vector2(1300, 860));
        var ui = root.AddComponent<InGameSettingsUIController>();
        ScreenLayout.Line(TranslatedLabel.Create(window, "SettingsTitle", "Settings", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 70, 1000, 100)
            .raycastTarget = false;
        var list = PanelLayout.List(window, "SettingsList");
        list.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1200, 440));
        ui.listRoot = list.transform;
        ui.fpsControlPrefab = SettingRows.Load<FPSUIController>(SettingRows.kFpsTemplate);
        ui.cameraSizeControlPrefab = SettingRows.Load<CameraSizeUIController>(SettingRows.kCameraSizeTemplate);
        ui.orientationControlPrefab = SettingRows.Load<OrientationUIController>(SettingRows.kOrientationTemplate);
        ui.muteSoundControlPrefab = SettingRows.Load<ToggleSettingUIController>(SettingRows.kMuteSoundTemplate);
        ui.manuallyQuitControlPrefab = Resources.Load<GameObject>(ManuallyQuitUIController.kTemplate)?.GetComponent<ManuallyQuitUIController>();

        ui.quitButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "Quit", "End this life"), -400, 100, 360);
        ui.backButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "BackToLobby", "Back to lobby"), 0, 100, 360);
        ui.closeButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "SettingsClose", "Close"), 400, 100, 360);
        return root;
    }
}
