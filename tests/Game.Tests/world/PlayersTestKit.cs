using System.Numerics;
using System.Text;
using Engine;
using Game.world;

namespace Game.Tests.world;

/// <summary>The game scene's world, booted headless without a session: objects, map window, players and their neighbours.</summary>
internal sealed class PlayersFixture : IDisposable
{
    public const int kMan = 347, kWoman = 19;
    public const int kHat = 1300, kSkirt = 1301, kBelt = 1302, kShoe = 10400, kBackpack = 198, kCoat = 712;
    public const int kBasket = 292, kStone = 33, kCart = 1200, kCarrot = 402, kRoad = 1501, kEarth = 1500;
    /// <summary>An id that no block of the packed index covers, as a server of a newer object set may send.</summary>
    public const int kUnknownId = 999_999;

    public readonly HeadlessGame game;
    public readonly HeadlessHost host;
    public readonly ObjectManager objects;
    public readonly WorldMap map;
    public readonly PlayerManager players;
    public readonly GameEventManager events;
    public readonly ControlledObjectManager companions;

    /// <param name="setUp">Runs after the boot list, before the first frame.</param>
    public PlayersFixture(float frameSeconds = 1f / 60, Action<HeadlessGame>? setUp = null)
    {
        game = new HeadlessGame(frameSeconds);
        host = game.host;
        HeadlessGame.RegisterWorldScene();
        game.Load(HeadlessGame.kWorldScene, setUp);
        events = EngineObject.FindObjectOfType<GameEventManager>()!;
        objects = ObjectManager.singleton!;
        map = EngineObject.FindObjectOfType<WorldMap>()!;
        players = PlayerManager.singleton!;
        companions = ControlledObjectManager.Singleton!;
    }

    public void Dispose() => game.Dispose();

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
