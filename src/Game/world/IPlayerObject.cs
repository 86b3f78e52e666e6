using Engine;
using Game.session;

namespace Game.world;

/// <summary>How speech shows over players; the speech overlay implements it.</summary>
public interface IPlayerSpeechDisplay
{
    void Display(PlayerController player, string text, EPlayerTextType type);
    void Display(PlayerController player, string text, Color color, int sizeLevel);
}

/// <summary>Kinds of text over a player.</summary>
public enum EPlayerTextType
{
    NormalSay = 0,
    WrittenText = 1,
    Cursing = 2,
}

/// <summary>What a shown player and a placeholder of a player not shown both offer.</summary>
public interface IPlayerObject
{
    float age { get; }
    string givenName { get; }
    string familyName { get; }
    string displayName { get; }
    int playerId { get; }
    List<int>? ancestorIds { get; }
    PlayerController? real { get; }
    bool isMaleCharacter { get; }
    string relationToSelf { get; }
    int objectId { get; }
    int banishmentSeverity { get; }
    void SetDying(bool dying, PlayerController.DyingReason reason);
    void Commit(DeferrableChange<PlayerController> change);
}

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
