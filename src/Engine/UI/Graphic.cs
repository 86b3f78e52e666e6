using System.Numerics;

namespace Engine.UI;

/// <summary>What a graphic needs from the tree walk above it: the mapping to the screen, the faded alpha and the clip.</summary>
internal readonly struct UIDrawContext
{
    public readonly Matrix3x2 toScreen;
    public readonly float alpha;
    public readonly Rect? clip;

    public UIDrawContext(Matrix3x2 toScreen, float alpha, Rect? clip) { this.toScreen = toScreen; this.alpha = alpha; this.clip = clip; }

    /// <summary>Screen pixels per local unit along x.</summary>
    public float scale => MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);

    public bool axisAligned => toScreen.M12 == 0 && toScreen.M21 == 0 && toScreen.M11 > 0 && toScreen.M22 > 0;
}

/// <summary>
/// Something an interface element shows: a colour, and whether it catches the pointer. Widgets tint it
/// through their looks without touching <see cref="color"/>.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>How the graphic is drawn beyond its sprite (an image's tiled detail texture); none for plain drawing.</summary>
    public Material? material;
    /// <summary>When set, the graphic catches the pointer (and stops it reaching what lies behind).</summary>
    public bool raycastTarget = true;
    internal Color m_tint = Color.white;

    public RectTransform rectTransform => this.Rect();

    protected internal override void Awake() => this.Rect();

    internal abstract void Emit(List<DrawItem> items, in UIDrawContext ctx);

    internal Color FinalColor(in UIDrawContext ctx, Color c)
    {
        var k = c * m_tint;
        return k.WithAlpha(k.a * ctx.alpha);
    }

    /// <summary>Adds a textured or flat rectangle given in the element's own space.</summary>
    internal static void EmitRect(List<DrawItem> items, in UIDrawContext ctx, Rect local, Color color, Sprite? sprite, Rect source, bool sliced, float ppuScale)
    {
        if (color.a <= 0 || local.width <= 0 || local.height <= 0) return;
        var m = ctx.toScreen;
        if (sprite is null && ctx.axisAligned)
        {
            items.Add(new DrawItem
            {
                kind = EDrawKind.Quad,
                p0 = Vector2.Transform(local.min, m),
                p1 = Vector2.Transform(local.max, m),
                color = color,
                flat = true,
                clip = ctx.clip,
            });
            return;
        }
        items.Add(new DrawItem
        {
            kind = EDrawKind.Sprite,
            texture = sprite?.texture ?? Texture2D.whiteTexture,
            source = sprite is null ? new Rect(0, 0, 1, 1) : source,
            p0 = Vector2.Transform(local.min, m),
            p1 = Vector2.Transform(new Vector2(local.xMax, local.yMin), m),
            p2 = Vector2.Transform(new Vector2(local.xMin, local.yMax), m),
            color = color,
            clip = ctx.clip,
            border = sliced && sprite is not null ? sprite.border : default,
            // Overlay positions are pixels, so a border of b texture pixels covers b / pixelsPerUnit pixels.
            pixelsPerUnit = sprite is null ? 1 : sprite.pixelsPerUnit / 100f / Math.Max(1e-4f, ppuScale * ctx.scale),
        });
    }
}

public enum EImageType { Simple = 0, Sliced = 1, Filled = 3 }

/// <summary>Radial fills are drawn as a vertical fill: the draw list has no pie shapes.</summary>
public enum EFillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }

