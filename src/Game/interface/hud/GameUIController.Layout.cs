using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.animation;

namespace Game.@interface;

public sealed partial class GameUIController
{
    /// <summary>The display's template, one copy per life.</summary>
    public const string kTemplate = "GameUICanvas";

    public const string kBubbleTemplate = "UI/SpeechBubble";
    public const string kNoticeTemplate = "UI/InGameNotification";
    public const string kArt = "Hud/";
    public const int kBoxSlots = HudFrame.kBoxes;
    /// <summary>The sizes of the top paper's line and of speech, which the offline tutorial shows too.</summary>
    private const int kInfoSize = ScreenLayout.kLetterboxedLeastTextSize, kBubbleTextSize = ScreenLayout.kLetterboxedLeastTextSize;
    /// <summary>The labels of the display's buttons, the yum bonus and the notice's close mark.</summary>
    private const int kLabelSize = ScreenLayout.kLetterboxedLeastTextSize;
    private static readonly Color kInk = new(0.27f, 0.2f, 0.12f, 1);
    private static readonly Color kPaper = new(0.93f, 0.88f, 0.75f, 1);
    private static readonly Color kShade = new(0, 0, 0, 0.45f);

    /// <summary>The display's template ("GameUICanvas") and the two templates it copies: bubble and notice panel.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(kBubbleTemplate, BuildBubble);
        Resources.RegisterTemplate(kNoticeTemplate, BuildNotice);
        Resources.RegisterTemplate(kTemplate, BuildLayout);
    }

    private static Sprite? Art(string name) => Resources.Load<Sprite>(kArt + name);

    private static GameObject BuildLayout()
    {
        var canvas = UIFactory.CreateCanvas(kTemplate, new Vector2(1920, 1080), 1);
        var root = canvas.transform;
        var ui = canvas.gameObject.AddComponent<GameUIController>();

        // Behind everything else: the cover of the world while the own player bleeds.
        var blood = UIFactory.CreateImage(root, "BloodySpots", Color.white, Art("bloodySpots"));
        blood.rectTransform.Stretch();
        blood.raycastTarget = false;
        ui.bloodySpots = blood.gameObject;

        var bubbles = UIFactory.CreateElement(root, "SpeechBubbles");
        bubbles.Stretch();
        ui.playerSpeechesController = bubbles.gameObject.AddComponent<PlayerSpeechesController>();
        ui.playerSpeechesController.typeTextPrefab = Resources.Load<GameObject>(kBubbleTemplate)?.GetComponent<TypedTextController>();

        BuildTop(ui, root);
        BuildMeters(ui, root);
        BuildButtons(ui, root);
        BuildCompass(ui, root);
        BuildTicker(ui, root);
        BuildExtraFoodIcons(ui, root);
        // A notice is drawn under every panel: the Moves panel and the ones below open over it.
        var notices = UIFactory.CreateElement(root, "NotificationRoot");
        ui.notificationRoot = notices.transform;
        // The Moves panel opens over the ticker, the icons and the notices, under the other panels.
        ui.customAnimationController!.transform.SetAsLastSibling();

        ui.inGameNotificationPrefab = Resources.Load<GameObject>(kNoticeTemplate)?.GetComponent<InGameNotificationController>();
        // The companion's list hangs from the top of its button, to the button's left.
        ui.petCommandsController = PetCommandsUIController.AddTo(ui.showPetCommandsListButton!, root, new Vector2(-150 - 260 - 20, kPetButtonTop));
        ui.cursePlayerPrefab = Resources.Load<GameObject>(CursePlayerUIController.kTemplate)?.GetComponent<CursePlayerUIController>();
        ui.playerBrowserPrefab = Resources.Load<GameObject>(PlayerBrowserUIController.kTemplate)?.GetComponent<PlayerBrowserUIController>();
        // Over the notices (as the companion's list is), under the settings.
        ui.panelRoot = UIFactory.CreateElement(root, "PanelRoot");
        // The report panel, hidden until the report button opens it.
        if (Resources.Load<GameObject>(ReportPanel.kTemplate) is { } report)
            ui.reportPanel = EngineObject.Instantiate(report, root).GetComponent<ReportPanel>();
        ui.inGameSettingsPrefab = Resources.Load<GameObject>(InGameSettingsUIController.kTemplate)?.GetComponent<InGameSettingsUIController>();
        // The settings panel and its dialog cover everything but the waiting cover.
        var settings = UIFactory.CreateElement(root, "SettingsRoot");
        settings.Stretch();
        ui.settingsRoot = settings.transform;

        var cover = UIFactory.CreateImage(root, "ApocalypseCover", new Color(0.9f, 0.9f, 0.92f, 0));
        cover.rectTransform.Stretch();
        ui.apocalypseCoverImage = cover;

        var waiting = UIFactory.CreateImage(root, "WaitingPanel", ScreenLayout.kBackdrop);
        waiting.rectTransform.Stretch();
        TranslatedLabel.Create(waiting.transform, "WaitingText", "Waiting for the world...", ScreenLayout.kBodySize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter)
            .rectTransform.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-80, 120));
        ui.waitingPanel = waiting.gameObject;
        return canvas.gameObject;
    }

    private static void BuildTop(GameUIController ui, Transform root)
    {
        // Every piece of the display is placed by its frame (GameUIController.Arrangement.cs).
        var paper = UIFactory.CreateImage(root, "TopPaper", Color.white, Art("paperNormal"));
        paper.raycastTarget = false;
        ui.topPaperBackgroundImage = paper;
        ui.normalPaperBackground = paper.sprite;
        ui.stainedPaperBackground = Art("paperStained");
        var info = UIFactory.CreateText(paper.transform, "InfoLine", "", kInfoSize, kInk, ETextAnchor.MiddleCenter);
        Inset(info, 24, 8);
        (info.resizeTextForBestFit, info.resizeTextMinSize, info.resizeTextMaxSize) = (true, ScreenLayout.kLeastTextSize, kInfoSize);
        info.raycastTarget = false;
        ui.generalInfoText = info;

        // White on a shade of its own, so it reads over any ground.
        var line = UIFactory.CreateImage(root, "TopMessage", kShade);
        line.raycastTarget = false;
        line.gameObject.AddComponent<CanvasGroup>();
        var text = UIFactory.CreateText(line.transform, "TopMessageText", "", kInfoSize, Color.white, ETextAnchor.MiddleCenter);
        Inset(text, 16, 4);
        (text.resizeTextForBestFit, text.resizeTextMinSize, text.resizeTextMaxSize) = (true, ScreenLayout.kLeastTextSize, kInfoSize);
        text.raycastTarget = false;
        ui.topInfoMessageGO = line.gameObject;
        ui.topInfoMessageText = text;
    }

    private static void BuildMeters(GameUIController ui, Transform root)
    {
        var boxes = UIFactory.CreateElement(root, "HungerBoxes");
        var hunger = boxes.gameObject.AddComponent<HungerBoxesController>();
        var slots = new Image[kBoxSlots];
        for (var i = 0; i < kBoxSlots; i++)
        {
            slots[i] = UIFactory.CreateImage(boxes.transform, "Box" + i, Color.white, Art("boxEmpty"));
            slots[i].raycastTarget = false;
        }
        hunger.boxSlots = slots;
        hunger.emptyBoxSprites = Repeat("boxEmpty");
        hunger.filledBoxSprites = Repeat("boxFilled");
        hunger.semiErasedBoxSprites = Repeat("boxSemiErased");
        hunger.fullErasedBoxSprites = Repeat("boxFullErased");
        // The yum bonus stands over the boxes' upper left on a shade as wide as its text, so it reads over any ground.
        var plate = UIFactory.CreateImage(boxes.transform, "YumBonusPlate", kShade);
        plate.raycastTarget = false;
        plate.rectTransform.Place(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(60, 4), Vector2.Zero);
        var hug = plate.gameObject.AddComponent<HorizontalLayoutGroup>();
        (hug.padding, hug.childForceExpandWidth, hug.childForceExpandHeight) = (new RectOffset(12, 12, 0, 0), false, false);
        var fit = plate.gameObject.AddComponent<ContentSizeFitter>();
        (fit.horizontalFit, fit.verticalFit) = (EFitMode.PreferredSize, EFitMode.PreferredSize);
        hunger.yumBonusPlate = plate.gameObject;
        hunger.yumBonusText = UIFactory.CreateText(plate.transform, "YumBonus", "", kLabelSize, ScreenLayout.kTitle);
        hunger.yumBonusText.horizontalOverflow = EHorizontalWrapMode.Overflow;
        ui.hungerBoxesController = hunger;

        var warmth = UIFactory.CreateImage(root, "Warmth", Color.white, Art("warmth2"));
        warmth.raycastTarget = false;
        ui.temperatureMeterController = warmth.gameObject.AddComponent<TemperatureMeterController>();
        ui.temperatureMeterController.temperatureImages = Enumerable.Range(0, 5).Select(i => Art("warmth" + i)).ToArray();

        // The slip slides up into its place.
        var slipArea = UIFactory.CreateElement(root, "HungerSlipArea");
        ui.hungerSlipArea = slipArea;
        var slip = UIFactory.CreateImage(slipArea.transform, "HungerSlip", Color.white, Art("slipHungry"));
        slip.rectTransform.Stretch();
        slip.raycastTarget = false;
        slip.gameObject.AddComponent<CanvasGroup>();
        SlideAnimation.AddTo(slip.gameObject, -60, 0);
        var slipUi = slip.gameObject.AddComponent<HungerSlipController>();
        slipUi.slipImage = slip;
        // The words take the slip right of its mark (the left third of each picture).
        var words = UIFactory.CreateText(slip.transform, "HungerSlipText", "", kLabelSize, kInk, ETextAnchor.MiddleCenter);
        words.rectTransform.Place(new Vector2(kSlipMarkShare, 0), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        (words.rectTransform.offsetMin, words.rectTransform.offsetMax) = (new Vector2(0, 10), new Vector2(-14, -10));
        FitLabel(words);
        words.raycastTarget = false;
        slipUi.slipText = words;
        (slipUi.fullSprite, slipUi.hungerySprite, slipUi.starveSprite) = (Art("slipFull"), Art("slipHungry"), Art("slipStarving"));
        slipUi.hungerSound = slip.gameObject.AddComponent<AudioSource>();
        slipUi.hungerSound.clip = Resources.Load<AudioClip>(kArt + "hunger");
        ui.hungerSlipController = slipUi;
    }

    /// <summary>The share of the slip's width its pictures give their mark, from the left edge.</summary>
    private const float kSlipMarkShare = 0.34f;

    private static Sprite?[] Repeat(string name) => Enumerable.Repeat(Art(name), kBoxSlots).ToArray();

    private const float kPetButtonTop = HudFrame.kWideBottom + HudFrame.kPlayersRow * HudFrame.kWidePitch + HudFrame.kWideHeight / 2;

    /// <summary>
    /// A button of the display, its label of the display's least size (the offline tutorial shows the display
    /// letterboxed); it shrinks to fit where the button is narrow (an upright screen, where a unit is larger, a
    /// long translation).
    /// </summary>
    private static Button HudButton(Transform root, string name, string term)
    {
        var button = TranslatedLabel.CreateButton(root, name, term, kLabelSize);
        FitLabel(button.GetComponentInChildren<Text>(true));
        return button;
    }

    private static void FitLabel(Text? label)
    {
        if (label != null) (label.resizeTextForBestFit, label.resizeTextMinSize, label.resizeTextMaxSize) = (true, ScreenLayout.kLeastTextSize, label.fontSize);
    }

    private static void Inset(Text text, float x, float y)
    {
        text.rectTransform.Stretch();
        (text.rectTransform.offsetMin, text.rectTransform.offsetMax) = (new Vector2(x, y), new Vector2(-x, -y));
    }

    private static void BuildButtons(GameUIController ui, Transform root)
    {
        // The column of actions, bottom to top as HudFrame numbers its rows.
        ui.keyboardButton = HudButton(root, "KeyboardButton", "Speak");
        ui.nameButton = HudButton(root, "NameButton", "Name");
        var bump = ui.nameButton.gameObject.AddComponent<Animator>();
        bump.controller = BumpController();
        ui.eatButton = HudButton(root, "EatButton", "Eat");
        // The offline tutorial makes the eat button pulse as the name button does.
        ui.eatButton.gameObject.AddComponent<Animator>().controller = BumpController();
        ui.curseButton = HudButton(root, "CurseButton", "Curse");
        ui.reportBtn = HudButton(root, "ReportButton", "Report").gameObject;
        ui.showAnimationListButton = HudButton(root, "AnimationListButton", "Moves");
        ui.customAnimationController = InGameCustomAnimUIController.Build(root);
        ui.showPetCommandsListButton = HudButton(root, "PetCommandsButton", "Pet");
        ui.playerListButton = HudButton(root, "PlayerListButton", "Players");
        ui.bookButton = HudButton(root, "BookButton", "Book");
        ui.transitionPreviewPrefab = Resources.Load<GameObject>(TransitionPreviewController.kTemplate)?.GetComponent<TransitionPreviewController>();
        ui.pickTargetToggle = PickToggle(root);
        ui.livingPeopleButton = HudButton(root, "LivingPeopleButton", "Living People");
        ui.settingsButton = HudButton(root, "SettingsButton", "Settings");
    }

    /// <summary>The observer's pick-target toggle, on a plate like the buttons' so its label reads over the ground.</summary>
    private static Toggle PickToggle(Transform root)
    {
        var pick = UIFactory.CreateToggle(root, "PickTargetToggle", "Pick", false, kLabelSize);
        TranslatedLabel.Translate(pick, "Pick");
        pick.GetComponent<Image>()!.color = UIFactory.kWidgetColor;
        var box = pick.targetGraphic!.rectTransform;
        box.anchoredPosition = new Vector2(20, 0);
        var label = pick.GetComponentInChildren<Text>(true)!;
        (label.rectTransform.offsetMin, label.rectTransform.offsetMax) = (new Vector2(72, 0), new Vector2(-12, 0));
        FitLabel(label);
        return pick;
    }

    /// <summary>The name button (and the eat button) grows a little and back while "bump" is set.</summary>
    private static AnimatorController BumpController()
    {
        var c = new AnimatorController { defaultState = "Still" };
        c.clips.Add(new AnimClip { name = "Still", length = 0.01f, curves = { new AnimCurve(EAnimProperty.Scale, (0, 1)) } });
        c.clips.Add(new AnimClip { name = "Bump", length = 0.8f, loop = true, curves = { new AnimCurve(EAnimProperty.Scale, (0, 1), (0.4f, 1.12f), (0.8f, 1)) } });
        c.AddTransition("Still", "Bump", ("bump", EAnimConditionMode.If));
        c.AddTransition("Bump", "Still", ("bump", EAnimConditionMode.IfNot));
        return c;
    }

    private static void BuildCompass(GameUIController ui, Transform root)
    {
        var compass = UIFactory.CreateElement(root, "Compass");
        var c = compass.gameObject.AddComponent<HomeCompassController>();
        (GameObject group, GameObject arrow, GameObject icon, Button button) Group(string name, string art)
        {
            var g = UIFactory.CreateElement(compass.transform, name);
            g.Stretch();
            var button = UIFactory.CreateButton(g.transform, name + "Button", "", ScreenLayout.kLeastTextSize);
            button.Rect().Stretch();
            button.gameObject.AddComponent<CompassPointer>().compass = c;
            var arrow = UIFactory.CreateImage(g.transform, name + "Arrow", Color.white, Art("arrow" + art));
            arrow.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
            arrow.raycastTarget = false;
            var icon = UIFactory.CreateImage(g.transform, name + "Icon", Color.white, Art("icon" + art));
            icon.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            icon.raycastTarget = false;
            g.gameObject.SetActive(false);
            return (g.gameObject, arrow.gameObject, icon.gameObject, button);
        }
        Button b;
        (c.homeMarkerRoot, c.homeMarkerImage, c.homeMarkerIcon, b) = Group("HomeCompass", "Home");
        ui.homeCompassButton = b;
        (c.rebirthMarkerRoot, c.rebirthMarkerImage, c.rebirthMarkerIcon, b) = Group("RebirthCompass", "Rebirth");
        ui.rebirthCompassButton = b;
        (c.ancientLocRoot, c.ancientImage, c.ancientIcon, b) = Group("AncientCompass", "Ancient");
        ui.ancientCompassButton = b;
        c.displayRoot = c.homeMarkerRoot;
        ui.homeCompassController = c;
    }

    private static GameObject BuildBubble()
    {
        var bubble = UIFactory.CreateImage(null!, "Bubble", new Color(1, 1, 1, 0.92f));
        bubble.raycastTarget = false;
        // Its text wraps at 440 units at most, short of the bubble's sides; it is one line tall and grows with its text.
        bubble.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), Vector2.Zero,
            new Vector2(440 + 2 * TypedTextController.kTextSideRoom, kBubbleTextSize + TypedTextController.kTextPadding));
        var ui = bubble.gameObject.AddComponent<TypedTextController>();
        var edge = UIFactory.CreateElement(bubble.transform, "Edge");
        edge.Stretch();
        edge.gameObject.AddComponent<ParticleSystem>();
        ui.text = UIFactory.CreateText(bubble.transform, "Text", "", kBubbleTextSize, Color.black, ETextAnchor.MiddleCenter);
        ui.text.rectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * TypedTextController.kTextSideRoom, 0));
        ui.text.raycastTarget = false;
        ui.icon = UIFactory.CreateImage(bubble.transform, "WrittenIcon", Color.white, Art("writtenText"));
        ui.icon.rectTransform.Place(new Vector2(0, 1), new Vector2(0, 0), new Vector2(48, 48));
        ui.icon.raycastTarget = false;
        ui.audioSource = bubble.gameObject.AddComponent<AudioSource>();
        ui.curseSound = Resources.Load<AudioClip>(kArt + "curse");
        return bubble.gameObject;
    }

    private static GameObject BuildNotice()
    {
        // As large as its root, which the display's frame places; it slides down into it.
        var panel = UIFactory.CreateImage(null!, "InGameNotification", kPaper);
        panel.rectTransform.Stretch();
        panel.gameObject.AddComponent<CanvasGroup>();
        SlideAnimation.AddTo(panel.gameObject, 120, 0);
        var ui = panel.gameObject.AddComponent<InGameNotificationController>();
        ui.contentText = UIFactory.CreateText(panel.transform, "NoticeText", "", 40, kInk, ETextAnchor.MiddleCenter);
        ui.contentText.rectTransform.Stretch();
        // Room on the right for the close button.
        (ui.contentText.rectTransform.offsetMin, ui.contentText.rectTransform.offsetMax) = (new Vector2(30, 10), new Vector2(-110, -10));
        (ui.contentText.resizeTextForBestFit, ui.contentText.resizeTextMinSize) = (true, ScreenLayout.kLeastTextSize);
        ui.contentText.raycastTarget = false;
        var close = UIFactory.CreateButton(panel.transform, "NoticeClose", "X", kLabelSize);
        close.Rect().Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(64, 64));
        ui.closeButton = close;
        ui.soundClip = Resources.Load<AudioClip>(kArt + "notice");
        return panel.gameObject;
    }
}
