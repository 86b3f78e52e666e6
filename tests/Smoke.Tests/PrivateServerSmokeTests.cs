using Engine;
using Engine.UI;
using Game;
using Game.core;
using Game.lobby;
using Game.session;
using Game.world;
using Testing;

namespace Smoke.Tests;

/// <summary>
/// The private servers walked with the display's mouse against the stand-ins the app serves itself from: a new
/// user's lobby, the window's two views, the first start of the friends server with its name, its preparing and
/// running, the settings panel, joining it, the local world and back to the lobby.
/// </summary>
[Collection(WindowCollection.kName)]
public sealed class PrivateServerSmokeTests
{
    private readonly WindowFixture m_window;

    public PrivateServerSmokeTests(WindowFixture window) { m_window = window; }

    private Engine.Component Widget(string name) => m_window.Widget(name);

    /// <summary>
    /// Steps frames until the condition holds or the seconds run out and gives back whether it
    /// held, so callers wrap it in an assert with a message of their own.
    /// </summary>
    private bool StepUntil(Func<bool> condition, double seconds = 40) => m_window.StepUntil(condition, seconds);

    private static bool Shown(string name) => UiDriver.FindActive(name) != null;

    /// <summary>
    /// Without an active scene this reads as empty text, which equals no scene name, so a wait on
    /// it goes on through a scene change instead of throwing.
    /// </summary>
    private string Scene => m_window.host.Invoke(() => SceneManager.activeScene?.name ?? "");

    /// <summary>
    /// The three extra frames let the press take effect before the next step looks at the screen.
    /// Where a StepUntil follows directly, the tests often call RealMouse.Click itself.
    /// </summary>
    private void Click(Engine.Component widget)
    {
        RealMouse.Click(m_window, widget);
        m_window.host.Step(3);
    }

