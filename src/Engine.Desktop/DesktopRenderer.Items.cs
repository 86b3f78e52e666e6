using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine.Desktop;

public sealed partial class DesktopRenderer
{
    private void DrawItemNow(in DrawItem item)
    {
        switch (item.kind)
        {
            case EDrawKind.Sprite: DrawSprite(in item); break;
            case EDrawKind.Line: DrawLine(in item); break;
            case EDrawKind.Text: DrawText(in item); break;
            case EDrawKind.Quad: DrawQuad(in item); break;
        }
    }

    /// <summary>A world point in target pixels (origin top left, y down).</summary>
    private Vector2 ToPixels(Vector2 p) => new((p.X - m_originX) * m_scaleX, m_targetHeight - (p.Y - m_originY) * m_scaleY);

    private void DrawSprite(in DrawItem item)
    {
        if (item.texture is null) return;
        var tex = TextureOf(item.texture, item.flat);
        if (tex is null || ReferenceEquals(tex, m_currentTarget)) return; // never sample the target being drawn
        var color = Premultiply(item.color);
        var src = item.source;
        // Sources count rows from the texture's bottom; the GPU texture counts them from the top.
        var top = item.texture.height - (src.y + src.height);
        var p0 = item.p0; var p1 = item.p1; var p2 = item.p2;
        if (item.border != Vector4.Zero && item.pixelsPerUnit > 0 && NeedsSlicing(in item))
        {
            DrawSliced(tex, in item, top, color);
            return;
        }
        var source = new Rect(src.x, top, src.width, src.height);
        if (item.texture is RenderTexture && DrawDrawnPart(tex, source, p0, p1, p2, color)) return;
        DrawTexturedQuad(tex, source, ToPixels(p0), ToPixels(p1), ToPixels(p2), color);
    }

    /// <summary>
    /// Draws a source rectangle (top-left origin) onto the quad whose lower-left, lower-right and
    /// upper-left corners (target pixels) are given; a mirrored quad draws the texture flipped.
    /// </summary>
    private void DrawTexturedQuad(XTexture tex, Rect src, Vector2 p0, Vector2 p1, Vector2 p2, XColor color)
    {
        if (src.width <= 0 || src.height <= 0) return;
        var ux = p1 - p0;
        var vy = p0 - p2;
        var lu = ux.Length();
        var lv = vy.Length();
        if (lu <= 1e-4f || lv <= 1e-4f) return;
        var rotation = MathF.Atan2(ux.Y, ux.X);
        var cross = ux.X * vy.Y - ux.Y * vy.X;
        var rect = new XRect((int)MathF.Round(src.x), (int)MathF.Round(src.y), Math.Max(1, (int)MathF.Round(src.width)), Math.Max(1, (int)MathF.Round(src.height)));
        var scale = new XVector2(lu / rect.Width, lv / rect.Height);
        if (cross >= 0)
            m_batch.Draw(tex, new XVector2(p2.X, p2.Y), rect, color, rotation, XVector2.Zero, scale, SpriteEffects.None, 0);
        else
            m_batch.Draw(tex, new XVector2(p0.X, p0.Y), rect, color, rotation, XVector2.Zero, scale, SpriteEffects.FlipVertically, 0);
    }

    private static bool NeedsSlicing(in DrawItem item)
    {
        var w = (item.p1 - item.p0).Length();
        var h = (item.p2 - item.p0).Length();
        return MathF.Abs(w - item.source.width / item.pixelsPerUnit) > 1e-4f || MathF.Abs(h - item.source.height / item.pixelsPerUnit) > 1e-4f;
    }

