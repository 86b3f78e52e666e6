using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Game.sdk;
using Testing;

namespace Game.Tests.lobby;

/// <summary>The entry scene's road against the operator, head and login-verification stubs, the stand-in logging in at once.</summary>
public sealed class EntryRoadTests
{
    internal sealed class Road : IDisposable
    {
        public readonly OperatorServiceStub op = new();
        public readonly HeadServiceStub head = new();
        public readonly LoginVerificationStub login = new();
        public HeadlessGame game = null!;

        /// <param name="inRun">More set-up inside the game's run, before the entry scene starts.</param>
        public Road(bool consent = true, Action<Road>? setUp = null, Action? inRun = null)
        {
            setUp?.Invoke(this);
            game = HeadlessGame.Start(Main.kScene, _ =>
            {
                inRun?.Invoke();
                PaasUrl.DomainHead = op.baseUrl;
                HeadUrl.bases = head.bases;
                QenManager.verificationHost = login.host;
                DesktopQenClient.outcomes.loginUid = "42";
                DesktopQenClient.outcomes.loginName = "Zoë";
                GlobalSettingsManager.instance.firstLanguage = "en";
                GlobalSettingsManager.instance.useBWFForSpeeches = false;
                GlobalSettingsManager.instance.checkTogglePolicy = consent;
            });
        }

        public void Tap() => game.ui.Click("StartGame_Button");

        public void Dispose()
        {
            game.Dispose();
            op.Dispose();
            head.Dispose();
            login.Dispose();
        }
    }

    [Fact]
    public void ConsentOffOnlyToastsAndTheStartRunsInTheBackgroundWithoutVSyncAndSetsChineseAndTheFilter()
    {
        using var road = new Road(consent: false);
        Assert.True(road.game.host.headlessPlatform.appliedRunInBackground);
        Assert.Equal(0, road.game.host.headlessPlatform.appliedVSyncCount);
        Assert.Equal("zh", GlobalSettingsManager.instance.firstLanguage);
        Assert.True(GlobalSettingsManager.instance.useBWFForSpeeches);
        road.Tap();
        road.game.RunFor(1);
        Assert.Contains(Main.kConsentToast, Toast.shown);
        Assert.Empty(road.op.server.requests);

        // The consent toggle stores the flag at once.
        road.game.ui.Click("Toggle");
        Assert.True(GlobalSettingsManager.instance.checkTogglePolicy);
    }

    [Fact]
    public void MaintenanceShowsItsTextAndGivesTheButtonBack()
    {
        using var road = new Road(setUp: r => r.op.maintenance = "维护中 10:00");
        road.Tap();
        Assert.True(road.game.StepUntil(() => road.game.ui.IsShown("UpholdPanel"), 5));
        Assert.Equal("维护中 10:00", road.game.ui.TextOf("UpholdPanel/Panel/Center/Text"));
        Assert.True(road.game.ui.Get<Button>("StartGame_Button").interactable);
        Assert.Equal(0, road.op.CountOf("channel/post"));
    }

    [Fact]
    public void ABanShowsTheBanNoticeAndGoesNoFurther()
    {
        using var road = new Road(setUp: r => r.op.state = 2);
        road.Tap();
        Assert.True(road.game.StepUntil(() => road.game.ui.IsShown("GameTipCanvas"), 10));
        Assert.Equal(ReportViolateSystem.userState.GetBanInfo(), road.game.ui.TextOf("Message"));
        Assert.StartsWith("您的账号(", ReportViolateSystem.userState.GetBanInfo());
        road.game.ui.Click("Cancel");
        Assert.True(road.game.ui.Get<Button>("StartGame_Button").interactable);
        Assert.Equal(0, road.op.CountOf("channel/post"));
    }

