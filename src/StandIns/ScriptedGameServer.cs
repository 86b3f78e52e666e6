using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Testing;

/// <summary>
/// A game server stand-in on 127.0.0.1 that runs a script: accept one client, send frames, expect command
/// lines, close. It encodes its frames with its own small code, so a framing fault of the client cannot
/// hide on both sides. A mismatch or a timeout fails the run with the transcript. Disposing it cancels a
/// paused or waiting script at once and closes the client.
/// </summary>
public sealed class ScriptedGameServer : IDisposable
{
    private readonly TcpListener m_listener;
    private readonly List<Func<Session, Task>> m_steps = new();
    private readonly List<string> m_transcript = new();
    private readonly CancellationTokenSource m_stop = new();
    private readonly Lock m_clientLock = new();
    private TcpClient? m_client;
    private Task? m_run;

    public ScriptedGameServer()
    {
        m_listener = new TcpListener(IPAddress.Loopback, 0);
        m_listener.Start();
    }

    public int port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    /// <summary>Writes every frame one byte at a time, flushing after each.</summary>
    public bool byteAtATime { get; set; }

    /// <summary>How long an expected command may take to arrive.</summary>
    public TimeSpan expectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public IReadOnlyList<string> transcript { get { lock (m_transcript) return m_transcript.ToArray(); } }

    /// <summary>A text frame: the text followed by "#".</summary>
    public ScriptedGameServer SendText(string text) => SendBytes(Ascii(text + "#"), "text " + text);

    /// <summary>A length-prefixed frame: "$", the decimal length, "#", then the raw bytes.</summary>
    public ScriptedGameServer SendFrame(byte[] body) =>
        SendBytes(Concat(Ascii("$" + body.Length + "#"), body), $"frame of {body.Length} bytes");

    /// <summary>A map chunk: keyword, header line, "#", then the zlib-compressed cell text, in a length-prefixed frame.</summary>
    public ScriptedGameServer SendMapChunk(int width, int height, int x, int y, string cells) =>
        SendFrame(MapChunkBody(width, height, x, y, cells));

    /// <summary>A compressed message: "CM", a line end, "#", then the zlib-compressed inner message.</summary>
    public ScriptedGameServer SendCompressed(byte[] innerMessage) => SendFrame(CompressedBody(innerMessage));

    /// <summary>Raw bytes exactly as given (broken frames, partial frames).</summary>
    public ScriptedGameServer SendBytes(byte[] bytes, string? label = null)
    {
        m_steps.Add(async s =>
        {
            Log("S: " + (label ?? $"{bytes.Length} raw bytes"));
            await s.Write(bytes, byteAtATime);
        });
        return this;
    }

    /// <summary>Raised on the server's own thread with each command line the client sends (without its "#").</summary>
    public event Action<string>? lineReceived;

    /// <summary>Waits for one command line from the client (without its "#") and compares it.</summary>
    public ScriptedGameServer Expect(string line)
    {
        m_steps.Add(async s =>
        {
            var got = Got(await s.ReadLine(expectTimeout));
            if (got != line) throw new InvalidOperationException($"expected \"{line}\", got \"{got ?? "<closed>"}\"");
        });
        return this;
    }

    /// <summary>Waits for any command line and records it.</summary>
    public ScriptedGameServer ExpectAny()
    {
        m_steps.Add(async s => Got(await s.ReadLine(expectTimeout)));
        return this;
    }

    /// <summary>
    /// Records every command line, however long the client takes, until the client closes the connection
    /// or the server is disposed: the last step of a script that serves a session for as long as it runs.
    /// </summary>
    public ScriptedGameServer RecordUntilClosed()
    {
        m_steps.Add(async s =>
        {
            while (Got(await s.ReadLine(Timeout.InfiniteTimeSpan)) is not null) { }
        });
        return this;
    }

    /// <summary>Holds the connection open for a while; disposing the server ends the wait.</summary>
    public ScriptedGameServer Pause(TimeSpan delay)
    {
        m_steps.Add(s => Task.Delay(delay, s.stop));
        return this;
    }

    /// <summary>The frame-complete message.</summary>
    public ScriptedGameServer SendFrameComplete() => SendText("FM\n");

    /// <summary>Starts serving the script to the first client that connects.</summary>
    public ScriptedGameServer Start()
    {
        m_run = Task.Run(Run);
        return this;
    }

