using System.Collections;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.sdk;
using Game.animation;
using Game.family;

namespace Game.lobby;

/// <summary>
/// The entry scene's controller: the run's language defaults, the credit panels, then on the start tap the
/// road to the lobby — consent, maintenance notice, SDK login, ban check, channel post, role log, advert
/// configuration and the account request — and the about panel once per full version.
/// </summary>
public sealed partial class Main : Component
{
    public const string kConsentToast = "请阅读并同意用户协议和隐私政策";
    public const string kLoginFailedToast = "登录失败";
    public const string kTipTitle = GameTipControl.kTipTitle;
    private const float kFadeSpeed = 2;
    private const float kCreditSeconds = 3;
    private const float kAboutOkDelay = 5;

    public GameObject? languageSettingsTemplate;
    public GameObject? aboutInformationTemplate;
    public Transform? rootCanvas;
    public GameObject[]? creditPanels;
    public Text? waitingText;
    public GameObject? languageSelectionPanel;
    public Transform? languageSettingsRoot;
    public Button? languageContinueButton;
    public IAudioMixer? mainAudioMixer;
    public GameObject? rateBoxTemplate;
    public Button? startButton;
    public Image? startButtonImage;
    public Text? startButtonLabel;
    public GameObject? agetipPanel;
    public GameObject? upholdPanel;
    public Text? upholdText;
    public NoticeUIControl? noticePanel;
    public GameObject? _scenertTra;

    private bool m_startBusy;
    private Color m_startOwnColor;
    private Color m_startOwnLabelColor;
    private bool m_splashDisplayed;
    private bool m_languageChosen;
    private bool m_aboutInfoDisplayed;
    private LanguageSettingsController? m_languageSettings;

    protected override void Awake()
    {
        if (waitingText != null) waitingText.gameObject.SetActive(false);
        agetipPanel?.SetActive(false);
        upholdPanel?.SetActive(false);
        noticePanel?.gameObject.SetActive(false);
        languageSelectionPanel?.SetActive(false);
        // Already on wake, before the scene's own labels wake: they then show in the run's language.
        GlobalSettingsManager.instance.SetRunLanguage();
    }

    protected override void Start()
    {
        Application.runInBackground = true;
        QualitySettings.vSyncCount = 0;
        GlobalSettingsManager.audioMixer = mainAudioMixer;
        GlobalSettingsManager.instance.SetRunLanguage();
        m_languageChosen = true;

        m_splashDisplayed = false;
        StartCoroutine(DisplaySplash());
        m_aboutInfoDisplayed = false;
        StartCoroutine(DisplayAboutInformation());
        if (AccountManager.singleton == null) new GameObject("AccountManager").AddComponent<AccountManager>();
        DiscourseManager.CreateIfNotExist();
        if (RateBox.instance == null && rateBoxTemplate != null) Instantiate(rateBoxTemplate);
        RateAppPrompt.showOnce = false;
        PoolManager.instance.Purge();
        CustomAnimManager.singleton.Initialize();
        StartCoroutine(CompleteStartup());
        StartCoroutine(WaitingScreen());
        _ = CultureManager.instance;
        startButton?.onClick.AddListener(() => StartGameBtnCallBack(startButtonImage));
        TellRecordsPutAside();
    }

    public void ShowAgeTip(bool isShow) => ShowOver(agetipPanel, isShow);

    public void ShowUphold(bool isShow) => ShowOver(upholdPanel, isShow);

    public void ShowNotice()
    {
        if (noticePanel == null) return;
        _scenertTra?.SetActive(false);
        noticePanel.Show(() => _scenertTra?.SetActive(true));
    }

    private void ShowOver(GameObject? panel, bool isShow)
    {
        panel?.SetActive(isShow);
        _scenertTra?.SetActive(!isShow);
    }

    private IEnumerator DisplaySplash()
    {
        yield return new WaitUntil(() => m_languageChosen);
        if (creditPanels is null) yield break;
        foreach (var panel in creditPanels)
            if (panel != null) yield return DisplaySplash(panel);
    }

    private IEnumerator DisplaySplash(GameObject panel)
    {
        panel.SetActive(true);
        var scenery = panel.GetComponentInChildren<LogoSceneryController>(true);
        if (scenery != null) scenery.enabled = true;
        var cover = panel.GetComponentInChildren<CanvasGroup>(true);
        if (cover == null) yield break;
        cover.gameObject.SetActive(true);
        cover.alpha = 1;
        while (cover.alpha > 0.001f)
        {
            cover.alpha -= Math.Clamp(kFadeSpeed * Time.deltaTime, 0, 1);
            yield return null;
        }
        // The main splash panel stays once faded in.
        if (panel.name.Contains("SplashPanel", StringComparison.Ordinal)) yield break;
        yield return new WaitForSeconds(kCreditSeconds);
        while (cover.alpha < 0.999f)
        {
            cover.alpha += Math.Clamp(kFadeSpeed * Time.deltaTime, 0, 1);
            yield return null;
        }
        panel.SetActive(false);
    }

