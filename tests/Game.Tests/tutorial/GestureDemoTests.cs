/*
 * Plays the gesture demos in a headless game and follows the sequence from one demo scene to the
 * next. StartDemos boots the game and returns it with a demo running; the test then owns it and
 * disposes it. Controller and Current search for the running DemoController afresh on each call,
 * because a new one comes with the next demo, while the static DemoController.index carries the
 * place in the sequence across scene loads. Press clicks an overlay button and waits for that
 * change or for the scene named by kAfter.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;
using Game.tutorial;
using Game.world;

namespace Game.Tests.tutorial;

/// <summary>The gesture demos headless: the sequence across its scene loads, each recording's scene and pauses, the hand.</summary>
public sealed class GestureDemoTests
{
    /// <summary>
    /// Name of the bare scene the sequence leaves for; being in it is how the tests know the demos
    /// are over.
    /// </summary>
    private const string kAfter = "afterDemos";

    /// <summary>The game booted at camera size level 2 and the sequence started at <paramref name="index"/>, its demo scene started.</summary>
    private static HeadlessGame StartDemos(int index = 0, Action? setUp = null)
    {
        var game = new HeadlessGame();
        try
        {
            SceneManager.Register(kAfter, () => new GameObject("After"));
            // Differs from the level 0 the demos run at, so the tests can see both the change and
            // the return.
            GlobalSettingsManager.instance.cameraSizeLevel = 2;
            // Runs after the boot and before the sequence starts, so a test can replace resources
            // before the first demo loads.
            setUp?.Invoke();
            DemoController.StartDemoSequence(kAfter);
            // Set after the sequence is started and before a frame is stepped, so the scene that
            // then comes up plays this demo.
            DemoController.index = index;
            Assert.True(game.host.RunUntil(() => Controller() != null, 20), "the demo scene did not start");
            // The controller can be found before its scene has started; one more frame lets it.
            game.host.Step();
            return game;
        }
        catch
        {
            // On failure the caller never receives the game, so its using cannot dispose it.
            game.Dispose();
            throw;
        }
    }

    private static DemoController? Controller() => EngineObject.FindObjectOfType<DemoController>();

    private static DemoController Current() => Controller() ?? throw new InvalidOperationException("no demo is playing");

    /// <summary>Clicks a button of the overlay and steps until the next demo's scene has started, or the sequence has left.</summary>
    private static void Press(HeadlessGame game, string button)
    {
        // Kept to tell the next controller from this one by reference, since both have the same
        // type.
        var before = Current();
        game.ui.Click(button);
        // Either a different controller exists or the sequence has left. Having no controller, as
        // between two scenes, counts as not finished yet.
        Assert.True(game.host.RunUntil(() => Controller() is { } c && !ReferenceEquals(c, before) || game.scene == kAfter, 120), $"{button} did not end the demo");
        game.host.Step();
    }

    [Fact]
    public void The_camera_stays_at_level_0_through_all_eight_demos_and_returns_only_when_the_sequence_ends()
    {
        using var game = StartDemos();
        // The played flag is set, in memory and in the stored preferences, as soon as the sequence
        // starts and not at its end.
        Assert.True(GlobalSettingsManager.instance.gestureVideoPlayed);
        Assert.Equal(1, PlayerPrefs.GetInt(GlobalSettingsManager.kGestureVideoPlayedTag));
        for (int k = 0; k < DemoController.s_names.Length; k++)
        {
            Assert.Equal((DemoController.kScene, k, 0), (game.scene, DemoController.index, GlobalSettingsManager.instance.cameraSizeLevel));
            Assert.Equal(DemoController.s_names[k], Current().demo!.GetType().Name);
            Press(game, "JumpToNext");
        }
        // Jumping on the last demo ends the sequence as finishing it does.
        Assert.Equal((kAfter, 8, 2), (game.scene, DemoController.index, GlobalSettingsManager.instance.cameraSizeLevel));
    }

    [Fact]
    public void Quitting_in_the_first_demo_goes_straight_to_the_next_scene_with_the_camera_level_back()
    {
        using var game = StartDemos();
        Press(game, "QuitDemo");
        // The index goes from 0 straight to 8, the same end state as after all the demos; 2 is the
        // level StartDemos set.
        Assert.Equal((kAfter, 8, 2), (game.scene, DemoController.index, GlobalSettingsManager.instance.cameraSizeLevel));
    }

    [Fact]
    public void Pressing_jump_during_the_fade_in_and_again_during_the_fade_out_skips_one_demo_only()
    {
        using var game = StartDemos();
        game.ui.Click("JumpToNext");
        game.ui.Click("JumpToNext");
        Assert.True(game.host.RunUntil(() => game.scene == DemoController.kScene && Controller() != null && DemoController.index == 1 && Current().demo != null, 120));
        // Runs on for a while, so that a second skip still under way would show up as index 2.
        game.host.RunFor(1);
        Assert.Equal(1, DemoController.index);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 3)]
    [InlineData(6, 2)]
    [InlineData(7, 2)]
    public void Each_recording_builds_the_scene_its_hand_points_at_and_holds_its_pause_points(int index, int pauses)
    {
        using var game = StartDemos(index);
        var name = DemoController.s_names[index];
        var device = Current().device!;
        var seen = 0;
        var facts = new List<string>();
        // Ends when the records are used up and the device is not paused. Records that are still
        // null do not match the pattern, so the loop goes on, for at most 1800 frames.
        for (int frame = 0; frame < 60 * 30 && !(device.records is { Count: 0 } && !device.paused); frame++)
        {
            game.host.Step();
            // The scene is examined once per pause, on the frame the count changes. Findings are
            // collected, not asserted, so a failure lists them all.
            if (device.pausesReached == seen) continue;
            seen = device.pausesReached;
            var map = Current().demo!.map!;
            var self = PlayerManager.singleton!.selfPlayer;
            if (index is 0 or 3 or 4 or 5 && map.GetObject(3, 0) == null) facts.Add($"pause {seen}: nothing in cell (3, 0)");
            if (index is 2 or 6 or 7 && self == null) facts.Add($"pause {seen}: no own player");
            // The tunic is due only at this demo's second pause. A missing player or missing
            // clothing also ends in null and is reported.
            if (index == 6 && seen == 2 && self?.clothing?.GetWearable(EClothing.Tunic, 0) == null) facts.Add("pause 2: no tunic worn");
        }
        Assert.Empty(facts);
        Assert.Equal(pauses, seen);
        Assert.Empty(device.records!);
        Assert.DoesNotContain(game.logs.entries, e => e.level == ELogLevel.Error);
        // The last pause script finishes the demo: three seconds later it fades out and the next one starts.
        Assert.True(game.host.RunUntil(() => DemoController.index == index + 1, 60 * 8), $"{name} did not finish by itself");
    }

    [Fact]
    public void The_third_demo_is_titled_with_its_place_in_the_sequence()
    {
        using var game = StartDemos(2);
        // The index is zero-based, so demo 2 reads 3/8. The expected words go through the same
        // translation lookup, which keeps the test independent of the language.
        Assert.Equal(CultureManager.Tr.tutorial("Control Gestures") + "\n3/8 " + CultureManager.Tr.tutorial("Eating"), Current().demo!.titleText!.text);
    }

    [Fact]
    public void The_hand_taps_at_the_foot_of_the_object_and_keeps_its_world_point_when_the_window_changes_or_turns()
    {
        using var game = StartDemos();
        var demo = Current().demo!;
        // The hand is examined while the recording is paused, so playback does not move it between
        // the measurements.
        Assert.True(game.host.RunUntil(() => Current().device!.paused, 120));
        game.host.Step();
        var hand = demo.handObject!;
        Assert.True(hand.gameObject.activeInHierarchy);
        Assert.True(demo.darkCover!.activeInHierarchy);
        var target = demo.map!.GetObject(3, 0)!;
        // The foot is the object's horizontal position at its lowest world height, not its centre.
        var foot = new Vector3(target.transform.position.X, target.lowestWdPosY, 0);
        var canvas = Canvas.RootOf(hand)!;
        Assert.True(Vector2.Distance(canvas.WorldToCanvasPoint(foot), hand.anchoredPosition) < 0.5f);
        // A narrower window, still landscape: the hand stays on the foot.
        game.host.headlessPlatform.screenWidth = 1440;
        game.host.Step();
        Assert.True(Vector2.Distance(canvas.WorldToCanvasPoint(foot), hand.anchoredPosition) < 0.5f);
        var wide = hand.anchoredPosition;

        game.host.headlessPlatform.screenWidth = 720;
        game.host.headlessPlatform.screenHeight = 1280;
        game.host.Step();
        Assert.True(Vector2.Distance(canvas.WorldToCanvasPoint(foot), hand.anchoredPosition) < 0.5f);
        // Guards against a hand that ignores the turn: it must follow the foot and also have
        // clearly moved on the canvas.
        Assert.True(Vector2.Distance(wide, hand.anchoredPosition) > 10, "the hand did not move with the turned screen");
    }

    [Fact]
    public void A_swipe_of_1_3_units_lasts_about_0_92_s_from_the_touch()
    {
        using var game = StartDemos(1);
        var demo = Current().demo!;
        Assert.True(game.host.RunUntil(() => Current().device!.paused, 120));
        var image = demo.handObject!.GetComponent<Image>()!;
        // The change to the touching sprite marks the start of the timing; the highlight reaching
        // cell (4, 0) marks its end.
        Assert.True(game.host.RunUntil(() => image.sprite == demo.onSurfaceImage, 120));
        var touched = Time.time;
        var highlighter = EngineObject.FindObjectOfType<HighlightController>()!;
        Assert.True(game.host.RunUntil(() => highlighter.current is HighlightController.Grid { grid: var g } && g == new Vector2Int(4, 0), 120));
        // Allows 0.03 s either way, because both moments are only noticed on whole frames.
        Assert.InRange(Time.time - touched, 0.89f, 0.95f);
    }

    [Fact]
    public void A_demo_missing_from_the_resources_is_logged_by_name_and_the_next_one_plays()
    {
        // The replacement template is a bare object with no demo on it, so the first demo cannot
        // be played.
        using var game = StartDemos(0, () => Resources.RegisterTemplate("PickupObjectDemo", () => new GameObject("NoDemo")));
        Assert.True(game.logs.Contains("\"PickupObjectDemo\"", ELogLevel.Error));
        // No button is pressed: the sequence has to move on to the second demo by itself.
        Assert.True(game.host.RunUntil(() => Controller()?.demo is DropObjectDemo, 20));
        Assert.Equal(1, DemoController.index);
    }
}