    /// <summary>
    /// Waits for the script to end; throws with the transcript when it failed or timed out. A script that
    /// Dispose cut short counts as ended, unless this wait had begun before the Dispose.
    /// </summary>
    public void WaitDone(TimeSpan? timeout = null)
    {
        var run = m_run ?? throw new InvalidOperationException("not started");
        bool disposedBefore = m_stop.IsCancellationRequested;
        bool done;
        try
        {
            done = run.Wait(timeout ?? TimeSpan.FromSeconds(20));
        }
        catch (AggregateException e) when (disposedBefore && e.InnerException is StoppedByDisposeException)
        {
            return;
        }
        catch (AggregateException e)
        {
            throw new InvalidOperationException("script failed: " + e.InnerException?.Message + "\n" + string.Join("\n", transcript), e.InnerException);
        }
        if (!done) throw new TimeoutException("script did not finish\n" + string.Join("\n", transcript));
    }

    private async Task Run()
    {
        var stop = m_stop.Token;
        try
        {
            using var client = await m_listener.AcceptTcpClientAsync(stop);
            lock (m_clientLock)
            {
                // Dispose may have run between the accept and here; it could not close this client then.
                stop.ThrowIfCancellationRequested();
                m_client = client;
            }
            client.NoDelay = true;
            Log("accepted");
            var session = new Session(client.GetStream(), stop);
            foreach (var step in m_steps) await step(session);
            client.Client.Shutdown(SocketShutdown.Both);
            Log("closed");
        }
        catch (Exception e) when (stop.IsCancellationRequested)
        {
            // Whatever a step threw once Dispose began (a cancelled wait, a read of the closed socket) is the Dispose's doing.
            Log("stopped by Dispose");
            throw new StoppedByDisposeException(e);
        }
    }

    /// <summary>Records a line read from the client (null: the client closed) and tells the listeners.</summary>
    private string? Got(string? line)
    {
        Log("C: " + (line ?? "<closed>"));
        if (line is not null) lineReceived?.Invoke(line);
        return line;
    }

    private void Log(string line)
    {
        lock (m_transcript) m_transcript.Add(line);
    }

    public void Dispose()
    {
        TcpClient? client;
        lock (m_clientLock)
        {
            if (m_stop.IsCancellationRequested) return;
            m_stop.Cancel();
            client = m_client;
        }
        client?.Dispose();
        m_listener.Stop();
        try
        {
            // Every wait of the script takes the token, so this returns at once; the bound only guards a hung write.
            m_run?.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
        }
    }

    public static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    public static byte[] Concat(params byte[][] parts)
    {
        var all = new byte[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts)
        {
            Buffer.BlockCopy(p, 0, all, at, p.Length);
            at += p.Length;
        }
        return all;
    }

    public static byte[] Zlib(byte[] data)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Fastest, true)) z.Write(data);
        return output.ToArray();
    }

    public static byte[] MapChunkBody(int width, int height, int x, int y, string cells) =>
        Concat(Ascii($"MC\n{width} {height} {x} {y}\n#"), Zlib(Ascii(cells)));

    public static byte[] CompressedBody(byte[] innerMessage) => Concat(Ascii("CM\n#"), Zlib(innerMessage));

    /// <summary>The script was cut short by Dispose.</summary>
    // Not a cancellation exception: that would leave the run cancelled instead of faulted, and hide the cause.
    private sealed class StoppedByDisposeException(Exception inner) : Exception("stopped by Dispose", inner);

    private sealed class Session
    {
        private readonly NetworkStream m_stream;
        private readonly byte[] m_one = new byte[1];

        public Session(NetworkStream stream, CancellationToken stop)
        {
            m_stream = stream;
            this.stop = stop;
        }

        /// <summary>Cancelled by Dispose; every wait of a step takes it.</summary>
        public CancellationToken stop { get; }

        public async Task Write(byte[] bytes, bool oneByOne)
        {
            if (!oneByOne)
            {
                await m_stream.WriteAsync(bytes, stop);
                return;
            }
            for (int i = 0; i < bytes.Length; i++)
            {
                await m_stream.WriteAsync(bytes.AsMemory(i, 1), stop);
                await m_stream.FlushAsync(stop);
            }
        }

        public async Task<string?> ReadLine(TimeSpan timeout)
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop);
            cts.CancelAfter(timeout);
            var sb = new StringBuilder();
            while (true)
            {
                int n = await m_stream.ReadAsync(m_one, cts.Token);
                if (n == 0) return sb.Length > 0 ? sb.ToString() : null;
                if (m_one[0] == (byte)'#') return sb.ToString();
                sb.Append((char)m_one[0]);
            }
        }
    }
}
