using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.family;

/// <summary>
/// The lobby's family board, the chronicle of a family line: the replies of the topic of the family line of
/// the life the family tree is centred on, one element per post with its text, likes, like, flag and delete
/// buttons and the poster's avatar; a reply bar for the user's own lives; pulling the list past its bottom
/// loads more. The hub makes it once, hands it the tree's origin, hides it and opens it with <see cref="Show"/>.
/// </summary>
public sealed partial class FamilyboardUIController : Component
{
    public const string kLogPrefix = "[FamilyBoard] ";
    public const int kReplyCharacterLimit = 1000;

    public Button? CloseButton;
    /// <summary>The list's content; the elements are made under it, in order.</summary>
    public RectTransform? ContentAnchor;
    public GameObject? PostTemplate;
    /// <summary>A reply panel of its own; the board's reply bar is built into the panel, so this stays unused.</summary>
    public GameObject? ReplyPanelTemplate;
    public Button? ReplyButton;
    public InputField? inputField;
    public Button? CancelButton;
    public RectTransform? InputBar;
    public GameObject? ActivityUnderwayTemplate;
    /// <summary>Under the list; its first child moves up and turns while the list is pulled past its bottom.</summary>
    public Transform? BottomRollingIndicator;
    /// <summary>The space of the avatars' figures (a <see cref="CanvasObjectSpace"/>).</summary>
    public Transform? objectRoot;
    public WorldMap? map;
    public ScrollView? scrollView;

    private GameObject? ActivityUnderwayIndicator;
    private Component? m_lobbyUIController;
    private ILineageOrigin? m_lineageUIController;
    private readonly List<FamilyboardPostElement> m_postUIs = new();
    private readonly FamilyBoardUIDataController m_dataController = new();
    private float m_unitDragPercent;
    private Action? m_closedCallback;
    private LifeLog? m_lifelogUIBasedOn;
    private bool m_refreshingUI;
    private CanvasObjectSpace? m_objectSpace;

    public IReadOnlyList<FamilyboardPostElement> postUIs => m_postUIs;
    public FamilyBoardUIDataController dataController => m_dataController;
    public float unitDragPercent => m_unitDragPercent;
    public LifeLog? lifelogUIBasedOn => m_lifelogUIBasedOn;
    public bool isShown => gameObject.activeInHierarchy;
    public bool isReplyBarOpen => InputBar != null && InputBar.gameObject.activeSelf;
    public CanvasObjectSpace? objectSpace => m_objectSpace ??= objectRoot != null ? objectRoot.GetComponent<CanvasObjectSpace>() : null;

    /// <summary>True while a fetch or a like, flag, delete or reply is under way; the indicator shows meanwhile.</summary>
    public bool refreshingUI
    {
        get => m_refreshingUI;
        set
        {
            m_refreshingUI = value;
            if (ActivityUnderwayIndicator == null && ActivityUnderwayTemplate != null)
            {
                ActivityUnderwayIndicator = Instantiate(ActivityUnderwayTemplate, transform, false);
                ActivityUnderwayIndicator.transform.SetAsLastSibling();
                ActivityUnderwayIndicator.SetActive(false);
            }
            ActivityUnderwayIndicator?.SetActive(value);
        }
    }

    protected override void Awake()
    {
        map?.InitDimension(1);
        m_dataController.topicReadyEvent.AddListener(OnTopicDataFetched);
        m_dataController.fetchStartEvent.AddListener(OnTopicFetchStarted);
    }

    protected override void Start()
    {
        CloseButton?.onClick.AddListener(() => gameObject.SetActive(false));
        CancelButton?.gameObject.SetActive(false);
        CancelButton?.onClick.AddListener(() => ExpandInputField(false));
        ReplyButton?.onClick.AddListener(OnReplyButtonClicked);
        scrollView?.scrollRect?.onValueChanged.AddListener(_ => OnScrollPositionChanged());
        scrollView?.OnEndDragEvent.AddListener(OnEndDrag);
    }

    /// <summary>Hidden: the reply bar closes and the closed callback runs.</summary>
    protected override void OnDisable()
    {
        ExpandInputField(false);
        var closed = m_closedCallback;
        m_closedCallback = null;
        closed?.Invoke();
    }

    /// <summary>The hub that owns the board; kept, the board asks nothing of it.</summary>
    public void SetLobbyUIController(Component lobby) => m_lobbyUIController = lobby;

    /// <summary>The tree whose origin decides the topic; every change of origin while the board is shown refreshes it.</summary>
    public void SetLineageUIController(ILineageOrigin view)
    {
        m_lineageUIController?.originLifeLogUpdateEvent.RemoveListener(StartRefreshUIForLifeLog);
        m_lineageUIController = view;
        view.originLifeLogUpdateEvent.AddListener(StartRefreshUIForLifeLog);
    }

