using System.Numerics;
using Engine;
using Game.session;
using Game.world;

namespace Game.@interface;

// What each gesture sends: at most a walk and then one action command, which the command sender holds
// back until the walk has ended.
public partial class GestureController
{
    /// <summary>The actor id the recipe table gives to the world itself acting on an object.</summary>
    private const int kWorldActor = -2;

    /// <summary>
    /// The checks before every action but the companion drag and the drag-down: nothing without an own
    /// player or while it holds something it cannot walk with; only a jump out of the arms while carried.
    /// True when the action may go on.
    /// </summary>
    protected static bool PassGuards(ICommandHandler cmdHandler, out PlayerController me)
    {
        me = self!;
        if (me == null || me.isHoldingMoveFrozenObj) return false;
        if (!me.isHeldByOther) return true;
        cmdHandler.PlayerLand();
        return false;
    }

    /// <summary>A walk next to the cell unless the own player stands still beside it already.</summary>
    protected static void WalkNextTo(Vector2Int cell, ICommandHandler cmdHandler)
    {
        if (self is { isMoving: true } || !IsNeighbor(cell)) cmdHandler.PlayerMove(cell, ENeighbourGrid.All);
    }

    protected static void WalkOnto(Vector2Int cell, ICommandHandler cmdHandler) => cmdHandler.PlayerMove(cell, ENeighbourGrid.None);

    protected static Vector2Int CellOf(ObjectController obj) => WorldCells.Of(obj.gridWdPos);

    /// <summary>A tap on the own player puts the held object into, or takes out of, the nearest worn container.</summary>
    public virtual void TapSelf(ICommandHandler cmdHandler, Vector2 wdPos)
    {
        if (!PassGuards(cmdHandler, out var me) || me.clothing is not { } clothing) return;
        int slot = -1;
        var nearest = float.MaxValue;
        clothing.ForeachWearable((piece, index) =>
        {
            if (!piece.isContainer) return true;
            var d = Vector2.DistanceSquared(piece.transform.position.XY(), wdPos);
            if (d < nearest) (slot, nearest) = (index, d);
            return true;
        });
        if (slot < 0) return;
        if (me.heldObject != null) cmdHandler.PlayerSelf(slot);
        else cmdHandler.PlayerSRmv(slot);
    }

    /// <summary>Walks next to another player; an adult with an empty hand picks up a small child.</summary>
    public virtual void TapOn(PlayerController other, ICommandHandler cmdHandler)
    {
        if (!PassGuards(cmdHandler, out var me)) return;
        var dst = other.GetGridPos(false);
        WalkNextTo(dst, cmdHandler);
        if (me.heldObject == null && me.age > 13 && other.age < 5) cmdHandler.PlayerBaby(other, dst);
    }

    public virtual void TapOn(ObjectController thing, ICommandHandler cmdHandler)
    {
        if (!PassGuards(cmdHandler, out var me)) return;
        var held = me.heldObject;
        var dst = CellOf(thing);
        if (thing.isFloor || me.heldPlayer != null)
        {
            WalkOnto(dst, cmdHandler);
            return;
        }
        if (thing.parentController is { } companion)
        {
            if (held != null) return;
            WalkNextTo(companion.GetGridPos(false), cmdHandler);
            cmdHandler.PlayerUsePet(companion);
            return;
        }
        if (thing.isContainer)
        {
            WalkNextTo(dst, cmdHandler);
            var full = thing.container is { hasAnything: true };
            if (held == null && full) cmdHandler.PlayerRemv(thing.container, dst);
            else if (full) cmdHandler.PlayerDrop(dst, -1);
            else cmdHandler.PlayerUse(thing, dst);
            return;
        }
        // A permanent thing nothing can be done to is walked onto, as if it were not there.
        var permanent = thing.rawData.permanent;
        if (held == null)
        {
            if (permanent && !RecipeExists(kEmptyHand, thing.id) && !RecipeExists(kWorldActor, thing.id))
            {
                WalkOnto(dst, cmdHandler);
                return;
            }
            WalkNextTo(dst, cmdHandler);
            cmdHandler.PlayerUse(thing, dst);
            return;
        }
        if (permanent && !RecipeExists(kEmptyHand, thing.id))
        {
            WalkOnto(dst, cmdHandler);
            return;
        }
        WalkNextTo(dst, cmdHandler);
        cmdHandler.PlayerDrop(dst, -1);
    }

    public virtual void TapOn(Vector2Int grid, ICommandHandler cmdHandler)
    {
        if (PassGuards(cmdHandler, out _)) WalkOnto(grid, cmdHandler);
    }

