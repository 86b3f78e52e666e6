using System.Numerics;
using Engine;

namespace Game.@interface;

// The hold-walk and the road auto-navigation: walks the player is sent on without a tap for each.
public sealed partial class InteractionManager
{
    /// <summary>How far ahead of the player a hold-walk aims, in cells, before the held object's speed.</summary>
    private const float kHoldWalkReach = 4;
    /// <summary>Cells a road walk is extended by past the end of the walk it continues.</summary>
    private const int kRoadSteps = 6;

    /// <summary>Aims the hold-walk from the own player towards the point; the point's distance from the player.</summary>
    private float CalculateExtendDir(Vector2 clickWdPos)
    {
        var me = self;
        if (me == null) return 0;
        var v = clickWdPos - me.position;
        var length = v.Length();
        if (length > 0.01f) m_extendDir = v / length;
        return length;
    }

    /// <summary>A walk to a point a few cells ahead in the finger's direction, at most every half second.</summary>
    private void MovePlayerToFarGrid()
    {
        var me = self;
        if (me != null && Time.time - m_lastMoveTime > kMoveWaitTime)
        {
            var reach = MathF.Max(1, me.speedModifierFromHeldObject) * kHoldWalkReach;
            var target = WorldCells.Of(me.position + m_extendDir * reach);
            m_farGrid = target;
            m_gestureHandler?.TapOn(target, m_commandHandler!);
            m_lastMoveTime = Time.time;
        }
        m_highlightController?.NothingHighlighted(false);
    }

    /// <summary>
    /// When a walk is about to end on a road, sends the next one along it: straight on, or round a corner
    /// when the road turns.
    /// </summary>
    private void AutoNavigateOnFloor()
    {
        var commands = m_commandHandler;
        if (commands == null) return;
        var me = self;
        if (me != null && me.isLocalMoving && !m_fingerDown && me.isNormalPlayer && !commands.commandPending && canAutoNavStart)
        {
            var path = me.path2Dest;
            var n = path.Count;
            if (n < 2 || me.currPathI < n - 2) return;
            var prev = path[n - 2];
            var last = path[n - 1];
            if (Vector2.Distance(last, me.position) >= 0.5f) return;
            if (m_map == null || !m_map.Contains(prev.x, prev.y) || !m_map.Contains(last.x, last.y)) return;
            if (!IsRoad(prev, Vector2Int.zero) || !IsRoad(last, Vector2Int.zero)) return;

            var d = last - prev;
            var p = IsRoad(last, d) ? Along(last, d) : Turn(last, d);
            if (p == last) return;
            autoNaving = true;
            m_gestureHandler?.TapOn(p, commands);
        }
        else if (me != null && !me.isLocalMoving && m_currAutoNaving) autoNaving = false;
    }

    /// <summary>The farthest road cell reached from a cell in steps of d, at most a few steps.</summary>
    private Vector2Int Along(Vector2Int from, Vector2Int d)
    {
        var p = from + d;
        for (var i = 1; i < kRoadSteps && IsRoad(p, d); i++) p += d;
        return p;
    }

    /// <summary>Round the corner the road takes after a straight step; the cell itself when it goes nowhere.</summary>
    private Vector2Int Turn(Vector2Int last, Vector2Int d)
    {
        Vector2Int[] sides = d.x != 0 && d.y == 0 ? [Vector2Int.up, Vector2Int.down]
            : d.x == 0 && d.y != 0 ? [Vector2Int.right, Vector2Int.left]
            : [];
        foreach (var side in sides)
            if (IsRoad(last, side)) return Along(last, side);
        return last;
    }

    /// <summary>The floor at the cell moved by the step is a road.</summary>
    private bool IsRoad(Vector2Int floorPos, Vector2Int step)
    {
        var floor = m_map != null ? m_map.GetFloor(floorPos.x + step.x, floorPos.y + step.y) : null;
        return floor != null && floor.rawData.rideable;
    }
}
