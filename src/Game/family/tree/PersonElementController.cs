using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Game.world;

namespace Game.family;

/// <summary>
/// The card of one person in the family tree: the person as a small animated figure at the person's age,
/// a description, the relation to the origin on the focused card, and buttons to refocus, to look at the
/// killer and to watch a living person. A living person is asked for again every 10 to 29 seconds.
/// </summary>
public sealed partial class PersonElementController : Component
{
    /// <summary>Where the figure stands while the person button is up; its size bounds the figure.</summary>
    public RectTransform? unpressedPersonRect;
    /// <summary>Where the figure stands while the button is held or not usable.</summary>
    public RectTransform? pressedPersonRect;
    public Text? descText;
    public Button? personButton;
    public GameObject? focusIndicator;
    public Button? killerButton;
    public Button? observeButton;
    public Button? linkButton;
    public GameObject? bloodyEffect;
    public SpeechBubble? speechBubble;
    /// <summary>Draws the figure over the card, clipped with the tree.</summary>
    public CanvasObjectView? figureView;

    public const float kMaxScale = 150;

    private ObjectController? m_personObj;
    private Vector3 m_offset;
    private RectTransform? m_rect;
    private Vector2 m_objSize, m_objOffset;
    private LifeLog? m_lifeLog;
    private string m_lineageId = "";
    private LineageUIController? m_lineage;
    private bool m_parentPlaceholder, m_childPlaceholder;
    private float m_updateTime = float.PositiveInfinity;
    private bool m_waitForUpdate;
    private string? m_killerName;
    private LifeLog? m_domesticKiller;
    private Text? m_indicatorText;
    private int m_lastLineageLen = -1;
    private GameServerInfo.EObserve m_observeMode;
    private readonly Action m_onPosters;

    public PersonElementController() => m_onPosters = () => TryDisplaySpeechBubble();

    public ObjectController? personObj => m_personObj;
    public LifeLog? lifeLog => m_lifeLog;
    public double minutesPassedSinceBorn => m_lifeLog is null ? 0 : LifeArithmetic.CalculateMinutesPassedSinceBorn(m_lifeLog);
    public float personAge => LifeArithmetic.CalculatePersonAge(m_lifeLog);
    public bool isPersonAlive => m_lifeLog is { valid: true, age: < 0 } && personAge < 60;
    public RectTransform rect => m_rect ??= this.Rect();
    public GameServerInfo.EObserve observeMode => m_observeMode;
    public float updateTime => m_updateTime;
    public bool waitingForUpdate => m_waitForUpdate;
    public string? killerName => m_killerName;
    public LifeLog? domesticKiller => m_domesticKiller;
    public string relationText => m_indicatorText?.text ?? "";
    public bool hasParentStub => m_parentPlaceholder;
    public bool hasChildStub => m_childPlaceholder;

    protected override void Start()
    {
        m_indicatorText = focusIndicator != null ? focusIndicator.GetComponentInChildren<Text>(true) : null;
        personButton?.onClick.AddListener(OnPersonClicked);
        killerButton?.onClick.AddListener(OnKillerClicked);
        observeButton?.onClick.AddListener(OnObserveClicked);
        linkButton?.onClick.AddListener(OnCreateLinkClicked);
        StartCoroutine(AnimatePerson());
        StartCoroutine(RefreshDescription());
    }

    /// <summary>Shows a life; the view calls it for every life of every reply.</summary>
    public void Display(LifeLog log, string lineageId, LineageUIController lineage)
    {
        if (!log.valid)
        {
            Clear();
            m_lineage = lineage;
            m_lifeLog = log;
            m_lineageId = lineageId;
            m_lastLineageLen = -1;
            SetDescriptionText(log);
            focusIndicator?.SetActive(false);
            SetObserveButton(GameServerInfo.EObserve.Off);
            return;
        }
        if (m_lifeLog is null || m_lifeLog.playerId != log.playerId || m_personObj == null)
        {
            Clear();
            m_lineage = lineage;
            m_lastLineageLen = -1;
            m_personObj = lineage.CreatePreviewObject(log.displayId, out m_objSize, out m_objOffset);
            if (figureView != null)
            {
                figureView.space = lineage.objectSpace;
                figureView.target = m_personObj != null ? m_personObj.transform : null;
            }
        }
        m_lifeLog = log;
        m_lineageId = lineageId;
        m_personObj?.SetCurrentAge(personAge);
        SetDescriptionText(log);
        CalculateScale();
        linkButton?.gameObject.SetActive(false);
        var mode = GameServerInfo.EObserve.Off;
        if (isPersonAlive)
        {
            m_updateTime = Time.time + Random.Shared.Next(10, 30);
            mode = GameServerManager.singleton?.FindServerInfo(log.serverId, false)?.observe
                ?? PrivateServerManager.singleton?.FindGameServerInfo(log.serverId)?.observe
                ?? GameServerInfo.EObserve.Off;
        }
        else
        {
            m_updateTime = float.PositiveInfinity;
            if (log.age >= 0 && log.killerId > 0)
            {
                bloodyEffect?.SetActive(true);
                m_killerName = null;
                m_domesticKiller = null;
                StartCoroutine(FindKillerName(log.killerId, log.serverId, m_lineageId));
            }
        }
        SetObserveButton(mode);
        m_waitForUpdate = false;
        TryDisplaySpeechBubble();
        lineage.gotPostingPlayerIds.RemoveListener(m_onPosters);
        lineage.gotPostingPlayerIds.AddListener(m_onPosters);
    }

