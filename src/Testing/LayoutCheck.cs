using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;

namespace Testing;

/// <summary>One thing a person would see as wrong on a screen, named by the widget's path from its canvas.</summary>
public sealed record LayoutFinding(string kind, string path, string detail)
{
    public const string kTextOverflow = "text leaves its rectangle";
    public const string kTextCut = "text is cut";
    public const string kOverlap = "widgets overlap";
    public const string kOverTitle = "widget over a title";
    public const string kOutside = "outside the canvas";
    public const string kContrast = "text hard to read";
    public const string kTextSmall = "text too small to read";
    public const string kOverPanel = "panel over part of another panel";
    public const string kOverModal = "control usable over a dialog";
    public const string kDisabledLooksEnabled = "disabled control looks usable";
    public const string kPictureOverText = "picture over a text";
    public const string kTextCovered = "text covered by a panel";
    public const string kLineThroughText = "line through a text";
    public const string kTextOffGround = "text runs off its ground";
    public const string kSpeechOverSpeaker = "speech over its speaker";
    public const string kSpeechOverOwnPlayer = "speech over the own player";
    public const string kSpeechOverSpeech = "speech over other speech";

    public override string ToString() => $"{kind}: {path} ({detail})";
}

/// <summary>
/// Looks at every shown canvas the way a person looks at the screen and reports what they would find
/// wrong: a text whose lines (measured as the window draws them) leave its rectangle or the image it stands
/// on, or are cut, or are drawn too small to read (under <see cref="kMinLineHeight"/> pixels), a line drawn
/// among the interface through a text, interactive widgets (buttons, toggles, lists and other controls)
/// lying over one another or over a title, texts and controls reaching outside the canvas, a panel over part
/// of an open panel, a text a later panel that holds nothing to press (a notice, the entry bar) covers, a
/// control usable over an open dialog, a speech bubble over its speaker's head, over the own player's figure
/// or over another bubble, and texts too close in colour to what is drawn
/// behind them (a contrast ratio under 3) or a disabled control's label that reads as well as a usable
/// one's (both only when a picture of the screen is given).
///
/// Immediate-mode screens (drawn over every canvas) are looked at too: their labels and controls inside the
/// window, their texts inside their controls and their controls apart.
///
/// Widgets hidden behind a later panel or backdrop that catches the pointer are not what a person meets and
/// are left out. Elements clipped away by a scroll view's mask are left out too; a text is judged by the
/// part that shows.
/// </summary>
public static partial class LayoutCheck
{
    /// <summary>Pixels an edge may stray before it counts (rounding of the real font and of scaling).</summary>
    public const float kTolerance = 1.5f;
    public const double kMinContrast = 3;

    /// <summary>
    /// The smallest line, in window pixels, a person reads without leaning in: the size a text is drawn at
    /// (its font size, best fit included, times every scale above it), about one and a half times its
    /// characters' height. A 17-pixel line draws a Chinese character about 11 pixels tall, the usual least
    /// for a desktop reader, where the strokes of a dense character stay apart; it is the least text size
    /// (26 units) at the least window height the walks use, 720 pixels.
    /// </summary>
    public const float kMinLineHeight = 17;

    /// <summary>
    /// A disabled control's label reads at most this share of the contrast the labels of usable controls on
    /// the same screen have, so it shows at a glance that it does nothing.
    /// </summary>
    public const double kMostDisabledContrastShare = 0.6;

