using Engine;

namespace Game.lobby;

/// <summary>
/// A wait that grows with the number of recent uses: entry k of the progression is the wait, in seconds,
/// after k + 1 uses within the last entry's span, counted from the oldest of them.
/// </summary>
public sealed class ProgressiveCooldown
{
    public readonly EngineEvent onUsageTimesChanged = new();

    private readonly ITimeProvider m_clock;
    private int[]? m_progression;
    private TimeSpan m_expirySpan;
    private List<DateTime> m_usages = new();

    public ProgressiveCooldown(ITimeProvider clock) => m_clock = clock;

    public void Init(int[]? progression)
    {
        m_usages.Clear();
        m_progression = progression;
        if (progression is { Length: > 0 }) m_expirySpan = TimeSpan.FromSeconds(progression[^1]);
        Purge();
    }

    public void Reset()
    {
        m_progression = null;
        m_usages.Clear();
        m_expirySpan = TimeSpan.Zero;
    }

    /// <summary>The kept uses, oldest first (a copy); setting replaces them.</summary>
    public DateTime[] Times
    {
        get => m_usages.ToArray();
        set
        {
            m_usages = new List<DateTime>(value ?? Array.Empty<DateTime>());
            Purge();
        }
    }

    public void ResourceUsedAt(DateTime time)
    {
        m_usages.Add(time);
        Purge();
    }

    /// <summary>Whole seconds still to wait; 0 when there is no wait.</summary>
    public int WaitTime()
    {
        if (m_progression is not { Length: > 0 } progression) return 0;
        Purge();
        if (m_usages.Count == 0) return 0;
        var since = Math.Round((m_clock.Now - m_usages[0]).TotalSeconds, MidpointRounding.ToEven);
        return (int)Math.Max(0, progression[m_usages.Count - 1] - since);
    }

    public bool IsAvailable()
    {
        if (m_progression is not { Length: > 0 } progression) return true;
        Purge();
        if (m_usages.Count == 0) return true;
        if (m_usages.Count >= progression.Length) return false;
        return (m_clock.Now - m_usages[0]).TotalSeconds >= progression[m_usages.Count - 1];
    }

    private void Purge()
    {
        if (m_progression is not { Length: > 0 } progression) return;
        var now = m_clock.Now;
        var kept = m_usages.Where(u => now - u < m_expirySpan).ToList();
        while (kept.Count > progression.Length) kept.RemoveAt(0);
        if (kept.SequenceEqual(m_usages)) return;
        m_usages = kept;
        onUsageTimesChanged.Invoke();
    }
}
