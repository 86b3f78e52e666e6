/*
 * Checks where TouchIndicator puts its hand, how the hand moves through a swipe, and how the
 * caption canvas fades and layers. Each test builds a TutorialWorld, gives the hint an Indicate
 * call and steps the host: the call places the hint's own transform at once, while the picture
 * below it takes its offset, visibility and sprite as frames pass. The drawing tests go one step
 * further and capture a rendered frame through OverlayFrame, then look for the hand among its draw
 * items.
 */
using System.Numerics;
using Engine;
using Game.@interface;
using Game.tutorial;
using Game.world;
using static Game.tutorial.GameItem;

namespace Game.Tests.tutorial;

/// <summary>Where the touch hint stands, how its swipes cycle and how the caption canvas fades.</summary>
public sealed class TouchHintTests
{
    /// <summary>
    /// Compares X and Y only, so the depth at which the hint stands does not matter.
    /// </summary>
    private static void Near(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A plain thing is met 0.1 right of and above its foot, so the stone on (1, 0) gives (1.1,
    /// 0.1). Tall things keep the 0.1 sideways but are met higher: the reeds on row 1 have their
    /// cell's edge at 1.5, and the hint must stay FingerSpot.kClearance below it.
    /// </summary>
    [Fact]
    public void Hints_stand_by_the_thing_the_player_or_the_cell()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var baby = w.Spawn(2, 3, 0, age: 0);
        var stone = w.Put(Stone, 1, 0);
        var reeds = w.Put(TuleReeds, -2, 1);
        // The real template: its fingertip is the picture's own point, and it meets a thing just above its foot.
        var hint = w.rig.indicator;
        Assert.Equal(Vector2.Zero, hint.newPictureOffset);
        var at = hint.transform;

        hint.IndicateTap(stone);
        Near(new Vector2(1.1f, 0.1f), at.position);
        // A tall thing is met higher up, but inside its own cell (whose edge lies half a unit above its foot),
        // as is a grown player's body.
        hint.IndicateTap(reeds);
        Assert.Equal(-1.9f, at.position.X, 3);
        Assert.InRange(at.position.Y, 1.3f, 1.5f - FingerSpot.kClearance);
        hint.IndicateSwipeUpFromThing(reeds);
        // A swipe that starts at the thing uses the plain 0.1 offset even for the tall reeds; only
        // the tap is raised.
        Near(new Vector2(-1.9f, 1.1f), at.position);
        Assert.Equal(TouchIndicator.States.SwipeUpFromOrigin, hint.state);
        hint.IndicateTap(me);
        Assert.Equal(0.1f, at.position.X, 3);
        Assert.InRange(at.position.Y, 0.3f, 0.5f - FingerSpot.kClearance);
        hint.IndicateTap(baby);
        Near(new Vector2(3.1f, 0.1f + 0.4f / 14), at.position);
        hint.IndicateSwipeToThing(me);
        // A swipe that ends on the player aims at the middle of the body, without the sideways
        // 0.1, at the same height range as a tap.
        Assert.Equal(0, at.position.X, 3);
        Assert.InRange(at.position.Y, 0.3f, 0.5f - FingerSpot.kClearance);
        Assert.Equal(TouchIndicator.States.SwipeToOrigin, hint.state);
        hint.IndicateSwipeDown(new Vector2(2, 3));
        // The hint stands one cell above the target, so the swipe down from there ends on the cell
        // (2, 3).
        Near(new Vector2(2, 4), at.position);
        Assert.Equal(TouchIndicator.States.SwipeToDrop, hint.state);

        // A tap on a cell is offset from its point, the fingertip drawn inside the cell; the picture shows one
        // frame after its first step.
        hint.IndicateTap(new Vector2(2, 3));
        Near(new Vector2(2, 3), at.position);
        var picture = hint.spriteRenderer!.gameObject;
        Assert.False(picture.activeSelf);
        w.host.Step();
        Assert.False(picture.activeSelf);
        // The offset is applied to the picture and not to the hint, whose transform stays on the
        // cell's point. The next check makes sure that the shifted fingertip still falls in the
        // same cell.
        Near(new Vector2(2, 3) + hint.gridOffset, hint.spriteRenderer.transform.position);
        Assert.Equal(new Vector2Int(2, 3), WorldCells.Of(hint.spriteRenderer.transform.position));
        w.host.Step();
        Assert.True(picture.activeSelf);
        Assert.Same(hint.noPressSprite, hint.spriteRenderer.sprite);
        w.host.RunFor(0.6f);
        Assert.Same(hint.pressSprite, hint.spriteRenderer.sprite);
        hint.IndicateTap(stone);
        // A new hint hides the picture at once, so the hand is not seen at its old place. The step
        // after it must also clear the cell offset, since a tap on a thing uses none.
        Assert.False(picture.activeSelf);
        w.host.Step();
        Near(Vector2.Zero, hint.spriteRenderer.transform.localPosition);
    }

    /// <summary>How far beside the fingertip a finger on a mouse lands: 4 pixels in a 1280 × 720 window, and a little more.</summary>
    private const float kLanding = 0.05f;

    /// <summary>
    /// Puts the fingertip, and points all round it, through the same tap filter that real gestures
    /// use, and expects each of them to reach what the hint is about.
    /// </summary>
    [Fact]
    public void A_tap_hint_leaves_room_round_its_fingertip_for_a_finger_that_lands_beside_it()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var hint = w.rig.indicator;
        var filters = w.rig.replay.gestureEvents!;
        // What a tap at the point is about: a thing or a person, or else the bare cell.
        object Reached(Vector2 p) =>
            (object?)filters.FilterTapOnCandidates(p, InteractionManager.FindAllObjectsAroundPoint(p)) ?? WorldCells.Of(p);
        // Hands the thing back as the expected target, so that a case can place it, hint at it and
        // name it in one expression.
        object Tap(ObjectController thing)
        {
            hint.IndicateTap(thing);
            return thing;
        }
        var cases = new (string what, Func<object> indicate)[]
        {
            // Tall things were met on the edge of their cell, half a unit above the foot.
            ("the reeds", () => Tap(w.Put(TuleReeds, -3, 2))),
            ("the banana tree", () => Tap(w.Put(BananaTree, 4, -3))),
            ("the cactus", () => Tap(w.Put(FruitingBarrelCactus, -4, -3))),
            // A cell's tap offset put the fingertip on the player who stands there.
            ("the own cell", () => { hint.IndicateTap(me.position); return new Vector2Int(0, 0); }),
        };
        foreach (var (what, indicate) in cases)
        {
            // The thing is only put into the world when its own case runs. The step that follows
            // moves the picture to its offset, and the fingertip is read after that.
            var wanted = indicate();
            w.host.Step();
            var tip = hint.spriteRenderer!.transform.position.XY();
            // Round -1 tests the fingertip itself; 0 to 15 go round it in steps of π/8, or 22.5°.
            // Round 4, for example, is at 90° and lies 0.05 straight above.
            for (var i = -1; i < 16; i++)
            {
                var at = i < 0 ? tip : tip + kLanding * new Vector2(MathF.Cos(i * MathF.PI / 8), MathF.Sin(i * MathF.PI / 8));
                var reached = Reached(at);
                Assert.True(reached.Equals(wanted), $"{what}: a finger at {at} (the fingertip at {tip}) reaches {reached}, not {wanted}");
            }
        }
    }

