using Engine;

namespace Game.family;

/// <summary>
/// The ages and times shown for a life, counted on a UTC clock that tests may replace; nothing is counted
/// in local time. The first member of a family line is born at 14.
/// </summary>
public static class LifeArithmetic
{
    public static readonly DateTime kEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly RunValue<Func<DateTime>?> s_clock = new((Func<DateTime>?)null);

    /// <summary>The current UTC time of the arithmetic; <see cref="DateTime.UtcNow"/> unless a test set a clock.</summary>
    public static Func<DateTime>? clock
    {
        get => s_clock.value;
        set => s_clock.value = value;
    }

    public static DateTime utcNow => clock?.Invoke() ?? DateTime.UtcNow;

    /// <summary>The birth as a UTC time.</summary>
    public static DateTime ConvertBirthTime(LifeLog log) => kEpoch.AddMilliseconds(log.birthTime);

    /// <summary>Minutes (years of game time) since the birth; 14 more for the first member of a family line.</summary>
    public static double CalculateMinutesPassedSinceBorn(LifeLog log)
        => (utcNow - ConvertBirthTime(log)).TotalMinutes + (log.parentId == -1 ? 14 : 0);

    /// <summary>-1 without a life; the recorded age of the dead; else the minutes since birth, at most 60.</summary>
    public static float CalculatePersonAge(LifeLog? log)
    {
        if (log is null) return -1;
        if (log.age >= 0) return log.age;
        return (float)Math.Min(CalculateMinutesPassedSinceBorn(log), 60);
    }

    public static int GetKillerId(LifeLog log) => log.age >= 0 ? log.killerId : -1;
}
