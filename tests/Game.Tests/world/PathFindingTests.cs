/*
 * Checks route finding at two levels. CalculatePath on a map starts from the player's pathCell and
 * leads to the destination or, with side flags, to a cell beside it, while Pathfinding.FindPath
 * works directly on a Grid. Map builds a window with blockers and Cells turns a path into text, so
 * expected routes can be read as lists of cells. The caller of Map owns the fixture and has to
 * dispose it.
 */
using Engine;
using Game.world.PathFind;
using static Game.Tests.world.MapFixture;
using N = Game.world.ENeighbourGrid;

namespace Game.Tests.world;

public sealed class PathFindingTests
{
    private const int kTree = 1600, kWall = 1601;

    /// <summary>A map whose window is centred on (0, 0) with the listed objects, and a player standing at (0, 0).</summary>
    private static (MapFixture f, FakePlayer p) Map(params (int x, int y, int id)[] objects)
    {
        var f = new MapFixture();
        f.map.Commit(Chunk(-32, -32, 64, 64, (x, y) =>
        {
            foreach (var o in objects) if (o.x == x && o.y == y) return "1:0:" + o.id;
            return "1:0:0";
        }));
        return (f, new FakePlayer());
    }

    /// <summary>
    /// Keeps a missing path, shown as none, apart from an empty list, which gives an empty string.
    /// </summary>
    private static string Cells(List<Vector2Int>? path) => path is null ? "none" : string.Join(" ", path.Select(c => $"{c.x},{c.y}"));

    [Fact]
    public void WalksStraightDiagonallyAndRoundBlockers()
    {
        // Of the two cells beside the diagonal step to (-1, 1), (0, 1) is under a tree and (-1, 0)
        // is open, so a closed flank does not force a detour.
        var (f, p) = Map((2, 0, kTree), (1, 1, kTree), (0, 1, kTree), (-1, -1, kTree), (1, -1, kTree));
        using var _ = f;
        // A player already on the destination gets its own cell twice, not an empty path.
        Assert.Equal("0,0 0,0", Cells(f.map.CalculatePath(p, new Vector2Int(0, 0), N.None)));
        Assert.Equal("0,0 -1,0 -2,0", Cells(f.map.CalculatePath(p, new Vector2Int(-2, 0), N.None)));
        // The squeeze: a diagonal step between two closed cells is taken when the diagonal cell is free.
        Assert.Equal("0,0 -1,1", Cells(f.map.CalculatePath(p, new Vector2Int(-1, 1), N.None)));
        // Under a tree: the walk ends on the reachable cell closest to it.
        Assert.Equal("0,0 1,0", Cells(f.map.CalculatePath(p, new Vector2Int(2, 0), N.None)));
    }

    [Fact]
    public void WideBlockersCloseTheirRowAndAnEnclosedPlayerStays()
    {
        // The trees close all eight cells round the player. Without flags the walk ends where it
        // starts; with flags no side can be reached and the result is null.
        var (f, p) = Map((0, 2, kWall), (-1, 1, kTree), (0, 1, kTree), (1, 1, kTree), (-1, 0, kTree), (1, 0, kTree), (-1, -1, kTree), (0, -1, kTree), (1, -1, kTree));
        using var _ = f;
        Assert.Equal("0,0 0,0", Cells(f.map.CalculatePath(p, new Vector2Int(0, 5), N.None)));
        Assert.Null(f.map.CalculatePath(p, new Vector2Int(0, 5), N.South | N.North));

        var grid = new Grid(4, 1, new[,] { { true }, { true }, { true }, { true } });
        Assert.Equal(1f, grid.nodes[0, 0].penalty);
        var (g, q) = Map((-1, 3, kWall), (3, 0, kTree));
        using var __ = g;
        // The wall at (-1, 3) closes (-2, 3) to (0, 3): the walk north goes round it.
        var path = g.map.CalculatePath(q, new Vector2Int(-1, 4), N.None)!;
        Assert.DoesNotContain(path, c => c.y == 3 && c.x is >= -2 and <= 0);
        Assert.Equal(new Vector2Int(-1, 4), path[^1]);
    }

