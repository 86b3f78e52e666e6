using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Testing;

/// <summary>
/// What a stand-in keeps between runs of the app, as its real service keeps its records: one JSON file, read
/// once at the start and written again after each change. A file that cannot be read, or reads as JSON of
/// another shape than this code writes (a member it does not know, a record or part of one missing), is put aside under a
/// backup name (an earlier backup is never overwritten) and the stand-in starts as on a first run, with a
/// warning; so nothing the player made is lost, and the next run is not stopped by it. A write goes to a
/// temporary file beside it, which then replaces the file, so a crash in the middle of a write leaves the
/// last whole file.
/// </summary>
public sealed class KeptFile<T> where T : class
{
    public const string kBackupSuffix = ".backup";
    private const string kTempSuffix = ".tmp";

    // A member this code does not know makes the file another's (another version's, another stand-in's): read
    // as this type it would lose that member at the next write, so it counts as a file that cannot be read.
    private static readonly JsonSerializerOptions kJson = new() { IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow };
    private readonly Action<string> m_warn;
    private readonly Action<string, string>? m_putAside;
    private readonly object m_lock = new();
    private string? m_written;
    // A file that could neither be read nor put aside is never written over: it may hold what the player made.
    private bool m_untouchable;

    /// <param name="path">The file; its folder is made when it is first written.</param>
    /// <param name="warn">Hears the warning about a file that could not be read (the standard error stream when not given).</param>
    /// <param name="putAside">Hears the file and its backup name when it was put aside, so the player can be told.</param>
    public KeptFile(string path, Action<string>? warn = null, Action<string, string>? putAside = null)
    {
        this.path = path;
        m_warn = warn ?? Console.Error.WriteLine;
        m_putAside = putAside;
    }

    public string path { get; }

    /// <summary>The kept value; none when there is no file yet, or when it could not be read (then it is put aside).</summary>
    public T? Load()
    {
        lock (m_lock)
        {
            if (!File.Exists(path)) return null;
            string text;
            try { text = File.ReadAllText(path, Encoding.UTF8); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                m_warn($"The stand-in's file {path} cannot be read ({e.Message}); it starts as on a first run and leaves the file as it is.");
                m_untouchable = true;
                return null;
            }
            try
            {
                // What this class writes has every record whole; a file with a record or a part of one missing
                // (null where the type has none) is not one of them, however well its JSON reads.
                if (JsonSerializer.Deserialize<T>(text, kJson) is { } value && Whole(value, new NullabilityInfoContext(), 0))
                {
                    m_written = text;
                    return value;
                }
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { }
            var backup = PutAside();
            m_untouchable = backup is null;
            m_warn($"The stand-in's file {path} is not readable; {(backup is null ? "it could not be moved aside, so it is left as it is" : "it was kept as " + backup)} and the stand-in starts as on a first run.");
            if (backup is not null) m_putAside?.Invoke(path, backup);
            return null;
        }
    }

    /// <summary>Writes the value (nothing when it is what the file holds already); a failure is warned of, and the run goes on.</summary>
    public void Save(T value)
    {
        var text = JsonSerializer.Serialize(value, kJson);
        lock (m_lock)
        {
            if (m_untouchable || text == m_written) return;
            var temp = path + kTempSuffix;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(Encoding.UTF8.GetBytes(text));
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
                m_written = text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                m_warn($"The stand-in's file {path} could not be written ({e.Message}); what changed is kept for this run only.");
            }
        }
    }

    /// <summary>
    /// Nothing in the value is null that its type says cannot be: no missing entry of a list or map, and no
    /// missing field but those its type marks as optional (nullable). A field the file leaves out keeps its default.
    /// </summary>
    private static bool Whole(object? value, NullabilityInfoContext nullability, int depth)
    {
        if (value is null) return false;
        var type = value.GetType();
        if (depth > 64 || value is string || type.IsValueType) return true;
        if (value is IDictionary map)
        {
            foreach (DictionaryEntry entry in map)
                if (!Whole(entry.Value, nullability, depth + 1)) return false;
            return true;
        }
        if (value is IEnumerable items)
        {
            foreach (var item in items)
                if (!Whole(item, nullability, depth + 1)) return false;
            return true;
        }
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsDefined(typeof(JsonIgnoreAttribute)) || field.FieldType.IsValueType) continue;
            var part = field.GetValue(value);
            if (part is null && nullability.Create(field).ReadState == NullabilityState.Nullable) continue;
            if (!Whole(part, nullability, depth + 1)) return false;
        }
        return true;
    }

    /// <summary>The files put aside for <paramref name="path"/>, by this run or an earlier one (none when its folder cannot be listed).</summary>
    public static IReadOnlyList<string> Backups(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var name = Path.GetFileName(path) + kBackupSuffix;
        try
        {
            return Directory.EnumerateFiles(folder, name + "*")
                .Where(f => Path.GetFileName(f)[name.Length..] is var n && (n.Length == 0 || n.All(char.IsAsciiDigit))).Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>Moves the unreadable file to the first free backup name; none when it cannot be moved.</summary>
    private string? PutAside()
    {
        for (var n = 1; n < 1000; n++)
        {
            var backup = path + kBackupSuffix + (n == 1 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (File.Exists(backup)) continue;
            try
            {
                File.Move(path, backup);
                return backup;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}
