/*
 * Turns the tracked finger's press, movement and release into one gesture and hands it to the
 * gesture handler. OnButtonDown resets the press state that the later steps read, OnButtonDrag
 * widens m_dragMag and previews the target, and OnButtonUp ends the press and goes to Released or
 * Tapped depending on m_dragMag. Meanwhile Update acts on a finger that stays down, with the
 * hold-walk or the long-press information, and keeps road navigation going.
 */
using System.Numerics;
using Engine;
using Game.world;

namespace Game.@interface;

// Press, drag and release of the tracked finger, and the per-frame step that sees a held press.
public sealed partial class InteractionManager
{
    public void OnButtonDown(Vector3 screenPos)
    {
        worldMapClickedEvent.Invoke();
        m_lastScrPos = screenPos;
        m_startWdPos = ToWorld(screenPos);
        var start = Flat(m_startWdPos);
        // Chosen at the press because the finger has left the object by the time a lift is
        // recognised; drag and release both reuse it.
        m_dragUpCand = m_gestureHandler?.FilterDragUpCandidates(start, FindAllObjectsAroundPoint(start));
        m_dragMag = -1;
        m_straight = true;
        m_downTime = Time.time;
        m_fingerDown = true;
        m_objInfoDisplayState = EObjectInfoDisplay.NotYetDisplayed;
        autoNaving = false;
        var me = self;
        // CalculateExtendDir also stores the walk direction, so it runs only once the other
        // conditions hold. A press within 1 unit of the player starts no hold-walk and can become
        // a long press instead.
        m_allowTouchAndHold = me != null && me.isLocalMoving && me.isNormalPlayer && CalculateExtendDir(start) > 1.0f;
        // Without a drag-up candidate this clears what was shown.
        Highlight(m_dragUpCand, -1);
    }

    public void OnButtonDrag(Vector3 screenPos, Vector3 lastScrPos, float deltaTime)
    {
        var cur = ToWorld(screenPos);
        // Both screen points are converted with the present camera, so a camera that has moved
        // adds nothing here; m_startWdPos is a stored world point, so distances from it do include
        // that movement.
        var delta = cur - ToWorld(m_lastScrPos);
        // Keeps the largest distance: a finger that passes the threshold and comes back still ends
        // as a drag.
        m_dragMag = MathF.Max(m_dragMag, delta.Length());

        var fromStart = Flat(cur - m_startWdPos);
        // Under 0.2 units the direction is not judged. Beyond that, leaning over 30 degrees from
        // the vertical rules out a drag-down until the next press: (0.3, -0.4) normalises to X =
        // 0.6 and fails.
        if (fromStart.LengthSquared() > 0.04f && MathF.Abs(Vector2.Normalize(fromStart).X) > 0.5f) m_straight = false;

        if (m_viewer != null && m_viewer.isFreeMoveEnabled) m_viewer.AddFreeMovement(Flat(cur - ToWorld(lastScrPos)), deltaTime);

        if (touchAndHold)
        {
            // Moving the held finger far re-aims the walk at once.
            if (delta.Length() > 1.0f)
            {
                // Moves the reference point, so the next re-aim needs another full unit of
                // movement. If the half-second limit holds this walk back, the new direction still
                // serves the next one.
                m_lastScrPos = screenPos;
                CalculateExtendDir(Flat(cur));
                MovePlayerToFarGrid();
            }
            return;
        }
        if (m_dragMag <= dragThreshold) return;

        var dy = cur.Y - m_startWdPos.Y;
        if (dy > liftThreshold && m_dragUpCand != null)
        {
            Highlight(m_dragUpCand, -1);
            return;
        }
        var here = Flat(cur);
        var cand = m_gestureHandler?.FilterDragToCandidates(here, FindAllObjectsAroundPoint(here), IsDragDown(dy));
        if (cand != null) Highlight(cand, -1);
        else Highlight(WorldCells.Of(here), -1);
    }

    public void OnButtonUp(Vector3 screenPos)
    {
        var cur = ToWorld(screenPos);
        var here = Flat(cur);
        var cell = WorldCells.Of(here);

        if (touchAndHold)
        {
            // Must follow the touchAndHold test, which is false once the finger counts as up.
            EndPress();
            m_gestureHandler?.TapOn(cell, m_commandHandler!);
            Highlight(cell, kTargetHighlightSeconds);
            return;
        }
        if (m_viewer != null && m_viewer.isFreeMoveEnabled) m_viewer.FreeMovementDone();
        EndPress();

        if (m_dragMag > dragThreshold) Released(cur, cell);
        else Tapped(here, cell);
    }

    private void EndPress()
    {
        m_downTime = -1;
        m_fingerDown = false;
    }

    /// <summary>
    /// With a scaler of 1, a straight move of dy = -0.3 qualifies while -0.2 is too short; both
    /// limits are exclusive.
    /// </summary>
    private bool IsDragDown(float dy) => dy < downRangeMax && dy > downRangeMin && m_straight;

