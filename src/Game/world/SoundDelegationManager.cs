using System.Numerics;
using Engine;
using Game.core;

namespace Game.world;

/// <summary>
/// Plays the sounds an object's definition gives its events (made, used, eaten, decaying) at the object's
/// cell, at most one per cell per frame, and what players eat; spreads them over its child audio sources.
/// </summary>
public sealed class SoundDelegationManager : Component
{
    private static readonly RunValue<SoundDelegationManager?> s_instance = new((SoundDelegationManager?)null);

    private AudioSource[] m_audioSources = Array.Empty<AudioSource>();
    private int m_useNext;
    private readonly HashSet<Vector2Int> m_allPositions = new();
    private bool m_wired;

    public static SoundDelegationManager? singleton
    {
        get
        {
            var s = s_instance.value;
            return s != null ? s : null;
        }
    }

    /// <summary>World units from the camera beyond which a world sound is not heard: a little past the screen's edge.</summary>
    public const float kHearingDistance = 14f;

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
        s_instance.value = this;
        CollectSources();
    }

    private void CollectSources()
        => m_audioSources = GetComponentsInChildren<AudioSource>(true).Where(s => !ReferenceEquals(s.gameObject, gameObject)).ToArray();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.value, this)) s_instance.value = null;
    }

    protected override void Start()
    {
        if (m_wired || !ReferenceEquals(s_instance.value, this)) return;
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
        var sound = objects.GetOriginalRawData(lastAteId)?.eatingSound;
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
