using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Stored key-value preferences (int, float, string) kept in one file in the user's data folder.
/// Setters change the value at once; <see cref="Save"/> writes the file (atomically, through a temporary
/// file). A file that does not read as one this store writes (not JSON, or JSON of another shape) is put aside
/// under a backup name ("prefs.json.backup", or the next free "prefs.json.backupN"; an earlier backup is never
/// overwritten) and the store starts empty, so the player's choices and life keys in it are not written over;
/// <see cref="putAsideAs"/> names the backup so the game can tell the player. A file that cannot even be read
/// or moved is left as it is and never written over in the run.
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

    /// <summary>The backup (full path) this run's prefs file was put aside as, because it did not read; none when it read or there was none.</summary>
    public static string? putAsideAs => s.putAsideAs;

    /// <summary>The backups' suffix: the first is the file's name with it, later ones add a number (2, 3, ...).</summary>
    public const string kBackupSuffix = KeptFiles.kBackupSuffix;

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
    // A file that could neither be read nor put aside is never written over: it may hold the player's life keys.
    private bool m_untouchable;

    public PlayerPrefsStore(string path)
    {
        this.path = path;
        Load();
    }

    public string path { get; }

    /// <summary>The backup the file was put aside as at the start; none when it read or there was none.</summary>
    public string? putAsideAs { get; private set; }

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
            if (m_untouchable || (!m_dirty && File.Exists(path))) return;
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
            KeptFiles.WriteWhole(path, text.WrittenSpan.ToArray());
        }
        catch (Exception e)
        {
            Debug.LogError("Could not save the preferences: " + e.Message);
        }
    }

    /// <summary>
    /// The values of a prefs file's text. Throws (<see cref="JsonException"/>) when the text is not what
    /// <see cref="Save"/> writes: a JSON object whose every entry is an object of a kind "t" ("i", "f" or "s")
    /// and a text "v", and nothing else; read as this store, any other entry would be lost at the next save.
    /// </summary>
    internal static Dictionary<string, PrefValue> Parse(string text)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
            foreach (var (k, node) in root)
            {
                if (node is not JsonObject o || o.Count != 2 || !TextOf(o, "t", out var t) || !TextOf(o, "v", out var v))
                    throw new JsonException($"the entry \"{k}\" is not a kind and a value");
                var kind = t switch { "i" => EPrefKind.Int, "f" => EPrefKind.Float, "s" => EPrefKind.String, _ => throw new JsonException($"the entry \"{k}\" is of an unknown kind \"{t}\"") };
                values[k] = new PrefValue(kind, v);
            }
        }
        catch (ArgumentException e) { throw new JsonException(e.Message, e); }   // a key written twice
        return values;
    }

    private static bool TextOf(JsonObject o, string name, out string text)
    {
        text = "";
        if (o[name] is not JsonValue value || !value.TryGetValue<string>(out var s)) return false;
        text = s;
        return true;
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_untouchable = true;
            Debug.LogError($"The preferences file '{path}' cannot be read ({e.Message}); the preferences start empty and the file is left as it is.");
            return;
        }
        try
        {
            foreach (var (k, v) in Parse(text)) m_values[k] = v;
            return;
        }
        catch (JsonException e)
        {
            m_values.Clear();
            putAsideAs = KeptFiles.PutAside(path);
            m_untouchable = putAsideAs is null;
            Debug.LogError($"The preferences file '{path}' does not read ({e.Message}); "
                + (putAsideAs is null ? "it could not be moved aside, so it is left as it is" : $"it was kept as '{putAsideAs}'") + " and the preferences start empty.");
        }
    }
}
