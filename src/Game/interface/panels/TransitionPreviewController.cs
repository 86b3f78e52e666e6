using System.Numerics;
using Engine;
using Engine.UI;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The recipe book: a panel of the head-up display listing the recipes around one subject, what it can be
/// used with and what that gives, or how it is made. Any object shown can be tapped to become the subject,
/// and the back button goes back along the way taken. It slides in from the left edge in landscape and from
/// the bottom edge in portrait, shifts the camera by half the panel's share of the screen, and builds its
/// rows one per frame. Object previews are pooled views of the panel's one-cell map, drawn by the interface.
/// </summary>
public sealed partial class TransitionPreviewController : Component
{
    /// <summary>The slide takes half a second.</summary>
    public const float kUIMoveTime = 0.5f;

    /// <summary>A subject to go back to.</summary>
    public readonly record struct HistoryPoint(int objectId, EPickedLocation location);

    public TransQuaterController? transQuaterPrefab;
    public WorldMap? previewWorld;
    public Transform? objectRoot;
    public Transform? activeQuaterRoot;
    public Transform? disabledQuaterRoot;
    public RectTransform? uiPanel;
    public ScrollRect? scrollRect;
    public TransHeaderController? landscapeHeaderPrefab;
    public TransHeaderController? portraitHeaderPrefab;
    public AudioSource? clickAudio;
    /// <summary>Says why the list is empty, in the list's place, while the subject gives no rows.</summary>
    public Text? emptyNote;

    private readonly List<TransQuaterController> m_actives = new();
    private readonly List<TransQuaterController> m_idles = new();
    private Queue<TransitionData>? m_delayed;
    private int m_srcObjId;
    private EPickedLocation m_srcObjLoc;
    private bool m_lastVisible;
    private bool m_currVisible;
    private float m_uiOffset = 1;
    private WorldViewer? m_viewer;
    private bool m_landscape = true;
    private RectTransform? m_rectTransform;
    private TransHeaderController? m_currHeader;
    private readonly Stack<HistoryPoint> m_history = new();
    private bool m_doTrack = true;
    private CanvasObjectSpace? m_objectSpace;
    private Vector2 m_shiftedFor;

    public int subjectId => m_srcObjId;
    public EPickedLocation subjectLocation => m_srcObjLoc;
    public float uiOffset => m_uiOffset;
    public int historyCount => m_history.Count;
    public TransHeaderController? header => m_currHeader;
    public IReadOnlyList<TransQuaterController> activeRows => m_actives;
    public int waitingRows => m_delayed?.Count ?? 0;
    public CanvasObjectSpace? objectSpace => m_objectSpace ??= objectRoot != null ? objectRoot!.GetComponent<CanvasObjectSpace>() : null;

    public bool visible
    {
        get => m_currVisible;
        set
        {
            if (value == m_currVisible) return;
            m_lastVisible = m_currVisible;
            m_currVisible = value;
            if (value) gameObject.SetActive(true);
        }
    }

    public bool landscape
    {
        get => m_landscape;
        set
        {
            m_landscape = value;
            if (value) LayoutLandscape(); else LayoutPortrait();
            FitCells();
            ShiftCamera();
        }
    }

    protected override void Awake()
    {
        m_rectTransform = this.Rect();
        previewWorld?.InitDimension(1);
        disabledQuaterRoot?.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        m_currVisible = m_lastVisible = false;
        m_uiOffset = 1;
        if (m_viewer == null) landscape = true;
        gameObject.SetActive(false);
    }

    /// <summary>Remembers the viewer and lays the panel out for the screen's shape.</summary>
    public void SetViewer(WorldViewer? viewer)
    {
        m_viewer = viewer;
        landscape = Screen.width >= Screen.height;
    }

    /// <summary>Makes srcObjId the subject; the previous one is kept to go back to (after a subject of 0 the way starts anew).</summary>
    public void Display(int srcObjId, EPickedLocation loc)
    {
        if (m_srcObjId == 0) m_history.Clear();
        else if (m_doTrack) m_history.Push(new HistoryPoint(m_srcObjId, m_srcObjLoc));
        m_srcObjId = srcObjId;
        m_srcObjLoc = loc;
        if (isActiveAndEnabled) RebuildRows();
    }

    /// <summary>Goes back to the last subject; nothing when there is none.</summary>
    public void GoBack()
    {
        if (m_history.Count == 0) return;
        var point = m_history.Pop();
        m_doTrack = false;
        Display(point.objectId, point.location);
        m_doTrack = true;
    }

    public void PlayClick() => clickAudio?.Play();

