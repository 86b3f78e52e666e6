using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Game.sdk;

/// <summary>
/// The game's front of the publisher SDK for the player's account: the SDK's initialisation and login-state
/// callbacks, login, logout and switch, the verification of every SDK login by the publisher's service, the
/// current SDK user and role for the rest of the run, the role-event logs, the update check, the exit dialog
/// and release.
/// </summary>
public static partial class QenManager
{
    /// <summary>Defaults of the settings; placeholders that only the local verification stub accepts.</summary>
    public const string kDefaultGameId = "10001";
    public const string kDefaultAppKey = "0123456789abcdef0123456789abcdef";
    public const string kDefaultVerificationHost = "https://login.survival-client.example";

    private static readonly RunValue<QenUser?> s_user = new((QenUser?)null);
    private static readonly RunValue<QenRole?> s_role = new((QenRole?)null);
    private static readonly RunValue<string?> s_oauthStr = new((string?)null);
    private static readonly RunValue<PlatformInfo?> s_platInfo = new((PlatformInfo?)null);
    private static readonly RunValue<bool> s_bDebug = new(false);
    private static readonly RunValue<string> s_gameId = new(kDefaultGameId);
    private static readonly RunValue<string> s_appKey = new(kDefaultAppKey);
    private static readonly RunValue<string> s_verificationHost = new(kDefaultVerificationHost);
    private static readonly RunValue<Func<DateTime>> s_utcNow = new(() => (Func<DateTime>)(() => DateTime.UtcNow));

    /// <summary>The current SDK user; an empty record (never null) while nobody is logged in.</summary>
    public static QenUser QenUser
    {
        get => s_user.value ??= new QenUser();
        set => s_user.value = value;
    }

    /// <summary>The current role; an empty record until a role log fills it.</summary>
    public static QenRole QenRole
    {
        get => s_role.value ??= new QenRole();
        set => s_role.value = value;
    }

    /// <summary>The verified content last handed to the SDK.</summary>
    public static string? OauthStr { get => s_oauthStr.value; set => s_oauthStr.value = value; }

    /// <summary>With it on, every bridge call and result is logged.</summary>
    public static bool bDebug { get => s_bDebug.value; set => s_bDebug.value = value; }

    /// <summary>The publisher's game id, sent as gid (a setting).</summary>
    public static string gameId { get => s_gameId.value; set => s_gameId.value = value; }

    /// <summary>The app key (a setting): it only enters the two signatures; never sent, never logged.</summary>
    public static string appKey { get => s_appKey.value; set => s_appKey.value = value; }

    /// <summary>Scheme and host of the login-verification endpoint (a setting): https, or http on loopback.</summary>
    public static string verificationHost { get => s_verificationHost.value; set => s_verificationHost.value = value; }

    /// <summary>The UTC clock the time stamps are read from.</summary>
    public static Func<DateTime> utcNow { get => s_utcNow.value; set => s_utcNow.value = value; }

    /// <summary>The platform record, fetched once per run.</summary>
    public static PlatformInfo PlatInfo => s_platInfo.value ??= GetPlatformInfo();

    public static PlatformInfo GetPlatformInfo() => ReadRecord<PlatformInfo>(QenSDK.invoke("getPlatformInfo"));

    public static DeviceInfo GetDeviceInfo() => ReadRecord<DeviceInfo>(QenSDK.invoke("getDeviceInfo"));

    public static bool HasLogin() => QenUser.IsAvail();

    /// <summary>Forgets the user and role and goes back to the entry scene.</summary>
    public static void ClearUser()
    {
        QenUser = new QenUser();
        QenRole = new QenRole();
        QenSDKManager.Instance?.BackToEntry();
    }

    /// <summary>Whole seconds since 1970 (UTC), halves rounded to the even neighbour.</summary>
    public static long GetTimeStamp() => (long)Math.Round((utcNow() - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5Hash(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input ?? "")));

    /// <summary>The text as it goes into a form field: empty for none, else unchanged (the form body escapes it).</summary>
    public static string UrlEncode(string? text) => string.IsNullOrEmpty(text) ? "" : text;

    /// <summary>A record from a text the component returned; an unreadable one gives an empty record.</summary>
    private static T ReadRecord<T>(string? json) where T : QenParam, new()
    {
        var record = new T();
        try { record.fromJson(json); }
        catch (System.Text.Json.JsonException) { return new T(); }
        return record;
    }
}
