using Engine;
using Game.world;

namespace Game.session;

/// <summary>The cause of the end of a life, carried to the death screen; kept for the whole run.</summary>
public sealed class PlayerDeathInfoManager
{
    private static readonly RunValue<PlayerDeathInfoManager> s_instance = new(() => new PlayerDeathInfoManager());

    public static PlayerDeathInfoManager instance => s_instance.value;

    public float deathAge { get; set; }
    public EDeathReason deathReason { get; set; }
    public string? killerRawDescription { get; set; }
    public float sessionTime { get; set; }
    public bool tutorialMode { get; set; }
    public bool observerMode { get; set; }
}
