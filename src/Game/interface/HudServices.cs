using System.Collections;
using Engine;

namespace Game.@interface;

/// <summary>
/// What the display uses of the SDK's folder, above this one: the two text-moderation services, the
/// enter-game log, the interstitial advert and the custom-animation picker (from the animation folder). The boot list hands them in; unset, texts pass unchanged and nothing is logged.
/// </summary>
public static class HudServices
{
    /// <summary>A text check: a routine that calls its callback with the text (masked where it objects), or never when the service does not answer.</summary>
    public delegate IEnumerator Moderation(string text, Action<string> resultHandle);

    private static readonly RunValue<Moderation> s_first = new(() => PassThrough);
    private static readonly RunValue<Moderation> s_second = new(() => PassThrough);
    private static readonly RunValue<Action> s_enterGameLog = new(() => () => { });
    private static readonly RunValue<Action> s_showInterstitialAd = new(() => () => { });
    private static readonly RunValue<Func<GameObject, Component?>> s_addAnimationPicker = new(() => _ => null);

    public static Moderation firstModeration { get => s_first.value; set => s_first.value = value; }
    public static Moderation secondModeration { get => s_second.value; set => s_second.value = value; }
    public static Action enterGameLog { get => s_enterGameLog.value; set => s_enterGameLog.value = value; }
    /// <summary>Asks the SDK for an interstitial advert, without a callback; the settings panel's opening asks.</summary>
    public static Action showInterstitialAd { get => s_showInterstitialAd.value; set => s_showInterstitialAd.value = value; }
    /// <summary>Adds the animation system's picker to an object of the display's template; it implements <see cref="Game.world.IAnimationPicker"/>.</summary>
    public static Func<GameObject, Component?> addAnimationPicker { get => s_addAnimationPicker.value; set => s_addAnimationPicker.value = value; }

    private static IEnumerator PassThrough(string text, Action<string> resultHandle)
    {
        if (string.IsNullOrEmpty(text)) yield break;
        resultHandle(text);
    }
}
