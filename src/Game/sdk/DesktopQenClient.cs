using Engine;

namespace Game.sdk;

/// <summary>One call the stand-in received.</summary>
public readonly record struct DesktopQenCall(string api, string json)
{
    public QenParam bag => new(json);
}

/// <summary>
/// The desktop stand-in for the publisher's SDK component: it answers every API the game calls, records
/// at once from invoke and callback results on a later frame through the receiver's method, like the
/// component does. A person logs in through its login panel in the window; tests steer it through
/// <see cref="outcomes"/> and <see cref="LogIn"/>, <see cref="SwitchTo"/> and <see cref="LogOut"/>.
/// </summary>
public sealed partial class DesktopQenClient : QenClient
{
    private static readonly RunValue<DesktopQenOutcomes> s_outcomes = new(() => new DesktopQenOutcomes());
    private static readonly RunValue<DesktopQenClient?> s_current = new((DesktopQenClient?)null);

    private readonly Dictionary<string, Func<QenParam, string?>> m_apis;
    private readonly List<DesktopQenCall> m_calls = new();
    private readonly List<Pending> m_pending = new();
    private string? m_receiverObject, m_receiverMethod;
    private QenParam? m_loginState;
    private DesktopLoginUIController? m_ui;
    private DesktopQenPump? m_pump;

    public DesktopQenClient()
    {
        m_apis = Apis();
        foreach (var (api, answer) in ConsoleApis()) m_apis[api] = answer;
        s_current.value = this;
    }

    /// <summary>The stand-in's answers in this run.</summary>
    public static DesktopQenOutcomes outcomes { get => s_outcomes.value; set => s_outcomes.value = value; }

    /// <summary>The stand-in made in this run, or none.</summary>
    public static DesktopQenClient? current => s_current.value;

    /// <summary>Every call received, in order.</summary>
    public IReadOnlyList<DesktopQenCall> calls => m_calls;

    /// <summary>The bags of the calls of one API, in order.</summary>
    public List<QenParam> CallsOf(string api) => m_calls.Where(c => c.api == api).Select(c => c.bag).ToList();

    /// <summary>The user logged in through the stand-in, or none.</summary>
    public QenUser? user { get; private set; }

    /// <summary>
    /// The user a login of the game is answered with at once, as a platform keeps its signed-in user for the
    /// app, also when the app starts again: the one logged in (or switched to) last, once the game has handed
    /// back its verified content, kept in the data folder. None before that, after a logout, after a cancelled
    /// login and after a login whose verification the game refused, so the panel opens then.
    /// </summary>
    public QenUser? keptUser => DesktopQenAccounts.current.signedIn;

    /// <summary>The login panel and account corner, once shown.</summary>
    public DesktopLoginUIController? ui => m_ui;

    public override string? invoke(string apiName, string jsonStr)
    {
        m_calls.Add(new DesktopQenCall(apiName, jsonStr));
        if (!isSupport(apiName))
        {
            Debug.Log("DesktopQenClient: 无该接口 " + apiName);
            return null;
        }
        return m_apis[apiName](new QenParam(jsonStr));
    }

