using System.Numerics;
using System.Text;
using Engine;
using Game.core;
using Game.world;

namespace Game.tutorial;

// What players do with their hands: pick up, drop, eat, craft, use tools and resources, pick plants, fill and
// empty containers on the ground, carried or worn, swap, wear and take off clothes, carry a baby. Each builds
// one or two status records and at most one tile record, in that order.
public sealed partial class ChangeProducer
{
    public const string kFullContainerError = "Cannot put an object in a full container";
    public const string kEmptyWornContainerError = "Container is empty";
    public const string kEmptyContainerError = "Container is empty!";
    public const string kRemainderWithFullHandsError = "cannot pick up {0} with full hands: what it leaves behind and the held object would share its cell";
    /// <summary>The worn container the tutorial fills and empties: the backpack slot.</summary>
    public const int kBackpackSlot = 5;

    private static int Actor(PlayerController player) => -player.playerId;

    // ---- kind A: age 14, tiles answered for by the acting player ---------------------------------------

    /// <summary>
    /// Takes the object into the hand (in its picked-up form); a held object goes down where it lay, an empty
    /// hand leaves what the object leaves behind. Both at once would lose one, so that is refused.
    /// </summary>
    public void PickUpObject(PlayerController playerController, ObjectController objectCtl, bool facingOverride)
    {
        var item = (GameItem)objectCtl.id;
        var holding = GameItemHelpers.PickedUpObjectShouldTransform(item) ? (int)GameItemHelpers.PickedUpObjectTransform(item) : objectCtl.id;
        var leaves = GameItemHelpers.PickedUpObjectShouldLeaveObject(item);
        var held = playerController.heldObject;
        if (held != null && leaves)
        {
            Debug.LogError($"Player {playerController.playerId} " + string.Format(kRemainderWithFullHandsError, item) + "; nothing is done.");
            return;
        }
        var cell = CellOf(objectCtl);
        var status = ActionStatus(playerController, holding, cell);
        status.facingOverride = facingOverride ? 1 : 0;
        foreach (var id in FilledSlotIds(objectCtl)) status.cInfo.contained.Add(new ContainedInfo(id));
        (status.heldOriginValid, status.heldOriginX, status.heldOriginY) = (true, cell.x, cell.y);
        Send(status);

        var content = held != null ? Id(held.id) : leaves ? Id((int)GameItemHelpers.PickedUpObjectGroundTransform(item)) : "0";
        Send(Tile(cell, content, Actor(playerController)));
    }

    public void DropObject(PlayerController playerController, ObjectController objectCtl, Vector2Int dropPlace)
    {
        Send(ActionStatus(playerController, 0, dropPlace));
        Send(Tile(dropPlace, ContentText(objectCtl), Actor(playerController)));
    }

    public Promise<ObjectController?> DropObjectAsync(PlayerController mPlayerController, ObjectController mSharpStone, Vector2Int dropPos)
    {
        var id = mSharpStone.id;
        DropObject(mPlayerController, mSharpStone, dropPos);
        return replay.GetObjectAsync((GameItem)id, dropPos);
    }

    /// <summary>Drops what the player holds on the cell of the position.</summary>
    public Promise<ObjectController?> DropObjectAsync(PlayerController mPlayerController, Vector3 dropPos) =>
        DropObjectAsync(mPlayerController, Held(mPlayerController), Utilities.Vector.From3To2Int(dropPos));

    /// <summary>The food goes; the store grows by its value plus 2, past the capacity if so.</summary>
    public void EatFood(PlayerController playerController, ObjectController objectCtl)
    {
        var food = objectCtl.id;
        var store = playerController.foodStore + GameItemHelpers.GetFoodStoreAddition((GameItem)food) + 2;
        var status = ActionStatus(playerController, 0, playerController.gridPos);
        (status.justAte, status.justAteId) = (true, food);
        Send(status);
        replay.RecvPlayerFoodUpdate(Food(store, playerController.foodCapacity, food));
    }

