using Engine;
using Game.world;

namespace Game.session;

/// <summary>The reason of a refused session, carried to the rejection screen; kept for the whole run.</summary>
public sealed class PlayerRejectionInfoManager
{
    private static readonly RunValue<PlayerRejectionInfoManager> s_instance = new(() => new PlayerRejectionInfoManager());

    public static PlayerRejectionInfoManager instance => s_instance.value;

    public ERejectionReason rejectionReason { get; set; }
    /// <summary>Socket error code of a failed connection; -200 another connection failure; -199 no usable server.</summary>
    public int exceptionCode { get; set; }
    public bool observerMode { get; set; }
}
