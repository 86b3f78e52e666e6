using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Game.world;

namespace Game.family;

/// <summary>
/// The lobby's family tree: one origin life (one of the user's own, the killer of a shown person, or a life
/// received through a link) and a tree of person cards grown around it from the lineage service, rows by
/// generation, cards by player id, curves from parents to children. Tapping a card refocuses the tree on
/// that person and fetches the person's ancestors and descendants; the focus card names its relation to the
/// origin. The hub pages through the user's own lives, and handles <see cref="observeRequested"/> to watch
/// a relative; replies of an earlier display are dropped.
/// </summary>
public sealed partial class LineageUIController : Component, ILineageOrigin
{
    public enum EFailure
    {
        Network = 0,
        DataRemoved = 1,
        Unknown = 2,
    }

    public const string kNoKeysLog = "当前账户无家族树信息";
    public const string kDisplaySelfLog = "DisplaySelf：家族树 playerId：";
    public const string kFailedLog = "lineage request failed: ";

    public GameObject? personElementTemplate;
    public GameObject? generationRowTemplate;
    public GameObject? parentshipCurveTemplate;
    public WorldMap? previewWorld;
    /// <summary>The space of the figures and curves (a <see cref="CanvasObjectSpace"/>).</summary>
    public Transform? objectRoot;
    /// <summary>The parent of the curves, under <see cref="objectRoot"/>, drawn behind the cards.</summary>
    public Transform? curveRoot;
    /// <summary>The parent of the rows, laid out vertically in row order.</summary>
    public Transform? activeElementRoot;
    public Transform? disabledElementRoot;
    public Text? headerText;
    public Text? errorText;
    public Button? retryButton;
    public ScrollRect? scrollRect;

    /// <summary>Raised by every display.</summary>
    public readonly EngineEvent displayEvent = new();
    /// <summary>The posters of the origin family's board arrived.</summary>
    public readonly EngineEvent gotPostingPlayerIds = new();
    /// <summary>(origin life or none, role): raised by every success state.</summary>
    public readonly EngineEvent<LifeLog?, ELineageRole> originLifeLogUpdateEvent = new();
    EngineEvent<LifeLog?, ELineageRole> ILineageOrigin.originLifeLogUpdateEvent => originLifeLogUpdateEvent;
    /// <summary>(player id, private server or none for a public one, banishment allowed): watch a relative; the hub starts the session.</summary>
    public readonly EngineEvent<int, PrivateServerInfo?, bool> observeRequested = new();
    /// <summary>Opens the link panel for a life; none leaves links unmade. The hub sets it.</summary>
    public Action<int, string, string>? createLineageLink;

    private int m_currIndex = int.MaxValue;
    private ELineageRole m_originRole = ELineageRole.Self;
    private int m_originPlayerId = -1;
    private string m_originServerId = "";
    private string m_originLineageId = "";
    private List<int> m_originLineage = new();
    private int m_focusPlayerId = -1;
    private List<int>? m_focusLineage;
    private PersonElementController? m_originElement;
    private int m_skipOnceId = -1;
    private int m_disCounter;
    private readonly List<int> m_postingPlayerIds = new();
    private readonly Dictionary<long, ParentshipRenderer> m_curves = new();
    private bool m_scrLandScape = true;
    private bool m_started;
    // Nothing fetches the keys from the service: the own lives are the local records.
    private const bool m_gettingKeys = false;
    private CanvasObjectSpace? m_objectSpace;
    private Vector2 m_viewSize;
    /// <summary>Where the tree's content stood when the focused card was last brought into view; none before.</summary>
    private Vector2? m_revealedAt;
    /// <summary>The user has scrolled the tree since the focus was last chosen, to look at another part of it.</summary>
    private bool m_scrolledAway;

