using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

public sealed partial class CursePlayerUIController
{
    public const string kTemplate = "UI/CursePlayerPanel";

    private const float kUprightWidth = 560;

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("CursePlayerPanel", ScreenLayout.kDim);
        var window = ScreenLayout.Window(root.transform, new Vector2(1000, 480));
        // Upright (a game set upright shows it in a frame about 600 units wide) the window fits the frame whole,
        // its question wrapping onto more lines, so nothing in it is shrunk.
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightWidth, 600));
        var ui = root.AddComponent<CursePlayerUIController>();
        var content = ScreenLayout.Line(UIFactory.CreateText(window, "CurseQuestion", "", ScreenLayout.kBodySize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 150, 900, 220);
        UprightPlacement.Set(content, new Vector2(0, -190), new Vector2(kUprightWidth - 40, 300));
        content.raycastTarget = false;
        ui.contentText = content;
        ui.okButton = UprightPlacement.Set(ScreenLayout.Place(TranslatedLabel.CreateButton(window, "CurseOK", "OK"), -200, 100), new Vector2(-135, 100), new Vector2(240, 96));
        ui.cancelButton = UprightPlacement.Set(ScreenLayout.Place(TranslatedLabel.CreateButton(window, "CurseCancel", "Cancel"), 200, 100), new Vector2(135, 100), new Vector2(240, 96));
        return root;
    }
}
