using Engine;

namespace Game.sdk;

/// <summary>
/// The persistent facade of another store edition's SDK; its advert and login entry points are empty in this
/// one. It tracks whether the offline tutorial runs, so no interstitial interrupts it. The latest instance wins.
/// </summary>
public sealed class SdkManager : Component
{
    private static readonly RunInstance<SdkManager> s_kept = new(latestWins: true);

    public static SdkManager? Instance => s_kept.instance;

    /// <summary>True between the tutorial's start and finish events.</summary>
    public bool StopShowInterstitialAd;

    /// <summary>Not read.</summary>
    public bool debug;

    /// <summary>Asks for an interstitial advert. This edition shows none and never calls back.</summary>
    public void ShowInterstitialAd(Action? callback)
    {
    }

    public void ShowBannerAd()
    {
    }

    public void DestroyBannerAd()
    {
    }

    public void ShowVideo(Action<bool>? callback)
    {
    }

    public void ShowVideoTwo(Action<bool>? callback)
    {
    }

    public void IfAppQuit()
    {
    }

    public bool GetIfVideoInitSucc() => false;

    public bool GetIfVideoHave() => false;

    public bool IfFirstGame() => false;

    public bool IFGameOverShowInterstitial() => false;

    public bool IsPlayerLoggedIn(out string channelName, out string uuid)
    {
        channelName = uuid = "";
        return true;
    }

    /// <summary>This edition has no forced login: it answers false at once, so a caller waiting on it goes on.</summary>
    public void ForcePlayerLogin(Action<bool>? callback) => callback?.Invoke(false);

    /// <summary>The tutorial has started: interstitials are held back.</summary>
    public void EnterTutorial() => StopShowInterstitialAd = true;

    /// <summary>The tutorial has ended.</summary>
    public void CompleteTutorial() => StopShowInterstitialAd = false;

    protected override void Awake() => s_kept.Claim(this);

    protected override void OnDestroy() => s_kept.Release(this);
}
