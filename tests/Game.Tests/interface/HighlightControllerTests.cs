/*
 * Tests how one current highlight is replaced, expires or is locked, seen from three sides: the
 * object's highlightId, the viewer's colour and cell border, and the viewer's groups. Each test
 * builds a small scene with two objects and lets the host run to pass the time.
 */
using Engine;
using Game.@interface;
using Game.Tests.world;
using Game.world;
using static Game.Tests.world.MapFixture;

namespace Game.Tests.@interface;

public sealed class HighlightControllerTests
{
    private static readonly Color kRed = new(1, 0, 0, 1), kGreen = new(0, 1, 0, 1);

    private sealed class Scene : IDisposable
    {
        public readonly MapFixture f = new();
        public readonly WorldViewer viewer;
        public readonly HighlightController hl;
        public readonly ObjectController a, b;

        public Scene()
        {
            var cam = new GameObject("World Camera");
            cam.AddComponent<Camera>();
            viewer = cam.AddComponent<WorldViewer>();
            hl = new GameObject("Interaction").AddComponent<HighlightController>();
            hl.SetViewer(viewer);
            // Runs a frame so that the new components have started before the map places its
            // objects.
            f.host.Step();
            f.map.Commit(Chunk(0, 0, 2, 1, "0:0:33 0:0:31"));
            a = f.map.GetObject(0, 0)!;
            b = f.map.GetObject(1, 0)!;
        }

        /// <summary>
        /// Object count of each group; an empty array means the viewer has nothing left to draw
        /// highlighted.
        /// </summary>
        public int[] Groups => viewer.highlightGroups.Select(g => g.objs.Count).ToArray();
        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void ATapHighlightsForHalfASecondAndASecondTapMovesIt()
    {
        using var s = new Scene();
        s.hl.MarkSingleHighlight(s.a, 0.5f);
        Assert.True(s.a.highlightId > 0);
        s.f.host.RunFor(0.3f);
        s.hl.MarkSingleHighlight(s.b, 0.5f);
        Assert.Equal(0, s.a.highlightId);
        Assert.True(s.b.highlightId > 0);
        s.f.host.RunFor(0.4f);
        // 0.7 s after the first mark but only 0.4 s after the second: the time counts from the
        // latest mark, and the old one's end must not clear it.
        Assert.True(s.b.highlightId > 0);
        s.f.host.RunFor(0.2f);
        Assert.Equal(0, s.b.highlightId);
        Assert.Null(s.hl.current);
        Assert.Empty(s.Groups);

        // Until replaced; a null object keeps an empty entry current.
        s.hl.MarkSingleHighlight(s.a, 0);
        // A duration of 0 means no end, so even five seconds change nothing.
        s.f.host.RunFor(5);
        Assert.True(s.a.highlightId > 0);
        s.hl.MarkSingleHighlight((ObjectController?)null, 0);
        Assert.Equal(0, s.a.highlightId);
        Assert.IsType<HighlightController.Object>(s.hl.current);
    }

    [Fact]
    public void CellsAndObjectsReplaceEachOther()
    {
        using var s = new Scene();
        s.hl.MarkSingleHighlight(new Vector2Int(2, 2), 0);
        Assert.True(s.viewer.cellBorder.activeSelf);
        s.hl.MarkSingleHighlight(new Vector2Int(3, 2), 0);
        Assert.Equal(new System.Numerics.Vector3(3, 2, 0), s.viewer.cellBorder.transform.position);
        // Moving from cell to cell reuses the border and leaves one group, not one for each cell
        // marked.
        Assert.Equal(new[] { 1 }, s.Groups);
        s.hl.MarkSingleHighlight(s.a, 0);
        Assert.False(s.viewer.cellBorder.activeSelf);
        Assert.True(s.a.highlightId > 0);
        s.hl.NothingHighlighted(false);
        Assert.Equal(0, s.a.highlightId);
        Assert.Empty(s.Groups);
    }

    [Fact]
    public void ALockIsRedBlocksOtherMarksAndEndsWithItsObject()
    {
        using var s = new Scene();
        s.hl.MarkSingleHighlight(s.b, 0.5f);
        s.hl.MarkLockedOnHighlight(s.a);
        Assert.True(s.hl.hasLockedOn);
        Assert.Equal(kRed, s.viewer.highlightColor);
        Assert.Equal(0, s.b.highlightId);
        s.hl.MarkSingleHighlight(s.b, 0.5f);
        s.hl.MarkSingleHighlight(new Vector2Int(1, 1), 0.5f);
        s.hl.NothingHighlighted(false);
        s.hl.MarkLockedOnHighlight(s.b);
        // Longer than the half seconds asked for above, so neither an ignored mark nor its expiry
        // may end the lock on a.
        s.f.host.RunFor(2);
        Assert.True(s.a.highlightId > 0);
        Assert.Equal(0, s.b.highlightId);
        Assert.False(s.viewer.cellBorder.activeSelf);

        s.hl.MarkLockedOnHighlight(null);
        Assert.False(s.hl.hasLockedOn);
        Assert.Equal(kGreen, s.viewer.highlightColor);
        Assert.Equal(0, s.a.highlightId);
        // Releasing without a lock must be harmless and leave nothing current.
        s.hl.MarkLockedOnHighlight(null);
        Assert.Null(s.hl.current);

        // The locked view goes back to its pool: the lock ends, green returns and no group keeps the view.
        s.hl.MarkLockedOnHighlight(s.b);
        // Empties the cell of b, which takes its view off the map while it is still locked. The
        // mark on a afterwards proves that the ended lock blocks nothing.
        s.f.map.Execute(Tile(1, 0, "0", responsible: -1));
        Assert.False(s.hl.hasLockedOn);
        Assert.Equal(kGreen, s.viewer.highlightColor);
        Assert.Empty(s.Groups);
        s.hl.MarkSingleHighlight(s.a, 0.5f);
        Assert.True(s.a.highlightId > 0);
    }
}
