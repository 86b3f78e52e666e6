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

    /// <summary>Upright, within the upright frame's room of about 567 units, two buttons side by side.</summary>
    private const float kUprightWidth = 560, kUprightButtonWidth = 240, kUprightButtonStep = 135;

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("ManuallyQuitDialog", ScreenLayout.kDim);
        var window = ScreenLayout.Window(root.transform, new Vector2(900, 480));
        // Upright (a game set upright shows it in a frame about 600 units wide) narrow enough not to shrink,
        // so the question and the answers keep their sizes; the question wraps where it is too long.
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightWidth, 480));
        var ui = root.AddComponent<ManuallyQuitUIController>();
        // Opened from the display's settings, so at the display's least size: the tutorial holds the game wide,
        // letterboxed in a window held upright.
        ui._descriptionText = UprightPlacement.Set(ScreenLayout.Line(TranslatedLabel.Create(window, "Description", "Leave this life?", ScreenLayout.kLetterboxedLeastTextSize, null, ETextAnchor.MiddleCenter), 150, 800, 200),
            new Vector2(0, -150), new Vector2(kUprightWidth - 40, 200));

        var yes = TranslatedLabel.CreateButton(window, "Yes", "Yes", ScreenLayout.kLetterboxedLeastTextSize);
        ui.yesButton = UprightPlacement.Set(ScreenLayout.Place(yes, -190, 100), new Vector2(-kUprightButtonStep, 100), new Vector2(kUprightButtonWidth, 96));
        var no = TranslatedLabel.CreateButton(window, "No", "No", ScreenLayout.kLetterboxedLeastTextSize);
        ui.noButton = UprightPlacement.Set(ScreenLayout.Place(no, 190, 100), new Vector2(kUprightButtonStep, 100), new Vector2(kUprightButtonWidth, 96));
        return root;
    }
}
