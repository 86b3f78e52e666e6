using System.Numerics;
using Engine;
using Game.world;

namespace Game.Tests.world;

/// <summary>A small map window for object tests: cells in a dictionary, local coordinates around a centre.</summary>
internal sealed class TestMap : Component, IWorldMap
{
    public int dim = 64;
    public Vector2Int centre = Vector2Int.zero;
    private readonly Dictionary<(int, int), ObjectController> m_objects = new();
    private readonly Dictionary<(int, int), ObjectController> m_floors = new();

    public int dimension => dim;
    public int halfDim => dim / 2;
    public int ToLocalX(int worldX) => worldX + halfDim - centre.x;
    public int ToLocalY(int worldY) => worldY + halfDim - centre.y;
    public ObjectController? GetObject(int x, int y) => m_objects.TryGetValue((x, y), out var o) && o != null ? o : null;
    public ObjectController? GetFloor(int x, int y) => m_floors.TryGetValue((x, y), out var o) && o != null ? o : null;
    public ObjectController? CreateNewObject(int objectId) => ObjectManager.singleton!.CreateNewObject(objectId, this, true);
    public bool OwnObject(ObjectController obj) => obj.transform.hasParent && ReferenceEquals(obj.transform.parent, transform);

    /// <summary>Makes a pooled view, lays it on the cell (as object or floor) and announces it.</summary>
    public ObjectController Place(int id, int x, int y, bool floor = false)
    {
        var v = CreateNewObject(id) ?? throw new InvalidOperationException("no view for " + id);
        v.transform.SetParent(transform, false);
        v.SetGridPosition(x, y);
        (floor ? m_floors : m_objects)[(x, y)] = v;
        v.JustCreated(new Vector2Int(x, y));
        return v;
    }

    /// <summary>Takes the view off its cell; it is loose afterwards.</summary>
    public void Remove(int x, int y, bool floor = false)
    {
        var cells = floor ? m_floors : m_objects;
        if (!cells.Remove((x, y), out var v)) return;
        v.transform.SetParent(null, true);
    }
}

/// <summary>A headless host with the packed object set, an object manager and a map.</summary>
internal sealed class WorldFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly ObjectManager manager;
    public readonly TestMap map;

    /// <summary>With an index in code the manager never reads the packed one; without, it starts on the first frame.</summary>
    public WorldFixture(Func<ObjectFactoryInfo>? index = null)
    {
        host = new HeadlessHost(assetsPath: AssetsPath);
        manager = new GameObject("Object Manager").AddComponent<ObjectManager>();
        map = new GameObject("World Map").AddComponent<TestMap>();
        if (index is not null) manager.Init(index());
        else host.Step();
    }

    public ObjectController Make(int id, bool pooling = true)
        => manager.CreateNewObject(id, map, pooling) ?? throw new InvalidOperationException("no view for " + id);

    public void Dispose() => host.Dispose();

    public static string AssetsPath => HeadlessGame.packedAssetsPath;


    /// <summary>An index in code, for the id arithmetic of the examples.</summary>
    public static ObjectFactoryInfo Index(int originalMaxId, int nextObjectId, (int, int)[] useable, (int, int)[] variable)
    {
        var info = new GameObject("Index").AddComponent<ObjectFactoryInfo>();
        info.originalMaxId = originalMaxId;
        info.nextObjectId = nextObjectId;
        info.useableObjIds = useable.Select(u => new Vector2Int(u.Item1, u.Item2)).ToArray();
        info.variableObjIds = variable.Select(v => new Vector2Int(v.Item1, v.Item2)).ToArray();
        return info;
    }
}

internal static class ViewExtensions
{
    public static ObjectPartController Part(this ObjectController v, string name)
        => v.parts.First(p => p.name == name);

    public static Vector2 Pos(this ObjectController v) => v.transform.position.XY();

    /// <summary>The world bounds of every sprite under the view that is drawn (its contents' too).</summary>
    public static IEnumerable<Rect> Drawn(this Component view)
        => view.GetComponentsInChildren<SpriteRenderer>(false).Where(r => r.enabled && r.sprite is not null && r.color.a > 0).Select(r => r.bounds);

    /// <summary>
    /// Where the view on the cell draws past the cell: the drawn bounds that reach out of the cell. A tap is about
    /// the object of the cell under the finger, so a picture reaching into another cell would walk there instead.
    /// </summary>
    public static IEnumerable<string> PastItsCell(this ObjectController view, int x, int y)
        => view.Drawn()
            .Where(r => r.xMin <= x - 0.5f || r.xMax >= x + 0.5f || r.yMin <= y - 0.5f || r.yMax >= y + 0.5f)
            .Select(r => $"{view.id} on ({x}, {y}) draws x {r.xMin:F2} to {r.xMax:F2}, y {r.yMin:F2} to {r.yMax:F2}");
}
