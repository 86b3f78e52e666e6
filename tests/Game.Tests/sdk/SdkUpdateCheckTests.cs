/*
 * Checks that the update check after a verified login ends with one answer or with the app
 * quitting, whatever the SDK replies and even if it stays silent. The kit's updateCodes list
 * scripts the SDK's answers in turn, and game time is run forward to reach the 10 s limit for a
 * first answer and the 60 s limit for the whole check. On the store channel a second request asks
 * a local web server for the published version, and the login's answer depends on both.
 * StoreChannel ties that server to a login kit. An answer is a pair: login succeeded, update
 * needed.
 */
using Engine;
using Game.core;
using Game.sdk;

namespace Game.Tests.sdk;

/// <summary>The update check after a verified login, and on the store channel the published version.</summary>
public sealed class SdkUpdateCheckTests
{
    /// <summary>
    /// A null answer means the check is still open at that time. The first reply lifts the 10 s
    /// limit: with no code the check ends by 10.5 s, with code 3 it is still open at 30 s and ends
    /// only at the 60 s limit.
    /// </summary>
    public static IEnumerable<object?[]> UpdateAnswers() => new[]
    {
        // codes in turn, seconds of game time after the login, the answer then, a line logged
        new object?[] { new[] { 1 }, 0f, (true, false), null },
        new object?[] { new[] { 7 }, 0f, (true, false), null },
        new object?[] { new[] { -1 }, 0f, (true, false), "更新检测失败(-1)，按无更新处理" },
        new object?[] { new[] { -6 }, 0f, (false, false), "更新下载失败，登录失败" },
        new object?[] { new[] { -7 }, 0f, (false, false), "更新下载失败，登录失败" },
        new object?[] { new[] { 3, 5, 10, 1 }, 0f, (true, false), null },
        new object?[] { new[] { 4, 6, 9, 7 }, 0f, (true, false), null },
        new object?[] { new[] { 3, 5, 10, -6 }, 0f, (false, false), null },
        new object?[] { Array.Empty<int>(), 9f, null, null },
        new object?[] { Array.Empty<int>(), 10.5f, (true, false), "更新检测10秒内无回复，按无更新处理" },
        new object?[] { new[] { 3 }, 30f, null, null },
        new object?[] { new[] { 3, 5 }, 59f, null, null },
        new object?[] { new[] { 3, 5 }, 60.5f, (true, false), "更新检测60秒内未结束，按无更新处理" },
        new object?[] { new[] { 2 }, 60.5f, (true, false), "更新检测60秒内未结束，按无更新处理" },
    };

    [Theory]
    [MemberData(nameof(UpdateAnswers))]
    public void The_update_check_always_ends(int[] codes, float after, (bool, bool)? expected, string? logged)
    {
        using var kit = new SdkLoginKit(o => o.updateCodes = codes.ToList());
        kit.Login();
        Assert.True(kit.StepUntil(() => kit.client.CallsOf("checkUpdate").Count == 1));
        // The extra 0.1 s gives the scripted codes the frames they need when the row asks for 0 s.
        kit.game.RunFor(after + 0.1f);
        Assert.Equal(expected, kit.answer);
        if (logged is not null) Assert.True(kit.logs.Contains(logged));
        // A check that has ended takes no later answer and leaves no callback behind.
        kit.game.RunFor(61);
        // After 61 more seconds both limits have passed for every row, so rows that were still
        // open have now answered too, and none has answered twice.
        Assert.Single(kit.answers);
    }

    [Fact]
    public void The_wait_for_the_first_answer_counts_from_the_call_not_from_the_start_of_its_frame()
    {
        // An empty list keeps the SDK silent, so only the time limit can end the check.
        using var kit = new SdkLoginKit(o => o.updateCodes = new());
        kit.Login();
        Assert.True(kit.StepUntil(() => kit.client.CallsOf("checkUpdate").Count == 1));
        // The frame read its clock 9.5 s before the check is asked for again (a long frame, a stalled machine).
        kit.game.host.clock.Advance(9.5);
        // The check is asked for again while the login's caller is still waiting; that caller gets
        // this check's answer.
        kit.manager.CheckUpdate();
        // Counted from the frame's old clock this would be 14.5 s and past the limit; counted from
        // the call it is 5 s.
        kit.game.RunFor(5);
        Assert.Empty(kit.answers);
        Assert.False(kit.logs.Contains("更新检测10秒内无回复，按无更新处理"));
        // Now 10.5 s after the call, so the limit has passed and the silence counts as no update.
        kit.game.RunFor(5.5f);
        Assert.Equal(new[] { (true, false) }, kit.answers);
    }

    [Fact]
    public void A_cancelled_forced_update_quits_the_app()
    {
        using var kit = new SdkLoginKit(o => o.updateCodes = new() { 3, 8 });
        kit.Login();
        Assert.True(kit.StepUntil(() => kit.game.host.headlessPlatform.quitRequested));
        // The app quits in place of answering, so the caller hears nothing.
        Assert.Empty(kit.answers);
    }

