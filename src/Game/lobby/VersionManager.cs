using Engine;

namespace Game.lobby;

/// <summary>The program's version and the version of its data, joined as the full client version.</summary>
public sealed class VersionManager
{
    private static readonly RunValue<VersionManager> s_instance = new(() => new VersionManager());

    public static VersionManager instance => s_instance.value;

    /// <summary>The version of the packed data; raised by data patches.</summary>
    public string dataVersion = "0";

    public string programVersion => Application.version;

    /// <summary>The program's version, ".", and the data version.</summary>
    public string fullVersion => programVersion + "." + dataVersion;
}
