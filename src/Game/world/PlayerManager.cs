/*
 * Keeps track of each player by id as either a shown body, a placeholder or a dead id, and answers
 * lookups across them. CreatePlayer turns a placeholder into a shown player,
 * ReplaceWithPlaceholder goes the other way, and RemovePlayer and KillIPlayer end a player. The
 * first player shown becomes the own player, whose events are relayed by the other part of the
 * class. Awake publishes the instance as singleton and as the registry that player records
 * consult; OnDestroy withdraws both. Reset empties the session's state so that the next player
 * shown becomes the own one.
 */
using System.Numerics;
using Engine;
using Game.core;
using Game.world.PlayerEvents;

namespace Game.world;

/// <summary>
/// The game scene's registry of players: the shown players, the placeholders of players not shown, the dead
/// ids, the own player, its home markers and the graves of this session. Re-raises the own player's events.
/// </summary>
public sealed partial class PlayerManager : Component, IPlayerDirectory, IPlayerRecordRegistry
{
    /// <summary>
    /// Raised for each new body of a shown player, its parts and clothing in place and before it is set up, so
    /// the layers above add what plays on a body (the custom animations) before any record reaches it.
    /// </summary>
    public readonly EngineEvent<PlayerController> playerBodyCreatedEvent = new();

    private static readonly RunValue<PlayerManager?> s_singleton = new((PlayerManager?)null);

    public readonly SelfFoodChangeEvent selfFoodChangeEvent = new();
    public readonly SelfHeatChangeEvent selfHeatChangeEvent = new();
    public readonly SelfHeldObjectChangeEvent selfHeldObjectChangeEvent = new();
    public readonly SelfHeldPlayerChangeEvent selfHeldPlayerChangeEvent = new();
    public readonly SelfDyingEvent selfDyingEvent = new();
    public readonly SelfCompanionChangedEvent selfCompanionChangedEvent = new();

    /// <summary>
    /// An entry can compare equal to null; GetRealPlayer and FindClosestRealPlayer pass over such
    /// entries and Reset discards them.
    /// </summary>
    private readonly Dictionary<int, PlayerController> m_players = new();
    private readonly Dictionary<int, PlayerPlaceholder> m_placeholders = new();
    private PlayerController? m_selfPlayer;
    private readonly HashSet<int> m_deadIds = new();
    private readonly HomeMarkerStack m_homeMarkers = new();
    private readonly List<GraveInfo> m_graveInfos = new();
    private bool m_isObserver;
    private bool m_enableBanish = true;
    /// <summary>
    /// Empty means not yet known: Start then fills in the default, and SetSelfFamilyLanguage
    /// ignores empty values so a known language is not lost.
    /// </summary>
    private string m_selfFamilyLanguage = "";

    public const int kSeverityTreshhold = 1;

    public static PlayerManager? singleton
    {
        get
        {
            var s = s_singleton.value;
            return s != null ? s : null;
        }
    }

    public PlayerController? selfPlayer => m_selfPlayer;
    public string selfFamilyLanguage => m_selfFamilyLanguage;
    public HomeMarkerStack homeMarkers => m_homeMarkers;
    public bool enableBanish => m_enableBanish;
    public bool isObserver => m_isObserver;
    public bool isNormalPlayer => !m_isObserver;
    public IReadOnlyList<GraveInfo> graveInfos => m_graveInfos;
    /// <summary>
    /// Builds a new list on each call, shown players first, so a caller may add or remove players
    /// while looping over it.
    /// </summary>
    public List<int> allPlayerIds => m_players.Keys.Concat(m_placeholders.Keys).ToList();

    protected override void Awake()
    {
        // The first instance keeps the role; a second one neither replaces it nor becomes the
        // record registry.
        if (s_singleton.value == null) s_singleton.value = this;
        if (ReferenceEquals(s_singleton.value, this)) PlayerChange.registry = this;
    }

    protected override void Start()
    {
        // A family language the server gave before the first frame is not overwritten by the default.
        if (string.IsNullOrEmpty(m_selfFamilyLanguage)) m_selfFamilyLanguage = GlobalSettingsManager.instance.firstLanguage ?? "";
    }

    protected override void OnDestroy()
    {
        // An instance that never held the singleton must leave it, and the registry, to the one
        // that does.
        if (!ReferenceEquals(s_singleton.value, this)) return;
        s_singleton.value = null;
        if (ReferenceEquals(PlayerChange.registry, this)) PlayerChange.registry = null;
    }

    /// <summary>
    /// Folds ids below -1 onto their positive value, so -57 and 57 find the same player. -1, 0 and
    /// positive ids stay as they are.
    /// </summary>
    private static int Normal(int playerId) => playerId < -1 ? -playerId : playerId;

    // ---- queries -------------------------------------------------------------------------------

