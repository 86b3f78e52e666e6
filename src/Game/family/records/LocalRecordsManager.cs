using System.Text.Json;
using Engine;
using Game.sdk;

namespace Game.family;

/// <summary>The key of one life played: who the person was on which server, and the lineage service that recorded it.</summary>
public sealed class LifeKey
{
    public int playerId;
    public string serverId = "";
    public string lineageId = "";
}

/// <summary>
/// Keeps the keys of the lives the user played on this device, newest last, stored per publisher user.
/// </summary>
public sealed class LocalRecordsManager
{
    /// <summary>The stored form of the list.</summary>
    public sealed class LifeKeyArray
    {
        public List<LifeKey>? keys;
    }

    private const string kLifeKeysSuffix = "_playedLifeKeys";
    private const string kBackupSuffix = ".backup";
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };
    private static readonly RunValue<LocalRecordsManager?> s_instance = new((LocalRecordsManager?)null);
    private LifeKeyArray m_lifeKeys = new();

    /// <summary>The one manager, created and loaded on first use.</summary>
    public static LocalRecordsManager instance
    {
        get
        {
            var m = s_instance.value;
            if (m == null)
            {
                // Held before it loads, so whatever the loading asks of the manager finds this one.
                s_instance.value = m = new LocalRecordsManager();
                m.SetLocalRecordsManager();
            }
            return m;
        }
    }

    /// <summary>The preference key of the current publisher user's list.</summary>
    public static string kLifeKeysTag => QenManager.QenUser.uid + kLifeKeysSuffix;

    /// <summary>The stored list, newest last; none when nothing is stored.</summary>
    public List<LifeKey>? lifeKeys => m_lifeKeys.keys;

    /// <summary>(Re)loads the list of the current publisher user.</summary>
    public void SetLocalRecordsManager()
    {
        m_lifeKeys = new LifeKeyArray();
        var tag = kLifeKeysTag;
        if (!PlayerPrefs.HasKey(tag)) return;
        var text = PlayerPrefs.GetString(tag, "");
        try
        {
            m_lifeKeys = JsonSerializer.Deserialize<LifeKeyArray>(text, s_json) ?? new LifeKeyArray();
        }
        catch (JsonException e)
        {
            // Keep the unreadable text aside so the next save does not wipe what may still be recovered.
            PlayerPrefs.SetString(tag + kBackupSuffix, text);
            PlayerPrefs.Save();
            Debug.LogWarning($"The stored life keys under {tag} could not be read ({e.Message}); they are kept under {tag}{kBackupSuffix}.");
        }
    }

    /// <summary>Appends a life's key unless the newest stored key has the same player and server; saves at once.</summary>
    public void AddLifeKey(int playerId, string serverId, string lineageId)
    {
        var keys = m_lifeKeys.keys ??= new List<LifeKey>();
        if (keys.Count > 0 && keys[^1].playerId == playerId && keys[^1].serverId == serverId) return;
        keys.Add(new LifeKey { playerId = playerId, serverId = serverId, lineageId = lineageId });
        PlayerPrefs.SetString(kLifeKeysTag, JsonSerializer.Serialize(m_lifeKeys, s_json));
        PlayerPrefs.Save();
    }
}
