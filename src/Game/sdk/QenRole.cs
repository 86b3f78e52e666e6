namespace Game.sdk;

/// <summary>The role a role log speaks of.</summary>
public sealed class QenRole
{
    public string roleId = "";
    public string roleName = "";
    public string roleLevel = "";
}