    public PlayerController? GetRealPlayer(int playerId)
        => m_players.TryGetValue(Normal(playerId), out var p) && p != null ? p : null;

    IMapPlayer? IPlayerDirectory.GetRealPlayer(int playerId) => GetRealPlayer(playerId);

    public PlayerPlaceholder? GetPlaceholder(int playerId) => m_placeholders.GetValueOrDefault(Normal(playerId));

    /// <summary>
    /// The shown player wins when both exist, as happens briefly inside ReplaceWithPlaceholder.
    /// </summary>
    public IPlayerObject? FindIPlayer(int playerId) => (IPlayerObject?)GetRealPlayer(playerId) ?? GetPlaceholder(playerId);

    /// <summary>
    /// The return value tells whether the player is known; a known player without a name gives true
    /// with empty strings.
    /// </summary>
    public bool GetPlayerName(int playerId, out string givenName, out string familyName)
    {
        var p = FindIPlayer(playerId);
        givenName = p?.givenName ?? "";
        familyName = p?.familyName ?? "";
        return p is not null;
    }

    /// <summary>
    /// -1 stands for an unknown player, here and in GetPlayerSeverity.
    /// </summary>
    public float GetPlayerAge(int playerId) => FindIPlayer(playerId)?.age ?? -1;
    public int GetPlayerSeverity(int playerId) => FindIPlayer(playerId)?.banishmentSeverity ?? -1;
    public int GetSeverityTreshhold() => kSeverityTreshhold;
    public bool IsPlayerDead(int playerId) => m_deadIds.Contains(Normal(playerId));

    public PlayerController? FindClosestRealPlayer(int worldX, int worldY, float distThreshold, IReadOnlyCollection<int>? excludedIds)
    {
        PlayerController? best = null;
        var bestD = float.MaxValue;
        foreach (var (id, p) in m_players)
        {
            if (p == null || excludedIds is not null && excludedIds.Contains(id)) continue;
            var cell = p.GetGridPos(false);
            var d = new Vector2(worldX - cell.x, worldY - cell.y).Length();
            // The threshold is inclusive: a player 3 cells across and 4 up is at distance 5 and
            // passes a threshold of 5. On a tie the one met first stays.
            if (d < bestD && d <= distThreshold) { best = p; bestD = d; }
        }
        return best;
    }

    /// <summary>
    /// On the ground means parented directly to this manager, as CreatePlayer and DropPlayer leave
    /// it; a carried baby hangs below its carrier instead.
    /// </summary>
    public bool IsPlayerOnGround(PlayerController player)
        => player.transform.hasParent && ReferenceEquals(player.transform.parent, transform);

    /// <summary>
    /// The search starts at the parent, so the player's own component is not what it finds.
    /// </summary>
    public PlayerController? FindHoldingParent(PlayerController player)
        => player.transform.hasParent ? player.transform.parent.gameObject.GetComponentInParent<PlayerController>() : null;

    public GraveInfo? GetGraveInfo(int worldX, int worldY) => m_graveInfos.FirstOrDefault(g => g.wdPos.x == worldX && g.wdPos.y == worldY);
    public GraveInfo? GetGraveInfo(int playerId) => m_graveInfos.FirstOrDefault(g => g.playerId == playerId);

    // What the records' readiness rules ask.
    bool IPlayerRecordRegistry.IsSelfPlayer(PlayerController player) => ReferenceEquals(player, m_selfPlayer);
    float IPlayerRecordRegistry.GetWalkSpeed(PlayerController player) => player.isLocalMoving ? player.speed : 0f;
    /// <summary>
    /// A dead id counts as joined although neither a body nor a placeholder is left for it.
    /// </summary>
    bool IPlayerRecordRegistry.IsPlayerJoined(int playerId) => FindIPlayer(playerId) is not null || IsPlayerDead(playerId);

    // ---- changes -------------------------------------------------------------------------------

    public void InitSession(bool isObserver, bool enableBanish)
    {
        m_isObserver = isObserver;
        m_enableBanish = enableBanish;
    }

    public void SetSelfFamilyLanguage(string? familyLanguage)
    {
        if (!string.IsNullOrEmpty(familyLanguage)) m_selfFamilyLanguage = familyLanguage;
    }

    public PlayerPlaceholder GetOrCreatePlaceholder(int playerId, WorldMap? map)
    {
        var id = Normal(playerId);
        // The map is used only for a new placeholder; an existing one keeps the map it was made
        // with.
        if (!m_placeholders.TryGetValue(id, out var p)) m_placeholders[id] = p = new PlayerPlaceholder(id, map);
        return p;
    }

