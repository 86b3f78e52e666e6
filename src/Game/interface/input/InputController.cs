using System.Numerics;
using Engine;

namespace Game.@interface;

/// <summary>
/// The only reader of the touches on the world. Each frame it reports one finger at a time through three
/// callbacks: the first finger that goes down outside the interface is followed until it lifts or is
/// cancelled; every other finger, and every finger that lands on the interface, is ignored.
/// </summary>
public sealed class InputController : Component
{
    /// <summary>Screen positions are pixels from the lower left, z = 0.</summary>
    public delegate void OnButtonDownCB(Vector3 screenPos);
    /// <summary>lastScrPos: where the finger was in the previous frame; deltaTime: the frame time in seconds.</summary>
    public delegate void OnButtonDragCB(Vector3 screenPos, Vector3 lastScrPos, float deltaTime);
    public delegate void OnButtonUpCB(Vector3 screenPos);

    private bool m_hasPointer;
    private int m_pointerId;
    private readonly Dictionary<int, Vector3> m_lastTouchPos = new();
    private readonly Dictionary<int, bool> m_pointerOverUI = new();

    public OnButtonDownCB? onButtonDownCB;
    public OnButtonDragCB? onButtonDragCB;
    public OnButtonUpCB? onButtonUpCB;

    /// <summary>The pointer moved this frame.</summary>
    public bool isMouseMoving => Input.GetAxis(Input.kMouseX) != 0 || Input.GetAxis(Input.kMouseY) != 0;

    protected override void Update()
    {
        var count = Input.touchCount;
        if (count == 0) return;
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase == ETouchPhase.Began) m_pointerOverUI[touch.fingerId] = Input.IsTouchOverInterface(touch.fingerId);
            // A finger first seen after it began counts as over the interface.
            else m_pointerOverUI.TryAdd(touch.fingerId, true);
        }
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            var lastScrPos = GetLastTouchPosition(touch);
            var position = new Vector3(touch.position, 0);
            switch (touch.phase)
            {
                case ETouchPhase.Began: OnButtonDown(position, touch.fingerId); break;
                case ETouchPhase.Moved: OnButtonDrag(position, lastScrPos, Time.deltaTime, touch.fingerId); break;
                case ETouchPhase.Ended:
                case ETouchPhase.Canceled: OnButtonUp(position, touch.fingerId); break;
            }
        }
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (IsTouchEnded(touch)) m_pointerOverUI.Remove(touch.fingerId);
        }
    }

    /// <summary>The finger's position in the previous frame it was seen in, or its current one the first time.</summary>
    public Vector3 GetLastTouchPosition(Touch touch)
    {
        var current = new Vector3(touch.position, 0);
        var ended = IsTouchEnded(touch);
        if (m_lastTouchPos.TryGetValue(touch.fingerId, out var last))
        {
            if (ended) m_lastTouchPos.Remove(touch.fingerId);
            else m_lastTouchPos[touch.fingerId] = current;
            return last;
        }
        if (!ended) m_lastTouchPos[touch.fingerId] = current;
        return current;
    }

    public static bool IsTouchEnded(Touch touch) => touch.phase is ETouchPhase.Ended or ETouchPhase.Canceled;

    public void OnButtonDown(Vector3 screenPos, int id)
    {
        if (Input.IsTouchOverInterface(id)) return;
        // A second finger is ignored for its whole life.
        if (!RegisterPointer(id)) return;
        onButtonDownCB?.Invoke(screenPos);
    }

    public void OnButtonDrag(Vector3 screenPos, Vector3 lastScrPos, float deltaTime, int id)
    {
        if (ComparePointer(id)) onButtonDragCB?.Invoke(screenPos, lastScrPos, deltaTime);
    }

    public void OnButtonUp(Vector3 screenPos, int id)
    {
        if (UnregisterPointer(id)) onButtonUpCB?.Invoke(screenPos);
    }

    public bool RegisterPointer(int id)
    {
        if (m_hasPointer) return false;
        m_hasPointer = true;
        m_pointerId = id;
        return true;
    }

    public bool ComparePointer(int id) => m_hasPointer && m_pointerId == id;

    public bool UnregisterPointer(int id)
    {
        if (!ComparePointer(id)) return false;
        m_hasPointer = false;
        return true;
    }
}
