using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;

namespace Game.lobby;

public sealed partial class SettingsUIController
{
    public const string kTemplate = "UI/LobbySettingsPanel";

    private const int kLineSize = 30;
    private const float kLinkRowHeight = 64;
    /// <summary>The version lines are centred and start at the rows' title column.</summary>
    private const float kListWidth = 1200, kVersionWidth = kListWidth - 2 * PanelLayout.kTitleLeft;
    private static readonly Color kLinkColour = Color.FromBytes(0x8C, 0xCC, 0xFF);

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("LobbySettingsPanel", ScreenLayout.kDim);
        var window = ScreenLayout.Window(root.transform, new Vector2(1300, 1020));
        var ui = root.AddComponent<SettingsUIController>();
        ScreenLayout.Line(TranslatedLabel.Create(window, "SettingsTitle", "Settings", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 60, 1000, 90)
            .raycastTarget = false;
        ui.binaryVersionText = ScreenLayout.Line(UIFactory.CreateText(window, "BinaryVersion", "", kLineSize, null, ETextAnchor.MiddleLeft), 60, kVersionWidth, 40);
        ui.dataVersionText = ScreenLayout.Line(UIFactory.CreateText(window, "DataVersion", "", kLineSize, null, ETextAnchor.MiddleLeft), 110, kVersionWidth, 40);

        var list = UIFactory.CreateElement(window, "SettingsList");
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childForceExpandHeight = false;
        group.spacing = 6;
        list.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(kListWidth, 720));
        ui.listRoot = list.transform;
        ui.fpsControlTemplate = Resources.Load<GameObject>(SettingRows.kFpsTemplate);
        ui.cameraSizeControlTemplate = Resources.Load<GameObject>(SettingRows.kCameraSizeTemplate);
        ui.orientationControlTemplate = Resources.Load<GameObject>(SettingRows.kOrientationTemplate);
        ui.muteSoundControlTemplate = Resources.Load<GameObject>(SettingRows.kMuteSoundTemplate);
        ui.aboutInformationTemplate = Resources.Load<GameObject>(AboutInformationUIController.kTemplate);

        ui.nudityInGameToggle = Hidden(UIFactory.CreateToggle(list.transform, "NudityInGame", "", false, kLineSize));
        ui.nudityInLobbyToggle = Hidden(UIFactory.CreateToggle(list.transform, "NudityInLobby", "", false, kLineSize));
        ui.enterTutorialToggle = ToggleRow(list.transform, "EnterTutorial", "Tutorial");

        ui.privacyLink = LinkRow(list.transform, "PrivacyLink");
        ui.servicePolicyButton = Link(ui.privacyLink.transform, "ServicePolicyLink", "User Agreement", 0);
        ui.privacyPolicyButton = Link(ui.privacyLink.transform, "PrivacyPolicyLink", "Privacy Policy", 1);
        ui.emailLabel = LinkRow(list.transform, "EmailLabel");
        var email = TranslatedLabel.Create(ui.emailLabel.transform, "EmailText", "Support e-mail: ", kLineSize);
        email.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(760, kLinkRowHeight));
        email.raycastTarget = false;
        var support = UIFactory.CreateButton(ui.emailLabel.transform, "SupportButton", "Report a problem", kLineSize);
        support.Rect().Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(400, kLinkRowHeight - 8));
        var supportController = support.gameObject.AddComponent<SupportButtonController>();
        (supportController.button, supportController.text) = (support, support.GetComponentInChildren<Text>(true));
        var filings = LinkRow(list.transform, "filingslink");
        ui.filingsButton = Link(filings.transform, "FilingsLink", "Filing Information", 0);

        ui.showAboutInformationButton = ScreenLayout.Place(UIFactory.CreateButton(window, "AboutButton", "About", ScreenLayout.kButtonSize), -420, 90, 340);
        ui.CancelButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "SettingsCancel", "Cancel"), 0, 90, 340);
        ui.OKButton = ScreenLayout.Place(TranslatedLabel.CreateButton(window, "SettingsOK", "OK"), 420, 90, 340);
        return root;
    }

    /// <summary>A row that is one toggle, lined up with the setting rows: its label in their title column, its box in their control column.</summary>
    private static Toggle ToggleRow(Transform list, string name, string term)
    {
        var toggle = UIFactory.CreateToggle(list, name, term, false, PanelLayout.kRowTextSize);
        TranslatedLabel.Translate(toggle, term);
        toggle.gameObject.AddComponent<LayoutElement>().preferredHeight = PanelLayout.kRowHeight;
        toggle.targetGraphic?.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(PanelLayout.kControlLeft, 0), toggle.targetGraphic.rectTransform.sizeDelta);
        if (toggle.transform.Find("Label")?.GetComponent<Text>() is { } label)
        {
            label.rectTransform.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(PanelLayout.kTitleLeft, 0), new Vector2(PanelLayout.kTitleWidth, 0));
            label.color = ScreenLayout.kTitle;
        }
        return toggle;
    }

    private static Toggle Hidden(Toggle toggle)
    {
        toggle.gameObject.SetActive(false);
        return toggle;
    }

    private static RectTransform LinkRow(Transform list, string name)
    {
        var row = UIFactory.CreateElement(list, name);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = kLinkRowHeight;
        return row;
    }

    /// <summary>A link of a row: a translated button in link colour, the <paramref name="index"/>-th from the left.</summary>
    private static Button Link(Transform row, string name, string term, int index)
    {
        var button = TranslatedLabel.CreateButton(row, name, term, kLineSize);
        if (button.GetComponentInChildren<Text>(true) is { } label) label.color = kLinkColour;
        button.Rect().Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10 + 420 * index, 0), new Vector2(400, kLinkRowHeight - 8));
        return button;
    }
}
