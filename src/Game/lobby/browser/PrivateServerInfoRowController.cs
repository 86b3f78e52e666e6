/*
 * Data flows from a `PrivateServerInfo` handed to `Display`, through `PrivateServerManager`
 * requests, and back to the row by way of `RefreshStatus`. `Initialize` has to run before anything
 * is polled, because `DisplayLoop` waits for the parent it sets. The loop and the button handlers
 * all pass the same `m_context`, and both the displays and the starts give up while it is in
 * progress. Starts go through `StartServer`, which takes the steps that differ between own and
 * friend servers as delegates and can schedule itself again through them. The busy indicator is
 * raised around starts and shutdowns, not around the polls.
 */
using System.Collections;
using System.Text;
using Engine;
using Engine.UI;
using Game.core;
using Game.family;

namespace Game.lobby;

/// <summary>
/// One row of the private-server window: an own server or a friend's, with its name, type, days left, state,
/// load, version remark and ping. It keeps its record fresh (login information, then the status, every 5 s
/// while shown) and carries the server's actions: start, stop, join, share the invitation and the settings.
/// All its requests share one context, so at most one is in flight; a reply after the row is gone is ignored.
/// </summary>
public sealed partial class PrivateServerInfoRowController : Component
{
    public enum EButtonState { ERemoved = 0, EPressable = 1, EPressed = 2, EDisabled = 3 }

    /// <summary>
    /// The wait between two passes of `DisplayLoop`, counted from the end of a pass and not from
    /// the arrival of a reply.
    /// </summary>
    public const float kDisplaySeconds = 5;
    /// <summary>
    /// Compared with `&gt;` against a count that begins at 0, so counts 0 to 5 are sent and a call
    /// with 6 reports the failed launch instead.
    /// </summary>
    public const int kMaxStartRetries = 5;
    /// <summary>
    /// The longest time the row stays busy after an accepted shutdown while it waits for the record
    /// to show the server as stopped.
    /// </summary>
    public const float kShutdownWaitSeconds = 30;
    /// <summary>How long a start that keeps Preparing is asked after again, once a second; the 5-s poll goes on after.</summary>
    public const float kPreparingRestartSeconds = 120;
    public const string kInProgressLog = "a request is still in progress so ignore this display call";

    /// <summary>
    /// Cloned for each name dialog. Without it, a start that first needs a name does nothing.
    /// </summary>
    public SetServerNameUIController? setServerNamePanelTemplate;
    /// <summary>
    /// Besides starting the server, its visible and interactable state decides whether the settings
    /// panel can be edited.
    /// </summary>
    public Button? activateButton;
    public Button? shutdownButton;
    public Button? joinGameButton;
    public Button? getLinkButton;
    public Button? settingsButton;
    public Text? serverNameText;
    public Text? expireTimeText;
    /// <summary>The words before the days left, shown only with a term to count.</summary>
    public Text? expireTimeLabel;
    public Text? serverLoadText;
    public Text? pingTimeText;
    public Text? versionText;
    public Image? serverTypeImage;
    public GameObject? busyIndicator;
    public Sprite? soloTypeIcon;
    public Sprite? normalFriendTypeIcon;
    public GameObject? serverFetchingIconGO;
    public GameObject? serverOfflineIconGO;
    public GameObject? serverPreparingIconGO;
    public GameObject? serverRunningIconGO;
    public GameObject? serverShuttingdownIconGO;
    public GameObject? serverRecalledIconGO;
    public Material? grayButtonMaterial;

    /// <summary>
    /// Handed by reference to each manager request this row makes. It is null until one has been
    /// made, which counts as nothing in progress.
    /// </summary>
    private PrivateServerRequestContext? m_context;
    /// <summary>
    /// The record last accepted by `Display`. It is null before the first one, so each action
    /// checks it before use.
    /// </summary>
    private PrivateServerInfo? m_info;
    private PrivateServerBrowserUIController? m_parent;
    private bool m_isOwnServer;
    /// <summary>
    /// Once set, `DisplayFriendServer` returns at once, so the loop keeps running but sends nothing
    /// more for this friend's server.
    /// </summary>
    private bool m_isDeprecateFriend;
    private Routine? m_displayLoop;
    // When the current run of Preparing restarts began; none outside such a run.
    private float? m_preparingSince;

