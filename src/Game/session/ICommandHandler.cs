using Engine;
using Game.world;

namespace Game.session;

/// <summary>What a curse vote points at; sent as its number.</summary>
public enum BanishCause
{
    NONE = 0,
    PLAYER = 1,
    TILELOG = 2,
    GRAVE = 3,
}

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
    void PlayerUse(ObjectController target, Vector2Int gridPos);
    void PlayerDrop(Vector2Int gridPos, int clothIndex);
    void PlayerSelf(int clothIndex);
    void PlayerGive(PlayerController target, Vector2Int gridPos);
    void PlayerBaby(PlayerController target, Vector2Int gridPos);
    void PlayerRemv(ContainerController target, Vector2Int gridPos);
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

/// <summary>
/// What the command sender asks of the map window, the own player, the people and companions it names and
/// the stored animations. The session installs the implementation over its world; tests use small fakes.
/// </summary>
public interface ICommandWorld
{
    /// <summary>Added to client cells to make server cells.</summary>
    Vector2Int anchor { get; }
    /// <summary>The own player, or none.</summary>
    PlayerController? self { get; }
    bool IsMoving(PlayerController player);
    /// <summary>The player's current client cell.</summary>
    Vector2Int GetGridPos(PlayerController player);
    int GetPlayerId(PlayerController player);
    /// <summary>The player's age in years.</summary>
    float GetAge(PlayerController player);
    /// <summary>The player is carried by another player.</summary>
    bool IsHeldByOther(PlayerController player);
    void TryToJumpOutOfArms(PlayerController player);
    /// <summary>The client cells of a walk from the player's cell, first the player's cell; none when there is no walk.</summary>
    List<Vector2Int>? CalculatePath(PlayerController player, Vector2Int dest, ENeighbourGrid neighbor);
    /// <summary>Starts the player's own predicted walk along the path.</summary>
    void SetPathToDest(PlayerController player, List<Vector2Int> path);
    int GetCompanionId(ControlledObjectController companion);
    Vector2Int GetCompanionGridPos(ControlledObjectController companion);
    /// <summary>The stored file of a custom animation and its compression flag; false when there is none.</summary>
    bool GetCompressedAnimationData(string guid, out int compress, out byte[] data);
}
