namespace Game.@interface;

/// <summary>How the recipe book's subject was picked.</summary>
public enum EPickedLocation
{
    HandHeld = 0,
    OnGround = 1,
    /// <summary>Picked inside the book: the book then shows how the subject is made.</summary>
    Ingredient = 2,
}
