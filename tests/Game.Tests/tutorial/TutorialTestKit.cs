using System.Globalization;
using System.Numerics;
using Engine;
using Game.core;
using Game.tutorial;
using Game.world;

namespace Game.Tests.tutorial;

/// <summary>The replay controller with a log of every record the producer hands it, each written on one line.</summary>
public sealed class RecordingReplay : ReplayController
{
    public readonly List<string> records = new();
    /// <summary>Runs as each record arrives, before it is committed.</summary>
    public Action<string>? onRecord;

    private void Log(string line)
    {
        records.Add(line);
        onRecord?.Invoke(line);
    }

    public override void RecvMapTileUpdate(MapTileUpdate c)
    {
        Log(Tile(c));
        base.RecvMapTileUpdate(c);
    }

    public override void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate c)
    {
        Log(Status(c));
        base.RecvPlayerStatusUpdate(playerId, c);
    }

    public override void RecvPlayerFoodUpdate(PlayerFoodUpdate c)
    {
        Log($"F {c.foodStore}/{c.foodCapacity} ate={c.lastAteId} max={c.lastAteFillMax} resp={c.responsibleId} speed={N(c.lastSpeed)} yum={c.yumBonus}x{c.yumMultiplier}");
        base.RecvPlayerFoodUpdate(c);
    }

    public override void RecvPlayerNameUpdate(int playerId, PlayerNameUpdate c)
    {
        Log($"N {playerId} {c.name}");
        base.RecvPlayerNameUpdate(playerId, c);
    }

    public override void RecvPlayerSpeechUpdate(int playerId, PlayerSpeechUpdate c)
    {
        Log($"P {playerId} {(Base64Text.TryDecode(c.text, out var t) ? t : "?" + c.text)} curse={B(c.isCurse)}");
        base.RecvPlayerSpeechUpdate(playerId, c);
    }

    public override void RecvPlayerLineageUpdate(int playerId, PlayerLineageUpdate c)
    {
        Log($"L {playerId} {string.Join(",", c.ancestorIds)}");
        base.RecvPlayerLineageUpdate(playerId, c);
    }

    public static string Tile(MapTileUpdate c) =>
        $"T {c.wdPosX},{c.wdPosY} floor={c.floorId} {c.content} resp={c.responsibleId} from={c.oldPosX},{c.oldPosY} speed={N(c.speed)}";

    /// <summary>Every field the producer sets, in the record's order.</summary>
    public static string Status(PlayerStatusUpdate c) =>
        $"S {c.id} disp={c.displayId} face={c.facingOverride} act={B(c.actionAttempt)} at={c.actionTargetX},{c.actionTargetY} hold={c.holdingID} c={c.cInfo} " +
        $"origin={B(c.heldOriginValid)}:{c.heldOriginX},{c.heldOriginY} src={c.heldTransitionSourceID} heat={N(c.heat)} done={B(c.doneMoving)} forced={B(c.forced)} " +
        $"dest={c.destX},{c.destY} age={N(MathF.Round(c.age, 2))} inv={N(c.invAgeRate)} speed={N(c.lastSpeed)} wear={string.Join("|", c.clothings.Select(w => w?.ToString() ?? "-"))} " +
        $"ate={B(c.justAte)}:{c.justAteId} resp={c.responsibleId} yum={B(c.heldYum)}";

    /// <summary>An object and what it holds as a content text ("292,34"); "none" for no object.</summary>
    public static string Content(ObjectController? o)
    {
        if (o == null) return "none";
        var info = new ContainedInfo(o.id);
        o.container?.ExtractTo(info);
        return info.ToString();
    }

    private static string B(bool b) => b ? "1" : "0";
    private static string N(float f) => f.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The game scene's world without a session and the tutorial's engine on it, over a grass map; the own
/// player is spawned by the test. Records the producer builds are logged by the replay controller.
/// </summary>
internal sealed class TutorialWorld : IDisposable
{
    public const int kShoe = 10400;
    /// <summary>The own player's cell-by-cell status line tail for a player who wears nothing.</summary>
    public const string kBare = "wear=0|0|0|0|0|0|0";

    public readonly HeadlessGame game;
    public readonly TutorialRig rig;
    public readonly LessonDriver driver;

    public TutorialWorld(Func<int, int, string>? cells = null)
    {
        game = new HeadlessGame();
        HeadlessGame.RegisterWorldScene();
        game.Load(HeadlessGame.kWorldScene);
        rig = TutorialRig.Build<RecordingReplay>(TutorialRig.Map(cells));
        driver = new LessonDriver(game.host, rig);
        host.Step();
    }

    public HeadlessHost host => game.host;
    public ChangeProducer producer => rig.producer;
    public RecordingReplay replay => (RecordingReplay)rig.replay;
    public List<string> records => replay.records;
    public WorldMap map => rig.map;

    public void Dispose() => game.Dispose();

    /// <summary>Spawns a person standing on the cell and steps until its records applied; the first is the own player.</summary>
    public PlayerController Spawn(int id, int x, int y, int age = 20, HumanGender gender = HumanGender.Female)
    {
        var p = producer.SpawnPlayer(id, new Vector2(x, y), gender, SkinTone.Medium, age, false);
        Settle();
        return p;
    }

    /// <summary>Steps until every stream has run its queue, then clears the record log.</summary>
    public void Settle()
    {
        host.RunUntil(() => !map.hasPendingCommit && EngineObject.FindObjectsOfType<PlayerController>().All(p => !p.hasPendingCommit), 30);
        host.Step();
        records.Clear();
    }

    /// <summary>An object laid on the cell as the server would lay it, once it shows.</summary>
    public ObjectController Put(GameItem item, int x, int y) => Put(((int)item).ToString(CultureInfo.InvariantCulture), x, y);

    public ObjectController Put(string content, int x, int y)
    {
        map.Commit(new MapTileUpdate { wdPosX = x, wdPosY = y, content = content });
        host.RunUntil(() => map.GetObject(x, y) != null, 10);
        Settle();
        return map.GetObject(x, y)!;
    }

    /// <summary>The player holds a new object of the item, once it shows in the hand.</summary>
    public ObjectController Give(PlayerController p, GameItem item)
    {
        producer.SpawnObjectInHand(p, item);
        host.RunUntil(() => p.heldObject != null && p.heldObject.id == (int)item, 10);
        Settle();
        return p.heldObject!;
    }

    public void Wear(PlayerController p, int slot, int id) => p.clothing!.ChangeClothing(slot, new ContainedInfo(id));
}
