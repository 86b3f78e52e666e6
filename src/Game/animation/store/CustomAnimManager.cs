using System.Text;
using System.Text.Json;
using Engine;
using Utils;

namespace Game.animation;

/// <summary>
/// The one store of custom animations on the device: the player's saved animations, one file each in the data
/// folder listed in an enciphered index, and the animations other players' clients sent during the session,
/// held in memory only. A persistent component, made on first use and kept for the run; the entry scene
/// initialises it.
/// </summary>
public sealed partial class CustomAnimManager : Component
{
    private static readonly RunInstance<CustomAnimManager> s_instance = new();

    /// <summary>The store; made on its own persistent object "CustomAnimManager" when there is none.</summary>
    public static CustomAnimManager singleton
    {
        get
        {
            var kept = s_instance.instance;
            if (kept != null) return kept;
            return new GameObject(nameof(CustomAnimManager)).AddComponent<CustomAnimManager>();
        }
    }

    /// <summary>One animation's bytes once inflated; a zlib stream of a few hundred KiB can inflate to gigabytes.</summary>
    public const int kMaxAnimationBytes = 1024 * 1024;

    /// <summary>Animations held in memory only (those of the session) are at most this many ...</summary>
    public const int kMaxTemporaryAnimations = 64;

    /// <summary>... of at most this many bytes together, until the session ends and purges them.</summary>
    public const int kMaxTemporaryBytes = 8 * 1024 * 1024;

    /// <summary>The preference that says the packed default animations were copied into the data folder.</summary>
    public const string kDefaultAnimInstalledTag = "DefaultAnimationInstalled";

    /// <summary>The packed folder of default animations.</summary>
    public const string kDefaultAnimationsFolder = "DefaultAnimations";

    /// <summary>The packed folder of the jump's premade animations.</summary>
    public const string kJumpFolder = "DefaultAnimations/Jump/";

    public const string kIndexFileName = "animIndex";

    /// <summary>Where an index that cannot be read is kept, so a bad start never loses the player's list for good.</summary>
    public const string kIndexBackupFileName = "animIndex.backup";

    public const int kPassPhraseBytes = 20;

    /// <summary>
    /// The pass phrase of the index file (setting animations.passPhrase): 20 bytes of UTF-8. It only keeps the
    /// index from being edited by hand; anyone with the app can read it.
    /// </summary>
    public static string passPhrase
    {
        get => s_passPhrase.value;
        set => s_passPhrase.value = RefusalOfPassPhrase(value) is { } why ? throw new ArgumentException(why) : value;
    }

    private static readonly RunValue<string> s_passPhrase = new(() => kDefaultPassPhrase);
    public const string kDefaultPassPhrase = "q7Vt#2mZ!pL9x@Rk4$wE";

    public static string? RefusalOfPassPhrase(string? value)
        => value is not null && Encoding.UTF8.GetByteCount(value) == kPassPhraseBytes ? null : $"animations.passPhrase: must be {kPassPhraseBytes} bytes in UTF-8";

    /// <summary>The entries in display order.</summary>
    public sealed class Index
    {
        public List<AnimMeta> anims = new();
    }

    /// <summary>One entry: its file (empty for an animation held in memory), the file's checksum and packing, and the decoded content.</summary>
    public sealed class AnimMeta
    {
        public string filePath = "";
        public string md5sum = "";
        public int compress;
        [System.Text.Json.Serialization.JsonIgnore] public AnimContents contents = new();

        [System.Text.Json.Serialization.JsonIgnore] public bool permanent => !string.IsNullOrEmpty(filePath);
    }

    private static readonly JsonSerializerOptions kJson = new() { IncludeFields = true };

    private Index m_index = new();
    private CustomAnimData.AnimDataPack m_takeoff = new();
    private CustomAnimData.AnimDataPack m_landing = new();
    private CustomAnimData.AnimDataPack m_defaultJumpState = new();
    private long m_temporaryBytes;

    protected override void Awake() => s_instance.Claim(this);

    protected override void OnDestroy() => s_instance.Release(this);

    public string indexPath => Path.Combine(Application.persistentDataPath, kIndexFileName);

    public List<string> animGuids => m_index.anims.Select(a => a.contents.guid ?? "").ToList();

    public int permanentCount => m_index.anims.Count(a => a.permanent);

    /// <summary>The jump's take-off, landing and pose packs, read at start-up; empty when they did not read.</summary>
    public CustomAnimData.AnimDataPack takeoffPack => m_takeoff;
    public CustomAnimData.AnimDataPack landingPack => m_landing;
    public CustomAnimData.AnimDataPack defaultJumpState => m_defaultJumpState;

    /// <summary>Raised after the jump's premade packs were read again, so their players reload them.</summary>
    public readonly EngineEvent jumpAnimationsLoadedEvent = new();

    private AnimMeta? Find(string? guid) => guid is null ? null : m_index.anims.Find(a => a.contents.guid == guid);

    public bool GetAnimationInfo(string guid, out string? name, out bool permanent)
    {
        var e = Find(guid);
        (name, permanent) = (e?.contents.name, e?.permanent ?? false);
        return e is not null;
    }

    public bool LoadAnimation(string guid, out byte[]? rawData, out string? version, out string? name)
    {
        var e = Find(guid);
        (rawData, version, name) = (e?.contents.rawData, e?.contents.version, e?.contents.name);
        return e is not null;
    }

