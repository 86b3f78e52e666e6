using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Testing;

/// <summary>
/// The world's connections: one client at a time on 127.0.0.1, one session after another, frames encoded
/// by the scripted server's own small code (so a framing fault of the client cannot hide on both sides),
/// command lines read up to their "#". Besides its own port, the world serves as the game server of another
/// id at a port of that server's (<see cref="PortOf"/>): a private server runs there, so its sessions
/// announce its id and its lives are recorded on it, as on a server of its own.
/// </summary>
public sealed partial class LocalWorld
{
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly List<string> m_transcript = new();
    private readonly Task m_run;
    private int m_sessions;
    // The ports of the other servers the world plays, by server id, with what serves each.
    private readonly Dictionary<string, (TcpListener listener, Task run)> m_serversAt = new(StringComparer.Ordinal);
    // The world plays one session at a time, whichever port its client came in at.
    private readonly SemaphoreSlim m_oneSession = new(1, 1);

    public int port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    /// <summary>
    /// The port at which the world is the game server of <paramref name="serverId"/> (announced in place of
    /// <see cref="serverId"/>), opened on the first ask and kept for the world's run.
    /// </summary>
    public int PortOf(string serverId)
    {
        lock (m_serversAt)
        {
            // A world that has stopped opens no more ports: its own, closed, is all it has.
            if (m_stop.IsCancellationRequested) return port;
            if (!m_serversAt.TryGetValue(serverId, out var at))
            {
                var listener = new TcpListener(IPAddress.Loopback, 0);
                listener.Start();
                at = (listener, Task.Run(() => Serve(listener, serverId, m_stop.Token)));
                m_serversAt[serverId] = at;
            }
            return ((IPEndPoint)at.listener.LocalEndpoint).Port;
        }
    }

    /// <summary>Sessions begun so far.</summary>
    public int sessions => Volatile.Read(ref m_sessions);

    /// <summary>What the world sent and got, session by session, for failure messages and the tools' logs.</summary>
    public IReadOnlyList<string> transcript { get { lock (m_transcript) return m_transcript.ToArray(); } }

    /// <summary>Raised on the server's thread for each line of the transcript.</summary>
    public event Action<string>? logged;

