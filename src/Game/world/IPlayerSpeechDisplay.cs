using Engine;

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
