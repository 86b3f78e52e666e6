using Engine;

namespace Game.core;

/// <summary>
/// The player's client settings for the whole run: each stored setting is read once at creation, kept in a
/// field, and written and saved at once when set; some setters also apply the setting to the engine.
/// </summary>
public sealed class GlobalSettingsManager
{
    public const string kNudeInGameTag = "NudityInGame";
    public const string kNudeInLobbyTag = "NudityInLobby";
    public const string kTargetFPSLevelTag = "TargetFPSLevel";
    public const string kCameraSizeLevelTag = "CameraSizeLevel";
    public const string kFirstLanguageTag = "FirstLanguage";
    public const string kSecondLanguageTag = "SecondLanguage";
    public const string kEnterTutorialModeTag = "EnterTutorialMode";
    public const string kUseBWFForSpeechesTag = "UseBWFForSpeeches";
    public const string kCreditDisplayedTag = "CreditDisplayedAtFullVersion";
    public const string kMuteSoundTag = "MuteSound";
    public const string kGestureVideoPlayedTag = "GestureVideoEverPlayed";
    public const string kOrientationModeTag = "OrientationMode";
    public const string kEverRetrievedPrivateServersTag = "EverRetrievedPrivateServers";
    public const string kCheckTogglePolicy = "CheckTogglePolicy";

    private const string kNeverDisplayed = "never";
    /// <summary>The mixer parameter that muting turns down; the game's audio sources name it.</summary>
    public const string kMasterVolumeParameter = "masterVolume";

    private static readonly RunValue<GlobalSettingsManager?> s_instance = new((GlobalSettingsManager?)null);
    private static readonly RunValue<IAudioMixer?> s_audioMixer = new((IAudioMixer?)null);

    /// <summary>The settings, created (and applied to the engine) on first access.</summary>
    public static GlobalSettingsManager instance => s_instance.value ??= new GlobalSettingsManager();

    /// <summary>The app's main mixer; handed over by the scenes that start the app before they touch <see cref="instance"/>.</summary>
    public static IAudioMixer? audioMixer
    {
        get => s_audioMixer.value;
        set => s_audioMixer.value = value;
    }

    public static bool useOldTutorial => false;
    public static bool isiPhoneX => false;

    private bool m_nudeInGame;
    private bool m_nudeInLobby;
    private int m_targetFPSLevel;
    private int m_cameraSizeLevel;
    private string m_firstLanguage = "";
    private string m_secondLanguage = "";
    private int m_enterTutorialMode;
    private bool m_useBWFForSpeeches;
    private bool m_muteSound;
    private bool m_gestureVideoPlayed;
    private int m_orientationMode;
    private bool m_everRetrievedPrivateServers;
    private int m_checkTogglePolicy;

    /// <summary>Run-only: reported as the camera size level while <see cref="useCamSizeOverride"/> is on.</summary>
    public int cameraSizeOverride;
    public bool useCamSizeOverride;

    /// <summary>
    /// Run-only: while set, the window holds this orientation and an <see cref="orientationMode"/> set meanwhile is
    /// stored but waits for the hold to end (a scene that needs one shape, such as the tutorial, ends it).
    /// </summary>
    public EScreenOrientation? orientationOverride;

    /// <summary>Run-only: object ids of the current life's extra food; 0 marks one already eaten.</summary>
    public List<int> extraPlayBenefitItems = new();

    private GlobalSettingsManager()
    {
        // Passing each stored value through its setter applies it to the engine and writes it back.
        m_nudeInGame = PlayerPrefs.GetInt(kNudeInGameTag, 1) != 0;
        m_nudeInLobby = PlayerPrefs.GetInt(kNudeInLobbyTag, 1) != 0;
        targetFPSLevel = PlayerPrefs.GetInt(kTargetFPSLevelTag, 1);
        cameraSizeLevel = PlayerPrefs.GetInt(kCameraSizeLevelTag, 0);
        firstLanguage = PlayerPrefs.GetString(kFirstLanguageTag, "");
        secondLanguage = PlayerPrefs.GetString(kSecondLanguageTag, "");
        tutorialMode = PlayerPrefs.GetInt(kEnterTutorialModeTag, 1) != 0;
        useBWFForSpeeches = PlayerPrefs.GetInt(kUseBWFForSpeechesTag, 1) != 0;
        muteSound = PlayerPrefs.GetInt(kMuteSoundTag, 0) != 0;
        gestureVideoPlayed = PlayerPrefs.GetInt(kGestureVideoPlayedTag, 0) != 0;
        orientationMode = PlayerPrefs.GetInt(kOrientationModeTag, 2);
        everRetrievedPrivateServers = PlayerPrefs.GetInt(kEverRetrievedPrivateServersTag, 0) != 0;
        cameraSizeOverride = 0;
        extraPlayBenefitItems = new List<int>();
        useCamSizeOverride = false;
        orientationOverride = null;
        checkTogglePolicy = PlayerPrefs.GetInt(kCheckTogglePolicy, 0) != 0;
    }

    /// <summary>Always false in this edition; the stored value is kept for later.</summary>
    public bool nudityInGame
    {
        get => false;
        set { m_nudeInGame = value; StoreInt(kNudeInGameTag, value ? 1 : 0); }
    }

    public bool nudityInLobby
    {
        get => false;
        set { m_nudeInLobby = value; StoreInt(kNudeInLobbyTag, value ? 1 : 0); }
    }

