namespace Game.world;

/// <summary>
/// The map window of the world. Its records arrive through its change stream; the map adds the handlers
/// (Execute overloads), cells and behaviour in its own partial files.
/// </summary>
public partial class WorldMap : ChangeStream<WorldMap>
{
}
