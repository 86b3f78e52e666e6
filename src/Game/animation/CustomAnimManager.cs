/*
 * Keeps animations by id, each with its uncompressed bytes in memory and, for permanent ones, a
 * file in the persistent data folder. SetCompressedAnimationData checks and adds an entry, Load
 * gives the bytes for use, and GetCompressedAnimationData reads the file back in the form it was
 * received. An empty filePath marks an entry as temporary, and PurgeTemporaryAnimations goes by
 * that alone.
 */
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

    /// <summary>One stored animation: its file (empty for one held in memory), compression flag and bytes.</summary>
    public sealed class Entry
    {
        public string filePath = "";
        /// <summary>
        /// Describes the bytes in the file, where 1 means zlib; data is held uncompressed whatever
        /// this says.
        /// </summary>
        public int compress;
        public byte[]? data;
    }

    private readonly Dictionary<string, Entry> m_index = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Entry> index => m_index;

    public bool GetCompressedAnimationData(string guid, out int compress, out byte[] data)
    {
        compress = 0;
        data = Array.Empty<byte>();
        // Reads from disk only, so an animation held just in memory gives false here although Load
        // finds it.
        if (!m_index.TryGetValue(guid, out var e) || string.IsNullOrEmpty(e.filePath)) return false;
        try
        {
            var root = Path.GetFullPath(Application.persistentDataPath);
            // Path.Combine drops the root when the second path is rooted, and GetFullPath resolves
            // ".." parts, so the check works on the final path.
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
        // The first data for an id wins: a later call changes nothing, not even to make a
        // temporary entry permanent.
        if (m_index.ContainsKey(guid)) return;
        byte[] raw;
        try
        {
            // Unpacking fills the in-memory copy and also tests the data, as corrupt or empty
            // content is logged and never enters the index.
            raw = compress == 1 ? Inflate(data) : data;
            if (raw.Length == 0) throw new InvalidDataException("empty animation");
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Debug.LogError("Create custom animation from compressed data failed.");
            return;
        }
        var entry = new Entry { compress = compress, data = raw };
        if (permanent && IsSafeFileName(guid))
        {
            try
            {
                File.WriteAllBytes(Path.Combine(Application.persistentDataPath, guid), data);
                // Set only after the write has succeeded; if it fails, the entry stays usable in
                // memory but counts as temporary.
                entry.filePath = guid;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Saving custom animation " + guid + " failed: " + e.Message);
            }
        }
        m_index[guid] = entry;
    }

    public void PurgeTemporaryAnimations()
    {
        // ToList collects the keys first, so the dictionary is not changed while it is being
        // enumerated.
        foreach (var key in m_index.Where(kv => string.IsNullOrEmpty(kv.Value.filePath)).Select(kv => kv.Key).ToList()) m_index.Remove(key);
    }

    /// <summary>The bytes of an animation in the store, uncompressed; null when absent.</summary>
    public byte[]? Load(string guid) => m_index.TryGetValue(guid, out var e) ? e.data : null;

    /// <summary>
    /// "." and ".." hold no invalid character but name folders, so they are refused separately. A
    /// refused id is kept in memory only.
    /// </summary>
    private static bool IsSafeFileName(string name)
        => name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != "..";

    private static byte[] Inflate(byte[] data)
    {
        using var input = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }
}
