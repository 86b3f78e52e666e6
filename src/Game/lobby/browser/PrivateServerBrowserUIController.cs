using System.Collections;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>
/// The lobby's window of private servers: the player's own servers or the friends' servers whose invitations
/// the player accepted, one row each (rows keep themselves fresh), the number of players on all private servers
/// every 5 s, and the settings panel of a server on request. It mirrors the manager's lists; the hub makes it
/// once and hands it what joining does.
/// </summary>
public sealed partial class PrivateServerBrowserUIController : Component
{
    public const float kFirstSyncWaitSeconds = 5;
    public const float kTotalPlayersSeconds = 5;
    public const string kNoServerInfoTerm = "Could not retrieve server information. Please try again later.";
    public const string kTotalPlayersTerm = "Private players: {0: number of players}";

    public PrivateServerInfoRowController? ownPrivateServerRowTemplate;
    public PrivateServerInfoRowController? friendPrivateServerRowTemplate;
    public PrivateServerSettingsUIController? settingsPanelTemplate;
    public GameObject? waitingScreenTemplate;
    public Button? cancelButton;
    public Button? observeButton;
    public GameObject? ownPrivateServerView;
    public GameObject? friendPrivateServerView;
    public Transform? ownPrivateServerListRoot;
    public Transform? friendPrivateServerListRoot;
    public Toggle? ownPrivateServerToggle;
    public Toggle? friendPrivateServerToggle;
    public Text? totalPlayersText;
    /// <summary>Shown in the friends' view while it lists no server: what adds one.</summary>
    public Text? noFriendServersText;
    public const string kNoFriendServersTerm = "A friend's invitation link adds their server here.";

    private List<PrivateServerInfoRowController> m_ownRows = new();
    private List<PrivateServerInfoRowController> m_friendRows = new();
    private Action<PrivateServerInfo>? m_join;
    private GameObject? m_waitingScreen;
    private PrivateServerSettingsUIController? m_settingsController;
    private PrivateServerRequestContext? m_context;
    private Routine? m_totalPlayers;

    public IReadOnlyList<PrivateServerInfoRowController> ownRows => m_ownRows;
    public IReadOnlyList<PrivateServerInfoRowController> friendRows => m_friendRows;

    /// <summary>What joining a server does (the hub's join: the session target and the game scene).</summary>
    public void Initialize(Action<PrivateServerInfo> join) => m_join = join;

    protected override void Awake()
    {
        cancelButton?.onClick.AddListener(OnCancelClicked);
        observeButton?.gameObject.SetActive(false);
        ownPrivateServerToggle?.onValueChanged.AddListener(v => OnServerViewChanged(v));
        friendPrivateServerToggle?.onValueChanged.AddListener(v => OnServerViewChanged(!v));
    }

    protected override void Start()
    {
        OnServerViewChanged(ownPrivateServerToggle?.isOn ?? true);
        OnTotalPlayersUpdated(-1);
    }

    protected override void OnEnable() => m_totalPlayers = StartCoroutine(UpdateTotalPlayers());

    protected override void OnDisable()
    {
        if (m_totalPlayers is not null) StopCoroutine(m_totalPlayers);
        m_totalPlayers = null;
    }

    public void Display()
    {
        gameObject.SetActive(true);
        RefreshView();
    }

    /// <summary>Starts a refresh unless one is already waiting for the manager.</summary>
    public void RefreshView()
    {
        if (waitingScreen || !isActiveAndEnabled) return;
        StartCoroutine(DoRefreshView());
    }

    /// <summary>A row's join: hands the server to the hub and hides the window.</summary>
    public void JointPrivateServer(PrivateServerInfo info)
    {
        m_join?.Invoke(info);
        gameObject.SetActive(false);
    }

    /// <summary>The settings panel, made on first use.</summary>
    public PrivateServerSettingsUIController? serverSettingsController
    {
        get
        {
            if (m_settingsController == null && settingsPanelTemplate != null)
                m_settingsController = Instantiate(settingsPanelTemplate.gameObject, transform).GetComponent<PrivateServerSettingsUIController>();
            m_settingsController?.transform.SetAsLastSibling();
            return m_settingsController;
        }
    }

