using System.Numerics;
using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// The view of one object instance, at the root of every object template: identity and definition, grid
/// cell and slide, flip, animation state, age, highlight, collidability, body-part registry and the
/// proxies of sprites drawn behind players. Where the view lies is decided by its owners (map, holder,
/// wearer, container slot, companion); the view reads it from its parent.
/// </summary>
public sealed partial class ObjectController : Component, IResetable
{
    // Events. Listeners of the first six are the instance's own components and stay across reuse; the
    // last five are cleared at every reset, so outside listeners subscribe again after each hand-out.
    /// <summary>(old age, new age).</summary>
    public readonly EngineEvent<float, float> agingEvent = new();
    public readonly EngineEvent<EAnimType> animEvent = new();
    public readonly EngineEvent<bool> armsFrozenEvent = new();
    /// <summary>(highlight id, layer override).</summary>
    public readonly EngineEvent<int, string?> highlightedEvent = new();
    public readonly EngineEvent<bool> collidableEvent = new();
    /// <summary>The floor stepped onto; may be null.</summary>
    public readonly EngineEvent<ObjectController?> stepOnFloorEvent = new();
    public readonly EngineEvent<ObjectController, Vector2Int> justCreatedEvent = new();
    public readonly EngineEvent<ObjectController, Vector2Int> justUsedEvent = new();
    public readonly EngineEvent<ObjectController, Vector2Int> justAteEvent = new();
    public readonly EngineEvent<ObjectController, Vector2Int> aboutToDecayEvent = new();
    public readonly EngineEvent<ObjectController> aboutToRecycleEvent = new();

    private ObjectRawData? m_data;
    private ObjectPartController? m_currHead, m_currBody, m_currFrontFoot, m_currBackFoot, m_currBackHand, m_currFrontHand;
    private bool m_hideLegs;
    private bool m_premiumLook;
    private SortingOrderController? m_sortController;
    private Transform m_visualRoot = null!;
    private Transform m_lowestPart = null!;
    private float m_lowestOffset;
    private Vector3 m_visualScale = Vector3.One;
    private float m_age;
    private Vector2 m_gridWdPos;
    private Vector2 m_posOffset;
    private bool m_forceSnapOnce;
    private float m_moveSpeed;
    private EAnimType m_currAnimType = EAnimType.ground;
    private float m_currAnimTime;
    private float m_prevAnimTime;
    private float m_rotAnimTime;
    private float m_animBlend;
    private bool m_armsFrozen;
    private bool m_animPaused;
    private float m_animScaler = 1f;
    private readonly List<ObjectSwitchClothingController> m_switchClothingControllers = new();
    private readonly List<PremiumVisualController> m_switchPremiumControllers = new();
    private readonly Stack<TimedAnim> m_animStack = new();
    private bool m_collidable = true;
    private int m_highlightId;
    /// <summary>Id of the use dummy or variant this instance stands for; -1 for an authored object.</summary>
    [SerializeField] private int m_overridenId = -1;
    private bool m_anySpriteBehindPlayer;
    private SortingOrderController? m_behindPlayerProxies;
    private readonly List<(GameObject proxy, ObjectPartController part)> m_behindPoxiesToOriginals = new();
    private readonly List<ObjectPartController> m_shadows = new();
    private List<RootAnimData>? m_rootAnimations;
    // The engine time the animation clocks were last brought to, and whether they run (the view is on).
    private double m_clockTime = double.NaN;
    private bool m_clocksRunning;
    private bool m_proxiesMoved;
    private IWorldMap? m_map;

    private readonly List<ObjectPartController> m_parts = new();
    private bool m_setUp;

    /// <summary>One entry of the timed-animation stack.</summary>
    public sealed class TimedAnim
    {
        public EAnimType type;
        /// <summary>Seconds; -1 for the base entry.</summary>
        public float duration;
        /// <summary>Engine time of the first start; -1 until it starts.</summary>
        public float startTime = -1f;
    }

    // ---- identity and definition ----------------------------------------------------------------

