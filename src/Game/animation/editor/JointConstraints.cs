/*
 * Holds a joint's local z angle within its limits and lets a handle follow the pointer. The angle
 * setters of JointConstraints all end in ClampAngleAndSet, which writes localAngle, and LateUpdate
 * repeats that clamp, so an angle written elsewhere is corrected too. DragFollower moves its own
 * element and exposes its drag and press state; the figure's controllers poll that state and turn
 * the joints through the setters.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.animation;

/// <summary>The limits of one joint of the posable figure: its local z angle stays within them, turned by a shift.</summary>
public sealed class JointConstraints : Component
{
    public float minRotationDegrees = -180;
    public float maxRotationDegrees = 180;
    private float m_rangeShift;
    private Transform m_transform = null!;

    protected override void Awake()
    {
        m_transform = transform;
        m_rangeShift = 0;
    }

    /// <summary>
    /// Fetched on demand, so angles can be read or set before Awake has run.
    /// </summary>
    private Transform joint => m_transform ??= transform;

    /// <summary>The joint's local z angle as the engine reports it, 0 to 360; writing wraps and clamps.</summary>
    public float eulerZ
    {
        get { var a = joint.localAngle; return a < 0 ? a + 360 : a; }
        set => ClampAngleAndSet(WrapAngle(value));
    }

    public float angleRangeShift { get => m_rangeShift; set => m_rangeShift = WrapAngle(value); }

    public void SetConstrainedEulerZ(float degree) => eulerZ = degree;

    public void SetGlobalEulerZ(float degree)
    {
        // Subtracting the parent's world angle makes the result a world angle: 90 under a parent
        // at 30 is written as 60.
        var parentAngle = joint.hasParent ? MathUtil.AngleZ(joint.parent.rotation) : 0;
        ClampAngleAndSet(WrapAngle(degree - parentAngle));
    }

    /// <summary>Sets the angle on the current side of the ±180 seam, so limits beyond it clamp continuously.</summary>
    public void SetContinousEulerZ(float degree)
    {
        var target = WrapAngle(degree);
        var current = WrapAngle(joint.localAngle);
        // With limits -90 to 175 and the joint at 170, a request for 190 wraps to -170; it is
        // raised back to 190 here and clamps to 175, where -170 would jump to -90.
        if (MathF.Abs(target - current) >= 180)
        {
            if (current < 0) { while (target > 0) target -= 360; }
            else { while (target < 0) target += 360; }
        }
        ClampAngleAndSet(target);
    }

    /// <summary>
    /// Math.Clamp throws when its bounds are reversed, hence the Max: a maximum below the minimum
    /// pins the joint at the minimum.
    /// </summary>
    public void ClampAngleAndSet(float degree)
        => joint.localAngle = Math.Clamp(degree, minRotationDegrees + m_rangeShift, MathF.Max(minRotationDegrees, maxRotationDegrees) + m_rangeShift);

    /// <summary>The equal angle in [-180, 180).</summary>
    public static float WrapAngle(float degree)
    {
        if (degree >= -180)
        {
            var m = (degree + 180) % 360;
            if (m < 0) m += 360;
            return m - 180;
        }
        while (degree < -180) degree += 360;
        return degree;
    }

    protected override void LateUpdate() => ClampAngleAndSet(WrapAngle(joint.localAngle));
}

/// <summary>A drag handle of the figure: follows the pointer while dragged.</summary>
public sealed class DragFollower : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool m_interactable = true;
    private bool m_dragged;
    private bool m_pressed;
    private Image? m_image;

    protected override void Awake() => m_image = GetComponent<Image>();

    public bool interactable
    {
        get => m_interactable;
        set
        {
            if (m_interactable == value) return;
            m_interactable = value;
            if ((m_image ??= GetComponent<Image>()) is { } img) img.enabled = value;
        }
    }

    public bool dragged => m_dragged;
    public bool pressed => m_pressed;

    /// <summary>
    /// Interactability is tested only here, so a drag already begun goes on until OnEndDrag even if
    /// the handle is disabled meanwhile.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { if (m_interactable) m_dragged = true; }

    public void OnDrag(PointerEventData e)
    {
        if (!m_dragged) return;
        if (GetComponent<RectTransform>() is not { parentRect: { } parent } rt || !parent.ScreenPointToLocal(e.position, out var local)) return;
        FigureSpace.PlaceAt(rt, Vector2.Transform(local, parent.localToCanvas));
    }

    public void OnEndDrag(PointerEventData e) => m_dragged = false;
    public void OnPointerDown(PointerEventData e) => m_pressed = true;
    public void OnPointerUp(PointerEventData e) => m_pressed = false;
}