    /// <summary>A preview view of the id on the panel's map, or none; wdSize and offset are its collider bounds' size and centre offset.</summary>
    public ObjectController? CreatePreviewObject(int objectId, out Vector2 wdSize, out Vector2 offset)
    {
        wdSize = Vector2.Zero;
        offset = Vector2.Zero;
        var view = previewWorld != null ? previewWorld!.CreateNewObject(objectId) : null;
        if (view == null) return null;
        view!.ShowAsPreview(objectRoot, out wdSize, out offset);
        return view;
    }

    /// <summary>Hands a preview back to its pool, looking as a world view again, and clears the reference.</summary>
    public void ReleasePreviewObject(ref ObjectController? view)
    {
        if (view == null) { view = null; return; }
        view!.SetHighlighted(0, null);
        view.SetCollidable(true);
        view.animPaused = false;
        ObjectManager.singleton?.RecycleObject(view);
        view = null;
    }

    protected override void OnEnable()
    {
        m_delayed = new Queue<TransitionData>();
        RebuildRows();
    }

    protected override void OnDisable()
    {
        IdleAllRows();
        m_delayed = null;
    }

    protected override void Update()
    {
        if (m_viewer != null && (Screen.width < Screen.height) == m_landscape) landscape = Screen.width >= Screen.height;
        // An upright window may change its width without turning; the cells follow the list's size.
        FitCells();
        if (m_delayed is { Count: > 0 }) BuildOneRow(m_delayed.Dequeue());
        if (m_lastVisible == m_currVisible)
        {
            // The viewer may change its view after the window turned; the shift follows it.
            if (m_viewer != null && m_viewer!.wdSize != m_shiftedFor) ShiftCamera();
            return;
        }
        if (m_currVisible)
        {
            m_uiOffset = MathUtil.Clamp01(m_uiOffset - 2 * Time.deltaTime);
            if (m_uiOffset <= 1e-4f) { m_uiOffset = 0; m_lastVisible = m_currVisible; }
        }
        else
        {
            m_uiOffset = MathUtil.Clamp01(m_uiOffset + 2 * Time.deltaTime);
            if (m_uiOffset >= 1) m_lastVisible = m_currVisible;
        }
        if (uiPanel != null) uiPanel.anchoredPosition = SlidePosition(m_uiOffset);
        ShiftCamera();
        if (!m_currVisible && m_lastVisible == m_currVisible) gameObject.SetActive(false);
    }

    /// <summary>
    /// The book is a canvas of its own, made after the display's and so drawn over it: while a dialog is open on
    /// another canvas (the display's settings and their question, the curse question, a message box) the book
    /// is not drawn and takes no press, so the dialog is whole and the one thing to use; it is back when the dialog closes.
    /// </summary>
    protected override void LateUpdate()
    {
        if (GetComponent<Canvas>() is not { } canvas) return;
        var aside = UISystem.instance.IsModalOpen(canvas);
        if (canvas.enabled == aside) canvas.enabled = !aside;
    }

    private void BuildOneRow(TransitionData t)
    {
        TransQuaterController? row = null;
        if (m_idles.Count > 0)
        {
            row = m_idles[^1];
            m_idles.RemoveAt(m_idles.Count - 1);
        }
        else if (transQuaterPrefab != null)
        {
            row = Instantiate(transQuaterPrefab!, activeQuaterRoot ?? transform, false);
            row.Init(this);
        }
        if (row == null) return;
        row.transform.SetParent(activeQuaterRoot ?? transform, false);
        row.transform.SetAsLastSibling();
        m_actives.Add(row);
        row.Display(t, m_srcObjId, m_srcObjLoc);
    }

    private void IdleAllRows()
    {
        for (var i = m_actives.Count - 1; i >= 0; i--)
        {
            var row = m_actives[i];
            if (row == null) continue;
            row.Clear();
            row.transform.SetParent(disabledQuaterRoot ?? transform, false);
            m_idles.Add(row);
        }
        m_actives.Clear();
    }

    /// <summary>The panel's anchored position at slide offset p (0 shown, 1 hidden).</summary>
    public Vector2 SlidePosition(float p)
    {
        var size = uiPanel != null ? uiPanel!.rect.size : Vector2.Zero;
        return m_landscape ? new Vector2(-size.X * p, 0) : new Vector2(0, -size.Y * p);
    }

    /// <summary>Moves the camera by half the panel's share of the screen, so the followed player stays in the uncovered part.</summary>
    private void ShiftCamera()
    {
        if (m_viewer == null || m_rectTransform == null) return;
        var size = m_rectTransform!.rect.size;
        if (size.X <= 0 || size.Y <= 0) return;
        var q = SlidePosition(1 - m_uiOffset) / size;
        var world = m_viewer!.wdSize;
        m_shiftedFor = world;
        m_viewer.wdTrackOffset = new Vector2(q.X * world.X, q.Y * world.Y) * 0.5f;
    }
}