    /// <summary>
    /// The findings for the screen as it stands. <paramref name="pixelAt"/> reads the window's picture at a
    /// pixel (origin lower left); without it contrast is not judged. <paramref name="allowed"/> tells
    /// findings that are meant (a text that is cut by design, say).
    /// </summary>
    public static List<LayoutFinding> Inspect(Func<int, int, (byte r, byte g, byte b)>? pixelAt = null, Func<LayoutFinding, bool>? allowed = null)
    {
        var elements = UISystem.instance.ElementsInDrawOrder();
        var screen = new Rect(0, 0, Screen.width, Screen.height);
        var findings = new List<LayoutFinding>();
        var widgets = new List<Shown>();
        var titles = new List<Shown>();
        var blockers = new List<Shown>();
        var texts = new List<(Text text, Shown shown)>();
        var graphics = new List<Shown>();
        foreach (var e in elements)
        {
            var go = e.rect.gameObject;
            var visible = Visible(e.screenRect, e.clip);
            if (e.alpha < 0.05f || visible is null) continue;
            var shown = new Shown(e, visible.Value, Path(e.rect));
            if (IsWidget(go)) widgets.Add(shown);
            if (go.GetComponent<Text>() is { enabled: true } text && !string.IsNullOrEmpty(text.text) && text.color.a > 0.05f) texts.Add((text, shown));
            // Decoration may run off the edges (scenery, say); what catches the pointer (windows, panels) may not.
            else if (!IsWidget(go) && go.GetComponent<Graphic>() is { enabled: true, raycastTarget: true } g && g.color.a > 0.05f) graphics.Add(shown);
            if (go.GetComponent<Graphic>() is { enabled: true, raycastTarget: true } && e.blocksPointer && !InsideWidget(go)) blockers.Add(shown);
        }
        var labels = new List<(Shown shown, string text, double ratio, bool disabled)>();
        foreach (var (text, shown) in texts)
            if (!Behind(shown, blockers)) CheckText(text, shown.state, shown, screen, pixelAt, findings, titles, Covers(shown, blockers), labels);
        CheckDisabled(labels, findings);
        CheckCovered(texts, blockers, widgets, screen, findings);
        foreach (var g in graphics)
            if (!Behind(g, blockers)) CheckInside(g, screen, findings);
        var front = widgets.Where(w => !Behind(w, blockers)).ToList();
        foreach (var w in front) CheckInside(w, screen, findings);
        for (var i = 0; i < front.Count; i++)
            for (var j = i + 1; j < front.Count; j++)
            {
                var (a, b) = (front[i], front[j]);
                if (Related(a, b)) continue;
                if (Overlap(a.visible, b.visible) is { } o)
                    findings.Add(new LayoutFinding(LayoutFinding.kOverlap, a.path, $"with {b.path} over {o.width:0}x{o.height:0} px"));
            }
        foreach (var t in titles.Where(t => !Behind(t, blockers)))
            foreach (var w in front)
                if (!Related(t, w) && Overlap(t.visible, w.visible) is { } o)
                    findings.Add(new LayoutFinding(LayoutFinding.kOverTitle, w.path, $"over {t.path} by {o.width:0}x{o.height:0} px"));
        CheckStacking(elements, blockers, front, screen, findings);
        CheckPictures(elements, texts, blockers, findings);
        CheckLines(elements, texts, blockers, findings);
        CheckOffGround(texts, blockers, findings);
        CheckCutBySide(texts, blockers, findings);
        CheckSpeech(elements, blockers, findings);
        CheckImmediate(screen, findings);
        return allowed is null ? findings : findings.Where(f => !allowed(f)).ToList();
    }

    /// <summary>The findings as lines for an assertion message.</summary>
    public static string Describe(IEnumerable<LayoutFinding> findings)
    {
        var sb = new StringBuilder();
        foreach (var f in findings) sb.Append("  ").AppendLine(f.ToString());
        return sb.ToString();
    }

    private sealed record Shown(UIElementState state, Rect visible, string path)
    {
        public GameObject go => state.rect.gameObject;
    }

    /// <summary>Where the text's lines are drawn in the window, in pixels from its lower left.</summary>
    public static Rect DrawnOnScreen(Text text) => Drawn(text, text.rectTransform.localToScreen, out _);

    /// <summary>
    /// The text's lines on the screen as the window draws them: measured at the size they are drawn at there,
    /// not at the reference size they were laid out at, which the font's whole pixel sizes make differ a little.
    /// </summary>
    private static Rect Drawn(Text text, Matrix3x2 toScreen, out bool cut)
        => ToScreen(text.DrawnBounds(PixelsPerUnit(toScreen), out cut), toScreen);

    /// <summary>Window pixels one unit of the element is drawn over, upward (what sizes its text).</summary>
    private static float PixelsPerUnit(Matrix3x2 toScreen) => new Vector2(toScreen.M21, toScreen.M22).Length();