    [Fact]
    public void TheRoadPostsTheChannelLogsTheRoleAsksTheAccountAndLoadsTheLobbyAfterTheAboutPanel()
    {
        using var road = new Road();
        road.Tap();
        Assert.True(road.game.StepUntil(() => road.game.ui.IsShown("AboutInformation"), 15));
        var post = road.op.server.requests.Single(r => r.path.EndsWith("channel/post"));
        Assert.Equal(("42", "2"), (post.Form("uid"), post.Form("channel")));
        Assert.Equal(1, road.op.CountOf("adconf"));
        Assert.Contains("logSelectServer", string.Join(" ", DesktopQenClient.current!.calls.Select(c => c.api)));
        Assert.True(road.game.StepUntil(() => !AccountManager.singleton!.processing, 10));
        Assert.Equal(EAccountCheckResult.Success, AccountManager.singleton!.result);

        // The lobby waits for the about panel, whose OK appears after 5 s.
        road.game.RunFor(2);
        Assert.Equal(Main.kScene, road.game.scene);
        Assert.False(road.game.ui.IsShown("AboutInformation/Window/OK"));
        road.game.RunFor(3.1f);
        road.game.ui.Click("AboutInformation/Window/OK");
        Assert.True(road.game.host.RunUntil(() => road.game.scene == SceneNames.kLobby, 10));
        Assert.NotNull(GameServerManager.singleton);
        Assert.NotNull(PrivateServerManager.singleton);
        Assert.NotNull(LifeScoreManager.singleton);
        Assert.True(GlobalSettingsManager.instance.aboutInfoDisplayed);
    }

    [Fact]
    public void BothHeadsDownOfferRetryWhichSendsOneNewRequest()
    {
        using var road = new Road(setUp: r => r.head.modes[0] = r.head.modes[1] = EHeadBase.Fail);
        GlobalSettingsManager.instance.aboutInfoDisplayed = true;
        road.Tap();
        Assert.True(road.game.StepUntil(() => AlertDialog.open.Count == 1, 15));
        Assert.Equal(2, road.head.requests.Count);
        Assert.Equal(CultureManager.Tr.ui("Cannot connect to server"), AlertDialog.open[0].title);
        road.head.modes[0] = road.head.modes[1] = EHeadBase.Answer;
        AlertDialog.open[0].Press(true);
        Assert.True(road.game.StepUntil(() => road.game.scene == SceneNames.kLobby, 10));
        Assert.Equal(3, road.head.requests.Count);
    }

    [Fact]
    public void AFaultShowsItsCodeWithRetryAndCancel()
    {
        using var road = new Road(setUp: r => r.head.answer = EHeadAnswer.Refused);
        GlobalSettingsManager.instance.aboutInfoDisplayed = true;
        road.Tap();
        Assert.True(road.game.StepUntil(() => AlertDialog.open.Count == 1, 15));
        Assert.Contains("-255", AlertDialog.open[0].message);
        Assert.Single(road.head.requests);
        AlertDialog.open[0].Press(false);
        Assert.True(road.game.host.headlessPlatform.quitRequested);
    }

    [Theory]
    [InlineData("https://a.example/x", "https://a.example/x", null)]
    [InlineData("www.a.example/x", "https://www.a.example/x", null)]
    [InlineData("forum/1", null, "forum/1")]
    public void NoticeLinksOpenInTheBrowserOrTheGameBox(string link, string? opened, string? performed)
    {
        using var game = HeadlessGame.Start(SceneNames.kLobby);
        NoticeUIControl.OpenLink(link);
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, game.host.headlessPlatform.openedUrls);
        Assert.Equal(performed is not null, game.logs.Contains("通用跳转：" + performed));
    }

    [Fact]
    public void TheNoticeBoardShowsOnlyThisChannelsNoticesWithUnbreakableBlanks()
    {
        using var road = new Road();
        road.game.ui.Click("Notice_Button");
        Assert.True(road.game.StepUntil(() => road.game.ui.IsShown("Panel_H"), 5));
        Assert.True(road.game.ui.IsShown("Toggles_H/0"));
        Assert.False(road.game.ui.IsShown("Toggles_H/1"));
        Assert.Contains("开服\u00A0活动\u00A0进行中", road.game.ui.TextOf("Contents_H/0/Content"));
        road.game.ui.Click("Close_Button");
        Assert.False(road.game.ui.IsShown("NoticePanel"));
    }
}
