using System.Collections;
using Engine;
using Game.core;
using Game.@interface;
using Game.session;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The offline tutorial's server-message processor. Its only source is the change producer, which calls the
/// receive operations directly; each record goes through the session's router as a replay's (the producer
/// makes the players), so the world, the players and the head-up display change by the online paths. Each
/// frame it ticks the frame counter, which is what makes the producer's records ready. <see cref="Initialize"/>
/// installs the tutorial's handlers in the interaction manager and makes the head-up display in tutorial
/// mode. Tests derive from it to watch the records go by.
/// </summary>
public class ReplayController : BasicServerMessageProcessor
{
    public const string kGestureEventsName = "GestureEvents";
    public const string kCommandEventsName = "CommandEvents";
    /// <summary>An animal starts wandering this long after it showed.</summary>
    public const float kWanderStartSeconds = 1f;
    public const float kWanderMinSeconds = 0.5f;
    public const float kWanderMaxSeconds = 2f;
    /// <summary>Free cells tried for one step of a wandering animal.</summary>
    public const int kWanderTries = 5;

    private GestureEvents? m_gestureEvents;
    private WorldMap? m_map;
    private WorldViewer? m_viewer;
    private CommandEvents? m_commandEvents;
    private GameUIController? m_gameUIController;
    private ChangeProducer? m_changeProducer;

    public GestureEvents? gestureEvents { get => m_gestureEvents; set => m_gestureEvents = value; }
    public WorldMap? map { get => m_map != null ? m_map : null; set => m_map = value; }
    public WorldViewer? viewer { get => m_viewer != null ? m_viewer : null; set => m_viewer = value; }
    public CommandEvents? commandEvents { get => m_commandEvents; set => m_commandEvents = value; }
    public GameUIController? gameUI => m_gameUIController != null ? m_gameUIController : null;

    public IServerMessageProcessor asInterface() => this;

    private static PlayerManager? players => PlayerManager.singleton;

    // Every record goes as the session routes a replay's; before Initialize they are dropped.
    private SessionRouter m_router = new(null, null, false, replay: true);

    /// <summary>Once, from the tutorial's manager: viewer, handlers, head-up display, producer, in this order.</summary>
    public void Initialize(WorldMap worldMap, WorldViewer viewer, ChangeProducer changeProducer)
    {
        m_map = worldMap;
        m_viewer = viewer;
        viewer.SetWorldMap(worldMap);
        m_router = new SessionRouter(worldMap, players, false, replay: true);

        m_gestureEvents = new GameObject(kGestureEventsName).AddComponent<GestureEvents>();
        m_commandEvents = new GameObject(kCommandEventsName).AddComponent<CommandEvents>();

        var interaction = InteractionManager.singleton;
        if (interaction == null) Debug.LogError("The tutorial found no interaction manager; gestures do nothing.");
        else
        {
            var highlight = interaction.gameObject.AddComponent<HighlightController>();
            highlight.SetViewer(viewer);
            // The viewer first: the interaction manager takes the world map from it.
            interaction.SetViewer(viewer);
            interaction.SetHighlightContoller(highlight);
            interaction.SetCommandHandler(m_commandEvents);
            m_gestureEvents.SetWorldMap(worldMap);
            interaction.SetGestureHandler(m_gestureEvents);
        }

        var template = Resources.Load<GameObject>(GameUIController.kTemplate);
        if (template == null) Debug.LogError($"The head-up display template \"{GameUIController.kTemplate}\" is missing.");
        else
        {
            m_gameUIController = Instantiate(template).GetComponent<GameUIController>();
            m_gameUIController?.Initialize("", viewer, true, false, true, false, static () => { });
        }
        m_changeProducer = changeProducer;
    }

    protected override void Update() => FrameCounter.Tick();

    public void UnblockNameSelfButton(PlayerController playerController) => gameUI?.UnblockNameSelfButton(playerController);

    // ---- receive operations the tutorial uses ------------------------------------------------------

    public override void RecvMapChunkUpdate(MapChunkUpdate change) => m_router.RecvMapChunkUpdate(change);
    public override void RecvMapTileUpdate(MapTileUpdate change) => m_router.RecvMapTileUpdate(change);

    /// <summary>Only to a shown player: the producer creates players before their first status.</summary>
    public override void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate change) => m_router.RecvPlayerStatusUpdate(playerId, change);

    /// <summary>The own player follows such a record's path as anyone does.</summary>
    public override void RecvPlayerMoveUpdate(int playerId, PlayerMoveUpdate change) => m_router.RecvPlayerMoveUpdate(playerId, change);

    public override void RecvPlayerSpeechUpdate(int playerId, PlayerSpeechUpdate change) => m_router.RecvPlayerSpeechUpdate(playerId, change);

    /// <summary>Food is the own player's, whoever the record was built for.</summary>
    public override void RecvPlayerFoodUpdate(PlayerFoodUpdate change) => m_router.RecvPlayerFoodUpdate(change);

    public override void RecvPlayerLineageUpdate(int playerId, PlayerLineageUpdate change) => m_router.RecvPlayerLineageUpdate(playerId, change);
    public override void RecvPlayerNameUpdate(int playerId, PlayerNameUpdate change) => m_router.RecvPlayerNameUpdate(playerId, change);
    public override void RecvFrameComplete() => FrameCounter.Tick();

    // ---- waits the producer hands out ----------------------------------------------------------------

    /// <summary>
    /// The object of that id on that cell, once it shows: looked for each frame from this one on, resolved in
    /// the frame after it was found. No time limit; the wait ends with the scene.
    /// </summary>
    public Promise<ObjectController?> GetObjectAsync(GameItem gameItem, Vector2Int gridPos)
    {
        var promise = Promise<ObjectController?>.Pending(out var resolve, out _);
        StartCoroutine(WaitForObject((int)gameItem, gridPos, resolve));
        return promise;
    }

    private IEnumerator WaitForObject(int id, Vector2Int cell, Action<ObjectController?> resolve)
    {
        ObjectController? found;
        while ((found = Find(id, cell)) == null) yield return null;
        yield return null;
        resolve(found);
    }

    private ObjectController? Find(int id, Vector2Int cell)
    {
        var m = map;
        var obj = m != null ? m.GetObject(cell.x, cell.y) : null;
        return obj != null && obj.id == id && obj.gameObject.activeInHierarchy ? obj : null;
    }

    // ---- wandering animals ---------------------------------------------------------------------------

    public void AddAnimal(ObjectController animal) => Utilities.Timer.In(kWanderStartSeconds, RandomlyMoveAnimal(animal));

    /// <summary>One wandering step of the animal, which schedules the next; nothing for an animal that is gone.</summary>
    public Action RandomlyMoveAnimal(ObjectController? animal)
    {
        if (animal == null) return static () => { };
        return () =>
        {
            if (animal == null) return;
            var m = map;
            for (var i = 0; i < kWanderTries; i++)
            {
                var candidate = Utilities.Vector.FromFloatToInt(Utilities.Vector.From3To2(animal.transform.position + Utilities.Vector.Random3()));
                if (m != null && m.GetObject(candidate.x, candidate.y) != null) continue;
                m_changeProducer?.MoveAnimal(animal, new System.Numerics.Vector2(candidate.x, candidate.y));
                break;
            }
            Utilities.Timer.In(kWanderMinSeconds + (float)Random.Shared.NextDouble() * (kWanderMaxSeconds - kWanderMinSeconds), RandomlyMoveAnimal(animal));
        };
    }
}

/// <summary>A tutorial map text: one string per map row, top row first.</summary>
public sealed class MapData
{
    public List<string> mapData = new();
}
