using System.Numerics;
using Engine;
using Game.core;
using Game.world;

namespace Game.tutorial;

// The steps aimed at a target in the world: an object, a container, a plant, a baby, a cell or a tile.
public partial class LessonState
{
    public const float kShortPause = 0.33f, kHalfPause = 0.5f, kLongPause = 1.0f;
    /// <summary>The swipe-down hint of a drop stands this much above the drop cell.</summary>
    public const float kDropHintRaise = 0.25f;

    /// <summary>Takes the object up, by a tap on it or on its cell.</summary>
    public Promise PickupObject(PlayerController playerController, ObjectController objectToPickup, string uiString, bool facingOverride)
    {
        m_touchIndicator.IndicateTap(objectToPickup);
        m_ui.SetText(uiString);
        return Untyped(OnTap(nameof(PickupObject), playerController, objectToPickup, true, facingOverride, EWalkSide.PlayerSide, kLongPause, kShortPause,
            Plain(() => m_changeProducer.PickUpObject(playerController, objectToPickup, false))));
    }

    /// <summary>Lifts a container off the ground by a swipe up from it.</summary>
    public Promise PickupGroundContainer(PlayerController playerController, ObjectController objectToPickup, string uiString) =>
        Untyped(OnDragUpOf(nameof(PickupGroundContainer), playerController, objectToPickup, uiString, EWalkSide.Left, kLongPause, kLongPause,
            Plain(() => m_changeProducer.PickUpObject(playerController, objectToPickup, false))));

    /// <summary>Takes the last object out of a container on the ground by a tap on it; the container after.</summary>
    public Promise<ObjectController?> GetItemFromContainer(PlayerController playerController, ObjectController container, string uiString, bool facingOverride)
    {
        m_touchIndicator.IndicateTap(container);
        m_ui.SetText(uiString);
        return OnTap(nameof(GetItemFromContainer), playerController, container, false, facingOverride, EWalkSide.PlayerSide, kShortPause, kShortPause,
            () => m_changeProducer.PickUpObjectFromContainer(playerController, container));
    }

    /// <summary>Picks from a plant by a tap on it or its cell; the plant as it is after.</summary>
    public Promise<ObjectController?> PickPlant(PlayerController playerController, ObjectController objectController, string uiString)
    {
        m_ui.SetText(uiString);
        m_touchIndicator.IndicateTap(objectController);
        return OnTap(nameof(PickPlant), playerController, objectController, true, false, EWalkSide.PlayerSide, kShortPause, kShortPause,
            () => m_changeProducer.PickPlantAsync(playerController, objectController));
    }

    /// <summary>Uses the held tool on the target by a swipe onto it; the target as it is after (none when it went).</summary>
    public Promise<ObjectController?> UseTool(PlayerController playerController, ObjectController toolTarget, string uiString)
    {
        m_ui.SetText(uiString);
        m_touchIndicator.IndicateSwipeToThing(toolTarget);
        return OnDragTo(nameof(UseTool), playerController, toolTarget, EWalkSide.PlayerSide, kShortPause, kShortPause,
            () => m_changeProducer.UseToolOnAsync(playerController, toolTarget), kShortPause);
    }

    /// <summary>Crafts by a swipe from the held object onto the one on the ground; the crafted object.</summary>
    public Promise<ObjectController?> CombineObjects(PlayerController playerController, ObjectController heldObject, ObjectController objectOnGround, GameItem gameItem, string uiString)
    {
        m_touchIndicator.IndicateSwipeToThing(objectOnGround);
        m_ui.SetText(uiString);
        return OnDragTo(nameof(CombineObjects), playerController, objectOnGround, EWalkSide.Left, kHalfPause, kHalfPause,
            () => m_changeProducer.CraftObjectAsync(playerController, heldObject, objectOnGround, gameItem));
    }

    /// <summary>Fills the held container from the object on the ground, which is gone after.</summary>
    public Promise PutInHeldContainer(PlayerController playerController, ObjectController heldContainer, ObjectController objectOnGround, string uiString)
    {
        m_touchIndicator.IndicateSwipeToThing(objectOnGround);
        m_ui.SetText(uiString);
        return Untyped(OnDragTo(nameof(PutInHeldContainer), playerController, objectOnGround, EWalkSide.Left, kHalfPause, kHalfPause,
            Plain(() => m_changeProducer.UseOnResource(playerController, heldContainer, objectOnGround,
                GameItemHelpers.GetFullContainerFromFillingGameItem((GameItem)objectOnGround.id), GameItem.Empty, false))));
    }

