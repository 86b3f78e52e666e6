using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Utils;

namespace Game.animation;

public sealed partial class CustomAnimManager
{
    /// <summary>
    /// Start-up of the store, from the entry scene: on the first run the packed defaults are copied into the
    /// data folder (a failed copy is tried again next run); then the index and every saved animation are read
    /// and checked, entries whose files do not load are dropped (their files stay), and the jump's premade
    /// animations are read.
    /// </summary>
    public void Initialize()
    {
        if (PlayerPrefs.GetInt(kDefaultAnimInstalledTag, 0) == 0 && InstallDefaults())
        {
            PlayerPrefs.SetInt(kDefaultAnimInstalledTag, 1);
            PlayerPrefs.Save();
        }
        m_index = LoadIndexFile();
        m_temporaryBytes = 0;
        var removed = m_index.anims.RemoveAll(e => !LoadAnimContents(e));
        if (removed > 0) SaveIndexFile();
        LoadJumpAnimations();
    }

    /// <summary>Copies the resources directly in the packed folder, byte for byte; false when any copy failed.</summary>
    private static bool InstallDefaults()
    {
        var ok = true;
        var prefix = kDefaultAnimationsFolder + "/";
        foreach (var resource in Resources.List(kDefaultAnimationsFolder))
        {
            var name = resource[prefix.Length..];
            if (name.Contains('/')) continue;
            if (name != kIndexFileName && !IsGuidName(name))
            {
                Debug.LogWarning("Default animation " + resource + " is not named by an id; it is not installed.");
                continue;
            }
            var bytes = Resources.LoadBytes(resource);
            if (bytes is null) continue;
            try
            {
                File.WriteAllBytes(Path.Combine(Application.persistentDataPath, name), bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Installing default animation " + resource + " failed: " + e.Message);
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>The index file's entries; an index that cannot be read is kept aside as the backup and an empty index used.</summary>
    private Index LoadIndexFile()
    {
        var path = indexPath;
        string text;
        try
        {
            if (!File.Exists(path)) return new Index();
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogException(e);
            return new Index();
        }
        string json;
        try
        {
            json = StringCipher.Decrypt(text, passPhrase);
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            Debug.LogError("Fail to decrypt index file.");
            KeepAside(path);
            return new Index();
        }
        try
        {
            var index = JsonSerializer.Deserialize<Index>(json, kJson) ?? new Index();
            index.anims ??= new List<AnimMeta>();
            index.anims.RemoveAll(e => e is null);
            foreach (var e in index.anims)
            {
                e.filePath ??= "";
                e.md5sum ??= "";
                e.contents = new AnimContents();
            }
            return index;
        }
        catch (JsonException e)
        {
            Debug.LogException(e);
            KeepAside(path);
            return new Index();
        }
    }

    private static void KeepAside(string path)
    {
        try
        {
            File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, kIndexBackupFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Reads, checks and decodes one saved entry's file; false when it does not load.</summary>
    private static bool LoadAnimContents(AnimMeta entry)
    {
        byte[] bytes;
        try
        {
            if (new FileInfo(FilePathOf(entry)).Length > kMaxAnimationBytes) return false;
            bytes = File.ReadAllBytes(FilePathOf(entry));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (GetMD5Hash(bytes) != entry.md5sum)
        {
            Debug.LogError(string.Format("Checksum comparison for file {0} failed.", entry.filePath));
            return false;
        }
        var contents = ToContents(bytes, (ECompress)entry.compress);
        if (contents is null) return false;
        entry.contents = contents;
        return true;
    }

    private void LoadJumpAnimations()
    {
        m_takeoff = ReadPack("takeoff", "Load animation takeoff failed");
        m_landing = ReadPack("landing", "Load animation landing failed");
        m_defaultJumpState = ReadPack("default", "Load default jump animation failed.");
        jumpAnimationsLoadedEvent.Invoke();
    }

    /// <summary>A premade pack of the jump; an empty pack, logged, when it does not read.</summary>
    private static CustomAnimData.AnimDataPack ReadPack(string name, string failure)
    {
        var contents = ToContents(Resources.LoadBytes(kJumpFolder + name), ECompress.Zip);
        var pack = new CustomAnimData.AnimDataPack();
        if (contents is not null && pack.DeserializeFromBytes(contents.rawData, contents.version)) return pack;
        Debug.LogError(failure);
        return new CustomAnimData.AnimDataPack();
    }
}