/// <summary>
/// A sprite (or a flat rectangle when there is none) stretched over the element: simple, nine-sliced
/// by the sprite's border, or filled to a fraction. With preserveAspect the sprite keeps its proportions
/// inside the rectangle.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public Sprite? sprite;
    public EImageType type = EImageType.Simple;
    public bool preserveAspect;
    public float fillAmount = 1;
    public EFillMethod fillMethod = EFillMethod.Horizontal;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    /// <summary>Scales a sliced border (2 draws the corners twice as large).</summary>
    public float pixelsPerUnitMultiplier = 1;
    internal Sprite? m_swapSprite;

    /// <summary>The sprite shown: a widget's look may swap it for another.</summary>
    public Sprite? activeSprite => m_swapSprite ?? sprite;

    /// <summary>Sizes the element to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        var s = activeSprite;
        if (s is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = NativeSize(s);
    }

    private static Vector2 NativeSize(Sprite s) => new Vector2(s.rect.width, s.rect.height) * (100f / s.pixelsPerUnit);

    internal override void Emit(List<DrawItem> items, in UIDrawContext ctx)
    {
        var r = rectTransform.rect;
        var s = activeSprite;
        var src = s?.rect ?? default;
        if (s is not null && preserveAspect && type != EImageType.Sliced && src.width > 0 && src.height > 0)
        {
            var aspect = src.width / src.height;
            var pv = rectTransform.pivot;
            if (r.width / Math.Max(1e-4f, r.height) > aspect)
            {
                var w = r.height * aspect;
                r = new Rect(r.x + (r.width - w) * pv.X, r.y, w, r.height);
            }
            else
            {
                var h = r.width / aspect;
                r = new Rect(r.x, r.y + (r.height - h) * pv.Y, r.width, h);
            }
        }
        if (type == EImageType.Filled)
        {
            var f = MathUtil.Clamp01(fillAmount);
            if (f <= 0) return;
            var horizontal = fillMethod == EFillMethod.Horizontal;
            var fromEnd = fillOrigin != 0 && fillMethod != EFillMethod.Radial360;
            if (horizontal)
            {
                var w = r.width * f;
                r = new Rect(fromEnd ? r.xMax - w : r.x, r.y, w, r.height);
                if (s is not null) src = new Rect(fromEnd ? src.xMax - src.width * f : src.x, src.y, src.width * f, src.height);
            }
            else
            {
                var h = r.height * f;
                r = new Rect(r.x, fromEnd ? r.yMax - h : r.y, r.width, h);
                // Source rectangles count rows from the bottom, as the screen does.
                if (s is not null) src = new Rect(src.x, fromEnd ? src.yMax - src.height * f : src.y, src.width, src.height * f);
            }
        }
        var final = FinalColor(ctx, color);
        EmitRect(items, ctx, r, final, s, src, type == EImageType.Sliced, pixelsPerUnitMultiplier);
        if (material?.GetTexture(Material.kDetailTexture) is { } detail) EmitDetail(items, ctx, r, final, detail);
    }

    /// <summary>
    /// The material's detail pattern over the drawn rectangle: one texture pixel per interface unit (times
    /// the detail's scale), moved by its offset in texture sizes, repeating past the texture's edges. The
    /// pattern keeps its own colours, faded as the image is.
    /// </summary>
    private void EmitDetail(List<DrawItem> items, in UIDrawContext ctx, Rect local, Color tint, Texture detail)
    {
        if (tint.a <= 0 || local.width <= 0 || local.height <= 0) return;
        var offset = material!.GetTextureOffset(Material.kDetailTexture);
        var scale = material.GetTextureScale(Material.kDetailTexture);
        var m = ctx.toScreen;
        items.Add(new DrawItem
        {
            kind = EDrawKind.Sprite,
            texture = detail,
            source = new Rect(offset.X * detail.width, offset.Y * detail.height, local.width * scale.X, local.height * scale.Y),
            p0 = Vector2.Transform(local.min, m),
            p1 = Vector2.Transform(new Vector2(local.xMax, local.yMin), m),
            p2 = Vector2.Transform(new Vector2(local.xMin, local.yMax), m),
            color = Color.white.WithAlpha(tint.a),
            clip = ctx.clip,
            pixelsPerUnit = 1,
            tiled = true,
        });
    }

    public float minWidth => 0;
    public float preferredWidth => activeSprite is { } s ? NativeSize(s).X : 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float preferredHeight => activeSprite is { } s ? NativeSize(s).Y : 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}
