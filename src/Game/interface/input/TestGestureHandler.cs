using System.Numerics;
using Engine;
using Game.session;
using Game.world;

namespace Game.@interface;

/// <summary>
/// A gesture handler that acts on the local world instead of asking a server, for trying gestures without
/// a connection: a tap picks a thing up, a drag-down puts it down, clothes go on and off on the device.
/// Installed by hand in the interaction manager's slot, with <see cref="TestCommandHandler"/>.
/// </summary>
public sealed class TestGestureHandler : IGestureHandler
{
    private readonly WorldViewer m_viewer;
    private readonly WorldMap m_map;

    public TestGestureHandler(WorldViewer viewer, WorldMap map)
    {
        m_viewer = viewer;
        m_map = map;
    }

    private static PlayerController? self => PlayerManager.singleton?.selfPlayer;

    public ObjectController? FilterTapOnCandidates(Vector2 wdPos, List<ObjectController?> objects) => objects.Find(o => o != null);

    public ObjectController? FilterDragToCandidates(Vector2 wdPos, List<ObjectController?> objects, bool dragDown) => objects.Find(o => o != null);

    /// <summary>With free hands, the worn piece nearest to the finger.</summary>
    public ObjectController? FilterDragUpCandidates(Vector2 wdPos, List<ObjectController?> objects)
    {
        var me = self;
        if (objects.Count == 0 || me == null || me.heldObject != null || me.heldPlayer != null || me.clothing is not { } clothing) return null;
        return TapTargets.FindClosest(objects.OfType<ObjectController>().Where(o => clothing.FindIndex(o) != -1), wdPos);
    }

    public void TapSelf(ICommandHandler cmdHandler, Vector2 wdPos)
    {
        if (self is { } me) ToggleHighlight(me.ownObject);
        DragSelf(cmdHandler);
    }

    public void TapOn(PlayerController other, ICommandHandler cmdHandler) { }

    /// <summary>Into the hand, or, with something in the hand, the held object into the tapped container.</summary>
    public void TapOn(ObjectController thing, ICommandHandler cmdHandler)
    {
        ToggleHighlight(thing);
        var me = self;
        if (me == null) return;
        if (me.heldObject != null && thing.isContainer && thing.container is { } box) me.PutHeldToContainer(box, false);
        else me.SetHeldObject(thing, true);
    }

    public void TapOn(Vector2Int grid, ICommandHandler cmdHandler) => cmdHandler.PlayerMove(grid, ENeighbourGrid.None);

    /// <summary>A held piece of clothing is put on in the slot of its kind.</summary>
    public void DragSelf(ICommandHandler cmdHandler)
    {
        var me = self;
        if (me?.heldObject is not { } piece || me.clothing is not { } clothing) return;
        var slot = piece.rawData.clothing switch
        {
            EClothing.Hat => 0,
            EClothing.Tunic => 1,
            EClothing.Shoe => clothing.GetWearable(EClothing.Shoe, 0) != null ? 3 : 2,
            EClothing.Bottom => 4,
            EClothing.Backpack => 5,
            EClothing.Belt => 6,
            _ => -1,
        };
        if (slot < 0) return;
        clothing.ChangeClothing(slot, new ContainedInfo(piece.id));
        me.DropHeldObject();
    }

    public void DragTo(PlayerController other, ICommandHandler cmdHandler) { }

    public void DragTo(ObjectController thing, ICommandHandler cmdHandler) { }

    public void DragTo(Vector2Int grid, ICommandHandler cmdHandler) { }

    public void DragTo(ObjectController other, ControlledObjectController petController, ICommandHandler cmdHandler) { }

    /// <summary>Out of a container or off the body into the free hand; the held object into a container.</summary>
    public void DragUp(ObjectController thing, ICommandHandler cmdHandler)
    {
        var me = self;
        if (me == null) return;
        var held = me.heldObject;
        if (thing.isContainer && thing.container is { } box)
        {
            if (held != null)
            {
                if (box.MayContain(held)) me.PutHeldToContainer(box, true);
            }
            else if (box.PopBack() is { } taken) me.SetHeldObject(taken, true);
            return;
        }
        var slot = me.clothing != null ? me.clothing.FindIndex(thing) : -1;
        if (held != null || slot < 0) return;
        var id = thing.id;
        me.clothing!.ChangeClothing(slot, null);
        if (m_map.CreateNewObject(id) is { } fresh) me.SetHeldObject(fresh, false);
    }

    /// <summary>The held object is put down: a new one of its kind slides from the hand to the cell.</summary>
    public void DragDown(Vector2Int grid, ICommandHandler cmdHandler)
    {
        var me = self;
        if (me?.heldObject is not { } held) return;
        var id = held.id;
        var from = held.transform.position;
        me.DropHeldObject();
        var put = m_map.CreateNewObject(id);
        if (put == null) return;
        put.transform.SetParent(m_map.transform, false);
        put.transform.position = from;
        put.SnapToGridPosition(grid.x, grid.y);
    }

    private void ToggleHighlight(ObjectController obj) => m_viewer.SetHighlightedObject(obj, obj.highlightId == 0);
}