    /// <summary>
    /// Nine-slice: the border strips keep their size in world units (shrunk evenly when the quad is
    /// smaller than both borders together) and the middle stretches.
    /// </summary>
    private void DrawSliced(XTexture tex, in DrawItem item, float top, XColor color)
    {
        var u = item.p1 - item.p0;
        var v = item.p2 - item.p0;
        var w = u.Length();
        var h = v.Length();
        var src = item.source;
        var ppu = item.pixelsPerUnit;
        var b = item.border; // left, bottom, right, top in pixels
        float l = b.X / ppu, r = b.Z / ppu, bo = b.Y / ppu, t = b.W / ppu;
        if (l + r > w && l + r > 0) { var k = w / (l + r); l *= k; r *= k; }
        if (bo + t > h && bo + t > 0) { var k = h / (bo + t); bo *= k; t *= k; }
        // Fractions of the quad and pixel edges of the source, left to right and bottom to top.
        Span<float> qx = stackalloc float[] { 0, w <= 0 ? 0 : l / w, w <= 0 ? 1 : 1 - r / w, 1 };
        Span<float> qy = stackalloc float[] { 0, h <= 0 ? 0 : bo / h, h <= 0 ? 1 : 1 - t / h, 1 };
        Span<float> sx = stackalloc float[] { src.x, src.x + b.X, src.x + src.width - b.Z, src.x + src.width };
        // Source rows top-down: the bottom strip is at the largest row.
        Span<float> sy = stackalloc float[] { top + src.height, top + src.height - b.Y, top + b.W, top };
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                var cell = new Rect(sx[ix], sy[iy + 1], sx[ix + 1] - sx[ix], sy[iy] - sy[iy + 1]);
                var c0 = item.p0 + u * qx[ix] + v * qy[iy];
                var c1 = item.p0 + u * qx[ix + 1] + v * qy[iy];
                var c2 = item.p0 + u * qx[ix] + v * qy[iy + 1];
                if ((c1 - c0).LengthSquared() <= 0 || (c2 - c0).LengthSquared() <= 0) continue;
                DrawTexturedQuad(tex, cell, ToPixels(c0), ToPixels(c1), ToPixels(c2), color);
            }
        }
    }

    private void DrawLine(in DrawItem item)
    {
        var a = ToPixels(item.p0);
        var b = ToPixels(item.p1);
        var d = b - a;
        var length = d.Length();
        if (length <= 1e-4f) return;
        // Lines stay at least one pixel wide so thin outlines do not vanish when zoomed out.
        var width = Math.Max(1f, item.width * m_scaleY);
        m_batch.Draw(m_white, new XVector2(a.X, a.Y), null, Premultiply(item.color), MathF.Atan2(d.Y, d.X), new XVector2(0, 0.5f), new XVector2(length, width), SpriteEffects.None, 0);
    }

    private void DrawQuad(in DrawItem item)
    {
        var a = ToPixels(item.p0);
        var b = ToPixels(item.p1);
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        var w = MathF.Abs(b.X - a.X);
        var h = MathF.Abs(b.Y - a.Y);
        if (w <= 0 || h <= 0) return;
        m_batch.Draw(m_white, new XVector2(x, y), null, Premultiply(item.color), 0, XVector2.Zero, new XVector2(w, h), SpriteEffects.None, 0);
    }

    /// <summary>Text: the line height is item.width in world units; the anchor places its box on p0.</summary>
    private void DrawText(in DrawItem item)
    {
        if (m_fonts is null || string.IsNullOrEmpty(item.text)) return;
        var lineHeight = item.width * m_scaleY;
        if (lineHeight < 1f || lineHeight > 4096f) return;
        var font = m_fonts.ForLineHeight(lineHeight, out var scale);
        var size = m_fonts.Measure(item.text, lineHeight);
        var at = ToPixels(item.p0);
        var left = at.X - item.anchor.X * size.X;
        var topY = at.Y - (1 - item.anchor.Y) * size.Y;
        font.DrawText(m_batch, item.text, new XVector2(MathF.Round(left), MathF.Round(topY)), Premultiply(item.color), 0, XVector2.Zero, new XVector2(scale, scale));
    }
}