    /// <summary>The held object is used up on the one on the ground, which becomes the crafted item.</summary>
    public void CraftObject(PlayerController playerController, ObjectController objectInHand, ObjectController objectOnGround, GameItem itemToCraft)
    {
        var target = CellOf(objectOnGround);
        SendUse(playerController, objectInHand, target, 0, objectInHand.id, 0);
        Send(Tile(target, Id((int)itemToCraft), Actor(playerController)));
    }

    public Promise<ObjectController?> CraftObjectAsync(PlayerController playerController, ObjectController objectInHand, ObjectController objectOnGround, GameItem itemToCraft)
    {
        var target = CellOf(objectOnGround);
        CraftObject(playerController, objectInHand, objectOnGround, itemToCraft);
        return replay.GetObjectAsync(itemToCraft, target);
    }

    /// <summary>The held object used on a resource: the hand gets the gained item, the resource turns into the new one.</summary>
    public void UseOnResource(PlayerController playerController, ObjectController objectInHand, ObjectController targetItem, GameItem gainedItem, GameItem newTargetItem, bool flipPlayer)
    {
        var target = DrawnCell(targetItem);
        SendUse(playerController, objectInHand, target, (int)gainedItem, targetItem.id, flipPlayer ? 1 : 0);
        Send(Tile(target, Id((int)newTargetItem), Actor(playerController)));
    }

    /// <summary>The two status records of a use: the hand shown with what it held, then the use on the target.</summary>
    private void SendUse(PlayerController player, ObjectController inHand, Vector2Int target, int holdingAfter, int transitionSource, int facing)
    {
        var cell = player.gridPos;
        var before = ActionStatus(player, inHand.id, cell);
        before.actionAttempt = false;
        (before.heldOriginX, before.heldOriginY) = (cell.x, cell.y);
        Send(before);
        var use = ActionStatus(player, holdingAfter, target);
        use.facingOverride = facing;
        (use.heldOriginX, use.heldOriginY) = (cell.x, cell.y);
        use.heldTransitionSourceID = transitionSource;
        Send(use);
    }

    /// <summary>The carried container's content goes down on the cell; the hand keeps the empty container.</summary>
    public Promise<ObjectController?> EmptyCarriedContainerAsync(PlayerController playerController, ObjectController container, GameItem emptyContainerItem, GameItem content, Vector2Int position, bool flipPlayer)
    {
        var cell = playerController.gridPos;
        var status = ActionStatus(playerController, (int)emptyContainerItem, position);
        status.facingOverride = flipPlayer ? 1 : 0;
        (status.heldOriginX, status.heldOriginY) = (cell.x, cell.y);
        status.heldTransitionSourceID = (int)content;
        Send(status);
        Send(Tile(position, Id((int)content), Actor(playerController)));
        return replay.GetObjectAsync(content, position);
    }

    public void PutObjectInContainer(PlayerController playerController, ObjectController heldObject, ObjectController container) =>
        TryPutInContainer(playerController, heldObject, container);

    /// <summary>The held object into the first empty slot; false, with an error logged, when the container is full.</summary>
    private bool TryPutInContainer(PlayerController player, ObjectController held, ObjectController container)
    {
        if (!HasRoom(container)) return false;
        var cell = CellOf(container);
        var sb = new StringBuilder(Id(container.id));
        var placed = false;
        foreach (var slot in container.container!.slots)
        {
            if (slot != null && slot.contained is { } c) sb.Append(',').Append(Id(c.id));
            else if (!placed)
            {
                sb.Append(',').Append(Id(held.id));
                placed = true;
            }
        }
        Send(ActionStatus(player, 0, cell));
        Send(Tile(cell, sb.ToString(), Actor(player)));
        return true;
    }

    private static bool HasRoom(ObjectController container)
    {
        if (container.container is { hasEmptySlot: true }) return true;
        Debug.LogError(kFullContainerError);
        return false;
    }

