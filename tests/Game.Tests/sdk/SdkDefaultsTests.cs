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

        // The role log of a player without a role.
        var logs = new List<RoleLog>();
        QenManager.roleLogWriter = logs.Add;
        QenManager.EnterGameLog();
        QenManager.currentRole = new QenRole { roleId = "9", roleName = "Eve", roleLevel = "3" };
        QenManager.EnterGameLog();
        Assert.Equal(new[]
        {
            new RoleLog("enterGame", "roleId", "QenUser", "0", "1", "1"),
            new RoleLog("enterGame", "9", "Eve", "3", "1", "1"),
        }, logs);
        Assert.Equal("", QenManager.QenUser.uid);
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
