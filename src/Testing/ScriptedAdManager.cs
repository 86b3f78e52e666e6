using Game.sdk;

namespace Testing;

/// <summary>
/// An advert manager whose videos do what the test or tool says: available or not, and a played video
/// watched to the end or cancelled. Like an SDK's, the result of a video comes on a thread of its own.
/// Installed with <see cref="Install"/> (<see cref="AdUtils.SetManager"/>).
/// </summary>
public sealed class ScriptedAdManager : IAdManager
{
    private int m_played;
    private int m_answered;

    /// <summary>Rewarded videos may be offered.</summary>
    public volatile bool allowed = true;

    /// <summary>A video can be played now; may change at any time, from any thread.</summary>
    public volatile bool available = true;

    /// <summary>A played video is watched to the end (true) or cancelled (false).</summary>
    public volatile bool watched = true;

    /// <summary>How many videos were asked for.</summary>
    public int played => Volatile.Read(ref m_played);

    /// <summary>How many videos have given their result (the callback has returned).</summary>
    public int answered => Volatile.Read(ref m_answered);

    public bool IsAdAvailable { get; set; }
    public bool isVideoAdAllowed => allowed;
    public bool isVideoAdAvailable => available;

    public void playVideoAd(Action<bool> finishCB)
    {
        Interlocked.Increment(ref m_played);
        var outcome = watched;
        _ = Task.Run(() =>
        {
            finishCB(outcome);
            Interlocked.Increment(ref m_answered);
        });
    }

    // This manager has no interstitials.
    public bool isInsertedAdAllowed => false;
    public bool isInsertedAdAvailable => false;
    public void playInsertedAd(Action<bool> finishCB) => finishCB(false);

    /// <summary>Makes this the process's advert manager (in the current engine run).</summary>
    public ScriptedAdManager Install()
    {
        AdUtils.SetManager(this);
        return this;
    }
}
