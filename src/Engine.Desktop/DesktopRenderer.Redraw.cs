using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Engine.Desktop;

// The picture is drawn into a target of its own that keeps it between frames, and the back buffer gets a
// copy of it each frame. A frame that changes only some items (a pulsing button, a swaying bush) draws
// again only the parts of the picture those items covered before and cover now: each such region is
// filled with what lies under everything there, then every item that reaches it is drawn in order, held
// inside the region, so its pixels come out as a whole redraw would make them. A changed pass into a
// render texture, a change of any pass's camera, view or clear colour, a list that grew or shrank, a
// picture of another size, or changes over much of it, draw the whole picture instead.
public sealed partial class DesktopRenderer
{
    /// <summary>At most this many regions are drawn again; more are joined.</summary>
    private const int kMaxRegions = 16;
    /// <summary>Two regions are drawn as one when the rectangle around both covers at most this many pixels neither does.</summary>
    private const long kJoinWaste = 64 * 64;
    /// <summary>Changed regions covering more than this share of the picture draw it whole.</summary>
    private const float kWholeShare = 0.5f;
    /// <summary>Pixels added around an item's corners for filtering and rounding.</summary>
    private const int kItemMargin = 2;

    private RenderTarget2D? m_screenTarget;
    private readonly FrameRecord m_inTarget = new();
    private RenderTarget2D? m_inTargetSurface;
    private readonly List<XRect> m_changed = new();

