using Engine;

namespace Game.@interface;

/// <summary>
/// The rewarded videos of the SDK's advert manager, as the Extra Food panel uses them; the SDK's folder sits
/// above this one, so the boot list connects them. Unset, no video is allowed or available, and a video asked
/// for ends unwatched.
/// </summary>
public static class VideoAdverts
{
    private static readonly RunValue<Func<bool>> s_allowed = new(() => () => false);
    private static readonly RunValue<Func<bool>> s_available = new(() => () => false);
    private static readonly RunValue<Action<Action<bool>>> s_play = new(() => finishCB => finishCB(false));

    /// <summary>Rewarded videos may be offered at all.</summary>
    public static Func<bool> isVideoAdAllowed { get => s_allowed.value; set => s_allowed.value = value; }

    /// <summary>A rewarded video can be played now.</summary>
    public static Func<bool> isVideoAdAvailable { get => s_available.value; set => s_available.value = value; }

    /// <summary>Plays a video; its callback (true when watched to the end) may come on any thread.</summary>
    public static Action<Action<bool>> playVideoAd { get => s_play.value; set => s_play.value = value; }
}
