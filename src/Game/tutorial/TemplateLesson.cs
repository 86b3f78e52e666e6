/*
 * Runs a lesson as a row of states, each of which spawns its own objects, waits for one gesture
 * after another and then creates the next state itself. The two LessonKind values plug it into the
 * manager: both add the same FSM and differ only in the state they start. Inside a state the steps
 * form a promise chain, so a step begins when the one before it has resolved and receives its
 * result. What later states need travels through their constructors: the player through the whole
 * chain, the sharp stone from MovePlayerState to BasketUsageState. The states must run in order,
 * because later ones use objects that earlier ones left in the world.
 */
using System.Numerics;
using Engine;
using Game.core;
using Game.session;
using Game.world;
using static Game.tutorial.GameItem;

namespace Game.tutorial;

public static partial class LocalTutorial
{
    public static partial class Lessons
    {
        /// <summary>
        /// A short second lesson on the plain map "tutorialMap.json": its machine starts a free sandbox
        /// (<see cref="BabyState"/>); a scripted chain from <see cref="MovePlayerState"/> teaches the hand, basket,
        /// clothing and backpack gestures one state each and ends on "Tutorial complete" and black. Nothing in
        /// the game starts either; a tool does.
        /// </summary>
        public static class TemplateLesson
        {
            public const string kMap = "tutorialMap.json";
            public const int kPlayerId = 1;
            public const int kPlayerAge = 14;
            public const string kCompleteText = "Tutorial complete";

            /// <summary>The sandbox, as the machine starts it.</summary>
            public static readonly LessonKind sandbox = new("sandbox", o => o.AddComponent<FSM>(), m => m.StartLesson());

            /// <summary>The scripted chain, begun by making its first state current.</summary>
            public static readonly LessonKind chain = new("template", o => o.AddComponent<FSM>(), m => m.ChangeState(new MovePlayerState()));

            /// <summary>
            /// Holds no lesson data of its own; the states carry it. Both lesson kinds add this
            /// machine, so a change here affects the sandbox and the chain alike.
            /// </summary>
            public sealed class FSM : LessonStateMachine
            {
                /// <summary>
                /// Reached through the sandbox's start action only. The chain calls ChangeState
                /// directly, so a different first state here leaves the chain as it is.
                /// </summary>
                public override void StartLesson() => ChangeState(new BabyState());
            }

            /// <summary>Where the player's scene object stands, moved by the offset; a cell rounds it.</summary>
            private static Vector2 From(PlayerController player, float dx, float dy) => player.transform.position.XY() + new Vector2(dx, dy);

            /// <summary>
            /// The offset is added before the conversion to whole numbers, so the result is a cell
            /// relative to the player: standing at (3, 0), an offset of (1, -1) gives cell (4, -1).
            /// Drop targets use this; spawn positions use the unrounded From.
            /// </summary>
            private static Vector2Int CellFrom(PlayerController player, float dx, float dy) => Utilities.Vector.FromFloatToInt(From(player, dx, dy));

            /// <summary>The sandbox: the map and a player who walks to every tapped cell. It never changes state.</summary>
            public sealed class BabyState : LessonState
            {
                public static readonly Vector2 kStart = new(-4, 1);

                /// <summary>
                /// Null until OnStateEnter has spawned the player; the tap handlers rely on it
                /// being set.
                /// </summary>
                public PlayerController? m_playerController;

                // The map is loaded once, here: loading it again each frame would only commit the same ground anew.
                public override void OnStateEnter()
                {
                    m_changeProducer.SpawnTutorialMap(kMap);
                    // Registered before the player exists. That works because the handler reads
                    // m_playerController when a tap arrives, not when it is registered.
                    m_gestureEvents.OnTapGrid.AddListener(OnTapGrid);
                    m_playerController = m_changeProducer.SpawnPlayer(kPlayerId, kStart, HumanGender.Female, SkinTone.Medium, kPlayerAge, false);
                    // Must follow the spawn, as it needs the player's scene object. Without a
                    // viewer the tracking is skipped and the sandbox still runs.
                    m_replayController.viewer?.SetTrackTarget(m_playerController.gameObject, false);
                }