    /// <summary>The end of a drag: a drag-up, a drag-down or a drag onto what lies under the finger.</summary>
    private void Released(Vector3 cur, Vector2Int cell)
    {
        var handler = m_gestureHandler;
        var commands = m_commandHandler!;
        var dy = cur.Y - m_startWdPos.Y;
        if (dy > liftThreshold && m_dragUpCand != null)
        {
            handler?.DragUp(m_dragUpCand, commands);
            Highlight(m_dragUpCand, kTargetHighlightSeconds);
            return;
        }
        var dragDown = IsDragDown(dy);
        var here = Flat(cur);
        var cand = handler?.FilterDragToCandidates(here, FindAllObjectsAroundPoint(here), dragDown);
        // A drag-down onto a floor object is aimed at the cell, like one onto nothing; a sideways
        // drag onto the same floor goes to the object.
        if (cand == null || (dragDown && cand.isFloor))
        {
            if (dragDown) handler?.DragDown(cell, commands);
            else handler?.DragTo(cell, commands);
            Highlight(cell, kTargetHighlightSeconds);
            return;
        }
        var player = cand.GetComponent<PlayerController>();
        // A candidate can only have come from the handler, so the handler is not null from here
        // on.
        if (player != null && ReferenceEquals(player, self)) handler!.DragSelf(commands);
        else if (player != null) handler!.DragTo(player, commands);
        else if (cand.parentController is { } companion) handler!.DragTo(cand, companion, commands);
        else handler!.DragTo(cand, commands);
        Highlight(cand, kTargetHighlightSeconds);
    }

    /// <summary>A press released without a drag: a pick of a player to observe, or a tap on what lies under the finger.</summary>
    private void Tapped(Vector2 here, Vector2Int cell)
    {
        if (m_pickObserveTarget)
        {
            var me = self;
            var picked = PlayerManager.singleton?.FindClosestRealPlayer(cell.x, cell.y, 10, new[] { me != null ? me.playerId : -1 });
            if (picked != null)
            {
                Highlight(picked.ownObject, kTargetHighlightSeconds);
                SwitchObserveTarget(picked.playerId);
            }
            observeTargetPickedEvent.Invoke(picked);
            return;
        }
        var handler = m_gestureHandler;
        var commands = m_commandHandler!;
        var cand = handler?.FilterTapOnCandidates(here, FindAllObjectsAroundPoint(here));
        // The long-press state is checked only after this branch, so a release over nothing still
        // taps the cell, even after a long press.
        if (cand == null)
        {
            handler?.TapOn(cell, commands);
            Highlight(cell, kTargetHighlightSeconds);
            return;
        }
        // After a long press showed an object or found nothing, the release does not act on what is there.
        if (m_objInfoDisplayState is EObjectInfoDisplay.NormalObjectDisplayed or EObjectInfoDisplay.NoObjectFound) return;
        var player = cand.GetComponent<PlayerController>();
        if (player != null && ReferenceEquals(player, self)) handler!.TapSelf(commands, here);
        else if (player != null) handler!.TapOn(player, commands);
        else handler!.TapOn(cand, commands);
        Highlight(cand, kTargetHighlightSeconds);
        if (player != null) playerClickedEvent.Invoke(player, true);
        else objectClickedEvent.Invoke(cand, true, null);
    }

    protected override void Update()
    {
        var me = self;
        // Holding a press that may not walk the player is what switches road navigation on; it
        // outlasts the release, and the next press clears it.
        if (touchAndHoldWithoutMove) autoNaving = true;
        if (touchAndHold)
        {
            // Re-issued while the player stands still or has come near the last aim.
            if (me != null && (!me.isMoving || (m_farGrid - WorldCells.Of(me.position)).magnitude <= 1.5f)) MovePlayerToFarGrid();
        }
        else if (m_dragMag < dragThreshold && heldLongerThan(kInfoThreshold) && m_objInfoDisplayState == EObjectInfoDisplay.NotYetDisplayed)
            ShowInfo();
        if (me != null && me.isMoving && m_currAutoNaving) AutoNavigateOnFloor();
    }

    /// <summary>A long press: what lies under the press is shown, or that nothing does.</summary>
    private void ShowInfo()
    {
        var start = Flat(m_startWdPos);
        var cell = WorldCells.Of(start);
        var cand = m_gestureHandler?.FilterTapOnCandidates(start, FindAllObjectsAroundPoint(start));
        if (cand == null)
        {
            // Leaving NotYetDisplayed stops Update from showing the information again during this
            // press.
            m_objInfoDisplayState = EObjectInfoDisplay.NoObjectFound;
            emptyClickedEvent.Invoke(TileChange(cell), false);
            return;
        }
        m_objInfoDisplayState = EObjectInfoDisplay.NormalObjectDisplayed;
        Highlight(cand, kTargetHighlightSeconds);
        var player = cand.GetComponent<PlayerController>();
        if (player != null)
        {
            playerClickedEvent.Invoke(player, false);
            return;
        }
        objectClickedEvent.Invoke(cand, false, TileChange(cell));
        // Tapped does not block this state, so releasing after a long press on a rideable floor
        // still taps it.
        if (cand.rawData.floor && cand.rawData.rideable) m_objInfoDisplayState = EObjectInfoDisplay.RidableFloorDisplayed;
    }
}