    public override bool isSupport(string apiName)
        => m_apis.ContainsKey(apiName) && (outcomes.supportedApis is not { } only || only.Contains(apiName));

    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName)
    {
        (m_receiverMethod, m_receiverObject) = (callbackFuncName, callbackObjectName);
        return true;
    }

    /// <summary>
    /// A person logs in (or switches, while logged in through a switch) as this user, under the name the user
    /// id first logged in with: an account's name stays from login to login, so another typed one is not taken.
    /// </summary>
    public void LogIn(string uid, string? name, bool switching = false)
    {
        var kept = DesktopQenAccounts.current.NameFor(uid, name);
        if (!string.IsNullOrEmpty(name) && name != kept)
            Debug.Log($"DesktopQenClient: {uid} 的昵称保持为「{kept}」，不改为「{name}」");
        name = kept.Length > 0 ? kept : null;
        user = new QenUser { uid = uid, name = name };
        // Signed in again once the game verifies this login; a run that ends before then keeps nobody.
        DesktopQenAccounts.current.KeepSignedIn(null);
        m_ui?.ShowAccount(true);
        AnswerLoginState(switching ? LoginStateCode.SWITCH_SUCC : LoginStateCode.LOGIN_SUCC, switching ? "switch succ" : "succ",
            QenSDKClientEditorImpl.GetLoginUserData(uid, name, PlatformInfo()));
    }

    /// <summary>A person switches to another account.</summary>
    public void SwitchTo(string uid, string? name) => LogIn(uid, name, switching: true);

    /// <summary>
    /// The game hands back the verified content of a login: when it verifies, the user now signed in is kept
    /// for the next login; content that does not (or does not read) keeps nobody.
    /// </summary>
    private void TakeVerifiedContent(QenParam bag)
    {
        QenSDKClientEditorImpl.CheckOauthData(bag);
        OauthInfo content;
        try { content = new OauthInfo(bag.get("oauthData")); }
        catch (System.Text.Json.JsonException) { content = new OauthInfo(); }
        DesktopQenAccounts.current.KeepSignedIn(content.isOauthSucc() ? user : null);
    }

    /// <summary>A person logs out.</summary>
    public void LogOut()
    {
        user = null;
        DesktopQenAccounts.current.KeepSignedIn(null);
        m_ui?.ShowAccount(false);
        AnswerLoginState(LoginStateCode.LOGOUT_SUCC, "logout succ", null);
    }

    /// <summary>The login panel closed without a login, which leaves nobody signed in; a cancelled switch changes nothing.</summary>
    public void CancelLogin(bool switching)
    {
        if (switching) return;
        DesktopQenAccounts.current.KeepSignedIn(null);
        AnswerLoginState(LoginStateCode.LOGIN_CANCEL, "cancel", null);
    }

    private void AnswerLoginState(int code, string msg, QenParam? data)
    {
        if (m_loginState is not null) Answer(m_loginState, "setCallbackLoginState", code, msg, data, keep: true);
    }

    /// <summary>Queues a result for the call's callback; it goes out on a later frame through the receiver.</summary>
    private void Answer(QenParam bag, string api, int code, string? msg, QenParam? data, bool keep = false)
    {
        var id = bag.get(QenParam.KEY_ID);
        if (id is null) return;
        var result = new QenResult { code = code, msg = msg, data = data };
        result.put(QenParam.KEY_ID, id);
        result.put(QenParam.KEY_API, api);
        if (keep) result.put(QenParam.KEY_KEEP, "true");
        m_pending.Add(new Pending(result.toJson(), Time.frameCount, Time.realtimeSinceStartup + Math.Max(0, outcomes.delaySeconds)));
        if (m_pump == null) m_pump = DesktopQenPump.Create(this);
    }

    /// <summary>From the pump, once a frame: delivers the results that are due, in order.</summary>
    internal void Deliver()
    {
        while (m_pending.Count > 0)
        {
            var next = m_pending[0];
            if (next.frame >= Time.frameCount || next.due > Time.realtimeSinceStartup) return;
            m_pending.RemoveAt(0);
            if (m_receiverObject is null || m_receiverMethod is null || !EngineMessages.Send(m_receiverObject, m_receiverMethod, next.json))
                Debug.LogWarning("DesktopQenClient: 无接收对象，结果未送达");
        }
    }

    private DesktopLoginUIController Ui() => m_ui != null ? m_ui : m_ui = DesktopLoginUIController.Create(this);

    private readonly record struct Pending(string json, int frame, float due);
}

/// <summary>Delivers the stand-in's results once a frame, from a persistent object of its own.</summary>
public sealed class DesktopQenPump : Component
{
    private DesktopQenClient? m_client;

    internal static DesktopQenPump Create(DesktopQenClient client)
    {
        var go = new GameObject(nameof(DesktopQenPump));
        DontDestroyOnLoad(go);
        var pump = go.AddComponent<DesktopQenPump>();
        pump.m_client = client;
        return pump;
    }

    protected override void Update() => m_client?.Deliver();
}
