namespace Testing;

/// <summary>
/// A client's command lines on a game server stand-in, each up to its "#"; a line longer than
/// <see cref="kMaxLineLength"/> ends the reading with an error rather than growing without end.
/// </summary>
public sealed class CommandLineReader(System.Net.Sockets.NetworkStream stream)
{
    public const int kMaxLineLength = 65536;

    private readonly byte[] m_buffer = new byte[4096];
    private readonly System.Text.StringBuilder m_line = new();
    private int m_at, m_end;

    /// <summary>The next line without its "#"; null once the client has closed.</summary>
    public async Task<string?> Next(CancellationToken stop)
    {
        while (true)
        {
            for (; m_at < m_end; m_at++)
            {
                if (m_buffer[m_at] != '#')
                {
                    if (m_line.Length >= kMaxLineLength) throw new InvalidDataException("a command line without its end");
                    m_line.Append((char)m_buffer[m_at]);
                    continue;
                }
                m_at++;
                var line = m_line.ToString();
                m_line.Clear();
                return line;
            }
            (m_at, m_end) = (0, await stream.ReadAsync(m_buffer, stop));
            if (m_end == 0) return null;
        }
    }
}
