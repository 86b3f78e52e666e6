namespace Game.session;

/// <summary>The server closed the connection.</summary>
public sealed class RemoteShutdownException : Exception
{
}
