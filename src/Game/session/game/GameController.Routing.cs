/*
 * Sends each message the parser delivers on by what it concerns. Map, player and companion
 * messages go straight to m_router, which drops those that target the world until Start has
 * replaced it with one that knows the map and players. Grave moves, monument calls, the apocalypse
 * and located speech are committed to the session's own change stream and come back through the
 * matching Execute overload. The other notices raise their event at once, without waiting for a
 * frame. The Execute methods share Anchor, which turns server positions into map positions.
 */
using Engine;
using Game.world;
using Game.core;

namespace Game.session;

/// <summary>
/// Where each parsed server message goes: the router commits what targets the world (map, players, companions);
/// the session keeps the records that target itself and the notices its head-up display shows.
/// </summary>
public partial class GameController
{
    // Until the session has found the scene's world the router drops what targets it.
    private SessionRouter m_router = new(null, null, false);

    public void RecvMapChunkUpdate(MapChunkUpdate change) => m_router.RecvMapChunkUpdate(change);
    public void RecvMapTileUpdate(MapTileUpdate change) => m_router.RecvMapTileUpdate(change);
    public void RecvMapOriginUpdate(MapOriginUpdate change) => m_router.RecvMapOriginUpdate(change);

    public void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate change) => m_router.RecvPlayerStatusUpdate(playerId, change);
    public void RecvPlayerDeathUpdate(int playerId, PlayerDeathUpdate change) => m_router.RecvPlayerDeathUpdate(playerId, change);
    public void RecvPlayerDyingUpdate(int playerId, PlayerDyingUpdate change) => m_router.RecvPlayerDyingUpdate(playerId, change);
    public void RecvPlayerMoveUpdate(int playerId, PlayerMoveUpdate change) => m_router.RecvPlayerMoveUpdate(playerId, change);
    public void RecvPlayerSpeechUpdate(int playerId, PlayerSpeechUpdate change) => m_router.RecvPlayerSpeechUpdate(playerId, change);
    public void RecvPlayerLineageUpdate(int playerId, PlayerLineageUpdate change) => m_router.RecvPlayerLineageUpdate(playerId, change);
    public void RecvPlayerNameUpdate(int playerId, PlayerNameUpdate change) => m_router.RecvPlayerNameUpdate(playerId, change);
    public void RecvPlayerAnimationUpdate(int playerId, PlayerAnimationUpdate change) => m_router.RecvPlayerAnimationUpdate(playerId, change);
    public void RecvGraveCreated(int playerId, GraveCreationUpdate change) => m_router.RecvGraveCreated(playerId, change);
    public void RecvCurseLevelUpdate(int playerId, PlayerCurseLevelUpdate change) => m_router.RecvCurseLevelUpdate(playerId, change);
    public void RecvPlayerOutOfRangeUpdate(int playerId, PlayerOutOfRangeUpdate change) => m_router.RecvPlayerOutOfRangeUpdate(playerId, change);
    public void RecvPlayerEmotionUpdate(int playerId, PlayerEmotionUpdate change) => m_router.RecvPlayerEmotionUpdate(playerId, change);
    public void RecvPlayerFoodUpdate(PlayerFoodUpdate change) => m_router.RecvPlayerFoodUpdate(change);
    public void RecvPlayerHeatUpdate(PlayerHeatUpdate change) => m_router.RecvPlayerHeatUpdate(change);

    public void RecvPlayerLifeScoreUpdate(PlayerLifeScoreUpdate change) => m_router.RecvPlayerLifeScoreUpdate(change);
    public void RecvFamilyLanguage(string familyLanguage) => m_router.RecvFamilyLanguage(familyLanguage);
    public void RecvHomeMarker(int x, int y, bool type, bool remove) => m_router.RecvHomeMarker(x, y, type, remove);
    public void RecvAnimationDefinition(string animGuid, int compress, string data64) => m_router.RecvAnimationDefinition(animGuid, compress, data64);

    public void RecvServerSoftShutdown(int forceShutdownInSeconds) => m_serverSoftShutdownEvent.Invoke(forceShutdownInSeconds);
    /// <summary>
    /// The record waits in the change stream for its server frame; its own Execute then calls back
    /// the overload below for its type. A new session-wide record needs both a Commit here and such
    /// an overload.
    /// </summary>
    public void RecvMonumentCall(MonumentCallUpdate change) => Commit(change);
    public void RecvGraveMoved(GraveMoveUpdate change) => Commit(change);
    public void RecvApocalypseUpdate(ApocalypseUpdate change) => Commit(change);
    public void RecvCurseTokenUpdate(int numTokens) => m_curseTokenUpdateEvent.Invoke(numTokens);
    public void RecvFrameComplete() => FrameCounter.Tick();
    public void RecvLocationSpeechUpdate(LocationSpeechUpdate change) => Commit(change);
    public void RecvPowerlessUpdate(bool powerlessOn, int shutdownInSeconds) => m_powerlessModeUpdateEvent.Invoke(powerlessOn, shutdownInSeconds);

    /// <summary>A private notice is only for a playing own player.</summary>
    public void RecvNotification(string message, string language, float minShowSeconds, float maxShowSeconds, bool isPrivate)
    {
        // A private notice that comes too early, or while observing, is dropped and not kept for
        // later; one that is not private passes in every state.
        if (isPrivate && (m_players == null || m_players.selfPlayer == null || m_observerMode)) return;
        m_notificationEvent.Invoke(message, language, minShowSeconds, maxShowSeconds);
    }

    public override void Execute(ApocalypseUpdate change)
    {
        // Set before the event, so a listener that reads apocalypseTriggered already sees true.
        m_apocalypseTriggered = true;
        m_apocalypseEvent.Invoke();
    }

    public override void Execute(MonumentCallUpdate change)
    {
        if (m_players == null || m_players.selfPlayer == null) return;
        // The marker is kept relative to the map's anchor: with an anchor of (100, 50), a monument
        // at (103, 48) is marked at (3, -2).
        m_players.SetAncientHomeMarkerForSelf(new Vector2Int(change.posX, change.posY) - Anchor(), change.monumentId);
    }

    public override void Execute(GraveMoveUpdate change)
    {
        if (m_players == null) return;
        // Read once, so that both ends of the move are shifted by the same amount.
        var a = Anchor();
        m_players.MoveGraveInfo(change.srcPosX - a.x, change.srcPosY - a.y, change.dstPosX - a.x, change.dstPosY - a.y);
    }

    /// <summary>The text is Base64 of UTF-8 after an optional ":"; text that is not is shown as it came.</summary>
    public override void Execute(LocationSpeechUpdate change)
    {
        var text = change.text ?? "";
        // One leading colon goes before decoding, since it is no Base64 character: ":SGk=" becomes
        // "SGk=" and then "Hi". If decoding fails, the text is shown without that colon.
        if (text.StartsWith(':')) text = text[1..];
        if (Base64Text.TryDecode(text, out var decoded)) text = decoded;
        // Unlike the marker and the grave, the position goes out as the server sent it, so
        // listeners must allow for the anchor themselves.
        m_locationSpeechUpdateEvent.Invoke(change.posX, change.posY, text);
    }

    /// <summary>
    /// Taken when a record runs, not when it arrives, so it is the anchor of that moment. Without a
    /// map it is zero and positions pass unchanged.
    /// </summary>
    private Vector2Int Anchor() => m_map != null ? m_map.anchor : Vector2Int.zero;
}
