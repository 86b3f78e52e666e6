using System.Numerics;
using Engine;

namespace Game.@interface;

/// <summary>
/// Where the pieces of the head-up display stand on a canvas of a given size, in reference units from the
/// canvas's lower left (the canvas is 1080 units high; a wide monitor is 1920 units wide, an old 4:3 screen
/// 1440 and a phone held upright about 607).
///
/// On a wide canvas the action buttons stand in a column near the right edge, the compass in the upper
/// left and the settings above the column; a notice at the top with the paper and its info line under it,
/// the food boxes and the ticker just above them keep out of the column, shrinking where the canvas is
/// narrower than they are. On an upright canvas the
/// column narrows to the right edge and starts above the food boxes, which lie in two rows of ten; a
/// notice lies across the width below the compass and the settings, the paper just under it, the
/// message line stands beside the compass under the settings, the ticker just above the food boxes, and
/// the warmth, the hunger slip and the Extra Food icons one above another left of the column. The
/// upright column's rows up to the seventh fit under the recipe book (which rises from the bottom edge
/// there), so that with the book open only the book button shows above it. Speech bubbles keep to the
/// view left of the column above the food boxes (<see cref="speech"/>), off the pieces shown there at the
/// moment, so what the top of the screen shows never covers a bubble.
/// </summary>
public sealed class HudFrame
{
    public const int kRows = 8;
    public const int kBoxes = 20;
    /// <summary>The last row the upright recipe book covers.</summary>
    public const int kLastRowUnderBook = 6;
    /// <summary>The row of the players' buttons (an observer's Living People); a player's companion button shares it.</summary>
    public const int kPlayersRow = 6;

    /// <summary>The wide column: its right margin, width, first row's bottom, row height and pitch.</summary>
    public const float kWideRight = 150, kWideWidth = 260, kWideBottom = 80, kWideHeight = 96, kWidePitch = 110;

    private const float kBoxSlot = 52, kBoxSize = 48, kLeastBoxSlot = 40;

    public Vector2 canvas { get; }
    public bool upright { get; }
    /// <summary>The height of the open entry bar the frame keeps clear of, 0 while none is open.</summary>
    public float entryBar { get; private init; }
    /// <summary>The action column's rows, bottom to top.</summary>
    public IReadOnlyList<Rect> rows => m_rows;
    public Rect settings { get; private set; }
    public Rect compass { get; private set; }
    public Rect paper { get; private set; }
    public Rect topMessage { get; private set; }
    public Rect ticker { get; private set; }
    public Rect notice { get; private set; }
    public Rect boxes { get; private set; }
    public Rect warmth { get; private set; }
    public Rect slip { get; private set; }
    public Rect extraFood { get; private set; }
    public Rect picker { get; private set; }
    /// <summary>The part of the view speech bubbles keep to: left of the column, from the food boxes to the top; they keep off the pieces in it that are shown.</summary>
    public Rect speech { get; private set; }
    /// <summary>
    /// Where the display's own panel (the player browser) stands, at most as large as it wants: at the left
    /// edge below the paper, so the info line stays in sight; upright, where there is no room beside the
    /// column, over the whole column.
    /// </summary>
    public Rect panel { get; private set; }
    /// <summary>Food boxes in one row (20) or two (10).</summary>
    public int boxColumns { get; private set; }
    public float boxSlot { get; private set; }

    private readonly Rect[] m_rows = new Rect[kRows];

    private HudFrame(Vector2 canvas)
    {
        this.canvas = canvas;
        upright = canvas.X < canvas.Y;
    }

