using Game.session;

namespace Game.world;

/// <summary>
/// One shown player. Its records arrive through its change stream; the player view adds the handlers
/// (Execute overloads), state and behaviour in its own partial files.
/// </summary>
public partial class PlayerController : ChangeStream<PlayerController>
{
}
