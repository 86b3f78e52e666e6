using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The registry of cameras and the builder of each frame's draw list. Sprite renderers keep their items
/// between frames and emit them again only after a change; a grid of their bounds finds those that reach
/// a camera's view, so renderers out of view are not visited while nothing about them or the views
/// changes. The items in view are ordered once (reusing the last frame's order while it still holds),
/// each camera takes those on its layers that reach its view, and renderers that came into or went out of
/// every camera's view are told so after the frame is built.
/// </summary>
internal sealed partial class RenderRegistry
{
    public readonly List<Camera> cameras = new();
    public readonly List<IOverlaySource> overlaySources = new();
    private readonly RenderFrame m_frame = new();
    private readonly List<CameraPass> m_passPool = new();
    private readonly List<Camera> m_ordered = new();
    private readonly List<IOverlaySource> m_overlayOrdered = new();

    // This frame's items, shared by every camera, with the layer of each item's object and its renderer.
    private readonly List<DrawItem> m_items = new();
    private int[] m_layers = new int[64];
    private Renderer?[] m_owners = new Renderer?[64];
    private int m_frameStamp;

    /// <summary>Builds the draw list of every enabled camera.</summary>
    public RenderFrame BuildFrame()
    {
        var f = m_frame;
        f.passes.Clear();
        f.overlay.Clear();
        f.screenWidth = Screen.width;
        f.screenHeight = Screen.height;
        OrderCameras();
        m_frameStamp++;
        var culled = m_ordered.Count > 0;
        if (culled)
        {
            CollectViews();
            EnsureFlattened();
            UpdateCandidates();
            CollectItems();
            SortItems();
        }
        for (var ci = 0; ci < m_ordered.Count; ci++)
        {
            if (m_passPool.Count <= ci) m_passPool.Add(new CameraPass());
            var pass = m_passPool[ci];
            var cam = m_ordered[ci];
            pass.camera = cam;
            pass.worldRect = cam.worldRect;
            pass.target = cam.targetTexture;
            pass.clearColor = cam.clearFlags == ECameraClear.SolidColor ? cam.backgroundColor : null;
            FillPass(pass, cam);
            f.passes.Add(pass);
        }
        m_ordered.Clear();
        OrderOverlaySources();
        foreach (var src in m_overlayOrdered) src.EmitOverlay(f.overlay);
        m_overlayOrdered.Clear();
        // Without a camera nothing was looked at, so what counted as visible stays so.
        if (culled) UpdateVisibility();
        return f;
    }

    /// <summary>Enabled cameras: render-texture cameras first, then by depth; ties keep their registration order.</summary>
    private void OrderCameras()
    {
        m_ordered.Clear();
        foreach (var c in cameras)
        {
            if (!c.isActiveAndEnabled) continue;
            var at = m_ordered.Count;
            while (at > 0 && CameraBefore(c, m_ordered[at - 1])) at--;
            m_ordered.Insert(at, c);
        }
    }

    private static bool CameraBefore(Camera a, Camera b)
    {
        int ga = a.targetTexture is null ? 1 : 0, gb = b.targetTexture is null ? 1 : 0;
        return ga != gb ? ga < gb : a.depth < b.depth;
    }

    /// <summary>Overlay sources by their order; ties keep their registration order.</summary>
    private void OrderOverlaySources()
    {
        m_overlayOrdered.Clear();
        foreach (var s in overlaySources)
        {
            var at = m_overlayOrdered.Count;
            while (at > 0 && s.overlayOrder < m_overlayOrdered[at - 1].overlayOrder) at--;
            m_overlayOrdered.Insert(at, s);
        }
    }

    private List<string> m_layerTable = new();

    /// <summary>Emits the items of the renderers that may be in view (kept items, or emitted now), with their keys.</summary>
    private void CollectItems()
    {
        m_items.Clear();
        // The layer table is read once for the walk, not once per renderer.
        m_layerTable = SortingLayers.table;
        for (var mi = 0; mi < m_maskCount; mi++) m_maskRects[mi] = m_masks[mi].worldRect;
        foreach (var r in m_candidates) Collect(r);
        foreach (var r in m_volatile) Collect(r);
    }

