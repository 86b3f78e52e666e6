namespace Game.lobby;

/// <summary>The settings a server carries in its settings JSON; none are read by the lobby yet.</summary>
public sealed class PrivateServerSettings
{
}
