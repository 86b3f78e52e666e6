/*
 * Builds the entry screen in code and registers it as a template and a scene. Register stores the
 * builders; when the template is built, BuildLayout creates the object tree, puts Main on its root
 * and fills Main's fields with the objects it will drive. The consent strip, the maintenance panel
 * and the notice board come from their own builders, two of which hand their close buttons back.
 * EntryButtons sits on the same root and connects those buttons to Main in Start, once the
 * references have been assigned.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

public sealed partial class Main
{
    public const string kScene = "entry";
    /// <summary>
    /// Register files the layout under this name and the scene asks for it by the same name, so
    /// both uses must stay on this constant.
    /// </summary>
    public const string kTemplate = "UI/EntryScreen";

    /// <summary>Registers the entry screen's templates and the scene "entry": a camera, the configuration and the screen.</summary>
    public static void Register()
    {
        // BuildLayout loads the about template by name, so AboutInformationUIController must be
        // registered too before the entry template is built.
        Resources.RegisterTemplate(kTemplate, BuildLayout);
        AboutInformationUIController.Register();
        SceneManager.Register(kScene, () =>
        {
            new GameObject("ConfigManager").AddComponent<ConfigManager>();
            ScreenLayout.SceneWithScreen(kTemplate);
        });
    }

    /// <summary>
    /// Main is added to the root first and its fields are filled afterwards, piece by piece, so
    /// nothing in Main may count on them at the moment the component is added.
    /// </summary>
    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("EntryScreen", ScreenLayout.kBackdrop);
        var ui = root.AddComponent<Main>();
        ui.rootCanvas = root.transform;
        ui.aboutInformationTemplate = Resources.Load<GameObject>(AboutInformationUIController.kTemplate);

        // The main splash panel: its cover fades out, the scenery, the start button, consent and the notice board's button.
        var splash = UIFactory.CreateElement(root.transform, "SplashPanel");
        splash.Stretch();
        var group = UIFactory.CreateElement(splash.transform, "Group");
        group.Stretch();
        var scenery = UIFactory.CreateElement(group.transform, "SceneryLoader");
        scenery.Stretch();
        ui.sceneryLoader = scenery.gameObject;
        // The title hangs under the scenery object, so hiding sceneryLoader hides it as well,
        // while the start button hangs under the splash and stays independent of it.
        var title = TranslatedLabel.Create(scenery.transform, "Title", "YOU ARE HOPE", 96, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(1400, 160));
        var start = UIFactory.CreateButton(splash.transform, "StartGame_Button", "Start Game", ScreenLayout.kTitleSize);
        // The same text goes to the button and to Translate, here and for the other buttons, so a
        // change of wording has to be made in both calls.
        TranslatedLabel.Translate(start, "Start Game");
        start.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(520, 140));
        ui.startButton = start;
        ui.startButtonImage = start.GetComponent<Image>();
        var notice = UIFactory.CreateButton(splash.transform, "Notice_Button", "Notices", ScreenLayout.kButtonSize);
        TranslatedLabel.Translate(notice, "Notices");
        notice.Rect().Place(new Vector2(1, 1), new Vector2(-200, -80), new Vector2(280, 96));
        BuildConsent(splash.transform);
        // The cover is added after the other splash children and so lies over them. Neither its
        // image nor its CanvasGroup takes raycasts, which lets clicks reach the buttons below even
        // while it is visible.
        var cover = UIFactory.CreatePanel(splash.transform, "Cover", ScreenLayout.kBackdrop);
        cover.raycastTarget = false;
        cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ui.creditPanels = new[] { splash.gameObject };

        var waiting = TranslatedLabel.Create(root.transform, "WaitingText", "Connecting to server...", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter);
        waiting.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(1200, 80));
        ui.waitingText = waiting;

        var age = ScreenLayout.Root("AgetipPanel", ScreenLayout.kDim);
        // Root makes a free-standing object, so it is hung under the screen here; false keeps its
        // local placement instead of preserving its world position.
        age.transform.SetParent(root.transform, false);
        ScreenLayout.Line(TranslatedLabel.Create(ScreenLayout.Window(age.transform, new Vector2(1000, 500)), "Text", "Suitable for players aged 12 and over.", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter), 200, 900, 200);
        ui.agetipPanel = age;

        ui.upholdPanel = BuildUphold(root.transform, out ui.upholdText, out var closeUphold);
        ui.noticePanel = BuildNoticeBoard(root.transform, out var closeNotice);
        // Only references are stored here. The listeners are added in EntryButtons.Start, so all
        // three fields must be set before that runs.
        var link = root.AddComponent<EntryButtons>();
        (link.notice, link.closeUphold, link.closeNotice) = (notice, closeUphold, closeNotice);
        return root;
    }

    /// <summary>
    /// The toggle is anchored to the top edge of the 160 high strip and both page buttons to its
    /// bottom edge, so a lower strip moves them towards each other. The toggle starts unticked, so
    /// consent has to be given by the player.
    /// </summary>
    private static void BuildConsent(Transform parent)
    {
        var panel = UIFactory.CreateElement(parent, "Panel");
        panel.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(1400, 160));
        var consent = panel.gameObject.AddComponent<PrivacyAndAgreement>();
        var toggle = UIFactory.CreateToggle(panel.transform, "Toggle", "I have read and agree to the User Agreement and Privacy Policy", false, 32);
        TranslatedLabel.Translate(toggle, "I have read and agree to the User Agreement and Privacy Policy");
        // The agreement line above the two page buttons, clear of them.
        toggle.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(1300, 64));
        consent._toggle = toggle;
        var privacy = UIFactory.CreateButton(panel.transform, "Privacy_Button", "Privacy Policy", 32);
        TranslatedLabel.Translate(privacy, "Privacy Policy");
        // The buttons stand at -220 and 220 from the middle, 440 apart; at a width of 360 each, a
        // gap of 80 remains between them.
        privacy.Rect().Place(new Vector2(0.5f, 0), new Vector2(-220, 0), new Vector2(360, 72));
        consent._privacyBtn = privacy;
        var agreement = UIFactory.CreateButton(panel.transform, "Agreement_Button", "User Agreement", 32);
        TranslatedLabel.Translate(agreement, "User Agreement");
        agreement.Rect().Place(new Vector2(0.5f, 0), new Vector2(220, 0), new Vector2(360, 72));
        consent._agreementBtn = agreement;
    }

    /// <summary>
    /// Returns the panel and hands out the two parts others need: the message text, created empty
    /// and without a translated label, and the close button, which has no listener until
    /// EntryButtons adds one.
    /// </summary>
    private static GameObject BuildUphold(Transform parent, out Text? text, out Button close)
    {
        var uphold = ScreenLayout.Root("UpholdPanel", ScreenLayout.kDim);
        uphold.transform.SetParent(parent, false);
        var window = UIFactory.CreateImage(uphold.transform, "Panel", ScreenLayout.kWindow);
        window.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 700));
        ScreenLayout.Line(TranslatedLabel.Create(window.transform, "Title", "Maintenance", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 80, 1000, 100);
        var center = UIFactory.CreateElement(window.transform, "Center");
        center.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1080, 380));
        text = UIFactory.CreateText(center.transform, "Text", "", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter);
        text.rectTransform.Stretch();
        close = UIFactory.CreateButton(window.transform, "Close_Button", "OK", ScreenLayout.kButtonSize);
        TranslatedLabel.Translate(close, "OK");
        ScreenLayout.Place(close, 0, 90);
        return uphold;
    }

    /// <summary>
    /// Fills the three fields NoticeUIControl works with: the window it hides while waiting, and
    /// the parents for tabs and pages. The component sits on the dimmed board around the window, so
    /// switching off the window alone leaves the dimming visible. The caller must connect the close
    /// button to CloseBtnCallBack.
    /// </summary>
    internal static NoticeUIControl BuildNoticeBoard(Transform parent, out Button close)
    {
        var board = ScreenLayout.Root("NoticePanel", ScreenLayout.kDim);
        board.transform.SetParent(parent, false);
        var ui = board.AddComponent<NoticeUIControl>();
        var window = UIFactory.CreateImage(board.transform, "Panel_H", ScreenLayout.kWindow);
        window.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500, 860));
        ui._panel = window.gameObject;
        var heading = TranslatedLabel.Create(window.transform, "Title", "Notices", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        heading.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(800, 100));
        var tabs = UIFactory.CreateElement(window.transform, "Tabs");
        tabs.Place(new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(340, 700));
        // The group stacks the tabs in child order, which is why SetToggle can order them by
        // sibling index alone.
        tabs.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 12;
        ui._toggleParentH = tabs.transform;
        var pages = UIFactory.CreateElement(window.transform, "Pages");
        pages.Place(new Vector2(0, 0.5f), new Vector2(900, 20), new Vector2(1040, 680));
        ui._contentParentH = pages.transform;
        close = UIFactory.CreateButton(window.transform, "Close_Button", "Close", ScreenLayout.kButtonSize);
        TranslatedLabel.Translate(close, "Close");
        close.Rect().Place(new Vector2(1, 1), new Vector2(-130, -60), new Vector2(220, 80));
        return ui;
    }
}

/// <summary>Connects the entry screen's panel buttons, which the template cannot carry as listeners.</summary>
public sealed class EntryButtons : Component
{
    public Button? notice;
    public Button? closeUphold;
    public Button? closeNotice;

    protected override void Start()
    {
        // Main must be on the same object, as BuildLayout arranges; a missing one would fail at
        // the next line.
        var main = GetComponent<Main>()!;
        var board = main.noticePanel;
        notice?.onClick.AddListener(main.ShowNotice);
        closeUphold?.onClick.AddListener(() => main.ShowUphold(false));
        closeNotice?.onClick.AddListener(() => board?.CloseBtnCallBack());
    }
}
