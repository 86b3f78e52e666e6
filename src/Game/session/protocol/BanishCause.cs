namespace Game.session;

/// <summary>What a curse vote points at; sent as its number.</summary>
public enum BanishCause
{
    NONE = 0,
    PLAYER = 1,
    TILELOG = 2,
    GRAVE = 3,
}
