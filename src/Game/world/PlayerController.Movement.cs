/*
 * Moves the player along m_path2Dest, with m_currPathI as the cell last left and speed as the
 * pace. SetPathToDest starts the predicted walk, and Execute fits a server walk onto the one under
 * way; both set the pace through UpdateMoveSpeed, from path length and time. Update then calls
 * MarchAlongPath while isLocalMoving holds, and arrival sets the index to the path's count and the
 * speed to 0. ApplyStatusPosition corrects the place from m_servDest, which the status record must
 * have filled before. Path cells are client cells, that is, server cells minus the anchor.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.world;

// Walking along paths: the own player's predicted walk, the server's walks, the position rules of a status
// update and the floor steps.
public partial class PlayerController
{
    private const float kTurnTime = 0.08f;
    private const float kJumpDistance = 5f;
    private const float kFloorStepInterval = 0.1f;

    /// <summary>
    /// Hands out the live list, not a copy; it is cleared and cut in place, so a caller that keeps
    /// it will see it change.
    /// </summary>
    public List<Vector2Int> path2Dest => m_path2Dest;
    public int currPathI => m_currPathI;
    public Vector2Int servDest => m_servDest;
    public float lastSpeed => m_lastSpeed;

    public float speed
    {
        get => m_object.moveSpeed;
        set
        {
            m_object.SetMoveSpeed(value);
            var held = generalHeld;
            // A held object takes on the walking animation with its holder, but a baby stays in
            // the held one.
            if (held != null)
                held!.SetAnimationType(m_object.currentAnimType == EAnimType.moving && m_heldPlayer == null ? EAnimType.moving : EAnimType.held);
        }
    }

    /// <summary>
    /// MarchAlongPath indexes the path without a check of its own and relies on this test.
    /// </summary>
    public bool isLocalMoving => m_currPathI < m_path2Dest.Count && speed > 0;
    public bool servReachedDest => m_path2Dest.Count == 0 || m_path2Dest[^1] == m_servDest;
    public bool isMoving => isLocalMoving || !servReachedDest;
    public Vector2Int gridPos => GetGridPos(false);

    public Vector2Int GetGridPos(bool forceOnPath) => PlayerMoveUtils.GridPos(position, m_path2Dest, m_currPathI, forceOnPath);

    /// <summary>The own player's predicted walk along the path its move command was made from.</summary>
    public void SetPathToDest(List<Vector2Int> path)
    {
        if (path.Count < 2)
        {
            // Nothing to walk: the player stands where it is.
            StandHere();
            return;
        }
        // Copied because truncating and stopping change the list in place, which would otherwise
        // alter the caller's path.
        m_path2Dest = new List<Vector2Int>(path);
        m_currPathI = 0;
        var rate = m_lastSpeed * GetPathSpeedFactor();
        // A still walker (speed 0) would take for ever: the walk then stands.
        UpdateMoveSpeed(rate > 0 ? PlayerMoveUtils.EstimatePathLength(m_path2Dest, 0, -1) / rate : float.PositiveInfinity);
    }

    public void TryTruncatePathToServerDest(int serverDestX, int serverDestY)
    {
        var d = new Vector2Int(serverDestX, serverDestY) - anchor;
        if (m_path2Dest.Count == 0 || m_path2Dest[^1] == d) return;
        var last = m_path2Dest.LastIndexOf(d);
        if (last < 0) return;
        // Keeps the destination and drops what follows it: with five cells and the destination at
        // index 2, three remain. A destination that is not on the path changes nothing.
        m_path2Dest.RemoveRange(last + 1, m_path2Dest.Count - last - 1);
        m_currPathI = Math.Max(0, last - 1);
    }

    public void SetStillPosition(Vector2 pos)
    {
        position = pos;
        m_path2Dest.Clear();
        m_currPathI = 0;
        speed = 0;
    }

    private void StandHere()
    {
        m_path2Dest.Clear();
        m_currPathI = 0;
        speed = 0;
    }

    public void SnapToGridPosition(float x, float y)
    {
        // Ends the walk first, or the next Update would go on marching from the new place.
        SetStillPosition(position);
        m_object.SnapToGridPosition(x, y);
    }

    private void UpdateMoveSpeed(float timeLeft)
    {
        var remaining = PlayerMoveUtils.EstimatePathLength(m_path2Dest, m_currPathI, -1);
        var turns = 0;
        Vector2Int? prev = null;
        for (var k = Math.Max(0, m_currPathI); k + 1 < m_path2Dest.Count; k++)
        {
            var step = m_path2Dest[k + 1] - m_path2Dest[k];
            // A turn is a change of step between neighbouring cells; the first step has nothing to
            // compare with and does not count.
            if (prev is { } p && p != step) turns++;
            prev = step;
        }
        // Time for turns is added to the time given: 4 units left, one turn and 1.92 s make 4 /
        // 2.0 = 2 units per second. The minimum of 0.1 s keeps a zero or negative time from giving
        // an infinite or backward speed, and an infinite time gives speed 0.
        speed = remaining / MathF.Max(turns * kTurnTime + timeLeft, 0.1f);
    }

    /// <summary>The floor's speed factor when the whole path lies on one kind of floor; 1 otherwise.</summary>
    public float GetPathSpeedFactor()
    {
        var map = worldMap;
        if (m_path2Dest.Count == 0 || map is null) return 1f;
        var first = map.GetFloor(m_path2Dest[0].x, m_path2Dest[0].y);
        if (first == null) return 1f;
        var factor = first!.rawData.speedFactor;
        if (MathUtil.Approximately(factor, 1f)) return 1f;
        for (var k = 1; k < m_path2Dest.Count; k++)
        {
            var f = map.GetFloor(m_path2Dest[k].x, m_path2Dest[k].y);
            // One cell without a floor, or with another floor, is enough to fall back to the plain
            // speed.
            if (f == null || f!.id != first.id) return 1f;
        }
        return factor;
    }

    private void MarchAlongPath(float dt)
    {
        var n = m_path2Dest.Count;
        var start = m_path2Dest[m_currPathI];
        var target = m_currPathI + 1 < n ? m_path2Dest[m_currPathI + 1] : start;
        var step = speed * dt;
        var pos = position;
        // A fast walker can pass several cells in one frame, so those within reach are skipped.
        // The loop stops at the last leg, where the exact arrival is handled below.
        while (Vector2.Distance(pos, V(target)) <= step && m_currPathI < n - 2)
        {
            m_currPathI++;
            target = m_path2Dest[m_currPathI + 1];
        }
        var dir = PlayerMoveUtils.SafeNormalize(V(target) - pos);
        var w = m_currPathI == n - 2 ? 0.5f : 0.35f;
        if (speed > 4) w *= speed * 0.25f;
        // Blends the new direction into the old one, which rounds the corners. The share of the
        // new direction rises with speed, and a reversal or a speed above 12 takes it over
        // unblended, since a fast walker would otherwise swing wide.
        m_moveDir = Vector2.Dot(dir, m_moveDir) < 0 ? dir : PlayerMoveUtils.SafeNormalize(m_moveDir + dir * w);
        if (speed > 12) m_moveDir = dir;
        // Near-vertical walking keeps the last facing instead of flickering between sides.
        if (MathF.Abs(m_moveDir.X) > 0.5f) m_object.SetVisualFlipped(m_moveDir.X < 0);
        if (m_currPathI >= n - 2)
        {
            if (Vector2.Distance(pos, V(target)) < step)
            {
                position = V(target);
                // An index equal to the count makes isLocalMoving false, which ends the march.
                m_currPathI = n;
                speed = 0;
            }
            else position = pos + m_moveDir * step;
            return;
        }
        position = pos + m_moveDir * step;
        // Moves on before the cell is reached. On a straight step of length 1 that happens once
        // less than a sixth is left, since 1/6 is 0.2 times 5/6.
        if (Vector2.Distance(position, V(target)) < 0.2f * Vector2.Distance(position, V(start))) m_currPathI++;
    }

    private static Vector2 V(Vector2Int c) => new(c.x, c.y);

    public void Execute(PlayerMoveUpdate change)
    {
        var manager = PlayerManager.singleton;
        var own = isSelfPlayer && !(manager?.isObserver ?? false) && !change.demo;
        var list = PlayerMoveUtils.ConvertToClient(change.pathToDest, worldMap);
        if (list.Count < 2)
        {
            // Nothing to walk: the player stands where it is.
            Debug.LogWarning("Player " + m_id + ": a move of fewer than two cells; the player stands.");
            StandHere();
            return;
        }
        if (own) { ApplyOwnMove(change, list); return; }

        // A move of no duration is already complete.
        var f = change.moveTotalTime > 0 ? (change.moveTotalTime - change.moveTimeLeft) / change.moveTotalTime : 1f;
        f = Math.Clamp(f, 0f, 1f);
        var timeLeft = change.moveTimeLeft;
        PlayerMoveUtils.RemoveDoubleBacks(list, position);
        var n = list.Count;
        // The cell the server has reached by now: five cells, 2 s in total and 1 s left give f =
        // 0.5 and c = 2. A player more than kJumpDistance away from it is placed there instead of
        // walking.
        var c = (int)MathF.Floor(f * (n - 1));
        var expected = list[Math.Min(c, n - 1)];
        if (Vector2.Distance(position, V(expected)) > kJumpDistance) position = V(expected);
        if (isLocalMoving)
        {
            var walkTo = m_path2Dest[m_currPathI];
            var k = PlayerMoveUtils.FindIndex(list, n - 1, walkTo);
            if (k >= 0)
            {
                m_path2Dest = list;
                m_currPathI = k;
                var total = PlayerMoveUtils.EstimatePathLength(list, 0, -1);
                // Shifts the time by how far the walker's share of the path differs from the
                // server's. At 0.5 against 0.25 of a 4 s walk, it gets 1 s more and slows down; a
                // walker that lags behind gets less.
                if (total > 0) timeLeft += (PlayerMoveUtils.EstimatePathLength(list, 0, k + 1) / total - f) * change.moveTotalTime;
                UpdateMoveSpeed(timeLeft);
                return;
            }
            k = PlayerMoveUtils.FindIndex(m_path2Dest, m_path2Dest.Count, list[0]);
            if (k >= 0)
            {
                var front = new List<Vector2Int>();
                var stepDir = k >= m_currPathI ? 1 : -1;
                // The new path starts somewhere on the old one, so the walker first follows the
                // old cells to that point, forward or back. At index 1 with the start at 3, cells
                // 1 and 2 go in front.
                for (var i = m_currPathI; i != k; i += stepDir) front.Add(m_path2Dest[i]);
                list.InsertRange(0, front);
                PlayerMoveUtils.RemoveDoubleBacks(list, position);
                m_path2Dest = list;
                m_currPathI = 0;
                UpdateMoveSpeed(timeLeft);
                return;
            }
        }
        m_path2Dest = list;
        // Capped at the last cell but one, so that a next cell is left to walk to.
        m_currPathI = Math.Max(0, Math.Min(c, n - 2));
        UpdateMoveSpeed(timeLeft);
    }

    private void ApplyOwnMove(PlayerMoveUpdate change, List<Vector2Int> list)
    {
        // The own player already walks its prediction, so a move matters only when the server cut
        // it short. If the current cell lies on the cut path, the walk goes on along it at the
        // same speed; otherwise the player is put on its last cell.
        if (!change.truncated) return;
        if (isLocalMoving)
        {
            var k = PlayerMoveUtils.FindIndex(list, list.Count - 1, m_path2Dest[m_currPathI]);
            if (k >= 0)
            {
                m_path2Dest = list;
                m_currPathI = k;
                return;
            }
        }
        SetStillPosition(V(list[^1]));
    }

    private void ApplyStatusPosition(PlayerStatusUpdate change)
    {
        if (isHeldByOther)
        {
            // A held player has no place of its own to correct; a finished move means the holder
            // puts it down at the server's cell.
            if (change.doneMoving) holdingParent?.DropHeldPlayer(m_servDest.x, m_servDest.y);
            return;
        }
        if (m_object.forceSnapping)
        {
            if (Vector2.DistanceSquared(V(m_servDest), m_object.gridWdPos) > 0.1f) m_object.SnapToGridPosition(m_servDest.x, m_servDest.y);
            return;
        }
        // A walk under way is left to finish by itself unless the server reports a forced end.
        if (!isMoving || (change.doneMoving && change.forced)) SetStillPosition(V(m_servDest));
    }

    private IEnumerator CheckStepOnFloor()
    {
        // Runs for as long as the coroutine lives and checks the floor ten times a second, but
        // only while the player walks.
        while (true)
        {
            yield return new WaitForSeconds(kFloorStepInterval);
            if (!isLocalMoving) continue;
            var cell = GetGridPos(false);
            m_object.StepOnFloor(worldMap?.GetFloor(cell.x, cell.y));
        }
    }
}
