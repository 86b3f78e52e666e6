using Engine;

namespace Game.sdk;

/// <summary>The persistent facade of the publisher SDK; none before the start-up scene made it.</summary>
public sealed class SdkManager : Component
{
    private static readonly RunInstance<SdkManager> s_kept = new(latestWins: true);

    public static SdkManager? Instance => s_kept.instance;

    /// <summary>Asks for an interstitial advert. This edition shows none and never calls back.</summary>
    public void ShowInterstitialAd(Action? callback)
    {
    }

    protected override void Awake() => s_kept.Claim(this);

    protected override void OnDestroy() => s_kept.Release(this);
}
