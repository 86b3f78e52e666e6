using System.Numerics;
using Engine;
using Engine.UI;
using Game.@interface;
using Game.world;

namespace Testing;

public static partial class LayoutCheck
{
    /// <summary>
    /// The speech bubbles of the head-up display over the world, as a player sees them: a bubble drawn over
    /// its own speaker (her head above all) hides who is speaking, one drawn over the own player's figure hides what the
    /// player is doing, and two bubbles over one another hide each other's words. Figures are measured by
    /// the sprites the world draws for them (a held thing or a held child is not the holder's figure).
    /// </summary>
    private static void CheckSpeech(List<UIElementState> elements, List<Shown> blockers, List<LayoutFinding> findings)
    {
        var camera = EngineObject.FindObjectOfType<WorldViewer>()?.camera;
        var players = PlayerManager.singleton;
        if (camera == null || players == null) return;
        Rect? OnScreen(Rect? world) => world is { } w
            ? Rect.FromMinMax(camera.WorldToScreenPoint(new Vector3(w.min, 0)).XY(), camera.WorldToScreenPoint(new Vector3(w.max, 0)).XY())
            : null;
        var self = players.selfPlayer;
        var own = self != null ? OnScreen(DrawnFigure(self, null)) : null;
        var placed = new List<Shown>();
        foreach (var e in elements)
        {
            if (e.alpha < 0.05f || e.rect.gameObject.GetComponent<TypedTextController>() is not { } bubble
                || bubble.GetComponentInParent<PlayerSpeechesController>() is not { } speeches) continue;
            if (Visible(e.screenRect, e.clip) is not { } visible) continue;
            var shown = new Shown(e, visible, Path(e.rect));
            if (Behind(shown, blockers)) continue;
            var key = speeches.bubbles.FirstOrDefault(b => b.Value == bubble).Key;
            var words = $"\"{Short(bubble.shownText)}\"";
            if (key is not null && int.TryParse(key, out var id) && players.GetRealPlayer(id) is { } speaker)
            {
                if (OnScreen(DrawnFigure(speaker, speaker.ownObject.currentHead)) is { } head && Overlap(visible, head) is { } h)
                    findings.Add(new LayoutFinding(LayoutFinding.kSpeechOverSpeaker, shown.path, $"{words} over the head of player {id} by {h.width:0}x{h.height:0} px"));
                else if (speaker != self && OnScreen(DrawnFigure(speaker, null)) is { } body && Overlap(visible, body) is { } b)
                    findings.Add(new LayoutFinding(LayoutFinding.kSpeechOverSpeaker, shown.path, $"{words} over player {id} by {b.width:0}x{b.height:0} px"));
            }
            if (own is { } figure && Overlap(visible, figure) is { } o)
                findings.Add(new LayoutFinding(LayoutFinding.kSpeechOverOwnPlayer, shown.path, $"{words} over the own player by {o.width:0}x{o.height:0} px"));
            foreach (var other in placed)
                if (Overlap(visible, other.visible) is { } s)
                    findings.Add(new LayoutFinding(LayoutFinding.kSpeechOverSpeech, shown.path, $"{words} over {other.path} by {s.width:0}x{s.height:0} px"));
            placed.Add(shown);
        }
    }

    /// <summary>
    /// The world rectangle of what is drawn of the person's own figure, or of the part of it under
    /// <paramref name="part"/> (its head): the shown sprites whose nearest object is the person's own, so what
    /// it holds or carries is left out. None when nothing of it is drawn.
    /// </summary>
    private static Rect? DrawnFigure(PlayerController person, Component? part)
    {
        var own = person.ownObject;
        if (own == null) return null;
        var root = part != null ? part : own;
        var drawn = root.GetComponentsInChildren<SpriteRenderer>(false)
            .Where(r => r.enabled && r.sprite is not null && r.color.a > 0.05f && r.GetComponentInParent<ObjectController>() == own)
            .Select(r => r.bounds).ToList();
        if (drawn.Count == 0) return null;
        return Rect.FromMinMax(drawn.Select(r => r.min).Aggregate(Vector2.Min), drawn.Select(r => r.max).Aggregate(Vector2.Max));
    }
}
