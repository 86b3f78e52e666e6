namespace Game.session;

/// <summary>
/// The game session's controller. Session-wide records arrive through its change stream; connecting,
/// logging in and routing of server messages live in its own partial files.
/// </summary>
public partial class GameController : SessionChangeStream
{
}
