using Engine;
using Game.session;

namespace Game.world.PlayerEvents;

/// <summary>Speech or text to show over a player; each kind knows how the speech overlay shows it.</summary>
public interface ITypeTextEventParam
{
    void Display(PlayerController player, IPlayerSpeechDisplay speechCtrl);
}

/// <summary>(player, food delta, last eaten id, responsible id).</summary>
public sealed class PlayerFoodChangeEvent : EngineEventBase<Action<PlayerController, int, int, int>>
{
    public void Invoke(PlayerController player, int foodDelta, int lastAteId, int responsibleId)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(player, foodDelta, lastAteId, responsibleId);
    }
}

/// <summary>(player, age override, reason, weapon id).</summary>
public sealed class PlayerDeathEvent : EngineEventBase<Action<PlayerController, float, EDeathReason, int>>
{
    public void Invoke(PlayerController player, float ageOverride, EDeathReason reason, int weaponId)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(player, ageOverride, reason, weaponId);
    }
}

/// <summary>(food store, food capacity, food delta, description of what was eaten or null).</summary>
public sealed class SelfFoodChangeEvent : EngineEventBase<Action<int, int, int, string?>>
{
    public void Invoke(int foodStore, int foodCapacity, int foodDelta, string? description)
    {
        foreach (var l in Snapshot()) if (!Skip(l)) l(foodStore, foodCapacity, foodDelta, description);
    }
}

/// <summary>(player, heat).</summary>
public sealed class PlayerHeatChangeEvent : EngineEventBase<Action<PlayerController, float>>
{
    public void Invoke(PlayerController p, float heat) { foreach (var l in Snapshot()) if (!Skip(l)) l(p, heat); }
}

/// <summary>(player, speech to show).</summary>
public sealed class PlayerTypeTextEvent : EngineEventBase<Action<PlayerController, ITypeTextEventParam>>
{
    public void Invoke(PlayerController p, ITypeTextEventParam param) { foreach (var l in Snapshot()) if (!Skip(l)) l(p, param); }
}

/// <summary>(player, object now held or null).</summary>
public sealed class PlayerHeldObjectChangeEvent : EngineEventBase<Action<PlayerController, ObjectController?>>
{
    public void Invoke(PlayerController p, ObjectController? held) { foreach (var l in Snapshot()) if (!Skip(l)) l(p, held); }
}

/// <summary>(player, baby now carried or null).</summary>
public sealed class PlayerHeldPlayerChangeEvent : EngineEventBase<Action<PlayerController, PlayerController?>>
{
    public void Invoke(PlayerController p, PlayerController? baby) { foreach (var l in Snapshot()) if (!Skip(l)) l(p, baby); }
}

/// <summary>(player, dying, reason).</summary>
public sealed class PlayerDyingEvent : EngineEventBase<Action<PlayerController, bool, PlayerController.DyingReason>>
{
    public void Invoke(PlayerController p, bool dying, PlayerController.DyingReason reason) { foreach (var l in Snapshot()) if (!Skip(l)) l(p, dying, reason); }
}

/// <summary>(player, display name).</summary>
public sealed class PlayerNameChangeEvent : EngineEventBase<Action<PlayerController, string>>
{
    public void Invoke(PlayerController p, string name) { foreach (var l in Snapshot()) if (!Skip(l)) l(p, name); }
}

/// <summary>(player, animation id).</summary>
public sealed class PlayerCustomAnimationEvent : EngineEventBase<Action<PlayerController, string>>
{
    public void Invoke(PlayerController p, string guid) { foreach (var l in Snapshot()) if (!Skip(l)) l(p, guid); }
}

/// <summary>(companion or null).</summary>
public sealed class PlayerCompanionChangeEvent : EngineEventBase<Action<ControlledObjectController?>>
{
    public void Invoke(ControlledObjectController? c) { foreach (var l in Snapshot()) if (!Skip(l)) l(c); }
}

/// <summary>(player).</summary>
public sealed class PlayerBornEvent : EngineEventBase<Action<PlayerController>>
{
    public void Invoke(PlayerController p) { foreach (var l in Snapshot()) if (!Skip(l)) l(p); }
}

/// <summary>(heat).</summary>
public sealed class SelfHeatChangeEvent : EngineEventBase<Action<float>>
{
    public void Invoke(float heat) { foreach (var l in Snapshot()) if (!Skip(l)) l(heat); }
}

/// <summary>(object now held or null).</summary>
public sealed class SelfHeldObjectChangeEvent : EngineEventBase<Action<ObjectController?>>
{
    public void Invoke(ObjectController? o) { foreach (var l in Snapshot()) if (!Skip(l)) l(o); }
}

/// <summary>(baby now carried or null).</summary>
public sealed class SelfHeldPlayerChangeEvent : EngineEventBase<Action<PlayerController?>>
{
    public void Invoke(PlayerController? p) { foreach (var l in Snapshot()) if (!Skip(l)) l(p); }
}

/// <summary>(dying, reason).</summary>
public sealed class SelfDyingEvent : EngineEventBase<Action<bool, PlayerController.DyingReason>>
{
    public void Invoke(bool dying, PlayerController.DyingReason reason) { foreach (var l in Snapshot()) if (!Skip(l)) l(dying, reason); }
}

/// <summary>(companion or null).</summary>
public sealed class SelfCompanionChangedEvent : EngineEventBase<Action<ControlledObjectController?>>
{
    public void Invoke(ControlledObjectController? c) { foreach (var l in Snapshot()) if (!Skip(l)) l(c); }
}

/// <summary>(age override, reason, weapon id).</summary>
public sealed class SetDeathReasonEvent : EngineEventBase<Action<float, EDeathReason, int>>
{
    public void Invoke(float ageOverride, EDeathReason reason, int weaponId) { foreach (var l in Snapshot()) if (!Skip(l)) l(ageOverride, reason, weaponId); }
}
