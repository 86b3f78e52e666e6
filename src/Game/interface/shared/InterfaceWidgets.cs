using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.@interface;

// Small components that interface templates carry to adjust their own layout or look. Nothing calls
// them: each runs from the engine's callbacks on the node it sits on.

/// <summary>Scales its aspect-kept image up until it covers the whole rectangle.</summary>
public sealed class ImageFillRect : Component, IRectDimensionsChangeHandler
{
    private const float kTiny = 0.001f;

    public RectTransform? rectTransform;
    public float aspectRatio;
    public bool initialized;
    private bool m_started;

    protected override void Start()
    {
        m_started = true;
        SetUp();
        Scale();
    }

    protected override void OnEnable()
    {
        // The first enabling comes before the first frame, which sets up by itself.
        if (!m_started) return;
        SetUp();
        Scale();
    }

    protected override void OnDisable() => transform.localScale = Vector3.One;

    public void OnRectTransformDimensionsChange()
    {
        if (!initialized) SetUp();
        Scale();
    }

    private void SetUp()
    {
        rectTransform ??= this.Rect();
        var image = GetComponent<Image>();
        if (image != null)
        {
            image.preserveAspect = true;
            if (image.sprite is { } s && s.rect.height > 0) aspectRatio = s.rect.width / s.rect.height;
        }
        initialized = true;
    }

    private void Scale()
    {
        if (!isActiveAndEnabled || rectTransform == null) return;
        var size = rectTransform.rect.size;
        if (MathF.Abs(size.X) < kTiny || MathF.Abs(size.Y) < kTiny) return;
        var r = aspectRatio / (size.X / size.Y);
        if (r < 1) r = 1 / r;
        transform.localScale = new Vector3(r, r, 1);
    }
}

/// <summary>Keeps the cells of its grid square and as high as the rectangle, shrunk so that all children fit its width.</summary>
public sealed class GridScalar : Component
{
    private const float kTolerance = 1e-4f;

    private GridLayoutGroup? m_grid;
    private RectTransform? m_rect;
    private float m_width;

    protected override void Start()
    {
        m_grid = GetComponent<GridLayoutGroup>();
        m_rect = this.Rect();
        Resize();
    }

    protected override void Update()
    {
        if (m_rect != null && MathF.Abs(m_rect.rect.width - m_width) > kTolerance) Resize();
    }

    private void Resize()
    {
        if (m_rect == null) return;
        var r = m_rect.rect;
        m_width = r.width;
        if (m_grid == null) return;
        var c = r.height;
        var n = transform.childCount;
        var pad = m_grid.padding.left + m_grid.padding.right;
        var gap = Math.Max(0, n - 1) * m_grid.spacing.X;
        if (n > 0 && pad + c * n + gap > r.width) c = (r.width - pad - gap) / n;
        m_grid.cellSize = new Vector2(c, c);
    }
}

/// <summary>Hands each drag to the scroll view above and then to the item's own drag handler, so one drag does both.</summary>
public sealed class PassOnDragInScrollController : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The item's component that handles the drag events.</summary>
    public Component? target;
    private ScrollRect? m_scrollRect;

    protected override void Awake() => m_scrollRect = transform.hasParent ? transform.parent.GetComponentInParent<ScrollRect>() : null;

    public void OnBeginDrag(PointerEventData e)
    {
        m_scrollRect?.OnBeginDrag(e);
        (target as IBeginDragHandler)?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        m_scrollRect?.OnDrag(e);
        (target as IDragHandler)?.OnDrag(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        m_scrollRect?.OnEndDrag(e);
        (target as IEndDragHandler)?.OnEndDrag(e);
    }
}

/// <summary>
/// A button's label that sinks a little while the button is held. Added after the button, so it moves
/// after the button's own handling. The release puts the label back where the press found it, exactly:
/// adding and taking away the offset again could leave it a rounding off.
/// </summary>
public sealed class TextButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Text? label;
    public Vector2 pressedOffset;
    private Vector2? m_rest;

    public void OnPointerDown(PointerEventData e)
    {
        if (label == null || m_rest.HasValue) return;
        var rt = label.rectTransform;
        m_rest = rt.anchoredPosition;
        rt.anchoredPosition = m_rest.Value + pressedOffset;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (label == null || m_rest is not { } rest) return;
        label.rectTransform.anchoredPosition = rest;
        m_rest = null;
    }
}

/// <summary>Moves its image's detail pattern with the content of a scroll view, one texture pixel per interface unit.</summary>
public sealed class TextureOffsetController : Component
{
    public ScrollRect? scrollView;
    private Image? m_image;
    private Vector2 m_scaler;

    protected override void Awake()
    {
        m_image = GetComponent<Image>();
        scrollView?.onValueChanged.AddListener(OnScrolled);
        if (m_image?.material is not { } shared) return;
        if (shared.GetTexture(Material.kDetailTexture) is { } detail) m_scaler = new Vector2(1f / detail.width, 1f / detail.height);
        // The template's material is shared by every copy; this one moves its own.
        m_image.material = new Material(shared);
    }

    private void OnScrolled(Vector2 value)
    {
        if (m_image?.material is not { } material || scrollView?.content is not { } content) return;
        material.SetTextureOffset(Material.kDetailTexture, -(content.anchoredPosition * m_scaler));
    }
}

/// <summary>Turns its node about z at a steady speed.</summary>
public sealed class LoadingCircle : Component
{
    public RectTransform? rectComponent;
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 200;

    protected override void Start() => rectComponent = GetComponent<RectTransform>();

    protected override void Update() => transform.localAngle += rotateSpeed * Time.deltaTime;
}

/// <summary>Keeps its rectangle as high as its text wants to be, at the width it has.</summary>
public sealed class UpdatePreferredHeight : Component
{
    public Text? text;
    public RectTransform? rectTransform;

    protected override void Update()
    {
        if (text == null || rectTransform == null) return;
        rectTransform.SetSizeWithCurrentAnchors(1, text.preferredHeight);
    }
}
