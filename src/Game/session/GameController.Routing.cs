using Engine;
using Game.lobby;

namespace Game.session;

/// <summary>
/// Where each parsed server message goes. Player, companion, grave and marker records need the scene's player
/// registry; until one is wired into the session they have no player to reach and are dropped.
/// </summary>
public partial class GameController
{
    public void RecvMapChunkUpdate(MapChunkUpdate change) => m_map?.Commit(change);
    public void RecvMapTileUpdate(MapTileUpdate change) => m_map?.Commit(change);
    public void RecvMapOriginUpdate(MapOriginUpdate change) => m_map?.Commit(change);

    public void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate change) { }
    public void RecvPlayerDeathUpdate(int playerId, PlayerDeathUpdate change) { }
    public void RecvPlayerDyingUpdate(int playerId, PlayerDyingUpdate change) { }
    public void RecvPlayerMoveUpdate(int playerId, PlayerMoveUpdate change) { }
    public void RecvPlayerSpeechUpdate(int playerId, PlayerSpeechUpdate change) { }
    public void RecvPlayerFoodUpdate(PlayerFoodUpdate change) { }
    public void RecvPlayerLineageUpdate(int playerId, PlayerLineageUpdate change) { }
    public void RecvPlayerNameUpdate(int playerId, PlayerNameUpdate change) { }
    public void RecvPlayerAnimationUpdate(int playerId, PlayerAnimationUpdate change) { }
    public void RecvGraveCreated(int playerId, GraveCreationUpdate change) { }
    public void RecvCurseLevelUpdate(int playerId, PlayerCurseLevelUpdate change) { }
    public void RecvPlayerOutOfRangeUpdate(int playerId, PlayerOutOfRangeUpdate change) { }
    public void RecvPlayerHeatUpdate(PlayerHeatUpdate change) { }
    public void RecvPlayerEmotionUpdate(int playerId, PlayerEmotionUpdate change) { }
    public void RecvMonumentCall(MonumentCallUpdate change) { }
    public void RecvGraveMoved(GraveMoveUpdate change) { }
    public void RecvFamilyLanguage(string familyLanguage) { }
    public void RecvHomeMarker(int x, int y, bool type, bool remove) { }
    public void RecvControlledObjectUpdate(ObjectUpdate update) { }
    public void RecvControlledObjectChange(ObjectMoveBegin change) { }
    public void RecvControlledObjectChange(ObjectMoveEnd change) { }
    public void RecvControlledObjectChange(ObjectSpawned change) { }
    public void RecvControlledObjectChange(ObjectDespawned change) { }
    public void RecvControlledObjectChange(ObjectTransition change) { }
    public void RecvControlledObjectChange(ObjectNamed change) { }
    public void RecvControlledObjectChange(ObjectAbilities change) { }
    public void RecvControlledObjectChange(ObjectSatiety change) { }
    public void RecvAnimationDefinition(string animGuid, int compress, string data64) { }

    /// <summary>The account's score goes to the life-score keeper; the session's own score is not used.</summary>
    public void RecvPlayerLifeScoreUpdate(PlayerLifeScoreUpdate change)
    {
        var keeper = LifeScoreManager.singleton;
        if (keeper != null) keeper.LifeScore = change.accumulatedScore;
    }

    public void RecvServerSoftShutdown(int forceShutdownInSeconds) => m_serverSoftShutdownEvent.Invoke(forceShutdownInSeconds);
    public void RecvCurseTokenUpdate(int numTokens) => m_curseTokenUpdateEvent.Invoke(numTokens);
    public void RecvPowerlessUpdate(bool powerlessOn, int shutdownInSeconds) => m_powerlessModeUpdateEvent.Invoke(powerlessOn, shutdownInSeconds);
    public void RecvFrameComplete() => FrameCounter.Tick();
    public void RecvApocalypseUpdate(ApocalypseUpdate change) => Commit(change);
    public void RecvLocationSpeechUpdate(LocationSpeechUpdate change) => Commit(change);

    /// <summary>A private notice is only for a playing own player, which needs the registry; others always show.</summary>
    public void RecvNotification(string message, string language, float minShowSeconds, float maxShowSeconds, bool isPrivate)
    {
        if (isPrivate) return;
        m_notificationEvent.Invoke(message, language, minShowSeconds, maxShowSeconds);
    }

    public void Execute(ApocalypseUpdate change)
    {
        m_apocalypseTriggered = true;
        m_apocalypseEvent.Invoke();
    }

    /// <summary>The text is Base64 of UTF-8 after an optional ":"; text that is not is shown as it came.</summary>
    public void Execute(LocationSpeechUpdate change)
    {
        var text = change.text ?? "";
        if (text.StartsWith(':')) text = text[1..];
        if (TryDecodeBase64Text(text, out var decoded)) text = decoded;
        m_locationSpeechUpdateEvent.Invoke(change.posX, change.posY, text);
    }
}
