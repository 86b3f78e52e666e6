using System.IO.Compression;
using Engine;
using Game.world;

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
        public int compress;
        public byte[]? data;
    }

    private readonly Dictionary<string, Entry> m_index = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Entry> index => m_index;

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
        byte[] raw;
        try
        {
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
        foreach (var key in m_index.Where(kv => string.IsNullOrEmpty(kv.Value.filePath)).Select(kv => kv.Key).ToList()) m_index.Remove(key);
    }

    /// <summary>The bytes of an animation in the store, uncompressed; null when absent.</summary>
    public byte[]? Load(string guid) => m_index.TryGetValue(guid, out var e) ? e.data : null;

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

/// <summary>Plays custom animations on a player's body; the animation system fills in the playback itself.</summary>
public sealed class CustomAnimPlaybackWrapper : Component
{
    private ObjectController? m_body;
    private string? m_playing;
    private float m_startTime;

    public string? playingGuid => m_playing;

    protected override void Awake()
    {
        m_body = GetComponent<ObjectController>();
        m_body?.animEvent.AddListener(OnAnimTypeChanged);
    }

    public void PlayCustomAnimation(string guid)
    {
        var body = m_body;
        if (body == null) return;
        if (body!.currentAnimType is not (EAnimType.ground or EAnimType.free) || body.currentAge < 3) return;
        Clear();
        if (string.IsNullOrEmpty(guid) || CustomAnimManager.singleton.Load(guid) is null)
        {
            body.SetAnimationType(EAnimType.ground);
            return;
        }
        m_playing = guid;
        m_startTime = body.currAnimTime;
        body.SetAnimationType(EAnimType.free);
    }

    public float startTime => m_startTime;

    private void OnAnimTypeChanged(EAnimType type)
    {
        if (type != EAnimType.free && m_playing is not null) Clear();
    }

    /// <summary>Forgets the playback and puts the parts back where the body's own animation has them.</summary>
    private void Clear()
    {
        m_playing = null;
        if (m_body == null) return;
        foreach (var p in m_body!.parts)
        {
            p.localPosOffset = System.Numerics.Vector2.Zero;
            p.sortingOrderOffset = 0;
        }
    }
}

/// <summary>The playback of a custom animation.</summary>
public static class CustomAnimPlaybackCore
{
    /// <summary>Speech inside an animation, already cut to the speaker's age.</summary>
    public sealed class TypeTextEventParam : Game.world.PlayerEvents.ITypeTextEventParam
    {
        public readonly string text;
        public readonly Color color;
        public readonly int sizeLevel;

        public TypeTextEventParam(string text, Color color, int sizeLevel)
        {
            this.text = text;
            this.color = color;
            this.sizeLevel = sizeLevel;
        }

        /// <summary>Cuts the text to what a speaker of the age shows.</summary>
        public static TypeTextEventParam ForAge(string text, float age, Color color, int sizeLevel)
            => new(PlayerController.CutText(text, PlayerController.GetSpeechTextLengthLimit(age), out _), color, sizeLevel);

        public void Display(PlayerController player, IPlayerSpeechDisplay speechCtrl) => speechCtrl.Display(player, text, color, sizeLevel);
    }
}
