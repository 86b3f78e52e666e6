using System.Runtime.InteropServices;

namespace Engine;

// What drawing keeps between frames so a still scene costs little: sprite renderers keep their emitted
// items and bounds, and emit again only when they say they changed (their looks, or a transform they
// sit under moved); a grid of those bounds answers which may reach the cameras' views. The candidates are
// looked up in the grid again only when a view or the flattened hierarchy changed; otherwise only the
// renderers that changed are tested again. Other renderers (lines, text) emit every frame.
internal sealed partial class RenderRegistry
{
    /// <summary>Edge of a grid cell in world units.</summary>
    private const float kCellSize = 4f;
    /// <summary>A renderer spanning more cells than this is tested on its own every time the views change.</summary>
    private const int kMaxCells = 64;

    // Every renderer of the flattened hierarchy, so one that left it is noticed.
    private readonly List<Renderer> m_members = new();
    private readonly List<Renderer> m_volatile = new();
    private readonly List<Renderer> m_stale = new();
    private readonly Dictionary<long, List<Renderer>> m_cells = new();
    private readonly List<Renderer> m_large = new();
    private readonly List<Renderer> m_candidates = new();
    private readonly List<Rect> m_lastViews = new();
    private readonly List<DrawItem> m_emitBuffer = new();
    private bool m_requery = true;
    private bool m_viewsUnbounded;

    // Renderers counted as visible after the last drawn frame, and the ones found now.
    private List<Renderer> m_visible = new();
    private List<Renderer> m_nowVisible = new();

    /// <summary>A renderer's looks or placement changed; it emits again in the next frame.</summary>
    public void NoteStale(Renderer r) => m_stale.Add(r);

    private void Join(Renderer r)
    {
        r.m_registry = this;
        r.m_memberIndex = m_members.Count;
        m_members.Add(r);
        // Until a drawn frame says otherwise a renderer counts as visible; the next frame decides.
        if (r.isVisible) m_visible.Add(r);
        if (!r.keepsItems) return;
        if (!r.m_watching)
        {
            r.m_watching = true;
            r.transform.ResumeOnChange(r);
        }
        r.m_itemsStale = true;
        if (!r.m_queued)
        {
            r.m_queued = true;
            m_stale.Add(r);
        }
    }

    /// <summary>Forgets the renderers that are no longer in the flattened hierarchy.</summary>
    private void DropLeftMembers()
    {
        for (var i = m_members.Count - 1; i >= 0; i--)
        {
            var r = m_members[i];
            if (r.m_flattenStamp == m_flattenStamp) continue;
            var last = m_members[^1];
            m_members[i] = last;
            last.m_memberIndex = i;
            m_members.RemoveAt(m_members.Count - 1);
            r.m_memberIndex = -1;
            r.m_entry = -1;
            r.m_candidate = false;
            RemoveFromGrid(r);
        }
    }

    /// <summary>Emits the changed renderers again and brings the candidates in view up to date.</summary>
    private void UpdateCandidates()
    {
        var viewsChanged = !SameViews();
        var full = m_requery || viewsChanged;
        for (var i = 0; i < m_stale.Count; i++)
        {
            var r = m_stale[i];
            r.m_queued = false;
            if (r.m_entry < 0 || !r.keepsItems || !r.m_itemsStale) continue;
            Reemit(r);
            if (full) continue;
            var reaches = r.m_itemCount > 0 && BoundsReachViews(r.m_bounds);
            if (reaches && !r.m_candidate)
            {
                r.m_candidate = true;
                m_candidates.Add(r);
            }
            else if (!reaches && r.m_candidate) r.m_candidate = false;
        }
        m_stale.Clear();
        if (full) Requery();
        else m_candidates.RemoveAll(static r => !r.m_candidate);
        m_requery = false;
    }

    private void Reemit(Renderer r)
    {
        r.m_itemsStale = false;
        m_emitBuffer.Clear();
        r.Emit(m_emitBuffer, default);
        var n = m_emitBuffer.Count;
        if (r.m_items.Length < n) r.m_items = new DrawItem[n];
        var items = CollectionsMarshal.AsSpan(m_emitBuffer);
        for (var i = 0; i < n; i++) r.m_items[i] = items[i];
        r.m_itemCount = n;
        r.m_bounds = n == 0 ? default : BoundsOf(items);
        PlaceInGrid(r);
    }

