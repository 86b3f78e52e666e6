using Engine;
using Engine.UI;

namespace Game.family;

/// <summary>A small bubble on a person card, for a person who posted on the family's board.</summary>
public sealed class SpeechBubble : Component
{
    public Text? text;
    public Button? button;
}
