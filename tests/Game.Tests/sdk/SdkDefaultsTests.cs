using Engine;
using Game.sdk;

namespace Game.Tests.sdk;

public sealed class SdkDefaultsTests
{
    [Fact]
    public void DefaultServicesGivePlainAnswers()
    {
        using var host = new HeadlessHost();

        // No adverts: none offered, a request ends unwatched.
        var ads = AdUtils.GetManager();
        Assert.Same(ads, AdUtils.GetManager());
        bool? watched = null;
        ads.playVideoAd(ok => watched = ok);
        Assert.False(ads.isVideoAdAllowed || ads.isVideoAdAvailable);
        Assert.False(watched);

        // Text checks answer the text unchanged; an empty text gets no answer.
        var answers = new List<string>();
        foreach (var routine in new[]
                 {
                     SensitiveWordsSystemForVesk.PostRequest("你好", answers.Add),
                     SensitiveWordsSystemForYiDun.PostRequest("hi", answers.Add),
                     SensitiveWordsSystemForVesk.PostRequest("", answers.Add),
                 })
            while (routine.MoveNext()) { }
        Assert.Equal(new[] { "你好", "hi" }, answers);

        // The enter-game log of a player without a role, then with one, as the SDK receives them.
        QenManager.EnterGameLog();
        QenManager.QenRole = new QenRole { roleId = "9", roleName = "Eve", roleLevel = "3" };
        QenManager.EnterGameLog();
        Assert.Equal(new[]
        {
            "{\"roleId\":\"roleId\",\"roleName\":\"QenUser\",\"roleLevel\":\"0\",\"serverId\":\"1\",\"serverName\":\"1\"}",
            "{\"roleId\":\"9\",\"roleName\":\"Eve\",\"roleLevel\":\"3\",\"serverId\":\"1\",\"serverName\":\"1\"}",
        }, DesktopQenClient.current!.calls.Where(c => c.api == "logEnterGame").Select(c => c.json));
        Assert.Null(QenManager.QenUser.uid);
    }

    [Theory]
    [InlineData(EUserStateType.Gag, "r", "您的账号(a1)已被禁言\r\n原因:r\r\n禁言结束时间:2027\r\n", true)]
    [InlineData(EUserStateType.Gag, "", "您的账号(a1)已被禁言\r\n禁言结束时间:2027\r\n", true)]
    [InlineData(EUserStateType.Ban, "", "您的账号(a1)已被禁言\r\n禁言结束时间:2027\r\n", false)]
    public void GagNotice(EUserStateType type, string remark, string notice, bool gag)
    {
        var state = new UserState { state = type, accountId = "a1", remark = remark, endTime = "2027" };
        Assert.Equal(gag, state.IsGag());
        Assert.Equal(notice, state.GetGagInfo());
    }
}