    private void Collect(Renderer r)
    {
        var ei = r.m_entry;
        if (!r.isActiveAndEnabled || ei < 0 || ei >= m_entryCount || !ReferenceEquals(m_entries[ei].renderer, r)) return;
        ref readonly var e = ref m_entries[ei];
        var key = e.group < 0 ? default : GroupPrefix(e.group);
        key.Push(SortKey.Pack(RendererLayerValue(r, m_layerTable), r.sortingOrder));
        key.hierarchyIndex = ei;
        var before = m_items.Count;
        if (r.keepsItems)
        {
            for (var i = 0; i < r.m_itemCount; i++)
            {
                var item = r.m_items[i];
                item.key = key;
                m_items.Add(item);
            }
        }
        else r.Emit(m_items, key);
        var count = m_items.Count;
        if (count == before) return;
        if (m_layers.Length < count)
        {
            var size = Math.Max(count, m_layers.Length * 2);
            Array.Resize(ref m_layers, size);
            Array.Resize(ref m_owners, size);
        }
        var items = CollectionsMarshal.AsSpan(m_items);
        Rect? clip = e.mask < 0 ? null : m_maskRects[e.mask];
        var layer = r.gameObject.layer;
        // Items no camera can see are dropped here, before they are ordered.
        var kept = before;
        for (var i = before; i < count; i++)
        {
            if (!ReachesAnyView(in items[i])) continue;
            if (kept != i) items[kept] = items[i];
            ref var item = ref items[kept];
            item.clip = item.mask != ESpriteMaskInteraction.None ? clip : null;
            m_owners[kept] = r;
            m_layers[kept++] = layer;
        }
        if (kept != count) CollectionsMarshal.SetCount(m_items, kept);
    }

    /// <summary>The sort-key levels of a group and the groups around it, worked out once per frame.</summary>
    private SortKey GroupPrefix(int gi)
    {
        ref var node = ref m_groupNodes[gi];
        if (node.stamp == m_frameStamp) return node.prefix;
        var prefix = node.parent < 0 ? default : GroupPrefix(node.parent);
        var g = node.group;
        if (g.isActiveAndEnabled) prefix.Push(SortKey.Pack(GroupLayerValue(g, m_layerTable), g.sortingOrder));
        node = ref m_groupNodes[gi];
        node.prefix = prefix;
        node.stamp = m_frameStamp;
        return prefix;
    }

    /// <summary>The views of this frame's cameras; empty when one of them has no view size, so nothing is dropped.</summary>
    private readonly List<Rect> m_views = new();

    private void CollectViews()
    {
        m_views.Clear();
        m_viewsUnbounded = false;
        foreach (var cam in m_ordered)
        {
            var view = cam.worldRect;
            if (view.width <= 0 || view.height <= 0) { m_views.Clear(); m_viewsUnbounded = true; return; }
            m_views.Add(view);
        }
    }

    private bool ReachesAnyView(in DrawItem item)
    {
        if (m_views.Count == 0) return true;
        foreach (var view in m_views)
            if (Reaches(in item, view)) return true;
        return false;
    }

    /// <summary>Copies the sorted items this camera draws: on its layers, reaching its view, tinted by its replacement colour.</summary>
    private void FillPass(CameraPass pass, Camera cam)
    {
        var output = pass.items;
        output.Clear();
        var items = CollectionsMarshal.AsSpan(m_items);
        var mask = cam.cullingMask;
        var view = pass.worldRect;
        // With one camera, every collected item already reaches its view.
        var cull = view.width > 0 && view.height > 0 && m_views.Count != 1;
        var replacement = cam.replacementColor;
        for (var j = 0; j < m_sortedCount; j++)
        {
            var i = m_sorted[j];
            if ((mask & (1 << m_layers[i])) == 0) continue;
            ref readonly var item = ref items[i];
            if (cull && !Reaches(in item, view)) continue;
            m_owners[i]!.m_drawnStamp = m_frameStamp;
            if (replacement is { } rc)
            {
                var tinted = item;
                tinted.color = rc.WithAlpha(rc.a * item.color.a);
                tinted.flat = true;
                output.Add(tinted);
            }
            else output.Add(item);
        }
        MergeSortedOverlays(pass, cam);
    }

    private readonly List<DrawItem> m_sortedOverlay = new();
    private readonly List<DrawItem> m_run = new();

