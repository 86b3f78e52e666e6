using Engine;
using Engine.UI;
using Game;
using Game.core;
using Game.@interface;
using Game.lobby;
using Game.sdk;
using Game.session;
using Game.tutorial;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>
/// The layout check over every screen a player meets, each opened in the real window as it is used and
/// looked at in the four screen sizes: nothing cut, nothing over another control or a title, nothing
/// outside the window and every text readable on what lies behind it. Templates that no walk below opens
/// are checked alone on a canvas, so a new screen is checked from the day it is registered.
/// </summary>
[Collection(WindowCollection.kName)]
public sealed class LayoutSmokeTests
{
    private readonly WindowFixture m_window;
    private readonly List<string> m_findings = new();

    public LayoutSmokeTests(WindowFixture window) { m_window = window; }

    /// <summary>The templates the walks below open, each in the state a player sees it in.</summary>
    public static readonly string[] kWalked =
    {
        Main.kTemplate, NoticeUIControl.kTabTemplate, NoticeUIControl.kPageTemplateH, NoticeUIControl.kPageTemplateV,
        LogoSceneryController.kSceneryTemplate, AboutInformationUIController.kTemplate, DesktopLoginUIController.kTemplate,
        LobbyUIController.kTemplate, SettingsUIController.kTemplate, GameServerBrowserUIController.kTemplate,
        GameServerBrowserUIController.kRowTemplate, GameServerBrowserUIController.kGroupTemplate,
        ExtraPlayBenefitsUIController.kTemplate, ExtraPlayBenefitsUIController.kIconTemplate, GameTipCanvas.kTemplate,
        GameUIController.kTemplate, GameUIController.kBubbleTemplate, GameUIController.kNoticeTemplate,
        InGameSettingsUIController.kTemplate, ManuallyQuitUIController.kTemplate,
        SettingRows.kFpsTemplate, SettingRows.kCameraSizeTemplate, SettingRows.kOrientationTemplate, SettingRows.kMuteSoundTemplate,
        CursePlayerUIController.kTemplate, PetCommandsUIController.kButtonTemplate,
        PlayerBrowserUIController.kTemplate, PlayerBrowserUIController.kRowTemplate, PlayerBrowserUIController.kGroupTemplate,
        TransitionPreviewController.kTemplate, TransitionPreviewController.kRowTemplate, TransitionPreviewController.kSlotTemplate,
        TransitionPreviewController.kLandscapeHeaderTemplate, TransitionPreviewController.kPortraitHeaderTemplate,
        DeathUIController.kTemplate, RejectionUIController.kTemplate,
        Game.animation.CustomAnimEditingUIController.kTemplate, Game.animation.CustomAnimEditingUIController.kSelectorTemplate,
        DemoOverlayUI.kTemplate, nameof(PickupObjectDemo), nameof(DropObjectDemo), nameof(EatFoodDemo), nameof(CraftObjectDemo),
        nameof(GeneralUseDemo), nameof(UseBasketDemo), nameof(WearClothesDemo), nameof(UseBackpackDemo),
        ReportPanel.kTemplate,
        Game.tutorial.TutorialTemplates.kCanvas, Game.tutorial.TutorialTemplates.kTouchIndicator,
        PrivateServerBrowserUIController.kTemplate, PrivateServerBrowserUIController.kOwnRowTemplate, PrivateServerBrowserUIController.kFriendRowTemplate,
        PrivateServerBrowserUIController.kSettingsTemplate, PrivateServerBrowserUIController.kNameDialogTemplate, PrivateServerBrowserUIController.kWaitingTemplate,
        PrivateServerTestController.kTemplate,
        Game.family.LineageUIController.kTemplate, Game.family.LineageUIController.kRowTemplate, Game.family.LineageUIController.kCardTemplate,
        Game.family.LineageUIController.kCurveTemplate, Game.family.CreateLineageLinkUIController.kTemplate,
        Game.family.FamilyboardUIController.kTemplate, Game.family.FamilyboardUIController.kPostTemplate,
        Game.family.FamilyboardUIController.kAvatarTemplate, Game.family.FamilyboardUIController.kActivityTemplate,
    };

    private void Look(string what, Action? prepare = null, Func<LayoutFinding, bool>? allowed = null)
        => m_findings.AddRange(m_window.Check(what, allowed, prepare).Select(l => $"{what} {l}"));

    /// <summary>Leaves out the findings that do not concern the SDK stand-in's own canvas (another walk checks the rest of that screen).</summary>
    private static bool NotOfTheStandIn(LayoutFinding f) => !(f.path + " " + f.detail).Contains(DesktopLoginUIController.kCanvasName, StringComparison.Ordinal);

    private void AssertNoFindings()
        => Assert.True(m_findings.Count == 0, $"{m_findings.Count} layout findings (screenshots smoke-shots/layout-*.png):\n  " + string.Join("\n  ", m_findings));

    private void Click(string name)
    {
        RealMouse.Click(m_window, m_window.Widget(name));
        m_window.host.Step(3);
    }

    private bool Shown(string name) => m_window.host.Invoke(() => UiDriver.FindActive(name) != null);

    /// <summary>Dialogs the entry screen's walk must reach, by a part of their paths.</summary>
    private static readonly string[] kEntryDialogs = { DesktopLoginUIController.kCanvasName, "NoticePanel", "AgetipPanel", "GameTipCanvas" };

