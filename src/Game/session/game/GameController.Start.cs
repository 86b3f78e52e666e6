/*
 * Brings an online session from scene start to login, or to the rejected scene. Start builds the
 * parser and the display, chooses the server and its ticket, opens the socket client, then finds
 * the world objects and installs the input handlers. OnConnected later ties the connection to the
 * parser and the command sender, and RecvSequenceNumber answers the server with the login, using
 * the ticket and private login fields that Start's helpers stored. Failures on the way end in
 * RecvLoginResponse, which also takes the server's own answer and loads the rejected scene at most
 * once.
 */
using System.Net.Sockets;
using Engine;
using Game.core;
using Game.@interface;
using Game.lobby;
using Game.world;

namespace Game.session;

public partial class GameController : IServerMessageProcessor
{
    public const string kRejectedScene = SceneNames.kRejected;
    /// <summary>
    /// Reported as the exception code when no usable server was chosen. Both codes here lie outside
    /// the values of SocketError, which share the same field, so the three kinds of failure stay
    /// distinguishable.
    /// </summary>
    private const int kNoServerCode = -199;
    private const int kConnectFailedCode = -200;

    private WorldMap? m_map;
    private WorldViewer? m_viewer;
    private PlayerManager? m_players;
    private HighlightController? m_highlightController;
    private GameEventManager? m_events;
    private CommandController? m_cmdController;
    private ServerMessageParser? m_parser;
    private IRemoteIOHandle? m_connection;
    private string m_serverId = "";
    private string m_lineageId = "";
    private float m_startTime;
    private bool m_tutorialMode;
    private bool m_observerMode;
    private int m_observerTarget;
    /// <summary>
    /// Null when the server has no event or no ticket is held for it; the login then sends empty
    /// ticket fields.
    /// </summary>
    private EventTicket? m_ticket;
    private bool m_apocalypseTriggered;
    private string m_privateLoginCode = "";
    private string m_privateLoginHash = "";
    private bool m_privateIsPowerUser;
    private bool m_hasAnyValidPrivateServer;
    private bool m_privateSession;
    private string m_serverName = "";

    public WorldMap? map => m_map;
    public WorldViewer? viewer => m_viewer;
    public HighlightController? highlightController => m_highlightController;
    public CommandController? commandController => m_cmdController;
    public IRemoteIOHandle? connection => m_connection;
    public string serverId => m_serverId;
    public string lineageId => m_lineageId;
    public float startTime => m_startTime;
    public bool tutorialMode => m_tutorialMode;
    public bool observerMode => m_observerMode;
    public bool apocalypseTriggered => m_apocalypseTriggered;
    /// <summary>The name the head-up display shows for the server.</summary>
    public string serverName => m_serverName;
    /// <summary>The session runs on one of the account's private servers.</summary>
    public bool isPrivateSession => m_privateSession;

    protected override void Start()
    {
        // The parser must exist before the client is started, because OnConnected installs its
        // Parse method as the input callback.
        m_parser = new ServerMessageParser(this);
        LoadHud();
        FrameCounter.Reset();
        m_events = FindObjectOfType<GameEventManager>();
        m_events?.StartInstance(EGameType.OnlineGame);
        // Connected before the server is chosen, so the display already listens when the first
        // session event is raised. It needs the instance that LoadHud made.
        ConnectHud();

        m_apocalypseTriggered = false;
        m_startTime = Time.unscaledTime;
        // TryChooseServer fills these only for a private server, so they are cleared first and a
        // public login sends them empty.
        m_privateLoginCode = "";
        m_privateLoginHash = "";
        m_privateIsPowerUser = false;
        m_hasAnyValidPrivateServer = PrivateServerManager.singleton?.hasAnyValidPrivateServer ?? false;
        GlobalSettingsManager.instance.useCamSizeOverride = false;

        var target = GameServerManager.singleton;
        // On failure the helper has already asked for the rejected scene. Start stops here, so no
        // socket is opened and m_router stays the one without a world.
        if (!TryChooseServer(target, out var server)) return;
        if (!TryTakeTicket(target, server!)) return;

        // OnConnected must not report before InstallHandlers has run: it passes the connection to
        // m_cmdController only if that exists, and without it no login could be sent.
        gameObject.AddComponent<RemoteIOController>().InitClient(OnConnected, server!.addr, server.port);

        m_map = FindObjectOfType<WorldMap>();
        m_viewer = FindObjectOfType<WorldViewer>();
        m_viewer?.SetWorldMap(m_map);
        m_tutorialMode = false;
        m_observerMode = target?.isObserverMode ?? false;
        m_observerTarget = target?.observeTargetId ?? 0;
        // A player may always banish; an observer only when the server manager enables it.
        bool banish = !m_observerMode || (target?.enableObserverBanish ?? false);
        m_players = FindObjectOfType<PlayerManager>();
        m_players?.InitSession(m_observerMode, banish);
        // Built only now, because the router takes the map, the players and the observer mode at
        // construction.
        m_router = new SessionRouter(m_map, m_players, m_observerMode);
        m_serverName = ServerName(server);
        m_hudController?.Initialize(m_serverName, m_viewer, m_tutorialMode, m_observerMode, false, m_privateSession, QuitSession);

        // Needs the viewer, map, players and observer mode set above.
        InstallHandlers();

        if (m_events != null)
        {
            m_events.playerBornEvent.AddListener(OnPlayerBorn);
            m_events.selfDeathEvent.AddListener(OnSelfDeath);
        }
    }

