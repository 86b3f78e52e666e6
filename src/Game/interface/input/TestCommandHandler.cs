/*
 * Turns a move command into a path for the own player, with no round trip in between. PlayerMove
 * has the map given at construction plan the path and hands the result to the player, so that map
 * must be the one the player walks on. Callers such as TestGestureHandler may issue any command,
 * as the empty bodies accept it without effect.
 */
using Engine;
using Game.session;
using Game.world;

namespace Game.@interface;

/// <summary>
/// A command handler for trying gestures without a server: a walk is planned on the local map and walked
/// at once; every other command is dropped. Installed by hand in the interaction manager's slot.
/// </summary>
public sealed class TestCommandHandler : ICommandHandler
{
    private readonly WorldMap m_map;

    public TestCommandHandler(WorldMap map) => m_map = map;

    /// <summary>
    /// Constant, because no command here is sent off to wait for an answer.
    /// </summary>
    public bool commandPending => false;

    public void PlayerMove(Vector2Int destGrid, ENeighbourGrid neighbor)
    {
        // Looked up on each call, so the handler may be made before the own player exists; until
        // then a move is ignored.
        var me = PlayerManager.singleton?.selfPlayer;
        if (me == null) return;
        var path = m_map.CalculatePath(me, destGrid, neighbor);
        // A null path leaves the player as they were.
        if (path != null) me.SetPathToDest(path);
    }

    /// <summary>
    /// TestGestureHandler loses nothing by these empty bodies: it changes the world itself and
    /// passes on only PlayerMove.
    /// </summary>
    public void PlayerLand() { }
    public void PlayerUse(ObjectController? target, Vector2Int gridPos) { }
    public void PlayerDrop(Vector2Int gridPos, int clothIndex) { }
    public void PlayerSelf(int clothIndex) { }
    public void PlayerGive(PlayerController target, Vector2Int gridPos) { }
    public void PlayerBaby(PlayerController target, Vector2Int gridPos) { }
    public void PlayerRemv(ContainerController? target, Vector2Int gridPos) { }
    public void PlayerSRmv(int clothIndex) { }
    public void PlayerKill(PlayerController? target, Vector2Int gridPos) { }
    public void PlayerSay(string text) { }
    public void PlayerNameSelf(string givenName, string familyName, string speech) { }
    public void PlayerNameChild(string givenName, string speech) { }
    public void PlayerNameObject(ControlledObjectController target, string givenName, string speech) { }
    public void PlayerCurse(int playerId, string speech, int x, int y, BanishCause cause, bool isChildRelated) { }
    public void PlayerConsumeExtraBenefit(string action, int itemId) { }
    public void PlayerPlayCustomAnimation(string guid) { }
    public void PlayerCommandCompanion(ControlledObjectController companion, int commandId, string vocalCommand) { }
    public void PlayerFeedPet(ControlledObjectController pet) { }
    public void PlayerUsePet(ControlledObjectController pet) { }
    public void SwitchTarget(int oldId, int newId, Vector2Int oldPos) { }
}
