using Engine;

namespace Game.lobby;

/// <summary>
/// What the entry scene starts in folders the lobby may not use, connected by the boot list: the family
/// board's client (made when missing) and the animation store's start-up.
/// </summary>
public static class EntryLinks
{
    private static readonly RunValue<Action?> s_createFamilyBoard = new((Action?)null);
    private static readonly RunValue<Action?> s_initializeAnimations = new((Action?)null);

    public static Action? createFamilyBoard { get => s_createFamilyBoard.value; set => s_createFamilyBoard.value = value; }
    public static Action? initializeAnimations { get => s_initializeAnimations.value; set => s_initializeAnimations.value = value; }
}
