/*
 * Records the player's own online play and saves each change at once. Start loads the stored block
 * and listens for new game event managers; for an online game, RegisterGameEventListeners then
 * hooks the birth and termination events. A birth of the own player notes the start time and,
 * outside private servers, the game itself; the termination turns that start into play time and
 * updates the age and life counts. Both handlers go through the properties, whose setters change
 * m_data and PlayerPrefs together, so m_data must be loaded before the first event arrives.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Game.lobby;
using Game.world;

namespace Game.core;

/// <summary>
/// The player's own online play on this device: play time, oldest age, finished lives, the last birth and end
/// of a normal life and the last public games. Persistent, so the session's quit routine can run on it.
/// </summary>
public sealed partial class GameStatisticsManager : Component, IGameStatisticsProvider
{
    /// <summary>
    /// These keys name the values in PlayerPrefs; with a changed key, the values already stored are
    /// no longer found and the defaults show.
    /// </summary>
    public const string kTotalSessionTimeTag = "playedTotalSessionTime";
    public const string kLongestLivedAgeTag = "playedLongestLivedAge";
    public const string kTotalSessionsTag = "playedSessionCount";
    public const string kLastNormalPlayTimeTag = "lastNormalPlayTimeInUTC";
    public const string kLastNormalFinishTimeTag = "lastNormalFinishTimeInUTC";
    public const string kPublicGamesBaseTag = "enteredPublicGame";
    /// <summary>
    /// Both the cap of the list and the number of stored slots, so keys run from 0 to 9. With a
    /// smaller number, slots above it would be neither read nor deleted.
    /// </summary>
    public const int kRecentGamesCount = 10;

    /// <summary>The stored numbers, in this order.</summary>
    public sealed class DataBlock
    {
        public double totalSessionTime;
        public float longestLivedAge;
        public int totalSessions;
        public long lastNormalPlayTime;
        public long lastNormalFinishTime;
        public List<DateTime> recentPublicGames = new();
    }

    private static readonly RunInstance<GameStatisticsManager> s_kept = new();

    public static GameStatisticsManager? singleton => s_kept.instance;

    /// <summary>
    /// Unscaled time of the own player's last birth in this session, in seconds; -1 until there is
    /// one.
    /// </summary>
    private float m_startTime = -1;
    private DataBlock m_data = new();

    protected override void Awake() => s_kept.Claim(this);

    protected override void Start()
    {
        // Only the instance held by s_kept loads and listens; a second one listening too would
        // count each life twice.
        if (!ReferenceEquals(s_kept.instance, this)) return;
        GameEventManager.instanceStartEvent.AddListener(RegisterGameEventListeners);
        m_data = Load();
    }

    protected override void OnDestroy()
    {
        // The same test as in Start, so an instance that never registered neither removes the
        // listener nor releases the kept one.
        if (!ReferenceEquals(s_kept.instance, this)) return;
        GameEventManager.instanceStartEvent.RemoveListener(RegisterGameEventListeners);
        s_kept.Release(this);
    }

    public double totalSessionTime
    {
        get => m_data.totalSessionTime;
        // The "R" format reads back as the same double, so repeated saving and loading does not
        // wear the sum down.
        set { m_data.totalSessionTime = value; Store(kTotalSessionTimeTag, value.ToString("R", CultureInfo.InvariantCulture)); }
    }

    public float longestLivedAge
    {
        get => m_data.longestLivedAge;
        set { m_data.longestLivedAge = value; PlayerPrefs.SetFloat(kLongestLivedAgeTag, value); PlayerPrefs.Save(); }
    }

    public int totalSessions
    {
        get => m_data.totalSessions;
        set { m_data.totalSessions = value; PlayerPrefs.SetInt(kTotalSessionsTag, value); PlayerPrefs.Save(); }
    }

    /// <summary>UTC ticks of the last birth of the own normal player; 0 when none.</summary>
    public long lastNormalPlayTime
    {
        get => m_data.lastNormalPlayTime;
        set { m_data.lastNormalPlayTime = value; Store(kLastNormalPlayTimeTag, value.ToString(CultureInfo.InvariantCulture)); }
    }

    /// <summary>UTC ticks of the last end of a normal life; 0 when none.</summary>
    public long lastNormalFinishTime
    {
        get => m_data.lastNormalFinishTime;
        set { m_data.lastNormalFinishTime = value; Store(kLastNormalFinishTimeTag, value.ToString(CultureInfo.InvariantCulture)); }
    }

    /// <summary>The start times of the last public games, oldest first (a copy).</summary>
    public DateTime[] recentPublicGames => m_data.recentPublicGames.ToArray();

    /// <summary>
    /// DataBlock has fields and no properties; without IncludeFields the serializer would write an
    /// empty object.
    /// </summary>
    public void PrettyPrint()
        => Debug.Log("GameStatistics:\n" + JsonSerializer.Serialize(m_data, new JsonSerializerOptions { IncludeFields = true, WriteIndented = true }));

    private void RegisterGameEventListeners(GameEventManager instance, EGameType type)
    {
        if (type != EGameType.OnlineGame) return; // the tutorial and the demos are not counted
        instance.playerBornEvent.AddListener(OnAnyPlayerBorn);
        instance.sessionTerminationEvent.AddListener(OnSessionTerminate);
        // Clears the start left by an earlier session, so one that ends before the own player is
        // born adds no play time.
        m_startTime = -1;
    }

    private static IPlayerRecordRegistry? players => PlayerChange.registry;

    /// <summary>
    /// Runs for every birth in the session, other players' included, hence the test for the own
    /// player. Without a registry, or as an observer, nothing is recorded.
    /// </summary>
    private void OnAnyPlayerBorn(PlayerController player)
    {
        var registry = players;
        if (registry is null || registry.isObserver || !registry.IsSelfPlayer(player)) return;
        m_startTime = Time.unscaledTime;
        var now = DateTime.UtcNow;
        lastNormalPlayTime = now.Ticks;
        // On a private server the birth time above still counts, but the game does not enter the
        // public list.
        if (GameServerManager.singleton?.privateServer is not null) return;
        while (m_data.recentPublicGames.Count >= kRecentGamesCount) m_data.recentPublicGames.RemoveAt(0);
        // Room was made by removing from the front, so appending keeps the list oldest first: an
        // eleventh game pushes out the first.
        m_data.recentPublicGames.Add(now);
        SavePublicGames();
    }

    private void OnSessionTerminate(float age, EDeathReason reason, int weaponId)
    {
        if (players?.isObserver == true) return;
        // Without an own birth there is no start to measure from. Born at 100 s and ended at 460
        // s, the session adds 360 s.
        if (m_startTime > 0)
        {
            totalSessionTime += Time.unscaledTime - m_startTime;
            lastNormalFinishTime = DateTime.UtcNow.Ticks;
        }
        // The setter saves at once, so it runs only for a new record.
        if (age > longestLivedAge) longestLivedAge = age;
        // A life cut off by a disconnection or by quitting still adds its time and age above, but
        // is not counted as finished.
        if (reason != EDeathReason.Disconnected && reason != EDeathReason.ManuallyQuit) totalSessions += 1;
    }
}
