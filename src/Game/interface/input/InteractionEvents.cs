using Engine;
using Game.world;

namespace Game.@interface;

/// <summary>What the interaction manager tells the head-up display about taps and long presses on the world.</summary>
public static class InteractionEvents
{
    /// <summary>(object, tapped rather than long-pressed, the cell's last change for a long press or null).</summary>
    public sealed class ObjectClickedEvent : EngineEvent<ObjectController, bool, TileChangeLog?>;

    /// <summary>(the cell's last change or null, tapped): a long press found nothing.</summary>
    public sealed class EmptyClickedEvent : EngineEvent<TileChangeLog?, bool>;

    /// <summary>(player, tapped rather than long-pressed).</summary>
    public sealed class PlayerClickedEvent : EngineEvent<PlayerController, bool>;

    /// <summary>The player picked to observe, or null when none was near the tap.</summary>
    public sealed class ObserveTargetPickedEvent : EngineEvent<PlayerController?>;

    /// <summary>A finger went down on the world.</summary>
    public sealed class WorldMapClickedEvent : EngineEvent;
}
