namespace Game.world;

/// <summary>A companion line that cannot be read.</summary>
public sealed class ObjectDeserializationException : Exception
{
    public ObjectDeserializationException(string message, Exception? inner = null) : base(message, inner) { }
}
