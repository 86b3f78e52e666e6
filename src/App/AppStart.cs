using Engine;
using Game;
using Game.sdk;
using Testing;

namespace App;

/// <summary>What the app does when its engine starts: the settings, serving itself when they name no outside service, the boot list.</summary>
public static class AppStart
{
    /// <summary>
    /// Without a file naming outside endpoints the app serves itself: starts, on a worker, the loopback
    /// stand-ins of the outside services and a local game server, verifying logins with the game id and key
    /// the settings give and keeping what their services keep in the data folder, and reads the settings that point the client at them, so both are ready when the
    /// window has opened. None when the settings name endpoints.
    /// </summary>
    public static Task<(LocalStandIns standIns, DeploymentSettings settings)>? BeginServing(DeploymentSettings? settings, string assetsPath, string dataFolder)
    {
        if (settings is { namesEndpoints: true }) return null;
        var gameId = settings?.sdk?.gameId ?? QenManager.kDefaultGameId;
        var appKey = settings?.sdk?.appKey ?? QenManager.kDefaultAppKey;
        return Task.Run(() =>
        {
            var standIns = new LocalStandIns(Game.core.VersionManager.DataVersionIn(assetsPath), gameId, appKey, assetsPath, KeysBefore(settings), dataFolder, Debug.LogWarning);
            try { return (standIns, Pointing(standIns)); }
            catch { standIns.Dispose(); throw; }
        });
    }

    /// <summary>
    /// Applies the checked settings (none for the defaults), then, when the app serves itself, points the
    /// client at the stand-ins <see cref="BeginServing"/> started (waiting for them; a later engine start makes
    /// its own), then the game's boot list. Returns the stand-ins, which the caller ends after the run.
    /// </summary>
    public static LocalStandIns? Start(DeploymentSettings? settings, Task<(LocalStandIns standIns, DeploymentSettings settings)>? serving = null)
    {
        settings?.Apply();
        LocalStandIns? standIns = null;
        if (settings is not { namesEndpoints: true })
        {
            DeploymentSettings local;
            if (serving is not null) (standIns, local) = serving.GetAwaiter().GetResult();
            else
            {
                standIns = new LocalStandIns(Game.core.VersionManager.instance.data, QenManager.gameId, QenManager.appKey, Application.assetsPath,
                    new LocalStandIns.ModerationKeys(SensitiveWordsSystemForVesk.App, SensitiveWordsSystemForVesk.Secret, SensitiveWordsSystemForYiDun.Refer,
                        SensitiveWordsSystemForYiDun.ForumsId, SensitiveWordsSystemForYiDun.Secret, ReportViolateSystem.GameID, ReportViolateSystem.Secret),
                    Application.persistentDataPath, Debug.LogWarning);
                local = Pointing(standIns);
            }
            local.Apply();
            if (standIns.putAside.Count > 0)
                Game.lobby.Main.recordsPutAside = new(LocalStandIns.kKeptFolder, standIns.putAside.Select(p => (Path.GetFileName(p.file), Path.GetFileName(p.backup))).ToArray());
            Console.WriteLine($"Serving itself: local stand-ins of the outside services, game server on 127.0.0.1:{standIns.gameServer.port}.");
        }
        GameBoot.Boot();
        return standIns;
    }

    /// <summary>The codes and secrets the client will sign its checks and reports with, read from the settings before any engine runs.</summary>
    private static LocalStandIns.ModerationKeys KeysBefore(DeploymentSettings? s) => new(
        s?.textMatch?.app ?? SensitiveWordsSystemForVesk.kDefaultApp, s?.textMatch?.secret ?? SensitiveWordsSystemForVesk.kDefaultSecret,
        s?.textAudit?.refer ?? SensitiveWordsSystemForYiDun.kDefaultRefer, s?.textAudit?.forumsId ?? SensitiveWordsSystemForYiDun.kDefaultForumsId,
        s?.textAudit?.secret ?? SensitiveWordsSystemForYiDun.kDefaultSecret, s?.report?.gameId ?? ReportViolateSystem.kDefaultGameID,
        s?.report?.secret ?? ReportViolateSystem.kDefaultSecret);

    private static DeploymentSettings Pointing(LocalStandIns standIns) => DeploymentSettings.Parse(standIns.settingsJson, "local stand-ins");
}
