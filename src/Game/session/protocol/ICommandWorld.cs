using Engine;
using Game.world;

namespace Game.session;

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
