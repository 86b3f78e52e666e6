namespace Engine;

/// <summary>Severity of a log line.</summary>
public enum ELogLevel { Info = 0, Warning = 1, Error = 2 }

/// <summary>One line of the engine's log.</summary>
public readonly record struct LogEntry(ELogLevel level, string message);

/// <summary>
/// The engine's log at three levels. Lines go to every attached sink; the console sink is on by default.
/// Sinks may be called from any thread.
/// </summary>
public static class Debug
{
    private static readonly object s_lock = new();
    private static Action<LogEntry>[] s_sinks = { ConsoleSink };

    /// <summary>When false, the console sink prints nothing (tests keep their output readable).</summary>
    public static bool consoleEnabled { get; set; } = true;

    public static void Log(object? message) => Write(ELogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(ELogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(ELogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(ELogLevel.Error, e.ToString());

    public static void AddSink(Action<LogEntry> sink)
    {
        lock (s_lock) s_sinks = s_sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(Action<LogEntry> sink)
    {
        lock (s_lock) s_sinks = s_sinks.Where(s => s != sink).ToArray();
    }

    private static void Write(ELogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        foreach (var sink in s_sinks)
        {
            try { sink(entry); }
            catch { /* a broken sink must not take the game down */ }
        }
    }

    private static void ConsoleSink(LogEntry e)
    {
        if (!consoleEnabled) return;
        var tag = e.level switch { ELogLevel.Warning => "[warn] ", ELogLevel.Error => "[error] ", _ => "" };
        Console.Error.WriteLine(tag + e.message);
    }
}

/// <summary>Collects log lines while alive; tests read what was logged.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> m_entries = new();
    private readonly Action<LogEntry> m_sink;

    public LogCapture()
    {
        m_sink = e => { lock (m_entries) m_entries.Add(e); };
        Debug.AddSink(m_sink);
    }

    public IReadOnlyList<LogEntry> entries { get { lock (m_entries) return m_entries.ToArray(); } }

    public bool Contains(string fragment, ELogLevel? level = null)
        => entries.Any(e => e.message.Contains(fragment, StringComparison.Ordinal) && (level == null || e.level == level));

    public int Count(string fragment) => entries.Count(e => e.message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Debug.RemoveSink(m_sink);
}
