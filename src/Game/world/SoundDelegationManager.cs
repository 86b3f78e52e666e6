using System.Numerics;
using Engine;
using Game.core;
using Game.session;

namespace Game.world;

/// <summary>
/// Plays the sounds an object's definition gives its events (made, used, eaten, decaying) at the object's
/// cell, at most one per cell per frame, and what players eat; spreads them over its child audio sources.
/// </summary>
public sealed class SoundDelegationManager : Component
{
    private static SoundDelegationManager? s_instance;

    static SoundDelegationManager() => Application.engineReset += () => s_instance = null;

    private AudioSource[] m_audioSources = Array.Empty<AudioSource>();
    private int m_useNext;
    private readonly HashSet<Vector2Int> m_allPositions = new();
    private bool m_wired;

    /// <summary>World units from the camera beyond which a world sound is not heard: a little past the screen's edge.</summary>
    public const float kHearingDistance = 14f;

    public static SoundDelegationManager? singleton => s_instance != null ? s_instance : null;

    public IReadOnlyList<AudioSource> audioSources => m_audioSources;

    /// <summary>
    /// A manager on a new scene object with <paramref name="sourceCount"/> child audio sources, made before the
    /// manager so that it finds them when it wakes. The sources fade with the distance to the camera and
    /// follow the mute setting.
    /// </summary>
    public static SoundDelegationManager Create(string name, int sourceCount)
    {
        var go = new GameObject(name);
        for (var i = 0; i < sourceCount; i++)
        {
            var node = new GameObject("Source" + i);
            node.transform.SetParent(go.transform, false);
            var source = node.AddComponent<AudioSource>();
            source.spatialBlend = 1f;
            source.maxDistance = kHearingDistance;
            source.mixerParameter = GlobalSettingsManager.kMasterVolumeParameter;
        }
        return go.AddComponent<SoundDelegationManager>();
    }

    protected override void Awake()
    {
        if (singleton != null) return;
        s_instance = this;
        CollectSources();
    }

    private void CollectSources()
        => m_audioSources = GetComponentsInChildren<AudioSource>(true).Where(s => !ReferenceEquals(s.gameObject, gameObject)).ToArray();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    protected override void Start()
    {
        if (m_wired || !ReferenceEquals(s_instance, this)) return;
        m_wired = true;
        // A scene built in code may add the source nodes after the manager.
        if (m_audioSources.Length == 0) CollectSources();
        ObjectManager.singleton?.objectCreatedEvent.AddListener(OnObjectCreated);
        GameEventManager.singleton?.playerBornEvent.AddListener(OnPlayerBorn);
        PreUpdateManager.singleton?.preUpdateEvent.AddListener(OnPreUpdate);
    }

    private void OnPreUpdate() => m_allPositions.Clear();

    private void OnObjectCreated(ObjectController view, bool instantiated)
    {
        // The view's reset for reuse drops these, so they are never added twice.
        view.justCreatedEvent.AddListener(PlayCreationSound);
        view.justUsedEvent.AddListener(PlayUsingSound);
        view.justAteEvent.AddListener(PlayEatingSound);
        view.aboutToDecayEvent.AddListener(PlayDecaySound);
    }

    private void OnPlayerBorn(PlayerController player) => player.foodChangeEvent.AddListener(OnPlayerAte);

    public void PlayCreationSound(ObjectController obj, Vector2Int cell) => PlayCellSound(obj.rawData.creationSound, cell);
    public void PlayUsingSound(ObjectController obj, Vector2Int cell) => PlayCellSound(obj.rawData.usingSound, cell);
    public void PlayEatingSound(ObjectController obj, Vector2Int cell) => PlayCellSound(obj.rawData.eatingSound, cell);
    public void PlayDecaySound(ObjectController obj, Vector2Int cell) => PlayCellSound(obj.rawData.decaySound, cell);

    private void PlayCellSound(SoundUsageData? sound, Vector2Int cell)
    {
        if (sound == null || m_allPositions.Contains(cell)) return;
        if (PlayObjectSound(new Vector3(cell.x, cell.y, 0), sound!)) m_allPositions.Add(cell);
    }

