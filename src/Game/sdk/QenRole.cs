/*
 * Carries a role's fields as a parameter bag, so a log call can send the record itself.
 */
namespace Game.sdk;

/// <summary>The role the role-event logs speak of.</summary>
public sealed class QenRole : QenParam
{
    public string? roleId { get; set; }
    public string? roleName { get; set; }
    public string? roleLevel { get; set; }
    public string? serverId { get; set; }
    public string? serverName { get; set; }

    public QenRole() { }

    public QenRole(string? jsonStr) : base(jsonStr) { }

    /// <summary>
    /// Null or empty text converts to an empty record, not to null.
    /// </summary>
    public static implicit operator QenRole(string? jsonStr) => new(jsonStr);
}
