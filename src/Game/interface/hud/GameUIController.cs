/*
 * Connects the on-screen controls and readouts to the game. Awake sets the first visibility,
 * Initialize stores the viewer and the mode flags, and Start reads those flags to choose which
 * events and buttons to hook up, so Initialize must come before Start. After that, control arrives
 * through events and clicks, whose handlers update the readouts and panels or pass the request to
 * another controller. Waits and fades run as coroutines on this component. Several handlers share
 * the info line and write it through SetInfo, whose counter tells a delayed clear whether newer
 * text has arrived.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;
using Game.animation;
using Game.sdk;

namespace Game.@interface;

/// <summary>
/// The head-up display of a life: food and warmth, the info line, the action buttons, the compass, speech
/// bubbles and notices. The session (or the offline tutorial) makes it from "GameUICanvas" and calls
/// <see cref="Initialize"/> before its first frame; it follows the own player's events itself and the server's
/// events through the listeners the session attaches. Every action goes through <see cref="InteractionManager"/>.
/// </summary>
public sealed partial class GameUIController : Component
{
    /// <summary>
    /// Compared with the own player's age, not with time since the display was made: the moves
    /// button stays hidden until the age reaches 3.
    /// </summary>
    public const float kAnimButtonAge = 3f;
    /// <summary>
    /// Time the moves button stays unclickable after a move was played.
    /// </summary>
    private const float kAnimCooldownSeconds = 1f;
    /// <summary>
    /// Divides the frame time in FadeInApocalypse, so a larger value makes the cover darken more
    /// slowly.
    /// </summary>
    private const float kApocalypseFadeSeconds = 6f;
    /// <summary>
    /// In seconds. From this value upward the shutdown notice leaves out the minutes: 3600 gives
    /// the general text, 3599 gives "about 59 minutes".
    /// </summary>
    private const int kShutdownMinutesFrom = 3600;
    /// <summary>
    /// Shortest and longest showing time, in seconds, handed over with the notices that the display
    /// words itself; messages from NotificationReceived's other callers bring their own times.
    /// </summary>
    private const float kShutdownNoticeMin = 5f;
    private const float kShutdownNoticeMax = 10f;
    /// <summary>How long the line of a meal stays when nothing else takes the info line: it tells what was just eaten, not what the player holds.</summary>
    public const float kMealLineSeconds = 4f;

    /// <summary>
    /// The settings panel and the player browser are made from their templates on the first click,
    /// while the notification panel is made in Start.
    /// </summary>
    public InGameSettingsUIController? inGameSettingsPrefab;
    public InGameNotificationController? inGameNotificationPrefab;
    /// <summary>The tutorial guide's template; the display never reads it and nothing sets it.</summary>
    public GameObject? tutorialGuidePrefab;
    /// <summary>The recipe book's template.</summary>
    public TransitionPreviewController? transitionPreviewPrefab;
    public CursePlayerUIController? cursePlayerPrefab;
    public PlayerBrowserUIController? playerBrowserPrefab;
    public HungerBoxesController? hungerBoxesController;
    public HungerSlipController? hungerSlipController;
    public TemperatureMeterController? temperatureMeterController;
    public PlayerSpeechesController? playerSpeechesController;
    /// <summary>The custom-animation picker.</summary>
    public InGameCustomAnimUIController? customAnimationController;
    public PetCommandsUIController? petCommandsController;
    /// <summary>
    /// Write it through SetInfo, not directly: a direct write would not raise the counter, and a
    /// pending EndMealLine could then wipe the new text.
    /// </summary>
    public Text? generalInfoText;
    public Button? bookButton;
    public Button? keyboardButton;
    public Button? nameButton;
    public Button? settingsButton;
    /// <summary>
    /// Visible only while the held object has a food value above zero; see OnSelfHeldObjectChanged.
    /// </summary>
    public Button? eatButton;
    public Button? curseButton;
    public Button? playerListButton;
    public Button? showAnimationListButton;
    /// <summary>
    /// Visible only while the own player has a companion; see OnSelfCompanionChanged.
    /// </summary>
    public Button? showPetCommandsListButton;
    /// <summary>
    /// Shown to observers only. Start hides it for a playing session.
    /// </summary>
    public Toggle? pickTargetToggle;
    /// <summary>Observer only: opens the player browser; it stands in the column's players' row (HudFrame.kPlayersRow).</summary>
    public Button? livingPeopleButton;
    public HomeCompassController? homeCompassController;
    public Button? homeCompassButton;
    public Button? rebirthCompassButton;
    public Button? ancientCompassButton;
    public GameObject? bloodySpots;
    /// <summary>
    /// Switched on in Awake and off by CheckToHideWaitingPanel, so it covers the display until
    /// server frames begin to count.
    /// </summary>
    public GameObject? waitingPanel;
    public Transform? notificationRoot;
    public Transform? settingsRoot;
    public Image? apocalypseCoverImage;
    public GameObject? topInfoMessageGO;
    public Text? topInfoMessageText;
    public Image? topPaperBackgroundImage;
    public Sprite? normalPaperBackground;
    public Sprite? stainedPaperBackground;
    public GameObject? reportBtn;
    /// <summary>The report panel, opened by <see cref="reportBtn"/> for the player last picked.</summary>
    public ReportPanel? reportPanel;
    private WorldViewer? m_viewer;
    private TransitionPreviewController? m_transitionPreviewer;
    private InGameSettingsUIController? m_settingsController;
    private InGameNotificationController? m_notificationController;
    private PlayerBrowserUIController? m_playerBrowserController;
    /// <summary>
    /// The mode flags are set once in Initialize. Start chooses its listeners from the observer
    /// flag, so changing it later would not rewire anything.
    /// </summary>
    private bool m_tutorialMode;
    private bool m_blockNamingSelf;
    private bool m_observerMode;
    private string m_serverName = "";
    private bool m_inPrivateServer;
    /// <summary>
    /// Kept only to be handed to the settings panel at each opening; the display does not call it
    /// here.
    /// </summary>
    private Action? m_quitSessionCB;
    private ControlledObjectController? m_companion;

    private InGameCustomAnimUIController? picker => customAnimationController != null ? customAnimationController : null;

    public string serverName => m_serverName;
    public bool observerMode => m_observerMode;
    public bool tutorialMode => m_tutorialMode;
    public bool inPrivateServer => m_inPrivateServer;
    public InGameNotificationController? notificationController => m_notificationController;
    public InGameSettingsUIController? settingsController => m_settingsController;
    public PlayerBrowserUIController? playerBrowserController => m_playerBrowserController;

    protected override void Awake()
    {
        bloodySpots?.SetActive(false);
        waitingPanel?.SetActive(true);
        topInfoMessageGO?.SetActive(false);
        if (picker != null) picker.open = false;
        showPetCommandsListButton?.gameObject.SetActive(false);
        if (petCommandsController != null) petCommandsController.ShowCommandList = false;
    }

    /// <summary>Once, right after the display is made and before its first frame.</summary>
    public void Initialize(string serverName, WorldViewer? viewer, bool tutorialMode, bool observerMode, bool blockNamingSelf,
        bool inPrivateServer, Action? quitCB)
    {
        m_viewer = viewer;
        // Guards against a null name despite the parameter's type, so the serverName property does
        // not return null.
        m_serverName = serverName ?? "";
        // The viewer may be null; the speech bubbles then get a null camera and the compass a null
        // viewer.
        playerSpeechesController?.SetCamera(viewer?.camera);
        if (m_transitionPreviewer != null) m_transitionPreviewer.SetViewer(viewer);
        homeCompassController?.SetViewer(viewer);
        m_quitSessionCB = quitCB;
        m_tutorialMode = tutorialMode;
        m_inPrivateServer = inPrivateServer;
        m_observerMode = observerMode;
        m_blockNamingSelf = blockNamingSelf;
        m_topMsgController = new TopMessageController(this, topInfoMessageGO, topInfoMessageText);
        // An observer has no birth to wait for, so the cover's text is replaced; a playing session
        // keeps the text the panel came with.
        if (observerMode && waitingPanel?.GetComponentInChildren<Text>(true) is { } waitText)
            waitText.text = CultureManager.Tr.ui("Starting Observation...");
        // The moves and the companion's commands are wired only for a player in a live session. In
        // observer and tutorial mode the companion event is not followed either, so the commands
        // button stays hidden from Awake on.
        if (!observerMode && !tutorialMode)
        {
            showAnimationListButton?.onClick.AddListener(ToggleAnimationList);
            if (picker != null)
            {
                picker.Initialize();
                // The manager is looked up when a move is played, not now, so it need not exist
                // yet while the display is being set up.
                picker.playAnimation = id => InteractionManager.singleton?.PlayCustomAnimation(id);
                // The cooldown hangs on the event that a move was played, not on the click that
                // opens the picker, so opening and closing the list costs nothing.
                picker.animPlayedEvent.AddListener(() => StartCoroutine(CooldownShowAnimListButton(kAnimCooldownSeconds)));
            }
            showPetCommandsListButton?.onClick.AddListener(TogglePetCommandList);
            PlayerManager.singleton?.selfCompanionChangedEvent.AddListener(OnSelfCompanionChanged);
        }
        // Hidden in every mode at first; WaitToShowAnimListButton brings it back once the own
        // player is old enough.
        showAnimationListButton?.gameObject.SetActive(false);
        if (topPaperBackgroundImage != null) topPaperBackgroundImage.sprite = normalPaperBackground;
        if (curseButton != null) curseButton.interactable = true;
        QenManager.EnterGameLog();
    }

    protected override void Start()
    {
        var players = PlayerManager.singleton;
        if (players != null)
        {
            // An observer holds nothing, so the info line and the eat button must not react to
            // held objects. Food, heat and dying are followed in both modes.
            if (!m_observerMode)
            {
                players.selfHeldObjectChangeEvent.AddListener(OnSelfHeldObjectChanged);
                players.selfHeldPlayerChangeEvent.AddListener(OnSelfHeldPlayerChanged);
            }
            players.selfFoodChangeEvent.AddListener(OnSelfFoodChanged);
            players.selfHeatChangeEvent.AddListener(RefreshTemperatureMeter);
            players.selfDyingEvent.AddListener(OnSelfPlayerIsDying);
        }
        GameEventManager.singleton?.playerBornEvent.AddListener(OnPlayerBorn);
        if (InteractionManager.singleton is { } im)
        {
            im.objectClickedEvent.AddListener(OnObjectClicked);
            im.emptyClickedEvent.AddListener(OnEmptyClicked);
            im.playerClickedEvent.AddListener(OnPlayerClicked);
            im.observeTargetPickedEvent.AddListener(OnObserveTargetPicked);
            im.worldMapClickedEvent.AddListener(OnWorldMapClicked);
        }
        // Clears the text the template came with and raises the counter from 0 to 1.
        SetInfo("");
        homeCompassButton?.onClick.AddListener(HomeCompassButtonClicked);
        rebirthCompassButton?.onClick.AddListener(RebirthCompassButtonClicked);
        ancientCompassButton?.onClick.AddListener(AncientCompassButtonClicked);
        settingsButton?.onClick.AddListener(SettingsButtonClicked);
        curseButton?.onClick.AddListener(CurseButtonClicked);
        bookButton?.onClick.AddListener(BookButtonClicked);
        // The report button is stored as a plain object, so its Button component is looked up
        // here; without one, no click is attached.
        reportBtn?.GetComponent<Button>()?.onClick.AddListener(ReportButtonClicked);
        if (m_observerMode)
        {
            keyboardButton?.gameObject.SetActive(false);
            homeCompassController?.gameObject.SetActive(false);
            playerListButton?.gameObject.SetActive(false);
            pickTargetToggle?.gameObject.SetActive(true);
            pickTargetToggle?.onValueChanged.AddListener(PickTargetToggleClicked);
            livingPeopleButton?.gameObject.SetActive(true);
            livingPeopleButton?.onClick.AddListener(PlayerListButtonClicked);
        }
        else
        {
            keyboardButton?.onClick.AddListener(KeyboardButtonClicked);
            nameButton?.onClick.AddListener(NameButtonClicked);
            eatButton?.onClick.AddListener(EatButtonClicked);
            playerListButton?.gameObject.SetActive(false);
            pickTargetToggle?.gameObject.SetActive(false);
            livingPeopleButton?.gameObject.SetActive(false);
        }
        // These start hidden in both modes. The eat button returns when food is held; the cover
        // returns in ApocalypseTriggered, which treats a visible cover as an already running
        // event.
        eatButton?.gameObject.SetActive(false);
        curseButton?.gameObject.SetActive(false);
        apocalypseCoverImage?.gameObject.SetActive(false);
        reportBtn?.SetActive(false);
        CreateRecipeBook();
        homeCompassController?.SetHomeMarker(players?.homeMarkers);
        m_nameButtonAnim = nameButton?.GetComponent<Animator>();
        namingAction = ENamingAction.None;
        if (inGameNotificationPrefab != null)
        {
            m_notificationController = Instantiate(inGameNotificationPrefab, notificationRoot ?? transform, false);
            // Later siblings are drawn over earlier ones, so notices appear on top of whatever
            // else shares their parent.
            m_notificationController.transform.SetAsLastSibling();
        }
        StartCoroutine(AutoHideCurseButton());
        // The tick count is taken now and passed in, so the wait ends at the first change after
        // Start, whatever the count was before.
        StartCoroutine(CheckToHideWaitingPanel(FrameCounter.ticks));
        StartCoroutine(UpdateGetBroadcast());
        Application.focusChanged.AddListener(OnApplicationFocus);
    }

    protected override void OnDestroy()
    {
        // The focus event belongs to the application and outlives this component; leaving the
        // listener attached would call into a destroyed display.
        Application.focusChanged.RemoveListener(OnApplicationFocus);
        // Closes a keyboard still open, so it does not remain on screen after the display is gone.
        m_currKeyboard?.Close();
        m_currKeyboard = null;
    }

    /// <summary>The waiting cover goes at the end of the frame in which the first server frame is counted.</summary>
    private IEnumerator CheckToHideWaitingPanel(int lastFrameTicks)
    {
        while (FrameCounter.ticks == lastFrameTicks) yield return null;
        yield return new WaitForEndOfFrame();
        waitingPanel?.SetActive(false);
    }

    // Counts what the info line was given, so a line that leaves by itself leaves only while nothing has replaced it.
    private int m_infoSets;

    /// <summary>
    /// The one way to change the info line. It also forgets the player the line was about, so a
    /// caller that ties the line to a player must set m_infoPlayer after this call, not before.
    /// </summary>
    private void SetInfo(string text)
    {
        if (generalInfoText != null) generalInfoText.text = text;
        m_infoPlayer = null;
        m_infoSets++;
    }

    /// <summary>
    /// Takes the counter value as it stood just after the meal line was set. If the meal made it 7
    /// and it is still 7 after the wait, the line is cleared; if picking something up made it 8,
    /// the newer text stays.
    /// </summary>
    private IEnumerator EndMealLine(int shown)
    {
        yield return new WaitForSeconds(kMealLineSeconds);
        if (m_infoSets == shown) SetInfo("");
    }

    private string info => generalInfoText?.text ?? "";

    // ----- the own player's state -----

    public void OnSelfFoodChanged(int foodStore, int foodCapacity, int changeDelta, string? foodDesc)
    {
        // Runs before the observer check, so observers see the food boxes too but get neither the
        // slip nor the meal line. A missing own player counts as a bonus of zero.
        hungerBoxesController?.Display(foodStore, foodCapacity, PlayerManager.singleton?.selfPlayer?.yumBonusStore ?? 0);
        if (m_observerMode) return;
        hungerSlipController?.Display(foodStore, foodCapacity, changeDelta);
        // Only a gain of at least 1 is a meal. Hunger, with a negative change, and a refresh with
        // 0 leave the info line as it is.
        if (changeDelta < 1) return;
        // A null description means the food was no object but milk; with a change of 3 the English
        // line reads "Ate Breast Milk, +3 food."
        var food = foodDesc is null ? CultureManager.Tr.ui("Breast Milk") : ObjectName(foodDesc);
        SetInfo(CultureManager.Format(CultureManager.Tr.ui("Ate {0:food name}, +{1:number} food."), food,
            changeDelta.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Must follow SetInfo, because the argument is read here: taken earlier, the count would
        // be one too low and the line would never clear itself.
        StartCoroutine(EndMealLine(m_infoSets));
    }

    /// <summary>
    /// Comments are trimmed before the lookup, so translations are found by the trimmed
    /// description, not the raw one.
    /// </summary>
    private static string ObjectName(string description) => CultureManager.Tr.objects(ObjectManager.TrimComments(description));

    public void RefreshTemperatureMeter(float heat) => temperatureMeterController?.Display(heat);

    public void OnSelfPlayerIsDying(bool dying, PlayerController.DyingReason reason)
    {
        // When dying is false the reason is ignored and treated as None, so recovery always lands
        // in the default case, which removes both the blood and the stained paper.
        switch (dying ? reason : PlayerController.DyingReason.None)
        {
            case PlayerController.DyingReason.Wound:
                bloodySpots?.SetActive(true);
                break;
            case PlayerController.DyingReason.Sickness:
                if (topPaperBackgroundImage != null) topPaperBackgroundImage.sprite = stainedPaperBackground;
                break;
            default:
                bloodySpots?.SetActive(false);
                if (topPaperBackgroundImage != null) topPaperBackgroundImage.sprite = normalPaperBackground;
                break;
        }
    }

    public void OnSelfHeldObjectChanged(ObjectController? obj)
    {
        if (obj != null)
        {
            var text = ObjectName(obj.rawData.description);
            var food = obj.rawData.foodValue > 0;
            // The comparison with true also covers a missing own player, which then shows as
            // [meh].
            if (food) text += PlayerManager.singleton?.selfPlayer?.heldYum == true ? " [yum]" : " [meh]";
            SetInfo(text);
            eatButton?.gameObject.SetActive(food);
        }
        else
        {
            SetInfo("");
            eatButton?.gameObject.SetActive(false);
        }
        // Called for an empty hand as well, with null, so the hints do not keep describing the
        // object just put down.
        RefreshTransitionHints(obj, EPickedLocation.HandHeld);
    }

    public void OnPlayerBorn(PlayerController player)
    {
        // Speech is followed for every player born; all below this is only for the own, normal
        // player.
        player.typeTextEvent.AddListener(OnPlayerTypeText);
        if (!player.isSelfPlayer || !player.isNormalPlayer) return;
        player.nameChangeEvent.AddListener(UpdateSelfNamingAction);
        StartCoroutine(CheckOwnName(player));
        if (!m_tutorialMode) StartCoroutine(WaitToShowAnimListButton(player));
    }

    public void OnPlayerTypeText(PlayerController player, Game.world.PlayerEvents.ITypeTextEventParam param)
    {
        // The parameter decides how it is shown: it receives the bubbles controller and calls it
        // itself, so a new kind of text needs no change here.
        if (playerSpeechesController != null) param.Display(player, playerSpeechesController);
    }

    private IEnumerator WaitToShowAnimListButton(PlayerController self)
    {
        while (self != null && self.age < kAnimButtonAge) yield return null;
        // The loop also ends when the player is gone, so this check keeps the button hidden for a
        // life that ended before the age was reached.
        if (self != null) showAnimationListButton?.gameObject.SetActive(true);
    }

    // The moves and the companion's commands open beside the same column of buttons, where one would cover
    // the other: opening either closes the other, so the panel opened last is the only one and wholly usable.
    private void ToggleAnimationList()
    {
        if (picker == null) return;
        picker.open = !picker.open;
        if (picker.open && petCommandsController != null) petCommandsController.ShowCommandList = false;
    }

    private void TogglePetCommandList()
    {
        if (petCommandsController == null) return;
        petCommandsController.ToggleCommandList();
        // Reads the state after the toggle, so the picker closes only when the command list has
        // just opened.
        if (petCommandsController.ShowCommandList && picker != null) picker.open = false;
    }

    private IEnumerator CooldownShowAnimListButton(float duration)
    {
        // A button already cooling down ends this run at once. A second move within the second
        // neither extends the wait nor starts another one.
        if (showAnimationListButton == null || !showAnimationListButton.interactable) yield break;
        showAnimationListButton.interactable = false;
        yield return new WaitForSeconds(duration);
        showAnimationListButton.interactable = true;
    }

    public void OnSelfCompanionChanged(ControlledObjectController? companion)
    {
        m_companion = companion;
        showPetCommandsListButton?.gameObject.SetActive(companion != null);
        // Set for null too, so the command panel lets go of a companion that is gone.
        if (petCommandsController != null) petCommandsController.Target = companion;
        if (companion == null)
        {
            if (petCommandsController != null) petCommandsController.ShowCommandList = false;
            // Ends only the naming of a companion; any other naming in progress goes on.
            if (namingAction == ENamingAction.CompanionName) namingAction = ENamingAction.None;
            return;
        }
        // A companion without a name starts naming by itself, but only when no other naming is
        // under way. The state is set before the coroutine starts, so the coroutine already finds
        // it in place.
        if (string.IsNullOrEmpty(companion.Name) && namingAction == ENamingAction.None)
        {
            namingAction = ENamingAction.CompanionName;
            StartCoroutine(HandlePlayerNaming());
        }
    }

    // ----- the server's events -----

    public void ApocalypseTriggered()
    {
        // A cover that is already active means the fade was started, so a repeated trigger does
        // not begin it again.
        if (apocalypseCoverImage == null || apocalypseCoverImage.gameObject.activeSelf) return;
        apocalypseCoverImage.gameObject.SetActive(true);
        StartCoroutine(FadeInApocalypse(apocalypseCoverImage));
    }

    private static IEnumerator FadeInApocalypse(Image cover)
    {
        var alpha = 0f;
        // Runs within StartCoroutine, before the first yield, so the cover just activated is
        // transparent before it can be drawn.
        cover.color = cover.color.WithAlpha(alpha);
        while (true)
        {
            yield return null;
            // Adds the share of the fade that this frame took, independent of the frame rate:
            // after 3 of the 6 seconds alpha is about 0.5.
            alpha += Time.deltaTime / kApocalypseFadeSeconds;
            if (alpha >= 1) yield break;
            cover.color = cover.color.WithAlpha(alpha);
        }
    }

    private static readonly Vector3 kNoSound = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>
    /// Passes straight to the panel that Start makes; a message that comes before then is dropped,
    /// not kept.
    /// </summary>
    public void NotificationReceived(string message, string language, float minShowSeconds, float maxShowSeconds) =>
        m_notificationController?.EnqueueMessage(message, language, minShowSeconds, maxShowSeconds, kNoSound, false);

    public void ServerSoftShutdownReceived(int forceShutdownInSeconds) =>
        QueueOwnNotice(forceShutdownInSeconds >= kShutdownMinutesFrom
            ? CultureManager.Tr.ui("This server will shut down for system maintenance. No new players may join.")
            : CultureManager.Format(CultureManager.Tr.ui("This server will shut down for system maintenance in about {0} minutes. No new players may join."), Minutes(forceShutdownInSeconds)));

    /// <summary>
    /// The seconds matter only when the mode is switched on; the notice for switching it off
    /// ignores them.
    /// </summary>
    public void ServerPowerlessModeUpdated(bool powerlessOn, int shutdownInSeconds) =>
        QueueOwnNotice(powerlessOn
            ? CultureManager.Format(CultureManager.Tr.ui("All premium players have left and the server will shut down in about {0} minutes."), Minutes(shutdownInSeconds))
            : CultureManager.Tr.ui("Server shutdown aborted, at least one premium user has returned to the server."));

    /// <summary>
    /// Rounds down to whole minutes: 150 seconds gives "2", and anything from 0 to 59 gives "0".
    /// </summary>
    private static string Minutes(int seconds) => ((int)Math.Floor(seconds / 60.0)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void QueueOwnNotice(string text) =>
        NotificationReceived(text, GlobalSettingsManager.instance.firstLanguage, kShutdownNoticeMin, kShutdownNoticeMax);

    public void LocationSpeechUpdated(int posX, int posY, string text) => playerSpeechesController?.Display(posX, posY, text);

    // ----- buttons -----

    public void EatButtonClicked() => InteractionManager.singleton?.UseCurrentHoldingOnSelf();

    public void HomeCompassButtonClicked() => SwapCompass(HomeMarkerType.HomeMarker);
    public void RebirthCompassButtonClicked() => SwapCompass(HomeMarkerType.RebirthMarker);
    public void AncientCompassButtonClicked() => SwapCompass(HomeMarkerType.AncientMarker);

    /// <summary>
    /// The three compass buttons share this path and differ only in the marker type they pass.
    /// </summary>
    private void SwapCompass(HomeMarkerType type)
    {
        Debug.Log("HomeCompassButtonClicked");
        homeCompassController?.swapCompass(type);
    }

    /// <summary>The settings panel, made on first use under its root; it offers the ways out of the session.</summary>
    public void SettingsButtonClicked()
    {
        if (m_settingsController == null && inGameSettingsPrefab != null)
            m_settingsController = Instantiate(inGameSettingsPrefab, settingsRoot ?? transform, false);
        // The quit callback is passed at every opening, not just when the panel is made.
        m_settingsController?.Show(true, m_quitSessionCB);
        SdkManager.Instance?.ShowInterstitialAd(null);
    }

    /// <summary>Opens the report panel for the player last picked; every opening starts a fresh form.</summary>
    public void ReportButtonClicked()
    {
        if (reportPanel == null) return;
        // Activating an already active object does nothing, so switching it off first is what
        // restarts a panel that is still open.
        reportPanel.gameObject.SetActive(false);
        reportPanel.gameObject.SetActive(true);
    }

    /// <summary>The player browser, made on first use in the display's panel room.</summary>
    public void PlayerListButtonClicked()
    {
        if (m_playerBrowserController == null && playerBrowserPrefab != null)
            m_playerBrowserController = Instantiate(playerBrowserPrefab, panelRoot != null ? panelRoot.transform : transform, false);
        m_playerBrowserController?.Display();
        // Opening the list ends picking in the world. For an observer, clearing a set toggle also
        // runs PickTargetToggleClicked, which Start attached to it.
        if (pickTargetToggle != null) pickTargetToggle.isOn = false;
    }
}