    [Fact]
    public void The_entry_scenes_screens()
    {
        using var op = new OperatorServiceStub();
        using var head = new HeadServiceStub();
        using var login = new LoginVerificationStub();
        op.notices = new[] { OperatorServiceStub.Notice("新版本上线", "更新", "正文 一段较长的公告内容，用来看看换行。", 0, "nofound", "", "", "", type: 1) };
        void Start()
        {
            m_window.StartGame(Main.kScene, () =>
            {
                PaasUrl.DomainHead = op.baseUrl;
                HeadUrl.bases = head.bases;
                QenManager.verificationHost = login.host;
                // The road goes from the login straight to the lobby, the terms agreed to as a returning player has.
                GlobalSettingsManager.instance.aboutInfoDisplayed = true;
                GlobalSettingsManager.instance.checkTogglePolicy = true;
            });
            m_window.host.Step(90);
        }
        Start();
        // Every dialog the entry screen opens from its buttons: the notices, the age rating, the terms' pages and
        // the stand-in's login panel (whose login leaves for the lobby and brings the entry screen back).
        var walk = m_window.WalkDialogs("entry", w => Look(w), Start);
        File.WriteAllLines(SmokeRun.Shot("walk-entry.txt"), walk.walked.Concat(walk.dialogs).Concat(walk.notes).Concat(walk.presses));
        foreach (var dialog in kEntryDialogs)
            Assert.True(walk.dialogs.Any(d => d.Contains(dialog, StringComparison.Ordinal)), $"the walk of the entry screen did not reach {dialog}; it walked {string.Join(", ", walk.dialogs)}");

        // What the services and a first run open, not a button: the maintenance notice and the about panel.
        var main = m_window.host.Invoke(() => UiDriver.FindActive("EntryScreen")!.GetComponent<Main>()!);
        m_window.host.Invoke(() =>
        {
            main.upholdText!.text = "服务器维护中，预计一小时后恢复。";
            main.ShowUphold(true);
        });
        Look("entry-maintenance");
        m_window.host.Invoke(() => main.ShowUphold(false));

        m_window.host.Invoke(() =>
        {
            var about = EngineObject.Instantiate(Resources.Load<GameObject>(AboutInformationUIController.kTemplate)!, UiDriver.FindActive("EntryScreen")!.transform);
            about.GetComponent<AboutInformationUIController>()!.Display(0);
        });
        Look("entry-about");
        m_window.host.Invoke(() => UiDriver.FindActive("AboutInformation")!.SetActive(false));

        Click("StartGame_Button");
        Assert.True(m_window.StepUntil(() => UiDriver.FindActive("LoginButton") != null), "the stand-in's login panel did not open");

        // Logged in, the stand-in's account corner shows in the lobby, and in the entry scene a switch of account goes back to.
        Click("LoginButton");
        Assert.True(m_window.StepUntil(() => SceneManager.activeScene?.name == SceneNames.kLobby), "the road did not reach the lobby");
        m_window.host.Step(10);
        Assert.True(Shown("AccountButton"), "no account corner in the lobby");
        Look("lobby-account-corner", allowed: NotOfTheStandIn);
        m_window.host.Invoke(() => SceneManager.LoadScene(SceneNames.kEntry));
        Assert.True(m_window.StepUntil(() => SceneManager.activeScene?.name == SceneNames.kEntry), "the entry scene did not load again");
        m_window.host.Step(90);
        Assert.True(Shown("AccountButton"), "no account corner in the entry scene");
        Look("entry-account-corner");
        // A switch of account to a user id that logged in before: the panel shows the name it keeps and the line saying so.
        Click("AccountButton");
        Click("SwitchButton");
        m_window.host.Invoke(() => Game.sdk.DesktopQenAccounts.current.NameFor("u_long_name", "林间的拾柴人"));
        m_window.host.Invoke(() => UiDriver.FindActive("UserIdField")!.GetComponent<Engine.UI.InputField>()!.text = "u_long_name");
        m_window.host.Step(3);
        Assert.True(m_window.host.Invoke(() => UiDriver.FindActive("KeptName")?.GetComponent<Engine.UI.Text>()?.text.Length > 0), "no line for a kept name");
        Look("entry-switch-kept-name");

        // Its 登录 switches to that user id, which goes back to the entry screen; there Start reaches the lobby
        // as the user switched to, the panel left shut.
        Click("LoginButton");
        Assert.True(m_window.StepUntil(() => m_window.host.Invoke(() => QenManager.QenUser.uid == "u_long_name" && !GlobalSettingsManager.instance.checkTogglePolicy)),
            "the switch did not go back to the entry screen");
        Assert.True(m_window.StepUntil(() => SceneManager.activeScene?.name == SceneNames.kEntry && Shown("StartGame_Button")), "no entry screen after the switch");
        m_window.host.Step(90);
        Click("Toggle");
        Click("StartGame_Button");
        Assert.True(m_window.StepUntil(() => SceneManager.activeScene?.name == SceneNames.kLobby || Shown("LoginPanel")), "the Start after the switch went nowhere");
        Assert.False(Shown("LoginPanel"), "the login panel opened again after the switch");
        Assert.Equal("u_long_name", m_window.host.Invoke(() => QenManager.QenUser.uid));
        m_window.host.Step(10);
        m_window.host.SaveScreenshot(SmokeRun.Shot("layout-lobby-after-switch.png"));
        AssertNoFindings();
    }

    [Fact]
    public void The_lobbys_screens()
    {
        using var head = new HeadServiceStub();
        using var op = new OperatorServiceStub();
        void Start() => StartTheLobby(head, op, v => new()
        {
            new("running", 1, version: v, players: 10, observers: 1, maxPlayers: 50), new("newer", 1, version: "99999999"),
            new("closing", 1, version: v, shutdown: true), new("event", 1, version: v, ticket: 1),
            new("veterans", 1, version: v, expression: "totalSessions > 100", tier: 1),
        });
        Start();
        WalkTheLobby("lobby", Start);

        m_window.host.Invoke(() => GameTipControl.Instance!.ShowTip("游戏提示", "您的账号因违规已被封禁，解封时间：2027-01-01。", () => { }, () => { }));
        Look("lobby-message-box");
        m_window.host.Invoke(() => GameTipControl.Instance!.box!.gameObject.SetActive(false));

        AssertNoFindings();
    }

    /// <summary>The lobby in Chinese with the servers the head serves (made for the client's version), once their list has come.</summary>
    private void StartTheLobby(HeadServiceStub head, OperatorServiceStub op, Func<string, List<ServerListBuilder.Entry>> servers)
    {
        var count = 0;
        m_window.StartGame(SceneNames.kLobby, () =>
        {
            head.serverList.Clear();
            foreach (var server in servers(VersionManager.instance.data.ToString(System.Globalization.CultureInfo.InvariantCulture))) head.serverList.Add(server);
            count = head.serverList.entries.Count;
            HeadUrl.bases = head.bases;
            PaasUrl.DomainHead = op.baseUrl;
            GlobalSettingsManager.instance.tutorialMode = false;
            GlobalSettingsManager.instance.firstLanguage = "zh";
        });
        m_window.host.Invoke(() => GameServerManager.singleton!.StartRefreshing());
        Assert.True(m_window.StepUntil(() => GameServerManager.singleton?.serverList?.Length == count), "no server list");
    }

