using System.Globalization;

namespace SessionRunner;

/// <summary>The runner's command line.</summary>
public sealed class RunnerOptions
{
    public const string kUsage =
        "usage: SessionRunner (--server <host>:<port> --uid <userUid> --password <userPwd> --sdk-uid <sdk user id> | --local-world)"
        + " [--observe <player id>] [--extra-food <watched|cancelled|none>] [--seconds <n>] [--window] [--stay] [--screenshot <file.png>]";

    /// <summary>The account the runner logs in with to the local world, which takes any.</summary>
    public const string kLocalAccount = "local";

    public string host = "";
    public int port;
    public string uid = "";
    public string password = "";
    public string sdkUid = "";
    /// <summary>0: run until the session ends.</summary>
    public double seconds;
    public bool window;
    /// <summary>The window stays open after an end scene until --seconds, so its screen can be used.</summary>
    public bool stay;
    public string? screenshot;
    /// <summary>Serve the authored local world on loopback and play there.</summary>
    public bool localWorld;
    /// <summary>The player to watch as an observer; null to play.</summary>
    public int? observe;
    /// <summary>The Extra Food panel first, with adverts that are watched, cancelled or not there; null to go straight into the session.</summary>
    public string? extraFood;
    /// <summary>Why the command line was refused, or null.</summary>
    public string? error;

    public static RunnerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunnerOptions();
        bool server = false, uid = false, password = false, sdk = false;
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (flag)
            {
                case "--server" when TryParseServer(value, out o.host, out o.port): server = true; i++; break;
                case "--uid" when value != null: o.uid = value; uid = true; i++; break;
                case "--password" when value != null: o.password = value; password = true; i++; break;
                case "--sdk-uid" when value != null: o.sdkUid = value; sdk = true; i++; break;
                case "--seconds" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
                    o.seconds = s; i++; break;
                case "--window": o.window = true; break;
                case "--stay": o.stay = true; break;
                case "--screenshot" when !string.IsNullOrWhiteSpace(value): o.screenshot = value; i++; break;
                case "--local-world": o.localWorld = true; break;
                case "--extra-food" when value is ExtraFoodStep.kWatched or ExtraFoodStep.kCancelled or ExtraFoodStep.kNone:
                    o.extraFood = value; i++; break;
                case "--observe" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id):
                    o.observe = id; i++; break;
                default:
                    o.error = $"Unknown or incomplete option '{flag}'.";
                    return o;
            }
        }
        if (o.localWorld)
        {
            // The local world takes any account, so none has to be typed.
            if (!uid) o.uid = kLocalAccount;
            if (!password) o.password = kLocalAccount;
            if (!sdk) o.sdkUid = kLocalAccount;
        }
        if (o.localWorld && server) o.error = "--local-world serves its own server: leave out --server.";
        else if (!o.localWorld && !(server && uid && password && sdk)) o.error = "--server, --uid, --password and --sdk-uid are required.";
        else if (o.screenshot != null && !o.window) o.error = "--screenshot needs --window.";
        else if (o.stay && (!o.window || o.seconds <= 0)) o.error = "--stay needs --window and --seconds.";
        return o;
    }

    /// <summary>host:port, the port after the last colon.</summary>
    private static bool TryParseServer(string? value, out string host, out int port)
    {
        host = "";
        port = 0;
        var colon = value?.LastIndexOf(':') ?? -1;
        if (colon <= 0) return false;
        host = value![..colon];
        return int.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;
    }
}
