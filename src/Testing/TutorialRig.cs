using Engine;
using Game.tutorial;
using Game.world;

namespace Testing;

/// <summary>
/// The offline tutorial's engine set up on a scene built by the game scene's world builder, as the tutorial's
/// manager sets it up: replay controller, change producer, touch hint, caption canvas and a lesson machine,
/// and a tutorial map. Build it inside the scene (after its objects woke), then step a frame.
/// </summary>
public sealed class TutorialRig
{
    /// <summary>The ground of every cell of a plain map: grassland, no floor, no object.</summary>
    public const string kGrass = "0:0:0";

    public readonly WorldMap map;
    public readonly WorldViewer viewer;
    public readonly ReplayController replay;
    public readonly ChangeProducer producer;
    public readonly TouchIndicator indicator;
    public readonly LocalTutorialCanvas canvas;
    public readonly LessonStateMachine machine;

    private TutorialRig(MapData mapData, ReplayController replayController)
    {
        map = EngineObject.FindObjectOfType<WorldMap>() ?? throw new InvalidOperationException("the scene has no world map");
        viewer = EngineObject.FindObjectOfType<WorldViewer>() ?? throw new InvalidOperationException("the scene has no viewer");
        replay = replayController;
        producer = new ChangeProducer();
        replay.Initialize(map, viewer, producer);
        producer.Initialize(replay);
        indicator = EngineObject.Instantiate(Resources.Load<GameObject>(TutorialTemplates.kTouchIndicator)!).GetComponent<TouchIndicator>()!;
        canvas = EngineObject.Instantiate(Resources.Load<GameObject>(TutorialTemplates.kCanvas)!).GetComponent<LocalTutorialCanvas>()!;
        machine = new GameObject("Lesson").AddComponent<LessonStateMachine>();
        machine.Initialize(producer, replay, indicator, canvas);
        producer.SpawnTutorialMap(mapData);
    }

    public static TutorialRig Build(MapData mapData) => Build<ReplayController>(mapData);

    /// <summary>With a replay controller of the given kind (one that watches the records go by).</summary>
    public static TutorialRig Build<T>(MapData mapData) where T : ReplayController, new() =>
        new(mapData, new GameObject("ReplayController").AddComponent<T>());

    /// <summary>A tutorial map text of the given cells (world x from −16 to 15, y from −15 to 14), top row first.</summary>
    public static MapData Map(Func<int, int, string>? cell = null)
    {
        var data = new MapData();
        for (var y = ChangeProducer.kMapY + ChangeProducer.kMapHeight - 1; y >= ChangeProducer.kMapY; y--)
        {
            var row = new List<string>();
            for (var x = ChangeProducer.kMapX; x < ChangeProducer.kMapX + ChangeProducer.kMapWidth; x++) row.Add(cell?.Invoke(x, y) ?? kGrass);
            // Each row but the top one carries the blank that parts it from the next.
            data.mapData.Add(string.Join(" ", row) + " ");
        }
        return data;
    }

    /// <summary>A state that runs nothing by itself: the test calls its steps.</summary>
    public LessonState Enter()
    {
        var state = new LessonState();
        machine.ChangeState(state);
        return state;
    }
}
