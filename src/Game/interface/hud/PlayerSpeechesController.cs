using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The speech bubbles on the display: at most one per speaker (a shown player, keyed by its id, or a map cell,
/// keyed "x,y"), each kept over its speaker in the late step and dropped when due or when its speaker is gone.
/// </summary>
public sealed class PlayerSpeechesController : Component, IPlayerSpeechDisplay
{
    public TypedTextController? typeTextPrefab;
    private Camera? m_camera;
    private RectTransform? m_canvRect;
    private readonly Dictionary<string, TypedTextController> m_textPanels = new(StringComparer.Ordinal);

    /// <summary>The open bubbles by key.</summary>
    public IReadOnlyDictionary<string, TypedTextController> bubbles => m_textPanels;

    protected override void Awake() => m_canvRect = GetComponentInParent<Canvas>()?.Rect();

    public void SetCamera(Camera? camera) => m_camera = camera;

    public void Display(PlayerController player, string text, EPlayerTextType type)
    {
        var panel = Display(Key(player), text, type, player.curseLevel > 0);
        if (panel != null) TrackPlayerHeadPosition(panel, player);
    }

    public void Display(PlayerController player, string text, Color color, int sizeLevel)
    {
        var panel = Display(Key(player), text, color, sizeLevel);
        if (panel != null) TrackPlayerHeadPosition(panel, player);
    }

    public TypedTextController? Display(string keyVal, string text, EPlayerTextType type, bool isCurse)
    {
        var panel = Panel(keyVal);
        panel?.SetText(text, Duration(text), type, isCurse);
        return panel;
    }

    public TypedTextController? Display(string keyVal, string text, Color color, int sizeLevel)
    {
        var panel = Panel(keyVal);
        panel?.SetText(text, Duration(text), color, sizeLevel);
        return panel;
    }

    /// <summary>Speech at a map cell; placed in the next late step.</summary>
    public void Display(int x, int y, string text) =>
        Display(x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture), text, EPlayerTextType.NormalSay, false);

    public void RefreshAll()
    {
        foreach (var panel in m_textPanels.Values) panel.RefreshText();
    }

    /// <summary>Seconds a text stays: a fifth of a second per character (whole seconds), plus three.</summary>
    internal static float Duration(string text) => text.Length / 5 + 3;

    private static string Key(PlayerController player) => player.playerId.ToString(CultureInfo.InvariantCulture);

    private TypedTextController? Panel(string key)
    {
        if (m_textPanels.TryGetValue(key, out var panel) && panel != null) return panel;
        if (typeTextPrefab == null) return null;
        panel = Instantiate(typeTextPrefab, transform, false);
        panel.gameObject.name = "Bubble " + key;
        m_textPanels[key] = panel;
        return panel;
    }

    /// <summary>Where each bubble stood after the last time it was placed, from the canvas centre: the next ones keep off it.</summary>
    private readonly Dictionary<string, Rect> m_placed = new(StringComparer.Ordinal);

    protected override void LateUpdate()
    {
        // The own player's words are placed first, where the player looks; the others keep off them.
        var self = PlayerManager.singleton?.selfPlayer is { } me ? Key(me) : null;
        foreach (var key in m_textPanels.Keys.OrderBy(k => k == self ? 0 : 1).ThenBy(k => k, StringComparer.Ordinal).ToList())
        {
            var panel = m_textPanels[key];
            if (panel == null || !Follow(key, panel) || panel.isDue)
            {
                m_textPanels.Remove(key);
                m_placed.Remove(key);
                if (panel != null) Destroy(panel.gameObject);
            }
        }
    }

    /// <summary>False when the key names no cell or no shown player.</summary>
    private bool Follow(string key, TypedTextController panel)
    {
        var comma = key.IndexOf(',');
        if (comma >= 0)
        {
            if (!int.TryParse(key.AsSpan(0, comma), NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
                || !int.TryParse(key.AsSpan(comma + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var y)) return false;
            SetPanelPosition(key, panel, new Vector3(x, y, 0), null);
            return true;
        }
        if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return false;
        var player = PlayerManager.singleton?.GetRealPlayer(id);
        if (player == null) return false;
        TrackPlayerHeadPosition(panel, player);
        return true;
    }

    private void TrackPlayerHeadPosition(TypedTextController panel, PlayerController player)
    {
        var head = player.ownObject.currentHead;
        SetPanelPosition(Key(player), panel, head != null ? head.transform.position : player.ownObject.transform.position, player);
        var sick = player.dyingReason == PlayerController.DyingReason.Sickness;
        if (panel.isDying != player.isDying || panel.isSick != sick) panel.SetDying(player.isDying, sick);
    }

    /// <summary>Room kept between a bubble and the edges of the part it keeps to.</summary>
    public const float kEdgeRoom = 10;

    /// <summary>
    /// The part of the canvas the bubbles keep to, in canvas units from its lower left: the view beside the
    /// display's buttons. None: the whole canvas.
    /// </summary>
    public Rect? room;

    /// <summary>
    /// The display's pieces now shown inside the room (the paper, the message line, a notice, the compass...),
    /// in canvas units from its lower left: they are drawn over the bubbles, so a bubble keeps off them. A
    /// piece that is not shown leaves its place to the bubbles.
    /// </summary>
    public Func<IEnumerable<Rect>>? pieces;

    /// <summary>
    /// World rectangles the bubbles leave in sight where they can: what the player is asked to reach (a
    /// tutorial step's target and the hand that shows how). None by default.
    /// </summary>
    public Func<IEnumerable<Rect>>? keepClear;

    /// <summary>Room between a bubble and the figure or the thing it keeps off.</summary>
    public const float kSpeakerRoom = 8;

    /// <summary>The narrowest bubble: a word or two keeps a bubble that reads as one.</summary>
    public const float kLeastWidth = 120;

    // How much it weighs that a bubble covers a unit of each: a piece of the display hides the bubble itself; a
    // head, the own player, another bubble or what a lesson points at is hidden by it.
    private const float kPieceWeight = 100, kFigureWeight = 1, kSpeakerBodyWeight = 0.5f;

    /// <summary>
    /// The bubble placed for its speaker (none: a map cell at <paramref name="p"/>), in canvas units from the
    /// canvas centre, inside <see cref="room"/>: half a unit above the point (its head) where that leaves the
    /// speaker's head and body, the own player, the other bubbles and what the lesson points at in sight and no
    /// piece of the display over it, or slid sideways as far as it stays over the head; else beside the head,
    /// at its height or slid as far as it stays beside it; else under the feet; the first of these that covers
    /// nothing; else the place nearest over the head that covers nothing; where every place covers something,
    /// the one that covers least.
    /// </summary>
    private void SetPanelPosition(string key, TypedTextController panel, Vector3 p, PlayerController? speaker)
    {
        if (m_camera == null || m_canvRect == null) return;
        var size = m_canvRect.rect.size;
        var free = room ?? new Rect(0, 0, size.X, size.Y);
        FitWidth(panel, free);
        var bubble = panel.rect.rect;
        var above = OnCanvas(new Vector3(p.X, p.Y + 0.5f, p.Z), size);
        var point = new Rect(above.X, above.Y, 0, 0);
        var figure = speaker != null ? Drawn(speaker, null, size) : null;
        var head = speaker != null ? Drawn(speaker, speaker.ownObject.currentHead, size) : null;
        var self = PlayerManager.singleton?.selfPlayer;

        var avoid = new List<(Rect r, float weight)>();
        foreach (var r in pieces?.Invoke() ?? []) avoid.Add((Rect.FromMinMax(r.min - size / 2, r.max - size / 2), kPieceWeight));
        if (head is { } h) avoid.Add((h, kFigureWeight));
        // The speaker's body is left in sight too, though before the own player's where one of them must be covered.
        if (figure is { } f) avoid.Add((f, kSpeakerBodyWeight));
        if (self != null && Drawn(self, null, size) is { } own) avoid.Add((own, kFigureWeight));
        foreach (var (other, r) in m_placed)
            if (other != key) avoid.Add((r, kFigureWeight));
        foreach (var r in keepClear?.Invoke() ?? []) avoid.Add((OnCanvas(r, size), kFigureWeight));

        var body = figure ?? point;
        var side = head ?? point;
        var beside = side.center.Y - bubble.center.Y;
        var under = body.yMin - kSpeakerRoom - bubble.yMax;
        // Past each thing it would cover, sideways or up and down; a bubble may stand close by a piece of the
        // display, and keeps a little room from what it leaves in sight.
        float Gap((Rect r, float weight) a) => a.weight >= kPieceWeight ? 0 : kSpeakerRoom;
        var xs = avoid.SelectMany(a => new[] { a.r.xMin - Gap(a) - bubble.xMax, a.r.xMax + Gap(a) - bubble.xMin }).ToList();
        var ys = avoid.SelectMany(a => new[] { a.r.yMin - Gap(a) - bubble.yMax, a.r.yMax + Gap(a) - bubble.yMin }).ToList();
        // Where it is wanted, in order: over the head (where the Part puts it, or slid sideways as far as it
        // still stands over the head), beside the head (at its height, or slid up or down as far as it still
        // stands beside it), under the feet.
        var right = new Vector2(body.xMax + kSpeakerRoom - bubble.xMin, beside);
        var left = new Vector2(body.xMin - kSpeakerRoom - bubble.xMax, beside);
        var wanted = new[]
        {
            Slid(above, xs.Select(x => new Vector2(x, above.Y)), at => at.X + bubble.xMin <= side.center.X && at.X + bubble.xMax >= side.center.X),
            Slid(right, ys.Select(y => new Vector2(right.X, y)).Concat(ys.Select(y => new Vector2(left.X, y))).Prepend(left),
                at => at.Y + bubble.yMin <= side.center.Y && at.Y + bubble.yMax >= side.center.Y),
            Slid(new Vector2(above.X, under), xs.Select(x => new Vector2(x, under)), at => at.X + bubble.xMin <= body.center.X && at.X + bubble.xMax >= body.center.X),
        };
        IEnumerable<Vector2> Slid(Vector2 first, IEnumerable<Vector2> others, Func<Vector2, bool> stillThere)
            => others.Select(o => KeepInside(o, bubble, free, size)).Where(stillThere).OrderBy(o => Vector2.Distance(o, first)).Prepend(KeepInside(first, bubble, free, size));
        var best = (at: KeepInside(above, bubble, free, size), covered: float.MaxValue, away: float.MaxValue);
        foreach (var at in wanted.SelectMany(w => w))
        {
            var covered = Covered(at, bubble, avoid);
            if (covered <= 0) { best = (at, 0, 0); break; }
            if (covered < best.covered) best = (at, covered, Vector2.Distance(at, above));
        }
        // Where none of those is clear: the place nearest over the head, past what it would cover in both
        // directions, that covers nothing, or else least.
        if (best.covered > 0)
        {
            foreach (var x in xs.Append(above.X).Append(right.X).Append(left.X))
                foreach (var y in ys.Append(above.Y).Append(beside).Append(under))
                {
                    var at = KeepInside(new Vector2(x, y), bubble, free, size);
                    var covered = Covered(at, bubble, avoid);
                    var away = Vector2.Distance(at, above);
                    if (covered < best.covered || (covered == best.covered && away < best.away)) best = (at, covered, away);
                }
        }
        panel.rect.anchoredPosition = best.at;
        m_placed[key] = Rect.FromMinMax(best.at + bubble.min, best.at + bubble.max);
    }

    /// <summary>
    /// A bubble as wide as its words on one line, up to the template's width and the room's: a word said does
    /// not take a bubble wide enough for a sentence, and a narrow room (an upright screen) wraps the words.
    /// </summary>
    private void FitWidth(TypedTextController panel, Rect free)
    {
        var widest = typeTextPrefab != null ? typeTextPrefab.rect.sizeDelta.X : panel.rect.sizeDelta.X;
        var words = panel.text != null ? MathF.Ceiling(panel.text.preferredWidth) + 2 * TypedTextController.kTextSideRoom + 2 : widest;
        var width = Math.Max(0, Math.Min(Math.Min(widest, Math.Max(kLeastWidth, words)), free.width - 2 * kEdgeRoom));
        if (MathF.Abs(panel.rect.sizeDelta.X - width) > 0.5f)
        {
            panel.rect.sizeDelta = new Vector2(width, panel.rect.sizeDelta.Y);
            panel.FitHeight();
        }
    }

    /// <summary>
    /// What the world draws of the person's own figure, or of its part (the head), in canvas units from the
    /// canvas centre: its shown sprites, without what it holds (a held thing or child is an object of its own).
    /// </summary>
    private Rect? Drawn(PlayerController person, Component? part, Vector2 canvas)
    {
        var own = person.ownObject;
        if (own == null) return null;
        Vector2? min = null, max = null;
        foreach (var r in (part != null ? part : own).GetComponentsInChildren<SpriteRenderer>(false))
        {
            if (!r.enabled || r.sprite is null || r.color.a <= 0.05f || r.GetComponentInParent<ObjectController>() != own) continue;
            var b = r.bounds;
            min = min is { } m ? Vector2.Min(m, b.min) : b.min;
            max = max is { } n ? Vector2.Max(n, b.max) : b.max;
        }
        return min is { } lo && max is { } hi ? OnCanvas(Rect.FromMinMax(lo, hi), canvas) : null;
    }

    /// <summary>A world point in canvas units from the canvas centre.</summary>
    private Vector2 OnCanvas(Vector3 world, Vector2 canvas)
    {
        var s = m_camera!.WorldToScreenPoint(world);
        return new Vector2(s.X / Math.Max(1, m_camera.pixelWidth), s.Y / Math.Max(1, m_camera.pixelHeight)) * canvas - canvas / 2;
    }

    private Rect OnCanvas(Rect world, Vector2 canvas)
        => Rect.FromMinMax(OnCanvas(new Vector3(world.min, 0), canvas), OnCanvas(new Vector3(world.max, 0), canvas));

    /// <summary>How much the bubble placed at the point covers of the rectangles, in square canvas units times each one's weight (all from the canvas centre).</summary>
    private static float Covered(Vector2 at, Rect bubble, List<(Rect r, float weight)> avoid)
    {
        var placed = new Rect(at.X + bubble.x, at.Y + bubble.y, bubble.width, bubble.height);
        var covered = 0f;
        foreach (var (r, weight) in avoid)
            covered += weight * Math.Max(0, Math.Min(placed.xMax, r.xMax) - Math.Max(placed.xMin, r.xMin)) * Math.Max(0, Math.Min(placed.yMax, r.yMax) - Math.Max(placed.yMin, r.yMin));
        return covered;
    }

    /// <summary>
    /// The bubble's position (from the canvas centre) moved as little as it takes for all of the bubble
    /// (its rectangle around its pivot) to lie inside the room (from the canvas's lower left), short of its
    /// edges by <see cref="kEdgeRoom"/>: a speaker at the edge of the view, or behind the display's buttons.
    /// A bubble larger than the room is centred on it.
    /// </summary>
    internal static Vector2 KeepInside(Vector2 at, Rect bubble, Rect room, Vector2 canvas)
    {
        var min = room.min - canvas / 2 + new Vector2(kEdgeRoom) - bubble.min;
        var max = room.max - canvas / 2 - new Vector2(kEdgeRoom) - bubble.max;
        static float Clamp(float v, float lo, float hi) => lo <= hi ? Math.Clamp(v, lo, hi) : (lo + hi) / 2;
        return new Vector2(Clamp(at.X, min.X, max.X), Clamp(at.Y, min.Y, max.Y));
    }
}
