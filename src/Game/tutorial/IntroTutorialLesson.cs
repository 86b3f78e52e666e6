using System.Numerics;
using Engine;
using Game.core;
using Game.world;
using static Game.tutorial.GameItem;

namespace Game.tutorial;

public static partial class LocalTutorial
{
    public static partial class Lessons
    {
        /// <summary>
        /// The intro lesson: a scripted first life from dressing to naming one's baby, one state whose entry
        /// builds the whole chain of steps; its end switches tutorial mode off and returns to the lobby.
        /// </summary>
        public static partial class IntroTutorialLesson
        {
            public sealed class FSM : LessonStateMachine
            {
                public override void StartLesson() => ChangeState(new PutOnClothesState());

                /// <summary>
                /// With the scene, however it is left (the lesson's end, or the way out in the display's settings):
                /// the lent view ends and the player's stored orientation is applied again to the window the lesson
                /// held wide. A lesson that never started lent nothing.
                /// </summary>
                protected override void OnDestroy()
                {
                    if (m_currentState is not PutOnClothesState) return;
                    var settings = GlobalSettingsManager.instance;
                    settings.useCamSizeOverride = false;
                    settings.orientationOverride = null;
                    if (GlobalSettingsManager.OrientationOf(settings.orientationMode) is { } orientation) Screen.orientation = orientation;
                }
            }

            /// <summary>The whole intro lesson: the set-up, then steps 1 to 208 one after another.</summary>
            public sealed partial class PutOnClothesState : LessonState
            {
                public const int kSelfId = 5, kMotherId = 1, kManId = 3, kBabyId = 4;
                public const int kFoodCapacity = 18;
                public const string kStartMap = "teenagerTutorialMap", kGrownMap = "tutorialMap";
                public const string kSelfName = "Zaz Izuda{:NPC's name}";
                public const string kMotherName = "Ave Vurir{:NPC's name}";
                public const string kManName = "Orrin Talbeck{:NPC's name}";
                /// <summary>The larger view the lesson shows its world in, whatever the player's stored view.</summary>
                public const int kLessonViewLevel = 1;
                public const float kGrowSeconds = 5f;
                public const float kGrownAge = 22f;
                /// <summary>While the girl grows up in the dark the canvas's order, and the girl's own order above it.</summary>
                public const int kCanvasDarkOrder = 20000, kSelfDarkOrder = 20500;
                public const string kLobbyScene = SceneNames.kLobby;

                /// <summary>The number of the step that runs or waits; 0 during the set-up.</summary>
                public int currentStep { get; private set; }

                /// <summary>Raised as each step starts, with its number.</summary>
                public static event Action<int>? stepStarted;

                public PlayerController? m_playerController, m_motherController, m_maleController, m_babyController;
                public ObjectController? m_gooseBerryBush, m_wildOnionPlant, m_stone, m_rock, m_tulereed1, m_tulereed2, m_reedBundle1, m_reedBundle2,
                    m_basket, m_bananaTree, m_sharpStone, m_barrelCactus, m_burdock, m_dugBurdock, m_wildCarrotPlant, m_dugWildCarrot, m_carrotPlant, m_bowlOfWater;

                private readonly List<Func<Promise>> m_steps = new();

                public override void OnStateEnter()
                {
                    m_ui.SetBlack();
                    // The lesson's larger view is lent for the run only: the stored level stays the player's, and
                    // the machine gives the view and the window's orientation back when the scene goes.
                    var settings = GlobalSettingsManager.instance;
                    settings.cameraSizeOverride = kLessonViewLevel;
                    settings.useCamSizeOverride = true;
                    // The window stays wide while the lesson runs: an orientation picked in its settings is kept
                    // for the lobby.
                    settings.orientationOverride = EScreenOrientation.LandscapeLeft;
                    Screen.orientation = EScreenOrientation.LandscapeLeft;
                    m_changeProducer.SpawnTutorialMap(kStartMap);
                    m_playerController = m_changeProducer.SpawnPlayer(kSelfId, new Vector2(-3, 0), HumanGender.Female, SkinTone.Asian, 12, false);
                    m_changeProducer.SetName(m_playerController, CultureManager.Tr.tutorial(kSelfName));
                    Place(GooseberryBush, -2, 1, o => m_gooseBerryBush = o);
                    Place(WildOnionPlant, -1, -1, o => m_wildOnionPlant = o);
                    Place(Stone, -1, -2, o => m_stone = o);
                    Place(BigHardRock, 1, -2, o => m_rock = o);
                    Place(TuleReeds, 2, -1, o => m_tulereed1 = o);
                    Place(TuleReeds, 2, 0, o => m_tulereed2 = o);
                    Place(BananaTree, 6, -7, o => m_bananaTree = o);
                    Place(Burdock, 6, -5, o => m_burdock = o);
                    Place(FruitingBarrelCactus, 9, -7, o => m_barrelCactus = o);
                    Place(SeedingWildCarrot, 4, -7, o => m_wildCarrotPlant = o);
                    Place(DeepTilledRow, -5, 0, o => m_carrotPlant = o);
                    Place(BowlOfWater, -5, 1, o => m_bowlOfWater = o);
                    m_replayController.viewer?.SetTrackTarget(m_playerController.gameObject, false);

                    DressingSteps();
                    FoodSteps();
                    ToolSteps();
                    ForagingSteps();
                    FarmingSteps();
                    GrowingUpSteps();
                    BabySteps();
                    EndSteps();

                    var chain = m_changeProducer.SpawnPlayerAsync(kMotherId, new Vector2(5, 0), HumanGender.Female, SkinTone.Asian, 50, false)
                        .Then(mother => { m_motherController = mother; return Promise.Resolved(); });
                    for (var i = 0; i < m_steps.Count; i++)
                    {
                        var number = i + 1;
                        var step = m_steps[i];
                        chain = chain.Then(() =>
                        {
                            currentStep = number;
                            stepStarted?.Invoke(number);
                            return step();
                        });
                    }
                    chain.Done();
                }

