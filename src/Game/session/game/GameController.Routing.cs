using Engine;
using Game.animation;
using Game.lobby;
using Game.world;
using Game.core;

namespace Game.session;

/// <summary>Where each parsed server message goes: the map, one player, one companion, or the session itself.</summary>
public partial class GameController
{
    // A player first reported this far from the own player is kept as a placeholder, not shown.
    private const int kShowRange = 80;

    public void RecvMapChunkUpdate(MapChunkUpdate change) => m_map?.Commit(change);
    public void RecvMapTileUpdate(MapTileUpdate change) => m_map?.Commit(change);
    public void RecvMapOriginUpdate(MapOriginUpdate change) => m_map?.Commit(change);

    /// <summary>Only status records make players: shown when near the own player (or when there is none yet), else held as placeholders.</summary>
    public void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate change)
    {
        var players = m_players;
        if (players == null) return;
        var player = players.GetRealPlayer(playerId);
        var anchor = m_map != null ? m_map.anchor : Vector2Int.zero;
        var self = players.selfPlayer;
        if (player == null && self != null)
        {
            var d = new Vector2Int(change.destX, change.destY) - anchor - self.GetGridPos(false);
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
        if ((!ReferenceEquals(player, players.selfPlayer) || m_observerMode) && player.speed > 0 && !change.forced)
            player.TryTruncatePathToServerDest(change.destX, change.destY);
        player.Commit(change);
    }

    public void RecvPlayerDeathUpdate(int playerId, PlayerDeathUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerDyingUpdate(int playerId, PlayerDyingUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerMoveUpdate(int playerId, PlayerMoveUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerSpeechUpdate(int playerId, PlayerSpeechUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerLineageUpdate(int playerId, PlayerLineageUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerNameUpdate(int playerId, PlayerNameUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerAnimationUpdate(int playerId, PlayerAnimationUpdate change) => ToPlayer(playerId, change);
    public void RecvGraveCreated(int playerId, GraveCreationUpdate change) => ToPlayer(playerId, change);
    public void RecvCurseLevelUpdate(int playerId, PlayerCurseLevelUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerOutOfRangeUpdate(int playerId, PlayerOutOfRangeUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerEmotionUpdate(int playerId, PlayerEmotionUpdate change) => ToPlayer(playerId, change);
    public void RecvPlayerFoodUpdate(PlayerFoodUpdate change) => ToSelf(change);
    public void RecvPlayerHeatUpdate(PlayerHeatUpdate change) => ToSelf(change);

    /// <summary>The shown player, else its placeholder; a record for neither is dropped.</summary>
    private void ToPlayer(int playerId, PlayerChange change) => m_players?.FindIPlayer(playerId)?.Commit(change);

    private void ToSelf(PlayerChange change)
    {
        var self = m_players != null ? m_players.selfPlayer : null;
        self?.Commit(change);
    }

    /// <summary>The account's score goes to the life-score keeper; the session's own score is not used.</summary>
    public void RecvPlayerLifeScoreUpdate(PlayerLifeScoreUpdate change)
    {
        var keeper = LifeScoreManager.singleton;
        if (keeper != null) keeper.LifeScore = change.accumulatedScore;
    }

    public void RecvServerSoftShutdown(int forceShutdownInSeconds) => m_serverSoftShutdownEvent.Invoke(forceShutdownInSeconds);
    public void RecvMonumentCall(MonumentCallUpdate change) => Commit(change);
    public void RecvGraveMoved(GraveMoveUpdate change) => Commit(change);
    public void RecvFamilyLanguage(string familyLanguage) => m_players?.SetSelfFamilyLanguage(familyLanguage);

    /// <summary>Marker cells go as the server sent them.</summary>
    public void RecvHomeMarker(int x, int y, bool type, bool remove)
    {
        if (m_players == null) return;
        if (remove) m_players.RemoveHomeMarkerPosition(x, y);
        else m_players.SetHomeMarkerPosition(x, y, type);
    }

    public void RecvApocalypseUpdate(ApocalypseUpdate change) => Commit(change);
    public void RecvCurseTokenUpdate(int numTokens) => m_curseTokenUpdateEvent.Invoke(numTokens);
    public void RecvFrameComplete() => FrameCounter.Tick();
    public void RecvLocationSpeechUpdate(LocationSpeechUpdate change) => Commit(change);
    public void RecvPowerlessUpdate(bool powerlessOn, int shutdownInSeconds) => m_powerlessModeUpdateEvent.Invoke(powerlessOn, shutdownInSeconds);

    /// <summary>A private notice is only for a playing own player.</summary>
    public void RecvNotification(string message, string language, float minShowSeconds, float maxShowSeconds, bool isPrivate)
    {
        if (isPrivate && (m_players == null || m_players.selfPlayer == null || m_observerMode)) return;
        m_notificationEvent.Invoke(message, language, minShowSeconds, maxShowSeconds);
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

    public override void Execute(ApocalypseUpdate change)
    {
        m_apocalypseTriggered = true;
        m_apocalypseEvent.Invoke();
    }

    public override void Execute(MonumentCallUpdate change)
    {
        if (m_players == null || m_players.selfPlayer == null) return;
        m_players.SetAncientHomeMarkerForSelf(new Vector2Int(change.posX, change.posY) - Anchor(), change.monumentId);
    }

    public override void Execute(GraveMoveUpdate change)
    {
        if (m_players == null) return;
        var a = Anchor();
        m_players.MoveGraveInfo(change.srcPosX - a.x, change.srcPosY - a.y, change.dstPosX - a.x, change.dstPosY - a.y);
    }

    /// <summary>The text is Base64 of UTF-8 after an optional ":"; text that is not is shown as it came.</summary>
    public override void Execute(LocationSpeechUpdate change)
    {
        var text = change.text ?? "";
        if (text.StartsWith(':')) text = text[1..];
        if (Base64Text.TryDecode(text, out var decoded)) text = decoded;
        m_locationSpeechUpdateEvent.Invoke(change.posX, change.posY, text);
    }

    private Vector2Int Anchor() => m_map != null ? m_map.anchor : Vector2Int.zero;
}
