using System.Globalization;
using Engine;

namespace Game.sdk;

public static partial class QenManager
{
    private const string kDefaultRoleName = "QenUser";
    private const string kServer = "1";

    /// <summary>
    /// The create-role log of the SDK user, once per uid on this device (a stored key equal to the uid
    /// marks it sent; later runs only take the role back), then the select-server log in every case.
    /// </summary>
    public static void CreateRoleLog()
    {
        var user = QenUser;
        Debug.Log("创角日志" + user.uid);
        if (!string.IsNullOrEmpty(user.uid))
        {
            if (PlayerPrefs.HasKey(user.uid))
            {
                QenRole = new QenRole { roleId = user.uid, roleName = Or(user.name, kDefaultRoleName), roleLevel = "0" };
            }
            else
            {
                PlayerPrefs.SetString(user.uid, user.name ?? "");
                // A user without a nickname makes a role of the default name, as a later run takes it back:
                // the SDK refuses a role log without a name.
                QenLog.logCreateRole(user.uid, Or(user.name, kDefaultRoleName), kServer, kServer);
                QenLog.logRoleLevel("0", kServer);
            }
        }
        SelectServerLog();
    }

    public static void SelectServerLog()
    {
        Debug.Log("选服日志");
        var role = QenRole;
        QenLog.logSelectServer(Or(role.roleLevel, "0"), Or(role.roleName, kDefaultRoleName), Or(role.serverId, kServer));
    }

    /// <summary>The enter-game log of the current role, its empty fields given their defaults.</summary>
    public static void EnterGameLog()
    {
        var role = QenRole;
        string roleId = Or(role.roleId, "roleId"), roleName = Or(role.roleName, kDefaultRoleName), roleLevel = Or(role.roleLevel, "0");
        QenLog.logEnterGame(roleId, roleName, roleLevel, kServer, kServer);
        Debug.Log("进入游戏日志 " + roleId + " " + roleName + " " + roleLevel);
    }

    public static void RoleLevelLog(string? roleLevel, string? serverId) => QenLog.logRoleLevel(roleLevel, serverId);

    /// <summary>The manager's own update check: a forced update the player cancelled ends the app.</summary>
    public static void CheckUpdate()
    {
        QenSDK.invoke("checkUpdate", new QenParam(), (code, msg, data) =>
        {
            MyDebuger.Log(string.Format(CultureInfo.InvariantCulture, "[QenSDK checkUpdate] code:{0}, msg:{1}, dataStr:{2}", code, msg, data));
            if (code is UpdateStateCode.SHOW_NORMAL_UPDATE or UpdateStateCode.SHOW_FORCE_UPDATE) _ = UpdateInfo.Read(data);
            else if (code == UpdateStateCode.CANCEL_FORCE_UPDATE) Release();
        });
    }

    public static void ShowExitDialog()
    {
        QenSDK.invoke("showExitDialog", (code, _, _) =>
        {
            if (code is ExitDialogCode.EXIT_APP or ExitDialogCode.SHOW_CUSTOM_EXIT_DIALOG) Release();
        });
    }

    /// <summary>Lets the SDK release itself; whatever it answers, the app quits.</summary>
    public static void Release() => QenSDK.invoke("release", (_, _, _) => Application.Quit());

    private static string Or(string? value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;
}