    /// <summary>The start button: consent first, then the maintenance query, which leads the road on.</summary>
    public void StartGameBtnCallBack(Image? img)
    {
        if (!GlobalSettingsManager.instance.checkTogglePolicy)
        {
            Toast.Show(kConsentToast);
            return;
        }
        // Busy first: the check's first step runs inside this call, and a check over by then (refused before
        // anything is sent, or answered at once) has already given the button back.
        SetStartUsable(false);
        StartCoroutine(CheckMaintenance(img));
    }

    /// <summary>Under maintenance the notice shows; without, the login starts; an unreachable or refusing service lets the player tap again.</summary>
    private IEnumerator CheckMaintenance(Image? img)
    {
        var request = new MaintenanceCheckRequest();
        yield return request;
        if (request.anyException || request.response is null)
        {
            SetStartUsable(true);
            yield break;
        }
        if (request.response.notice is { } notice)
        {
            Debug.Log("有维护公告，需要展示弹窗");
            if (upholdText != null) upholdText.text = notice;
            SetStartUsable(true);
            ShowUphold(true);
            yield break;
        }
        Debug.Log("无维护，开始执行登录逻辑");
        StartCoroutine(DoLoging(img));
    }

    /// <summary>
    /// The start button takes taps, and draws the eye with its looping animation, only while usable. While the
    /// road runs it is white with a dark label, so its text still reads; given back, it has its own colours again.
    /// </summary>
    private void SetStartUsable(bool usable)
    {
        if (startButton != null) startButton.interactable = usable;
        SetStartBusyLook(!usable);
        if (startButtonImage == null || startButtonImage.GetComponent<Animator>() is not { } attention) return;
        attention.enabled = usable;
        if (usable) attention.Play(kAttentionState);
        else attention.transform.localScale = System.Numerics.Vector3.One;
    }

    private void SetStartBusyLook(bool busy)
    {
        if (busy == m_startBusy) return;
        m_startBusy = busy;
        if (busy)
        {
            if (startButtonImage != null) (m_startOwnColor, startButtonImage.color) = (startButtonImage.color, Color.white);
            if (startButtonLabel != null) (m_startOwnLabelColor, startButtonLabel.color) = (startButtonLabel.color, kBusyLabelColor);
            return;
        }
        if (startButtonImage != null) startButtonImage.color = m_startOwnColor;
        if (startButtonLabel != null) startButtonLabel.color = m_startOwnLabelColor;
    }

    private IEnumerator DoLoging(Image? img)
    {
        yield return new WaitUntil(() => QenSDKManager.Instance is not { } sdk || sdk.IsINIT);
        if (QenSDKManager.Instance is not { } sdk)
        {
            SetStartUsable(true);
            Toast.Show(kLoginFailedToast);
            yield break;
        }
        sdk.DoLogin((succ, isUpdate) =>
        {
            if (this == null) return;
            if (succ)
            {
                StartCoroutine(ReportViolateSystem.GetUserReportInfo(QenManager.QenUser.uid ?? "", null, null, OnModeration));
                return;
            }
            SetStartUsable(true);
            if (isUpdate) ShowUpdate();
            else Toast.Show(kLoginFailedToast);
        });
    }

    private void OnModeration(UserState state)
    {
        if (this == null) return;
        if (state.IsBan())
        {
            GameTipControl.Instance?.ShowTip(kTipTitle, state.GetBanInfo(), Application.Quit, () => SetStartUsable(true));
            return;
        }
        StartCoroutine(PostChannel());
        foreach (var panel in creditPanels ?? Array.Empty<GameObject>())
            if (panel != null) panel.SetActive(false);
    }

    public void ShowUpdate()
        => GameTipControl.Instance?.ShowTip("更新提示", "您的游戏版本过低，无法进入游戏。请前往应用商店更新。", () => QenSDKManager.Instance?.TapTapUpdate(), () => _scenertTra?.SetActive(true));

