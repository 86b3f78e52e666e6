/*
 * Plays the private-server window, its dialogs and its invitations through a headless game,
 * pressing real buttons and reading back what the rows, toasts, logs and the stubbed service hold.
 * Most tests build a PrivateKit, wait for the lobby to finish its start, open the window and find
 * a row by the record it shows; the invitation tests borrow that opening step. The last class
 * instead runs the whole app twice on one data folder, first as the owner and then as the friend.
 * Replies arrive over frames, so tests step until a state appears before they press on. Toasts,
 * alerts, the signed-in user and the manager are read through statics, so values needed after a
 * change of user are copied first.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using State = Game.lobby.PrivateServerInfoRowController.EButtonState;

namespace Game.Tests.lobby;

/// <summary>The private-server window, its rows, the settings panel, the name dialog and the test screen.</summary>
public sealed class PrivateServerBrowserTests
{
    /// <summary>
    /// Presses the lobby's private-servers button and returns once the window holds two own rows,
    /// so callers can look rows up at once. The button must be on show first, hence the wait for
    /// the lobby's start. The property pattern also turns down a window that does not exist yet.
    /// The failure texts are evaluated after the wait has ended, so they describe the state it gave
    /// up in.
    /// </summary>
    internal static PrivateServerBrowserUIController Open(PrivateKit kit)
    {
        var lobby = EngineObject.FindObjectOfType<LobbyUIController>()!;
        Assert.True(kit.game.StepUntil(() => lobby.startFinished && kit.game.ui.IsShown("PrivateServerButton"), LobbyKit.kWait),
            $"no private-servers button: started {lobby.startFinished}, valid {kit.manager.hasAnyValidPrivateServer}, own {kit.manager.ownServers.Count}, active {lobby.privateServerButton!.gameObject.activeSelf}");
        kit.game.host.Step(2);
        kit.game.ui.Click("PrivateServerButton");
        Assert.True(kit.game.StepUntil(() => lobby.privateServerBrowser is { ownRows.Count: 2 }, LobbyKit.kWait),
            $"no rows: browser {lobby.privateServerBrowser != null}, shown {lobby.privateServerBrowser?.gameObject.activeInHierarchy}, rows {lobby.privateServerBrowser?.ownRows.Count}, waiting {lobby.privateServerBrowser?.waitingScreen}");
        kit.game.host.Step(2);
        return lobby.privateServerBrowser!;
    }

    /// <summary>
    /// Adds a friend's server the stand-in does not know, and has the stand-in hold its answer to the row's login
    /// request: its refusal would take the record off the list (and freeze the row) whenever it came in, on a
    /// loaded machine before the test has read the list.
    /// </summary>
    private static void AddHeldFriend(PrivateKit kit, string serverId)
    {
        // The fault is set before the friend is added, so that no login request of the new row can
        // be answered ahead of it. Login requests then stay unanswered for the rest of the test.
        // The far-off expireTime, in seconds since the Unix epoch, keeps the record from counting
        // as expired.
        kit.stub.Fail(PrivateServerServiceStub.kLogin, EPrivateStubFault.Silence);
        Assert.Equal(PrivateServerManager.EAddFriendPrivateServerResult.Success, kit.manager.AddFriendPrivateServer(new PrivateServerStatic
        {
            serverId = serverId, ownerUid = "o", privateType = "independent_2", loginCode = "c", signature = "s", expireTime = 4_000_000_000,
        }));
    }

    /// <summary>
    /// Finds the row by object identity, not by server id, since rows belong to a record object.
    /// Single throws when neither list has such a row or when two rows share the record, so call
    /// this after the row has been built and before its record is replaced.
    /// </summary>
    private static PrivateServerInfoRowController RowOf(PrivateServerBrowserUIController b, PrivateServerInfo info)
        => b.ownRows.Concat(b.friendRows).Single(r => ReferenceEquals(r.serverInfo, info));

    /// <summary>
    /// Follows one record object through the whole first start. The row and the record are fetched
    /// once and reused to the end, so the test also relies on the start updating the record in
    /// place. Its stat1c is read afresh each time, because naming and starting the server change
    /// what it holds.
    /// </summary>
    [Fact]
    public void A_new_owner_names_the_friends_server_starts_it_waits_while_it_prepares_and_joins_it()
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        var ui = kit.game.ui;
        var own = kit.friendsServer;
        var row = RowOf(browser, own);
        Assert.Equal("My Solo Play Server", RowOf(browser, kit.soloServer).serverNameText!.text);
        // The states are compared as one tuple, so a failure shows all four buttons together. A
        // server that was not started yet offers Start, shows Join and Settings greyed and has no
        // Stop at all.
        Assert.Equal((State.EPressable, State.EDisabled, State.EDisabled, State.ERemoved), (G(row.activateButton), G(row.joinGameButton), G(row.settingsButton), G(row.shutdownButton)));
        // Before its first start the server has no name nor link: Invite and Settings read inert and open nothing.
        Assert.Equal(State.EDisabled, G(row.getLinkButton));
        ui.Click(row.getLinkButton!);
        ui.Click(row.settingsButton!);
        kit.game.host.Step(1);
        Assert.Empty(AlertDialog.open);
        Assert.False(ui.IsShown("PrivateServerSettings"));

        ui.Click(row.activateButton!);
        Assert.True(ui.IsShown("SetServerName"), "no name dialog");
        var ok = ui.Get<Button>("NameOK");
        Assert.False(ok.interactable);
        // 21 characters are typed and 20 remain, which pins the field's length limit at 20. The
        // one typed character too many is dropped and the rest stays a usable name, so OK opens
        // up.
        ui.Type("NameInput", new string('x', 21));
        Assert.Equal(20, ui.Get<InputField>("NameInput").text.Length);
        Assert.True(ok.interactable);
        // Empty or blanks alone, the name names nothing: OK stays inert and a press keeps the dialog.
        foreach (var blank in new[] { "", "   ", "\u3000 " })
        {
            ui.Get<InputField>("NameInput").text = blank;
            Assert.False(ok.interactable, $"OK takes \"{blank}\"");
            // Invoking the event runs the dialog's own handler without going through a pointer
            // press on a greyed button. The handler therefore has to turn the blank name down by
            // itself, and the dialog must still be there afterwards. The third blank mixes an
            // ideographic space with an ordinary one.
            ok.onClick.Invoke();
            Assert.True(ui.IsShown("SetServerName"));
        }
        // Checked after the blank rounds and before the real name is given: an activate request
        // found here could come only from a blank name having been let through.
        Assert.DoesNotContain(kit.stub.requests, r => r.path == PrivateServerServiceStub.kActivate);
        // Blanks around a name are dropped: the server is named "Our Camp" for good.
        ui.Get<InputField>("NameInput").text = "  Our Camp ";
        ui.Click("NameOK");
        Assert.False(ui.IsShown("SetServerName"));
        // The press merely sends the request, so the state changes some frames later. Preparing is
        // waited for separately because it passes: waiting straight for Online would skip the
        // check of the pressed button and the preparing icon.
        Assert.True(kit.game.StepUntil(() => own.dynamic.online == EPrivateServerOnline.Preparing, LobbyKit.kWait));
        Assert.True(row.serverPreparingIconGO!.activeSelf);
        Assert.Equal(State.EPressed, G(row.activateButton));
        Assert.True(kit.game.StepUntil(() => own.dynamic.online == EPrivateServerOnline.Online, LobbyKit.kWait), "the server did not come up");
        kit.game.host.Step(2);
        Assert.Equal("Our Camp", row.serverNameText!.text);
        // The name is kept encoded in the record, so it is checked twice: as the row prints it and
        // as the static helper reads it from the record. Both must give "Our Camp" without the
        // blanks that were typed around it.
        Assert.Equal("Our Camp", PrivateServerInfoRowController.getServerName(own.stat1c));
        // The load counts the players in the server's world: nobody yet, though the start gave the owner a token;
        // one once the game server holds a player there, at the row's next poll.
        Assert.Equal("0 / 12", row.serverLoadText!.text);
        // The stub asks this function for the head count of a login code, so just this server
        // reports a player. The code is read from the record at each call. The row's text turns
        // from "0 / 12" to "1 / 12" when its next poll brings the new count.
        kit.stub.playersOn = code => code == own.stat1c.loginCode ? 1 : 0;
        Assert.True(kit.game.StepUntil(() => row.serverLoadText!.text == "1 / 12", LobbyKit.kWait), row.serverLoadText!.text);
        Assert.Equal((State.ERemoved, State.EPressable, State.EPressable), (G(row.activateButton), G(row.joinGameButton), G(row.shutdownButton)));
        Assert.Equal(State.EPressable, G(row.getLinkButton));
        Assert.Equal(CultureManager.Tr.ui("Stop"), row.shutdownButton!.GetComponentInChildren<Text>(true)!.text);
        // Invite shares the server's link through the link manager: on the desktop a message box shows it, the clipboard holds it, and the log.
        ui.Click(row.getLinkButton!);
        kit.game.host.Step(1);
        // Single both checks that one box is open and hands it over; its message is the link
        // itself. The parts are looked for in escaped form, since an id or code may hold
        // characters that a query string cannot carry as they are.
        var link = Assert.Single(AlertDialog.open).message;
        foreach (var part in new[] { "action=privateServer", "serverId=" + Uri.EscapeDataString(own.stat1c.serverId), "loginCode=" + Uri.EscapeDataString(own.stat1c.loginCode),
                     "privateType=" + Uri.EscapeDataString(own.stat1c.privateType), "ownerUid=" + Uri.EscapeDataString(Game.lobby.AccountManager.userUid) })
            Assert.Contains(part, link);
        Assert.True(kit.game.logs.Contains(Game.family.DesktopDeepLinkService.kSharedLog + link));
        Assert.Equal((link, "Link copied"), (kit.game.host.headlessPlatform.clipboardText, AlertDialog.open[0].title));
        ui.Click(AlertDialog.open[0].okButton!);
        Assert.Empty(AlertDialog.open);
        ui.Click(row.joinGameButton!);
        // Joining hands over the very record the row shows, not a copy, and hides the window. A
        // test for equal contents would miss a record that no longer follows the server's state.
        Assert.Same(own, GameServerManager.singleton!.privateServer);
        Assert.False(browser.gameObject.activeSelf);
    }

    /// <summary>
    /// Pins where the keyboard goes after a press on a button that cannot be used. The field is
    /// emptied by typing two letters and erasing them, which leaves it focused with OK greyed, the
    /// same state a player reaches by hand.
    /// </summary>
    [Fact]
    public void A_press_on_the_greyed_OK_of_the_name_dialog_leaves_the_typing_in_the_name_field()
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        var ui = kit.game.ui;
        ui.Click(RowOf(browser, kit.friendsServer).activateButton!);
        Assert.True(ui.IsShown("SetServerName"), "no name dialog");
        var field = ui.Get<InputField>("NameInput");
        var ok = ui.Get<Button>("NameOK");
        ui.Type("NameInput", "Ou");
        ui.pointer.PressKey("Backspace");
        ui.pointer.PressKey("Backspace");
        kit.game.host.Step();
        Assert.Equal("", field.text);
        Assert.False(ok.interactable);

        ui.Click("NameOK");
        // Types through the pointer without naming a field, so the text lands wherever the focus
        // is. It reaches the name field only if the press on the greyed OK did not take the focus
        // away.
        ui.pointer.Type("Our Camp");
        kit.game.host.Step();
        Assert.Equal("Our Camp", field.text);
        Assert.True(field.isFocused);
        Assert.DoesNotContain(kit.stub.requests, r => r.path == PrivateServerServiceStub.kActivate);

        // Usable now, the same OK names the server and starts it.
        ui.Click("NameOK");
        Assert.False(ui.IsShown("SetServerName"));
        Assert.True(kit.game.StepUntil(() => kit.stub.requests.Any(r => r.path == PrivateServerServiceStub.kActivate), LobbyKit.kWait), "no start");
    }

    private static State G(Button? b) => PrivateServerInfoRowController.GetButtonState(b);

    /// <summary>
    /// Starts without a sign-in, so the manager has no servers and the lobby hides its button. The
    /// window is then opened through the lobby's handler. After the timeout has been seen, the
    /// sign-in is made by hand and the same window is opened again to show that it recovers.
    /// </summary>
    [Fact]
    public void Before_the_first_sync_the_window_waits_then_shows_rows_or_after_5_s_an_alert()
    {
        using var kit = new PrivateKit(signIn: false);
        var lobby = EngineObject.FindObjectOfType<LobbyUIController>()!;
        Assert.True(kit.game.StepUntil(() => lobby.startFinished, LobbyKit.kWait));
        Assert.False(kit.game.ui.IsShown("PrivateServerButton"));
        lobby.OnViewPrivateServersClicked();
        var browser = lobby.privateServerBrowser!;
        kit.game.host.Step(2);
        Assert.True(browser.waitingScreen);
        // Switches to the friends' view and back while the window is still waiting. The later
        // Single on the alerts shows that this did not leave two waits running, each with an alert
        // of its own.
        browser.OnServerViewChanged(false);
        browser.OnServerViewChanged(true);
        // 5.5 s is just past the 5 s the window waits, so the waiting screen must be gone and the
        // alert up. The player total still reads "..." because no count has come in.
        kit.game.RunFor(5.5f);
        Assert.False(browser.waitingScreen);
        Assert.Contains(AlertDialog.open, d => d.message == PrivateServerBrowserUIController.kNoServerInfoTerm);
        Assert.Single(AlertDialog.open);
        Assert.Empty(browser.ownRows);
        Assert.Equal("Private players: ...", browser.totalPlayersText!.text);

        AlertDialog.open[0].okButton!.onClick.Invoke();
        // Signing in is what brings the servers: the two rows appear after it, the lobby's button
        // shows although the lobby finished its start long before, and the total changes from
        // "..." to a number.
        AccountManager.singleton!.Accept(PrivateKit.kPassword, new GameConfig());
        lobby.OnViewPrivateServersClicked();
        Assert.True(kit.game.StepUntil(() => browser.ownRows.Count == 2, LobbyKit.kWait), "no rows after the sync");
        Assert.False(browser.waitingScreen);
        Assert.True(kit.game.StepUntil(() => kit.game.ui.IsShown("PrivateServerButton")), "the button did not show after the lobby's start");
        Assert.True(kit.game.StepUntil(() => browser.totalPlayersText!.text == "Private players: 7", LobbyKit.kWait), browser.totalPlayersText!.text);
    }

    /// <summary>
    /// A row stands for one record object. Replacing the object must replace the row even when the
    /// server is the same, while an own row whose record is untouched must live through the
    /// switches between both views.
    /// </summary>
    [Fact]
    public void Rows_follow_the_records_by_identity()
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        var m = kit.manager;
        var soloRow = RowOf(browser, kit.soloServer);
        AddHeldFriend(kit, "f1");
        kit.game.ui.Click(browser.friendPrivateServerToggle!);
        Assert.Single(browser.friendRows);
        var friendRow = browser.friendRows[0];
        // A new record object for the same server gets a new row; the old row goes.
        m.friendServers[0] = new PrivateServerInfo { stat1c = m.friendServers[0].stat1c };
        // Display compares the rows with the records again. Changing the list alone is not shown
        // here to move any row, so each change is followed by a call and some frames before the
        // rows are read.
        browser.Display();
        kit.game.host.Step(2);
        Assert.NotSame(friendRow, Assert.Single(browser.friendRows));
        // The variable still holds a reference. The comparison is true because the engine's
        // equality treats a destroyed object as null, so this checks that the old row was
        // destroyed and not just taken off the list. Assert.Null looks at the reference itself and
        // would not do.
        Assert.True(friendRow == null);
        m.friendServers.Clear();
        browser.Display();
        kit.game.host.Step(1);
        Assert.Empty(browser.friendRows);
        kit.game.ui.Click(browser.ownPrivateServerToggle!);
        Assert.Same(soloRow, RowOf(browser, kit.soloServer));
    }

    /// <summary>
    /// One line for each state of an own server. The version "same" is swapped for the running
    /// version in the test, and "99999999" stands above it, so Join is greyed while Stop stays. The
    /// names "expired" and "newer" also steer the test itself, so renaming a case means changing
    /// the test too.
    /// </summary>
    public static TheoryData<string, EPrivateServerOnline, bool, string, string> OwnRows => new()
    {
        // case, online, shutting down, version, expected: activate join shutdown settings | icon
        { "offline", EPrivateServerOnline.Offline, false, "", "EPressable EDisabled ERemoved EPressable Offline" },
        { "expired", EPrivateServerOnline.Offline, false, "", "EDisabled EDisabled ERemoved EDisabled Offline" },
        { "unknown", EPrivateServerOnline.Unknown, false, "", "EPressable EDisabled ERemoved EPressable Fetching" },
        { "preparing", EPrivateServerOnline.Preparing, false, "", "EPressed EDisabled ERemoved EPressable Preparing" },
        { "running", EPrivateServerOnline.Online, false, "same", "ERemoved EPressable EPressable EPressable Running" },
        { "closing", EPrivateServerOnline.Online, true, "same", "ERemoved EDisabled EPressed EPressable ShuttingDown" },
        { "newer", EPrivateServerOnline.Online, false, "99999999", "ERemoved EDisabled EPressable EPressable Running" },
    };

    /// <summary>
    /// Writes a state straight into the record and has the row redraw itself. No frame runs between
    /// the writes and the checks of buttons, icon and texts, so no poll can put the service's own
    /// view of the server back in between.
    /// </summary>
    [Theory]
    [MemberData(nameof(OwnRows))]
    public void An_own_row_shows_its_buttons_and_icon_by_the_servers_state(string what, EPrivateServerOnline online, bool closing, string version, string expected)
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        var info = kit.friendsServer;
        var row = RowOf(browser, info);
        // The record is copied with new values instead of being edited. An expireTime of 1 is one
        // second after the Unix epoch and so long past; the other cases keep the kit's own term,
        // which the row counts as 30 days.
        info.stat1c = info.stat1c with { serverId = "own0", serverName = "bmFtZQ==", loginCode = "c", expireTime = what == "expired" ? 1 : info.stat1c.expireTime };
        info.dynamic.online = online;
        // A status goes with a server that is online and is null otherwise. That is why the load
        // reads "3 / 12" in the online cases and is empty in the rest.
        info.dynamic.status = online == EPrivateServerOnline.Online
            ? new GameServerInfo { addr = "127.0.0.1", currPlayers = 3, maxPlayers = 12, shutdown = closing, version = version == "same" ? LobbyKit.current : version }
            : null;
        row.RefreshStatus();
        // Six icons share one place. Single throws if none or more than one is active, so the
        // lookup also proves that the icons exclude each other, and the object's name is what the
        // expected text ends with.
        var icon = new[] { row.serverFetchingIconGO, row.serverOfflineIconGO, row.serverPreparingIconGO, row.serverRunningIconGO, row.serverShuttingdownIconGO, row.serverRecalledIconGO }
            .Single(g => g!.activeSelf)!.name;
        Assert.Equal(expected, $"{G(row.activateButton)} {G(row.joinGameButton)} {G(row.shutdownButton)} {G(row.settingsButton)} {icon}");
        Assert.Equal(what == "expired" ? "<color=#FF9999>expired</color>" : "30", row.expireTimeText!.text);
        Assert.Equal(online == EPrivateServerOnline.Online ? "3 / 12" : "", row.serverLoadText!.text);
        Assert.Equal(what == "newer" ? "(newer)" : "", row.versionText!.text);
        if (online == EPrivateServerOnline.Online) Assert.True(kit.game.StepUntil(() => row.pingTimeText!.text.Contains("100 ms", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cases for a friend's row. "offline" and "frozen" give the same online state and differ
    /// through the row's own flag alone, which greys Start and swaps the icon.
    /// </summary>
    public static TheoryData<string, string> FriendRows => new()
    {
        // case, expected: activate join | icon
        { "offline", "EPressable EDisabled Offline" },
        { "preparing", "EPressed EDisabled Preparing" },
        { "running", "EDisabled EPressable Running" },
        { "closing", "EDisabled EDisabled ShuttingDown" },
        { "frozen", "EDisabled EDisabled Recalled" },
    };

    [Theory]
    [MemberData(nameof(FriendRows))]
    public void A_friends_row_shows_its_buttons_and_icon_by_the_servers_state(string what, string expected)
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        AddHeldFriend(kit, "f");
        kit.game.ui.Click(browser.friendPrivateServerToggle!);
        var row = Assert.Single(browser.friendRows);
        var info = row.serverInfo!;
        // "preparing" maps to its own state, "running" and "closing" both to Online, and the rest
        // to Offline. "closing" is told from "running" by the shutdown flag in the status that
        // follows.
        info.dynamic.online = what switch { "preparing" => EPrivateServerOnline.Preparing, "running" or "closing" => EPrivateServerOnline.Online, _ => EPrivateServerOnline.Offline };
        info.dynamic.status = info.dynamic.online == EPrivateServerOnline.Online
            ? new GameServerInfo { addr = "127.0.0.1", shutdown = what == "closing", version = LobbyKit.current, maxPlayers = 4 } : null;
        // Sets the row's private flag by name, as the state is otherwise reached only when the
        // service turns the invitation down. If the field is renamed, GetField gives null and this
        // line throws, so the string has to follow the field.
        if (what == "frozen") typeof(PrivateServerInfoRowController).GetField("m_isDeprecateFriend", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(row, true);
        row.RefreshStatus();
        var icon = new[] { row.serverFetchingIconGO, row.serverOfflineIconGO, row.serverPreparingIconGO, row.serverRunningIconGO, row.serverShuttingdownIconGO, row.serverRecalledIconGO }
            .Single(g => g!.activeSelf)!.name;
        Assert.Equal(expected, $"{G(row.activateButton)} {G(row.joinGameButton)} {icon}");
        // Inviting, stopping and changing settings are the owner's business. On a friend's row
        // these buttons are removed, not greyed, in each of the cases.
        Assert.Equal((State.ERemoved, State.ERemoved, State.ERemoved), (G(row.getLinkButton), G(row.shutdownButton), G(row.settingsButton)));
    }

    [Fact]
    public void A_start_that_keeps_preparing_is_asked_after_each_second_for_two_minutes_then_only_polled()
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        // With this many polls the server stays in preparation for the whole test, so the row's
        // repeated asking can end only by its own time limit.
        kit.stub.preparingPolls = int.MaxValue;
        var row = RowOf(browser, kit.soloServer);
        kit.game.ui.Click(row.activateButton!);
        // Each reply is in before the clock moves on, so a slow machine cannot stretch a second between two asks.
        Assert.True(kit.game.StepUntilInLockstep(() => kit.game.logs.Contains("The server is still preparing; its state is followed by the regular poll.", ELogLevel.Warning), 90),
            $"{kit.stub.root.CountOf(PrivateServerServiceStub.kActivate)} starts so far");
        var starts = kit.stub.root.CountOf(PrivateServerServiceStub.kActivate);
        // One ask a second over two minutes comes to about 120 starts. The range leaves room for
        // the frame in which each second ends and still fails for a row that asks twice as often
        // or stops after one minute.
        Assert.InRange(starts, 110, 125);
        kit.game.RunFor(12);
        kit.game.host.Step(30);
        // Twelve more seconds and thirty frames must add no start request. The count was taken
        // after the warning was logged, so an unchanged number shows that the asking has ended
        // while the state stays Preparing.
        Assert.Equal(starts, kit.stub.root.CountOf(PrivateServerServiceStub.kActivate));
        Assert.Equal(EPrivateServerOnline.Preparing, kit.soloServer.dynamic.online);
    }

    /// <summary>
    /// The pairs sit on both sides of each limit, and a limit belongs to the faster colour: 100 is
    /// still green and 101 is not, and so on at 250 and 400. Negative values print no number; -1 is
    /// left uncoloured, while -100 takes the same colour as a ping above 400.
    /// </summary>
    [Theory]
    [InlineData(-1, "•••")]
    [InlineData(-100, "<color=#FF9999>•••</color>")]
    [InlineData(100, "<color=green>••• 100 ms</color>")]
    [InlineData(101, "<color=#80C0FF>••• 101 ms</color>")]
    [InlineData(250, "<color=#80C0FF>••• 250 ms</color>")]
    [InlineData(251, "<color=#E0A0FF>••• 251 ms</color>")]
    [InlineData(400, "<color=#E0A0FF>••• 400 ms</color>")]
    [InlineData(401, "<color=#FF9999>••• 401 ms</color>")]
    public void Ping_times_are_coloured_by_how_long_they_took(int ms, string expected)
        => Assert.Equal(expected, PrivateServerInfoRowController.PingText(ms));

    /// <summary>
    /// 1.2 days ahead must read "2", since a part of a day counts as a whole one. At the very
    /// second of the end nothing is left to round up, so the text is "0". The clock is passed in,
    /// which keeps the result independent of the day the test runs.
    /// </summary>
    [Fact]
    public void Days_left_are_rounded_up()
    {
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var end = (long)(now.AddDays(1.2) - DateTime.UnixEpoch).TotalSeconds;
        Assert.Equal("2", PrivateServerInfoRowController.ExpireTimeText(end, now));
        Assert.Equal("0", PrivateServerInfoRowController.ExpireTimeText(end, DateTime.UnixEpoch.AddSeconds(end)));
    }

    [Fact]
    public void A_start_that_keeps_failing_is_tried_six_times_a_second_apart_then_the_player_is_told()
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        var row = RowOf(browser, kit.soloServer);
        kit.stub.Fail(PrivateServerServiceStub.kActivate, EPrivateStubFault.Http500);
        // Each attempt's GET goes out at once; its outcome is looked at after its delay: 0, then 1 s each.
        var times = new List<float>();
        // Notes the unscaled time at which each request ends by listening for one exact log text.
        // If that text changes, the list stays empty and the count of six fails.
        void Sink(LogEntry e) { if (e.message == "request finishes") times.Add(Time.unscaledTime); }
        Debug.AddSink(Sink);
        var clicked = Time.unscaledTime;
        try
        {
            kit.game.ui.Click(row.activateButton!);
            // Each failure is in before the clock moves on, so a slow reply cannot stretch the second between attempts.
            Assert.True(kit.game.StepUntilInLockstep(() => Toast.shown.Contains("Server launch failed.\nPlease try again."), LobbyKit.kWait), "no toast");
        }
        finally { Debug.RemoveSink(Sink); }
        Assert.Equal(6, times.Count);
        Assert.InRange(times[0] - clicked, 0, 0.6f);
        // Pairs each time with the one after it, so six times give five gaps. The lower limit
        // shows that the retries are spaced, the upper one that the spacing stays near one second
        // with some frames to spare.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 0.95f, 1.6f));
        Assert.True(kit.game.logs.Contains("Stop sending more requests because of too many retries", ELogLevel.Warning));
    }

    /// <summary>
    /// Covers three ways in which a stop ends: the server is seen to shut down, its status never
    /// arrives, or the request fails before it is sent. The row must count as busy in the first two
    /// until the news or the 30 s, and must not stay busy in the third.
    /// </summary>
    [Fact]
    public void Stop_keeps_the_row_busy_until_the_server_shuts_down_or_30_s_have_passed_and_a_stop_over_within_the_press_not_at_all()
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        var info = kit.soloServer;
        var row = RowOf(browser, info);
        PrivateServerRequestContext? c = null;
        kit.StartUntilRunning(info, ref c);
        row.RefreshStatus();
        kit.game.ui.Click(row.shutdownButton!);
        // Index 1 in the stub's list is the solo server, the one whose row was pressed. Waiting
        // for the service's side first shows that the stop arrived, and the row must still be busy
        // then because it has not heard of the outcome.
        Assert.True(kit.game.StepUntil(() => kit.stub.ServersOf(PrivateKit.kUser)[1].state == PrivateServerServiceStub.EState.ShuttingDown, LobbyKit.kWait));
        Assert.True(row.busy);
        Assert.True(kit.game.StepUntil(() => !row.busy, LobbyKit.kWait), "still busy after the server shut down");
        Assert.True(info.dynamic.status is { shutdown: true } || info.dynamic.online == EPrivateServerOnline.Offline);

        // A status that never comes: busy for 30 s.
        kit.stub.Change(PrivateKit.kUser, s => s[1].state = PrivateServerServiceStub.EState.Online);
        // Puts the client's record back to running by hand, to match the stub's server set just
        // before. Without it the row would still see a closing server and offer no Stop to press.
        // The failing status requests then keep the row from learning that the server closes.
        info.dynamic.status!.shutdown = false;
        info.dynamic.online = EPrivateServerOnline.Online;
        row.RefreshStatus();
        kit.stub.Fail(PrivateServerServiceStub.kStatus, EPrivateStubFault.Http500);
        kit.game.ui.Click(row.shutdownButton!);
        // Waits until the stop request itself is over, so that what keeps the row busy from here
        // on is the wait for a status. After 28 s it is still busy, and after 31 s it is not,
        // which brackets the 30 s limit.
        Assert.True(kit.game.StepUntil(() => row.busy && row.context is { inProgress: false }, LobbyKit.kWait));
        kit.game.RunFor(28);
        Assert.True(row.busy);
        kit.game.RunFor(3);
        Assert.False(row.busy);

        // A stop refused before anything is sent answers inside the press: the root is one no request may go to,
        // set beneath the setting, whose own check would refuse it.
        Assert.True(kit.game.StepUntil(() => row.context is not { inProgress: true }, LobbyKit.kWait));
        row.RefreshStatus();
        // Reaches the private static field by reflection to get past the check in the public
        // setting. The cast and the name must match the field, or this line throws. The log is
        // read right after the press with no frame between, which shows that the failure happened
        // inside the press.
        var root = (RunValue<string>)typeof(PrivateServerUrl).GetField("s_root", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        root.value = "ftp://private.invalid";
        kit.game.ui.Click(row.shutdownButton!);
        Assert.True(kit.game.logs.Contains("Received exception. Stop here.", ELogLevel.Warning));
        kit.game.host.Step(2);
        Assert.False(row.busy);
    }

    [Fact]
    public void A_friends_row_whose_invitation_was_recalled_freezes_and_its_server_leaves_the_list()
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        var own = kit.friendsServer;
        PrivateServerRequestContext? c = null;
        kit.StartUntilRunning(own, ref c);
        // The manager refuses one's own server as a friend's: an old invitation to it goes into the list directly.
        var friend = new PrivateServerInfo { stat1c = own.stat1c with { ownerUid = PrivateKit.kUser, loginCode = "old" } };
        // The entry names the running server but carries the login code "old", which differs from
        // the server's present one. The service therefore refuses the row's login, and that
        // refusal is what freezes the row.
        kit.manager.friendServers.Add(friend);
        kit.game.ui.Click(browser.friendPrivateServerToggle!);
        var row = RowOf(browser, friend);
        Assert.True(kit.game.StepUntil(() => row.isDeprecateFriend, LobbyKit.kWait), "the row did not freeze");
        // The record leaves the manager's list while its row stays on screen with the recalled
        // icon. The row was fetched before, so it can still be read although the list no longer
        // names its server.
        Assert.DoesNotContain(friend, kit.manager.friendServers);
        Assert.True(row.serverRecalledIconGO!.activeSelf);
        Assert.Equal(State.EDisabled, G(row.activateButton));
        Assert.Contains(Toast.shown, t => t.StartsWith("Invitations to server", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_panel_shows_the_lists_of_the_servers_type_and_writes_only_what_the_player_picks()
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        var panel = browser.serverSettingsController!;
        PrivateServerSettings? back = null;
        var action = PrivateServerSettingsUIController.EStartAction.None;
        // Null settings stand for a server without overrides and show as zeros in each list. The
        // callback puts both results into locals, so the test can tell later whether it was called
        // at all and with which action.
        panel.Show(EPrivateServerType.independent_2, "Camp", null, (s, a) => (back, action) = (s, a), true);
        kit.game.host.Step(2);
        Assert.Equal(new[] { "Normal", "Monthly", "Normal", "Nothing", "Normal", "Normal" },
            new[] { panel.hungerRateDropdown, panel.mapCleanupTimeDropdown, panel.decayTimeDropdown, panel.decayExclusionDropdown, panel.playModeDropdown, panel.forceZarDropdown }
                .Select(d => d!.captionText!.text));
        // The last option is blank. It is what a list shows for a stored value that it does not
        // offer, so it has to exist as an entry although the player should not be able to pick it.
        Assert.Equal(new[] { "Normal", "To the East (1)", "To the East (2)", "" }, panel.playModeDropdown!.options.Select(o => o.text));
        Assert.True(panel.forceZarDropdown!.transform.parent!.gameObject.activeSelf);
        Assert.True(panel.settings.isAllZero);

        Pick(kit, panel.mapCleanupTimeDropdown!, "Often");
        Pick(kit, panel.decayTimeDropdown!, "24X");
        Pick(kit, panel.forceZarDropdown!, "Adults");
        // ToArray has its own order, not that of the lists above: the cleanup choice lands at
        // index 1, the decay time at 2 and the choice from the sixth list at 4. The three lists
        // that were not touched keep their 0, so a pick writes one value alone.
        Assert.Equal(new[] { 0, 3, 4, 0, 2, 0 }, panel.settings.ToArray());
        // The open list is exactly as tall as its options: the blank last entry is out of reach.
        kit.game.ui.Click(panel.hungerRateDropdown!);
        Assert.True(panel.hungerRateDropdown!.isShown);
        var list = panel.hungerRateDropdown.listObject!.GetComponentInChildren<ScrollRect>()!;
        Assert.False(list.vertical);
        // Three items are offered, at indices 0 to 2, and the list is three items high and does
        // not scroll. "Item 3" is the blank fourth entry; the click aimed at it just after must
        // leave the hunger value at 0.
        Assert.Equal(panel.hungerRateDropdown.itemHeight * 3, list.Rect().rect.height, 1);
        kit.game.ui.Click(panel.hungerRateDropdown.listObject!.transform.Find("Panel/Content/Item 3")!.GetComponent<Button>()!);
        Assert.Equal(0, panel.settings.h);

        kit.game.ui.Click(panel.resetLinkAndStartButton!);
        Assert.True(panel.promptPanel!.activeSelf);
        kit.game.ui.Click(panel.promptCancelButton!);
        Assert.True(panel.gameObject.activeSelf);
        // Cancelling the prompt leaves the panel open and the callback uncalled, so nothing has
        // been decided yet. Only the second round, which confirms, reports the action, hands over
        // the panel's own settings object and closes the panel.
        Assert.Null(back);
        kit.game.ui.Click(panel.resetLinkAndStartButton!);
        kit.game.ui.Click(panel.promptConfirmButton!);
        Assert.Equal(PrivateServerSettingsUIController.EStartAction.ResetLinkAndStart, action);
        Assert.Same(panel.settings, back);
        Assert.False(panel.gameObject.activeSelf);

        // A solo server: its own play modes, no birth mode and no reset; a value none offers shows empty.
        panel.Show(EPrivateServerType.independent_1, "Solo", new PrivateServerSettings(0, 0, 0, 4, 0, 0), null, false);
        Assert.Equal(new[] { "Normal", "Labyrinth", "To the East (1)", "" }, panel.playModeDropdown.options.Select(o => o.text));
        Assert.Equal("", panel.playModeDropdown.captionText!.text);
        Assert.False(panel.forceZarDropdown.transform.parent!.gameObject.activeSelf);
        Assert.False(panel.resetLinkAndStartButton!.gameObject.activeSelf);
        Assert.False(panel.hungerRateDropdown.interactable || panel.cleanMapAndStartButton!.interactable);
        kit.game.ui.Click(panel.closeButton!);
        // The play mode 4 had no option to show, yet it is still 4 after the panel was opened and
        // closed. A list that wrote back the entry it displays would have lost the stored value.
        Assert.Equal(4, panel.settings.p);
    }

    /// <summary>
    /// Chooses an option as a player does: open the list, then press the item. Items are named by
    /// their zero-based place, so the text is first turned into an index. The item exists only
    /// while the list is open, hence the first click. A text that is not offered gives -1, finds no
    /// item and makes the next line throw.
    /// </summary>
    private static void Pick(PrivateKit kit, Dropdown dropdown, string text)
    {
        kit.game.ui.Click(dropdown);
        var at = dropdown.options.FindIndex(o => o.text == text);
        kit.game.ui.Click(dropdown.listObject!.transform.Find("Panel/Content/Item " + at)!.GetComponent<Button>()!);
        Assert.Equal(text, dropdown.captionText!.text);
    }

    [Fact]
    public void Opening_and_closing_the_settings_of_a_row_changes_nothing()
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        var info = kit.soloServer;
        PrivateServerRequestContext? c = null;
        kit.StartUntilRunning(info, ref c);
        var row = RowOf(browser, info);
        row.RefreshStatus();
        // The stored text is taken after the server has started and just before the panel opens,
        // so any difference later comes from opening and closing it. The null check beside it
        // makes sure that not even an override made of zeros was created.
        var stored = PlayerPrefs.GetString(PrivateServerManager.kJsonDataTag, "");
        kit.game.ui.Click(row.settingsButton!);
        kit.game.host.Step(2);
        kit.game.ui.Click(browser.serverSettingsController!.closeButton!);
        Assert.Null(kit.manager.GetOwnSettingOverrides(info.stat1c.serverId));
        Assert.Equal(stored, PlayerPrefs.GetString(PrivateServerManager.kJsonDataTag, ""));
    }

    /// <summary>
    /// A server's settings change only while it is stopped: opened from the row of a running server, the lists
    /// and both starts are inert and a line says to stop the server first; stopped, or stopped again, the panel
    /// takes choices and has no such line.
    /// </summary>
    [Fact]
    public void The_settings_of_a_running_server_are_inert_and_a_line_says_to_stop_it_first()
    {
        using var kit = new PrivateKit();
        var browser = Open(kit);
        var info = kit.soloServer;
        var row = RowOf(browser, info);
        PrivateServerRequestContext? c = null;
        // Opens the panel from the row, checks it for the given state and closes it again, so that
        // the next call starts from a fresh opening. The row is redrawn first, because the record
        // may have changed since its last poll. The state's name takes part in the comparison just
        // to be visible in a failure.
        void Opened(string state, bool running)
        {
            row.RefreshStatus();
            kit.game.ui.Click(row.settingsButton!);
            kit.game.host.Step(2);
            var panel = browser.serverSettingsController!;
            Assert.True(kit.game.ui.IsShown("PrivateServerSettings"), $"no settings ({state})");
            var editable = new Selectable[] { panel.hungerRateDropdown!, panel.mapCleanupTimeDropdown!, panel.decayTimeDropdown!, panel.decayExclusionDropdown!, panel.playModeDropdown!, panel.cleanMapAndStartButton! };
            Assert.Equal((state, !running, running), (state, editable.All(e => e.interactable), kit.game.ui.IsShown("PrivateServerSettings/Window/StopFirst")));
            Assert.Equal(CultureManager.Tr.ui(PrivateServerSettingsUIController.kStopFirstTerm), panel.stopFirstText!.text);
            kit.game.ui.Click(panel.closeButton!);
        }

        Opened("stopped", false);
        kit.StartUntilRunning(info, ref c);
        Opened("running", true);
        kit.game.ui.Click(row.shutdownButton!);
        Assert.True(kit.game.StepUntil(() => !row.busy, LobbyKit.kWait), "still busy after the stop");
        // After the stop the server may still be closing when the row stops being busy. The status
        // is therefore asked for directly, at most ten times, until the record says Offline; the
        // loop makes no request if it already does.
        for (var i = 0; i < 10 && info.dynamic.online != EPrivateServerOnline.Offline; i++)
            Assert.Equal(EPrivateServerRequestResult.Success, kit.Run<EPrivateServerRequestResult>(cb => kit.manager.UpdatePrivateServerStatus(info, ref c, 0, cb)));
        Opened("stopped again", false);
    }

    [Fact]
    public void The_test_screen_logs_what_the_typed_service_answers()
    {
        using var service = new StubWebServer();
        // The route's function reads this variable at each request, so assigning it later changes
        // the next reply without a new route. With 2 the screen reports the server as online; with
        // 5 it must print no line about the server.
        var online = 2;
        service.Route("GET", PrivateServerServiceStub.kActivate, _ => StubWebServer.JsonResponse(new Dictionary<string, object>
            { ["online"] = online, ["status"] = new Dictionary<string, object> { ["addr"] = "h", ["loginCode"] = "c+9" }, ["loginHash"] = "h=9" }));
        service.Route("GET", PrivateServerServiceStub.kStatus, 200, "<html>");
        using var game = HeadlessGame.Start(PrivateServerTestController.kScene, _ => AccountManager.userUid = "u");
        var screen = EngineObject.FindObjectOfType<PrivateServerTestController>()!;
        Assert.Equal(PrivateServerUrl.testEndpoint, screen.addrField!.text);
        screen.addrField.text = service.baseUrl.TrimEnd('/');
        screen.serverId = "s1";
        game.ui.Click("ActivateServer");
        Assert.True(game.StepUntil(() => game.logs.Contains("Server s1 is online")));
        Assert.Equal(("c+9", "h=9"), (screen.loginCode, screen.loginHash));
        game.ui.Click("GetStatus");
        Assert.True(game.StepUntil(() => game.logs.Contains("request.respond is null", ELogLevel.Error)));
        // Shows that the code and hash from the first reply are sent back and escaped: "c+9"
        // becomes "c%2B9" and "h=9" becomes "h%3D9". Unescaped, the plus would be read as a blank
        // and the equals sign would blur the pair. The activation has to come before the status
        // request, as it supplies both values.
        Assert.Equal("serverId=s1&loginCode=c%2B9&loginHash=h%3D9&userId=u&userPass=", service.requests.Last(r => r.path == PrivateServerServiceStub.kStatus).query);
        Assert.True(game.logs.Contains("Exception caught. response string is: <html>", ELogLevel.Error));
        Assert.True(game.logs.Contains("loginHash=***"));
        online = 5;
        // Remembers where the log ends before the second press, so that the line "Server s1 is
        // online" from the first is left out of the search. Ten more frames after the reply give a
        // late line time to appear.
        var lines = game.logs.entries.Count;
        game.ui.Click("ActivateServer");
        Assert.True(game.StepUntil(() => service.CountOf(PrivateServerServiceStub.kActivate) == 2 && game.logs.entries.Count > lines + 1));
        game.host.Step(10);
        Assert.DoesNotContain(game.logs.entries.Skip(lines), e => e.message.StartsWith("Server ", StringComparison.Ordinal));
    }
}

/// <summary>The lobby's taking in of received private-server invitations.</summary>
public sealed class PrivateServerInvitationTests
{
    /// <summary>
    /// Feeds five invitations to the link manager one after another and looks at the toast and the
    /// queue after each. The own server is started first, so that its record is a complete one when
    /// it is offered back as an invitation.
    /// </summary>
    [Fact]
    public void Received_invitations_are_taken_in_one_a_frame_with_the_toast_of_their_outcome()
    {
        using var kit = new PrivateKit();
        var lobby = EngineObject.FindObjectOfType<LobbyUIController>()!;
        Assert.True(kit.game.StepUntil(() => lobby.startFinished, LobbyKit.kWait));
        var own = kit.friendsServer;
        PrivateServerRequestContext? c = null;
        kit.StartUntilRunning(own, ref c);
        var name = System.Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("Pal's Camp"));
        var invitation = new PrivateServerStatic { serverId = "ps-pal", ownerUid = "pal", privateType = "independent_2", loginCode = "c", serverName = name, signature = "s", expireTime = 4_000_000_000 };
        var shown = Toast.shown.Count;
        foreach (var (received, toast) in new (PrivateServerStatic, string?)[]
        {
            (invitation, "You accepted an invitation to server Pal's Camp."),
            (invitation, "You accepted an invitation to server Pal's Camp."),
            (own.stat1c with { ownerUid = "me" }, "You cannot accept invitations to yourself"),
            (invitation with { serverId = "solo", privateType = "independent_1" }, null),
            (invitation with { signature = "" }, null),
        })
        {
            Game.family.DeeplinkManager.singleton!.ReceivePrivateServerInfo(received);
            kit.game.host.Step(2);
            // A toast counts only if the list has grown since the last round; otherwise null is
            // compared. The last text alone would not do, since the first two invitations give the
            // same words and the last two give none.
            Assert.Equal(toast, Toast.shown.Count > shown ? Toast.shown[^1] : null);
            shown = Toast.shown.Count;
            // The queue must be empty by now, which shows that refused invitations are taken out
            // like accepted ones and are not tried again in later frames.
            Assert.False(Game.family.DeeplinkManager.singleton!.TryPopReceivedPrivateServerInfo(out _));
        }
        // Two of the five were accepted, but both name the same server, so the list holds a single
        // entry. Taking the same invitation twice must not add a second row for it.
        Assert.Equal("ps-pal", Assert.Single(kit.manager.friendServers).stat1c.serverId);
    }

    private static string B64(string text) => System.Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The app opened by a link: the desktop's link service reads it and hands it to the link manager, as at start-up.</summary>
    private static void Open(string link)
    {
        // The link is left in a static that the service reads when its session is set up, so it
        // has to be assigned before InitSession is called. A new service for each link repeats the
        // start-up path within one running game.
        Game.family.DesktopDeepLinkService.openedWith = link;
        new Game.family.DesktopDeepLinkService().InitSession(Game.family.DeeplinkManager.singleton!.OnLinkSessionInitialized);
    }

    /// <summary>
    /// Builds the link with the app's own writer, so escaping matches what the reader expects. The
    /// values go in unchecked, which lets a test pass an empty code or an unknown type. The name
    /// must already be Base64.
    /// </summary>
    private static string Invitation(string serverId, string owner, string type, string code, string name)
        => Game.family.DesktopDeepLinkService.LinkText(new Dictionary<string, string>
        {
            ["version"] = "v1", ["action"] = "privateServer", ["serverId"] = serverId, ["ownerUid"] = owner, ["privateType"] = type, ["loginCode"] = code, ["serverName"] = name,
        });

    [Fact]
    public void An_invitation_link_adds_the_friends_server_whose_row_starts_and_joins_it_a_bad_one_is_dropped_and_an_unknown_server_is_not_found()
    {
        using var kit = new PrivateKit();
        var browser = PrivateServerBrowserTests.Open(kit);
        var ui = kit.game.ui;
        ui.Click(browser.friendPrivateServerToggle!);
        kit.game.host.Step(2);
        // Empty, the friends' view says what fills it.
        Assert.Empty(browser.friendRows);
        Assert.True(ui.IsShown("NoFriendServers"));
        Assert.Equal("A friend's invitation link adds their server here.", ui.TextOf("NoFriendServers"));

        // A friend's named friends server, stopped, as the friend's invitation names it.
        kit.stub.Change("pal", s => (s[0].serverId, s[0].loginCode, s[0].name) = ("ps-pal", "palcode", B64("Pal's Camp")));
        var shown = Toast.shown.Count;
        // Each bad link differs from the good one in a single point: an empty code, no owner, the
        // solo type or a type that does not exist. The missing owner is cut out together with its
        // ampersand, which works because that pair is not the first in the link.
        foreach (var (link, line) in new[]
        {
            (Invitation("ps-pal", "pal", "independent_2", "", B64("Pal's Camp")), "Cannot accept this link: its \"loginCode\" is missing or empty."),
            (Invitation("ps-pal", "pal", "independent_2", "palcode", B64("Pal's Camp")).Replace("&ownerUid=pal", ""), "Cannot accept this link: its \"ownerUid\" is missing or empty."),
            (Invitation("ps-pal", "pal", "independent_1", "palcode", B64("Pal's Camp")), "Cannot accept this link."),
            (Invitation("ps-pal", "pal", "solo?", "palcode", B64("Pal's Camp")), "Cannot accept this link."),
        })
        {
            Open(link);
            kit.game.host.Step(2);
            Assert.True(kit.game.logs.Contains(line, ELogLevel.Error), line);
        }
        Assert.Equal(shown, Toast.shown.Count);
        Assert.Empty(kit.manager.friendServers);

        Open(Invitation("ps-pal", "pal", "independent_2", "palcode", B64("Pal's Camp")));
        kit.game.host.Step(2);
        Assert.Equal("You accepted an invitation to server Pal's Camp.", Toast.shown[^1]);
        var pal = Assert.Single(kit.manager.friendServers);
        Assert.Equal(("ps-pal", "pal", "palcode"), (pal.stat1c.serverId, pal.stat1c.ownerUid, pal.stat1c.loginCode));
        // The open window shows it at once, and the row registers the player with the server before it can start it.
        Assert.True(kit.game.StepUntil(() => browser.friendRows.Count == 1 && pal.dynamic.loginHash.Length > 0, LobbyKit.kWait), "no friend's row");
        kit.game.host.Step(2);
        Assert.False(ui.IsShown("NoFriendServers"));
        var row = browser.friendRows[0];
        Assert.Equal("Pal's Camp", row.serverNameText!.text);
        // An invitation carries no term: no days left to count, and certainly not "expired".
        Assert.Equal("", row.expireTimeText!.text);
        Assert.False(row.expireTimeLabel!.gameObject.activeSelf);
        Assert.Equal((State.EPressable, State.EDisabled), (G(row.activateButton), G(row.joinGameButton)));
        // An invitation to a server the service does not know: accepted, then its row finds nothing there.
        Open(Invitation("ps-gone", "pal", "independent_2", "gonecode", B64("Gone Camp")));
        kit.game.host.Step(2);
        Assert.Contains("You accepted an invitation to server Gone Camp.", Toast.shown);
        // Accepting and finding are two steps: the first toast comes from reading the link, this
        // one from the answer to the new row's request. Only the second shows that the server does
        // not exist, after which its record leaves the list and its frozen row remains.
        Assert.True(kit.game.StepUntil(() => Toast.shown[^1] == "Cannot find server Gone Camp.", LobbyKit.kWait), "last toast: " + Toast.shown[^1]);
        Assert.True(kit.game.logs.Contains("Cannot find server.", ELogLevel.Error));
        Assert.Same(pal, Assert.Single(kit.manager.friendServers));
        Assert.Contains(browser.friendRows, r => r.isDeprecateFriend && r.serverRecalledIconGO!.activeSelf && r.activateButton!.interactable == false);

        // A row has one request out at a time and ignores a press meanwhile, so its polls are
        // answered before Start is pressed.
        Assert.True(kit.game.StepUntilQuiet(), "the row's requests did not end");
        ui.Click(row.activateButton!);
        Assert.True(kit.game.StepUntil(() => pal.dynamic.online == EPrivateServerOnline.Online, LobbyKit.kWait), "the friend's server did not come up: " + pal.dynamic.online);
        kit.game.host.Step(2);
        Assert.Equal(State.EPressable, G(row.joinGameButton));
        // Asks the stub whether this user, code and hash belong together, which is what a login to
        // the game server depends on. It shows that starting the server left the friend with a
        // hash that is still good for joining.
        Assert.True(kit.stub.AcceptsLogin(PrivateKit.kUser, pal.stat1c.loginCode, pal.dynamic.loginHash), "the game server would refuse the friend");
        ui.Click(row.joinGameButton!);
        Assert.Same(pal, GameServerManager.singleton!.privateServer);

    }

    private static State G(Button? b) => PrivateServerInfoRowController.GetButtonState(b);
}

/// <summary>
/// An invitation's whole road on the stand-ins the app serves itself, two runs on one data folder as two
/// accounts: the owner starts the friends server and shares its link, and the friend, whose app opens with
/// that link, is told, finds the server among the friends' servers, starts it and plays there, and the family
/// tree names that server as the life's birthplace.
/// </summary>
public sealed class InvitationRoadTests
{
    private const string kOwner = "u_001", kFriend = "u_002";

    /// <summary>
    /// The app on <paramref name="folder"/>, opened with <paramref name="link"/>, walked from the entry to the lobby as
    /// <paramref name="loginUid"/>, named <paramref name="loginName"/> at the login (none when not given).
    /// </summary>
    internal static HeadlessGame IntoLobby(string folder, LocalStandIns standIns, string loginUid, string? link, string? loginName = null)
    {
        // The caller owns the game that is returned and has to dispose it. If loading fails, the
        // caller has nothing to dispose yet, so the catch does it here and rethrows with the first
        // stack trace kept.
        var game = new HeadlessGame(dataPath: folder);
        try
        {
            game.Load(Main.kScene, _ =>
            {
                // These settings are made while the entry scene loads, ahead of the click on its
                // start button. They point the app at the local services, choose the account the
                // login yields, hand over the link and preset the language, the policy and the
                // about notice. A constant ping keeps the rows' ping from depending on the
                // network.
                DeploymentSettings.Parse(standIns.settingsJson).Apply();
                Game.sdk.DesktopQenClient.outcomes.loginUid = loginUid;
                Game.sdk.DesktopQenClient.outcomes.loginName = loginName;
                Game.family.DesktopDeepLinkService.openedWith = link;
                GlobalSettingsManager.instance.firstLanguage = "en";
                GlobalSettingsManager.instance.checkTogglePolicy = true;
                GlobalSettingsManager.instance.aboutInfoDisplayed = true;
                NetworkUtils.pingFactory = _ => new FixedPing(100);
            });
            game.ui.Click("StartGame_Button");
            Assert.True(game.StepUntil(() => game.scene == SceneNames.kLobby, LobbyKit.kWait), "the lobby did not load");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Does for a whole app what the kit's opening step does for the kit: wait for the button,
    /// press it, wait for two own rows. The app has more that can go wrong, so the failure text
    /// also gathers open alerts and logged warnings and errors.
    /// </summary>
    internal static PrivateServerBrowserUIController OpenWindow(HeadlessGame game)
    {
        var lobby = EngineObject.FindObjectOfType<LobbyUIController>()!;
        Assert.True(game.StepUntil(() => lobby.startFinished && game.ui.IsShown("PrivateServerButton"), LobbyKit.kWait), "no private-servers button");
        game.host.Step(2);
        game.ui.Click("PrivateServerButton");
        Assert.True(game.StepUntil(() => lobby.privateServerBrowser is { ownRows.Count: 2 }, LobbyKit.kWait),
            $"no own rows: browser {lobby.privateServerBrowser != null}, shown {lobby.privateServerBrowser?.gameObject.activeInHierarchy}, rows {lobby.privateServerBrowser?.ownRows.Count}, "
            + $"waiting {lobby.privateServerBrowser?.waitingScreen}, alerts {string.Join(" | ", AlertDialog.open.Select(a => a.message))}, errors {string.Join(" | ", game.logs.entries.Where(e => e.level >= ELogLevel.Warning).Select(e => e.message))}");
        game.host.Step(2);
        return lobby.privateServerBrowser!;
    }

    private static string Log(LocalStandIns standIns) => string.Join(" | ", standIns.gameServer.transcript);

    /// <summary>
    /// In the owner's lobby: the private-server window, the friends server's first Start with its name, then Invite,
    /// whose message box shows the link; the link and the server's id, the box closed.
    /// </summary>
    internal static (string link, string serverId) StartAndInvite(HeadlessGame owner, string name)
    {
        // Needs a server that has not been started before, since the name dialog comes up just for
        // a first start. The server is picked by its type, which must occur once among the own
        // servers.
        var browser = OpenWindow(owner);
        var own = PrivateServerManager.singleton!.ownServers.Single(s => s.privateType == EPrivateServerType.independent_2);
        var row = browser.ownRows.Single(r => ReferenceEquals(r.serverInfo, own));
        Assert.True(owner.StepUntilQuiet(), "the row's requests did not end");
        owner.ui.Click(row.activateButton!);
        Assert.True(owner.ui.IsShown("SetServerName"), "no name dialog");
        owner.ui.Type("NameInput", name);
        owner.ui.Click("NameOK");
        Assert.True(owner.StepUntil(() => own.dynamic.online == EPrivateServerOnline.Online, LobbyKit.kWait), "the owner's server did not come up");
        owner.host.Step(2);
        owner.ui.Click(row.getLinkButton!);
        owner.host.Step(1);
        var link = Assert.Single(AlertDialog.open).message;
        // The message has to begin with the link's scheme, so the box's text can be used as a link
        // without cutting anything off.
        Assert.StartsWith(Game.family.DesktopDeepLinkService.kScheme, link);
        owner.ui.Click(AlertDialog.open[0].okButton!);
        return (link, own.stat1c.serverId);
    }

    [Fact]
    public void The_owner_shares_the_friends_servers_link_and_a_second_account_opened_with_it_is_told_finds_starts_and_joins_the_server_where_its_life_is_carded()
    {
        using var folder = new TempFolder("invitation-");
        var version = VersionManager.DataVersionIn(HeadlessGame.packedAssetsPath);
        string link, serverId, ownerUid;
        // Both objects end with this block, the game before the services it talks to, so the
        // folder is free when the second run opens it. The folder itself is declared outside, as
        // it carries the server from one run to the next.
        using (var standIns = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path))
        using (var owner = IntoLobby(folder.path, standIns, kOwner, null))
        {
            (link, serverId) = StartAndInvite(owner, "Our Camp");
            // Copied while the owner is signed in. The same static names the friend in the second
            // run, where the two are compared and must differ.
            ownerUid = AccountManager.userUid;
        }

        // The next run on the folder, as the friend: the stand-ins keep the server, stopped with the run before.
        using var again = new LocalStandIns(version, assetsPath: HeadlessGame.packedAssetsPath, keepIn: folder.path);
        using var friend = IntoLobby(folder.path, again, kFriend, link);
        var accepted = CultureManager.Format(CultureManager.Tr.ui("You accepted an invitation to server {0:name}."), "Our Camp");
        Assert.True(friend.StepUntil(() => Toast.shown.Contains(accepted), LobbyKit.kWait),
            "no toast: " + string.Join(" | ", Toast.shown));
        var window = OpenWindow(friend);
        friend.ui.Click(window.friendPrivateServerToggle!);
        var pal = Assert.Single(PrivateServerManager.singleton!.friendServers);
        Assert.Equal((serverId, ownerUid), (pal.stat1c.serverId, pal.stat1c.ownerUid));
        Assert.NotEqual(ownerUid, AccountManager.userUid);
        Assert.True(friend.StepUntil(() => window.friendRows.Count == 1 && pal.dynamic.loginHash.Length > 0, LobbyKit.kWait), "no friend's row");
        friend.host.Step(2);
        var palRow = window.friendRows[0];
        Assert.Equal("Our Camp", palRow.serverNameText!.text);
        Assert.Equal(State.EPressable, PrivateServerInfoRowController.GetButtonState(palRow.activateButton));
        // A press while the row's poll is out is not taken (one request a row): the row's requests are answered first.
        Assert.True(friend.StepUntilQuiet(), "the row's requests did not end");
        friend.ui.Click(palRow.activateButton!);
        Assert.True(friend.StepUntil(() => pal.dynamic.online == EPrivateServerOnline.Online, LobbyKit.kWait), "the friend could not start the server");
        friend.host.Step(2);
        friend.ui.Click(palRow.joinGameButton!);
        // Joining counts as done when the world has a player of one's own, not when the button was
        // pressed. The transcript is searched afterwards, because a refused login that was
        // followed by a retry would otherwise go unnoticed.
        Assert.True(friend.StepUntil(() => Game.world.PlayerManager.singleton?.selfPlayer is not null, LobbyKit.kWait), "no world: " + Log(again));
        Assert.DoesNotContain(again.gameServer.transcript, l => l.Contains("login refused", StringComparison.Ordinal));

        // The life is the friends server's: back in the lobby the tree's card says it was born there, by the server's name.
        EngineObject.FindObjectOfType<Game.session.GameController>()!.QuitSession();
        Assert.True(friend.StepUntil(() => friend.scene == Game.session.GameController.kDeathScene, LobbyKit.kWait), "no death screen: " + Log(again));
        friend.RunFor(1.1f);
        friend.ui.Click("OK");
        // Waits for the lobby and also for a life on the family tree, as the tree may be filled
        // some time after the scene has loaded.
        Assert.True(friend.StepUntil(() => friend.scene == SceneNames.kLobby && EngineObject.FindObjectOfType<Game.family.LineageUIController>()?.originLifeLog is not null, LobbyKit.kWait),
            "the tree shows no life: " + Log(again));
        var header = friend.ui.TextOf("FamilyTreePanel/Header");
        // The header must name the friend's server and must not name the local one, so a life that
        // was filed under the default server fails even if both names appear.
        Assert.True(header.Contains("Our Camp", StringComparison.Ordinal) && !header.Contains(LocalStandIns.kLocalServerName, StringComparison.Ordinal), header);
    }
}
