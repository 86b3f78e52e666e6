namespace Game.world.PathFind;

/// <summary>A grid cell position; equal when both coordinates are.</summary>
public sealed class Point : IEquatable<Point>
{
    public int x;
    public int y;

    public Point() { }
    public Point(int x, int y) { this.x = x; this.y = y; }
    public Point(Point other) { x = other.x; y = other.y; }

    public Point Set(int x, int y)
    {
        this.x = x;
        this.y = y;
        return this;
    }

    public bool Equals(Point? other) => other is not null && other.x == x && other.y == y;
    public override bool Equals(object? obj) => obj is Point p && Equals(p);
    public override int GetHashCode() => x ^ y;
    public static bool operator ==(Point? a, Point? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(Point? a, Point? b) => !(a == b);
    public override string ToString() => $"({x}, {y})";
}

/// <summary>One grid cell during a search.</summary>
public sealed class Node
{
    public bool walkable;
    public int gridX;
    public int gridY;
    /// <summary>Cost factor of entering the cell: 1 for walkable cells, 0 for closed ones.</summary>
    public float penalty;
    public int gCost;
    public int hCost;
    public Node? parent;

    // Which search last opened or closed the node, so one grid can serve several searches.
    internal int openedBy;
    internal int closedBy;

    public Node(bool walkable, int gridX, int gridY, float penalty)
    {
        this.walkable = walkable;
        this.gridX = gridX;
        this.gridY = gridY;
        this.penalty = penalty;
    }

    public int fCost => gCost + hCost;
}

/// <summary>The cells of a search, indexed [x, y].</summary>
public sealed class Grid
{
    public readonly Node[,] nodes;
    public readonly int gridSizeX;
    public readonly int gridSizeY;
    internal int searches;

    public Grid(int width, int height, bool[,] walkableTiles)
    {
        gridSizeX = width;
        gridSizeY = height;
        nodes = new Node[width, height];
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                nodes[x, y] = new Node(walkableTiles[x, y], x, y, walkableTiles[x, y] ? 1f : 0f);
    }

    public Grid(float[,] tilesCosts)
    {
        gridSizeX = tilesCosts.GetLength(0);
        gridSizeY = tilesCosts.GetLength(1);
        nodes = new Node[gridSizeX, gridSizeY];
        for (var x = 0; x < gridSizeX; x++)
            for (var y = 0; y < gridSizeY; y++)
                nodes[x, y] = new Node(tilesCosts[x, y] != 0f, x, y, tilesCosts[x, y]);
    }

    public bool Contains(int x, int y) => x >= 0 && x < gridSizeX && y >= 0 && y < gridSizeY;

    /// <summary>The up to eight cells around a node, in (dx, dy) order (-1,-1), (-1,0), (-1,1), (0,-1), (0,1), (1,-1), (1,0), (1,1).</summary>
    public List<Node> GetNeighbours(Node node)
    {
        var list = new List<Node>(8);
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0) continue;
                var x = node.gridX + dx;
                var y = node.gridY + dy;
                if (Contains(x, y)) list.Add(nodes[x, y]);
            }
        return list;
    }
}

/// <summary>A* over a grid with octile distances; diagonal steps are allowed past closed cells.</summary>
public static class Pathfinding
{
    /// <summary>
    /// The cheapest walk from start to target: start followed by every cell walked into; empty when start is
    /// the target; when the target cannot be reached, only the reachable cell closest to it.
    /// </summary>
    public static List<Point> FindPath(Grid grid, Point startPos, Point targetPos)
    {
        if (!grid.Contains(startPos.x, startPos.y) || !grid.Contains(targetPos.x, targetPos.y))
            throw new ArgumentOutOfRangeException(nameof(targetPos), "A search point lies outside the grid.");
        var search = ++grid.searches;
        var startNode = grid.nodes[startPos.x, startPos.y];
        var targetNode = grid.nodes[targetPos.x, targetPos.y];
        startNode.gCost = 0;
        startNode.parent = null;
        var open = new List<Node> { startNode };
        startNode.openedBy = search;
        var closedOrder = new List<Node>();

        while (open.Count > 0)
        {
            var at = 0;
            var current = open[0];
            for (var i = 1; i < open.Count; i++)
            {
                var n = open[i];
                if (n.fCost < current.fCost || (n.fCost == current.fCost && n.hCost < current.hCost)) { current = n; at = i; }
            }
            open.RemoveAt(at);
            current.openedBy = 0;
            current.closedBy = search;
            closedOrder.Add(current);

            if (ReferenceEquals(current, targetNode)) return Retrace(startPos, startNode, targetNode);

            foreach (var nb in grid.GetNeighbours(current))
            {
                if (!nb.walkable || nb.closedBy == search) continue;
                var cost = current.gCost + (int)(nb.penalty * 10) * Distance(current, nb);
                var inOpen = nb.openedBy == search;
                if (cost < nb.gCost || !inOpen)
                {
                    nb.gCost = cost;
                    nb.hCost = Distance(nb, targetNode);
                    nb.parent = current;
                    if (!inOpen)
                    {
                        open.Add(nb);
                        nb.openedBy = search;
                    }
                }
            }
        }

        var closest = closedOrder[0];
        var best = Distance(closest, targetNode);
        foreach (var n in closedOrder)
        {
            var d = Distance(n, targetNode);
            if (d < best) { best = d; closest = n; }
        }
        return new List<Point> { new(closest.gridX, closest.gridY) };
    }

    private static List<Point> Retrace(Point startPos, Node startNode, Node targetNode)
    {
        var path = new List<Point>();
        for (var n = targetNode; !ReferenceEquals(n, startNode) && n is not null; n = n.parent!)
            path.Add(new Point(n.gridX, n.gridY));
        if (path.Count == 0) return path;
        path.Add(new Point(startPos));
        path.Reverse();
        return path;
    }

    /// <summary>Octile distance in tenths of a cell.</summary>
    public static int Distance(Node a, Node b)
    {
        var dx = Math.Abs(a.gridX - b.gridX);
        var dy = Math.Abs(a.gridY - b.gridY);
        return dx > dy ? 14 * dy + 10 * (dx - dy) : 14 * dx + 10 * (dy - dx);
    }
}
