/*
 * Tests how a shown player walks: the path helpers in PlayerMoveUtils, walks predicted locally
 * through SetPathToDest, and server records applied with Execute or Deliver. The first player
 * shown in a fixture becomes the own player, so tests about others show player 1 first. A new path
 * sets speed and isLocalMoving at once, but the walk itself advances only while the host steps.
 */
using System.Numerics;
using Game.world;
using static Game.Tests.world.PlayersFixture;

namespace Game.Tests.world;

public sealed class PlayerMovementTests
{
    /// <summary>
    /// The numbers after the cells are the index to start from and how many cells to use, with -1
    /// for all that remain. For (0, 0), (1, 1), (2, 1) the whole length is 1.4142 + 1; starting at
    /// 1 leaves 1, and a count of 2 leaves only the diagonal.
    /// </summary>
    public static TheoryData<(int, int)[], int, int, float> Lengths => new()
    {
        { new[] { (0, 0), (1, 0), (2, 0), (3, 0), (4, 0) }, 0, -1, 4f },
        { new[] { (0, 0), (1, 1), (2, 1) }, 0, -1, 2.4142356f },
        { new[] { (0, 0), (1, 1), (2, 1) }, 1, -1, 1f },
        { new[] { (0, 0), (1, 1), (2, 1) }, 0, 2, 1.4142356f },
        { new[] { (0, 0), (1, 1) }, 1, -1, 0f },
        { new[] { (0, 0) }, 0, -1, 0f },
    };

    [Theory, MemberData(nameof(Lengths))]
    public void Path_lengths(( int, int)[] cells, int start, int count, float expected)
        => Assert.Equal(expected, PlayerMoveUtils.EstimatePathLength(Path(cells), start, count), 5);

    /// <summary>
    /// A cell visited twice loses what lies between the visits. If a path is one cell repeated, its
    /// first entry becomes a neighbour on the side of the given position, so (5, 7) yields (5, 6).
    /// A position on the cell itself gives no direction, and (6, 5) is taken.
    /// </summary>
    public static TheoryData<(int, int)[], Vector2, (int, int)[]> DoubleBacks => new()
    {
        { new[] { (0, 0), (1, 0), (2, 0), (1, 0), (2, 0), (3, 0) }, Vector2.Zero, new[] { (0, 0), (1, 0), (2, 0), (3, 0) } },
        { new[] { (0, 0), (1, 0), (2, 0) }, Vector2.Zero, new[] { (0, 0), (1, 0), (2, 0) } },
        { new[] { (5, 5), (5, 5) }, new Vector2(5, 7), new[] { (5, 6), (5, 5) } },
        { new[] { (5, 5), (5, 5) }, new Vector2(5, 5), new[] { (6, 5), (5, 5) } },
    };

    [Theory, MemberData(nameof(DoubleBacks))]
    public void Double_backs_lose_their_longest_loop((int, int)[] cells, Vector2 pos, (int, int)[] expected)
    {
        var path = Path(cells);
        PlayerMoveUtils.RemoveDoubleBacks(path, pos);
        Assert.Equal(Path(expected), path);
    }

    /// <summary>
    /// A plain Vector2.Normalize divides zero by zero here and returns NaN.
    /// </summary>
    [Fact]
    public void Zero_vector_normalises_to_zero() => Assert.Equal(Vector2.Zero, PlayerMoveUtils.SafeNormalize(Vector2.Zero));

    [Fact]
    public void Predicted_walk_runs_at_the_servers_speed_and_arrives()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        p.SetPathToDest(Path((0, 0), (1, 0), (2, 0), (3, 0), (3, 1), (3, 2), (3, 3)));
        // Six cells at 3 cells a second take 2 s; with 0.08 s added the speed is 6 / 2.08, about
        // 2.88.
        Assert.Equal(6f / (0.08f + 2f), p.speed, 4);
        Assert.True(p.isLocalMoving);
        Assert.True(f.host.RunUntil(() => !p.isLocalMoving, 600));
        Assert.Equal(new Vector2(3, 3), p.position);
        Assert.Equal(0f, p.speed);
        Assert.Equal(EAnimType.ground, p.ownObject.currentAnimType);

