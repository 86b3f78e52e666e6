using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Game.Tests.session;

/// <summary>The scripted server's own lifetime: Dispose cuts a waiting script short and frees its client.</summary>
public sealed class ScriptedGameServerTests
{
    // Well under every wait a script below could take, so only a cancelled wait returns in time.
    private static readonly TimeSpan kPrompt = TimeSpan.FromSeconds(2);

    public static TheoryData<string> Waits => new() { "pause", "expect", "accept", "record" };

    [Theory]
    [MemberData(nameof(Waits))]
    public void DisposeEndsAWaitingScriptAtOnceAndIsNoFailureAfterwards(string wait)
    {
        var server = new ScriptedGameServer { expectTimeout = TimeSpan.FromSeconds(30) };
        server.SendText("HI\n");
        if (wait == "pause") server.Pause(TimeSpan.FromSeconds(30));
        if (wait == "expect") server.Expect("NEVER");
        if (wait == "record") server.RecordUntilClosed();
        server.Start();
        using var client = new TcpClient();
        if (wait != "accept")
        {
            client.Connect(IPAddress.Loopback, server.port);
            client.ReceiveTimeout = (int)kPrompt.TotalMilliseconds;
            var greeting = new byte[4];
            client.GetStream().ReadExactly(greeting);
            Assert.Equal("HI\n#"u8.ToArray(), greeting);
        }

        var watch = Stopwatch.StartNew();
        server.Dispose();
        // Below the second an uncancelled Dispose used to wait for the script.
        Assert.True(watch.Elapsed < TimeSpan.FromMilliseconds(500), $"Dispose took {watch.Elapsed}");
        server.WaitDone(kPrompt);
        Assert.Contains("stopped by Dispose", server.transcript);
        if (wait == "accept") return;

        // The accepted client is closed: its stream ends (a cut read may make the close a reset).
        try
        {
            Assert.Equal(0, client.GetStream().Read(new byte[1]));
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset })
        {
        }
    }

    [Fact]
    public void AWaitBegunBeforeDisposeReportsTheCut()
    {
        var server = new ScriptedGameServer();
        server.Pause(TimeSpan.FromSeconds(30)).Start();
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, server.port);
        Assert.True(WaitFor(() => server.transcript.Contains("accepted")));
        var waiting = Task.Run(() => server.WaitDone(TimeSpan.FromSeconds(30)));
        Thread.Sleep(100);
        server.Dispose();
        var e = Assert.Throws<InvalidOperationException>(() => waiting.GetAwaiter().GetResult());
        Assert.Contains("stopped by Dispose", e.Message);
    }

    [Fact]
    public void AFailureBeforeDisposeIsStillReportedAfterIt()
    {
        var server = new ScriptedGameServer();
        server.Expect("LOGIN").Pause(TimeSpan.FromSeconds(30)).Start();
        using (var client = new TcpClient())
        {
            client.Connect(IPAddress.Loopback, server.port);
            var stream = client.GetStream();
            stream.Write("QUIT#"u8);
            // The failed script drops its client only after it has judged the failure, so the end of the stream
            // means the failure was seen before the Dispose below.
            stream.ReadTimeout = 10_000;
            Assert.Equal(0, stream.Read(new byte[1]));
        }
        server.Dispose();
        var e = Assert.Throws<InvalidOperationException>(() => server.WaitDone(kPrompt));
        Assert.Contains("expected \"LOGIN\", got \"QUIT\"", e.Message);
    }

    [Fact]
    public void RecordingHearsEveryLineWithoutTimeLimitUntilTheClientCloses()
    {
        using var server = new ScriptedGameServer { expectTimeout = TimeSpan.FromMilliseconds(50) };
        var heard = new List<string>();
        server.lineReceived += line => { lock (heard) heard.Add(line); };
        server.SendText("SN\n").ExpectAny().RecordUntilClosed().Start();
        using (var client = new TcpClient())
        {
            client.Connect(IPAddress.Loopback, server.port);
            var stream = client.GetStream();
            stream.ReadExactly(new byte[4]);
            stream.Write("LOGIN a#MOVE 1 2#"u8);
            // Longer than the expect timeout: recording does not give up on a quiet client.
            Thread.Sleep(200);
            stream.Write("SAY 0 0 hi#"u8);
            Assert.True(WaitFor(() => { lock (heard) return heard.Count == 3; }));
        }
        server.WaitDone(TimeSpan.FromSeconds(10));
        Assert.Equal(new[] { "LOGIN a", "MOVE 1 2", "SAY 0 0 hi" }, heard);
        Assert.Equal(new[] { "C: LOGIN a", "C: MOVE 1 2", "C: SAY 0 0 hi", "C: <closed>", "closed" }, server.transcript.Skip(2));
    }

    private static bool WaitFor(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) return false;
            Thread.Sleep(1);
        }
        return true;
    }
}