    /// <summary>The lobby and every dialog it opens, found from its buttons; then the Extra Food panel, which the game opens.</summary>
    private void WalkTheLobby(string what, Action restore)
    {
        var walk = m_window.WalkDialogs(what, w => Look(w), restore);
        var dialogs = string.Join(", ", walk.dialogs);
        foreach (var dialog in new[] { "Settings", "GameServerBrowser", "AboutInformation", "GameTipCanvas" })
            Assert.True(walk.dialogs.Any(d => d.Contains(dialog, StringComparison.Ordinal)), $"the walk of the {what} did not reach {dialog}; it walked {dialogs}");
        File.WriteAllLines(SmokeRun.Shot($"walk-{what}.txt"), walk.walked.Concat(walk.dialogs).Concat(walk.notes).Concat(walk.presses));

        m_window.host.Invoke(() =>
        {
            var canvas = UIFactory.CreateCanvas("ExtraFoodCanvas", new System.Numerics.Vector2(1920, 1080), 1, sortingOrder: 10);
            var panel = EngineObject.Instantiate(Resources.Load<GameObject>(ExtraPlayBenefitsUIController.kTemplate)!, canvas.transform);
            panel.GetComponent<ExtraPlayBenefitsUIController>()!.Show(() => { });
        });
        Look(what + "-extra-food");
        m_window.host.Invoke(() => UiDriver.FindActive("ExtraFoodCanvas")!.SetActive(false));
    }

    /// <summary>
    /// The lobby set upright (Settings, Portrait, OK) in every window: the game then lays out in an upright
    /// frame in the middle of a wide window, about 400 pixels wide in a laptop's, and its dialogs must still
    /// read there.
    /// </summary>
    [Fact]
    public void The_lobbys_dialogs_and_the_in_game_settings_set_upright()
    {
        using var head = new HeadServiceStub();
        using var op = new OperatorServiceStub();
        using var world = new LocalWorld();
        void Start()
        {
            StartTheLobby(head, op, v => new()
            {
                new("running", 1, version: v, players: 10, observers: 1, maxPlayers: 50), new("closing", 1, version: v, shutdown: true),
                new("event", 1, version: v, ticket: 1),
            });
            // Upright as a player sets it: Settings, Portrait, OK.
            Click("SettingsButton");
            Click("Portrait");
            Click("SettingsOK");
            Assert.True(m_window.host.Invoke(() => Screen.orientation) == EScreenOrientation.Portrait, "the lobby did not turn upright");
        }
        try
        {
            Start();
            WalkTheLobby("upright-lobby", Start);

            // A new engine starts from the stored settings; the game is kept upright as the lobby left it.
            StartPlaying(world);
            m_window.host.Invoke(() => Screen.orientation = EScreenOrientation.Portrait);
            m_window.host.Step(3);
            Click("SettingsButton");
            Look("upright-hud-settings");
        }
        finally
        {
            TurnAsFresh();
        }
        AssertNoFindings();
    }

    [Fact]
    public void The_server_browsers_rows_and_total_of_busy_servers_set_upright()
    {
        using var head = new HeadServiceStub();
        using var op = new OperatorServiceStub();
        // Servers of a few hundred players each: the total row sums them to the longest figures of the list.
        StartTheLobby(head, op, v => new()
        {
            new("running", 1, version: v, players: 242, observers: 12, maxPlayers: 500, maxObservers: 50), new("busy", 1, version: v, players: 388, maxPlayers: 400),
            new("closing", 1, version: v, shutdown: true, players: 96, maxPlayers: 800), new("preview", 1, version: v, online: 1, maxPlayers: 900, tier: 1),
        });
        try
        {
            SetOrientation(0);
            Click("PlayButton");
            Assert.True(m_window.StepUntil(() => EngineObject.FindObjectOfType<GameServerBrowserUIController>() is { rows.Count: 4 }), "the browser did not fill");
            Look("upright-server-browser-busy");
        }
        finally
        {
            TurnAsFresh();
        }
        AssertNoFindings();
    }

    /// <summary>
    /// The orientation a fresh install starts in (automatic: the whole window, whatever its shape), the stored
    /// choice too, so that what is checked next is not a wide game squeezed into an upright window.
    /// </summary>
    private void TurnAsFresh()
    {
        m_window.host.Invoke(() => GlobalSettingsManager.instance.orientationMode = 2);
        m_window.host.Step(2);
    }

