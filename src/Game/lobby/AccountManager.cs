using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>The account of this device: its user id and the password the head web service handed out.</summary>
public sealed class AccountManager : Component
{
    private static AccountManager? s_singleton;
    private static string s_userUid = "";
    private static string s_userPwd = "";

    static AccountManager() => Application.engineReset += () =>
    {
        s_singleton = null;
        s_userUid = "";
        s_userPwd = "";
    };

    /// <summary>The first instance, or none before the start-up scene made it.</summary>
    public static AccountManager? singleton => s_singleton != null ? s_singleton : null;

    /// <summary>The account's user id; the first half of the game-server login's user field.</summary>
    public static string userUid
    {
        get => s_userUid;
        set => s_userUid = value ?? "";
    }

    /// <summary>The account password. It keys signatures and protected preferences and is never logged.</summary>
    public static string userPwd
    {
        get => s_userPwd;
        set => s_userPwd = value ?? "";
    }

    protected override void Awake() => PersistentManager.Claim(ref s_singleton, this);

    protected override void OnDestroy() => PersistentManager.Release(ref s_singleton, this);
}