    /// <summary>The held object used on the own player: eaten or put on.</summary>
    public virtual void DragSelf(ICommandHandler cmdHandler)
    {
        if (PassGuards(cmdHandler, out var me) && me.heldObject != null) cmdHandler.PlayerSelf(-1);
    }

    /// <summary>A weapon is used from where it reaches; anything else is given after a walk next to the player.</summary>
    public virtual void DragTo(PlayerController other, ICommandHandler cmdHandler)
    {
        if (!PassGuards(cmdHandler, out var me)) return;
        var dst = other.GetGridPos(false);
        var reach = me.heldObject != null ? me.heldObject.rawData.deadlyDistance : 0;
        if (reach > 0)
        {
            if ((me.GetGridPos(false) - dst).magnitude > reach) cmdHandler.PlayerMove(dst, ENeighbourGrid.All);
            cmdHandler.PlayerKill(other, dst);
            return;
        }
        WalkNextTo(dst, cmdHandler);
        cmdHandler.PlayerGive(other, dst);
    }

    /// <summary>
    /// The held object used on a thing: at once when it reaches, else after a walk beside it (only from the
    /// west or east for a thing used from its sides).
    /// </summary>
    public virtual void DragTo(ObjectController thing, ICommandHandler cmdHandler)
    {
        if (!PassGuards(cmdHandler, out var me) || me.heldObject is not { } held) return;
        var dst = CellOf(thing);
        var own = me.GetGridPos(false);
        var sideAccess = thing.rawData.sideAccess;
        if (!sideAccess || (own.y == dst.y && own.x != dst.x))
        {
            var inReach = (own - dst).magnitude <= held.rawData.useDistance || (!me.isMoving && IsNeighbor(dst));
            if (inReach)
            {
                cmdHandler.PlayerUse(thing, dst);
                return;
            }
        }
        cmdHandler.PlayerMove(dst, sideAccess ? ENeighbourGrid.Side : ENeighbourGrid.All);
        cmdHandler.PlayerUse(thing, dst);
    }

    public virtual void DragTo(Vector2Int grid, ICommandHandler cmdHandler)
    {
        if (PassGuards(cmdHandler, out _)) WalkOnto(grid, cmdHandler);
    }

    /// <summary>Food for a companion; it has no guard, so it also works while the own player may not walk.</summary>
    public void DragTo(ObjectController other, ControlledObjectController petController, ICommandHandler cmdHandler)
    {
        var me = self;
        if (me == null || me.heldObject is not { } held || held.rawData.foodValue < 1) return;
        if (me.isHeldByOther)
        {
            cmdHandler.PlayerLand();
            return;
        }
        WalkNextTo(petController.GetGridPos(false), cmdHandler);
        cmdHandler.PlayerFeedPet(petController);
    }

    /// <summary>A lift of what lay under the press: picked up or opened from the ground, or taken off the body.</summary>
    public virtual void DragUp(ObjectController thing, ICommandHandler cmdHandler)
    {
        if (!PassGuards(cmdHandler, out var me) || me.heldObject != null) return;
        if (thing.ownedByWorld)
        {
            var dst = CellOf(thing);
            WalkNextTo(dst, cmdHandler);
            if (thing.isContainer) cmdHandler.PlayerUse(thing, dst);
            else if (!thing.rawData.permanent) cmdHandler.PlayerRemv(null, dst);
            return;
        }
        var slot = me.clothing != null ? me.clothing.FindIndex(thing) : -1;
        if (slot >= 0) cmdHandler.PlayerSelf(slot);
    }

    /// <summary>A put-down on a cell: out of the arms, a baby set down, or the held object dropped or used on the ground.</summary>
    public virtual void DragDown(Vector2Int grid, ICommandHandler cmdHandler)
    {
        var me = self;
        if (me == null) return;
        if (me.isHeldByOther)
        {
            cmdHandler.PlayerLand();
            return;
        }
        if (me.isHoldingMoveFrozenObj)
        {
            if (IsNeighbor(grid)) PutDown(me, grid, cmdHandler);
            return;
        }
        WalkNextTo(grid, cmdHandler);
        if (me.heldPlayer != null) cmdHandler.PlayerDrop(grid, -1);
        else if (me.heldObject != null) PutDown(me, grid, cmdHandler);
    }

    /// <summary>Dropped, unless it is no food and has a use on bare ground.</summary>
    private static void PutDown(PlayerController me, Vector2Int grid, ICommandHandler cmdHandler)
    {
        var held = me.heldObject;
        if (held == null) return;
        if (held.rawData.foodValue == 0 && TransitionManager.singleton is { } recipes && recipes.UseOnBareGroundExist(held.id))
            cmdHandler.PlayerUse(null, grid);
        else cmdHandler.PlayerDrop(grid, -1);
    }
}
