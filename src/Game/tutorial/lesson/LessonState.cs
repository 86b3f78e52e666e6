using System.Numerics;
using Engine;
using Game.core;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The base of every lesson state and its library of steps. A state builds its script in
/// <see cref="OnStateEnter"/> as one chain of promises; each step shows a hint and a caption, waits for the
/// matching gesture or command (ignoring every other target), hides both, lets the simulated server carry the
/// action out (walking beside a target farther than 1.0 first), pauses and resolves. Steps never reject: a
/// failing outcome is logged with the step's name and the lesson waits there. Removing a step's listeners
/// clears every listener of that event, so one step waits on an event at a time.
/// </summary>
public partial class LessonState
{
    /// <summary>Farther than this the player walks beside the target first; a diagonal neighbour is far.</summary>
    public const float kNear = 1.0f;

    protected IChangeProducer m_changeProducer = null!;
    protected GestureEvents m_gestureEvents = null!;
    protected LessonStateMachine m_lessonFSM = null!;
    protected TouchIndicator m_touchIndicator = null!;
    protected CommandEvents m_commandsEvents = null!;
    protected LocalTutorialCanvas m_ui = null!;
    protected ReplayController m_replayController = null!;

    private LessonStepWait? m_waiting;

    /// <summary>The step that waits for the player now, with what it waits for; none between steps.</summary>
    public LessonStepWait? waiting => m_waiting;

    public void Init(IChangeProducer changeProducer, GestureEvents gestureEvents, TouchIndicator touchIndicator, LessonStateMachine lessonFSM,
        LocalTutorialCanvas ui, CommandEvents commandEvents, ReplayController replayController)
    {
        m_changeProducer = changeProducer;
        m_gestureEvents = gestureEvents;
        m_touchIndicator = touchIndicator;
        m_lessonFSM = lessonFSM;
        m_ui = ui;
        m_commandsEvents = commandEvents;
        m_replayController = replayController;
    }

    /// <summary>Once, when the state becomes current, after its collaborators are set.</summary>
    public virtual void OnStateEnter() { }

    /// <summary>Every frame while the state is current.</summary>
    public virtual void OnStateUpdate() { }

    /// <summary>When the machine changes to another state, before that one is set up.</summary>
    public virtual void OnStateExit() { }

    // ---- the parts every step shares -----------------------------------------------------------------

    /// <summary>Which way from the target a walk ends.</summary>
    protected enum EWalkSide { PlayerSide, Left, Right, Above }

    private void Wait(string step, ELessonEvent lessonEvent, ObjectController? obj = null, PlayerController? player = null, Vector2Int? cell = null) =>
        m_waiting = new LessonStepWait(step, lessonEvent, obj, player, cell);

    /// <summary>The accepted gesture ends the wait: caption and hint hidden (the hint kept by the naming steps).</summary>
    private void EndWait(bool hideHint = true)
    {
        m_waiting = null;
        m_ui.gameObject.SetActive(false);
        if (hideHint) m_touchIndicator.gameObject.SetActive(false);
    }

    private static float PlaneDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    private static Vector2 Offset(EWalkSide side, PlayerController player, Vector3 target) => side switch
    {
        EWalkSide.PlayerSide => new Vector2(player.transform.position.X > target.X ? 1 : -1, 0),
        EWalkSide.Left => new Vector2(-1, 0),
        EWalkSide.Right => new Vector2(1, 0),
        _ => new Vector2(0, 1),
    };

    /// <summary>
    /// After the accepted gesture: walk beside the target when it is farther than 1.0 (and wait
    /// <paramref name="arrivalPause"/> there), perform the outcome, pause (<paramref name="pause"/> without a
    /// walk, <paramref name="walkPause"/> after one) and resolve with the outcome's object. A failure is
    /// logged with the step's name and the step never resolves.
    /// </summary>
    private Promise<ObjectController?> Perform(string step, PlayerController player, Vector3 target, EWalkSide side, bool facing,
        float pause, float walkPause, Func<Promise<ObjectController?>> outcome, float arrivalPause = 0)
    {
        var walks = false;
        var done = Promise.Resolved().Then(() =>
        {
            walks = PlaneDistance(player.transform.position, target) > kNear;
            if (!walks) return Promise.Resolved();
            var destination = new Vector2(target.X, target.Y) + Offset(side, player, target);
            var walk = m_changeProducer.MoveToTileAsync(player, destination, facing);
            return arrivalPause > 0 ? walk.Then(() => Utilities.Timer.In(arrivalPause)) : walk;
        })
        .Then(outcome)
        .Then(result => Utilities.Timer.In(walks ? walkPause : pause).Then(() => Promise<ObjectController?>.Resolved(result)));
        return Settle(step, done);
    }

    /// <summary>The step's promise: resolves as the chain does; a rejection is logged and never resolves it.</summary>
    private static Promise<T> Settle<T>(string step, Promise<T> chain)
    {
        var promise = Promise<T>.Pending(out var resolve, out _);
        chain.Done(resolve, e => LogFailure(step, e));
        return promise;
    }

    private static Promise Settle(string step, Promise chain)
    {
        var promise = Promise.Pending(out var resolve, out _);
        chain.Done(resolve, e => LogFailure(step, e));
        return promise;
    }

    private static void LogFailure(string step, Exception e) => Debug.LogError($"The lesson step {step} failed: {e.Message}");

    /// <summary>An outcome that yields no object, as one that does.</summary>
    private static Func<Promise<ObjectController?>> Plain(Action outcome) => () =>
    {
        outcome();
        return Promise<ObjectController?>.Resolved(null);
    };

    private static Promise Untyped(Promise<ObjectController?> promise) => promise.Then(_ => { });

    protected static ObjectController HeldBy(PlayerController player) =>
        player.heldObject ?? throw new InvalidOperationException($"player {player.playerId} holds nothing");

    /// <summary>A step with no walk: hide, outcome, pause, resolve.</summary>
    private Promise Conclude(string step, Action outcome, float pause) =>
        Settle(step, Promise.Resolved().Then(outcome).Then(() => Utilities.Timer.In(pause)));
}

/// <summary>What a waiting step listens for.</summary>
public enum ELessonEvent { TapObject, TapPlayer, TapGrid, TapSelf, DragSelf, DragToObject, DragUp, DragDown, NameChild, NameSelf }

/// <summary>The step that waits, the event it listens to and its target: an object, a player or a cell.</summary>
public sealed record LessonStepWait(string step, ELessonEvent lessonEvent, ObjectController? obj, PlayerController? player, Vector2Int? cell)
{
    /// <summary>
    /// Where the target is drawn in the world: the joined bounds of the pictures shown of its object or its
    /// person, or the square of its cell; none when nothing of it is drawn.
    /// </summary>
    public Rect? DrawnBounds()
    {
        var view = (Component?)(obj != null ? obj : null) ?? (player != null ? player : null);
        if (view == null) return cell is { } c ? new Rect(c.x - 0.5f, c.y - 0.5f, 1, 1) : null;
        Rect? union = null;
        foreach (var r in view.GetComponentsInChildren<SpriteRenderer>(false))
        {
            if (!r.enabled || r.sprite is null || r.color.a <= 0) continue;
            var b = r.bounds;
            union = union is { } u ? Rect.FromMinMax(Vector2.Min(u.min, b.min), Vector2.Max(u.max, b.max)) : b;
        }
        return union;
    }
}