    /// <summary>The full-window indicator while the window waits for the manager's first sync.</summary>
    public bool waitingScreen
    {
        get => m_waitingScreen != null && m_waitingScreen.activeInHierarchy;
        set
        {
            if (value)
            {
                if (m_waitingScreen == null && waitingScreenTemplate != null) m_waitingScreen = Instantiate(waitingScreenTemplate, transform);
                if (m_waitingScreen == null) return;
                m_waitingScreen.transform.SetAsLastSibling();
                m_waitingScreen.SetActive(true);
            }
            else if (m_waitingScreen != null) m_waitingScreen.SetActive(false);
        }
    }

    public void OnServerViewChanged(bool ownServers)
    {
        ownPrivateServerView?.SetActive(ownServers);
        friendPrivateServerView?.SetActive(!ownServers);
        RefreshView();
    }

    public void OnTotalPlayersUpdated(int players)
    {
        if (this == null || totalPlayersText == null) return;
        var count = players < 0 ? "..." : players.ToString(System.Globalization.CultureInfo.InvariantCulture);
        totalPlayersText.text = CultureManager.Format(CultureManager.Tr.ui(kTotalPlayersTerm), count);
    }

    public void OnCancelClicked() => gameObject.SetActive(false);

    private IEnumerator DoRefreshView()
    {
        var manager = PrivateServerManager.singleton;
        if (manager is not { firstSyncWithServerDone: true })
        {
            var start = Time.unscaledTime;
            waitingScreen = true;
            while (PrivateServerManager.singleton is not { firstSyncWithServerDone: true } && Time.unscaledTime - start <= kFirstSyncWaitSeconds)
                yield return null;
            waitingScreen = false;
            manager = PrivateServerManager.singleton;
        }
        if (manager is { firstSyncWithServerDone: true })
        {
            if (ownPrivateServerListRoot != null && ownPrivateServerListRoot.gameObject.activeInHierarchy && ownPrivateServerRowTemplate != null)
                m_ownRows = UpdateServerView(manager.ownServers, m_ownRows, ownPrivateServerRowTemplate, ownPrivateServerListRoot, r => r.Initialize(true, this));
            if (friendPrivateServerListRoot != null && friendPrivateServerListRoot.gameObject.activeInHierarchy && friendPrivateServerRowTemplate != null)
            {
                m_friendRows = UpdateServerView(manager.friendServers, m_friendRows, friendPrivateServerRowTemplate, friendPrivateServerListRoot, r => r.Initialize(false, this));
                noFriendServersText?.gameObject.SetActive(m_friendRows.Count == 0);
            }
            yield break;
        }
        AlertDialog.Show("", CultureManager.Tr.ui(kNoServerInfoTerm), CultureManager.Tr.ui("OK"));
    }

    /// <summary>
    /// The rows for <paramref name="servers"/>: a row that shows the very same record object is kept (and shown
    /// again), a new record gets a new row after them, and rows of records no longer listed are destroyed.
    /// </summary>
    public static List<PrivateServerInfoRowController> UpdateServerView(IReadOnlyList<PrivateServerInfo> servers, List<PrivateServerInfoRowController> currList,
        PrivateServerInfoRowController rowTemplate, Transform listRoot, Action<PrivateServerInfoRowController> rowInitializeCB)
    {
        var next = new List<PrivateServerInfoRowController>();
        foreach (var f in servers)
        {
            var row = currList.FirstOrDefault(r => r != null && ReferenceEquals(r.serverInfo, f));
            if (row == null)
            {
                row = Instantiate(rowTemplate.gameObject, listRoot).GetComponent<PrivateServerInfoRowController>()!;
                rowInitializeCB(row);
                row.Display(f);
                next.Add(row);
                continue;
            }
            row.Display(f);
            next.Add(row);
            currList.Remove(row);
        }
        foreach (var gone in currList)
            if (gone != null) Destroy(gone.gameObject);
        currList.Clear();
        currList.AddRange(next);
        return currList;
    }

    private IEnumerator UpdateTotalPlayers()
    {
        yield return new WaitUntil(() => PrivateServerManager.singleton is { firstSyncWithServerDone: true });
        while (isActiveAndEnabled)
        {
            PrivateServerManager.singleton?.RetrieveTotalOnlinePlayers(ref m_context, (result, players) =>
            {
                if (result == EPrivateServerRequestResult.Success) OnTotalPlayersUpdated(players);
            });
            yield return new WaitForSeconds(kTotalPlayersSeconds);
        }
    }
}