    /// <summary>1 = 60 frames per second, 0 = 30; other levels are kept but change nothing.</summary>
    public int targetFPSLevel
    {
        get => m_targetFPSLevel;
        set
        {
            m_targetFPSLevel = value;
            StoreInt(kTargetFPSLevelTag, value);
            if (value == 1) Application.targetFrameRate = 60;
            else if (value == 0) Application.targetFrameRate = 30;
        }
    }

    /// <summary>0 normal view, above 0 a larger world view, below 0 a smaller one.</summary>
    public int cameraSizeLevel
    {
        get => useCamSizeOverride ? cameraSizeOverride : m_cameraSizeLevel;
        set { m_cameraSizeLevel = value; StoreInt(kCameraSizeLevelTag, value); }
    }

    /// <summary>The language of shown texts; also switches the translation table.</summary>
    public string firstLanguage
    {
        get => m_firstLanguage;
        set
        {
            m_firstLanguage = value ?? "";
            StoreString(kFirstLanguageTag, m_firstLanguage);
            LocalizationTable.currentLanguageCode = m_firstLanguage;
        }
    }

    /// <summary>
    /// Every run speaks Chinese, with no extra language, and filters speech: the entry scene sets this at each
    /// start, and a run that opens something else first (the gesture demos, the SDK test console, the notice of
    /// a data folder in use) sets the same, so it speaks the language the game goes on in.
    /// </summary>
    public void SetRunLanguage()
    {
        firstLanguage = "zh";
        secondLanguage = "";
        useBWFForSpeeches = true;
    }

    public string secondLanguage
    {
        get => m_secondLanguage;
        set { m_secondLanguage = value ?? ""; StoreString(kSecondLanguageTag, m_secondLanguage); }
    }

    /// <summary>The next get-born action starts the offline tutorial.</summary>
    public bool tutorialMode
    {
        get => m_enterTutorialMode != 0;
        set { m_enterTutorialMode = value ? 1 : 0; StoreInt(kEnterTutorialModeTag, m_enterTutorialMode); }
    }

    public bool useBWFForSpeeches
    {
        get => m_useBWFForSpeeches;
        set { m_useBWFForSpeeches = value; StoreInt(kUseBWFForSpeechesTag, value ? 1 : 0); }
    }

    /// <summary>Muting sets the mixer's master volume to -80 dB, unmuting to 0 dB (when a mixer was handed over).</summary>
    public bool muteSound
    {
        get => m_muteSound;
        set
        {
            m_muteSound = value;
            StoreInt(kMuteSoundTag, value ? 1 : 0);
            audioMixer?.SetFloat(kMasterVolumeParameter, value ? -80f : 0f);
        }
    }

    public bool gestureVideoPlayed
    {
        get => m_gestureVideoPlayed;
        set { m_gestureVideoPlayed = value; StoreInt(kGestureVideoPlayedTag, value ? 1 : 0); }
    }

    /// <summary>0 portrait, 1 landscape turned left, 2 automatic rotation; other values are kept but change nothing.</summary>
    public int orientationMode
    {
        get => m_orientationMode;
        set
        {
            m_orientationMode = value;
            StoreInt(kOrientationModeTag, value);
            if (orientationOverride is null && OrientationOf(value) is { } orientation) Screen.orientation = orientation;
        }
    }

    /// <summary>The screen's orientation an <see cref="orientationMode"/> asks for; none for a value that changes nothing.</summary>
    public static EScreenOrientation? OrientationOf(int mode) => mode switch
    {
        0 => EScreenOrientation.Portrait,
        1 => EScreenOrientation.LandscapeLeft,
        2 => EScreenOrientation.AutoRotation,
        _ => null,
    };

    /// <summary>
    /// The orientation the game will ask for as it starts on this data folder: the kept <see cref="orientationMode"/>
    /// (automatic rotation on a new folder), read before any engine runs there, for the window's first shape.
    /// </summary>
    public static EScreenOrientation KeptOrientation(string dataFolder)
        => OrientationOf(PlayerPrefs.ReadInt(dataFolder, kOrientationModeTag, 2)) ?? EScreenOrientation.AutoRotation;

    public bool everRetrievedPrivateServers
    {
        get => m_everRetrievedPrivateServers;
        set { m_everRetrievedPrivateServers = value; StoreInt(kEverRetrievedPrivateServersTag, value ? 1 : 0); }
    }

    /// <summary>The player accepted the user agreement and the privacy terms.</summary>
    public bool checkTogglePolicy
    {
        get => m_checkTogglePolicy != 0;
        set { m_checkTogglePolicy = value ? 1 : 0; StoreInt(kCheckTogglePolicy, m_checkTogglePolicy); }
    }

    /// <summary>The credits were shown for the current full client version.</summary>
    public bool aboutInfoDisplayed
    {
        get => PlayerPrefs.GetString(kCreditDisplayedTag, kNeverDisplayed) == VersionManager.instance.fullVersion;
        set => StoreString(kCreditDisplayedTag, value ? VersionManager.instance.fullVersion : kNeverDisplayed);
    }

    /// <summary>Scale of gesture thresholds for the reported camera size level.</summary>
    public float cameraSizeWdScaler => Math.Sign(cameraSizeLevel) switch { > 0 => 1.33f, < 0 => 0.8f, _ => 1f };

    /// <summary>Half of the visible world along the screen's longest axis, in world units.</summary>
    public float halfWdSizeAlongLongestAxis => Math.Sign(cameraSizeLevel) switch { > 0 => 7.049f, < 0 => 4.24f, _ => 5.3f };

    private static void StoreInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    private static void StoreString(string key, string value)
    {
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }
}
