/*
 * Plays a two-step lesson in the real window, with the mouse going where the hint hand points
 * instead of to fixed coordinates. The test builds a small map, hands the lesson to the rig's
 * state machine, checks the hand and the caption in a captured picture, then follows the hand with
 * a click and a drag. Its nullable locals are filled inside the Invoke callbacks, so the order of
 * the setup blocks matters.
 */
using System.Numerics;
using Engine;
using Game.session;
using Game.tutorial;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>A two-step lesson of the offline tutorial played with the display's own mouse in the real window.</summary>
[Collection(WindowCollection.kName)]
public sealed class TutorialEngineSmokeTests
{
    private const string kScene = "TutorialEngine";
    /// <summary>
    /// The player spawns at (0, 0), so this cell is two down from the spawn; the lesson's drop
    /// target and the final map check share it.
    /// </summary>
    private static readonly Vector2Int kDropCell = new(0, -2);
    private readonly WindowFixture m_window;

    public TutorialEngineSmokeTests(WindowFixture window) { m_window = window; }

    /// <summary>Pick up the stone, then put it down on the marked cell.</summary>
    private sealed class TwoSteps(PlayerController me, ObjectController stone) : LessonState
    {
        public bool finished;

        /// <summary>
        /// The drop begins only in the pick-up's Then callback, so the two hints follow one
        /// another, and finished turns true after both steps.
        /// </summary>
        public override void OnStateEnter() =>
            PickupObject(me, stone, "Pick up the stone", false)
                .Then(() => DropObject(me, kDropCell, "Put it down here"))
                .Done(_ => finished = true);
    }

    [Fact]
    public void The_hint_and_caption_show_over_the_stone_a_click_picks_it_up_and_a_swipe_down_drops_it()
    {
        TutorialRig? rig = null;
        PlayerController? me = null;
        ObjectController? stone = null;
        TwoSteps? lesson = null;
        m_window.StartGame(kScene, () => SceneManager.Register(kScene, GameScene.BuildWorld));
        m_window.host.Invoke(() =>
        {
            // Only cell (1, 0) differs from grass; the checks below expect the object there to
            // have id 33.
            rig = TutorialRig.Build(TutorialRig.Map((x, y) => (x, y) == (1, 0) ? "0:0:33" : TutorialRig.kGrass));
            me = rig.producer.SpawnPlayer(1, Vector2.Zero, HumanGender.Female, SkinTone.Medium, 20, false);
            rig.viewer.SetTrackTarget(me.gameObject, false);
        });
        // The lesson starts only once the spawned player has no commit pending.
        m_window.StepWhile(() => me!.hasPendingCommit);
        m_window.host.Invoke(() =>
        {
            stone = rig!.map.GetObject(1, 0);
            lesson = new TwoSteps(me!, stone!);
            rig.machine.ChangeState(lesson);
        });

        // The hand as the overlay draws it: its picture's box, and the gestures it shows.
        var pic = m_window.Capture(4);
        var hand = m_window.host.Invoke(() => rig!.indicator.overlayPicture!.rectTransform.screenRect);
        var file = SmokeRun.Shot("tutorial-hint-and-caption.png");
        m_window.host.SaveScreenshot(file);
        // The casts cut fractions off, so one is added to the far edges to keep a partly covered
        // last row or column in the count.
        var skin = pic.Count((int)hand.xMin, (int)hand.yMin, (int)hand.xMax + 1, (int)hand.yMax + 1, p => WindowFixture.Picture.Near(p, (255, 219, 179), 30));
        Assert.True(skin > 40, $"the hand of the hint at the stone, {skin} pixels in {hand} (see {file})");
        var box = m_window.host.Invoke(() => Engine.UI.RectTransformExtensions.Rect(rig!.canvas.title!).screenRect);
        var caption = pic.Count((int)box.xMin, (int)box.yMin, (int)box.xMax, (int)box.yMax, p => WindowFixture.Picture.Near(p, (255, 245, 209), 40));
        Assert.True(caption > 30, $"the caption's words at the top, {caption} pixels (see {file})");

        RealMouse.Click(m_window, DrawnGesture(rig!)[0]);
        m_window.StepWhile(() => me!.heldObject == null);
        // Empty hands read as 0, so a missed pick-up fails as 33 against 0.
        Assert.Equal(33, m_window.host.Invoke(() => me!.heldObject?.id ?? 0));
        // The gesture must be read after the lesson has moved on to the drop, or it would still be
        // the pick-up's.
        m_window.StepWhile(() => rig!.machine.currentState?.waiting?.step != nameof(LessonState.DropObject));

        var swipe = DrawnGesture(rig!);
        // Only the ends of the drawn path matter here: press at the first point, lift at the last.
        RealMouse.Drag(m_window, swipe[0], swipe[^1]);
        m_window.StepWhile(() => !lesson!.finished);
        Assert.True(m_window.host.Invoke(() => lesson!.finished), "the lesson's two steps are done");
        Assert.Equal(33, m_window.host.Invoke(() => rig!.map.GetObject(kDropCell.x, kDropCell.y)?.id ?? 0));
        Assert.Null(m_window.host.Invoke(() => me!.heldObject));
    }

    private static Vector2 Screen(TutorialRig rig, Vector2 world) => rig.viewer.camera.WorldToScreenPoint(new Vector3(world, 0)).XY();

    /// <summary>The gesture the hint hand draws, in window points.</summary>
    private Vector2[] DrawnGesture(TutorialRig rig) => m_window.host.Invoke(() =>
        LessonDriver.WatchHand(rig.indicator, () => m_window.host.Step())!.Select(p => Screen(rig, p)).ToArray());
}
