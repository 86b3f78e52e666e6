using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Testing;

/// <summary>
/// A small game server on loopback for walking the whole road by hand and in tests: it serves one session
/// after another. Each gets "SN" with a fresh sequence number; the login must carry the HMAC that the
/// password the head service stub gave that user makes, else it is refused; then "ACCEPTED", a small world
/// of grass with stones and bushes, the own player and "FM". Each walk is answered with the player's new
/// position; "EXIT" ends the session. Frames use the scripted server's encoders.
/// </summary>
public sealed class LocalGameServer : IDisposable
{
    public const int kOwnPlayer = 12, kWomanBody = 19, kBush = 30, kStone = 33;
    /// <summary>The chunk's lower left cell and its side.</summary>
    public const int kCorner = -8, kSize = 16;
    private const float kAge = 20.5f, kSecondsPerYear = 60, kSpeed = 3.75f;

    /// <summary>The objects lying in the world: cell and object id.</summary>
    public static readonly (int x, int y, int id)[] kObjects =
    {
        (2, 1, kBush), (-3, 2, kBush), (4, -3, kBush), (1, -1, kStone), (-2, -2, kStone), (3, 3, kStone),
    };

    private readonly TcpListener m_listener;
    private readonly CancellationTokenSource m_stop = new();
    private readonly Func<string, string> m_passwordOf;
    private readonly List<string> m_transcript = new();
    private readonly Task m_run;
    private int m_sessions;

    /// <summary>Starts serving on <paramref name="port"/> (0 for any free one); passwords come from <paramref name="passwordOf"/>, the head stub's by default.</summary>
    public LocalGameServer(int port = 0, Func<string, string>? passwordOf = null)
    {
        m_passwordOf = passwordOf ?? HeadServiceStub.PasswordOf;
        m_listener = new TcpListener(IPAddress.Loopback, port);
        m_listener.Start();
        m_run = Task.Run(() => Serve(m_stop.Token));
    }

    public int port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    /// <summary>Sessions begun so far.</summary>
    public int sessions => Volatile.Read(ref m_sessions);

    /// <summary>What was sent and received, session by session, for failure messages and the tool's log.</summary>
    public IReadOnlyList<string> transcript { get { lock (m_transcript) return m_transcript.ToArray(); } }

    /// <summary>Raised on the server's thread for each line of the transcript.</summary>
    public event Action<string>? logged;

