using System.Numerics;

namespace Engine.UI;

public enum ETextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum EHorizontalWrapMode { Wrap = 0, Overflow = 1 }

public enum EVerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>
/// A text in the element's rectangle: font size in reference units, alignment, colour tags when rich
/// text is on, wrapping at the rectangle's width, and optional auto-size (the largest whole size between
/// the minimum and the maximum that fits). Its preferred width is the widest line unwrapped; its preferred
/// height is the height wrapped at the present width.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    public string text = "";
    /// <summary>Name of the font resource; empty for the default font.</summary>
    public string font = "";
    public int fontSize = 14;
    public ETextAnchor alignment = ETextAnchor.UpperLeft;
    public bool supportRichText = true;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public EHorizontalWrapMode horizontalOverflow = EHorizontalWrapMode.Wrap;
    public EVerticalWrapMode verticalOverflow = EVerticalWrapMode.Truncate;
    public float lineSpacing = 1;

    // Two cached layouts: preferred widths ask unwrapped, drawing and heights ask at the rectangle's width.
    private readonly LayoutCache m_unwrapped = new(), m_wrapped = new();

    private sealed class LayoutCache
    {
        public string? text;
        public float size, width;
        public bool rich;
        public Color color;
        public float spacing, pixelsPerUnit;
        public TextLayoutResult? result;
    }

    /// <summary>
    /// Window pixels a unit of this text is drawn over: its lines are laid out as drawn at that size, so they
    /// break where the drawn words reach the rectangle's side.
    /// </summary>
    private float drawnPixelsPerUnit
    {
        get
        {
            var m = rectTransform.localToScreen;
            return new Vector2(m.M21, m.M22).Length();
        }
    }

    /// <summary>The font size in use after auto-size.</summary>
    public int renderedFontSize => resizeTextForBestFit ? BestFitSize(rectTransform.rect) : fontSize;

    public float preferredWidth => Layout(text, fontSize, float.PositiveInfinity).width;

    public float preferredHeight
    {
        get
        {
            var w = rectTransform.rect.width;
            var size = resizeTextForBestFit ? BestFitSize(rectTransform.rect) : fontSize;
            return Layout(text, size, WrapWidth(w)).height;
        }
    }

    public float minWidth => 0;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    /// <summary>The lines as they are drawn in the present rectangle.</summary>
    public TextLayoutResult GetLayout()
    {
        var r = rectTransform.rect;
        var size = resizeTextForBestFit ? BestFitSize(r) : fontSize;
        var result = Layout(text, size, WrapWidth(r.width));
        if (verticalOverflow == EVerticalWrapMode.Truncate && result.lineHeight > 0)
        {
            // Lines that do not fit are dropped, but the first line always shows.
            var fit = Math.Max(1, (int)Math.Floor((r.height + 0.01f) / result.lineHeight));
            if (result.lines.Count > fit)
            {
                var cut = new TextLayoutResult { lineHeight = result.lineHeight };
                cut.lines.AddRange(result.lines.Take(fit));
                result = cut;
            }
        }
        return result;
    }

    private float WrapWidth(float w) => horizontalOverflow == EHorizontalWrapMode.Wrap ? Math.Max(0, w) : float.PositiveInfinity;

    private TextLayoutResult Layout(string t, float size, float width)
    {
        var c = float.IsPositiveInfinity(width) ? m_unwrapped : m_wrapped;
        var ppu = drawnPixelsPerUnit;
        if (c.result is not null && string.Equals(c.text, t, StringComparison.Ordinal) && c.size == size && c.width == width && c.rich == supportRichText && c.color == color && c.spacing == lineSpacing
            && c.pixelsPerUnit == ppu)
            return c.result;
        c.result = TextLayout.Layout(t ?? "", size, width, color, supportRichText, lineSpacing, ppu);
        c.pixelsPerUnit = ppu;
        c.text = t;
        c.size = size;
        c.width = width;
        c.rich = supportRichText;
        c.color = color;
        c.spacing = lineSpacing;
        return c.result;
    }

    private (string? text, Vector2 size, int min, int max, EHorizontalWrapMode wrap, float spacing, float ppu, int result) m_fit;

    private int BestFitSize(Rect r)
    {
        var key = (text, r.size, resizeTextMinSize, resizeTextMaxSize, horizontalOverflow, lineSpacing, ppu: drawnPixelsPerUnit);
        if (string.Equals(m_fit.text, key.text, StringComparison.Ordinal) && m_fit.size == key.size && m_fit.min == key.resizeTextMinSize
            && m_fit.max == key.resizeTextMaxSize && m_fit.wrap == key.horizontalOverflow && m_fit.spacing == key.lineSpacing && m_fit.ppu == key.ppu)
            return m_fit.result;
        var best = SearchBestFit(r, key.ppu);
        m_fit = (text, r.size, resizeTextMinSize, resizeTextMaxSize, horizontalOverflow, lineSpacing, key.ppu, best);
        return best;
    }

    // The largest size that fits without breaking a word between its characters; when none does, the largest that fits at all.
    private int SearchBestFit(Rect r, float ppu)
    {
        int min = Math.Max(1, resizeTextMinSize), max = Math.Max(min, resizeTextMaxSize);
        var whole = Search(true);
        return Fits(whole, true) ? whole : Search(false);

        int Search(bool wholeWords)
        {
            int lo = min, hi = max, best = min;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                if (Fits(mid, wholeWords)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            return best;
        }

        bool Fits(int size, bool wholeWords)
        {
            var l = TextLayout.Layout(text ?? "", size, WrapWidth(r.width), color, supportRichText, lineSpacing, ppu);
            if (wholeWords && l.brokeWord) return false;
            return l.height <= r.height + 0.01f && (horizontalOverflow == EHorizontalWrapMode.Overflow ? l.width <= r.width + 0.01f : l.lines.All(x => x.width <= r.width + 0.01f));
        }
    }

    /// <summary>Where each run of the present layout lies in the element's own space: its line's lower left and the run's width.</summary>
    private IEnumerable<(TextRun run, Vector2 at, float width)> PlacedRuns(TextLayoutResult layout)
    {
        var r = rectTransform.rect;
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        var total = layout.height;
        var top = row switch { 0 => r.yMax, 1 => r.center.Y + total / 2, _ => r.yMin + total };
        for (var li = 0; li < layout.lines.Count; li++)
        {
            var line = layout.lines[li];
            var x0 = col switch { 0 => r.xMin, 1 => r.center.X - line.width / 2, _ => r.xMax - line.width };
            var y = top - (li + 1) * layout.lineHeight;
            for (var ri = 0; ri < line.runs.Count; ri++)
            {
                var run = line.runs[ri];
                var end = ri + 1 < line.runs.Count ? line.runs[ri + 1].x : line.width;
                yield return (run, new Vector2(x0 + run.x, y), end - run.x);
            }
        }
    }

    /// <summary>
    /// The box the present layout's lines take in the element's own space (empty text: an empty box at the
    /// rectangle's centre); <paramref name="cut"/> tells whether lines were dropped because they did not fit.
    /// </summary>
    public Rect DrawnBounds(out bool cut) => DrawnBounds(0, out cut);

    /// <summary>
    /// The same box as the window draws the lines at <paramref name="pixelsPerUnit"/> pixels a unit (0: as laid
    /// out). Glyphs are drawn at whole pixel sizes, so a line drawn small may come out a little wider or
    /// narrower than it was laid out at the reference size: each run starts where it was laid out and is as
    /// wide as the font draws it there.
    /// </summary>
    public Rect DrawnBounds(float pixelsPerUnit, out bool cut)
    {
        cut = false;
        var r = rectTransform.rect;
        if (string.IsNullOrEmpty(text)) return new Rect(r.center.X, r.center.Y, 0, 0);
        var layout = GetLayout();
        var size = resizeTextForBestFit ? BestFitSize(r) : fontSize;
        cut = layout.lines.Count < Layout(text, size, WrapWidth(r.width)).lines.Count;
        if (layout.lines.Count == 0) return new Rect(r.center.X, r.center.Y, 0, 0);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch { 0 => r.yMax, 1 => r.center.Y + layout.height / 2, _ => r.yMin + layout.height };
        for (var li = 0; li < layout.lines.Count; li++)
        {
            var line = layout.lines[li];
            var w = line.width;
            if (w <= 0) continue;
            var lx = col switch { 0 => r.xMin, 1 => r.center.X - w / 2, _ => r.xMax - w };
            var drawn = pixelsPerUnit > 0 && line.runs.Count > 0 ? line.runs.Max(run => run.x + FontMetrics.current.Measure(run.text, size * pixelsPerUnit).X / pixelsPerUnit) : w;
            x0 = Math.Min(x0, lx);
            x1 = Math.Max(x1, lx + drawn);
            y1 = Math.Max(y1, top - li * layout.lineHeight);
            y0 = Math.Min(y0, top - (li + 1) * layout.lineHeight);
        }
        return x0 > x1 ? new Rect(r.center.X, r.center.Y, 0, 0) : Rect.FromMinMax(new Vector2(x0, y0), new Vector2(x1, y1));
    }

    /// <summary>The address of the link drawn under a screen point (pixels from the lower left), or null.</summary>
    public string? LinkAt(Vector2 screenPoint)
    {
        if (string.IsNullOrEmpty(text) || !rectTransform.ScreenPointToLocal(screenPoint, out var p)) return null;
        var layout = GetLayout();
        foreach (var (run, at, width) in PlacedRuns(layout))
            if (run.link is not null && p.X >= at.X && p.X <= at.X + width && p.Y >= at.Y && p.Y <= at.Y + layout.lineHeight)
                return run.link;
        return null;
    }

    internal override void Emit(List<DrawItem> items, in UIDrawContext ctx)
    {
        if (string.IsNullOrEmpty(text)) return;
        var size = resizeTextForBestFit ? BestFitSize(rectTransform.rect) : fontSize;
        // Text items carry their line height in pixels; the font size follows from it.
        var lineHeightPixels = FontMetrics.current.LineHeight(size) * ctx.scale;
        foreach (var (run, at, _) in PlacedRuns(GetLayout()))
        {
            var c = FinalColor(ctx, run.color);
            if (c.a <= 0) continue;
            items.Add(new DrawItem
            {
                kind = EDrawKind.Text,
                text = run.text,
                p0 = Vector2.Transform(at, ctx.toScreen),
                width = lineHeightPixels,
                anchor = Vector2.Zero,
                color = c,
                clip = ctx.clip,
            });
        }
    }
}

/// <summary>
/// Reports clicks on the links of the text beside it (&lt;link=address&gt;...&lt;/link&gt;): a click over a
/// link's characters raises <see cref="onLinkClicked"/> with the address; a click elsewhere on the text
/// raises nothing. The text catches the pointer while this component is on it.
/// </summary>
public sealed class TextLinks : Component, IPointerClickHandler
{
    public readonly EngineEvent<string> onLinkClicked = new();

    protected internal override void Awake()
    {
        if (GetComponent<Text>() is { } t) t.raycastTarget = true;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (GetComponent<Text>()?.LinkAt(e.position) is { } address) onLinkClicked.Invoke(address);
    }
}
