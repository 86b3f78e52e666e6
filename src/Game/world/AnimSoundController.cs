/*
 * Plays a random clip at a set interval while the owning object shows a chosen animation.
 * Animation events switch the component on and off, floor events choose the sound, and Update
 * counts down the timer they share and plays. ResetInstance puts all three back to their starting
 * state.
 */
using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// Repeats a sound while its object shows one animation type within an age range; as footsteps it takes
/// the sound of the floor stepped on.
/// </summary>
public sealed class AnimSoundController : Component, IResetable
{
    public EAnimType animType;
    public float loopDuration = 1f;
    public float startTime;
    public float activationAge;
    public float deactivationAge = 200f;
    public bool isFootstepSound;

    private ObjectController? m_mainObject;
    private AudioSource? m_audioSrc;
    private SoundUsageData? m_currSound;
    private SoundUsageData? m_ownSound;
    private float m_timer;

    public SoundUsageData? currentSound => m_currSound;

    protected override void Awake()
    {
        m_mainObject = GetComponentInParent<ObjectController>();
        m_mainObject?.animEvent.AddListener(OnAnimChanged);
        m_audioSrc = GetComponent<AudioSource>();
        m_ownSound = GetComponent<SoundUsageData>();
        if (isFootstepSound) m_mainObject?.stepOnFloorEvent.AddListener(OnStepOnFloor);
        // Comes last because the reset falls back to m_ownSound, which must have been read by
        // then.
        ResetInstance();
    }

    public void ResetInstance()
    {
        enabled = true;
        OnAnimChanged(EAnimType.ground);
        OnStepOnFloor(null);
        m_timer = startTime;
    }

    public void PostReset() { }

    /// <summary>
    /// An event that repeats the running animation returns early, so the rhythm goes on; only
    /// switching from off to on restarts the timer.
    /// </summary>
    private void OnAnimChanged(EAnimType type)
    {
        if (type != animType) { enabled = false; return; }
        if (enabled) return;
        m_timer = startTime;
        enabled = true;
    }

    /// <summary>
    /// The timer restarts only when the sound moves between the object's own and a floor's; going
    /// from one sounding floor to another keeps the step rhythm.
    /// </summary>
    private void OnStepOnFloor(ObjectController? floor)
    {
        var floorSound = floor != null ? floor!.rawData.usingSound : null;
        if (floorSound != null)
        {
            if (ReferenceEquals(m_currSound, m_ownSound)) m_timer = startTime;
            m_currSound = floorSound;
            return;
        }
        if (!ReferenceEquals(m_currSound, m_ownSound)) m_timer = startTime;
        m_currSound = m_ownSound;
    }

    protected override void Update()
    {
        var obj = m_mainObject;
        if (obj == null) return;
        var age = obj!.currentAge;
        // Outside the range the countdown stands still. Both age limits are inclusive, and hidden
        // legs silence only footsteps.
        if (age < activationAge || age > deactivationAge || isFootstepSound && obj.hideLegs) return;
        m_timer -= Time.deltaTime;
        if (m_timer >= 0) return;
        m_timer = loopDuration;
        var sound = m_currSound;
        if (sound == null || sound!.audioClips.Count == 0 || m_audioSrc == null) return;
        var k = Random.Shared.Next(sound.audioClips.Count);
        // A clip without its own volume entry plays at 1: with 3 clips and 2 volumes, k = 2 does.
        var volume = k < sound.volumeSettings.Count ? sound.volumeSettings[k] : 1f;
        m_audioSrc!.PlayOneShot(sound.audioClips[k], volume);
    }
}
