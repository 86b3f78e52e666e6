using Engine;
using Game.world;

namespace Game.session;

/// <summary>
/// The player actions the input side asks for, each one client command. Cells are client cells; texts are
/// Base64 of their UTF-8 bytes already.
/// </summary>
public interface ICommandHandler
{
    /// <summary>A world action waits until the own player stands still.</summary>
    bool commandPending { get; }
    void PlayerMove(Vector2Int destGrid, ENeighbourGrid neighbor);
    void PlayerLand();
    /// <summary>The held object used on the target at the cell; without a target, on the bare ground of the cell.</summary>
    void PlayerUse(ObjectController? target, Vector2Int gridPos);
    void PlayerDrop(Vector2Int gridPos, int clothIndex);
    void PlayerSelf(int clothIndex);
    void PlayerGive(PlayerController target, Vector2Int gridPos);
    void PlayerBaby(PlayerController target, Vector2Int gridPos);
    /// <summary>Takes from the cell: out of the container there, or the thing lying there when no container is named.</summary>
    void PlayerRemv(ContainerController? target, Vector2Int gridPos);
    void PlayerSRmv(int clothIndex);
    void PlayerKill(PlayerController? target, Vector2Int gridPos);
    void PlayerSay(string text);
    void PlayerNameSelf(string givenName, string familyName, string speech);
    void PlayerNameChild(string givenName, string speech);
    void PlayerNameObject(ControlledObjectController target, string givenName, string speech);
    void PlayerCurse(int playerId, string speech, int x, int y, BanishCause cause, bool isChildRelated);
    void PlayerConsumeExtraBenefit(string action, int itemId);
    void PlayerPlayCustomAnimation(string guid);
    void PlayerCommandCompanion(ControlledObjectController companion, int commandId, string vocalCommand);
    void PlayerFeedPet(ControlledObjectController pet);
    void PlayerUsePet(ControlledObjectController pet);
    void SwitchTarget(int oldId, int newId, Vector2Int oldPos);
}
