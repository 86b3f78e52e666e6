/*
 * Checks how the operator's answer about an account lands in the shared UserState, and what the
 * player is then shown. Tests that query start with Game, which points the game at a local
 * OperatorServiceStub; they then run one query by hand through Query, or let ReportCheckInGame
 * send it as game time passes. The domain, the uid and UserState.localZone are static, so they are
 * set before anything reads them. Requests are counted where they arrive, at the stub, so the
 * tests step frames until the count or the callback shows that the answer came.
 */
using Engine;
using Game.core;
using Game.lobby;
using Game.sdk;
using Game.session;

namespace Game.Tests.sdk;

/// <summary>The account state query against the operator stub, and its periodic check in a game.</summary>
public sealed class AccountStateTests
{
    private static HeadlessGame Game(OperatorServiceStub op) => HeadlessGame.Start(SceneNames.kLobby, _ =>
    {
        PaasUrl.DomainHead = op.baseUrl;
        QenManager.QenUser.uid = "u1";
        // A zone built here, not the machine's own, keeps the expected dates the same wherever the
        // tests run.
        UserState.localZone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
    });

    /// <summary>
    /// The query is a coroutine, so it needs a live behaviour to run it and stepped frames to
    /// advance it. The state passed to the callback serves both as the end signal and as the
    /// result.
    /// </summary>
    private static UserState? Query(HeadlessGame game)
    {
        UserState? answered = null;
        var runner = new GameObject("runner").AddComponent<Utilities.RoutineRunnerBehaviour>();
        runner.StartCoroutine(ReportViolateSystem.GetUserReportInfo("u1", null, null, s => answered = s));
        Assert.True(game.StepUntil(() => answered is not null, 12));
        return answered;
    }

    [Fact]
    public void TheSharedStateExistsWithItsDefaultsAndAnAnswerFillsItInPlace()
    {
        // State 2 reads as a ban. No end is set here, so the text calls it permanent, and the
        // remark becomes its reason line.
        using var op = new OperatorServiceStub { state = 2, remark = "外挂" };
        using var game = Game(op);
        var shared = ReportViolateSystem.userState;
        Assert.False(shared.IsBan() || shared.IsGag() || shared.CheckIllegalName());
        // The callback hands back the very object read before the query, so code already holding
        // that reference sees the ban too.
        Assert.Same(shared, Query(game));
        Assert.True(shared.IsBan());
        Assert.Equal("您的账号(u1)已被封禁\r\n原因:外挂\r\n封禁结束时间:永久\r\n", shared.GetBanInfo());
        Assert.True(game.logs.Contains("[GetUserReportInfo] respond:"));
    }

    [Theory]
    [InlineData(200, "{\"code\":\"101\",\"result\":{\"type\":2}}", "[GetUserReportInfo] respond:")]
    [InlineData(200, "{\"code\":100}", "[GetUserReportInfo] respond:")]
    [InlineData(200, "not json", "[GetUserReportInfo] respond:")]
    [InlineData(500, "", "[GetUserReportInfo] error : ")]
    public void AnUnusableAnswerChangesNothingAndStillCallsBack(int status, string body, string log)
    {
        using var op = new OperatorServiceStub();
        op.server.Route("GET", OperatorServiceStub.kRoot + "info", status, body);
        using var game = Game(op);
        // Gag is neither the default nor the ban that the first row's type 2 would bring, so both
        // a reset and a wrongly accepted result would show.
        ReportViolateSystem.userState.state = EUserState.Gag;
        Assert.Equal(EUserState.Gag, Query(game)!.state);
        Assert.True(game.logs.Contains(log));
    }

