using Engine;

namespace Testing;

/// <summary>Waits of a headless host on things that happen in real time (sockets, web replies, pool threads).</summary>
public static class HostWaits
{
    /// <summary>
    /// Steps frames until the condition holds, letting real time pass between frames; false after
    /// <paramref name="seconds"/> of real time.
    /// </summary>
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }
}
