namespace Game.sdk;

/// <summary>
/// The SDK's advert calls. Each is made only when the SDK has its API; otherwise its fail action runs at
/// once. Every result is logged, then code 1 runs succ and any other code fail.
/// </summary>
public static class QenADManager
{
    public const string kHasLoadedVideo = "qenadv_hasLoadedVideo";
    public const string kShowVideo = "qenadv_showVideoAD";
    public const string kShowBanner = "qenadv_showBannerAD";
    public const string kCloseBanner = "qenadv_closeBannerAD";
    public const string kShowInterstitial = "qenadv_showInterstitialAD";

    public static void HasLoadedVideo(string? posid, Action? succ, Action? fail) => Call(kHasLoadedVideo, Position(posid), "HasLoadedVideo", succ, fail);

    public static void ShowVideo(string? posid, Action? succ, Action? fail) => Call(kShowVideo, Position(posid), "ShowVideo", succ, fail);

    public static void ShowBanner(Action? succ, Action? fail) => Call(kShowBanner, null, "ShowBanner", succ, fail);

    public static void CloseBanner()
    {
        if (QenSDK.isSupport(kCloseBanner)) QenSDK.invoke(kCloseBanner);
    }

    public static void ShowInterstitial(Action? succ, Action? fail) => Call(kShowInterstitial, null, "ShowInterstitial", succ, fail);

    private static QenParam? Position(string? posid) => string.IsNullOrEmpty(posid) ? null : QenParam.Of(("AdUnitID", posid));

    private static void Call(string api, QenParam? bag, string what, Action? succ, Action? fail)
    {
        if (!QenSDK.isSupport(api))
        {
            fail?.Invoke();
            return;
        }
        QenSDK.invoke(api, bag, (code, msg, data) =>
        {
            MyDebuger.Log(string.Format("[QenAD {0}] code:{1}, msg:{2}, dataStr:{3}", what, code, msg, data));
            if (QenCode.isSucc(code)) succ?.Invoke();
            else fail?.Invoke();
        });
    }
}