    /// <summary>The filled container once it shows; no object when the container was full and nothing was built.</summary>
    public Promise<ObjectController?> PutObjectInContainerAsync(PlayerController playerController, ObjectController heldItem, ObjectController container)
    {
        var id = container.id;
        var cell = DrawnCell(container);
        return TryPutInContainer(playerController, heldItem, container)
            ? replay.GetObjectAsync((GameItem)id, cell)
            : Promise<ObjectController?>.Resolved(null);
    }

    /// <summary>The hand takes the container's first object; the container keeps only what the hand held.</summary>
    public void SwapHeldItemWithItemInContainer(PlayerController playerController, ObjectController basket)
    {
        var first = basket.container is { slots.Length: > 0 } c && c.slots[0]?.contained is { } f ? f
            : throw new InvalidOperationException($"The container {basket.id} has nothing in its first slot to swap.");
        var held = Held(playerController);
        var cell = CellOf(basket);
        Send(ActionStatus(playerController, first.id, cell));
        Send(Tile(cell, Id(basket.id) + "," + Id(held.id), Actor(playerController)));
    }

    /// <summary>The lessons swap with baskets only, so the wait is for a basket.</summary>
    public Promise<ObjectController?> SwapHeldItemWithItemInContainerAsync(PlayerController player, ObjectController container)
    {
        var cell = DrawnCell(container);
        SwapHeldItemWithItemInContainer(player, container);
        return replay.GetObjectAsync(GameItem.Basket, cell);
    }

    public void PutOnHeldClothing(PlayerController playerController)
    {
        var held = Held(playerController);
        var slot = GameItemHelpers.GetClothingSlotIndexForItem((GameItem)held.id);
        var status = ActionStatus(playerController, 0, playerController.gridPos);
        status.clothings[slot] = new ContainedInfo(held.id);
        Send(status);
    }

    /// <summary>Into the hand from the last slot that wears it; fails when no slot does.</summary>
    public void TakeOffClothing(PlayerController playerController, ObjectController objCtl)
    {
        var id = objCtl.id;
        var status = ActionStatus(playerController, id, playerController.gridPos);
        var slot = status.clothings.FindLastIndex(c => c != null && c.objectId == id);
        if (slot < 0) throw new InvalidOperationException($"Player {playerController.playerId} wears no {id}.");
        status.clothings[slot] = new ContainedInfo(0);
        Send(status);
    }

    public void PutObjectInWornContainer(PlayerController playerController, ObjectController heldItem, ObjectController container)
    {
        if (!HasRoom(container)) return;
        var status = ActionStatus(playerController, 0, CellOf(container));
        status.clothings[kBackpackSlot]!.contained.Add(new ContainedInfo(heldItem.id));
        Send(status);
    }

    /// <summary>The last object in the worn backpack goes into the hand; its entry stays as an empty one.</summary>
    public void GetObjectFromWornContainer(PlayerController playerController)
    {
        if (playerController.clothing is not { } clothing || !clothing.HasContainable())
        {
            Debug.LogError("Player " + playerController.playerId + " does not have a worn container");
            return;
        }
        var status = ActionStatus(playerController, 0, playerController.gridPos);
        var contents = status.clothings[kBackpackSlot]!.contained;
        var last = contents.FindLastIndex(c => c.objectId != 0);
        if (last < 0)
        {
            Debug.LogError(kEmptyWornContainerError);
            return;
        }
        status.holdingID = contents[last].objectId;
        contents[last] = new ContainedInfo(0);
        Send(status);
    }

    public void PickUpBaby(PlayerController playerController, PlayerController babyController)
    {
        var cell = babyController.gridPos;
        var status = ActionStatus(playerController, -babyController.playerId, cell);
        (status.heldOriginValid, status.heldOriginX, status.heldOriginY) = (true, cell.x, cell.y);
        Send(status);
        Send(Tile(cell, "0", Actor(playerController)));
    }

    // ---- kind B: current age, tiles answered for by nobody ----------------------------------------------

