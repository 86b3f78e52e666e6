/*
 * Implements the demo's command members as no-ops: each call returns at once, with no state
 * changed, nothing logged and no error raised. The virtual ones let a derived demo react to a
 * command by overriding it, while the rest are fixed here. None of them touches the hand or pause
 * state that the class's gesture animations use.
 */
using Engine;
using Game.session;
using Game.world;

namespace Game.tutorial;

/// <summary>The demo as the interaction manager's command handler: the player's touches change nothing in a replay.</summary>
public abstract partial class BaseDemoImpl
{
    /// <summary>
    /// Constant, because no command here starts anything that could be outstanding. It is not
    /// virtual, so an override that begins work of its own cannot report it through this property.
    /// </summary>
    public bool commandPending => false;

    /// <summary>
    /// The base body is empty, so an override loses nothing by not calling it.
    /// </summary>
    public virtual void PlayerMove(Vector2Int destGrid, ENeighbourGrid neighbor) { }
    public virtual void PlayerLand() { }
    /// <summary>
    /// The target may be null, so an override must be able to work from gridPos alone.
    /// </summary>
    public virtual void PlayerUse(ObjectController? target, Vector2Int gridPos) { }
    public virtual void PlayerDrop(Vector2Int gridPos, int clothIndex) { }
    public virtual void PlayerGive(PlayerController target, Vector2Int gridPos) { }
    public virtual void PlayerBaby(PlayerController target, Vector2Int gridPos) { }
    public virtual void PlayerRemv(ContainerController? target, Vector2Int gridPos) { }
    public virtual void PlayerSelf(int clothIndex) { }
    public virtual void PlayerSRmv(int clothIndex) { }
    public virtual void PlayerKill(PlayerController? target, Vector2Int gridPos) { }
    public virtual void PlayerSay(string text) { }
    public virtual void PlayerNameSelf(string givenName, string familyName, string speech) { }
    public virtual void PlayerNameChild(string givenName, string speech) { }
    public virtual void PlayerCurse(int playerId, string speech, int x, int y, BanishCause cause, bool isChildRelated) { }
    public virtual void PlayerConsumeExtraBenefit(string action, int itemId) { }
    public virtual void PlayerPlayCustomAnimation(string guid) { }
    public virtual void PlayerCommandCompanion(ControlledObjectController companion, int commandId, string vocalCommand) { }
    /// <summary>
    /// Not virtual, like the members after it: a derived demo cannot override these to react to
    /// them.
    /// </summary>
    public void PlayerNameObject(ControlledObjectController target, string givenName, string speech) { }
    public void PlayerFeedPet(ControlledObjectController pet) { }
    public void PlayerUsePet(ControlledObjectController pet) { }
    public void SwitchTarget(int oldId, int newId, Vector2Int oldPos) { }

    /// <summary>A replay logs in nowhere.</summary>
    public void Login(int sequenceNumber, bool tutorialMode) { }
}
