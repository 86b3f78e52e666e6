using Engine;

namespace Game.sdk;

public sealed partial class QenSDKManager
{
    // Placeholder ids of the publisher's platform; the deployment's settings file gives the real ones.
    public const string kDefaultGameBoxGameId = "1000000000000001";
    public const string kDefaultSecondStoreGameId = "1000000000000002";
    public const string kDefaultOutsideStoreGameId = "1000000000000003";
    public const string kDefaultForumId = "desktopForumDefault001";
    public const string kDefaultSecondStoreForumId = "desktopForumMorrow0001";
    public const string kDefaultOutsideStoreForumId = "desktopForumTaptap0001";

    private static readonly RunValue<string> s_gameBoxGameId = new(kDefaultGameBoxGameId);
    private static readonly RunValue<string> s_secondStoreGameId = new(kDefaultSecondStoreGameId);
    private static readonly RunValue<string> s_outsideStoreGameId = new(kDefaultOutsideStoreGameId);
    private static readonly RunValue<string> s_defaultForumId = new(kDefaultForumId);
    private static readonly RunValue<string> s_secondStoreForumId = new(kDefaultSecondStoreForumId);
    private static readonly RunValue<string> s_outsideStoreForumId = new(kDefaultOutsideStoreForumId);

    /// <summary>The platform game id of the game-box app (a setting).</summary>
    public static string gameBoxGameId { get => s_gameBoxGameId.value; set => s_gameBoxGameId.value = value; }

    /// <summary>The platform game id of the second store app (a setting).</summary>
    public static string secondStoreGameId { get => s_secondStoreGameId.value; set => s_secondStoreGameId.value = value; }

    /// <summary>The platform game id of the outside app store, the store channel (a setting).</summary>
    public static string outsideStoreGameId { get => s_outsideStoreGameId.value; set => s_outsideStoreGameId.value = value; }

    /// <summary>The forum page id for the game-box app and any other channel (a setting).</summary>
    public static string defaultForumId { get => s_defaultForumId.value; set => s_defaultForumId.value = value; }

    public static string secondStoreForumId { get => s_secondStoreForumId.value; set => s_secondStoreForumId.value = value; }

    public static string outsideStoreForumId { get => s_outsideStoreForumId.value; set => s_outsideStoreForumId.value = value; }

    /// <summary>The store channel's name by the platform game id: "VeskDorn", "Morrow", "taptap", else "nofound".</summary>
    public string GetChannel => Channel(QenManager.PlatInfo.qengid) switch
    {
        EChannel.GameBox => "VeskDorn",
        EChannel.SecondStore => "Morrow",
        EChannel.OutsideStore => "taptap",
        _ => "nofound",
    };

    /// <summary>Whether the game came from the outside app store (the store channel).</summary>
    public bool IsTapTap => Channel(QenManager.PlatInfo.qengid) == EChannel.OutsideStore;

    /// <summary>The forum page id for the channel.</summary>
    public string GoForum => Channel(QenManager.PlatInfo.qengid) switch
    {
        EChannel.SecondStore => secondStoreForumId,
        EChannel.OutsideStore => outsideStoreForumId,
        _ => defaultForumId,
    };

    private enum EChannel { None, GameBox, SecondStore, OutsideStore }

    private static EChannel Channel(string? gameId)
    {
        if (string.IsNullOrEmpty(gameId)) return EChannel.None;
        if (gameId == gameBoxGameId) return EChannel.GameBox;
        if (gameId == secondStoreGameId) return EChannel.SecondStore;
        return gameId == outsideStoreGameId ? EChannel.OutsideStore : EChannel.None;
    }
}
