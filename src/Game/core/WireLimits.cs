namespace Game.core;

/// <summary>
/// Bounds on what one server message may carry beyond the frame's own size (<see cref="kMaxFrameBytes"/>). Each keeps
/// a message from costing the client far more than its bytes (inflation, placeholders, work per path cell) or
/// from leaving more behind for the session than the game needs; what is past one is refused with a log line.
/// </summary>
public static class WireLimits
{
    /// <summary>The most one frame may hold, its header aside.</summary>
    public const int kMaxFrameBytes = 16 * 1024 * 1024;

    /// <summary>All inflation of one frame together, nested compressed messages included: an inflated message is parsed as a frame.</summary>
    public const int kMaxInflatedBytes = kMaxFrameBytes;

    /// <summary>Compressed messages nested deeper than this end the message.</summary>
    public const int kMaxCompressedDepth = 8;

    /// <summary>Cells of one walk; a walk's handling grows with the square of its length.</summary>
    public const int kMaxPathCells = 1024;

    /// <summary>Characters of one text as sent (speech, names, server and lineage ids, animation ids, a notice once filled in).</summary>
    public const int kMaxTextChars = 4096;

    /// <summary>Entries of one list in a line (ancestors, abilities) and companions in one state message.</summary>
    public const int kMaxListItems = 256;

    /// <summary>Cells on a side of one map chunk; the window itself is 64.</summary>
    public const int kMaxChunkEdge = 256;

    /// <summary>Characters of one companion line, which is split into a string per token.</summary>
    public const int kMaxCompanionLineChars = 64 * 1024;

    /// <summary>Bytes of one notice's JSON.</summary>
    public const int kMaxNoticeJsonBytes = 64 * 1024;
}