    /// <summary>A kind B status of taking from the cell into the hand.</summary>
    private void SendTake(PlayerController player, int holding, Vector2Int cell)
    {
        var status = OtherStatus(player, holding, cell);
        (status.heldOriginValid, status.heldOriginX, status.heldOriginY) = (true, cell.x, cell.y);
        Send(status);
    }

    public Promise PickPlant(PlayerController playerController, ObjectController objectController)
    {
        BuildPickPlant(playerController, objectController);
        return Promise.Resolved();
    }

    /// <summary>The plant's next state once it shows; the plant itself when it keeps its form; no object when it goes.</summary>
    public Promise<ObjectController?> PickPlantAsync(PlayerController playerController, ObjectController objectController)
    {
        var next = BuildPickPlant(playerController, objectController);
        if (next is not { } n) return Promise<ObjectController?>.Resolved(objectController);
        return n == GameItem.Empty ? Promise<ObjectController?>.Resolved(null) : replay.GetObjectAsync(n, DrawnCell(objectController));
    }

    /// <summary>The records of a pick; the plant's next state, or null when it keeps its form.</summary>
    private GameItem? BuildPickPlant(PlayerController player, ObjectController plant)
    {
        var item = (GameItem)plant.id;
        var fruit = GameItemHelpers.GetItemFromPlant(item);
        GameItem? next = GameItemHelpers.PickedPlantShouldTransform(item) ? GameItemHelpers.PickedPlantTransform(item) : null;
        var cell = DrawnCell(plant);
        SendTake(player, (int)fruit, cell);
        if (next is { } n) Send(Tile(cell, Id((int)n), -1));
        return next;
    }

    /// <summary>The held tool on the target: the tool and the target change as the tables say.</summary>
    public Promise<ObjectController?> UseToolOnAsync(PlayerController playerController, ObjectController toolTarget)
    {
        var tool = (GameItem)Held(playerController).id;
        var target = (GameItem)toolTarget.id;
        var holding = GameItemHelpers.ShouldTransformTool(tool, target) ? GameItemHelpers.GetToolTransformation(tool, target) : tool;
        GameItem? next = GameItemHelpers.ShouldTransformTarget(tool, target) ? GameItemHelpers.GetToolTargetTransformation(tool, target) : null;
        var cell = CellOf(toolTarget);
        SendTake(playerController, (int)holding, DrawnCell(toolTarget));
        if (next is not { } n) return Promise<ObjectController?>.Resolved(toolTarget);
        Send(Tile(cell, Id((int)n), -1));
        return n == GameItem.Empty ? Promise<ObjectController?>.Resolved(null) : replay.GetObjectAsync(n, cell);
    }

    /// <summary>The object in the last filled slot goes into the hand; the container once it shows again.</summary>
    public Promise<ObjectController?> PickUpObjectFromContainer(PlayerController playerController, ObjectController container)
    {
        var slots = container.container?.slots ?? Array.Empty<ContainerSlotController?>();
        var taken = Array.FindLastIndex(slots, s => s != null && s.contained != null);
        if (taken < 0) throw new KeyNotFoundException(kEmptyContainerError);
        var cell = CellOf(container);
        SendTake(playerController, slots[taken]!.contained!.id, DrawnCell(container));
        var sb = new StringBuilder(Id(container.id));
        for (var i = 0; i < slots.Length; i++)
            if (i != taken && slots[i]?.contained is { } c) sb.Append(',').Append(Id(c.id));
        Send(Tile(cell, sb.ToString(), -1));
        return replay.GetObjectAsync((GameItem)container.id, cell);
    }

    /// <summary>The held object and the one on the ground change places; the one put down once it shows.</summary>
    public Promise<ObjectController?> SwapItemAsync(PlayerController playerController, ObjectController itemOnGround)
    {
        var held = Held(playerController).id;
        var cell = DrawnCell(itemOnGround);
        SendTake(playerController, itemOnGround.id, cell);
        Send(Tile(cell, Id(held), -1));
        return replay.GetObjectAsync((GameItem)held, cell);
    }
}