    private async Task Serve(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await m_listener.AcceptTcpClientAsync(stop); }
            catch (Exception) { return; }
            var n = Interlocked.Increment(ref m_sessions);
            using (client)
            {
                try { await Session(n, client, stop); }
                catch (Exception e) { Log($"session {n} ended by {e.GetType().Name}: {e.Message}"); }
            }
        }
    }

    private async Task Session(int n, TcpClient client, CancellationToken stop)
    {
        using var closing = stop.Register(client.Dispose);
        client.NoDelay = true;
        var stream = client.GetStream();
        var lines = new CommandLineReader(stream);
        var sequence = RandomNumberGenerator.GetInt32(1, 1_000_000);
        Log($"session {n} begins");
        await Send(stream, Text($"SN\n0\n{sequence}\n20\nlocal\nlocal-lineage\n"), stop);
        var login = await lines.Next(stop);
        Log("C: " + Shown(login));
        if (login is null) return;
        if (!LoginIsSigned(login, sequence, out var why))
        {
            Log($"session {n}: login refused, {why}");
            await Send(stream, Text("REJECTED\n"), stop);
            return;
        }
        await Send(stream, Text("ACCEPTED\n"), stop);
        await Send(stream, Frame(ScriptedGameServer.MapChunkBody(kSize, kSize, kCorner, kCorner, Cells())), stop);
        var at = (x: 0, y: 0);
        await Send(stream, Text("PU\n" + StatusLine(at) + "\n"), stop);
        await Send(stream, Text("FM\n"), stop);
        while (await lines.Next(stop) is { } line)
        {
            Log("C: " + line);
            var words = line.Split(' ');
            if (words[0] == "EXIT") break;
            if (words[0] != "MOVE" || !TryWalk(words, ref at)) continue;
            await Send(stream, Text("PU\n" + StatusLine(at) + "\n"), stop);
            await Send(stream, Text("FM\n"), stop);
        }
        Log($"session {n} closed");
    }

    /// <summary>"LOGIN user hmac dummy tutorial (empty) block": the HMAC-SHA1, keyed by the user's password, of the sequence number and the block.</summary>
    private bool LoginIsSigned(string line, int sequence, out string why)
    {
        var f = line.Split(' ');
        if (f.Length != 7 || f[0] != "LOGIN")
        {
            why = "not a login line";
            return false;
        }
        var user = f[1].Split('|')[0];
        var signed = Encoding.UTF8.GetBytes(sequence.ToString(CultureInfo.InvariantCulture) + f[6]);
        var expected = Convert.ToHexString(HMACSHA1.HashData(Encoding.UTF8.GetBytes(m_passwordOf(user)), signed));
        var ok = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(f[2].ToUpperInvariant()));
        why = ok ? "" : "the signature does not match the password of " + user;
        return ok;
    }

    /// <summary>The walk as sent: its first cell, then cells relative to it; the player ends on the last.</summary>
    private static bool TryWalk(string[] words, ref (int x, int y) at)
    {
        var numbers = new List<int>();
        foreach (var w in words.Skip(1))
        {
            if (!int.TryParse(w, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return false;
            numbers.Add(v);
        }
        if (numbers.Count < 2 || numbers.Count % 2 != 0) return false;
        at = numbers.Count > 2 ? (numbers[0] + numbers[^2], numbers[1] + numbers[^1]) : (numbers[0], numbers[1]);
        return true;
    }

    /// <summary>Grassland everywhere, rows upward from the corner, "biome:floor:object".</summary>
    private static string Cells()
    {
        var cells = new List<string>(kSize * kSize);
        for (var y = kCorner; y < kCorner + kSize; y++)
            for (var x = kCorner; x < kCorner + kSize; x++)
                cells.Add("0:0:" + kObjects.Where(o => o.x == x && o.y == y).Select(o => o.id).FirstOrDefault());
        return string.Join(" ", cells);
    }

    /// <summary>The own player standing on its cell, done moving, holding nothing, dressed in nothing.</summary>
    private static string StatusLine((int x, int y) at)
        => string.Join(" ", kOwnPlayer, kWomanBody, 1, 0, 0, 0, "0", 0, 0, 0, -1, 0, F(0.5f), 1, 0, at.x, at.y,
            F(kAge), F(kSecondsPerYear), F(kSpeed), "0;0;0;0;0;0;0", 0, 0, -1);

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static byte[] Text(string text) => ScriptedGameServer.Ascii(text + "#");

    private static byte[] Frame(byte[] body) => ScriptedGameServer.Concat(ScriptedGameServer.Ascii("$" + body.Length + "#"), body);

    // The login's signature and block are not the log's business.
    private static string Shown(string? login) => login is null ? "<closed>" : string.Join(' ', login.Split(' ').Take(2)) + " ...";

    private async Task Send(NetworkStream stream, byte[] frame, CancellationToken stop)
    {
        Log("S: " + (frame[0] == '$' ? $"frame of {frame.Length} bytes" : Encoding.ASCII.GetString(frame)));
        await stream.WriteAsync(frame, stop);
    }

    private void Log(string line)
    {
        lock (m_transcript) m_transcript.Add(line);
        logged?.Invoke(line);
    }

    public void Dispose()
    {
        if (m_stop.IsCancellationRequested) return;
        m_stop.Cancel();
        m_listener.Stop();
        try { m_run.Wait(TimeSpan.FromSeconds(1)); }
        catch (AggregateException) { }
    }
}
