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
/// Keeps the keys of the lives the user played on this device, newest last, stored per publisher user. The
/// list always is the current user's: a logout, a switch or the same user logging in again finds the list
/// stored under that user, and a life is never saved into another user's list.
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
    // The user whose list is held; null before the first load.
    private string? m_loadedFor;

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

    /// <summary>The stored list of the current user, newest last; none when nothing is stored.</summary>
    public List<LifeKey>? lifeKeys => Current().m_lifeKeys.keys;

    /// <summary>(Re)loads the list of the current publisher user.</summary>
    public void SetLocalRecordsManager()
    {
        m_lifeKeys = new LifeKeyArray();
        m_loadedFor = QenManager.QenUser.uid ?? "";
        var tag = kLifeKeysTag;
        if (!PlayerPrefs.HasKey(tag)) return;
        var text = PlayerPrefs.GetString(tag, "");
        try
        {
            m_lifeKeys = JsonSerializer.Deserialize<LifeKeyArray>(text, s_json) ?? new LifeKeyArray();
            SkipEmptyEntries(tag);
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
        var keys = Current().m_lifeKeys.keys ??= new List<LifeKey>();
        if (keys.Count > 0 && keys[^1].playerId == playerId && keys[^1].serverId == serverId) return;
        keys.Add(new LifeKey { playerId = playerId, serverId = serverId, lineageId = lineageId });
        PlayerPrefs.SetString(kLifeKeysTag, JsonSerializer.Serialize(m_lifeKeys, s_json));
        PlayerPrefs.Save();
    }

    /// <summary>
    /// This manager with the current user's list: the user may have changed since the last load without a
    /// return to the entry scene (the same user logging in again after a logout), and the list held then is
    /// another user's.
    /// </summary>
    private LocalRecordsManager Current()
    {
        if (!string.Equals(m_loadedFor, QenManager.QenUser.uid ?? "", StringComparison.Ordinal)) SetLocalRecordsManager();
        return this;
    }

    /// <summary>A stored entry that is null names no life: it is left out (and dropped from the list at the next save).</summary>
    private void SkipEmptyEntries(string tag)
    {
        if (m_lifeKeys.keys is not { } keys) return;
        for (var i = keys.Count - 1; i >= 0; i--)
        {
            if (keys[i] is not null) continue;
            Debug.LogWarning($"The stored life keys under {tag} hold an empty entry at {i}; it is skipped.");
            keys.RemoveAt(i);
        }
    }
}
