namespace Game.world;

/// <summary>
/// One companion. Its records arrive through its change stream; the companion view adds the handlers
/// (Execute overloads), state and behaviour in its own partial files.
/// </summary>
public partial class ControlledObjectController : ChangeStream<ControlledObjectController>
{
}
