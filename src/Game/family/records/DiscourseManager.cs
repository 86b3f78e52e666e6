using Game.core;

namespace Game.family;

/// <summary>The state of a manager's service: still finding out, usable, or not.</summary>
public enum ManagerResult
{
    Processing = 0,
    Success = 1,
    Failure = 2,
}

/// <summary>
/// The family board's web client, kept for the run. The entry scene makes it at start; until its health
/// check runs the service counts as <see cref="ManagerResult.Processing"/>, so the lobby keeps the board's
/// button hidden.
/// </summary>
public sealed class DiscourseManager : Singleton<DiscourseManager>
{
    private ManagerResult m_status = ManagerResult.Processing;

    /// <summary>The service status of the run's client (made on first use).</summary>
    public static ManagerResult Status => Instance?.m_status ?? ManagerResult.Processing;
}
