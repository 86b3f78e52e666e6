namespace Game.lobby;

/// <summary>A clock; the play cooldown reads UTC time through it so tests can set the time.</summary>
public interface ITimeProvider
{
    DateTime Now { get; }
}