    /// <summary>Puts the held object into the container on the ground by a swipe onto it; the filled container.</summary>
    public Promise<ObjectController?> PutHeldItemInContainerOnGround(PlayerController playerController, ObjectController containerOnGround, string uiString)
    {
        m_touchIndicator.IndicateSwipeToThing(containerOnGround);
        m_ui.SetText(uiString);
        return OnDragTo(nameof(PutHeldItemInContainerOnGround), playerController, containerOnGround, EWalkSide.Right, kLongPause, kLongPause,
            () => m_changeProducer.PutObjectInContainerAsync(playerController, HeldBy(playerController), containerOnGround));
    }

    /// <summary>Swaps the held object with the container's first by a tap on the container; the container after.</summary>
    public Promise<ObjectController?> SwapHeldItemWithItemInContainerOnGround(PlayerController playerController, ObjectController containerOnGround, string uiString)
    {
        m_touchIndicator.IndicateTap(containerOnGround);
        m_ui.SetText(uiString);
        return OnTap(nameof(SwapHeldItemWithItemInContainerOnGround), playerController, containerOnGround, false, false, EWalkSide.Above, kLongPause, kLongPause,
            () => m_changeProducer.SwapHeldItemWithItemInContainerAsync(playerController, containerOnGround));
    }

    /// <summary>Swaps the held object with the one on the ground by a tap on it; the one put down.</summary>
    public Promise<ObjectController?> SwapItem(PlayerController playerController, ObjectController itemOnGround, string uiString)
    {
        m_touchIndicator.IndicateTap(itemOnGround);
        m_ui.SetText(uiString);
        return OnTap(nameof(SwapItem), playerController, itemOnGround, false, false, EWalkSide.Above, kLongPause, kLongPause,
            () => m_changeProducer.SwapItemAsync(playerController, itemOnGround));
    }

    /// <summary>Picks the baby up by a tap on it.</summary>
    public Promise PickupBaby(PlayerController playerController, PlayerController babyController, string uiString)
    {
        var step = Promise<ObjectController?>.Pending(out var resolve, out _);
        m_touchIndicator.IndicateTap(babyController);
        m_ui.SetText(uiString);
        Wait(nameof(PickupBaby), ELessonEvent.TapPlayer, player: babyController);
        m_gestureEvents.OnTapPlayer.AddListener((other, _) =>
        {
            if (!ReferenceEquals(other, babyController)) return;
            EndWait();
            m_gestureEvents.OnTapPlayer.RemoveAllListeners();
            Perform(nameof(PickupBaby), playerController, babyController.transform.position, EWalkSide.PlayerSide, false, kLongPause, kLongPause,
                Plain(() => m_changeProducer.PickUpBaby(playerController, babyController))).Done(resolve);
        });
        return Untyped(step);
    }

    /// <summary>
    /// Drops the held object by a swipe down ending within a column either side of the cell and up to two rows
    /// below it; it always lands on the cell. The dropped object.
    /// </summary>
    public Promise<ObjectController?> DropObject(PlayerController playerController, Vector2Int dropTarget, string uiString)
    {
        m_touchIndicator.IndicateSwipeDown(new Vector2(dropTarget.x, dropTarget.y + kDropHintRaise));
        m_ui.SetText(uiString);
        return OnDragDown(nameof(DropObject), playerController, dropTarget, c => c.x - dropTarget.x is >= -1 and <= 1 && c.y - dropTarget.y is >= -2 and <= 0,
            () => m_changeProducer.DropObjectAsync(playerController, HeldBy(playerController), dropTarget));
    }

    /// <summary>The cell form at the scene position's cell.</summary>
    public Promise<ObjectController?> DropObject(PlayerController playerController, Vector3 dropTarget, string uiString) =>
        DropObject(playerController, Utilities.Vector.From3To2Int(dropTarget), uiString);

    /// <summary>Empties the held container onto the cell by a swipe down ending exactly there; the content put down.</summary>
    public Promise<ObjectController?> EmptyHeldContainer(PlayerController playerController, Vector2Int dropTarget, string uiString)
    {
        m_touchIndicator.IndicateSwipeDown(new Vector2(dropTarget.x, dropTarget.y));
        m_ui.SetText(uiString);
        return OnDragDown(nameof(EmptyHeldContainer), playerController, dropTarget, c => c == dropTarget, () =>
        {
            var full = (GameItem)HeldBy(playerController).id;
            return m_changeProducer.EmptyCarriedContainerAsync(playerController, HeldBy(playerController),
                GameItemHelpers.GetEmptyContainer(full), GameItemHelpers.GetContentFromFullContainer(full), dropTarget, false);
        });
    }