    /// <summary>
    /// In the second walk the sides of (-3, 2) are (-3, 3), (-3, 1) and (-2, 2), reached in three,
    /// three and two steps, so East gives the shortest walk.
    /// </summary>
    [Fact]
    public void SideFlagsChooseTheShortestReachableSide()
    {
        var (f, p) = Map((0, 3, kTree));
        using var _ = f;
        // North of (0, 3) is three steps further than its south cell (0, 2).
        Assert.Equal("0,0 0,1 0,2", Cells(f.map.CalculatePath(p, new Vector2Int(0, 3), N.North | N.South)));
        // Equally long sides: the first in North, South, West, East order wins.
        Assert.Equal("0,0 -1,1 -2,2", Cells(f.map.CalculatePath(p, new Vector2Int(-3, 2), N.North | N.South | N.East)));
        p.pathCell = new Vector2Int(1, 0);
        Assert.Equal("1,0 1,0", Cells(f.map.CalculatePath(p, new Vector2Int(0, 0), N.East)));
        // Diagonal flags alone name no side to walk to, although (1, 1) is free.
        Assert.Null(f.map.CalculatePath(p, new Vector2Int(0, 0), N.NorthEast | N.SouthWest));
    }

    /// <summary>
    /// The grid reaches from -16 to 15 on both axes, and the limit applies to the cell aimed at
    /// after the flags: (0, 15) with North means (0, 16) and is refused, (-17, 0) with East means
    /// (-16, 0) and is accepted.
    /// </summary>
    [Theory]
    [InlineData(15, 0, N.None, true)]
    [InlineData(16, 0, N.None, false)]
    [InlineData(-16, -16, N.None, true)]
    [InlineData(0, 15, N.North, false)]
    [InlineData(-17, 0, N.East, true)]
    public void CellsBeyondTheGridAreRefusedWithTheLoggedPositions(int x, int y, N flags, bool found)
    {
        var (f, p) = Map();
        using var _ = f;
        // Differs from pathCell, so the logged text shows which of the two positions stands where.
        p.cell = new Vector2Int(7, 8);
        using var logs = new LogCapture();
        var path = f.map.CalculatePath(p, new Vector2Int(x, y), flags);
        Assert.Equal(found, path is not null);
        if (found) return;
        Assert.True(logs.Contains($"[IndexOutOfRangeException Caught]\n  Player Obj Pos: 7, 8;\n  Player Path Pos: 0, 0;\n  Dest Pos: {x}, {y}\n  isNeighbor: {flags}", ELogLevel.Error));
    }

    [Fact]
    public void SearchOnAGridOfCosts()
    {
        var costs = new float[5, 3];
        for (var x = 0; x < 5; x++) for (var y = 0; y < 3; y++) costs[x, y] = 1;
        // Cost 0 makes a cell unwalkable, which leaves (2, 2) as the only gap in column 2.
        costs[2, 0] = costs[2, 1] = 0;
        var grid = new Grid(costs);
        Assert.False(grid.nodes[2, 0].walkable);
        Assert.Equal(new[] { (0, 1), (1, 0), (1, 1) }, grid.GetNeighbours(grid.nodes[0, 0]).Select(n => (n.gridX, n.gridY)));
        var path = Pathfinding.FindPath(grid, new Point(0, 0), new Point(4, 0));
        Assert.Equal("(0, 0) (1, 1) (2, 2) (3, 1) (4, 0)", string.Join(" ", path));
        Assert.Empty(Pathfinding.FindPath(grid, new Point(3, 1), new Point(3, 1)));
        // The same grid serves again: earlier costs leave no trace.
        Assert.Equal(path, Pathfinding.FindPath(grid, new Point(0, 0), new Point(4, 0)));
        // With the last gap closed the target is cut off. The search then settles for the
        // reachable cell nearest to it, (1, 0), and the list omits the start that a full route
        // includes.
        costs[2, 2] = 0;
        var closed = new Grid(costs);
        Assert.Equal(new[] { new Point(1, 0) }, Pathfinding.FindPath(closed, new Point(0, 0), new Point(4, 0)));
        Assert.True(new Point(1, 2) == new Point(1, 2) && new Point(1, 2) != null && new Point().Set(3, 4).Equals(new Point(3, 4)));
    }
}