    /// <summary>Serves the clients of one port; <paramref name="server"/> is the id its sessions announce, none for <see cref="serverId"/>.</summary>
    private async Task Serve(TcpListener listener, string? server, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop); }
            catch (Exception) { return; }
            using (client)
            {
                try { await m_oneSession.WaitAsync(stop); }
                catch (OperationCanceledException) { return; }
                var n = Interlocked.Increment(ref m_sessions);
                try { await Session(n, client, server ?? serverId, stop); }
                // The run is nobody's to wait on while serving, so what ended it goes into the transcript.
                catch (Exception e) { Log(stop.IsCancellationRequested ? $"session {n} stopped" : $"session {n} ended by {e.GetType().Name}: {e.Message}"); }
                finally { m_oneSession.Release(); }
            }
        }
    }

    private async Task Session(int n, TcpClient client, string server, CancellationToken stop)
    {
        using var closing = stop.Register(client.Dispose);
        client.NoDelay = true;
        var stream = client.GetStream();
        var lines = new CommandLineReader(stream);
        var sequence = RandomNumberGenerator.GetInt32(1, 1_000_000);
        Log($"session {n} begins" + (server == serverId ? "" : " as server " + server));
        await Send(stream, [Text($"SN\n0\n{sequence}\n20\n{server}\n{lineageId}\n")], stop);
        if (await Got(lines, stop) is not { } login) return;
        if (!LoginIsSigned(login, sequence, out var why))
        {
            Log($"session {n}: login refused, {why}");
            await Send(stream, [Text("REJECTED\n")], stop);
            return;
        }
        MeetTheOthers(server);
        m_observed = m_observedAlways is { } always ? FirstWatched(always) : ObserverTarget(login);
        if (m_observed is { } watched) Log($"session {n} watches player {watched}");
        EnterServer(m_observed is null ? PrivateCodeOf(login) : null);
        BeginLife();
        if (m_observed is null) BeginRecordedLife(server);
        using var lifeOver = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var ageing = m_observed is null ? KeepTheAgeGoing(m_ownId, lifeOver.Token) : Task.CompletedTask;
        var body = Task.CompletedTask;
        var others = Task.CompletedTask;
        // Answers and what the life's time brings go out one at a time.
        using var gate = new SemaphoreSlim(1, 1);
        try
        {
            await Send(stream, Welcome(), stop);
            if (m_observed is null) body = KeepTheBodyGoing(stream, gate, lifeOver.Token);
            others = KeepTheOthersGoing(stream, gate, lifeOver.Token);
            while (await Got(lines, stop) is { } line)
            {
                await gate.WaitAsync(stop);
                try { await Send(stream, m_observed is null ? Answer(line).Select(Text) : Watch(line), stop); }
                finally { gate.Release(); }
                if (line == "EXIT") break;
            }
        }
        finally
        {
            lifeOver.Cancel();
            await ageing;
            await body;
            await others;
            EndOpenLife();
            LeaveServer();
        }
        Log($"session {n} closed");
    }

    /// <summary>
    /// "LOGIN user hmac dummy tutorial (empty) block": without a password source any login is taken, else the
    /// HMAC-SHA1, keyed by the user's password, of the sequence number and the block must match.
    /// </summary>
    private bool LoginIsSigned(string line, int sequence, out string why)
    {
        why = "";
        if (m_passwordOf is null) return true;
        var f = line.Split(' ');
        if (f.Length != 7 || f[0] != "LOGIN")
        {
            why = "not a login line";
            return false;
        }
        var user = f[1].Split('|')[0];
        var signed = Encoding.UTF8.GetBytes(sequence.ToString(System.Globalization.CultureInfo.InvariantCulture) + f[6]);
        var expected = Convert.ToHexString(HMACSHA1.HashData(Encoding.UTF8.GetBytes(m_passwordOf(user)), signed));
        var ok = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(f[2].ToUpperInvariant()));
        if (!ok) why = "the signature does not match the password of " + user;
        else if (PrivateLoginOf(f[6]) is { } priv && !(privateLogins?.Invoke(user, priv.code, priv.hash) ?? false))
        {
            why = "the private-server access code or login token of " + user + " is not one the service issued";
            ok = false;
        }
        return ok;
    }

    /// <summary>
    /// Whether a private-server login (user id, access code, login token) is one the private-server service
    /// issued; a login that carries an access code is refused without it.
    /// </summary>
    public Func<string, string, string, bool>? privateLogins { get; set; }

    /// <summary>The access code and token of the login's block, when it carries a code; none for a public login or a block that cannot be read.</summary>
    private static (string code, string hash)? PrivateLoginOf(string block)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(Convert.FromBase64String(block));
            var code = doc.RootElement.TryGetProperty("loginCode", out var c) ? c.GetString() ?? "" : "";
            var hash = doc.RootElement.TryGetProperty("loginHash", out var h) ? h.GetString() ?? "" : "";
            return code.Length > 0 ? (code, hash) : null;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The player an observer's login asks to watch (its block's "mode" 1 and "targetId"), when that one lives (see <see cref="FirstWatched"/>); none for a player's login.</summary>
    private int? ObserverTarget(string login)
    {
        var f = login.Split(' ');
        if (f.Length != 7) return null;
        try
        {
            using var block = System.Text.Json.JsonDocument.Parse(Encoding.ASCII.GetString(Convert.FromBase64String(f[6])));
            var root = block.RootElement;
            if (!root.TryGetProperty("mode", out var mode) || mode.ValueKind != System.Text.Json.JsonValueKind.Number || mode.GetInt32() != 1) return null;
            var target = root.TryGetProperty("targetId", out var t) && t.ValueKind == System.Text.Json.JsonValueKind.Number ? t.GetInt32() : -1;
            return FirstWatched(target);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private async Task<string?> Got(CommandLineReader lines, CancellationToken stop)
    {
        var line = await lines.Next(stop);
        Log("C: " + Shown(line));
        if (line is null) return null;
        lock (m_received) m_received.Add(line);
        m_onLine?.Invoke(line);
        return line;
    }

    // A login's signature and block are not the log's business.
    private static string Shown(string? line) => line is null ? "<closed>"
        : line.StartsWith("LOGIN ", StringComparison.Ordinal) ? string.Join(' ', line.Split(' ').Take(2)) + " ..." : line;

    private async Task Send(NetworkStream stream, IEnumerable<byte[]> frames, CancellationToken stop)
    {
        foreach (var frame in frames)
        {
            Log("S: " + (frame[0] == '$' ? $"frame of {frame.Length} bytes" : Encoding.UTF8.GetString(frame)));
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
        logged?.Invoke(line);
    }

    private void Stop()
    {
        if (m_stop.IsCancellationRequested) return;
        m_stop.Cancel();
        m_listener.Stop();
        Task[] runs;
        lock (m_serversAt)
        {
            foreach (var (listener, _) in m_serversAt.Values) listener.Stop();
            runs = m_serversAt.Values.Select(s => s.run).Prepend(m_run).ToArray();
        }
        try
        {
            // Every wait takes the token, so this returns at once; the bound only guards a hung write.
            Task.WaitAll(runs, TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
        }
    }
}