    public int id => m_overridenId > 0 ? m_overridenId : rawData.id;
    public int overridenId { get => m_overridenId; set => m_overridenId = value; }
    public bool isUsedOrVarObject => m_overridenId > 0;
    public ObjectRawData rawData => m_data ??= GetComponent<ObjectRawData>()!;
    public IWorldMap? worldMap
    {
        get => m_map;
        set
        {
            if (ReferenceEquals(m_map, value)) return;
            m_map = value;
            m_sortController?.Refresh();
        }
    }
    public Vector2 gridWdPos => m_gridWdPos;
    public float currentAge => m_age;
    public float moveSpeed => m_moveSpeed;
    public EAnimType currentAnimType => m_currAnimType;
    public float currAnimTime { get { SyncClocks(); return m_currAnimTime; } set { SyncClocks(); m_currAnimTime = value; } }
    public float prevAnimTime { get { SyncClocks(); return m_prevAnimTime; } set { SyncClocks(); m_prevAnimTime = value; } }
    public float rotAnimTime { get { SyncClocks(); return m_rotAnimTime; } set { SyncClocks(); m_rotAnimTime = value; } }
    public float animBlend { get { SyncClocks(); return m_animBlend; } }
    public bool armsFrozen => m_armsFrozen;
    public bool animPaused
    {
        get => m_animPaused;
        set { SyncClocks(); m_animPaused = value; RefreshFrameSteps(); }
    }
    public float animScaler { get => m_animScaler; set { SyncClocks(); m_animScaler = value; } }
    public int highlightId => m_highlightId;
    public bool collidable => m_collidable;
    public bool forceSnapping => m_forceSnapOnce;
    public bool premiumLook { get => m_premiumLook; set => m_premiumLook = value; }
    public SortingOrderController? sortController { get { EnsureSetUp(); return m_sortController; } }
    public Transform visualRoot { get { EnsureSetUp(); return m_visualRoot; } }
    /// <summary>The node of the sprite that lay lowest when the instance was made (the visual root when none).</summary>
    internal Transform lowestPart { get { EnsureSetUp(); return m_lowestPart; } }
    public Vector2 positionOffset => m_posOffset;

    public ObjectPartController? currentHead => m_currHead;
    public ObjectPartController? currentBody => m_currBody;
    public ObjectPartController? currentFrontFoot => m_currFrontFoot;
    public ObjectPartController? currentBackFoot => m_currBackFoot;
    public ObjectPartController? currentBackHand => m_currBackHand;
    public ObjectPartController? currentFrontHand => m_currFrontHand;

    public Vector2 headOriginPos => OriginOf(m_currHead);
    public Vector2 bodyOriginPos => OriginOf(m_currBody);
    public Vector2 frontFootOriginPos => OriginOf(m_currFrontFoot);
    public Vector2 backFootOriginPos => OriginOf(m_currBackFoot);

    private static Vector2 OriginOf(ObjectPartController? p) => p != null && p!.gameObject.activeInHierarchy ? p.originalPos : Vector2.Zero;

    public Vector2 heldOffset => rawData.person ? rawData.heldOffset : rawData.heldOffset - rawData.centerOffset;
    public Vector2 clothingOffset => rawData.clothingOffset;
    public bool isContainer => rawData.numSlots > 0;
    public ContainerController? container => GetComponent<ContainerController>();
    public bool isHomeMarker => rawData.homeMarker;
    public bool isFloor => rawData.floor;
    public bool visualFlipped => visualRoot.localScale.X < 0;
    /// <summary>World y of the bottom edge of the sprite that lay lowest when the instance was made.</summary>
    public float lowestWdPosY { get { EnsureSetUp(); return m_lowestPart.position.Y + m_lowestOffset; } }
    /// <summary>The view lies in the world: its parent is the node of its map.</summary>
    public bool ownedByWorld => m_map is not null && m_map.OwnObject(this);
    /// <summary>The companion that carries this view, when its parent is one.</summary>
    public ControlledObjectController? parentController => transform.hasParent ? transform.parent.gameObject.GetComponent<ControlledObjectController>() : null;
    /// <summary>Every part of the view, inactive ones included, in tree order.</summary>
    public IReadOnlyList<ObjectPartController> parts { get { EnsureSetUp(); return m_parts; } }

    // ---- set-up --------------------------------------------------------------------------------

    protected override void Awake() => EnsureSetUp();

    /// <summary>The once-per-instance scan of the template's structure; then every part registers itself.</summary>
    internal void EnsureSetUp()
    {
        if (m_setUp) return;
        m_setUp = true;
        m_data = GetComponent<ObjectRawData>()!;
        m_visualRoot = transform.Find("Parts") ?? transform;
        m_visualScale = m_visualRoot.localScale;
        m_sortController = GetComponentInChildren<SortingOrderController>(false);
        m_parts.Clear();
        m_parts.AddRange(m_visualRoot.gameObject.GetComponentsInChildren<ObjectPartController>(true));
        FindShadows();
        FindLowestPart();
        m_anySpriteBehindPlayer = m_parts.Any(p => p.spriteBehindPlayer);
        var roots = gameObject.GetComponents<RootAnimData>();
        m_rootAnimations = roots.Length == 0 ? null : roots.ToList();
        m_switchClothingControllers.Clear();
        m_switchClothingControllers.AddRange(GetComponentsInChildren<ObjectSwitchClothingController>(false));
        m_switchPremiumControllers.Clear();
        m_switchPremiumControllers.AddRange(GetComponentsInChildren<PremiumVisualController>(false));
        foreach (var p in m_switchPremiumControllers) p.UpdateVisual(false);
        foreach (var p in m_parts) p.EnsureSetUp();
        foreach (var a in GetComponentsInChildren<SpriteAnimController>(true)) a.EnsureSetUp();
    }

