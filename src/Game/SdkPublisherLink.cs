/*
 * Forwards the start-up road's login, account, moderation and message-box calls to the managers
 * that do the work. The managers' Instance is looked up on each call and nothing is cached, so a
 * manager made later is picked up by the next call. While there is none, the values read through
 * it fall back to false, "" or "nofound".
 */
using System.Collections;
using Game.@interface;
using Game.lobby;
using Game.sdk;

namespace Game;

/// <summary>The start-up road's view of the SDK bridge, the moderation state and the shared message box.</summary>
public sealed class SdkPublisherLink : IPublisherLink
{
    public bool isInit => QenSDKManager.Instance?.IsINIT ?? false;

    public void DoLogin(Action<bool, bool> callback)
    {
        // Without a bridge the callback is answered at once with two false values, so a caller
        // waiting on it still goes on.
        if (QenSDKManager.Instance is { } sdk) sdk.DoLogin(callback);
        else callback(false, false);
    }

    public bool IsPlayerLoggedIn(out string name, out string rawId)
    {
        if (QenSDKManager.Instance is { } sdk) return sdk.IsPlayerLoggedIn(out name, out rawId);
        name = rawId = "";
        return false;
    }

    /// <summary>
    /// The value ForcePlayerLogin hands over is dropped, so the callback cannot tell one outcome
    /// from another.
    /// </summary>
    public void ForcePlayerLogin(Action callback) => SdkManager.Instance?.ForcePlayerLogin(_ => callback());

    public string uid => QenManager.QenUser.uid ?? "";

    public string channel => QenSDKManager.Instance?.GetChannel ?? "nofound";

    public int reportChannel => ReportViolateSystem.channel;

    public void CreateRoleLog() => QenManager.CreateRoleLog();

    public void Perform(string address) => QenSDKManager.Instance?.Perform(address);

    public string forumAddress => QenSDKManager.Instance?.GoForum ?? "";

    public void TapTapUpdate() => QenSDKManager.Instance?.TapTapUpdate();

    public IEnumerator GetUserReportInfo(string uid, Action<ModerationAnswer> callback)
        => ReportViolateSystem.GetUserReportInfo(uid, null, null, s => callback(new ModerationAnswer(s.IsBan(), s.GetBanInfo())));

    public void ShowTip(string title, string message, Action onOk, Action onCancel)
        => GameTipControl.Instance?.ShowTip(title, message, onOk, onCancel);
}
