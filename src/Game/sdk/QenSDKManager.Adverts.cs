using System.Collections;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.sdk;

public sealed partial class QenSDKManager
{
    public const int kPreloadQueries = 5;
    public const float kPreloadPauseSeconds = 1.5f;
    public const int kRefusedWhileShowing = 4;
    public const int kCountdownSeconds = 30;
    public const string kCountdownText = "广告展示：{0}s \r\n（等待中...）";
    public const string kNoNetworkToast = "您的网络连接异常，请联网后重试";
    public const string kNetworkStateApi = "getNetworkState";

    private static readonly RunValue<Action<string, int, Action>?> s_showTimer = new((Action<string, int, Action>?)null);

    /// <summary>The SDK reported a loaded rewarded video.</summary>
    public bool _HasLoadedVideo;
    /// <summary>A load query is running.</summary>
    public bool isLoadingVedio;
    /// <summary>A rewarded video is being shown: from the show call until its success or the countdown after refused calls.</summary>
    public bool isShowingVedio;
    /// <summary>Calls refused while a video was being shown.</summary>
    public int playRewardADCount;

    /// <summary>
    /// Shows the countdown box (text with {0} = seconds left, the seconds, the action at its end). The shared
    /// message box sits above the SDK, so the boot list sets this; unset, the action runs once the seconds
    /// have passed, with nothing shown.
    /// </summary>
    public static Action<string, int, Action>? showTimer { get => s_showTimer.value; set => s_showTimer.value = value; }

    /// <summary>Rewarded videos may be offered once the SDK has initialised.</summary>
    public bool GetIfVideoAllowed() => IsINIT;

    /// <summary>Whether a video is loaded; when none is, starts a preload and answers false.</summary>
    public bool GetIfVideoHave()
    {
        Debug.Log("_HasLoadedVideo:" + (_HasLoadedVideo ? "True" : "False"));
        if (_HasLoadedVideo) return true;
        StartCoroutine(HasVedioLoaded());
        return _HasLoadedVideo;
    }

    /// <summary>The preload: up to five load queries, each 1.5 s after the one before finished, until a video is loaded.</summary>
    public IEnumerator HasVedioLoaded()
    {
        if (_HasLoadedVideo || isLoadingVedio) yield break;
        var attempts = 0;
        while (true)
        {
            DoVedioLoaded();
            while (isLoadingVedio) yield return null;
            yield return new WaitForSeconds(kPreloadPauseSeconds);
            if (_HasLoadedVideo) yield break;
            if (++attempts >= kPreloadQueries) yield break;
        }
    }

    /// <summary>One load query; its answer changes the flags on the main-thread queue.</summary>
    public void DoVedioLoaded()
    {
        isLoadingVedio = true;
        Debug.Log("DoVedioLoaded");
        QenADManager.HasLoadedVideo(null,
            () => Post(() => (_HasLoadedVideo, isLoadingVedio) = (true, false)),
            () => Post(() => (_HasLoadedVideo, isLoadingVedio) = (false, false)));
    }

    /// <summary>
    /// Plays a rewarded video; <paramref name="finishCB"/> hears exactly once whether the reward is earned. Without
    /// a loaded video, or at the fourth call while one is shown, a 30-second countdown earns it instead.
    /// </summary>
    public void PlayRewardAD(Action<bool>? finishCB)
    {
        if (isLoadingVedio)
        {
            Debug.Log("广告加载中，忽略本次调用");
            Answer(finishCB, false);
            return;
        }
        if (isShowingVedio)
        {
            Debug.Log("广告播放中，忽略本次调用");
            playRewardADCount++;
            if (playRewardADCount < kRefusedWhileShowing)
            {
                Answer(finishCB, false);
                return;
            }
            ShowCountdown(() =>
            {
                (isShowingVedio, playRewardADCount) = (false, 0);
                finishCB?.Invoke(true);
            });
            return;
        }
        if (!GetIfVideoHave())
        {
            Debug.Log("广告加载异常,展示虚拟读秒弹窗");
            ShowCountdown(() => finishCB?.Invoke(true));
            return;
        }
        if (!QenSDK.isSupport(kNetworkStateApi))
        {
            Debug.Log("SDK获取网络状态失败");
            NoNetwork(finishCB);
            return;
        }
        QenSDK.invoke(kNetworkStateApi, new QenParam(), (code, _, data) =>
        {
            if (code == -1)
            {
                Debug.Log("SDK获取网络状态失败");
                NoNetwork(finishCB);
            }
            else if (QenCode.isSucc(code))
            {
                if ("-1".StartsWith(NetworkState(data), StringComparison.OrdinalIgnoreCase)) NoNetwork(finishCB);
                else ShowRewardVideo(finishCB);
            }
            else
            {
                // An answer the game cannot read: the request ends unwatched, so the next click tries again.
                Debug.Log("getNetworkState: " + code);
                Answer(finishCB, false);
            }
        });
    }

    private void ShowRewardVideo(Action<bool>? finishCB)
    {
        Debug.Log("准备播放SDK广告视频");
        isShowingVedio = true;
        QenADManager.ShowVideo(null, () =>
        {
            (isShowingVedio, playRewardADCount, _HasLoadedVideo) = (false, 0, false);
            Debug.Log("广告播放执行回调后，重新加载广告：" + AdUtils.GetManager().isVideoAdAvailable);
            Answer(finishCB, true);
        }, () => Answer(finishCB, false));
    }

    /// <summary>"networkState" of the answer's data; "" when the data or the value is missing.</summary>
    private static string NetworkState(string? data)
    {
        if (string.IsNullOrEmpty(data)) return "";
        try { return new QenParam(data).get("networkState") ?? ""; }
        catch (System.Text.Json.JsonException) { return ""; }
    }

    private static void NoNetwork(Action<bool>? finishCB)
    {
        Answer(finishCB, false);
        Toast.Show(kNoNetworkToast);
    }

    /// <summary>Shows an interstitial; its answer goes to the main-thread queue.</summary>
    public void ShowInterstitial(Action<bool>? finishCB) =>
        QenADManager.ShowInterstitial(() => Answer(finishCB, true), () => Answer(finishCB, false));

    /// <summary>Shows the banner; its answer goes to the main-thread queue.</summary>
    public void ShowBanner(Action<bool>? finishCB) =>
        QenADManager.ShowBanner(() => Answer(finishCB, true), () => Answer(finishCB, false));

    public void HideBanner() => QenADManager.CloseBanner();

    private void ShowCountdown(Action over)
    {
        if (showTimer is { } show) show(kCountdownText, kCountdownSeconds, over);
        else StartCoroutine(CountdownUnseen(over));
    }

    // The box counts time, time - 1, ..., 0 and ends when the count passes below zero.
    private static IEnumerator CountdownUnseen(Action over)
    {
        yield return new WaitForSeconds(kCountdownSeconds + 1);
        over();
    }

    private static void Answer(Action<bool>? finishCB, bool ok)
    {
        if (finishCB is not null) Post(() => finishCB(ok));
    }

    private static void Post(Action action)
    {
        if (MyMainThreadManager.instance is { } queue) queue.Run(action);
        else action();
    }
}
