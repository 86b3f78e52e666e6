/*
 * Builds the lobby screen in code and registers it as a template and as the scene that shows it.
 * BuildLayout makes the root, puts the hub component on it and fills the hub's public fields; the
 * hub's Awake and Start steps later read those fields to attach clicks and create panels. Rects
 * handed to the arrangement are placed by it, while the hub keeps the controls it must switch on,
 * off or hide. Register has to run before the scene is loaded.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;

namespace Game.lobby;

public sealed partial class LobbyUIController
{
    public const string kTemplate = "UI/Lobby";

    /// <summary>Registers the hub's template and the scene "lobby".</summary>
    public static void Register()
    {
        // Both registrations hand over a builder rather than a finished screen, and they share
        // kTemplate, so the scene finds its layout under the same key.
        Resources.RegisterTemplate(kTemplate, BuildLayout);
        SceneManager.Register(SceneNames.kLobby, () => ScreenLayout.SceneWithScreen(kTemplate));
    }

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("Lobby", ScreenLayout.kBackdrop);
        var ui = root.AddComponent<LobbyUIController>();
        // These are only references to templates; the hub instantiates them under its own
        // transform at start or on first use. The hub tolerates a null: most open steps then do
        // nothing, and a public join without the Extra Food panel starts the game at once.
        ui.gameServerBrowserTemplate = Resources.Load<GameObject>(GameServerBrowserUIController.kTemplate);
        ui.settingsUITemplate = Resources.Load<GameObject>(SettingsUIController.kTemplate);
        ui.extraPlayBenefitsTemplate = Resources.Load<GameObject>(ExtraPlayBenefitsUIController.kTemplate);
        ui.privateServerBrowserTemplate = Resources.Load<GameObject>(PrivateServerBrowserUIController.kTemplate);
        ui.lineageUITemplate = Resources.Load<GameObject>(Game.family.LineageUIController.kTemplate);
        ui.createLineageLinkTemplate = Resources.Load<GameObject>(Game.family.CreateLineageLinkUIController.kTemplate);
        ui.familyboardUITemplate = Resources.Load<GameObject>(Game.family.FamilyboardUIController.kTemplate);

        // The arrangement places the title, the family tree, its arrows, the play button and the bottom buttons
        // for the canvas's width.
        var arrangement = root.AddComponent<LobbyArrangement>();
        var title = TranslatedLabel.Create(root.transform, "Title", "Lobby", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        arrangement.title = title.rectTransform;

        // The family tree's place, with the older and newer life arrows; the tree is made there at start.
        var tree = UIFactory.CreateImage(root.transform, "FamilyTree", ScreenLayout.kWindow);
        arrangement.tree = tree.rectTransform;
        // The arrangement sizes this rect and CreateFamilyTree instantiates the tree inside it, so
        // both must hold the same one.
        ui.familyTreeRoot = tree.rectTransform;
        // Awake turns both arrows off and UpdateButtonStates sets them after each display: with 3
        // own lives at index 2, left works and right does not, as 2 < 2 fails.
        ui.leftButton = UIFactory.CreateButton(root.transform, "LeftButton", "<", ScreenLayout.kTitleSize);
        ui.rightButton = UIFactory.CreateButton(root.transform, "RightButton", ">", ScreenLayout.kTitleSize);
        (arrangement.leftArrow, arrangement.rightArrow) = (ui.leftButton.Rect(), ui.rightButton.Rect());

        var play = TranslatedLabel.CreateButton(root.transform, "PlayButton", "Get Born", ScreenLayout.kTitleSize);
        arrangement.play = play.Rect();
        var cooldown = UIFactory.CreateText(play.transform, "CooldownText", "", ScreenLayout.kBodySize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        // Anchored to the button's bottom edge with its pivot at its own top, the box hangs 4
        // units below the button.
        cooldown.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(300, 60));
        // Otherwise a click on this text, outside the button's face, would count as a press of the
        // button.
        cooldown.raycastTarget = false;
        // The number text is the first text found below the button: the cooldown text goes first.
        cooldown.transform.SetAsFirstSibling();
        ui.chooseServerButton = play.gameObject.AddComponent<CooldownButton>();

        // The grid fills its cells in child order, so the order of creation below is the order on
        // screen.
        var bottom = UIFactory.CreateElement(root.transform, "BottomButtons");
        arrangement.buttons = bottom.gameObject.AddComponent<GridLayoutGroup>();
        ui.bottomButtonGroup = bottom;
        ui.randomObserveButton = BottomButton(bottom.transform, "RandomObserveButton", "Watch a Game");
        ui.privateServerButton = BottomButton(bottom.transform, "PrivateServerButton", "Private Servers");
        ui.familyboardButton = BottomButton(bottom.transform, "FamilyboardButton", "Family Board");
        ui.animEditButton = BottomButton(bottom.transform, "AnimEditButton", "Animations");
        ui.forumButton = BottomButton(bottom.transform, "ForumButton", "Forum");
        ui.noticeButton = BottomButton(bottom.transform, "NoticeButton", "Notices");
        ui.questionnaireButton = BottomButton(bottom.transform, "Questionnaire", "Questionnaire");
        ui.settingsButton = BottomButton(bottom.transform, "SettingsButton", "Settings");

        ui.noticePanel = NoticeUIControl.Build(root.transform);

        // Added after the other children, so it draws over them; Awake hides it until a load
        // begins.
        var waiting = ScreenLayout.Root("WaitingPanel", ScreenLayout.kDim);
        waiting.transform.SetParent(root.transform, false);
        // This text stays when ShowWaiting gets none, as in a public join; observing replaces it.
        ui.waitingText = TranslatedLabel.Create(waiting.transform, "WaitingText", "Loading...", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter);
        ui.waitingText.rectTransform.Stretch();
        ui.waitingPanel = waiting;
        return root;
    }

    /// <summary>A bottom button whose label stays on one line; the arrangement sizes the labels to the cells.</summary>
    private static Button BottomButton(Transform row, string name, string term)
    {
        var button = TranslatedLabel.CreateButton(row, name, term, LobbyArrangement.kButtonTextSize);
        if (button.GetComponentInChildren<Text>(true) is { } label) label.horizontalOverflow = EHorizontalWrapMode.Overflow;
        return button;
    }
}
