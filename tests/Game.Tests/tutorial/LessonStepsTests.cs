/*
 * Plays tutorial lesson steps against a simulated world and checks what the player, the map, the
 * display and the records show afterwards. A test builds its own TutorialWorld, spawns a player,
 * enters a lesson state through the rig and calls a step, which hands back a promise and waits for
 * its gesture. The gesture then comes from the driver as touches, as a directly raised event, or
 * as a call on the gesture handler. After that the host must be run forward for walks, outcomes
 * and pauses to play out, so tests poll the promise or game state with a limit. Order matters:
 * records are only timed if the listener is attached before the gesture.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.tutorial;
using Game.world;
using static Game.tutorial.GameItem;

namespace Game.Tests.tutorial;

/// <summary>The lesson steps played through the interaction manager and the tutorial's handlers.</summary>
public sealed class LessonStepsTests
{
    /// <summary>
    /// One frame at 60 per second, the unit for the tolerances in the timing checks; 2.5 frames is
    /// about 0.042 s.
    /// </summary>
    private const float kFrame = 1f / 60;

    /// <summary>Game time at which the first record matching the text arrives, and at which the promise resolves.</summary>
    private sealed class Timing
    {
        /// <summary>
        /// Minus one stands for "not yet". Game time is not negative, so tests can poll resolvedAt
        /// &gt;= 0 to learn that the step has finished.
        /// </summary>
        public float outcomeAt = -1, resolvedAt = -1;
        /// <summary>
        /// Counts all matching records while outcomeAt keeps the first, so an outcome that happens
        /// twice shows up here without shifting the measured pause.
        /// </summary>
        public int outcomes;

        /// <summary>
        /// The step has already been started when it arrives here as an argument, so this must run
        /// before the gesture that triggers the outcome. It assigns onRecord outright and replaces
        /// an earlier listener; a further listener has to be added afterwards with +=.
        /// </summary>
        public Timing(TutorialWorld w, string match, Promise step)
        {
            w.replay.onRecord = line =>
            {
                if (!line.Contains(match, StringComparison.Ordinal)) return;
                outcomes++;
                if (outcomeAt < 0) outcomeAt = Time.time;
            };
            step.Done(() => resolvedAt = Time.time);
        }

        /// <summary>
        /// Seconds from the first matching record to the promise resolving. Only meaningful once
        /// both times are set, since an unset one still counts as -1.
        /// </summary>
        public float pause => resolvedAt - outcomeAt;
    }

    /// <summary>
    /// From (0,0) a stone at (1,0) is exactly 1 away, so it is picked up on the spot and followed
    /// by the long pause. One at (1,1) is about 1.41 away, so the player walks first and the short
    /// pause follows.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, LessonState.kLongPause)]
    [InlineData(1, 1, true, LessonState.kShortPause)]
    public void PickupObject_walks_only_when_farther_than_one_and_pauses_after_the_pickup(int x, int y, bool walks, float pause)
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var stone = w.Put(Stone, x, y);
        var state = w.rig.Enter();
        var timing = new Timing(w, "hold=33", state.PickupObject(me, stone, "Pick up the stone", false));
        Assert.True(w.rig.canvas.gameObject.activeSelf);
        Assert.Equal("Pick up the stone", w.rig.canvas.title!.text);
        Assert.True(w.rig.indicator.gameObject.activeSelf);

        w.driver.Perform();
        // Accepting the gesture ends the waiting and hides caption and hint at once, before the
        // host has run on to the pickup itself.
        Assert.Null(state.waiting);
        Assert.False(w.rig.canvas.gameObject.activeSelf);
        Assert.False(w.rig.indicator.gameObject.activeSelf);
        Assert.True(w.host.RunUntil(() => timing.resolvedAt >= 0, 600));
        Assert.Equal(1, timing.outcomes);
        // The lower bound is exact, so a pause cut short fails; the upper one allows 2.5 frames
        // because times are only seen on frame boundaries.
        Assert.InRange(timing.pause, pause, pause + 2.5f * kFrame);
        Assert.True(walks == (me.position.Length() > 0.1f), $"the player stands on {me.position}");
        // For the stone at (1,1) the expected stand is (0,1), its left neighbour in the same row,
        // rather than the cell below it.
        if (walks) Assert.True(Vector2.Distance(new Vector2(0, 1), me.position) < 0.01f, $"beside the stone on its side, not on {me.position}");
        Assert.Equal((int)Stone, me.heldObject!.id);
    }

    [Fact]
    public void A_tap_elsewhere_keeps_the_step_waiting_and_two_quick_taps_pick_up_once()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var stone = w.Put(Stone, 1, 0);
        var other = w.Put(Stone, -1, 0);
        var state = w.rig.Enter();
        var timing = new Timing(w, "hold=33", state.PickupObject(me, stone, "", false));

        // Neither a miss nor a tap on a different stone of the same kind may satisfy the step: it
        // waits for this particular object, not for its id.
        w.driver.Miss();
        w.driver.Play(LessonDriverPoint(other));
        Assert.NotNull(state.waiting);
        Assert.True(w.rig.canvas.gameObject.activeSelf);
        Assert.Empty(w.records);

        var aim = w.driver.Screen(LessonDriverPoint(stone));
        // Raw finger events with a host step after each press and release make two separate taps
        // in quick succession. The first completes the step, and the second lands while its
        // outcome is still under way, so it must not cause another pickup.
        for (var i = 0; i < 2; i++)
        {
            w.driver.fingers.Down(Testing.LessonDriver.kFinger, aim);
            w.host.Step();
            w.driver.fingers.Up(Testing.LessonDriver.kFinger);
            w.host.Step();
        }
        Assert.True(w.host.RunUntil(() => timing.resolvedAt >= 0, 200));
        Assert.Equal(1, timing.outcomes);
        Assert.Same(other, w.map.GetObject(-1, 0));
    }

    /// <summary>
    /// World point to touch for an object: its map position raised by kObjectRise, so the touch
    /// lands on the drawn object rather than at its base.
    /// </summary>
    private static Vector2 LessonDriverPoint(ObjectController obj) => obj.transform.position.XY() + new Vector2(0, Testing.LessonDriver.kObjectRise);

    /// <summary>
    /// After a refused gesture the step must still be waiting with the same drop hint showing, and
    /// the hint's animation must have gone back to its beginning.
    /// </summary>
    [Fact]
    public void A_gesture_the_step_refuses_shows_its_hint_again_from_the_start()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 4, 1);
        var stone = w.Give(me, Stone);
        var state = w.rig.Enter();
        state.DropObject(me, new Vector2Int(4, 0), "");
        var hint = w.rig.indicator;
        // A newcomer's diagonal swipe toward the drop cell (no swipe down), then a tap on the ground beside it.
        foreach (var gesture in new[] { new[] { new Vector2(6, 2), new Vector2(5, 1.2f), new Vector2(4, 0.25f) }, [new Vector2(1, 1)] })
        {
            // Lets the hint get more than a second into its cycle before the gesture; otherwise a
            // small lerptime afterwards would not prove a restart.
            w.host.RunFor(1.5f);
            Assert.True(hint.lerptime > 1, $"the hint is {hint.lerptime} s into its cycle");
            w.driver.Play(gesture);
            Assert.NotNull(state.waiting);
            Assert.True(hint.gameObject.activeSelf);
            Assert.Equal(TouchIndicator.States.SwipeToDrop, hint.state);
            Assert.True(hint.lerptime < 0.1f, $"the hint did not start over: {hint.lerptime} s into its cycle");
        }
        Assert.Empty(w.records);
        Assert.Same(stone, me.heldObject);
    }

    /// <summary>
    /// For the target (4,0) the accepted block is x 3 to 5 and y -2 to 0. (3,-2) and (5,0) are
    /// opposite corners of it, while (4,1), (2,0) and (4,-3) lie one cell outside at the top, left
    /// and bottom.
    /// </summary>
    [Theory]
    [InlineData(3, -2, true)]
    [InlineData(5, 0, true)]
    [InlineData(4, 1, false)]
    [InlineData(2, 0, false)]
    [InlineData(4, -3, false)]
    public void DropObject_takes_a_swipe_ending_in_its_nine_cells_and_lands_on_its_cell(int x, int y, bool accepted)
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 4, 1);
        w.Give(me, Stone);
        var state = w.rig.Enter();
        var dropped = state.DropObject(me, new Vector2Int(4, 0), "");
        // Calls the handler with the end cell directly, so the case tests the step's own
        // acceptance rule without depending on how touches are turned into cells.
        w.rig.replay.gestureEvents!.OnDragDown.Invoke(new Vector2Int(x, y), w.rig.replay.commandEvents!);
        Assert.Equal(!accepted, state.waiting != null);
        // A refused swipe leaves the step waiting, so the proper gesture is played to finish it.
        // Both kinds of case then meet the same checks: the stone lies on (4,0), wherever the
        // swipe ended.
        if (!accepted) w.driver.Perform();
        Assert.True(w.host.RunUntil(() => dropped.state == EPromiseState.Resolved, 200));
        Assert.Same(w.map.GetObject(4, 0), dropped.value);
        Assert.Equal((int)Stone, dropped.value!.id);
        Assert.Null(me.heldObject);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EatFoodWithButton_pulses_the_button_and_takes_the_button_or_a_drag_to_oneself(bool button)
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        w.Give(me, Carrot);
        var state = w.rig.Enter();
        // Sets a caption before the step starts, so the later check that the canvas is hidden also
        // covers text this step did not put there.
        w.rig.canvas.SetText("left by the lesson");
        var eat = w.rig.replay.gameUI!.eatButton!;
        var bump = eat.GetComponent<Animator>()!;
        bool? pulsingWhenEaten = null;
        var timing = new Timing(w, "ate=1:402", state.EatFoodWithButton(me));
        // Samples the button's animation at the moment of the eating record, and only for the
        // first one, since ??= stops once a value is stored. It is added with += after Timing is
        // built, because Timing's constructor would otherwise overwrite it.
        w.replay.onRecord += line => pulsingWhenEaten ??= line.Contains("ate=1:402", StringComparison.Ordinal) ? bump.GetBool("bump") : null;
        Assert.True(bump.GetBool("bump"));
        Assert.Equal(ELessonEvent.DragSelf, state.waiting!.lessonEvent);
        if (button) eat.onClick.Invoke();
        else w.driver.Perform();
        Assert.True(w.host.RunUntil(() => timing.resolvedAt >= 0, 100));
        // A null fails here as well, so a missing eating record cannot pass for a button that has
        // stopped pulsing.
        Assert.False(pulsingWhenEaten);
        Assert.False(w.rig.canvas.gameObject.activeSelf);
        Assert.Equal(18 + 5 + 2, me.foodStore);
    }

    [Fact]
    public void RemoveClothes_ignores_another_piece_and_takes_off_the_back_shoe()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        w.Wear(me, 2, TutorialWorld.kShoe);
        w.Wear(me, 3, TutorialWorld.kShoe);
        w.Wear(me, 0, 1300);
        var state = w.rig.Enter();
        var done = state.RemoveClothes(me, (GameItem)TutorialWorld.kShoe, "");
        var events = w.rig.replay.gestureEvents!;
        // Slot 0 holds a different piece from the one the step asked for, so this drag must leave
        // it waiting.
        events.OnDragUp.Invoke(me.clothing!.GetWearable(0)!, w.rig.replay.commandEvents!);
        Assert.NotNull(state.waiting);
        events.OnDragUp.Invoke(me.clothing.GetWearable(2)!, w.rig.replay.commandEvents!);
        // The drag named the shoe in slot 2, yet position 2 still holds a shoe and position 3 is
        // zero: the step takes off the one from slot 3. Requiring a single record also proves that
        // the refused drag sent nothing.
        Assert.Contains("wear=1300|0|10400|0|0|0|0", Assert.Single(w.records));
        Assert.True(w.host.RunUntil(() => done.state == EPromiseState.Resolved, 100));
    }

    [Fact]
    public void The_naming_steps_leave_the_hint_and_pass_the_names_on_and_naming_oneself_is_unblocked()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var baby = w.Spawn(2, 1, 0, age: 0);
        var state = w.rig.Enter();
        // Puts up a hint by hand so the test can tell that the naming step leaves it showing while
        // it hides its own caption.
        w.rig.indicator.IndicateTap(me);
        var named = state.NameBaby(baby, "Name your baby");
        // The name travels as Base64 of its UTF-8 bytes: "Eve" becomes RXZl, which is what the N
        // record carries, while the P record shows it decoded.
        w.driver.Raise(givenName: Convert.ToBase64String("Eve"u8.ToArray()));
        Assert.True(w.rig.indicator.gameObject.activeSelf);
        Assert.False(w.rig.canvas.gameObject.activeSelf);
        Assert.Equal(["N 2 RXZl", "P 2 You are Eve curse=0"], w.records);
        Assert.True(w.host.RunUntil(() => named.state == EPromiseState.Resolved, 100));

        var hud = w.rig.replay.gameUI!;
        // Gives the name button two seconds in which it could appear, so that its absence means it
        // is blocked and not merely late. NameYourself then lifts the block.
        w.host.RunFor(2);
        Assert.False(hud.nameButton!.gameObject.activeSelf);
        state.NameYourself(me, "Name yourself");
        Assert.True(w.host.RunUntil(() => hud.nameButton.gameObject.activeSelf, 300));
    }

    [Fact]
    public void A_failing_outcome_is_logged_with_the_steps_name_and_the_lesson_waits_there()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var state = w.rig.Enter();
        var eat = state.EatFood(me, "Eat");
        // With nothing in the hand no drag reaches the body, so the event comes directly.
        w.driver.Raise();
        // Leaves a second for the failure to surface and for a wrongly continuing step to resolve.
        w.host.RunFor(1);
        Assert.True(w.game.logs.Contains("The lesson step EatFood failed", ELogLevel.Error));
        // The promise stays pending instead of being rejected or resolved, so whatever is chained
        // to the step does not run and the lesson goes no further.
        Assert.Equal(EPromiseState.Pending, eat.state);
    }

    [Fact]
    public void UseTool_after_a_walk_waits_a_third_of_a_second_before_and_after_the_use()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 3, 0);
        w.Give(me, SharpStone);
        var reeds = w.Put(TuleReeds, 0, 0);
        var state = w.rig.Enter();
        var cut = state.UseTool(me, reeds, "");
        var arrivedAt = -1f;
        // Timing takes a promise without a value, hence the conversion; cut itself is kept for
        // checking the resulting object.
        var timing = new Timing(w, "hold=34", Untyped(cut));
        w.driver.Raise();
        Assert.True(w.host.RunUntil(() =>
        {
            // The polling condition doubles as a probe: it notes the first time the player is seen
            // on (1,0), the reeds' right neighbour, which is the nearer side when coming from
            // (3,0).
            if (arrivedAt < 0 && Utilities.Vector.PlayerIsAtTarget(me, new Vector2Int(1, 0))) arrivedAt = Time.time;
            return timing.resolvedAt >= 0;
        }, 600));
        // If the player never reached that cell, arrivedAt would still be -1 and the difference
        // would overshoot the upper bound, so the check fails then too.
        Assert.True(timing.outcomeAt - arrivedAt is >= LessonState.kShortPause and <= LessonState.kShortPause + 2.5f * kFrame, $"arrived {arrivedAt}, used {timing.outcomeAt}, resolved {timing.resolvedAt}");
        // The pause after starts once the cut reeds show, which takes the record's tick and the object wait's frame.
        Assert.InRange(timing.pause, LessonState.kShortPause + 2 * kFrame, LessonState.kShortPause + 5.5f * kFrame);
        Assert.Equal((int)HarvestedTule, cut.value!.id);
    }

    /// <summary>
    /// Chains an empty callback to drop the value; the result resolves after the original promise
    /// does.
    /// </summary>
    private static Promise Untyped(Promise<ObjectController?> p) => p.Then(_ => { });

    /// <summary>
    /// Starting at (4,0) with the pile at (1,0), the right neighbour (2,0) would be closer, but the
    /// step must end on (0,0). The pile goes into the held basket, so its cell is empty afterwards.
    /// </summary>
    [Fact]
    public void PutInHeldContainer_from_far_right_walks_to_the_left_neighbour_and_fills_the_basket()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 4, 0);
        var basket = w.Give(me, Basket);
        var soil = w.Put(FertileSoilPile, 1, 0);
        var state = w.rig.Enter();
        var done = state.PutInHeldContainer(me, basket, soil, "");
        w.driver.Raise();
        Assert.True(w.host.RunUntil(() => done.state == EPromiseState.Resolved, 600));
        w.Settle();
        Assert.True(Vector2.Distance(new Vector2(0, 0), me.position) < 0.01f, $"on the pile's left neighbour, not {me.position}");
        Assert.Equal((int)BasketOfSoil, me.heldObject!.id);
        Assert.Null(w.map.GetObject(1, 0));
    }

    [Fact]
    public void MoveToTile_on_the_players_own_tile_resolves_at_once_and_elsewhere_on_arrival()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var state = w.rig.Enter();
        var stay = state.MoveToTile(me, Vector2.Zero, "");
        w.driver.Raise();
        // No host step runs between the event and this check, so with no distance to cover the
        // promise has to resolve within the event call itself.
        Assert.Equal(EPromiseState.Resolved, stay.state);
        var go = state.MoveToTile(me, new Vector2(2, 1), "");
        w.driver.Perform();
        Assert.Equal(EPromiseState.Pending, go.state);
        Assert.True(w.host.RunUntil(() => go.state == EPromiseState.Resolved, 300));
        Assert.Equal(new Vector2Int(2, 1), Utilities.Vector.From3To2Int(me.transform.position));
    }

    [Fact]
    public void An_animal_wanders_from_a_second_on_and_one_boxed_in_stays()
    {
        // The condition holds for the four cells at distance 1 from (6,0), namely (5,0), (7,0),
        // (6,1) and (6,-1), which closes in the second sheep; the other cells are plain grass.
        using var w = new TutorialWorld((x, y) => Math.Abs(x - 6) + Math.Abs(y) == 1 ? "0:0:33" : TutorialRig.kGrass);
        var free = w.producer.SpawnAnimalAsync(DomesticSheep, new Vector2(-5, 0));
        var boxed = w.producer.SpawnAnimalAsync(DomesticSheep, new Vector2(6, 0));
        // Stops just short of one second, when no animal may have moved yet; the four seconds that
        // follow are enough for the free sheep to set off.
        w.host.RunFor(0.9f);
        Assert.DoesNotContain(w.records, r => r.Contains("speed=2", StringComparison.Ordinal));
        w.host.RunFor(4);
        Assert.Contains(w.records, r => r.Contains("575 resp=-1 from=-5,0 speed=2", StringComparison.Ordinal));
        Assert.DoesNotContain(w.records, r => r.Contains("from=6,0", StringComparison.Ordinal));
        Assert.Same(boxed.value, w.map.GetObject(6, 0));
        Assert.NotNull(free.value);
    }

    /// <summary>
    /// A state that writes its calls to a list shared with other recorders, so the order across two
    /// states can be read from one log.
    /// </summary>
    private sealed class Recorder(List<string> log, string name) : LessonState
    {
        public override void OnStateEnter() => log.Add(name + " enter");
        /// <summary>
        /// Repeated updates collapse into one entry, so the log does not depend on how often the
        /// machine updates. Reading the last entry needs a non-empty log, which holds because
        /// entering the state writes one first.
        /// </summary>
        public override void OnStateUpdate() { if (log[^1] != name + " update") log.Add(name + " update"); }
        public override void OnStateExit() => log.Add(name + " exit");
    }

    [Fact]
    public void The_machine_hides_hint_and_caption_and_changes_states_exit_first()
    {
        using var w = new TutorialWorld();
        Assert.False(w.rig.indicator.gameObject.activeSelf);
        Assert.False(w.rig.canvas.gameObject.activeSelf);
        w.rig.machine.StartLesson();
        // Starting the lesson on this machine selects no state by itself; the first one comes from
        // ChangeState.
        Assert.Null(w.rig.machine.currentState);
        var log = new List<string>();
        w.rig.machine.ChangeState(new Recorder(log, "a"));
        w.host.Step();
        w.rig.machine.ChangeState(new Recorder(log, "b"));
        w.host.Step();
        Assert.Equal(["a enter", "a update", "a exit", "b enter", "b update"], log);
    }

    [Fact]
    public void The_display_is_in_tutorial_mode_with_the_tutorials_handlers()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var hud = w.rig.replay.gameUI!;
        Assert.True(hud.tutorialMode);
        var im = Game.@interface.InteractionManager.singleton!;
        Assert.Same(w.rig.replay.gestureEvents, im.gestureHandler);
        Assert.Same(w.rig.replay.commandEvents, im.commandHandler);
        Assert.Throws<NotImplementedException>(() => w.rig.replay.commandEvents!.PlayerMove(Vector2Int.zero, ENeighbourGrid.None));

        // A tap on an object no step waits for changes nothing.
        var stone = w.Put(Stone, 1, 0);
        w.driver.Play(LessonDriverPoint(stone));
        w.host.RunFor(0.5f);
        Assert.Empty(w.records);
        Assert.Same(stone, w.map.GetObject(1, 0));

        // No custom-animation picker in the tutorial, and naming oneself waits for the lesson.
        w.host.RunFor(3);
        // Three seconds have passed without either button showing, so they are held back and not
        // just slow to appear.
        Assert.False(hud.showAnimationListButton!.gameObject.activeSelf);
        Assert.False(hud.nameButton!.gameObject.activeSelf);
        w.rig.replay.UnblockNameSelfButton(me);
        Assert.True(w.host.RunUntil(() => hud.nameButton.gameObject.activeSelf, 300));
    }

    [Fact]
    public void A_curse_the_tutorial_refuses_closes_its_panel_and_leaves_the_waiting_step_as_it_was()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var baby = w.Spawn(2, 2, 0, age: 1);
        var stone = w.Put(Stone, -1, 0);
        var state = w.rig.Enter();
        // The promise is not kept; whether the step survives the curse is read from state.waiting
        // and, at the end, from the player's hand.
        state.PickupObject(me, stone, "", false);
        var hud = w.rig.replay.gameUI!;
        // A tap on the baby offers the curse, as in play; its OK sends the vote, which the tutorial refuses.
        w.driver.Play(baby.position + new Vector2(0, 0.3f));
        Assert.Equal(baby.playerId, hud.clickedPlayerId);
        w.host.Step();
        w.driver.Press(hud.curseButton!);
        Assert.False(hud.curseUIHidden);
        w.driver.Press(hud.cursePlayerController!.okButton!);
        w.host.Step(3);
        Assert.True(hud.curseUIHidden, "the refused curse left its panel open");
        // Besides closing the panel, the refusal must release the lock on the highlighted target.
        Assert.False(Game.@interface.InteractionManager.singleton!.highlightController!.hasLockedOn);
        Assert.Contains(w.game.logs.entries, e => e.message.Contains("no PlayerCurse command", StringComparison.Ordinal));
        Assert.Empty(w.records);
        Assert.NotNull(state.waiting);
        // Playing the step's own gesture shows that it still works after the refused curse, beyond
        // merely being marked as waiting.
        w.driver.Perform();
        Assert.True(w.host.RunUntil(() => me.heldObject != null, 200));
    }
}