    /// <summary>Shows a player: its body view with the player's components; null when the body has no template.</summary>
    public PlayerController? CreatePlayer(int playerId, int objectId, WorldMap? map, string uuid)
    {
        var manager = ObjectManager.singleton;
        // The body is made before anything else changes, so when this fails an older view, the
        // placeholder and the dead mark stay untouched.
        var body = manager?.CreateNewObject(objectId, map, false);
        if (body == null)
        {
            Debug.LogError("Player " + playerId + ": no body view for object " + objectId + ".");
            return null;
        }
        // A player shown again under the same id replaces the old view, which must not stay drawn.
        if (GetRealPlayer(playerId) is { } old) RemovePlayer(old, false);

        body!.transform.SetParent(transform, false);
        var go = body.gameObject;
        var player = go.AddComponent<PlayerController>();
        go.AddComponent<ClothingController>();
        var nudity = go.AddComponent<NudityController>();
        nudity.nudity = GlobalSettingsManager.instance.nudityInGame;
        playerBodyCreatedEvent.Invoke(player);
        // The own player is the first one shown; it stays the own player, even once removed, until Reset.
        if (m_selfPlayer is null) BecomeSelf(player);
        // Comes after BecomeSelf, so events raised during Init already reach the own player's
        // relays.
        player.Init(playerId, map, uuid);
        if (map is not null) map.players = this;
        m_players[playerId] = player;
        m_deadIds.Remove(playerId);
        // Takes the id out of the placeholders and carries its state over before playerBornEvent,
        // so listeners see the synced player.
        if (m_placeholders.Remove(playerId, out var placeholder)) player.SyncFrom(placeholder);
        GameEventManager.singleton?.playerBornEvent.Invoke(player);
        return player;
    }

    public void RemovePlayer(PlayerController player, bool dead)
    {
        // Carrying links are undone first, in either direction, because a baby left attached would
        // hang on a body that is about to be recycled.
        var carrier = FindHoldingParent(player);
        if (carrier != null)
        {
            // The baby lands where it is, not at the world's origin.
            var cell = player.GetGridPos(false);
            carrier!.DropHeldPlayer(cell.x, cell.y);
        }
        else if (player.heldPlayer != null)
        {
            var cell = player.GetGridPos(false);
            player.DropHeldPlayer(cell.x, cell.y);
        }
        // Unregisters only this very instance; if the id already belongs to a newer view, that
        // entry stays.
        if (m_players.TryGetValue(player.playerId, out var shown) && ReferenceEquals(shown, player)) m_players.Remove(player.playerId);
        if (dead) m_deadIds.Add(player.playerId);
        var held = player.heldObject;
        if (held != null) ObjectManager.RecycleWith(held);
        player.clothing?.Clear();
        // The body goes last, since the steps above still read the held object and clothing from
        // the player.
        ObjectManager.RecycleWith(player.ownObject);
    }

    public void ReplaceWithPlaceholder(PlayerController player)
    {
        var placeholder = GetOrCreatePlaceholder(player.playerId, player.worldMap);
        // The shown state is copied first and the waiting records applied over it in queue order;
        // reversed, the copy would overwrite them. A waiting death removes the placeholder and
        // marks the id dead, and the RemovePlayer call below leaves that mark in place.
        placeholder.SyncFrom(player);
        while (player.TryDequeuePendingCommit(out var change))
            if (change is not null) placeholder.Commit(change);
        RemovePlayer(player, false);
    }

    public void KillIPlayer(IPlayerObject? player)
    {
        if (player is null) return;
        // A shown player needs its body, held things and links cleaned up; a placeholder, whose
        // real is null, only has to change collections.
        if (player.real is { } real) { RemovePlayer(real, true); return; }
        m_placeholders.Remove(Normal(player.playerId));
        m_deadIds.Add(Normal(player.playerId));
    }

    public void DropPlayer(PlayerController player, int worldX, int worldY)
    {
        // Reparenting comes before the snap, so the cell is applied under the manager and
        // IsPlayerOnGround holds afterwards.
        player.transform.SetParent(transform, true);
        player.ownObject.ReconcileFlipState();
        player.SnapToGridPosition(worldX, worldY);
    }

    public void Reset()
    {
        while (m_players.Count > 0)
        {
            // Takes the first entry afresh each round, because RemovePlayer changes the dictionary
            // and would break an enumeration.
            var (id, p) = m_players.First();
            if (p == null) { m_players.Remove(id); continue; }
            RemovePlayer(p, true);
            // Removing by key guarantees progress even if RemovePlayer left the entry in place.
            m_players.Remove(id);
        }
        m_selfPlayer = null;
        m_placeholders.Clear();
        // Must follow the loop, which marks each removed player dead. The language and the
        // InitSession flags are kept.
        m_deadIds.Clear();
        m_homeMarkers.ClearAll();
        m_graveInfos.Clear();
    }
}
