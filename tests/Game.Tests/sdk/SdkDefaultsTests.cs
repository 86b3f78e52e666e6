/*
 * Checks the answers the SDK layer gives when little or nothing is set up: the advert manager, the
 * enter-game log and the notice shown to a gagged or banned user. Each test needs only a
 * HeadlessHost, without a booted scene. The static role, user and time zone are set just before
 * the call that reads them.
 */
using Engine;
using Game.sdk;

namespace Game.Tests.sdk;

public sealed class SdkDefaultsTests
{
    [Fact]
    public void DefaultServicesGivePlainAnswers()
    {
        using var host = new HeadlessHost();

        // The SDK's adverts, one manager for the run; without the SDK's manager nothing is offered and a request ends unwatched.
        var ads = AdUtils.GetManager();
        Assert.IsType<ChinaAdManager>(ads);
        Assert.Same(ads, AdUtils.GetManager());
        bool? watched = null;
        // The callback must have run before this call returns: watched starts as null, and
        // Assert.False fails on null.
        ads.playVideoAd(ok => watched = ok);
        Assert.False(ads.isVideoAdAllowed || ads.isVideoAdAvailable);
        Assert.False(watched);

        // The enter-game log of a player without a role, then with one, as the SDK receives them.
        QenManager.EnterGameLog();
        QenManager.QenRole = new QenRole { roleId = "9", roleName = "Eve", roleLevel = "3" };
        QenManager.EnterGameLog();
        Assert.Equal(new[]
        {
            "{\"roleId\":\"roleId\",\"roleName\":\"QenUser\",\"roleLevel\":\"0\",\"serverId\":\"1\",\"serverName\":\"1\"}",
            "{\"roleId\":\"9\",\"roleName\":\"Eve\",\"roleLevel\":\"3\",\"serverId\":\"1\",\"serverName\":\"1\"}",
        }, DesktopQenClient.current!.calls.Where(c => c.api == "logEnterGame").Select(c => c.json));
        // Logging fills in the role but leaves the user unset.
        Assert.Null(QenManager.QenUser.uid);
    }

    [Theory]
    [InlineData(EUserState.Gag, "r", 0L, "您的账号(a1)已被禁言\r\n原因:r\r\n禁言结束时间:永久\r\n", true)]
    [InlineData(EUserState.Gag, "", 3600L, "您的账号(a1)已被禁言\r\n禁言结束时间:1970/01/01 09:00:00\r\n", true)]
    [InlineData(EUserState.Ban, null, 0L, "您的账号(a1)已被禁言\r\n禁言结束时间:永久\r\n", false)]
    public void GagNotice(EUserState type, string? remark, long duration, string notice, bool gag)
    {
        using var host = new HeadlessHost();
        // A fixed zone makes the expected time independent of the machine: 3600 s after the epoch
        // is 01:00 UTC, hence 09:00 in the notice. A duration of 0 reads as permanent.
        UserState.localZone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        var state = new UserState { state = type, uid = "a1", remark = remark, duration = duration };
        // A ban is no gag, yet GetGagInfo builds the same wording for it. A null or empty remark
        // drops the reason line.
        Assert.Equal(gag, state.IsGag());
        Assert.Equal(notice, state.GetGagInfo());
    }
}
