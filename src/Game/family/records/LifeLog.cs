using System.Text;
using Game.core;

namespace Game.family;

/// <summary>One life as the lineage service recorded it; the name and last words arrive encoded and are read by <see cref="Decode()"/>.</summary>
public sealed class LifeLog
{
    public int playerId;
    public string serverId = "";
    /// <summary>-1 for the first member of a family line.</summary>
    public int parentId = -1;
    /// <summary>The object id of the person's look.</summary>
    public int displayId;
    /// <summary>The player id of the first member of the family line.</summary>
    public int zarId = -1;
    public bool male;
    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public long birthTime;
    public string name = "";
    public List<int>? childIds;
    /// <summary>Age at death in years; negative while the person lives.</summary>
    public float age = -1;
    /// <summary>-1 not killed; above 0 the killer's player id; otherwise the object -killerId.</summary>
    public int killerId = -1;
    public int generation;
    public string lastWords = "";

    /// <summary>A record that is not valid stands for missing data.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public bool valid => birthTime > 0;

    /// <summary>The children's ids; empty when the reply gave none.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public IReadOnlyList<int> children => childIds ?? (IReadOnlyList<int>)Array.Empty<int>();

    public bool IsSameLife(LifeLog? other) => other is not null && other.playerId == playerId && string.Equals(other.serverId, serverId, StringComparison.Ordinal);

    public bool IsSameFamily(LifeLog? other) => other is not null && other.zarId == zarId && string.Equals(other.serverId, serverId, StringComparison.Ordinal);

    /// <summary>The last words as text and the name as shown in the order of the player's first language.</summary>
    public void Decode()
    {
        lastWords = Decode(lastWords ?? "");
        name = CultureManager.ConvertNameFromServer(name, GlobalSettingsManager.instance.firstLanguage);
    }

    /// <summary>Base64 of UTF-8 read as text; anything that is not such is returned unchanged.</summary>
    public static string Decode(string text)
    {
        try
        {
            return new UTF8Encoding(false, true).GetString(Convert.FromBase64String(text));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return text;
        }
    }
}

/// <summary>The lineage service's answer to a keys query.</summary>
public sealed class LineageKeysResponse
{
    public bool success;
    public List<LifeKey>? keys;
}

/// <summary>The lineage service's answer to a life query; <see cref="trace"/> is filled by the topmost-ancestor query.</summary>
public sealed class LineageLogsResponse
{
    public bool success;
    public List<LifeLog>? logs;
    public List<int>? trace;

    public IReadOnlyList<LifeLog> lives => logs ?? (IReadOnlyList<LifeLog>)Array.Empty<LifeLog>();
    public IReadOnlyList<int> traced => trace ?? (IReadOnlyList<int>)Array.Empty<int>();

    public void Decode()
    {
        if (logs is null) return;
        foreach (var log in logs) log?.Decode();
        logs.RemoveAll(l => l is null);
    }
}