    private static void CheckText(Text text, UIElementState e, Shown shown, Rect screen, Func<int, int, (byte, byte, byte)>? pixelAt, List<LayoutFinding> findings, List<Shown> titles, List<Rect> covers,
        List<(Shown shown, string text, double ratio, bool disabled)> labels)
    {
        var drawn = Drawn(text, e.rect.localToScreen, out var cut);
        var own = e.screenRect;
        if (cut) findings.Add(new LayoutFinding(LayoutFinding.kTextCut, shown.path, $"\"{Short(text.text)}\" has more lines than fit in {own.width:0}x{own.height:0} px"));
        if (drawn.width > 0 && (drawn.xMin < own.xMin - kTolerance || drawn.xMax > own.xMax + kTolerance || drawn.yMin < own.yMin - kTolerance || drawn.yMax > own.yMax + kTolerance))
            findings.Add(new LayoutFinding(LayoutFinding.kTextOverflow, shown.path, $"\"{Short(text.text)}\" is drawn over {drawn.width:0}x{drawn.height:0} px in {own.width:0}x{own.height:0} px"));
        if (Visible(drawn, e.clip) is not { } seen) return;
        var glyphs = shown with { visible = seen };
        if (IsTitle(text)) titles.Add(glyphs);
        CheckInside(glyphs, screen, findings);
        var lineHeight = LineHeightPixels(text, e.rect.localToScreen);
        if (lineHeight < kMinLineHeight - 0.05f)
            findings.Add(new LayoutFinding(LayoutFinding.kTextSmall, shown.path, $"\"{Short(text.text)}\" is drawn with lines {lineHeight:0.0} px high, under {kMinLineHeight:0} px"));
        if (pixelAt is null || Contrast(text, seen, covers, pixelAt) is not { } c) return;
        // A disabled control's label is meant to read faintly; it is judged against the usable ones instead.
        var control = text.GetComponentInParent<Selectable>();
        var disabled = control is not null && !control.IsInteractable();
        if (control is not null) labels.Add((shown, text.text, c.ratio, disabled));
        if (!disabled && c.ratio < kMinContrast)
            findings.Add(new LayoutFinding(LayoutFinding.kContrast, shown.path, $"\"{Short(text.text)}\" in {c.ink} on {c.background}: contrast {c.ratio:0.0}"));
    }

    /// <summary>
    /// The line of the text in window pixels: its drawn size times the element's scale on the screen. The
    /// size, not the font's line spacing, so the same text counts the same headless and with the real font.
    /// </summary>
    private static float LineHeightPixels(Text text, Matrix3x2 toScreen) => text.renderedFontSize * PixelsPerUnit(toScreen);

    /// <summary>
    /// What lies over what: a panel (a graphic that catches the pointer, not part of a control) drawn over
    /// part of an open panel, one with controls in it, hides what is there to use (a notice over the panel
    /// of moves, a menu over a dialog); and a dialog's backdrop (one over the whole screen that lets the screen beneath show through,
    /// drawn over something) leaves only its own dialog to be used, so a control of another screen drawn over
    /// it is found too.
    /// </summary>
    private static void CheckStacking(List<UIElementState> elements, List<Shown> blockers, List<Shown> front, Rect screen, List<LayoutFinding> findings)
    {
        var panels = blockers.Where(b => !Behind(b, blockers) && !CoversScreen(b.visible, screen)).ToList();
        for (var i = 0; i < panels.Count; i++)
            for (var j = 0; j < panels.Count; j++)
            {
                var (under, over) = (panels[i], panels[j]);
                if (over.state.order <= under.state.order || Related(under, over)) continue;
                // A panel that holds nothing to press (a notice) may lie under another; one that does is open to be used.
                if (!front.Any(w => IsAncestor(under.go, w.go))) continue;
                if (Overlap(under.visible, over.visible) is { } o)
                    findings.Add(new LayoutFinding(LayoutFinding.kOverPanel, over.path, $"over {under.path} by {o.width:0}x{o.height:0} px"));
            }
        // What belongs to a dialog: the backdrop's own parent and all below it (the whole canvas when the
        // backdrop lies on it directly).
        static GameObject DialogOf(Shown backdrop) => backdrop.go.transform.hasParent ? backdrop.go.transform.parent.gameObject : backdrop.go;
        static bool InDialog(GameObject dialog, GameObject go) => go == dialog || IsAncestor(dialog, go);
        var modals = blockers.Where(m => CoversScreen(m.visible, screen) && m.go.GetComponent<Graphic>() is { } g && g.color.a * m.state.alpha < 0.99f
            && elements.Any(e => e.order < m.state.order && !InDialog(DialogOf(m), e.rect.gameObject))).ToList();
        foreach (var m in modals)
            foreach (var w in front)
            {
                if (w.state.order <= m.state.order || InDialog(DialogOf(m), w.go)) continue;
                // A dialog opened from the dialog (a question over it) has its own backdrop and is the one to use.
                if (modals.Any(n => n.state.order > m.state.order && n.state.order < w.state.order && InDialog(DialogOf(n), w.go))) continue;
                findings.Add(new LayoutFinding(LayoutFinding.kOverModal, w.path, $"drawn over {m.path}, whose dialog is open"));
            }
    }

