using System.Text.Json;
using Engine;

namespace Game.lobby;

/// <summary>One own server's settings: what the running server last reported and what the owner asked to change.</summary>
public sealed class OwnServerSettings
{
    public string serverId = "";
    /// <summary>What the running server last reported; none until then.</summary>
    public PrivateServerSettings? liveSettings;
    /// <summary>The owner's pending overrides (0: no change); none when there are none.</summary>
    public PrivateServerSettings? pendSettings;
}

/// <summary>The stored registry: own servers, friends' servers and the own servers' settings.</summary>
public sealed class RegisteredServers
{
    public List<PrivateServerInfo> ownServers = new();
    public List<PrivateServerInfo> otherServers = new();
    public List<OwnServerSettings> ownSettings = new();
}

/// <summary>
/// The account's own private servers, the friends' servers it accepted invitations to and the own servers'
/// settings: stored on the device (every change at once), kept fresh through the private-server service for
/// the rows of the private-server window, and asked about by the lobby, the family tree and the game session.
/// A persistent manager made by the boot list; a second instance destroys itself. The records belong to the
/// account that synced them: each account keeps its own stored registry (the first account on the device the
/// one under <see cref="kJsonDataTag"/>, as before accounts were told apart), and another account in the same
/// run reads its own and is synced afresh.
/// </summary>
public sealed partial class PrivateServerManager : Component
{
    public const string kJsonDataTag = "RegisteredServersJsonData";
    /// <summary>Where a stored registry that could not be read is kept before the next save replaces it.</summary>
    public const string kBackupTag = kJsonDataTag + ".backup";
    /// <summary>The account whose records <see cref="kJsonDataTag"/> holds; the first account that reads the registry claims it.</summary>
    public const string kAccountTag = kJsonDataTag + ".account";

    public enum EAddFriendPrivateServerResult
    {
        Success = 0,
        Failure_OwnServer = 1,
        Failure_AlreadyAdded = 2,
        Failure_NotEligible = 3,
        Failure_InvalidParam = 4,
    }

    private static readonly RunInstance<PrivateServerManager> s_kept = new();
    private static readonly RunValue<Func<DateTime>> s_clock = new(() => () => DateTime.UtcNow);

    public static PrivateServerManager? singleton => s_kept.instance;

    /// <summary>The UTC clock of the expiry rule; tests set it.</summary>
    public static Func<DateTime> utcNow
    {
        get => s_clock.value;
        set => s_clock.value = value ?? (() => DateTime.UtcNow);
    }

    private RegisteredServers m_servers = new();
    private string? m_unreadableText;
    // The account whose registry is held; empty before any.
    private string m_account = "";

    public List<PrivateServerInfo> ownServers => m_servers.ownServers;
    public List<PrivateServerInfo> friendServers => m_servers.otherServers;
    public IReadOnlyList<OwnServerSettings> ownSettings => m_servers.ownSettings;

    /// <summary>False from start-up, and from each change of account, until the account's first profile sync whose request succeeded.</summary>
    public bool firstSyncWithServerDone { get; private set; }

    /// <summary>The account whose records are held.</summary>
    public string account => m_account;

    protected override void Awake()
    {
        if (!s_kept.Claim(this)) return;
        m_account = AccountManager.userUid;
        LoadServersFromDisk();
        firstSyncWithServerDone = false;
    }

    protected override void Start()
    {
        if (s_kept.instance != this) return;
        StartCoroutine(FirstSyncRoutine());
    }

    protected override void OnDestroy() => s_kept.Release(this);

    // Questions

    /// <summary>Some own server is initialised and not expired.</summary>
    public bool hasAnyValidPrivateServer => ownServers.Any(s => s.stat1c.isInitialized && !HasExpired(s.stat1c.expireTime));

    /// <summary>The account owns an initialised friends server that has not expired.</summary>
    public bool hasAnyValidNormalFriendServer => ownServers.Any(s => s.stat1c.isInitialized && !HasExpired(s.stat1c.expireTime)
        && s.privateType == EPrivateServerType.independent_2);

    public bool hasEverOwnedAnyServer => ownServers.Any(s => s.stat1c.isInitialized);

    /// <summary>The server's term has ended: now is strictly later than its end.</summary>
    public static bool HasExpired(long expireTime) => PrivateServerStatic.HasExpired(expireTime, utcNow());

    public static bool IsSame(PrivateServerInfo? info, string? serverId)
        => info is not null && string.Equals(info.stat1c.serverId, serverId, StringComparison.Ordinal);

    public bool IsOwnServer(string? serverId) => !string.IsNullOrEmpty(serverId) && ownServers.Any(s => IsSame(s, serverId));

