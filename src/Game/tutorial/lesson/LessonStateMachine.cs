using Engine;

namespace Game.tutorial;

/// <summary>
/// The base of every lesson machine: runs one <see cref="LessonState"/> at a time and hands each state the
/// tutorial's collaborators. A lesson's machine overrides <see cref="StartLesson"/> to change to its first
/// state; the base one starts nothing.
/// </summary>
public class LessonStateMachine : Component
{
    protected LessonState? m_currentState;
    protected ChangeProducer? m_changeProducer;
    protected GestureEvents? m_gestureEvents;
    protected TouchIndicator? m_touchIndicator;
    protected LocalTutorialCanvas? m_ui;
    protected CommandEvents? m_commandEvents;
    protected ReplayController? m_replayController;

    /// <summary>The running state; none until the lesson starts.</summary>
    public LessonState? currentState => m_currentState;

    /// <summary>The caption canvas the states write to; none before <see cref="Initialize"/>.</summary>
    public LocalTutorialCanvas? ui => m_ui;

    /// <summary>Once, from the tutorial's manager; hides the hint and the caption until a step shows them.</summary>
    public void Initialize(ChangeProducer changeProducer, ReplayController replayController, TouchIndicator touchIndicator, LocalTutorialCanvas ui)
    {
        m_changeProducer = changeProducer;
        m_replayController = replayController;
        m_touchIndicator = touchIndicator;
        m_ui = ui;
        m_gestureEvents = replayController.gestureEvents;
        m_commandEvents = replayController.commandEvents;
        touchIndicator.gameObject.SetActive(false);
        ui.gameObject.SetActive(false);
        m_gestureEvents?.OnGestureHandled.AddListener(ShowHintAgain);
        // A person's words are no help over what the waiting step asks the player to reach, nor over the hand
        // that shows how.
        if (replayController.gameUI?.playerSpeechesController is { } speeches) speeches.keepClear = KeepInSight;
    }

    /// <summary>The waiting step's target and its hint's hand, where they are drawn in the world.</summary>
    private IEnumerable<Rect> KeepInSight()
    {
        if (m_currentState?.waiting is not { } wait) yield break;
        if (wait.DrawnBounds() is { } target) yield return target;
        if (m_touchIndicator != null && m_touchIndicator.DrawnSpan() is { } hand) yield return hand;
    }

    /// <summary>
    /// A gesture the waiting step did not take (another target, or a swipe that is no swipe down) leaves its hint
    /// shown: it starts over at once, so the player sees again what to do. A step that took the gesture has
    /// hidden its hint, and a step that shows none has nothing to show.
    /// </summary>
    private void ShowHintAgain()
    {
        if (m_currentState?.waiting == null || m_touchIndicator == null || !m_touchIndicator.gameObject.activeSelf) return;
        m_touchIndicator.ShowAgain();
    }

    /// <summary>Starts the lesson; nothing in the base machine.</summary>
    public virtual void StartLesson() { }

    /// <summary>The old state's exit, then the new one gets the collaborators and its entry runs last.</summary>
    public void ChangeState(LessonState lessonState)
    {
        m_currentState?.OnStateExit();
        m_currentState = lessonState;
        lessonState.Init(m_changeProducer!, m_gestureEvents!, m_touchIndicator!, this, m_ui!, m_commandEvents!, m_replayController!);
        lessonState.OnStateEnter();
    }

    protected override void Update() => m_currentState?.OnStateUpdate();
}
