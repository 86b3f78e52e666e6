using App;
using Engine;
using Engine.Desktop;
using Game;

// Opens the window and runs the game. Flags for scripted runs:
//   --frames <n>           exit after n drawn frames
//   --screenshot <file>    with --frames: save the window's picture (PNG) at that frame, then exit
//   --size <w>x<h>         window size in pixels
var options = AppOptions.Parse(args);
if (options.error is not null)
{
    Console.Error.WriteLine(options.error);
    return 2;
}

using var host = new DesktopHost(new DesktopHostOptions { width = options.width, height = options.height, title = "Survival" });
host.OnEngineStart(() =>
{
    GameBoot.Boot();
    host.engine.Boot(GameBoot.kFirstScene);
});
if (options.frames > 0)
{
    host.frameDrawn += n =>
    {
        if (n != options.frames) return;
        if (options.screenshot is { } file) host.RequestScreenshot(file, _ => host.Exit());
        else host.Exit();
    };
}
host.Run();
return 0;
