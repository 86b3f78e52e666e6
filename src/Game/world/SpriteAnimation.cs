using System.Numerics;
using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// A procedural animation of one part for one animation type: offset, x and y oscillation, continuous
/// rotation, rocking and a transparency pulse, with optional pauses. Frequencies are per second, phases in
/// cycles (turns for rotation); positive rotation and rocking turn clockwise.
/// </summary>
public sealed class SpriteAnimData : Component
{
    public EAnimType type;
    /// <summary>The type under another name: templates use "type" for the component's own class.</summary>
    public EAnimType animType { get => type; set => type = value; }
    public Vector2 offset;
    public float xOscPerSec, xAmp, xPhase;
    public float yOscPerSec, yAmp, yPhase;
    public Vector2 rotationCenterOffset;
    public float rotPerSec, rotPhase;
    public float rockOscPerSec, rockAmp, rockPhase;
    public float durationSec, pauseSec, startPauseSec;
    public float alphaOscPerSec, alphaHardness, alphaMin = 1f, alphaMax = 1f, alphaPhase;

    private const float kTau = MathF.PI * 2f;

    /// <summary>The animation time at a clock: frozen before the start pause and through each pause.</summary>
    public static float TimeAt(SpriteAnimData? d, float clock, bool frozenArm)
    {
        if (d is null || clock < d.startPauseSec || frozenArm) return 0;
        var u = clock - d.startPauseSec;
        if (d.pauseSec < 0.0001f) return u;
        var cycle = d.durationSec + d.pauseSec;
        var k = MathF.Floor(u / cycle);
        return k * d.durationSec + MathF.Min(u - k * cycle, d.durationSec);
    }

    public static Vector2 PositionAt(SpriteAnimData? d, float t) => d is null
        ? Vector2.Zero
        : new Vector2(d.offset.X + d.xAmp * MathF.Sin(kTau * (d.xOscPerSec * t + d.xPhase)),
                      d.offset.Y + d.yAmp * MathF.Sin(kTau * (d.yOscPerSec * t + d.yPhase)));

    public static float AlphaAt(SpriteAnimData? d, float t)
    {
        if (d is null) return 1f;
        var a = MathF.Cos(kTau * (d.alphaOscPerSec * t + d.alphaPhase));
        if (d.alphaHardness > 0.999f) a = a > 0 ? 1f : -1f;
        else if (d.alphaHardness > 0.001f) a = (a <= 0 ? -1f : 1f) * MathF.Pow(MathF.Abs(a), 1f / (10f * d.alphaHardness + 1f));
        var mid = (d.alphaMin + d.alphaMax) / 2f;
        return mid + a * (d.alphaMax - mid);
    }

    /// <summary>Rocking angle in radians.</summary>
    public static float RockAt(SpriteAnimData? d, float t) => d is null ? 0 : d.rockAmp * MathF.Sin(kTau * (d.rockOscPerSec * t + d.rockPhase)) * -kTau;

    /// <summary>Continuous rotation angle in radians.</summary>
    public static float RotationAt(SpriteAnimData? d, float t) => d is null ? 0 : (d.rotPerSec * t + d.rotPhase) * -kTau;

    public static bool AnimatesRotation(SpriteAnimData? d) => d is not null && (d.rotPerSec > 0 || d.rotPhase != 0 || d.rockOscPerSec > 0 || d.rockPhase != 0);

    public static bool IsHard(SpriteAnimData? d) => d is not null && d.alphaHardness > 0.999f;

    /// <summary>Whether the record gives different results at different times (a record that only offsets, or none, does not).</summary>
    public static bool ChangesOverTime(SpriteAnimData? d) => d is not null
        && ((d.xAmp != 0 && d.xOscPerSec != 0) || (d.yAmp != 0 && d.yOscPerSec != 0) || d.rotPerSec != 0
            || (d.rockAmp != 0 && d.rockOscPerSec != 0) || (d.alphaOscPerSec != 0 && d.alphaMin != d.alphaMax));