    /// <summary>Releases the figure and forgets both stubs.</summary>
    public void Clear()
    {
        if (m_lineage != null) m_lineage.ReleasePreviewObject(ref m_personObj);
        m_personObj = null;
        if (figureView != null) figureView.target = null;
        m_parentPlaceholder = m_childPlaceholder = false;
        bloodyEffect?.SetActive(false);
    }

    /// <summary>Shows the watch button for the servers that let everyone, or the group, watch.</summary>
    public void SetObserveButton(GameServerInfo.EObserve observe)
    {
        m_observeMode = observe;
        var shown = observe is GameServerInfo.EObserve.OnForEveryone or GameServerInfo.EObserve.OnForGroup;
        if (observeButton == null) return;
        observeButton.gameObject.SetActive(shown);
        observeButton.interactable = shown;
    }

    public void OnObserveClicked()
    {
        if (m_lifeLog is null || m_lineage == null) return;
        var origin = m_lineage.originLifeLog;
        var banish = m_lineage.originRole == ELineageRole.Self && origin is not null && origin.age >= 4;
        m_lineage.ObservePlayer(m_lifeLog.playerId, m_lifeLog.serverId, banish);
    }

    public void OnPersonClicked()
    {
        if (m_lifeLog is null || m_lineage == null) return;
        m_lineage.FocusOnPerson(m_lifeLog, m_lineageId, null);
    }

    public void OnKillerClicked()
    {
        if (m_lifeLog is null || m_lineage == null) return;
        if (m_domesticKiller is not null) m_lineage.FocusOnPerson(m_domesticKiller, m_lineageId, null);
        else m_lineage.DisplayKiller(LifeArithmetic.GetKillerId(m_lifeLog), m_lifeLog.serverId, m_lineageId);
    }

    public void OnCreateLinkClicked()
    {
        if (m_lifeLog is null || m_lineage == null) return;
        m_lineage.CreateLineageLink(m_lifeLog.playerId, m_lifeLog.serverId, m_lineageId);
    }

    /// <summary>The killer's name and id once the service names the killer; a killer of the same family line can be focused.</summary>
    private IEnumerator FindKillerName(int killerId, string serverId, string lineageId)
    {
        var request = LineageWebRequest.GetSingleLifeLog(killerId, serverId, lineageId);
        yield return request;
        if (request.anyException || request.logs is not { success: true } logs || logs.lives.Count == 0) yield break;
        var killer = logs.lives[0];
        m_killerName = killer.name + " ID" + killer.playerId;
        if (m_lifeLog is not { valid: true } own) yield break;
        if (killer.zarId == own.zarId && killer.zarId != -1) m_domesticKiller = killer;
        SetDescriptionText(own);
    }

    private IEnumerator RefreshDescription()
    {
        while (true)
        {
            if (m_lifeLog is { valid: true } log) SetDescriptionText(log);
            yield return new WaitForSeconds(30);
        }
    }

    protected override void Update()
    {
        if (m_lifeLog is null || m_lineage == null) return;
        if (!m_waitForUpdate && Time.time > m_updateTime)
        {
            m_waitForUpdate = true;
            m_lineage.RefreshPerson(m_lifeLog.playerId, m_lifeLog.serverId, m_lineageId);
        }
        else if (m_waitForUpdate && Time.time > m_updateTime + 5)
        {
            // No answer came: ask again on the next frame.
            m_waitForUpdate = false;
            m_updateTime = Time.time;
        }
    }

    /// <summary>A living person walks (and, from four, sometimes eats) slowly; the figure of the dead stands still on the ground pose.</summary>
    private IEnumerator AnimatePerson()
    {
        while (true)
        {
            var figure = m_personObj;
            if (figure == null)
            {
                yield return null;
                continue;
            }
            if (isPersonAlive)
            {
                figure.animPaused = false;
                var eat = personAge >= 4 && Random.Shared.Next(2) == 1;
                figure.SetAnimationType(eat ? EAnimType.eating : EAnimType.moving);
                figure.animScaler = 0.4f;
                var duration = eat ? 2 + 2 * Random.Shared.NextSingle() : 3 + 3 * Random.Shared.NextSingle();
                var until = Time.time + duration;
                while (Time.time < until && isPersonAlive && ReferenceEquals(figure, m_personObj)) yield return null;
                continue;
            }
            if (!figure.animPaused)
            {
                figure.animScaler = 1;
                figure.SetAnimationType(EAnimType.ground);
                yield return new WaitForSeconds(1);
                if (figure != null) figure.animPaused = true;
            }
            yield return null;
        }
    }

    /// <summary>The figure fits its rectangle (at most 150 times its size) at the size the card is drawn.</summary>
    public void CalculateScale()
    {
        if (m_personObj == null || unpressedPersonRect == null) return;
        var units = m_lineage?.objectSpace is { } space ? space.UnitsOf(unpressedPersonRect) : 1;
        m_offset = m_personObj.ScaleToFit(m_objSize, m_objOffset, unpressedPersonRect.rect.size, kMaxScale, units);
    }

    protected override void OnEnable() => m_personObj?.gameObject.SetActive(true);

    protected override void OnDisable()
    {
        if (m_personObj != null) m_personObj.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Clear();
        m_lineage?.gotPostingPlayerIds.RemoveListener(m_onPosters);
    }

    /// <summary>A speech bubble for a person who posted on the family's board; the posters list stays empty, so it never shows.</summary>
    public void TryDisplaySpeechBubble()
    {
        if (speechBubble == null || m_lifeLog is null || m_lineage == null) return;
        var posted = m_lineage.postingPlayerIds.Contains(m_lifeLog.playerId);
        speechBubble.gameObject.SetActive(posted);
        if (posted && speechBubble.text != null) speechBubble.text.text = "...";
    }
}
