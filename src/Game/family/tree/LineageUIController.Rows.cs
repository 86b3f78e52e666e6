using System.Numerics;
using Engine.UI;
using Game.world;

namespace Game.family;

// Rows in generation order, cards in player-id order, the curves between them and the figures' previews.
public sealed partial class LineageUIController
{
    /// <summary>A curve's key: the parent id in the upper 32 bits, the child id (as unsigned) in the lower.</summary>
    public static long ToKey(int parentId, int childId) => ((long)parentId << 32) | (uint)childId;

    /// <summary>The rows, top to bottom.</summary>
    public IEnumerable<GenerationRowController> rows
        => activeElementRoot == null ? Array.Empty<GenerationRowController>()
            : activeElementRoot.children.Select(c => c.gameObject.GetComponent<GenerationRowController>()).Where(r => r != null).Select(r => r!);

    /// <summary>The row of a generation; with create, a new one inserted before the first row of a larger generation.</summary>
    public GenerationRowController? GetGenerationRow(int generation, bool create)
    {
        if (activeElementRoot == null) return null;
        var index = 0;
        foreach (var row in rows)
        {
            if (row.generation == generation) return row;
            if (row.generation > generation) break;
            index++;
        }
        if (!create || generationRowTemplate == null) return null;
        var made = Instantiate(generationRowTemplate, activeElementRoot, false).GetComponent<GenerationRowController>()!;
        made.transform.SetSiblingIndex(index);
        made.generation = generation;
        return made;
    }

    /// <summary>The card of a player in a row; with create, a new one inserted before the first card of a larger id.</summary>
    public PersonElementController? GetPersonInRow(int playerId, GenerationRowController row, bool create)
    {
        var parent = row.cards;
        var index = 0;
        foreach (var child in parent.children)
        {
            var card = child.gameObject.GetComponent<PersonElementController>();
            if (card?.lifeLog is not { } life) { index++; continue; }
            if (life.playerId == playerId) return card;
            if (life.playerId > playerId) break;
            index++;
        }
        if (!create || personElementTemplate == null) return null;
        var made = Instantiate(personElementTemplate, parent, false).GetComponent<PersonElementController>()!;
        made.transform.SetSiblingIndex(index);
        return made;
    }

    /// <summary>The row so many places from the given one; none out of range.</summary>
    public GenerationRowController? GetOffsetedRow(GenerationRowController? row, int offset)
    {
        if (row == null || activeElementRoot == null) return null;
        var list = rows.ToList();
        var at = list.IndexOf(row);
        if (at < 0) return null;
        var i = at + offset;
        return i >= 0 && i < list.Count ? list[i] : null;
    }

    /// <summary>The room kept around the focused card when it is scrolled into view, where the view has it (the rows' own padding).</summary>
    private const float kRevealMargin = 12;

    /// <summary>
    /// Scrolls the tree the least that shows the focused card whole, with a little room around it where the
    /// view has it, and its row's generation label beside it where the view is wide enough for both; a card
    /// larger than the view shows its top left, the figure and the name. Without a focus card nothing moves.
    /// </summary>
    public void RevealFocus(bool laidOut = false)
    {
        if (scrollRect is not { content: { } content } sr || m_focusPlayerId < 0) return;
        var card = GetAllPersonElementControllers().FirstOrDefault(c => c.lifeLog?.playerId == m_focusPlayerId);
        if (card == null || !card.gameObject.activeInHierarchy) return;
        if (!laidOut) LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        var view = sr.viewport ?? sr.Rect();
        var shown = card.rect.canvasRect;
        var (min, max) = (view.CanvasToLocal(shown.min), view.CanvasToLocal(shown.max));
        var v = view.rect;
        var (left, right) = (Math.Min(min.X, max.X), Math.Max(min.X, max.X));
        var (bottom, top) = (Math.Min(min.Y, max.Y), Math.Max(min.Y, max.Y));
        // Which generation the card is in: its row's label, beside the cards, comes into view with it when both fit.
        if (card.GetComponentInParent<GenerationRowController>()?.generationText is { } label && label.gameObject.activeInHierarchy)
        {
            var labelRect = label.rectTransform.canvasRect;
            var (a, b) = (view.CanvasToLocal(labelRect.min), view.CanvasToLocal(labelRect.max));
            var across = (Math.Min(left, Math.Min(a.X, b.X)), Math.Max(right, Math.Max(a.X, b.X)));
            var up = (Math.Min(bottom, Math.Min(a.Y, b.Y)), Math.Max(top, Math.Max(a.Y, b.Y)));
            if (across.Item2 - across.Item1 <= v.width && up.Item2 - up.Item1 <= v.height) ((left, right), (bottom, top)) = (across, up);
        }
        var shift = new Vector2(
            Into(left, right, v.xMin, v.xMax, keepLow: true),
            Into(bottom, top, v.yMin, v.yMax, keepLow: false));
        if (shift != Vector2.Zero)
        {
            content.anchoredPosition += shift;
            sr.StopMovement();
        }
        m_revealedAt = content.anchoredPosition;
    }

