using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

public sealed partial class Main
{
    public const string kScene = SceneNames.kEntry;
    public const string kTemplate = "UI/EntryScreen";
    public const string kLanguageTemplate = "UI/EntryLanguageSettings";
    public const string kAttentionState = "Attention";
    /// <summary>The start button's label while the road runs, dark on the white button.</summary>
    public static readonly Color kBusyLabelColor = UIFactory.kDarkTextColor;
    /// <summary>The corner buttons' distance from the side edges and from the top edge, which leaves the top-left corner above them to the SDK's account button.</summary>
    private const float kCornerMargin = 40, kTopStrip = 104;

    /// <summary>Registers the entry screen's own templates and the scene "entry": a camera, the configuration and the screen.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(kTemplate, BuildLayout);
        Resources.RegisterTemplate(kLanguageTemplate, BuildLanguageSettings);
        SceneManager.Register(kScene, () =>
        {
            new GameObject("ConfigManager").AddComponent<ConfigManager>();
            ScreenLayout.SceneWithScreen(kTemplate);
        });
    }

    private static GameObject BuildLayout()
    {
        var root = ScreenLayout.Root("EntryScreen", ScreenLayout.kBackdrop);
        var ui = root.AddComponent<Main>();
        ui.rootCanvas = root.transform;
        ui.aboutInformationTemplate = Resources.Load<GameObject>(AboutInformationUIController.kTemplate);
        ui.languageSettingsTemplate = Resources.Load<GameObject>(kLanguageTemplate);
        ui.rateBoxTemplate = Resources.Load<GameObject>(RateBox.kTemplate);
        ui.mainAudioMixer = EngineAudioMixer.main;

        // The main splash panel: its cover fades out, the scenery, the start button, consent and the notice board's button.
        var splash = UIFactory.CreateElement(root.transform, "SplashPanel");
        splash.Stretch();
        var group = UIFactory.CreateElement(splash.transform, "Group");
        group.Stretch();
        var scenery = UIFactory.CreateElement(group.transform, "SceneryLoader");
        scenery.Stretch();
        ui._scenertTra = scenery.gameObject;
        var logo = scenery.gameObject.AddComponent<LogoSceneryController>();
        logo.enabled = false;
        logo.title = UIFactory.CreateText(scenery.transform, "Title", "", 96, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        logo.title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 270), new Vector2(1400, 130));
        logo.description = UIFactory.CreateText(scenery.transform, "Description", "", 32, Color.white, ETextAnchor.MiddleCenter);
        logo.description.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(1400, 90));
        var start = TranslatedLabel.CreateButton(splash.transform, "StartGame_Button", "Start Game", ScreenLayout.kTitleSize);
        start.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(520, 140));
        ui.startButton = start;
        ui.startButtonImage = start.GetComponent<Image>();
        ui.startButtonLabel = start.GetComponentInChildren<Text>(true);
        // Busy, the button stays solid and its label unfaded, so the dark label reads on it rather than on what lies behind.
        start.colors.disabledColor = start.colors.disabledColor.WithAlpha(1);
        start.colors.disabledLabelColor = Color.white;
        // A slow swell that draws the eye to the start button.
        var pulse = new AnimClip { name = kAttentionState, length = 1.6f, loop = true };
        pulse.curves.Add(new AnimCurve(EAnimProperty.Scale, (0, 1), (0.8f, 1.06f), (1.6f, 1)));
        var controller = new AnimatorController { defaultState = kAttentionState };
        controller.clips.Add(pulse);
        start.gameObject.AddComponent<Animator>().controller = controller;
        // The notice board's button and the age badge share the top strip, one in each corner, clear of each
        // other on an upright screen too (its canvas is about 600 units wide).
        var notice = TranslatedLabel.CreateButton(splash.transform, "Notice_Button", "Notices", ScreenLayout.kButtonSize);
        notice.Rect().Place(new Vector2(1, 1), new Vector2(-kCornerMargin, -kTopStrip), new Vector2(240, 96));
        BuildConsent(splash.transform).GetComponent<PrivacyAndAgreement>()!._startBtn = start;
        HealthyGamingDeclarationUIController.Build(splash.transform);
        var cover = UIFactory.CreatePanel(splash.transform, "Cover", ScreenLayout.kBackdrop);
        cover.raycastTarget = false;
        cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ui.creditPanels = new[] { splash.gameObject };

        var waiting = TranslatedLabel.Create(root.transform, "WaitingText", "Connecting to server...", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter);
        waiting.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(1200, 80));
        ui.waitingText = waiting;

        // The age rating badge opens the age tip.
        var ageTip = UIFactory.CreateButton(splash.transform, "AgeTip_Button", "12+", ScreenLayout.kButtonSize);
        ageTip.Rect().Place(new Vector2(0, 1), new Vector2(kCornerMargin, -kTopStrip), new Vector2(160, 96));
        var age = ScreenLayout.Root("AgetipPanel", ScreenLayout.kDim);
        age.transform.SetParent(root.transform, false);
        var ageWindow = ScreenLayout.Window(age.transform, new Vector2(1000, 500));
        ScreenLayout.Line(TranslatedLabel.Create(ageWindow, "Text", "Suitable for players aged 12 and over.", ScreenLayout.kBodySize, null, ETextAnchor.MiddleCenter), 200, 900, 200);
        var closeAge = TranslatedLabel.CreateButton(ageWindow, "Close_Button", "OK", ScreenLayout.kButtonSize);
        ScreenLayout.Place(closeAge, 0, 90);
        ui.agetipPanel = age;

        ui.upholdPanel = BuildUphold(root.transform, out ui.upholdText, out var closeUphold);
        ui.noticePanel = NoticeUIControl.Build(root.transform);
        BuildLanguageStep(ui, root.transform);
        var link = root.AddComponent<EntryButtons>();
        (link.notice, link.closeUphold, link.ageTip, link.closeAgeTip) = (notice, closeUphold, ageTip, closeAge);
        return root;
    }

    private static RectTransform BuildConsent(Transform parent)
    {
        // As wide as its line and its two buttons need, centred, so it fits an upright screen whole; a longer
        // translation shrinks its line rather than leave the panel.
        var panel = UIFactory.CreateElement(parent, "Panel");
        panel.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(560, 160));
        panel.gameObject.AddComponent<FitInParent>();
        var consent = panel.gameObject.AddComponent<PrivacyAndAgreement>();
        var toggle = UIFactory.CreateToggle(panel.transform, "Toggle", "I have read and agree to the User Agreement and Privacy Policy", false, 32);
        TranslatedLabel.Translate(toggle, "I have read and agree to the User Agreement and Privacy Policy");
        if (toggle.GetComponentInChildren<Text>(true) is { } line) (line.resizeTextForBestFit, line.resizeTextMinSize, line.resizeTextMaxSize) = (true, ScreenLayout.kLeastTextSize, 32);
        // The agreement line above the two page buttons, clear of them.
        toggle.Rect().Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(540, 64));
        consent._toggle = toggle;
        var privacy = TranslatedLabel.CreateButton(panel.transform, "Privacy_Button", "Privacy Policy", 32);
        privacy.Rect().Place(new Vector2(0.5f, 0), new Vector2(-140, 0), new Vector2(250, 72));
        consent._privacyBtn = privacy;
        var agreement = TranslatedLabel.CreateButton(panel.transform, "Agreement_Button", "User Agreement", 32);
        agreement.Rect().Place(new Vector2(0.5f, 0), new Vector2(140, 0), new Vector2(250, 72));
        consent._agreementBtn = agreement;
        return panel;
    }

    private static GameObject BuildUphold(Transform parent, out Text? text, out Button close)
    {
        var uphold = ScreenLayout.Root("UpholdPanel", ScreenLayout.kDim);
        uphold.transform.SetParent(parent, false);
        var window = UIFactory.CreateImage(uphold.transform, "Panel", ScreenLayout.kWindow);
        window.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 700));
        window.gameObject.AddComponent<FitInParent>();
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

    /// <summary>The language step's panel: a window with the place of the drop-down and a continue button.</summary>
    private static void BuildLanguageStep(Main ui, Transform parent)
    {
        var panel = ScreenLayout.Root("LanguagePanel", ScreenLayout.kDim);
        panel.transform.SetParent(parent, false);
        var window = ScreenLayout.Window(panel.transform, new Vector2(900, 600));
        ScreenLayout.Line(TranslatedLabel.Create(window, "Title", "Language", ScreenLayout.kTitleSize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter), 80, 800, 100);
        var root = UIFactory.CreateElement(window, "LanguageSettingsRoot");
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(800, 200));
        var next = TranslatedLabel.CreateButton(window, "Continue_Button", "Continue", ScreenLayout.kButtonSize);
        ScreenLayout.Place(next, 0, 90);
        (ui.languageSelectionPanel, ui.languageSettingsRoot, ui.languageContinueButton) = (panel, root.transform, next);
    }

    /// <summary>The language drop-down: its title on the left, the drop-down on the right.</summary>
    private static GameObject BuildLanguageSettings()
    {
        var root = new GameObject("LanguageSettings");
        root.AddComponent<RectTransform>().Stretch();
        var control = root.AddComponent<LanguageSettingsController>();
        // The pair spans 560 units about the middle, so it fits the narrowest canvas (an upright screen's,
        // about 600 units) as well as the language window; a long title shrinks to its box.
        control.titleText = UIFactory.CreateText(root.transform, "Title", "", ScreenLayout.kBodySize, null, ETextAnchor.MiddleRight);
        control.titleText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-145, 0), new Vector2(270, 80));
        (control.titleText.resizeTextForBestFit, control.titleText.resizeTextMinSize, control.titleText.resizeTextMaxSize) = (true, ScreenLayout.kLeastTextSize, ScreenLayout.kBodySize);
        control.options = UIFactory.CreateDropdown(root.transform, "Options", Array.Empty<string>(), 34);
        control.options.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(145, 0), new Vector2(270, 80));
        return root;
    }
}

/// <summary>Connects the entry screen's panel buttons, which the template cannot carry as listeners.</summary>
public sealed class EntryButtons : Component
{
    public Button? notice;
    public Button? closeUphold;
    public Button? ageTip;
    public Button? closeAgeTip;

    protected override void Start()
    {
        var main = GetComponent<Main>()!;
        notice?.onClick.AddListener(main.ShowNotice);
        closeUphold?.onClick.AddListener(() => main.ShowUphold(false));
        ageTip?.onClick.AddListener(() => main.ShowAgeTip(true));
        closeAgeTip?.onClick.AddListener(() => main.ShowAgeTip(false));
    }
}
