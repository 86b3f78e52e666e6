using System.Numerics;
using System.Text;
using Engine;
using Game.core;
using Game.session;
using Game.world;

namespace Game.Tests.world;

/// <summary>A headless game scene with the packed object set, a map window, the player registry and its neighbours.</summary>
internal sealed class PlayersFixture : IDisposable
{
    public const int kMan = 347, kWoman = 19;
    public const int kHat = 1300, kSkirt = 1301, kBelt = 1302, kShoe = 10400, kBackpack = 198, kCoat = 712;
    public const int kBasket = 292, kStone = 33, kCart = 1200, kCarrot = 402, kRoad = 1501, kEarth = 1500;

    public readonly HeadlessHost host;
    public readonly ObjectManager objects;
    public readonly WorldMap map;
    public readonly PlayerManager players;
    public readonly GameEventManager events;
    public readonly ControlledObjectManager companions;

    public PlayersFixture(float frameSeconds = 1f / 60)
    {
        host = new HeadlessHost(assetsPath: WorldFixture.AssetsPath, frameSeconds: frameSeconds);
        new GameObject("pre-update").AddComponent<PreUpdateManager>();
        events = new GameObject("events").AddComponent<GameEventManager>();
        objects = new GameObject("Object Manager").AddComponent<ObjectManager>();
        map = new GameObject("World Map").AddComponent<WorldMap>();
        players = new GameObject("Players").AddComponent<PlayerManager>();
        companions = new GameObject("Companions").AddComponent<ControlledObjectManager>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A status line as the parser makes it: nothing held or changed unless set.</summary>
    public static PlayerStatusUpdate Status(int id, int x = 0, int y = 0, float age = 20, int displayId = kMan)
        => new()
        {
            id = id, displayId = displayId, destX = x, destY = y, age = age, invAgeRate = 60, lastSpeed = 3,
            holdingID = -1, heldTransitionSourceID = -1, responsibleId = -1, actionTargetX = x, actionTargetY = y,
            doneMoving = true,
        };

    /// <summary>Shows a player the way the session does for a near status line: create, place, apply.</summary>
    public PlayerController Show(int id, int x = 0, int y = 0, float age = 20, int displayId = kMan)
    {
        var status = Status(id, x, y, age, displayId);
        var p = players.CreatePlayer(id, displayId, map, "uuid-" + id) ?? throw new InvalidOperationException("no body");
        p.position = new Vector2(x, y);
        p.Execute(status);
        return p;
    }

    /// <summary>Lays a pooled view on a cell of the map window.</summary>
    public ObjectController Place(int id, int x, int y, bool floor = false)
    {
        var v = map.CreateNewObject(id) ?? throw new InvalidOperationException("no view for " + id);
        v.transform.SetParent(map.transform, false);
        v.SetGridPosition(x, y);
        var i = map.ToLocalX(x) + map.dimension * map.ToLocalY(y);
        (floor ? map.floorObjs : map.objects)[i] = v;
        return v;
    }

    /// <summary>Commits records and completes the server frame, so the streams run them in the next step.</summary>
    public void Deliver(IPlayerObject target, params DeferrableChange<PlayerController>[] changes)
    {
        foreach (var c in changes) target.Commit(c);
        FrameCounter.Tick();
        host.Step();
    }

    public static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    public static Vector2Int C(int x, int y) => new(x, y);

    public static List<Vector2Int> Path(params (int x, int y)[] cells) => cells.Select(c => new Vector2Int(c.x, c.y)).ToList();
}