    public bool isScreenLandScape => Screen.width >= Screen.height;
    public string lineageId => m_originLineageId;
    public int focusPlayerId => m_focusPlayerId;
    public int originPlayerId => m_originPlayerId;
    public string originServerId => m_originServerId;
    public bool hasLifeKeys => LocalRecordsManager.instance.lifeKeys is not null;
    public bool gettingKeys => m_gettingKeys;
    public int lifeKeyCount => LocalRecordsManager.instance.lifeKeys?.Count ?? 0;
    public int lifeKeyIndex => lifeKeyCount == 0 ? -1 : Math.Clamp(m_currIndex, 0, lifeKeyCount - 1);
    public bool hasStarted => m_started;
    public bool isSelfFamily => m_originRole == ELineageRole.Self;
    public ELineageRole originRole { get => m_originRole; set => m_originRole = value; }
    public IReadOnlyList<int> originLineage => m_originLineage;
    public IReadOnlyList<int>? focusLineage => m_focusLineage;
    public LifeLog? originLifeLog => m_originElement != null ? m_originElement.lifeLog : null;
    public IReadOnlyList<int> postingPlayerIds => m_postingPlayerIds;
    public int displayCounter => m_disCounter;
    public IReadOnlyDictionary<long, ParentshipRenderer> curves => m_curves;
    public CanvasObjectSpace? objectSpace => m_objectSpace ??= objectRoot != null ? objectRoot.GetComponent<CanvasObjectSpace>() : null;

    protected override void Awake()
    {
        previewWorld?.InitDimension(1);
        disabledElementRoot?.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        if (!hasLifeKeys) SetStateSuccess(null);
        m_started = true;
        originLifeLogUpdateEvent.AddListener((log, _) => StartCoroutine(PostersAfter(log)));
        scrollRect?.onMovedByUser.AddListener(() => m_scrolledAway = true);
    }

    private IEnumerator PostersAfter(LifeLog? log)
    {
        yield return new WaitForSeconds(3);
        GetPosters(log);
    }

    /// <summary>
    /// The posters of the origin family's board would give the cards their speech bubbles; the board's
    /// client answers every posters query with a refusal, so the list stays empty and nothing is asked.
    /// </summary>
    private void GetPosters(LifeLog? log)
    {
        if (log is null || !MatchLifelog(log.zarId, log.serverId)) return;
    }

    /// <summary>An origin card exists and its life is of this family line on this server.</summary>
    public bool MatchLifelog(int zarId, string serverId)
        => originLifeLog is { } o && o.zarId == zarId && string.Equals(o.serverId, serverId, StringComparison.Ordinal);

    /// <summary>The user's own life at the current index; without one, the tree says no game was played yet.</summary>
    public void DisplaySelf()
    {
        Clear();
        m_originRole = ELineageRole.Self;
        var keys = LocalRecordsManager.instance.lifeKeys;
        if (keys is not { Count: > 0 })
        {
            // The tree was cleared for no display of its own: a reply still on its way to the one before
            // would draw another player's life as the user's.
            m_disCounter++;
            // The user id is not the log's business.
            Debug.Log(kNoKeysLog);
            // Back from another family's tree there is no origin left: the header would keep that family's
            // birth line (or its "loading...") over an empty tree, and the hub's arrows their old use.
            m_originPlayerId = -1;
            m_originElement = null;
            SetStateSuccess(null);
            displayEvent.Invoke();
            return;
        }
        var key = keys[lifeKeyIndex];
        Debug.Log(kDisplaySelfLog + key.playerId + " lineageId：" + key.lineageId);
        Display(key.playerId, key.serverId, key.lineageId);
    }

    /// <summary>The next, newer own life (role Self only); the hub shows it with <see cref="DisplaySelf"/>.</summary>
    public void NextSelf()
    {
        if (m_originRole != ELineageRole.Self) return;
        m_currIndex = Math.Clamp(lifeKeyIndex + 1, 0, Math.Max(0, lifeKeyCount - 1));
    }

    /// <summary>The last, older own life (role Self only).</summary>
    public void LastSelf()
    {
        if (m_originRole != ELineageRole.Self) return;
        m_currIndex = Math.Clamp(lifeKeyIndex - 1, 0, Math.Max(0, lifeKeyCount - 1));
    }

    public void DisplayKiller(int playerId, string serverId, string lineageId)
    {
        Clear();
        m_originRole = ELineageRole.Killer;
        Display(playerId, serverId, lineageId);
    }

    public void DisplayOther(int playerId, string serverId, string lineageId)
    {
        Clear();
        m_originRole = ELineageRole.Other;
        Display(playerId, serverId, lineageId);
    }

    /// <summary>Draws the origin again (names and texts after a change of settings); without one, the empty state.</summary>
    public void RefreshDisplay()
    {
        Clear();
        if (m_originPlayerId < 0) SetStateSuccess(null);
        else Display(m_originPlayerId, m_originServerId, m_originLineageId);
    }

