using System.Numerics;
using Engine;
using Engine.UI;
using Game.tutorial;
using Game.world;

namespace Testing;

/// <summary>
/// Plays the tutorial's running step: the step tells its name, event and target, and the driver makes that
/// gesture with scripted fingers at the target's screen point, through the interaction manager and the
/// tutorial's handlers; or aims the same gesture at a wrong target; or raises the step's event directly.
/// Each point of a gesture is one frame.
/// </summary>
public sealed class LessonDriver
{
    public const int kFinger = 7;
    /// <summary>Over an object's foot, where its picture is.</summary>
    public const float kObjectRise = 0.3f;
    /// <summary>Over a player's feet, on its body.</summary>
    public const float kBodyRise = 0.5f;
    /// <summary>A wrong target lies this many cells off to the right and up, on bare ground.</summary>
    public static readonly Vector2 kMissOffset = new(3, 3);

    private readonly GameHost m_host;
    private readonly Action m_step;
    private readonly WorldViewer m_viewer;
    private readonly ReplayController m_replay;
    private readonly Func<LessonState?> m_state;
    public readonly ScriptedFingers fingers = new();

    public LessonDriver(HeadlessHost host, TutorialRig rig) : this(host, rig.viewer, rig.replay, () => rig.machine.currentState) { }

    public LessonDriver(HeadlessHost host, WorldViewer viewer, ReplayController replay, Func<LessonState?> state)
        : this(host, () => host.Step(), viewer, replay, state) { }

    /// <summary>A driver of any host (a window's): <paramref name="step"/> runs one frame of it.</summary>
    public LessonDriver(GameHost host, Action step, WorldViewer viewer, ReplayController replay, Func<LessonState?> state)
    {
        m_host = host;
        m_step = step;
        m_viewer = viewer;
        m_replay = replay;
        m_state = state;
        m_screenBefore = host.touchSource;
        host.touchSource = fingers;
    }

    private readonly ITouchSource? m_screenBefore;

    /// <summary>Gives the screen back to the touch source it had before the driver came (the mouse, in a window).</summary>
    public void Release() => m_host.touchSource = m_screenBefore;

    /// <summary>A driver of the lesson that the running tutorial scene's manager started; null before the manager is there.</summary>
    public static LessonDriver? ForScene(HeadlessHost host) => ForScene(host, () => host.Step());

    /// <summary>The same for any host (a window's), whose frames <paramref name="step"/> runs.</summary>
    public static LessonDriver? ForScene(GameHost host, Action step)
    {
        var manager = EngineObject.FindObjectOfType<LocalTutorial.Manager>();
        if (manager == null || manager.replayController?.viewer is not { } viewer || manager.lesson is not { } lesson) return null;
        return new LessonDriver(host, step, viewer, manager.replayController, () => lesson != null ? lesson.currentState : null);
    }