    /// <summary>
    /// Puts the screen items that sort among this camera's items (canvases on a world sorting layer) into the
    /// pass, each run of one key after the camera's items that sort before or with it, moved into world units.
    /// </summary>
    private void MergeSortedOverlays(CameraPass pass, Camera cam)
    {
        var screenW = cam.pixelWidth;
        var screenH = cam.pixelHeight;
        var view = pass.worldRect;
        if (screenW <= 0 || screenH <= 0 || view.width <= 0 || view.height <= 0) return;
        foreach (var src in overlaySources)
        {
            if (src is not ISortedOverlaySource sorted) continue;
            m_sortedOverlay.Clear();
            sorted.EmitSorted(cam, m_sortedOverlay);
            var output = pass.items;
            var k = screenW / view.width;
            for (var i = 0; i < m_sortedOverlay.Count;)
            {
                var key = m_sortedOverlay[i].key;
                m_run.Clear();
                for (; i < m_sortedOverlay.Count && SortKey.Compare(m_sortedOverlay[i].key, key) == 0; i++)
                    m_run.Add(ScreenToWorld(m_sortedOverlay[i], view.min, k));
                output.InsertRange(InsertPlace(output, in key), m_run);
            }
        }
        m_sortedOverlay.Clear();
        m_run.Clear();
    }

    /// <summary>The first place in a sorted list whose item sorts after the key (a key's equals stay before it).</summary>
    private static int InsertPlace(List<DrawItem> sorted, in SortKey key)
    {
        int lo = 0, hi = sorted.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (SortKey.Compare(sorted[mid].key, key) <= 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>A screen item (pixels from the lower left) in the world units of a view, at k pixels a unit.</summary>
    internal static DrawItem ScreenToWorld(DrawItem item, Vector2 viewMin, float k)
    {
        Vector2 W(Vector2 p) => viewMin + p / k;
        item.p0 = W(item.p0);
        if (item.kind is not EDrawKind.Text) item.p1 = W(item.p1);
        if (item.kind is EDrawKind.Sprite) item.p2 = W(item.p2);
        // Line widths and text line heights are lengths; nine-slice borders cover border / ppu units of the space drawn in.
        item.width /= k;
        item.pixelsPerUnit *= k;
        if (item.clip is { } clip) item.clip = Rect.FromMinMax(W(clip.min), W(clip.max));
        return item;
    }

    /// <summary>Whether a sprite or line can touch the view; text is always kept (its size is known only when drawn).</summary>
    internal static bool Reaches(in DrawItem item, Rect view)
    {
        if (item.kind is not (EDrawKind.Sprite or EDrawKind.Line)) return true;
        var b = ItemBounds(in item);
        return b.xMax >= view.xMin && b.xMin <= view.xMax && b.yMax >= view.yMin && b.yMin <= view.yMax;
    }

    /// <summary>The world rectangle a sprite or line covers; anything else counts as covering everything.</summary>
    internal static Rect ItemBounds(in DrawItem item)
    {
        float minX, minY, maxX, maxY;
        switch (item.kind)
        {
            case EDrawKind.Sprite:
            {
                var p3 = item.p1 + item.p2 - item.p0;
                minX = MathF.Min(MathF.Min(item.p0.X, item.p1.X), MathF.Min(item.p2.X, p3.X));
                maxX = MathF.Max(MathF.Max(item.p0.X, item.p1.X), MathF.Max(item.p2.X, p3.X));
                minY = MathF.Min(MathF.Min(item.p0.Y, item.p1.Y), MathF.Min(item.p2.Y, p3.Y));
                maxY = MathF.Max(MathF.Max(item.p0.Y, item.p1.Y), MathF.Max(item.p2.Y, p3.Y));
                break;
            }
            case EDrawKind.Line:
            {
                var half = MathF.Abs(item.width) / 2;
                minX = MathF.Min(item.p0.X, item.p1.X) - half;
                maxX = MathF.Max(item.p0.X, item.p1.X) + half;
                minY = MathF.Min(item.p0.Y, item.p1.Y) - half;
                maxY = MathF.Max(item.p0.Y, item.p1.Y) + half;
                break;
            }
            default:
                return Rect.FromMinMax(new(-1e30f), new(1e30f));
        }
        return Rect.FromMinMax(new(minX, minY), new(maxX, maxY));
    }
}
