using Engine;

namespace Game.sdk;

/// <summary>The persistent facade of another store edition's SDK; empty in this one. The latest instance wins.</summary>
public sealed class SdkManager : Component
{
    private static readonly RunInstance<SdkManager> s_kept = new(latestWins: true);

    public static SdkManager? Instance => s_kept.instance;

    /// <summary>Asks for an interstitial advert. This edition shows none and never calls back.</summary>
    public void ShowInterstitialAd(Action? callback)
    {
    }

    /// <summary>This edition has no forced login: it answers false at once, so a caller waiting on it goes on.</summary>
    public void ForcePlayerLogin(Action<bool>? callback) => callback?.Invoke(false);

    protected override void Awake() => s_kept.Claim(this);

    protected override void OnDestroy() => s_kept.Release(this);
}
