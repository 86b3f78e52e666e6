using Engine;
using Engine.UI;

namespace Game.sdk;

/// <summary>
/// Where the SDK shows the player a message with one OK (a refused login). The boot list points it at the
/// game's shared message box, which lives above this folder; on its own it falls back to the engine's
/// alert dialog.
/// </summary>
public static class SdkNotice
{
    public const string kOk = "确定";

    private static readonly RunValue<Action<string, string, Action?>> s_show = new(() => ShowAlert);

    /// <summary>Shows (title, message) with one OK that runs the action.</summary>
    public static Action<string, string, Action?> show
    {
        get => s_show.value;
        set => s_show.value = value ?? ShowAlert;
    }

    public static void Show(string title, string msg, Action? onOk) => show(title, msg, onOk);

    private static void ShowAlert(string title, string msg, Action? onOk) => AlertDialog.Show(title, msg, kOk, onOk);
}
