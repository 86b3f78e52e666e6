using System.Numerics;
using Engine;

namespace Game.world;

// Grid cell, sliding, flip and the animation clocks.
public sealed partial class ObjectController
{
    private const float kSnapSpeed = 3f;
    private const float kBlendPerSecond = 3.33f;

    public void SetCurrentAge(float age)
    {
        var old = m_age;
        m_age = age;
        agingEvent.Invoke(old, age);
    }

    /// <summary>Puts the view on a cell; it stands at cell + offset at once.</summary>
    public void SetGridPosition(float x, float y)
    {
        m_gridWdPos = new Vector2(x, y);
        PlaceAtCell();
        RefreshFrameSteps();
    }

    /// <summary>Starts a slide from the old cell to the new one; the view does not jump and faces the way it moves.</summary>
    public void SetGridPosition(float oldX, float oldY, float newX, float newY)
    {
        m_posOffset += new Vector2(oldX - newX, oldY - newY);
        m_gridWdPos = new Vector2(newX, newY);
        PlaceAtCell();
        SetVisualFlipped(m_posOffset.X > 0);
        RefreshFrameSteps();
    }

    /// <summary>Slides the view into a cell from where it stands, even where it does not lie in the world.</summary>
    public void SnapToGridPosition(float x, float y)
    {
        m_gridWdPos = new Vector2(x, y);
        m_posOffset = transform.position.XY() - m_gridWdPos;
        m_moveSpeed = kSnapSpeed;
        SetAnimationType(EAnimType.moving);
        m_forceSnapOnce = true;
        SetAnimationType(EAnimType.ground);
        RefreshFrameSteps();
    }

    public void SetMoveSpeed(float speed)
    {
        m_moveSpeed = speed;
        SetAnimationType(speed > 0 ? EAnimType.moving : EAnimType.ground);
        RefreshFrameSteps();
    }

    private void PlaceAtCell()
    {
        var p = transform.position;
        transform.position = new Vector3(m_gridWdPos + m_posOffset, p.Z);
    }

    private void StepSlide(float dt)
    {
        // A view standing still only drops its snap flag; whether the world owns it matters only to a slide.
        if (m_moveSpeed > 0 && m_posOffset.LengthSquared() > float.Epsilon)
        {
            if (!m_forceSnapOnce && !ownedByWorld) return;
            var step = m_moveSpeed * dt;
            var len = m_posOffset.Length();
            if (len < step)
            {
                m_posOffset = Vector2.Zero;
                m_moveSpeed = 0;
                SetAnimationType(EAnimType.ground);
            }
            else m_posOffset -= m_posOffset / len * step;
            PlaceAtCell();
        }
        else m_forceSnapOnce = false;
    }

    // ---- flip ----------------------------------------------------------------------------------

    /// <summary>Mirrors the visual root; refused for objects that must keep their side.</summary>
    public void SetVisualFlipped(bool flip)
    {
        EnsureSetUp();
        var d = rawData;
        if (d.noFlip || (d.permanent && (d.blocksWalking || d.behindPlayer || m_anySpriteBehindPlayer))) flip = false;
        var s = m_visualScale;
        m_visualRoot.localScale = flip ? new Vector3(-s.X, s.Y, s.Z) : s;
    }

    /// <summary>Folds a mirror inherited through re-parenting into the visual root; the root itself is never mirrored.</summary>
    public void ReconcileFlipState()
    {
        var mirrored = transform.localScale.X < 0;
        var flipped = visualFlipped;
        transform.localScale = Vector3.One;
        SetVisualFlipped(mirrored ^ flipped);
    }

    // ---- animation type and clocks ----------------------------------------------------------------

    public void SetAnimationType(EAnimType type)
    {
        ChangeAnimType(type);
        m_animStack.Clear();
    }

    /// <summary>Plays a type for a time, then returns to the type before it.</summary>
    public void StackAnimation(EAnimType type, float duration)
    {
        if (m_animStack.Count == 0) m_animStack.Push(new TimedAnim { type = m_currAnimType, duration = -1f });
        m_animStack.Push(new TimedAnim { type = type, duration = duration });
        RefreshFrameSteps();
    }

