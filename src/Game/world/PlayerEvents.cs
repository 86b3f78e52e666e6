using Engine;

namespace Game.world.PlayerEvents;

/// <summary>Speech or text to show over a player; each kind knows how the speech overlay shows it.</summary>
public interface ITypeTextEventParam
{
    void Display(PlayerController player, IPlayerSpeechDisplay speechCtrl);
}

/// <summary>(player, food delta, last eaten id, responsible id).</summary>
public sealed class PlayerFoodChangeEvent : EngineEvent<PlayerController, int, int, int>;

/// <summary>(player, age override, reason, weapon id).</summary>
public sealed class PlayerDeathEvent : EngineEvent<PlayerController, float, EDeathReason, int>;

/// <summary>(food store, food capacity, food delta, description of what was eaten or null).</summary>
public sealed class SelfFoodChangeEvent : EngineEvent<int, int, int, string?>;

/// <summary>(player, heat).</summary>
public sealed class PlayerHeatChangeEvent : EngineEvent<PlayerController, float>;

/// <summary>(player, speech to show).</summary>
public sealed class PlayerTypeTextEvent : EngineEvent<PlayerController, ITypeTextEventParam>;

/// <summary>(player, object now held or null).</summary>
public sealed class PlayerHeldObjectChangeEvent : EngineEvent<PlayerController, ObjectController?>;

/// <summary>(player, baby now carried or null).</summary>
public sealed class PlayerHeldPlayerChangeEvent : EngineEvent<PlayerController, PlayerController?>;

/// <summary>(player, dying, reason).</summary>
public sealed class PlayerDyingEvent : EngineEvent<PlayerController, bool, PlayerController.DyingReason>;

/// <summary>(player, display name).</summary>
public sealed class PlayerNameChangeEvent : EngineEvent<PlayerController, string>;

/// <summary>(player, animation id).</summary>
public sealed class PlayerCustomAnimationEvent : EngineEvent<PlayerController, string>;

/// <summary>(companion or null).</summary>
public sealed class PlayerCompanionChangeEvent : EngineEvent<ControlledObjectController?>;

/// <summary>(player).</summary>
public sealed class PlayerBornEvent : EngineEvent<PlayerController>;

/// <summary>(heat).</summary>
public sealed class SelfHeatChangeEvent : EngineEvent<float>;

/// <summary>(object now held or null).</summary>
public sealed class SelfHeldObjectChangeEvent : EngineEvent<ObjectController?>;

/// <summary>(baby now carried or null).</summary>
public sealed class SelfHeldPlayerChangeEvent : EngineEvent<PlayerController?>;

/// <summary>(dying, reason).</summary>
public sealed class SelfDyingEvent : EngineEvent<bool, PlayerController.DyingReason>;

/// <summary>(companion or null).</summary>
public sealed class SelfCompanionChangedEvent : EngineEvent<ControlledObjectController?>;

/// <summary>(age override, reason, weapon id).</summary>
public sealed class SetDeathReasonEvent : EngineEvent<float, EDeathReason, int>;
