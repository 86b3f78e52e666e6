namespace Game.world;

/// <summary>The last recorded change of a map cell.</summary>
public partial class TileChangeLog
{
    /// <summary>What a tile change did to the cell.</summary>
    public enum ActionType
    {
        NOTHING = 0,
        REMOVE = 1,
        ADD = 2,
        CHANGE = 3,
        SWAP = 4,
    }
}
