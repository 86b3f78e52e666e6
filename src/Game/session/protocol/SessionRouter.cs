using Engine;
using Game.animation;
using Game.lobby;
using Game.world;

namespace Game.session;

/// <summary>
/// Commits parsed server records to their targets in the world: the map window, a shown player or its
/// placeholder, the own player, a companion; the few records that only set a world service apply at once.
/// Needs no session controller, so every processor that feeds records (online or replayed) commits them alike;
/// a replay whose producer makes its own players routes them with <c>replay</c> set.
/// </summary>
public sealed class SessionRouter
{
    /// <summary>A player first reported this many tiles or more from the own player is kept as a placeholder, not shown.</summary>
    public const int kShowRange = 80;

    private readonly WorldMap? m_map;
    private readonly PlayerManager? m_players;
    private readonly bool m_observerMode;
    private readonly bool m_replay;

    /// <param name="map">The map window; records for it are dropped while there is none.</param>
    /// <param name="players">The player registry; player records are dropped while there is none.</param>
    /// <param name="observerMode">The own player is watched, not steered, so its status may cut its walk like anyone's.</param>
    /// <param name="replay">
    /// The records are a replay's, whose producer makes its players itself (the offline tutorial): a record of
    /// a player not shown is dropped (no player is made, none is held as a placeholder), a status never cuts a
    /// walk short, and the own player follows a move's path as anyone does, since nobody steers it.
    /// </param>
    public SessionRouter(WorldMap? map, PlayerManager? players, bool observerMode, bool replay = false)
    {
        m_map = map;
        m_players = players;
        m_observerMode = observerMode;
        m_replay = replay;
    }

    private static ControlledObjectManager? companions => ControlledObjectManager.Singleton;

    private PlayerController? self => m_players != null ? m_players.selfPlayer : null;

    // ---- map -----------------------------------------------------------------------------------

    public void RecvMapChunkUpdate(MapChunkUpdate change) => m_map?.Commit(change);
    public void RecvMapTileUpdate(MapTileUpdate change) => m_map?.Commit(change);
    public void RecvMapOriginUpdate(MapOriginUpdate change) => m_map?.Commit(change);

    // ---- players -------------------------------------------------------------------------------

