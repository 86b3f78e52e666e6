/*
 * Checks two kinds of pointer input without a real screen: the down, drag and up callbacks of
 * InputController, and the press and drag events of PointerEventDetector. Each touch case in
 * s_cases pairs a script with the log it must leave. The theory builds a new Fingers, runs the
 * script on it and compares the two logs in order. A script changes the scripted fingers first and
 * then steps a frame, so a change missing its step would go unseen. The detector test uses its own
 * fixture and drives the pointer instead of fingers.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.@interface;
using Game.Tests.world;

namespace Game.Tests.@interface;

/// <summary>One finger at a time reaches the world, never one that landed on the interface.</summary>
public sealed class InputControllerTests
{
    /// <summary>
    /// Screen points that must lie clear of the button. The expected logs repeat their coordinates
    /// as text, so moving a point means editing those strings too. kD belongs to the finger that
    /// must stay silent and appears in no log.
    /// </summary>
    private static readonly Vector2 kA = new(300, 300), kB = new(340, 310), kC = new(400, 330), kD = new(900, 500);

    /// <summary>The world scene with a button on the screen, the touch input's callbacks written down as they come.</summary>
    private sealed class Fingers : IDisposable
    {
        public readonly PlayersFixture f = new();
        public readonly ScriptedFingers fingers = new();
        public readonly InputController input;
        public readonly List<string> log = new();
        public readonly Vector2 button;

        /// <summary>
        /// The field initialisers have already built the world scene here, so the InputController
        /// can be found in it. The button's centre is read after a frame has run with the canvas in
        /// place.
        /// </summary>
        public Fingers()
        {
            var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1920, 1080), 1);
            var b = UIFactory.CreateButton(canvas.transform, "Button", "Button");
            b.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(300, 120));
            input = EngineObject.FindObjectOfType<InputController>()!;
            input.onButtonDownCB += p => log.Add($"down {P(p)}");
            // The time argument is left out of the log, so the cases check positions and order but
            // not timing.
            input.onButtonDragCB += (p, last, dt) => log.Add($"drag {P(p)} from {P(last)}");
            input.onButtonUpCB += p => log.Add($"up {P(p)}");
            f.host.touchSource = fingers;
            f.host.Step();
            button = b.Rect().screenRect.center;
        }

        /// <summary>
        /// Rounds to whole units and drops Z, so (300, 300, 0) is logged as "300,300".
        /// </summary>
        private static string P(Vector3 p) => $"{p.X:0},{p.Y:0}";

        public void Step(int frames = 1) => f.host.Step(frames);

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// The key is both the test's name and the way to look up its script. An empty log means that
    /// no callback may come at all.
    /// </summary>
    private static readonly Dictionary<string, (Action<Fingers> script, string[] log)> s_cases = new()
    {
        ["a finger that lands on a button and slides onto the world stays silent"] = (t =>
        {
            t.fingers.Down(1, t.button);
            t.Step();
            t.fingers.MoveTo(1, kA);
            t.Step();
            t.fingers.Up(1);
            t.Step();
        }, []),
        ["of two fingers on the world only the first is heard, and the second stays silent after the first lifts"] = (t =>
        {
            t.fingers.Down(1, kA);
            t.Step();
            t.fingers.Down(2, kD);
            t.Step();
            // Both fingers move before the same step, the second one first, so the single expected
            // drag shows that the input follows the finger and not the latest move.
            t.fingers.MoveTo(2, kC);
            t.fingers.MoveTo(1, kB);
            t.Step();
            t.fingers.Up(1);
            t.Step();
            t.fingers.MoveTo(2, kD);
            t.Step();
            t.fingers.Up(2);
            t.Step();
            // The next finger to go down starts the next gesture.
            t.fingers.Down(3, kC);
            t.Step();
        }, ["down 300,300", "drag 340,310 from 300,300", "up 340,310", "down 400,330"]),
        ["a cancelled finger lifts where it was"] = (t =>
        {
            t.fingers.Down(1, kA);
            t.Step();
            t.fingers.MoveTo(1, kB);
            t.Step();
            // Cancel takes no position, so the expected up at 340,310 is the place of the last
            // move, kB.
            t.fingers.Cancel(1);
            t.Step();
        }, ["down 300,300", "drag 340,310 from 300,300", "up 340,310"]),
        ["a frame without a move reports no drag, and each drag starts where the last frame saw the finger"] = (t =>
        {
            t.fingers.Down(1, kA);
            t.Step();
            t.Step();
            t.fingers.MoveTo(1, kB);
            t.Step();
            t.Step();
            t.fingers.MoveTo(1, kC);
            t.Step();
            t.fingers.Up(1);
            t.Step();
        }, ["down 300,300", "drag 340,310 from 300,300", "drag 400,330 from 340,310", "up 400,330"]),
        ["a finger already down before the input listened never becomes tracked"] = (t =>
        {
            // The finger goes down in a frame where the input is disabled. Its later move and lift
            // are seen by an enabled input, yet must log nothing, because no down was ever
            // reported for it.
            t.input.enabled = false;
            t.fingers.Down(1, kA);
            t.Step();
            t.input.enabled = true;
            t.fingers.MoveTo(1, kB);
            t.Step();
            t.fingers.Up(1);
            t.Step();
        }, []),
    };

    /// <summary>
    /// Hands xUnit just the names: strings can be serialised, so each case is listed as a test of
    /// its own, which delegates would prevent.
    /// </summary>
    public static IEnumerable<object[]> CaseNames => s_cases.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_touch_input_follows_one_finger(string name)
    {
        using var t = new Fingers();
        var (script, log) = s_cases[name];
        script(t);
        Assert.Equal(log, t.log);
    }

    [Fact]
    public void The_pointer_detector_reports_a_tap_as_a_press_and_a_drag_as_start_moves_and_stop()
    {
        using var f = new PlayersFixture();
        var canvas = UIFactory.CreateCanvas("Canvas", new Vector2(1920, 1080), 1);
        var grip = UIFactory.CreateImage(canvas.transform, "Grip", UIFactory.kWidgetColor);
        grip.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        grip.raycastTarget = true;
        var detector = grip.gameObject.AddComponent<PointerEventDetector>();
        var log = new List<string>();
        detector.pressEvent.AddListener(down => log.Add(down ? "press" : "release"));
        detector.dragStartEvent.AddListener(_ => log.Add("start"));
        detector.draggingEvent.AddListener(_ => log.Add("drag"));
        detector.dragStopEvent.AddListener(_ => log.Add("stop"));
        f.host.Step();
        var at = grip.rectTransform.screenRect.center;

        f.game.ui.Click(at);
        Assert.Equal(["press", "release"], log);

        log.Clear();
        // PressAndDrag leaves the pointer down, so the release and the frame that delivers it
        // follow separately. Three steps give three "drag" entries, and the release is reported
        // before the stop.
        f.game.ui.PressAndDrag(at, at + new Vector2(0, 80), steps: 3);
        f.game.pointer.Release();
        f.host.Step();
        Assert.Equal(["press", "start", "drag", "drag", "drag", "release", "stop"], log);
    }
}
