using Engine;

namespace Game.world;

// The window's cells: per-cell lists, coordinates, queries and ownership of the views lying in it.
public sealed partial class WorldMap : IWorldMap
{
    public const int defaultDim = 64;
    public const int defaultHalfDim = 32;

    private int m_dimension = defaultDim;
    private bool m_firstUpdate = true;
    private int m_anchorX, m_anchorY;
    private int m_offsetX, m_offsetY;
    private Vector2Int m_origin;
    private TTileDataList<int>? m_biomes;
    private TTileDataList<ObjectController?>? m_objects;
    private TTileDataList<ObjectController?>? m_floorObjs;
    private TTileDataList<TileChangeLog?>? m_changeLogs;

    /// <summary>The shown players, for drops and uses; set by the player registry. Null: no player is shown.</summary>
    public IPlayerDirectory? players { get; set; }

    public int dimension => m_dimension;
    public int halfDim => m_dimension / 2;
    public Vector2Int anchor => new(m_anchorX, m_anchorY);
    public Vector2Int center => new(m_offsetX, m_offsetY);
    public Vector2Int origin => m_origin;
    public bool gotAnyUpdate => !m_firstUpdate;

    public List<int> biomes => Cells().m_biomes!.list;
    public List<ObjectController?> objects => Cells().m_objects!.list;
    public List<ObjectController?> floorObjs => Cells().m_floorObjs!.list;
    public List<TileChangeLog?> changeLog => Cells().m_changeLogs!.list;

    /// <summary>Sets the edge length; only before the map has its cells.</summary>
    public void InitDimension(int dim)
    {
        if (m_biomes is not null || dim < 1)
        {
            Debug.LogError("Dimension must be set before Start() is called.");
            return;
        }
        m_dimension = dim;
    }

    protected override void Start()
    {
        // A record committed before the first frame may have made the cells already.
        if (m_biomes is null) Reset();
    }

    /// <summary>Empties the window; the next chunk chooses the anchor anew.</summary>
    public void Reset()
    {
        m_firstUpdate = true;
        var n = m_dimension;
        m_biomes = new TTileDataList<int>(n, -1);
        var objects = m_objects;
        var floors = m_floorObjs;
        m_objects = new TTileDataList<ObjectController?>(n, null);
        m_floorObjs = new TTileDataList<ObjectController?>(n, null);
        m_changeLogs = new TTileDataList<TileChangeLog?>(n, null);
        var manager = ObjectManager.singleton;
        if (objects is not null) foreach (var v in objects.list) Recycle(v, manager);
        if (floors is not null) foreach (var v in floors.list) Recycle(v, manager);
    }

    private WorldMap Cells()
    {
        if (m_biomes is null) Reset();
        return this;
    }

    public bool IsInRange(int local) => local >= 0 && local < m_dimension;
    public int ToWorldX(int localX) => localX + m_offsetX - halfDim;
    public int ToWorldY(int localY) => localY + m_offsetY - halfDim;
    public int ToLocalX(int worldX) => worldX + halfDim - m_offsetX;
    public int ToLocalY(int worldY) => worldY + halfDim - m_offsetY;

    public bool Contains(int worldX, int worldY) => IsInRange(ToLocalX(worldX)) && IsInRange(ToLocalY(worldY));

    /// <summary>Index of a client cell in the per-cell lists, -1 outside the window.</summary>
    private int IndexOf(int worldX, int worldY)
    {
        var lx = ToLocalX(worldX);
        var ly = ToLocalY(worldY);
        return IsInRange(lx) && IsInRange(ly) ? lx + m_dimension * ly : -1;
    }

    public ObjectController? GetObject(int worldX, int worldY)
    {
        var i = IndexOf(worldX, worldY);
        return i < 0 ? null : Alive(Cells().m_objects![i]);
    }

    public ObjectController? GetFloor(int worldX, int worldY)
    {
        var i = IndexOf(worldX, worldY);
        return i < 0 ? null : Alive(Cells().m_floorObjs![i]);
    }

    public TileChangeLog? GetTileChange(int worldX, int worldY)
    {
        var i = IndexOf(worldX, worldY);
        return i < 0 ? null : Cells().m_changeLogs![i];
    }

    /// <summary>Visits the cells of the square around a cell that lie in the window, rows upward, x ascending.</summary>
    public void IterateGridsAround(int wdPosX, int wdPosY, int radius, Action<int, int, ObjectController?> processor)
    {
        for (var y = wdPosY - radius; y <= wdPosY + radius; y++)
            for (var x = wdPosX - radius; x <= wdPosX + radius; x++)
                if (Contains(x, y)) processor(x, y, GetObject(x, y));
    }

    /// <summary>A pooled view of the id bound to this map, not placed in any cell; null without a template.</summary>
    public ObjectController? CreateNewObject(int objectId) => CreateNewObject(objectId, ObjectManager.singleton);

    /// <summary>As <see cref="CreateNewObject(int)"/>, with the manager the caller already looked up.</summary>
    private ObjectController? CreateNewObject(int objectId, ObjectManager? manager)
        => manager == null ? null : manager!.CreateNewObject(objectId, this, true);

    /// <summary>Takes a view out of its cell (picked up, a body that dies); it keeps its place in the world and is no longer the map's.</summary>
    public bool RmvObject(ObjectController obj)
    {
        var list = Cells().m_objects!.list;
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], obj)) continue;
            list[i] = null;
            if (obj != null) obj.transform.SetParent(null, true);
            return true;
        }
        return false;
    }

    public bool OwnObject(ObjectController obj)
        => obj != null && obj.transform.hasParent && ReferenceEquals(obj.transform.parent, transform);

    private static ObjectController? Alive(ObjectController? v) => v != null ? v : null;

    private static void Recycle(ObjectController? v) => Recycle(v, ObjectManager.singleton);

    private static void Recycle(ObjectController? v, ObjectManager? manager)
    {
        if (v == null) return;
        if (manager != null) manager!.RecycleObject(v);
        else ObjectManager.RecycleWith(v);
    }

    /// <summary>Lays a view on a cell of the window (its local placement under the map).</summary>
    private void Adopt(ObjectController view)
    {
        view.transform.SetParent(transform, false);
    }
}
