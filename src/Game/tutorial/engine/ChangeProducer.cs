using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine;
using Game.core;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The simulated server of the offline tutorial: builds the update records the parser builds online, with
/// the tutorial's fixed values, and hands them to the replay controller. It checks no game rule; outcomes
/// come from <see cref="GameItemHelpers"/>. Walking is the one exception: it sets a player's path and
/// builds no record. This part: record templates, map, spawning, walking, names, speech, hunger and age.
/// </summary>
public sealed partial class ChangeProducer : IChangeProducer
{
    /// <summary>The age of the hand and container actions' status records; applying keeps the larger age.</summary>
    public const float kActionAge = 14;
    /// <summary>Seconds per year of age in every record but a spawn of an ageing player.</summary>
    public const float kInvAgeRate = 600;
    public const float kAgeingInvAgeRate = 60;
    public const float kLastSpeed = 3.75f;
    public const float kSpawnHeat = 0.07f;
    public const int kSpawnFood = 18;
    public const float kAnimalSpeed = 2;
    public const int kMapX = -16, kMapY = -15, kMapWidth = 32, kMapHeight = 30;
    /// <summary>Status records of a spawn carry this many clothing entries; the first seven are the slots.</summary>
    public const int kSpawnClothingEntries = 9;
    public const string kYouAreText = "You are {0:player's name}";
    public const string kIAmText = "I am ";

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    private ReplayController? m_replayController;

    private ReplayController replay => m_replayController ?? throw new InvalidOperationException("The change producer has no replay controller yet.");

    public void Initialize(ReplayController replayController) => m_replayController = replayController;

    // ---- templates ------------------------------------------------------------------------------------

    /// <summary>
    /// A status record of the player as it stands: the hand and container actions (kind A) carry age 14 and
    /// transition source −1, the others (kind B) the current age and source 0.
    /// </summary>
    private static PlayerStatusUpdate Status(PlayerController player, bool kindA, int holdingId, Vector2Int target)
    {
        var cell = player.gridPos;
        return new PlayerStatusUpdate
        {
            id = player.playerId,
            displayId = player.objectId,
            facingOverride = 0,
            actionAttempt = true,
            actionTargetX = target.x,
            actionTargetY = target.y,
            holdingID = holdingId,
            cInfo = new ContainedInfo(holdingId),
            heldTransitionSourceID = kindA ? -1 : 0,
            heat = player.heat,
            doneMoving = true,
            destX = cell.x,
            destY = cell.y,
            age = kindA ? kActionAge : player.age,
            invAgeRate = kInvAgeRate,
            lastSpeed = kLastSpeed,
            clothings = RebuildClothesState(player),
            responsibleId = -1,
        };
    }

    private static PlayerStatusUpdate ActionStatus(PlayerController player, int holdingId, Vector2Int target) => Status(player, true, holdingId, target);

    private static PlayerStatusUpdate OtherStatus(PlayerController player, int holdingId, Vector2Int target) => Status(player, false, holdingId, target);

    private static MapTileUpdate Tile(Vector2Int cell, string content, int responsibleId) =>
        new() { wdPosX = cell.x, wdPosY = cell.y, floorId = 0, content = content, responsibleId = responsibleId };

