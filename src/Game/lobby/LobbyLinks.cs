using Engine;

namespace Game.lobby;

/// <summary>
/// What the lobby takes from folders it may not use, connected by the boot list: the templates of the
/// settings rows and of the Extra Food panel (the interface's; their controllers are known by the contracts
/// of <see cref="Game.core.ISettingRow{T}"/> and <see cref="Game.core.IExtraFoodPanel"/>) and the advert
/// manager's rewarded videos (the SDK's). Unset, the settings panel has no rows, no Extra Food panel comes
/// before a game and no video is allowed.
/// </summary>
public static class LobbyLinks
{
    /// <summary>The resource paths of the four settings rows.</summary>
    public sealed record SettingRowTemplates(string fps, string cameraSize, string orientation, string muteSound);

    private static readonly RunValue<SettingRowTemplates?> s_rows = new((SettingRowTemplates?)null);
    private static readonly RunValue<string?> s_extraFood = new((string?)null);
    private static readonly RunValue<Func<bool>> s_allowed = new(() => () => false);
    private static readonly RunValue<Func<bool>> s_available = new(() => () => false);

    public static SettingRowTemplates? settingRowTemplates { get => s_rows.value; set => s_rows.value = value; }

    /// <summary>The resource path of the Extra Food panel.</summary>
    public static string? extraFoodTemplate { get => s_extraFood.value; set => s_extraFood.value = value; }

    /// <summary>Rewarded videos may be offered at all.</summary>
    public static Func<bool> isVideoAdAllowed { get => s_allowed.value; set => s_allowed.value = value; }

    /// <summary>A rewarded video can be played now; asking starts the advert service's loading when none is there.</summary>
    public static Func<bool> isVideoAdAvailable { get => s_available.value; set => s_available.value = value; }

    /// <summary>A template by its path, or none when the path is unset or nothing is registered there.</summary>
    internal static GameObject? Template(string? path) => path is null ? null : Resources.Load<GameObject>(path);
}