                /// <summary>
                /// The event reports a whole-number cell while MoveToTile takes a float vector,
                /// hence the conversion: cell (2, -3) becomes (2.0, -3.0). The handler argument is
                /// there only to match the event's signature.
                /// </summary>
                public void OnTapGrid(Vector2Int target, ICommandHandler handler) =>
                    m_changeProducer.MoveToTile(m_playerController!, new Vector2(target.x, target.y));

                /// <summary>Picks the tapped object up; no event calls it, so tapping objects does nothing.</summary>
                public void OnTapObject(ObjectController target, ICommandHandler handler) =>
                    m_changeProducer.PickUpObject(m_playerController!, target, false);
            }

            /// <summary>The chain's start: the map, the player and a sharp stone to pick up and drop.</summary>
            public sealed class MovePlayerState : LessonState
            {
                public PlayerController? m_playerController;
                /// <summary>
                /// The stone as spawned. The next state is given the object that DropObject yields,
                /// not this field.
                /// </summary>
                public ObjectController? m_sharpStone;

                public override void OnStateEnter()
                {
                    m_changeProducer.SpawnTutorialMap(kMap);
                    // The local holds the same player as the field but is not nullable, so the
                    // callbacks below can capture it without a null check.
                    var player = m_playerController = m_changeProducer.SpawnPlayer(kPlayerId, Vector2.Zero, HumanGender.Male, SkinTone.Medium, kPlayerAge, false);
                    // These positions are absolute: the player starts at (0, 0), the stone lies at
                    // (3, 0) and the drop cell (3, -1) is next to it. Moving the stone means
                    // moving the drop cell too if they are to stay neighbours.
                    m_changeProducer.SpawnObjectAsync(SharpStone, new Vector2(3, 0))
                        .Then(stone =>
                        {
                            m_sharpStone = stone;
                            return PickupObject(player, stone!, "Press the stone to pick it up", false);
                        })
                        .Then(() => DropObject(player, new Vector2Int(3, -1), "Drag down on an empty surface to drop the stone"))
                        .Done(dropped => m_lessonFSM.ChangeState(new EatCarrotState(player, dropped!)));
                }
            }

            /// <summary>
            /// Teaches eating. The sharp stone is not used here, only passed on, because
            /// BasketUsageState has the player pick it up again.
            /// </summary>
            public sealed class EatCarrotState(PlayerController player, ObjectController sharpStone) : LessonState
            {
                public PlayerController m_playerController = player;
                public ObjectController m_sharpStone = sharpStone;
                public ObjectController? m_carrot;

                public override void OnStateEnter()
                {
                    // This local hides the constructor parameter of the same name, so the
                    // parameter only initialises the field and the callbacks use the field's value
                    // as it was on entry.
                    var player = m_playerController;
                    m_changeProducer.SpawnObjectAsync(Carrot, new Vector2(-2, 0))
                        .Then(carrot =>
                        {
                            m_carrot = carrot;
                            return PickupObject(player, carrot!, "Press the carrot to pick it up", false);
                        })
                        .Then(() => EatFood(player, "Swipe to yourself to eat any food you are holding."))
                        .Done(() => m_lessonFSM.ChangeState(new CreateBasketState(player, m_sharpStone)));
                }
            }

            public sealed class CreateBasketState(PlayerController player, ObjectController sharpStone) : LessonState
            {
                public PlayerController m_playerController = player;
                public ObjectController m_sharpStone = sharpStone;
                /// <summary>
                /// Filled one after the other by the chain. Both must be set before the combine
                /// step, which uses the second as its target.
                /// </summary>
                public ObjectController? m_strawOne, m_strawTwo;

