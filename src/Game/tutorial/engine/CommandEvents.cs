/*
 * Implements one command interface twice: a component that passes speech and two kinds of naming
 * on as events, and a plain object that passes nothing on. A caller holding an ICommandHandler
 * gets either an event raised on that instance or an exception, so it must expect both outcomes.
 * Both classes build their refusals through the same helper, which keeps the error text identical.
 * A command added to the interface without a default body has to be answered in both classes.
 */
using Engine;
using Game.session;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The tutorial's command handler: typed speech and the two namings raise events for the lesson steps;
/// every other command is refused with a not-implemented error, which the engine logs. Nothing is sent.
/// Names and speech arrive as the display hands them to a command, Base64 of UTF-8.
/// </summary>
public sealed class CommandEvents : Component, ICommandHandler
{
    /// <summary>(given name, speech).</summary>
    public sealed class NameChildEvent : EngineEvent<string, string>;
    /// <summary>(given name, family name, speech).</summary>
    public sealed class NameSelfEvent : EngineEvent<string, string, string>;
    /// <summary>(text).</summary>
    public sealed class PlayerSayEvent : EngineEvent<string>;

    /// <summary>
    /// Created together with the component and never replaced, so a step can subscribe before the
    /// first command arrives. The events belong to the instance: a listener on one CommandEvents
    /// hears nothing from another.
    /// </summary>
    public readonly NameChildEvent OnNameChild = new();
    public readonly NameSelfEvent OnNameSelf = new();
    public readonly PlayerSayEvent OnPlayerSay = new();

    /// <summary>A stored flag; nothing in the tutorial sets it.</summary>
    public bool commandPending { get; set; }

    /// <summary>
    /// The text goes on undecoded, so a listener has to decode it before comparing words: "hi"
    /// arrives as "aGk=".
    /// </summary>
    public void PlayerSay(string text) => OnPlayerSay.Invoke(text);
    /// <summary>
    /// All three arguments are strings, so a swapped order would compile unnoticed. Keep given
    /// name, family name, speech in step with the event's type arguments.
    /// </summary>
    public void PlayerNameSelf(string givenName, string familyName, string speech) => OnNameSelf.Invoke(givenName, familyName, speech);
    public void PlayerNameChild(string givenName, string speech) => OnNameChild.Invoke(givenName, speech);

    /// <summary>
    /// The throw stands in for the whole body: no argument is read and no state changes before it.
    /// To let a lesson use a refused command, give it an event and invoke that here, as the speech
    /// and naming methods do.
    /// </summary>
    public void PlayerMove(Vector2Int destGrid, ENeighbourGrid neighbor) => throw Refused(nameof(PlayerMove));
    public void PlayerLand() => throw Refused(nameof(PlayerLand));
    /// <summary>
    /// A null target is refused exactly like a real one, because the argument is never looked at.
    /// </summary>
    public void PlayerUse(ObjectController? target, Vector2Int gridPos) => throw Refused(nameof(PlayerUse));
    public void PlayerDrop(Vector2Int gridPos, int clothIndex) => throw Refused(nameof(PlayerDrop));
    public void PlayerSelf(int clothIndex) => throw Refused(nameof(PlayerSelf));
    public void PlayerGive(PlayerController target, Vector2Int gridPos) => throw Refused(nameof(PlayerGive));
    public void PlayerBaby(PlayerController target, Vector2Int gridPos) => throw Refused(nameof(PlayerBaby));
    public void PlayerRemv(ContainerController? target, Vector2Int gridPos) => throw Refused(nameof(PlayerRemv));
    public void PlayerSRmv(int clothIndex) => throw Refused(nameof(PlayerSRmv));
    public void PlayerKill(PlayerController? target, Vector2Int gridPos) => throw Refused(nameof(PlayerKill));
    /// <summary>
    /// Unlike naming oneself or a child, naming an object raises no event and ends in the refusal.
    /// </summary>
    public void PlayerNameObject(ControlledObjectController target, string givenName, string speech) => throw Refused(nameof(PlayerNameObject));
    public void PlayerCurse(int playerId, string speech, int x, int y, BanishCause cause, bool isChildRelated) => throw Refused(nameof(PlayerCurse));
    public void PlayerConsumeExtraBenefit(string action, int itemId) => throw Refused(nameof(PlayerConsumeExtraBenefit));
    public void PlayerPlayCustomAnimation(string guid) => throw Refused(nameof(PlayerPlayCustomAnimation));
    public void PlayerCommandCompanion(ControlledObjectController companion, int commandId, string vocalCommand) => throw Refused(nameof(PlayerCommandCompanion));
    public void PlayerFeedPet(ControlledObjectController pet) => throw Refused(nameof(PlayerFeedPet));
    public void PlayerUsePet(ControlledObjectController pet) => throw Refused(nameof(PlayerUsePet));
    public void SwitchTarget(int oldId, int newId, Vector2Int oldPos) => throw Refused(nameof(SwitchTarget));

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw stays in the refused method and
    /// the stack trace starts there. It is static so that DummyCommandHandler can use it without a
    /// component. PlayerLand, for example, gives "The offline tutorial has no PlayerLand command."
    /// </summary>
    internal static NotImplementedException Refused(string command) => new($"The offline tutorial has no {command} command.");
}

