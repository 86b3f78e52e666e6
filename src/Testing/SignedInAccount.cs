using Game.lobby;

namespace Testing;

/// <summary>For a screen opened without the start-up road: the account as a finished account request leaves it.</summary>
public static class SignedInAccount
{
    /// <summary>The user id and password set and the account request counted as ended well (no longer processing).</summary>
    public static void Set(string userUid, string password)
    {
        AccountManager.userUid = userUid;
        AccountManager.singleton!.Accept(password, new GameConfig());
    }
}
