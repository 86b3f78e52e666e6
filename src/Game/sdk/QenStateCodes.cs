/*
 * Names the integer codes of three separate callbacks; numbers repeat between the classes (1 is
 * LOGIN_SUCC, NO_UPDATE and EXIT_APP), so a code has meaning only together with its callback.
 */
namespace Game.sdk;

/// <summary>Codes of the login-state callback.</summary>
public static class LoginStateCode
{
    public const int LOGIN_SUCC = 1;
    public const int LOGIN_FAIL = -1;
    public const int LOGIN_CANCEL = -2;
    public const int SWITCH_SUCC = 3;
    /// <summary>
    /// Positive, unlike LOGIN_FAIL: a test for code &lt; 0 misses a failed switch (4) or logout
    /// (6).
    /// </summary>
    public const int SWITCH_FAIL = 4;
    public const int LOGOUT_SUCC = 5;
    public const int LOGOUT_FAIL = 6;
}

/// <summary>Codes of the update check.</summary>
public static class UpdateStateCode
{
    public const int NO_UPDATE = 1;
    public const int UPDATE_FAIL = -1;
    public const int SHOW_NORMAL_UPDATE = 3;
    public const int SHOW_FORCE_UPDATE = 4;
    public const int START_NORMAL_UPDATE = 5;
    public const int START_FORCE_UPDATE = 6;
    public const int CANCEL_NORMAL_UPDATE = 7;
    public const int CANCEL_FORCE_UPDATE = 8;
    public const int DOWNLOAD_FAIL = -6;
    public const int DOWNLOAD_RETRY = 9;
    public const int DOWNLOAD_SUCC = 10;
    /// <summary>
    /// Negative despite the SUCC in its name, so it groups with the failures -1 and -6, not with
    /// DOWNLOAD_SUCC (10).
    /// </summary>
    public const int DOWNLOAD_SUCC_BUT_VERIFY_FAIL = -7;
}

/// <summary>Codes of the exit dialog.</summary>
public static class ExitDialogCode
{
    public const int EXIT_APP = 1;
    public const int CANCEL_EXIT = -2;
    /// <summary>
    /// Positive like EXIT_APP, so code &gt; 0 alone does not mean the player chose to leave.
    /// </summary>
    public const int SHOW_CUSTOM_EXIT_DIALOG = 2;
}
