/*
 * Drives the lobby's PrivateServerManager in a headless game against a local HTTP stub, then
 * checks the queries sent, the results called back and what is kept in PlayerPrefs. PrivateKit
 * starts the stub and then the game, and by default signs in and waits for the first sync, so a
 * test begins with two own servers. Requests share a PrivateServerRequestContext passed by ref,
 * which remembers the host to ask and whether a request is in progress. Callbacks arrive only as
 * the game is stepped, so tests go through Run or StepUntil instead of waiting on a thread. Faults
 * set on the stub stay in force until changed, which makes the order of Fail, sign-in and stepping
 * part of each test.
 */
using Engine;
using Game.core;
using Game.lobby;

namespace Game.Tests.lobby;

/// <summary>The game in the lobby against the private-server stand-in, signed in as a user whose id and password need escaping.</summary>
internal sealed class PrivateKit : IDisposable
{
    /// <summary>
    /// Holds "+", "/" and "=", which become %2B, %2F and %3D in a query, so a value sent unescaped
    /// shows up as a different string.
    /// </summary>
    public const string kUser = "u+1/=";
    /// <summary>
    /// The "&amp;" matters most: unescaped it would end the userPass value early and begin another
    /// parameter.
    /// </summary>
    public const string kPassword = "p+w=/&";
    public readonly PrivateServerServiceStub stub;
    public readonly HeadlessGame game;

    /// <summary>
    /// setUp runs after the hosts and user are set but before Accept, so a fault it sets already
    /// meets the first profile request. With signIn false the constructor neither signs in nor
    /// waits; a test whose sync is meant to fail needs this, because the wait below would fail it.
    /// </summary>
    public PrivateKit(Action<PrivateKit>? setUp = null, bool signIn = true)
    {
        // The callback gives kPassword whatever its argument, which is why tests sign other users
        // in with the same password. The stub must exist before the game starts, since the
        // start-up callback reads its URLs.
        stub = new PrivateServerServiceStub(_ => kPassword, gamePort: 4321, version: LobbyKit.current);
        var self = this;
        game = HeadlessGame.Start(SceneNames.kLobby, _ =>
        {
            PrivateServerUrl.root = stub.rootUrl;
            PrivateServerUrl.hosts = new[] { stub.rootUrl, stub.secondUrl };
            AccountManager.userUid = kUser;
            GlobalSettingsManager.instance.firstLanguage = "en";
            GlobalSettingsManager.instance.tutorialMode = false;
            // A fixed ping keeps the lobby's measurements independent of the network of the
            // machine running the tests.
            NetworkUtils.pingFactory = _ => new FixedPing(100);
            setUp?.Invoke(self);
            if (signIn) AccountManager.singleton!.Accept(kPassword, new GameConfig());
        });
        // ownServers is indexed by the properties below, so the constructor returns only once the
        // sync has finished.
        if (signIn) Assert.True(game.StepUntil(() => manager.firstSyncWithServerDone, LobbyKit.kWait), "no first sync");
    }

    /// <summary>
    /// Looked up on each access, so it is usable only once the game has started; before that the
    /// singleton may be null.
    /// </summary>
    public PrivateServerManager manager => PrivateServerManager.singleton!;
    /// <summary>
    /// Chosen by position: the server at index 0 has privateType independent_2, as the query test
    /// asserts. A change in the order of ownServers would silently swap the two servers under test.
    /// </summary>
    public PrivateServerInfo friendsServer => manager.ownServers[0];
    public PrivateServerInfo soloServer => manager.ownServers[1];

    /// <summary>Runs one request operation and steps until its callback came; the result.</summary>
    public T Run<T>(Func<Action<T>, bool> start)
    {
        // A separate flag is needed because default(T) can equal a genuine result, such as a count
        // of 0.
        var done = false;
        T result = default!;
        // start returns false when the request is refused, for example on a busy context. Failing
        // here gives a clear message instead of a long wait for a callback that won't come.
        Assert.True(start(r => (done, result) = (true, r)), "the request did not start");
        Assert.True(game.StepUntil(() => done, LobbyKit.kWait), "no callback");
        return result;
    }