    [Fact]
    public void A_swipe_down_holds_moves_lifts_hides_and_starts_again_every_two_seconds()
    {
        using var w = new TutorialWorld();
        var hint = w.rig.indicator;
        hint.dropSwipeOffset = new Vector2(0, 0.2f);
        var hand = hint.spriteRenderer!;
        hint.IndicateSwipeDown(new Vector2(0, 0));
        var seen = new List<(float t, bool shown, Vector2 at, bool pressed)>();
        for (var i = 0; i < 150; i++)
        {
            // The clock is read before the step, so a sample can be up to a frame off. The windows
            // below therefore keep clear of the moments at which the phases change.
            var t = hint.lerptime;
            w.host.Step();
            seen.Add((t, hand.gameObject.activeSelf, new Vector2(hand.transform.localPosition.X, hand.transform.localPosition.Y), ReferenceEquals(hand.sprite, hint.pressSprite)));
        }
        // The stroke runs one unit down, from the drop offset at 0.2 to -0.8. While the hand holds
        // it is exactly at a; while it moves it is strictly between the two.
        var a = new Vector2(0, 0.2f);
        var b = new Vector2(0, -0.8f);
        Assert.Contains(seen, s => s.t < 0.3f && s.shown && s.at == a && !s.pressed);
        Assert.Contains(seen, s => s.t is > 0.4f and < 0.6f && s.at == a && s.pressed);
        Assert.All(seen.Where(s => s.t is > 0.7f and < 1.3f), s => Assert.True(s.pressed && s.at.Y < a.Y && s.at.Y > b.Y));
        Assert.All(seen.Where(s => s.t is > 1.7f and < 2f), s => Assert.False(s.shown));
        // The next cycle shows the hand again at the start.
        Assert.Contains(seen.Skip(125), s => s.shown && s.at == a);
    }