    /// <summary>Continues another view's animation (a view replacing it in mid-slide).</summary>
    public void SyncStateFrom(ObjectController src)
    {
        src.SyncClocks();
        SyncClocks();
        m_currAnimType = src.m_currAnimType;
        m_currAnimTime = src.m_currAnimTime;
        m_prevAnimTime = src.m_prevAnimTime;
        m_rotAnimTime = src.m_rotAnimTime;
        m_animBlend = src.m_animBlend;
        RefreshFrameSteps();
        animEvent.Invoke(m_currAnimType);
    }

    public RootAnimData? GetRootAnimationDataForType(EAnimType type)
    {
        if (m_rootAnimations is null) return null;
        foreach (var r in m_rootAnimations) if (r.type == type) return r;
        return null;
    }

    private void ChangeAnimType(EAnimType type)
    {
        if (type == m_currAnimType) return;
        SyncClocks();
        m_prevAnimTime = m_currAnimTime;
        m_currAnimType = type;
        m_currAnimTime = GetRootAnimationDataForType(type) is { randomStartPhase: true } ? Random.Shared.NextSingle() * 100f : 0f;
        m_animBlend = 1f;
        RefreshFrameSteps();
        animEvent.Invoke(type);
    }

    private void StepTimedAnimations()
    {
        if (m_animStack.Count == 0) return;
        var top = m_animStack.Peek();
        if (top.startTime < 0)
        {
            top.startTime = Time.time;
            ChangeAnimType(top.type);
            return;
        }
        if (Time.time - top.startTime < top.duration) return;
        m_animStack.Pop();
        if (m_animStack.Count == 1) SetAnimationType(m_animStack.Peek().type);
    }

    /// <summary>
    /// Brings the animation clocks to the engine's time. Still views are not stepped, so their clocks catch up
    /// here when read, by the scaled time since they were last brought up (the sum of the frames' times).
    /// </summary>
    private void SyncClocks()
    {
        var now = Time.timeAsDouble;
        var dt = (float)(now - m_clockTime);
        m_clockTime = now;
        if (m_clocksRunning && dt > 0) StepClocks(dt);
    }

    private void StepClocks(float dt)
    {
        if (m_animPaused) return;
        var scaled = dt * m_animScaler;
        m_currAnimTime += scaled;
        if (m_animBlend > 0.001f)
        {
            m_animBlend -= kBlendPerSecond * scaled;
            m_prevAnimTime += scaled;
        }
        if (m_currAnimType == EAnimType.moving) m_rotAnimTime += scaled;
    }

    // ---- state events ------------------------------------------------------------------------------

    public void SetHighlighted(int highlightId, string? layerOverride)
    {
        m_highlightId = highlightId;
        highlightedEvent.Invoke(highlightId, layerOverride);
    }

    public void SetArmsFrozen(bool frozen)
    {
        if (frozen == m_armsFrozen) return;
        m_armsFrozen = frozen;
        armsFrozenEvent.Invoke(frozen);
    }

    public void SetCollidable(bool value)
    {
        m_collidable = value;
        collidableEvent.Invoke(value);
    }

    public void StepOnFloor(ObjectController? floor) => stepOnFloorEvent.Invoke(floor);

    public void JustCreated(Vector2Int cell) => justCreatedEvent.Invoke(this, cell);
    public void JustUsed(Vector2Int cell) => justUsedEvent.Invoke(this, cell);
    public void JustUsed() => JustUsed(RoundedCell());
    public void JustAte(Vector2Int cell) => justAteEvent.Invoke(this, cell);
    public void AboutToDecay(Vector2Int cell) => aboutToDecayEvent.Invoke(this, cell);
    public void AboutToDecay() => AboutToDecay(RoundedCell());

    private Vector2Int RoundedCell()
    {
        var p = transform.position;
        return new Vector2Int((int)MathF.Round(p.X, MidpointRounding.AwayFromZero), (int)MathF.Round(p.Y, MidpointRounding.AwayFromZero));
    }
}