                private void Place(GameItem item, int x, int y, Action<ObjectController?> store) =>
                    m_changeProducer.SpawnObjectAsync(item, new Vector2(x, y)).Done(store);

                // ---- the chain's vocabulary ----

                private PlayerController self => m_playerController!;
                private PlayerController mother => m_motherController!;
                private PlayerController man => m_maleController!;

                private void Step(Func<Promise> step) => m_steps.Add(step);

                private void Step(Action action) => m_steps.Add(() => { action(); return Promise.Resolved(); });

                private void Store(Func<Promise<ObjectController?>> step, Action<ObjectController?> store) =>
                    m_steps.Add(() => step().Then(o => store(o)));

                private void Says(Func<PlayerController> who, string key) => Step(() => m_changeProducer.PlayerSay(who(), CultureManager.Tr.tutorial(key)));

                private void Wait(float seconds) => Step(() => Utilities.Timer.In(seconds));

                private void WalksTo(Func<PlayerController> who, Func<Vector2> cell) => Step(() => m_changeProducer.MoveToTile(who(), cell()));

                private void WalksToWaiting(Func<PlayerController> who, Vector2 cell) => Step(() => m_changeProducer.MoveToTileAsync(who(), cell, false));

                private void Food(int count) => Step(() => m_changeProducer.SetHunger(self, count, kFoodCapacity));

                private void FoodLess() => Step(() => m_changeProducer.SetHunger(self, self.foodStore - 1, kFoodCapacity));

                private void TapCell(int x, int y) => Step(() => MoveToTile(self, new Vector2(x, y), ""));

                private static Vector2 At(ObjectController? o) => (Vector2)Utilities.Vector.FromFloatToInt(o!.transform.position.XY());

                /// <summary>
                /// A person's cell: where she stands, or where she is heading while she still walks, so that "the
                /// cell above her" after a walk without waiting is taken from the walk's end and not from mid-way,
                /// where it would put her on the cell the player is about to tap. The producer's walks are local
                /// paths: the server's destination of a person stays where she was spawned.
                /// </summary>
                private static Vector2 At(PlayerController p) =>
                    p.isLocalMoving ? (Vector2)p.path2Dest[^1] : (Vector2)Utilities.Vector.FromFloatToInt(p.position);

                private static Vector2Int Cell(Vector2 v) => Utilities.Vector.FromFloatToInt(v);

                // ---- stage 1, dressing (steps 1 to 17) ----

                private void DressingSteps()
                {
                    Step(() => m_changeProducer.SetName(mother, CultureManager.Tr.tutorial(kMotherName)));
                    Step(() => m_changeProducer.SetAncestors(self, new List<int> { kMotherId }));
                    Step(() => GiveItem(mother, SealskinCoat));
                    Step(Utilities.Frames.SkipOne);
                    Step(() => GiveClothing(mother, SealskinCoat));
                    Step(Utilities.Frames.SkipOne);
                    Step(() =>
                    {
                        if (m_replayController.gameUI?.keyboardButton is { } keyboard) keyboard.interactable = false;
                        m_changeProducer.SetHunger(self, 10, kFoodCapacity);
                    });
                    Step(() => m_ui.FadeFromBlack());
                    WalksToWaiting(() => mother, new Vector2(-1, 0));
                    Says(() => mother, "Put this on young lady!");
                    Step(() => m_changeProducer.DropObjectAsync(mother, new Vector3(At(mother) + new Vector2(-1, -1), 0)).Then(o => { m_coat = o; }));
                    Step(() => PickupObject(self, m_coat!, "", false));
                    Step(() => FlipPlayer(self));
                    Says(() => mother, "Swipe to yourself to put it on");
                    Step(() => PutOnHeldClothes(self, ""));
                    Says(() => mother, "It's important to stay warm");
                    Wait(2);
                }

