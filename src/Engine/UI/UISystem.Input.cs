/*
 * Runs the input part of a UI frame: layouts first, then size notifications, pointer, keyboard and
 * finally Gui. The pointer step finds the object under the pointer once and uses it for hover,
 * touch and wheel. A touch passes through Press, Move and Release, which share m_press and
 * m_clickTarget; hover is tracked separately in m_hovered. Handlers are called through
 * ExecuteEvents, either on one object or up its hierarchy. Keys go to the on-screen keyboard first
 * and to the focused field only if it leaves them.
 */
using System.Numerics;

namespace Engine.UI;

public sealed partial class UISystem
{
    private PointerEventData? m_press;
    /// <summary>
    /// The click handler found at press time; a release clicks only if it finds the same one.
    /// </summary>
    private GameObject? m_clickTarget;
    /// <summary>
    /// Filled from the outermost object inwards, so parents stand before their children.
    /// </summary>
    private readonly List<GameObject> m_hovered = new();

    /// <summary>The press in progress, or null while the pointer is up.</summary>
    public PointerEventData? currentPress => m_press;

    internal void FrameInput()
    {
        // Comes first so that the size comparison and the raycast work on this frame's rectangles.
        RebuildLayouts();
        // Each step has its own catch: a throwing handler is logged and the later steps still run.
        try { NotifySizeChanges(); }
        catch (Exception e) { Debug.LogException(e); }
        var input = EngineRuntime.current.input;
        if (input.source is not null)
        {
            try { DispatchPointer(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        try { DispatchKeyboard(); }
        catch (Exception e) { Debug.LogException(e); }
        Gui.ProcessInput();
    }

    private void DispatchPointer()
    {
        var pos = Input.pointerPosition;
        var hit = Raycast(pos)?.gameObject;
        UpdateHover(hit, pos);
        if (Input.touchCount > 0)
        {
            // Only the first touch drives presses and drags.
            var touch = Input.GetTouch(0);
            switch (touch.phase)
            {
                case ETouchPhase.Began: Press(hit, pos); break;
                case ETouchPhase.Moved:
                case ETouchPhase.Stationary: Move(pos, touch.deltaPosition); break;
                case ETouchPhase.Ended:
                // A cancelled touch closes the press like a normal end, but without a click.
                case ETouchPhase.Canceled: Release(hit, pos, touch.phase == ETouchPhase.Ended); break;
            }
        }
        var wheel = Input.scrollDelta;
        if (wheel != 0 && hit is not null)
        {
            var e = new PointerEventData { position = pos, scrollDelta = new Vector2(0, wheel), pointerEnter = hit };
            ExecuteEvents.ExecuteHierarchy(hit, e, ExecuteEvents.scroll);
        }
    }

    private void Press(GameObject? hit, Vector2 pos)
    {
        // A press still open is closed as cancelled, so its target gets its pointer-up but no
        // click.
        if (m_press is not null) Release(hit, pos, false);
        var e = new PointerEventData { position = pos, pressPosition = pos, pointerEnter = hit, eligibleForClick = true, clickCount = 1 };
        m_press = e;
        // Editing ends when the press lands outside the focused field, unless it lands on an inert
        // control. This runs before the pointer-down handlers, so the old field is finished before
        // a new one can react.
        if (focusedInput is not null && (hit is null || !hit.transform.IsChildOf(focusedInput.transform)) && !LandsOnInertControl(hit))
            focusedInput.DeactivateInputField(EInputEndReason.LostFocus);
        OnScreenKeyboard.NotifyPress(hit);
        var down = ExecuteEvents.ExecuteHierarchy(hit, e, ExecuteEvents.pointerDown);
        m_clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        // When nothing handled the pointer-down, the click handler stands in, so it still receives
        // the pointer-up.
        e.pointerPress = down ?? m_clickTarget;
        e.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
    }

    /// <summary>
    /// True when a press on the object reaches a control that is shown but not usable (its own flag off, or a
    /// canvas group above it not interactable): the nearest object at or above it that takes presses holds an
    /// inert Selectable. Such a press does nothing, so it leaves editing where it was: a player who presses a
    /// greyed OK before the name is done goes on typing into the name, not into nowhere.
    /// </summary>
    internal static bool LandsOnInertControl(GameObject? hit)
    {
        for (var go = hit; go is not null; go = go.transform.hasParent ? go.transform.parent.gameObject : null)
        {
            var takesPress = false;
            Selectable? control = null;
            foreach (var c in go.m_components)
            {
                // Disabled components neither take the press nor count as the control.
                if (!c.isActiveAndEnabled) continue;
                if (c is IPointerDownHandler or IPointerClickHandler) takesPress = true;
                if (c is Selectable s) control = s;
            }
            // The nearest object that takes presses decides; those above it are not looked at.
            if (takesPress) return control is not null && !control.IsInteractable();
        }
        return false;
    }

    private void Move(Vector2 pos, Vector2 delta)
    {
        var e = m_press;
        if (e is null) return;
        e.delta = delta;
        e.position = pos;
        // Distance is measured from where the press began, not from the last position. With a
        // threshold of 10, a press at (100, 100) becomes a drag at (106, 108), and slow movement
        // adds up.
        if (e.pointerDrag is not null && !e.dragging && Vector2.Distance(pos, e.pressPosition) >= dragThreshold)
        {
            e.dragging = true;
            ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.beginDrag);
            if (m_clickTarget is not null && m_clickTarget != e.pointerDrag)
            {
                // The drag belongs to something else (a list under a button): the press is cancelled.
                e.eligibleForClick = false;
                // The pressed object gets its pointer-up now; clearing pointerPress afterwards
                // keeps Release from sending a second one.
                ExecuteEvents.Execute(e.pointerPress, e, ExecuteEvents.pointerUp);
                e.pointerPress = null;
            }
        }
        // The move that starts the drag also delivers its own delta, right after beginDrag.
        if (e.dragging && delta != Vector2.Zero) ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.drag);
    }

    private void Release(GameObject? hit, Vector2 pos, bool ended)
    {
        var e = m_press;
        if (e is null) return;
        // Cleared before any handler runs, so handlers see no press in progress, and a throwing
        // one cannot leave it open.
        m_press = null;
        e.position = pos;
        e.pointerEnter = hit;
        if (e.pointerPress is not null) ExecuteEvents.Execute(e.pointerPress, e, ExecuteEvents.pointerUp);
        // Handlers are compared, not the hit objects: pressing a button's label and releasing on
        // its background is still a click, since both lead to the button.
        var clickUnder = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (ended && e.eligibleForClick && m_clickTarget is not null && clickUnder == m_clickTarget)
            ExecuteEvents.Execute(m_clickTarget, e, ExecuteEvents.pointerClick);
        // The drag ends after pointer-up and click, so those handlers still see dragging set.
        if (e.dragging) ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.endDrag);
        e.dragging = false;
        m_clickTarget = null;
    }