    /// <summary>Saves an animation under a fresh id and answers it; an unknown id makes a new entry at the end. Write failures pass to the caller.</summary>
    public string SaveAnimation(string? guid, byte[] rawData, string version, string? nameOverride)
    {
        var entry = Find(guid);
        var fresh = NewGuid();
        if (entry is null)
        {
            entry = new AnimMeta { filePath = fresh, contents = new AnimContents { name = "" } };
            m_index.anims.Add(entry);
        }
        entry.contents.rawData = rawData;
        entry.contents.version = version;
        entry.contents.guid = fresh;
        if (nameOverride is not null) entry.contents.name = nameOverride;
        SaveAnimContents(entry);
        SaveIndexFile();
        return fresh;
    }

    public void DeleteAnimation(string guid)
    {
        var entry = Find(guid);
        if (entry is null) return;
        if (entry.permanent) File.Delete(FilePathOf(entry));
        else m_temporaryBytes -= entry.contents.rawData?.Length ?? 0;
        m_index.anims.Remove(entry);
        SaveIndexFile();
    }

    /// <summary>Moves the named entries to the front in the given order; the others keep theirs after them.</summary>
    public void ShuffleIndexBasedOn(IReadOnlyList<string> guids)
    {
        var list = m_index.anims;
        for (var p = 0; p < guids.Count && p < list.Count; p++)
        {
            var at = list.FindIndex(p, a => a.contents.guid == guids[p]);
            if (at <= p) continue;
            var e = list[at];
            list.RemoveAt(at);
            list.Insert(p, e);
        }
        SaveIndexFile();
    }

    /// <summary>The file bytes of a saved animation, for sending; an animation held in memory has none.</summary>
    public bool GetCompressedAnimationData(string guid, out int compress, out byte[] data)
    {
        compress = (int)ECompress.None;
        data = Array.Empty<byte>();
        var entry = Find(guid);
        if (entry is null) return false;
        try
        {
            if (!entry.permanent) throw new FileNotFoundException("The animation " + guid + " is held in memory only; it has no file.");
            data = File.ReadAllBytes(FilePathOf(entry));
            compress = entry.compress;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogException(e);
            data = Array.Empty<byte>();
            compress = (int)ECompress.None;
            return false;
        }
    }

    /// <summary>
    /// Keeps an animation another client sent (temporary), or saves one (permanent). An id already there adds
    /// nothing; bytes that do not decode, or whose file names another id, add nothing.
    /// </summary>
    public void SetCompressedAnimationData(string guid, int compress, byte[] data, bool permanent)
    {
        if (Find(guid) is not null) return;
        if (data.Length > kMaxAnimationBytes)
        {
            Debug.LogWarning($"Custom animation {guid} of {data.Length} bytes is above {kMaxAnimationBytes}; it is dropped.");
            return;
        }
        byte[]? raw = data;
        if (compress == (int)ECompress.Zip)
        {
            try { raw = Inflate(data); }
            catch (Exception e) when (e is InvalidDataException or IOException) { raw = Array.Empty<byte>(); }
            if (raw is null)
            {
                Debug.LogWarning($"Custom animation {guid} inflates above {kMaxAnimationBytes} bytes; it is dropped.");
                return;
            }
        }
        var contents = raw.Length == 0 ? null : ToContents(raw, ECompress.None);
        // An id is the guid inside the file it names: a file that claims another id would stand in for it.
        if (contents is null || contents.guid != guid || (permanent && !IsGuidName(guid)))
        {
            Debug.LogError("Create custom animation from compressed data failed.");
            return;
        }
        var entry = new AnimMeta { compress = compress, contents = contents };
        if (!permanent)
        {
            if (m_index.anims.Count(a => !a.permanent) >= kMaxTemporaryAnimations || m_temporaryBytes + raw.Length > kMaxTemporaryBytes)
            {
                Debug.LogWarning($"Custom animation {guid} is dropped: animations in memory are held to {kMaxTemporaryAnimations} and {kMaxTemporaryBytes} bytes.");
                return;
            }
            m_temporaryBytes += raw.Length;
            entry.md5sum = GetMD5Hash(data);
            m_index.anims.Add(entry);
            return;
        }
        entry.filePath = guid;
        m_index.anims.Add(entry);
        SaveAnimContents(entry);
        SaveIndexFile();
    }

    public void PurgeTemporaryAnimations()
    {
        m_index.anims.RemoveAll(a => !a.permanent);
        m_temporaryBytes = 0;
    }

    private static string FilePathOf(AnimMeta entry)
    {
        if (!IsGuidName(entry.filePath)) throw new IOException("An animation file must be named by its id: " + entry.filePath);
        return Path.Combine(Application.persistentDataPath, entry.filePath);
    }

    private static void SaveAnimContents(AnimMeta entry)
    {
        entry.compress = (int)ECompress.Zip;
        var bytes = FromContents(entry.contents, ECompress.Zip);
        File.WriteAllBytes(FilePathOf(entry), bytes);
        entry.md5sum = GetMD5Hash(bytes);
    }

    private void SaveIndexFile()
    {
        var index = new Index { anims = m_index.anims.Where(a => a.permanent).ToList() };
        File.WriteAllText(indexPath, EncipherIndex(index, passPhrase));
    }

    /// <summary>The text of the index file: the entries' compact JSON, enciphered under the pass phrase.</summary>
    public static string EncipherIndex(Index index, string passPhrase) => StringCipher.Encrypt(JsonSerializer.Serialize(index, kJson), passPhrase);
}
