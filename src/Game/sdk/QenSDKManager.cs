using Engine;
using Game.core;

namespace Game.sdk;

/// <summary>
/// The publisher SDK on the game's side for the whole run: starts its initialisation, adapts the screen to
/// a cut-out at start and on every scene change, gives the start-up its login entry points, returns to the
/// entry scene when the account changes, names the store channel and the forum page, jumps into the
/// game-box app, asks the outside store for an update and, on that store's channel, compares the built-in
/// version with the published one.
/// </summary>
public sealed partial class QenSDKManager : Component
{
    /// <summary>The start-up scene the SDK returns to.</summary>
    public const string kEntryScene = SceneNames.kEntry;
    public const string kDefaultVersionName = "3.0.4.236";
    public const string kDefaultVersionCode = "71";
    public const string kDefaultGoSupport = "desktopSupportPage0001";

    private static readonly RunInstance<QenSDKManager> s_kept = new(duplicateLog: "重复加载：QenSDKManager");
    private static readonly RunValue<string> s_versionName = new(kDefaultVersionName);
    private static readonly RunValue<string> s_versionCode = new(kDefaultVersionCode);
    private static readonly RunValue<string> s_goSupport = new(kDefaultGoSupport);
    private static readonly RunValue<Action?> s_reloadPlayedLives = new((Action?)null);
    private static readonly RunValue<bool> s_registersCallbacks = new(true);

    private string _nowUid = "";
    private bool _isInit;
    private Action<bool, bool>? _loginCallback;
    private bool m_kept;

    /// <summary>The first instance that woke; it stays across scene loads.</summary>
    public static QenSDKManager? Instance => s_kept.instance;

    /// <summary>The built-in version name compared on the store channel (a setting).</summary>
    public static string VersionName { get => s_versionName.value; set => s_versionName.value = value; }

    /// <summary>The built-in version code compared on the store channel (a setting).</summary>
    public static string VersionCode { get => s_versionCode.value; set => s_versionCode.value = value; }

    /// <summary>A page id of the game-box app (a setting); nothing reads it.</summary>
    public static string GoSupport { get => s_goSupport.value; set => s_goSupport.value = value; }

    /// <summary>
    /// Reloads the played-lives list of the current SDK user on a return to the entry scene. The list lives
    /// in a layer above the SDK, so the boot list sets this; unset, nothing is reloaded.
    /// </summary>
    public static Action? reloadPlayedLives { get => s_reloadPlayedLives.value; set => s_reloadPlayedLives.value = value; }

    /// <summary>True after a successful SDK initialisation, false after a failed one.</summary>
    /// <summary>
    /// Whether the manager registers the game's initialisation and login callbacks when it starts; a scene whose
    /// own screens take the SDK's answers (the SDK test console) turns it off before the first frame.
    /// </summary>
    public static bool registersCallbacks { get => s_registersCallbacks.value; set => s_registersCallbacks.value = value; }

    public bool IsINIT => _isInit;

    /// <summary>Whether a start-up login waits for its answer.</summary>
    public bool hasPendingLogin => _loginCallback is not null;

    /// <summary>Keeps <paramref name="callback"/> as the one pending start-up login (replacing any) and asks the SDK to log in.</summary>
    public void DoLogin(Action<bool, bool> callback)
    {
        _loginCallback = callback;
        QenManager.Login();
    }

    /// <summary>Answers the pending start-up login once.</summary>
    public void DoLoginCallback(bool succ, bool isupdate)
    {
        var callback = _loginCallback;
        _loginCallback = null;
        callback?.Invoke(succ, isupdate);
    }

    /// <summary>Drops the pending login, reloads the user's played lives, asks for consent again and loads the entry scene.</summary>
    public void BackToEntry()
    {
        _loginCallback = null;
        reloadPlayedLives?.Invoke();
        GlobalSettingsManager.instance.checkTogglePolicy = false;
        SceneManager.LoadScene(kEntryScene);
        Debug.Log("回到开始界面");
    }

    /// <summary>The logged-in SDK user's name and uid; false with two empty texts when nobody is logged in.</summary>
    public bool IsPlayerLoggedIn(out string channelName, out string uuid)
    {
        if (QenManager.HasLogin())
        {
            channelName = QenManager.QenUser.name ?? "";
            uuid = QenManager.QenUser.uid ?? "";
            return true;
        }
        channelName = uuid = "";
        return false;
    }

    /// <summary>
    /// Opens an address inside the game-box app, once the SDK is initialised and has the jump. <paramref name="done"/>
    /// hears whether the app opened it: false at once without the SDK or the jump, else with the SDK's answer.
    /// </summary>
    public void Perform(string address, Action<bool>? done = null)
    {
        Debug.Log("通用跳转：" + address);
        if (!_isInit)
        {
            Debug.Log("SDK未初始化");
            done?.Invoke(false);
            return;
        }
        if (!QenSDK.isSupport("VeskDorn_perform"))
        {
            Debug.Log("SDK不支持通用跳转");
            done?.Invoke(false);
            return;
        }
        QenSDK.invoke("VeskDorn_perform", QenParam.Of(("key", address)), (code, _, data) =>
        {
            var opened = QenCode.isSucc(code);
            Debug.Log(opened ? data : "VeskDorn_perform : 操作失败或取消");
            done?.Invoke(opened);
        });
    }

    /// <summary>The jump on <paramref name="sdk"/>; without an SDK, <paramref name="done"/> hears false at once.</summary>
    public static void Perform(QenSDKManager? sdk, string address, Action<bool> done)
    {
        if (sdk != null) sdk.Perform(address, done);
        else done(false);
    }

    /// <summary>Opens the outside store's update page when the SDK has it; the result is only logged.</summary>
    public void TapTapUpdate()
    {
        if (!QenSDK.isSupport("taptap_updateGame"))
        {
            Debug.Log("SDK跳转到TapTap更新");
            return;
        }
        QenSDK.invoke("taptap_updateGame", new QenParam(), (code, _, _) =>
            Debug.Log(QenCode.isSucc(code) ? "taptap_updateGame : 操作成功" : "taptap_updateGame : 操作失败或取消"));
    }

    /// <summary>Every copy adapts the screen once; only the first is kept.</summary>
    protected override void Awake()
    {
        m_kept = s_kept.Claim(this);
        AdaptCutout();
    }

    protected override void Start()
    {
        if (!m_kept || !registersCallbacks) return;
        QenManager.SetInitCallback(() =>
        {
            _isInit = true;
            QenManager.SetLoginCallback(OnLoginSucc, OnLoginFail, OnLogout);
        }, (_, _, _) => _isInit = false);
        SceneManager.sceneLoaded.AddListener(OnSceneLoaded);
    }

    protected override void OnDestroy()
    {
        if (!m_kept) return;
        SceneManager.sceneLoaded.RemoveListener(OnSceneLoaded);
        s_kept.Release(this);
    }

    private void OnSceneLoaded(Scene _) => AdaptCutout();

    private static void AdaptCutout() => QenSDK.invoke("adaptCutout", null, null);
}
