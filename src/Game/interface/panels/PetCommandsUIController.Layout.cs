using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.@interface;

public sealed partial class PetCommandsUIController
{
    public const string kButtonTemplate = "UI/PetCommandButton";
    private static readonly Color kHunger = new(0.86f, 0.6f, 0.16f, 1);

    public static void Register() => Resources.RegisterTemplate(kButtonTemplate, BuildButton);

    private static GameObject BuildButton()
    {
        var button = UIFactory.CreateButton(null!, "PetCommand", "", PanelLayout.kRowTextSize);
        button.gameObject.AddComponent<LayoutElement>().preferredHeight = 84;
        return button.gameObject;
    }

    /// <summary>
    /// The panel on the display's open button, its list under <paramref name="listParent"/> beside the
    /// button (a node later than the notices, so that a notice never covers the list), the satiety bar
    /// above the commands.
    /// </summary>
    /// <summary>The command list's size at full scale.</summary>
    public static readonly Vector2 kListSize = new(460, 620);

    internal static PetCommandsUIController AddTo(Button openButton, Transform listParent, Vector2 topRight)
    {
        var ui = openButton.gameObject.AddComponent<PetCommandsUIController>();
        var list = UIFactory.CreateImage(listParent, "PetCommandList", UIFactory.kPanelColor);
        list.rectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 1), topRight, kListSize);
        ui.commandList = list.gameObject;

        var bar = UIFactory.CreateImage(list.transform, "PetHungerBack", UIFactory.kWidgetColor);
        bar.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(420, 36));
        bar.raycastTarget = false;
        var fill = UIFactory.CreateImage(bar.transform, "PetHunger", kHunger);
        fill.rectTransform.Stretch();
        fill.type = EImageType.Filled;
        fill.fillMethod = EFillMethod.Horizontal;
        fill.raycastTarget = false;
        ui.hungerIndicator = fill;

        var buttons = PanelLayout.List(list.transform, "PetCommands");
        buttons.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(420, 530));
        ui.buttonRoot = buttons.transform;
        ui.commandButtonPrefab = Resources.Load<GameObject>(kButtonTemplate)?.GetComponent<Button>();
        return ui;
    }
}