    /// <summary>
    /// The frame for a canvas; <paramref name="bookTop"/> is the upright recipe book's height and
    /// <paramref name="panelSize"/> the size the display's panel wants. <paramref name="entryBar"/> is the
    /// height of the bar along the canvas's bottom in which speech and names are typed, while it is open:
    /// the pieces at the foot of the screen stand above it, so it cuts none of their texts (the ticker's, the
    /// yum bonus's, the speak button's).
    /// </summary>
    public static HudFrame For(Vector2 canvas, float bookTop, Vector2 panelSize, float entryBar = 0)
    {
        var f = new HudFrame(canvas) { entryBar = Math.Max(0, entryBar) };
        if (f.upright) f.Upright(bookTop); else f.Wide();
        // Bubbles keep above the food boxes and left of the column, up to the top of the screen: the pieces
        // that stand in that room (the paper, the message line, a notice, the ticker) keep the bubbles off
        // only while they show.
        var bottom = f.boxes.yMax;
        f.speech = new Rect(0, bottom, f.m_rows[0].xMin, Math.Max(0, f.H - bottom));
        f.panel = f.upright ? f.OverColumn(panelSize) : f.BelowPaper(panelSize);
        return f;
    }

    private const float kPanelEdge = 20;

    private Rect BelowPaper(Vector2 wanted)
    {
        var width = Math.Min(wanted.X, Math.Max(0, m_rows[0].xMin - 2 * kPanelEdge));
        var height = Math.Min(wanted.Y, Math.Max(0, paper.yMin - 2 * kPanelEdge));
        return new Rect(kPanelEdge, (paper.yMin - height) / 2, width, height);
    }

    private Rect OverColumn(Vector2 wanted)
    {
        var (bottom, top) = (m_rows[0].yMin, m_rows[kRows - 1].yMax);
        var height = Math.Min(wanted.Y, top - bottom);
        return new Rect(kPanelEdge, bottom, Math.Min(wanted.X, W - 2 * kPanelEdge), height);
    }

    /// <summary>Food box i (0 the first to fill) inside <see cref="boxes"/>, from the boxes' lower left; the first row is the upper one.</summary>
    public Rect Box(int i)
    {
        var rowCount = (kBoxes + boxColumns - 1) / boxColumns;
        var (col, row) = (i % boxColumns, i / boxColumns);
        var size = boxSlot * kBoxSize / kBoxSlot;
        var inset = (boxSlot - size) / 2;
        return new Rect(col * boxSlot + inset, (rowCount - 1 - row) * boxSlot + inset, size, size);
    }

    private float W => canvas.X;
    private float H => canvas.Y;

    /// <summary>A rectangle whose top edge lies <paramref name="top"/> below the canvas's top.</summary>
    private Rect FromTop(float x, float top, float width, float height) => new(x, H - top - height, width, height);

    /// <summary>A rectangle as wide as it wants up to the band's width, centred on the canvas where the band lets it.</summary>
    private static float Centred(float bandMin, float bandMax, float centre, float width)
        => Math.Clamp(centre - width / 2, bandMin, Math.Max(bandMin, bandMax - width));

    private Rect InBand(float bandMin, float bandMax, float top, float wanted, float height)
    {
        var width = Math.Min(wanted, Math.Max(0, bandMax - bandMin));
        return FromTop(Centred(bandMin, bandMax, W / 2, width), top, width, height);
    }

    private void Column(float right, float width, float bottom, float height, float pitch)
    {
        for (var i = 0; i < kRows; i++) m_rows[i] = new Rect(W - right - width, bottom + i * pitch, width, height);
    }

    private void Boxes(float x, float y, float room)
    {
        boxColumns = kBoxes;
        boxSlot = Math.Min(kBoxSlot, room / kBoxes);
        if (boxSlot < kLeastBoxSlot)
        {
            boxColumns = kBoxes / 2;
            boxSlot = Math.Min(kBoxSlot, room / boxColumns);
        }
        var rowCount = (kBoxes + boxColumns - 1) / boxColumns;
        boxes = new Rect(x, y, boxColumns * boxSlot, rowCount * boxSlot);
    }

    /// <summary>Room kept between the open entry bar and the pieces above it.</summary>
    private const float kEntryBarGap = 10;