    /// <summary>
    /// Plays on until the condition holds: each frame the waiting step (if any) gets its gesture, the naming of
    /// a child the given name. False when the frames ran out first.
    /// </summary>
    public bool PlayUntil(Func<bool> done, int maxFrames, string babyName = "Mira")
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (done()) return true;
            var wait = waiting;
            if (wait == null) m_step();
            else if (wait.lessonEvent == ELessonEvent.NameChild) { Raise(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(babyName))); m_step(); }
            else Perform();
        }
        return done();
    }

    /// <summary>What the running step waits for; none between steps.</summary>
    public LessonStepWait? waiting => m_state()?.waiting;

    private LessonStepWait Waiting => waiting ?? throw new InvalidOperationException("no lesson step is waiting");

    /// <summary>The world points of the step's gesture: one for a tap, several for a drag.</summary>
    public static Vector2[] Plan(LessonStepWait wait, bool wrong = false)
    {
        var self = PlayerManager.singleton?.selfPlayer;
        var body = self != null ? self.position + new Vector2(0, kBodyRise) : Vector2.Zero;
        var target = Target(wait) + (wrong ? kMissOffset : Vector2.Zero);
        return wait.lessonEvent switch
        {
            ELessonEvent.TapObject or ELessonEvent.TapPlayer or ELessonEvent.TapGrid or ELessonEvent.TapSelf => [target],
            ELessonEvent.DragToObject => [body, (body + target) / 2, target],
            // From beside the body onto it; a wrong one ends on bare ground instead.
            ELessonEvent.DragSelf => [body + new Vector2(1.5f, 0), body + new Vector2(0.75f, 0), wrong ? body + kMissOffset : body],
            ELessonEvent.DragUp => [target, target + new Vector2(0, 0.5f), target + new Vector2(0, 1)],
            // Straight down from the cell above onto the cell.
            ELessonEvent.DragDown => [target + new Vector2(0, 1), target + new Vector2(0, 0.5f), target],
            _ => throw new InvalidOperationException($"{wait.step} waits for a command, not a gesture"),
        };
    }

    /// <summary>The point the gesture aims at: an object above its foot, a player on its body, a cell's centre.</summary>
    public static Vector2 Target(LessonStepWait wait)
    {
        if (wait.obj != null) return ObjectPoint(wait.obj);
        if (wait.player != null) return wait.player.position + new Vector2(0, kBodyRise);
        if (wait.cell is { } c) return new Vector2(c.x, c.y);
        throw new InvalidOperationException($"{wait.step} names no target");
    }

    /// <summary>
    /// Where a finger meets the object: above its foot, lowered into its touch box when the object is flatter
    /// than that (a dug root, a tilled row), so the tap lands on the object and not on the ground beside it.
    /// </summary>
    public static Vector2 ObjectPoint(ObjectController obj)
    {
        var foot = obj.transform.position.XY();
        var point = foot + new Vector2(0, kObjectRise);
        var boxes = obj.GetComponentsInChildren<Collider2D>(false).Select(c => c.bounds).Where(b => b.width > 0 && b.height > 0).ToList();
        if (boxes.Count == 0 || boxes.Exists(b => b.Contains(point))) return point;
        return boxes[0].center;
    }

    /// <summary>
    /// What the tutorial's display draws over the waiting step's target or its hint's hand, one line each: every
    /// speech bubble, and the caption while it shows words, whose window rectangle meets the window rectangle of
    /// the target's shown pictures (or of its cell), or of the hand as drawn now. Nothing when no step waits.
    /// </summary>
    public IEnumerable<string> OverTheTarget()
    {
        if (waiting is not { } wait) yield break;
        var seen = new List<(Rect, string)>();
        if (DrawnTarget(wait) is { } target) seen.Add((target, "its target"));
        if (hint?.overlayPicture is { } hand && hand.gameObject.activeInHierarchy) seen.Add((hand.rectTransform.screenRect, "its hand"));
        var over = m_replay.gameUI?.playerSpeechesController?.bubbles.Select(b => (b.Value.rect.screenRect, $"the bubble of {b.Key} \"{b.Value.text?.text}\"")).ToList() ?? [];
        if (EngineObject.FindObjectOfType<LocalTutorialCanvas>() is { } canvas && canvas.gameObject.activeInHierarchy && canvas.captionPlate is { enabled: true } plate)
            over.Add((plate.rectTransform.screenRect, $"the caption \"{canvas.title?.text}\""));
        foreach (var (drawn, what) in over)
            foreach (var (shown, which) in seen)
                if (drawn.Overlaps(shown)) yield return $"{wait.step}: {what} {drawn} over {which} {shown}";
    }

    /// <summary>The window rectangle of the step's target as drawn: its object's or person's shown pictures, or its cell.</summary>
    private Rect? DrawnTarget(LessonStepWait wait)
    {
        Rect world;
        var view = (Component?)(wait.obj != null ? wait.obj : null) ?? (wait.player != null ? wait.player : null);
        if (view == null)
        {
            if (wait.cell is not { } c) return null;
            world = new Rect(c.x - 0.5f, c.y - 0.5f, 1, 1);
        }
        else
        {
            var drawn = view.GetComponentsInChildren<SpriteRenderer>(false).Where(r => r.enabled && r.sprite is not null && r.color.a > 0).Select(r => r.bounds).ToList();
            if (drawn.Count == 0) return null;
            world = Rect.FromMinMax(drawn.Select(r => r.min).Aggregate(Vector2.Min), drawn.Select(r => r.max).Aggregate(Vector2.Max));
        }
        return Rect.FromMinMax(Screen(world.min), Screen(world.max));
    }

    /// <summary>The waiting step's gesture at its target.</summary>
    public void Perform() => Play(Plan(Waiting));

    /// <summary>Frames given to one look at the hint: longer than its slowest cycle, from any point of it.</summary>
    public const int kHandWatchFrames = 60 * 5;
    /// <summary>Points a copied swipe passes through, its ends included.</summary>
    public const int kSwipePoints = 6;

    /// <summary>
    /// The gesture the hint hand draws, in world points, watched over one whole cycle from its start: for a tap
    /// the fingertip where it presses, for a swipe the fingertip from where it presses down along its way to
    /// where it lifts. The fingertip is the hand picture's own point, so this is where the hand is drawn. None
    /// when no hint is shown (or it vanished while watched).
    /// </summary>
    public static Vector2[]? WatchHand(TouchIndicator hint, Action step, int maxFrames = kHandWatchFrames)
    {
        var hand = hint.spriteRenderer;
        if (hand == null) return null;
        var pressed = new List<Vector2>();
        var recording = hint.lerptime <= 0;
        var last = hint.lerptime;
        for (var frame = 0; frame < maxFrames; frame++)
        {
            step();
            if (!hint.gameObject.activeInHierarchy) return null;
            // The cycle starts over (or the hint was placed anew): watch from its beginning.
            if (hint.lerptime < last)
            {
                recording = true;
                pressed.Clear();
            }
            last = hint.lerptime;
            if (!recording || Drawn(hint) is not ({ } at, var sprite)) continue;
            var down = ReferenceEquals(sprite, hint.pressSprite);
            if (hint.state == TouchIndicator.States.Tap)
            {
                if (down) return [at];
                continue;
            }
            if (down) pressed.Add(at);
            // Lifted after pressing: the swipe ends where the hand lifts.
            else if (pressed.Count > 0) return Path(pressed[0], pressed, at);
        }
        return null;
    }

    /// <summary>
    /// The fingertip where the player sees it (the drawn picture's pivot, in world units through the camera)
    /// and the sprite it shows; none while no hand is drawn.
    /// </summary>
    public static (Vector2? at, Sprite? sprite) Drawn(TouchIndicator hint)
    {
        var picture = hint.overlayPicture;
        var cam = Camera.main;
        if (picture == null || cam == null)
        {
            var hand = hint.spriteRenderer;
            return hand != null && hand.gameObject.activeInHierarchy ? (hand.transform.position.XY(), hand.sprite) : (null, null);
        }
        if (!picture.gameObject.activeInHierarchy) return (null, null);
        var box = picture.rectTransform.screenRect;
        var tip = box.min + picture.rectTransform.pivot * box.size;
        return (cam.ScreenToWorldPoint(new Vector3(tip, 0)).XY(), picture.sprite);
    }

    private static Vector2[] Path(Vector2 from, List<Vector2> through, Vector2 to)
    {
        var points = new Vector2[kSwipePoints];
        points[0] = from;
        points[^1] = to;
        for (var i = 1; i < kSwipePoints - 1; i++) points[i] = through[Math.Min(through.Count - 1, i * through.Count / (kSwipePoints - 1))];
        return points;
    }

    /// <summary>The running hint, found in the scene.</summary>
    public static TouchIndicator? hint => EngineObject.FindObjectOfType<TouchIndicator>();

    /// <summary>
    /// The gesture the hint hand draws, copied with the scripted finger; false (and nothing made) when no hand
    /// is shown.
    /// </summary>
    public bool PerformAsDrawn()
    {
        var shown = hint;
        if (shown == null || !shown.gameObject.activeInHierarchy) return false;
        var points = WatchHand(shown, m_step);
        if (points == null) return false;
        Play(points);
        return true;
    }

    /// <summary>The waiting step's gesture at a wrong target.</summary>
    public void Miss() => Play(Plan(Waiting, wrong: true));

    /// <summary>The waiting step's event raised directly, with its target; namings with the given texts (Base64 already).</summary>
    public void Raise(string givenName = "", string familyName = "", string speech = "")
    {
        var wait = Waiting;
        var gestures = m_replay.gestureEvents!;
        var commands = m_replay.commandEvents!;
        var cell = wait.cell ?? (wait.obj != null ? Game.core.Utilities.Vector.FromFloatToInt(wait.obj.gridWdPos) : Vector2Int.zero);
        switch (wait.lessonEvent)
        {
            case ELessonEvent.TapObject: gestures.OnTapObject.Invoke(wait.obj!, commands); break;
            case ELessonEvent.TapPlayer: gestures.OnTapPlayer.Invoke(wait.player!, commands); break;
            case ELessonEvent.TapGrid: gestures.OnTapGrid.Invoke(cell, commands); break;
            case ELessonEvent.TapSelf: gestures.OnTapSelf.Invoke(commands, Target(wait)); break;
            case ELessonEvent.DragSelf: gestures.OnDragSelf.Invoke(commands); break;
            case ELessonEvent.DragToObject: gestures.OnDragToObject.Invoke(wait.obj!, commands); break;
            case ELessonEvent.DragUp: gestures.OnDragUp.Invoke(wait.obj ?? WornPiece(wait), commands); break;
            case ELessonEvent.DragDown: gestures.OnDragDown.Invoke(cell, commands); break;
            case ELessonEvent.NameChild: commands.OnNameChild.Invoke(givenName, speech); break;
            case ELessonEvent.NameSelf: commands.OnNameSelf.Invoke(givenName, familyName, speech); break;
        }
    }

    private static ObjectController WornPiece(LessonStepWait wait)
    {
        var clothing = wait.player?.clothing;
        for (var i = ClothingController.maxNumPieces - 1; clothing != null && i >= 0; i--)
            if (clothing.GetWearable(i) is { } piece) return piece;
        throw new InvalidOperationException($"{wait.step}: the player wears nothing to swipe up");
    }

    public Vector2 Screen(Vector2 world) => m_viewer.camera.WorldToScreenPoint(new Vector3(world, 0)).XY();

    /// <summary>A widget of the display pressed with the same finger (the driver's finger is the screen's touch).</summary>
    public void Press(Component widget)
    {
        fingers.Down(kFinger, widget.Rect().screenRect.center);
        m_step();
        fingers.Up(kFinger);
        m_step();
    }

    /// <summary>A tap (one point) or a drag through the points, one frame each, with the scripted finger.</summary>
    public void Play(params Vector2[] world) => PlayOnScreen(world.Select(Screen).ToArray());

    /// <summary>The same through screen points, in pixels.</summary>
    public void PlayOnScreen(params Vector2[] screen)
    {
        fingers.Down(kFinger, screen[0]);
        m_step();
        for (var i = 1; i < screen.Length; i++)
        {
            fingers.MoveTo(kFinger, screen[i]);
            m_step();
        }
        fingers.Up(kFinger);
        m_step();
    }
}
