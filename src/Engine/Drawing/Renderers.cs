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
    public Color color = Color.white;
    public EBlendMode blendMode = EBlendMode.Alpha;
    public ESpriteMaskInteraction maskInteraction = ESpriteMaskInteraction.None;
    /// <summary>Per-renderer property the game can set (flat colour of a silhouette pass, for one).</summary>
    public Color? flatColor;

    public int sortingLayerValue => SortingLayers.ValueOf(sortingLayerName);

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
    public Sprite? sprite;
    public bool flipX;
    public bool flipY;
    /// <summary>When set, the sprite is stretched to this size in world units (nine-sliced when it has a border).</summary>
    public Vector2? drawSize;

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