    /// <summary>Walks onto the tapped tile; resolves on arrival, at once when the player stands exactly there.</summary>
    public Promise MoveToTile(PlayerController playerController, Vector2 targetTile, string uiString)
    {
        var step = Promise.Pending(out var resolve, out _);
        m_touchIndicator.IndicateTap(targetTile);
        m_ui.SetText(uiString);
        Wait(nameof(MoveToTile), ELessonEvent.TapGrid, cell: Utilities.Vector.FromFloatToInt(targetTile));
        m_gestureEvents.OnTapGrid.AddListener((cell, _) =>
        {
            if (new Vector2(cell.x, cell.y) != targetTile) return;
            EndWait();
            m_gestureEvents.OnTapGrid.RemoveAllListeners();
            var walk = Promise.Resolved().Then(() => playerController.position == targetTile
                ? Promise.Resolved()
                : m_changeProducer.MoveToTileAsync(playerController, targetTile, false));
            Settle(nameof(MoveToTile), walk).Done(resolve);
        });
        return step;
    }

    // ---- listening -------------------------------------------------------------------------------------

    private static Vector2Int CellOf(ObjectController obj) => Utilities.Vector.FromFloatToInt(obj.gridWdPos);

    private static bool IsCellOf(Vector2Int cell, ObjectController obj) => new Vector2(cell.x, cell.y) == obj.gridWdPos;

    /// <summary>A tap on the target (or, with <paramref name="orCell"/>, on its cell).</summary>
    private Promise<ObjectController?> OnTap(string name, PlayerController player, ObjectController target, bool orCell, bool facing, EWalkSide side,
        float pause, float walkPause, Func<Promise<ObjectController?>> outcome)
    {
        var step = Promise<ObjectController?>.Pending(out var resolve, out _);
        Wait(name, ELessonEvent.TapObject, target, cell: orCell ? CellOf(target) : null);
        void Accept()
        {
            EndWait();
            m_gestureEvents.OnTapObject.RemoveAllListeners();
            if (orCell) m_gestureEvents.OnTapGrid.RemoveAllListeners();
            Perform(name, player, target.transform.position, side, facing, pause, walkPause, outcome).Done(resolve);
        }
        m_gestureEvents.OnTapObject.AddListener((obj, _) => { if (ReferenceEquals(obj, target)) Accept(); });
        if (orCell) m_gestureEvents.OnTapGrid.AddListener((cell, _) => { if (IsCellOf(cell, target)) Accept(); });
        return step;
    }

    /// <summary>A drag of the held object onto the target.</summary>
    private Promise<ObjectController?> OnDragTo(string name, PlayerController player, ObjectController target, EWalkSide side,
        float pause, float walkPause, Func<Promise<ObjectController?>> outcome, float arrivalPause = 0)
    {
        var step = Promise<ObjectController?>.Pending(out var resolve, out _);
        Wait(name, ELessonEvent.DragToObject, target);
        m_gestureEvents.OnDragToObject.AddListener((obj, _) =>
        {
            if (!ReferenceEquals(obj, target)) return;
            EndWait();
            m_gestureEvents.OnDragToObject.RemoveAllListeners();
            Perform(name, player, target.transform.position, side, false, pause, walkPause, outcome, arrivalPause).Done(resolve);
        });
        return step;
    }

    /// <summary>A swipe up from the target; hint and caption shown here.</summary>
    private Promise<ObjectController?> OnDragUpOf(string name, PlayerController player, ObjectController target, string uiString, EWalkSide side,
        float pause, float walkPause, Func<Promise<ObjectController?>> outcome)
    {
        var step = Promise<ObjectController?>.Pending(out var resolve, out _);
        m_touchIndicator.IndicateSwipeUpFromThing(target);
        m_ui.SetText(uiString);
        Wait(name, ELessonEvent.DragUp, target);
        m_gestureEvents.OnDragUp.AddListener((obj, _) =>
        {
            if (!ReferenceEquals(obj, target)) return;
            EndWait();
            m_gestureEvents.OnDragUp.RemoveAllListeners();
            Perform(name, player, target.transform.position, side, false, pause, walkPause, outcome).Done(resolve);
        });
        return step;
    }

    /// <summary>A swipe down ending on an accepted cell; the walk is measured to the drop cell and ends above it.</summary>
    private Promise<ObjectController?> OnDragDown(string name, PlayerController player, Vector2Int dropTarget, Func<Vector2Int, bool> accepts,
        Func<Promise<ObjectController?>> outcome)
    {
        var step = Promise<ObjectController?>.Pending(out var resolve, out _);
        Wait(name, ELessonEvent.DragDown, cell: dropTarget);
        m_gestureEvents.OnDragDown.AddListener((cell, _) =>
        {
            if (!accepts(cell)) return;
            EndWait();
            m_gestureEvents.OnDragDown.RemoveAllListeners();
            Perform(name, player, new Vector3(dropTarget.x, dropTarget.y, 0), EWalkSide.Above, false, kLongPause, kLongPause, outcome).Done(resolve);
        });
        return step;
    }
}
