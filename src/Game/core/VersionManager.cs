using System.Globalization;
using Engine;

namespace Game.core;

/// <summary>The program's version 3.2.0 and the packed data version, joined as the full client version.</summary>
public sealed class VersionManager
{
    public const string kDataVersionResource = "DataVersion";
    public const int major = 3, minor = 2, patch = 0;

    private static readonly RunValue<VersionManager> s_instance = new(() => new VersionManager());

    /// <summary>Made on first use in the run.</summary>
    public static VersionManager instance => s_instance.value;

    /// <summary>The data version, read from the packed text "DataVersion"; 0 when it is absent or unreadable.</summary>
    public int data;

    private VersionManager()
    {
        if (!TryParseData(Resources.Load<TextAsset>(kDataVersionResource)?.text, out data))
            Debug.LogWarning("The packed data version is missing or unreadable; 0 is used.");
    }

    /// <summary>The data version of a packed resources folder, read before any engine runs; 0 when it is absent or unreadable.</summary>
    public static int DataVersionIn(string assetsPath)
    {
        var bytes = Resources.ReadPacked(assetsPath, kDataVersionResource);
        return TryParseData(bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes), out var version) ? version : 0;
    }

    private static bool TryParseData(string? text, out int version) =>
        int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out version);

    public static string binaryVersion => $"{major}.{minor}.{patch}";

    public static string binaryVersionNoPatch => $"{major}.{minor}";

    /// <summary>Sent with every head request and the game-server login.</summary>
    public string fullVersion => GetFullVersion(data);

    public static string GetFullVersion(int dataVersion) => binaryVersion + "." + dataVersion.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The client compared with a server's version: positive when the client is newer. A decimal number is a
    /// data version; otherwise a program version, and text that is neither counts as newer than the client.
    /// </summary>
    public static int CompareToServerVersion(string? serverVersion)
    {
        var text = serverVersion ?? "";
        if (text.Length == 0 || int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            var server = text.Length == 0 ? 0 : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            return instance.data.CompareTo(server) switch { < 0 => -1, > 0 => 1, _ => 0 };
        }
        if (!TryParse(text, out var ma, out var mi, out var pa)) return -1;
        return CompareTo(ma, mi, pa);
    }

    /// <summary>Two to four dot-separated non-negative integers; patch is -1 for two. All 0 on failure.</summary>
    public static bool TryParse(string? text, out int ma, out int mi, out int pa)
    {
        ma = mi = pa = 0;
        var parts = (text ?? "").Split('.');
        if (parts.Length is < 2 or > 4) return false;
        var numbers = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return false;
        (ma, mi, pa) = (numbers[0], numbers[1], parts.Length > 2 ? numbers[2] : -1);
        return true;
    }

    /// <summary>The program version compared with the given one.</summary>
    public static int CompareTo(int ma, int mi, int pa) => CompareTo(major, minor, patch, ma, mi, pa);

    public static int CompareTo(int ma1, int mi1, int pa1, int ma2, int mi2, int pa2)
    {
        var c = ma1 != ma2 ? ma1.CompareTo(ma2) : mi1 != mi2 ? mi1.CompareTo(mi2) : pa1.CompareTo(pa2);
        return Math.Sign(c);
    }
}
