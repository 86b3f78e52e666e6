using System.Collections;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.sdk;

namespace Game.lobby;

/// <summary>
/// The hub of the scene "lobby", between games: getting born (the offline tutorial while the tutorial mode
/// is on, else the game-server browser, behind the play cooldown), watching a random server, the settings,
/// the notices, the forum, the animation editor and the questionnaire. The other screens call back into it
/// to start a game: it writes the target of the next session into <see cref="GameServerManager"/> and loads "game".
/// </summary>
public sealed partial class LobbyUIController : Component
{
    public const string kTutorialScene = SceneNames.kLocalTutorial;
    public const string kAnimatorScene = SceneNames.kCustomAnimator;
    public const string kNoticeClosedLog = "菜单界面关闭公告";
    /// <summary>What the player is told when a button leads to a scene this build does not have.</summary>
    public const string kNotAvailableTerm = "Not available yet";

    /// <summary>The play cooldown until, or unless, the remote configuration gives one.</summary>
    public static readonly int[] kFallbackCooldownTimes = { 30, 120, 300, 600 };

    public const string kAdvertsAskedLog = "是否加载广告？ ";
    public const string kAdvertsRefusedLog = "不允许加载广告！";

    public GameObject? settingsUITemplate;
    public GameObject? gameServerBrowserTemplate;
    /// <summary>The Extra Food panel shown before a public game.</summary>
    public GameObject? extraPlayBenefitsTemplate;

    public Button? leftButton;
    public Button? rightButton;
    public CooldownButton? chooseServerButton;
    public Button? randomObserveButton;
    public Button? privateServerButton;
    public Button? forumButton;
    public Button? familyboardButton;
    /// <summary>The family board's screen, made at start over the lobby and opened by its button.</summary>
    public GameObject? familyboardUITemplate;
    public Button? animEditButton;
    public Button? settingsButton;
    public Button? noticeButton;
    public Button? questionnaireButton;
    public GameObject? waitingPanel;
    public Text? waitingText;
    public NoticeUIControl? noticePanel;
    public RectTransform? bottomButtonGroup;

    private SettingsUIController? m_settingsController;
    private ExtraPlayBenefitsUIController? m_extraPlayBenefits;
    private GameServerBrowserUIController? m_gameServerBrowser;
    private bool m_startFinished;
    private CooldownHandler? m_playCooldown;

    private static readonly RunValue<ITimeProvider?> s_cooldownClock = new((ITimeProvider?)null);
    private static readonly RunValue<Action<string>?> s_startGestureDemos = new((Action<string>?)null);

    /// <summary>Starts the gesture demos with the scene to go on to; set by the boot list (the demos sit above the hub); unset, nothing starts.</summary>
    public static Action<string>? startGestureDemos { get => s_startGestureDemos.value; set => s_startGestureDemos.value = value; }

    /// <summary>The clock of the play cooldown (UTC when none); tests set it before the lobby starts.</summary>
    internal static ITimeProvider? cooldownClock
    {
        get => s_cooldownClock.value;
        set => s_cooldownClock.value = value;
    }

    public bool startFinished => m_startFinished;
    public CooldownHandler? playCooldown => m_playCooldown;
    public GameServerBrowserUIController? gameServerBrowser => m_gameServerBrowser;
    public SettingsUIController? settingsController => m_settingsController;

    public bool isScreenLandScape => Screen.width >= Screen.height;

