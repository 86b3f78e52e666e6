using Engine;
using Game.world;

namespace Game.animation;

/// <summary>Plays custom animations on a player's body; the animation system fills in the playback itself.</summary>
public sealed class CustomAnimPlaybackWrapper : Component
{
    private ObjectController? m_body;
    private string? m_playing;
    private float m_startTime;

    public string? playingGuid => m_playing;

    /// <summary>Gives a player's body its playback, started by the player's custom-animation records.</summary>
    public static void Attach(PlayerController player)
    {
        var playback = player.gameObject.AddComponent<CustomAnimPlaybackWrapper>();
        player.customAnimationEvent.AddListener((_, guid) => playback.PlayCustomAnimation(guid));
    }

    protected override void Awake()
    {
        m_body = GetComponent<ObjectController>();
        m_body?.animEvent.AddListener(OnAnimTypeChanged);
    }

    public void PlayCustomAnimation(string guid)
    {
        var body = m_body;
        if (body == null) return;
        if (body!.currentAnimType is not (EAnimType.ground or EAnimType.free) || body.currentAge < 3) return;
        Clear();
        if (string.IsNullOrEmpty(guid) || CustomAnimManager.singleton.Load(guid) is null)
        {
            body.SetAnimationType(EAnimType.ground);
            return;
        }
        m_playing = guid;
        m_startTime = body.currAnimTime;
        body.SetAnimationType(EAnimType.free);
    }

    public float startTime => m_startTime;

    private void OnAnimTypeChanged(EAnimType type)
    {
        if (type != EAnimType.free && m_playing is not null) Clear();
    }

    /// <summary>Forgets the playback and puts the parts back where the body's own animation has them.</summary>
    private void Clear()
    {
        m_playing = null;
        if (m_body == null) return;
        foreach (var p in m_body!.parts)
        {
            p.localPosOffset = System.Numerics.Vector2.Zero;
            p.sortingOrderOffset = 0;
        }
    }
}
