using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

public sealed partial class RejectionUIController
{
    /// <summary>The screen's template: one copy is made by the "rejected" scene.</summary>
    public const string kTemplate = "UI/RejectionScreen";

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    /// <summary>Upright, narrow enough that the window shrinks by no more than a quarter: its 36-unit button label stays above the least size.</summary>
    private const float kUprightWidth = 760;

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("RejectionScreen", ScreenLayout.kBackdrop);
        var window = ScreenLayout.Window(root.transform, new Vector2(1100, 620));
        // Upright (a game set upright shows it in a frame about 600 units wide) narrower, so it shrinks less.
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightWidth, 620));
        var ui = root.AddComponent<RejectionUIController>();

        ui.titleText = UprightPlacement.Set(ScreenLayout.Line(TranslatedLabel.Create(window, "Title", "Could Not Join", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 90, 1000, 100),
            new Vector2(0, -90), new Vector2(kUprightWidth - 40, 100));
        ui.reasonValueText = UprightPlacement.Set(ScreenLayout.Line(TranslatedLabel.Create(window, "ReasonValue", "The game could not be joined.", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter), 270, 1000, 180),
            new Vector2(0, -270), new Vector2(kUprightWidth - 40, 180));

        var ok = TranslatedLabel.CreateButton(window, "OK", "OK", ScreenLayout.kButtonSize);
        ui.okButton = ScreenLayout.Place(ok, 0, 110);
        return root;
    }
}
