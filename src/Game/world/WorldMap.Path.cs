using Engine;
using Game.world.PathFind;

namespace Game.world;

// Walks planned by the client before it asks the server to move its own player.
public sealed partial class WorldMap
{
    private const int kPathGrid = 32;
    private const int kPathHalf = 16;

    /// <summary>
    /// The cells to walk through (first the player's, last the one walked to), client coordinates; null when
    /// there is no walk. Without side flags the walk goes to dest, or as close as it can; with North, South,
    /// West or East set it goes to the nearest reachable of those sides of dest.
    /// </summary>
    public List<Vector2Int>? CalculatePath(IMapPlayer player, Vector2Int dest, ENeighbourGrid neighbor)
    {
        var start = player.GetGridPos(true);
        var sides = neighbor & ENeighbourGrid.All;
        if (neighbor == ENeighbourGrid.None ? !InPathGrid(start, dest) : !SidesInPathGrid(start, dest, sides))
        {
            var at = player.GetGridPos(false);
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "[IndexOutOfRangeException Caught]\n  Player Obj Pos: {0}, {1};\n  Player Path Pos: {2}, {3};\n  Dest Pos: {4}, {5}\n  isNeighbor: {6}",
                at.x, at.y, start.x, start.y, dest.x, dest.y, neighbor));
            return null;
        }
        var grid = BuildPathGrid(start);
        var from = new Point(kPathHalf, kPathHalf);

        if (neighbor == ENeighbourGrid.None)
        {
            var r = Pathfinding.FindPath(grid, from, ToGrid(start, dest));
            if (r.Count == 1) r = Pathfinding.FindPath(grid, from, r[0]);
            return r.Count == 0 ? new List<Vector2Int> { start, start } : ToClient(start, r);
        }

        List<Point>? best = null;
        foreach (var (flag, step) in kSides)
        {
            if ((sides & flag) == 0) continue;
            var r = Pathfinding.FindPath(grid, from, ToGrid(start, dest + step));
            if (r.Count != 1 && (best is null || r.Count < best.Count)) best = r;
        }
        if (best is null) return null;
        return best.Count == 0 ? new List<Vector2Int> { start, start } : ToClient(start, best);
    }

    private static readonly (ENeighbourGrid flag, Vector2Int step)[] kSides =
    {
        (ENeighbourGrid.North, new Vector2Int(0, 1)), (ENeighbourGrid.South, new Vector2Int(0, -1)),
        (ENeighbourGrid.West, new Vector2Int(-1, 0)), (ENeighbourGrid.East, new Vector2Int(1, 0)),
    };

    private static bool InPathGrid(Vector2Int start, Vector2Int c)
        => c.x - start.x is >= -kPathHalf and < kPathHalf && c.y - start.y is >= -kPathHalf and < kPathHalf;

    private static bool SidesInPathGrid(Vector2Int start, Vector2Int dest, ENeighbourGrid sides)
    {
        foreach (var (flag, step) in kSides)
            if ((sides & flag) != 0 && !InPathGrid(start, dest + step)) return false;
        return true;
    }

    private static Point ToGrid(Vector2Int start, Vector2Int c) => new(c.x - start.x + kPathHalf, c.y - start.y + kPathHalf);

    private static List<Vector2Int> ToClient(Vector2Int start, List<Point> points)
    {
        var list = new List<Vector2Int>(points.Count);
        foreach (var p in points) list.Add(new Vector2Int(p.x + start.x - kPathHalf, p.y + start.y - kPathHalf));
        return list;
    }

    /// <summary>The 32 × 32 cells around the player: closed outside the window, under walk-blocking objects and along wide ones.</summary>
    private Grid BuildPathGrid(Vector2Int start)
    {
        var walkable = new bool[kPathGrid, kPathGrid];
        for (var gx = 0; gx < kPathGrid; gx++)
            for (var gy = 0; gy < kPathGrid; gy++)
            {
                int x = gx + start.x - kPathHalf, y = gy + start.y - kPathHalf;
                walkable[gx, gy] = Contains(x, y) && GetObject(x, y) is not { rawData.blocksWalking: true };
            }
        for (var gx = 0; gx < kPathGrid; gx++)
            for (var gy = 0; gy < kPathGrid; gy++)
            {
                if (GetObject(gx + start.x - kPathHalf, gy + start.y - kPathHalf) is not { rawData.wide: true } wide) continue;
                var from = Math.Max(0, gx - wide.rawData.leftBlockingRadius);
                var to = Math.Min(kPathGrid - 1, gx + wide.rawData.rightBlockingRadius);
                for (var x = from; x <= to; x++) walkable[x, gy] = false;
            }
        return new Grid(kPathGrid, kPathGrid, walkable);
    }
}