    /// <summary>
    /// Texts a panel that holds nothing to press hides from the reader: a notice, or the bar speech is typed
    /// in, drawn over any part of a text, which is no less meant to be read while it shows (a notice over
    /// the info line, the entry bar over half the ticker's line). A panel the player opens to use it (a
    /// menu, a book, a dialog) may lie over the screen it was opened from.
    /// </summary>
    private static void CheckCovered(List<(Text text, Shown shown)> texts, List<Shown> blockers, List<Shown> widgets, Rect screen, List<LayoutFinding> findings)
    {
        var backdrops = blockers.Where(b => CoversScreen(b.visible, screen)).ToList();
        // A part of an open panel (the book's header) is that panel's: the panel holds what there is to press.
        bool Holds(Shown b) => widgets.Any(w => IsAncestor(b.go, w.go));
        var bare = blockers.Where(b => !CoversScreen(b.visible, screen) && !Holds(b) && !blockers.Any(a => IsAncestor(a.go, b.go) && Holds(a))).ToList();
        foreach (var (text, shown) in texts)
        {
            if (Behind(shown, backdrops) || Visible(DrawnOnScreen(text), shown.state.clip) is not { } seen) continue;
            foreach (var p in bare)
                if (p.state.order > shown.state.order && !Related(p, shown) && Overlap(seen, p.visible) is { } o)
                    findings.Add(new LayoutFinding(LayoutFinding.kTextCovered, shown.path, $"\"{Short(text.text)}\" under {p.path} over {o.width:0}x{o.height:0} of {seen.width:0}x{seen.height:0} px"));
        }
    }

    /// <summary>A disabled control whose label stands out from its ground nearly as well as a usable control's does.</summary>
    private static void CheckDisabled(List<(Shown shown, string text, double ratio, bool disabled)> labels, List<LayoutFinding> findings)
    {
        var usable = labels.Where(l => !l.disabled).Select(l => l.ratio).OrderBy(r => r).ToList();
        if (usable.Count == 0) return;
        var typical = usable[usable.Count / 2];
        foreach (var l in labels.Where(l => l.disabled && l.ratio > kMostDisabledContrastShare * typical))
            findings.Add(new LayoutFinding(LayoutFinding.kDisabledLooksEnabled, l.shown.path,
                $"\"{Short(l.text)}\" has a contrast of {l.ratio:0.0}, usable controls' labels {typical:0.0}"));
    }

    private static bool CoversScreen(Rect r, Rect screen)
        => r.xMin <= screen.xMin + kTolerance && r.yMin <= screen.yMin + kTolerance && r.xMax >= screen.xMax - kTolerance && r.yMax >= screen.yMax - kTolerance;

    private static void CheckInside(Shown s, Rect screen, List<LayoutFinding> findings) => CheckInside(s.visible, s.path, screen, findings);

    private static void CheckInside(Rect r, string path, Rect screen, List<LayoutFinding> findings)
    {
        // A backdrop or cover larger than the screen is meant to reach past it.
        if (r.xMin <= screen.xMin + kTolerance && r.yMin <= screen.yMin + kTolerance && r.xMax >= screen.xMax - kTolerance && r.yMax >= screen.yMax - kTolerance) return;
        if (r.xMin < screen.xMin - kTolerance || r.yMin < screen.yMin - kTolerance || r.xMax > screen.xMax + kTolerance || r.yMax > screen.yMax + kTolerance)
            findings.Add(new LayoutFinding(LayoutFinding.kOutside, path, $"({r.xMin:0},{r.yMin:0})-({r.xMax:0},{r.yMax:0}) on a {screen.width:0}x{screen.height:0} screen"));
    }

