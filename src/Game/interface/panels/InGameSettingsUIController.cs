using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;

namespace Game.@interface;

/// <summary>
/// The settings a player may change during a life or the offline tutorial (frame rate, view size, screen
/// orientation, sound), each stored at once, and the ways out: end this life, or go back to the lobby,
/// both asked in the yes-or-no dialog first. The display makes the panel once and shows it again and again.
/// </summary>
public sealed partial class InGameSettingsUIController : Component
{
    public const string kQuitQuestion = "确定要结束这一生吗？";
    public const string kBackQuestion = "确定要返回主菜单吗？";

    public FPSUIController? fpsControlPrefab;
    public CameraSizeUIController? cameraSizeControlPrefab;
    public OrientationUIController? orientationControlPrefab;
    public ToggleSettingUIController? muteSoundControlPrefab;
    public Button? closeButton;
    public Button? quitButton;
    public Button? backButton;
    public Transform? listRoot;
    public ManuallyQuitUIController? manuallyQuitControlPrefab;
    private ManuallyQuitUIController? m_manuallyQuitUIController;
    private FPSUIController? m_fpsController;
    private CameraSizeUIController? m_cameraSizeController;
    private OrientationUIController? m_orientationController;
    private ToggleSettingUIController? m_muteSoundController;

    public ManuallyQuitUIController? quitDialog => m_manuallyQuitUIController;

    protected override void Awake() => closeButton?.onClick.AddListener(CloseClicked);

    /// <summary>Fills the rows with the stored settings and shows the panel; <paramref name="showQuit"/> offers the ways out.</summary>
    public void Show(bool showQuit, Action? quitCB)
    {
        var settings = GlobalSettingsManager.instance;
        m_fpsController ??= Row(fpsControlPrefab);
        m_fpsController?.Show(settings.targetFPSLevel, v => GlobalSettingsManager.instance.targetFPSLevel = v);
        m_cameraSizeController ??= Row(cameraSizeControlPrefab);
        m_cameraSizeController?.Enable(true);
        m_cameraSizeController?.Show(settings.cameraSizeLevel, ChooseView);
        m_orientationController ??= Row(orientationControlPrefab);
        m_orientationController?.Show(settings.orientationMode, v => GlobalSettingsManager.instance.orientationMode = v);
        m_muteSoundController ??= Row(muteSoundControlPrefab);
        m_muteSoundController?.Show(settings.muteSound, v => GlobalSettingsManager.instance.muteSound = v);

        quitButton?.onClick.RemoveAllListeners();
        backButton?.onClick.RemoveAllListeners();
        if (showQuit)
        {
            var isTutorial = SceneManager.activeScene.name.Contains(SceneNames.kLocalTutorial, StringComparison.Ordinal);
            quitButton?.gameObject.SetActive(true);
            quitButton?.onClick.AddListener(() => EndLife(isTutorial, quitCB));
            backButton?.gameObject.SetActive(!isTutorial);
            if (!isTutorial) backButton?.onClick.AddListener(OnBackBtn);
        }
        else
        {
            quitButton?.gameObject.SetActive(false);
            backButton?.gameObject.SetActive(false);
        }
        gameObject.SetActive(true);
    }

    /// <summary>
    /// A view the player picks is stored as theirs and shown at once: it also ends a view the scene lent itself
    /// for the run (the offline tutorial's larger one), which would otherwise keep hiding the choice.
    /// </summary>
    private static void ChooseView(int level)
    {
        var settings = GlobalSettingsManager.instance;
        settings.cameraSizeLevel = level;
        settings.useCamSizeOverride = false;
    }

    private T? Row<T>(T? template) where T : Component
        => template == null ? null : Instantiate(template, listRoot ?? transform, false);

    public void CloseClicked() => gameObject.SetActive(false);

    private void EndLife(bool isTutorial, Action? quitCB)
    {
        // In the offline tutorial quitting costs no life: it asks to go back to the lobby, as the back button does.
        if (isTutorial)
        {
            OnBackBtn();
            return;
        }
        // An observer only watches: leaving costs no life, so nothing is asked.
        if (GameServerManager.singleton?.isObserverMode ?? false)
        {
            quitCB?.Invoke();
            return;
        }
        Dialog().Show(kQuitQuestion, quitCB);
    }

    public void OnBackBtn() => Dialog().Show(kBackQuestion, () => SceneManager.LoadScene(SceneNames.kLobby));

    /// <summary>The dialog, made on first use beside the panel and after every sibling, so it is drawn on top.</summary>
    private ManuallyQuitUIController Dialog()
    {
        if (m_manuallyQuitUIController == null)
        {
            var parent = transform.parent ?? transform;
            m_manuallyQuitUIController = manuallyQuitControlPrefab != null
                ? ManuallyQuitUIController.Create(manuallyQuitControlPrefab, parent)
                : ManuallyQuitUIController.Create(parent);
            m_manuallyQuitUIController.transform.SetAsLastSibling();
        }
        return m_manuallyQuitUIController;
    }
}