    /// <summary>The card nearest the middle of the view among those it shows, and where it stands in the view; none when it shows none.</summary>
    private (PersonElementController card, Vector2 at)? CardInView()
    {
        if (scrollRect is not { } sr) return null;
        var view = sr.viewport ?? sr.Rect();
        var v = view.rect;
        (PersonElementController card, Vector2 at)? nearest = null;
        foreach (var card in GetAllPersonElementControllers())
        {
            if (!card.gameObject.activeInHierarchy) continue;
            var shown = card.rect.canvasRect;
            var (a, b) = (view.CanvasToLocal(shown.min), view.CanvasToLocal(shown.max));
            if (Math.Max(a.X, b.X) < v.xMin || Math.Min(a.X, b.X) > v.xMax || Math.Max(a.Y, b.Y) < v.yMin || Math.Min(a.Y, b.Y) > v.yMax) continue;
            var at = (a + b) / 2;
            if (nearest is null || Vector2.DistanceSquared(at, v.center) < Vector2.DistanceSquared(nearest.Value.at, v.center)) nearest = (card, at);
        }
        return nearest;
    }

    /// <summary>Scrolls the tree so the card stands where it stood in the view (as cards and rows came in before it).</summary>
    private void KeepInView((PersonElementController card, Vector2 at) seen)
    {
        if (scrollRect is not { content: { } content } sr || seen.card == null || !seen.card.gameObject.activeInHierarchy) return;
        var view = sr.viewport ?? sr.Rect();
        var shown = seen.card.rect.canvasRect;
        var shift = seen.at - (view.CanvasToLocal(shown.min) + view.CanvasToLocal(shown.max)) / 2;
        if (shift.LengthSquared() < 1e-4f) return;
        content.anchoredPosition += shift;
    }

    /// <summary>The move that brings [lo, hi] inside [viewLo, viewHi] (with the margin when it fits); too long, its low or high end is kept in view.</summary>
    private static float Into(float lo, float hi, float viewLo, float viewHi, bool keepLow)
    {
        var margin = Math.Clamp((viewHi - viewLo - (hi - lo)) / 2, 0, kRevealMargin);
        if (hi - lo > viewHi - viewLo) return keepLow ? viewLo - lo : viewHi - hi;
        if (lo - margin < viewLo) return viewLo - lo + margin;
        if (hi + margin > viewHi) return viewHi - hi - margin;
        return 0;
    }

    /// <summary>Every card under the rows.</summary>
    public List<PersonElementController> GetAllPersonElementControllers()
        => activeElementRoot == null ? new() : activeElementRoot.gameObject.GetComponentsInChildren<PersonElementController>(true).ToList();

    public bool BothExist(int parentId, int childId) => m_curves.ContainsKey(ToKey(parentId, childId));

    private void EnsureCurve(long key, PersonElementController? parent, PersonElementController? child)
    {
        if (!m_curves.TryGetValue(key, out var curve) || curve == null)
        {
            curve = CreateParentship(key, parent, child);
            if (curve == null) return;
        }
        curve.Setup(parent != null ? parent.personObj : null, child != null ? child.personObj : null, this);
    }

    private ParentshipRenderer? CreateParentship(long key, PersonElementController? parent, PersonElementController? child)
    {
        if (parentshipCurveTemplate == null) return null;
        var curve = Instantiate(parentshipCurveTemplate, curveRoot ?? objectRoot, false).GetComponent<ParentshipRenderer>()!;
        curve.invalidateEvent.AddListener(() => m_curves.Remove(key));
        m_curves[key] = curve;
        curve.gameObject.name = "Connect " + (parent?.lifeLog?.playerId ?? -1) + " to " + (child?.lifeLog?.playerId ?? -1);
        return curve;
    }

    /// <summary>A stub curve of a card whose children (isParent) or parent are not shown.</summary>
    public void AddPlaceholderParentship(PersonElementController person, bool isParent)
    {
        if (person.lifeLog is not { } life) return;
        if (isParent) EnsureCurve(ToKey(life.playerId, -1), person, null);
        else EnsureCurve(ToKey(-1, life.playerId), null, person);
    }

    public void SubPlaceholderParentship(PersonElementController person, bool isParent)
    {
        if (person.lifeLog is not { } life) return;
        var key = isParent ? ToKey(life.playerId, -1) : ToKey(-1, life.playerId);
        if (!m_curves.Remove(key, out var curve)) return;
        if (curve != null) Destroy(curve.gameObject);
    }

    /// <summary>A figure of the object id in the tree's one-cell map, under the object space, still and not touchable; none without a template.</summary>
    public ObjectController? CreatePreviewObject(int objectId, out Vector2 wdSize, out Vector2 offset)
        => ObjectController.CreatePreviewFigure(objectId, previewWorld, objectRoot, Game.core.GlobalSettingsManager.instance.nudityInLobby, out wdSize, out offset);

    /// <summary>Recycles a figure (its curves go with it) and clears the reference.</summary>
    public void ReleasePreviewObject(ref ObjectController? obj)
    {
        if (obj != null) ObjectManager.singleton?.RecycleObject(obj);
        obj = null;
    }
}
