using System.Globalization;
using System.Text;
using Game.core;

namespace Game.session;

/// <summary>
/// The receive side of one connection: cuts the incoming byte stream into frames. A frame ends with "#",
/// or starts with "$", a decimal length and "#" and is followed by exactly that many raw bytes.
/// Runs on the pool thread while a receive is outstanding, on the main thread once <see cref="IOJob.finished"/> is seen.
/// </summary>
public sealed class RecvState : IOJob
{
    public const int kBufferSize = 1024;

    /// <summary>A frame may not grow beyond this: a longer one ends the connection.</summary>
    public const int kMaxFrameBytes = WireLimits.kMaxFrameBytes;

    /// <summary>A length header longer than this cannot be a sensible number.</summary>
    public const int kMaxHeaderBytes = 64;

    public readonly byte[] buffer = new byte[kBufferSize];
    public readonly List<byte[]> chunks = new();
    /// <summary>Bytes counted for the frame being assembled; 0 means the next byte starts a frame.</summary>
    public int rawCount;
    /// <summary>-1 text frame; 0 length header not complete; above 0 the rawCount at which the frame is complete.</summary>
    public int expected = -1;
    public readonly List<byte[]> completed = new();

    private int m_keptBytes;

    /// <summary>
    /// Consumes bytes of <paramref name="data"/> from <paramref name="offset"/> to <paramref name="end"/> for the
    /// frame being assembled; returns how many were used and whether a frame was completed (then in <paramref name="frame"/>).
    /// Throws <see cref="FormatException"/> or <see cref="InvalidDataException"/> for input that cannot be framed.
    /// </summary>
    public int ReadDataChunk(byte[] data, int offset, int end, out byte[]? frame)
    {
        frame = null;
        int available = end - offset;
        int start = offset;
        if (rawCount == 0)
        {
            byte first = data[offset];
            if (first == (byte)'$') expected = 0;
            else
            {
                expected = -1;
                if (first == (byte)'\\') start++;
            }
        }
        rawCount += available;

        if (expected == -1)
        {
            int hash = Array.IndexOf(data, (byte)'#', start, end - start);
            if (hash < 0)
            {
                Keep(data, start, end - start, kMaxFrameBytes, "a text frame grew past 16 MiB without its end mark");
                return available;
            }
            Keep(data, start, hash - start, kMaxFrameBytes, "a text frame grew past 16 MiB without its end mark");
            frame = TakeFrame();
            return hash + 1 - offset;
        }

        if (expected == 0)
        {
            int hash = Array.IndexOf(data, (byte)'#', start, end - start);
            if (hash < 0)
            {
                Keep(data, start, end - start, kMaxHeaderBytes, "a length header grew past 64 bytes");
                return available;
            }
            Keep(data, start, hash - start, kMaxHeaderBytes, "a length header grew past 64 bytes");
            int length = ReadHeader(TakeFrame());
            int rest = end - (hash + 1);
            if (rest < length)
            {
                Keep(data, hash + 1, rest, kMaxFrameBytes, null);
                expected = rawCount + (length - rest);
                return available;
            }
            Keep(data, hash + 1, length, kMaxFrameBytes, null);
            frame = TakeFrame();
            return hash + 1 + length - offset;
        }

        int needed = rawCount > expected ? available - (rawCount - expected) : available;
        Keep(data, start, needed, kMaxFrameBytes, null);
        if (rawCount >= expected) frame = TakeFrame();
        return needed;
    }

    /// <summary>Marks the frame boundary after a completed frame.</summary>
    public void ResetFrame()
    {
        chunks.Clear();
        m_keptBytes = 0;
        rawCount = 0;
    }

    private static int ReadHeader(byte[] header)
    {
        // The header still holds its leading "$".
        string text = Encoding.ASCII.GetString(header, 1, header.Length - 1);
        int length = int.Parse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture);
        if (length < 0) throw new FormatException($"Negative frame length {length}");
        if (length > kMaxFrameBytes) throw new InvalidDataException($"Frame length {length} is above 16 MiB");
        return length;
    }

    private void Keep(byte[] data, int start, int count, int limit, string? tooLong)
    {
        if (count <= 0) return;
        if (m_keptBytes + count > limit) throw new InvalidDataException(tooLong ?? "a frame grew past 16 MiB");
        chunks.Add(data.AsSpan(start, count).ToArray());
        m_keptBytes += count;
    }

    private byte[] TakeFrame()
    {
        byte[] frame;
        if (chunks.Count == 1) frame = chunks[0];
        else
        {
            frame = new byte[m_keptBytes];
            int at = 0;
            foreach (var c in chunks)
            {
                Buffer.BlockCopy(c, 0, frame, at, c.Length);
                at += c.Length;
            }
        }
        chunks.Clear();
        m_keptBytes = 0;
        return frame;
    }
}
