using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Stored key-value preferences (int, float, string) kept in one file in the user's data folder.
/// Setters change the value at once; <see cref="Save"/> writes the file (atomically, through a temporary
/// file). A file that cannot be read is kept aside as "prefs.json.unreadable" and the store starts empty.
/// </summary>
public static class PlayerPrefs
{
    private static PlayerPrefsStore s => EngineRuntime.current.prefs;

    public static void SetInt(string key, int value) => s.Set(key, new PrefValue(EPrefKind.Int, value.ToString(CultureInfo.InvariantCulture)));
    public static void SetFloat(string key, float value) => s.Set(key, new PrefValue(EPrefKind.Float, value.ToString("R", CultureInfo.InvariantCulture)));
    public static void SetString(string key, string value) => s.Set(key, new PrefValue(EPrefKind.String, value ?? ""));

    public static int GetInt(string key, int defaultValue = 0)
        => s.TryGet(key, out var v) && v.kind == EPrefKind.Int && int.TryParse(v.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f)
        => s.TryGet(key, out var v) && v.kind == EPrefKind.Float && float.TryParse(v.text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "")
        => s.TryGet(key, out var v) && v.kind == EPrefKind.String ? v.text : defaultValue;

    public static bool HasKey(string key) => s.TryGet(key, out _);
    public static void DeleteKey(string key) => s.Delete(key);
    public static void DeleteAll() => s.DeleteAll();
    public static void Save() => s.Save();

    /// <summary>The file the prefs live in.</summary>
    public static string filePath => s.path;

    /// <summary>The prefs' file in a data folder.</summary>
    public const string kFileName = "prefs.json";

    /// <summary>
    /// An int kept in a data folder's prefs, read before any engine keeps them (the desktop window's first
    /// shape, say): the default when the file, the key or its value is missing or does not read. The file is
    /// only read; an engine started on the folder later reads it as ever.
    /// </summary>
    public static int ReadInt(string dataFolder, string key, int defaultValue)
    {
        try
        {
            var path = Path.Combine(dataFolder, kFileName);
            if (!File.Exists(path)) return defaultValue;
            var values = PlayerPrefsStore.Parse(File.ReadAllText(path));
            return values.TryGetValue(key, out var v) && v.kind == EPrefKind.Int && int.TryParse(v.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            return defaultValue;
        }
    }
}

internal enum EPrefKind { Int, Float, String }

internal readonly record struct PrefValue(EPrefKind kind, string text);

internal sealed class PlayerPrefsStore
{
    private readonly Dictionary<string, PrefValue> m_values = new(StringComparer.Ordinal);
    private readonly object m_lock = new();
    private bool m_dirty;

    public PlayerPrefsStore(string path)
    {
        this.path = path;
        Load();
    }

    public string path { get; }

    public void Set(string key, PrefValue v) { lock (m_lock) { m_values[key] = v; m_dirty = true; } }
    public bool TryGet(string key, out PrefValue v) { lock (m_lock) return m_values.TryGetValue(key, out v); }
    public void Delete(string key) { lock (m_lock) m_dirty |= m_values.Remove(key); }
    public void DeleteAll() { lock (m_lock) { m_values.Clear(); m_dirty = true; } }

    public void Save()
    {
        // Written with the plain writer: the same text a JSON object of objects gives, without building one.
        var text = new System.Buffers.ArrayBufferWriter<byte>();
        lock (m_lock)
        {
            if (!m_dirty && File.Exists(path)) return;
            using (var w = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in m_values)
                {
                    w.WriteStartObject(k);
                    w.WriteString("t", v.kind switch { EPrefKind.Int => "i", EPrefKind.Float => "f", _ => "s" });
                    w.WriteString("v", v.text);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            m_dirty = false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, text.WrittenSpan.ToArray());
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e)
        {
            Debug.LogError("Could not save the preferences: " + e.Message);
        }
    }

    /// <summary>The values of a prefs file's text; entries of an unknown kind or without a value are left out. Throws when the text is not a JSON object.</summary>
    internal static Dictionary<string, PrefValue> Parse(string text)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
        foreach (var (k, node) in root)
        {
            if (node is not JsonObject o) continue;
            var t = (string?)o["t"];
            var v = (string?)o["v"];
            if (v is null) continue;
            var kind = t switch { "i" => EPrefKind.Int, "f" => EPrefKind.Float, "s" => EPrefKind.String, _ => (EPrefKind?)null };
            if (kind is null) continue;
            values[k] = new PrefValue(kind.Value, v);
        }
        return values;
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            foreach (var (k, v) in Parse(File.ReadAllText(path))) m_values[k] = v;
        }
        catch (Exception e)
        {
            Debug.LogError($"The preferences file '{path}' could not be read ({e.Message}); it is kept as '{path}.unreadable' and the preferences start empty.");
            try { File.Copy(path, path + ".unreadable", overwrite: true); } catch { /* best effort */ }
            m_values.Clear();
        }
    }
}
