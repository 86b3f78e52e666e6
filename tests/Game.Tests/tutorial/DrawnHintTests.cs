using System.Numerics;
using Engine;
using Game.@interface;
using Game.core;
using Game.session;
using Game.tutorial;
using Game.world;
using Intro = Game.tutorial.LocalTutorial.Lessons.IntroTutorialLesson;
using Template = Game.tutorial.LocalTutorial.Lessons.TemplateLesson;

namespace Game.Tests.tutorial;

/// <summary>
/// Every hint of both lessons followed as a new player follows it: the gesture the hand draws (its fingertip
/// where it presses, a swipe from where it presses to where it lifts, read from the hand's own transform with
/// the real template) made through the interaction manager, which must complete the step it hints at. A hand on
/// a mouse lands a few pixels off, so the same gesture a little beside the drawn one (in a window of the
/// smallest size the game is played in) must reach the step just as the drawn one does.
/// </summary>
public sealed class DrawnHintTests
{
    private const int kLessonFrames = 60 * 60 * 10;
    /// <summary>Frames a step may take to see its gesture: the release arrives in the frame after the finger lifts.</summary>
    private const int kTakeFrames = 3;
    /// <summary>The window the landings are in pixels of.</summary>
    private const int kWidth = 1280, kHeight = 720;
    /// <summary>Frames given to the people around to come to a stop before the hand is followed.</summary>
    private const int kStillFrames = 60 * 10;

    /// <summary>
    /// Where a finger lands beside the drawn gesture, in pixels: the whole gesture shifted by 4 pixels in each
    /// of the eight directions and by 2 to the four sides; a swipe's press or lift alone moved by 4.
    /// </summary>
    private static readonly (string what, Vector2 shift, bool start, bool end)[] kLandings =
        Compass(4).Select(v => ("shifted", v, true, true))
            .Concat(Sides(2).Select(v => ("shifted", v, true, true)))
            .Concat(Sides(4).Select(v => ("pressed", v, true, false)))
            .Concat(Sides(4).Select(v => ("lifted", v, false, true)))
            .ToArray();

