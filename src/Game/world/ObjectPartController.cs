/*
 * Keeps one sprite of an object view in step with the ObjectController above it. EnsureSetUp finds
 * the renderer, collider and owner once, records the starting look, order and position, and
 * subscribes to the owner's events and the renderer's visibility. Those events then drive the
 * part, and Start may swap the renderer for a proxy. The collider depends on both the owner's
 * collidable state and this component's enabled flag, which follows being on screen. ResetInstance
 * returns a reused part to the unhighlighted state.
 */
using System.Numerics;
using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// One sprite part of an object view: shown by the object's age, registered as head, body, foot or hand,
/// switched in layer and collider with the object's highlight and collidability, and moved into the
/// behind-the-player group when asked.
/// </summary>
public sealed class ObjectPartController : Component, IResetable
{
    public const string kHighlightIdProperty = "_HighlightId";

    /// <summary>Shown while ageStart ≤ age &lt; ageEnd; no range when ageEnd ≤ 0 or ageEnd ≤ ageStart.</summary>
    public float ageStart;
    public float ageEnd;
    public bool isHead;
    public bool isBody;
    public bool isBackFoot;
    public bool isFrontFoot;
    public bool isBackHand;
    public bool isPartOfArm;
    public bool vanishAfterUse;
    public bool appearAfterUse;
    public Vector2 originalPos;
    public int originalIndex;
    public bool spriteBehindPlayer;
    public bool spriteAdditiveBlend;
    /// <summary>The blend used when the sprite is additive.</summary>
    public EBlendMode additiveBlendMaterial = EBlendMode.Additive;

    /// <summary>
    /// The part's own renderer until MoveToBehindPlayerProxy puts the proxy here; null when the
    /// part has no SpriteRenderer.
    /// </summary>
    private SpriteRenderer? m_renderer;
    private Collider2D? m_collider;
    private ObjectController? m_mainObj;
    private bool m_hide;
    private int m_origSortOrder;
    private Vector2 m_origLocalPos;
    /// <summary>
    /// The renderer's properties as found at set-up. OnHighlighted only reads them, so a highlight
    /// can be taken off again.
    /// </summary>
    private readonly MaterialPropertyBlock m_initialMPB = new();
    private readonly MaterialPropertyBlock m_scratchMPB = new();
    private bool m_setUp;

    public SpriteRenderer? renderer => m_renderer;
    public ObjectController? mainObject => m_mainObj;
    public bool hasAgeRange => ageEnd > 0 && ageEnd > ageStart;

    public bool hide
    {
        get => m_hide;
        set
        {
            m_hide = value;
            gameObject.SetActive(!value);
        }
    }

    public int originalSortingOrder => m_origSortOrder;

    /// <summary>
    /// Measured from the order found at set-up, so repeated writes do not add up: with an original
    /// order of 5, setting 3 and then 2 gives 7.
    /// </summary>
    public int sortingOrderOffset
    {
        get => m_renderer is null ? 0 : m_renderer.sortingOrder - m_origSortOrder;
        set { if (m_renderer is not null) m_renderer.sortingOrder = m_origSortOrder + value; }
    }

    public Vector2 localPosOffset
    {
        get => transform.localPosition.XY() - m_origLocalPos;
        set => transform.localPosition = new Vector3(m_origLocalPos + value, transform.localPosition.Z);
    }

    protected override void Awake() => EnsureSetUp();

    internal void EnsureSetUp()
    {
        if (m_setUp) return;
        // Set before the work, so a call that comes back in during set-up returns at once and no
        // listener is added twice.
        m_setUp = true;
        m_renderer = GetComponent<SpriteRenderer>();
        if (m_renderer is not null && spriteAdditiveBlend) m_renderer.blendMode = additiveBlendMaterial;
        m_origSortOrder = m_renderer?.sortingOrder ?? 0;
        m_mainObj = GetComponentInParent<ObjectController>();
        m_collider = GetComponent<Collider2D>();
        if (m_mainObj is not null)
        {
            m_mainObj.EnsureSetUp();
            // A part with an age range registers when OnAgeChanged first finds it in range.
            // Without a range that listener is not added, so it must register here.
            if (!hasAgeRange || ageStart < 0) SetCurrentBodyPart();
            if (hasAgeRange) m_mainObj.agingEvent.AddListener(OnAgeChanged);
            m_mainObj.highlightedEvent.AddListener(OnHighlighted);
            m_mainObj.collidableEvent.AddListener(OnCollidable);
        }
        m_renderer?.GetPropertyBlock(m_initialMPB);
        if (m_renderer is not null) m_renderer.visibilityChanged += OnVisibility;
        m_origLocalPos = transform.localPosition.XY();
    }

    /// <summary>Registers the part with its object by the first role flag that holds.</summary>
    public void SetCurrentBodyPart()
    {
        // An arm part counts as the front hand only when it has no children; one with children
        // falls through to the other parts.
        if (m_mainObj is null) return;
        if (isHead) m_mainObj.SetCurrentHead(this);
        else if (isBody) m_mainObj.SetCurrentBody(this);
        else if (isFrontFoot) m_mainObj.SetCurrentFrontFoot(this);
        else if (isBackFoot) m_mainObj.SetCurrentBackFoot(this);
        else if (isBackHand) m_mainObj.SetCurrentBackHand(this);
        else if (isPartOfArm && transform.childCount == 0) m_mainObj.SetCurrentFrontHand(this);
        else m_mainObj.SetCurrentOtherPart(this);
    }

