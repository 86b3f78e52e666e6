/*
 * Plays the start of a session against a scripted loopback server and checks what the client
 * sends, which scene it ends in and what PlayerRejectionInfoManager holds. A test sets the server
 * and lobby values in the GameSession callback and steps the frames itself, while the server works
 * through its queued script. Refusals are covered before a connection exists, while connecting and
 * after the login. The last tests need no session and check GameController.ServerName alone.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Game.core;
using Game.lobby;
using Game.session;
using Game.world;

namespace Game.Tests.session;

public sealed class SessionStartTests
{
    private const string kSequence77 = "SN\n0\n77\n20\nsrv\nlin\n";
    private const string kSequence78 = "SN\n0\n78\n20\nsrv\nlin\n";

    /// <summary>
    /// Builds the line the client should send by calling the production builder with the language
    /// and version the managers hold at that moment. It writes both into the object it is given, so
    /// the tests call it once a GameSession exists and pass a separate object for each login.
    /// </summary>
    private static string ExpectedLogin(int sequence, LoginExtraParams extra)
    {
        extra.firstLanguage = GlobalSettingsManager.instance.firstLanguage;
        extra.version = VersionManager.instance.fullVersion;
        return CommandController.BuildLoginLine(sequence, false, "u-1|sdk-2", extra, "pw");
    }

    [Fact]
    public void LoginAnswersEachSequenceNumberAndAcceptedStartsPlay()
    {
        using var server = new ScriptedGameServer();
        using var s = new GameSession(t => t.publicServer = GameSession.Loopback(server.port));
        var plain = new LoginExtraParams();
        // The opening pause leaves the client connected with no sequence number yet. The second
        // number, 78, comes in place of an answer to the first login, so a second login has to be
        // sent with it. The closing pause keeps the socket open during the checks below, because
        // the server closes when its script ends.
        server.Pause(TimeSpan.FromMilliseconds(300))
            .SendText(kSequence77).Expect(ExpectedLogin(77, plain))
            .SendText(kSequence78).Expect(ExpectedLogin(78, new LoginExtraParams()))
            .SendText("ACCEPTED\n").Pause(TimeSpan.FromSeconds(2)).Start();

        // Connected, but nothing is sent before the sequence number arrives.
        Assert.True(s.StepUntil(() => s.controller!.connection != null));
        s.host.Step(5);
        Assert.False(s.logs.Contains("login as"));

        Assert.True(s.StepUntil(() => s.logs.Contains("Accepted", ELogLevel.Info)));
        Assert.Equal(2, s.logs.Count("login as u-1|sdk-2"));
        Assert.Equal(("srv", "lin"), (s.controller!.serverId, s.controller.lineageId));
        Assert.Equal("srv", s.controller.serverName);
        s.host.Step(2);
        Assert.Equal("game", s.scene);
        server.WaitDone();
    }

    [Fact]
    public void StartMakesOneHeadUpDisplayFromItsTemplate()
    {
        using var server = new ScriptedGameServer();
        server.Pause(TimeSpan.FromMilliseconds(300)).Start();
        using var s = new GameSession(t =>
        {
            Resources.RegisterTemplate(GameScene.kHudTemplate, () => new GameObject("hud", typeof(Engine.UI.Canvas)));
            t.publicServer = GameSession.Loopback(server.port);
        });
        // One frame is enough: the display is made without waiting for a sequence number, as this
        // server only pauses.
        s.host.Step();
        var hud = s.controller!.hud;
        Assert.True(hud != null);
        Assert.NotNull(hud!.GetComponent<Engine.UI.Canvas>());
        Assert.False(hud.isTemplate);
        Assert.Equal("game", hud.scene!.name);
    }

    [Fact]
    public void EventServerLogsInWithTheTicketOfItsServerId()
    {
        using var server = new ScriptedGameServer();
        var ticket = new EventTicket { eventId = "c3J2", ticketId = "t1", signature = "sig" };
        using var s = new GameSession(t =>
        {
            // The ticket kind sits above the two lowest bits of the type, hence the shift by 2.
            t.publicServer = GameSession.Loopback(server.port, type: (int)GameServerInfo.ETicket.EventWithTicket << 2);
            t.eventTickets.Add(ticket);
        });
        server.SendText(kSequence77)
            .Expect(ExpectedLogin(77, new LoginExtraParams { eventId = "c3J2", ticketId = "t1", signature = "sig" }))
            .Start();
        Assert.True(s.StepUntil(() => server.transcript.Contains("closed")));
        server.WaitDone();
    }

    /// <summary>
    /// observeTargetId is 42 in all three cases, but only the observer case may send it: its login
    /// block has mode 1 and target 42, the others mode 0 and target -1.
    /// </summary>
    [Theory]
    [InlineData("SERVER_FULL\n", ERejectionReason.ServerFull, false)]
    [InlineData("REJECTED_MIS_VERSION\n", ERejectionReason.VersionMismatch, false)]
    [InlineData("REJECTED\n", ERejectionReason.UnknownException, true)]
    public void ServerRefusalLoadsRejectedWithItsReason(string refusal, ERejectionReason reason, bool observer)
    {
        using var server = new ScriptedGameServer();
        using var s = new GameSession(t =>
        {
            t.publicServer = GameSession.Loopback(server.port);
            t.isObserverMode = observer;
            t.observeTargetId = 42;
        });
        // The server closes right after its refusal; the session still ends as refused, not as a lost connection.
        server.SendText(kSequence77).ExpectAny().SendText(refusal).Start();
        Assert.True(s.StepUntil(() => s.scene == GameController.kRejectedScene));
        // The further frames give the closed connection time to be noticed; it must not replace
        // the reason taken from the refusal text.
        s.host.Step(3);
        Assert.Equal(GameController.kRejectedScene, s.scene);
        Assert.Equal(reason, PlayerRejectionInfoManager.instance.rejectionReason);
        Assert.Equal(observer, PlayerRejectionInfoManager.instance.observerMode);
        Assert.Contains(observer ? "\"mode\":1,\"targetId\":42" : "\"mode\":0,\"targetId\":-1",
            DecodeBlock(server.transcript.Single(l => l.StartsWith("C: LOGIN", StringComparison.Ordinal))));
    }

    /// <summary>
    /// The last blank-separated field of the login line is base64 over ASCII JSON, so it is decoded
    /// before its fields are looked for.
    /// </summary>
    private static string DecodeBlock(string loginLine) =>
        System.Text.Encoding.ASCII.GetString(Convert.FromBase64String(loginLine.Split(' ')[^1]));

    /// <summary>
    /// The 5 in the last row is the value the test sets before the start: a missing ticket leaves
    /// exceptionCode as it was, while the other three cases overwrite it with -199.
    /// </summary>
    public static TheoryData<string, int, ERejectionReason> RefusedBeforeConnecting => new()
    {
        { "no server", -199, ERejectionReason.UnknownException },
        { "empty address", -199, ERejectionReason.UnknownException },
        { "private server not running", -199, ERejectionReason.UnknownException },
        { "event ticket missing", 5, ERejectionReason.MissingTicket },
    };

    [Theory]
    [MemberData(nameof(RefusedBeforeConnecting))]
    public void RefusedBeforeConnecting_RecordsReasonAndNoObserver(string what, int code, ERejectionReason reason)
    {
        using var s = new GameSession(t =>
        {
            PlayerRejectionInfoManager.instance.exceptionCode = 5;
            t.isObserverMode = true;
            // "no server" has no branch and runs with the servers as GameSession leaves them.
            switch (what)
            {
                case "empty address": t.publicServer = new GameServerInfo { port = 1 }; break;
                // A public server is set as well, so the refusal shows that the private one
                // decides when both are present.
                case "private server not running": t.privateServer = new PrivateServerInfo(); t.publicServer = GameSession.Loopback(1); break;
                case "event ticket missing": t.publicServer = GameSession.Loopback(1, type: (int)GameServerInfo.ETicket.EventWithTicket << 2, extraId: "e"); break;
            }
        });
        s.host.Step();
        Assert.Equal(GameController.kRejectedScene, s.scene);
        Assert.Null(s.controller!.connection);
        Assert.Equal((code, reason, false), (PlayerRejectionInfoManager.instance.exceptionCode, PlayerRejectionInfoManager.instance.rejectionReason, PlayerRejectionInfoManager.instance.observerMode));
    }

    [Fact]
    public void RefusedConnectionCarriesTheSocketError()
    {
        // A port that was just free: nothing listens there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port, which can be read only after Start; Stop then
        // gives it up so that connecting is refused.
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var s = new GameSession(t => t.publicServer = GameSession.Loopback(port));
        Assert.True(s.StepUntil(() => s.scene == GameController.kRejectedScene));
        Assert.Equal(ERejectionReason.SocketException, PlayerRejectionInfoManager.instance.rejectionReason);
        Assert.Equal((int)SocketError.ConnectionRefused, PlayerRejectionInfoManager.instance.exceptionCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASlowHostLookUpLeavesTheFramesRunningAndReportsThroughTheConnectionCallback(bool found)
    {
        using var server = new ScriptedGameServer();
        server.SendText(kSequence77).ExpectAny().SendText("ACCEPTED\n").Pause(TimeSpan.FromSeconds(2));
        if (found) server.Start();
        using var release = new ManualResetEventSlim();
        // lookupThread begins as the main thread's id, so the last check fails both when the
        // resolver never ran and when it ran on the main thread.
        int mainThread = Environment.CurrentManagedThreadId, lookupThread = mainThread;
        string? asked = null;
        using var s = new GameSession(t =>
        {
            var target = GameSession.Loopback(server.port);
            target.addr = "game.test";
            t.publicServer = target;
            RemoteIOController.hostResolver = host =>
            {
                (asked, lookupThread) = (host, Environment.CurrentManagedThreadId);
                // On the main thread this would hold the frames back until the bound ran out.
                release.Wait(TimeSpan.FromSeconds(10));
                if (!found) throw new SocketException((int)SocketError.HostNotFound);
                return new[] { IPAddress.Loopback };
            };
        });
        // The resolver is still blocked during these 20 frames, so the scene must run on with no
        // connection; Set below lets the look-up finish.
        s.host.Step(20);
        Assert.Equal("game", s.scene);
        Assert.Null(s.controller!.connection);
        release.Set();
        if (found)
        {
            Assert.True(s.StepUntil(() => s.logs.Contains("Accepted", ELogLevel.Info)));
            Assert.NotNull(s.controller.connection);
        }
        else
        {
            Assert.True(s.StepUntil(() => s.scene == GameController.kRejectedScene));
            Assert.Equal(ERejectionReason.SocketException, PlayerRejectionInfoManager.instance.rejectionReason);
            Assert.Equal((int)SocketError.HostNotFound, PlayerRejectionInfoManager.instance.exceptionCode);
        }
        Assert.Equal("game.test", asked);
        Assert.NotEqual(mainThread, lookupThread);
    }

    /// <summary>
    /// An id that is not base64 is shown as it stands: "plain name" has nine characters without its
    /// blank, which is no multiple of four. The third id is valid base64 whose bytes are not valid
    /// text, and it gives the replacement character instead of falling back to the id.
    /// </summary>
    [Theory]
    [InlineData("5rWL6K+V", "测试")]
    [InlineData("plain name", "plain name")]
    [InlineData("/w==", "\uFFFD")]
    public void ServerNameIsTheDecodedIdWhenItIsBase64(string serverId, string shown)
    {
        using var host = new HeadlessHost();
        Assert.Equal(shown, GameController.ServerName(new GameServerInfo { serverId = serverId }));
    }

    [Fact]
    public void ACachedNameOverrideReplacesTheServerName()
    {
        using var host = new HeadlessHost();
        const string url = "http://127.0.0.1:9/extra/one";
        var server = new GameServerInfo { serverId = "5rWL6K+V", extraAddr = url };
        // Before the file exists the name is the decoded id; the same call afterwards gives the
        // override, so the first result must not be remembered. The file is found by the hash of
        // extraAddr.
        Assert.Equal("测试", GameController.ServerName(server));
        File.WriteAllText(Path.Combine(Application.persistentDataPath, ServerExtraInfoManager.GetMD5Hash(url)),
            "{\"extra\":{\"nameOverride\":{\"en\":\"Harbour Town\"}},\"checkSum\":\"c1\"}");
        Assert.Equal("Harbour Town", GameController.ServerName(server));
    }
}
