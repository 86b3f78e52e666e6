namespace Game.world;

/// <summary>
/// What object views need of the map window they were made for: its cells, its local coordinates and
/// whether a view lies in it. The world map implements it; tests and preview screens may use small maps.
/// </summary>
public interface IWorldMap
{
    /// <summary>Edge length of the window in cells.</summary>
    int dimension { get; }
    /// <summary>dimension / 2 (integer division).</summary>
    int halfDim { get; }
    int ToLocalX(int worldX);
    int ToLocalY(int worldY);
    /// <summary>The object view on a cell, null for an empty cell or one outside the window.</summary>
    ObjectController? GetObject(int worldX, int worldY);
    /// <summary>The floor view of a cell, null when none or outside the window.</summary>
    ObjectController? GetFloor(int worldX, int worldY);
    /// <summary>A pooled view of the id bound to this map, not placed in any cell; null without a template.</summary>
    ObjectController? CreateNewObject(int objectId);
    /// <summary>The view's parent is the map itself (it lies in the world: not held, worn or contained).</summary>
    bool OwnObject(ObjectController obj);
}
