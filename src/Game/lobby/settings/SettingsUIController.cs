using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;

namespace Game.lobby;

/// <summary>
/// The lobby's settings panel: the client's version, a row per adjustable setting (frame rate, camera size,
/// screen orientation, sound), the tutorial toggle, the about panel, the policy and filing links and the
/// support mail. The rows only change pending values; OK stores them all, Cancel drops them.
/// </summary>
public sealed partial class SettingsUIController : Component
{
    public GameObject? fpsControlTemplate;
    public GameObject? cameraSizeControlTemplate;
    public GameObject? orientationControlTemplate;
    public GameObject? muteSoundControlTemplate;
    public GameObject? aboutInformationTemplate;

    // Nudity is always off in this edition: the toggles are hidden and show the setting's "off".
    public Toggle? nudityInGameToggle;
    public Toggle? nudityInLobbyToggle;
    public Toggle? enterTutorialToggle;
    public Button? OKButton;
    public Button? CancelButton;
    public Button? showAboutInformationButton;
    public Text? binaryVersionText;
    public Text? dataVersionText;
    public Transform? listRoot;
    public RectTransform? privacyLink;
    public RectTransform? emailLabel;
    public Button? servicePolicyButton;
    public Button? privacyPolicyButton;
    public Button? filingsButton;

    private int m_targetFPSLevel;
    private int m_cameraSizeLevel;
    private int m_orientationMode;
    private string m_firstLanguage = "";
    private bool m_useBWF;
    private bool m_muteSound;
    private FPSUIController? m_fpsController;
    private CameraSizeUIController? m_cameraSizeController;
    private OrientationUIController? m_orientationController;
    private ToggleSettingUIController? m_muteSoundController;
    private AboutInformationUIController? m_aboutInformationController;
    private Action? m_okCB;
    private Action? m_cancelCB;
    private bool m_addressShown;

    public AboutInformationUIController? aboutInformation => m_aboutInformationController;

    protected override void Awake()
    {
        OKButton?.onClick.AddListener(OnOKClicked);
        CancelButton?.onClick.AddListener(OnCancelClicked);
        showAboutInformationButton?.onClick.AddListener(OnShowAboutInformationClicked);
        servicePolicyButton?.onClick.AddListener(OpenServicePolicyUrl);
        privacyPolicyButton?.onClick.AddListener(OpenPrivacyPolicyUrl);
        filingsButton?.onClick.AddListener(OpenFilingsUrl);
        gameObject.SetActive(false);
        dataVersionText?.gameObject.SetActive(false);
    }

