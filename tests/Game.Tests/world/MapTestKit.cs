using System.Numerics;
using Engine;
using Game.world;

namespace Game.Tests.world;

/// <summary>A headless host with the packed object set, an object manager and a started world map.</summary>
internal sealed class MapFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly ObjectManager manager;
    public readonly WorldMap map;
    public readonly FakePlayers players = new();

    public MapFixture(int dimension = WorldMap.defaultDim, Action<GameObject>? more = null)
    {
        host = new HeadlessHost(assetsPath: WorldFixture.AssetsPath);
        manager = new GameObject("Object Manager").AddComponent<ObjectManager>();
        var go = new GameObject("World Map");
        map = go.AddComponent<WorldMap>();
        map.InitDimension(dimension);
        map.players = players;
        more?.Invoke(go);
        host.Step();
    }

    /// <summary>A chunk as the parser makes it: corner, size and the inflated text.</summary>
    public static MapChunkUpdate Chunk(int x, int y, int w, int h, string data)
        => new() { wdPosX = x, wdPosY = y, chunkWidth = w, chunkHeight = h, chunkData = data };

    /// <summary>A w × h chunk whose cells are given by a function of their server cell.</summary>
    public static MapChunkUpdate Chunk(int x, int y, int w, int h, Func<int, int, string> cell)
    {
        var tokens = new List<string>();
        for (var j = 0; j < h; j++)
            for (var i = 0; i < w; i++) tokens.Add(cell(x + i, y + j));
        return Chunk(x, y, w, h, string.Join(" ", tokens));
    }

    public static MapTileUpdate Tile(int x, int y, string content, int responsible = 0, TileChangeLog.ActionType action = TileChangeLog.ActionType.NOTHING,
        int target = 0, int newTarget = 0, int floor = 0, int oldX = 0, int oldY = 0, float speed = 0)
        => new()
        {
            wdPosX = x, wdPosY = y, floorId = floor, content = content, responsibleId = responsible, actionType = action,
            target = target, newTarget = newTarget, oldPosX = oldX, oldPosY = oldY, speed = speed,
        };

    /// <summary>Counts the recycles of views (listeners of a view are dropped at its next hand-out).</summary>
    public static Dictionary<ObjectController, int> WatchRecycles(IEnumerable<ObjectController?> views)
    {
        var counts = new Dictionary<ObjectController, int>();
        foreach (var v in views)
        {
            if (v == null || counts.ContainsKey(v)) continue;
            counts[v] = 0;
            v.aboutToRecycleEvent.AddListener(o => counts[o]++);
        }
        return counts;
    }

    public void Dispose() => host.Dispose();
}

/// <summary>A shown player as the map sees it.</summary>
internal sealed class FakePlayer : IMapPlayer
{
    public ObjectController? ownObject { get; set; }
    public ObjectController? heldObject { get; set; }
    public ContainedInfo? lastDroppedInfo { get; set; }
    public Vector2 lastDroppedPos { get; set; }
    public bool lastDroppedFlip { get; set; }
    public Vector2Int cell;
    public Vector2Int pathCell;
    public Vector2Int GetGridPos(bool forceOnPath) => forceOnPath ? pathCell : cell;
}

internal sealed class FakePlayers : IPlayerDirectory
{
    public readonly Dictionary<int, FakePlayer> byId = new();
    public IMapPlayer? GetRealPlayer(int playerId) => byId.TryGetValue(playerId < -1 ? -playerId : playerId, out var p) ? p : null;
}