    public PrivateServerInfo? serverInfo => m_info;
    public bool isOwnServer => m_isOwnServer;
    public bool isDeprecateFriend => m_isDeprecateFriend;
    public PrivateServerRequestContext? context => m_context;

    /// <summary>
    /// The state lives in the indicator object itself: without one, this reads false and setting it
    /// has no effect.
    /// </summary>
    public bool busy
    {
        get => busyIndicator != null && busyIndicator.activeSelf;
        set => busyIndicator?.SetActive(value);
    }

    /// <summary>
    /// Sets the ownership together with the parent, so when the loop sees a parent it also knows
    /// which kind of display to use.
    /// </summary>
    public void Initialize(bool isOwnServer, PrivateServerBrowserUIController parent) => (m_isOwnServer, m_parent) = (isOwnServer, parent);

    protected override void Awake()
    {
        // The plain start button asks for neither a map cleanup nor a new link; those come from
        // the settings panel by way of `OnSettingsPanelClosed`.
        activateButton?.onClick.AddListener(() => OnActivateServerClicked(false, false));
        shutdownButton?.onClick.AddListener(OnShutdownPrivateServerClicked);
        joinGameButton?.onClick.AddListener(OnJoinPrivateServer);
        getLinkButton?.onClick.AddListener(OnGetInvitationLinkClicked);
        settingsButton?.onClick.AddListener(OnSettingsButtonClicked);
        busyIndicator?.SetActive(false);
    }

    /// <summary>
    /// Each time the row is shown a new loop begins, and its first pass displays the record at once
    /// instead of waiting out the interval.
    /// </summary>
    protected override void OnEnable() => m_displayLoop = StartCoroutine(DisplayLoop());

    protected override void OnDisable()
    {
        if (m_displayLoop is not null) StopCoroutine(m_displayLoop);
        m_displayLoop = null;
    }

    private IEnumerator DisplayLoop()
    {
        // `OnEnable` may run before `Initialize`. Without this wait, an own server could be
        // displayed as a friend's, since `m_isOwnServer` starts out false.
        yield return new WaitUntil(() => m_parent != null);
        while (true)
        {
            if (m_info is not null) Display(m_info);
            yield return new WaitForSeconds(kDisplaySeconds);
        }
    }

    /// <summary>The row or its object has been destroyed.</summary>
    public bool IsThisObjectDead() => this == null || gameObject == null;

    private bool inProgress => m_context is { inProgress: true };

    private static PrivateServerManager? manager => PrivateServerManager.singleton;

    public void Display(PrivateServerInfo info)
    {
        if (m_isOwnServer) DisplayOwnServer(info);
        else DisplayFriendServer(info);
    }

    private void DisplayOwnServer(PrivateServerInfo info)
    {
        // Returns before `m_info` is replaced, so the row keeps the record that the running
        // request belongs to.
        if (inProgress) { Debug.Log(kInProgressLog); return; }
        m_info = info;
        // Draws what is already known before asking, so the row does not stay blank while the
        // reply is on its way.
        RefreshStatus();
        // An offline server of type `independent_1` is drawn but not asked about, and neither is
        // an incomplete record.
        if ((info.dynamic.online == EPrivateServerOnline.Offline && info.privateType == EPrivateServerType.independent_1) || !info.isComplete) return;
        if (manager is not { } m) return;
        // The status poll comes only after a login hash is there. Without one, this pass fetches
        // the login information, and its success runs the method again, which then goes on to the
        // poll.
        if (string.IsNullOrEmpty(info.dynamic.loginHash))
        {
            m.RetrievePrivateServerLoginInfo(info, ref m_context, 0, result =>
            {
                if (IsThisObjectDead()) return;
                // The repeated call gets past the in-progress check only if the context is already
                // free when this callback runs. A hidden row stops here and resumes with the loop
                // when it is enabled again.
                if (result == EPrivateServerRequestResult.Success) { if (gameObject.activeInHierarchy) DisplayOwnServer(info); }
                else if (result != EPrivateServerRequestResult.Failure_exception) Debug.Log("Error happened: " + result);
            });
            return;
        }
        // A refused login on an own server is answered by activating it, with the map and login
        // code left alone, no delay and a fresh retry count.
        PollStatus(m, info, () => ActivateOwnPrivateServer(false, false, null, 0, 0));
    }

