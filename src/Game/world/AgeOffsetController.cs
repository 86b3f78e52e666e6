using System.Numerics;
using Engine;

namespace Game.world;

/// <summary>A pivot of a person template that moves with the age of its object view.</summary>
public abstract class AgeOffsetController : Component
{
    protected ObjectController? m_mainObj;
    protected Transform? m_child;

    protected override void Awake()
    {
        m_mainObj = GetComponentInParent<ObjectController>();
        m_child = transform.childCount > 0 ? transform.GetChild(0) : null;
        m_mainObj?.agingEvent.AddListener((_, _) => Calculate());
    }

    /// <summary>Places the pivot for the current age; nothing while its child is missing or inactive.</summary>
    public void Calculate()
    {
        if (m_child == null && transform.childCount > 0) m_child = transform.GetChild(0);
        if (m_mainObj == null || m_child == null || !m_child.gameObject.activeSelf) return;
        var p = Offset(m_mainObj!);
        transform.localPosition = new Vector3(p, transform.localPosition.Z);
    }

    protected abstract Vector2 Offset(ObjectController obj);
}

/// <summary>
/// Moves the head pivot with age: lower while young, forward and lower when old. A pivot carried by the body
/// moves only by what the body's own pivot has not moved it already.
/// </summary>
public sealed class HeadOffsetController : AgeOffsetController
{
    private bool? m_onBody;

    protected override Vector2 Offset(ObjectController obj)
    {
        m_onBody ??= transform.hasParent && transform.parent.GetComponentInParent<ObjectPartController>() is { isBody: true };
        var head = HeadOffset(obj);
        return m_onBody == true ? head - BodyOffsetController.BodyOffset(obj) : head;
    }

    private static Vector2 HeadOffset(ObjectController obj)
    {
        var a = obj.currentAge;
        var h = obj.headOriginPos;
        var b = obj.bodyOriginPos;
        var f = obj.frontFootOriginPos;
        if (a < 0) return Vector2.Zero;
        if (a < 20) return new Vector2(0, (20 - a) / 20 * -0.6f * (h.Y - b.Y));
        if (a < 40) return Vector2.Zero;
        var t = (MathF.Min(60, a) - 40) / 20;
        return new Vector2((f.X - h.X) * 2 * t, (h.Y - b.Y) * -0.35f * t);
    }
}

/// <summary>Lowers the body pivot of a young body.</summary>
public sealed class BodyOffsetController : AgeOffsetController
{
    protected override Vector2 Offset(ObjectController obj) => BodyOffset(obj);

    public static Vector2 BodyOffset(ObjectController obj)
    {
        var a = obj.currentAge;
        return a is >= 0 and < 20 ? new Vector2(0, (20 - a) / 20 * -0.75f * obj.bodyOriginPos.Y) : Vector2.Zero;
    }
}
