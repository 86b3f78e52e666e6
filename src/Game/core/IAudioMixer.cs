using Engine;

namespace Game.core;

/// <summary>A mixer whose named parameters (in decibels) the settings can set.</summary>
public interface IAudioMixer
{
    void SetFloat(string parameter, float decibels);
}

/// <summary>The engine's one mixer as an <see cref="IAudioMixer"/>.</summary>
public sealed class EngineAudioMixer : IAudioMixer
{
    public static readonly EngineAudioMixer main = new();
    public void SetFloat(string parameter, float decibels) => AudioMixer.SetFloat(parameter, decibels);
}