    /// <summary>Shows a life as the origin and grows the tree around it.</summary>
    public void Display(int playerId, string serverId, string lineageId)
    {
        m_disCounter++;
        (m_originPlayerId, m_originServerId, m_originLineageId) = (playerId, serverId ?? "", lineageId ?? "");
        m_originElement = null;
        m_originLineage = new List<int>();
        SetStateLoading();
        if (retryButton != null)
        {
            retryButton.onClick.RemoveAllListeners();
            retryButton.onClick.AddListener(() =>
            {
                Clear();
                Display(playerId, serverId ?? "", lineageId ?? "");
            });
        }
        var originLineage = m_originLineage;
        var lineage = m_originLineageId;
        StartCoroutine(WaitAndUpdateAll(LineageWebRequest.GetSingleLifeLog(playerId, m_originServerId, lineage), (logs, _) =>
        {
            if (logs.Count == 0)
            {
                SetStateFailure(EFailure.Unknown);
                return;
            }
            FocusOnPerson(logs[0], lineage, originLineage);
            SetStateSuccess(logs[0]);
        }, exception => SetStateFailure(exception ? EFailure.Network : EFailure.DataRemoved)));
        displayEvent.Invoke();
    }

    /// <summary>
    /// Waits for a reply of this display: every life is shown, then the callback; a reply of an earlier display
    /// is dropped. A reply that grows the tree around the focus (every one but a living person's refresh) may
    /// push the focused card out of view, as a row comes in above it: the tree then scrolls it back, unless
    /// the user has scrolled it since the focus was chosen; the view then stays where the user put it, the
    /// card looked at where it stood.
    /// </summary>
    private IEnumerator WaitAndUpdateAll(LineageWebRequest request, Action<IReadOnlyList<LifeLog>, IReadOnlyList<int>>? finishCB, Action<bool>? failureCB, bool keepFocusInView = true)
    {
        var counter = m_disCounter;
        yield return request;
        if (counter != m_disCounter) yield break;
        if (request.anyException)
        {
            Debug.LogError(kFailedLog + request.exceptionMsg);
            failureCB?.Invoke(true);
            yield break;
        }
        if (request.logs is not { success: true } reply)
        {
            failureCB?.Invoke(false);
            yield break;
        }
        // What the user scrolled to look at stays where it is in the view, as cards come in before it.
        var seen = m_scrolledAway ? CardInView() : null;
        foreach (var log in reply.lives) UpdatePerson(log);
        finishCB?.Invoke(reply.lives, reply.traced);
        if (activeElementRoot != null) LayoutRebuilder.ForceRebuildLayoutImmediate(activeElementRoot.Rect());
        // The tree's content is the rows' root, laid out just above.
        if (seen is { } looked) KeepInView(looked);
        else if (keepFocusInView && !m_scrolledAway) RevealFocus(laidOut: activeElementRoot != null);
    }

    /// <summary>Focuses a person: the parents' and grandparents' families, the person's children and descendants, and the chain up to the topmost ancestor.</summary>
    public void FocusOnPerson(LifeLog log, string lineageId, List<int>? targetLineage)
    {
        var chain = targetLineage ?? new List<int>();
        m_focusLineage = chain;
        // A focus chosen (a card clicked, a life shown) is what the view follows again, wherever it was scrolled.
        m_scrolledAway = false;
        var row = GetGenerationRow(log.generation, true)!;
        m_focusPlayerId = log.playerId;
        chain.Add(log.playerId);
        var focusGeneration = log.generation;
        void TopMost(int ancestorId)
        {
            StartCoroutine(WaitAndUpdateAll(LineageWebRequest.FindTopMostAncestor(ancestorId, log.serverId, lineageId), (_, trace) =>
            {
                chain.AddRange(trace);
                FillDummyParents(chain, focusGeneration);
            }, null));
        }
        ElaborateParents(log.parentId, log.zarId == log.parentId, log.serverId, lineageId, row, 2, TopMost, chain);
        ElaborateWithChildren(log.playerId, log.serverId, lineageId, true, null, null);
        StartCoroutine(WaitAndUpdateAll(LineageWebRequest.GetDeepestChildren(log.playerId, log.serverId, lineageId), null, null));
        // A card clicked at the edge of the view comes into it at once, before its family's replies.
        RevealFocus();
    }

    /// <summary>Pads a chain with -1 (an unknown ancestor) to at least as many entries as the leaf's generation.</summary>
    public static void FillDummyParents(List<int> lineage, int leafGeneration)
    {
        while (lineage.Count < leafGeneration) lineage.Add(-1);
    }

