using Engine;

namespace Game.world;

/// <summary>A grave known in this session.</summary>
public sealed class GraveInfo
{
    public Vector2Int wdPos;
    public string relationName = "";
    public string playerName = "";
    public int playerId;
    public int displayId;
    public float ageAtDeath;
}
