using Engine;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>What several console pages share: the demo user and role and the last login-check reply.</summary>
public static class DemoEnv
{
    private sealed class State
    {
        public QenUser? user;
        public QenRole? role;
        public string? oauthStr;
    }

    private static readonly RunValue<State> s_state = new(() => new State());

    /// <summary>While on, the first page traces every SDK call and answer.</summary>
    public static bool IsDebug => true;

    public static QenUser QenUser
    {
        get => s_state.value.user ??= new QenUser();
        set => s_state.value.user = value;
    }

    public static QenRole QenRole
    {
        get => s_state.value.role ??= new QenRole();
        set => s_state.value.role = value;
    }

    /// <summary>The text of the last login-check reply; none after a failed check.</summary>
    public static string? OauthStr
    {
        get => s_state.value.oauthStr;
        set => s_state.value.oauthStr = value;
    }

    public static bool HasLogin() => QenUser.IsAvail();

    /// <summary>A sample file under the SDK's storage root ("/mnt/sdcard" when it names none): root/test/name.</summary>
    public static string GetTestFilePath(string fileName)
    {
        var root = QenSDKApi<QenSDKClient>.invoke("getStorageRoot");
        if (string.IsNullOrEmpty(root)) root = "/mnt/sdcard";
        return root + "/test/" + fileName;
    }
}
