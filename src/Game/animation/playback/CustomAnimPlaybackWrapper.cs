using Engine;
using Game.world;

namespace Game.animation;

/// <summary>
/// Plays custom animations on a person object: loads one into its core, hands the body's part transforms over
/// (animation type free) and poses them in every late step, and puts everything back when the type leaves
/// free. A jump passes five stages with the shared take-off and landing animations.
/// </summary>
public sealed partial class CustomAnimPlaybackWrapper : Component
{
    public enum EJumpStage
    {
        Takeoff = 0,
        FlyUp = 1,
        StayInAir = 2,
        FlyDown = 3,
        Landing = 4,
    }

    /// <summary>The shoe that makes a jump longer and higher.</summary>
    public const int kJumpShoeId = 10400;

    private ObjectController? m_object;
    private PlayerController? m_player;
    private CustomAnimPlaybackCore m_core = null!;
    private float m_timeOffset;
    private string m_lastSpeech = "";
    private EAnimType m_animType;
    private EJumpStage m_jumpStage;
    private float m_jumpHeight;
    // The angles the driven parts had when the body went over to the playback; given back when it leaves.
    private readonly List<(Transform part, float angle)> m_poseBefore = new();

    /// <summary>Raised whenever the playback state is cleared.</summary>
    public readonly EngineEvent animClearEvent = new();

    /// <summary>Gives a player's body its playback, started by the player's custom-animation records.</summary>
    public static void Attach(PlayerController player)
    {
        var playback = player.gameObject.AddComponent<CustomAnimPlaybackWrapper>();
        player.customAnimationEvent.AddListener((_, guid) => playback.PlayCustomAnimation(guid));
    }

    public CustomAnimPlaybackCore core => m_core;
    public bool playing => m_core.fullLength > 0;
    public EJumpStage jumpStage => m_jumpStage;
    public float jumpHeight => m_jumpHeight;

    protected override void Awake()
    {
        m_object = GetComponent<ObjectController>();
        m_player = GetComponent<PlayerController>();
        var child = new GameObject("AnimRecorders");
        child.transform.SetParent(transform, false);
        m_core = child.AddComponent<CustomAnimPlaybackCore>();
        if (m_object != null)
        {
            m_animType = m_object.currentAnimType;
            m_object.animEvent.AddListener(OnAnimTypeChanged);
        }
    }

    /// <summary>Plays a stored animation; dropped unless the body stands (ground or free) and is at least 3.</summary>
    public void PlayCustomAnimation(string guid)
    {
        var obj = m_object;
        if (obj == null || obj.currentAnimType is not (EAnimType.ground or EAnimType.free) || obj.currentAge < 3) return;
        ClearAnimStates();
        if (string.IsNullOrEmpty(guid) || !m_core.LoadAnimationFromGuid(guid))
        {
            m_core.Clear();
            obj.SetAnimationType(EAnimType.ground);
            return;
        }
        Begin(obj);
    }

    /// <summary>The editor's figure plays the tracks being edited.</summary>
    public void PlayAnimationTracks(IEnumerable<(ECustomAnimatable type, object recorders)> tracks, ECustomAnimKind kind)
    {
        var obj = m_object;
        if (obj == null) return;
        ClearAnimStates();
        m_core.LoadAnimationFromTracks(tracks, kind);
        Begin(obj);
    }

    public void StopAnimation() => ClearAnimStates();

    private void Begin(ObjectController obj)
    {
        if (obj.currentAnimType != EAnimType.free || m_poseBefore.Count == 0) KeepPose(obj);
        obj.SetAnimationType(EAnimType.free);
        m_timeOffset = obj.currAnimTime;
        m_jumpStage = EJumpStage.Takeoff;
    }

    public void ClearAnimStates()
    {
        m_core.Clear();
        m_lastSpeech = "";
        animClearEvent.Invoke();
    }

    private void OnAnimTypeChanged(EAnimType type)
    {
        if (type != EAnimType.free && m_animType == EAnimType.free && m_object != null)
        {
            ClearAnimStates();
            CustomAnimPlaybackCore.ClearSortingOrderOffsets(m_object);
            CustomAnimPlaybackCore.ClearCentroidOffsets(m_object);
            RestorePose();
        }
        m_animType = type;
    }

    private void KeepPose(ObjectController obj)
    {
        m_poseBefore.Clear();
        foreach (var t in CustomAnimPlaybackCore.DrivenParts(obj)) m_poseBefore.Add((t, t.localAngle));
    }

    /// <summary>The move is over: the body stands as it did before it, so no joint stays where the move left it.</summary>
    private void RestorePose()
    {
        foreach (var (part, angle) in m_poseBefore)
            if (part != null) part.localAngle = angle;
        m_poseBefore.Clear();
    }

    protected override void LateUpdate()
    {
        var obj = m_object;
        if (obj == null || m_core.fullLength <= 0) return;
        CustomAnimPlaybackCore.ClearCentroidOffsets(obj);
        switch (m_core.customKind)
        {
            case ECustomAnimKind.Normal:
                var t = obj.currAnimTime - m_timeOffset;
                if (t > m_core.fullLength) obj.SetAnimationType(EAnimType.ground);
                else m_core.PlaybackRecordings(t, obj, m_player, ref m_lastSpeech);
                break;
            case ECustomAnimKind.Jump:
                EJumpStage before;
                do
                {
                    before = m_jumpStage;
                    m_jumpStage = AnimateJump(obj.currAnimTime - m_timeOffset, m_jumpStage);
                } while (m_jumpStage != before && m_core.fullLength > 0);
                break;
        }
    }
}