    /// <summary>The status poll: a success shows the record again, a refused login goes to <paramref name="invalidLogin"/>.</summary>
    private void PollStatus(PrivateServerManager m, PrivateServerInfo info, Action invalidLogin)
    {
        // An exception is dropped silently because the next pass of the loop asks again. Only a
        // refused login needs different handling for own and friend servers, hence the delegate.
        m.UpdatePrivateServerStatus(info, ref m_context, 0, result =>
        {
            if (IsThisObjectDead()) return;
            switch (result)
            {
                case EPrivateServerRequestResult.Success: if (gameObject.activeInHierarchy) RefreshStatus(); break;
                case EPrivateServerRequestResult.Failure_exception: break;
                case EPrivateServerRequestResult.Failure_invalidLogin: invalidLogin(); break;
                default: Debug.Log("Error happened: " + result); break;
            }
        });
    }

    private void DisplayFriendServer(PrivateServerInfo info)
    {
        // Checked before anything else, so a frozen row neither takes a new record nor redraws.
        if (m_isDeprecateFriend) return;
        if (inProgress) { Debug.Log(kInProgressLog); return; }
        m_info = info;
        RefreshStatus();
        if (!info.isComplete)
        {
            Debug.LogError("Try to display an invalid friend private server. This should never happen.");
            return;
        }
        if (manager is not { } m) return;
        if (string.IsNullOrEmpty(info.dynamic.loginHash))
        {
            // The same two steps as for an own server, but a refused login or a missing target is
            // final here: the friend is removed and the row is frozen, as the user cannot restart
            // a friend's server with new credentials.
            m.RetrievePrivateServerLoginInfo(info, ref m_context, 0, result =>
            {
                if (IsThisObjectDead()) return;
                switch (result)
                {
                    case EPrivateServerRequestResult.Success: if (gameObject.activeInHierarchy) DisplayFriendServer(info); break;
                    case EPrivateServerRequestResult.Failure_exception: break;
                    case EPrivateServerRequestResult.Failure_invalidLogin:
                        Recall();
                        Debug.LogWarning("This server has been reset. Please require the latest link to it.");
                        break;
                    case EPrivateServerRequestResult.Failure_invalidTarget:
                        manager?.RemoveFriendServer(info.stat1c.serverId);
                        m_isDeprecateFriend = true;
                        RefreshStatus();
                        Toast.Show(CultureManager.Format(CultureManager.Tr.ui("Cannot find server {0:name}."), getServerName(info.stat1c)), true);
                        Debug.LogError("Cannot find server.");
                        break;
                    default: Debug.Log("Error happened: " + result); break;
                }
            });
            return;
        }
        PollStatus(m, info, () =>
        {
            Recall();
            Debug.LogWarning("Invitations to this server have been recalled. You need a new invitation.");
        });
    }

    /// <summary>A friend's invitation is no longer good: the server leaves the list and the row freezes.</summary>
    private void Recall()
    {
        if (m_info is null) return;
        manager?.RemoveFriendServer(m_info.stat1c.serverId);
        // Set before `RefreshStatus`, so that the redraw already sees the row as frozen.
        m_isDeprecateFriend = true;
        RefreshStatus();
        Toast.Show(CultureManager.Format(CultureManager.Tr.ui("Invitations to server {0:name} have been recalled. You need a new invitation."), getServerName(m_info.stat1c)), true);
    }

    /// <summary>The server's name: its Base64 decoded as UTF-8, or the stored text as it is when it is not Base64.</summary>
    public static string getServerName(PrivateServerStatic stat1c)
    {
        var stored = stat1c.serverName ?? "";
        if (stored.Length == 0) return "";
        // The strict decoder throws on bytes that are not UTF-8, and that exception is an
        // `ArgumentException`, so such text also comes back as stored. "QWJj" gives "Abc". "Home"
        // happens to be valid Base64, but decodes to the bytes 1E 89 9E, which are not UTF-8, so
        // "Home" is returned.
        try { return new UTF8Encoding(false, true).GetString(Convert.FromBase64String(stored)); }
        catch (Exception e) when (e is FormatException or ArgumentException) { return stored; }
    }