    protected override void Awake()
    {
        if (chooseServerButton != null)
        {
            chooseServerButton.interactable = false;
            chooseServerButton.onClick.AddListener(OnGetBornClicked);
        }
        randomObserveButton?.onClick.AddListener(OnRandomObserveClicked);
        leftButton?.onClick.AddListener(OnLeftButtonClicked);
        rightButton?.onClick.AddListener(OnRightButtonClicked);
        settingsButton?.onClick.AddListener(OnSettingsButtonClicked);
        noticeButton?.onClick.AddListener(OnNoticeClicked);
        forumButton?.onClick.AddListener(OnLifeStoriesButtonClicked);
        familyboardButton?.onClick.AddListener(OnFamilyboardClicked);
        animEditButton?.onClick.AddListener(OnAnimationEditButtonClicked);
        questionnaireButton?.onClick.AddListener(() => LinkOpener.OpenWebPage(LobbyPages.questionnairePage));
        privateServerButton?.onClick.AddListener(OnViewPrivateServersClicked);
        noticePanel?.gameObject.SetActive(false);

        privateServerButton?.gameObject.SetActive(false);
        SetArrowUsable(leftButton, false);
        SetArrowUsable(rightButton, false);
        waitingPanel?.SetActive(false);
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        familyboardButton?.gameObject.SetActive(false);
        CreateFamilyTree();
        CreateFamilyBoard();
        if (!HasPrivateServers()) privateServerButton?.gameObject.SetActive(false);
        while (m_lineageController != null && !m_lineageController.hasStarted) yield return null;
        if (m_lineageController == null) yield return null;
        ShowStartNotices();
        yield return StartFamilySteps();
        UpdateButtonStates();
        SetupPlayButton();
        m_startFinished = true;
        AskForAdverts();
    }

    /// <summary>The notice of a new version, once per run.</summary>
    private void ShowStartNotices() => ConfigManager.singleton?.DisplayNewVersionOnce();

