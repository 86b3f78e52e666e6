namespace Game.world;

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
