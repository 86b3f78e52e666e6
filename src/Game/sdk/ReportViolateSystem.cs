using Engine;

namespace Game.sdk;

/// <summary>Holds the account's moderation state between periodic checks.</summary>
public static class ReportViolateSystem
{
    private static readonly RunValue<UserState?> s_userState = new((UserState?)null);

    /// <summary>None before the first check; an account without a state counts as not muted.</summary>
    public static UserState? userState
    {
        get => s_userState.value;
        set => s_userState.value = value;
    }
}
