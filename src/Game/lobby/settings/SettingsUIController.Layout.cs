/*
 * Builds the widget tree of the lobby's settings panel and hands its parts to the controller.
 * Register only stores BuildLayout under the template key; BuildLayout makes the window, the
 * scrolling-free list of rows and the foot buttons, and fills the controller's public fields. Show
 * and the click handlers in the class's other half work through those fields. Most elements get
 * two placements, the usual one and one through UprightPlacement for an upright screen, so a
 * change of size usually has to be made in both.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;

namespace Game.lobby;

public sealed partial class SettingsUIController
{
    public const string kTemplate = "UI/LobbySettingsPanel";

    /// <summary>
    /// The lines' and the foot buttons' size: upright the window shrinks to about seven tenths to fit the
    /// upright frame, where this still draws at the least text size.
    /// </summary>
    private const int kLineSize = 38;
    /// <summary>
    /// Buttons in a link row are 8 units lower than this, 56, and the upright mail row is three
    /// times this, 192.
    /// </summary>
    private const float kLinkRowHeight = 64;
    /// <summary>The version lines are centred and start at the rows' title column.</summary>
    private const float kListWidth = 1200, kVersionWidth = kListWidth - 2 * PanelLayout.kTitleLeft;
    private static readonly Color kLinkColour = Color.FromBytes(0x8C, 0xCC, 0xFF);

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildLayout);

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("LobbySettingsPanel", ScreenLayout.kDim);
        // Upright, the window is narrow and tall: the rows put their titles above their choices.
        var window = ScreenLayout.Window(root.transform, new Vector2(1300, 1020));
        UprightPlacement.Set(window, Vector2.Zero, new Vector2(kUprightWidth, 1300));
        // The controller passes over null fields, so a button not assigned below would still be
        // drawn, but clicking it would do nothing.
        var ui = root.AddComponent<SettingsUIController>();
        UprightPlacement.Set(ScreenLayout.Line(TranslatedLabel.Create(window, "SettingsTitle", "Settings", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 60, 1000, 90),
            new Vector2(0, -60), new Vector2(kUprightWidth - 40, 90)).raycastTarget = false;
        // Both version lines start empty and Show writes their text; Awake hides the data version
        // line, and Show does not bring it back.
        ui.binaryVersionText = VersionLine(window, "BinaryVersion", 60);
        ui.dataVersionText = VersionLine(window, "DataVersion", 110);

        // Creation order here is not the final order: Show adds the setting rows to this list,
        // then moves the tutorial toggle, the policy links, the mail row and the filing row to the
        // end, in that order.
        var list = UIFactory.CreateElement(window, "SettingsList");
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        // Rows keep their own preferred heights instead of sharing out the list's spare height.
        group.childForceExpandHeight = false;
        group.spacing = 6;
        // The list hangs from the window's top edge: it ends at 130 + 720 = 850 of 1020, and
        // upright at 140 + 1010 = 1150 of 1300, which leaves the rest for the foot buttons.
        list.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(kListWidth, 720));
        UprightPlacement.Set(list, new Vector2(0, -140), new Vector2(kUprightWidth - 40, 1010));
        ui.listRoot = list.transform;
        // Show makes one row from each setting template on first opening and keeps it; a template
        // that is null here just leaves its row out.
        ui.fpsControlTemplate = Resources.Load<GameObject>(SettingRows.kFpsTemplate);
        ui.cameraSizeControlTemplate = Resources.Load<GameObject>(SettingRows.kCameraSizeTemplate);
        ui.orientationControlTemplate = Resources.Load<GameObject>(SettingRows.kOrientationTemplate);
        ui.muteSoundControlTemplate = Resources.Load<GameObject>(SettingRows.kMuteSoundTemplate);
        ui.aboutInformationTemplate = Resources.Load<GameObject>(AboutInformationUIController.kTemplate);

        // The two hidden toggles take no room in the list, yet they must exist with their state:
        // Show sets them from the settings and OK stores what they hold.
        ui.nudityInGameToggle = Hidden(UIFactory.CreateToggle(list.transform, "NudityInGame", "", false, kLineSize));
        ui.nudityInLobbyToggle = Hidden(UIFactory.CreateToggle(list.transform, "NudityInLobby", "", false, kLineSize));
        ui.enterTutorialToggle = ToggleRow(list.transform, "EnterTutorial", "Tutorial");

        ui.privacyLink = LinkRow(list.transform, "PrivacyLink");
        ui.servicePolicyButton = Link(ui.privacyLink.transform, "ServicePolicyLink", "User Agreement", 0);
        ui.privacyPolicyButton = Link(ui.privacyLink.transform, "PrivacyPolicyLink", "Privacy Policy", 1);
        ui.emailLabel = LinkRow(list.transform, "EmailLabel");
        // Upright, the address takes two lines of its own above the button.
        UprightPlacement.Set(ui.emailLabel, Vector2.Zero, ui.emailLabel.sizeDelta, 3 * kLinkRowHeight);
        // This text must come before the support button, because ShowSupportAddress appends the
        // address to the first text it finds under the row, and the button's label is a text too.
        // The term's trailing space separates the two.
        var email = TranslatedLabel.Create(ui.emailLabel.transform, "EmailText", "Support e-mail: ", kLineSize);
        // The text runs from 10 to 870 and the button from 890 to 1190 of the 1200 wide row, a gap
        // of 20.
        email.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(kListWidth - 340, kLinkRowHeight));
        // The anchors span the row's width, so -20 means 10 units of margin on either side; the
        // height of 128 leaves 64 of the row's 192 for the button.
        UprightPlacement.Set(email, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(10, 0), new Vector2(-20, 2 * kLinkRowHeight));
        email.raycastTarget = false;
        var support = UIFactory.CreateButton(ui.emailLabel.transform, "SupportButton", "Report a problem", kLineSize);
        support.Rect().Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(300, kLinkRowHeight - 8));
        UprightPlacement.Set(support, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 4), new Vector2(300, kLinkRowHeight - 8));
        // The button opens the mail through its own controller, which also replaces this label
        // with the translated text when it starts.
        var supportController = support.gameObject.AddComponent<SupportButtonController>();
        (supportController.button, supportController.text) = (support, support.GetComponentInChildren<Text>(true));
        // No field holds this row; Show finds it by this exact name to move it last, so the name
        // must change in both places.
        var filings = LinkRow(list.transform, "filingslink");
        ui.filingsButton = Link(filings.transform, "FilingsLink", "Filing Information", 0);

        // About needs no translated label, since Show rewrites its text at each opening. Foot
        // buttons stand 420 apart at 340 wide, a gap of 80, and upright 265 apart at 250 wide, a
        // gap of 15.
        ui.showAboutInformationButton = Foot(UIFactory.CreateButton(window, "AboutButton", "About", kLineSize), -1);
        ui.CancelButton = Foot(TranslatedLabel.CreateButton(window, "SettingsCancel", "Cancel", kLineSize), 0);
        ui.OKButton = Foot(TranslatedLabel.CreateButton(window, "SettingsOK", "OK", kLineSize), 1);
        return root;
    }

    private const float kUprightWidth = 820;

    /// <summary>
    /// The y counts downwards from the top, hence the minus sign in the upright position.
    /// </summary>
    private static Text VersionLine(Transform window, string name, float y)
        => UprightPlacement.Set(ScreenLayout.Line(UIFactory.CreateText(window, name, "", kLineSize, null, ETextAnchor.MiddleLeft), y, kVersionWidth, 48),
            new Vector2(0, -y), new Vector2(kUprightWidth - 2 * PanelLayout.kTitleLeft - 40, 48));

    /// <summary>One of the three buttons along the window's foot, the <paramref name="slot"/>-th from the middle (-1 left, 1 right).</summary>
    private static Button Foot(Button button, int slot)
        => UprightPlacement.Set(ScreenLayout.Place(button, 420 * slot, 90, 340), new Vector2(265 * slot, 90), new Vector2(250, 96));

    /// <summary>A row that is one toggle, lined up with the setting rows: its label in their title column, its box in their control column.</summary>
    private static Toggle ToggleRow(Transform list, string name, string term)
    {
        var toggle = UIFactory.CreateToggle(list, name, term, false, PanelLayout.kRowTextSize);
        TranslatedLabel.Translate(toggle, term);
        toggle.gameObject.AddComponent<LayoutElement>().preferredHeight = PanelLayout.kRowHeight;
        toggle.targetGraphic?.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(PanelLayout.kControlLeft, 0), toggle.targetGraphic.rectTransform.sizeDelta);
        // The label is looked up by its child name; if it is missing, the toggle keeps its default
        // label placement and colour.
        if (toggle.transform.Find("Label")?.GetComponent<Text>() is { } label)
        {
            // Anchored to the row's full height, so a size of 0 in that direction means exactly as
            // tall as the row.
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

    /// <summary>
    /// The row is an empty element whose buttons are placed by hand, so it needs this preferred
    /// height for the list to give it room.
    /// </summary>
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
        // Two links fit a row: index 1 spans 430 to 830 of 1200, and upright 400 to 770 of 780. A
        // third would run past the edge, to 1250 and 1160.
        button.Rect().Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10 + 420 * index, 0), new Vector2(400, kLinkRowHeight - 8));
        return UprightPlacement.Set(button, new Vector2(10 + 390 * index, 0), new Vector2(370, kLinkRowHeight - 8));
    }
}