                private ObjectController? m_coat;

                // ---- stage 2, food (steps 18 to 43) ----

                private void FoodSteps()
                {
                    Says(() => mother, "Always watch your food bar, above");
                    Wait(3);
                    Says(() => mother, "When food is low you must eat to survive!");
                    Food(4);
                    TapCell(-3, 1);
                    Says(() => mother, "This is a Gooseberry bush");
                    WalksToWaiting(() => mother, new Vector2(-1, 1));
                    Wait(3);
                    Says(() => mother, "Tap the bush to pick a berry");
                    Store(() => PickPlant(self, m_gooseBerryBush!, ""), o => m_gooseBerryBush = o);
                    Wait(1);
                    Says(() => mother, "Swipe to yourself to eat what you're holding");
                    WalksTo(() => mother, () => At(mother) + new Vector2(0, 1));
                    Step(() => EatFood(self, ""));
                    Says(() => mother, "Notice that your food bar fills up");
                    Wait(3);
                    Says(() => mother, "Over here too!");
                    WalksTo(() => mother, () => At(m_wildOnionPlant) + new Vector2(1, 0));
                    Says(() => mother, "This is a Wild Onion, tap it to pick it!");
                    Step(() => PickupObject(self, m_wildOnionPlant!, "", false));
                    Wait(1);
                    Says(() => mother, "This time, press the eat button to eat what you're holding");
                    WalksTo(() => mother, () => At(mother) + new Vector2(0, 1));
                    Step(() => EatFoodWithButton(self));
                    Says(() => mother, "Notice that your food bar fills up");
                    Wait(3);
                }

                // ---- stage 3, tools and basket (steps 44 to 80) ----

                private void ToolSteps()
                {
                    Says(() => mother, "You need to start helping the family");
                    Wait(3);
                    FoodLess();
                    WalksTo(() => mother, () => At(mother) + new Vector2(0, -1));
                    Says(() => mother, "Grab that stone");
                    Step(() => PickupObject(self, m_stone!, "", false));
                    Says(() => mother, "Swipe to that rock to sharpen your stone");
                    FoodLess();
                    Step(() => FlipPlayer(mother));
                    Store(() => UseTool(self, m_rock!, ""), o => m_rock = o);
                    Says(() => mother, "You can use a sharp stone to cut things");
                    Wait(4);
                    Says(() => mother, "Swipe to that Tule reed to cut it");
                    FoodLess();
                    Store(() => UseTool(self, m_tulereed1!, ""), o => m_reedBundle1 = o);
                    WalksTo(() => mother, () => At(mother) + new Vector2(-1, 0));
                    Says(() => mother, "Swipe to the second Tule reed to cut it too");
                    Store(() => UseTool(self, m_tulereed2!, ""), o => m_reedBundle2 = o);
                    Says(() => mother, "Drop your sharp stone");
                    Store(() => DropObject(self, Cell(At(self) + new Vector2(-1, -1)), ""), o => m_sharpStone = o);
                    Says(() => mother, "Pick up a reed bundle");
                    Step(() => PickupObject(self, m_reedBundle1!, "", false));
                    FoodLess();
                    Says(() => mother, "Swipe to the other reed bundle to craft a basket");
                    Store(() => UseTool(self, m_reedBundle2!, ""), o => m_basket = o);
                    Says(() => mother, "All crafting is done by combining two objects, and The Book shows how");
                    Wait(6);
                    Says(() => mother, "A basket is great for foraging food, let's go do that");
                    FoodLess();
                    Wait(3);
                    Says(() => mother, "But we should bring your sharp stone");
                    Step(() => PickupObject(self, m_sharpStone!, "", false));
                    Says(() => mother, "Swipe to your basket to put it in the basket");
                    Store(() => PutHeldItemInContainerOnGround(self, m_basket!, ""), o => m_basket = o);
                    WalksTo(() => mother, () => At(m_basket) + new Vector2(-1, 0));
                    Says(() => mother, "Swipe up from the basket to pick it up");
                    Step(() => PickupGroundContainer(self, m_basket!, ""));
                }
            }
        }
    }
}
