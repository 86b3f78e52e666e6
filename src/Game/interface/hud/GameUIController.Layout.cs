using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.session;
using Game.animation;

namespace Game.@interface;

public sealed partial class GameUIController
{
    /// <summary>The display's template, one copy per life.</summary>
    public const string kTemplate = "GameUICanvas";

    public const string kBubbleTemplate = "UI/SpeechBubble";
    public const string kNoticeTemplate = "UI/InGameNotification";
    public const string kArt = "Hud/";
    public const int kBoxSlots = 20;
    private const int kInfoSize = 34;
    private static readonly Color kInk = new(0.27f, 0.2f, 0.12f, 1);
    private static readonly Color kPaper = new(0.93f, 0.88f, 0.75f, 1);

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

        var notices = UIFactory.CreateElement(root, "NotificationRoot");
        notices.Place(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(1000, 180));
        ui.notificationRoot = notices.transform;
        ui.inGameNotificationPrefab = Resources.Load<GameObject>(kNoticeTemplate)?.GetComponent<InGameNotificationController>();
        // The companion's list hangs from the top of its button, to the button's left.
        ui.petCommandsController = PetCommandsUIController.AddTo(ui.showPetCommandsListButton!, root, new Vector2(-150 - 260 - 20, kPetButtonTop));
        ui.cursePlayerPrefab = Resources.Load<GameObject>(CursePlayerUIController.kTemplate)?.GetComponent<CursePlayerUIController>();
        ui.playerBrowserPrefab = Resources.Load<GameObject>(PlayerBrowserUIController.kTemplate)?.GetComponent<PlayerBrowserUIController>();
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
            .rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 120));
        ui.waitingPanel = waiting.gameObject;
        return canvas.gameObject;
    }

    private static void BuildTop(GameUIController ui, Transform root)
    {
        var paper = UIFactory.CreateImage(root, "TopPaper", Color.white, Art("paperNormal"));
        paper.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 120));
        paper.raycastTarget = false;
        ui.topPaperBackgroundImage = paper;
        ui.normalPaperBackground = paper.sprite;
        ui.stainedPaperBackground = Art("paperStained");
        var info = UIFactory.CreateText(paper.transform, "InfoLine", "", kInfoSize, kInk, ETextAnchor.MiddleCenter);
        info.rectTransform.Stretch();
        info.raycastTarget = false;
        ui.generalInfoText = info;

        var line = UIFactory.CreateElement(root, "TopMessage");
        line.Place(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(900, 70));
        line.gameObject.AddComponent<CanvasGroup>();
        var text = UIFactory.CreateText(line.transform, "TopMessageText", "", kInfoSize, Color.white, ETextAnchor.MiddleCenter);
        text.rectTransform.Stretch();
        text.raycastTarget = false;
        ui.topInfoMessageGO = line.gameObject;
        ui.topInfoMessageText = text;
    }

    private static void BuildMeters(GameUIController ui, Transform root)
    {
        var boxes = UIFactory.CreateElement(root, "HungerBoxes");
        boxes.Place(new Vector2(0, 0), new Vector2(40, 30), new Vector2(kBoxSlots * 52, 52));
        boxes.pivot = Vector2.Zero;
        var hunger = boxes.gameObject.AddComponent<HungerBoxesController>();
        var slots = new Image[kBoxSlots];
        for (var i = 0; i < kBoxSlots; i++)
        {
            slots[i] = UIFactory.CreateImage(boxes.transform, "Box" + i, Color.white, Art("boxEmpty"));
            slots[i].rectTransform.Place(new Vector2(0, 0.5f), new Vector2(26 + 52 * i, 0), new Vector2(48, 48));
            slots[i].raycastTarget = false;
        }
        hunger.boxSlots = slots;
        hunger.emptyBoxSprites = Repeat("boxEmpty");
        hunger.filledBoxSprites = Repeat("boxFilled");
        hunger.semiErasedBoxSprites = Repeat("boxSemiErased");
        hunger.fullErasedBoxSprites = Repeat("boxFullErased");
        hunger.yumBonusText = UIFactory.CreateText(boxes.transform, "YumBonus", "", 40, ScreenLayout.kTitle);
        hunger.yumBonusText.rectTransform.Place(new Vector2(0, 1), new Vector2(60, 40), new Vector2(200, 50));
        ui.hungerBoxesController = hunger;

        var warmth = UIFactory.CreateImage(root, "Warmth", Color.white, Art("warmth2"));
        warmth.rectTransform.Place(new Vector2(0, 0), new Vector2(80, 150), new Vector2(96, 96));
        warmth.raycastTarget = false;
        ui.temperatureMeterController = warmth.gameObject.AddComponent<TemperatureMeterController>();
        ui.temperatureMeterController.temperatureImages = Enumerable.Range(0, 5).Select(i => Art("warmth" + i)).ToArray();

        var slip = UIFactory.CreateImage(root, "HungerSlip", Color.white, Art("slipHungry"));
        slip.rectTransform.Place(new Vector2(0, 0), new Vector2(300, 150), new Vector2(320, 120));
        slip.raycastTarget = false;
        slip.gameObject.AddComponent<CanvasGroup>();
        SlideAnimation.AddTo(slip.gameObject, 90, 150);
        var slipUi = slip.gameObject.AddComponent<HungerSlipController>();
        slipUi.slipImage = slip;
        (slipUi.fullSprite, slipUi.hungerySprite, slipUi.starveSprite) = (Art("slipFull"), Art("slipHungry"), Art("slipStarving"));
        slipUi.hungerSound = slip.gameObject.AddComponent<AudioSource>();
        slipUi.hungerSound.clip = Resources.Load<AudioClip>(kArt + "hunger");
        ui.hungerSlipController = slipUi;
    }

    private static Sprite?[] Repeat(string name) => Enumerable.Repeat(Art(name), kBoxSlots).ToArray();

    private const int kPetButtonRow = 6;
    private const float kPetButtonTop = 80 + kPetButtonRow * 110 + 48;

    private static Button RightButton(Transform root, string name, string term, int row)
    {
        var button = TranslatedLabel.CreateButton(root, name, term, ScreenLayout.kButtonSize);
        button.Rect().Place(new Vector2(1, 0), new Vector2(-150, 80 + row * 110), new Vector2(260, 96));
        return button;
    }

    private static void BuildButtons(GameUIController ui, Transform root)
    {
        ui.keyboardButton = RightButton(root, "KeyboardButton", "Speak", 0);
        ui.nameButton = RightButton(root, "NameButton", "Name", 1);
        var bump = ui.nameButton.gameObject.AddComponent<Animator>();
        bump.controller = BumpController();
        ui.eatButton = RightButton(root, "EatButton", "Eat", 2);
        ui.curseButton = RightButton(root, "CurseButton", "Curse", 3);
        ui.reportBtn = RightButton(root, "ReportButton", "Report", 4).gameObject;
        ui.showAnimationListButton = RightButton(root, "AnimationListButton", "Moves", 5);
        var pickerObject = UIFactory.CreateElement(root, "AnimationPicker");
        pickerObject.Place(new Vector2(1, 0), new Vector2(-450, 500), new Vector2(300, 560));
        ui.customAnimationController = pickerObject.gameObject.AddComponent<InGameCustomAnimUIController>();
        ui.showPetCommandsListButton = RightButton(root, "PetCommandsButton", "Pet", kPetButtonRow);
        ui.playerListButton = RightButton(root, "PlayerListButton", "Players", 6);
        ui.bookButton = RightButton(root, "BookButton", "Book", 7);
        ui.transitionPreviewPrefab = Resources.Load<GameObject>(TransitionPreviewController.kTemplate)?.GetComponent<TransitionPreviewController>();
        var pick = UIFactory.CreateToggle(root, "PickTargetToggle", "Pick", false, ScreenLayout.kButtonSize);
        TranslatedLabel.Translate(pick, "Pick");
        pick.Rect().Place(new Vector2(1, 0), new Vector2(-150, 80), new Vector2(260, 96));
        ui.pickTargetToggle = pick;
        ui.livingPeopleButton = TranslatedLabel.CreateButton(root, "LivingPeopleButton", "Living People");
        ui.livingPeopleButton.Rect().Place(new Vector2(1, 0), new Vector2(-440, 80), new Vector2(300, 96));
        var settings = TranslatedLabel.CreateButton(root, "SettingsButton", "Settings");
        // Above the right-hand column: the book button, its top row, ends 134 units below the top.
        settings.Rect().Place(new Vector2(1, 1), new Vector2(-150, -30), new Vector2(220, 88));
        ui.settingsButton = settings;
    }

    /// <summary>The name button grows a little and back while "bump" is set.</summary>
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
        compass.Place(new Vector2(0, 1), new Vector2(110, -110), new Vector2(140, 140));
        var c = compass.gameObject.AddComponent<HomeCompassController>();
        (GameObject group, GameObject arrow, GameObject icon, Button button) Group(string name, string art)
        {
            var g = UIFactory.CreateElement(compass.transform, name);
            g.Stretch();
            var button = UIFactory.CreateButton(g.transform, name + "Button", "", 20);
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
        bubble.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(420, 110));
        var ui = bubble.gameObject.AddComponent<TypedTextController>();
        var edge = UIFactory.CreateElement(bubble.transform, "Edge");
        edge.Stretch();
        edge.gameObject.AddComponent<ParticleSystem>();
        ui.text = UIFactory.CreateText(bubble.transform, "Text", "", 30, Color.black, ETextAnchor.MiddleCenter);
        ui.text.rectTransform.Stretch();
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
        var panel = UIFactory.CreateImage(null!, "InGameNotification", kPaper);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 180));
        panel.gameObject.AddComponent<CanvasGroup>();
        SlideAnimation.AddTo(panel.gameObject, 120, 0);
        var ui = panel.gameObject.AddComponent<InGameNotificationController>();
        ui.contentText = UIFactory.CreateText(panel.transform, "NoticeText", "", 40, kInk, ETextAnchor.MiddleCenter);
        ui.contentText.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-30, 0), new Vector2(880, 160));
        ui.contentText.resizeTextForBestFit = true;
        ui.contentText.raycastTarget = false;
        var close = UIFactory.CreateButton(panel.transform, "NoticeClose", "X", 32);
        close.Rect().Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(64, 64));
        ui.closeButton = close;
        ui.soundClip = Resources.Load<AudioClip>(kArt + "notice");
        return panel.gameObject;
    }
}