                public override void OnStateEnter()
                {
                    var player = m_playerController;
                    // The straws are spawned in sequence, at (0, 0) and then (0, 1), so both exist
                    // before the first prompt appears.
                    m_changeProducer.SpawnObjectAsync(Straw, new Vector2(0, 0))
                        .Then(straw =>
                        {
                            m_strawOne = straw;
                            // Returning this promise makes the next step wait for the second straw
                            // and receive it; the next callback's "straw" is therefore not the one
                            // stored above.
                            return m_changeProducer.SpawnObjectAsync(Straw, new Vector2(0, 1));
                        })
                        .Then(straw =>
                        {
                            m_strawTwo = straw;
                            // Picks up the first straw from its field, since this callback's
                            // argument is the second one.
                            return PickupObject(player, m_strawOne!, "Press the straw to pick it up.", false);
                        })
                        // Whatever the hand holds once the pickup is done: the first straw.
                        .Then(() => CombineObjects(player, HeldBy(player), m_strawTwo!, Basket, "Swipe to the other straw to craft a basket"))
                        .Done(basket => m_lessonFSM.ChangeState(new UseBasketState(player, basket!, m_sharpStone)));
                }
            }

            /// <summary>
            /// Takes the crafted basket and fills it with soil. The basket is not handed on: the
            /// next state works with whatever container the player holds, so it counts on this
            /// state ending with the filled basket in hand.
            /// </summary>
            public sealed class UseBasketState(PlayerController player, ObjectController basket, ObjectController sharpStone) : LessonState
            {
                public PlayerController m_playerController = player;
                public ObjectController m_basket = basket;
                public ObjectController m_sharpStone = sharpStone;
                public ObjectController? m_fertileSoilPile;

                public override void OnStateEnter()
                {
                    var player = m_playerController;
                    m_changeProducer.SpawnObjectAsync(FertileSoilPile, new Vector2(-1, 0))
                        .Then(soil =>
                        {
                            m_fertileSoilPile = soil;
                            // The step after this calls HeldBy inside its callback, so the hand is
                            // read once the pickup is done, not while the chain is being built.
                            return PickupObject(player, m_basket, "Press the basket to pick it up", false);
                        })
                        .Then(() => PutInHeldContainer(player, HeldBy(player), m_fertileSoilPile!, "Swipe to the soil to put it in the basket"))
                        .Done(() => m_lessonFSM.ChangeState(new BasketUsageState(player, m_sharpStone)));
                }
            }

            /// <summary>
            /// Empties and drops the basket, puts the stone in, swaps it for the carrot and adds
            /// the stone again, so the basket ends up with both before it is lifted and dropped a
            /// last time.
            /// </summary>
            public sealed class BasketUsageState(PlayerController player, ObjectController sharpStone) : LessonState
            {
                public PlayerController m_playerController = player;
                public ObjectController m_sharpStone = sharpStone;
                /// <summary>
                /// The basket is unknown on entry. It is first set from the drop's result and then
                /// replaced by the result of each later step that stores one, so the next step acts
                /// on the latest object.
                /// </summary>
                public ObjectController? m_carrot, m_basket;
                public Vector2Int m_dropSoilTarget, m_dropBasketTarget;