    private void OnPlayerAte(PlayerController player, int foodDelta, int lastAteId, int responsibleId)
    {
        if (foodDelta <= 0 || lastAteId <= 0 || ObjectManager.singleton is not { } objects) return;
        var sound = objects.GetPrototypeRawData(objects.GetOriginalObjectId(lastAteId))?.eatingSound;
        if (sound != null) PlayObjectSound(new Vector3(player.position, 0), sound!);
    }

    /// <summary>Plays one clip of the sound chosen at random; false when nothing could play.</summary>
    public bool PlayObjectSound(Vector3 wdPos, SoundUsageData? sound)
    {
        if (sound == null || sound!.audioClips.Count == 0 || m_audioSources.Length == 0) return false;
        var k = Random.Shared.Next(sound.audioClips.Count);
        var clip = sound.audioClips[k];
        if (clip is null) return false;
        var volume = k < sound.volumeSettings.Count ? sound.volumeSettings[k] : 1f;
        PlaySoundClip(wdPos, clip, volume);
        return true;
    }

    /// <summary>Plays a clip once on the next source in turn; a sound still playing there goes on.</summary>
    public void PlaySoundClip(Vector3 wdPos, AudioClip? clip, float volume)
    {
        if (clip is null || m_audioSources.Length == 0) return;
        var source = m_audioSources[m_useNext];
        m_useNext = (m_useNext + 1) % m_audioSources.Length;
        if (source == null) return;
        source.transform.position = wdPos;
        source.volume = volume;
        source.PlayOneShot(clip);
    }
}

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

    private void OnAnimChanged(EAnimType type)
    {
        if (type != animType) { enabled = false; return; }
        if (enabled) return;
        m_timer = startTime;
        enabled = true;
    }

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
        if (age < activationAge || age > deactivationAge || isFootstepSound && obj.hideLegs) return;
        m_timer -= Time.deltaTime;
        if (m_timer >= 0) return;
        m_timer = loopDuration;
        var sound = m_currSound;
        if (sound == null || sound!.audioClips.Count == 0 || m_audioSrc == null) return;
        var k = Random.Shared.Next(sound.audioClips.Count);
        var volume = k < sound.volumeSettings.Count ? sound.volumeSettings[k] : 1f;
        m_audioSrc!.PlayOneShot(sound.audioClips[k], volume);
    }
}

/// <summary>Plays a scene's music pieces spread over one life, each ending with its share of the time.</summary>
public sealed class BackgroundMusicController : Component
{
    public const float lifeTime = 3605f;

    public List<AudioClip?> musicPieces = new();
    private AudioSource? m_audioSrc;

    /// <summary>A controller on a new scene object with its flat (not placed) audio source and the pieces loaded from their paths.</summary>
    public static BackgroundMusicController Create(string name, IEnumerable<string> piecePaths)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.mixerParameter = GlobalSettingsManager.kMasterVolumeParameter;
        var music = go.AddComponent<BackgroundMusicController>();
        foreach (var path in piecePaths) music.musicPieces.Add(Resources.Load<AudioClip>(path));
        return music;
    }

    protected override void Start()
    {
        m_audioSrc = GetComponent<AudioSource>();
        StartCoroutine(PlayPieces());
    }

    private System.Collections.IEnumerator PlayPieces()
    {
        var n = musicPieces.Count;
        if (n == 0 || m_audioSrc == null) yield break;
        var section = lifeTime / n;
        foreach (var piece in musicPieces)
        {
            // A piece longer than its share starts with its share, at once.
            var delay = piece is null ? section : MathF.Max(0f, section - piece.length);
            m_audioSrc!.clip = piece;
            if (delay > 0) yield return new WaitForSeconds(delay);
            if (piece is not null) m_audioSrc.Play();
            var rest = section - delay;
            if (rest > 0) yield return new WaitForSeconds(rest);
        }
    }
}
