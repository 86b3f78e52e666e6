using Engine;
using Game.lobby;
using Testing;

namespace Game.Tests.lobby;

public sealed class SessionTargetTests
{
    [Theory]
    [InlineData(0b00000, ETicketType.NormalGame)]
    [InlineData(0b00111, ETicketType.EventNoTicket)]
    [InlineData(0b01011, ETicketType.EventWithTicket)]
    [InlineData(0b101000, ETicketType.EventWithTicket)]
    public void TicketKindIsBitsTwoToFour(int type, ETicketType expected) =>
        Assert.Equal(expected, new GameServerInfo { type = type }.ticket);

    [Fact]
    public void FirstTicketOfTheEventIsActive()
    {
        using var host = new HeadlessHost();
        var m = new GameObject("servers").AddComponent<GameServerManager>();
        var first = new EventTicket { eventId = "e", ticketId = "1" };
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
            AccountManager.userPwd = "secret";
            var m = new GameObject("score").AddComponent<LifeScoreManager>();
            host.Step();
            Assert.True(m.Initialized);
            Assert.Equal(0, m.LifeScore);
            m.LifeScore = 321;
            Assert.DoesNotContain("321", PlayerPrefs.GetString(LifeScoreManager.kLifeScoreTag, ""));
        }
        using (var host = new HeadlessHost(data))
        {
            AccountManager.userPwd = "secret";
            var m = new GameObject("score").AddComponent<LifeScoreManager>();
            host.Step();
            Assert.Equal(321, m.LifeScore);
        }
        using (var host = new HeadlessHost(data))
        {
            // Another account's password cannot read it: the score starts at 0.
            AccountManager.userPwd = "other";
            var m = new GameObject("score").AddComponent<LifeScoreManager>();
            host.Step();
            Assert.Equal(0, m.LifeScore);
        }
    }
}
