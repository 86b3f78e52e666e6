namespace Game.sdk;

/// <summary>The role-event logs: one bridge call each, no callback; a null argument leaves its key out.</summary>
public static class QenLog
{
    public static void logLoginFinish(string? uid) => Send("logLoginFinish", QenParam.Of(("uid", uid)));

    public static void logSelectServer(string? roleLevel, string? userName, string? serverId)
        => Send("logSelectServer", QenParam.Of(("roleLevel", roleLevel), ("name", userName), ("serverId", serverId)));

    /// <summary>The new role (level "0") becomes the current role first, whatever the call does.</summary>
    public static void logCreateRole(string? roleId, string? roleName, string? serverId, string? serverName)
    {
        var role = new QenRole { roleId = roleId, roleName = roleName, roleLevel = "0", serverId = serverId, serverName = serverName };
        QenManager.QenRole = role;
        Send("logCreateRole", role);
    }

    public static void logRoleLevel(string? roleLevel, string? serverId) => Send("logRoleLevel", QenParam.Of(("roleLevel", roleLevel), ("serverId", serverId)));

    public static void logEnterGame(string? roleId, string? roleName, string? roleLevel, string? serverId, string? serverName)
        => Send("logEnterGame", new QenRole { roleId = roleId, roleName = roleName, roleLevel = roleLevel, serverId = serverId, serverName = serverName });

    private static void Send(string api, QenParam bag) => QenSDKApi<QenSDKClient>.invoke(api, bag);
}