/// <summary>A command handler that refuses every command; for trying gestures where nothing may be sent.</summary>
public sealed class DummyCommandHandler : ICommandHandler
{
    /// <summary>
    /// Starts false and is not touched by any command here, so a caller that sets it before a
    /// refused call finds it still set afterwards.
    /// </summary>
    public bool commandPending { get; set; }

    /// <summary>
    /// The message matches the one from CommandEvents word for word; only the stack trace tells
    /// which handler refused.
    /// </summary>
    public void PlayerMove(Vector2Int destGrid, ENeighbourGrid neighbor) => throw CommandEvents.Refused(nameof(PlayerMove));
    public void PlayerLand() => throw CommandEvents.Refused(nameof(PlayerLand));
    public void PlayerUse(ObjectController? target, Vector2Int gridPos) => throw CommandEvents.Refused(nameof(PlayerUse));
    public void PlayerDrop(Vector2Int gridPos, int clothIndex) => throw CommandEvents.Refused(nameof(PlayerDrop));
    public void PlayerSelf(int clothIndex) => throw CommandEvents.Refused(nameof(PlayerSelf));
    public void PlayerGive(PlayerController target, Vector2Int gridPos) => throw CommandEvents.Refused(nameof(PlayerGive));
    public void PlayerBaby(PlayerController target, Vector2Int gridPos) => throw CommandEvents.Refused(nameof(PlayerBaby));
    public void PlayerRemv(ContainerController? target, Vector2Int gridPos) => throw CommandEvents.Refused(nameof(PlayerRemv));
    public void PlayerSRmv(int clothIndex) => throw CommandEvents.Refused(nameof(PlayerSRmv));
    public void PlayerKill(PlayerController? target, Vector2Int gridPos) => throw CommandEvents.Refused(nameof(PlayerKill));
    /// <summary>
    /// Speech and the namings below throw here, whereas CommandEvents accepts them, so swapping one
    /// handler for the other changes what the caller must catch.
    /// </summary>
    public void PlayerSay(string text) => throw CommandEvents.Refused(nameof(PlayerSay));
    public void PlayerNameSelf(string givenName, string familyName, string speech) => throw CommandEvents.Refused(nameof(PlayerNameSelf));
    public void PlayerNameChild(string givenName, string speech) => throw CommandEvents.Refused(nameof(PlayerNameChild));
    public void PlayerNameObject(ControlledObjectController target, string givenName, string speech) => throw CommandEvents.Refused(nameof(PlayerNameObject));
    public void PlayerCurse(int playerId, string speech, int x, int y, BanishCause cause, bool isChildRelated) => throw CommandEvents.Refused(nameof(PlayerCurse));
    public void PlayerConsumeExtraBenefit(string action, int itemId) => throw CommandEvents.Refused(nameof(PlayerConsumeExtraBenefit));
    public void PlayerPlayCustomAnimation(string guid) => throw CommandEvents.Refused(nameof(PlayerPlayCustomAnimation));
    public void PlayerCommandCompanion(ControlledObjectController companion, int commandId, string vocalCommand) => throw CommandEvents.Refused(nameof(PlayerCommandCompanion));
    public void PlayerFeedPet(ControlledObjectController pet) => throw CommandEvents.Refused(nameof(PlayerFeedPet));
    public void PlayerUsePet(ControlledObjectController pet) => throw CommandEvents.Refused(nameof(PlayerUsePet));
    public void SwitchTarget(int oldId, int newId, Vector2Int oldPos) => throw CommandEvents.Refused(nameof(SwitchTarget));
}
