using System.Numerics;

namespace Engine.UI;

public enum EMovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

/// <summary>
/// A view that scrolls its content by dragging or the wheel, along the axes that are enabled. Normalized
/// positions run from 0 (left, bottom) to 1 (right, top). With elastic movement the content can be pulled
/// past its edges (with growing resistance) and springs back once released; <see cref="pullDistance"/>
/// tells how far, positive when the content is pulled up past its bottom end (or left past its right end).
/// Items inside may hand their drags on to the view through the public drag handlers.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    /// <summary>The visible area; the scroll view's own rectangle when null.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public EMovementType movementType = EMovementType.Elastic;
    /// <summary>Seconds the content takes to spring back (roughly).</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Units moved per wheel step.</summary>
    public float scrollSensitivity = 40;
    public readonly EngineEvent<Vector2> onValueChanged = new();
    /// <summary>Raised when a drag on the view ends (after the content was released).</summary>
    public readonly EngineEvent onEndDrag = new();
    /// <summary>Raised when the user moves the content, by a drag or the wheel; not by code, inertia or the spring back.</summary>
    public readonly EngineEvent onMovedByUser = new();

    private Vector2 m_velocity;
    private bool m_dragging;
    private Vector2 m_pointerStart;
    private Vector2 m_contentStart;
    private Vector2 m_prevPosition;
    private bool m_hasPrev;

    public Vector2 velocity { get => m_velocity; set => m_velocity = value; }
    public bool isDragging => m_dragging;

    private RectTransform view => viewport ?? this.Rect();

    protected internal override void Awake() => this.Rect();

    /// <summary>The content's and the view's bounds in the view's own space.</summary>
    private (Rect content, Rect view) Bounds()
    {
        var v = view.rect;
        if (content is null) return (v, v);
        var m = content.localToCanvas * (Matrix3x2.Invert(view.localToCanvas, out var inv) ? inv : Matrix3x2.Identity);
        var c = RectTransform.Bounds(content.rect, m);
        // Content smaller than the view counts as view-sized, grown about its pivot.
        var min = c.min;
        var max = c.max;
        var excess = v.size - c.size;
        if (excess.X > 0) { min.X -= excess.X * content.pivot.X; max.X += excess.X * (1 - content.pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * content.pivot.Y; max.Y += excess.Y * (1 - content.pivot.Y); }
        return (Rect.FromMinMax(min, max), v);
    }

    /// <summary>The move that would bring the content (after moving it by delta) back within the edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == EMovementType.Unrestricted || content is null) return Vector2.Zero;
        var (c, v) = Bounds();
        var offset = Vector2.Zero;
        var min = c.min + delta;
        var max = c.max + delta;
        if (horizontal)
        {
            if (min.X > v.xMin) offset.X = v.xMin - min.X;
            else if (max.X < v.xMax) offset.X = v.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < v.yMax) offset.Y = v.yMax - max.Y;
            else if (min.Y > v.yMin) offset.Y = v.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>How far the content stands past its edges now (zero within them): positive y past the bottom end, negative past the top.</summary>
    public Vector2 pullDistance
    {
        get
        {
            if (content is null) return Vector2.Zero;
            var (c, v) = Bounds();
            var p = Vector2.Zero;
            if (c.yMin > v.yMin) p.Y = c.yMin - v.yMin;
            else if (c.yMax < v.yMax) p.Y = c.yMax - v.yMax;
            if (c.xMax < v.xMax) p.X = v.xMax - c.xMax;
            else if (c.xMin > v.xMin) p.X = v.xMin - c.xMin;
            return p;
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        if (content is null) return 0;
        var (c, v) = Bounds();
        var cs = axis == 0 ? c.width : c.height;
        var vs = axis == 0 ? v.width : v.height;
        var cmin = axis == 0 ? c.xMin : c.yMin;
        var vmin = axis == 0 ? v.xMin : v.yMin;
        if (cs <= vs + 0.001f) return vmin > cmin ? 1 : 0;
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        var (c, v) = Bounds();
        var cs = axis == 0 ? c.width : c.height;
        var vs = axis == 0 ? v.width : v.height;
        var cmin = axis == 0 ? c.xMin : c.yMin;
        var vmin = axis == 0 ? v.xMin : v.yMin;
        var wanted = vmin - value * (cs - vs);
        var shift = wanted - cmin;
        if (MathF.Abs(shift) < 0.0001f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += shift; else p.Y += shift;
        SetContentPosition(p);
        m_velocity = Vector2.Zero;
    }

    private void SetContentPosition(Vector2 p)
    {
        if (content is null) return;
        if (!horizontal) p.X = content.anchoredPosition.X;
        if (!vertical) p.Y = content.anchoredPosition.Y;
        content.anchoredPosition = p;
    }

    /// <summary>Stops any movement.</summary>
    public void StopMovement() => m_velocity = Vector2.Zero;

    private Vector2 PointerInParent(PointerEventData e)
    {
        var space = content?.parentRect ?? view;
        return space.ScreenPointToLocal(e.position, out var l) ? l : Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content is null || !isActiveAndEnabled) return;
        m_pointerStart = PointerInParent(e);
        m_contentStart = content.anchoredPosition;
        m_dragging = true;
        m_velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!m_dragging || content is null || !isActiveAndEnabled) return;
        var position = m_contentStart + (PointerInParent(e) - m_pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == EMovementType.Elastic)
        {
            var (_, v) = Bounds();
            if (offset.X != 0) position.X -= RubberDelta(offset.X, v.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, v.height);
        }
        MoveByUser(position);
    }

    private void MoveByUser(Vector2 position)
    {
        var before = content!.anchoredPosition;
        SetContentPosition(position);
        if (content.anchoredPosition != before) onMovedByUser.Invoke();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!m_dragging) return;
        m_dragging = false;
        onEndDrag.Invoke();
    }

    public void OnScroll(PointerEventData e)
    {
        if (content is null || !isActiveAndEnabled) return;
        var d = e.scrollDelta * scrollSensitivity;
        // The wheel moves the view: away from the user shows what lies above.
        var move = vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        var p = content.anchoredPosition + move;
        if (movementType != EMovementType.Unrestricted) p += CalculateOffset(p - content.anchoredPosition);
        MoveByUser(p);
    }

    /// <summary>How far the content moves for a pull of <paramref name="overStretching"/> past an edge of a view of the given size.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / Math.Max(1e-4f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var position = content.anchoredPosition;
        if (!m_dragging && (offset != Vector2.Zero || m_velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? m_velocity.X : m_velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (movementType == EMovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; m_velocity.X = v; } else { position.Y = p; m_velocity.Y = v; }
            }
            if (movementType == EMovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }
        if (m_dragging && inertia && dt > 0 && m_hasPrev)
        {
            var speed = (content.anchoredPosition - m_prevPosition) / dt;
            m_velocity = Vector2.Lerp(m_velocity, speed, Math.Min(1, dt * 10));
        }
        if (!m_hasPrev || content.anchoredPosition != m_prevPosition)
        {
            if (m_hasPrev) onValueChanged.Invoke(normalizedPosition);
            m_prevPosition = content.anchoredPosition;
            m_hasPrev = true;
        }
    }

    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (target - current > 0 == output > target) { output = target; velocity = dt > 0 ? (output - target) / dt : 0; }
        return output;
    }
}