    private void UpdateHover(GameObject? hit, Vector2 pos)
    {
        var chain = new List<GameObject>();
        for (var go = hit; go is not null; go = go.transform.hasParent ? go.transform.parent.gameObject : null) chain.Add(go);
        var e = new PointerEventData { position = pos, pointerEnter = hit };
        // Going backwards allows removal during the loop and sends exits to children before their
        // parents.
        for (var i = m_hovered.Count - 1; i >= 0; i--)
        {
            var old = m_hovered[i];
            if (chain.Contains(old)) continue;
            m_hovered.RemoveAt(i);
            ExecuteEvents.Execute(old, e, ExecuteEvents.pointerExit);
        }
        // The chain runs from the hit object upwards, so reading it backwards sends enter to
        // parents first.
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (m_hovered.Contains(chain[i])) continue;
            m_hovered.Add(chain[i]);
            ExecuteEvents.Execute(chain[i], e, ExecuteEvents.pointerEnter);
        }
    }

    /// <summary>Tells the components of every rectangle whose size changed since the last frame.</summary>
    private void NotifySizeChanges()
    {
        foreach (var c in OrderedCanvases()) NotifySizeChanges(c.transform);
    }

    private static void NotifySizeChanges(Transform t)
    {
        // An inactive branch keeps its last recorded sizes, so a change made meanwhile is reported
        // once it is active again.
        if (!t.gameObject.activeInHierarchy) return;
        var rt = t.GetComponent<RectTransform>();
        if (rt is null) return;
        var size = rt.size;
        // The first visit has no earlier size and only records one, without a notification.
        if (rt.m_notifiedSize is { } old && old != size)
            foreach (var c in t.gameObject.m_components.ToArray())
                if (c is IRectDimensionsChangeHandler h && c.isActiveAndEnabled)
                {
                    try { h.OnRectTransformDimensionsChange(); }
                    catch (Exception e) { Debug.LogException(e); }
                }
        // Stores the size read before the handlers ran; if a handler resizes this rectangle, the
        // next frame reports that change.
        rt.m_notifiedSize = size;
        foreach (var child in t.m_children) NotifySizeChanges(child);
    }

    private void DispatchKeyboard()
    {
        if (OnScreenKeyboard.ProcessInput(Input.typedText, Input.pressedKeys)) return;
        var f = focusedInput;
        // A focused field that is destroyed or disabled gets no keys, and the focus is dropped
        // instead.
        if (f is not null && EngineObject.IsAlive(f) && f.isActiveAndEnabled) f.ProcessKeys(Input.typedText, Input.pressedKeys);
        else if (f is not null) focusedInput = null;
    }
}
