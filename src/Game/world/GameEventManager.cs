using Engine;

namespace Game.world;

/// <summary>The game scene's session events; the first instance to wake is the singleton while it lives.</summary>
public sealed class GameEventManager : Component
{
    private static readonly RunValue<GameEventManager?> s_singleton = new((GameEventManager?)null);
    private static readonly RunValue<EngineEvent<GameEventManager, EGameType>> s_instanceStartEvent = new(() => new());

    public static GameEventManager? singleton
    {
        get
        {
            var s = s_singleton.value;
            return s != null ? s : null;
        }
    }

    /// <summary>Shared by every instance and outliving them: (manager, kind of game).</summary>
    public static EngineEvent<GameEventManager, EGameType> instanceStartEvent => s_instanceStartEvent.value;

    /// <summary>Raised for every player the registry creates.</summary>
    public readonly EngineEvent<PlayerController> playerBornEvent = new();

    /// <summary>The own player died: (age override, reason, weapon id).</summary>
    public readonly EngineEvent<float, EDeathReason, int> selfDeathEvent = new();

    /// <summary>The session ended: (age override, reason, weapon id).</summary>
    public readonly EngineEvent<float, EDeathReason, int> sessionTerminationEvent = new();

    protected override void Awake()
    {
        if (s_singleton.value == null) s_singleton.value = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_singleton.value, this)) s_singleton.value = null;
    }

    public void StartInstance(EGameType type) => instanceStartEvent.Invoke(this, type);
}
