using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Engine.Desktop;

// Render targets remember the part of them their last pass drew into, so a sprite showing a mostly empty
// target (the highlight's silhouettes, drawn eight times over the whole screen) fills only that part.
public sealed partial class DesktopRenderer
{
    private readonly Dictionary<RenderTarget2D, XRect> m_drawnRegions = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// After a pass into a target: the pixel rectangle (top-left origin) its items can have touched; the
    /// rest is transparent and drawing it changes nothing. A pass that does not clear to transparent, or
    /// that draws text (sized only when drawn), leaves the whole target in use.
    /// </summary>
    private void NoteDrawnRegion(RenderTarget2D target, CameraPass pass, int width, int height)
    {
        if (pass.clearColor is not { a: <= 0 }) { m_drawnRegions.Remove(target); return; }
        if (pass.items.Count == 0 || pass.worldRect.width <= 0 || pass.worldRect.height <= 0)
        {
            m_drawnRegions[target] = XRect.Empty;
            return;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var item in pass.items)
        {
            switch (item.kind)
            {
                case EDrawKind.Sprite:
                    Grow(ToPixels(item.p0)); Grow(ToPixels(item.p1)); Grow(ToPixels(item.p2)); Grow(ToPixels(item.p1 + item.p2 - item.p0));
                    break;
                case EDrawKind.Quad:
                    Grow(ToPixels(item.p0)); Grow(ToPixels(item.p1));
                    break;
                case EDrawKind.Line:
                {
                    var half = new Vector2(MathF.Max(1f, item.width * m_scaleY));
                    Grow(ToPixels(item.p0) - half); Grow(ToPixels(item.p0) + half);
                    Grow(ToPixels(item.p1) - half); Grow(ToPixels(item.p1) + half);
                    break;
                }
                default:
                    m_drawnRegions.Remove(target);
                    return;
            }
        }
        // A pixel of margin for filtering at the edges.
        var x0 = Math.Clamp((int)MathF.Floor(minX) - 1, 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(minY) - 1, 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(maxX) + 1, 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(maxY) + 1, 0, height);
        m_drawnRegions[target] = x1 > x0 && y1 > y0 ? new XRect(x0, y0, x1 - x0, y1 - y0) : XRect.Empty;

        void Grow(Vector2 p)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
    }

    /// <summary>
    /// Draws the part of a render target's source rectangle (top-left origin) that its last pass drew
    /// into, on the matching part of the quad; nothing when that part is empty. False when the target's
    /// drawn part is not known, so the caller draws the whole.
    /// </summary>
    private bool DrawDrawnPart(XTexture tex, Rect src, Vector2 p0, Vector2 p1, Vector2 p2, XColor color)
    {
        if (tex is not RenderTarget2D target || !m_drawnRegions.TryGetValue(target, out var region)) return false;
        if (src.width <= 0 || src.height <= 0) return true;
        var sx0 = MathF.Max(src.x, region.Left);
        var sx1 = MathF.Min(src.x + src.width, region.Right);
        var sy0 = MathF.Max(src.y, region.Top);
        var sy1 = MathF.Min(src.y + src.height, region.Bottom);
        if (sx1 <= sx0 || sy1 <= sy0) return true;
        // Fractions across the source: u left to right, v bottom to top (the quad's p0 is its lower left).
        float u0 = (sx0 - src.x) / src.width, u1 = (sx1 - src.x) / src.width;
        float v0 = (src.y + src.height - sy1) / src.height, v1 = (src.y + src.height - sy0) / src.height;
        var u = p1 - p0;
        var v = p2 - p0;
        var q0 = p0 + u * u0 + v * v0;
        DrawTexturedQuad(tex, new Rect(sx0, sy0, sx1 - sx0, sy1 - sy0), ToPixels(q0), ToPixels(q0 + u * (u1 - u0)), ToPixels(q0 + v * (v1 - v0)), color);
        return true;
    }
}
