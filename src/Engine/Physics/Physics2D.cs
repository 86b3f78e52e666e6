using System.Numerics;

namespace Engine;

/// <summary>A 2D collider: an axis-aligned box (size and offset in local units, scaled by the object's world scale).</summary>
public abstract class Collider2D : Component
{
    public Vector2 offset;
    /// <summary>World-space bounds.</summary>
    public abstract Rect bounds { get; }

    /// <summary>Where the physics world holds this collider; -1 while it holds it not.</summary>
    internal int m_physicsIndex = -1;

    protected internal override void OnEnable() => EngineRuntime.current.physics.Add(this);
    protected internal override void OnDisable() => EngineRuntime.current.physics.Remove(this);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    public override Rect bounds
    {
        get
        {
            var s = transform.lossyScale;
            var w = MathF.Abs(size.X * s.X);
            var h = MathF.Abs(size.Y * s.Y);
            var c = transform.TransformPoint(new Vector3(offset, 0)).XY();
            return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
        }
    }
}

/// <summary>A box cast's hit: the collider, its distance along the cast and the point of first contact.</summary>
public readonly record struct RaycastHit2D(Collider2D collider, float distance, Vector2 point)
{
    public Transform transform => collider.transform;
}

/// <summary>
/// Box casts over collider bounds. Hits come sorted by distance along the cast, then front to back by
/// the hit object's z (smaller z first), then by newest collider first; the order is the same every run.
/// </summary>
public static class Physics2D
{
    public static RaycastHit2D[] BoxCastAll(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.kEverything)
        => EngineRuntime.current.physics.BoxCast(origin, size, direction, distance, layerMask);

    public static RaycastHit2D? BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.kEverything)
    {
        var all = BoxCastAll(origin, size, angle, direction, distance, layerMask);
        return all.Length == 0 ? null : all[0];
    }

    /// <summary>Every collider whose bounds overlap the box.</summary>
    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angle = 0, int layerMask = LayerMask.kEverything)
        => BoxCastAll(center, size, angle, Vector2.Zero, 0, layerMask).Select(h => h.collider).ToArray();
}

internal sealed class PhysicsWorld
{
    // Unordered (casts sort their hits fully), so a collider leaves by swapping in the last one.
    private readonly List<Collider2D> m_colliders = new();

    public void Add(Collider2D c)
    {
        if (c.m_physicsIndex >= 0) return;
        c.m_physicsIndex = m_colliders.Count;
        m_colliders.Add(c);
    }

    public void Remove(Collider2D c)
    {
        var i = c.m_physicsIndex;
        if (i < 0) return;
        var last = m_colliders[^1];
        m_colliders[i] = last;
        last.m_physicsIndex = i;
        m_colliders.RemoveAt(m_colliders.Count - 1);
        c.m_physicsIndex = -1;
    }

    public RaycastHit2D[] BoxCast(Vector2 origin, Vector2 size, Vector2 direction, float distance, int layerMask)
    {
        var dir = MathUtil.SafeNormalize(direction);
        if (dir == Vector2.Zero || float.IsNaN(distance)) distance = 0;
        var half = size / 2;
        var hits = new List<(RaycastHit2D hit, float z, int id)>();
        foreach (var c in m_colliders)
        {
            if (!c.isActiveAndEnabled || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            // Sweep the box along the direction: a slab test of the origin against the bounds grown by half the box.
            var b = c.bounds;
            var min = b.min - half;
            var max = b.max + half;
            float tMin = 0, tMax = distance;
            if (!Slab(origin.X, dir.X, min.X, max.X, ref tMin, ref tMax) || !Slab(origin.Y, dir.Y, min.Y, max.Y, ref tMin, ref tMax)) continue;
            var point = origin + dir * tMin;
            hits.Add((new RaycastHit2D(c, tMin, point), c.transform.position.Z, c.instanceId));
        }
        hits.Sort(static (a, b) =>
        {
            var d = a.hit.distance.CompareTo(b.hit.distance);
            if (d != 0) return d;
            var z = a.z.CompareTo(b.z);
            return z != 0 ? z : b.id.CompareTo(a.id);
        });
        return hits.Select(h => h.hit).ToArray();
    }

    private static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        var t1 = (min - o) / d;
        var t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}
