namespace Game.core;

/// <summary>The name of the lobby scene, built by <see cref="LobbyUIController.Register"/>.</summary>
public static class LobbyScene
{
    public const string kName = "lobby";
}