    /// <summary>The server's term has ended.</summary>
    public static bool HasExpired(long expireTime) => PrivateServerManager.HasExpired(expireTime);

    /// <summary>The server's term has ended, with its end as a UTC date and time.</summary>
    public static bool HasExpired(long expireTime, out DateTime expireDate)
    {
        expireDate = PrivateServerStatic.ExpiryOf(expireTime);
        return HasExpired(expireTime);
    }

    // Starting, stopping, joining, sharing and the settings

    public void OnActivateServerClicked(bool cleanOwnMap, bool resetOwnLink)
    {
        // An own server must be initialized and a friend's record complete; otherwise the click
        // does nothing. Both flags matter only for an own server.
        if (m_info is null) return;
        if (m_isOwnServer && m_info.stat1c.isInitialized)
        {
            // With no login code stored, the start has to request one, whatever the caller passed.
            if (string.IsNullOrEmpty(m_info.stat1c.loginCode)) resetOwnLink = true;
            // A new code on a type other than `independent_1` needs a server name. If none is
            // stored, the start is put off until the dialog returns one, and it then goes out with
            // the reset flag set.
            if (resetOwnLink && m_info.privateType != EPrivateServerType.independent_1 && string.IsNullOrEmpty(m_info.stat1c.serverName))
            {
                OpenNameDialog(name => ActivateOwnPrivateServer(cleanOwnMap, true, name, 0, 0));
                return;
            }
            ActivateOwnPrivateServer(cleanOwnMap, resetOwnLink, null, 0, 0);
            return;
        }
        if (!m_isOwnServer && m_info.isComplete) ActivateFriendPrivateServer(0, 0);
    }

    private void OpenNameDialog(Action<string> named)
    {
        if (setServerNamePanelTemplate == null) return;
        // Placed under the browser window when there is one, and moved to the end of its siblings
        // so that it is drawn on top.
        var parent = m_parent != null ? m_parent.transform : transform;
        var dialog = Instantiate(setServerNamePanelTemplate.gameObject, parent).GetComponent<SetServerNameUIController>()!;
        dialog.transform.SetAsLastSibling();
        dialog.Show(named);
    }

    /// <summary>
    /// The two follow-ups differ on purpose. Asking again after a success drops the cleanup, reset
    /// and name, so a server that is still preparing is not wiped or given another code each
    /// second, and its count returns to 0. A retry after an exception repeats the same wishes and
    /// adds 1 to the count.
    /// </summary>
    public void ActivateOwnPrivateServer(bool cleanMap, bool resetLoginCode, string? nameOverride, float delaySeconds, int retryCount)
        => StartServer(true, retryCount,
            (m, cb) => m.ActivateOwnPrivateServer(m_info, cleanMap, resetLoginCode, nameOverride, ref m_context, delaySeconds, cb),
            () => ActivateOwnPrivateServer(false, false, null, 1, 0),
            () => ActivateOwnPrivateServer(cleanMap, resetLoginCode, nameOverride, 1, retryCount + 1),
            result => Debug.LogError("Error happened: " + result));

    /// <summary>
    /// Has no options to carry over, so asking again and retrying differ only in the count: back to
    /// 0 after a success, one higher after an exception.
    /// </summary>
    public void ActivateFriendPrivateServer(float delaySeconds, int retryCount)
        => StartServer(false, retryCount,
            (m, cb) => m.ActivateFriendPrivateServer(m_info, ref m_context, delaySeconds, cb),
            () => ActivateFriendPrivateServer(1, 0),
            () => ActivateFriendPrivateServer(1, retryCount + 1),
            result =>
            {
                switch (result)
                {
                    case EPrivateServerRequestResult.Failure_invalidLogin:
                        Recall();
                        Debug.LogWarning("Invitations to this server have been recalled. You need a new invitation.");
                        break;
                    case EPrivateServerRequestResult.Failure_invalidTarget:
                        if (m_info is not null) Toast.Show(CultureManager.Format(CultureManager.Tr.ui("Cannot find server {0:name}."), getServerName(m_info.stat1c)), true);
                        m_isDeprecateFriend = true;
                        RefreshStatus();
                        break;
                    default: Debug.LogError("Error happened: " + result); break;
                }
            });

