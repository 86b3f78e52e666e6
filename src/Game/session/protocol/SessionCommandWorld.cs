/*
 * Answers the command sender's questions from a map and a player registry, either of which may be
 * null. Questions to those two fall back to a neutral value when the source is missing, while
 * player and companion calls go straight to the object passed in. Animation data comes from the
 * CustomAnimManager singleton, not from the constructor's arguments.
 */
using Engine;
using Game.animation;
using Game.world;

namespace Game.session;

/// <summary>The command sender's view of a game scene: its map window, player registry and animation store.</summary>
public sealed class SessionCommandWorld : ICommandWorld
{
    private readonly WorldMap? m_map;
    private readonly PlayerManager? m_players;

    public SessionCommandWorld(WorldMap? map, PlayerManager? players)
    {
        m_map = map;
        m_players = players;
    }

    /// <summary>
    /// A missing map gives (0, 0), which looks the same as a real anchor there. SessionRouter
    /// subtracts the anchor from server cells: with anchor (100, 50), server cell (103, 52) is
    /// local (3, 2).
    /// </summary>
    public Vector2Int anchor => m_map != null ? m_map.anchor : Vector2Int.zero;
    public PlayerController? self => m_players != null ? m_players.selfPlayer : null;
    public bool IsMoving(PlayerController player) => player.isMoving;
    public Vector2Int GetGridPos(PlayerController player) => player.GetGridPos(false);
    public int GetPlayerId(PlayerController player) => player.playerId;
    public float GetAge(PlayerController player) => player.age;
    public bool IsHeldByOther(PlayerController player) => player.isHeldByOther;
    public void TryToJumpOutOfArms(PlayerController player) => player.TryToJumpOutOfArms();

    /// <summary>
    /// Null when there is no map, so check the result before passing it to SetPathToDest, which
    /// takes a non-null list.
    /// </summary>
    public List<Vector2Int>? CalculatePath(PlayerController player, Vector2Int dest, ENeighbourGrid neighbor) =>
        m_map != null ? m_map.CalculatePath(player, dest, neighbor) : null;

    public void SetPathToDest(PlayerController player, List<Vector2Int> path) => player.SetPathToDest(path);
    public int GetCompanionId(ControlledObjectController companion) => companion.Id;
    public Vector2Int GetCompanionGridPos(ControlledObjectController companion) => companion.GetGridPos(false);

    public bool GetCompressedAnimationData(string guid, out int compress, out byte[] data) =>
        CustomAnimManager.singleton.GetCompressedAnimationData(guid, out compress, out data);
}
