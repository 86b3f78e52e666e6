/*
 * Checks how play statistics are gathered from game events and kept in PlayerPrefs. Session sets
 * up an event manager, the own player, another player and the registry that tells them apart; the
 * tests then raise birth and termination events by hand while the host advances time. A birth
 * stamps the play time and starts the clock, and a termination adds the elapsed time, the age
 * reached and, depending on the reason, a counted life. A restart is imitated by opening a second
 * host on the same data folder.
 */
using Engine;
using Game.core;
using Game.lobby;
using Game.world;

namespace Game.Tests.core;

public sealed class GameStatisticsManagerTests
{
    /// <summary>
    /// Only self and isObserver steer the tests; the other answers are fixed so that they never
    /// stand in the way.
    /// </summary>
    private sealed class Registry : IPlayerRecordRegistry
    {
        public PlayerController? self;
        public bool isObserver { get; set; }
        /// <summary>
        /// Compares references, so the answer does not depend on the engine's own equality, which
        /// treats destroyed objects as null.
        /// </summary>
        public bool IsSelfPlayer(PlayerController player) => ReferenceEquals(player, self);
        public float GetWalkSpeed(PlayerController player) => 0;
        public bool IsPlayerJoined(int playerId) => true;
    }

    private sealed class Session
    {
        public readonly GameEventManager events;
        public readonly PlayerController self;
        public readonly PlayerController other;
        public readonly Registry registry = new();

        public Session(HeadlessHost host, EGameType type = EGameType.OnlineGame)
        {
            events = new GameObject("events").AddComponent<GameEventManager>();
            self = new GameObject("self").AddComponent<PlayerController>();
            other = new GameObject("other").AddComponent<PlayerController>();
            registry.self = self;
            // The registry is static, so the newest Session replaces that of an earlier one. An
            // observer flag set on an older Session no longer applies afterwards.
            PlayerChange.registry = registry;
            events.StartInstance(type);
        }

        /// <summary>
        /// Plays one life: birth of the own player, the given time in frames, then the end with its
        /// age and reason. Passing born as false leaves out the birth, so the end arrives with no
        /// start time.
        /// </summary>
        public void Life(HeadlessHost host, float seconds, float age, EDeathReason reason, bool born = true)
        {
            if (born) events.playerBornEvent.Invoke(self);
            host.RunFor(seconds);
            events.sessionTerminationEvent.Invoke(age, reason, 0);
        }
    }

    private static GameStatisticsManager StartManager(HeadlessHost host)
    {
        var m = new GameObject("stats").AddComponent<GameStatisticsManager>();
        host.Step(2); // the first frame lasts no time
        return m;
    }

    [Fact]
    public void LivesAreCountedAndSurviveARestart()
    {
        using var folder = new TempFolder("core-tests-");
        var data = folder.path;
        // The first host has to be disposed before the second opens the same folder, so that the
        // values checked later come from storage.
        using (var host = new HeadlessHost(data))
        {
            var stats = StartManager(host);
            var session = new Session(host);
            var before = DateTime.UtcNow.Ticks;
            session.Life(host, 10, 33.5f, EDeathReason.OldAge);
            // Time is summed from whole frames, so the total may miss 10 seconds slightly and is
            // checked as a range.
            Assert.InRange(stats.totalSessionTime, 9.9, 10.2);
            Assert.Equal(33.5f, stats.longestLivedAge);
            Assert.Equal(1, stats.totalSessions);
            Assert.InRange(stats.lastNormalPlayTime, before, DateTime.UtcNow.Ticks);
            Assert.InRange(stats.lastNormalFinishTime, stats.lastNormalPlayTime, DateTime.UtcNow.Ticks);

            session.Life(host, 5, 20f, EDeathReason.Disconnected); // time and age count, the life does not
            session.Life(host, 5, 40f, EDeathReason.ManuallyQuit);
            // 10 + 5 + 5 seconds: the time of all three lives counts, whatever the reason.
            Assert.InRange(stats.totalSessionTime, 19.8, 20.4);
            // The maximum of 33.5, 20 and 40, so a life that was quit by hand can still set the
            // record.
            Assert.Equal(40f, stats.longestLivedAge);
            Assert.Equal(1, stats.totalSessions);
            // Entries are made per birth, so the two lives that were not counted are listed as
            // well.
            Assert.Equal(3, stats.recentPublicGames.Length);
        }
        using (var host = new HeadlessHost(data))
        {
            var stats = StartManager(host);
            Assert.InRange(stats.totalSessionTime, 19.8, 20.4);
            Assert.Equal(40f, stats.longestLivedAge);
            Assert.Equal(1, stats.totalSessions);
            Assert.NotEqual(0, stats.lastNormalPlayTime);
            Assert.Equal(3, stats.recentPublicGames.Length);
            // The kind has to survive storage too; a value read back as local time would shift
            // when converted.
            Assert.All(stats.recentPublicGames, t => Assert.Equal(DateTimeKind.Utc, t.Kind));
            Assert.Same(stats, GameStatisticsManager.singleton);
        }
    }