    /// <summary>253402300799: 9999-12-31 23:59:59 UTC, the calendar's last second.</summary>
    [Theory]
    [InlineData(0L, 3600L, "1970/01/01 09:00:00")]
    [InlineData(99L, 0L, "永久")]
    [InlineData(253402300000L, 799L, "9999/12/31 23:59:59")]
    [InlineData(253402300000L, 800L, "永久")]
    [InlineData(long.MaxValue, 1L, "永久")]
    [InlineData(1L, long.MaxValue, "永久")]
    [InlineData(long.MinValue, -1L, "永久")]
    [InlineData(-62135596800L, -1L, "永久")]
    public void TheEndOfABanIsShownInLocalTimeAndAnEndPastTheCalendarIsPermanent(long time, long duration, string end)
    {
        using var host = new HeadlessHost();
        UserState.localZone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        // The end is time plus duration in seconds: 0 + 3600 is 01:00 UTC, shown as 09:00 at
        // UTC+8. A duration of 0 is permanent. 253402300000 + 799 is the last second and shows
        // without the zone's eight hours, which would pass the calendar's end; one second more is
        // permanent. So are sums that overflow a long, or that fall before year 1, whose first
        // second is -62135596800.
        var state = new UserState { uid = "u1", state = EUserState.Ban, time = time, duration = duration };
        Assert.Equal(end, state.GetBanOrGagDate());
        Assert.EndsWith("封禁结束时间:" + end + "\r\n", state.GetBanInfo());
        Assert.EndsWith("禁言结束时间:" + end + "\r\n", state.GetGagInfo());
    }

    private static (HeadlessGame game, ReportCheckInGame check) InGame(OperatorServiceStub op)
    {
        var game = Game(op);
        var servers = new GameObject("GameServerManager").AddComponent<GameServerManager>();
        servers.publicServer = new GameServerInfo { serverId = "s9" };
        var check = new GameObject("session").AddComponent<ReportCheckInGame>();
        return (game, check);
    }

    [Fact]
    public void AGameChecksEverySixtySecondsWithoutCatchingUp()
    {
        using var op = new OperatorServiceStub();
        var (game, _) = InGame(op);
        // A variable from a deconstruction cannot be declared with using, so this second one
        // disposes of the game.
        using var _g = game;
        game.RunFor(59.5f);
        Assert.Equal(0, op.CountOf("info"));
        game.host.Step();
        game.RunFor(1);
        Assert.True(game.StepUntil(() => op.CountOf("info") == 1, 5));
        // A frame of 150 s is one check, and the next comes a full period later.
        Time.maximumDeltaTime = 200;
        // The raised maximumDeltaTime lets this frame count in full. It spans two whole periods,
        // yet one query may follow.
        game.host.frameSeconds = 150;
        game.host.Step();
        game.host.frameSeconds = 1f / 60f;
        Assert.True(game.StepUntil(() => op.CountOf("info") == 2, 5));
        game.RunFor(59);
        // Requests reach the stub in real time, so this pause lets a stray third one arrive before
        // the count is read.
        Thread.Sleep(200);
        Assert.Equal(2, op.CountOf("info"));
        // No own player: the query carries the uid alone.
        Assert.Equal("uid=u1", op.server.requests.Last(r => r.path.EndsWith("info")).query.TrimStart('?'));
    }

    [Theory]
    [InlineData(true, 2, ReportCheckInGame.kIllegalName)]
    [InlineData(false, 2, "您的账号(u1)已被封禁\r\n封禁结束时间:永久\r\n")]
    [InlineData(false, 1, null)]
    public void AnIllegalNameWinsOverABanAndAMuteIsNotInterrupted(bool illegal, int state, string? message)
    {
        using var op = new OperatorServiceStub { illegalName = illegal, state = state };
        var (game, check) = InGame(op);
        using var _g = game;
        // Brings the first check forward: it falls within the next 1.1 seconds of game time
        // instead of after sixty.
        check._checkTime = 1;
        game.RunFor(1.1f);
        Assert.True(game.StepUntil(() => op.CountOf("info") == 1, 5));
        // The result is not asserted because in the mute row the tip never opens and the wait
        // simply runs out; the next line decides for all rows.
        game.StepUntil(() => game.ui.IsShown("GameTipCanvas"), 2);
        Assert.Equal(message is not null, game.ui.IsShown("GameTipCanvas"));
        if (message is not null) Assert.Equal(message, game.ui.TextOf("Message"));
    }
}
