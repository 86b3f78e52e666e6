using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's frames with the window's GPU; the only owner of the sprite batch. The engine hands
/// over each frame at the end of its update (<see cref="Render"/> only keeps it); the host's draw step
/// then draws the kept frame (<see cref="Draw"/>), so all GPU work happens where MonoGame expects it.
/// Camera passes draw in order into their targets (render textures first), each item in list order
/// (already sorted), then the overlay in screen pixels. Consecutive items with the same blend, tiling and clip
/// share one batch. Textures hold premultiplied alpha, so tints and blending are premultiplied too. The
/// picture is kept in a target of its own, where a frame draws again only what changed, and is copied onto
/// the back buffer (DesktopRenderer.Redraw.cs).
/// </summary>
public sealed partial class DesktopRenderer : IRenderer, IDisposable
{
    private static readonly BlendState kAdditive = new()
    {
        Name = "AdditivePremultiplied",
        ColorSourceBlend = Blend.One, AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One, AlphaDestinationBlend = Blend.One,
    };
    private static readonly RasterizerState kScissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice m_device;
    private readonly SpriteBatch m_batch;
    private readonly DesktopFonts? m_fonts;
    private RenderFrame? m_frame;

    // The batch state of the items being drawn; changed only between batches.
    private bool m_begun;
    private EBlendMode m_blend;
    private bool m_tiled;
    private XRect? m_scissor;
    private RenderTarget2D? m_currentTarget;

    // How the current pass maps world (or overlay) units onto target pixels, y flipped.
    private float m_originX, m_originY, m_scaleX, m_scaleY;
    private int m_targetWidth, m_targetHeight;

    public DesktopRenderer(GraphicsDevice device, DesktopFonts? fonts)
    {
        m_device = device;
        m_fonts = fonts;
        m_batch = new SpriteBatch(device);
        m_white = new Microsoft.Xna.Framework.Graphics.Texture2D(device, 1, 1);
        m_white.SetData(new[] { XColor.White });
    }

    /// <summary>The frame kept for the next draw (null before the first frame).</summary>
    public RenderFrame? lastFrame => m_frame;

    /// <summary>Number of sprite-batch runs the last draw used (one per change of blend or clip, per region drawn again, and the copy onto the back buffer).</summary>
    public int lastBatchCount { get; private set; }

    /// <summary>How many regions of the picture the last draw drew again; -1 when it drew the whole picture.</summary>
    public int regionsDrawnAgain { get; private set; } = -1;

    /// <summary>Forgets what the picture's target holds, so the next draw draws the whole picture.</summary>
    public void ForgetPicture() => m_inTarget.Forget();

    /// <summary>
    /// The part of the back buffer the game's picture fills (top-left origin), or none for all of it: a
    /// window held in the other shape than the game's orientation shows the game in a centred frame.
    /// </summary>
    public XRect? frame { get; set; }

    /// <summary>Keeps the frame; it is drawn by <see cref="Draw"/> in the host's draw step.</summary>
    public void Render(RenderFrame frame) => m_frame = frame;

    /// <summary>
    /// Draws the kept frame into the back buffer (black when there is none yet). A failure is logged
    /// (once per kind of failure) and ends this frame's drawing; the next frame draws afresh.
    /// </summary>
    public void Draw()
    {
        try { DrawFrame(); }
        catch (Exception e)
        {
            if (m_begun) { m_begun = false; try { m_batch.End(); } catch (Exception) { } }
            try { m_device.SetRenderTarget(null); } catch (Exception) { }
            m_currentTarget = null;
            // Whatever the picture's target holds now is not a frame.
            m_inTarget.Forget();
            if (m_reported.Add(e.GetType().FullName + e.Message)) Debug.LogException(e);
        }
    }

    private readonly HashSet<string> m_reported = new();

    private void DrawFrame()
    {
        lastBatchCount = 0;
        var f = m_frame;
        var bw = m_device.PresentationParameters.BackBufferWidth;
        var bh = m_device.PresentationParameters.BackBufferHeight;
        var (sw, sh) = frame is { } fr ? (fr.Width, fr.Height) : (bw, bh);
        // With nothing kept yet (the first frame, say) the picture goes straight to the back buffer: its own
        // target is made and filled with the next frame, so a first frame does not wait for it.
        if (frame is null && !m_inTarget.kept && !m_drewStraight)
        {
            DrawWhole(f, null, bw, bh);
            regionsDrawnAgain = -1;
            m_drewStraight = true;
            return;
        }
        m_drewStraight = false;
        var screen = ScreenTarget(sw, sh);
        // Only what changed since the picture's target was last drawn is drawn again, unless too much did.
        if (f is null || !FindChangedRegions(f, screen, sw, sh))
        {
            DrawWhole(f, screen, sw, sh);
            regionsDrawnAgain = -1;
        }
        else
        {
            foreach (var region in m_changed) DrawRegion(f, screen, sw, sh, region);
            regionsDrawnAgain = m_changed.Count;
            m_changed.Clear();
        }
        m_inTarget.Keep(f, sw, sh);
        m_inTargetSurface = screen;
        ShowPicture(screen);
    }

    private bool m_drewStraight;

