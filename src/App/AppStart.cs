using Engine;
using Game;
using Game.sdk;
using Testing;

namespace App;

/// <summary>What the app does when its engine starts: the settings, serving itself when they name no outside service, the boot list.</summary>
public static class AppStart
{
    /// <summary>
    /// Applies the checked settings (none for the defaults). Without a file naming outside endpoints the app
    /// serves itself: the loopback stand-ins of the outside services and a local game server run in this
    /// process, verifying logins with the game id and key the settings gave, and the client is pointed at
    /// them. Then the game's boot list. Returns the stand-ins, which the caller ends after the run.
    /// </summary>
    public static LocalStandIns? Start(DeploymentSettings? settings)
    {
        settings?.Apply();
        LocalStandIns? standIns = null;
        if (settings is not { namesEndpoints: true })
        {
            standIns = new LocalStandIns(Game.core.VersionManager.instance.data, QenManager.gameId, QenManager.appKey, Application.assetsPath,
                new LocalStandIns.ModerationKeys(SensitiveWordsSystemForVesk.App, SensitiveWordsSystemForVesk.Secret, SensitiveWordsSystemForYiDun.Refer,
                    SensitiveWordsSystemForYiDun.ForumsId, SensitiveWordsSystemForYiDun.Secret, ReportViolateSystem.GameID, ReportViolateSystem.Secret));
            DeploymentSettings.Parse(standIns.settingsJson, "local stand-ins").Apply();
            Console.WriteLine($"Serving itself: local stand-ins of the outside services, game server on 127.0.0.1:{standIns.gameServer.port}.");
        }
        GameBoot.Boot();
        return standIns;
    }
}
