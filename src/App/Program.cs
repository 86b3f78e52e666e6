using App;
using Engine;
using Engine.Desktop;
using Game;

// Opens the window and runs the game. Flags for scripted runs:
//   --frames <n>           exit after n drawn frames
//   --screenshot <file>    with --frames: save the window's picture (PNG) at that frame, then exit
//   --size <w>x<h>         window size in pixels
// and --settings <file> for the deployment's endpoints, ids, keys and SDK stand-in (docs/settings.md).
var options = AppOptions.Parse(args);
if (options.error is not null)
{
    Console.Error.WriteLine(options.error);
    return 2;
}
DeploymentSettings? settings = null;
try
{
    // Read before the window opens, so a bad file stops the start with its reason.
    if (options.settingsFile is { } file) settings = DeploymentSettings.Read(file);
}
catch (SettingsFileException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

using var host = new DesktopHost(new DesktopHostOptions { width = options.width, height = options.height, title = "Survival" });
host.OnEngineStart(() =>
{
    settings?.Apply();
    GameBoot.Boot();
    host.engine.Boot(GameBoot.kFirstScene);
});
if (options.frames > 0)
{
    host.frameDrawn += n =>
    {
        if (n != options.frames) return;
        if (options.screenshot is { } shot) host.RequestScreenshot(shot, _ => host.Exit());
        else host.Exit();
    };
}
host.Run();
return 0;
