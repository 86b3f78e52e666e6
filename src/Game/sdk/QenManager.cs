using Engine;

namespace Game.sdk;

/// <summary>One role log as it goes to the publisher SDK.</summary>
public readonly record struct RoleLog(string kind, string roleId, string roleName, string roleLevel, string serverId, string serverName);

/// <summary>The bridge to the publisher SDK's user and role logs.</summary>
public static class QenManager
{
    private static readonly RunValue<QenUser?> s_user = new((QenUser?)null);
    private static readonly RunValue<QenRole?> s_currentRole = new((QenRole?)null);
    private static readonly RunValue<Action<RoleLog>?> s_roleLogWriter = new((Action<RoleLog>?)null);

    /// <summary>The logged-in user record, created on first use.</summary>
    public static QenUser QenUser
    {
        get => s_user.value ??= new QenUser();
        set => s_user.value = value;
    }

    /// <summary>The role of the current player, or none.</summary>
    public static QenRole? currentRole
    {
        get => s_currentRole.value;
        set => s_currentRole.value = value;
    }

    /// <summary>Where role logs go; without a writer they are only written to the log.</summary>
    public static Action<RoleLog>? roleLogWriter
    {
        get => s_roleLogWriter.value;
        set => s_roleLogWriter.value = value;
    }

    /// <summary>Writes the enter-game role log for the current role, or for the default role when there is none.</summary>
    public static void EnterGameLog()
    {
        var role = currentRole;
        var log = new RoleLog("enterGame", role?.roleId ?? "roleId", role?.roleName ?? "QenUser", role?.roleLevel ?? "0", "1", "1");
        Debug.Log($"role log {log.kind}: {log.roleId} {log.roleName} {log.roleLevel} {log.serverId} {log.serverName}");
        roleLogWriter?.Invoke(log);
    }
}
