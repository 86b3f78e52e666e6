using Engine;
using Game.world;

namespace Game.@interface;

/// <summary>The report panel's target; the display sets it at every pick of a player. The panel itself comes later.</summary>
public static class ReportPanel
{
    private static readonly RunValue<PlayerController?> s_target = new((PlayerController?)null);

    /// <summary>The player the report panel would report; a player whose view has gone reads as none.</summary>
    public static PlayerController? clickTargetPlayer
    {
        get => s_target.value != null ? s_target.value : null;
        set => s_target.value = value;
    }
}
