/*
 * Queues the later part of the intro lesson's script: foraging, farming, growing up, the baby and
 * the return to the lobby. The stage methods play nothing when called; they append closures to
 * m_steps, and OnStateEnter, having called them in stage order, links the list into one promise
 * chain in which a step starts once the one before it has resolved. Closures therefore read fields
 * such as m_basket when their step runs, and Store steps write the object an action yields back
 * into a field for later steps. HideDisplay and ShowDisplay share two lists across the dark
 * passage, while AgeRoutine runs as a coroutine beside the chain.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;
using static Game.tutorial.GameItem;

namespace Game.tutorial;

public static partial class LocalTutorial
{
    public static partial class Lessons
    {
        public static partial class IntroTutorialLesson
        {
            public sealed partial class PutOnClothesState
            {
                /// <summary>
                /// Worked out anew at each use from the burdock's cell: with the plant placed at
                /// (6, -5) this is (4, -6). The basket is dropped here and the mother later walks
                /// to the same cell, so moving the burdock in OnStateEnter moves both.
                /// </summary>
                private Vector2 besideBurdock => At(m_burdock) + new Vector2(-2, -1);

                // ---- stage 4, foraging trip (steps 81 to 152) ----

                private void ForagingSteps()
                {
                    // A step's number is its place in m_steps, and Says, Wait, FoodLess and the
                    // other helpers add one step apiece. Inserting or removing a line here shifts
                    // the numbers stepStarted raises for all that follows, and the ranges in the
                    // stage headings with them.
                    Says(() => mother, "This way!");
                    FoodLess();
                    Wait(kShortPause);
                    // The chain does not wait for this walk, so the mother is still on her way
                    // when the player is asked to tap the next cell.
                    WalksTo(() => mother, () => new Vector2(7, -3));
                    TapCell(6, -2);
                    Says(() => mother, "Keep up!");
                    Wait(kShortPause);
                    WalksTo(() => mother, () => new Vector2(7, -5));
                    TapCell(8, -4);
                    Says(() => mother, "Different biomes have different vegetation");
                    Wait(3);
                    Says(() => mother, "This dark green jungle biome has bananas");
                    Wait(3);
                    Says(() => mother, "Drop your basket over there");
                    // The cell is computed when the step runs, and m_basket takes the object the
                    // drop yields, which the container steps below then work on.
                    Store(() => DropObject(self, Cell(besideBurdock), ""), o => m_basket = o);
                    Says(() => mother, "Now pick a banana from the tree");
                    // Relative to the end of her last walk, even if she is still moving: from (7,
                    // -5) she goes on to (7, -7).
                    WalksTo(() => mother, () => At(mother) + new Vector2(0, -2));
                    Wait(1);
                    Store(() => PickPlant(self, m_bananaTree!, ""), o => m_bananaTree = o);
                    Wait(kShortPause);
                    Says(() => mother, "Swipe to the basket to put it in");
                    Store(() => PutHeldItemInContainerOnGround(self, m_basket!, ""), o => m_basket = o);
                    Says(() => mother, "The desert biome has cactus fruit");
                    Wait(4);
                    Says(() => mother, "Tap the cactus to pick its fruit");
                    Store(() => PickPlant(self, m_barrelCactus!, ""), o => m_barrelCactus = o);
                    Says(() => mother, "Swipe to yourself to eat what you're holding");
                    FoodLess();
                    Step(() => EatFood(self, ""));
                    Says(() => mother, "Tap the basket to retrieve the sharp stone from it");
                    // The spoken lines depend on the basket's contents: the sharp stone went in
                    // during ToolSteps and the banana after it, and this step is expected to bring
                    // out the banana. The swap that follows then puts the stone in the player's
                    // hand, which the digging step needs.
                    Store(() => GetItemFromContainer(self, m_basket!, "", false), o => m_basket = o);
                    Says(() => mother, "Oh you got the banana, tap the basket again to swap item");
                    Store(() => SwapHeldItemWithItemInContainerOnGround(self, m_basket!, ""), o => m_basket = o);
                    WalksTo(() => mother, () => besideBurdock);
                    Says(() => mother, "Burdock grows in green biome, but you need a tool for it");
                    // One cell to the right of the burdock, (7, -5) for a plant at (6, -5). The
                    // drop of the stone below is measured from where she stands after this step.
                    Step(() => MoveToTile(self, At(m_burdock) + new Vector2(1, 0), ""));
                    Says(() => mother, "Swipe on to the burdock with a sharp stone to dig it up");
                    WalksTo(() => mother, () => At(mother) + new Vector2(0, 1));
                    // The result goes to m_dugBurdock while m_burdock keeps its old reference, so
                    // the pick-up further on must use the dug object.
                    Store(() => UseTool(self, m_burdock!, ""), o => m_dugBurdock = o);
                    Says(() => mother, "Drop your stone so you can pick the burdock");
                    // Lands one cell below the player, (7, -6) when she stands at (7, -5).
                    // m_sharpStone is set again from the drop because the stone has been in the
                    // basket and in her hand since it was last stored, and a later step picks it
                    // up from the ground.
                    Store(() => DropObject(self, Cell(At(self) + new Vector2(0, -1)), ""), o => m_sharpStone = o);
                    Says(() => mother, "Tap the dug burdock to pick it up");
                    Step(() => PickupObject(self, m_dugBurdock!, "", false));
                    Wait(kShortPause);
                    FoodLess();
                    Says(() => mother, "Swipe to yourself to eat what you're holding");
                    Step(() => EatFood(self, ""));
                    Says(() => mother, "We can get seeds from this wild carrot");
                    WalksTo(() => mother, () => At(m_wildCarrotPlant) + new Vector2(0, 1));
                    Wait(4);
                    Says(() => mother, "Tap the wild carrot to pick its seeds");
                    // Picking seeds comes before digging: the plant it yields replaces
                    // m_wildCarrotPlant, and that is the object the stone is used on later.
                    Store(() => PickPlant(self, m_wildCarrotPlant!, ""), o => m_wildCarrotPlant = o);
                    Says(() => mother, "We can plant those seeds later to grow more carrots");
                    Wait(4);
                    FoodLess();
                    Says(() => mother, "Swipe to the basket to put the seeds in it");
                    // Storing the seeds empties her hand for the sharp stone and puts them in the
                    // basket after the banana. FarmingSteps counts on getting the seeds, not the
                    // banana, when it takes an item out.
                    Store(() => PutHeldItemInContainerOnGround(self, m_basket!, ""), o => m_basket = o);
                    Says(() => mother, "Now you can dig up the carrot");
                    Wait(3);
                    Says(() => mother, "Get your sharp stone");
                    Step(() => PickupObject(self, m_sharpStone!, "", false));
                    Says(() => mother, "Swipe to the carrot with a sharp stone to dig it up");
                    Store(() => UseTool(self, m_wildCarrotPlant!, ""), o => m_dugWildCarrot = o);
                    Says(() => mother, "Drop your sharp stone so you can pick the carrot");
                    Store(() => DropObject(self, Cell(At(self) + new Vector2(0, -1)), ""), o => m_sharpStone = o);
                    Says(() => mother, "Eat the carrot and bring the carrot seeds to the camp");
                    Wait(1);
                    Step(() => PickupObject(self, m_dugWildCarrot!, "", false));
                    Wait(kShortPause);
                    FoodLess();
                    Says(() => mother, "Swipe to yourself to eat what you're holding");
                    Step(() => EatFood(self, ""));
                }

                // ---- stage 5, farming (steps 153 to 184) ----

                private void FarmingSteps()
                {
                    Says(() => mother, "Now you know what natural foods to gather, so let's try growing new food");
                    Wait(5);
                    Says(() => mother, "Swipe up from the basket to pick it up");
                    // A plain Step, so m_basket is not renewed while the basket is carried; the
                    // drop at the camp stores the object anew before anything is taken from it.
                    Step(() => PickupGroundContainer(self, m_basket!, ""));
                    Says(() => mother, "This way!");
                    Wait(kShortPause);
                    WalksTo(() => mother, () => new Vector2(7, -3));
                    TapCell(6, -3);
                    FoodLess();
                    Says(() => mother, "Keep up!");
                    WalksTo(() => mother, () => new Vector2(5, 0));
                    TapCell(3, 0);
                    Says(() => mother, "Come on!");
                    WalksTo(() => mother, () => new Vector2(-1, 0));
                    TapCell(0, 0);
                    Says(() => mother, "Drop the basket by swiping down");
                    FoodLess();
                    // The player was sent to (0, 0), so the basket is put down at (0, -1).
                    Store(() => DropObject(self, Cell(At(self) + new Vector2(0, -1)), ""), o => m_basket = o);
                    Says(() => mother, "Pick up the carrot seeds by pressing the basket");
                    Store(() => GetItemFromContainer(self, m_basket!, "", false), o => m_basket = o);
                    Says(() => mother, "Plant the carrot seeds in the tilled row over there");
                    FoodLess();
                    // m_carrotPlant follows one spot through its forms: it begins as the tilled
                    // row at (-5, 0), becomes whatever planting yields here, then whatever
                    // watering yields, and GrowingUpSteps finally points it at a newly spawned
                    // carrot row.
                    Store(() => UseTool(self, m_carrotPlant!, ""), o => m_carrotPlant = o);
                    WalksTo(() => mother, () => new Vector2(-3, 0));
                    Says(() => mother, "Pick up the bowl of water");
                    Step(() => PickupObject(self, m_bowlOfWater!, "", false));
                    Says(() => mother, "Swipe to the tilled ground to water the carrots");
                    FoodLess();
                    Store(() => UseTool(self, m_carrotPlant!, ""), o => m_carrotPlant = o);
                    Says(() => mother, "Carrots will grow in time");
                    Wait(4);
                    // Done by the script, with no prompt to the player: whatever she holds at that
                    // moment is put one cell below her, so her hand is free before the growing-up
                    // scene.
                    Step(() => m_changeProducer.DropObject(self, HeldBy(self), Cell(At(self) + new Vector2(0, -1))));
                }

                // ---- stage 6, growing up (steps 185 to 188) ----

                private void GrowingUpSteps()
                {
                    Step(() =>
                    {
                        // The canvas goes among the world's objects, above them all; the girl's override lies above it.
                        if (m_ui.canvas is { } canvas) (canvas.sortingLayerName, canvas.sortingOrder) = (WorldLayers.kObjectsSorting, kCanvasDarkOrder);
                        // 20500 lies above the canvas's 20000, so the girl stays visible while the
                        // black covers the rest of the world. The last step of this stage must
                        // lift this override again.
                        self.ownObject.sortController?.SetOrderOverride(true, kSelfDarkOrder);
                        HideDisplay();
                        m_ui.FadeToBlack();
                        // The step lasts as long as this timer; the promise or result of the fade
                        // itself is not awaited.
                        return Utilities.Timer.In(2);
                    });
                    Step(() =>
                    {
                        // From here on the mother property must not be used in a step; BabySteps
                        // refers to her by kMotherId only.
                        EngineObject.Destroy(mother.gameObject);
                        // The chain does not wait for this spawn, only for the timer below.
                        // m_maleController is set in the callback and first needed when BabySteps
                        // makes the man walk.
                        m_changeProducer.SpawnPlayerAsync(kManId, new Vector2(3, 0), HumanGender.Male, SkinTone.Tone5, 14, false).Done(p =>
                        {
                            m_maleController = p;
                            m_changeProducer.SetName(p, CultureManager.Tr.tutorial(kManName));
                        });
                        // Runs beside the chain for the same kGrowSeconds that the step waits, so
                        // the next step comes at about the moment she reaches kGrownAge.
                        self.StartCoroutine(AgeLerp(kGrowSeconds, kGrownAge));
                        return Utilities.Timer.In(kGrowSeconds);
                    });
                    Step(() =>
                    {
                        // Texts and particles are restored, and the grown map and carrot row
                        // requested, while the screen is black; the fade comes last so that the
                        // change is not seen happening.
                        ShowDisplay();
                        m_ui.SetBlack();
                        m_changeProducer.SpawnTutorialMap(kGrownMap);
                        m_changeProducer.SpawnObjectAsync(CarrotRow, new Vector2(-5, 0)).Done(o => m_carrotPlant = o);
                        m_ui.FadeFromBlack();
                        return Utilities.Timer.In(2);
                    });
                    // Undoes the sorting set in this stage's first step. It has to follow the
                    // two-second wait above, since the canvas must keep its place below the girl
                    // until the black has faded.
                    Step(() =>
                    {
                        // Back over the world, its order kept.
                        if (m_ui.canvas is { } canvas) canvas.sortingLayerName = Canvas.kInterfaceLayer;
                        self.ownObject.sortController?.SetOrderOverride(false, 0);
                    });
                }

                // What the dark made see-through, given back when the screen lightens even where it is put away
                // by then: the top paper goes, with its line, once the line is emptied (the bowl set down as the
                // screen darkens), and a line shown later on it (the baby's) would else come back see-through.
                private readonly List<Engine.UI.ParticleSystem> m_darkParticles = new();
                /// <summary>
                /// Filled by HideDisplay and emptied by ShowDisplay, like the particle list. The
                /// final HideDisplay in EndSteps has no matching ShowDisplay, as the scene is left
                /// afterwards.
                /// </summary>
                private readonly List<Text> m_darkTexts = new();

                /// <summary>Every active text and particle graphic of the display made see-through (and the particles stopped).</summary>
                private void HideDisplay()
                {
                    // Without a display nothing is hidden and nothing is recorded.
                    if (m_replayController.gameUI is not { } display) return;
                    m_darkParticles.AddRange(display.GetComponentsInChildren<Engine.UI.ParticleSystem>(false));
                    m_darkTexts.AddRange(display.GetComponentsInChildren<Text>(false));
                    SetDisplayAlpha(0, m_darkParticles, m_darkTexts);
                }

                /// <summary>Every active text and particle graphic of the display, and each the dark made see-through, shown again.</summary>
                private void ShowDisplay()
                {
                    if (m_replayController.gameUI is not { } display) return;
                    // Joins what is active now with what was recorded in the dark, each graphic
                    // once: with A and B recorded, B since put away and C newly active, the result
                    // is A, B and C. ToList must run before the lists are cleared, because the
                    // query is lazy and would otherwise find them empty.
                    var particles = display.GetComponentsInChildren<Engine.UI.ParticleSystem>(false).Union(m_darkParticles).Where(p => p != null).ToList();
                    var texts = display.GetComponentsInChildren<Text>(false).Union(m_darkTexts).Where(t => t != null).ToList();
                    m_darkParticles.Clear();
                    m_darkTexts.Clear();
                    // Earlier alpha values are not recorded, so everything comes back at full
                    // alpha.
                    SetDisplayAlpha(1, particles, texts);
                }

                private static void SetDisplayAlpha(float alpha, IEnumerable<Engine.UI.ParticleSystem> graphics, IEnumerable<Text> texts)
                {
                    foreach (var particles in graphics)
                    {
                        var c = particles.color;
                        particles.color = new Color(c.r, c.g, c.b, alpha);
                        // Particles are switched off as well as made transparent; texts below stay
                        // enabled and change only in alpha.
                        particles.enabled = alpha > 0;
                    }
                    foreach (var text in texts)
                    {
                        var c = text.color;
                        text.color = new Color(c.r, c.g, c.b, alpha);
                    }
                }

                /// <summary>A frame routine of the own player's view that grows her from her age now to the goal age over the duration.</summary>
                public IEnumerator AgeLerp(float duration, float goalAge) => new AgeRoutine(this, duration, goalAge);

                /// <summary>
                /// Written as an explicit enumerator with three phases: not started, running,
                /// ended. One MoveNext call advances one frame, and the starting age is read at the
                /// first call, not in the constructor.
                /// </summary>
                private sealed class AgeRoutine : IEnumerator
                {
                    private readonly PutOnClothesState m_state;
                    private readonly float m_duration, m_goalAge;
                    private float m_initialAge, m_elapsed, m_lastAge;
                    private bool m_started, m_ended;

                    public AgeRoutine(PutOnClothesState state, float duration, float goalAge)
                    {
                        m_state = state;
                        m_duration = duration;
                        m_goalAge = goalAge;
                    }

                    public object? Current => null;

                    /// <summary>
                    /// The age last passed to SetAge; 0 until the routine has set one.
                    /// </summary>
                    public float lastAge => m_lastAge;

                    public bool MoveNext()
                    {
                        if (m_ended) return false;
                        var self = m_state.self;
                        if (!m_started)
                        {
                            m_started = true;
                            m_initialAge = self.age;
                            m_elapsed = 0;
                        }
                        // Checked before time is added, so the frame that reaches the duration
                        // still sets the goal age and the call after it ends the routine. A
                        // duration of zero ends at the first call, leaving the age untouched and
                        // avoiding a division by zero.
                        if (m_elapsed >= m_duration)
                        {
                            m_ended = true;
                            return false;
                        }
                        m_elapsed += Time.deltaTime;
                        // The clamp stops a long last frame from overshooting: 5.01 of 5 seconds
                        // gives 1, not 1.002.
                        var t = Math.Clamp(m_elapsed / m_duration, 0f, 1f);
                        // Linear: from 12 to 22 over 5 seconds, 2.5 seconds in gives t = 0.5 and
                        // an age of 17.
                        m_lastAge = m_initialAge + (m_goalAge - m_initialAge) * t;
                        m_state.m_changeProducer.SetAge(self, m_lastAge);
                        return true;
                    }

                    public void Reset() => throw new NotSupportedException("the growing-up routine cannot start over");
                }

                // ---- stage 7, the baby (steps 189 to 205) ----

                private void BabySteps()
                {
                    // Unlike the man's spawn, this promise is returned, so the chain waits until
                    // m_babyController is set; the next step already needs it.
                    Step(() => m_changeProducer.SpawnPlayerAsync(kBabyId, self.position, HumanGender.Female, SkinTone.Asian, 0, false)
                        .Then(baby => { m_babyController = baby; }));
                    // Ids, nearest first: the girl, then her own mother. The mother's object is
                    // gone by now, but her id is enough here.
                    Step(() => m_changeProducer.SetAncestors(m_babyController!, new List<int> { kSelfId, kMotherId }));
                    // The waiting form of the walk, so the man speaks his first line only once he
                    // has arrived.
                    WalksToWaiting(() => man, new Vector2(-3, -2));
                    Says(() => man, "What is that noise!");
                    Wait(4);
                    Says(() => man, "Oh you had a baby!");
                    Wait(3);
                    Says(() => man, "Pick up your baby to feed it!");
                    Step(() => PickupBaby(self, m_babyController!, ""));
                    Says(() => man, "You need to name your baby!");
                    Step(() => NameBaby(m_babyController!, ""));
                    Says(() => man, "Cute name!");
                    Wait(3);
                    Says(() => man, "When you start as an adult");
                    Wait(3);
                    Says(() => man, "You can name yourself!");
                    // Leaves the last line readable before EndSteps hides the texts.
                    Wait(3);
                }

                // ---- stage 8, the end (steps 206 to 208) ----

                private void EndSteps()
                {
                    // The canvas is back on the interface layer and the girl's order override is
                    // lifted, so this time the black covers her too.
                    Step(() =>
                    {
                        HideDisplay();
                        m_ui.FadeToBlack();
                        return Utilities.Timer.In(2);
                    });
                    Step(() =>
                    {
                        var settings = GlobalSettingsManager.instance;
                        settings.orientationMode = settings.orientationMode;
                        // Set in the step before the load, so that tutorial mode is already off
                        // when the lobby scene starts.
                        settings.tutorialMode = false;
                    });
                    // Leaving the scene triggers the state machine's OnDestroy, which gives back
                    // the lent view and orientation; that is why no step here does so.
                    Step(() => SceneManager.LoadScene(kLobbyScene));
                }
            }
        }
    }
}