    /// <summary>The first server with this id, own servers before friends'.</summary>
    public PrivateServerInfo? FindServerInfo(string? serverId)
        => string.IsNullOrEmpty(serverId) ? null : ownServers.FirstOrDefault(s => IsSame(s, serverId)) ?? friendServers.FirstOrDefault(s => IsSame(s, serverId));

    /// <summary>The running status of the server with this id, when it is online.</summary>
    public GameServerInfo? FindGameServerInfo(string? serverId)
        => FindServerInfo(serverId) is { dynamic: { online: EPrivateServerOnline.Online } d } ? d.status : null;

    public OwnServerSettings? GetOrCreateOwnServerSettings(string? serverId, bool allowCreate)
    {
        if (string.IsNullOrEmpty(serverId)) return null;
        var entry = m_servers.ownSettings.FirstOrDefault(e => string.Equals(e.serverId, serverId, StringComparison.Ordinal));
        if (entry is null && allowCreate)
        {
            entry = new OwnServerSettings { serverId = serverId };
            m_servers.ownSettings.Add(entry);
        }
        return entry;
    }

    public PrivateServerSettings? GetOwnSettingOverrides(string? serverId) => GetOrCreateOwnServerSettings(serverId, false)?.pendSettings;

    /// <summary>What the settings screen starts from: live plus pending for a server with an entry, else its reported settings; always a new record.</summary>
    public PrivateServerSettings? GetExpectedServerSettings(PrivateServerInfo? info)
    {
        if (info is not { isComplete: true }) return null;
        if (GetOrCreateOwnServerSettings(info.stat1c.serverId, false) is { } entry)
            return PrivateServerSettings.CreateByAdd(entry.liveSettings, entry.pendSettings);
        return info.dynamic.status?.settings is { } reported ? PrivateServerSettings.CreateByAdd(reported, null) : null;
    }

    // Changes

    public EAddFriendPrivateServerResult AddFriendPrivateServer(PrivateServerStatic stat1c)
    {
        if (!stat1c.isComplete) return EAddFriendPrivateServerResult.Failure_InvalidParam;
        if (IsOwnServer(stat1c.serverId))
        {
            Debug.LogWarning("Try to add one's own private server as a friend server. Ignore.");
            return EAddFriendPrivateServerResult.Failure_OwnServer;
        }
        if (stat1c.privateTypeEnum is EPrivateServerType.independent_1 or EPrivateServerType.unknown)
        {
            Debug.LogError("Cannot accept this link.");
            return EAddFriendPrivateServerResult.Failure_NotEligible;
        }
        var known = friendServers.FirstOrDefault(s => IsSame(s, stat1c.serverId));
        if (known is null) friendServers.Add(new PrivateServerInfo { stat1c = stat1c });
        else if (string.Equals(known.stat1c.loginCode, stat1c.loginCode, StringComparison.Ordinal)
            && string.Equals(known.stat1c.privateType, stat1c.privateType, StringComparison.Ordinal))
        {
            Debug.LogWarning("Try to add a friend private server that is already added. Ignore.");
            return EAddFriendPrivateServerResult.Failure_AlreadyAdded;
        }
        else
        {
            known.Invalidate();
            known.stat1c = stat1c;
        }
        SaveServersToDisk();
        return EAddFriendPrivateServerResult.Success;
    }

    public static bool RemoveFromList(List<PrivateServerInfo> servers, string? serverId)
    {
        var at = servers.FindIndex(s => IsSame(s, serverId));
        if (at < 0) return false;
        servers.RemoveAt(at);
        return true;
    }

    public void RemoveFriendServer(string? serverId)
    {
        if (RemoveFromList(friendServers, serverId)) SaveServersToDisk();
    }

    public void UpdateServerStatic(PrivateServerInfo info, PrivateServerStatic stat1c)
    {
        info.stat1c = stat1c;
        if (ownServers.Contains(info) || friendServers.Contains(info)) SaveServersToDisk();
    }

    /// <summary>The running server reported <paramref name="settings"/>: they become the live ones, and pending overrides it now runs with are cleared.</summary>
    public void UpdateServerLiveSettings(PrivateServerInfo info, PrivateServerSettings settings)
    {
        var entry = GetOrCreateOwnServerSettings(info.stat1c.serverId, true);
        if (entry is null || settings.Equals(entry.liveSettings)) return;
        var expected = PrivateServerSettings.CreateByAdd(entry.liveSettings, entry.pendSettings);
        entry.liveSettings = settings;
        if (expected.Equals(settings)) entry.pendSettings = null;
        SaveServersToDisk();
    }