    private static string Id(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static PlayerFoodUpdate Food(int store, int capacity, int lastAteId) =>
        new() { foodStore = store, foodCapacity = capacity, lastAteId = lastAteId, lastAteFillMax = 0, responsibleId = -1, lastSpeed = kLastSpeed };

    private void Send(PlayerStatusUpdate status) => replay.RecvPlayerStatusUpdate(status.id, status);

    private void Send(MapTileUpdate tile) => replay.RecvMapTileUpdate(tile);

    /// <summary>The object's id, then the id in each filled slot of it, empty slots skipped; contents of contents not written.</summary>
    public static string ContentText(ObjectController obj)
    {
        var sb = new StringBuilder(Id(obj.id));
        foreach (var id in FilledSlotIds(obj)) sb.Append(',').Append(Id(id));
        return sb.ToString();
    }

    private static IEnumerable<int> FilledSlotIds(ObjectController obj)
    {
        var container = obj.container;
        if (container == null) yield break;
        foreach (var slot in container.slots)
            if (slot != null && slot.contained is { } c) yield return c.id;
    }

    /// <summary>The seven clothing entries of a status record, from what the player wears now.</summary>
    public static List<ContainedInfo?> RebuildClothesState(PlayerController player)
    {
        var list = new List<ContainedInfo?>(ClothingController.maxNumPieces);
        var clothing = player.clothing;
        for (var i = 0; i < ClothingController.maxNumPieces; i++)
        {
            var piece = clothing != null ? clothing.GetWearable(i) : null;
            var entry = new ContainedInfo(piece != null ? piece.id : 0);
            if (piece != null)
                foreach (var id in FilledSlotIds(piece)) entry.contained.Add(new ContainedInfo(id));
            list.Add(entry);
        }
        return list;
    }

    private static int HeldId(PlayerController player) => player.heldObject is { } held ? held.id : 0;

    private static ObjectController Held(PlayerController player) =>
        player.heldObject ?? throw new InvalidOperationException($"Player {player.playerId} holds nothing.");

    private static Vector2Int Cell(Vector2 position) => Utilities.Vector.FromFloatToInt(position);

    /// <summary>The object's grid cell.</summary>
    private static Vector2Int CellOf(ObjectController obj) => Cell(obj.gridWdPos);

    /// <summary>The cell of the object's drawn position; the grid cell for an object at rest.</summary>
    private static Vector2Int DrawnCell(ObjectController obj) => Utilities.Vector.From3To2Int(obj.transform.position);

    private static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    private static string Decode(string base64) => Base64Text.TryDecode(base64, out var text) ? text : base64;

    // ---- map and objects ------------------------------------------------------------------------------

    /// <summary>
    /// The tutorial world from a map text: rows bottom first, white space runs made one blank, the top row
    /// trimmed at its end, as one 32 × 30 chunk at (−16, −15). A token count that does not fit makes the world
    /// map refuse the chunk, which throws; a missing or unreadable text throws too.
    /// </summary>
    public void SpawnTutorialMap(string gameDataFileName)
    {
        var text = Resources.Load<TextAsset>(gameDataFileName)
                   ?? throw new InvalidOperationException($"The tutorial map \"{gameDataFileName}\" is missing.");
        MapData? data;
        try { data = JsonSerializer.Deserialize<MapData>(text.text, s_json); }
        catch (JsonException e) { throw new InvalidOperationException($"The tutorial map \"{gameDataFileName}\" is not a map text: {e.Message}", e); }
        if (data?.mapData is not { Count: > 0 }) throw new InvalidOperationException($"The tutorial map \"{gameDataFileName}\" has no rows.");
        SpawnTutorialMap(data);
    }

    /// <summary>The tutorial world from map rows already read.</summary>
    public void SpawnTutorialMap(MapData data)
    {
        var rows = data.mapData;
        replay.RecvMapChunkUpdate(new MapChunkUpdate
        {
            wdPosX = kMapX,
            wdPosY = kMapY,
            chunkWidth = kMapWidth,
            chunkHeight = kMapHeight,
            chunkData = ChunkText(rows),
        });
    }

    /// <summary>The chunk text of map rows given top first.</summary>
    public static string ChunkText(IReadOnlyList<string> rows)
    {
        var sb = new StringBuilder();
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            var row = System.Text.RegularExpressions.Regex.Replace(rows[i] ?? "", @"\s+", " ");
            sb.Append(i == 0 ? row.TrimEnd() : row);
        }
        return sb.ToString();
    }

    public Promise<ObjectController?> SpawnObjectAsync(GameItem item, Vector2 position)
    {
        var cell = Cell(position);
        Send(Tile(cell, Id((int)item), 0));
        return replay.GetObjectAsync(item, cell);
    }

    public void SpawnAnimal(GameItem domesticSheep, Vector2 vector2) => Send(Tile(Cell(vector2), Id((int)domesticSheep), -1));

