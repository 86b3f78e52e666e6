using System.Text.Json.Serialization;

namespace Game.lobby;

/// <summary>The kind of a private server: solo (its owner alone), friends (the owner and invited friends), or a text that is neither.</summary>
public enum EPrivateServerType
{
    independent_1 = 0,
    independent_2 = 1,
    unknown = 2,
}

/// <summary>The state of a private server as the last successful status or start reply gave it.</summary>
public enum EPrivateServerOnline
{
    Unknown = 0,
    Online = 1,
    Preparing = 2,
    Offline = 3,
}

/// <summary>
/// The part of a private server the service issued and the device stores: a value, copied on assignment and
/// compared field by field.
/// </summary>
public struct PrivateServerStatic : IEquatable<PrivateServerStatic>
{
    /// <summary>Empty until the service has started the server once and reported its status.</summary>
    public string serverId = "";
    /// <summary>The owner's account uid, for friends' servers; empty for the account's own.</summary>
    public string ownerUid = "";
    /// <summary>The name of an <see cref="EPrivateServerType"/>.</summary>
    public string privateType = "";
    public string loginCode = "";
    /// <summary>Base64 of the UTF-8 display name, or empty.</summary>
    public string serverName = "";
    /// <summary>The slot in the owner's profile.</summary>
    public int index;
    /// <summary>End of the term, seconds since 1970-01-01 UTC.</summary>
    public long expireTime;
    public string signature = "";

    public PrivateServerStatic() { }

    [JsonIgnore] public readonly bool isInitialized => !string.IsNullOrEmpty(signature);

    /// <summary>Names a server that can be asked for its status or joined.</summary>
    [JsonIgnore] public readonly bool isComplete => isInitialized && !string.IsNullOrEmpty(serverId);

    [JsonIgnore] public readonly EPrivateServerType privateTypeEnum => TypeOf(privateType);

    /// <summary>The enumerator's exact name, or a text of decimal digits as its number; anything else is unknown.</summary>
    public static EPrivateServerType TypeOf(string? text)
    {
        if (string.IsNullOrEmpty(text)) return EPrivateServerType.unknown;
        if (text.All(char.IsAsciiDigit))
            return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
                && Enum.IsDefined(typeof(EPrivateServerType), n) ? (EPrivateServerType)n : EPrivateServerType.unknown;
        foreach (var name in Enum.GetNames<EPrivateServerType>())
            if (string.Equals(name, text, StringComparison.Ordinal)) return Enum.Parse<EPrivateServerType>(name);
        return EPrivateServerType.unknown;
    }

    public readonly bool Equals(PrivateServerStatic other)
        => string.Equals(serverId, other.serverId, StringComparison.Ordinal)
            && string.Equals(ownerUid, other.ownerUid, StringComparison.Ordinal)
            && string.Equals(privateType, other.privateType, StringComparison.Ordinal)
            && string.Equals(loginCode, other.loginCode, StringComparison.Ordinal)
            && string.Equals(serverName, other.serverName, StringComparison.Ordinal)
            && index == other.index && expireTime == other.expireTime
            && string.Equals(signature, other.signature, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is PrivateServerStatic o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(serverId, ownerUid, privateType, loginCode, serverName, index, expireTime, signature);

    /// <summary>A server has expired when now (UTC) is strictly later than its end of term.</summary>
    public static bool HasExpired(long expireTime, DateTime utcNow) => utcNow > ExpiryOf(expireTime);

    /// <summary>The end of term as a UTC date and time; the calendar's last instant for a number past it.</summary>
    public static DateTime ExpiryOf(long expireTime)
    {
        var max = (long)(DateTime.MaxValue - DateTime.UnixEpoch).TotalSeconds;
        var min = (long)(DateTime.MinValue - DateTime.UnixEpoch).TotalSeconds;
        return expireTime >= max ? DateTime.MaxValue : expireTime <= min ? DateTime.MinValue : DateTime.UnixEpoch.AddSeconds(expireTime);
    }
}

/// <summary>The live part of a private server; never stored.</summary>
public sealed class PrivateServerDynamic
{
    public EPrivateServerOnline online = EPrivateServerOnline.Unknown;
    /// <summary>Players registered on the server as the last login-information reply said; nothing reads it.</summary>
    public int registered;
    /// <summary>The account's login token for this server; the game session sends it with the login code.</summary>
    public string loginHash = "";
    /// <summary>The running game server; none unless the last status or start reply found it online.</summary>
    public GameServerInfo? status;
}

/// <summary>
/// One private server, shared by the manager's lists, the rows that show it and the session target: the
/// manager updates it in place, so everyone holding it sees the change.
/// </summary>
public sealed class PrivateServerInfo
{
    public PrivateServerStatic stat1c = new();

    /// <summary>The live part; always there, fresh for a new or read-back record.</summary>
    [JsonIgnore] public PrivateServerDynamic dynamic = new();

    [JsonIgnore] public EPrivateServerType privateType => stat1c.privateTypeEnum;
    [JsonIgnore] public bool isComplete => stat1c.isComplete;

    /// <summary>Empties the static part and replaces the live part with a fresh one.</summary>
    public void Invalidate()
    {
        stat1c = new PrivateServerStatic();
        dynamic = new PrivateServerDynamic();
    }
}
