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
        Resources.RegisterTemplate(kTemplate, BuildLayout);
        SceneManager.Register(SceneNames.kLobby, () => ScreenLayout.SceneWithScreen(kTemplate));
    }

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("Lobby", ScreenLayout.kBackdrop);
        var ui = root.AddComponent<LobbyUIController>();
        ui.gameServerBrowserTemplate = Resources.Load<GameObject>(GameServerBrowserUIController.kTemplate);
        ui.settingsUITemplate = Resources.Load<GameObject>(SettingsUIController.kTemplate);
        ui.extraPlayBenefitsTemplate = Resources.Load<GameObject>(ExtraPlayBenefitsUIController.kTemplate);

        var title = TranslatedLabel.Create(root.transform, "Title", "Lobby", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1200, 110));

        // The family tree's place: empty while no lives are recorded, with the older and newer life arrows.
        var tree = UIFactory.CreateImage(root.transform, "FamilyTree", ScreenLayout.kWindow);
        tree.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(1100, 480));
        var none = TranslatedLabel.Create(tree.transform, "NoLives", "No lives yet", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter);
        none.rectTransform.Stretch();
        ui.leftButton = Arrow(root.transform, "LeftButton", "<", -640);
        ui.rightButton = Arrow(root.transform, "RightButton", ">", 640);

        var play = TranslatedLabel.CreateButton(root.transform, "PlayButton", "Get Born", ScreenLayout.kTitleSize);
        play.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(560, 140));
        var cooldown = UIFactory.CreateText(play.transform, "CooldownText", "", ScreenLayout.kBodySize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        cooldown.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(300, 60));
        cooldown.raycastTarget = false;
        // The number text is the first text found below the button: the cooldown text goes first.
        cooldown.transform.SetAsFirstSibling();
        ui.chooseServerButton = play.gameObject.AddComponent<CooldownButton>();

        var bottom = UIFactory.CreateElement(root.transform, "BottomButtons");
        bottom.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 120));
        var row = bottom.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 24;
        row.padding = new RectOffset(40, 40, 12, 12);
        row.childForceExpandWidth = true;
        ui.bottomButtonGroup = bottom;
        ui.randomObserveButton = TranslatedLabel.CreateButton(bottom.transform, "RandomObserveButton", "Watch a Game");
        ui.privateServerButton = TranslatedLabel.CreateButton(bottom.transform, "PrivateServerButton", "Private Servers");
        ui.familyboardButton = TranslatedLabel.CreateButton(bottom.transform, "FamilyboardButton", "Family Board");
        ui.animEditButton = TranslatedLabel.CreateButton(bottom.transform, "AnimEditButton", "Animations");
        ui.forumButton = TranslatedLabel.CreateButton(bottom.transform, "ForumButton", "Forum");
        ui.noticeButton = TranslatedLabel.CreateButton(bottom.transform, "NoticeButton", "Notices");
        ui.questionnaireButton = TranslatedLabel.CreateButton(bottom.transform, "Questionnaire", "Questionnaire");
        ui.settingsButton = TranslatedLabel.CreateButton(bottom.transform, "SettingsButton", "Settings");

        ui.noticePanel = NoticeUIControl.Build(root.transform);

        var waiting = ScreenLayout.Root("WaitingPanel", ScreenLayout.kDim);
        waiting.transform.SetParent(root.transform, false);
        ui.waitingText = TranslatedLabel.Create(waiting.transform, "WaitingText", "Loading...", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter);
        ui.waitingText.rectTransform.Stretch();
        ui.waitingPanel = waiting;
        return root;
    }

    private static Button Arrow(Transform parent, string name, string label, float x)
    {
        var b = UIFactory.CreateButton(parent, name, label, ScreenLayout.kTitleSize);
        b.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(x, 90), new Vector2(120, 160));
        return b;
    }
}