    /// <summary>The highlight, the gesture handler and the command sender, on the scene's interaction manager.</summary>
    private void InstallHandlers()
    {
        // The scene must hold an InteractionManager. GameScene builds the world before it adds
        // this controller, so the manager is there when Start runs.
        var interaction = FindObjectOfType<InteractionManager>()!;
        var handlers = interaction.gameObject;
        m_highlightController = handlers.AddComponent<HighlightController>();
        m_highlightController.SetViewer(m_viewer);
        interaction.SetViewer(m_viewer);
        interaction.SetHighlightContoller(m_highlightController);

        if (m_observerMode) interaction.SetGestureHandler(handlers.AddComponent<ObserverGestureController>());
        else
        {
            var gestures = handlers.AddComponent<GestureController>();
            gestures.SetWorldMap(m_map);
            interaction.SetGestureHandler(gestures);
        }
        AnalyticsUtils.OnGameStarted(m_observerMode ? "observer" : "normal play");

        // Observers get a command sender too, since the login itself goes through it.
        m_cmdController = handlers.AddComponent<CommandController>();
        m_cmdController.SetWorldMap(m_map);
        m_cmdController.SetWorld(new SessionCommandWorld(m_map, m_players));
        interaction.SetCommandHandler(m_cmdController);
    }

    /// <summary>One instance of the head-up display per session; a missing template is logged and play goes on.</summary>
    private void LoadHud()
    {
        var template = Resources.Load<GameObject>(GameScene.kHudTemplate);
        if (template == null)
        {
            Debug.LogWarning($"The head-up display template \"{GameScene.kHudTemplate}\" is missing.");
            return;
        }
        // The hud property stays null when the template is missing, and ConnectHud then finds no
        // controller and adds no listeners.
        hud = Instantiate(template);
    }

    /// <summary>The session's head-up display instance, or null when its template is missing.</summary>
    public GameObject? hud { get; private set; }

    private GameUIController? m_hudController;

    /// <summary>The display's controller, or null when the display has none.</summary>
    public GameUIController? hudController => m_hudController;

    /// <summary>The display hears the server's session events, in this order.</summary>
    private void ConnectHud()
    {
        m_hudController = hud != null ? hud.GetComponent<GameUIController>() : null;
        if (m_hudController == null) return;
        var ui = m_hudController;
        m_apocalypseEvent.AddListener(ui.ApocalypseTriggered);
        m_notificationEvent.AddListener(ui.NotificationReceived);
        m_curseTokenUpdateEvent.AddListener(ui.CurseTokenUpdate);
        m_observedTargetChangedEvent.AddListener(ui.ObservedTargetChanged);
        m_extraBenefitsChangedEvent.AddListener(ui.ExtraBenefitsChanged);
        m_locationSpeechUpdateEvent.AddListener(ui.LocationSpeechUpdated);
        m_serverSoftShutdownEvent.AddListener(ui.ServerSoftShutdownReceived);
        m_powerlessModeUpdateEvent.AddListener(ui.ServerPowerlessModeUpdated);
    }

    /// <summary>A private server needs a running status in its live part; either kind needs an address.</summary>
    private bool TryChooseServer(GameServerManager? target, out GameServerInfo? server)
    {
        server = null;
        var priv = target?.privateServer;
        if (priv != null)
        {
            // A private server without a status is refused outright; there is no fall back to the
            // public server.
            if (priv.dynamic.status == null)
            {
                Refuse(kNoServerCode, "the private server is not running");
                return false;
            }
            server = priv.dynamic.status;
            m_privateLoginCode = priv.stat1c.loginCode ?? "";
            m_privateLoginHash = priv.dynamic.loginHash ?? "";
            // Depends on the account's friend servers as a whole, not on the server chosen here.
            m_privateIsPowerUser = PrivateServerManager.singleton?.hasAnyValidNormalFriendServer ?? false;
            m_privateSession = true;
        }
        else
        {
            server = target?.publicServer;
            m_privateSession = false;
        }
        if (server == null || string.IsNullOrEmpty(server.addr))
        {
            Refuse(kNoServerCode, "no game server was chosen");
            return false;
        }
        return true;
    }

