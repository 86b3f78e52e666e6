using System.Numerics;

namespace Engine;

public enum EBlendMode { Alpha = 0, Additive = 1 }

public enum ESpriteMaskInteraction { None = 0, VisibleInsideMask = 1, VisibleOutsideMask = 2 }

/// <summary>
/// Base of everything drawn in the world. Enabled renderers on active objects are drawn by every camera
/// whose culling mask includes their object's layer, sorted by (sorting groups from the outside in,
/// then) sorting layer, then order, then hierarchy order.
/// </summary>
public abstract class Renderer : Component
{
    public string sortingLayerName = "Default";
    /// <summary>Order within the layer; kept in the signed 16-bit range when sorting.</summary>
    public int sortingOrder;
    [SerializeField] private Color m_color = Color.white;
    [SerializeField] private EBlendMode m_blendMode = EBlendMode.Alpha;
    [SerializeField] private ESpriteMaskInteraction m_maskInteraction = ESpriteMaskInteraction.None;
    [SerializeField] private Color? m_flatColor;

    // What drawing keeps of this renderer between frames (see RenderRegistry.Cache): its last items, their
    // bounds, where it sits in the flattened hierarchy and the cull grid, and whether a camera drew it.
    internal bool m_itemsStale = true;
    internal bool m_queued;
    internal DrawItem[] m_items = Array.Empty<DrawItem>();
    internal int m_itemCount;
    internal Rect m_bounds;
    internal int m_entry = -1;
    internal int m_memberIndex = -1;
    internal int m_flattenStamp;
    internal bool m_watching;
    internal bool m_candidate;
    internal int m_gridX0, m_gridY0, m_gridX1 = -1, m_gridY1 = -1;
    internal int m_drawnStamp;
    // The registry of the run this renderer is drawn in (a renderer kept from an earlier run must not reach a later one's).
    internal RenderRegistry? m_registry;
    private bool m_visible = true;

    public Color color { get => m_color; set { if (m_color == value) return; m_color = value; MarkStale(); } }
    public EBlendMode blendMode { get => m_blendMode; set { if (m_blendMode == value) return; m_blendMode = value; MarkStale(); } }
    public ESpriteMaskInteraction maskInteraction { get => m_maskInteraction; set { if (m_maskInteraction == value) return; m_maskInteraction = value; MarkStale(); } }
    /// <summary>Per-renderer property the game can set (flat colour of a silhouette pass, for one).</summary>
    public Color? flatColor { get => m_flatColor; set { if (m_flatColor == value) return; m_flatColor = value; MarkStale(); } }

    public int sortingLayerValue => SortingLayers.ValueOf(sortingLayerName);

    /// <summary>
    /// Whether a camera drew this renderer in the last frame that was drawn. Before any frame is drawn (and
    /// always when nothing draws, headless) every renderer counts as visible.
    /// </summary>
    public bool isVisible => m_visible;

    /// <summary>Raised after a drawn frame in which the renderer became visible (true) or stopped being visible (false).</summary>
    public event Action<bool>? visibilityChanged;