    /// <summary>Starts the own server and asks until it runs.</summary>
    public void StartUntilRunning(PrivateServerInfo info, ref PrivateServerRequestContext? context)
    {
        // One activation may leave the server short of Online, so it is repeated up to ten times,
        // and each must still report Success. If the server is already Online the loop sends
        // nothing and leaves the context as it was, possibly null.
        for (var i = 0; i < 10 && info.dynamic.online != EPrivateServerOnline.Online; i++)
        {
            // A lambda can't capture a ref parameter, so the context is copied to a local and
            // written back after the call. Without the write-back the caller would keep null or an
            // old context.
            var c = context;
            Assert.Equal(EPrivateServerRequestResult.Success, Run<EPrivateServerRequestResult>(cb => manager.ActivateOwnPrivateServer(info, false, false, null, ref c, 0, cb)));
            context = c;
        }
        Assert.Equal(EPrivateServerOnline.Online, info.dynamic.online);
    }

    public void Dispose()
    {
        // The game is closed first, so that it isn't left running against a stub that has already
        // stopped.
        game.Dispose();
        stub.Dispose();
    }
}

/// <summary>The private-server web client against its stand-in: the exact requests, the outcome of each reply, the fallback to the root and redirects.</summary>
public sealed class PrivateServerClientTests
{
    /// <summary>
    /// The escaped form of kUser and kPassword, written out by hand rather than built with
    /// PrivateServerUrl.Escape, so an error in Escape can't hide on both sides of a comparison.
    /// </summary>
    private const string kUserQ = "userId=u%2B1%2F%3D&userPass=p%2Bw%3D%2F%26";

    /// <summary>
    /// Takes the latest request to the path, as StartUntilRunning may have sent several
    /// activations. Last throws if there was none, which fails the test.
    /// </summary>
    private static string QueryOf(PrivateKit kit, string path) => kit.stub.requests.Last(r => r.path == path).query;

    /// <summary>
    /// The steps depend on each other: the profile was asked for at sign-in, activation yields the
    /// server id and login code that the status, login and guest queries carry, and shutdown comes
    /// last because it ends the running server.
    /// </summary>
    [Fact]
    public void The_seven_requests_carry_their_exact_queries_every_value_percent_encoded()
    {
        using var kit = new PrivateKit();
        var m = kit.manager;
        Assert.Equal(kUserQ, QueryOf(kit, PrivateServerServiceStub.kProfile));
        Assert.Equal(2, m.ownServers.Count);
        var own = kit.friendsServer;
        var s = own.stat1c;
        Assert.Equal(("independent_2", 0, ""), (s.privateType, s.index, s.loginCode));

        PrivateServerRequestContext? c = null;
        // The name travels as Base64 of its UTF-8 bytes, escaped afterwards. "Zoë's" is 5A 6F C3
        // AB 27 73, which gives Wm/Dqydz and then Wm%2FDqydz in the query, so this name also tests
        // the escaping of Base64's own slash.
        kit.Run<EPrivateServerRequestResult>(cb => m.ActivateOwnPrivateServer(own, true, true, "Zoë's", ref c, 0, cb));
        var version = PrivateServerUrl.Escape(VersionManager.instance.fullVersion);
        Assert.Equal($"privateType=independent_2&index=0&expireTime={s.expireTime}&signature={PrivateServerUrl.Escape(s.signature)}&reset=1"
            + $"&serverName={PrivateServerUrl.Escape(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("Zoë's")))}&{kUserQ}&version={version}&cleanMap=1",
            QueryOf(kit, PrivateServerServiceStub.kActivate));
        kit.StartUntilRunning(own, ref c);
        // Read again because starting the server changes its record: the earlier copy has an empty
        // loginCode, and the queries below need the current values.
        s = own.stat1c;
        Assert.NotEqual("", s.serverId);
        // Closes the circle for the name: what was encoded for the request is shown decoded in the
        // lobby row.
        Assert.Equal("Zoë's", PrivateServerInfoRowController.getServerName(s));

        kit.Run<EPrivateServerRequestResult>(cb => m.UpdatePrivateServerStatus(own, ref c, 0, cb));
        Assert.Equal($"serverId={s.serverId}&loginCode={s.loginCode}&loginHash={own.dynamic.loginHash}&{kUserQ}", QueryOf(kit, PrivateServerServiceStub.kStatus));
        kit.Run<EPrivateServerRequestResult>(cb => m.RetrievePrivateServerLoginInfo(own, ref c, 0, cb));
        Assert.Equal($"serverId={s.serverId}&privateType=independent_2&loginCode={s.loginCode}&{kUserQ}&oriUUID=", QueryOf(kit, PrivateServerServiceStub.kLogin));
        // A copy of the own record under another owner. The owner id goes out as oriUUID, which
        // was empty in the login query above, and "o+1" and "h/1" check that both fields are
        // escaped. Only the query is asserted here, not the result.
        var friend = new PrivateServerInfo { stat1c = s with { ownerUid = "o+1" } };
        friend.dynamic.loginHash = "h/1";
        kit.Run<EPrivateServerRequestResult>(cb => m.ActivateFriendPrivateServer(friend, ref c, 0, cb));
        Assert.Equal($"serverId={s.serverId}&oriUUID=o%2B1&loginCode={s.loginCode}&loginHash=h%2F1&{kUserQ}&version={version}", QueryOf(kit, PrivateServerServiceStub.kGuest));
        // Run takes a callback with one argument, so the two values are packed into a tuple.
        kit.Run<(EPrivateServerRequestResult, int)>(cb => m.RetrieveTotalOnlinePlayers(ref c, (r, n) => cb((r, n))));
        Assert.Equal(kUserQ, QueryOf(kit, PrivateServerServiceStub.kSummary));
        var stopped = kit.Run<(EPrivateServerRequestResult, bool)>(cb => m.ShutdownOwnPrivateServer(own, ref c, 0, (r, ok) => cb((r, ok))));
        Assert.Equal((EPrivateServerRequestResult.Success, true), stopped);
        Assert.Equal($"privateType=independent_2&index=0&{kUserQ}&expireTime={s.expireTime}&signature={PrivateServerUrl.Escape(s.signature)}", QueryOf(kit, PrivateServerServiceStub.kShutdown));
        // No password, token or code in the log.
        Assert.DoesNotContain(kit.game.logs.entries, e => e.message.Contains("p%2Bw", StringComparison.Ordinal) || e.message.Contains(own.dynamic.loginHash, StringComparison.Ordinal));
        // Each request's line says what goes where.
        foreach (var (kind, path) in new[]
        {
            (nameof(GetUserProfileRequest), PrivateServerServiceStub.kProfile), (nameof(ActivatePrivateServerRequest), PrivateServerServiceStub.kActivate),
            (nameof(GetPrivateServerInfoRequest), PrivateServerServiceStub.kStatus), (nameof(GetOrRegisterLoginInfoRequest), PrivateServerServiceStub.kLogin),
            (nameof(GuestActivateServerRequest), PrivateServerServiceStub.kGuest), (nameof(GetSystemSummaryRequest), PrivateServerServiceStub.kSummary),
            (nameof(ShutdownPrivateServerRequest), PrivateServerServiceStub.kShutdown),
        })
            Assert.Contains(kit.game.logs.entries, e => e.message.StartsWith("Use URL: ", StringComparison.Ordinal)
                && e.message.EndsWith(" to send " + kind + " to " + path, StringComparison.Ordinal));
    }