    private void FindShadows()
    {
        m_shadows.Clear();
        var bodies = m_parts.Where(p => p.isBody).ToList();
        if (bodies.Count == 0) return;
        var minY = bodies.Min(p => p.originalPos.Y);
        foreach (var child in m_visualRoot.children)
        {
            var part = child.gameObject.GetComponent<ObjectPartController>();
            if (part is null || part.originalPos.Y >= minY) continue;
            if (child.gameObject.GetComponentsInChildren<ObjectPartController>(true).Any(p => p.isFrontFoot || p.isBackFoot)) continue;
            m_shadows.Add(part);
        }
    }

    private void FindLowestPart()
    {
        m_lowestPart = m_visualRoot;
        m_lowestOffset = 0;
        if (m_parts.Count == 0) return;
        ObjectPartController? lowest = null;
        var best = float.MaxValue;
        foreach (var p in m_parts)
        {
            var y = p.transform.position.Y;
            if (y <= best) { best = y; lowest = p; }
        }
        m_lowestPart = lowest!.transform;
        var sprite = lowest.GetComponent<SpriteRenderer>()?.sprite;
        m_lowestOffset = sprite is null ? 0 : -(sprite.pivot.Y * sprite.rect.height) / sprite.pixelsPerUnit;
    }

    protected override void Start() => SetCurrentAge(m_age);

    // ---- pooling -------------------------------------------------------------------------------

    /// <summary>Back to the just-made state without raising events; outside listeners are dropped.</summary>
    public void ResetInstance()
    {
        EnsureSetUp();
        m_age = 0;
        m_gridWdPos = Vector2.Zero;
        m_posOffset = Vector2.Zero;
        transform.localRotation = Quaternion.Identity;
        SetVisualFlipped(false);
        m_forceSnapOnce = false;
        m_armsFrozen = false;
        m_animPaused = false;
        m_currAnimTime = m_prevAnimTime = m_rotAnimTime = 0;
        m_clockTime = Time.timeAsDouble;
        m_animBlend = 0;
        m_moveSpeed = 0;
        m_currAnimType = EAnimType.ground;
        m_animStack.Clear();
        m_animScaler = 1f;
        m_collidable = true;
        m_highlightId = 0;
        worldMap = null;
        justCreatedEvent.RemoveAllListeners();
        justUsedEvent.RemoveAllListeners();
        justAteEvent.RemoveAllListeners();
        aboutToDecayEvent.RemoveAllListeners();
        aboutToRecycleEvent.RemoveAllListeners();
    }

    public void PostReset() { }

    // ---- per frame -------------------------------------------------------------------------------

    // A view takes frame steps only while it slides, plays timed animations, blends between animation
    // types or keeps proxies that must follow its parts; otherwise it is paused and its clocks run by
    // themselves (SyncClocks), so a still view costs nothing per frame.
    protected override void Update()
    {
        StepSlide(Time.deltaTime);
        StepTimedAnimations();
        SyncClocks();
    }

    protected override void LateUpdate()
    {
        UpdateBehindPlayerProxies();
        RefreshFrameSteps();
    }

    protected override void OnEnable()
    {
        // Clocks stand still while the view is off, as they would without frame steps.
        m_clockTime = Time.timeAsDouble;
        m_clocksRunning = true;
    }

    protected override void OnDisable()
    {
        SyncClocks();
        m_clocksRunning = false;
    }

    private bool needsFrameSteps => m_forceSnapOnce || m_animStack.Count > 0 || (m_animBlend > 0.001f && !m_animPaused)
        || (m_moveSpeed > 0 && m_posOffset.LengthSquared() > float.Epsilon) || m_proxiesMoved;

    /// <summary>Pauses the frame steps when there is nothing to step, resumes them when there is.</summary>
    private void RefreshFrameSteps() => frameStepsPaused = !needsFrameSteps;
}