    /// <summary>
    /// One attempt at starting the row's server (own or friend's, as the row is): at most six in a row, each
    /// failure tried again a second later; a start that finds the server preparing asks again a second later.
    /// </summary>
    private void StartServer(bool ownRow, int retryCount, Func<PrivateServerManager, Action<EPrivateServerRequestResult>, bool> send,
        Action askAgain, Action retry, Action<EPrivateServerRequestResult> otherResult)
    {
        if (m_isOwnServer != ownRow) { Debug.LogError("Wrong method called."); return; }
        if (inProgress) { Debug.Log(kInProgressLog); return; }
        // Checked before sending, so the call after the sixth failed attempt, with a count of 6,
        // ends the chain with a message to the user.
        if (retryCount > kMaxStartRetries) { LaunchFailed(); return; }
        Debug.Log("Start requesting...");
        StartBusy(() => manager is { } m && send(m, result =>
        {
            if (IsThisObjectDead()) return;
            // Must come before the switch: `askAgain` and `retry` may start a new request that
            // raises the busy state, and clearing it afterwards would hide that request.
            busy = false;
            Debug.Log("request finishes");
            switch (result)
            {
                case EPrivateServerRequestResult.Success:
                    if (gameObject.activeInHierarchy) RefreshStatus();
                    // Leaving Preparing ends the run, so a later start gets the full time again.
                    if (m_info?.dynamic.online != EPrivateServerOnline.Preparing) m_preparingSince = null;
                    else if (KeepAskingWhilePreparing()) askAgain();
                    break;
                case EPrivateServerRequestResult.Failure_exception:
                    Debug.LogWarning("Received exception. Wait and retry.");
                    retry();
                    break;
                case EPrivateServerRequestResult.Failure_rejected: Rejected(); break;
                case EPrivateServerRequestResult.Failure_expiration: Expired(); break;
                default: otherResult(result); break;
            }
        }));
    }

    /// <summary>
    /// Starts a request with the row busy already: a request over inside the call (refused before anything is
    /// sent, or answered at once) has called back by the time it returns, and its callback ends the busy state.
    /// A request that does not start leaves the row as it was.
    /// </summary>
    private void StartBusy(Func<bool> send)
    {
        // The row may already be busy for another reason, such as waiting for a shutdown, and a
        // request that does not start must not end that.
        var was = busy;
        busy = true;
        if (!send()) busy = was;
    }

    /// <summary>A start that keeps Preparing is asked after again once a second for 2 minutes; after that the 5-s poll alone follows it.</summary>
    private bool KeepAskingWhilePreparing()
    {
        // Only the first call of a run sets the start time. If that is at 100 s, asking goes on up
        // to and including 220 s; the first call after that clears the time and returns false.
        // Unscaled time keeps this independent of the game's time scale.
        m_preparingSince ??= Time.unscaledTime;
        if (Time.unscaledTime - m_preparingSince.Value <= kPreparingRestartSeconds) return true;
        Debug.LogWarning("The server is still preparing; its state is followed by the regular poll.");
        m_preparingSince = null;
        return false;
    }

    private static void LaunchFailed()
    {
        Debug.LogWarning("Stop sending more requests because of too many retries");
        Toast.Show(CultureManager.Tr.ui("Server launch failed.") + "\n" + CultureManager.Tr.ui("Please try again."), true);
    }

    private static void Rejected()
    {
        Debug.LogWarning("Server has rejected activate private server request.");
        Toast.Show(CultureManager.Tr.ui("No hardware resource is available at the moment. Please try again later."), true);
    }

    private void Expired()
    {
        if (m_info is not null) Toast.Show(CultureManager.Format(CultureManager.Tr.ui("Server {0:name} has expired now."), getServerName(m_info.stat1c)), true);
    }

