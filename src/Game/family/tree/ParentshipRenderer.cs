using System.Numerics;
using Engine;
using Game.world;

namespace Game.family;

/// <summary>
/// The curve from a parent's figure down to a child's, drawn by a line renderer in the tree's object space.
/// Its lengths are counted in figure units (<see cref="unitScale"/> space units each): a parent without a
/// child card draws a stub down from the parent, a child without a parent card a stub up from the head. It
/// goes away when either figure is recycled.
/// </summary>
public sealed class ParentshipRenderer : Component
{
    public const float kEpsilon = 1e-6f;

    /// <summary>Vertical distance between curve points, before scaling.</summary>
    public float lineSegmentSize = 0.05f;
    /// <summary>Line width, before scaling.</summary>
    public float lineWidth = 0.02f;
    /// <summary>Space units of one figure unit.</summary>
    public float unitScale = 100;
    /// <summary>Raised when one of its figures goes away.</summary>
    public readonly EngineEvent invalidateEvent = new();

    private ObjectController? m_parent;
    private ObjectController? m_child;
    private LineRenderer? m_renderer;
    private Vector2 m_vector;
    private Vector3 m_start;
    private Vector3[] m_cachedPnts = Array.Empty<Vector3>();
    private LineageUIController? m_lineage;
    private readonly Action<ObjectController> m_onRecycle;

    public ParentshipRenderer() => m_onRecycle = _ => OnFigureRecycled();

    public ObjectController? parentFigure => m_parent;
    public ObjectController? childFigure => m_child;
    public IReadOnlyList<Vector3> points => m_cachedPnts;
    public LineRenderer? line => m_renderer ??= GetComponent<LineRenderer>();

    public void Setup(ObjectController? parent, ObjectController? child, LineageUIController lineage)
    {
        m_lineage = lineage;
        Watch(ref m_parent, parent);
        Watch(ref m_child, child);
        UpdateCurve();
    }

    private void Watch(ref ObjectController? slot, ObjectController? figure)
    {
        if (ReferenceEquals(slot, figure)) return;
        if (slot != null) slot.aboutToRecycleEvent.RemoveListener(m_onRecycle);
        slot = figure;
        if (figure != null) figure.aboutToRecycleEvent.AddListener(m_onRecycle);
    }

    /// <summary>The scale of the curve: 0.5, wider by the screen's aspect in landscape.</summary>
    private float Scale()
    {
        var landscape = m_lineage != null ? m_lineage.isScreenLandScape : Screen.width >= Screen.height;
        return landscape && Screen.height > 0 ? 0.5f * Screen.width / Screen.height : 0.5f;
    }

    private Vector2 StartPoint()
    {
        if (m_parent != null) return Where(m_parent);
        if (m_child != null) return Head(m_child) + new Vector2(0, 0.5f * unitScale);
        return Vector2.Zero;
    }

    private Vector2 EndPoint()
    {
        if (m_child != null) return Head(m_child);
        if (m_parent != null) return Where(m_parent) - new Vector2(0, 0.5f * unitScale);
        return Vector2.Zero;
    }

    // Points of the space the curve is drawn in (its own parent's).
    private Vector2 Where(ObjectController figure) => ToLocal(figure.transform.position);

    private Vector2 Head(ObjectController figure)
        => ToLocal(figure.currentHead is { } head && head.gameObject.activeInHierarchy ? head.transform.position : figure.transform.position);

    private Vector2 ToLocal(Vector3 world) => transform.hasParent ? transform.parent.InverseTransformPoint(world).XY() : world.XY();

    /// <summary>Rebuilds the points when the vector from start to end changed.</summary>
    public void UpdateCurve()
    {
        var a = Scale();
        var start = StartPoint();
        var end = EndPoint() + new Vector2(0, 0.2f * a * unitScale);
        var v = end - start;
        if ((v - m_vector).LengthSquared() <= kEpsilon && m_cachedPnts.Length > 0) return;
        m_vector = v;
        m_start = new Vector3(start, 0);
        m_cachedPnts = CurvedLineUtils.CreateCurve(start, end, a * lineSegmentSize * unitScale);
        if (line is { } l)
        {
            l.useWorldSpace = false;
            l.width = a * lineWidth * unitScale;
            l.SetPositions(m_cachedPnts);
        }
    }

    /// <summary>Rebuilds the shape whatever the vector (the screen turned).</summary>
    public void Rebuild()
    {
        m_cachedPnts = Array.Empty<Vector3>();
        UpdateCurve();
    }

    // A curve whose two ends moved together is shifted, not rebuilt.
    protected override void LateUpdate()
    {
        UpdateCurve();
        var start = new Vector3(StartPoint(), 0);
        var moved = start - m_start;
        if (moved.LengthSquared() <= kEpsilon) return;
        for (var i = 0; i < m_cachedPnts.Length; i++) m_cachedPnts[i] += moved;
        m_start = start;
        line?.SetPositions(m_cachedPnts);
    }

    private void OnFigureRecycled()
    {
        invalidateEvent.Invoke();
        Watch(ref m_parent, null);
        Watch(ref m_child, null);
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        Watch(ref m_parent, null);
        Watch(ref m_child, null);
    }
}
