namespace Game.world;

/// <summary>Animation types of an object view; the sprite animation keeps one record per type.</summary>
public enum EAnimType
{
    ground = 0,
    held = 1,
    moving = 2,
    ground2 = 3,
    eating = 4,
    doing = 5,
    /// <summary>No type yet (the sprite animation's starting value).</summary>
    endAnimType = 6,
    extra = 7,
    extraB = 8,
    babyWiggle = 9,
    /// <summary>Part transforms are driven by the custom animation playback.</summary>
    free = 10,
}

/// <summary>Clothing slot kind of a definition.</summary>
public enum EClothing
{
    NotWearable = 0,
    Shoe = 1,
    Tunic = 2,
    Hat = 3,
    Bottom = 4,
    Backpack = 5,
    Belt = 6,
}

/// <summary>Flags of the eight neighbour cells; North is +1 in y, East +1 in x.</summary>
[Flags]
public enum ENeighbourGrid : byte
{
    None = 0,
    North = 1,
    South = 2,
    West = 4,
    East = 8,
    NorthWest = 16,
    NorthEast = 32,
    SouthWest = 64,
    SouthEast = 128,
    Pole = North | South,
    Side = West | East,
    All = North | South | West | East,
    NorthAndEast = North | East,
    NorthAndWest = North | West,
    SouthAndEast = South | East,
    SouthAndWest = South | West,
    AllButNorth = South | West | East,
    AllButSouth = North | West | East,
    AllButEast = North | South | West,
    AllButWest = North | South | East,
}

/// <summary>Kinds of neighbour-linked objects; only controllers of one kind link with each other.</summary>
public enum EExpansionType
{
    None = 0,
    Ditch = 1,
    Bridge = 2,
    BridgeEndNorth = 3,
    BridgeEndEast = 4,
    BridgeEndSouth = 5,
    BridgeEndWest = 6,
}