    [Fact]
    public void OnlyTheLastTenPublicGamesAreKeptOldestFirst()
    {
        using var host = new HeadlessHost();
        var stats = StartManager(host);
        var session = new Session(host);
        // One birth more than the limit of ten, so the oldest entry has to drop out.
        for (var i = 0; i < 11; i++)
        {
            session.events.playerBornEvent.Invoke(session.self);
            host.Step();
        }
        var games = stats.recentPublicGames;
        Assert.Equal(10, games.Length);
        // Sorting must leave the list unchanged, which proves ascending order while allowing equal
        // stamps.
        Assert.Equal(games.OrderBy(t => t), games);
        for (var i = 0; i < 10; i++)
            Assert.Equal(games[i].ToBinary(), long.Parse(PlayerPrefs.GetString("enteredPublicGame" + i)));
        // ToBinary keeps the kind in the top two bits, and Utc sets bit 62. The sum therefore
        // proves that the stamps are held as UTC.
        Assert.Equal(games[0].Ticks + (1L << 62), games[0].ToBinary());

        var lobby = new GameObject("lobby").AddComponent<GameServerManager>();
        lobby.privateServer = new PrivateServerInfo();
        var last = stats.lastNormalPlayTime;
        // Lets the clock move on, since the next check asks for a strictly later stamp.
        Thread.Sleep(2);
        session.events.playerBornEvent.Invoke(session.self);
        Assert.True(stats.lastNormalPlayTime > last);
        // With a private server set, a birth still updates the last play time but adds nothing to
        // the public list.
        Assert.Equal(games, stats.recentPublicGames);
    }

    [Fact]
    public void ObserversOtherPlayersAndOfflineGamesChangeNothing()
    {
        using var host = new HeadlessHost();
        var stats = StartManager(host);
        var session = new Session(host);
        session.events.playerBornEvent.Invoke(session.other);
        session.registry.isObserver = true;
        session.Life(host, 3, 50f, EDeathReason.OldAge);
        // This new Session brings a fresh registry with isObserver false, so from here only the
        // tutorial game type keeps the life from counting.
        var tutorial = new Session(host, EGameType.LocalTutorial);
        tutorial.Life(host, 3, 50f, EDeathReason.OldAge);
        Assert.Equal((0.0, 0f, 0, 0L, 0), (stats.totalSessionTime, stats.longestLivedAge, stats.totalSessions, stats.lastNormalPlayTime, stats.recentPublicGames.Length));

        // A life that ends before the own player was born adds no time but counts its age and the life.
        var online = new Session(host);
        online.Life(host, 3, 12f, EDeathReason.Hunger, born: false);
        Assert.Equal((0.0, 12f, 1, 0L), (stats.totalSessionTime, stats.longestLivedAge, stats.totalSessions, stats.lastNormalFinishTime));
    }

    [Fact]
    public void BadStoredValuesFallBackWithAWarning()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetString("playedTotalSessionTime", "12,5");
        PlayerPrefs.SetString("lastNormalPlayTimeInUTC", "soon");
        PlayerPrefs.SetString("enteredPublicGame0", "x");
        PlayerPrefs.SetString("enteredPublicGame1", new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc).ToBinary().ToString());
        // Parses as a long, but without the kind bits it leaves 2^62 - 1 ticks, more than a
        // DateTime can hold. It covers a failure later than the parse.
        PlayerPrefs.SetString("enteredPublicGame2", long.MaxValue.ToString());
        using var logs = new LogCapture();
        var stats = StartManager(host);
        Assert.Equal(0.0, stats.totalSessionTime);
        Assert.Equal(0L, stats.lastNormalPlayTime);
        // Slot 1 is still read after the bad slot 0, so a bad entry is skipped and does not end
        // the list.
        Assert.Equal(new[] { new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc) }, stats.recentPublicGames);
        // Four of the five stored values are bad, and each has to leave at least one warning.
        Assert.True(logs.Count("is not") >= 4);

        stats.PrettyPrint();
        Assert.True(logs.Contains("GameStatistics:"));
        stats.totalSessionTime = 1.25;
        // The setter writes through at once, with a point as the decimal separator; the comma form
        // was refused above.
        Assert.Equal("1.25", PlayerPrefs.GetString("playedTotalSessionTime"));
    }

    [Fact]
    public void AnalyticsEventsCarryTheirParameter()
    {
        using var host = new HeadlessHost();
        var sent = new List<(string, string)>();
        // Replaces the static sender with one that flattens the parameters to key=value text, so
        // name and content can be compared in one go.
        AnalyticsUtils.sender = (name, p) => sent.Add((name, string.Join(",", p.Select(kv => kv.Key + "=" + kv.Value))));
        AnalyticsUtils.OnVideoAdPlayed("extra food");
        AnalyticsUtils.OnGameStarted("observer");
        Assert.Equal(new[] { ("video ad", "source=extra food"), ("game played", "mode=observer") }, sent);
    }
}
