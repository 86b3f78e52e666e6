using Engine;

namespace Game.world;

/// <summary>The index of authored ids and the blocks of derived ids (use dummies, then variants).</summary>
public sealed class ObjectFactoryInfo : Component
{
    public int originalMaxId;
    public int nextObjectId;
    /// <summary>Per useable object: x = authored id, y = its number of uses; the order fixes the blocks.</summary>
    public Vector2Int[] useableObjIds = Array.Empty<Vector2Int>();
    /// <summary>Per variable object: x = authored id, y = its number of variants.</summary>
    public Vector2Int[] variableObjIds = Array.Empty<Vector2Int>();
    public int[] naturalObjIds = Array.Empty<int>();

    /// <summary>The id before the first derived id.</summary>
    public int dummyIdBeforeStart => originalMaxId < nextObjectId ? nextObjectId - 1 : originalMaxId;
}