    /// <summary>Every pass into its target, then the overlay, into the picture's target (the back buffer for none).</summary>
    private void DrawWhole(RenderFrame? f, RenderTarget2D? screen, int sw, int sh)
    {
        var backCleared = false;
        if (f is not null)
        {
            foreach (var pass in f.passes)
            {
                var target = pass.target is null ? screen : TargetOf(pass.target);
                m_device.SetRenderTarget(target);
                m_currentTarget = target;
                if (target == screen && !backCleared) { m_device.Clear(XColor.Black); backCleared = true; }
                if (pass.clearColor is { } c) m_device.Clear(Premultiply(c));
                DrawList(pass.items, pass.worldRect, target?.Width ?? sw, target?.Height ?? sh, null);
                if (target is not null && target != screen) NoteDrawnRegion(target, pass, target.Width, target.Height);
            }
        }
        m_device.SetRenderTarget(screen);
        m_currentTarget = screen;
        if (!backCleared) m_device.Clear(XColor.Black);
        if (f is not null) DrawList(f.overlay, new Rect(0, 0, sw, sh), sw, sh, null);
    }

    /// <summary>
    /// Puts the picture's target on the back buffer: all of it, or centred in the window on black when the
    /// game fills a frame of another shape. Copied pixel for pixel.
    /// </summary>
    private void ShowPicture(RenderTarget2D screen)
    {
        m_device.SetRenderTarget(null);
        m_currentTarget = null;
        if (frame is not null) m_device.Clear(XColor.Black);
        m_batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        m_batch.Draw(screen, frame ?? new XRect(0, 0, screen.Width, screen.Height), XColor.White);
        m_batch.End();
        lastBatchCount++;
    }

    /// <summary>Draws a list in order; with a region, only the items that reach it, and each only inside it.</summary>
    private void DrawList(List<DrawItem> items, Rect view, int targetWidth, int targetHeight, XRect? region)
    {
        if (items.Count == 0 || view.width <= 0 || view.height <= 0) return;
        SetMapping(view, targetWidth, targetHeight);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (region is { } only && !only.Intersects(ItemBounds(in item))) continue;
            if (item.clip is { } clip && item.mask == ESpriteMaskInteraction.VisibleOutsideMask)
            {
                DrawOutside(in item, ClipToPixels(clip), region);
                continue;
            }
            XRect? scissor = region;
            if (item.clip is { } inside)
            {
                var r = ClipToPixels(inside);
                if (region is { } within) r = XRect.Intersect(r, within);
                if (r.Width <= 0 || r.Height <= 0) continue;
                scissor = r;
            }
            DrawClipped(in item, scissor);
        }
        EndBatch();
    }

    /// <summary>How the following items map world (or overlay) units onto the target's pixels.</summary>
    private void SetMapping(Rect view, int targetWidth, int targetHeight)
    {
        m_targetWidth = targetWidth;
        m_targetHeight = targetHeight;
        m_originX = view.x;
        m_originY = view.y;
        m_scaleX = targetWidth / view.width;
        m_scaleY = targetHeight / view.height;
    }

    private void DrawClipped(in DrawItem item, XRect? scissor)
    {
        if (!m_begun || item.blend != m_blend || item.tiled != m_tiled || scissor != m_scissor) BeginBatch(item.blend, item.tiled, scissor);
        DrawItemNow(in item);
    }

    /// <summary>An item shown only outside its mask: drawn through the strips of the target around the mask's rectangle (and inside the region, if any).</summary>
    private void DrawOutside(in DrawItem item, XRect hole, XRect? region)
    {
        if (hole.Width <= 0 || hole.Height <= 0)
        {
            DrawClipped(in item, region);
            return;
        }
        int w = m_targetWidth, h = m_targetHeight;
        Span<XRect> strips = stackalloc XRect[]
        {
            new(0, 0, w, hole.Top),
            new(0, hole.Bottom, w, h - hole.Bottom),
            new(0, hole.Top, hole.Left, hole.Height),
            new(hole.Right, hole.Top, w - hole.Right, hole.Height),
        };
        foreach (var strip in strips)
        {
            var r = region is { } within ? XRect.Intersect(strip, within) : strip;
            if (r.Width > 0 && r.Height > 0) DrawClipped(in item, r);
        }
    }

    private void BeginBatch(EBlendMode blend, bool tiled, XRect? scissor)
    {
        EndBatch();
        m_blend = blend;
        m_tiled = tiled;
        m_scissor = scissor;
        if (scissor is { } s) m_device.ScissorRectangle = s;
        m_batch.Begin(SpriteSortMode.Deferred, blend == EBlendMode.Additive ? kAdditive : BlendState.AlphaBlend,
            tiled ? SamplerState.LinearWrap : SamplerState.LinearClamp, DepthStencilState.None, scissor is null ? RasterizerState.CullNone : kScissor);
        m_begun = true;
        lastBatchCount++;
    }

    private void EndBatch()
    {
        if (!m_begun) return;
        m_batch.End();
        m_begun = false;
    }

    /// <summary>A world (or overlay) rectangle as a scissor rectangle of the target, top-left origin.</summary>
    private XRect ClipToPixels(Rect clip)
    {
        var x0 = (int)MathF.Floor((clip.xMin - m_originX) * m_scaleX);
        var x1 = (int)MathF.Ceiling((clip.xMax - m_originX) * m_scaleX);
        var y0 = (int)MathF.Floor(m_targetHeight - (clip.yMax - m_originY) * m_scaleY);
        var y1 = (int)MathF.Ceiling(m_targetHeight - (clip.yMin - m_originY) * m_scaleY);
        x0 = Math.Clamp(x0, 0, m_targetWidth); x1 = Math.Clamp(x1, 0, m_targetWidth);
        y0 = Math.Clamp(y0, 0, m_targetHeight); y1 = Math.Clamp(y1, 0, m_targetHeight);
        return new XRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static XColor Premultiply(Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new XColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        m_screenTarget?.Dispose();
        ReleaseResources();
        m_white.Dispose();
        m_batch.Dispose();
    }
}