    /// <summary>
    /// The private-server browser and every dialog its rows and tabs open: wide in English, then set upright
    /// (Settings, Portrait, OK) in Chinese, where its rows take the upright frame's width.
    /// </summary>
    [Fact]
    public void The_private_server_screens()
    {
        using var service = new PrivateServerServiceStub(_ => "pw", gamePort: 1);
        var upright = false;
        var what = "";
        PrivateServerBrowserUIController browser = null!;
        // Besides the two servers every account has, two more friends servers: one never started, whose start
        // asks for its name first, and one stopped after a start, whose settings can be changed before the next.
        service.Change("u1", s => s.AddRange(new[] { 2, 3 }.Select(i => PrivateServerServiceStub.NewServer("u1", PrivateServerServiceStub.kFriendsType, i, s[0].expireTime))));
        void Start()
        {
            m_window.StartGame(SceneNames.kLobby, () =>
            {
                service.version = VersionManager.instance.data.ToString(System.Globalization.CultureInfo.InvariantCulture);
                PrivateServerUrl.root = service.rootUrl;
                PrivateServerUrl.hosts = new[] { service.rootUrl, service.secondUrl };
                AccountManager.userUid = "u1";
                AccountManager.userPwd = "pw";
                GlobalSettingsManager.instance.firstLanguage = upright ? "zh" : "en";
                PrivateServerManager.singleton!.RetrieveOwnPrivateServers(null);
            });
            if (upright)
            {
                Assert.True(m_window.StepUntil(() => Shown("SettingsButton")), "no settings button");
                m_window.host.Step(10);
                Click("SettingsButton");
                Assert.True(m_window.StepUntil(() => Shown("Portrait")), "the settings did not open");
                Click("Portrait");
                Click("SettingsOK");
                Assert.True(m_window.host.Invoke(() => Screen.orientation) == EScreenOrientation.Portrait, "the lobby did not turn upright");
            }
            var manager = m_window.host.Invoke(() => PrivateServerManager.singleton!);
            Assert.True(m_window.StepUntil(() => m_window.host.Invoke(() => manager.firstSyncWithServerDone)), "no first sync");
            // The friends server running under its name, the solo server offline, the new one never started, the
            // other friends server started once and stopped since, and a friend's server running.
            PrivateServerRequestContext? context = null;
            void Bring(PrivateServerInfo server, EPrivateServerOnline state, Func<bool> ask)
            {
                for (var i = 0; i < 10 && m_window.host.Invoke(() => server.dynamic.online) != state; i++)
                {
                    m_window.host.Invoke(ask);
                    Assert.True(m_window.StepUntil(() => m_window.host.Invoke(() => context is { inProgress: false })));
                }
            }
            var own = m_window.host.Invoke(() => manager.ownServers[0]);
            Bring(own, EPrivateServerOnline.Online, () => manager.ActivateOwnPrivateServer(own, false, true, "The Long Valley Camp", ref context, 0, null));
            var stopped = m_window.host.Invoke(() => manager.ownServers[3]);
            Bring(stopped, EPrivateServerOnline.Online, () => manager.ActivateOwnPrivateServer(stopped, false, true, "Quiet Hollow", ref context, 0, null));
            m_window.host.Invoke(() => manager.ShutdownOwnPrivateServer(stopped, ref context, 0, null));
            Assert.True(m_window.StepUntil(() => m_window.host.Invoke(() => context is { inProgress: false })));
            Bring(stopped, EPrivateServerOnline.Offline, () => manager.UpdatePrivateServerStatus(stopped, ref context, 0, null));
            service.Change("pal", s => (s[0].serverId, s[0].loginCode, s[0].name, s[0].state) = ("ps-pal", "c", "UGFsJ3MgV2ludGVyIEhvbWVzdGVhZA==", PrivateServerServiceStub.EState.Online));
            var pal = service.ServersOf("pal")[0];
            m_window.host.Invoke(() => manager.AddFriendPrivateServer(new PrivateServerStatic
                { serverId = "ps-pal", ownerUid = "pal", privateType = pal.type, loginCode = "c", serverName = pal.name, signature = pal.signature, expireTime = pal.expireTime }));

            m_window.host.Invoke(() => EngineObject.FindObjectOfType<LobbyUIController>()!.OnViewPrivateServersClicked());
            browser = m_window.host.Invoke(() => EngineObject.FindObjectOfType<LobbyUIController>()!.privateServerBrowser!);
            Assert.True(m_window.StepUntil(() => m_window.host.Invoke(() => browser.ownRows.Count == 4 && browser.ownRows.Any(r => r.serverRunningIconGO!.activeSelf))), $"the own rows did not fill ({what})");
        }
        try
        {
            foreach (var name in new[] { "private", "upright-private" })
            {
                what = name;
                upright = what.StartsWith("upright", StringComparison.Ordinal);
                Start();
                // The stopped server is left stopped: started, its settings would only show.
                var walk = m_window.WalkDialogs(what, w => Look(w), Start, within: "PrivateServerBrowser",
                    skip: (_, key, _) => key.Contains("PrivateServerOwnRow#3/Buttons/Activate", StringComparison.Ordinal));
                File.WriteAllLines(SmokeRun.Shot($"walk-{what}.txt"), walk.walked.Concat(walk.dialogs).Concat(walk.notes).Concat(walk.presses));
                foreach (var reached in new[] { "FriendServerView", "PrivateServerSettings", "PrivateServerSettings/Prompt", "SetServerName" })
                    Assert.True(walk.dialogs.Any(d => d.Contains(reached, StringComparison.Ordinal)), $"the walk of the {what} browser did not reach {reached}; it walked {string.Join(", ", walk.dialogs)}");

                // What no button the walk presses opens: a row busy while its server stops, and the waiting screen
                // over a request under way.
                m_window.host.Invoke(() => browser.ownRows[0].busy = true);
                Look(what + "-busy");
                m_window.host.Invoke(() => browser.ownRows[0].busy = false);
                m_window.host.Invoke(() => browser.waitingScreen = true);
                Look(what + "-waiting");
                m_window.host.Invoke(() => browser.waitingScreen = false);
                // The friends' view with no server: its line saying what fills it.
                m_window.host.Invoke(() =>
                {
                    PrivateServerManager.singleton!.RemoveFriendServer("ps-pal");
                    browser.OnServerViewChanged(false);
                });
                Assert.True(m_window.StepUntil(() => Shown("NoFriendServers")), $"the empty friends' view says nothing ({what})");
                Look(what + "-no-friends");
            }
        }
        finally
        {
            TurnAsFresh();
        }
        m_window.host.Invoke(() => SceneManager.LoadScene(PrivateServerTestController.kScene));
        Assert.True(m_window.StepUntil(() => Shown("PrivateServerTest")), "no test screen");
        Look("private-test-screen");
        AssertNoFindings();
    }

