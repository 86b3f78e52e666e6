/*
 * Maps a pointer position to a number within a range and shows that number through the anchors of
 * a fill and a handle rectangle. A press or drag runs through UpdateFromPointer, normalizedValue
 * and value into Set, which limits, stores and draws the number before raising the event. Changes
 * to the range or to whole-number mode pass through Set as well, but silently.
 */
using System.Numerics;

namespace Engine.UI;

public enum ESliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider. The fill
/// rectangle spans from the start to the value; the handle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public ESliderDirection direction = ESliderDirection.LeftToRight;
    [SerializeField] private float m_minValue;
    [SerializeField] private float m_maxValue = 1;
    [SerializeField] private bool m_wholeNumbers;
    [SerializeField] private float m_value;
    public readonly EngineEvent<float> onValueChanged = new();

    /// <summary>
    /// Stored value is fitted to the new range without an event: with value 8, setting maxValue to
    /// 5 leaves 5.
    /// </summary>
    public float minValue { get => m_minValue; set { m_minValue = value; Set(m_value, false); } }
    public float maxValue { get => m_maxValue; set { m_maxValue = value; Set(m_value, false); } }
    public bool wholeNumbers { get => m_wholeNumbers; set { m_wholeNumbers = value; Set(m_value, false); } }

    public float value { get => m_value; set => Set(value, true); }

    public float normalizedValue
    {
        get => MathUtil.InverseLerp(m_minValue, m_maxValue, m_value);
        set => this.value = MathUtil.Lerp(m_minValue, m_maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Ordered limits let the minimum exceed the maximum; Math.Clamp throws when its lower
        // bound is the larger.
        var lo = Math.Min(m_minValue, m_maxValue);
        var hi = Math.Max(m_minValue, m_maxValue);
        // NaN would pass through the clamp and, being unequal to itself, count as a change on each
        // call.
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        // Halves go to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
        if (m_wholeNumbers) v = MathF.Round(v);
        var changed = v != m_value;
        m_value = v;
        // Redrawn even for an unchanged value, since a new range moves where it sits.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    private bool vertical => direction is ESliderDirection.BottomToTop or ESliderDirection.TopToBottom;
    private bool reversed => direction is ESliderDirection.RightToLeft or ESliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = vertical ? 1 : 0;
        if (fillRect is not null && EngineObject.IsAlive(fillRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At n = 0.25 the fill spans 0.75 to 1 when reversed, otherwise 0 to 0.25.
            if (reversed) SetAxis(ref min, axis, 1 - n);
            else SetAxis(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && EngineObject.IsAlive(handleRect))
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = reversed ? 1 - n : n;
            // Equal anchors along the axis pin the handle to one point; across it they still span
            // the parent.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    private void UpdateFromPointer(PointerEventData e)
    {
        // The area the value maps over is the fill's (or handle's) parent, or the slider itself.
        var area = (fillRect?.parentRect ?? handleRect?.parentRect) ?? this.Rect();
        // A point that cannot be mapped leaves the value as it was.
        if (!area.ScreenPointToLocal(e.position, out var local)) return;
        var r = area.rect;
        var t = vertical ? MathUtil.InverseLerp(r.yMin, r.yMax, local.Y) : MathUtil.InverseLerp(r.xMin, r.xMax, local.X);
        normalizedValue = reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) UpdateFromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) UpdateFromPointer(e);
    }
}
