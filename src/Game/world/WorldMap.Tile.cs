/*
 * Brings one cell of the window up to date from a single tile record. Execute turns the record's
 * position into a cell index, parses the content, then logs the change and replaces the floor
 * before it touches the object. The object goes through Slide when the record carries a speed and
 * a different source cell, otherwise through Place; both write the resulting view, or null, into
 * m_objects. Execute then reads that cell again to rebuild container contents and start creation
 * effects, so these steps work on the view now lying there and not on one already recycled.
 */
using Engine;

namespace Game.world;

// Single-cell changes: decay, slides from a source cell, drops out of a hand, uses and container rebuilds.
public sealed partial class WorldMap
{
    /// <summary>
    /// Applies a change of one cell. A cell outside the window is ignored; a content text that is not an
    /// object token fails before anything changes.
    /// </summary>
    public void Execute(MapTileUpdate change)
    {
        Cells();
        // Records carry world positions, the grid client ones: with an anchor of 20000, a record
        // at 20005 is client cell 5, which is local 37 in a 64-wide window centred on 0.
        var x = change.wdPosX - m_anchorX;
        var y = change.wdPosY - m_anchorY;
        var index = IndexOf(x, y);
        if (index < 0) return;
        ContainedInfo contents;
        try { contents = ContainerUtils.ParseObject(change.content ?? ""); }
        catch (FormatException) { throw new FormatException($"Map tile ({change.wdPosX}, {change.wdPosY}) has content that is not an object token: '{change.content}'."); }
        var cell = new Vector2Int(x, y);
        var newId = contents.objectId;

        var objects = ObjectManager.singleton;
        RecordChange(index, x, y, change.responsibleId, change.actionType, change.target, change.newTarget, objects);
        var newFloor = SetFloor(index, x, y, change.floorId, objects);

        var old = Alive(m_objects![index]);
        int oldId;
        bool same;
        if (old != null)
        {
            oldId = old!.id;
            same = newId == oldId;
            // Must come before Slide or Place, which recycle the old view when the id changes.
            if (change.responsibleId == -1 && oldId > 0 && !same) old.AboutToDecay(cell);
        }
        else
        {
            oldId = 0;
            same = newId == 0;
        }

        var src = new Vector2Int(change.oldPosX - m_anchorX, change.oldPosY - m_anchorY);
        // A slide from the cell itself moves nothing; it is applied as a plain change.
        if (change.speed > 0 && src != cell) Slide(index, cell, src, old, newId, change.speed);
        else Place(index, cell, old, newId, contents, change.responsibleId);

        var view = Alive(m_objects[index]);
        // Rebuilding waits until Place has run, because Place compares the box's former contents
        // with the new ones to notice a use.
        if (view != null && view!.isContainer && view.container is { } box && !box.IsSame(contents))
        {
            box.Clear();
            box.CreateFrom(contents, this);
        }

        if (!same && view != null)
        {
            // An empty cell gives no former id to compare, so the maker's recipe supplies one; if
            // that ingredient and the result share an original, the effect is skipped.
            if (change.responsibleId < -1 && oldId == 0) oldId = MadeFrom(change.responsibleId, newId);
            // Uses and variants of one authored object are the same thing to the eye: no creation effect.
            if (OriginalOf(oldId) != OriginalOf(newId)) view!.JustCreated(cell);
        }
        if (newFloor != null) newFloor!.JustCreated(cell);
    }

    /// <summary>
    /// Relies on src differing from cell: otherwise old and the source view would be the same
    /// object, recycled first and then moved. A source outside the window, or an empty one, gives a
    /// freshly created view that still travels from src.
    /// </summary>
    private void Slide(int index, Vector2Int cell, Vector2Int src, ObjectController? old, int newId, float speed)
    {
        var srcIndex = IndexOf(src.x, src.y);
        var s = srcIndex < 0 ? null : Alive(m_objects![srcIndex]);
        if (old != null)
        {
            m_objects![index] = null;
            Recycle(old);
        }
        ObjectController? moved;
        if (s != null)
        {
            moved = s;
            if (newId != s!.id)
            {
                moved = CreateNewObject(newId);
                if (moved != null)
                {
                    Adopt(moved!);
                    // State is copied before the source view is recycled on the way out of this
                    // branch.
                    moved!.SyncStateFrom(s);
                }
                Recycle(s);
            }
            // Without this the moved view would be listed in two cells and could be recycled
            // twice.
            m_objects![srcIndex] = null;
        }
        else
        {
            moved = CreateNewObject(newId);
            if (moved != null) Adopt(moved!);
        }
        m_objects![index] = moved;
        if (moved == null) return;
        moved!.SetGridPosition(src.x, src.y, cell.x, cell.y);
        moved.SetMoveSpeed(speed);
        // Execute has already set the floor, so this is the cell's new one.
        moved.StepOnFloor(Alive(m_floorObjs![index]));
    }

    private void Place(int index, Vector2Int cell, ObjectController? old, int newId, ContainedInfo contents, int responsibleId)
    {
        var p = players?.GetRealPlayer(responsibleId);
        // Counts as a drop only if a known player's last dropped contents match an object arriving
        // in an empty cell.
        var dropper = p != null && newId > 0 && old == null && ContainerUtils.IsSame(p.lastDroppedInfo, contents) ? p : null;
        if (old == null || newId != old!.id)
        {
            var flip = old != null && old!.visualFlipped;
            if (old != null)
            {
                m_objects![index] = null;
                Recycle(old);
            }
            var view = CreateNewObject(newId);
            if (view != null)
            {
                Adopt(view!);
                if (dropper != null)
                {
                    var body = dropper.ownObject;
                    var pos = dropper.lastDroppedPos;
                    // The view starts where the hand let go, keeping its own depth, and is then
                    // brought to the cell from there.
                    view!.transform.position = new System.Numerics.Vector3(pos, view.transform.position.Z);
                    view.SetVisualFlipped(dropper.lastDroppedFlip);
                    view.SetAnimationType(body != null && body!.currentAnimType == EAnimType.moving ? EAnimType.moving : EAnimType.held);
                    view.SnapToGridPosition(cell.x, cell.y);
                    if (body != null) body!.JustUsed();
                }
                else
                {
                    view!.SetGridPosition(cell.x, cell.y);
                    view.SetVisualFlipped(flip);
                }
            }
            m_objects![index] = view;
        }
        else if (old!.isContainer && old.container is { } box && !box.IsSame(contents) && p != null && p.heldObject == null)
        {
            old.JustUsed(cell);
            var body = p.ownObject;
            if (body != null) body!.JustUsed();
        }
    }

    /// <summary>What the responsible player used to make the new object, by the recipe that gives its hand and the cell; 0 when unknown.</summary>
    private int MadeFrom(int responsibleId, int newId)
    {
        // If the hand holds 30 and the recipe yielding 30 and newId has oriActor 12, the result is
        // 12. An unknown player, an empty hand or no recipe gives 0, which leaves the cell counted
        // as formerly empty.
        var held = players?.GetRealPlayer(responsibleId)?.heldObject;
        if (held == null) return 0;
        var h = held!.id;
        if (h <= 0) return 0;
        var recipe = TransitionManager.singleton?.GetTransFromProduct(h, newId);
        return recipe is { oriActor: > 0 } ? recipe.oriActor : 0;
    }

    /// <summary>
    /// Without an object manager each id stands for itself, so differing ids count as different
    /// things.
    /// </summary>
    private static int OriginalOf(int objectId) => ObjectManager.singleton?.OriginalIdOrSelf(objectId) ?? objectId;
}
