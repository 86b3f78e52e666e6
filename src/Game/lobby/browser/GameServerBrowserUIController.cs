/*
 * Keeps a list of server rows in step with GameServerManager and passes the player's choice on to
 * the lobby. While the window is enabled, PullRoutine asks the manager for new data and the
 * manager's refreshedEvent calls Refresh, which rebuilds rows, selection, total and groups in that
 * order. The choice itself is held in GameServerManager.selected, so it outlives a rebuild as long
 * as its server stays listed and choosable. Play and Rebirth go through CheckBanThen to the
 * actions given to Initialize, which therefore has to be called before a click can join anything.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.sdk;

namespace Game.lobby;

/// <summary>
/// The lobby's window for choosing a public game server: the visible servers in tiers, sorted by language,
/// priority and id, with a total row last. While it is shown it asks for a fresh list every 10 seconds;
/// play and rebirth go back to the lobby's join operations.
/// </summary>
public sealed partial class GameServerBrowserUIController : Component
{
    public const float kPullSeconds = 10;
    /// <summary>
    /// The largest int, so the ascending sort in SortGroups puts the total's group at the end.
    /// </summary>
    public const int kSumTier = int.MaxValue;

    public GameObject? rowTemplate;
    public GameObject? groupTemplate;
    public Button? playButton;
    public Button? rebirthButton;
    public Button? cancelButton;
    public Button? observeButton;
    public Transform? listRoot;

    /// <summary>
    /// Refresh takes entries out of this list and then replaces it, and SortRows replaces it too,
    /// so a caller should read rows anew instead of holding on to it.
    /// </summary>
    private List<GameServerInfoRowController> m_rows = new();
    private GameServerInfoRowController? m_sumRow;
    private readonly GameServerInfo m_sumServer = new() { serverId = "", type = 64 };
    private Action? m_join;
    private Action? m_rebirth;
    private ToggleGroup? m_toggleGroup;
    private readonly List<GameServerGroupUIController> m_groups = new();
    private ConfigManager.TierDescription[]? m_tierDescriptions;
    private Routine? m_pullRoutine;
    private Routine? m_tierRoutine;

    /// <summary>The server rows in their sorted order.</summary>
    public IReadOnlyList<GameServerInfoRowController> rows => m_rows;
    public GameServerInfoRowController? sumRow => m_sumRow;
    public IReadOnlyList<GameServerGroupUIController> groups => m_groups;

    /// <summary>What Play and Rebirth do once the ban check passed: the lobby joins the chosen server.</summary>
    public void Initialize(Action join, Action rebirth) => (m_join, m_rebirth) = (join, rebirth);

    protected override void Awake()
    {
        playButton?.onClick.AddListener(OnPlayClicked);
        rebirthButton?.onClick.AddListener(OnRebirthClicked);
        cancelButton?.onClick.AddListener(() => gameObject.SetActive(false));
        m_toggleGroup = GetComponentInChildren<ToggleGroup>(true);
        observeButton?.gameObject.SetActive(false);
    }

    public void Display()
    {
        // Activating may start a pull through OnEnable, but its answer comes later; the Refresh
        // after it shows the list already held, also when the window was open before.
        gameObject.SetActive(true);
        Refresh();
    }

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable, so a hidden window is not rebuilt and reopening
        // does not subscribe twice.
        GameServerManager.singleton?.refreshedEvent.AddListener(Refresh);
        m_pullRoutine = StartCoroutine(PullRoutine());
        m_tierRoutine = StartCoroutine(TierDescriptionRoutine());
    }

    protected override void OnDisable()
    {
        GameServerManager.singleton?.refreshedEvent.RemoveListener(Refresh);
        StopCoroutine(m_pullRoutine);
        StopCoroutine(m_tierRoutine);
        m_pullRoutine = m_tierRoutine = null;
    }

    private IEnumerator PullRoutine()
    {
        while (true)
        {
            var manager = GameServerManager.singleton;
            // The request runs on the manager, not on this window, so stopping m_pullRoutine ends
            // the loop without cutting off a request under way. The first request goes out at once
            // and the wait follows it.
            if (manager != null) manager.StartCoroutine(manager.RefreshGameServers(0));
            yield return new WaitForSeconds(kPullSeconds);
        }
    }

    private IEnumerator TierDescriptionRoutine()
    {
        // Groups made before the configuration arrives have no description yet and get it here;
        // later groups get theirs as MoveGameServerToGroup makes them.
        yield return new WaitUntil(() => ConfigManager.singleton?.tierDescriptions is not null);
        m_tierDescriptions = ConfigManager.singleton!.tierDescriptions;
        foreach (var g in m_groups) g.SetTierDescription(DescriptionOf(g.tier));
    }

    /// <summary>
    /// Null while the descriptions are not loaded or when none has this tier; the first match wins.
    /// </summary>
    private LanguageVariedText? DescriptionOf(int tier) => m_tierDescriptions?.FirstOrDefault(d => d.tier == tier)?.description;

    /// <summary>Rebuilds the rows from the current list, reusing the row of each server that stays listed.</summary>
    public void Refresh()
    {
        // Without a live window or a row template nothing changes, the selection included.
        if (this == null || rowTemplate == null) return;
        var manager = GameServerManager.singleton;
        var list = manager?.serverList ?? Array.Empty<GameServerInfo>();
        var old = m_rows;
        var fresh = new List<GameServerInfoRowController>();
        foreach (var server in list)
        {
            // A matched row is taken out of the old list, so what is left there afterwards are the
            // rows of servers no longer listed. A second entry with the same id finds no row left
            // and gets a new one.
            var at = old.FindIndex(r => string.Equals(r.serverId, server.serverId, StringComparison.Ordinal));
            GameServerInfoRowController row;
            if (at >= 0)
            {
                row = old[at];
                old.RemoveAt(at);
            }
            else
            {
                row = NewRow();
                // Subscribed on creation only; a reused row already has its listener and would
                // otherwise sort once more per refresh.
                row.priorityChangedEvent.AddListener(OnRowPriorityChanged);
            }
            row.Display(server);
            fresh.Add(row);
            MoveGameServerToGroup(row, 0);
        }
        m_rows = fresh;

        var selected = manager?.selected;
        var match = selected is null ? null : fresh.FirstOrDefault(r => string.Equals(r.serverId, selected.serverId, StringComparison.Ordinal));
        // Asked after the loop, when the row has its new data and may have been disallowed. A
        // selected server that is gone or no longer choosable clears the selection and disables
        // the buttons.
        if (match != null && match.MaybeSelected())
        {
            match.Select();
            SetButtonStates(true, match.observe);
        }
        else SetSelected(null);

        foreach (var gone in old)
        {
            // Detaching takes the row out of its group's childCount at once, which
            // RemoveEmptyGroups reads further on in this same pass.
            gone.transform.SetParent(null, false);
            Destroy(gone.gameObject);
        }
        // The total comes first because it may create its own group, which SortGroups then has to
        // place; empty groups go before the sort so that it meets no dead entries.
        CalculateSum(list);
        SortRows();
        RemoveEmptyGroups();
        SortGroups();
    }

    private GameServerInfoRowController NewRow()
    {
        var row = Instantiate(rowTemplate!, listRoot).GetComponent<GameServerInfoRowController>()!;
        row.SetBrowser(this);
        return row;
    }

    /// <summary>The row goes under its tier's group; a row the player is not eligible for cannot be chosen.</summary>
    private void MoveGameServerToGroup(GameServerInfoRowController row, int defaultTier)
    {
        // The default holds for a server without a classifier, which also skips the eligibility
        // check. With a classifier but no statistics manager, eligibility cannot be evaluated and
        // the row is disallowed.
        var tier = defaultTier;
        if (row.server?.classifier is { } classifier)
        {
            tier = classifier.tier;
            var stats = GameStatisticsManager.singleton;
            if (stats == null || !classifier.CanUserPlay(stats, AccountManager.singleton?.gameConfig)) row.Disallow();
        }
        if (groupTemplate == null)
        {
            row.transform.SetParent(listRoot, false);
            return;
        }
        var group = m_groups.FirstOrDefault(g => g != null && g.tier == tier);
        if (group == null)
        {
            group = Instantiate(groupTemplate, listRoot).GetComponent<GameServerGroupUIController>()!;
            group.tier = tier;
            group.SetTierDescription(DescriptionOf(tier));
            m_groups.Add(group);
        }
        row.transform.SetParent(group.childrenRoot, false);
    }

    // The total of every listed server: players and observers over places, in navy, never choosable, so it shows no box to tick.
    private void CalculateSum(GameServerInfo[] list)
    {
        // Made once and kept outside m_rows, so sorting, reuse and removal of server rows leave it
        // alone.
        if (m_sumRow == null)
        {
            m_sumRow = NewRow();
            m_sumRow.name = "SumRow";
            m_sumRow.selectToggle?.targetGraphic?.gameObject.SetActive(false);
            if (m_sumRow.serverLoadText != null) SpanTotal(m_sumRow.serverLoadText);
        }
        // Observers count as players here, and a negative observer count adds nothing: players 10
        // and 5 with observers 3 and -1 give 18. currObservers is then set to 0, as they are
        // already included.
        m_sumServer.currPlayers = list.Sum(s => s.currPlayers) + list.Sum(s => Math.Max(0, s.currObservers));
        m_sumServer.maxPlayers = list.Sum(s => s.maxPlayers);
        m_sumServer.currObservers = 0;
        m_sumServer.maxObservers = list.Sum(s => Math.Max(0, s.maxObservers));
        m_sumServer.classifier = new GameServerClassifier { tier = kSumTier, language = "none", expression = "true", observe_expression = "true" };
        m_sumRow.Display(m_sumServer);
        MoveGameServerToGroup(m_sumRow, kSumTier);
    }

    private void OnRowPriorityChanged(GameServerInfoRowController row, int priority) => SortRows();

    /// <summary>Language affinity (the player's first language, none, then en, ja, ko, zh), priority, then id.</summary>
    private void SortRows()
    {
        var first = GlobalSettingsManager.instance.firstLanguage;
        // A lower priority number comes earlier within equal affinity, and the ordinal id settles
        // ties, so the order does not depend on how the list arrived.
        m_rows = m_rows.OrderByDescending(r => Affinity(r.majorLanguage, first))
            .ThenBy(r => r.priority)
            .ThenBy(r => r.serverId ?? "", StringComparer.Ordinal)
            .ToList();
        // The index counts through all rows, not within one group; what matters inside a group is
        // that its rows are placed in ascending order.
        for (var i = 0; i < m_rows.Count; i++) m_rows[i].transform.SetSiblingIndex(i);
    }

    /// <summary>
    /// The comparison is exact, case included. With first language "ko", a "ko" row scores 100, an
    /// empty language 50, "en" 4 and "fr" 0; the first test wins, so "ko" does not fall to its 2.
    /// </summary>
    internal static int Affinity(string language, string firstLanguage)
    {
        if (string.Equals(language, firstLanguage, StringComparison.Ordinal)) return 100;
        if (string.IsNullOrEmpty(language)) return 50;
        return language switch { "en" => 4, "ja" => 3, "ko" => 2, "zh" => 1, _ => 0 };
    }

    private void RemoveEmptyGroups()
    {
        // Loops over a copy because the body removes from m_groups.
        foreach (var g in m_groups.ToArray())
        {
            if (g != null && g.childrenRoot != null && g.childrenRoot.childCount > 0) continue;
            // Dead entries are dropped from the list too, but have no object left to detach or
            // destroy.
            m_groups.Remove(g!);
            if (g == null) continue;
            g.transform.SetParent(null, false);
            Destroy(g.gameObject);
        }
    }

    private void SortGroups()
    {
        var ordered = m_groups.OrderBy(g => g.tier).ToList();
        m_groups.Clear();
        m_groups.AddRange(ordered);
        for (var i = 0; i < ordered.Count; i++) ordered[i].transform.SetSiblingIndex(i);
        // Needed when there is no group template: the total then sits directly under listRoot
        // among the server rows, and no group order keeps it last.
        m_sumRow?.transform.SetAsLastSibling();
    }

    /// <summary>A row switched on: it becomes the selection; none clears it.</summary>
    public void SetSelected(GameServerInfoRowController? row)
    {
        var manager = GameServerManager.singleton;
        if (row == null || row.server is null)
        {
            if (manager != null) manager.selected = null;
            SetButtonStates(false, GameServerInfo.EObserve.Off);
            return;
        }
        if (manager != null) manager.selected = row.server;
        SetButtonStates(true, row.observe);
    }

    public void SetButtonStates(bool validServer, GameServerInfo.EObserve observe)
    {
        if (playButton != null) playButton.interactable = validServer;
        if (rebirthButton != null) rebirthButton.interactable = validServer;
        // Losing the valid server also unticks the rows, so no row looks chosen while the buttons
        // are disabled.
        if (!validServer) m_toggleGroup?.SetAllTogglesOff(false);
        SetObserveButton(observe);
    }

    private void SetObserveButton(GameServerInfo.EObserve observe)
    {
        if (observeButton == null) return;
        observeButton.gameObject.SetActive(false);
        observeButton.interactable = false;
    }

    public void OnPlayClicked() => StartCoroutine(CheckBanThen(() => m_join?.Invoke()));

    public void OnRebirthClicked() => StartCoroutine(CheckBanThen(() => m_rebirth?.Invoke()));

    // A banned account sees the ban notice, whose OK ends the app; otherwise the window closes and the lobby joins.
    private IEnumerator CheckBanThen(Action join)
    {
        // Filled in by the callback; the wait below holds the join back until an answer is there.
        UserState? answer = null;
        yield return ReportViolateSystem.GetUserReportInfo(QenManager.QenUser.uid ?? "", null, null, a => answer = a);
        yield return new WaitUntil(() => answer is not null);
        if (answer!.IsBan())
        {
            GameTipControl.Instance?.ShowTip(GameTipControl.kTipTitle, answer.GetBanInfo(), Application.Quit, () => { });
            yield break;
        }
        // The list may have been refreshed during the wait and the selection cleared, so it is
        // checked again before the window closes.
        if (GameServerManager.singleton?.selected is null) yield break;
        gameObject.SetActive(false);
        join();
    }
}