    private void ElaborateParents(int playerId, bool isZar, string serverId, string lineageId, GenerationRowController? curr, int count, Action<int>? stopAtCB, List<int> chain)
    {
        if (playerId == -1) return;
        if (count <= 0)
        {
            stopAtCB?.Invoke(playerId);
            return;
        }
        var remaining = count - 1;
        // The ancestor two generations up is not shown from the reply that brings it, unless it founded the line.
        if (remaining == 0 && !isZar) m_skipOnceId = playerId;
        var row = curr != null ? GetOffsetedRow(curr, -1) : null;
        ElaborateWithChildren(playerId, serverId, lineageId, false, row, life =>
        {
            chain.Add(playerId);
            ElaborateParents(life.parentId, life.parentId == life.zarId, serverId, lineageId, row, remaining, stopAtCB, chain);
        });
    }

    private void ElaborateWithChildren(int playerId, string serverId, string lineageId, bool forceUpdate, GenerationRowController? row, Action<LifeLog>? updateCB)
    {
        if (!forceUpdate && row != null && GetPersonInRow(playerId, row, false) is { lifeLog: { } known })
        {
            var below = GetOffsetedRow(row, 1);
            if (known.children.All(c => below != null && GetPersonInRow(c, below, false) != null))
            {
                updateCB?.Invoke(known);
                return;
            }
        }
        StartCoroutine(WaitAndUpdateAll(LineageWebRequest.GetLifeLogWithDirectChildren(playerId, serverId, lineageId), (logs, _) =>
        {
            if (updateCB is null) return;
            if (logs.FirstOrDefault(l => l.playerId == playerId) is { } found) updateCB(found);
        }, null));
    }

    /// <summary>Asks again for a living person's life; the reply updates the card.</summary>
    public void RefreshPerson(int playerId, string serverId, string lineageId)
        => StartCoroutine(WaitAndUpdateAll(LineageWebRequest.GetSingleLifeLog(playerId, serverId, lineageId), null, null, keepFocusInView: false));

    /// <summary>Shows one life of a reply on its card, and the curves to its parent's and children's cards.</summary>
    private void UpdatePerson(LifeLog log)
    {
        if (log.playerId == m_skipOnceId)
        {
            m_skipOnceId = -1;
            return;
        }
        var row = GetGenerationRow(log.generation, true)!;
        var card = GetPersonInRow(log.playerId, row, true)!;
        card.Display(log, m_originLineageId, this);
        if (log.playerId == m_originPlayerId) m_originElement = card;
        if (log.parentId != -1 && GetOffsetedRow(row, -1) is { } above && GetPersonInRow(log.parentId, above, false) is { } parent)
            EnsureCurve(ToKey(log.parentId, log.playerId), parent, card);
        if (GetOffsetedRow(row, 1) is { } under)
            foreach (var childId in log.children)
                if (GetPersonInRow(childId, under, false) is { } child) EnsureCurve(ToKey(log.playerId, childId), card, child);
    }

    /// <summary>Ends every row with its cards, their figures and curves; no focus, no posters.</summary>
    public void Clear()
    {
        if (activeElementRoot != null)
        {
            var rows = activeElementRoot.children.ToArray();
            foreach (var row in rows)
            {
                foreach (var card in row.gameObject.GetComponentsInChildren<PersonElementController>(true)) card.Clear();
                row.SetParent(disabledElementRoot, false);
                Destroy(row.gameObject);
            }
        }
        foreach (var curve in m_curves.Values.ToArray())
            if (curve != null) Destroy(curve.gameObject);
        m_curves.Clear();
        m_focusPlayerId = -1;
        m_focusLineage = null;
        m_postingPlayerIds.Clear();
    }

    protected override void Update()
    {
        KeepFocusInResizedView();
        if (isScreenLandScape == m_scrLandScape) return;
        m_scrLandScape = isScreenLandScape;
        foreach (var curve in m_curves.Values) curve.Rebuild();
    }

    /// <summary>
    /// The lobby gives the tree another height as its buttons come and go (the board's once its service
    /// answers) or the window turns: the focused card, shown whole before, is kept whole, unless the user
    /// has scrolled the tree since, to look at another part of it.
    /// </summary>
    private void KeepFocusInResizedView()
    {
        if (scrollRect is not { viewport: { } view, content: { } content }) return;
        var size = view.rect.size;
        if (size == m_viewSize) return;
        m_viewSize = size;
        if (m_revealedAt is not null && !m_scrolledAway) RevealFocus();
    }
}
