/*
 * Forms the boundary between parsed server messages and the code that reacts to them: a caller
 * hands over typed values, and the receiver is whatever class implements the interface. The
 * operations return nothing, so a receiver cannot report a result or a refusal through them.
 * BasicServerMessageProcessor gives each operation an empty virtual body, so a subclass overrides
 * those it reacts to and the rest pass silently. An operation added to the interface needs a body
 * in that class too, or the class no longer compiles.
 */
using Engine;
using Game.world;

namespace Game.session;

/// <summary>The receive operations of parsed server messages, one per kind of record.</summary>
public interface IServerMessageProcessor
{
    /// <summary>
    /// Four integers stand side by side, so swapping two of them, such as currPlayer and
    /// maxPlayers, still compiles; keep the order the same in callers and overrides.
    /// </summary>
    void RecvSequenceNumber(string serverId, string lineageId, int currPlayer, int maxPlayers, int sequenceNumber, int requiredVersion);
    /// <summary>
    /// The signature carries a reason even when accepted is true, so test accepted before acting on
    /// the reason.
    /// </summary>
    void RecvLoginResponse(bool accepted, ERejectionReason reason);
    void RecvMapChunkUpdate(MapChunkUpdate change);
    void RecvMapTileUpdate(MapTileUpdate change);
    void RecvMapOriginUpdate(MapOriginUpdate change);
    /// <summary>
    /// The id is passed beside the record; operations without one, such as RecvPlayerFoodUpdate,
    /// name no player in their signature.
    /// </summary>
    void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate change);
    void RecvPlayerDeathUpdate(int playerId, PlayerDeathUpdate change);
    void RecvPlayerDyingUpdate(int playerId, PlayerDyingUpdate change);
    void RecvPlayerMoveUpdate(int playerId, PlayerMoveUpdate change);
    void RecvPlayerSpeechUpdate(int playerId, PlayerSpeechUpdate change);
    void RecvPlayerFoodUpdate(PlayerFoodUpdate change);
    void RecvPlayerLineageUpdate(int playerId, PlayerLineageUpdate change);
    void RecvPlayerNameUpdate(int playerId, PlayerNameUpdate change);
    void RecvPlayerAnimationUpdate(int playerId, PlayerAnimationUpdate change);
    void RecvPlayerLifeScoreUpdate(PlayerLifeScoreUpdate change);
    void RecvServerForceShutdown();
    void RecvServerSoftShutdown(int forceShutdownInSeconds);
    void RecvMonumentCall(MonumentCallUpdate change);
    void RecvGraveCreated(int playerId, GraveCreationUpdate change);
    void RecvGraveMoved(GraveMoveUpdate change);
    void RecvFamilyLanguage(string familyLanguage);
    /// <summary>
    /// Two adjacent flags: a call that swaps type and remove still compiles, so named arguments
    /// help here.
    /// </summary>
    void RecvHomeMarker(int x, int y, bool type, bool remove);
    void RecvApocalypseUpdate(ApocalypseUpdate change);
    void RecvNotification(string message, string language, float minShowSeconds, float maxShowSeconds, bool isPrivate);
    void RecvCurseTokenUpdate(int numTokens);
    void RecvCurseLevelUpdate(int playerId, PlayerCurseLevelUpdate change);
    void RecvPlayerOutOfRangeUpdate(int playerId, PlayerOutOfRangeUpdate change);
    /// <summary>
    /// Both ids are passed whether success is true or false, so check the flag before replacing the
    /// old id; old comes before new, as in SwitchTarget.
    /// </summary>
    void RecvTargetPlayerUpdate(bool success, int oldPlayerId, int newPlayerId);
    void RecvPlayerHeatUpdate(PlayerHeatUpdate change);
    /// <summary>
    /// Carries no data, so an implementation that acts here has to work from what it kept from
    /// earlier calls.
    /// </summary>
    void RecvFrameComplete();
    void RecvPlayerEmotionUpdate(int playerId, PlayerEmotionUpdate change);
    void RecvLocationSpeechUpdate(LocationSpeechUpdate change);
    void RecvPowerlessUpdate(bool powerlessOn, int shutdownInSeconds);
    /// <summary>
    /// A separate operation, not an overload of RecvControlledObjectChange, so overriding one
    /// leaves the other as it was.
    /// </summary>
    void RecvControlledObjectUpdate(ObjectUpdate update);
    /// <summary>
    /// The eight overloads differ only in their record type, and the compiler picks one from the
    /// argument's declared type. A caller that holds the change as a common base type has to cast
    /// or switch on it first.
    /// </summary>
    void RecvControlledObjectChange(ObjectMoveBegin change);
    void RecvControlledObjectChange(ObjectMoveEnd change);
    void RecvControlledObjectChange(ObjectSpawned change);
    void RecvControlledObjectChange(ObjectDespawned change);
    void RecvControlledObjectChange(ObjectTransition change);
    void RecvControlledObjectChange(ObjectNamed change);
    void RecvControlledObjectChange(ObjectAbilities change);
    void RecvControlledObjectChange(ObjectSatiety change);
    /// <summary>
    /// Takes guid, compression number and data in the order PLAY_ANIM sends them; the data is still
    /// a string, so an implementation that needs bytes has to convert it.
    /// </summary>
    void RecvAnimationDefinition(string animGuid, int compress, string data64);
}

