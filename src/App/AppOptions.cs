namespace App;

/// <summary>The app's command line: window size, the deployment's settings file, the data folder and the scripted-run flags.</summary>
public sealed class AppOptions
{
    public int width = 1280;
    public int height = 720;
    public int frames;
    public string? screenshot;
    /// <summary>The deployment's settings file (docs/settings.md), or none for the built-in defaults.</summary>
    public string? settingsFile;
    /// <summary>The folder of the player's stored preferences and files, or none for the user's own (docs/settings.md).</summary>
    public string? dataFolder;
    /// <summary>The scene to open with in place of the entry scene ("sdkConsole" for the SDK test console, "privateServerTest" for the private-server test screen), or none.</summary>
    public string? scene;
    /// <summary>Start with the gesture demos, then go on to the entry scene.</summary>
    public bool gestureDemos;
    /// <summary>The parameters of the deep link the app is opened with ("version=v1&amp;action=lineage&amp;..."), or none.</summary>
    public string? link;
    /// <summary>Why the command line was refused, or null.</summary>
    public string? error;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (flag)
            {
                case "--frames" when int.TryParse(value, out var n) && n > 0:
                    o.frames = n; i++; break;
                case "--screenshot" when !string.IsNullOrWhiteSpace(value):
                    o.screenshot = value; i++; break;
                case "--size" when TryParseSize(value, out var w, out var h):
                    o.width = w; o.height = h; i++; break;
                case "--settings" when !string.IsNullOrWhiteSpace(value):
                    o.settingsFile = value; i++; break;
                case "--data" when !string.IsNullOrWhiteSpace(value):
                    o.dataFolder = value; i++; break;
                case "--scene" when !string.IsNullOrWhiteSpace(value):
                    o.scene = value; i++; break;
                case "--gesture-demos":
                    o.gestureDemos = true; break;
                case "--link" when !string.IsNullOrWhiteSpace(value):
                    o.link = value; i++; break;
                default:
                    o.error = $"Unknown or incomplete option '{flag}'. Options: --frames <n>, --screenshot <file>, --size <w>x<h>, --settings <file>, --data <folder>, --scene <name>, --gesture-demos, --link <parameters>.";
                    return o;
            }
        }
        if (o.screenshot is not null && o.frames == 0) o.frames = 10;
        return o;
    }

    /// <summary>A scripted run (<see cref="frames"/>) ends the window after its frames, with its picture saved first when <see cref="screenshot"/> names a file.</summary>
    public void EndAfterFrames(Engine.Desktop.DesktopHost host)
    {
        if (frames <= 0) return;
        host.frameDrawn += n =>
        {
            if (n != frames) return;
            if (screenshot is { } shot) host.RequestScreenshot(shot, _ => host.Exit());
            else host.Exit();
        };
    }

    private static bool TryParseSize(string? s, out int w, out int h)
    {
        w = h = 0;
        var parts = s?.Split('x');
        return parts is { Length: 2 } && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w is > 0 and <= 8192 && h is > 0 and <= 8192;
    }
}
