using Engine;

namespace Game.world;

/// <summary>A sound of an object: clips to choose from at random, each with its volume.</summary>
public sealed class SoundUsageData : Component
{
    public List<AudioClip?> audioClips = new();
    public List<float> volumeSettings = new();
}
