namespace Game.sdk;

/// <summary>Rewarded video adverts.</summary>
public interface IAdManager
{
    /// <summary>Rewarded videos may be offered.</summary>
    bool isVideoAdAllowed { get; }

    /// <summary>A rewarded video is loaded and can be played now.</summary>
    bool isVideoAdAvailable { get; }

    /// <summary>Plays a rewarded video; true when it was watched to the end.</summary>
    void playVideoAd(Action<bool> finishCB);
}

/// <summary>The advert manager of an edition without adverts: none offered, a request ends unwatched at once.</summary>
public sealed class NoAdManager : IAdManager
{
    public bool isVideoAdAllowed => false;
    public bool isVideoAdAvailable => false;
    public void playVideoAd(Action<bool> finishCB) => finishCB(false);
}
