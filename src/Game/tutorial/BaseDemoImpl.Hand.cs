using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The hand's animations and the pieces the pause scripts share. The caller sets where the hand is (and
/// where a swipe ends), shows the hand and places it before it starts an animation; a swipe moves the hand
/// at its whole length per second and stops within 0.1 units of its end.
/// </summary>
public abstract partial class BaseDemoImpl
{
    private const float kArrivedSquared = 0.01f;

    /// <summary>Lifted; after 0.8 s it touches and the target lights up; 0.3 s later it lifts again.</summary>
    public virtual IEnumerator PlayTapAnim(ObjectController? target)
    {
        SetHandSprite(false);
        yield return new WaitForSeconds(0.8f);
        SetHandSprite(true);
        m_highlighter?.MarkSingleHighlight(target, kHighlightSeconds);
        yield return new WaitForSeconds(0.3f);
        SetHandSprite(false);
    }

    /// <summary>Lifted, then touching, the hand slides to its end point, where the target lights up.</summary>
    public virtual IEnumerator PlaySwipeToAnim(ObjectController? target)
        => Swipe(null, () => m_highlighter?.MarkSingleHighlight(target, kHighlightSeconds));

    /// <summary>Lifted, then touching the source, which lights up, the hand slides to its end point.</summary>
    public virtual IEnumerator PlaySwipeFromAnim(ObjectController? source)
        => Swipe(() => m_highlighter?.MarkSingleHighlight(source, kHighlightSeconds), null);

    /// <summary>A swipe: <paramref name="onTouch"/> when the hand touches, <paramref name="onArrive"/> at the end; 0.5 s later the hand lifts.</summary>
    protected IEnumerator Swipe(Action? onTouch, Action? onArrive)
    {
        SetHandSprite(false);
        yield return new WaitForSeconds(0.5f);
        SetHandSprite(true);
        onTouch?.Invoke();
        var d = Vector2.Distance(m_currPos, m_targetPos);
        while (Vector2.DistanceSquared(m_currPos, m_targetPos) > kArrivedSquared)
        {
            m_currPos = MoveTowards(m_currPos, m_targetPos, d * Time.deltaTime);
            OnOrientationChanged();
            yield return null;
        }
        onArrive?.Invoke();
        yield return new WaitForSeconds(0.5f);
        SetHandSprite(false);
    }

    /// <summary>Shows the hand at <paramref name="at"/> (world units).</summary>
    protected void ShowHandAt(Vector2 at)
    {
        m_currPos = at;
        SetHandCursorVisible(true);
        OnOrientationChanged();
    }

    /// <summary>Shows the hand at the start of a swipe from <paramref name="from"/> to <paramref name="to"/>.</summary>
    protected void ShowSwipe(Vector2 from, Vector2 to)
    {
        m_targetPos = to;
        ShowHandAt(from);
    }

    /// <summary>Runs an animation, lets the hand show for two seconds, hides it and lets the replay go on; <paramref name="finish"/> starts the way out.</summary>
    protected IEnumerator ShowThenResume(IEnumerator animation, bool finish)
    {
        StartCoroutine(animation);
        yield return new WaitForSeconds(kHandSeconds);
        if (finish) AboutToFinish();
        Resume();
    }

    /// <summary>Hides the hand and lets the replay go on.</summary>
    protected void Resume()
    {
        SetHandCursorVisible(false);
        m_device?.ResumePause();
    }

    /// <summary>The object the demo points at (cell (3, 0)), or none, logged, when the recording has not put one there.</summary>
    protected ObjectController? TargetObject()
    {
        var obj = map?.GetObject(kTargetCellX, kTargetCellY);
        if (obj == null) Debug.LogWarning($"The gesture demo \"{name}\" finds no object in cell ({kTargetCellX}, {kTargetCellY}); its hand stays hidden.");
        return obj;
    }

    /// <summary>The foot of an object: its x and the world y of its lowest part.</summary>
    protected static Vector2 FootOf(ObjectController obj) => new(obj.transform.position.X, obj.lowestWdPosY);

    /// <summary>The own player's current body part, where the hand points at the player; none, logged, without an own player.</summary>
    protected Vector2? OwnBody()
    {
        var own = self;
        if (own == null)
        {
            Debug.LogWarning($"The gesture demo \"{name}\" finds no own player; its hand stays hidden.");
            return null;
        }
        var body = own.ownObject.currentBody;
        var at = body != null ? body.transform.position : own.ownObject.transform.position;
        return new Vector2(at.X, at.Y);
    }

    /// <summary>From one unit up and right of the foot of the object in cell (3, 0), a swipe onto it; then finish.</summary>
    protected IEnumerator SwipeOntoTargetObject()
    {
        var t = TargetObject();
        if (t == null) { Resume(); yield break; }
        var p = FootOf(t);
        ShowSwipe(p + new Vector2(1, 1), p);
        yield return ShowThenResume(PlaySwipeToAnim(t), finish: true);
    }

    private void SetHandSprite(bool touching)
    {
        var image = handObject?.GetComponent<Image>();
        if (image != null) image.sprite = touching ? onSurfaceImage : inAirImage;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxStep || length == 0 ? to : from + delta / length * maxStep;
    }
}