    /// <summary>Only status records make players: shown when near the own player (or when there is none yet), else held as placeholders.</summary>
    public void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate change)
    {
        var players = m_players;
        if (players == null) return;
        var player = players.GetRealPlayer(playerId);
        if (m_replay)
        {
            player?.Commit(change);
            return;
        }
        var anchor = m_map != null ? m_map.anchor : Vector2Int.zero;
        var own = players.selfPlayer;
        if (player == null && own != null)
        {
            var d = new Vector2Int(change.destX, change.destY) - anchor - own.GetGridPos(false);
            if (Math.Abs(d.x) >= kShowRange || Math.Abs(d.y) >= kShowRange || MathF.Sqrt((float)d.x * d.x + (float)d.y * d.y) >= kShowRange)
            {
                players.GetOrCreatePlaceholder(playerId, m_map).Commit(change);
                return;
            }
        }
        if (player == null)
        {
            player = players.CreatePlayer(playerId, change.displayId, m_map, change.uuid);
            if (player == null) return;
            player.position = new System.Numerics.Vector2(change.destX - anchor.x, change.destY - anchor.y);
            player.ownObject.SetCurrentAge(change.age);
        }
        // Another player's walk that the server says ended short stops there; the own player walks by its own
        // steps here, unless it is only watched.
        if ((!ReferenceEquals(player, players.selfPlayer) || m_observerMode) && player.speed > 0 && !change.forced)
            player.TryTruncatePathToServerDest(change.destX, change.destY);
        player.Commit(change);
    }

    public void RecvPlayerDeathUpdate(int playerId, PlayerDeathUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerDyingUpdate(int playerId, PlayerDyingUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerMoveUpdate(int playerId, PlayerMoveUpdate change)
    {
        if (m_replay) change.demo = true;
        ToPlayer(playerId, change);
    }

    public void RecvPlayerSpeechUpdate(int playerId, PlayerSpeechUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerLineageUpdate(int playerId, PlayerLineageUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerNameUpdate(int playerId, PlayerNameUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerAnimationUpdate(int playerId, PlayerAnimationUpdate change) => ToPlayer(playerId, change);
    public void RecvGraveCreated(int playerId, GraveCreationUpdate change) => ToPlayer(playerId, change);
    public void RecvCurseLevelUpdate(int playerId, PlayerCurseLevelUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerOutOfRangeUpdate(int playerId, PlayerOutOfRangeUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerEmotionUpdate(int playerId, PlayerEmotionUpdate change) => ToPlayer(playerId, change);

    /// <summary>Food and heat are only ever the own player's.</summary>
    public void RecvPlayerFoodUpdate(PlayerFoodUpdate change) => self?.Commit(change);
    public void RecvPlayerHeatUpdate(PlayerHeatUpdate change) => self?.Commit(change);

    /// <summary>The shown player, else (unless replayed) its placeholder; a record for neither is dropped.</summary>
    private void ToPlayer(int playerId, PlayerChange change)
    {
        if (m_players == null) return;
        if (m_replay) m_players.GetRealPlayer(playerId)?.Commit(change);
        else m_players.FindIPlayer(playerId)?.Commit(change);
    }

    // ---- records applied at once ---------------------------------------------------------------

    /// <summary>The account's score goes to the life-score keeper; the session's own score is not used.</summary>
    public void RecvPlayerLifeScoreUpdate(PlayerLifeScoreUpdate change)
    {
        var keeper = LifeScoreManager.singleton;
        if (keeper != null) keeper.LifeScore = change.accumulatedScore;
    }

    public void RecvFamilyLanguage(string familyLanguage) => m_players?.SetSelfFamilyLanguage(familyLanguage);

    /// <summary>Marker cells go as the server sent them.</summary>
    public void RecvHomeMarker(int x, int y, bool type, bool remove)
    {
        if (m_players == null) return;
        if (remove) m_players.RemoveHomeMarkerPosition(x, y);
        else m_players.SetHomeMarkerPosition(x, y, type);
    }

    /// <summary>Animations sent during a session are kept until the session ends; data that is not Base64 is ignored.</summary>
    public void RecvAnimationDefinition(string animGuid, int compress, string data64)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(data64 ?? "");
        }
        catch (FormatException)
        {
            Debug.LogWarning($"The animation {animGuid} came without readable data; it is ignored.");
            return;
        }
        if (bytes.Length == 0) return;
        CustomAnimManager.singleton.SetCompressedAnimationData(animGuid, compress, bytes, false);
    }

    // ---- companions: created, found and ended by their server instance ids ---------------------

    public void RecvControlledObjectUpdate(ObjectUpdate update)
    {
        var manager = companions;
        if (manager == null) return;
        foreach (var change in update.changes)
        {
            var obj = manager.FindByInstanceId(change.InstanceId)
                      ?? manager.CreateControlledObject(change.InstanceId, change.DisplayId, change.Name, m_map);
            ClaimIfOwn(obj, change.OwnerId);
            obj.Commit(change);
        }
    }

    public void RecvControlledObjectChange(ObjectMoveBegin change) => companions?.FindByInstanceId(change.InstanceId)?.Commit(change);
    public void RecvControlledObjectChange(ObjectMoveEnd change) => companions?.FindByInstanceId(change.InstanceId)?.Commit(change);

    /// <summary>The spawn keeps its global cell; the companion converts it itself.</summary>
    public void RecvControlledObjectChange(ObjectSpawned change)
    {
        var manager = companions;
        if (manager == null) return;
        var obj = manager.CreateControlledObject(change.InstanceId, change.DisplayId, change.Name, m_map);
        obj.Commit(change);
        ClaimIfOwn(obj, change.OwnerId);
    }

    public void RecvControlledObjectChange(ObjectDespawned change)
    {
        var manager = companions;
        var obj = manager?.FindByInstanceId(change.InstanceId);
        if (obj == null) return;
        var own = self;
        if (own != null && ReferenceEquals(own.companion, obj)) own.companion = null;
        manager!.DestroyControlledObject(change.InstanceId);
    }

    public void RecvControlledObjectChange(ObjectTransition change) => companions?.FindByInstanceId(change.InstanceId)?.Execute(change);
    public void RecvControlledObjectChange(ObjectNamed change) => companions?.FindByInstanceId(change.InstanceId)?.Execute(change);
    public void RecvControlledObjectChange(ObjectAbilities change) => companions?.FindByInstanceId(change.InstanceId)?.Execute(change);
    public void RecvControlledObjectChange(ObjectSatiety change) => companions?.FindByInstanceId(change.InstanceId)?.Execute(change);

    private void ClaimIfOwn(ControlledObjectController obj, int ownerId)
    {
        var own = self;
        if (own != null && own.playerId == ownerId) own.companion = obj;
    }
}
