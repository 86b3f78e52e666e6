using Engine;

namespace Game.world;

/// <summary>The in-game picker of custom animations as the display sees it; the animation system provides it.</summary>
public interface IAnimationPicker
{
    bool open { get; set; }
    /// <summary>Raised after the player chose an animation.</summary>
    EngineEvent animPlayedEvent { get; }
    /// <summary>Plays a chosen animation by its id.</summary>
    Action<string>? playAnimation { get; set; }
    void Initialize();
}