    /// <summary>The offset that makes a node turn about its rotation centre instead of its origin.</summary>
    public static Vector2 Turn(Vector2 c, float angle)
    {
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        return new Vector2(c.X * (1 - cos) + c.Y * sin, c.Y * (1 - cos) - c.X * sin);
    }
}

/// <summary>
/// Plays a part's <see cref="SpriteAnimData"/> records by the object's animation type and clocks, blending
/// from the previous type; arm parts hold still while the arms are frozen. It is enabled while its sprite
/// is visible, and evaluates every frame only while the result changes with time (a moving record, a blend,
/// a spin); otherwise it evaluates once after each change of type and then sleeps.
/// </summary>
public sealed class SpriteAnimController : Component, IResetable
{
    private readonly List<SpriteAnimData> m_data = new();
    private Vector2 m_initOffset;
    private float m_initRotation;
    private EAnimType m_activeAnimType = EAnimType.endAnimType;
    private EAnimType m_prevAnimType = EAnimType.ground;
    private SpriteAnimData? m_activeAnimData, m_prevAnimData, m_rotAnimData;
    private ObjectController? m_mainObj;
    private ObjectPartController? m_objectPart;
    private SpriteRenderer? m_sprite;
    private bool m_setUp;

    public EAnimType activeAnimType => m_activeAnimType;

    protected override void Awake() => EnsureSetUp();

    internal void EnsureSetUp()
    {
        if (m_setUp) return;
        m_setUp = true;
        m_data.AddRange(gameObject.GetComponents<SpriteAnimData>());
        m_mainObj = GetComponentInParent<ObjectController>();
        m_sprite = GetComponent<SpriteRenderer>();
        m_objectPart = GetComponent<ObjectPartController>();
        if (m_mainObj is not null)
        {
            m_mainObj.animEvent.AddListener(SetAnimState);
            if (isArm) m_mainObj.armsFrozenEvent.AddListener(OnArmsFrozen);
        }
        if (m_sprite is not null) m_sprite.visibilityChanged += OnSpriteVisibility;
        m_rotAnimData = LastOfType(EAnimType.moving);
        if (m_rotAnimData is not null && !(m_rotAnimData.rotPerSec > 0)) m_rotAnimData = null;
        m_initOffset = transform.localPosition.XY();
        m_initRotation = transform.localAngle * MathUtil.Deg2Rad;
        ResetStep();
    }

    private bool isArm => m_objectPart is not null && m_objectPart.isPartOfArm;
    private bool frozenArm => isArm && m_mainObj is not null && m_mainObj.armsFrozen;

    private SpriteAnimData? LastOfType(EAnimType type)
    {
        SpriteAnimData? found = null;
        foreach (var d in m_data) if (d.type == type) found = d;
        return found;
    }

    private void ResetStep()
    {
        m_activeAnimType = EAnimType.endAnimType;
        m_prevAnimType = EAnimType.ground;
        m_activeAnimData = m_prevAnimData = null;
        SetLocal(m_initOffset, m_initRotation);
        if (m_mainObj is not null)
        {
            SetAnimState(EAnimType.ground);
            Evaluate(0, 0, 0, 0);
        }
        if (m_sprite is not null) enabled = m_sprite.enabled && m_sprite.isVisible;
        frameStepsPaused = false;
    }

    private void OnSpriteVisibility(bool visible)
    {
        enabled = visible;
        // Back in view, the pose catches up with the clocks at once.
        if (visible) frameStepsPaused = false;
    }

    public void ResetInstance()
    {
        EnsureSetUp();
        ResetStep();
    }

    public void PostReset() { }

    private void SetAnimState(EAnimType type)
    {
        // Also for the same type: the object's clocks or blend may have been set along with it.
        frameStepsPaused = false;
        if (type == m_activeAnimType) return;
        m_prevAnimType = m_activeAnimType;
        m_prevAnimData = m_activeAnimData;
        if (frozenArm) type = EAnimType.moving;
        m_activeAnimType = type;
        m_activeAnimData = LastOfType(type);
    }

