using Engine;
using Game.core;

namespace Game.sdk;

/// <summary>The persistent facade of the publisher SDK; none before the start-up scene made it.</summary>
public sealed class SdkManager : Component
{
    private static SdkManager? s_instance;

    static SdkManager() => Application.engineReset += () => s_instance = null;

    public static SdkManager? Instance => s_instance != null ? s_instance : null;

    /// <summary>Asks for an interstitial advert. This edition shows none and never calls back.</summary>
    public void ShowInterstitialAd(Action? callback)
    {
    }

    protected override void Awake() => PersistentManager.Claim(ref s_instance, this);

    protected override void OnDestroy() => PersistentManager.Release(ref s_instance, this);
}