    private IEnumerator PostChannel()
    {
        var post = new ChannelPostRequest(QenManager.QenUser.uid ?? "", ReportViolateSystem.channel);
        yield return post;
        if (post.anyException) Debug.LogError("[PostChannel] error : " + post.exceptionMsg);
        else Debug.Log("[PostChannel] respond:" + post.responseText);
        Debug.Log("上传玩家渠道id");
        yield return null;
        QenManager.CreateRoleLog();
        yield return null;
        // Whatever the advert configuration's outcome, the account request follows its end.
        yield return new AdvertConfigurationRequest();
        Debug.Log("获取广告配置结束");
        AccountManager.singleton?.RequestAccount();
        m_splashDisplayed = true;
    }

    private IEnumerator DisplayAboutInformation()
    {
        yield return new WaitUntil(() => m_splashDisplayed && m_languageChosen);
        var settings = GlobalSettingsManager.instance;
        if (settings.aboutInfoDisplayed || aboutInformationTemplate is null)
        {
            m_aboutInfoDisplayed = true;
            yield break;
        }
        var about = Instantiate(aboutInformationTemplate, rootCanvas).GetComponent<AboutInformationUIController>()!;
        about.Display(kAboutOkDelay);
        yield return new WaitWhile(() => about != null && about.gameObject.activeSelf);
        settings.aboutInfoDisplayed = true;
        m_aboutInfoDisplayed = true;
    }

    private bool stepsDone => m_splashDisplayed && m_languageChosen && m_aboutInfoDisplayed;

    private IEnumerator WaitingScreen()
    {
        yield return new WaitForSeconds(1);
        yield return new WaitUntil(() => stepsDone);
        if (waitingText == null) yield break;
        waitingText.gameObject.SetActive(true);
        waitingText.text = CultureManager.Tr.ui("Connecting to server...");
        while (waitingText != null)
        {
            var c = waitingText.color;
            waitingText.color = new Color(c.r, c.g, c.b, (MathF.Sin(2 * Time.time) + 1) / 2);
            yield return null;
        }
    }

    // The steps are done only once the advert step has started this visit's account request, so waiting for
    // them first means waiting for that request: on a later visit the manager still holds the earlier
    // account's result, and acting on it would open the lobby with the new user id and the old password.
    private IEnumerator CompleteStartup()
    {
        yield return new WaitUntil(() => stepsDone);
        var account = AccountManager.singleton!;
        yield return new WaitWhile(() => account.processing);
        switch (account.result)
        {
            case EAccountCheckResult.Success:
                SceneManager.LoadScene(SceneNames.kLobby);
                break;
            case EAccountCheckResult.HeadServerFailed:
                Offer(CultureManager.Tr.ui("Cannot connect to server"),
                    CultureManager.Format(CultureManager.Tr.ui("This may happen when network communication is interrupted or our server is under maintainance.{0:newline}Please try again later."), "\n"));
                break;
            default:
                // A refused account or a reply without a rule: the code, and the same choice as an unreachable server.
                Offer(CultureManager.Tr.ui("Cannot sign in"), CultureManager.Format(CultureManager.Tr.ui("Error code: {0:number}"), account.errorCode.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                break;
        }
    }

    private void Offer(string title, string message) => AlertDialog.Show(title, message, CultureManager.Tr.ui("Retry"), () =>
    {
        if (this == null) return;
        AccountManager.singleton?.RequestAccount();
        StartCoroutine(CompleteStartup());
    }, CultureManager.Tr.ui("Cancel"), Application.Quit);

    /// <summary>
    /// The language step: the player picks the first (and an extra) language and continues. Nothing in the
    /// start-up runs it today, as the first language is fixed to Chinese at start.
    /// </summary>
    public IEnumerator SetLanguage()
    {
        var clicked = false;
        languageContinueButton?.onClick.AddListener(() => clicked = true);
        languageSelectionPanel?.SetActive(true);
        if (languageSettingsTemplate != null && languageSettingsRoot != null)
        {
            m_languageSettings = Instantiate(languageSettingsTemplate, languageSettingsRoot).GetComponent<LanguageSettingsController>();
            m_languageSettings?.Show(true, GlobalSettingsManager.instance.firstLanguage, OnLanguageSet);
        }
        yield return new WaitUntil(() => clicked);
        var settings = GlobalSettingsManager.instance;
        if (string.IsNullOrEmpty(settings.firstLanguage)) settings.firstLanguage = "en";
        m_languageChosen = true;
        languageSelectionPanel?.SetActive(false);
    }

    /// <summary>A pick of the language drop-down: the first language shows the drop-down again in it; otherwise the extra language.</summary>
    public void OnLanguageSet(bool first, string languageCode)
    {
        var settings = GlobalSettingsManager.instance;
        if (!first)
        {
            settings.secondLanguage = languageCode;
            return;
        }
        settings.firstLanguage = languageCode;
        m_languageSettings?.Show(true, languageCode, OnLanguageSet);
    }
}
