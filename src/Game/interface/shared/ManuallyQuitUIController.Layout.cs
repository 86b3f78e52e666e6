using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.@interface;

public sealed partial class ManuallyQuitUIController
{
    /// <summary>The dialog's template; a panel that offers leaving makes one hidden copy and shows it.</summary>
    public const string kTemplate = "UI/ManuallyQuitDialog";

    public Button? yesButton;
    public Button? noButton;

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    /// <summary>A hidden copy of the dialog under <paramref name="parent"/>, its buttons connected.</summary>
    public static ManuallyQuitUIController Create(Transform parent)
        => Create(Resources.Load<GameObject>(kTemplate)!.GetComponent<ManuallyQuitUIController>()!, parent);

    /// <summary>A hidden copy of a dialog template under <paramref name="parent"/>, its buttons connected.</summary>
    public static ManuallyQuitUIController Create(ManuallyQuitUIController template, Transform parent)
    {
        var ui = Instantiate(template, parent, false);
        var copy = ui.gameObject;
        ui.yesButton?.onClick.AddListener(ui.YesBtnCallBack);
        ui.noButton?.onClick.AddListener(ui.NoBtnCallBack);
        copy.SetActive(false);
        return ui;
    }

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("ManuallyQuitDialog", ScreenLayout.kDim);
        var window = ScreenLayout.Window(root.transform, new Vector2(900, 480));
        var ui = root.AddComponent<ManuallyQuitUIController>();
        ui._descriptionText = ScreenLayout.Line(TranslatedLabel.Create(window, "Description", "Leave this life?", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter), 150, 800, 200);

        var yes = TranslatedLabel.CreateButton(window, "Yes", "Yes", ScreenLayout.kButtonSize);
        ui.yesButton = ScreenLayout.Place(yes, -190, 100);
        var no = TranslatedLabel.CreateButton(window, "No", "No", ScreenLayout.kButtonSize);
        ui.noButton = ScreenLayout.Place(no, 190, 100);
        return root;
    }
}
