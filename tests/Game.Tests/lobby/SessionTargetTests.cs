/*
 * Covers three things a session relies on: the ticket kind packed into a server's type, the choice
 * among several tickets of an event, and the life score stored under the account's password. The
 * score tests restart the headless host on one data folder, so what a run saves is what the next
 * one reads.
 */
using Engine;
using Game.lobby;

namespace Game.Tests.lobby;

public sealed class SessionTargetTests
{
    /// <summary>
    /// The kind is (type &gt;&gt; 2) &amp; 7. For 0b01011 that is 0b010, the two low bits being
    /// ignored; for 0b101000 it is 0b010 as well, bit five being ignored.
    /// </summary>
    [Theory]
    [InlineData(0b00000, GameServerInfo.ETicket.NormalGame)]
    [InlineData(0b00111, GameServerInfo.ETicket.EventNoTicket)]
    [InlineData(0b01011, GameServerInfo.ETicket.EventWithTicket)]
    [InlineData(0b101000, GameServerInfo.ETicket.EventWithTicket)]
    public void TicketKindIsBitsTwoToFour(int type, GameServerInfo.ETicket expected) =>
        Assert.Equal(expected, new GameServerInfo { type = type }.ticket);

    [Fact]
    public void FirstTicketOfTheEventIsActive()
    {
        using var host = new HeadlessHost();
        var m = new GameObject("servers").AddComponent<GameServerManager>();
        var first = new EventTicket { eventId = "e", ticketId = "1" };
        // Added straight to the list, because SetEventTicket would replace the first ticket of the
        // event with the second.
        m.eventTickets.AddRange(new[] { new EventTicket { eventId = "x" }, first, new EventTicket { eventId = "e", ticketId = "2" } });
        Assert.Same(first, m.GetActiveEventTicket("e"));
        Assert.Null(m.GetActiveEventTicket("none"));
    }

    [Fact]
    public void LifeScoreIsStoredUnderThePasswordAndReadBack()
    {
        using var folder = new TempFolder("session-tests-");
        var data = folder.path;
        using (var host = new HeadlessHost(data))
        {
            var m = ScoreAfterAccount(host, "secret");
            Assert.True(m.Initialized);
            Assert.Equal(0, m.LifeScore);
            m.LifeScore = 321;
            // The stored text must not show the score as plain digits.
            Assert.DoesNotContain("321", PlayerPrefs.GetString(LifeScoreManager.kLifeScoreTag, ""));
        }
        using (var host = new HeadlessHost(data))
            Assert.Equal(321, ScoreAfterAccount(host, "secret").LifeScore);
        string foreign;
        using (var host = new HeadlessHost(data))
        {
            // Another account's password cannot read it: the score starts at 0, and the next save keeps the
            // unreadable text under the backup key instead of overwriting it.
            foreign = PlayerPrefs.GetString(LifeScoreManager.kLifeScoreTag, "");
            var m = ScoreAfterAccount(host, "other");
            Assert.Equal(0, m.LifeScore);
            m.LifeScore = 5;
            // The first save moves the foreign text to the backup key. The second finds the
            // account's own text there, so it must not make another backup.
            m.LifeScore = 6;
            Assert.Equal(foreign, PlayerPrefs.GetString(LifeScoreManager.kLifeScoreTag + ".backup", ""));
            Assert.False(PlayerPrefs.HasKey(LifeScoreManager.kLifeScoreTag + ".backup2"));
        }
        using (var host = new HeadlessHost(data))
            Assert.Equal(6, ScoreAfterAccount(host, "other").LifeScore);
    }

    [Fact]
    public void LifeScoreWaitsForTheAccountReply()
    {
        using var host = new HeadlessHost();
        var account = new GameObject("account").AddComponent<AccountManager>();
        var m = new GameObject("score").AddComponent<LifeScoreManager>();
        // A second passes without a reply, and the score manager must still be waiting.
        host.RunFor(1);
        Assert.True(account.processing);
        Assert.False(m.Initialized);
        account.Accept("pw", new GameConfig());
        host.Step();
        Assert.True(m.Initialized);
    }

    /// <summary>
    /// The account is accepted before the score manager exists, so the password is there when it
    /// starts; the two frames let it initialise before the caller reads the score.
    /// </summary>
    private static LifeScoreManager ScoreAfterAccount(HeadlessHost host, string password)
    {
        new GameObject("account").AddComponent<AccountManager>().Accept(password, new GameConfig());
        var m = new GameObject("score").AddComponent<LifeScoreManager>();
        host.Step();
        host.Step();
        return m;
    }
}