    [Fact]
    public void The_family_tree()
    {
        using var head = new HeadServiceStub();
        using var op = new OperatorServiceStub();
        using var lineage = new LineageStub();
        var serverId = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(LocalStandIns.kLocalServerName));
        lineage.AddLocalFamily(serverId);
        Game.family.LineageUIController tree = null!;
        void Start()
        {
            m_window.StartGame(SceneNames.kLobby, () =>
            {
                head.serverList.Clear();
                head.serverList.Add(new(LocalStandIns.kLocalServerName, 1, version: VersionManager.instance.data.ToString(System.Globalization.CultureInfo.InvariantCulture), observe: 1));
                HeadUrl.bases = head.bases;
                PaasUrl.DomainHead = op.baseUrl;
                Game.family.LineageUrl.defaultBase = lineage.baseUrl;
                GlobalSettingsManager.instance.tutorialMode = false;
                Game.family.LocalRecordsManager.instance.AddLifeKey(LocalWorld.kOwnPlayer, serverId, LineageStub.kLocalLineageId);
            });
            // The server list first, so the living show their watch buttons.
            m_window.host.Invoke(() => GameServerManager.singleton!.StartRefreshing());
            Assert.True(m_window.StepUntil(() => GameServerManager.singleton?.serverList is { Length: 1 }), "no server list");
            tree = m_window.host.Invoke(() => EngineObject.FindObjectOfType<LobbyUIController>()!.lineageController!);
            m_window.host.Invoke(() => tree.RefreshDisplay());
            Assert.True(m_window.StepUntil(() => tree.curves.Count >= 4 && tree.GetAllPersonElementControllers().Count == 5), "the tree did not grow");
            m_window.host.Step(10);
        }
        Start();
        // What the tree's own controls open (its cards, their buttons, the retry), scrolled to the top and at the
        // bottom, where the tree opens on the own life and the living have their watch buttons; the lobby's
        // other controls are the lobby walk's.
        void ScrollTo(float at)
        {
            m_window.host.Invoke(() => tree.scrollRect!.verticalNormalizedPosition = at);
            m_window.host.Step(5);
        }
        ScrollTo(1);
        WalkFrom("lobby-family-tree", () => { Start(); ScrollTo(1); }, Array.Empty<string>(), within: "FamilyTreePanel");
        ScrollTo(0);
        WalkFrom("lobby-family-tree-scrolled", () => { Start(); ScrollTo(0); }, Array.Empty<string>(), within: "FamilyTreePanel");
        WhileUpright(() => Look("upright-lobby-family-tree"));
        m_window.host.Invoke(() => tree.SetStateFailure(Game.family.LineageUIController.EFailure.Network));
        m_window.host.Step(2);
        Look("lobby-family-tree-failed");
        m_window.host.Invoke(() => tree.CreateLineageLink(LocalWorld.kOwnPlayer, serverId, LineageStub.kLocalLineageId));
        m_window.host.Step(2);
        Look("lobby-lineage-link");
        AssertNoFindings();
    }

    [Fact]
    public void The_family_board()
    {
        using var head = new HeadServiceStub();
        using var op = new OperatorServiceStub();
        using var lineage = new LineageStub();
        using var service = new FamilyBoardStub(_ => "pw");
        var serverId = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(LocalStandIns.kLocalServerName));
        lineage.AddLocalFamily(serverId);
        service.AddLocalChronicle(serverId, LocalWorld.kWomanBody, LocalWorld.kManBody);
        Game.family.FamilyboardUIController board = null!;
        // The board's stand-in keeps what the walk posts: a board opened again holds those posts too.
        void Start(int posts)
        {
            m_window.StartGame(SceneNames.kLobby, () =>
            {
                HeadUrl.bases = head.bases;
                PaasUrl.DomainHead = op.baseUrl;
                Game.family.LineageUrl.defaultBase = lineage.baseUrl;
                (Game.family.DiscourseManager.scheme, Game.family.DiscourseManager.host, Game.family.DiscourseManager.port) = ("http", service.host, service.port);
                GlobalSettingsManager.instance.tutorialMode = false;
                SignedInAccount.Set("u1", "pw");
                Game.family.LocalRecordsManager.instance.AddLifeKey(LocalWorld.kOwnPlayer, serverId, LineageStub.kLocalLineageId);
            });
            Assert.True(m_window.StepUntil(() => Shown("FamilyboardButton")), "no board button");
            var lobby = m_window.host.Invoke(() => EngineObject.FindObjectOfType<LobbyUIController>()!);
            board = m_window.host.Invoke(() => lobby.familyboardController!);
            Assert.True(m_window.StepUntil(() => lobby.lineageController!.originLifeLog is not null), "the tree has no origin");
            m_window.host.Invoke(() => lobby.OnFamilyboardClicked());
            Assert.True(m_window.StepUntil(() => board.postUIs.Count >= posts && !board.refreshingUI), "the board did not load");
            m_window.host.Step(10);
        }
        Start(19);
        // Every dialog the board's own controls open (the reply panel, a post's questions); the lobby's are the lobby walk's.
        WalkFrom("lobby-family-board", () => Start(1), Array.Empty<string>(), within: "FamilyBoard");
        m_window.host.Invoke(() => board.gameObject.SetActive(true));
        m_window.host.Invoke(() => board.scrollView!.scrollRect!.verticalNormalizedPosition = 0);
        m_window.host.Step(5);
        Look("lobby-family-board-bottom");
        m_window.host.Invoke(() => board.OnReplyButtonClicked());
        m_window.host.Step(3);
        Look("lobby-family-board-reply");
        WhileUpright(() => Look("upright-lobby-family-board-reply"));
        m_window.host.Invoke(() => board.SetNoPostsNoLikes());
        m_window.host.Step(3);
        Look("lobby-family-board-empty");
        AssertNoFindings();
    }

    private GameUIController StartPlaying(LocalWorld world, int? observe = null)
    {
        m_window.StartSession(world.port, "zh", observe);
        var hud = m_window.host.Invoke(() => EngineObject.FindObjectOfType<GameUIController>()!);
        m_window.StepWhile(() => hud.waitingPanel!.activeSelf);
        m_window.host.Step(10);
        return hud;
    }

    [Fact]
    public void The_sdk_consoles_login_screen()
    {
        // The console's pages are immediate-mode screens; the one canvas it shows is the stand-in's login
        // screen, which covers the pages while a person logs in.
        using var check = new ConsoleLoginCheckStub();
        m_window.StartGame(Game.sdk_console.SdkConsoleScene.kScene, () => Game.sdk_console.ConsoleSettings.loginCheckBase = check.baseUrl);
        Assert.True(m_window.StepUntil(() => UiDriver.FindActive("LoginButton") != null, 15), "the login screen did not open");
        Look("sdk-console-login");
        AssertNoFindings();
    }

    [Fact]
    public void The_sdk_consoles_pages()
    {
        // Logged in on the stand-in's panel, then every page of the console opened from the first one. The
        // console measures its columns once, so it starts in a window of the app's own size.
        using var check = new ConsoleLoginCheckStub();
        m_window.StartEngine(() =>
        {
            GameBoot.Boot();
            Game.sdk_console.ConsoleSettings.loginCheckBase = check.baseUrl;
            m_window.host.engine.Boot(Game.sdk_console.SdkConsoleScene.kScene);
        });
        m_window.host.ResizeWindow(1280, 720);
        Assert.True(m_window.StepUntil(() => UiDriver.FindActive("LoginButton") != null, 15), "the login screen did not open");
        Click("LoginButton");
        bool Shows(string caption) => m_window.host.Invoke(() => Gui.LastControls().Any(c => c.text == caption && c.shown));
        Assert.True(m_window.StepUntil(() => Shows("登录 login") && UiDriver.FindActive("LoginButton") == null, 15), "the first page did not show");
        // The console's sizes are fixed (30-pixel text, a row column half the screen wide), so on a narrow
        // screen the first page's longer rows run past the column's side, where the view cuts them; nothing
        // else may be wrong, there or on any other page.
        static bool RowPastTheColumn(LayoutFinding f) => f.kind == LayoutFinding.kTextCut && f.detail.Contains("runs past the side", StringComparison.Ordinal) && Screen.width < 1000;
        Look("sdk-console-main", allowed: RowPastTheColumn);
        var pages = typeof(Game.sdk_console.TestPage).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Game.sdk_console.TestPage)) && !t.IsAbstract && t != typeof(Game.sdk_console.TestMain))
            .OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        Assert.True(pages.Count >= 10, "the console's pages were not found");
        foreach (var page in pages)
        {
            m_window.host.Invoke(() => Game.sdk_console.TestPage.CachedPage<Game.sdk_console.TestMain>()!.Goto(page));
            Assert.True(m_window.StepUntil(() => Shows("返回"), 10), $"{page.Name} did not open");
            Look("sdk-console-" + page.Name);
            m_window.host.Invoke(() => Game.sdk_console.TestPage.CachedPage(page)!.Back());
            Assert.True(m_window.StepUntil(() => Shows("登录 login"), 10), $"{page.Name} did not lead back");
        }
        AssertNoFindings();
    }

    /// <summary>How long a panel takes to slide or fade in: it is looked at once it stands.</summary>
    private const double kOpeningSeconds = 0.6;

    /// <summary>The orientation setting as the settings' choices set it: 0 portrait, 1 landscape, 2 turning with the window.</summary>
    private void SetOrientation(int mode)
    {
        m_window.host.Invoke(() => GlobalSettingsManager.instance.orientationMode = mode);
        m_window.host.Step(5);
    }

    /// <summary>
    /// Runs <paramref name="look"/> with the game set upright as its settings set it (in a wide window an
    /// upright frame in the middle, about 400 pixels wide in a laptop's), then turning with the window again.
    /// </summary>
    private void WhileUpright(Action look)
    {
        try
        {
            SetOrientation(0);
            Assert.True(m_window.host.Invoke(() => Screen.orientation) == EScreenOrientation.Portrait, "the game did not turn upright");
            look();
        }
        finally
        {
            SetOrientation(2);
        }
    }

    /// <summary>
    /// The screen as it stands and every dialog and panel it opens, found from its own controls (only those
    /// of the part named <paramref name="within"/> when one is), each checked at the four sizes; the walk must
    /// reach each of <paramref name="reaches"/> (parts of the dialogs' paths). <paramref name="restore"/>
    /// brings the screen back after a press that left its scene.
    /// </summary>
    private DialogWalk WalkFrom(string what, Action restore, string[] reaches, string? within = null)
    {
        var walk = m_window.WalkDialogs(what, w => { m_window.host.Step((int)Math.Ceiling(kOpeningSeconds / WindowFixture.kFrameSeconds)); Look(w); }, restore, within: within);
        File.WriteAllLines(SmokeRun.Shot($"walk-{what}.txt"), walk.walked.Concat(walk.dialogs).Concat(walk.notes));
        foreach (var dialog in reaches)
            Assert.True(walk.dialogs.Any(d => d.Contains(dialog, StringComparison.Ordinal)), $"the walk of the {what} did not reach {dialog}; it walked {string.Join(", ", walk.dialogs)}");
        return walk;
    }

    [Fact]
    public void The_head_up_display_and_its_panels()
    {
        using var world = new LocalWorld();
        var hud = StartPlaying(world);
        // Every panel and dialog the display opens from its own buttons: wide, with a player chosen (whose
        // buttons then show), and set upright as the game's settings set it.
        WalkFrom("hud", () => hud = StartPlaying(world), new[] { "InGameSettingsPanel", "ManuallyQuitDialog", "RecipeBook", "AnimationPicker" });
        void ChooseThePlayer()
        {
            m_window.host.Invoke(() => hud.OnPlayerClicked(PlayerManager.singleton!.GetRealPlayer(LocalWorld.kBaby)!, true));
            m_window.host.Step(2);
        }
        ChooseThePlayer();
        WalkFrom("hud-player", () => { hud = StartPlaying(world); ChooseThePlayer(); }, new[] { "CursePlayer" });
        // The world serves one session at a time: the one the last walk left running is set upright.
        WhileUpright(() => WalkFrom("upright-hud", () => { hud = StartPlaying(world); SetOrientation(0); }, new[] { "InGameSettingsPanel", "ManuallyQuitDialog", "RecipeBook", "AnimationPicker" }));

        m_window.StepWhile(() => !hud.showPetCommandsListButton!.gameObject.activeInHierarchy || hud.petCommandsController!.CommandCount == 0);
        m_window.host.Invoke(() => hud.petCommandsController!.ShowCommandList = true);
        Look("hud-pet-commands");
        // A long line said over the own player's head: its bubble holds it at every size, wide and upright.
        m_window.host.Invoke(() => hud.petCommandsController!.ShowCommandList = false);
        void Say() => hud.playerSpeechesController!.Display(PlayerManager.singleton!.selfPlayer!, "a long line typed at ten twenty four by seven sixty eight", EPlayerTextType.NormalSay);
        Look("hud-long-speech", Say);
        WhileUpright(() => Look("upright-hud-long-speech", Say));
        // A word said: over the own player's head or beside it, never on her.
        void SayHello() => hud.playerSpeechesController!.Display(PlayerManager.singleton!.selfPlayer!, "hello", EPlayerTextType.NormalSay);
        Look("hud-hello", SayHello);
        WhileUpright(() => Look("upright-hud-hello", SayHello));
        AssertNoFindings();
    }

    [Fact]
    public void The_report_panel_with_the_chat_lines_and_its_result()
    {
        using var world = new LocalWorld();
        using var report = new ReportServiceStub();
        m_window.StartSession(world.port, "zh", more: () =>
        {
            PaasUrl.DomainHead = world.operatorBaseUrl;
            ReportViolateSystem.reportHost = report.host;
        });
        var hud = m_window.host.Invoke(() => EngineObject.FindObjectOfType<GameUIController>()!);
        m_window.StepWhile(() => hud.waitingPanel!.activeSelf);
        m_window.host.Invoke(() => hud.OnPlayerClicked(PlayerManager.singleton!.GetRealPlayer(LocalWorld.kSecondAdult)!, true));
        m_window.host.Step(2);
        Click("ReportButton");
        var panel = m_window.host.Invoke(() => hud.reportPanel!);
        m_window.StepWhile(() => panel._userChannelId == "0");
        Look("hud-report");
        Click("1");
        Look("hud-report-chat-reason");
        WhileUpright(() => Look("upright-hud-report-chat-reason"));
        m_window.host.Invoke(() => panel.otherTxt!.text = "他一直在骂人，而且把我的浆果都拿走了");
        Click("Submit");
        m_window.StepWhile(() => !panel.tipPanel!.activeSelf);
        Look("hud-report-result");
        WhileUpright(() => Look("upright-hud-report-result"));
        AssertNoFindings();
    }

    [Fact]
    public void The_animation_picker_with_the_defaults_and_a_second_tab()
    {
        using var world = new LocalWorld();
        m_window.StartSession(world.port, "zh", more: () =>
        {
            var store = Game.animation.CustomAnimManager.singleton;
            store.Initialize();
            // Each holds a nod of the head: the picker lists only moves that play something.
            var nod = new Game.animation.AngleAnimData { k = new[] { new Game.animation.KeyData(0, 0), new Game.animation.KeyData(30, -15) } };
            nod.SetTimeDivident(60);
            (nod.o, nod.l) = ((short)0, (short)30);
            var pack = new Game.animation.CustomAnimData.AnimDataPack { tracks = { new(Game.animation.ECustomAnimatable.Head, Game.animation.HingeTrackPayload.SerializeToBytes(new() { nod })) } };
            foreach (var name in new[] { "挥手打招呼然后转身离开，再回头看一眼", "A very long name that a player typed as the speech of the figure", "跳" })
                store.SaveAnimation(null, pack.SerializeToBytes(), "v2", name);
        });
        var hud = m_window.host.Invoke(() => EngineObject.FindObjectOfType<GameUIController>()!);
        m_window.StepWhile(() => hud.waitingPanel!.activeSelf || !hud.showAnimationListButton!.gameObject.activeInHierarchy);
        m_window.host.Step(10);
        Click("AnimationListButton");
        Look("hud-animation-picker");
        Click("TabButton_2");
        Look("hud-animation-picker-tab-2");
        WhileUpright(() => Look("upright-hud-animation-picker-tab-2"));
        AssertNoFindings();
    }

    [Fact]
    public void The_observers_display_and_the_player_browser()
    {
        using var world = new LocalWorld(observedPlayer: LocalWorld.kAdult);
        var hud = StartPlaying(world, LocalWorld.kAdult);
        // What the observer's display opens from its own buttons, the player browser among them; then the browser filled.
        WalkFrom("hud-observer", () => hud = StartPlaying(world, LocalWorld.kAdult), new[] { "PlayerBrowser", "InGameSettingsPanel" });
        Click("LivingPeopleButton");
        var browser = m_window.host.Invoke(() => hud.playerBrowserController!);
        m_window.StepWhile(() => browser.listRoot!.childCount < 1);
        m_window.host.Step(10);
        Look("hud-player-browser");
        WhileUpright(() => Look("upright-hud-player-browser"));
        AssertNoFindings();
    }

    [Fact]
    public void The_recipe_book_in_use_and_make_mode()
    {
        using var server = BookSmokeTests.Server();
        var book = BookSmokeTests.OpenOnHeldStone(m_window, server);
        Look("book-use");
        m_window.host.Invoke(() => book.Display(book.subjectId, EPickedLocation.Ingredient));
        m_window.StepUntil(() => book.header != null && book.waitingRows == 0);
        Look("book-make");
        WhileUpright(() => Look("upright-book-make"));
        AssertNoFindings();
    }

    [Fact]
    public void The_end_screens()
    {
        // Each screen walked from its own buttons (OK leads back to the lobby, which brings the screen back).
        void Death() => m_window.StartGame(GameController.kDeathScene, () =>
        {
            GlobalSettingsManager.instance.firstLanguage = "zh";
            (PlayerDeathInfoManager.instance.deathAge, PlayerDeathInfoManager.instance.deathReason) = (37.9f, EDeathReason.OldAge);
        });
        void Rejected() => m_window.StartGame(GameController.kRejectedScene, () => GlobalSettingsManager.instance.firstLanguage = "zh");
        Death();
        WalkFrom("death", Death, Array.Empty<string>());
        WhileUpright(() => Look("upright-death"));
        Rejected();
        WalkFrom("rejected", Rejected, Array.Empty<string>());
        WhileUpright(() => Look("upright-rejected"));
        AssertNoFindings();
    }

    [Fact]
    public void The_gesture_demos_at_a_pause_point()
    {
        void Start()
        {
            m_window.StartGame(DemoController.kScene, () =>
            {
                GlobalSettingsManager.instance.firstLanguage = "zh";
                DemoController.StartDemoSequence(SceneNames.kLobby);
            });
            m_window.StepUntil(() => EngineObject.FindObjectOfType<DemoController>()?.device?.paused == true);
        }
        Start();
        // From the demo's own buttons (Next and Quit leave for the next demo's scene and the lobby).
        WalkFrom("gesture-demo", Start, Array.Empty<string>());
        WhileUpright(() => Look("upright-gesture-demo"));
        AssertNoFindings();
    }

    [Fact]
    public void The_offline_tutorials_caption_and_hint_over_its_display()
    {
        const string scene = "TutorialEngine";
        m_window.StartGame(scene, () => SceneManager.Register(scene, GameScene.BuildWorld));
        m_window.host.Invoke(() =>
        {
            var rig = TutorialRig.Build(TutorialRig.Map((x, y) => (x, y) == (1, 0) ? "0:0:33" : TutorialRig.kGrass));
            var me = rig.producer.SpawnPlayer(1, System.Numerics.Vector2.Zero, Game.tutorial.HumanGender.Female, Game.tutorial.SkinTone.Medium, 20, false);
            rig.viewer.SetTrackTarget(me.gameObject, false);
            rig.machine.ChangeState(new Game.tutorial.LessonState());
            rig.canvas.SetText("Tap the stone to pick it up. A longer caption wraps onto a second line where the screen is narrow.");
            rig.indicator.IndicateTap(new System.Numerics.Vector2(1, 0));
        });
        m_window.host.Step(10);
        Look("tutorial");
        WhileUpright(() => Look("upright-tutorial"));
        AssertNoFindings();
    }

    [Fact]
    public void The_tutorial_scenes_screens_through_the_lesson()
    {
        var lesson = () => TutorialSmokeTests.Lesson;
        void PlayTo(int step) => TutorialSmokeTests.PlayLesson(m_window, () => lesson() is { } l && l.currentStep == step && (step == 186 || l.waiting != null));
        void Start()
        {
            m_window.StartGame(SceneNames.kLocalTutorial, () => GlobalSettingsManager.instance.firstLanguage = "en");
            PlayTo(12);
        }
        Start();
        // What the display opens at the lesson's first wait, from its own buttons (the settings, and their way back
        // to the lobby, which starts the lesson again).
        WalkFrom("tutorial-scene", Start, new[] { "InGameSettingsPanel" });
        // The coat's hint under the mother's first words, the bumping eat button, the basket the seeds go into, the
        // dark screen with the girl over it, and the naming keyboard over the display; no words drawn over what a
        // step asks the player to reach.
        foreach (var (what, step) in new[] { ("coat", 12), ("eat", 41), ("seeds", 137), ("dark", 186), ("naming", 199) })
        {
            PlayTo(step);
            if (step == 186) m_window.host.Step(10);
            m_findings.AddRange(m_window.host.Invoke(() =>
            {
                var driver = LessonDriver.ForScene(m_window.host.engine, () => m_window.host.Step())!;
                driver.Release();
                return driver.OverTheTarget().Select(l => $"tutorial-scene-{what} {l}").ToList();
            }));
            if (step == 199)
            {
                Click("NameButton");
                Assert.True(m_window.StepUntil(() => OnScreenKeyboard.visible), "the name button opened no keyboard");
            }
            Look("tutorial-scene-" + what);
        }
        AssertNoFindings();
    }

    [Fact]
    public void The_animation_editor_and_its_file_list()
    {
        void Start()
        {
            m_window.StartGame(SceneNames.kCustomAnimator, () => GlobalSettingsManager.instance.firstLanguage = "zh");
            Assert.True(m_window.StepUntil(() => UiDriver.FindActive("TrackRoot") != null && UiDriver.FindActive("WaitingPanel") == null), "the editor did not start");
            m_window.host.Step(5);
        }
        Start();
        // Every panel and question the editor's own buttons open (Return leads to the lobby, which brings the editor back).
        WalkFrom("anim-editor", Start, Array.Empty<string>());
        var ui = m_window.host.Invoke(() => EngineObject.FindObjectOfType<Game.animation.CustomAnimEditingUIController>()!);
        m_window.host.Invoke(() =>
        {
            ui.snapshotButton.onClick.Invoke();
            var head = (Game.animation.BaseAnimationTrack)ui.tracks[0];
            ui.SelectAnimation(head.sections[^1], true, null);
        });
        m_window.host.Step(5);
        Look("anim-editor-selected");
        Click("FileMenuButton");
        m_window.host.Step(5);
        Look("anim-editor-files");
        // The question before a file is deleted, over the list.
        Click("DeleteButton");
        Assert.True(m_window.host.Invoke(() => AlertDialog.open.Count == 1), "no question before the delete");
        Look("anim-editor-delete-question");
        m_window.host.Invoke(() => AlertDialog.open[0].Press(false));
        AssertNoFindings();
    }

    [Fact]
    public void Every_other_registered_template_alone_on_a_canvas()
    {
        var others = new List<string>();
        m_window.StartEngine(() =>
        {
            GameBoot.Boot();
            others.AddRange(Resources.templatePaths.Except(kWalked).OrderBy(p => p, StringComparer.Ordinal));
            SceneManager.Register("LayoutAlone", () => ScreenLayout.SceneCanvas());
            m_window.host.engine.Boot("LayoutAlone");
        });
        Assert.True(m_window.host.RunUntil(() => SceneManager.activeScene?.name == "LayoutAlone", 30));
        foreach (var path in others)
        {
            var copy = m_window.host.Invoke(() => EngineObject.Instantiate(Resources.Load<GameObject>(path)!, UiDriver.FindActive("Canvas")!.transform));
            Look("alone-" + path.Replace('/', '-'));
            m_window.host.Invoke(() => EngineObject.Destroy(copy));
            m_window.host.Step();
        }
        AssertNoFindings();
    }
}