    [Fact]
    public void The_swipe_onto_a_thing_comes_from_either_side_and_up_from_a_thing_goes_up()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var hint = w.rig.indicator;
        var sides = new HashSet<float>();
        // The same call on the same player may come from the left or the right, so it is repeated
        // until both were seen, with a limit of 40 so that a one-sided hint fails instead of
        // looping. A hand straight above would add the sign 0 and fail the comparison.
        for (var i = 0; i < 40 && sides.Count < 2; i++)
        {
            hint.IndicateSwipeToThing(me);
            w.host.Step();
            sides.Add(MathF.Sign(hint.spriteRenderer!.transform.localPosition.X));
        }
        Assert.Equal(new HashSet<float> { -1, 1 }, sides);

        hint.IndicateSwipeUpFromThing(me);
        w.host.RunFor(1.3f);
        Assert.InRange(hint.spriteRenderer!.transform.localPosition.Y, 0.8f, 1f);
    }

    /// <summary>
    /// The middle of each fade is checked with some room for the frame step: 1 s of the 2 s fade
    /// out and 0.5 s of the 1 s fade in both give about 0.5. Just past the end the value must be
    /// exactly 0 or 1, so it may not overshoot.
    /// </summary>
    [Fact]
    public void The_black_screen_fades_in_in_one_second_and_out_in_two()
    {
        using var w = new TutorialWorld();
        var ui = w.rig.canvas;
        var black = ui.blackscreen!;
        ui.SetBlack();
        Assert.True(ui.gameObject.activeSelf);
        Assert.Equal(Color.black, black.color);
        ui.FadeFromBlack();
        w.host.RunFor(1f);
        Assert.InRange(black.color.a, 0.45f, 0.55f);
        w.host.RunFor(1.1f);
        Assert.Equal(0, black.color.a);
        ui.FadeToBlack();
        w.host.RunFor(0.5f);
        Assert.InRange(black.color.a, 0.45f, 0.55f);
        w.host.RunFor(0.6f);
        Assert.Equal(1, black.color.a);
        Assert.True(ui.fadingToBlack);

        ui.SetText("");
        Assert.True(ui.gameObject.activeSelf);
        Assert.Equal("", ui.title!.text);
        // Its plate shows only behind words.
        foreach (var (caption, plate) in new[] { ("Tap the bush", true), ("", false), ("Eat", true) })
        {
            ui.SetText(caption);
            Assert.Equal(plate, ui.captionPlate!.enabled);
        }
    }

    /// <summary>The overlay's items of the one frame it is armed for.</summary>
    private sealed class OverlayFrame : IRenderer
    {
        public GameHost? armedOn;
        public List<DrawItem> overlay = new();
        public List<DrawItem> world = new();

        public void Render(RenderFrame frame)
        {
            // Detaches itself first, so that later frames do not overwrite the captured one. The
            // lists are copied for the test to search after the call; armedOn must be set before
            // the step.
            armedOn!.renderer = null;
            overlay = frame.overlay.ToList();
            world = frame.passes.SelectMany(p => p.items).ToList();
        }
    }

    /// <summary>What the next frame draws.</summary>
    private static OverlayFrame Frame(TutorialWorld w)
    {
        // Capturing takes a real step, so the world and the hint's cycle move on by one frame with
        // each call.
        var frame = new OverlayFrame { armedOn = w.host };
        w.host.renderer = frame;
        w.host.Step();
        return frame;
    }

    /// <summary>
    /// The hand is known by its texture, in either the pressed or the unpressed picture, so it is
    /// found at whatever point of its cycle the frame falls.
    /// </summary>
    private static bool IsHand(TouchIndicator hint, DrawItem i) =>
        i.kind == EDrawKind.Sprite && (ReferenceEquals(i.texture, hint.pressSprite!.texture) || ReferenceEquals(i.texture, hint.noPressSprite!.texture));

    /// <summary>The hand is drawn over the screens with its fingertip on the hint's point, as the camera sees it; its place among the overlay's items.</summary>
    private static int AssertHandOnItsPoint(TutorialWorld w, TouchIndicator hint, OverlayFrame frame, string when)
    {
        Assert.DoesNotContain(frame.world, i => IsHand(hint, i));
        var hand = frame.overlay.FindIndex(i => IsHand(hint, i));
        Assert.True(hand >= 0, $"{when}: the hand is not drawn over the screens");
        var tip = w.driver.Screen(hint.spriteRenderer!.transform.position.XY());
        var drawn = frame.overlay[hand];
        var pivot = hint.pressSprite!.pivot;
        // Takes p0 as the origin corner, p1 as the end of the width and p2 as the end of the
        // height. With p0 (100, 200), p1 (140, 200), p2 (100, 160) and a pivot of (0.25, 0.75) the
        // fingertip is at (110, 170).
        var drawnTip = drawn.p0 + (drawn.p1 - drawn.p0) * pivot.X + (drawn.p2 - drawn.p0) * pivot.Y;
        Assert.True(Vector2.Distance(tip, drawnTip) < 1.5f, $"{when}: the fingertip is drawn at {drawnTip}, not at {tip}");
        return hand;
    }

    [Fact]
    public void The_hand_is_drawn_over_the_caption_and_the_speech_bubbles_on_its_point()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var hint = w.rig.indicator;
        w.rig.canvas.SetText("Press yourself");
        w.producer.PlayerSay(me, "Over here");
        hint.IndicateTap(me);
        w.host.RunFor(0.7f);
        var frame = Frame(w);

        var hand = AssertHandOnItsPoint(w, hint, frame, "pressing");
        // The last match is taken, so a hand after it comes after every item of that text. One
        // word is searched for, which still matches if the caption is drawn in several pieces.
        var caption = frame.overlay.FindLastIndex(i => i.kind == EDrawKind.Text && i.text != null && i.text.Contains("Press", StringComparison.Ordinal));
        var plate = frame.overlay.FindLastIndex(i => i.kind == EDrawKind.Quad && i.color == TutorialTemplates.kCaptionPlate);
        var bubble = frame.overlay.FindLastIndex(i => i.kind == EDrawKind.Text && i.text != null && i.text.Contains("Over", StringComparison.Ordinal));
        // An item that was not found has index -1, and any hand index would be greater; this check
        // keeps the order test below from passing on a missing item.
        Assert.True(caption >= 0 && plate >= 0 && bubble >= 0, $"caption {caption} plate {plate} bubble {bubble}");
        Assert.True(hand > caption && hand > plate && hand > bubble, $"hand {hand} under caption {caption}, plate {plate} or bubble {bubble}");
    }

    [Fact]
    public void The_hand_is_not_drawn_over_the_settings_nor_the_question_before_leaving_and_is_drawn_on_its_point_again_once_they_close()
    {
        using var w = new TutorialWorld();
        var me = w.Spawn(1, 0, 0);
        var hint = w.rig.indicator;
        var hud = w.replay.gameUI!;
        hint.IndicateTap(me);
        w.host.RunFor(0.7f);
        AssertHandOnItsPoint(w, hint, Frame(w), "before the settings");

        // Looks in the world's passes as well as in the overlay, so a hand that only moved beneath
        // the open screen also fails.
        void AssertNoHand(string when)
        {
            var frame = Frame(w);
            Assert.False(frame.overlay.Exists(i => IsHand(hint, i)) || frame.world.Exists(i => IsHand(hint, i)), $"the hand is drawn over {when}");
        }
        w.driver.Press(hud.settingsButton!);
        var settings = hud.settingsController!;
        Assert.True(settings.gameObject.activeInHierarchy, "the settings did not open");
        AssertNoHand("the settings");
        w.driver.Press(settings.backButton!);
        var question = settings.quitDialog!;
        Assert.True(question.gameObject.activeInHierarchy, "the question did not open");
        Assert.Equal(InGameSettingsUIController.kBackQuestion, question._descriptionText!.text);
        AssertNoHand("the question before leaving");
        w.driver.Press(question.noButton!);
        Assert.False(question.gameObject.activeInHierarchy);
        // Closing the question leaves the settings open beneath it, so the hand must stay away
        // until those are closed too.
        AssertNoHand("the settings, once the question closed");
        w.driver.Press(settings.closeButton!);
        Assert.False(settings.gameObject.activeInHierarchy, "the settings did not close");
        AssertHandOnItsPoint(w, hint, Frame(w), "after the settings");

        // A message over the lesson (a name refused while naming the baby, say) as well.
        var message = Engine.UI.AlertDialog.Show("Censored Word Detected", "Please use a different name", "OK");
        AssertNoHand("a message");
        w.driver.Press(message.okButton!);
        Assert.False(message.isOpen, "the message did not close");
        // The hint was given only once, at the start of the test, so the hand has to return to its
        // point by itself after each screen closes.
        AssertHandOnItsPoint(w, hint, Frame(w), "after the message");
    }
}
