using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Testing;

/// <summary>
/// The world's connection: one client on 127.0.0.1, frames encoded by the scripted server's own small
/// code (so a framing fault of the client cannot hide on both sides), command lines read up to their "#".
/// </summary>
public sealed partial class LocalWorld
{
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly List<string> m_transcript = new();
    private readonly Task m_run;

    public int port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    /// <summary>What the world sent and got, for failure messages.</summary>
    public IReadOnlyList<string> transcript { get { lock (m_transcript) return m_transcript.ToArray(); } }

    private async Task Serve(CancellationToken stop)
    {
        try
        {
            using var client = await m_listener.AcceptTcpClientAsync(stop);
            using var closing = stop.Register(client.Dispose);
            client.NoDelay = true;
            var stream = client.GetStream();
            var lines = new CommandLineReader(stream);
            await Send(stream, [Text("SN\n0\n1\n20\nlocal\nlocal-lineage\n")], stop);
            if (await Got(lines, stop) is null) return;
            await Send(stream, Welcome(), stop);
            while (await Got(lines, stop) is { } line)
                await Send(stream, Answer(line).Select(Text), stop);
            Log("closed");
        }
        catch (Exception e)
        {
            // The run is nobody's to wait on while serving, so what ended it goes into the transcript.
            Log(stop.IsCancellationRequested ? "stopped" : "ended by " + e.GetType().Name + ": " + e.Message);
        }
    }

    private async Task<string?> Got(CommandLineReader lines, CancellationToken stop)
    {
        var line = await lines.Next(stop);
        Log("C: " + (line ?? "<closed>"));
        if (line is null) return null;
        lock (m_received) m_received.Add(line);
        m_onLine?.Invoke(line);
        return line;
    }

    private async Task Send(NetworkStream stream, IEnumerable<byte[]> frames, CancellationToken stop)
    {
        foreach (var frame in frames)
        {
            Log("S: " + (frame[0] == '$' ? $"frame of {frame.Length} bytes" : Encoding.ASCII.GetString(frame)));
            await stream.WriteAsync(frame, stop);
        }
    }

    /// <summary>A text frame: the text followed by "#".</summary>
    private static byte[] Text(string text) => ScriptedGameServer.Ascii(text + "#");

    /// <summary>A length-prefixed frame: "$", the decimal length, "#", then the raw bytes.</summary>
    private static byte[] Frame(byte[] body) => ScriptedGameServer.Concat(ScriptedGameServer.Ascii("$" + body.Length + "#"), body);

    private void Log(string line)
    {
        lock (m_transcript) m_transcript.Add(line);
    }

    private void Stop()
    {
        if (m_stop.IsCancellationRequested) return;
        m_stop.Cancel();
        m_listener.Stop();
        try
        {
            // Every wait takes the token, so this returns at once; the bound only guards a hung write.
            m_run.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
        }
    }
}
