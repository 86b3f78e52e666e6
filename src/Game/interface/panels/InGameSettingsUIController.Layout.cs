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
        // Upright, the window is narrow and tall: the rows put their titles above their choices.
        var window = ScreenLayout.Window(root.transform, new Vector2(1300, 860));
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightWidth, 1020));
        var ui = root.AddComponent<InGameSettingsUIController>();
        UprightPlacement.Set(ScreenLayout.Line(TranslatedLabel.Create(window, "SettingsTitle", "Settings", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 70, 1000, 100),
            new Vector2(0, -70), new Vector2(kUprightWidth - 40, 100)).raycastTarget = false;
        var list = PanelLayout.List(window, "SettingsList");
        list.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1200, 440));
        UprightPlacement.Set(list, new Vector2(0, -140), new Vector2(kUprightWidth - 40, 4 * PanelLayout.kUprightRowHeight + 40));
        ui.listRoot = list.transform;
        ui.fpsControlPrefab = SettingRows.Load<FPSUIController>(SettingRows.kFpsTemplate);
        ui.cameraSizeControlPrefab = SettingRows.Load<CameraSizeUIController>(SettingRows.kCameraSizeTemplate);
        ui.orientationControlPrefab = SettingRows.Load<OrientationUIController>(SettingRows.kOrientationTemplate);
        ui.muteSoundControlPrefab = SettingRows.Load<ToggleSettingUIController>(SettingRows.kMuteSoundTemplate);
        ui.manuallyQuitControlPrefab = Resources.Load<GameObject>(ManuallyQuitUIController.kTemplate)?.GetComponent<ManuallyQuitUIController>();

        ui.quitButton = Button(window, "Quit", "End this life", -1);
        ui.backButton = Button(window, "BackToLobby", "Back to lobby", 0);
        ui.closeButton = Button(window, "SettingsClose", "Close", 1);
        return root;
    }

    /// <summary>Upright, narrow enough that the window shrinks by no more than a quarter into the upright frame.</summary>
    private const float kUprightWidth = 760;

    /// <summary>
    /// One of the three buttons along the window's foot, the <paramref name="slot"/>-th from the middle (-1 left,
    /// 1 right). The offline tutorial shows the panel letterboxed, so the labels are of the display's least size
    /// there; upright, in the narrower buttons, a long word may shrink to what the shrunk window still draws at the least size.
    /// </summary>
    private static Button Button(Transform window, string name, string term, int slot)
    {
        var button = TranslatedLabel.CreateButton(window, name, term, ScreenLayout.kLetterboxedLeastTextSize);
        if (button.GetComponentInChildren<Text>(true) is { } label)
            (label.resizeTextForBestFit, label.resizeTextMinSize, label.resizeTextMaxSize) = (true, kUprightLeastLabel, label.fontSize);
        return UprightPlacement.Set(ScreenLayout.Place(button, 400 * slot, 100, 360), new Vector2(245 * slot, 100), new Vector2(230, 96));
    }

    /// <summary>The least size a label shrinks to: upright the window is drawn at about three quarters, where this is the least text size.</summary>
    private const int kUprightLeastLabel = 36;
}