    [Fact]
    public void An_earlier_check_ends_nothing_once_a_later_one_runs()
    {
        // A lone 3 gets past the 10 s limit and leaves the check open until its 60 s are over.
        using var kit = new SdkLoginKit(o => o.updateCodes = new() { 3 });
        kit.Login();
        Assert.True(kit.StepUntil(() => kit.client.CallsOf("checkUpdate").Count == 1));
        kit.game.RunFor(30);
        // The codes are replaced before the second login so that its check reads the new list;
        // this one does not finish by itself either.
        DesktopQenClient.outcomes.updateCodes = new() { 3, 5 };
        kit.Login();
        Assert.True(kit.StepUntil(() => kit.client.CallsOf("checkUpdate").Count == 2));
        // The first check's 60 s pass; only the second's end answers.
        kit.game.RunFor(35);
        // The first check is now 65 s old and the second 35 s; an answer here would come from the
        // outdated limit.
        Assert.Empty(kit.answers);
        // The second check reaches 61 s and ends by its own limit.
        kit.game.RunFor(26);
        Assert.Equal(new[] { (true, false) }, kit.answers);
    }

    /// <summary>
    /// A login kit on the store channel, with a local web server that answers the version request.
    /// The two are created and disposed together.
    /// </summary>
    private sealed class StoreChannel : IDisposable
    {
        public readonly StubWebServer operatorService = new();
        public readonly SdkLoginKit kit;

        /// <summary>
        /// The route and the base address must be in place before the kit boots, since its
        /// constructor already runs the start-up. Without updateCodes the client's default answers
        /// stay.
        /// </summary>
        public StoreChannel(StubResponse version, int[]? updateCodes = null)
        {
            operatorService.Route("GET", "/version", version);
            kit = new SdkLoginKit(o =>
            {
                o.platformGameId = QenSDKManager.outsideStoreGameId;
                if (updateCodes is not null) o.updateCodes = updateCodes.ToList();
            }, () => PaasUrl.DomainHead = operatorService.baseUrl);
        }

        public void Dispose()
        {
            // The kit goes first, so the game has stopped before the server it may still be asking
            // goes away.
            kit.Dispose();
            operatorService.Dispose();
        }
    }

    /// <summary>
    /// The outer code is inserted as raw JSON, so a caller can pass a quoted string or a bare
    /// number; name and versionCode are always written as strings.
    /// </summary>
    private static StubResponse Version(string code, string name, string versionCode)
        => new(200, "{\"code\":" + code + ",\"result\":{\"code\":\"" + versionCode + "\",\"name\":\"" + name + "\",\"updated_at\":1700000000,\"_id\":\"v1\"}}");

    [Theory]
    [InlineData("\"100\"", "3.0.4.236", "71", true, false, "GameVersion版本一致，不需要更新")]
    [InlineData("100", "3.0.4.236", "71", true, false, "GameVersion版本一致，不需要更新")]
    [InlineData("\"100\"", "3.0.4.236", "72", false, true, "GameVersion比对不一致需要到Tap更新")]
    [InlineData("\"100\"", "3.0.5.0", "71", false, true, "GameVersion比对不一致需要到Tap更新")]
    [InlineData("\"101\"", "3.0.5.0", "72", true, false, "GameVersion检查失败，不阻止进入游戏: code=101")]
    public void On_the_store_channel_the_published_version_decides(string code, string name, string versionCode, bool succ, bool update, string logged)
    {
        using var store = new StoreChannel(Version(code, name, versionCode));
        Assert.True(store.kit.manager.IsTapTap);
        Assert.Equal((succ, update), store.kit.LoginAndWait());
        Assert.True(store.kit.logs.Contains(logged));
        // A late result of the update check or of the version request would add a second answer
        // within this second.
        store.kit.game.RunFor(1);
        Assert.Single(store.kit.answers);
    }

    /// <summary>
    /// Each row breaks the request in another way: an error status, an empty body, a body that is
    /// not JSON, and no reply. All let the player in and differ only in the logged reason.
    /// </summary>
    [Theory]
    [InlineData(500, "", 0, "GameVersion检查失败，不阻止进入游戏: HTTP/1.1 500")]
    [InlineData(200, "", 0, "GameVersion检查失败，不阻止进入游戏: 空回复")]
    [InlineData(200, "{not json", 0, "GameVersion检查失败，不阻止进入游戏: 回复不是JSON")]
    [InlineData(200, "", StubWebServer.kNever, "GameVersion检查失败，不阻止进入游戏: Request timeout")]
    public void A_version_check_that_fails_or_stays_silent_lets_the_player_in(int status, string body, int delay, string logged)
    {
        using var store = new StoreChannel(new StubResponse(status, body, "application/json", delay));
        var start = Time.unscaledTime;
        Assert.Equal((true, false), store.kit.LoginAndWait(seconds: 15));
        // Only the silent server makes the login wait, for the request's limit of about 10 s.
        if (delay != 0) Assert.InRange(Time.unscaledTime - start, 9, 14);
        Assert.True(store.kit.logs.Contains(logged));
    }

    /// <summary>
    /// Code 1 arrives long before the version, so the answer (false, true) proves that the login
    /// waited for it. Code -6 fails the login whatever the version says.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(-6, false, false)]
    public void On_the_store_channel_no_update_waits_for_the_version_and_a_failed_download_still_fails(int updateCode, bool succ, bool update)
    {
        using var store = new StoreChannel(Version("\"100\"", "3.0.4.236", "72") with { delayMs = 1500 }, new[] { updateCode });
        // The version comes 1.5 s of real time late; millisecond frames keep its 10 s limit of engine time far off.
        store.kit.game.host.frameSeconds = 0.001f;
        Assert.Equal((succ, update), store.kit.LoginAndWait());
        // For the failed download the version result may still be on its way after the answer.
        // Waiting for its log line makes the count below cover a late second answer.
        store.kit.StepUntil(() => store.kit.logs.Contains("GameVersion比对不一致"), 5);
        Assert.Single(store.kit.answers);
    }
}