    /// <summary>Shows the board for the tree's origin; <paramref name="closedCallback"/> runs when it is hidden.</summary>
    public void Show(Action? closedCallback)
    {
        gameObject.SetActive(true);
        m_closedCallback = closedCallback;
        StartRefreshUIForLifeLog(m_lineageUIController?.originLifeLog, m_lineageUIController?.originRole ?? ELineageRole.Other);
    }

    /// <summary>The topic of a life's family line: the ready topic at once when it is that line's, else a new fetch.</summary>
    public void StartRefreshUIForLifeLog(LifeLog? log, ELineageRole role)
    {
        if (!isShown) return;
        m_lifelogUIBasedOn = log;
        if (log is not null)
        {
            if (m_dataController.readyData is { exception: null } ready && ready.MatchTopic(log)) UpdateContentsOnTopic(ready);
            else
            {
                ClearBoard();
                m_dataController.FetchData(log.zarId, log.serverId, null);
            }
        }
        else ClearBoard();
        ReplyButton?.gameObject.SetActive(role == ELineageRole.Self && log is not null);
    }

    public void ClearBoard()
    {
        ShrinkPostUIElements(0);
        if (objectRoot != null)
            foreach (var child in objectRoot.children.ToArray()) Destroy(child.gameObject);
        ExpandInputField(false);
    }

    /// <summary>Removes elements from the end until <paramref name="count"/> are left; their figures go back at once.</summary>
    public void ShrinkPostUIElements(int count)
    {
        while (m_postUIs.Count > Math.Max(0, count))
        {
            var last = m_postUIs[^1];
            m_postUIs.RemoveAt(m_postUIs.Count - 1);
            DestroyElement(last);
        }
    }

    private static void DestroyElement(FamilyboardPostElement? element)
    {
        if (element == null) return;
        if (element.avatar != null && element.avatar.elm != null) element.avatar.elm.Clear();
        // Out of the list at once, so the layout and the next redraw no longer count it.
        element.transform.SetParent(null, false);
        Destroy(element.gameObject);
    }

    // The data controller's replies may come after the board was destroyed with its lobby: they change nothing.
    private void OnTopicFetchStarted()
    {
        if (this != null) refreshingUI = true;
    }

    private void OnTopicDataFetched(bool isDataRequest)
    {
        if (this == null) return;
        var ready = m_dataController.readyData;
        if (isShown && isDataRequest && m_lifelogUIBasedOn is { } life && ready is not null && ready.MatchTopic(life))
        {
            if (ready.exception is { } error) ExceptionHandler(error);
            else UpdateContentsOnTopic(ready);
        }
        refreshingUI = false;
        var (done, exception) = (ready?.doneCB, ready?.exception);
        done?.Invoke(exception);
    }

    public void ExceptionHandler(Exception ex)
    {
        if (ex is RequestException request) GetTopicErrorHandler(request);
        else Debug.LogWarning(kLogPrefix + "the topic could not be read: " + ex.Message);
    }

    public void GetTopicErrorHandler(RequestException error)
    {
        if (error.statusCode == 404) SetNoPostsNoLikes();
        else Debug.LogWarning(kLogPrefix + "the topic could not be fetched: " + (error.isHttpError ? "status " + error.statusCode : error.Message));
    }

    public void SetNoPostsNoLikes()
    {
        ShrinkPostUIElements(0);
        CreatePlaceholderTextElement(CultureManager.Tr.ui("Create a post to begin the chronicle!"));
    }

    /// <summary>The list made to match the topic's posts, keeping the elements of the unchanged prefix.</summary>
    public void UpdateContentsOnTopic(TopicData data)
    {
        var shown = 0;
        foreach (var post in data.posts)
        {
            if (shown < m_postUIs.Count)
            {
                var element = m_postUIs[shown];
                if (element != null && element.postId == post.id && element.updateTime == post.updatedAt)
                {
                    shown++;
                    continue;
                }
            }
            // A post whose text cannot be read is left out without disturbing the elements after it.
            if (!TryReadText(post, out _)) continue;
            ShrinkPostUIElements(shown);
            if (CreatePostElement(post) != null) shown++;
        }
        ShrinkPostUIElements(shown);
    }

    public void ExpandInputField(bool expand)
    {
        InputBar?.gameObject.SetActive(expand);
        CancelButton?.gameObject.SetActive(expand);
    }

    /// <summary>The topic slug of a family line: the first member's id, "-" and the server id.</summary>
    public static string GetTopicIdForPost(int zarId, string serverId) => DiscourseManager.TopicSlug(zarId, serverId);

    public static string GetTopicIdForPost(LifeLog log) => GetTopicIdForPost(log.zarId, log.serverId);

    /// <summary>The id of a life: its player id, "-" and the server id.</summary>
    public static string GetLifeIdForPost(LifeLog log) => log.playerId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + log.serverId;
}