    private static Rect BoundsOf(ReadOnlySpan<DrawItem> items)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var item in items)
        {
            var b = ItemBounds(in item);
            minX = MathF.Min(minX, b.xMin); minY = MathF.Min(minY, b.yMin);
            maxX = MathF.Max(maxX, b.xMax); maxY = MathF.Max(maxY, b.yMax);
        }
        return Rect.FromMinMax(new(minX, minY), new(maxX, maxY));
    }

    private void Requery()
    {
        foreach (var r in m_candidates) r.m_candidate = false;
        m_candidates.Clear();
        if (m_viewsUnbounded)
        {
            // A camera without a view size drops nothing.
            foreach (var r in m_members) AddCandidate(r);
            return;
        }
        foreach (var r in m_large) if (BoundsReachViews(r.m_bounds)) AddCandidate(r);
        foreach (var view in m_views)
        {
            CellRange(view, out var x0, out var y0, out var x1, out var y1);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    if (!m_cells.TryGetValue(CellKey(x, y), out var cell)) continue;
                    foreach (var r in cell)
                        if (!r.m_candidate && BoundsReachViews(r.m_bounds)) AddCandidate(r);
                }
        }
    }

    private void AddCandidate(Renderer r)
    {
        if (r.m_candidate || !r.keepsItems || r.m_itemCount == 0) return;
        r.m_candidate = true;
        m_candidates.Add(r);
    }

    private bool SameViews()
    {
        var same = m_views.Count == m_lastViews.Count;
        for (var i = 0; same && i < m_views.Count; i++) same = m_views[i] == m_lastViews[i];
        if (same) return true;
        m_lastViews.Clear();
        m_lastViews.AddRange(m_views);
        return false;
    }

    private bool BoundsReachViews(Rect b)
    {
        if (m_viewsUnbounded) return true;
        foreach (var view in m_views)
            if (b.xMax >= view.xMin && b.xMin <= view.xMax && b.yMax >= view.yMin && b.yMin <= view.yMax) return true;
        return false;
    }

    // ---- the grid --------------------------------------------------------------------------------

    private static long CellKey(int x, int y) => ((long)x << 32) | (uint)y;

    private static void CellRange(Rect b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = CellOf(b.xMin); y0 = CellOf(b.yMin);
        x1 = CellOf(b.xMax); y1 = CellOf(b.yMax);
    }

    private static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / kCellSize), -1e6f, 1e6f);

    private void PlaceInGrid(Renderer r)
    {
        var large = r.m_gridX1 < r.m_gridX0 && r.m_gridY1 == int.MaxValue;
        int x0 = 0, y0 = 0, x1 = -1, y1 = -1;
        var nowLarge = false;
        if (r.m_itemCount > 0)
        {
            var b = r.m_bounds;
            if (!float.IsFinite(b.xMin) || !float.IsFinite(b.yMin) || !float.IsFinite(b.xMax) || !float.IsFinite(b.yMax)) nowLarge = true;
            else
            {
                CellRange(b, out x0, out y0, out x1, out y1);
                nowLarge = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > kMaxCells;
            }
        }
        if (!nowLarge && !large && x0 == r.m_gridX0 && y0 == r.m_gridY0 && x1 == r.m_gridX1 && y1 == r.m_gridY1) return;
        RemoveFromGrid(r);
        if (r.m_itemCount == 0) return;
        if (nowLarge)
        {
            m_large.Add(r);
            // Marked as in the large list: an empty cell range with the top row at the largest int.
            r.m_gridX0 = 0; r.m_gridX1 = -1; r.m_gridY1 = int.MaxValue;
            return;
        }
        r.m_gridX0 = x0; r.m_gridY0 = y0; r.m_gridX1 = x1; r.m_gridY1 = y1;
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var key = CellKey(x, y);
                if (!m_cells.TryGetValue(key, out var cell)) m_cells[key] = cell = new List<Renderer>(8);
                cell.Add(r);
            }
    }

    private void RemoveFromGrid(Renderer r)
    {
        if (r.m_gridX1 < r.m_gridX0)
        {
            if (r.m_gridY1 == int.MaxValue) ReferenceLists.RemoveSame(m_large, r);
        }
        else
        {
            for (var y = r.m_gridY0; y <= r.m_gridY1; y++)
                for (var x = r.m_gridX0; x <= r.m_gridX1; x++)
                    if (m_cells.TryGetValue(CellKey(x, y), out var cell)) ReferenceLists.RemoveSame(cell, r);
        }
        r.m_gridX0 = 0; r.m_gridY0 = 0; r.m_gridX1 = -1; r.m_gridY1 = -1;
    }

    // ---- visibility --------------------------------------------------------------------------------

    /// <summary>Tells the renderers that came into or went out of every camera's drawing in this frame.</summary>
    private void UpdateVisibility()
    {
        var now = m_nowVisible;
        now.Clear();
        foreach (var r in m_candidates) if (r.m_drawnStamp == m_frameStamp) now.Add(r);
        foreach (var r in m_volatile) if (r.m_drawnStamp == m_frameStamp) now.Add(r);
        var before = m_visible;
        m_visible = now;
        m_nowVisible = before;
        foreach (var r in before) if (r.m_drawnStamp != m_frameStamp) r.SetVisible(false);
        foreach (var r in now) r.SetVisible(true);
        before.Clear();
    }
}
