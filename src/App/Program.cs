using App;
using Engine;
using Engine.Desktop;
using Game;
using Testing;

// Opens the window and runs the game. Flags for scripted runs:
//   --frames <n>           exit after n drawn frames
//   --screenshot <file>    with --frames: save the window's picture (PNG) at that frame, then exit
//   --size <w>x<h>         window size in pixels
//   --scene <name>         open that scene in place of "entry" (the private-server test screen is "privateServerTest")
//   --link <parameters>    start as opened by a deep link with these parameters ("version=v1&action=lineage&playerId=42&serverId=s1&lineageId=l1")
// and --settings <file> for the deployment's endpoints, ids, keys and SDK stand-in, --data <folder> for
// where the player's preferences and files are kept in place of the user's own folder (docs/settings.md; one
// app at a time holds a folder),
// --scene <name> to open another scene than the entry scene ("sdkConsole": the SDK test console), and
// --gesture-demos to start with the recorded gesture demos, which go on to the entry scene.
var options = AppOptions.Parse(args);
if (options.error is not null)
{
    Console.Error.WriteLine(options.error);
    return 2;
}
DeploymentSettings? settings = null;
try
{
    // Read and checked before the window opens, so a bad file stops the start with its reason; the engine
    // that opens with the window applies it.
    if (options.settingsFile is { } file) settings = DeploymentSettings.Read(file);
}
catch (SettingsFileException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
// The data folder is made before the window opens too, so one that cannot be used stops the start with its reason;
// and it is held for the whole run before anything opens with it, so a second app on the same folder ends
// without serving itself or writing there (the hold goes last, after the stand-ins have kept their records).
var dataFolder = options.dataFolder ?? HostOptions.userDataPath;
DataFolderHold hold;
try
{
    dataFolder = Directory.CreateDirectory(dataFolder).FullName;
    hold = DataFolderHold.Take(dataFolder);
}
catch (DataFolderHold.InUseException e)
{
    Console.Error.WriteLine(e.Message);
    HeldFolderNotice.Show(options);
    return 2;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
{
    Console.Error.WriteLine($"The data folder '{dataFolder}' cannot be used: {e.Message}");
    return 2;
}
using var heldForTheRun = hold;

// The stand-ins start on a worker while the window opens (none when the settings name outside endpoints).
var serving = AppStart.BeginServing(settings, DesktopHost.defaultAssetsPath, dataFolder);
LocalStandIns? standIns = null;
// The window opens in the shape of the orientation the player kept (tall upright), as the game will ask at its start.
using var host = new DesktopHost(new DesktopHostOptions
{
    width = options.width, height = options.height, title = "Survival", persistentDataPath = dataFolder,
    firstOrientation = Game.core.GlobalSettingsManager.KeptOrientation(dataFolder),
});
host.OnEngineStart(() =>
{
    Game.family.DesktopDeepLinkService.openedWith = options.link;
    standIns = AppStart.Start(settings, serving);
    serving = null;
    var first = options.scene ?? GameBoot.kFirstScene;
    if (!SceneManager.IsRegistered(first))
    {
        Console.Error.WriteLine($"There is no scene '{first}'; opening '{GameBoot.kFirstScene}'.");
        first = GameBoot.kFirstScene;
    }
    if (options.gestureDemos)
    {
        // The demos come before the entry scene, which sets the run's language: they show in it from the first.
        Game.core.GlobalSettingsManager.instance.SetRunLanguage();
        Game.tutorial.DemoController.StartDemoSequence(Game.core.SceneNames.kEntry);
    }
    else host.engine.Boot(first);
});
var quitSignals = new ClosedBySignals(host);
options.EndAfterFrames(host);
host.Run();
standIns?.Dispose();
quitSignals.Dispose();
return 0;
