using System.Numerics;
using Engine;
using Engine.UI;

namespace Testing;

public static partial class LayoutCheck
{
    /// <summary>
    /// Pictures over texts: a figure drawn among the interface (a person in a post, an object in a preview)
    /// or a sprite image that lets the pointer through (an icon, a decoration), whose drawn parts cross the
    /// drawn lines of a text, over it or under it, so the words cannot be read whole. A picture meant to sit
    /// behind a text is no finding: the text's own ground (an image above it in its tree) and an image drawn
    /// before the text that holds all of its lines; nor is a picture hidden where they meet, under an image
    /// drawn after it that is all but opaque (the text's own panel over a picture of the screen beneath, a
    /// notice's paper over a bar). Pictures that catch the pointer are panels, judged by the stacking check;
    /// flat colours are grounds and bars, not pictures.
    /// </summary>
    private static void CheckPictures(List<UIElementState> elements, List<(Text text, Shown shown)> texts, List<Shown> blockers, List<LayoutFinding> findings)
    {
        var pictures = new List<(Shown shown, Rect drawn, bool figure)>();
        var opaque = OpaqueImages(elements);
        foreach (var e in elements)
        {
            var go = e.rect.gameObject;
            if (e.alpha < 0.05f) continue;
            var figure = go.GetComponent<CanvasObjectView>() is { enabled: true };
            if (!figure && !(go.GetComponent<Image>() is { enabled: true, raycastTarget: false, activeSprite: not null } image && image.color.a > 0.05f)) continue;
            if (DrawnExtent(go.GetComponent<Graphic>()!, e) is not { } drawn) continue;
            pictures.Add((new Shown(e, drawn, Path(e.rect)), drawn, figure));
        }
        if (pictures.Count == 0) return;
        foreach (var (text, shown) in texts)
        {
            if (Behind(shown, blockers)) continue;
            var e = shown.state;
            if (Visible(Drawn(text, e.rect.localToScreen, out _), e.clip) is not { } lines) continue;
            foreach (var (picture, drawn, figure) in pictures)
            {
                if (IsAncestor(picture.go, shown.go) || IsAncestor(shown.go, picture.go) || picture.go == shown.go) continue;
                if (!figure && picture.state.order < e.order && Holds(drawn, lines)) continue;
                if (Overlap(drawn, lines) is not { } o) continue;
                // Where they meet the picture lies under an image drawn later: the text is seen on that image.
                if (opaque.Any(c => c.state.order > picture.state.order && !Related(c, picture) && Holds(c.visible, o))) continue;
                findings.Add(new LayoutFinding(LayoutFinding.kPictureOverText, picture.path, $"crosses \"{Short(text.text)}\" ({shown.path}) over {o.width:0}x{o.height:0} px"));
            }
        }
    }

    /// <summary>Where the graphic's pictures are drawn on the screen, as far as their clips let them show; none when nothing shows.</summary>
    private static Rect? DrawnExtent(Graphic graphic, UIElementState e)
    {
        var items = new List<DrawItem>();
        graphic.Emit(items, new UIDrawContext(e.rect.localToScreen, e.alpha, e.clip));
        Rect? extent = null;
        foreach (var item in items)
        {
            if (item.color.a <= 0.05f || item.kind is not (EDrawKind.Sprite or EDrawKind.Quad)) continue;
            var (min, max) = item.kind == EDrawKind.Quad
                ? (Vector2.Min(item.p0, item.p1), Vector2.Max(item.p0, item.p1))
                : (Vector2.Min(Vector2.Min(item.p0, item.p1), Vector2.Min(item.p2, item.p1 + item.p2 - item.p0)),
                   Vector2.Max(Vector2.Max(item.p0, item.p1), Vector2.Max(item.p2, item.p1 + item.p2 - item.p0)));
            if (Visible(Rect.FromMinMax(min, max), item.clip) is not { } seen) continue;
            extent = extent is { } x ? Rect.FromMinMax(Vector2.Min(x.min, seen.min), Vector2.Max(x.max, seen.max)) : seen;
        }
        return extent;
    }

    /// <summary>The images drawn all but opaque, as far as they show: what lies under them is hidden where they are.</summary>
    private static List<Shown> OpaqueImages(List<UIElementState> elements)
        => elements.Where(e => e.alpha >= 0.05f && e.rect.gameObject.GetComponent<Image>() is { enabled: true } ground && ground.color.a * e.alpha >= 0.95f)
            .Select(e => Visible(e.screenRect, e.clip) is { } covered ? new Shown(e, covered, "") : null).OfType<Shown>().ToList();

    private static bool Holds(Rect outer, Rect inner)
        => outer.xMin <= inner.xMin + kTolerance && outer.yMin <= inner.yMin + kTolerance && outer.xMax >= inner.xMax - kTolerance && outer.yMax >= inner.yMax - kTolerance;
}
