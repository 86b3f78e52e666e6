using Engine.UI;

namespace Game.sdk;

/// <summary>
/// Where the SDK shows the player a message with one OK (a refused login): the engine's alert dialog
/// until the game's shared message box takes its place here.
/// </summary>
public static class SdkNotice
{
    public const string kOk = "确定";

    public static void Show(string title, string msg, Action? onOk) => AlertDialog.Show(title, msg, kOk, onOk);
}
