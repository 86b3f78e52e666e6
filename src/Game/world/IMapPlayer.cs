using System.Numerics;
using Engine;

namespace Game.world;

/// <summary>What the map window needs of a shown player: its cell, its body and hand, and what it last let go.</summary>
public interface IMapPlayer
{
    /// <summary>The body view.</summary>
    ObjectController? ownObject { get; }
    ObjectController? heldObject { get; }
    /// <summary>Id and contents of what the player last let go; null when nothing since its last status.</summary>
    ContainedInfo? lastDroppedInfo { get; }
    /// <summary>World position of what was let go, at that moment.</summary>
    Vector2 lastDroppedPos { get; }
    bool lastDroppedFlip { get; }
    /// <summary>The cell the player stands on; with forceOnPath, the nearest cell of the path it walks.</summary>
    Vector2Int GetGridPos(bool forceOnPath);
}

/// <summary>Finds shown players by id for the map window (the player registry answers it).</summary>
public interface IPlayerDirectory
{
    /// <summary>The shown player of the id (an id below -1 counts as its absolute value), or null.</summary>
    IMapPlayer? GetRealPlayer(int playerId);
}
