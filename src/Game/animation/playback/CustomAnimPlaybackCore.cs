using Engine;
using Game.world;

namespace Game.animation;

/// <summary>The playback of a custom animation.</summary>
public static class CustomAnimPlaybackCore
{
    /// <summary>Speech inside an animation, already cut to the speaker's age.</summary>
    public sealed class TypeTextEventParam : Game.world.PlayerEvents.ITypeTextEventParam
    {
        public readonly string text;
        public readonly Color color;
        public readonly int sizeLevel;

        public TypeTextEventParam(string text, Color color, int sizeLevel)
        {
            this.text = text;
            this.color = color;
            this.sizeLevel = sizeLevel;
        }

        /// <summary>Cuts the text to what a speaker of the age shows.</summary>
        public static TypeTextEventParam ForAge(string text, float age, Color color, int sizeLevel)
            => new(PlayerController.CutText(text, PlayerController.GetSpeechTextLengthLimit(age), out _), color, sizeLevel);

        public void Display(PlayerController player, IPlayerSpeechDisplay speechCtrl) => speechCtrl.Display(player, text, color, sizeLevel);
    }
}
