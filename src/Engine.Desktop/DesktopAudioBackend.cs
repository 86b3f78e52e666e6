using Microsoft.Xna.Framework.Audio;

namespace Engine.Desktop;

/// <summary>
/// Plays clips through the sound device. The device opens with <see cref="Open"/> (the desktop host calls it
/// once the first frame is on screen) or with the first call that needs it, whichever comes first. When it
/// cannot be opened, or stops working, it logs one warning and from then on behaves like the silent backend:
/// nothing plays and nothing throws.
/// </summary>
public sealed class DesktopAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public SoundEffectInstance? instance;
        public bool loop;
    }

    /// <summary>How many of the latest clip names <see cref="recentClips"/> keeps.</summary>
    public const int kRecentClips = 64;

    private readonly List<Voice> m_voices = new();
    private readonly List<SoundEffect> m_effects = new();
    private readonly Queue<string> m_recent = new();
    private bool m_failed;
    private bool m_disposed;
    private bool m_opened;

    /// <summary>Opens the device, once: making a sound opens it, so a missing one fails here once, before any clip.</summary>
    public void Open() => EnsureOpen();

    private void EnsureOpen()
    {
        if (m_opened || m_disposed) return;
        m_opened = true;
        try
        {
            // The sound library prints its own lines about a missing device; the one warning of Fail says it for the client.
            QuietNativeErrors.Run(() =>
            {
                using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            });
            SoundEffect.MasterVolume = 1f;
        }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>False once the device failed (asking opens it); every call is then a no-op.</summary>
    public bool available
    {
        get
        {
            EnsureOpen();
            return !m_failed && !m_disposed;
        }
    }

    /// <summary>Clips the device started, counted over the whole run.</summary>
    public int startedCount { get; private set; }

    /// <summary>The names of the latest clips the device started, oldest first; bounded, so a long session keeps only the last few.</summary>
    public IReadOnlyCollection<string> recentClips => m_recent;

    public object? Play(AudioClip clip, float volume, float pan, bool loop)
    {
        if (!available || clip.samples.Length == 0) return null;
        try
        {
            var effect = EffectOf(clip);
            if (effect is null) return null;
            Sweep();
            var inst = effect.CreateInstance();
            inst.IsLooped = loop;
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.Pan = Math.Clamp(pan, -1f, 1f);
            inst.Play();
            startedCount++;
            if (m_recent.Count == kRecentClips) m_recent.Dequeue();
            m_recent.Enqueue(clip.name);
            var v = new Voice { instance = inst, loop = loop };
            m_voices.Add(v);
            return v;
        }
        catch (InstancePlayLimitException)
        {
            return null;
        }
        catch (Exception e)
        {
            Fail(e);
            return null;
        }
    }

    public void Stop(object voice)
    {
        if (voice is not Voice v || v.instance is null) return;
        try { v.instance.Stop(); v.instance.Dispose(); }
        catch (Exception e) { Fail(e); }
        v.instance = null;
        m_voices.Remove(v);
    }

    public bool IsPlaying(object voice)
    {
        if (!available || voice is not Voice { instance: { } inst }) return false;
        try { return !inst.IsDisposed && inst.State == SoundState.Playing; }
        catch (Exception) { return false; }
    }

    public void SetVolume(object voice, float volume, float pan)
    {
        if (!available || voice is not Voice { instance: { } inst }) return;
        try { inst.Volume = Math.Clamp(volume, 0f, 1f); inst.Pan = Math.Clamp(pan, -1f, 1f); }
        catch (Exception e) { Fail(e); }
    }

    public void Dispose()
    {
        if (m_disposed) return;
        foreach (var v in m_voices) { try { v.instance?.Dispose(); } catch (Exception) { } }
        foreach (var e in m_effects) { try { e.Dispose(); } catch (Exception) { } }
        m_voices.Clear();
        m_effects.Clear();
        m_disposed = true;
    }

    private SoundEffect? EffectOf(AudioClip clip)
    {
        if (clip.backendHandle is SoundEffect cached && !cached.IsDisposed) return cached;
        if (clip.channels > 2) { Debug.LogWarning($"Sound '{clip.name}' has {clip.channels} channels; only mono and stereo play."); return null; }
        var bytes = new byte[clip.samples.Length * 2];
        Buffer.BlockCopy(clip.samples, 0, bytes, 0, bytes.Length);
        var usable = bytes.Length - bytes.Length % (2 * clip.channels);
        var effect = new SoundEffect(bytes, 0, usable, clip.frequency, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono, 0, 0);
        clip.backendHandle = effect;
        m_effects.Add(effect);
        return effect;
    }

    /// <summary>Frees one-shot voices that finished, so long sessions do not pile up device voices.</summary>
    private void Sweep()
    {
        for (var i = m_voices.Count - 1; i >= 0; i--)
        {
            var v = m_voices[i];
            if (v.loop || v.instance is null || v.instance.State != SoundState.Stopped) continue;
            v.instance.Dispose();
            v.instance = null;
            m_voices.RemoveAt(i);
        }
    }

    private void Fail(Exception e)
    {
        if (m_failed) return;
        m_failed = true;
        Debug.LogWarning($"Sound is off: the audio device could not be used ({e.GetType().Name}: {e.Message}).");
    }
}
