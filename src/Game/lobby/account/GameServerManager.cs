using System.Collections;
using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>
/// The public game servers the player may see, fetched from the head service; the last server chosen; the
/// event tickets received through links; a server for random observing; and the target of the next game
/// session, which the lobby writes and the game scene reads. One persistent instance for the run.
/// </summary>
public sealed partial class GameServerManager : Component
{
    public const string kLastlyUsedServerIdTag = "LastlyUsedServerId";
    public const string kCachedEventTicketsTag = "CachedEventTickets";
    public const int kMaxRetries = 8;
    public const float kSwitchPauseSeconds = 1;

    private static readonly RunInstance<GameServerManager> s_kept = new();

    /// <summary>The living instance, or none before the boot list made it.</summary>
    public static GameServerManager? singleton => s_kept.instance;

    /// <summary>Raised after every new list.</summary>
    public readonly EngineEvent refreshedEvent = new();

    private GameServerInfo[]? m_rawList;
    private GameServerInfo[]? m_serverList;
    private GameServerInfo? m_selected;

    /// <summary>The public server of the next session, or none.</summary>
    public GameServerInfo? publicServer;

    /// <summary>The private server of the next session; none for a public server.</summary>
    public PrivateServerInfo? privateServer;

    /// <summary>The next (and current) session watches another player's life instead of playing.</summary>
    public bool isObserverMode;

    /// <summary>The id of the player to watch.</summary>
    public int observeTargetId;

    /// <summary>An observer may cast curse votes.</summary>
    public bool enableObserverBanish;

    /// <summary>The rebirth wish chosen in the lobby, sent with the login.</summary>
    public bool isRebirthDesired;

    /// <summary>Always off; setting it changes nothing.</summary>
    public bool forceLanguageBasedServerFilterOff { get => false; set { } }

    /// <summary>The servers the player may see, in reply order; none until the first list arrived.</summary>
    public GameServerInfo[]? serverList => m_serverList;

    /// <summary>The server chosen in the browser; every change is stored as the last used server id.</summary>
    public GameServerInfo? selected
    {
        get => m_selected;
        set
        {
            m_selected = value;
            PlayerPrefs.SetString(kLastlyUsedServerIdTag, value?.serverId ?? "");
            PlayerPrefs.Save();
        }
    }

    /// <summary>The pause before a retry on the other base address; tests replace it.</summary>
    internal Func<IEnumerator?> switchPause = () => PauseBeforeSwitch();

    private static IEnumerator PauseBeforeSwitch()
    {
        yield return new WaitForSeconds(kSwitchPauseSeconds);
    }

    protected override void Awake()
    {
        s_kept.Claim(this);
        if (s_kept.instance != this) return;
        RestoreTickets();
    }

    protected override void Start()
    {
        if (s_kept.instance == this) StartCoroutine(RefreshOnceSignedIn());
    }

    protected override void OnDestroy() => s_kept.Release(this);

    // Made by the boot list before there is an account: the first list is asked for once the account request succeeded.
    private IEnumerator RefreshOnceSignedIn()
    {
        yield return new WaitUntil(() => AccountManager.singleton is { processing: false, result: EAccountCheckResult.Success });
        StartRefreshing();
    }

    public void StartRefreshing() => StartCoroutine(RefreshGameServers(0));

    /// <summary>One list request; a failure is tried again, twice on each base address, eight attempts at most.</summary>
    public IEnumerator RefreshGameServers(int retry)
    {
        var request = HeadServerWebRequest.GetGameServers(AccountManager.userUid);
        yield return request;
        if (request.anyException)
        {
            Debug.LogError("head server request failed: " + request.exceptionMsg);
            retry++;
            if (retry >= kMaxRetries)
            {
                Debug.LogError("Too many retries from one refresh call. Stop here.");
                yield break;
            }
            if (retry % 2 == 0)
            {
                var pause = switchPause();
                if (pause is not null) yield return pause;
                HeadServerWebRequest.SwitchToNextHead();
            }
            if (this != null) StartCoroutine(RefreshGameServers(retry));
            yield break;
        }
        var reply = request.servers!;
        if (reply.success) SetRawServerList(reply.servers);
        else
        {
            // Nothing is listed after a refusal: both lists empty, and the listeners hear of it.
            Debug.LogError("head server request returned false.");
            SetRawServerList(Array.Empty<GameServerInfo>());
        }
    }

    /// <summary>Stores a list: the visible servers in reply order, the remembered selection restored where it is listed.</summary>
    public void SetRawServerList(GameServerInfo[]? list)
    {
        m_rawList = list;
        m_serverList = list is { Length: > 0 } ? list.Where(IsVisible).ToArray() : Array.Empty<GameServerInfo>();
        if (m_selected is null)
        {
            var last = PlayerPrefs.GetString(kLastlyUsedServerIdTag, "");
            if (last.Length > 0) SelectServer(last);
        }
        refreshedEvent.Invoke();
    }

    private bool IsVisible(GameServerInfo s)
        => s.visibility != GameServerInfo.EVisibility.HasTicket || eventTickets.Any(t => t.eventId == s.extraId);

    /// <summary>Selects the listed server of that id; none and false when it is not listed.</summary>
    public bool SelectServer(string? id)
    {
        if (id is null || m_serverList is null)
        {
            selected = null;
            return false;
        }
        selected = m_serverList.FirstOrDefault(s => string.Equals(s.serverId, id, StringComparison.Ordinal));
        return m_selected is not null;
    }

    /// <summary>The first server of that id in the visible list (or in the whole list); none before any list.</summary>
    public GameServerInfo? FindServerInfo(string id, bool filtered)
    {
        if (m_rawList is null) return null;
        var list = filtered ? m_serverList ?? Array.Empty<GameServerInfo>() : m_rawList;
        return list.FirstOrDefault(s => string.Equals(s.serverId, id, StringComparison.Ordinal));
    }

    /// <summary>
    /// A random server to watch: observable, with room for an observer and of the client's version, weighted
    /// by its players (twice while fewer than half its observer places are taken); none without players.
    /// </summary>
    public GameServerInfo? PickRandomServerToObserve() => PickRandomServerToObserve(Random.Shared.Next);

    internal GameServerInfo? PickRandomServerToObserve(Func<int, int> draw)
    {
        if (m_serverList is null) return null;
        var candidates = m_serverList
            .Where(s => (s.type & 0x500) != 0 && s.maxObservers > 0 && s.currObservers < s.maxObservers
                && VersionManager.CompareToServerVersion(s.version) == 0)
            .Select(s => (server: s, weight: s.currObservers < s.maxObservers / 2.0 ? 2 * s.currPlayers : s.currPlayers))
            .OrderByDescending(c => c.weight)
            .ToArray();
        var total = candidates.Sum(c => Math.Max(0, c.weight));
        if (total <= 0) return null;
        var r = draw(total);
        foreach (var (server, weight) in candidates)
        {
            if (weight > r) return server;
            r -= weight;
        }
        return null;
    }
}