    /// <summary>
    /// The immediate-mode screens, drawn over the canvases: each label, image and control inside the window
    /// as far as its scroll views let it show, the text of a label, button or toggle inside its own
    /// rectangle and not cut by the side of its scroll view, and the controls a person presses (buttons,
    /// toggles, text fields) apart from one another.
    /// </summary>
    private static void CheckImmediate(Rect screen, List<LayoutFinding> findings)
    {
        var shown = Gui.LastControls().Where(c => c.shown && c.visibleRect.width > kTolerance && c.visibleRect.height > kTolerance).ToList();
        static string PathOf(GuiControlInfo c) => $"gui {c.kind} \"{Short(c.text)}\"";
        foreach (var c in shown)
        {
            CheckInside(c.visibleRect, PathOf(c), screen, findings);
            var own = c.screenRect;
            if (c.textRect is { } t && t.width > 0 && (t.xMin < own.xMin - kTolerance || t.xMax > own.xMax + kTolerance || t.yMin < own.yMin - kTolerance || t.yMax > own.yMax + kTolerance))
                findings.Add(new LayoutFinding(LayoutFinding.kTextOverflow, PathOf(c), $"\"{Short(c.text)}\" is drawn over {t.width:0}x{t.height:0} px in {own.width:0}x{own.height:0} px"));
            // A view scrolled up or down shows part of a row; a row running past the view's side is cut.
            else if (c.textRect is { } u && u.width > 0 && (u.xMin < c.visibleRect.xMin - kTolerance || u.xMax > c.visibleRect.xMax + kTolerance))
                findings.Add(new LayoutFinding(LayoutFinding.kTextCut, PathOf(c), $"\"{Short(c.text)}\" runs past the side of its scroll view ({u.xMin:0}-{u.xMax:0} px shown in {c.visibleRect.xMin:0}-{c.visibleRect.xMax:0})"));
        }
        var pressed = shown.Where(c => c.kind is "Button" or "Toggle" or "TextField").ToList();
        for (var i = 0; i < pressed.Count; i++)
            for (var j = i + 1; j < pressed.Count; j++)
                if (Overlap(pressed[i].visibleRect, pressed[j].visibleRect) is { } o)
                    findings.Add(new LayoutFinding(LayoutFinding.kOverlap, PathOf(pressed[i]), $"with {PathOf(pressed[j])} over {o.width:0}x{o.height:0} px"));
    }

    /// <summary>Controls a person presses or drags.</summary>
    private static bool IsWidget(GameObject go) =>
        go.GetComponent<Selectable>() is { enabled: true } || go.GetComponent<ScrollRect>() is { enabled: true } || go.GetComponent<TextLinks>() is { enabled: true };

    private static bool InsideWidget(GameObject go)
    {
        for (var t = go.transform; ; t = t.parent)
        {
            if (IsWidget(t.gameObject)) return true;
            if (!t.hasParent) return false;
        }
    }

