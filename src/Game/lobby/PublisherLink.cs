using System.Collections;
using Engine;

namespace Game.lobby;

/// <summary>The account's moderation state as the start-up road reads it.</summary>
public readonly record struct ModerationAnswer(bool isBan, string banInfo);

/// <summary>
/// What the start-up road and the account use of the publisher's SDK and of the moderation service. The
/// lobby sits beside the SDK bridge rather than above it, so the boot list connects the two
/// (<see cref="current"/>); a run without it has no SDK user and no moderation state.
/// </summary>
public interface IPublisherLink
{
    /// <summary>The SDK has reported a successful initialisation.</summary>
    bool isInit { get; }
    /// <summary>The SDK login with its update check: (true, false) logged in, (false, true) an update is required, (false, false) failed.</summary>
    void DoLogin(Action<bool, bool> callback);
    /// <summary>The logged-in user's name and raw id; false with two empty texts when nobody is logged in.</summary>
    bool IsPlayerLoggedIn(out string name, out string rawId);
    /// <summary>The facade's forced login; its callback may never come.</summary>
    void ForcePlayerLogin(Action callback);
    /// <summary>The SDK user's uid; empty while nobody is logged in.</summary>
    string uid { get; }
    /// <summary>The store channel's name ("nofound" for none) and its report channel number.</summary>
    string channel { get; }
    int reportChannel { get; }
    void CreateRoleLog();
    /// <summary>Opens an address inside the publisher's game-box app.</summary>
    void Perform(string address);
    /// <summary>The game-box app's forum page of the store channel.</summary>
    string forumAddress { get; }
    /// <summary>Opens the store's update page.</summary>
    void TapTapUpdate();
    /// <summary>A routine asking for the account's moderation state; the answer always comes once.</summary>
    IEnumerator GetUserReportInfo(string uid, Action<ModerationAnswer> callback);
    /// <summary>The shared message box with OK and Cancel.</summary>
    void ShowTip(string title, string message, Action onOk, Action onCancel);
}

/// <summary>Where the boot list puts the SDK's side of <see cref="IPublisherLink"/>.</summary>
public static class PublisherLink
{
    private static readonly RunValue<IPublisherLink?> s_current = new((IPublisherLink?)null);

    public static IPublisherLink? current
    {
        get => s_current.value;
        set => s_current.value = value;
    }
}
