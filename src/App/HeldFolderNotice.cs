using Engine.Desktop;
using Engine.UI;
using Game.core;

namespace App;

/// <summary>
/// The window of an app that found its data folder held by another (<see cref="DataFolderHold"/>): one message
/// box, in the game's language, saying the game is open already; its OK (or the window's close) ends the app.
/// The window's engine keeps its scratch preferences in a temporary folder of its own, removed afterwards, so
/// nothing of this run reaches the held folder.
/// </summary>
internal static class HeldFolderNotice
{
    public const string kTitle = "The Game Is Already Open";
    public const string kMessage = "Another window of the game is using this player's data. Go on playing there, or close it before starting the game again.";

    /// <summary>Shows the message until the player closes it (or after the scripted run's frames); a window that cannot open is logged.</summary>
    public static void Show(AppOptions options)
    {
        string? scratch = null;
        try
        {
            scratch = Directory.CreateTempSubdirectory("survival-notice-").FullName;
            using var host = new DesktopHost(new DesktopHostOptions { width = options.width, height = options.height, title = "Survival", persistentDataPath = scratch, useAudio = false });
            host.OnEngineStart(() =>
            {
                // Every run speaks the language the entry scene sets, so this one does too.
                Game.core.GlobalSettingsManager.instance.SetRunLanguage();
                AlertDialog.Show(CultureManager.Tr.ui(kTitle), CultureManager.Tr.ui(kMessage), CultureManager.Tr.ui("OK"), host.Exit);
            });
            options.EndAfterFrames(host);
            using (new ClosedBySignals(host)) host.Run();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The message could not be shown in a window: {e.Message}");
        }
        finally
        {
            if (scratch is not null) try { Directory.Delete(scratch, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