    /// <summary>The owner chose <paramref name="settings"/>: what differs from the live ones is kept as pending, sent with the next start.</summary>
    public void SetExpectedServerSettings(PrivateServerInfo? info, PrivateServerSettings? settings)
    {
        if (info is not { isComplete: true } || settings is null) return;
        var entry = GetOrCreateOwnServerSettings(info.stat1c.serverId, true)!;
        if (settings.Equals(entry.liveSettings))
        {
            if (entry.pendSettings is null) return;
            entry.pendSettings = null;
            SaveServersToDisk();
            return;
        }
        PrivateServerSettings? diff = PrivateServerSettings.CreateBySub(settings, entry.liveSettings);
        if (diff.isAllZero) diff = null;
        if ((diff is null && entry.pendSettings is null) || (diff is not null && diff.Equals(entry.pendSettings))) return;
        entry.pendSettings = diff;
        SaveServersToDisk();
    }

    /// <summary>The profile's servers update the own ones of the same slot in place or are added; the list is sorted by slot and saved.</summary>
    public void UpdateFromProfile(UserProfile? profile)
    {
        if (profile?.servers is null) return;
        foreach (var spec in profile.servers)
        {
            var own = ownServers.FirstOrDefault(s => s.stat1c.index == spec.index);
            if (own is not null)
            {
                var s = own.stat1c;
                (s.privateType, s.loginCode, s.expireTime, s.signature) = (spec.privateType ?? "", spec.loginCode ?? "", spec.expireTime, spec.signature ?? "");
                own.stat1c = s;
                continue;
            }
            ownServers.Add(new PrivateServerInfo
            {
                stat1c = new PrivateServerStatic
                {
                    privateType = spec.privateType ?? "", index = spec.index, expireTime = spec.expireTime,
                    signature = spec.signature ?? "", loginCode = spec.loginCode ?? "",
                },
            });
        }
        // A stable sort: servers of the same slot keep their order.
        var sorted = ownServers.OrderBy(s => s.stat1c.index).ToList();
        ownServers.Clear();
        ownServers.AddRange(sorted);
        SaveServersToDisk();
    }

    // Storage

    /// <summary>
    /// The stored-preferences key of an account's registry: <see cref="kJsonDataTag"/> for the account that
    /// claimed it (and before any account), else that key, "_" and the account's user id.
    /// </summary>
    public static string StorageKeyOf(string account)
    {
        var holder = PlayerPrefs.GetString(kAccountTag, "");
        return account.Length == 0 || holder.Length == 0 || holder == account ? kJsonDataTag : kJsonDataTag + "_" + account;
    }

    /// <summary>
    /// Reads the stored registry of the held account; an empty or unreadable text gives three empty lists (the
    /// text stays, and is kept aside at the next save).
    /// </summary>
    public void LoadServersFromDisk()
    {
        if (m_account.Length > 0 && !PlayerPrefs.HasKey(kAccountTag))
        {
            // What is stored under the plain key was synced by the one account this device knew.
            PlayerPrefs.SetString(kAccountTag, m_account);
            PlayerPrefs.Save();
        }
        var text = PlayerPrefs.GetString(StorageKeyOf(m_account), "");
        m_servers = new RegisteredServers();
        m_unreadableText = null;
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            var read = PrivateServerJson.Read<RegisteredServers>(text);
            read.ownServers = (read.ownServers ?? new()).Where(s => s is not null).ToList();
            read.otherServers = (read.otherServers ?? new()).Where(s => s is not null).ToList();
            read.ownSettings = (read.ownSettings ?? new()).Where(s => s is not null).ToList();
            // Six zeros override nothing: an entry written without overrides reads back without them.
            foreach (var e in read.ownSettings)
                if (e.pendSettings is { isAllZero: true }) e.pendSettings = null;
            m_servers = read;
        }
        catch (JsonException e)
        {
            Debug.LogError($"The stored private servers cannot be read ({e.Message}); starting with none. The text is kept under \"{StorageKeyOf(m_account)}.backup\" at the next save.");
            m_unreadableText = text;
        }
    }

    public void SaveServersToDisk()
    {
        var key = StorageKeyOf(m_account);
        if (m_unreadableText is not null)
        {
            PlayerPrefs.SetString(key + ".backup", m_unreadableText);
            m_unreadableText = null;
        }
        PlayerPrefs.SetString(key, PrivateServerJson.Write(m_servers));
        PlayerPrefs.Save();
    }

    /// <summary>Another account signed in: its own records replace the held ones, and it is synced afresh.</summary>
    private void SwitchAccount(string account)
    {
        Debug.Log("The private servers of another account are read.");
        m_account = account;
        LoadServersFromDisk();
        firstSyncWithServerDone = false;
    }
}