    private void OnArmsFrozen(bool frozen) => SetAnimState(frozen ? EAnimType.moving : m_mainObj!.currentAnimType);

    protected override void Update()
    {
        if (m_mainObj is null || m_activeAnimType == EAnimType.free)
        {
            frameStepsPaused = true;
            return;
        }
        Evaluate(m_mainObj.currAnimTime, m_mainObj.prevAnimTime, m_mainObj.rotAnimTime, m_mainObj.animBlend);
        if (!changesOverTime) frameStepsPaused = true;
    }

    /// <summary>Whether the next frame's evaluation may give another pose than this one.</summary>
    private bool changesOverTime
    {
        get
        {
            var obj = m_mainObj!;
            if (obj.animBlend > 0.001f) return true;
            if (frozenArm) return false;
            // The spin's clock runs while the object moves.
            if (m_rotAnimData is not null && obj.currentAnimType == EAnimType.moving) return true;
            return SpriteAnimData.ChangesOverTime(m_activeAnimData);
        }
    }

    /// <summary>What one record gives at one clock.</summary>
    private readonly record struct Sample(Vector2 pos, float alpha, float rock, float rot, Vector2 centre);

    private static Sample SampleOf(SpriteAnimData? d, float clock, bool frozen)
    {
        var t = SpriteAnimData.TimeAt(d, clock, frozen);
        return new Sample(SpriteAnimData.PositionAt(d, t), SpriteAnimData.AlphaAt(d, t), SpriteAnimData.RockAt(d, t),
            SpriteAnimData.RotationAt(d, t), d?.rotationCenterOffset ?? Vector2.Zero);
    }

    /// <summary>The continuous spin stands in for a record's rotation while moving, or when the record turns nothing.</summary>
    private float RotationWithSpin(Sample s, SpriteAnimData? d, EAnimType type, float spin)
        => m_rotAnimData is not null && (type == EAnimType.moving || !SpriteAnimData.AnimatesRotation(d)) ? spin : s.rot;

    private void Evaluate(float clock, float prevClock, float rotClock, float blend)
    {
        var frozen = frozenArm;
        var d = m_activeAnimData;
        var spin = m_rotAnimData is null ? 0f
            : SpriteAnimData.RotationAt(m_rotAnimData, SpriteAnimData.TimeAt(m_rotAnimData, rotClock, frozen));
        var a = SampleOf(d, clock, frozen);
        var pos = a.pos;
        var alpha = a.alpha;
        var rock = a.rock;
        var rot = RotationWithSpin(a, d, m_activeAnimType, spin);
        var centre = a.centre;

        if (blend > 0.001f)
        {
            var p = m_prevAnimData;
            var b = SampleOf(p, prevClock, frozen);
            var rot2 = RotationWithSpin(b, p, m_prevAnimType, spin);
            pos = Vector2.Lerp(pos, b.pos, blend);
            alpha = SpriteAnimData.IsHard(d) || SpriteAnimData.IsHard(p) ? (blend < 0.5f ? alpha : b.alpha) : b.alpha * blend + (1 - blend) * alpha;
            centre = Vector2.Lerp(centre, b.centre, blend);
            rock = (1 - blend) * rock + blend * b.rock;
            rot = (1 - blend) * rot + blend * rot2;
        }

        var angle = rot + rock;
        SetLocal(pos + SpriteAnimData.Turn(centre, angle) + m_initOffset, angle + m_initRotation);
        if (m_sprite is not null) m_sprite.color = m_sprite.color.WithAlpha(alpha);
    }

    private void SetLocal(Vector2 pos, float radians)
    {
        transform.localPosition = new Vector3(pos, transform.localPosition.Z);
        transform.localAngle = radians * MathUtil.Rad2Deg;
    }
}
