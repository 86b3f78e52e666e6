using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using Game.sdk;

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
        /// <param name="loginName">The nickname the SDK user logs in with; empty for none.</param>
        /// <param name="dataPath">The run's data folder, the caller's; a folder of the run's own when not given.</param>
        public Road(bool consent = true, Action<Road>? setUp = null, Action? inRun = null, string loginName = "Zoë", string? dataPath = null)
        {
            setUp?.Invoke(this);
            game = new HeadlessGame(dataPath: dataPath);
            try { Load(); }
            catch { game.Dispose(); throw; }
            void Load() => game.Load(Main.kScene, _ =>
            {
                inRun?.Invoke();
                PaasUrl.DomainHead = op.baseUrl;
                HeadUrl.bases = head.bases;
                QenManager.verificationHost = login.host;
                DesktopQenClient.outcomes.loginUid = "42";
                DesktopQenClient.outcomes.loginName = loginName;
                GlobalSettingsManager.instance.firstLanguage = "en";
                GlobalSettingsManager.instance.useBWFForSpeeches = false;
                GlobalSettingsManager.instance.checkTogglePolicy = consent;
            });
        }

        public void Tap() => game.ui.Click("StartGame_Button");

        /// <summary>
        /// Makes the operator's call of <paramref name="path"/> fail as <paramref name="failure"/> (one of
        /// <see cref="OperatorFailures"/>), a failure that is answered coming <paramref name="delayMs"/> late; a
        /// refused connection refuses every operator call.
        /// </summary>
        public void FailOperator(string path, string failure, int delayMs = 0)
        {
            var route = OperatorServiceStub.kRoot + path;
            switch (failure)
            {
                case "no answer": op.server.Route("GET", route, new StubResponse(delayMs: StubWebServer.kNever)); break;
                case "HTTP 500": op.server.Route("GET", route, new StubResponse(500, "{\"code\":\"100\"}", delayMs: delayMs)); break;
                case "code 101": op.server.Route("GET", route, new StubResponse(body: "{\"code\":\"101\",\"result\":null}", delayMs: delayMs)); break;
                case "not an object": op.server.Route("GET", route, new StubResponse(body: "[\"100\"]", delayMs: delayMs)); break;
                case "not JSON": op.server.Route("GET", route, new StubResponse(body: "<html>down</html>", delayMs: delayMs)); break;
                case "connection refused":
                    var gone = new StubWebServer();
                    gone.Dispose();
                    PaasUrl.DomainHead = gone.baseUrl + "rs/";
                    break;
                default: throw new ArgumentException("no such failure: " + failure, nameof(failure));
            }
        }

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

    public static TheoryData<string> OperatorFailures => new() { "no answer", "connection refused", "HTTP 500", "code 101", "not an object", "not JSON" };

    [Theory]
    [MemberData(nameof(OperatorFailures))]
    public void AFailedMaintenanceCheckGivesTheStartButtonBackReadableAndUsableAndNothingElse(string failure)
    {
        using var road = new Road();
        // An answered failure comes a little late, so a loaded machine cannot hand it over inside the tap's own
        // call, before the busy look below is read.
        road.FailOperator("safe", failure, delayMs: 200);
        // The splash's cover has faded before the tap, so what is drawn is the button itself.
        road.game.RunFor(1);
        var start = road.game.ui.Get<Button>("StartGame_Button");
        var attention = start.GetComponent<Animator>()!;
        // The busy look is read in the tap's own call, after the road's listener: a quick failure (a refused
        // connection, a reply that is not JSON) may be handled later in the same frame and give the button back.
        (bool interactable, bool attention, Color color, double contrast)? busy = null;
        start.onClick.AddListener(() => busy ??= (start.interactable, attention.enabled, start.GetComponent<Image>()!.color, LabelContrast(start)));
        road.Tap();
        Assert.NotNull(busy);
        // A refused connection cannot be made late: on a loaded machine it may be over inside the tap, and the
        // button is then already given back (the check over within the tap has a test of its own).
        if (failure != "connection refused" || !busy.Value.interactable)
        {
            Assert.False(busy.Value.interactable);
            Assert.False(busy.Value.attention);
            Assert.Equal(Color.white, busy.Value.color);
            Assert.True(busy.Value.contrast >= 3, "busy, the label reads on the white button: " + busy.Value.contrast);
        }

        // Real seconds: the failures answer at once or, unanswered, time out on the engine clock, which a loaded machine steps slowly.
        Assert.True(road.game.StepUntil(() => start.interactable, 30), "the button is given back after the failure");
        road.game.host.Step(2);
        Assert.True(attention.enabled);
        Assert.Equal(Main.kAttentionState, attention.currentState);
        Assert.True(LabelContrast(start) >= 3, "given back, the label reads again: " + LabelContrast(start));
        // Nothing else happens: no message, no login, no further call of the operator.
        Assert.Empty(Toast.shown);
        Assert.Empty(AlertDialog.open);
        Assert.False(road.game.ui.IsShown("GameTipCanvas"));
        Assert.False(road.game.ui.IsShown("UpholdPanel"));
        Assert.Empty(DesktopQenClient.current?.calls.Where(c => c.api == "login") ?? []);
        Assert.Equal(0, road.op.CountOf("channel/post"));

        // And it takes the next tap.
        busy = null;
        road.Tap();
        Assert.NotNull(busy);
        if (failure != "connection refused") Assert.False(busy.Value.interactable);
    }

    /// <summary>
    /// A maintenance check that is over inside the tap's own call (its request refused before anything is sent)
    /// still gives the button back: the busy mark comes before the check, never after its end.
    /// </summary>
    [Fact]
    public void AMaintenanceCheckOverWithinTheTapGivesTheButtonBack()
    {
        using var road = new Road();
        road.game.RunFor(1);
        var operatorBase = PaasUrl.DomainHead;
        PaasUrl.DomainHead = "ftp://operator.invalid/rs/";
        road.Tap();
        road.game.host.Step(2);
        var start = road.game.ui.Get<Button>("StartGame_Button");
        Assert.True(start.interactable, "the button is usable after a check refused at once");
        Assert.True(start.GetComponent<Animator>()!.enabled);
        Assert.Equal(0, road.op.CountOf("safe"));

        // And the next tap runs the road.
        PaasUrl.DomainHead = operatorBase;
        road.Tap();
        Assert.True(road.game.StepUntil(() => road.op.CountOf("channel/post") == 1, 20), "the second tap led on to the login");
    }

    /// <summary>Whatever becomes of the advert configuration, its end moves the road on to the account request.</summary>
    [Theory]
    [InlineData("no answer")]
    [InlineData("HTTP 500")]
    [InlineData("not JSON")]
    public void AFailedAdvertConfigurationStillAsksTheAccount(string failure)
    {
        using var road = new Road();
        road.FailOperator("adconf", failure);
        road.Tap();
        Assert.True(road.game.StepUntil(() => road.game.logs.Contains("获取广告配置结束"), 20), "the advert configuration's end is reached");
        Assert.Equal(1, road.op.CountOf("adconf"));
        Assert.True(road.game.StepUntil(() => AccountManager.singleton is { processing: false }, 10));
        Assert.Equal(EAccountCheckResult.Success, AccountManager.singleton!.result);
        Assert.True(road.game.StepUntil(() => road.game.ui.IsShown("AboutInformation"), 5));
    }

    /// <summary>
    /// The contrast (1 to 21) of a button's label against what is drawn under it: the items drawn before the
    /// label that cover its place, laid one over the other on black.
    /// </summary>
    internal static double LabelContrast(Button button)
    {
        var label = button.GetComponentInChildren<Text>()!;
        var box = label.rectTransform.screenRect;
        var under = Color.black;
        foreach (var item in UISystem.instance.CollectDrawItems())
        {
            if (item.kind == EDrawKind.Text && box.Contains(item.p0 + new System.Numerics.Vector2(1, 1)))
                return Contrast(Over(item.color, under), under);
            var (min, max) = item.kind == EDrawKind.Quad ? (item.p0, item.p1)
                : item.kind == EDrawKind.Sprite ? (System.Numerics.Vector2.Min(item.p0, item.p2), System.Numerics.Vector2.Max(item.p1, item.p2)) : (default, default);
            if (item.kind is EDrawKind.Quad or EDrawKind.Sprite && min.X <= box.center.X && max.X >= box.center.X && min.Y <= box.center.Y && max.Y >= box.center.Y)
                under = Over(item.color, under);
        }
        throw new InvalidOperationException("The label draws nothing.");

        static Color Over(Color top, Color below) => new(top.r * top.a + below.r * (1 - top.a), top.g * top.a + below.g * (1 - top.a), top.b * top.a + below.b * (1 - top.a), 1);
        static double Luminance(Color c) => 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double Contrast(Color a, Color b)
        {
            var (la, lb) = (Luminance(a), Luminance(b));
            return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
        }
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

    /// <summary>An end past the calendar's last second, or a start and length whose sum overflows.</summary>
    [Theory]
    [InlineData(2, 0L, 253402300800L)]
    [InlineData(2, long.MaxValue, 1L)]
    [InlineData(0, long.MaxValue, long.MaxValue)]
    public void ABanEndingPastTheCalendarShowsAsPermanentAndAnUnrestrictedAccountStartsAllTheSame(int state, long time, long duration)
    {
        using var road = new Road(setUp: r => (r.op.state, r.op.time, r.op.duration) = (state, time, duration));
        GlobalSettingsManager.instance.aboutInfoDisplayed = true;
        road.Tap();
        if (state == 0)
        {
            Assert.True(road.game.StepUntil(() => road.game.scene == SceneNames.kLobby, 15), "the start stalled");
            return;
        }
        Assert.True(road.game.StepUntil(() => road.game.ui.IsShown("GameTipCanvas"), 10), "no ban notice");
        Assert.EndsWith("封禁结束时间:永久\r\n", road.game.ui.TextOf("Message"));
        road.game.ui.Click("Cancel");
        Assert.True(road.game.ui.Get<Button>("StartGame_Button").interactable);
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
    public void ALoginWithoutANicknameLogsItsRoleUnderTheDefaultNameAndNoRoleCallIsRefused()
    {
        using var road = new Road(loginName: "");
        road.Tap();
        Assert.True(road.game.StepUntil(() => road.game.ui.IsShown("AboutInformation"), 15));
        Assert.True(road.game.StepUntil(() => !AccountManager.singleton!.processing, 10));
        var created = Assert.Single(DesktopQenClient.current!.CallsOf("logCreateRole"));
        Assert.Equal(("42", "QenUser"), (created.get("roleId"), created.get("roleName")));
        Assert.Equal("QenUser", Assert.Single(DesktopQenClient.current.CallsOf("logSelectServer")).get("name"));
        Assert.DoesNotContain(road.game.logs.entries, e => e.message.Contains("调用错误", StringComparison.Ordinal));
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

    /// <summary>The road into the lobby for the stand-in's user "42", then a switch to the SDK user "43", which brings the entry scene back.</summary>
    private static Road SwitchedUser(Action<Road>? beforeSwitch = null)
    {
        var road = new Road();
        GlobalSettingsManager.instance.aboutInfoDisplayed = true;
        road.Tap();
        beforeSwitch?.Invoke(road);
        DesktopQenClient.outcomes.loginUid = "43";
        QenManager.SwitchUser();
        Assert.True(road.game.StepUntil(() => road.game.scene == Main.kScene && road.game.ui.IsShown("StartGame_Button"), 15), "the entry scene did not come back");
        GlobalSettingsManager.instance.checkTogglePolicy = true;
        return road;
    }

    /// <summary>
    /// A second visit of the entry scene after the SDK user changed: the lobby waits for the new user's account
    /// request and opens on its password; a failed one offers Retry and Cancel as on the first visit.
    /// </summary>
    [Theory]
    [InlineData(EHeadBase.Answer)]
    [InlineData(EHeadBase.Fail)]
    public void AfterTheSdkUserChangedTheLobbyWaitsForTheNewAccount(EHeadBase newAccount)
    {
        string? first = null;
        using var road = SwitchedUser(r =>
        {
            Assert.True(r.game.StepUntil(() => r.game.scene == SceneNames.kLobby, 15));
            first = AccountManager.userUid;
            Assert.Equal(HeadServiceStub.PasswordOf(first), AccountManager.userPwd);
        });
        road.head.modes[0] = road.head.modes[1] = newAccount;
        road.head.HoldAccountAnswers();
        var asked = road.head.requests.Count;
        road.Tap();
        Assert.True(road.game.StepUntil(() => road.head.heldAccountAnswers == 1, 15), "no new account request");
        Assert.Equal(AccountManager.DerivedUserId("Zoë", "43"), AccountManager.userUid);
        road.game.RunFor(1);
        Assert.Equal(Main.kScene, road.game.scene);
        Assert.Empty(AlertDialog.open);

        road.head.ReleaseAccountAnswers();
        Assert.True(road.game.StepUntil(() => road.game.scene == SceneNames.kLobby || AlertDialog.open.Count > 0, 15), "the start stalled");
        if (newAccount == EHeadBase.Answer)
        {
            Assert.Equal(SceneNames.kLobby, road.game.scene);
            Assert.Equal(HeadServiceStub.PasswordOf(AccountManager.userUid), AccountManager.userPwd);
            Assert.Equal(asked + 1, road.head.requests.Count);
            return;
        }
        Assert.Equal(Main.kScene, road.game.scene);
        Assert.Equal(CultureManager.Tr.ui("Cannot connect to server"), Assert.Single(AlertDialog.open).title);
        Assert.Equal(asked + 2, road.head.requests.Count);
        Assert.Equal(HeadServiceStub.PasswordOf(first!), AccountManager.userPwd);
    }

    /// <summary>The user changes while the earlier user's account request runs: its late answer is dropped, not taken for the new user.</summary>
    [Fact]
    public void AnEarlierUsersLateAccountAnswerIsDropped()
    {
        using var road = SwitchedUser(r =>
        {
            r.head.HoldAccountAnswers();
            Assert.True(r.game.StepUntil(() => r.head.heldAccountAnswers == 1, 15), "no account request");
        });
        road.Tap();
        Assert.True(road.game.StepUntil(() => road.head.heldAccountAnswers == 2, 15), "no account request for the new user");
        road.head.ReleaseAccountAnswers(1);
        Assert.True(road.game.StepUntil(() => road.game.logs.Contains(AccountManager.kSupersededLog), 15), "the earlier answer was not dropped");
        Assert.Equal(Main.kScene, road.game.scene);
        Assert.True(AccountManager.singleton!.processing);

        road.head.ReleaseAccountAnswers();
        Assert.True(road.game.StepUntil(() => road.game.scene == SceneNames.kLobby, 15), "the lobby did not open");
        Assert.Equal(AccountManager.DerivedUserId("Zoë", "43"), AccountManager.userUid);
        Assert.Equal(HeadServiceStub.PasswordOf(AccountManager.userUid), AccountManager.userPwd);
        Assert.Equal(2, road.head.requests.Count);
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

    [Theory]
    [MemberData(nameof(OperatorFailures))]
    public void ANoticeBoardWhoseRequestFailsSaysThereAreNoneAndCloses(string failure)
    {
        using var road = new Road();
        road.FailOperator("announcement/list", failure);
        road.game.ui.Click("Notice_Button");
        Assert.False(road.game.ui.IsShown("SceneryLoader"));
        Assert.True(road.game.StepUntil(() => Toast.shown.Contains(NoticeUIControl.kNoNotice), 20), failure + ": the board says there are none");
        Assert.False(road.game.ui.IsShown("NoticePanel"));
        Assert.True(road.game.ui.IsShown("SceneryLoader"), "closing gives the scenery back");
        Assert.Single(Toast.shown);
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