    protected override void Start()
    {
        if (m_mainObj is null) return;
        var data = m_mainObj.rawData;
        if (!m_mainObj.isUsedOrVarObject && data.numUses > 1 && appearAfterUse) gameObject.SetActive(false);
        if (spriteBehindPlayer && m_renderer is not null) MoveToBehindPlayerProxy();
        // Applies the present visibility without waiting for a change event; a part without a
        // renderer counts as visible.
        OnVisibility(m_renderer is null || m_renderer.isVisible);
    }

    private void MoveToBehindPlayerProxy()
    {
        var own = m_renderer!;
        var block = new MaterialPropertyBlock();
        own.GetPropertyBlock(block);
        var proxy = m_mainObj!.GetBehindPlayerRenderer(this);
        // The listener moves to the proxy before the own renderer is turned off, so turning it off
        // cannot disable the part through OnVisibility.
        own.visibilityChanged -= OnVisibility;
        proxy.visibilityChanged += OnVisibility;
        own.enabled = false;
        proxy.maskInteraction = own.maskInteraction;
        proxy.SetPropertyBlock(block);
        proxy.sprite = own.sprite;
        proxy.color = own.color;
        proxy.drawSize = own.drawSize;
        proxy.sortingOrder = own.sortingOrder;
        proxy.gameObject.layer = gameObject.layer;
        // From here on highlight, mask and sorting changes reach the proxy. It took over the
        // current sorting order, so offsets still count from m_origSortOrder.
        m_renderer = proxy;
    }

    protected override void OnEnable()
    {
        if (m_mainObj is null) return;
        // Passing the current layer lets a part with a negative highlight id keep it; for other
        // ids the override is ignored.
        OnHighlighted(m_mainObj.highlightId, LayerMask.LayerToName(gameObject.layer));
        OnCollidable(m_mainObj.collidable);
    }

    /// <summary>On screen the part takes touches as its object allows; off screen it is switched off with its collider.</summary>
    private void OnVisibility(bool visible)
    {
        if (visible) BecomeVisible();
        else
        {
            enabled = false;
            if (m_collider is not null) m_collider.enabled = false;
        }
    }

    private void BecomeVisible()
    {
        enabled = true;
        if (m_collider is not null && m_mainObj is not null) m_collider.enabled = m_mainObj.collidable;
    }

    private void OnAgeChanged(float oldAge, float newAge)
    {
        // The end is exclusive: with a range of 3 to 20, age 3 shows the part and age 20 hides it.
        if (newAge < ageStart || newAge >= ageEnd) { gameObject.SetActive(false); return; }
        // An explicit hide wins over an age in range, and the hidden part is not registered
        // either.
        if (m_hide) return;
        gameObject.SetActive(true);
        SetCurrentBodyPart();
    }

    private void OnHighlighted(int highlightId, string? layerOverride)
    {
        string layer;
        var mask = ESpriteMaskInteraction.None;
        if (highlightId > 0)
        {
            layer = WorldLayers.kHighlighted;
            // Starts from the initial properties, so only the highlight id differs from them.
            m_scratchMPB.CopyFrom(m_initialMPB);
            m_scratchMPB.SetFloat(kHighlightIdProperty, highlightId);
            m_renderer?.SetPropertyBlock(m_scratchMPB);
        }
        else
        {
            layer = highlightId < 0 ? (string.IsNullOrEmpty(layerOverride) ? WorldLayers.kPreview : layerOverride!) : WorldLayers.kObjects;
            // An id of -1 draws outside the mask, -2 and below inside it; zero and positive ids
            // use no mask.
            if (highlightId < 0) mask = highlightId <= -2 ? ESpriteMaskInteraction.VisibleInsideMask : ESpriteMaskInteraction.VisibleOutsideMask;
            m_renderer?.SetPropertyBlock(m_initialMPB);
        }
        gameObject.layer = WorldLayers.Layer(layer);
        if (m_renderer is not null)
        {
            m_renderer.maskInteraction = mask;
            // The renderer may be the proxy on another game object, which does not follow this
            // object's layer by itself.
            m_renderer.gameObject.layer = gameObject.layer;
        }
    }

    private void OnCollidable(bool collidable)
    {
        // An off-screen part is disabled, so its collider stays off here; BecomeVisible reads the
        // owner's state again later.
        if (m_collider is not null) m_collider.enabled = collidable && enabled;
    }

    public void ResetInstance()
    {
        EnsureSetUp();
        if (m_mainObj is not null)
        {
            OnHighlighted(0, null);
            OnCollidable(true);
        }
        // Comes last because it settles the collider: the owner's collidable state when visible,
        // off otherwise.
        if (m_renderer is not null) OnVisibility(m_renderer.isVisible);
    }

    public void PostReset() { }
}
