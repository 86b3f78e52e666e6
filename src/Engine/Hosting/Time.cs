using System.Diagnostics;

namespace Engine;

/// <summary>A source of elapsed real seconds. The desktop host uses a stopwatch; tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double seconds { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch m_watch = Stopwatch.StartNew();
    public double seconds => m_watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told; headless frames advance it by a fixed step.</summary>
public sealed class ManualClock : IClock
{
    public double seconds { get; private set; }
    public void Advance(double dt) => seconds += Math.Max(0, dt);
}

/// <summary>The frame clock's state, advanced once at the start of each frame.</summary>
public sealed class EngineTime
{
    public double time;
    public double unscaledTime;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float timeScale = 1f;
    public int frameCount;
    public float maximumDeltaTime = 1f / 3f;
    public double realtimeSinceStartup;
    private double m_lastClock = double.NaN;

    internal void Advance(IClock clock)
    {
        var now = clock.seconds;
        var dt = double.IsNaN(m_lastClock) ? 0 : now - m_lastClock;
        m_lastClock = now;
        realtimeSinceStartup = now;
        var udt = (float)Math.Clamp(dt, 0, maximumDeltaTime);
        unscaledDeltaTime = udt;
        unscaledTime += udt;
        deltaTime = udt * timeScale;
        time += deltaTime;
        frameCount++;
    }
}

/// <summary>Time as game code reads it: scaled and unscaled, per frame and since start.</summary>
public static class Time
{
    private static EngineTime t => EngineRuntime.current.time;

    /// <summary>Scaled seconds since the first frame.</summary>
    public static float time => (float)t.time;
    public static double timeAsDouble => t.time;
    /// <summary>Scaled seconds of the current frame.</summary>
    public static float deltaTime => t.deltaTime;
    public static float unscaledTime => (float)t.unscaledTime;
    public static float unscaledDeltaTime => t.unscaledDeltaTime;
    /// <summary>Real seconds read at the start of the current frame.</summary>
    public static float realtimeSinceStartup => (float)t.realtimeSinceStartup;
    /// <summary>Real seconds on the same clock read at this moment, later in the frame than <see cref="realtimeSinceStartup"/>.</summary>
    public static float realtimeNow => (float)(EngineRuntime.current.clock?.seconds ?? t.realtimeSinceStartup);
    public static int frameCount => t.frameCount;
    /// <summary>Factor from real to scaled time; 0 pauses scaled time.</summary>
    public static float timeScale { get => t.timeScale; set => t.timeScale = Math.Max(0, value); }
    /// <summary>The longest frame the clock admits; a longer stall counts as this much.</summary>
    public static float maximumDeltaTime { get => t.maximumDeltaTime; set => t.maximumDeltaTime = Math.Max(0.001f, value); }
}