    /// <summary>Opens the panel with the stored settings; <paramref name="okCB"/> runs after OK has stored them, <paramref name="cancelCB"/> after Cancel.</summary>
    public void Show(Action? okCB, Action? cancelCB)
    {
        gameObject.SetActive(true);
        (m_okCB, m_cancelCB) = (okCB, cancelCB);
        ShowSupportAddress();
        if (binaryVersionText != null) binaryVersionText.text = CultureManager.Format(CultureManager.Tr.ui("Binary Version: {0}"), VersionManager.binaryVersion);
        if (dataVersionText != null)
            dataVersionText.text = CultureManager.Format(CultureManager.Tr.ui("Data Version: {0}"), VersionManager.instance.data.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (showAboutInformationButton != null && showAboutInformationButton.GetComponentInChildren<Text>(true) is { } about)
            about.text = CultureManager.Tr.ui("About");   // labels draw no inline icons, so an icon mark would show as its bracketed name

        var settings = GlobalSettingsManager.instance;
        nudityInGameToggle?.SetIsOnWithoutNotify(settings.nudityInGame);
        nudityInLobbyToggle?.SetIsOnWithoutNotify(settings.nudityInLobby);
        (m_targetFPSLevel, m_cameraSizeLevel, m_orientationMode, m_muteSound) = (settings.targetFPSLevel, settings.cameraSizeLevel, settings.orientationMode, settings.muteSound);
        m_fpsController ??= Row<FPSUIController>(fpsControlTemplate);
        m_fpsController?.Show(m_targetFPSLevel, v => m_targetFPSLevel = v);
        m_cameraSizeController ??= Row<CameraSizeUIController>(cameraSizeControlTemplate);
        m_cameraSizeController?.Enable(true);
        m_cameraSizeController?.Show(m_cameraSizeLevel, v => m_cameraSizeLevel = v);
        m_orientationController ??= Row<OrientationUIController>(orientationControlTemplate);
        m_orientationController?.Show(m_orientationMode, v => m_orientationMode = v);
        m_muteSoundController ??= Row<ToggleSettingUIController>(muteSoundControlTemplate);
        m_muteSoundController?.Show(m_muteSound, v => m_muteSound = v);

        m_firstLanguage = settings.firstLanguage;
        enterTutorialToggle?.SetIsOnWithoutNotify(settings.tutorialMode);
        m_useBWF = settings.useBWFForSpeeches;

        enterTutorialToggle?.transform.SetAsLastSibling();
        privacyLink?.transform.SetAsLastSibling();
        emailLabel?.transform.SetAsLastSibling();
        listRoot?.Find("filingslink")?.SetAsLastSibling();
    }

    private T? Row<T>(GameObject? template) where T : class
        => template == null ? null : Instantiate(template, listRoot ?? transform, false).GetComponent<T>();

    /// <summary>The support address after the first text of the mail line; once, when the panel is first shown (its label is translated by then).</summary>
    private void ShowSupportAddress()
    {
        if (m_addressShown || emailLabel == null) return;
        m_addressShown = true;
        if (emailLabel.GetComponentInChildren<Text>(true) is { } line) line.text += SupportButtonController.supportAddress;
    }

    /// <summary>Stores every value, each setter saving and applying itself; then the callback, then the panel hides.</summary>
    public void OnOKClicked()
    {
        var settings = GlobalSettingsManager.instance;
        settings.nudityInGame = nudityInGameToggle?.isOn ?? false;
        settings.nudityInLobby = nudityInLobbyToggle?.isOn ?? false;
        settings.targetFPSLevel = m_targetFPSLevel;
        settings.cameraSizeLevel = m_cameraSizeLevel;
        settings.orientationMode = m_orientationMode;
        settings.firstLanguage = m_firstLanguage;
        settings.tutorialMode = enterTutorialToggle?.isOn ?? settings.tutorialMode;
        settings.useBWFForSpeeches = m_useBWF;
        settings.muteSound = m_muteSound;
        m_okCB?.Invoke();
        gameObject.SetActive(false);
    }

    /// <summary>Stores nothing: the rows' changes are dropped and the next opening starts from the stored settings.</summary>
    public void OnCancelClicked()
    {
        m_cancelCB?.Invoke();
        gameObject.SetActive(false);
    }

    private static readonly RunValue<Action<string>?> s_startGestureDemos = new((Action<string>?)null);

    /// <summary>Starts the gesture demos with the scene to come back to; set by the boot list (the demos sit above the panels); unset, nothing starts.</summary>
    public static Action<string>? startGestureDemos { get => s_startGestureDemos.value; set => s_startGestureDemos.value = value; }

    /// <summary>The gesture demos, back to this scene after them; only while the old tutorial is on, which it never is.</summary>
    public void OnPlayGestureVideoClicked()
    {
        if (!GlobalSettingsManager.useOldTutorial) return;
        startGestureDemos?.Invoke(SceneManager.activeScene?.name ?? SceneNames.kLobby);
    }

    /// <summary>The about panel, made on first use beside this one, with its OK there at once.</summary>
    public void OnShowAboutInformationClicked()
    {
        if (m_aboutInformationController == null)
        {
            if (aboutInformationTemplate == null) return;
            m_aboutInformationController = Instantiate(aboutInformationTemplate, transform.parent ?? transform, false).GetComponent<AboutInformationUIController>();
        }
        m_aboutInformationController?.transform.SetAsLastSibling();
        m_aboutInformationController?.Display(0);
    }

    public void OpenServicePolicyUrl() => LinkOpener.OpenWebPage(StartupPages.agreementPage);

    public void OpenPrivacyPolicyUrl() => LinkOpener.OpenWebPage(StartupPages.privacyPage);

    public void OpenFilingsUrl() => LinkOpener.OpenWebPage(LobbyPages.filingsPage);
}
