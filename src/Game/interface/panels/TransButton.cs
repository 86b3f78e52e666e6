using Engine;
using Engine.UI;

namespace Game.@interface;

/// <summary>The paper button of a recipe-book slot; tells whether it is held down now.</summary>
public sealed class TransButton : Component
{
    public Button? button;

    /// <summary>The button is held down now.</summary>
    public bool pressed => button != null && button!.currentSelectionState == ESelectionState.Pressed;
}