    public void OnShutdownPrivateServerClicked()
    {
        // Ownership is asked of the manager, not read from the row's flag. Comparing with `true`
        // makes a missing manager count as not owned.
        if (m_info is not { isComplete: true } || manager?.IsOwnServer(m_info.stat1c.serverId) != true) return;
        // Held in a local because `m_info` can be replaced before the reply, and the message must
        // name the server the request was sent for.
        var info = m_info;
        var m = manager;
        StartBusy(() => m.ShutdownOwnPrivateServer(info, ref m_context, 0, (result, success) =>
        {
            if (IsThisObjectDead()) return;
            busy = false;
            // Unlike a start, a failed shutdown is not retried; the user has to click again.
            if (result == EPrivateServerRequestResult.Failure_exception) Debug.LogWarning("Received exception. Stop here.");
            else if (result != EPrivateServerRequestResult.Success) return;
            else if (success) StartCoroutine(BusyUntilServerShutdownOrTimeout(kShutdownWaitSeconds));
            else Toast.Show(CultureManager.Format(CultureManager.Tr.ui("Cannot find server {0:name}. Please try again later."), getServerName(info.stat1c)), true);
        }));
    }

    /// <summary>
    /// Sends nothing itself. It watches `m_info`, which the regular poll keeps up to date, and
    /// gives up when the timeout is reached.
    /// </summary>
    private IEnumerator BusyUntilServerShutdownOrTimeout(float timeout)
    {
        var start = Time.unscaledTime;
        while (Time.unscaledTime - start < timeout && !IsShutDown())
        {
            // Raised again each frame, since the callback of another request may clear it during
            // the wait.
            busy = true;
            yield return null;
        }
        busy = false;
    }

    /// <summary>
    /// Stopped means either offline, or online with a status that reports the shutdown. With no
    /// record the answer is false, so the wait runs to its timeout.
    /// </summary>
    private bool IsShutDown() => m_info?.dynamic is { } d
        && ((d.online == EPrivateServerOnline.Online && d.status is { shutdown: true }) || d.online == EPrivateServerOnline.Offline);

    public void OnJoinPrivateServer()
    {
        // Only a complete record that is online can be joined. The joining itself is left to the
        // parent window.
        if (m_info is { isComplete: true, dynamic.online: EPrivateServerOnline.Online } && m_parent != null) m_parent.JointPrivateServer(m_info);
    }

    public void OnGetInvitationLinkClicked()
    {
        if (m_info is not { isComplete: true } || manager?.IsOwnServer(m_info.stat1c.serverId) != true) return;
        if (DeeplinkManager.singleton is { } links) links.SharePrivateServerLink(AccountManager.userUid, m_info.stat1c);
        else Debug.LogWarning("no link manager: the invitation to " + m_info.stat1c.serverId + " is not shared");
    }

    public void OnSettingsButtonClicked()
    {
        var settings = manager?.GetExpectedServerSettings(m_info);
        // The panel is editable exactly when the server could be started from this row; a hidden
        // or disabled start button makes it read-only.
        var editable = activateButton != null && activateButton.gameObject.activeInHierarchy && activateButton.interactable;
        var panel = m_parent?.serverSettingsController;
        if (panel == null || m_info is null) return;
        panel.Show(m_info.privateType, serverNameText?.text ?? "", settings, OnSettingsPanelClosed, editable);
    }

    public void OnSettingsPanelClosed(PrivateServerSettings settings, PrivateServerSettingsUIController.EStartAction start)
    {
        // Stored before any start is requested and also on a plain close, even if the term has
        // ended or the server is not the user's own; only the start depends on those checks.
        manager?.SetExpectedServerSettings(m_info, settings);
        if (m_info is null || HasExpired(m_info.stat1c.expireTime) || !m_isOwnServer) return;
        // Each choice sets just one flag: a new link leaves the map alone, and a map cleanup asks
        // for no new link. A plain close matches neither branch and starts nothing.
        if (start == PrivateServerSettingsUIController.EStartAction.ResetLinkAndStart) OnActivateServerClicked(false, true);
        else if (start == PrivateServerSettingsUIController.EStartAction.CleanMapAndStart) OnActivateServerClicked(true, false);
    }
}
