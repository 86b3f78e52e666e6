using Engine;
using Game.core;
using Game.tutorial;
using Intro = Game.tutorial.LocalTutorial.Lessons.IntroTutorialLesson;
using Template = Game.tutorial.LocalTutorial.Lessons.TemplateLesson;

namespace Game.Tests.tutorial;

/// <summary>
/// Every hint of both lessons followed as a new player follows it: the gesture the hand draws (its fingertip
/// where it presses, a swipe from where it presses to where it lifts, read from the hand's own transform with
/// the real template) made through the interaction manager, which must complete the step it hints at.
/// </summary>
public sealed class DrawnHintTests
{
    private const int kLessonFrames = 60 * 60 * 10;
    /// <summary>Frames a step may take to see its gesture: the release arrives in the frame after the finger lifts.</summary>
    private const int kTakeFrames = 3;

    private static HeadlessGame Enter(LocalTutorial.LessonKind lesson)
    {
        var game = new HeadlessGame();
        game.Load(SceneNames.kLocalTutorial, _ =>
        {
            // The operator the display's ticker asks stays on a closed loopback port: no outside name is looked up.
            PaasUrl.DomainHead = "http://127.0.0.1:" + StubWebServer.FreePort();
            SceneManager.Register(SceneNames.kLocalTutorial, () => LocalTutorial.Build<ReplayController>(lesson));
        });
        return game;
    }

    private static LessonDriver Driver(HeadlessGame game)
    {
        LessonDriver? driver = null;
        Assert.True(game.host.RunUntil(() => (driver = LessonDriver.ForScene(game.host)) != null, 10), "the tutorial's manager never came");
        return driver!;
    }

    /// <summary>
    /// Plays the lesson until <paramref name="done"/>, each hinted step by the hand's drawn gesture only; a step
    /// that refuses it is written down (with what the hand drew) and then played at its target, so one run lists
    /// every refusing hint. The steps that show no hand get their gesture or naming from the driver.
    /// </summary>
    private static (List<string> refused, int hinted) FollowTheHand(HeadlessGame game, LessonDriver driver, Func<bool> done, Func<string> where)
    {
        var refused = new List<string>();
        var hinted = 0;
        for (var frame = 0; frame < kLessonFrames && !done(); frame++)
        {
            var wait = driver.waiting;
            if (wait == null)
            {
                game.host.Step();
                continue;
            }
            var hint = LessonDriver.hint;
            if (wait.lessonEvent is ELessonEvent.NameChild or ELessonEvent.NameSelf || hint == null || !hint.gameObject.activeInHierarchy)
            {
                driver.PlayUntil(() => !ReferenceEquals(driver.waiting, wait), 2);
                continue;
            }
            var label = where();
            var drawn = LessonDriver.WatchHand(hint, () => game.host.Step());
            Assert.True(drawn != null, $"{label}: the hand of {wait.step} never completed a cycle");
            hinted++;
            driver.Play(drawn!);
            if (game.host.RunUntil(() => !ReferenceEquals(driver.waiting, wait), kTakeFrames)) continue;
            refused.Add($"{label} {wait.step} drawn {string.Join(" ", drawn!.Select(p => $"({p.X:0.00}, {p.Y:0.00})"))} target {LessonDriver.Target(wait)}");
            driver.PlayUntil(() => !ReferenceEquals(driver.waiting, wait), 600);
        }
        Assert.True(done(), $"the lesson stalled at {where()} waiting {driver.waiting}");
        return (refused, hinted);
    }

    [Fact]
    public void Every_hint_of_the_intro_lesson_drawn_as_the_hand_draws_it_completes_its_step()
    {
        using var game = Enter(LocalTutorial.LessonKind.intro);
        var driver = Driver(game);
        Intro.PutOnClothesState? State() => EngineObject.FindObjectOfType<LocalTutorial.Manager>()?.lesson?.currentState as Intro.PutOnClothesState;
        var (refused, hinted) = FollowTheHand(game, driver, () => game.scene == SceneNames.kLobby, () => $"step {State()?.currentStep}");
        Assert.True(refused.Count == 0, $"{refused.Count} hints refused:\n" + string.Join("\n", refused));
        // Every step of the lesson that shows a hand: all but the eat button and the naming.
        Assert.Equal(47, hinted);
    }

    [Fact]
    public void Every_hint_of_the_template_lesson_drawn_as_the_hand_draws_it_completes_its_step()
    {
        using var game = Enter(Template.chain);
        var driver = Driver(game);
        var manager = EngineObject.FindObjectOfType<LocalTutorial.Manager>()!;
        var canvas = manager.lesson!.ui!;
        var (refused, hinted) = FollowTheHand(game, driver, () => canvas.title?.text == Template.kCompleteText,
            () => manager.lesson.currentState?.GetType().Name ?? "no state");
        Assert.True(refused.Count == 0, $"{refused.Count} hints refused:\n" + string.Join("\n", refused));
        Assert.Equal(26, hinted);
    }
}