    private static bool IsTitle(Text text)
    {
        var name = text.gameObject.name;
        return name.Contains("Title", StringComparison.OrdinalIgnoreCase) || name.Contains("Header", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>What the blockers drawn later, not part of the element's own tree, cover of the screen.</summary>
    private static List<Rect> Covers(Shown s, List<Shown> blockers)
        => blockers.Where(b => b.state.order > s.state.order && !IsAncestor(b.go, s.go) && !IsAncestor(s.go, b.go)).Select(b => b.visible).ToList();

    /// <summary>Whether a blocker drawn later, not part of the element's own tree, covers all of what shows of it.</summary>
    private static bool Behind(Shown s, List<Shown> blockers)
    {
        foreach (var b in blockers)
        {
            if (b.state.order <= s.state.order || IsAncestor(b.go, s.go) || IsAncestor(s.go, b.go)) continue;
            var r = b.visible;
            if (r.xMin <= s.visible.xMin + kTolerance && r.yMin <= s.visible.yMin + kTolerance && r.xMax >= s.visible.xMax - kTolerance && r.yMax >= s.visible.yMax - kTolerance)
                return true;
        }
        return false;
    }

    private static bool Related(Shown a, Shown b) => IsAncestor(a.go, b.go) || IsAncestor(b.go, a.go) || a.go == b.go;

    private static bool IsAncestor(GameObject a, GameObject b)
    {
        for (var t = b.transform; t.hasParent;)
        {
            t = t.parent;
            if (t.gameObject == a) return true;
        }
        return false;
    }

    private static Rect? Overlap(Rect a, Rect b)
    {
        var x0 = Math.Max(a.xMin, b.xMin);
        var y0 = Math.Max(a.yMin, b.yMin);
        var x1 = Math.Min(a.xMax, b.xMax);
        var y1 = Math.Min(a.yMax, b.yMax);
        return x1 - x0 > kTolerance && y1 - y0 > kTolerance ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private static Rect? Visible(Rect r, Rect? clip)
    {
        if (clip is not { } c) return r.width > 0 && r.height > 0 ? r : null;
        var x0 = Math.Max(r.xMin, c.xMin);
        var y0 = Math.Max(r.yMin, c.yMin);
        var x1 = Math.Min(r.xMax, c.xMax);
        var y1 = Math.Min(r.yMax, c.yMax);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private static Rect ToScreen(Rect local, Matrix3x2 m)
    {
        var a = Vector2.Transform(local.min, m);
        var b = Vector2.Transform(local.max, m);
        var c = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The worst contrast of the text's colours against the commonest colour of the picture in its drawn
    /// box, leaving out pixels of (or near) the text's own colours; a box that is all text colour is judged
    /// as text on its own colour. Pixels under a later panel (<paramref name="covers"/>) are that panel's,
    /// not what the text is drawn on: only the part of the text that shows is judged.
    /// </summary>
    private static (double ratio, string ink, string background)? Contrast(Text text, Rect box, List<Rect> covers, Func<int, int, (byte r, byte g, byte b)> pixelAt)
    {
        // The ink as drawn: a control's tint of its label (a disabled control fades it) lets the ground show through.
        var tint = text.m_tint;
        var inks = text.GetLayout().lines.SelectMany(l => l.runs).Select(r => r.color).Where(c => c.a > 0.05f).Distinct().ToList();
        if (inks.Count == 0 || tint.a <= 0.05f) return null;
        var inkBytes = inks.Select(c => ((byte)(c.r * tint.r * 255), (byte)(c.g * tint.g * 255), (byte)(c.b * tint.b * 255))).ToList();
        var counts = new Dictionary<int, int>();
        var sums = new Dictionary<int, (long r, long g, long b)>();
        int x0 = (int)Math.Ceiling(box.xMin), x1 = (int)Math.Floor(box.xMax), y0 = (int)Math.Ceiling(box.yMin), y1 = (int)Math.Floor(box.yMax);
        var total = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Screen.height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Screen.width, x1); x++)
            {
                if (covers.Any(c => c.Contains(new Vector2(x + 0.5f, y + 0.5f)))) continue;
                total++;
                var p = pixelAt(x, y);
                if (inkBytes.Any(k => Near(p, k, 40))) continue;
                var key = (p.r >> 4) << 8 | (p.g >> 4) << 4 | p.b >> 4;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                var s = sums.GetValueOrDefault(key);
                sums[key] = (s.r + p.r, s.g + p.g, s.b + p.b);
            }
        if (total == 0) return null;
        (double r, double g, double b) bg;
        if (counts.Count == 0 || counts.Values.Sum() < total / 10)
            bg = (inkBytes[0].Item1, inkBytes[0].Item2, inkBytes[0].Item3);
        else
        {
            var top = counts.MaxBy(kv => kv.Value).Key;
            var (sr, sg, sb) = sums[top];
            var n = counts[top];
            bg = ((double)sr / n, (double)sg / n, (double)sb / n);
        }
        if (tint.a < 1)
            inkBytes = inkBytes.Select(k => ((byte)(bg.r + (k.Item1 - bg.r) * tint.a), (byte)(bg.g + (k.Item2 - bg.g) * tint.a), (byte)(bg.b + (k.Item3 - bg.b) * tint.a))).ToList();
        var worst = inkBytes.Select(k => (ratio: Ratio((k.Item1, k.Item2, k.Item3), bg), ink: k)).MinBy(v => v.ratio);
        return (worst.ratio, $"#{worst.ink.Item1:X2}{worst.ink.Item2:X2}{worst.ink.Item3:X2}", $"#{(int)bg.r:X2}{(int)bg.g:X2}{(int)bg.b:X2}");
    }

    private static bool Near((byte r, byte g, byte b) p, (byte r, byte g, byte b) k, int tolerance)
        => Math.Abs(p.r - k.r) <= tolerance && Math.Abs(p.g - k.g) <= tolerance && Math.Abs(p.b - k.b) <= tolerance;

    /// <summary>The contrast ratio of two colours (relative luminances, 1 to 21).</summary>
    public static double Ratio((double r, double g, double b) a, (double r, double g, double b) b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance((double r, double g, double b) c) => 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);

    private static double Linear(double v)
    {
        v /= 255;
        return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    /// <summary>The widget's path of names from its canvas, as the screen driver finds it.</summary>
    public static string Path(RectTransform rt)
    {
        var names = new List<string>();
        for (var t = rt.transform; ; t = t.parent)
        {
            names.Add(t.gameObject.name);
            if (!t.hasParent || t.gameObject.GetComponent<Canvas>() is { isRootCanvas: true }) break;
        }
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Short(string s)
    {
        var plain = TextLayout.StripTags(s).Replace("\n", " ");
        return plain.Length <= 30 ? plain : plain[..30] + "…";
    }
}
