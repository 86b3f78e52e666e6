using System.Collections;
using Engine;
using Game.core;

namespace Game.lobby;

/// <summary>
/// The play cooldown of the lobby: the wait from the player's recent public games, counted down second by
/// second on its owner in unscaled time, each tick raising <see cref="onCooldownTick"/> with the seconds left.
/// </summary>
public sealed class CooldownHandler
{
    /// <summary>The current UTC time.</summary>
    public sealed class UTCTime : ITimeProvider
    {
        public DateTime Now => DateTime.UtcNow;
    }

    public sealed class CooldownTickEvent : EngineEvent<int>
    {
    }

    public readonly CooldownTickEvent onCooldownTick = new();

    private readonly Component m_owner;
    private readonly ProgressiveCooldown m_cooldown;
    private Routine? m_countdown;

    public CooldownHandler(Component owner, ITimeProvider? clock = null)
    {
        m_owner = owner;
        m_cooldown = new ProgressiveCooldown(clock ?? new UTCTime());
    }

    private static DateTime[] recentPublicGames => GameStatisticsManager.singleton?.recentPublicGames ?? Array.Empty<DateTime>();

    /// <summary>A new progression; a running countdown goes on as it was.</summary>
    public void SetCooldownProgression(int[]? progression)
    {
        m_cooldown.Init(progression);
        m_cooldown.Times = recentPublicGames;
    }

    /// <summary>Computes the wait, starts counting it down and raises one tick with it (also when it is 0).</summary>
    public void Start()
    {
        m_cooldown.Times = recentPublicGames;
        var wait = m_cooldown.WaitTime();
        if (wait > 0) StartTimer(wait);
        onCooldownTick.Invoke(wait);
    }

    public void StartTimer(int seconds)
    {
        if (seconds == 0 || m_owner == null) return;
        if (m_countdown is not null) m_owner.StopCoroutine(m_countdown);
        m_countdown = m_owner.StartCoroutine(Countdown(seconds));
    }

    // Late frames catch up one tick per frame: each tick is due a second after the previous one was due.
    private IEnumerator Countdown(int seconds)
    {
        var due = Time.unscaledTime + 1;
        while (seconds > 0)
        {
            yield return new WaitUntil(() => Time.unscaledTime >= due);
            seconds--;
            onCooldownTick.Invoke(seconds);
            due += 1;
        }
        m_countdown = null;
    }
}
