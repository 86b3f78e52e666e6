namespace Game.sdk;

/// <summary>The adverts the screens offer: rewarded videos and interstitials.</summary>
public interface IAdManager
{
    /// <summary>The operator's advert switch as last stored; no other answer depends on it.</summary>
    bool IsAdAvailable { get; set; }

    /// <summary>Rewarded videos may be offered.</summary>
    bool isVideoAdAllowed { get; }

    /// <summary>A rewarded video is loaded and can be played now.</summary>
    bool isVideoAdAvailable { get; }

    /// <summary>Plays a rewarded video; true earns the reward.</summary>
    void playVideoAd(Action<bool> finishCB);

    /// <summary>Interstitials may be shown.</summary>
    bool isInsertedAdAllowed { get; }

    /// <summary>An interstitial is ready now.</summary>
    bool isInsertedAdAvailable { get; }

    /// <summary>Shows an interstitial; true when it was shown.</summary>
    void playInsertedAd(Action<bool> finishCB);
}

/// <summary>The SDK's adverts, through the game-side SDK manager; without one nothing is offered.</summary>
public sealed class ChinaAdManager : IAdManager
{
    private static QenSDKManager? sdk => QenSDKManager.Instance;

    public bool IsAdAvailable { get; set; }

    public bool isVideoAdAllowed => sdk?.GetIfVideoAllowed() ?? false;

    // The loaded-video question is asked only where videos are allowed; asking it starts a preload.
    public bool isVideoAdAvailable => isVideoAdAllowed && (sdk?.GetIfVideoHave() ?? false);

    public void playVideoAd(Action<bool> finishCB)
    {
        if (sdk is { } s) s.PlayRewardAD(finishCB);
        else finishCB(false);
    }

    public bool isInsertedAdAllowed => sdk?.GetIfVideoAllowed() ?? false;

    public bool isInsertedAdAvailable => sdk?.GetIfVideoHave() ?? false;

    public void playInsertedAd(Action<bool> finishCB)
    {
        if (sdk is { } s) s.ShowInterstitial(finishCB);
        else finishCB(false);
    }
}

/// <summary>The advert manager of an edition without adverts: none offered, a request ends unwatched at once.</summary>
public sealed class NoAdManager : IAdManager
{
    public bool IsAdAvailable { get; set; }
    public bool isVideoAdAllowed => false;
    public bool isVideoAdAvailable => false;
    public void playVideoAd(Action<bool> finishCB) => finishCB(false);
    public bool isInsertedAdAllowed => false;
    public bool isInsertedAdAvailable => false;
    public void playInsertedAd(Action<bool> finishCB) => finishCB(false);
}
