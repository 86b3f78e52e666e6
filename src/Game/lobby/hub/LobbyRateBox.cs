using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>The lobby's rate-box step: when the death screen asked for the box, the flag is cleared and the box shows once.</summary>
public static class LobbyRateBox
{
    public const string kMessage = "叫上其他朋友一起玩";
    public const string kRate = "邀请朋友";

    /// <summary>Run by the lobby every frame once it has started; true when it opened the box.</summary>
    public static bool ShowIfAsked()
    {
        if (!RateAppPrompt.showOnce) return false;
        RateAppPrompt.showOnce = false;
        var box = RateBox.instance;
        if (box == null) return false;
        box.Show(CultureManager.Tr.ui("Are you having fun?"), kMessage, kRate, CultureManager.Tr.ui("Later"), CultureManager.Tr.ui("Don't Ask Again"));
        return true;
    }
}
