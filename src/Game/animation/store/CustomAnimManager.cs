using System.IO.Compression;
using Engine;

namespace Game.animation;

/// <summary>
/// The app-wide store of custom animations: an index of ids to files in the persistent data folder, and the
/// animations received during a session, kept in memory only.
/// </summary>
public sealed class CustomAnimManager
{
    private static readonly RunValue<CustomAnimManager> s_singleton = new(() => new CustomAnimManager());

    public static CustomAnimManager singleton => s_singleton.value;

    /// <summary>One animation's bytes once inflated; a zlib stream of a few hundred KiB can inflate to gigabytes.</summary>
    public const int kMaxAnimationBytes = 1024 * 1024;

    /// <summary>Animations held in memory only (those of the session) are at most this many ...</summary>
    public const int kMaxTemporaryAnimations = 64;

    /// <summary>... of at most this many bytes together, until the session ends and purges them.</summary>
    public const int kMaxTemporaryBytes = 8 * 1024 * 1024;

    /// <summary>One stored animation: its file (empty for one held in memory), compression flag and bytes.</summary>
    public sealed class Entry
    {
        public string filePath = "";
        public int compress;
        public byte[]? data;
    }

    private readonly Dictionary<string, Entry> m_index = new(StringComparer.Ordinal);
    private int m_temporaryCount;
    private long m_temporaryBytes;

    public IReadOnlyDictionary<string, Entry> index => m_index;

    /// <summary>The preference that says the packed default animations were copied into the data folder.</summary>
    public const string kDefaultAnimInstalledTag = "DefaultAnimationInstalled";

    /// <summary>The packed folder of default animations.</summary>
    public const string kDefaultAnimationsFolder = "DefaultAnimations";

    /// <summary>
    /// Start-up of the store, once per run from the entry scene: on the first run of the app the packed
    /// default animations are copied, byte for byte, into the data folder under their names, and the
    /// preference says so, so later runs keep the player's own changes.
    /// </summary>
    public void Initialize()
    {
        if (PlayerPrefs.GetInt(kDefaultAnimInstalledTag, 0) != 0) return;
        var installed = true;
        foreach (var resource in Resources.List(kDefaultAnimationsFolder))
        {
            var bytes = Resources.LoadBytes(resource);
            if (bytes is null) continue;
            try
            {
                File.WriteAllBytes(Path.Combine(Application.persistentDataPath, Path.GetFileName(resource)), bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Installing default animation " + resource + " failed: " + e.Message);
                installed = false;
            }
        }
        // A copy that failed is tried again on the next run.
        if (!installed) return;
        PlayerPrefs.SetInt(kDefaultAnimInstalledTag, 1);
        PlayerPrefs.Save();
    }

    public bool GetCompressedAnimationData(string guid, out int compress, out byte[] data)
    {
        compress = 0;
        data = Array.Empty<byte>();
        if (!m_index.TryGetValue(guid, out var e) || string.IsNullOrEmpty(e.filePath)) return false;
        try
        {
            var root = Path.GetFullPath(Application.persistentDataPath);
            var full = Path.GetFullPath(Path.Combine(root, e.filePath));
            // An index entry may only name a file inside the data folder.
            if (!full.StartsWith(root, StringComparison.Ordinal)) throw new IOException("animation file outside the data folder: " + e.filePath);
            data = File.ReadAllBytes(full);
            compress = e.compress;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("Reading custom animation " + guid + " failed: " + ex.Message);
            data = Array.Empty<byte>();
            compress = 0;
            return false;
        }
    }

    public void SetCompressedAnimationData(string guid, int compress, byte[] data, bool permanent)
    {
        if (m_index.ContainsKey(guid)) return;
        if (data.Length > kMaxAnimationBytes)
        {
            Debug.LogWarning($"Custom animation {guid} of {data.Length} bytes is above {kMaxAnimationBytes}; it is dropped.");
            return;
        }
        byte[]? raw;
        try
        {
            raw = compress == 1 ? Inflate(data) : data;
            if (raw is { Length: 0 }) throw new InvalidDataException("empty animation");
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Debug.LogError("Create custom animation from compressed data failed.");
            return;
        }
        if (raw is null)
        {
            Debug.LogWarning($"Custom animation {guid} inflates above {kMaxAnimationBytes} bytes; it is dropped.");
            return;
        }
        var entry = new Entry { compress = compress, data = raw };
        if (permanent && IsSafeFileName(guid))
        {
            try
            {
                File.WriteAllBytes(Path.Combine(Application.persistentDataPath, guid), data);
                entry.filePath = guid;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Saving custom animation " + guid + " failed: " + e.Message);
            }
        }
        if (string.IsNullOrEmpty(entry.filePath))
        {
            if (m_temporaryCount >= kMaxTemporaryAnimations || m_temporaryBytes + raw.Length > kMaxTemporaryBytes)
            {
                Debug.LogWarning($"Custom animation {guid} is dropped: animations in memory are held to {kMaxTemporaryAnimations} and {kMaxTemporaryBytes} bytes.");
                return;
            }
            m_temporaryCount++;
            m_temporaryBytes += raw.Length;
        }
        m_index[guid] = entry;
    }

    public void PurgeTemporaryAnimations()
    {
        foreach (var key in m_index.Where(kv => string.IsNullOrEmpty(kv.Value.filePath)).Select(kv => kv.Key).ToList()) m_index.Remove(key);
        m_temporaryCount = 0;
        m_temporaryBytes = 0;
    }

    /// <summary>The bytes of an animation in the store, uncompressed; null when absent.</summary>
    public byte[]? Load(string guid) => m_index.TryGetValue(guid, out var e) ? e.data : null;

    private static bool IsSafeFileName(string name)
        => name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != "..";

    /// <summary>The inflated bytes; null, without reading on, for a stream that goes past <see cref="kMaxAnimationBytes"/>.</summary>
    private static byte[]? Inflate(byte[] data)
    {
        using var input = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > kMaxAnimationBytes) return null;
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }
}
