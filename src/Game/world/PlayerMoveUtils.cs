using System.Numerics;
using Engine;

namespace Game.world;

/// <summary>Path helpers shared by players and companions: lengths, client conversion, look-up and loop removal.</summary>
public static class PlayerMoveUtils
{
    public const float kDiagonalStep = 1.4142356f;

    /// <summary>Length of the steps from startIndex to the end (count -1) or over count cells; diagonal steps count √2.</summary>
    public static float EstimatePathLength(List<Vector2Int> path, int startIndex, int count)
    {
        var end = count == -1 ? path.Count : startIndex + count;
        end = Math.Min(end, path.Count);
        if (startIndex >= end - 1) return 0;
        var sum = 0f;
        for (var k = Math.Max(startIndex, 0) + 1; k < end; k++)
        {
            var a = path[k - 1];
            var b = path[k];
            sum += a.x == b.x || a.y == b.y ? 1f : kDiagonalStep;
        }
        return sum;
    }

    /// <summary>The first cell in server cells, the others relative to it, become client cells.</summary>
    public static List<Vector2Int> ConvertToClient(List<Vector2Int> serverPath, WorldMap? map)
    {
        var result = new List<Vector2Int>(serverPath.Count);
        if (serverPath.Count == 0) return result;
        var first = serverPath[0] - (map?.anchor ?? Vector2Int.zero);
        result.Add(first);
        for (var k = 1; k < serverPath.Count; k++) result.Add(first + serverPath[k]);
        return result;
    }

    /// <summary>The first index below length (and the count) whose cell is pos; -1 when none.</summary>
    public static int FindIndex(List<Vector2Int> path, int length, Vector2Int pos)
    {
        var n = Math.Min(length, path.Count);
        for (var i = 0; i < n; i++) if (path[i] == pos) return i;
        return -1;
    }

    /// <summary>Cuts the longest loop out of the path; a path left with one cell gets a start cell beside the walker.</summary>
    public static void RemoveDoubleBacks(List<Vector2Int> path, Vector2 pos)
    {
        int bestI = 0, bestJ = 0, best = 0;
        for (var i = 0; i < path.Count; i++)
            for (var j = i; j < path.Count; j++)
                if (path[i] == path[j] && j - i > best) { best = j - i; bestI = i; bestJ = j; }
        if (best == 0) return;
        path.RemoveRange(bestI + 1, bestJ - bestI);
        if (path.Count != 1) return;
        var c = path[0];
        var cv = new Vector2(c.x, c.y);
        var dir = Vector2.DistanceSquared(cv, pos) > 0.01f ? SafeNormalize(pos - cv) : new Vector2(1, 0);
        var p = cv + dir;
        path.Insert(0, new Vector2Int((int)MathF.Round(p.X, MidpointRounding.AwayFromZero), (int)MathF.Round(p.Y, MidpointRounding.AwayFromZero)));
    }

    /// <summary>The unit vector of v; zero for a zero vector.</summary>
    public static Vector2 SafeNormalize(Vector2 v)
    {
        var len = v.Length();
        return len > 1e-9f ? v / len : Vector2.Zero;
    }

    /// <summary>The cell nearest to a point; with a path, the path cell nearest to that cell when it is off the path (the later on a tie).</summary>
    public static Vector2Int GridPos(Vector2 position, List<Vector2Int> path, int index, bool forceOnPath)
    {
        var cell = new Vector2Int((int)MathF.Round(position.X, MidpointRounding.AwayFromZero), (int)MathF.Round(position.Y, MidpointRounding.AwayFromZero));
        if (!forceOnPath || index < 0 || index >= path.Count || path.Contains(cell)) return cell;
        var best = cell;
        var bestD = long.MaxValue;
        foreach (var p in path)
        {
            long dx = p.x - cell.x, dy = p.y - cell.y;
            var d = dx * dx + dy * dy;
            if (d <= bestD) { bestD = d; best = p; }
        }
        return best;
    }
}
