using System.Numerics;

namespace Engine;

/// <summary>
/// Where sounds go: the desktop host plays them through the sound device; <see cref="SilentAudioBackend"/>
/// plays nothing (headless, or no device). Implementations never throw for a missing device.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a voice; returns a handle for Stop and IsPlaying, or null when nothing plays.</summary>
    object? Play(AudioClip clip, float volume, float pan, bool loop);
    void Stop(object voice);
    bool IsPlaying(object voice);
    void SetVolume(object voice, float volume, float pan);
}

/// <summary>Plays nothing and records what was asked, so tests can read it.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public readonly List<(string clip, float volume, bool loop)> played = new();
    private readonly HashSet<object> m_live = new();

    public object? Play(AudioClip clip, float volume, float pan, bool loop)
    {
        played.Add((clip.name, volume, loop));
        var v = new object();
        if (loop) m_live.Add(v);
        return v;
    }

    public void Stop(object voice) => m_live.Remove(voice);
    public bool IsPlaying(object voice) => m_live.Contains(voice);
    public void SetVolume(object voice, float volume, float pan) { }
    public void Dispose() { }
}

internal sealed class AudioSystem : IDisposable
{
    public readonly IAudioBackend backend;
    public float masterVolume = 1f;
    public readonly Dictionary<string, float> mixer = new(StringComparer.Ordinal);

    public AudioSystem(IAudioBackend backend) { this.backend = backend; }

    public void EndFrame() { }
    public void Dispose() => backend.Dispose();
}

/// <summary>The listener's master volume (0..1) that scales every sound.</summary>
public static class AudioListener
{
    public static float volume
    {
        get => EngineRuntime.current.audio.masterVolume;
        set => EngineRuntime.current.audio.masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sound backend in use (a silent one when headless).</summary>
    public static IAudioBackend backend => EngineRuntime.current.audio.backend;
}

/// <summary>
/// Named volume parameters in decibels (0 dB is full volume, -80 dB silence); sources name the
/// parameter that scales them.
/// </summary>
public static class AudioMixer
{
    public static void SetFloat(string parameter, float decibels) => EngineRuntime.current.audio.mixer[parameter] = decibels;
    public static bool GetFloat(string parameter, out float decibels) => EngineRuntime.current.audio.mixer.TryGetValue(parameter, out decibels);

    internal static float Gain(string? parameter)
    {
        if (parameter is null || !GetFloat(parameter, out var db)) return 1f;
        return db <= -80 ? 0 : MathF.Pow(10, db / 20f);
    }
}

/// <summary>
/// Plays clips from its object's position: one looping or one-shot clip at a time through Play, any
/// number through PlayOneShot. Volume falls off with distance from the main camera when spatial.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>0 plays flat; 1 pans and fades with the distance to the main camera.</summary>
    public float spatialBlend;
    public float maxDistance = 20f;
    /// <summary>The mixer parameter that scales this source, or null.</summary>
    public string? mixerParameter;
    private object? m_voice;

    public bool isPlaying => m_voice is not null && AudioListener.backend.IsPlaying(m_voice);

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        Stop();
        if (clip is null) return;
        var (v, pan) = Placement();
        m_voice = AudioListener.backend.Play(clip, v * volume, pan, loop);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        var (v, pan) = Placement();
        AudioListener.backend.Play(oneShot, v * volume * volumeScale, pan, false);
    }

    public void Stop()
    {
        if (m_voice is not null) AudioListener.backend.Stop(m_voice);
        m_voice = null;
    }

    /// <summary>Plays a clip once at a world position.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var (v, pan) = Placement(position, 1f, 20f, null);
        AudioListener.backend.Play(clip, v * volume, pan, false);
    }

    protected internal override void OnDisable() => Stop();

    private (float volume, float pan) Placement() => Placement(transform.position, spatialBlend, maxDistance, mixerParameter);

    private static (float, float) Placement(Vector3 at, float blend, float maxDist, string? mixerParam)
    {
        var v = AudioListener.volume * AudioMixer.Gain(mixerParam);
        var cam = Camera.main;
        if (cam is null || blend <= 0) return (v, 0);
        var d = at.XY() - cam.transform.position.XY();
        var fall = Math.Clamp(1 - d.Length() / Math.Max(0.01f, maxDist), 0, 1);
        var pan = Math.Clamp(d.X / Math.Max(0.01f, maxDist), -1, 1) * blend;
        return (v * MathUtil.LerpUnclamped(1, fall, blend), pan);
    }
}
