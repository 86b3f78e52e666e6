using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Game.core;
using Game.@interface;
using Game.session;
using Game.Tests.world;
using Game.world;

namespace Game.Tests.@interface;

/// <summary>
/// Records every command handed to it as one line ("PlayerMove 2,0 15"): cells as "x,y", neighbour flags as
/// numbers, objects by id, players as "p" and id, companions as "pet" and id, containers as "box", none as
/// "none". Walks can also be passed on to a handler that moves the own player, so gestures that depend on
/// a walking player can be tried.
/// </summary>
public class RecordingCommands : DispatchProxy
{
    public readonly List<string> lines = new();
    private ICommandHandler? m_walker;

    public static RecordingCommands Create(ICommandHandler? walker, out ICommandHandler handler)
    {
        handler = Create<ICommandHandler, RecordingCommands>();
        var recorder = (RecordingCommands)(object)handler;
        recorder.m_walker = walker;
        return recorder;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var name = targetMethod!.Name;
        if (name == "get_commandPending") return false;
        args ??= Array.Empty<object?>();
        lines.Add(string.Join(" ", args.Select(Format).Prepend(name)));
        if (name == nameof(ICommandHandler.PlayerMove)) m_walker?.PlayerMove((Vector2Int)args[0]!, (ENeighbourGrid)args[1]!);
        return null;
    }

    private static string Format(object? a) => a switch
    {
        null => "none",
        Vector2Int c => c.x.ToString(CultureInfo.InvariantCulture) + "," + c.y.ToString(CultureInfo.InvariantCulture),
        ENeighbourGrid n => ((int)n).ToString(CultureInfo.InvariantCulture),
        PlayerController p => "p" + p.playerId.ToString(CultureInfo.InvariantCulture),
        ControlledObjectController pet => "pet" + pet.Id.ToString(CultureInfo.InvariantCulture),
        ContainerController => "box",
        ObjectController o => o.id.ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a.ToString() ?? "",
    };
}

/// <summary>
/// One scripted finger on the world, given world points that it turns into screen points through the world
/// camera as it stands in that frame; each step of a gesture is one frame.
/// </summary>
internal sealed class WorldFinger
{
    public const int kFinger = 1;

    private readonly HeadlessHost m_host;
    private readonly WorldViewer m_viewer;
    public readonly ScriptedFingers fingers = new();

    public WorldFinger(HeadlessHost host, WorldViewer viewer)
    {
        m_host = host;
        m_viewer = viewer;
        host.touchSource = fingers;
    }

    public Vector2 Screen(Vector2 world) => m_viewer.camera.WorldToScreenPoint(new Vector3(world, 0)).XY();

    /// <summary>Presses, holds for the given time and lifts where it pressed.</summary>
    public void Tap(Vector2 at, float holdSeconds = 0)
    {
        Press(at);
        if (holdSeconds > 0) m_host.RunFor(holdSeconds);
        Lift();
    }

    /// <summary>Presses at the first point, moves through the others one frame each and lifts at the last.</summary>
    public void Drag(params Vector2[] points)
    {
        Press(points[0]);
        for (var i = 1; i < points.Length; i++) MoveTo(points[i]);
        Lift();
    }

    public void Press(Vector2 at)
    {
        fingers.Down(kFinger, Screen(at));
        m_host.Step();
    }

    public void MoveTo(Vector2 at)
    {
        fingers.MoveTo(kFinger, Screen(at));
        m_host.Step();
    }

    public void Lift()
    {
        fingers.Up(kFinger);
        m_host.Step();
    }
}

/// <summary>
/// The game scene's world without a session, with the gesture side installed as the session installs it:
/// the own player (id 1) standing on cell (0, 0), the interaction manager with a highlight, a gesture
/// handler and a recording command handler, and scripted fingers. Gestures are given in world points; the
/// camera stays where it is, so world points and screen points keep their relation.
/// </summary>
internal sealed class GestureWorld : IDisposable
{
    public const int kBush = 30, kReeds = 121, kSoilBasket = 336, kDog = 1660;