        p.SetPathToDest(Path((3, 3)));
        Assert.False(p.isLocalMoving);
        Assert.Equal(new Vector2(3, 3), p.position);

        // A walker the server holds still (speed 0) takes the path but does not move along it.
        p.Execute(new PlayerFoodUpdate { foodStore = 1, foodCapacity = 1, lastSpeed = 0 });
        p.SetPathToDest(Path((3, 3), (4, 3), (5, 3)));
        Assert.Equal(0f, p.speed);
        f.host.Step(30);
        Assert.Equal(new Vector2(3, 3), p.position);
    }

    [Fact]
    public void A_floor_speeds_up_a_walk_only_when_it_lies_under_the_whole_path()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        for (var x = 0; x <= 3; x++) f.Place(kRoad, x, 0, floor: true);
        p.SetPathToDest(Path((0, 0), (1, 0), (2, 0), (3, 0)));
        // Road lies under all four cells, so the speed is 3 * 1.5 = 4.5. The next path ends on
        // bare (4, 0), and that one cell brings the factor back to 1.
        Assert.Equal(1.5f, p.GetPathSpeedFactor());
        Assert.Equal(3f / (3f / 4.5f), p.speed, 3);
        p.SetPathToDest(Path((0, 0), (1, 0), (2, 0), (3, 0), (4, 0)));
        Assert.Equal(1f, p.GetPathSpeedFactor());
    }

    [Fact]
    public void Own_moves_matter_only_when_truncated()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        Assert.True(p.isSelfPlayer);
        p.SetPathToDest(Path((0, 0), (1, 0), (2, 0), (3, 0), (4, 0)));
        // A copy, so that a change made to path2Dest in place would show up in the comparison.
        var walk = p.path2Dest.ToList();
        p.Execute(new PlayerMoveUpdate { pathToDest = Path((0, 0), (1, 0), (2, 0)), moveTotalTime = 1, moveTimeLeft = 1 });
        Assert.Equal(walk, p.path2Dest);

        f.host.Step(20);
        var cellWalkedTo = p.path2Dest[p.currPathI];
        // The walker has to be past (0, 0), the only cell its walk shares with the truncated path.
        // The record then puts it straight on that path's end, (-1, 0).
        Assert.NotEqual(C(0, 0), cellWalkedTo);
        p.Execute(new PlayerMoveUpdate { truncated = true, pathToDest = Path((0, 0), (-1, 0)), moveTotalTime = 1, moveTimeLeft = 1 });
        Assert.False(p.isLocalMoving);
        Assert.Equal(new Vector2(-1, 0), p.position);
    }

    [Fact]
    public void Server_walks_of_other_players_jump_only_when_far_and_zero_time_is_complete()
    {
        using var f = new PlayersFixture();
        f.Show(1);
        var other = f.Show(2, 0, 0);
        // The expected cell of a half-done move lies 5 cells away: no jump.
        other.Execute(new PlayerMoveUpdate { pathToDest = Path((0, 0), (5, 0), (10, 0)), moveTotalTime = 2, moveTimeLeft = 1 });
        Assert.Equal(Vector2.Zero, other.position);
        Assert.True(other.isLocalMoving);

        // With a total time of 0 the move counts as complete, so the expected cell is the last
        // one, (7, 0), far enough from (0, 10) for a jump. The speed must not come from a division
        // by that 0.
        var far = f.Show(3, 0, 10);
        far.Execute(new PlayerMoveUpdate { pathToDest = Path((0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0), (7, 0)), moveTotalTime = 0, moveTimeLeft = 0 });
        Assert.Equal(new Vector2(7, 0), far.position);
        Assert.True(float.IsFinite(far.speed));

        var still = f.Show(4, 0, 20);
        still.Execute(new PlayerMoveUpdate { pathToDest = Path((0, 20)), moveTotalTime = 1, moveTimeLeft = 1 });
        Assert.False(still.isLocalMoving);
    }

    [Fact]
    public void Status_of_a_walking_own_player_places_it_only_when_done_and_forced()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        p.SetPathToDest(Path((0, 0), (1, 0), (2, 0), (3, 0)));
        f.host.Step(5);
        // The same record is executed twice with only forced changed: first the walk goes on, then
        // it ends and the player stands on (9, 9).
        var s = Status(1, 9, 9);
        s.forced = false;
        p.Execute(s);
        Assert.True(p.isLocalMoving);
        s.forced = true;
        p.Execute(s);
        Assert.False(p.isLocalMoving);
        Assert.Equal(new Vector2(9, 9), p.position);
    }

    [Fact]
    public void Another_players_status_waits_for_its_walk_and_a_truncated_path_ends_at_the_destination()
    {
        using var f = new PlayersFixture();
        f.Show(1);
        var other = f.Show(2);
        other.Execute(new PlayerMoveUpdate { pathToDest = Path((0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0)), moveTotalTime = 5, moveTimeLeft = 5 });
        other.TryTruncatePathToServerDest(2, 0);
        Assert.Equal(C(2, 0), other.path2Dest[^1]);
        f.Deliver(other, Status(2, 2, 0));
        // The status is held back while the walk lasts, so both the walk and the pending record
        // have to be finished before the position is read.
        Assert.True(f.host.RunUntil(() => !other.isLocalMoving && !other.hasPendingCommit, 600));
        Assert.Equal(new Vector2(2, 0), other.position);
    }

    [Fact]
    public void Grid_position_on_path_takes_the_later_cell_on_a_tie()
    {
        // The cells lie two apart, so (1, 0) is equally near to both. With true the answer is a
        // cell of the path; with false it is the position's own cell, which the path does not
        // contain.
        var path = Path((0, 0), (2, 0));
        Assert.Equal(C(2, 0), PlayerMoveUtils.GridPos(new Vector2(1, 0), path, 0, true));
        Assert.Equal(C(1, 0), PlayerMoveUtils.GridPos(new Vector2(1, 0), path, 0, false));
    }

    [Fact]
    public void Walking_steps_on_the_floors_it_crosses()
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        var road = f.Place(kRoad, 1, 0, floor: true);
        var steps = new List<ObjectController?>();
        p.ownObject.stepOnFloorEvent.AddListener(steps.Add);
        p.SetPathToDest(Path((0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0)));
        f.host.RunUntil(() => !p.isLocalMoving, 900);
        // These tests look at the reference itself, because the engine's == also treats a
        // destroyed object as null. A null entry reports a cell without a floor.
        Assert.Contains(steps, s => ReferenceEquals(s, road));
        Assert.Contains(steps, s => s is null);
    }

    [Theory]
    [InlineData(16f, true)]
    [InlineData(3f, false)]
    public void Walkers_above_twelve_cells_a_second_turn_at_once(float lastSpeed, bool straight)
    {
        using var f = new PlayersFixture();
        var p = f.Show(1);
        p.Execute(new PlayerFoodUpdate { foodStore = 1, foodCapacity = 1, lastSpeed = lastSpeed });
        p.SetPathToDest(Path((0, 0), (1, 0), (2, 0), (2, 1), (2, 2), (2, 3), (2, 4), (2, 5), (2, 6), (2, 7), (2, 8), (2, 9), (2, 10)));
        Assert.Equal(straight, p.speed > 12);
        Assert.True(f.host.RunUntil(() => p.currPathI >= 2, 600));
        var before = p.position;
        var target = new Vector2(p.path2Dest[3].x, p.path2Dest[3].y);
        f.host.Step();
        // Had the step already reached the next cell, target would no longer be the cell headed
        // for and the directions could not be compared.
        Assert.Equal(2, p.currPathI);
        var moved = Vector2.Normalize(p.position - before);
        // The dot product of two unit vectors is the cosine of the angle between them; 0.9999
        // allows about 0.8 degrees.
        var towards = Vector2.Normalize(target - before);
        // Past the corner a fast walker heads straight for the next cell; a slow one still carries its sideways motion.
        Assert.Equal(straight, Vector2.Dot(moved, towards) > 0.9999f);
    }
}
