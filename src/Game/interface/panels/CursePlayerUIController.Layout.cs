using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

public sealed partial class CursePlayerUIController
{
    public const string kTemplate = "UI/CursePlayerPanel";

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("CursePlayerPanel", ScreenLayout.kDim);
        var window = ScreenLayout.Window(root.transform, new Vector2(1000, 480));
        var ui = root.AddComponent<CursePlayerUIController>();
        var content = ScreenLayout.Line(UIFactory.CreateText(window, "CurseQuestion", "", ScreenLayout.kBodySize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 150, 900, 220);
        content.raycastTarget = false;
        ui.contentText = content;
        ui.okButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "CurseOK", "OK"), -200, 100);
        ui.cancelButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "CurseCancel", "Cancel"), 200, 100);
        return root;
    }
}