    private static IEnumerable<Vector2> Compass(float pixels) =>
        Enumerable.Range(0, 8).Select(i => pixels * new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4)));

    private static IEnumerable<Vector2> Sides(float pixels) => Compass(pixels).Where((_, i) => i % 2 == 0);

    private static HeadlessGame Enter(LocalTutorial.LessonKind lesson)
    {
        var game = new HeadlessGame(width: kWidth, height: kHeight);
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
            // As a person does, who waits for whoever walks across the spot to pass.
            game.host.RunUntil(() => EngineObject.FindObjectsOfType<PlayerController>().All(p => !p.isLocalMoving), kStillFrames);
            hinted++;
            var label = $"{where()} (hint {hinted})";
            var drawn = LessonDriver.WatchHand(hint, () => game.host.Step());
            Assert.True(drawn != null, $"{label}: the hand of {wait.step} never completed a cycle");
            var aside = Beside(driver, drawn!);
            if (aside.Count > 0) refused.Add($"{label} {wait.step} drawn {Points(drawn!)} target {LessonDriver.Target(wait)}, beside the drawn gesture: {string.Join("; ", aside)}");
            driver.Play(drawn!);
            if (game.host.RunUntil(() => !ReferenceEquals(driver.waiting, wait), kTakeFrames)) continue;
            refused.Add($"{label} {wait.step} drawn {Points(drawn!)} target {LessonDriver.Target(wait)}");
            driver.PlayUntil(() => !ReferenceEquals(driver.waiting, wait), 600);
        }
        Assert.True(done(), $"the lesson stalled at {where()} waiting {driver.waiting}");
        return (refused, hinted);
    }

    private static string Points(Vector2[] world) => string.Join(" ", world.Select(p => $"({p.X:0.00}, {p.Y:0.00})"));

    /// <summary>
    /// The drawn gesture and each landing beside it made with the gesture handler's actions only written down
    /// (its filters stay the tutorial's own), so nothing happens in the lesson; a landing whose action or target
    /// differs from the drawn gesture's is listed, with what it reached. The drawn one itself is then played for
    /// real and must be taken, so each landing that reaches the same action on the same target is taken too.
    /// </summary>
    private static List<string> Beside(LessonDriver driver, Vector2[] drawn)
    {
        var interaction = InteractionManager.singleton!;
        var real = interaction.gestureHandler!;
        var probe = new RecordingHandler(real);
        interaction.SetGestureHandler(probe);
        try
        {
            var screen = drawn.Select(driver.Screen).ToArray();
            var wanted = probe.Reached(() => driver.PlayOnScreen(screen));
            var aside = new List<string>();
            foreach (var (what, shift, start, end) in kLandings)
            {
                if (drawn.Length == 1 && !(start && end)) continue;
                var landed = screen.Select((p, i) => (i == 0 ? start : i == screen.Length - 1 ? end : start && end) ? p + shift : p).ToArray();
                var reached = probe.Reached(() => driver.PlayOnScreen(landed));
                if (reached != wanted) aside.Add($"{what} by ({shift.X:0.0}, {shift.Y:0.0}) px: {reached ?? "nothing"} in place of {wanted}");
            }
            return aside;
        }
        finally
        {
            interaction.SetGestureHandler(real);
        }
    }

    /// <summary>The tutorial's filters, and its actions written down in place of raising their events.</summary>
    private sealed class RecordingHandler(IGestureHandler filters) : IGestureHandler
    {
        private string? m_reached;

        /// <summary>The action the gesture reached, with its target; none when it reached none.</summary>
        public string? Reached(Action gesture)
        {
            m_reached = null;
            gesture();
            return m_reached;
        }

        private void Reach(string action, object? target = null) => m_reached = target == null ? action : $"{action} {Name(target)}";

        private static string Name(object target) => target switch
        {
            PlayerController p => $"player {p.playerId}",
            ObjectController o => $"{(GameItem)o.id} at {o.gridWdPos} #{o.GetHashCode()}",
            _ => target.ToString() ?? "",
        };

        public ObjectController? FilterTapOnCandidates(Vector2 wdPos, List<ObjectController?> objects) => filters.FilterTapOnCandidates(wdPos, objects);
        public ObjectController? FilterDragToCandidates(Vector2 wdPos, List<ObjectController?> objects, bool dragDown) => filters.FilterDragToCandidates(wdPos, objects, dragDown);
        public ObjectController? FilterDragUpCandidates(Vector2 wdPos, List<ObjectController?> objects) => filters.FilterDragUpCandidates(wdPos, objects);
        // A step that waits for a tap on the own body takes it anywhere on the body.
        public void TapSelf(ICommandHandler cmdHandler, Vector2 wdPos) => Reach("tap self");
        public void TapOn(PlayerController other, ICommandHandler cmdHandler) => Reach("tap", other);
        public void TapOn(ObjectController thing, ICommandHandler cmdHandler) => Reach("tap", thing);
        public void TapOn(Vector2Int grid, ICommandHandler cmdHandler) => Reach("tap cell", grid);
        public void DragSelf(ICommandHandler cmdHandler) => Reach("drag to self");
        public void DragTo(PlayerController other, ICommandHandler cmdHandler) => Reach("drag to", other);
        public void DragTo(ObjectController thing, ICommandHandler cmdHandler) => Reach("drag to", thing);
        public void DragTo(Vector2Int grid, ICommandHandler cmdHandler) => Reach("drag to cell", grid);
        public void DragTo(ObjectController other, ControlledObjectController petController, ICommandHandler cmdHandler) => Reach("drag to pet", other);
        public void DragUp(ObjectController thing, ICommandHandler cmdHandler) => Reach("drag up", thing);
        public void DragDown(Vector2Int grid, ICommandHandler cmdHandler) => Reach("drag down", grid);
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