    /// <summary>Some pixels of the colour, as a text of that colour leaves them.</summary>
    private void AssertInk(string what, Color colour)
    {
        var pic = m_window.Capture(2);
        var file = SmokeRun.Shot($"smoke-{what}.png");
        m_window.host.SaveScreenshot(file);
        Assert.True(pic.Count(0, 0, pic.width, pic.height, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(colour), 30)) > 4, $"{what}: no ink of {colour} (see {file})");
    }

    /// <summary>
    /// The colour the running state is looked for in, matched by AssertInk within 30 anywhere on
    /// the screen; more than 4 such pixels are enough.
    /// </summary>
    private static readonly Color kRunningInk = new(0.5f, 0.95f, 0.55f, 1);

    /// <summary>
    /// Looked up anew on each use, so no browser of an earlier lobby scene is kept. It needs the
    /// lobby to be loaded and its browser to exist: the tests wait for the own rows before they use
    /// it.
    /// </summary>
    private PrivateServerBrowserUIController Browser => m_window.host.Invoke(() => EngineObject.FindObjectOfType<LobbyUIController>()!.privateServerBrowser!);

    /// <summary>
    /// Finds the row by the identity of its server record, not by name or position. Single throws
    /// if no row or more than one shows that record, so the list must be filled before this is
    /// called.
    /// </summary>
    private PrivateServerInfoRowController Row(Func<PrivateServerManager, PrivateServerInfo> which)
        => m_window.host.Invoke(() =>
        {
            var b = EngineObject.FindObjectOfType<LobbyUIController>()!.privateServerBrowser!;
            var info = which(PrivateServerManager.singleton!);
            return b.ownRows.Concat(b.friendRows).Single(r => ReferenceEquals(r.serverInfo, info));
        });

    [Fact]
    public void A_new_user_starts_names_and_joins_the_friends_server_plays_there_and_is_back_in_the_lobby()
    {
        // Filled in by the start callback, not here. It stays null if the start fails before the
        // callback runs, which is why the finally block disposes it with a null check.
        LocalStandIns? standIns = null;
        try
        {
            m_window.StartGame(Main.kScene, () =>
            {
                standIns = new LocalStandIns(VersionManager.instance.data, assetsPath: Application.assetsPath);
                DeploymentSettings.Parse(standIns.settingsJson).Apply();
            });
            var local = standIns!;
            m_window.host.ResizeWindow(1280, 720);
            RoadWalk.FromTheEntryIntoTheLobby(m_window);

            // A friend's running server, as an accepted invitation leaves it.
            var pal = local.privateServers.ServersOf("pal")[0];
            local.privateServers.Change("pal", s =>
            {
                (s[0].serverId, s[0].loginCode, s[0].name, s[0].state) = ("ps-pal", "palcode", Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("Pal's Camp")), PrivateServerServiceStub.EState.Online);
            });
            Assert.True(StepUntil(() => Shown("PrivateServerButton")), "the private-servers button did not show");
            m_window.host.Invoke(() => PrivateServerManager.singleton!.AddFriendPrivateServer(new PrivateServerStatic
            {
                serverId = "ps-pal", ownerUid = "pal", privateType = pal.type, loginCode = "palcode", serverName = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("Pal's Camp")),
                index = pal.index, expireTime = pal.expireTime, signature = pal.signature,
            }));
            m_window.host.Step(3);
            m_window.AssertScreenDrawn("private-lobby");

            RealMouse.Click(m_window, Widget("PrivateServerButton"));
            // The pattern also fails while the browser is null, so the wait covers both the
            // opening of the window and the arrival of its two rows.
            Assert.True(StepUntil(() => m_window.host.Invoke(() => EngineObject.FindObjectOfType<LobbyUIController>()!.privateServerBrowser is { ownRows.Count: 2 })), "no own rows");
            m_window.host.Step(5);
            // The friends server comes first among the own servers and the solo server second; the
            // name check on the second row confirms that order.
            var friendsRow = Row(m => m.ownServers[0]);
            var soloRow = Row(m => m.ownServers[1]);
            m_window.AssertScreenDrawn("private-own-view");
            Assert.Equal(CultureManager.Tr.ui("My Solo Play Server"), m_window.host.Invoke(() => soloRow.serverNameText!.text));

            Click(Browser.friendPrivateServerToggle!);
            // The row alone is not enough: its online state comes with the dynamic data, and the
            // running icon and ink checked below depend on it.
            Assert.True(StepUntil(() => m_window.host.Invoke(() => Browser.friendRows.Count == 1
                && Browser.friendRows[0].serverInfo!.dynamic.online == EPrivateServerOnline.Online)), "the friend's server is not shown running");
            m_window.host.Step(5);
            var palRow = m_window.host.Invoke(() => Browser.friendRows[0]);
            m_window.AssertScreenDrawn("private-friends-view");
            Assert.True(m_window.host.Invoke(() => palRow.serverRunningIconGO!.activeSelf));
            AssertInk("private-friend-running", kRunningInk);

            // Back to the own view, since the button pressed next belongs to a row there.
            Click(Browser.ownPrivateServerToggle!);
            m_window.host.Step(3);
            Click(friendsRow.activateButton!);
            Assert.True(StepUntil(() => Shown("SetServerName")), "no name dialog");
            m_window.host.Step(3);
            m_window.AssertScreenDrawn("private-name-dialog");
            // The server has no name yet, so the first start asks for one, and OK must stay
            // disabled until something is typed.
            Assert.False(m_window.host.Invoke(() => Widget("NameOK").GetComponent<Button>()!.interactable), "OK takes an empty name");
            // The press gives the input field the focus; RealKeyboard.Type focuses the window and
            // not a field, so without it the letters would not reach the name.
            Click(Widget("NameInput"));
            RealKeyboard.Type(m_window, "Our Camp");
            Assert.True(StepUntil(() => m_window.host.Invoke(() => Widget("NameOK").GetComponent<Button>()!.interactable)), "OK did not wake");
            Click(Widget("NameOK"));
            var own = m_window.host.Invoke(() => PrivateServerManager.singleton!.ownServers[0]);
            // Preparing is waited for on its own before Online. Waiting for Online alone would let
            // the start pass without the middle state ever being seen or its screen checked.
            Assert.True(StepUntil(() => m_window.host.Invoke(() => own.dynamic.online == EPrivateServerOnline.Preparing)), "the server is not preparing");
            m_window.host.Step(2);
            m_window.AssertScreenDrawn("private-preparing");
            Assert.True(StepUntil(() => m_window.host.Invoke(() => own.dynamic.online == EPrivateServerOnline.Online)), "the server did not come up");
            m_window.host.Step(5);
            m_window.AssertScreenDrawn("private-running");
            Assert.True(m_window.host.Invoke(() => friendsRow.serverRunningIconGO!.activeSelf));
            AssertInk("private-own-running", kRunningInk);
            // The row shows plain text, although the name is Base64 in the server's records.
            Assert.Equal("Our Camp", m_window.host.Invoke(() => friendsRow.serverNameText!.text));

            // Invite on the running server: the link manager shares its link, which the desktop shows in a message box.
            Click(friendsRow.getLinkButton!);
            Assert.True(StepUntil(() => m_window.host.Invoke(() => AlertDialog.open.Count == 1)), "Invite showed no link");
            var invitation = m_window.host.Invoke(() => AlertDialog.open[0].message);
            Assert.Contains("action=privateServer", invitation);
            // The id is a value in the link's query, so it is compared in its escaped form; an id
            // with reserved characters would not be found as it stands.
            Assert.Contains("serverId=" + Uri.EscapeDataString(m_window.host.Invoke(() => own.stat1c.serverId)), invitation);
            // The box's text cannot be copied; the window's clipboard holds the link, to paste into the friend's command line.
            Assert.Equal(invitation, Application.clipboardText);
            m_window.host.Step(5);
            var linkPic = m_window.Capture(2);
            var linkShot = SmokeRun.Shot("smoke-private-invite.png");
            m_window.host.SaveScreenshot(linkShot);
            // The box is measured so that its text is counted inside it: the same ink colour
            // elsewhere on the screen would otherwise satisfy the check.
            var linkBox = m_window.host.Invoke(() => m_window.Widget("Alert Dialog/Box").Rect().screenRect);
            Assert.True(linkPic.Count((int)linkBox.xMin, (int)linkBox.yMin, (int)linkBox.xMax, (int)linkBox.yMax, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(UIFactory.kTextColor), 60)) > 20,
                $"the invitation link is not written in its box (see {linkShot})");
            RealMouse.Click(m_window, m_window.host.Invoke(() => AlertDialog.open[0].okButton!));
            Assert.True(StepUntil(() => m_window.host.Invoke(() => AlertDialog.open.Count == 0)), "the message box stayed");

            Click(friendsRow.settingsButton!);
            Assert.True(StepUntil(() => Shown("PrivateServerSettings")), "no settings panel");
            m_window.host.Step(3);
            m_window.AssertScreenDrawn("private-settings");
            // Compares with the translated word, so the check holds in whichever language the app
            // runs.
            var (monthly, shown) = m_window.host.Invoke(() => (CultureManager.Tr.ui("Monthly"), Browser.serverSettingsController!.mapCleanupTimeDropdown!.captionText!.text));
            Assert.Equal(monthly, shown);
            Click(Widget("SettingsClose"));
            Assert.False(Shown("PrivateServerSettings"));

            Click(friendsRow.joinGameButton!);
            // The message is built after the wait has ended, so on a failure it lists what the
            // game server had exchanged by then.
            Assert.True(StepUntil(() => PlayerManager.singleton?.selfPlayer is not null), "no world: " + string.Join(" | ", local.gameServer.transcript));
            Assert.DoesNotContain(local.gameServer.transcript, l => l.Contains("login refused", StringComparison.Ordinal));
            m_window.host.Step(10);
            m_window.AssertScreenDrawn("private-world", hasWindow: false, ink: UIFactory.kTextColor);

            // Leaving goes through a chain, each link of which is awaited: the question, the EXIT
            // command at the server, the death scene, then its OK button, which leads to the
            // lobby.
            RealMouse.Click(m_window, Widget("SettingsButton"));
            RealMouse.Click(m_window, Widget("Quit"));
            Assert.True(StepUntil(() => Shown("Yes")), "no question before the life ends");
            RealMouse.Click(m_window, Widget("Yes"));
            Assert.True(StepUntil(() => local.gameServer.received.Contains("EXIT")), "no goodbye");
            Assert.True(StepUntil(() => Scene == GameController.kDeathScene), "no death screen");
            // The death screen is given 70 frames before its OK button is pressed.
            m_window.host.Step(70);
            RealMouse.Click(m_window, Widget("OK"));
            Assert.True(StepUntil(() => Scene == SceneNames.kLobby), "the death screen did not return to the lobby");
            m_window.host.Step(5);
            m_window.AssertScreenDrawn("private-back-in-lobby");
            Assert.True(StepUntil(() => Shown("PrivateServerButton")), "no private-servers button back in the lobby");
        }
        finally
        {
            standIns?.Dispose();
        }
    }

    /// <summary>Pixels of the colour inside a widget's drawn rectangle, on a picture saved under <paramref name="what"/>.</summary>
    private (int ink, string shot) InkIn(string what, Engine.Component widget, Color colour)
    {
        var pic = m_window.Capture(2);
        var shot = SmokeRun.Shot($"smoke-{what}.png");
        m_window.host.SaveScreenshot(shot);
        var box = m_window.host.Invoke(() => widget.Rect().screenRect);
        return (pic.Count((int)box.xMin, (int)box.yMin, (int)box.xMax, (int)box.yMax, p => WindowFixture.Picture.Near(p, WindowScreens.Rgb(colour), 60)), shot);
    }

    /// <summary>
    /// The invitation is the only source of the friend's server here: nothing is added to the
    /// manager by hand, so a row in the friends view proves that the link was read and kept.
    /// </summary>
    [Fact]
    public void A_friend_whose_app_opens_with_an_invitation_link_is_told_finds_the_server_among_the_friends_servers_starts_and_joins_it()
    {
        LocalStandIns? standIns = null;
        var name = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("Pal's Camp"));
        try
        {
            m_window.StartGame(Main.kScene, () =>
            {
                // As the app starts: opened with the friend's invitation, then the stand-ins it serves itself from,
                // which know the friend's named friends server, stopped.
                Game.family.DesktopDeepLinkService.openedWith = Game.family.DesktopDeepLinkService.LinkText(new Dictionary<string, string>
                {
                    ["version"] = "v1", ["action"] = "privateServer", ["serverId"] = "ps-pal", ["ownerUid"] = "pal",
                    ["privateType"] = PrivateServerServiceStub.kFriendsType, ["loginCode"] = "palcode", ["serverName"] = name,
                });
                standIns = new LocalStandIns(VersionManager.instance.data, assetsPath: Application.assetsPath);
                // Id, login code and name repeat those in the link; with a different code the two
                // would not describe the same server. The state is left alone, so the server has
                // to be started from the row.
                standIns.privateServers.Change("pal", s => (s[0].serverId, s[0].loginCode, s[0].name) = ("ps-pal", "palcode", name));
                DeploymentSettings.Parse(standIns.settingsJson).Apply();
            });
            var local = standIns!;
            m_window.host.ResizeWindow(1280, 720);
            RoadWalk.FromTheEntryIntoTheLobby(m_window);

            // The lobby takes the invitation in and says so in a toast, written where the window draws it.
            var accepted = m_window.host.Invoke(() => CultureManager.Format(CultureManager.Tr.ui("You accepted an invitation to server {0:name}."), "Pal's Camp"));
            // Both are needed: the list of shown toasts holds the message, and the panel it is
            // drawn in must be active before its ink can be counted.
            Assert.True(StepUntil(() => m_window.host.Invoke(() => Toast.shown.Contains(accepted)) && Shown("Toast/Panel")), "no toast of the invitation");
            m_window.host.Step(3);
            var (toastInk, toastShot) = InkIn("private-invitation-toast", Widget("Toast/Panel"), Color.white);
            Assert.True(toastInk > 20, $"the toast is not written (see {toastShot})");

            RealMouse.Click(m_window, Widget("PrivateServerButton"));
            Assert.True(StepUntil(() => m_window.host.Invoke(() => EngineObject.FindObjectOfType<LobbyUIController>()!.privateServerBrowser is { ownRows.Count: 2 })), "no own rows");
            m_window.host.Step(5);
            Click(Browser.friendPrivateServerToggle!);
            // Waits for a login hash as well as for the row: the row can stand there from the link
            // alone, while the hash is part of the dynamic data.
            Assert.True(StepUntil(() => m_window.host.Invoke(() => Browser.friendRows.Count == 1 && Browser.friendRows[0].serverInfo!.dynamic.loginHash.Length > 0)), "no friend's row");
            m_window.host.Step(5);
            var palRow = m_window.host.Invoke(() => Browser.friendRows[0]);
            Assert.Equal("Pal's Camp", m_window.host.Invoke(() => palRow.serverNameText!.text));
            var (nameInk, rowShot) = InkIn("private-invited-row", palRow.serverNameText!, UIFactory.kTextColor);
            Assert.True(nameInk > 20, $"the friend's row does not show the server's name (see {rowShot})");
            Assert.False(Shown("NoFriendServers"), "the empty list's line shows over a listed server");

            var pal = m_window.host.Invoke(() => palRow.serverInfo!);
            // A press while the row's request is out is not taken (one request a row): pressed just after a poll has
            // been answered, the next being seconds away.
            var asked = local.privateServers.requests.Count;
            // With 5 requests counted beforehand, the wait ends once there are at least 6 and none
            // is under way, which is the gap between two polls.
            Assert.True(StepUntil(() => local.privateServers.requests.Count > asked && m_window.host.Invoke(() => Game.core.WebRequest.underWay == 0)), "the row did not poll");
            Click(palRow.activateButton!);
            // No name dialog is handled on this path, since the server already has its name; the
            // press leads straight to the start.
            Assert.True(StepUntil(() => m_window.host.Invoke(() => pal.dynamic.online == EPrivateServerOnline.Online)), "the friend's server did not come up");
            m_window.host.Step(5);
            AssertInk("private-invited-running", kRunningInk);
            Click(palRow.joinGameButton!);
            Assert.True(StepUntil(() => PlayerManager.singleton?.selfPlayer is not null), "no world: " + string.Join(" | ", local.gameServer.transcript));
            Assert.DoesNotContain(local.gameServer.transcript, l => l.Contains("login refused", StringComparison.Ordinal));
            m_window.host.Step(10);
            m_window.AssertScreenDrawn("private-invited-world", hasWindow: false, ink: UIFactory.kTextColor);
        }
        finally
        {
            standIns?.Dispose();
        }
    }
}
