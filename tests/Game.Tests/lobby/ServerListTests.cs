/*
 * Checks how the server manager turns the head service's answer into the list players see, and
 * what it remembers between runs. The nested Lobby boots a game against a stub and counts the
 * manager's refreshed events; tests wait on that count and then read the list, the selection and
 * the stored preferences. Tests of parsing, tickets and random observing skip the network and work
 * on a GameServerInfo or a manager made by hand in a bare headless host. Server ids are compared
 * in their base64 form, which Id builds.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;

namespace Game.Tests.lobby;

/// <summary>The public server list against the head service stub: filtering, tickets, the remembered server, retries and random observing.</summary>
public sealed class ServerListTests
{
    private static string current => LobbyKit.current;

    /// <summary>The game booted in the lobby with the account signed in, so the manager asks for its first list.</summary>
    private sealed class Lobby : IDisposable
    {
        public readonly HeadServiceStub head = new();
        public readonly HeadlessGame game;
        public int refreshes;

        public Lobby(Action<HeadServiceStub>? list = null, Action? setUp = null)
        {
            // The stub is filled before the game starts, so the first request already meets the
            // list the test wants.
            list?.Invoke(head);
            // The order in this callback matters. The service addresses and the test's own setUp
            // come before Accept, because accepting the account lets the manager ask for its list;
            // preferences or a replaced pause set afterwards could come too late. The listener is
            // added in the same callback so that the first refresh is counted.
            game = HeadlessGame.Start(SceneNames.kLobby, _ =>
            {
                HeadUrl.bases = head.bases;
                AccountManager.userUid = "u1";
                setUp?.Invoke();
                AccountManager.singleton!.Accept("pw", new GameConfig());
                manager.refreshedEvent.AddListener(() => refreshes++);
            });
        }

        public GameServerManager manager => GameServerManager.singleton!;

        /// <summary>
        /// Compares with the total since the start, so a refresh that came before the call counts
        /// as well. To wait for another one, pass a higher n.
        /// </summary>
        public void WaitForList(int n = 1) => Assert.True(game.StepUntil(() => refreshes >= n, LobbyKit.kWait), "no list arrived");

        public void Dispose()
        {
            // The game goes first, so that it does not send requests to a stub already shut down.
            game.Dispose();
            head.Dispose();
        }
    }

    /// <summary>
    /// The received id splits at its spaces and the second part becomes the event id. With two
    /// spaces that part is empty, so "abc  x" gives an empty event id and x is ignored. Without a
    /// space the extra id stays as it was.
    /// </summary>
    [Theory]
    [InlineData("abc evt", "", "abc", "evt")]
    [InlineData("abc", "kept", "abc", "kept")]
    [InlineData("abc  ", "", "abc", "")]
    [InlineData("abc  x", "", "abc", "")]
    public void TheReceivedIdGivesIdAndEventId(string received, string extraId, string id, string eventId)
    {
        var s = new GameServerInfo { serverId = received, extraId = extraId, addr = "1.2.3.4" };
        s.ProcessExtra();
        Assert.Equal((id, eventId), (s.serverId, s.extraId));
    }

    [Fact]
    public void TheReceivedAddressGivesHostExtraAddressAndClassifier()
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        // The address field holds host, extra-information address and classifier JSON, divided by
        // spaces. "none" in the second place means no extra address. The JSON is taken whole, so
        // the space inside "a b" survives.
        var s = new GameServerInfo { addr = "10.0.0.5 none {\"tier\": 2, \"language\": \"ja\", \"expression\": \"a b\"}" };
        s.ProcessExtra();
        Assert.Equal(("10.0.0.5", "", 2, "ja", "a b"), (s.addr, s.extraAddr, s.classifier!.tier, s.majorLanguage, s.classifier.expression));
        Assert.NotNull(s.settings);

        var plain = new GameServerInfo { addr = "10.0.0.5" };
        plain.ProcessExtra();
        Assert.Null(plain.classifier);

        // Leading and doubled spaces are tolerated here, unlike in the id. Broken JSON is logged
        // and costs its own part alone: the classifier becomes null, while the settings still come
        // out as an object, so host and extra address remain usable.
        var extra = new GameServerInfo { addr = " h.example  http://x/e.json  {broken", settingsJson = "[" };
        extra.ProcessExtra();
        Assert.Equal(("h.example", "http://x/e.json"), (extra.addr, extra.extraAddr));
        Assert.Null(extra.classifier);
        Assert.True(logs.Contains("Deserialize classifier json failed."));
        Assert.True(logs.Contains("Deserialize server settings failed."));
        Assert.NotNull(extra.settings);

        // A placeholder keeps what it was sent with.
        var kept = new GameServerClassifier { tier = 7 };
        var dummy = new GameServerInfo { serverId = "d", addr = "", classifier = kept };
        Assert.True(dummy.PassesListFilter());
        dummy.ProcessExtra();
        Assert.True(dummy.isDummy);
        Assert.Same(kept, dummy.classifier);
    }

    /// <summary>
    /// Entries without an address or id, or with type 3 &lt;&lt; 5 (96), are dropped as the
    /// developer server is. The event server is kept aside until its ticket is there.
    /// </summary>
    [Fact]
    public void DeveloperServersAreDroppedAndTicketServersWaitForTheirTicket()
    {
        using var lobby = new Lobby(h => h.serverList
            .Add(new("open", 1, version: current))
            .Add(new("dev", 2, version: current, visibility: 1))
            .Add(new("event", 3, version: current, visibility: 2, eventId: "ev1"))
            .AddRaw(new { serverId = "no address", addr = (string?)null })
            .AddRaw(new { serverId = (string?)null, addr = "h" })
            .AddRaw(new { serverId = "odd", addr = "h", type = 3 << 5 }));
        lobby.WaitForList();
        var m = lobby.manager;
        Assert.Equal(new[] { "open" }, m.serverList!.Select(GameServerInfoRowController.NameOf));
        // With false the search also reaches servers held back for want of a ticket; with true it
        // covers what the player may see. The developer server is in neither. Ids are matched by
        // exact case, so "Open" does not find "open".
        Assert.Null(m.FindServerInfo(Id("dev"), false));
        Assert.NotNull(m.FindServerInfo(Id("event"), false));
        Assert.Null(m.FindServerInfo(Id("event"), true));
        Assert.Null(m.FindServerInfo(Id("Open"), true));

        m.SetEventTicket("ev1", "t1", "sig", "", "");
        // The new ticket announces a refresh at once, and the single list request shows that the
        // event server came from the answer already held, not from a new one.
        Assert.Equal(2, lobby.refreshes);
        Assert.Equal(new[] { "open", "event" }, m.serverList!.Select(GameServerInfoRowController.NameOf));
        Assert.Single(lobby.head.listRequests);
        Assert.Contains("Ticket Registered", Toast.shown);
        Assert.Contains("ev1", PlayerPrefs.GetString(GameServerManager.kCachedEventTicketsTag, ""));
    }

    /// <summary>
    /// A remembered id that is in the list becomes the selection and stays stored. One that is
    /// missing selects nothing and is overwritten with an empty string; the default "?" would show
    /// up if the key were absent.
    /// </summary>
    [Theory]
    [InlineData("open", true)]
    [InlineData("gone", false)]
    public void TheLastUsedServerIsRestoredOrErased(string remembered, bool found)
    {
        using var lobby = new Lobby(h => h.serverList.Add(new("open", 1, version: current)),
            () => PlayerPrefs.SetString(GameServerManager.kLastlyUsedServerIdTag, Id(remembered)));
        lobby.WaitForList();
        Assert.Equal(found ? Id("open") : null, lobby.manager.selected?.serverId);
        Assert.Equal(found ? Id("open") : "", PlayerPrefs.GetString(GameServerManager.kLastlyUsedServerIdTag, "?"));
    }

    /// <summary>
    /// The remembered server is in the answer but filtered out, and that counts as gone: its id is
    /// erased just as if it had not been sent.
    /// </summary>
    [Fact]
    public void AListOfDeveloperServersOnlyErasesTheRememberedServer()
    {
        using var lobby = new Lobby(h => h.serverList.Add(new("open", 1, version: current, visibility: 1)),
            () => PlayerPrefs.SetString(GameServerManager.kLastlyUsedServerIdTag, Id("open")));
        lobby.WaitForList();
        Assert.Empty(lobby.manager.serverList!);
        Assert.Equal("", PlayerPrefs.GetString(GameServerManager.kLastlyUsedServerIdTag, "?"));
    }

    /// <summary>
    /// The stub sends a server along with the refusal, and it must not be stored. The wait succeeds
    /// because a refusal still raises the refreshed event.
    /// </summary>
    [Fact]
    public void ARefusedListStoresNoServersButIsAnnounced()
    {
        using var lobby = new Lobby(h =>
        {
            h.serverList.Add(new("open", 1, version: current));
            h.listSuccess = false;
        });
        lobby.WaitForList();
        Assert.Empty(lobby.manager.serverList!);
        Assert.Null(lobby.manager.FindServerInfo(Id("open"), false));
        Assert.True(lobby.game.logs.Contains("head server request returned false."));
    }

    [Fact]
    public void AFailingListIsTriedTwiceOnEachBaseEightTimesPausingOnlyBeforeASwitch()
    {
        // The pause is watched from before the account is accepted: the first two failures can come back
        // before the test's next line on a busy machine, and their pause would go unseen.
        var pausedBefore = new List<int>();
        // The pause can run while the constructor is still at work, before lobby is assigned, so
        // the stub is caught in a variable of its own.
        HeadServiceStub? stub = null;
        using var lobby = new Lobby(h =>
        {
            h.modes[0] = h.modes[1] = EHeadBase.Fail;
            stub = h;
        }, () => GameServerManager.singleton!.switchPause = () =>
        {
            // Notes how many requests had arrived when the pause began, and returns null so that
            // the switch does not wait.
            pausedBefore.Add(stub!.arrivals.Count);
            return null;
        });
        Assert.Equal(1f, GameServerManager.kSwitchPauseSeconds);
        Assert.True(lobby.game.StepUntil(() => lobby.game.logs.Contains("Too many retries from one refresh call. Stop here."), LobbyKit.kWait));
        // Three more seconds give a ninth request the chance to show itself before the arrivals
        // are counted.
        lobby.game.RunFor(3);
        var order = lobby.head.arrivals.ToArray();
        Assert.Equal(8, order.Length);
        // Either base may be asked first, so the expected pattern is built from the first arrival:
        // with x = 1 it reads 1, 1, 0, 0, 1, 1, 0, 0.
        int x = order[0], y = 1 - x;
        Assert.Equal(new[] { x, x, y, y, x, x, y, y }, order);
        // Pauses fall after requests 2, 4 and 6, where the base changes. There is none after 8,
        // since no switch follows.
        Assert.Equal(new[] { 2, 4, 6 }, pausedBefore);
        // Unlike a refused list, a request that fails throughout is not announced.
        Assert.Equal(0, lobby.refreshes);
        Assert.True(lobby.game.logs.Contains("head server request failed: HTTP/1.1 500 Internal Server Error"));
    }

    [Fact]
    public void ThePauseBeforeASwitchIsOneSecondOfGameTime()
    {
        using var host = new HeadlessHost();
        var m = new GameObject("servers").AddComponent<GameServerManager>();
        var routine = m.switchPause();
        var runner = new GameObject("r").AddComponent<Game.core.Utilities.RoutineRunnerBehaviour>();
        var done = false;
        runner.StartCoroutine(Then(routine!, () => done = true));
        // The end is bracketed: still waiting at 0.9 seconds, finished by 1.1.
        host.RunFor(0.9f);
        Assert.False(done);
        host.RunFor(0.2f);
        Assert.True(done);
    }

    /// <summary>
    /// Waits for the given routine to finish before calling after, which lets a test see the moment
    /// it ends.
    /// </summary>
    private static IEnumerator Then(IEnumerator first, Action after)
    {
        yield return first;
        after();
    }

    /// <summary>
    /// A plain number is read as Unix milliseconds, so "0" lies long in the past. A date without a
    /// zone counts as UTC, and 02:00 at +02:00 is the same instant as 00:00Z. Empty or unreadable
    /// text falls back to 28 days; a mills of 0 in a row that has not expired marks that case.
    /// </summary>
    [Theory]
    [InlineData("", false, 0)]
    [InlineData("0", true, 0)]
    [InlineData("32503680000000", false, 32503680000000)]
    [InlineData("2999-01-01T00:00:00Z", false, 32472144000000)]
    [InlineData("2999-01-01T02:00:00+02:00", false, 32472144000000)]
    [InlineData("2999-01-01T00:00:00", false, 32472144000000)]
    [InlineData("Tue, 01 Jan 2999 00:00:00 GMT", false, 32472144000000)]
    [InlineData("2000-01-01", true, 0)]
    [InlineData("next week", false, 0)]
    public void ATicketExpiresAtItsTimeOrAfter28Days(string expiry, bool expired, long mills)
    {
        using var host = new HeadlessHost();
        var m = new GameObject("servers").AddComponent<GameServerManager>();
        m.SetEventTicket("ev", "t", "s", "Welcome to the fair", expiry);
        Assert.Equal(expired, m.eventTickets.Count == 0);
        Assert.Contains(expired ? "This link has expired" : "Welcome to the fair", Toast.shown);
        if (expired) return;
        var at = m.GetActiveEventTicket("ev")!.expireMills;
        // The ticket took its time a little before this line reads the clock, so the difference is
        // normally slightly negative; a slow machine may use up to a minute.
        if (mills == 0)
            Assert.InRange(at - DateTimeOffset.UtcNow.AddDays(28).ToUnixTimeMilliseconds(), -60_000, 1000);
        else Assert.Equal(mills, at);
    }

    [Fact]
    public void AnotherTicketOfTheSameEventReplacesItAndExpiredOnesAreDroppedAtWake()
    {
        using var folder = new TempFolder("tickets-");
        using (var host = new HeadlessHost(folder.path))
        {
            var m = new GameObject("servers").AddComponent<GameServerManager>();
            m.SetEventTicket("a", "1", "s", "", "");
            m.SetEventTicket("a", "2", "s", "", "");
            m.SetEventTicket("b", "1", "s", "", "");
            // The second ticket of event a takes the place of the first and keeps its position, so
            // a still comes before b.
            Assert.Equal(new[] { "2", "1" }, m.eventTickets.Select(t => t.ticketId));
            var old = new GameServerManager.TicketArray { tickets = new[] { new EventTicket { eventId = "c", expireMills = 1 } } };
            var stored = System.Text.Json.JsonSerializer.Serialize(new GameServerManager.TicketArray { tickets = m.eventTickets.Concat(old.tickets).ToArray() }, WebRequest.kJson);
            // Written straight to the preferences, past the manager, so that an expired ticket is
            // in the store when the next run wakes. It must be saved before this host closes.
            PlayerPrefs.SetString(GameServerManager.kCachedEventTicketsTag, stored);
            PlayerPrefs.Save();
        }
        using (var host = new HeadlessHost(folder.path))
        {
            var m = new GameObject("servers").AddComponent<GameServerManager>();
            // The second host shares the folder and so reads what the first one stored. The
            // expired ticket has to be missing from memory and from the rewritten preference.
            Assert.Equal(new[] { "a", "b" }, m.eventTickets.Select(t => t.eventId));
            Assert.DoesNotContain("\"c\"", PlayerPrefs.GetString(GameServerManager.kCachedEventTicketsTag, ""));
        }
    }

    [Fact]
    public void RandomObservingWeighsPlayersAndDoublesQuietServers()
    {
        using var host = new HeadlessHost();
        var m = new GameObject("servers").AddComponent<GameServerManager>();
        GameServerInfo Server(string id, int players, int observers, int observe = 1, string? version = null, int max = 10) =>
            new() { serverId = id, addr = "h", type = observe << 8, currPlayers = players, currObservers = observers, maxObservers = max, version = version ?? current };
        // A server with no observers counts its players twice: a weighs 3 x 2 = 6, and b weighs 2,
        // so the total is 8. The servers to be left out have 50 players, so letting one in would
        // change the total at once.
        m.SetRawServerList(new[]
        {
            Server("b", 2, 5),                 // half the places taken: weight 2
            Server("a", 3, 0),                 // weight 6
            Server("off", 50, 0, observe: 0),
            Server("dev", 50, 0, observe: 2),
            Server("full", 50, 10),
            Server("none", 50, 0, max: 0),
            Server("other", 50, 0, version: "999999"),
        });
        // The draw is replaced by the numbers 0 to 7, one for each unit of weight, so the picks
        // must divide 6 to 2 exactly as the weights do.
        var picks = Enumerable.Range(0, 8).Select(r => m.PickRandomServerToObserve(total => { Assert.Equal(8, total); return r; })!.serverId).ToArray();
        Assert.Equal(6, picks.Count(p => p == "a"));
        Assert.Equal(2, picks.Count(p => p == "b"));

        // With no players the weights add up to 0, and the answer is null instead of a draw from
        // nothing.
        m.SetRawServerList(new[] { Server("a", 0, 0), Server("group", 0, 0, observe: 3) });
        Assert.Null(m.PickRandomServerToObserve());
    }

    /// <summary>
    /// The form in which ids are stored and looked up: base64 of the UTF-8 name.
    /// </summary>
    private static string Id(string name) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(name));
}