    /// <summary>The animal once it shows; it starts wandering a second later.</summary>
    public Promise<ObjectController?> SpawnAnimalAsync(GameItem domesticSheep, Vector2 vector2)
    {
        SpawnAnimal(domesticSheep, vector2);
        return replay.GetObjectAsync(domesticSheep, Cell(vector2)).Then(animal =>
        {
            if (animal != null) Utilities.Timer.In(ReplayController.kWanderStartSeconds, replay.RandomlyMoveAnimal(animal));
            return Promise<ObjectController?>.Resolved(animal);
        });
    }

    /// <summary>Slides the animal from its cell to the new one.</summary>
    public void MoveAnimal(ObjectController animal, Vector2 newPos)
    {
        var tile = Tile(Cell(newPos), Id(animal.id), -1);
        var from = CellOf(animal);
        (tile.oldPosX, tile.oldPosY, tile.speed) = (from.x, from.y, kAnimalSpeed);
        Send(tile);
    }

    // ---- players --------------------------------------------------------------------------------------

    /// <summary>
    /// Shows a person standing on the cell: the first one spawned in the scene is the own player. Every spawn
    /// refills the own player's food to 18 of 18.
    /// </summary>
    public PlayerController SpawnPlayer(int playerId, Vector2 vector2, HumanGender gender, SkinTone skinTone, int age, bool playerDoesAge)
    {
        var displayId = GameItemHelpers.GetDisplayIdFromGenderAndSkinTone(gender, skinTone);
        var cell = Cell(vector2);
        var status = new PlayerStatusUpdate
        {
            id = playerId,
            displayId = displayId,
            facingOverride = 0,
            actionAttempt = false,
            holdingID = 0,
            cInfo = new ContainedInfo(0),
            heldTransitionSourceID = -1,
            heat = kSpawnHeat,
            doneMoving = true,
            forced = false,
            destX = cell.x,
            destY = cell.y,
            age = age,
            invAgeRate = playerDoesAge ? kAgeingInvAgeRate : kInvAgeRate,
            lastSpeed = kLastSpeed,
            responsibleId = -1,
            uuid = "",
        };
        for (var i = 0; i < kSpawnClothingEntries; i++) status.clothings.Add(i < ClothingController.maxNumPieces ? new ContainedInfo(0) : null);

        var players = PlayerManager.singleton ?? throw new InvalidOperationException("The tutorial scene has no player registry.");
        var player = players.CreatePlayer(playerId, displayId, replay.map, "")
                     ?? throw new InvalidOperationException($"Player {playerId} could not be shown with body {displayId}.");
        player.ownObject.SetCurrentAge(age);
        replay.RecvPlayerStatusUpdate(playerId, status);
        replay.RecvPlayerFoodUpdate(Food(kSpawnFood, kSpawnFood, 0));
        return player;
    }

    /// <summary>The player once it is drawn exactly on the spawn point, which must therefore be a whole cell.</summary>
    public Promise<PlayerController> SpawnPlayerAsync(int playerId, Vector2 vector2, HumanGender gender, SkinTone skinTone, int age, bool playerDoesAge)
    {
        var player = SpawnPlayer(playerId, vector2, gender, skinTone, age, playerDoesAge);
        return Utilities.Wait.Until(() => player == null || Vector2.DistanceSquared(player.position, vector2) < 1e-10f)
            .Then(() => Promise<PlayerController>.Resolved(player));
    }

    /// <summary>A walk on the local map to the cell, as the own player walks; no record.</summary>
    public void MoveToTile(PlayerController player, Vector2 tile)
    {
        var cell = Cell(tile);
        var map = replay.map;
        var path = map != null ? map.CalculatePath(player, cell, ENeighbourGrid.None) : null;
        if (path == null)
        {
            Debug.LogWarning($"Player {player.playerId} has no path to ({cell.x}, {cell.y}).");
            return;
        }
        player.SetPathToDest(path);
    }

    /// <summary>The walk, resolved once the player is drawn in the target cell.</summary>
    public Promise MoveToTileAsync(PlayerController playerController, Vector2 target, bool facingOverride)
    {
        MoveToTile(playerController, target);
        var cell = Cell(target);
        return Utilities.Wait.Until(() => playerController == null || Utilities.Vector.PlayerIsAtTarget(playerController, cell));
    }

