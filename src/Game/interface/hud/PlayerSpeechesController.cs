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

    protected override void LateUpdate()
    {
        foreach (var key in m_textPanels.Keys.ToList())
        {
            var panel = m_textPanels[key];
            if (panel == null || !Follow(key, panel) || panel.isDue)
            {
                m_textPanels.Remove(key);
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
            SetPanelPosition(panel, new Vector3(x, y, 0), new Vector3(x, y, 0));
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
        var foot = player.ownObject.transform.position;
        SetPanelPosition(panel, head != null ? head.transform.position : foot, foot);
        var sick = player.dyingReason == PlayerController.DyingReason.Sickness;
        if (panel.isDying != player.isDying || panel.isSick != sick) panel.SetDying(player.isDying, sick);
    }

    /// <summary>Room kept between a bubble and the edges of the part it keeps to.</summary>
    public const float kEdgeRoom = 10;

    /// <summary>
    /// The part of the canvas the bubbles keep to, in canvas units from its lower left: what the display's
    /// buttons and papers leave free of the view. None: the whole canvas.
    /// </summary>
    public Rect? room;

    /// <summary>
    /// World rectangles the bubbles leave in sight where they can: what the player is asked to reach (a
    /// tutorial step's target and the hand that shows how). None by default.
    /// </summary>
    public Func<IEnumerable<Rect>>? keepClear;

    /// <summary>Room between a bubble moved off what it must leave in sight and its speaker.</summary>
    public const float kSpeakerRoom = 8;

    /// <summary>
    /// Half a unit above the point, in canvas units from the canvas centre, kept inside <see cref="room"/>;
    /// when that covers something to keep in sight, moved off it (<see cref="Clear"/>).
    /// </summary>
    private void SetPanelPosition(TypedTextController panel, Vector3 p, Vector3 foot)
    {
        if (m_camera == null || m_canvRect == null) return;
        var size = m_canvRect.rect.size;
        var free = room ?? new Rect(0, 0, size.X, size.Y);
        // A narrow room (an upright screen) takes narrower bubbles; their text wraps.
        var wanted = typeTextPrefab != null ? typeTextPrefab.rect.sizeDelta.X : panel.rect.sizeDelta.X;
        var width = Math.Max(0, Math.Min(wanted, free.width - 2 * kEdgeRoom));
        if (panel.rect.sizeDelta.X != width)
        {
            panel.rect.sizeDelta = new Vector2(width, panel.rect.sizeDelta.Y);
            panel.FitHeight();
        }
        var above = OnCanvas(new Vector3(p.X, p.Y + 0.5f, p.Z), size);
        var bubble = panel.rect.rect;
        var at = KeepInside(above, bubble, free, size);
        if (keepClear?.Invoke().Select(r => OnCanvas(r, size)).ToList() is { Count: > 0 } clear && Covered(at, bubble, clear) > 0)
            at = Clear(at, bubble, clear, OnCanvas(foot, size).Y - kSpeakerRoom - bubble.yMax, free, size);
        panel.rect.anchoredPosition = at;
    }

    /// <summary>
    /// The bubble moved off the rectangles to keep in sight: over its speaker or below its foot, where it
    /// was or slid sideways just past one of them, the first place inside the room that covers none; where
    /// every place covers some, the one that covers least.
    /// </summary>
    private static Vector2 Clear(Vector2 at, Rect bubble, List<Rect> clear, float under, Rect room, Vector2 canvas)
    {
        var xs = clear.SelectMany(r => new[] { r.xMin - kSpeakerRoom - bubble.xMax, r.xMax + kSpeakerRoom - bubble.xMin }).Prepend(at.X).ToList();
        var best = (at, covered: Covered(at, bubble, clear));
        foreach (var y in new[] { at.Y, under })
            foreach (var x in xs)
            {
                var moved = KeepInside(new Vector2(x, y), bubble, room, canvas);
                var covered = Covered(moved, bubble, clear);
                if (covered == 0) return moved;
                if (covered < best.covered) best = (moved, covered);
            }
        return best.at;
    }

    /// <summary>A world point in canvas units from the canvas centre.</summary>
    private Vector2 OnCanvas(Vector3 world, Vector2 canvas)
    {
        var s = m_camera!.WorldToScreenPoint(world);
        return new Vector2(s.X / Math.Max(1, m_camera.pixelWidth), s.Y / Math.Max(1, m_camera.pixelHeight)) * canvas - canvas / 2;
    }

    private Rect OnCanvas(Rect world, Vector2 canvas)
        => Rect.FromMinMax(OnCanvas(new Vector3(world.min, 0), canvas), OnCanvas(new Vector3(world.max, 0), canvas));

    /// <summary>How much of the rectangles the bubble placed at the point covers, in square canvas units (all from the canvas centre).</summary>
    private static float Covered(Vector2 at, Rect bubble, List<Rect> clear)
    {
        var placed = new Rect(at.X + bubble.x, at.Y + bubble.y, bubble.width, bubble.height);
        return clear.Sum(r => Math.Max(0, Math.Min(placed.xMax, r.xMax) - Math.Max(placed.xMin, r.xMin)) * Math.Max(0, Math.Min(placed.yMax, r.yMax) - Math.Max(placed.yMin, r.yMin)));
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
