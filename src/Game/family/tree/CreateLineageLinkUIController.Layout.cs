/*
 * Builds the link panel's template in code: Register hands Build to Resources under kTemplate, and
 * Build creates the window, adds the controller and stores the texts and buttons in the fields its
 * other methods use.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.family;

public sealed partial class CreateLineageLinkUIController
{
    public static void Register() => Resources.RegisterTemplate(kTemplate, Build);

    private static GameObject Build()
    {
        var root = ScreenLayout.Root("LineageLinkPanel", ScreenLayout.kDim);
        var ui = root.AddComponent<CreateLineageLinkUIController>();
        var window = ScreenLayout.Window(root.transform, new Vector2(900, 420));
        ui.descriptionText = ScreenLayout.Line(UIFactory.CreateText(window, "Description", "", ScreenLayout.kBodySize, UIFactory.kTextColor, ETextAnchor.MiddleCenter), 110, 840, 160);
        ui.linkURLText = ScreenLayout.Line(UIFactory.CreateText(window, "LinkURL", "", 28, UIFactory.kTextColor, ETextAnchor.MiddleCenter), 230, 840, 60);
        // "Share" here and "Close" below match the terms the state setter gives for every state
        // but InProgress.
        ui.createButton = ScreenLayout.Place(UIFactory.CreateButton(window, "CreateButton", "Share", ScreenLayout.kButtonSize), -180, 70);
        ui.returnButton = ScreenLayout.Place(UIFactory.CreateButton(window, "ReturnButton", "Close", ScreenLayout.kButtonSize), 180, 70);
        // The panel stays hidden until CreateLineageLink activates it.
        root.SetActive(false);
        return root;
    }
}