                /// <summary>
                /// The change of state is the last Then, ahead of a Catch that logs the exception.
                /// A step that fails therefore skips the rest, and the next state is not entered.
                /// </summary>
                public override void OnStateEnter()
                {
                    var player = m_playerController;
                    // Both targets are fixed on entry and do not follow the player afterwards.
                    // With the player at (2, 1) the soil goes to (3, 1) and the basket to (2, 0),
                    // while the carrot appears at (1, 2), clear of both.
                    m_dropSoilTarget = CellFrom(player, 1, 0);
                    m_dropBasketTarget = CellFrom(player, 0, -1);
                    m_changeProducer.SpawnObjectAsync(Carrot, From(player, -1, 1))
                        .Then(carrot =>
                        {
                            m_carrot = carrot;
                            return EmptyHeldContainer(player, m_dropSoilTarget, "Swipe down on an empty surface to empty the soil from the basket");
                        })
                        .Then(_ => DropObject(player, m_dropBasketTarget, "Swipe down to drop the Basket"))
                        .Then(basket =>
                        {
                            m_basket = basket;
                            // This is the stone dropped in the chain's first state, passed along
                            // until now.
                            return PickupObject(player, m_sharpStone, "Press the Sharp Stone to pick it up.", false);
                        })
                        .Then(() => PutHeldItemInContainerOnGround(player, m_basket!, "Swipe to the basket to put the stone in it."))
                        .Then(basket =>
                        {
                            m_basket = basket;
                            return PickupObject(player, m_carrot!, "Press the carrot to pick it up.", false);
                        })
                        .Then(() => SwapHeldItemWithItemInContainerOnGround(player, m_basket!, "Press the basket to swap the held item with the item in the basket."))
                        .Then(swapped => PutHeldItemInContainerOnGround(player, swapped!, "Swipe to the basket to put the stone in the basket along with the carrot."))
                        .Then(basket =>
                        {
                            // Stored before the lift. The drop that follows needs no reference, as
                            // it acts on what is held, and it reuses the first drop's cell.
                            m_basket = basket;
                            return PickupGroundContainer(player, m_basket!, "Swipe up from the basket to pick it up.");
                        })
                        .Then(() => DropObject(player, m_dropBasketTarget, "Swipe down to drop the Basket"))
                        .Then(_ => m_lessonFSM.ChangeState(new UseClothesState(player)))
                        .Catch(Debug.LogException);
                }
            }

            /// <summary>
            /// Needs only the player, so the stone and basket are no longer passed on. The coat
            /// goes from ground to hand to body and back to the hand, which is why a drop can
            /// follow its removal.
            /// </summary>
            public sealed class UseClothesState(PlayerController player) : LessonState
            {
                public PlayerController m_playerController = player;
                public Vector2Int m_dropTarget;

                public override void OnStateEnter()
                {
                    var player = m_playerController;
                    // Worked out before the player walks to the coat. From (2, 1) the coat appears
                    // at (4, 1) and the drop cell is (3, 0), wherever the player stands by then.
                    m_dropTarget = CellFrom(player, 1, -1);
                    m_changeProducer.SpawnObjectAsync(SealskinCoat, From(player, 2, 0))
                        .Then(coat => PickupObject(player, coat!, "Press the coat to pick it up.", false))
                        .Then(() => PutOnHeldClothes(player, "Swipe on to yourself to wear your held clothes."))
                        .Then(() => RemoveClothes(player, SealskinCoat, "Swipe from the clothing piece and up to take the clothing piece off."))
                        .Then(() => DropObject(player, m_dropTarget, "Swipe down to drop held clothes."))
                        .Done(_ => m_lessonFSM.ChangeState(new UseBackpackState(player)));
                }
            }

            public sealed class UseBackpackState(PlayerController player) : LessonState
            {
                public PlayerController m_playerController = player;
                public ObjectController? m_carrot, m_backpack;

                public override void OnStateEnter()
                {
                    var player = m_playerController;
                    // The carrot by where the player stands now, the backpack by where the player stands once it shows.
                    m_changeProducer.SpawnObjectAsync(Carrot, From(player, 4, 0))
                        .Then(carrot =>
                        {
                            // Kept for later: the backpack passes through the hand first, and the
                            // carrot is picked up only once the backpack is worn and can take it.
                            m_carrot = carrot;
                            return m_changeProducer.SpawnObjectAsync(Backpack, From(player, 1, 0));
                        })
                        .Then(backpack =>
                        {
                            m_backpack = backpack;
                            return PickupObject(player, backpack!, "Press the backpack to pick it up.", false);
                        })
                        .Then(() => PutOnHeldClothes(player, "Swipe to yourself to pick put on the backpack."))
                        .Then(() => PickupObject(player, m_carrot!, "Press the carrot to pick it up.", false))
                        .Then(() => PutHeldItemInWornContainer(player, "Press yourself to put the carrot in the backpack."))
                        .Then(() => GetItemFromWornContainer(player, "Press yourself to get an item out of your backpack."))
                        .Done(() =>
                        {
                            // The end: no further state, no scene change, tutorial mode as it was.
                            m_ui.SetText(kCompleteText);
                            m_ui.FadeToBlack();
                        });
                }
            }
        }
    }
}