    /// <summary>The target the picture is drawn into, made again when its size changed (its content then counts as lost).</summary>
    private RenderTarget2D ScreenTarget(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (m_screenTarget is null || m_screenTarget.IsDisposed || m_screenTarget.Width != width || m_screenTarget.Height != height)
        {
            m_screenTarget?.Dispose();
            m_screenTarget = new RenderTarget2D(m_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            m_inTarget.Forget();
        }
        return m_screenTarget;
    }

    /// <summary>
    /// Finds the regions of the picture that differ between the target's content and the frame, into
    /// <see cref="m_changed"/>; false when the whole picture is to be drawn.
    /// </summary>
    private bool FindChangedRegions(RenderFrame f, RenderTarget2D screen, int width, int height)
    {
        m_changed.Clear();
        var kept = m_inTarget;
        if (!kept.kept || !ReferenceEquals(m_inTargetSurface, screen) || kept.width != width || kept.height != height
            || kept.passCount != f.passes.Count) return false;
        var v = 0;
        for (var i = 0; i < f.passes.Count; i++)
        {
            var now = f.passes[i];
            var was = kept.passes[i];
            if (!was.SameSetting(now) || now.items.Count != was.items.Count) return false;
            if (now.target is not null)
            {
                // What a render texture shows may be drawn anywhere, so a change in one draws everything.
                if (now.target.gpuHandle is not RenderTarget2D { IsDisposed: false } || !kept.SameItems(now.items, was.items, ref v)) return false;
                continue;
            }
            // A pass with no view draws nothing, whatever its items.
            if (now.worldRect.width <= 0 || now.worldRect.height <= 0)
            {
                foreach (var item in was.items) if (item.texture is Engine.Texture2D) v++;
                continue;
            }
            SetMapping(now.worldRect, width, height);
            CollectChanges(now.items, was.items, kept, ref v);
        }
        if (f.overlay.Count != kept.overlay.Count) return false;
        SetMapping(new Rect(0, 0, width, height), width, height);
        CollectChanges(f.overlay, kept.overlay, kept, ref v);
        long area = 0;
        foreach (var r in m_changed) area += (long)r.Width * r.Height;
        return area <= kWholeShare * width * height;
    }

    /// <summary>Adds the pixels each changed item covered and covers now.</summary>
    private void CollectChanges(List<DrawItem> now, List<DrawItem> was, FrameRecord kept, ref int version)
    {
        for (var i = 0; i < now.Count; i++)
        {
            var a = now[i];
            var b = was[i];
            if (kept.SameAt(in a, in b, ref version)) continue;
            AddChanged(ItemBounds(in b));
            AddChanged(ItemBounds(in a));
        }
    }

    private void AddChanged(XRect r)
    {
        r = XRect.Intersect(r, new XRect(0, 0, m_targetWidth, m_targetHeight));
        if (r.Width <= 0 || r.Height <= 0) return;
        // Joined with every region it overlaps so much that one rectangle wastes little, again until none is left.
        for (var i = 0; i < m_changed.Count; i++)
        {
            if (Waste(r, m_changed[i]) > kJoinWaste) continue;
            r = XRect.Union(r, m_changed[i]);
            m_changed.RemoveAt(i);
            i = -1;
        }
        m_changed.Add(r);
        // Too many: the two that waste least as one are joined, until few enough are left.
        while (m_changed.Count > kMaxRegions)
        {
            var (bi, bj, best) = (0, 1, long.MaxValue);
            for (var i = 0; i < m_changed.Count; i++)
                for (var j = i + 1; j < m_changed.Count; j++)
                    if (Waste(m_changed[i], m_changed[j]) is var w && w < best) (bi, bj, best) = (i, j, w);
            m_changed[bi] = XRect.Union(m_changed[bi], m_changed[bj]);
            m_changed.RemoveAt(bj);
        }
    }

    /// <summary>The pixels one rectangle around both covers that neither does (negative when they overlap).</summary>
    private static long Waste(XRect a, XRect b)
    {
        var u = XRect.Union(a, b);
        return (long)u.Width * u.Height - (long)a.Width * a.Height - (long)b.Width * b.Height;
    }

    /// <summary>
    /// Draws one region of the picture again: black and each pass's clear colour as the whole picture
    /// would have them there, then every screen pass's items and the overlay's that reach it, inside it.
    /// Passes into render textures are not drawn: they did not change.
    /// </summary>
    private void DrawRegion(RenderFrame f, RenderTarget2D screen, int width, int height, XRect region)
    {
        m_device.SetRenderTarget(screen);
        m_currentTarget = screen;
        Fill(region, XColor.Black);
        foreach (var pass in f.passes)
        {
            if (pass.target is not null) continue;
            if (pass.clearColor is { } c) Fill(region, Premultiply(c));
            DrawList(pass.items, pass.worldRect, width, height, region);
        }
        DrawList(f.overlay, new Rect(0, 0, width, height), width, height, region);
    }

    /// <summary>Sets a rectangle of the current target to a colour, as clearing it would.</summary>
    private void Fill(XRect region, XColor color)
    {
        EndBatch();
        m_batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        m_batch.Draw(m_white, region, color);
        m_batch.End();
        lastBatchCount++;
    }

    /// <summary>
    /// The pixels of the current target an item may touch (top-left origin), under the current mapping;
    /// generous, never short. Text is measured with the real font, with room for glyphs reaching out of their box.
    /// </summary>
    private XRect ItemBounds(in DrawItem item)
    {
        float minX, minY, maxX, maxY;
        switch (item.kind)
        {
            case EDrawKind.Sprite:
            {
                var a = ToPixels(item.p0);
                var b = ToPixels(item.p1);
                var c = ToPixels(item.p2);
                var d = ToPixels(item.p1 + item.p2 - item.p0);
                minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
                maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
                minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
                maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
                break;
            }
            case EDrawKind.Quad:
            {
                var a = ToPixels(item.p0);
                var b = ToPixels(item.p1);
                (minX, maxX) = (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
                (minY, maxY) = (MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
                break;
            }
            case EDrawKind.Line:
            {
                var a = ToPixels(item.p0);
                var b = ToPixels(item.p1);
                var half = MathF.Max(1f, item.width * m_scaleY);
                (minX, maxX) = (MathF.Min(a.X, b.X) - half, MathF.Max(a.X, b.X) + half);
                (minY, maxY) = (MathF.Min(a.Y, b.Y) - half, MathF.Max(a.Y, b.Y) + half);
                break;
            }
            case EDrawKind.Text:
            {
                if (m_fonts is null || string.IsNullOrEmpty(item.text)) return XRect.Empty;
                var lineHeight = item.width * m_scaleY;
                if (lineHeight < 1f || lineHeight > 4096f) return XRect.Empty;
                var size = m_fonts.Measure(item.text, lineHeight);
                var at = ToPixels(item.p0);
                var left = at.X - item.anchor.X * size.X;
                var top = at.Y - (1 - item.anchor.Y) * size.Y;
                var room = lineHeight * 0.5f;
                (minX, maxX) = (left - room, left + size.X + room);
                (minY, maxY) = (top - room, top + size.Y + room);
                break;
            }
            default:
                return new XRect(0, 0, m_targetWidth, m_targetHeight);
        }
        if (!float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX) || !float.IsFinite(maxY)) return new XRect(0, 0, m_targetWidth, m_targetHeight);
        // Clamped to a little beyond the target, so huge coordinates make no overflowing rectangle.
        var x0 = (int)MathF.Floor(Math.Clamp(minX, -4f, m_targetWidth + 4f)) - kItemMargin;
        var y0 = (int)MathF.Floor(Math.Clamp(minY, -4f, m_targetHeight + 4f)) - kItemMargin;
        var x1 = (int)MathF.Ceiling(Math.Clamp(maxX, -4f, m_targetWidth + 4f)) + kItemMargin;
        var y1 = (int)MathF.Ceiling(Math.Clamp(maxY, -4f, m_targetHeight + 4f)) + kItemMargin;
        return x1 > x0 && y1 > y0 ? new XRect(x0, y0, x1 - x0, y1 - y0) : XRect.Empty;
    }
}