    internal void SetVisible(bool visible)
    {
        if (m_visible == visible) return;
        m_visible = visible;
        if (m_destroyed) return;
        try { visibilityChanged?.Invoke(visible); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Items this renderer emits are kept between frames and emitted again only after a change.</summary>
    internal virtual bool keepsItems => false;

    /// <summary>What this renderer draws changed: its items are emitted again in the next frame.</summary>
    protected void MarkStale()
    {
        if (m_itemsStale && m_queued) return;
        m_itemsStale = true;
        if (!m_queued && m_entry >= 0 && m_registry is not null)
        {
            m_queued = true;
            m_registry.NoteStale(this);
        }
    }

    protected internal override void OnWatchedTransformChanged() => MarkStale();

    // Drawing keeps a flattened view of the enabled renderers; one coming or going changes it.
    protected internal override void OnEnable() => EngineRuntime.current.render.NoteChange();
    protected internal override void OnDisable() => EngineRuntime.current.render.NoteChange();

    /// <summary>World-space bounds, for culling and hit tests.</summary>
    public abstract Rect bounds { get; }

    /// <summary>Appends this renderer's draw items for one camera.</summary>
    internal abstract void Emit(List<DrawItem> items, in SortKey key);
}

/// <summary>Draws a sprite at its object's transform, with tint, flips and blending.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? m_sprite;
    [SerializeField] private bool m_flipX;
    [SerializeField] private bool m_flipY;
    [SerializeField] private Vector2? m_drawSize;

    public Sprite? sprite { get => m_sprite; set { if (ReferenceEquals(m_sprite, value)) return; m_sprite = value; MarkStale(); } }
    public bool flipX { get => m_flipX; set { if (m_flipX == value) return; m_flipX = value; MarkStale(); } }
    public bool flipY { get => m_flipY; set { if (m_flipY == value) return; m_flipY = value; MarkStale(); } }
    /// <summary>When set, the sprite is stretched to this size in world units (nine-sliced when it has a border).</summary>
    public Vector2? drawSize { get => m_drawSize; set { if (m_drawSize == value) return; m_drawSize = value; MarkStale(); } }

    internal override bool keepsItems => true;

    public override Rect bounds
    {
        get
        {
            if (sprite is null) return new Rect(transform.position.X, transform.position.Y, 0, 0);
            var lb = sprite.localBounds;
            if (drawSize is { } ds) lb = new Rect(-sprite.pivot.X * ds.X, -sprite.pivot.Y * ds.Y, ds.X, ds.Y);
            var m = transform.localToWorldMatrix;
            var a = Vector2.Transform(new Vector2(lb.xMin, lb.yMin), m);
            var b = Vector2.Transform(new Vector2(lb.xMax, lb.yMin), m);
            var c = Vector2.Transform(new Vector2(lb.xMin, lb.yMax), m);
            var d = Vector2.Transform(new Vector2(lb.xMax, lb.yMax), m);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    internal override void Emit(List<DrawItem> items, in SortKey key)
    {
        if (sprite is null || color.a <= 0) return;
        var m = transform.localToWorldMatrix;
        var size = drawSize ?? sprite.size;
        var sx = flipX ? -1f : 1f;
        var sy = flipY ? -1f : 1f;
        // Corners of the sprite in world space: lower left, lower right, upper left (the fourth follows).
        var lb = new Rect(-sprite.pivot.X * size.X, -sprite.pivot.Y * size.Y, size.X, size.Y);
        var p0 = Vector2.Transform(new Vector2(lb.xMin * sx, lb.yMin * sy), m);
        var p1 = Vector2.Transform(new Vector2(lb.xMax * sx, lb.yMin * sy), m);
        var p2 = Vector2.Transform(new Vector2(lb.xMin * sx, lb.yMax * sy), m);
        items.Add(new DrawItem
        {
            kind = EDrawKind.Sprite,
            texture = sprite.texture,
            source = sprite.rect,
            p0 = p0, p1 = p1, p2 = p2,
            color = flatColor ?? color,
            flat = flatColor.HasValue,
            blend = blendMode,
            key = key,
            mask = maskInteraction,
            border = sprite.border,
            pixelsPerUnit = sprite.pixelsPerUnit,
        });
    }
}

/// <summary>Draws a polyline of world (or local) points with a width and colour.</summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] positions = Array.Empty<Vector3>();
    public float width = 0.05f;
    public bool useWorldSpace = true;
    public bool loop;

    public int positionCount
    {
        get => positions.Length;
        set { if (value != positions.Length) Array.Resize(ref positions, Math.Max(0, value)); }
    }

    public void SetPosition(int index, Vector3 p) => positions[index] = p;
    public void SetPositions(Vector3[] points) => positions = (Vector3[])points.Clone();

    public override Rect bounds
    {
        get
        {
            if (positions.Length == 0) return default;
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var p in positions)
            {
                var w = useWorldSpace ? p.XY() : transform.TransformPoint(p).XY();
                min = Vector2.Min(min, w); max = Vector2.Max(max, w);
            }
            return Rect.FromMinMax(min - new Vector2(width / 2), max + new Vector2(width / 2));
        }
    }

    internal override void Emit(List<DrawItem> items, in SortKey key)
    {
        var n = positions.Length;
        if (n < 2 || color.a <= 0) return;
        var segments = loop ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = positions[i];
            var b = positions[(i + 1) % n];
            if (!useWorldSpace) { a = transform.TransformPoint(a); b = transform.TransformPoint(b); }
            items.Add(new DrawItem { kind = EDrawKind.Line, p0 = a.XY(), p1 = b.XY(), width = width, color = color, blend = blendMode, key = key });
        }
    }
}

/// <summary>Text drawn in the world at its object's transform; size is the line height in world units.</summary>
public sealed class TextMesh : Renderer
{
    public string text = "";
    public float size = 0.5f;
    /// <summary>Where the text's box sits on the object: 0 left (or bottom), 0.5 centre, 1 right (or top).</summary>
    public Vector2 anchor = new(0.5f, 0.5f);

    public override Rect bounds => new(transform.position.X, transform.position.Y, 0, 0);

    internal override void Emit(List<DrawItem> items, in SortKey key)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0) return;
        var p = transform.position.XY();
        var s = transform.lossyScale;
        items.Add(new DrawItem { kind = EDrawKind.Text, text = text, p0 = p, width = size * MathF.Abs(s.Y), anchor = anchor, color = color, blend = blendMode, key = key });
    }
}

/// <summary>
/// A rectangle in the world (its sprite's bounds, or a size) that clips renderers under the mask's parent
/// whose mask interaction is VisibleInsideMask; VisibleOutsideMask ones are hidden inside it.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? sprite;
    public Vector2 size = Vector2.One;

    protected internal override void OnEnable() => EngineRuntime.current.render.NoteChange();
    protected internal override void OnDisable() => EngineRuntime.current.render.NoteChange();

    public Rect worldRect
    {
        get
        {
            var s = sprite?.size ?? size;
            var piv = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
            var m = transform.localToWorldMatrix;
            var a = Vector2.Transform(new Vector2(-piv.X * s.X, -piv.Y * s.Y), m);
            var b = Vector2.Transform(new Vector2((1 - piv.X) * s.X, (1 - piv.Y) * s.Y), m);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }
}
