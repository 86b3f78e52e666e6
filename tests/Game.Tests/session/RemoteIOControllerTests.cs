/*
 * Tests the connection layer over loopback sockets: frames coming in, commands going out, and the
 * reports of connect and close. Start creates a host with a RemoteIOController, and Client records
 * what its callbacks receive. Socket work completes on pool threads, but the callbacks are
 * delivered in host steps, so a test sees results only by stepping the host. The order these tests
 * protect is one connect report, then the frames, then at most one close.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Game.session;

namespace Game.Tests.session;

public sealed class RemoteIOControllerTests
{
    /// <summary>The socket completes on pool threads, so frames are stepped against a real-time budget.</summary>
    internal static bool StepUntil(HeadlessHost host, Func<bool> done, double seconds = 10)
        => host.StepUntil(done, seconds);

    /// <summary>
    /// The lists need no lock, because the callbacks run inside host steps on the thread that reads
    /// them.
    /// </summary>
    private sealed class Client
    {
        public readonly List<string> frames = new();
        public readonly List<(bool accepted, Exception? error, IRemoteIOHandle? handle)> reports = new();
        public readonly List<Exception?> closes = new();
        /// <summary>
        /// Stays null until a connect is accepted; a refused one is found only in reports.
        /// </summary>
        public IRemoteIOHandle? handle;
        public RemoteIOController controller = null!;

        public void Connect(int port) => controller.InitClient(OnConnected, "127.0.0.1", port);

        /// <summary>Connects without a host look-up: the connect begins inside the call.</summary>
        public void ConnectDirectly(int port) => controller.InitClient(OnConnected, new IPEndPoint(IPAddress.Loopback, port));

        private void OnConnected(bool ok, Exception? e, IRemoteIOHandle? h)
        {
            reports.Add((ok, e, h));
            if (!ok || h == null) return;
            handle = h;
            // Set inside the report, so frames that arrived earlier find a receiver when they are
            // delivered.
            h.SetInputCB((_, ascii, _) => frames.Add(ascii));
            h.SetCloseCB((_, error) => closes.Add(error));
        }
    }

    private static HeadlessHost Start(out Client client)
    {
        var host = Wire.HostWithPreUpdate(out _);
        client = new Client { controller = new GameObject("session").AddComponent<RemoteIOController>() };
        host.Step();
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FramesAndCommandsOverLoopback(bool byteAtATime)
    {
        using var server = new ScriptedGameServer { byteAtATime = byteAtATime };
        // The sends hold seven frames: two in the first, then one with its leading backslash
        // dropped, a "$5#" body that keeps its '#' followed by a text frame, an empty frame, and
        // one that keeps its inner backslash.
        server.SendBytes(Wire.Bytes("A\n1#B\n2#"))
            .SendText("\\FM\n")
            .SendBytes(Wire.Bytes("$5#a#b#cFM\n#"))
            .SendBytes(Wire.Bytes("$0#"))
            .SendText("X\\Y\n")
            .Expect("MOVE 1 2")
            .Expect("SAY hi")
            .Expect("")
            .Start();
        using var host = Start(out var client);
        client.Connect(server.port);

        Assert.True(StepUntil(host, () => client.frames.Count == 7), string.Join(" | ", client.frames));
        Assert.Equal(new[] { "A\n1", "B\n2", "FM\n", "a#b#c", "FM\n", "", "X\\Y\n" }, client.frames);
        Assert.Single(client.reports);

        client.handle!.OutputString("MOVE 1 2");
        // The text already ends with the mark, so no second one is added and the server reads "SAY
        // hi". OutputEmpty sends the mark alone, which matches the empty Expect.
        client.handle.OutputString("SAY hi#");
        client.handle.OutputEmpty();
        // The server closes once its script is done, and the client sees that as a remote
        // shutdown.
        Assert.True(StepUntil(host, () => client.closes.Count == 1));
        server.WaitDone();
        Assert.IsType<RemoteShutdownException>(client.closes[0]);
        Assert.Single(client.reports);
    }

    [Fact]
    public void FrameBeforeTheReportIsDeliveredInTheReportingStep()
    {
        using var server = new ScriptedGameServer();
        // The three Expects keep the server open until the queued commands have arrived in order.
        server.SendText("SN\n").Expect("A").Expect("B").Expect("C").Start();
        using var host = Start(out var client);
        client.ConnectDirectly(server.port);
        // connect and receive complete on pool threads while no frame runs
        var watch = Stopwatch.StartNew();
        // Waits without stepping until the connect has made its context and the first frame is
        // complete, so that the single step below has to report and deliver together.
        while (!(client.controller.contexts.Count == 1 && client.controller.contexts[0].recvState.finished) && watch.Elapsed.TotalSeconds < 10)
            Thread.Sleep(1);
        host.Step();
        Assert.Single(client.reports);
        Assert.Equal(new[] { "SN\n" }, client.frames);

        // one send at a time, at most one begun per step, in queue order
        client.handle!.OutputString("A");
        client.handle.OutputString("B");
        client.handle.OutputString("C");
        var sends = client.controller.contexts[0].sendStates;
        host.Step();
        Assert.Equal(new[] { true, false, false }, sends.Select(s => (bool)s.sending));
        // The server closes only after it has read A, B and C, so this also shows that the whole
        // queue was sent.
        Assert.True(StepUntil(host, () => server.transcript.Contains("closed")));
        server.WaitDone();
    }

    /// <summary>
    /// The first receive begins on the pool before the connect's result is seen on the main thread, so a
    /// frame or the server's close can be complete in a step before the one that reports the connection.
    /// The connect's completion is held in that gap while frames run: what arrived waits for the report.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhatArrivesBeforeTheReportWaitsForIt(bool serverCloses)
    {
        using var server = new ScriptedGameServer();
        // An empty script closes the connection straight after accepting it. In the other case the
        // long pause keeps the server from closing, so a recorded close would be a real error.
        if (serverCloses) server.Start();
        else server.SendText("SN\n").Pause(TimeSpan.FromSeconds(20)).Start();
        using var host = Start(out var client);
        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Blocks the connect's completion on its own thread until a frame or the close has
        // arrived, then until release is set. Each wait is limited to 10 seconds.
        RemoteIOController.connectCompleting = context =>
        {
            var watch = Stopwatch.StartNew();
            while (!(context.recvState.finished || context.terminated) && watch.Elapsed.TotalSeconds < 10) Thread.Sleep(1);
            held.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        };
        client.ConnectDirectly(server.port);
        // Waiting without a step works only because ConnectDirectly begins the connect inside the
        // call.
        Assert.True(held.Wait(TimeSpan.FromSeconds(10)));
        // Frames run here with data or a close already present; neither may cause a report or get
        // lost.
        host.Step(3);
        Assert.Empty(client.reports);
        release.Set();

        Assert.True(StepUntil(host, () => client.reports.Count == 1 && (serverCloses ? client.closes.Count == 1 : client.frames.Count == 1)),
            $"reports {client.reports.Count}, frames {client.frames.Count}, closes {client.closes.Count}");
        // The connect did succeed, so it is reported as accepted even if the server has closed
        // since; the close follows as its own callback.
        Assert.True(client.reports[0].accepted);
        Assert.Equal(serverCloses ? Array.Empty<string>() : new[] { "SN\n" }, client.frames);
        if (serverCloses) Assert.IsType<RemoteShutdownException>(client.closes[0]);
        else Assert.Empty(client.closes);
    }

    [Fact]
    public void NonDecimalLengthEndsTheConnectionWithTheFormatError()
    {
        using var server = new ScriptedGameServer();
        // Read as hex, "12a" would be a valid 298, so this checks that lengths are decimal only.
        // The first pause lets FM arrive and be delivered before the bad header, and the second
        // keeps the server open, so the close comes from the client's own error.
        server.SendText("FM\n").Pause(TimeSpan.FromMilliseconds(300)).SendBytes(Wire.Bytes("$12a#xyz")).Pause(TimeSpan.FromSeconds(2)).Start();
        using var host = Start(out var client);
        client.Connect(server.port);
        Assert.True(StepUntil(host, () => client.closes.Count == 1));
        Assert.Equal(new[] { "FM\n" }, client.frames);
        Assert.IsType<FormatException>(client.closes[0]);
    }

    [Fact]
    public void CloseConnectionDropsQueuedAndLaterTexts()
    {
        using var server = new ScriptedGameServer();
        server.SendText("SN\n").ExpectAny().Start();
        using var host = Start(out var client);
        client.Connect(server.port);
        Assert.True(StepUntil(host, () => client.frames.Count == 1));

        // FIRST is only queued here, because a send begins in a step. The close is requested
        // before the next step, so FIRST is dropped along with LATER.
        client.handle!.OutputString("FIRST");
        client.handle.CloseConnection();
        client.handle.OutputString("LATER");
        host.Step();
        // A close asked for by the client itself arrives in the next step and carries no error.
        Assert.Equal(new Exception?[] { null }, client.closes);
        server.WaitDone();
        // The server saw the end of the stream where it would have accepted any text.
        Assert.Contains("C: <closed>", server.transcript);

        // a closed handle ignores everything
        client.handle.OutputString("AFTER");
        client.handle.CloseConnection();
        host.Step(3);
        Assert.Single(client.closes);
    }

    [Fact]
    public void RefusedConnectIsReportedOnceAndNeverClosed()
    {
        // Port 0 lets the system pick a free port; once the probe stops, nothing listens there and
        // the connect is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var host = Start(out var client);
        client.Connect(port);
        Assert.True(StepUntil(host, () => client.reports.Count == 1));
        // Extra steps would bring out a second report if there were one.
        host.Step(5);
        var report = Assert.Single(client.reports);
        Assert.False(report.accepted);
        Assert.IsType<SocketException>(report.error);
        // A refused connect still hands over a handle, unlike a failed host look-up, which gives
        // null.
        Assert.NotNull(report.handle);
        Assert.Empty(client.closes);
    }

    [Fact]
    public void ReconnectFromTheCloseCallbackOpensANewConnection()
    {
        using var first = new ScriptedGameServer();
        first.SendText("ONE\n").Start();
        using var host = Start(out var client);
        int connects = 0;
        client.controller.InitClient((ok, _, h) =>
        {
            // Counted before ok is checked, so the second attempt counts whether the server
            // accepts or refuses it.
            connects++;
            if (!ok || h == null) return;
            h.SetInputCB((_, ascii, _) => client.frames.Add(ascii));
            h.SetCloseCB((closed, error) =>
            {
                client.closes.Add(error);
                // Reconnects only after the first connection, or each later close would start
                // another attempt.
                if (connects == 1) closed.ClientReconnect();
            });
        }, new IPEndPoint(IPAddress.Loopback, first.port));
        Assert.True(StepUntil(host, () => client.closes.Count == 1));
        // The first server's script has ended by now, so the single "ONE" below belongs to the
        // first connection.
        first.WaitDone();
        // the second attempt goes to the same end point and is reported through the same callback
        Assert.True(StepUntil(host, () => connects == 2));
        Assert.Equal(new[] { "ONE\n" }, client.frames);
    }

    [Fact]
    public void FailedHostLookupIsReportedOnceInALaterStepWithoutASocket()
    {
        using var host = Start(out var client);
        using var logs = new LogCapture();
        // a name too long for the resolver fails before any query leaves the machine
        client.controller.InitClient((ok, e, h) => client.reports.Add((ok, e, h)), new string('a', 300), 1);
        // Even a failure that is known at once is not reported from inside InitClient; the caller
        // sees it in a later step.
        Assert.Empty(client.reports);
        Assert.True(StepUntil(host, () => client.reports.Count > 0));
        var report = Assert.Single(client.reports);
        Assert.False(report.accepted);
        Assert.NotNull(report.error);
        Assert.Null(report.handle);
        host.Step(3);
        Assert.Single(client.reports);
        // No socket was opened, so no context may stay behind for later steps to work on.
        Assert.Empty(client.controller.contexts);
        // The error reaches the caller through the callback alone and is not logged as well.
        Assert.Empty(logs.entries);
    }

    [Theory]
    [InlineData("MOVE 1 2", "MOVE 1 2#")]
    [InlineData("SAY x#", "SAY x#")]
    [InlineData("", "#")]
    public void CommandsGetOneEndMark(string text, string sent)
    {
        // The mark is added only when the text doesn't already end with it; an empty text becomes
        // the mark alone.
        Assert.Equal(sent, RemoteIOController.CookString(text));
    }
}