/// <summary>A processor whose every operation does nothing; offline processors override what they need.</summary>
public class BasicServerMessageProcessor : Component, IServerMessageProcessor
{
    /// <summary>
    /// Replace these bodies with override: a subclass method of the same signature without that
    /// keyword only hides this one, and a call through the interface still lands here unless the
    /// subclass lists the interface again.
    /// </summary>
    public virtual void RecvSequenceNumber(string serverId, string lineageId, int currPlayer, int maxPlayers, int sequenceNumber, int requiredVersion) { }
    /// <summary>
    /// A rejected login is ignored as quietly as an accepted one, so a subclass that depends on the
    /// outcome must override this.
    /// </summary>
    public virtual void RecvLoginResponse(bool accepted, ERejectionReason reason) { }
    public virtual void RecvMapChunkUpdate(MapChunkUpdate change) { }
    public virtual void RecvMapTileUpdate(MapTileUpdate change) { }
    public virtual void RecvMapOriginUpdate(MapOriginUpdate change) { }
    public virtual void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate change) { }
    public virtual void RecvPlayerDeathUpdate(int playerId, PlayerDeathUpdate change) { }
    public virtual void RecvPlayerDyingUpdate(int playerId, PlayerDyingUpdate change) { }
    public virtual void RecvPlayerMoveUpdate(int playerId, PlayerMoveUpdate change) { }
    public virtual void RecvPlayerSpeechUpdate(int playerId, PlayerSpeechUpdate change) { }
    public virtual void RecvPlayerFoodUpdate(PlayerFoodUpdate change) { }
    public virtual void RecvPlayerLineageUpdate(int playerId, PlayerLineageUpdate change) { }
    public virtual void RecvPlayerNameUpdate(int playerId, PlayerNameUpdate change) { }
    public virtual void RecvPlayerAnimationUpdate(int playerId, PlayerAnimationUpdate change) { }
    public virtual void RecvPlayerLifeScoreUpdate(PlayerLifeScoreUpdate change) { }
    public virtual void RecvServerForceShutdown() { }
    public virtual void RecvServerSoftShutdown(int forceShutdownInSeconds) { }
    public virtual void RecvMonumentCall(MonumentCallUpdate change) { }
    public virtual void RecvGraveCreated(int playerId, GraveCreationUpdate change) { }
    public virtual void RecvGraveMoved(GraveMoveUpdate change) { }
    public virtual void RecvFamilyLanguage(string familyLanguage) { }
    public virtual void RecvHomeMarker(int x, int y, bool type, bool remove) { }
    public virtual void RecvApocalypseUpdate(ApocalypseUpdate change) { }
    public virtual void RecvNotification(string message, string language, float minShowSeconds, float maxShowSeconds, bool isPrivate) { }
    public virtual void RecvCurseTokenUpdate(int numTokens) { }
    public virtual void RecvCurseLevelUpdate(int playerId, PlayerCurseLevelUpdate change) { }
    public virtual void RecvPlayerOutOfRangeUpdate(int playerId, PlayerOutOfRangeUpdate change) { }
    public virtual void RecvTargetPlayerUpdate(bool success, int oldPlayerId, int newPlayerId) { }
    public virtual void RecvPlayerHeatUpdate(PlayerHeatUpdate change) { }
    /// <summary>
    /// Since the body is empty, an override loses nothing by not calling the base.
    /// </summary>
    public virtual void RecvFrameComplete() { }
    public virtual void RecvPlayerEmotionUpdate(int playerId, PlayerEmotionUpdate change) { }
    public virtual void RecvLocationSpeechUpdate(LocationSpeechUpdate change) { }
    public virtual void RecvPowerlessUpdate(bool powerlessOn, int shutdownInSeconds) { }
    public virtual void RecvControlledObjectUpdate(ObjectUpdate update) { }
    /// <summary>
    /// Overriding this overload leaves the other seven empty; a subclass that tracks objects has to
    /// choose for each record type.
    /// </summary>
    public virtual void RecvControlledObjectChange(ObjectMoveBegin change) { }
    public virtual void RecvControlledObjectChange(ObjectMoveEnd change) { }
    public virtual void RecvControlledObjectChange(ObjectSpawned change) { }
    public virtual void RecvControlledObjectChange(ObjectDespawned change) { }
    public virtual void RecvControlledObjectChange(ObjectTransition change) { }
    public virtual void RecvControlledObjectChange(ObjectNamed change) { }
    public virtual void RecvControlledObjectChange(ObjectAbilities change) { }
    public virtual void RecvControlledObjectChange(ObjectSatiety change) { }
    /// <summary>
    /// The string is neither decoded nor checked here, so malformed data goes unnoticed until an
    /// override reads it.
    /// </summary>
    public virtual void RecvAnimationDefinition(string animGuid, int compress, string data64) { }
}
