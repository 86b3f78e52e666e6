using System.Collections;
using System.Numerics;
using Engine;
using Game.core;
using Game.session;
using Game.world;

namespace Game.@interface;

/// <summary>
/// Turns the one tracked finger into gestures on the world (tap, drag, drag-up, drag-down, long press,
/// hold-walk), keeps what is under the finger highlighted, and hands each gesture to the installed gesture
/// handler, which chooses target and action and sends to the installed command handler. Also the way in for
/// the display's and panels' operations that are not gestures (speech, names, pet commands, curses).
/// </summary>
public sealed partial class InteractionManager : Component
{
    /// <summary>The long-press state of the current press.</summary>
    public enum EObjectInfoDisplay
    {
        NotYetDisplayed = 0,
        NormalObjectDisplayed = 1,
        RidableFloorDisplayed = 2,
        NoObjectFound = 3,
    }

    private static readonly RunValue<InteractionManager?> s_instance = new((InteractionManager?)null);

    public readonly InteractionEvents.ObjectClickedEvent objectClickedEvent = new();
    public readonly InteractionEvents.EmptyClickedEvent emptyClickedEvent = new();
    public readonly InteractionEvents.PlayerClickedEvent playerClickedEvent = new();
    public readonly InteractionEvents.ObserveTargetPickedEvent observeTargetPickedEvent = new();
    public readonly InteractionEvents.WorldMapClickedEvent worldMapClickedEvent = new();

    private WorldViewer? m_viewer;
    private WorldMap? m_map;
    private InputController? m_inputController;
    private Vector3 m_startWdPos;
    private Vector3 m_lastScrPos;
    private ObjectController? m_dragUpCand;
    private float m_dragMag;
    private bool m_straight;
    private float m_downTime = -1;
    // Kept apart from the press time: a press at game time 0 is a press too.
    private bool m_fingerDown;
    private EObjectInfoDisplay m_objInfoDisplayState = EObjectInfoDisplay.NotYetDisplayed;
    private bool m_allowTouchAndHold;
    private Vector2 m_extendDir = new(1, 0);
    private Vector2Int m_farGrid;
    private float m_lastMoveTime = -1;
    private bool m_lastAutoNaving;
    private bool m_currAutoNaving;
    private HighlightController? m_highlightController;
    private IGestureHandler? m_gestureHandler;
    private ICommandHandler? m_commandHandler;
    private bool m_pickObserveTarget;

    /// <summary>The box cast around the finger, in world units.</summary>
    public static readonly Vector2 kCastBoxSize = new(0.25f, 0.25f);
    // World units, scaled by the camera size (see the threshold properties).
    public const float kDragThreshold = 0.25f;
    public const float kLiftThreshold = 0.5f;
    public const float kDownRangeMin = -5f;
    public const float kDownRangeMax = -0.25f;
    // Seconds of game time, not scaled.
    public const float kHoldThreshold = 0.2f;
    public const float kInfoThreshold = 0.3f;
    public const float kMoveWaitTime = 0.5f;
    /// <summary>How long the target of a finished gesture stays highlighted.</summary>
    private const float kTargetHighlightSeconds = 0.5f;

    /// <summary>The scene's manager, or none.</summary>
    public static InteractionManager? singleton => s_instance.value != null ? s_instance.value : null;

    public IGestureHandler? gestureHandler => m_gestureHandler;
    public ICommandHandler? commandHandler => m_commandHandler;
    public HighlightController? highlightController => m_highlightController;

    /// <summary>Road auto-navigation is on; setting it keeps the value it had before.</summary>
    public bool autoNaving
    {
        get => m_currAutoNaving;
        set
        {
            m_lastAutoNaving = m_currAutoNaving;
            m_currAutoNaving = value;
        }
    }

    public bool canAutoNavStart => m_currAutoNaving || !m_lastAutoNaving;

    // The thresholds grow and shrink with the visible world, read at each use.
    public float dragThreshold => kDragThreshold * worldScaler;
    public float liftThreshold => kLiftThreshold * worldScaler;
    public float downRangeMin => kDownRangeMin * worldScaler;
    public float downRangeMax => kDownRangeMax * worldScaler;
    private static float worldScaler => GlobalSettingsManager.instance.cameraSizeWdScaler;

    /// <summary>This press may walk the own player while held and has been held long enough.</summary>
    public bool touchAndHold => m_allowTouchAndHold && heldLongerThan(kHoldThreshold);

    /// <summary>A press that may not walk the own player has been held long enough.</summary>
    public bool touchAndHoldWithoutMove => !m_allowTouchAndHold && heldLongerThan(kHoldThreshold);

    /// <summary>The longest speech the display lets the player type at the own player's age.</summary>
    public int currentTextLengthLimit => PlayerController.GetSpeechTextLengthLimit(self?.age ?? 0);

    private bool heldLongerThan(float seconds) => m_fingerDown && Time.time - m_downTime > seconds;

    private static PlayerController? self => PlayerManager.singleton?.selfPlayer;

    // ---- set-up ----------------------------------------------------------------------------------

    public void SetViewer(WorldViewer? viewer)
    {
        m_viewer = viewer;
        m_map = viewer != null ? viewer.map : null;
    }

    public void SetHighlightContoller(HighlightController? controller) => m_highlightController = controller;

    public void SetGestureHandler(IGestureHandler? handler) => m_gestureHandler = handler;

    public void SetCommandHandler(ICommandHandler? handler) => m_commandHandler = handler;

    protected override void Awake()
    {
        if (singleton == null) s_instance.value = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.value, this)) s_instance.value = null;
    }

    protected override void Start() => StartCoroutine(ListenToInput());

    // The touch input on this object starts in the same frame; its callbacks are taken once that frame ends.
    private IEnumerator ListenToInput()
    {
        yield return new WaitForEndOfFrame();
        m_inputController = GetComponent<InputController>();
        if (m_inputController == null) yield break;
        m_inputController.onButtonDownCB += OnButtonDown;
        m_inputController.onButtonDragCB += OnButtonDrag;
        m_inputController.onButtonUpCB += OnButtonUp;
    }

    // ---- the world under the finger ----------------------------------------------------------------

    /// <summary>
    /// Every object view whose collider overlaps a small box around the point, in the order the physics
    /// query lists its hits, each once; a collider without an object view gives one null entry.
    /// </summary>
    public static List<ObjectController?> FindAllObjectsAroundPoint(Vector2 wdPos)
    {
        var mask = LayerMask.GetMask(WorldLayers.kObjects, WorldLayers.kHighlighted);
        var hits = Physics2D.BoxCastAll(wdPos, kCastBoxSize, 0, Vector2.Zero, 1, mask);
        var found = new List<ObjectController?>(hits.Length);
        foreach (var hit in hits)
        {
            var obj = hit.collider.GetComponentInParent<ObjectController>();
            var view = obj != null ? obj : null;
            if (!found.Exists(f => ReferenceEquals(f, view))) found.Add(view);
        }
        return found;
    }

    private Vector3 ToWorld(Vector3 screenPos) => m_viewer != null ? m_viewer.camera.ScreenToWorldPoint(screenPos) : screenPos;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private TileChangeLog? TileChange(Vector2Int cell) => m_map != null ? m_map.GetTileChange(cell.x, cell.y) : null;

    private void Highlight(ObjectController? obj, float duration) => m_highlightController?.MarkSingleHighlight(obj, duration);

    private void Highlight(Vector2Int cell, float duration) => m_highlightController?.MarkSingleHighlight(cell, duration);
}
