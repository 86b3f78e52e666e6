using System.Numerics;
using Engine;
using Engine.UI;

namespace Testing;

public static partial class LayoutCheck
{
    /// <summary>
    /// Lines drawn among the interface (a curve of the family tree, drawn by a view of figures) that run through
    /// the drawn lines of a text, over it or under it: the words are crossed out. A line hidden where it meets
    /// the text, under an image drawn after it that is all but opaque (the card it ends on), is no finding.
    /// </summary>
    private static void CheckLines(List<UIElementState> elements, List<(Text text, Shown shown)> texts, List<Shown> blockers, List<LayoutFinding> findings)
    {
        var lines = new List<(Shown view, DrawItem line)>();
        foreach (var e in elements)
        {
            if (e.alpha < 0.05f || e.rect.gameObject.GetComponent<CanvasObjectView>() is not { enabled: true } view) continue;
            var items = new List<DrawItem>();
            view.Emit(items, new UIDrawContext(e.rect.localToScreen, e.alpha, e.clip));
            var shown = new Shown(e, e.screenRect, Path(e.rect));
            lines.AddRange(items.Where(i => i.kind == EDrawKind.Line && i.color.a > 0.05f).Select(i => (shown, i)));
        }
        if (lines.Count == 0) return;
        var opaque = OpaqueImages(elements);
        foreach (var (text, shown) in texts)
        {
            if (Behind(shown, blockers)) continue;
            var e = shown.state;
            if (Visible(Drawn(text, e.rect.localToScreen, out _), e.clip) is not { } words) continue;
            // The words' own box, short of its edges: a line that only grazes it passes beside the text.
            var box = Rect.FromMinMax(words.min + new Vector2(kTolerance), words.max - new Vector2(kTolerance));
            if (box.width <= 0 || box.height <= 0) continue;
            foreach (var (view, line) in lines)
            {
                if (Crossing(line, box) is not { } o) continue;
                if (opaque.Any(c => c.state.order > view.state.order && !Related(c, view) && Holds(c.visible, o))) continue;
                findings.Add(new LayoutFinding(LayoutFinding.kLineThroughText, view.path, $"a line runs through \"{Short(text.text)}\" ({shown.path}) at ({o.center.X:0},{o.center.Y:0}) px"));
                break;
            }
        }
    }

    /// <summary>
    /// The part of a drawn line segment (as wide as drawn, kept to its clip) inside the box, as the small box
    /// around that part; none when it misses.
    /// </summary>
    private static Rect? Crossing(DrawItem line, Rect box)
    {
        var half = new Vector2(line.width / 2);
        var reach = Rect.FromMinMax(box.min - half, box.max + half);
        if (line.clip is { } clip)
        {
            if (Overlap(reach, clip) is not { } kept) return null;
            reach = kept;
        }
        if (Clip(line.p0, line.p1, reach) is not { } part) return null;
        var min = Vector2.Max(Vector2.Min(part.a, part.b) - half, box.min);
        var max = Vector2.Min(Vector2.Max(part.a, part.b) + half, box.max);
        return max.X > min.X && max.Y > min.Y ? Rect.FromMinMax(min, max) : null;
    }

    /// <summary>The segment from a to b cut to the rectangle (Liang–Barsky); none when it lies outside.</summary>
    private static (Vector2 a, Vector2 b)? Clip(Vector2 a, Vector2 b, Rect r)
    {
        var d = b - a;
        float t0 = 0, t1 = 1;
        bool Edge(float p, float q)
        {
            if (p == 0) return q >= 0;
            var t = q / p;
            if (p < 0) { if (t > t1) return false; if (t > t0) t0 = t; }
            else { if (t < t0) return false; if (t < t1) t1 = t; }
            return true;
        }
        if (!Edge(-d.X, a.X - r.xMin) || !Edge(d.X, r.xMax - a.X) || !Edge(-d.Y, a.Y - r.yMin) || !Edge(d.Y, r.yMax - a.Y)) return null;
        return (a + d * t0, a + d * t1);
    }
}
