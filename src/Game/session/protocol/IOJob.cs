using Game.core;
namespace Game.session;

/// <summary>A job handed to a pool thread; <see cref="finished"/> is set when its step completed.</summary>
public abstract class IOJob
{
    public SyncedBool finished;
}