    public readonly PlayersFixture f;
    public readonly PlayerController me;
    public readonly InteractionManager interaction;
    public readonly HighlightController highlight;
    public readonly WorldViewer viewer;
    public readonly WorldFinger finger;
    public readonly RecordingCommands commands;

    /// <param name="cameraSizeLevel">The camera-size setting (−1, 0 or 1), which scales the thresholds.</param>
    /// <param name="walk">Walks move the own player, as the session's sender makes it walk.</param>
    /// <param name="observer">An observer's session with its gesture handler.</param>
    /// <param name="timeStopped">Game time stays at 0 until the test lets it run.</param>
    public GestureWorld(int cameraSizeLevel = 0, bool walk = false, bool observer = false, float ownAge = 20, bool timeStopped = false)
    {
        f = new PlayersFixture(setUp: timeStopped ? _ => Time.timeScale = 0 : null);
        GlobalSettingsManager.instance.cameraSizeLevel = cameraSizeLevel;
        f.players.InitSession(observer, !observer);
        me = f.Show(1, age: ownAge);
        viewer = EngineObject.FindObjectOfType<WorldViewer>()!;
        viewer.SetWorldMap(f.map);
        interaction = InteractionManager.singleton!;
        highlight = interaction.gameObject.AddComponent<HighlightController>();
        highlight.SetViewer(viewer);
        interaction.SetViewer(viewer);
        interaction.SetHighlightContoller(highlight);
        if (observer) interaction.SetGestureHandler(interaction.gameObject.AddComponent<ObserverGestureController>());
        else
        {
            var gestures = interaction.gameObject.AddComponent<GestureController>();
            gestures.SetWorldMap(f.map);
            interaction.SetGestureHandler(gestures);
        }
        commands = RecordingCommands.Create(walk ? new TestCommandHandler(f.map) : null, out var handler);
        interaction.SetCommandHandler(handler);
        finger = new WorldFinger(f.host, viewer);
        f.host.Step();
    }

    public ScriptedFingers fingers => finger.fingers;

    public HeadlessHost host => f.host;
    public List<string> sent => commands.lines;
    public float scaler => GlobalSettingsManager.instance.cameraSizeWdScaler;

    public void Tap(Vector2 at, float holdSeconds = 0) => finger.Tap(at, holdSeconds);
    public void Drag(params Vector2[] points) => finger.Drag(points);
    public void Press(Vector2 at) => finger.Press(at);
    public void MoveTo(Vector2 at) => finger.MoveTo(at);
    public void Lift() => finger.Lift();

    // ---- the world ------------------------------------------------------------------------------------

    public ObjectController Place(int id, int x, int y, bool floor = false) => f.Place(id, x, y, floor);

    /// <summary>The own player holds a fresh object of the id.</summary>
    public ObjectController Hold(int id, PlayerController? who = null)
    {
        var held = f.map.CreateNewObject(id) ?? throw new InvalidOperationException("no view for " + id);
        (who ?? me).SetHeldObject(held, false);
        return held;
    }

    public ObjectController Wear(int slot, int id)
    {
        me.clothing!.ChangeClothing(slot, new ContainedInfo(id));
        return me.clothing.GetWearable(slot)!;
    }

    public PlayerController Other(int x, int y, float age = 20) => f.Show(2, x, y, age);

    /// <summary>A companion of the own player standing on the cell.</summary>
    public ControlledObjectController Companion(int x, int y, bool hungry = false)
    {
        var dog = f.companions.CreateControlledObject(40, kDog, "", f.map);
        dog.Position = new Vector2(x, y);
        me.companion = dog;
        if (hungry) dog.Execute(new ObjectSatiety { Value = 1, Capacity = 4 });
        return dog;
    }

    /// <summary>A point on a view: its position raised into its drawn parts.</summary>
    public static Vector2 On(Component view, float up = 0.08f) => view.transform.position.XY() + new Vector2(0, up);

    /// <summary>A point on the own player's body.</summary>
    public Vector2 OnBody => On(me, 0.6f);

    public void Dispose() => f.Dispose();
}