    /// <summary>Asks early whether rewarded videos are allowed and available, which starts their loading; a failure is only logged.</summary>
    private static void AskForAdverts()
    {
        try
        {
            if (AdUtils.GetManager().isVideoAdAllowed) Debug.Log(kAdvertsAskedLog + AdUtils.GetManager().isVideoAdAvailable);
            else Debug.Log(kAdvertsRefusedLog);
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message);
        }
    }

    protected override void Update()
    {
        if (!m_startFinished) return;
        TakePrivateServerInvitation();
        ShowPrivateServerButtonWhenThereAreServers();
        TakeReceivedLinks();
        TakeRateBoxRequest();
    }

    /// <summary>The rate box, once the death screen asked for it.</summary>
    private static void TakeRateBoxRequest() => LobbyRateBox.ShowIfAsked();

    /// <summary>The play cooldown: the configured progression once the configuration is there, the built-in one until then.</summary>
    public void SetupPlayButton()
    {
        m_playCooldown = new CooldownHandler(this, cooldownClock);
        var config = ConfigManager.singleton;
        int[] progression;
        if (config == null || !config.ready)
        {
            StartCoroutine(WaitForConfiguration());
            progression = kFallbackCooldownTimes;
        }
        else progression = config.playCooldownProgression ?? kFallbackCooldownTimes;
        m_playCooldown.SetCooldownProgression(progression);
        m_playCooldown.onCooldownTick.AddListener(OnPlayCooldownChanged);
        m_playCooldown.Start();
    }

    private IEnumerator WaitForConfiguration()
    {
        yield return new WaitUntil(() => ConfigManager.singleton is { ready: true });
        if (ConfigManager.singleton!.playCooldownProgression is { } progression) m_playCooldown?.SetCooldownProgression(progression);
    }

    public void OnPlayCooldownChanged(int remainingSeconds)
    {
        if (chooseServerButton != null) chooseServerButton.Cooldown = remainingSeconds;
    }

    /// <summary>The play button: the offline tutorial while the tutorial mode is on, else the server browser.</summary>
    public void OnGetBornClicked()
    {
        if (GlobalSettingsManager.instance.tutorialMode)
        {
            SceneManager.LoadScene(kTutorialScene);
            return;
        }
        OnChooseServerButtonClicked();
    }

    public void OnChooseServerButtonClicked()
    {
        if (m_gameServerBrowser == null)
        {
            if (gameServerBrowserTemplate == null) return;
            m_gameServerBrowser = Instantiate(gameServerBrowserTemplate, transform).GetComponent<GameServerBrowserUIController>()!;
            m_gameServerBrowser.Initialize(JoinSelectedPublicServer, RebirthOnSelectedPublicServer);
        }
        m_gameServerBrowser.Display();
    }

    public void OnRandomObserveClicked()
    {
        var server = GameServerManager.singleton?.PickRandomServerToObserve();
        if (server is null) Toast.Show(CultureManager.Tr.ui("No one to observe"), true);
        else ObserveGame(-1, null, false, server);
    }

    /// <summary>The settings panel, made on first use; after OK, a change of the word filter or the language redraws the family tree.</summary>
    public void OnSettingsButtonClicked()
    {
        if (m_settingsController == null)
        {
            if (settingsUITemplate == null) return;
            m_settingsController = Instantiate(settingsUITemplate, transform).GetComponent<SettingsUIController>();
            if (m_settingsController == null) return;
        }
        var settings = GlobalSettingsManager.instance;
        var (useBWF, language) = (settings.useBWFForSpeeches, settings.firstLanguage);
        m_settingsController.Show(() =>
        {
            var now = GlobalSettingsManager.instance;
            if (now.useBWFForSpeeches != useBWF || !string.Equals(now.firstLanguage, language, StringComparison.Ordinal)) RefreshFamilyTree();
        }, null);
    }

    private void OnNoticeClicked()
    {
        if (noticePanel == null) return;
        noticePanel.Show(() => Debug.Log(kNoticeClosedLog));
    }

    /// <summary>
    /// The forum page of the publisher's game-box app; where the app does not open it (a desktop has none),
    /// the message box says so in words: the page is an id of the app's, no address a player can open elsewhere.
    /// </summary>
    public void OnLifeStoriesButtonClicked()
    {
        var sdk = QenSDKManager.Instance;
        var forum = sdk?.GoForum ?? QenSDKManager.defaultForumId;
        QenSDKManager.Perform(sdk, forum, opened =>
        {
            if (!opened && this != null) LinkOpener.ShowNoForum();
        });
    }

    /// <summary>Opens the family board over the tree, for the tree's origin.</summary>
    public void OnFamilyboardClicked()
    {
        if (m_familyboardController != null && !m_familyboardController.isShown) m_familyboardController.Show(null);
    }

    /// <summary>Opens the animation editor's scene behind the waiting panel.</summary>
    public void OnAnimationEditButtonClicked() => LoadBehindWaiting(kAnimatorScene, CultureManager.Tr.ui("loading..."));

    /// <summary>
    /// Covers the lobby with the waiting panel and loads a scene. A scene that is not registered is refused
    /// before the panel shows: the waiting panel would cover the lobby for good, as no load ever comes.
    /// </summary>
    private void LoadBehindWaiting(string scene, string? text = null)
    {
        if (!SceneManager.IsRegistered(scene))
        {
            Debug.LogWarning($"Scene '{scene}' is not in this build; the lobby stays.");
            waitingPanel?.SetActive(false);
            Toast.Show(CultureManager.Tr.ui(kNotAvailableTerm), true);
            return;
        }
        ShowWaiting(text);
        SceneManager.LoadScene(scene);
    }

    private void ShowWaiting(string? text = null)
    {
        waitingPanel?.SetActive(true);
        if (text is not null && waitingText != null) waitingText.text = text;
    }

    /// <summary>First normal play of the local day; nothing asks yet.</summary>
    public static bool isFirstNormalPlayOfTheDay()
    {
        var last = GameStatisticsManager.singleton?.lastNormalPlayTime ?? 0;
        if (last == 0) return true;
        var now = DateTime.UtcNow;
        if (last >= now.Ticks) return false;
        var a = new DateTime(last, DateTimeKind.Utc).ToLocalTime();
        var b = now.ToLocalTime();
        return a.Year != b.Year || a.DayOfYear != b.DayOfYear;
    }
}