    /// <summary>An event server names its event by its extra id, else by its server id.</summary>
    private bool TryTakeTicket(GameServerManager? target, GameServerInfo server)
    {
        var kind = server.ticket;
        var eventId = server.extraId ?? "";
        // Only the two event kinds fall back to the server id: with no extra id, an event server
        // "ev7" looks for a ticket for "ev7", while any other kind keeps an empty id and looks for
        // none.
        if (eventId.Length == 0 && (kind == GameServerInfo.ETicket.EventNoTicket || kind == GameServerInfo.ETicket.EventWithTicket))
            eventId = server.serverId ?? "";
        m_ticket = eventId.Length == 0 ? null : target?.GetActiveEventTicket(eventId);
        // Only this kind insists on a ticket; the others go on with m_ticket null.
        if (kind == GameServerInfo.ETicket.EventWithTicket && m_ticket == null)
        {
            Debug.LogWarning($"No ticket is held for the event {eventId}.");
            RecvLoginResponse(false, ERejectionReason.MissingTicket);
            return false;
        }
        return true;
    }

    private void Refuse(int exceptionCode, string why)
    {
        Debug.LogWarning("The session cannot start: " + why + ".");
        // Set before RecvLoginResponse, which loads the rejected scene and does not touch the code
        // itself.
        PlayerRejectionInfoManager.instance.exceptionCode = exceptionCode;
        RecvLoginResponse(false, ERejectionReason.UnknownException);
    }

    /// <summary>
    /// The server's id as Base64 of UTF-8 (as it stands when it is not Base64; bytes that are not UTF-8 give
    /// replacement characters), replaced by the cached name override's text in the player's language.
    /// </summary>
    internal static string ServerName(GameServerInfo server)
    {
        var id = server.serverId ?? "";
        // For example, "U2VydmVyIDE=" gives "Server 1", while an id that does not decode is shown
        // unchanged.
        var name = Base64Text.TryDecode(id, out var decoded, strictUtf8: false) ? decoded : id;
        var extra = string.IsNullOrEmpty(server.extraAddr) ? null : ServerExtraInfoManager.singleton.GetCachedExtraInfo(server.extraAddr, null, false);
        var overrideName = extra?.nameOverride?.text;
        // An empty override counts as none, so the decoded id still shows.
        return string.IsNullOrEmpty(overrideName) ? name : overrideName;
    }

    /// <summary>The socket client's single report of the connection attempt.</summary>
    public void OnConnected(bool accepted, Exception? exception, IRemoteIOHandle? handle)
    {
        // An accepted report without a handle is handled as a failure below, with the general
        // code.
        if (accepted && handle != null)
        {
            handle.SetInputCB(m_parser!.Parse);
            handle.SetCloseCB(OnConnClosed);
            m_connection = handle;
            // Until the sender has the handle, Login only logs a warning and sends nothing.
            m_cmdController?.SetIOHandle(handle);
            return;
        }
        if (exception is SocketException socketError)
        {
            Debug.LogWarning($"Cannot connect to the game server: {socketError.SocketErrorCode}.");
            // The socket's own error number is kept, such as 10061 for a refused connection.
            PlayerRejectionInfoManager.instance.exceptionCode = (int)socketError.SocketErrorCode;
            RecvLoginResponse(false, ERejectionReason.SocketException);
            return;
        }
        Debug.LogWarning("Cannot connect to the game server: " + (exception?.Message ?? "no reason given") + ".");
        PlayerRejectionInfoManager.instance.exceptionCode = kConnectFailedCode;
        RecvLoginResponse(false, ERejectionReason.UnknownException);
    }

    /// <summary>Each sequence number is answered with one login line.</summary>
    public void RecvSequenceNumber(string serverId, string lineageId, int currPlayer, int maxPlayers, int sequenceNumber, int requiredVersion)
    {
        m_serverId = serverId;
        m_lineageId = lineageId;
        // The observer target is passed in either mode; Login replaces it with -1 unless
        // observing. The password is not handled here, as Login reads it from the account to sign
        // the line.
        m_cmdController?.Login(sequenceNumber, m_tutorialMode, m_ticket, m_observerMode, m_observerTarget,
            m_privateLoginCode, m_privateLoginHash, m_privateIsPowerUser, m_hasAnyValidPrivateServer);
    }

    /// <summary>
    /// Serves both the server's answer and the local failures found before or during connecting.
    /// Acceptance changes no state here.
    /// </summary>
    public void RecvLoginResponse(bool accepted, ERejectionReason reason)
    {
        if (accepted)
        {
            Debug.Log("Accepted");
            return;
        }
        // A refusal is an end too: the close that usually follows must not turn it into a death.
        if (m_sessionEnded) return;
        // Set before the scene is loaded, so a second refusal returns above and cannot overwrite
        // the first reason or load the scene again.
        m_sessionEnded = true;
        var info = PlayerRejectionInfoManager.instance;
        info.rejectionReason = reason;
        info.observerMode = m_observerMode;
        Debug.Log($"The session was refused: {reason}.");
        SceneManager.LoadScene(kRejectedScene);
    }
}
