/*
 * Lets a lesson change its offline world by naming what should happen, without knowing how records
 * are built or routed. Records go to ReplayController, whose router passes them to the same world
 * and player code a replay uses, and whose frame ticks make them ready. Lesson code starts a void
 * operation when nothing after it depends on the outcome, and awaits a promise when the next step
 * needs the changed world or the resulting object.
 */
using System.Numerics;
using Engine;
using Game.core;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// What lesson steps and lesson scripts ask of the simulated server. Each operation builds the update records
/// the parser builds online and hands them to the replay controller in the same call; they apply a frame or
/// two later (a map chunk at once), so an operation, and any other called in the same frame, reads the world
/// as it was before them. The asynchronous forms wait for the result to show.
/// </summary>
public interface IChangeProducer
{
    /// <summary>
    /// The controller's router has no world map or player manager until the controller's own
    /// Initialize has run, and records sent before then are dropped.
    /// </summary>
    void Initialize(ReplayController replayController);
    void SpawnTutorialMap(string gameDataFileName);
    /// <summary>
    /// The controller's object wait, GetObjectAsync, matches both item id and cell, so it stays
    /// pending for as long as the cell holds a different id. An object found in frame 10 is handed
    /// over in frame 11.
    /// </summary>
    Promise<ObjectController?> SpawnObjectAsync(GameItem item, Vector2 position);
    /// <summary>
    /// The player is returned directly because status records reach only a player that already
    /// exists, so it has to be made before its first status.
    /// </summary>
    PlayerController SpawnPlayer(int playerId, Vector2 vector2, HumanGender gender, SkinTone skinTone, int age, bool playerDoesAge);
    void MoveToTile(PlayerController player, Vector2 tile);
    void PickUpObject(PlayerController playerController, ObjectController objectCtl, bool facingOverride);
    void DropObject(PlayerController playerController, ObjectController objectCtl, Vector2Int dropPlace);
    void EatFood(PlayerController playerController, ObjectController objectCtl);
    void CraftObject(PlayerController playerController, ObjectController objectInHand, ObjectController objectOnGround, GameItem itemToCraft);
    Promise<ObjectController?> CraftObjectAsync(PlayerController playerController, ObjectController objectInHand, ObjectController objectOnGround, GameItem itemToCraft);
    void UseOnResource(PlayerController playerController, ObjectController objectInHand, ObjectController targetItem, GameItem gainedItem, GameItem newTargetItem, bool flipPlayer);
    Promise<ObjectController?> EmptyCarriedContainerAsync(PlayerController playerController, ObjectController container, GameItem emptyContainerItem, GameItem content, Vector2Int position, bool flipPlayer);
    Promise MoveToTileAsync(PlayerController playerController, Vector2 target, bool facingOverride);
    /// <summary>
    /// Await this before an operation that needs empty hands or the object on the ground: a pick-up
    /// called in the same frame would still see it held.
    /// </summary>
    Promise<ObjectController?> DropObjectAsync(PlayerController mPlayerController, ObjectController mSharpStone, Vector2Int dropPos);
    Promise<ObjectController?> DropObjectAsync(PlayerController mPlayerController, Vector3 dropPos);
    void PutObjectInContainer(PlayerController playerController, ObjectController heldObject, ObjectController container);
    void SwapHeldItemWithItemInContainer(PlayerController playerController, ObjectController basket);
    Promise<ObjectController?> SwapHeldItemWithItemInContainerAsync(PlayerController player, ObjectController container);
    Promise<ObjectController?> PutObjectInContainerAsync(PlayerController playerController, ObjectController heldItem, ObjectController container);
    void PutOnHeldClothing(PlayerController playerController);
    void TakeOffClothing(PlayerController playerController, ObjectController objCtl);
    void PutObjectInWornContainer(PlayerController playerController, ObjectController heldItem, ObjectController container);
    void GetObjectFromWornContainer(PlayerController playerController);
    void PickUpBaby(PlayerController playerController, PlayerController babyController);
    void NameChild(PlayerController playerController, string givenName, string speech);
    Promise<PlayerController> SpawnPlayerAsync(int playerId, Vector2 vector2, HumanGender gender, SkinTone skinTone, int age, bool playerDoesAge);
    void NameSelf(PlayerController playerController, string givenName, string familyName, string speech);
    void SpawnAnimal(GameItem domesticSheep, Vector2 vector2);
    /// <summary>
    /// ReplayController also calls this for wandering animals, with whole cell coordinates. It
    /// tries up to five nearby cells and skips occupied ones; if all are taken the animal stays
    /// put, and the next attempt follows 0.5 to 2 seconds later.
    /// </summary>
    void MoveAnimal(ObjectController animal, Vector2 newPos);
    Promise<ObjectController?> SpawnAnimalAsync(GameItem domesticSheep, Vector2 vector2);
    void SpawnObjectInHand(PlayerController playerController, GameItem gameItem);
    Promise SpawnObjectInHandAsync(PlayerController playerController, GameItem gameItem);
    void SpawnClothesOnPlayer(PlayerController playerController, GameItem gameItem);
    Promise SpawnClothesOnPlayerAsync(PlayerController playerController, GameItem gameItem);
    Promise FlipPlayerAsync(PlayerController playerController);
    /// <summary>
    /// Go by the return type, not the name: this, PickPlant, SetHunger and
    /// PickUpObjectFromContainer return promises without the Async ending.
    /// </summary>
    Promise PlayerSay(PlayerController playerController, string speech);
    Promise PickPlant(PlayerController playerController, ObjectController objectController);
    /// <summary>
    /// The controller's food operation takes no player id, unlike its status and move operations,
    /// so passing another player here does not redirect the food record.
    /// </summary>
    Promise SetHunger(PlayerController playerController, int count, int capacity);
    Promise<ObjectController?> UseToolOnAsync(PlayerController playerController, ObjectController toolTarget);
    Promise<ObjectController?> PickUpObjectFromContainer(PlayerController playerController, ObjectController container);
    Promise<ObjectController?> SwapItemAsync(PlayerController playerController, ObjectController itemOnGround);
    Promise<ObjectController?> PickPlantAsync(PlayerController playerController, ObjectController objectController);
    /// <summary>
    /// TouchIndicator reads the age only when a tap hint is placed, so let the new age land first.
    /// At age 7 the hint's rise is 0.1 + 0.4 × 7 / 14 = 0.3.
    /// </summary>
    void SetAge(PlayerController playerController, float newAge);
    void SetName(PlayerController playerController, string name);
    void SetAncestors(PlayerController player, List<int> ancestorIds);
}
