using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

public sealed partial class AboutInformationUIController
{
    public const string kTemplate = "UI/AboutInformation";

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("AboutInformation", ScreenLayout.kDim);
        var window = ScreenLayout.Window(root.transform, new Vector2(1200, 760));
        var ui = root.AddComponent<AboutInformationUIController>();
        ui.titleText = ScreenLayout.Line(UIFactory.CreateText(window, "Title", kTitle, ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 80, 1000, 100);
        ui.contentsText = ScreenLayout.Line(UIFactory.CreateText(window, "Contents", "", ScreenLayout.kBodySize, null, ETextAnchor.UpperCenter), 340, 1080, 400);
        ui.contentsText.gameObject.AddComponent<TextLinks>();
        ui.okButton = ScreenLayout.Place(UIFactory.CreateButton(window, "OK", "OK", ScreenLayout.kButtonSize), 0, 100, 360);
        // Upright the window is narrower and taller, so it shrinks less into the upright frame and its body
        // wraps onto more lines at a size that still reads.
        // At 720 units across it shrinks to about eight tenths, and its button's label stays at the least text size.
        UprightPlacement.Set(window.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(720, 1000));
        UprightPlacement.Set(ui.titleText, new Vector2(0, -80), new Vector2(660, 100));
        UprightPlacement.Set(ui.contentsText, new Vector2(0, -460), new Vector2(660, 640));
        UprightPlacement.Set(ui.okButton, new Vector2(0, 100), new Vector2(300, 96));
        return root;
    }
}
