using Engine;

namespace Game.lobby;

/// <summary>The account of this device: its user id and the password the head web service handed out.</summary>
public sealed class AccountManager : Component
{
    private static readonly RunInstance<AccountManager> s_kept = new();
    private static readonly RunValue<string> s_userUid = new("");
    private static readonly RunValue<string> s_userPwd = new("");

    /// <summary>The first instance, or none before the start-up scene made it.</summary>
    public static AccountManager? singleton => s_kept.instance;

    /// <summary>The account's user id; the first half of the game-server login's user field.</summary>
    public static string userUid
    {
        get => s_userUid.value;
        set => s_userUid.value = value ?? "";
    }

    /// <summary>The account password. It keys signatures and protected preferences and is never logged.</summary>
    public static string userPwd
    {
        get => s_userPwd.value;
        set => s_userPwd.value = value ?? "";
    }

    protected override void Awake() => s_kept.Claim(this);

    protected override void OnDestroy() => s_kept.Release(this);
}