    /// <summary>
    /// A blank that was stored would appear as its Base64 text, so an empty stored name proves that
    /// it was dropped. The cases are the empty string, ordinary spaces, and an ideographic space
    /// with a tab, so trimming plain spaces alone wouldn't pass.
    /// </summary>
    [Fact]
    public void The_service_keeps_a_server_unnamed_for_a_name_of_blanks_as_for_an_empty_one_so_a_later_start_still_names_it()
    {
        using var kit = new PrivateKit();
        var own = kit.friendsServer;
        PrivateServerRequestContext? c = null;
        // Reads the stub's record afresh on each call and returns the name as stored, still in
        // Base64; "Oak" is kept as T2Fr.
        string Kept() => kit.stub.ServersOf(PrivateKit.kUser)[0].name;
        foreach (var blank in new[] { "", "   ", "\u3000\t" })
        {
            kit.Run<EPrivateServerRequestResult>(cb => kit.manager.ActivateOwnPrivateServer(own, false, true, blank, ref c, 0, cb));
            Assert.Equal("", Kept());
        }
        kit.Run<EPrivateServerRequestResult>(cb => kit.manager.ActivateOwnPrivateServer(own, false, true, "Oak", ref c, 0, cb));
        Assert.Equal("Oak", System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(Kept())));
    }

    [Fact]
    public void Pending_settings_go_with_a_start_and_only_then()
    {
        using var kit = new PrivateKit();
        var own = kit.soloServer;
        PrivateServerRequestContext? c = null;
        // The server is started first because pending settings are looked up by serverId, which a
        // server never started doesn't have.
        kit.StartUntilRunning(own, ref c);
        Assert.DoesNotContain("settingsJson", QueryOf(kit, PrivateServerServiceStub.kActivate));
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, kit.manager.GetExpectedServerSettings(own)!.ToArray());
        kit.manager.SetExpectedServerSettings(own, new PrivateServerSettings(2, 1, 1, 1, 1, 1));
        kit.Run<EPrivateServerRequestResult>(cb => kit.manager.ActivateOwnPrivateServer(own, false, false, null, ref c, 0, cb));
        // Only the changed value is sent as itself: h goes from 1 to 2 and is sent as 2, while the
        // five values still at 1 are sent as 0.
        Assert.EndsWith("&settingsJson=" + Uri.EscapeDataString("{\"h\":2,\"m\":0,\"d\":0,\"p\":0,\"s\":0,\"e\":0}"), QueryOf(kit, PrivateServerServiceStub.kActivate));
        // The server now reports what was asked: nothing is pending any more.
        kit.Run<EPrivateServerRequestResult>(cb => kit.manager.UpdatePrivateServerStatus(own, ref c, 0, cb));
        // Null rather than an empty set means nothing is pending. The override is dropped once a
        // status shows the requested values, not when the start is sent.
        Assert.Null(kit.manager.GetOwnSettingOverrides(own.stat1c.serverId));
    }

    /// <summary>
    /// Each row is a path, the code forced on the stub, and the result followed by the online
    /// state; login rows have no state. A code has meaning only together with its path: 3 is an
    /// expiration for an activation but an unknown code for a status, and 5 is an invalid login for
    /// a guest but unknown for an activation.
    /// </summary>
    public static TheoryData<string, int, string> Codes => new()
    {
        { PrivateServerServiceStub.kStatus, 0, "Success Offline" },
        { PrivateServerServiceStub.kStatus, 1, "Success Preparing" },
        { PrivateServerServiceStub.kStatus, 3, "Failure_exception Offline" },
        { PrivateServerServiceStub.kStatus, -1, "Failure_exception Offline" },
        { PrivateServerServiceStub.kActivate, 0, "Success Offline" },
        { PrivateServerServiceStub.kActivate, 3, "Failure_expiration Offline" },
        { PrivateServerServiceStub.kActivate, 4, "Failure_rejected Offline" },
        { PrivateServerServiceStub.kActivate, 5, "Failure_exception Offline" },
        { PrivateServerServiceStub.kGuest, 5, "Failure_invalidLogin Offline" },
        { PrivateServerServiceStub.kGuest, 6, "Failure_invalidTarget Offline" },
        { PrivateServerServiceStub.kGuest, 7, "Failure_exception Offline" },
        { PrivateServerServiceStub.kLogin, 1, "Failure_invalidTarget" },
        { PrivateServerServiceStub.kLogin, 2, "Failure_invalidLogin" },
        { PrivateServerServiceStub.kLogin, 3, "Failure_registerFull" },
        { PrivateServerServiceStub.kLogin, 7, "Failure_exception" },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_code_gives_its_outcome_and_unknown_codes_are_failures(string path, int code, string expected)
    {
        using var kit = new PrivateKit();
        var own = kit.friendsServer;
        PrivateServerRequestContext? c = null;
        // Runs before the fault is set, so the record starts Online and a failure that wrongly
        // altered it would be noticed.
        kit.StartUntilRunning(own, ref c);
        var online = own.dynamic.online;
        kit.stub.forcedCode = code;
        kit.stub.Fail(path, EPrivateStubFault.Code);
        // The friend record points at the user's own running server and carries its real login
        // hash, so the forced code is what decides the guest outcome.
        var friend = new PrivateServerInfo { stat1c = own.stat1c with { ownerUid = PrivateKit.kUser } };
        friend.dynamic.loginHash = own.dynamic.loginHash;
        var target = path == PrivateServerServiceStub.kGuest ? friend : own;
        var result = kit.Run<EPrivateServerRequestResult>(cb => path switch
        {
            PrivateServerServiceStub.kStatus => kit.manager.UpdatePrivateServerStatus(target, ref c, 0, cb),
            PrivateServerServiceStub.kActivate => kit.manager.ActivateOwnPrivateServer(target, false, false, null, ref c, 0, cb),
            PrivateServerServiceStub.kGuest => kit.manager.ActivateFriendPrivateServer(target, ref c, 0, cb),
            _ => kit.manager.RetrievePrivateServerLoginInfo(target, ref c, 0, cb),
        });
        // On failure the word Offline is a fixed filler, not the record's state. Status code -1
        // shows "Failure_exception Offline" although the server is still Online, which is why the
        // record is compared separately below.
        var shown = path == PrivateServerServiceStub.kLogin ? result.ToString() : result + " " + (result == EPrivateServerRequestResult.Success ? target.dynamic.online : EPrivateServerOnline.Offline);
        Assert.Equal(expected, shown);
        // A failure changes no record.
        if (result != EPrivateServerRequestResult.Success && path != PrivateServerServiceStub.kGuest) Assert.Equal(online, own.dynamic.online);
        // Codes without a meaning of their own must also leave an error in the log; the failures
        // with a named cause aren't checked for one.
        if (expected.StartsWith("Failure_exception", StringComparison.Ordinal)) Assert.True(kit.game.logs.Contains($"Unknown code {code} in", ELogLevel.Error));
    }

    [Fact]
    public void A_status_off_the_root_that_fails_or_finds_the_server_offline_is_asked_again_at_the_root_once()
    {
        using var kit = new PrivateKit();
        using var dead = new StubWebServer();
        // A second web server that answers each status with HTTP 500, so the failing host can be
        // told apart from the root by its own request count.
        dead.Route("GET", PrivateServerServiceStub.kStatus, 500, "{}");
        var origin = "http://127.0.0.1:" + dead.port;
        PrivateServerUrl.hosts = new[] { kit.stub.rootUrl, kit.stub.secondUrl, origin };
        var own = kit.soloServer;
        PrivateServerRequestContext? c = null;
        kit.StartUntilRunning(own, ref c);
        // baseUrl decides which host the next request goes to. The context exists by now because
        // StartUntilRunning had to send at least one activation.
        c!.baseUrl = origin;
        Assert.Equal(EPrivateServerRequestResult.Success, kit.Run<EPrivateServerRequestResult>(cb => kit.manager.UpdatePrivateServerStatus(own, ref c, 0, cb)));
        // One request at the failing host and a context now pointing at the root show that the
        // retry changed host instead of repeating there, and that later requests stay with the
        // root.
        Assert.Equal(1, dead.CountOf(PrivateServerServiceStub.kStatus));
        Assert.Equal(kit.stub.rootUrl, c.baseUrl);
        Assert.True(kit.game.logs.Contains("So switch to root."));
        // Offline at another host: again at the root, which says offline too.
        kit.stub.forcedCode = 0;
        kit.stub.Fail(PrivateServerServiceStub.kStatus, EPrivateStubFault.Code);
        // Code 0 is a successful reply that says Offline, so this covers the second reason to ask
        // the root, where the first was an HTTP failure.
        c.baseUrl = kit.stub.secondUrl;
        var before = kit.stub.root.CountOf(PrivateServerServiceStub.kStatus);
        Assert.Equal(EPrivateServerRequestResult.Success, kit.Run<EPrivateServerRequestResult>(cb => kit.manager.UpdatePrivateServerStatus(own, ref c, 0, cb)));
        Assert.Equal((EPrivateServerOnline.Offline, kit.stub.rootUrl, before + 1), (own.dynamic.online, c.baseUrl, kit.stub.root.CountOf(PrivateServerServiceStub.kStatus)));
        // A failure at the root itself is reported, without a second try.
        kit.stub.Fail(PrivateServerServiceStub.kStatus, EPrivateStubFault.Http500);
        // The context already points at the root after the previous step, so exactly one more
        // request is expected.
        before = kit.stub.root.CountOf(PrivateServerServiceStub.kStatus);
        Assert.Equal(EPrivateServerRequestResult.Failure_exception, kit.Run<EPrivateServerRequestResult>(cb => kit.manager.UpdatePrivateServerStatus(own, ref c, 0, cb)));
        Assert.Equal(before + 1, kit.stub.root.CountOf(PrivateServerServiceStub.kStatus));
        // Offline is left over from the previous successful answer; the failed request didn't
        // write it.
        Assert.Equal(EPrivateServerOnline.Offline, own.dynamic.online);
    }

    [Fact]
    public void Another_account_on_the_device_has_its_own_servers_and_leaves_the_first_accounts_alone()
    {
        using var kit = new PrivateKit();
        var m = kit.manager;
        PrivateServerRequestContext? c = null;
        Assert.Equal(EPrivateServerRequestResult.Success,
            kit.Run<EPrivateServerRequestResult>(cb => m.ActivateOwnPrivateServer(kit.friendsServer, false, false, "Our Camp", ref c, 0, cb)));
        kit.StartUntilRunning(kit.friendsServer, ref c);
        // Kept for comparison at the end, where the whole record must be equal and not just its
        // id.
        var first = kit.friendsServer.stat1c;
        Assert.NotEqual("", first.serverId);
        var stored = PlayerPrefs.GetString(PrivateServerManager.kJsonDataTag, "");
        Assert.Contains(first.serverId, stored);

        // A second account signs in in the same run: its own servers, synced afresh, none of them named yet.
        var profiles = kit.stub.root.CountOf(PrivateServerServiceStub.kProfile);
        // The user id has to be set before Accept, which signs in whichever user is current.
        AccountManager.userUid = "u_second";
        AccountManager.singleton!.Accept(PrivateKit.kPassword, new GameConfig());
        // firstSyncWithServerDone alone could still be true from the first account. The higher
        // profile count and the account name make sure that the second account's sync is the one
        // that finished.
        Assert.True(kit.game.StepUntil(() => m.firstSyncWithServerDone && kit.stub.root.CountOf(PrivateServerServiceStub.kProfile) > profiles && m.account == "u_second", LobbyKit.kWait),
            "the second account was not synced");
        Assert.Contains("userId=u_second", kit.stub.root.requests.Last(r => r.path == PrivateServerServiceStub.kProfile).query);
        Assert.Equal(2, m.ownServers.Count);
        Assert.All(m.ownServers, s => Assert.Equal(("", ""), (s.stat1c.serverId, s.stat1c.serverName)));
        Assert.Null(m.FindServerInfo(first.serverId));
        // The first account's text must be unchanged to the letter, so the second account's
        // records have to be kept under another key.
        Assert.Equal(stored, PlayerPrefs.GetString(PrivateServerManager.kJsonDataTag, ""));

        // The first account again: its named server is back.
        AccountManager.userUid = PrivateKit.kUser;
        AccountManager.singleton.Accept(PrivateKit.kPassword, new GameConfig());
        Assert.True(kit.game.StepUntil(() => m.firstSyncWithServerDone && m.account == PrivateKit.kUser, LobbyKit.kWait), "the first account was not synced again");
        Assert.Equal(first, m.FindServerInfo(first.serverId)!.stat1c);
    }

    [Fact]
    public void The_first_sync_is_tried_again_five_seconds_later_five_times_at_most()
    {
        // The fault is set through setUp so that even the first attempt fails, and sign-in is left
        // to the test because the constructor would wait for a sync that can't finish.
        using var kit = new PrivateKit(k => k.stub.Fail(PrivateServerServiceStub.kProfile, EPrivateStubFault.Http500), signIn: false);
        AccountManager.singleton!.Accept(PrivateKit.kPassword, new GameConfig());
        Assert.True(kit.game.StepUntil(() => kit.stub.root.CountOf(PrivateServerServiceStub.kProfile) == 2, LobbyKit.kWait));
        Assert.False(kit.manager.firstSyncWithServerDone);
        kit.stub.Fail(PrivateServerServiceStub.kProfile, EPrivateStubFault.None);
        Assert.True(kit.game.StepUntil(() => kit.manager.firstSyncWithServerDone, LobbyKit.kWait));
        // Two failures and one success make three. The 12 seconds that follow are longer than two
        // retry pauses, so a retry loop that went on after success would raise the count.
        Assert.Equal(3, kit.stub.root.CountOf(PrivateServerServiceStub.kProfile));
        kit.game.RunFor(12);
        Assert.Equal(3, kit.stub.root.CountOf(PrivateServerServiceStub.kProfile));
    }

    [Fact]
    public void A_sign_in_during_the_first_syncs_pause_leaves_the_first_accounts_records_alone()
    {
        const string kOther = "u_other";
        using var kit = new PrivateKit(k => k.stub.Fail(PrivateServerServiceStub.kProfile, EPrivateStubFault.Http500), signIn: false);
        var m = kit.manager;
        AccountManager.singleton!.Accept(PrivateKit.kPassword, new GameConfig());
        // The first attempt has failed; a frame later the sync waits out its pause on the engine clock.
        Assert.True(kit.game.StepUntil(() => kit.game.logs.Contains("The private servers could not be read"), LobbyKit.kWait));
        // The log line appears when the attempt fails; the extra frames let the sync enter its
        // pause, so the next sign-in falls inside it.
        kit.game.host.Step(2);
        Assert.Equal((1, PrivateKit.kUser), (kit.stub.root.CountOf(PrivateServerServiceStub.kProfile), m.account));
        var firstKey = PrivateServerManager.StorageKeyOf(PrivateKit.kUser);
        // Whatever is stored now, even nothing, is the reference that the later comparison uses.
        var firstStored = PlayerPrefs.GetString(firstKey, "");

        // Another account signs in inside the pause, and its profile can be read.
        AccountManager.userUid = kOther;
        AccountManager.singleton.Accept(PrivateKit.kPassword, new GameConfig());
        kit.stub.Fail(PrivateServerServiceStub.kProfile, EPrivateStubFault.None);
        Assert.True(kit.game.StepUntil(() => m.firstSyncWithServerDone && m.account == kOther, LobbyKit.kWait), "the other account was not synced");
        // Runs past the end of the first account's pause, so a sync that was still waiting would
        // wake up and show itself as another request or a changed record.
        kit.game.RunFor(PrivateServerManager.kSyncRetrySeconds + 1);

        // Its profile was asked once, for its own records, which hold its servers; the first account's are as they were.
        Assert.Single(kit.stub.root.requests, r => r.path == PrivateServerServiceStub.kProfile && r.query.Contains("userId=" + kOther, StringComparison.Ordinal));
        Assert.Equal(2, m.ownServers.Count);
        // A signature comes with the profile, so a non-empty one shows that these servers were
        // filled by a successful sync.
        Assert.All(m.ownServers, s => Assert.NotEqual("", s.stat1c.signature));
        Assert.Equal(firstStored, PlayerPrefs.GetString(firstKey, ""));
        Assert.NotEqual(firstKey, PrivateServerManager.StorageKeyOf(kOther));
        // Confirms that the new account's data was really written under its own key; without this,
        // an unchanged first record could simply mean that nothing was saved.
        Assert.Contains(m.ownServers[0].stat1c.signature, PlayerPrefs.GetString(PrivateServerManager.StorageKeyOf(kOther), ""));
    }

    [Fact]
    public void A_start_answered_after_another_account_signed_in_changes_none_of_its_records()
    {
        const string kOther = "u_other";
        using var kit = new PrivateKit();
        var m = kit.manager;
        PrivateServerRequestContext? c = null;
        kit.StartUntilRunning(kit.friendsServer, ref c);
        var serverId = kit.friendsServer.stat1c.serverId;
        // A precondition for the end of the test: if the start left no settings entry, finding
        // none for the other account would prove nothing.
        Assert.Contains(m.ownSettings, e => e.serverId == serverId);

        // The next start's answer is handled after its 3 s on the engine clock, by when another account is in.
        var done = false;
        // Called directly rather than through Run, which would step until the callback and leave
        // no time to change accounts. The callback must still come after the switch; its result
        // isn't examined.
        Assert.True(m.ActivateOwnPrivateServer(kit.friendsServer, false, false, null, ref c, 3, _ => done = true));
        AccountManager.userUid = kOther;
        AccountManager.singleton!.Accept(PrivateKit.kPassword, new GameConfig());
        Assert.True(kit.game.StepUntil(() => done && m.firstSyncWithServerDone && m.account == kOther, LobbyKit.kWait));
        // A late answer that wrote to the current account would add the first account's server
        // here and save it under the new key.
        Assert.Empty(m.ownSettings);
        Assert.DoesNotContain(serverId, PlayerPrefs.GetString(PrivateServerManager.StorageKeyOf(kOther), ""));
    }

    [Fact]
    public void A_first_sync_that_always_fails_stops_after_six_attempts()
    {
        using var kit = new PrivateKit(k => k.stub.Fail(PrivateServerServiceStub.kProfile, EPrivateStubFault.Http500), signIn: false);
        AccountManager.singleton!.Accept(PrivateKit.kPassword, new GameConfig());
        // The first attempt and five retries make six. The time and frames that follow give a
        // seventh the chance to appear, and the sync must still count as not done.
        Assert.True(kit.game.StepUntil(() => kit.stub.root.CountOf(PrivateServerServiceStub.kProfile) == 6, LobbyKit.kWait));
        kit.game.RunFor(12);
        kit.game.host.Step(30);
        Assert.Equal(6, kit.stub.root.CountOf(PrivateServerServiceStub.kProfile));
        Assert.False(kit.manager.firstSyncWithServerDone);
    }

    /// <summary>
    /// Covers an error status, a body that can't be parsed and no answer at all. In each case the
    /// callback must come within kWait, with a player count of 0.
    /// </summary>
    [Theory]
    [InlineData(EPrivateStubFault.Http500)]
    [InlineData(EPrivateStubFault.Unreadable)]
    [InlineData(EPrivateStubFault.Silence)]
    public void A_reply_that_is_no_reply_is_a_failure(EPrivateStubFault fault)
    {
        using var kit = new PrivateKit();
        kit.stub.Fail(PrivateServerServiceStub.kSummary, fault);
        PrivateServerRequestContext? c = null;
        var (result, players) = kit.Run<(EPrivateServerRequestResult, int)>(cb => kit.manager.RetrieveTotalOnlinePlayers(ref c, (r, n) => cb((r, n))));
        Assert.Equal((EPrivateServerRequestResult.Failure_exception, 0), (result, players));
        // The context must be released after a failure, or each later request using it would be
        // refused as busy.
        Assert.False(c!.inProgress);
        // The constant belongs to a generic class, so a type argument has to be given to reach it.
        // The log shows the start of the body, which helps to recognise an HTML page sent in place
        // of data.
        if (fault == EPrivateStubFault.Unreadable) Assert.True(kit.game.logs.Contains(PrivateServerRequest<GetSystemSummaryResponse>.kUnreadableLog + "<html>", ELogLevel.Error));
    }

    [Fact]
    public void A_redirect_is_followed_only_to_a_listed_host_which_then_answers_the_next_requests()
    {
        using var kit = new PrivateKit();
        kit.stub.redirectToSecond = true;
        PrivateServerRequestContext? c = null;
        var (result, _) = kit.Run<(EPrivateServerRequestResult, int)>(cb => kit.manager.RetrieveTotalOnlinePlayers(ref c, (r, n) => cb((r, n))));
        // The context adopts the host that answered, so later requests go there without another
        // redirect.
        Assert.Equal((EPrivateServerRequestResult.Success, kit.stub.secondUrl), (result, c!.baseUrl));
        // With the second host off the list, the same context can't use it any more. The request
        // fails, the second host's count stays as it was, and the logged refusal shows that a
        // redirect was offered and not followed.
        PrivateServerUrl.hosts = new[] { kit.stub.rootUrl };
        var before = kit.stub.second.CountOf(PrivateServerServiceStub.kSummary);
        (result, _) = kit.Run<(EPrivateServerRequestResult, int)>(cb => kit.manager.RetrieveTotalOnlinePlayers(ref c, (r, n) => cb((r, n))));
        Assert.Equal(EPrivateServerRequestResult.Failure_exception, result);
        Assert.Equal(before, kit.stub.second.CountOf(PrivateServerServiceStub.kSummary));
        Assert.True(kit.game.logs.Contains(WebRequest.kRedirectOffList, ELogLevel.Error));
    }

    [Fact]
    public void A_busy_context_is_refused_and_a_delay_only_postpones_the_answer()
    {
        using var kit = new PrivateKit();
        PrivateServerRequestContext? c = null;
        var done = false;
        var asked = Time.unscaledTime;
        var answered = 0f;
        Assert.True(kit.manager.RetrieveTotalOnlinePlayers(ref c, (_, _) => { }));
        // Refusal is reported by the return value alone, so a caller that ignores it would wait
        // for a callback in vain. The context is what is busy, even though this is a different
        // kind of request.
        Assert.False(kit.manager.UpdatePrivateServerStatus(kit.soloServer, ref c, 0, _ => { }));
        Assert.True(kit.game.StepUntil(() => !c!.inProgress, LobbyKit.kWait));
        var before = kit.stub.root.CountOf(PrivateServerServiceStub.kStatus);
        Assert.True(kit.manager.UpdatePrivateServerStatus(kit.soloServer, ref c, 1, _ => (done, answered) = (true, Time.unscaledTime)));
        asked = Time.unscaledTime;
        // Waits for the request to reach the stub before the game is stepped again, which shows
        // that the delay of 1 second holds back the answer and not the sending.
        kit.stub.root.WaitForRequest(PrivateServerServiceStub.kStatus, before + 1);
        Assert.True(kit.game.StepUntil(() => done, LobbyKit.kWait));
        // Engine time is a float and advances by frames, so an answer from 0.999 s on is accepted;
        // there is no upper limit other than kWait.
        Assert.True(answered - asked >= 1f - 1e-3, $"answered after {answered - asked} s");
    }
}