    private void Wide()
    {
        settings = FromTop(W - kWideRight - 220, 30, 220, 88);
        // Over an open entry bar the column starts above it and its rows close up under the settings.
        var bottom = Math.Max(kWideBottom, entryBar > 0 ? entryBar + kEntryBarGap : 0);
        var pitch = Math.Min(kWidePitch, (settings.yMin - 14 - bottom - kWideHeight) / (kRows - 1));
        Column(kWideRight, kWideWidth, bottom, kWideHeight, pitch);
        var columnLeft = m_rows[0].xMin;
        compass = FromTop(110, 110, 140, 140);
        // A notice slides in at the top, clear of the own player in the middle of the view and of the speech
        // bubbles above it; the paper with the info line and its message line stand under it, between the
        // compass and the column, so a notice never hides what the info line says (a meal, a pick).
        var (bandMin, bandMax) = (compass.xMax + 20, columnLeft - 20);
        notice = InBand(bandMin, bandMax, 15, 1000, 120);
        paper = InBand(bandMin, bandMax, 143, 900, 120);
        topMessage = InBand(bandMin, bandMax, 268, 900, 60);
        // The foot of the screen rises above an open entry bar.
        var lift = entryBar > 0 ? Math.Max(0, entryBar + kEntryBarGap - 30) : 0;
        Boxes(40, 30 + lift, bandMax - 40);
        // The ticker runs just above the food boxes: under the paper it would stand where the own player's
        // bubble goes.
        var tickerWidth = Math.Min(720, bandMax - 40);
        ticker = new Rect(Centred(40, bandMax, W / 2, tickerWidth), boxes.yMax + 6, tickerWidth, 56);
        warmth = new Rect(80, 150 + lift, 96, 96);
        slip = new Rect(300, 150 + lift, 320, 120);
        extraFood = new Rect(40, 260 + lift, 240, 72);
        picker = new Rect(columnLeft - 40 - 300, 500, 300, 560);
    }

    private void Upright(float bookTop)
    {
        const float edge = 20, width = 200, height = 72, bottom = 140;
        // Rows up to kLastRowUnderBook end where the book's top edge lies.
        var pitch = Math.Clamp((bookTop - bottom - height) / kLastRowUnderBook, height + 4, 110);
        Column(edge, width, bottom, height, pitch);
        var columnLeft = m_rows[0].xMin;
        settings = FromTop(W - edge - width, edge, width, 88);
        compass = FromTop(edge, edge, 140, 140);
        var left = columnLeft - 2 * edge;
        // A notice slides in across the width below the compass and the settings, the paper just under it,
        // left of the column's top row: a notice never hides the info line, and both stay above the own
        // player's bubble.
        notice = FromTop(edge, 164, W - 2 * edge, 90);
        paper = FromTop(edge, 258, left, 82);
        // Under the paper there is no room for a line above the own player's bubble: the message line stands
        // between the compass and the settings, the ticker just above the food boxes.
        topMessage = FromTop(compass.xMax + edge / 2, H - settings.yMin + 4, W - edge - compass.xMax - edge / 2, 52);
        // An open entry bar, lower here than a wide screen's, covers at most the lower row of food boxes
        // (pictures): the yum bonus, the ticker and the column stand above it.
        Boxes(edge, edge, W - 2 * edge);
        ticker = new Rect(edge, boxes.yMax + 6, left, 56);
        // Clear of the yum bonus over the boxes' upper left, and of the ticker.
        warmth = new Rect(edge, ticker.yMax + 60, 96, 96);
        slip = new Rect(edge, warmth.yMax + 14, Math.Min(320, left), 120);
        extraFood = new Rect(edge, slip.yMax + 10, Math.Min(240, left), 72);
        picker = new Rect(columnLeft - edge - Math.Min(300, left), bottom, Math.Min(300, left), 560);
    }
}
