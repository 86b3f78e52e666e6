using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer event carries: positions in screen pixels (origin lower left) and the objects involved.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>The object under the pointer (the topmost one that catches it).</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that took the press.</summary>
    public GameObject? pointerPress;
    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used;

    public void Use() => used = true;
}

public interface IEventHandler { }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }

/// <summary>Delivers pointer events to the handlers on an object, or on the nearest object above that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls the handler on every enabled component of the object that has it; false when none has.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData e, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        if (target is null || !EngineObject.IsAlive(target)) return false;
        var found = false;
        foreach (var c in target.m_components.ToArray())
        {
            if (c is not T h || !c.isActiveAndEnabled) continue;
            found = true;
            try { call(h, e); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        return found;
    }

    /// <summary>The object itself or the nearest one above with an enabled handler of the kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventHandler
    {
        for (var go = start; go is not null; go = go.transform.hasParent ? go.transform.parent.gameObject : null)
            foreach (var c in go.m_components)
                if (c is T && c.isActiveAndEnabled) return go;
        return null;
    }

    /// <summary>Delivers to the nearest handler at or above the object; the object that took it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData e, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        var go = GetEventHandler<T>(start);
        if (go is not null) Execute(go, e, call);
        return go;
    }

    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDown = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUp = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClick = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> endDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IScrollHandler, PointerEventData> scroll = static (h, e) => h.OnScroll(e);
}
