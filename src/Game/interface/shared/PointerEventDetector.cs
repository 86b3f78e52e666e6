using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.@interface;

/// <summary>
/// Turns the toolkit's pointer callbacks on one interface element into a press event (true down, false up)
/// and three drag events with the pointer's screen position; for handles such as a list's drag grip.
/// </summary>
public sealed class PointerEventDetector : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public sealed class PressEvent : EngineEvent<bool>;

    public sealed class DragEvent : EngineEvent<Vector2>;

    public readonly PressEvent pressEvent = new();
    public readonly DragEvent dragStartEvent = new();
    public readonly DragEvent draggingEvent = new();
    public readonly DragEvent dragStopEvent = new();

    public void OnPointerDown(PointerEventData e) => pressEvent.Invoke(true);

    public void OnPointerUp(PointerEventData e) => pressEvent.Invoke(false);

    public void OnBeginDrag(PointerEventData e) => dragStartEvent.Invoke(e.position);

    public void OnDrag(PointerEventData e) => draggingEvent.Invoke(e.position);

    public void OnEndDrag(PointerEventData e) => dragStopEvent.Invoke(e.position);
}
