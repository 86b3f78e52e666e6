using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.lobby;

/// <summary>
/// The six world settings of a private server, each a number of its own enumeration where 0 means no value
/// given: in a set of overrides it leaves the field as it is, in a difference it marks an unchanged field.
/// The same record is what a running server reports, what the owner asks for and what the last start knew.
/// Written compactly as {"h":1,"m":0,"d":0,"p":2,"s":0,"e":0}.
/// </summary>
[JsonConverter(typeof(PrivateServerSettingsConverter))]
public sealed class PrivateServerSettings
{
    public enum EHungerRate { NoChange = 0, Normal = 1, Slow = 2, VerySlow = 3 }
    public enum EMapCleanTime { NoChange = 0, Long = 1, Medium = 2, Short = 3 }
    public enum EDecayTime { NoChange = 0, Normal = 1, Long_1 = 2, Long_2 = 3, Long_3 = 4 }
    public enum EPlayMode { NoChange = 0, Normal = 1, BeastInLabyrinth = 2, AllTheWayToEast_OneTeam = 3, AllTheWayToEast_TwoTeams = 4 }
    /// <summary>ForceTrue: players start as the first member of a new family line.</summary>
    public enum ESpawnAsZar { NoChange = 0, Normal = 1, ForceTrue = 2 }
    public enum EDecayExclusion { NoChange = 0, Nothing = 1, Architecture = 2, Containers = 3, ArchitectureAndContainers = 4 }

    public int h;
    public int m;
    public int d;
    public int p;
    public int s;
    public int e;

    public PrivateServerSettings() { }

    public PrivateServerSettings(int h, int m, int d, int p, int s, int e) => (this.h, this.m, this.d, this.p, this.s, this.e) = (h, m, d, p, s, e);

    [JsonIgnore] public EHungerRate hungerRate { get => CastToEnum<EHungerRate>(h); set => h = (int)value; }
    [JsonIgnore] public EMapCleanTime mapCleanTime { get => CastToEnum<EMapCleanTime>(m); set => m = (int)value; }
    [JsonIgnore] public EDecayTime decayTime { get => CastToEnum<EDecayTime>(d); set => d = (int)value; }
    [JsonIgnore] public EPlayMode playMode { get => CastToEnum<EPlayMode>(p); set => p = (int)value; }
    [JsonIgnore] public ESpawnAsZar spawnAsZar { get => CastToEnum<ESpawnAsZar>(s); set => s = (int)value; }
    [JsonIgnore] public EDecayExclusion decayExclusion { get => CastToEnum<EDecayExclusion>(e); set => e = (int)value; }

    /// <summary>All six are 0: no value given anywhere.</summary>
    [JsonIgnore] public bool isAllZero => h == 0 && m == 0 && d == 0 && p == 0 && s == 0 && e == 0;

    /// <summary>The six numbers in field order.</summary>
    public int[] ToArray() => new[] { h, m, d, p, s, e };

    private static PrivateServerSettings From(int[] v) => new(v[0], v[1], v[2], v[3], v[4], v[5]);

    /// <summary>A value E defines as itself; any other number (negative, too large) as NoChange (0).</summary>
    public static E CastToEnum<E>(int value) where E : struct, Enum
    {
        var asEnum = (E)Enum.ToObject(typeof(E), value);
        return Enum.IsDefined(asEnum) ? asEnum : (E)Enum.ToObject(typeof(E), 0);
    }

    public bool Equals(PrivateServerSettings? other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (other is null) return false;
        return h == other.h && m == other.m && d == other.d && p == other.p && s == other.s && e == other.e;
    }

    public override bool Equals(object? obj) => obj is PrivateServerSettings o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(h, m, d, p, s, e);

    /// <summary>The settings expected once <paramref name="overrides"/> are applied to <paramref name="basics"/>: each non-zero override replaces its field. Always a new record.</summary>
    public static PrivateServerSettings CreateByAdd(PrivateServerSettings? basics, PrivateServerSettings? overrides)
    {
        var v = basics?.ToArray() ?? new int[6];
        if (overrides is not null)
        {
            var o = overrides.ToArray();
            for (var i = 0; i < 6; i++)
                if (o[i] != 0) v[i] = o[i];
        }
        return From(v);
    }

    /// <summary>The overrides that turn <paramref name="basics"/> into <paramref name="result"/>: result's value where it differs, else 0. An absent record counts as six zeros.</summary>
    public static PrivateServerSettings CreateBySub(PrivateServerSettings? result, PrivateServerSettings? basics)
    {
        var r = result?.ToArray() ?? new int[6];
        var b = basics?.ToArray() ?? new int[6];
        var v = new int[6];
        for (var i = 0; i < 6; i++) v[i] = r[i] != b[i] ? r[i] : 0;
        return From(v);
    }

    /// <summary>The compact JSON form.</summary>
    public string ToJson() => JsonSerializer.Serialize(this);

    public override string ToString() => ToJson();
}

/// <summary>
/// Reads the six numbers by exact key, leaving a missing one at 0 and skipping unknown keys (a number given as
/// text is read too); writes them compactly in field order, an absent record as six zeros.
/// </summary>
public sealed class PrivateServerSettingsConverter : JsonConverter<PrivateServerSettings>
{
    private static readonly string[] kKeys = { "h", "m", "d", "p", "s", "e" };

    public override bool HandleNull => true;

    public override PrivateServerSettings? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("settings are not an object");
        var v = new int[6];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString();
            reader.Read();
            var at = Array.IndexOf(kKeys, key);
            if (at < 0)
            {
                reader.Skip();
                continue;
            }
            v[at] = reader.TokenType switch
            {
                JsonTokenType.Number when reader.TryGetInt32(out var n) => n,
                JsonTokenType.String when int.TryParse(reader.GetString(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n) => n,
                JsonTokenType.Null => 0,
                _ => throw new JsonException($"setting \"{key}\" is not a whole number"),
            };
        }
        return new PrivateServerSettings(v[0], v[1], v[2], v[3], v[4], v[5]);
    }

    public override void Write(Utf8JsonWriter writer, PrivateServerSettings? value, JsonSerializerOptions options)
    {
        var v = value?.ToArray() ?? new int[6];
        writer.WriteStartObject();
        for (var i = 0; i < 6; i++) writer.WriteNumber(kKeys[i], v[i]);
        writer.WriteEndObject();
    }
}