    public void SetAncestors(PlayerController player, List<int> ancestorIds) =>
        replay.RecvPlayerLineageUpdate(player.playerId, new PlayerLineageUpdate { ancestorIds = new List<int>(ancestorIds) });

    /// <summary>A plain name: each blank-separated part goes as Base64 of UTF-8, as the server writes names.</summary>
    public void SetName(PlayerController playerController, string name) =>
        replay.RecvPlayerNameUpdate(playerController.playerId, new PlayerNameUpdate { name = EncodeName(name) });

    public static string EncodeName(string name) => string.Join(' ', (name ?? "").Split(' ').Select(part => part.Length == 0 ? part : Base64(part)));

    /// <summary>The baby gets the given name (Base64 already) and tells it in the player's first language.</summary>
    public void NameChild(PlayerController playerController, string givenName, string speech)
    {
        replay.RecvPlayerNameUpdate(playerController.playerId, new PlayerNameUpdate { name = givenName });
        var sentence = CultureManager.Format(CultureManager.Tr.ui(kYouAreText, GlobalSettingsManager.instance.firstLanguage), Decode(givenName));
        Say(playerController, sentence);
    }

    /// <summary>The player takes the given name (Base64 already) and says it.</summary>
    public void NameSelf(PlayerController playerController, string givenName, string familyName, string speech)
    {
        replay.RecvPlayerNameUpdate(playerController.playerId, new PlayerNameUpdate { name = givenName });
        Say(playerController, kIAmText + Decode(givenName));
    }

    public Promise PlayerSay(PlayerController playerController, string speech)
    {
        Say(playerController, speech);
        return Promise.Resolved();
    }

    private void Say(PlayerController player, string text) =>
        replay.RecvPlayerSpeechUpdate(player.playerId, new PlayerSpeechUpdate { text = Base64(text), isCurse = false });

    /// <summary>The own player's food, whoever is named.</summary>
    public Promise SetHunger(PlayerController playerController, int count, int capacity)
    {
        replay.RecvPlayerFoodUpdate(Food(count, capacity, 0));
        return Promise.Resolved();
    }

    /// <summary>Ages only grow: a smaller age changes nothing when it applies.</summary>
    public void SetAge(PlayerController playerController, float newAge)
    {
        var status = OtherStatus(playerController, HeldId(playerController), Vector2Int.zero);
        status.age = newAge;
        status.actionAttempt = false;
        Send(status);
    }

    /// <summary>Faces right, body not mirrored.</summary>
    public Promise FlipPlayerAsync(PlayerController playerController)
    {
        var status = OtherStatus(playerController, HeldId(playerController), playerController.gridPos);
        status.facingOverride = 1;
        status.actionAttempt = false;
        Send(status);
        return Utilities.Frames.SkipOne();
    }

    public void SpawnObjectInHand(PlayerController playerController, GameItem gameItem)
    {
        var status = OtherStatus(playerController, (int)gameItem, playerController.gridPos);
        status.facingOverride = playerController.ownObject.visualFlipped ? 1 : 0;
        status.actionAttempt = false;
        Send(status);
    }

    public Promise SpawnObjectInHandAsync(PlayerController playerController, GameItem gameItem)
    {
        SpawnObjectInHand(playerController, gameItem);
        return Utilities.Frames.SkipOne();
    }

    public void SpawnClothesOnPlayer(PlayerController playerController, GameItem gameItem)
    {
        var slot = GameItemHelpers.GetClothingSlotIndexForItem(gameItem);
        var status = OtherStatus(playerController, HeldId(playerController), Vector2Int.zero);
        status.actionAttempt = false;
        status.clothings[slot] = new ContainedInfo((int)gameItem);
        Send(status);
    }

    public Promise SpawnClothesOnPlayerAsync(PlayerController playerController, GameItem gameItem)
    {
        SpawnClothesOnPlayer(playerController, gameItem);
        return Utilities.Frames.SkipOne();
    }
}
