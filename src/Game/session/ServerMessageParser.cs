/*
 * Splits each frame at its first newline into a keyword and a body, and turns the keyword into its
 * index in the keyword table, which selects the case to run. Short messages call the processor
 * straight from the switch; longer ones go to a handler that reads the body. Text and raw bytes
 * travel together because some payloads are binary: a position found in the text is used as an
 * offset into the bytes, so both must keep the same length. A compressed message is inflated into
 * a new text and byte pair and sent through the same dispatch one level deeper.
 */
using System.Buffers;
using System.IO.Compression;
using System.Text;
using Engine;

namespace Game.session;

/// <summary>
/// Turns one complete server frame into update records and calls the matching operations of its processor.
/// Keeps no state between frames; a parse error is thrown to the caller, and records of lines handled
/// before it have already been passed on.
/// </summary>
public sealed partial class ServerMessageParser
{
    /// <summary>An inflated body above this size ends the message.</summary>
    public const int kMaxInflatedBytes = 64 * 1024 * 1024;

    /// <summary>Compressed messages nested deeper than this end the message.</summary>
    public const int kMaxCompressedDepth = 8;

    /// <summary>The message keywords, in table order.</summary>
    internal static readonly string[] kKeywords =
    {
        "SHUTDOWN", "SHUTDOWN_IN_GAME", "SERVER_FULL", "SERVER_PAUSED", "ACCEPTED", "REJECTED", "REJECTED_MIS_VERSION",
        "REJECTED_WRONG_PASS", "REJECTED_MIS_LOGINCODE", "REJECTED_WRONG_LOGINHASH", "REJECTED_BANNED", "INVALID_TICKET",
        "REJECTED_GUESTS_FULL", "AP", "AD", "SD", "SN", "MC", "MX", "CO", "OBJECT_UPDATE", "CLIENT_MAP_ORIGIN", "LIFE_SCORE",
        "PU", "CM", "PM", "FX", "PS", "LS", "PO", "DY", "HE", "NM", "LN", "MN", "GV", "GM", "CU", "CX", "HX", "PE", "PONG",
        "FM", "FMLYLANG", "HOMEMARKER", "NOTIFICATION", "TARGET_ID", "TARGET_FAILED", "POWERLESS_ON", "POWERLESS_OFF",
        "ANIM_START",
    };

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below kKeywords and above the
    /// lookup that is built from it.
    /// </summary>
    private static readonly Dictionary<string, int> s_keywords = BuildKeywords();
    /// <summary>
    /// Lets Parse look up the keyword as a slice of the frame without allocating a string; it
    /// relies on the table's ordinal comparer, which accepts character spans.
    /// </summary>
    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> s_keywordLookup =
        s_keywords.GetAlternateLookup<ReadOnlySpan<char>>();

    private readonly IServerMessageProcessor m_processor;

    public ServerMessageParser(IServerMessageProcessor processor)
    {
        m_processor = processor;
    }

    /// <summary>
    /// The stored value is the keyword's position, and Parse switches on that number: "AP" stands
    /// at index 13 and so reaches case 13. A keyword inserted before others shifts their numbers,
    /// so the case labels must move with it. A duplicate makes Add throw while the type
    /// initialises.
    /// </summary>
    private static Dictionary<string, int> BuildKeywords()
    {
        var table = new Dictionary<string, int>(kKeywords.Length, StringComparer.Ordinal);
        for (int i = 0; i < kKeywords.Length; i++) table.Add(kKeywords[i], i);
        return table;
    }

    /// <summary>Handles one frame: the frame as ASCII text and its raw bytes (one character per byte).</summary>
    public void Parse(IRemoteIOHandle? handle, string ascii, byte[] bytes) => Parse(handle, ascii, bytes, 0);

    /// <summary>
    /// The depth is 0 for a frame from outside and grows by one with each compressed layer.
    /// </summary>
    private void Parse(IRemoteIOHandle? handle, string ascii, byte[] bytes, int depth)
    {
        int lineEnd = ascii.IndexOf('\n');
        // A frame without a newline is dropped silently, even when its text is a known keyword:
        // "FM" does nothing, "FM\n" completes the frame.
        if (lineEnd < 0) return;
        // The match is exact and case-sensitive; an unknown keyword is ignored rather than treated
        // as a parse error.
        if (!s_keywordLookup.TryGetValue(ascii.AsSpan(0, lineEnd), out int keyword)) return;
        var body = ascii.AsSpan(lineEnd + 1);
        var p = m_processor;
        switch (keyword)
        {
            case 0: p.RecvLoginResponse(false, ERejectionReason.Shutdown); break;
            case 1: p.RecvServerSoftShutdown(WireNumbers.ParseInt(WireText.FirstLine(body))); break;
            case 2: p.RecvLoginResponse(false, ERejectionReason.ServerFull); break;
            case 3: p.RecvLoginResponse(false, ERejectionReason.ServerBusy); break;
            case 4: p.RecvLoginResponse(true, ERejectionReason.None); break;
            case 5: p.RecvLoginResponse(false, ERejectionReason.UnknownException); break;
            case 6: p.RecvLoginResponse(false, ERejectionReason.VersionMismatch); break;
            case 7: p.RecvLoginResponse(false, ERejectionReason.VerificationFailure); break;
            case 8: p.RecvLoginResponse(false, ERejectionReason.LoginCodeMismatch); break;
            // A wrong password and a wrong login hash share one reason, so the processor cannot
            // tell them apart.
            case 9: p.RecvLoginResponse(false, ERejectionReason.VerificationFailure); break;
            case 10: p.RecvLoginResponse(false, ERejectionReason.Banned); break;
            case 11: p.RecvLoginResponse(false, ERejectionReason.InvalidTicket); break;
            case 12: p.RecvLoginResponse(false, ERejectionReason.GuestsFull); break;
            case 13: p.RecvApocalypseUpdate(new ApocalypseUpdate()); break;
            // Listed in the table but deliberately without effect, as is PONG below.
            case 14: break;
            case 15: p.RecvServerForceShutdown(); break;
            case 16: HandleSequenceNumber(body); break;
            case 17: HandleMapChunk(ascii, bytes); break;
            case 18: HandleMapTiles(body); break;
            case 19: HandleControlledObjectMessage(ascii); break;
            case 20: HandleObjectUpdate(ascii); break;
            case 21: HandleMapOrigin(ascii, body); break;
            case 22: HandleLifeScore(body); break;
            case 23: HandlePlayerUpdates(body); break;
            case 24: HandleCompressed(handle, ascii, bytes, depth); break;
            case 25: HandlePlayerMoves(body); break;
            case 26: HandleFood(body); break;
            case 27: HandleSpeech(body); break;
            case 28: HandleLocationSpeech(body); break;
            case 29: HandleOutOfRange(body); break;
            case 30: HandleDying(body); break;
            case 31: HandleHealed(body); break;
            case 32: HandleNames(body); break;
            case 33: HandleLineage(body); break;
            case 34: HandleMonument(body); break;
            case 35: HandleGraveCreated(body); break;
            case 36: HandleGraveMoved(body); break;
            case 37: HandleCurseLevels(body); break;
            case 38: HandleCurseTokens(body); break;
            case 39: p.RecvPlayerHeatUpdate(new PlayerHeatUpdate { heat = WireNumbers.ParseFloat(WireText.FirstLine(body)) }); break;
            case 40: HandleEmotions(body); break;
            case 41: break;
            case 42: p.RecvFrameComplete(); break;
            case 43: p.RecvFamilyLanguage(body.ToString()); break;
            case 44: HandleHomeMarker(body); break;
            // Takes the raw bytes and the newline's position, because the ASCII text has lost
            // every byte above 127.
            case 45: HandleNotification(bytes, lineEnd); break;
            case 46: p.RecvTargetPlayerUpdate(true, -1, WireNumbers.ParseInt(WireText.FirstLine(body))); break;
            case 47: HandleTargetFailed(body); break;
            case 48: p.RecvPowerlessUpdate(true, WireNumbers.ParseInt(WireText.FirstLine(body))); break;
            case 49: p.RecvPowerlessUpdate(false, 0); break;
            case 50: HandleAnimationStart(body); break;
        }
    }

    /// <summary>Sequence number: the body lines up to the first empty one, exactly five.</summary>
    private void HandleSequenceNumber(ReadOnlySpan<char> body)
    {
        // One slot more than the five expected lines: a sixth line is stored and fails the count
        // check below, while a seventh throws before it could be written past the end.
        Span<Range> lines = stackalloc Range[6];
        int count = 0;
        var cursor = new SplitCursor(body, '\n');
        // The cursor yields slices without positions, so the offset is tracked here; the extra 1
        // steps over the newline. For "ab\ncde\n" the ranges are 0..2 and 3..6.
        int at = 0;
        while (cursor.Next(out var line) && !line.IsEmpty)
        {
            if (count == lines.Length) throw new FormatException("Wrong format");
            lines[count++] = new Range(at, at + line.Length);
            at += line.Length + 1;
        }
        if (count != 5) throw new FormatException("Wrong format");
        int sequenceNumber = WireNumbers.ParseInt(body[lines[1]]);
        int requiredVersion = WireNumbers.ParseInt(body[lines[2]]);
        m_processor.RecvSequenceNumber(body[lines[3]].ToString(), body[lines[4]].ToString(), 0, 0, sequenceNumber, requiredVersion);
    }

    private void HandleLifeScore(ReadOnlySpan<char> body)
    {
        var tokens = new SplitCursor(WireText.FirstLine(body), ' ');
        // Each take moves the cursor on, so the reads must follow the order on the wire: "12 340"
        // gives a session score of 12 and an accumulated score of 340.
        var change = new PlayerLifeScoreUpdate { sessionScore = tokens.TakeInt() };
        change.accumulatedScore = tokens.TakeInt();
        m_processor.RecvPlayerLifeScoreUpdate(change);
    }

    /// <summary>One compressed message, parsed as a frame of its own (which may be compressed again).</summary>
    private void HandleCompressed(IRemoteIOHandle? handle, string ascii, byte[] bytes, int depth)
    {
        // The compressed data starts right after the first '#'. In "CM\n10 8\n#" the mark is at
        // index 8, so inflation begins at byte 9 and runs to the end of the frame; the numbers
        // before the mark are not read.
        int hash = ascii.IndexOf('#');
        if (hash < 0) throw new FormatException("Wrong format");
        // Checked before any inflating. Layers at depths 0 to 7 are opened, so eight nested
        // messages pass and the ninth throws.
        if (depth >= kMaxCompressedDepth)
            throw new InvalidDataException($"Compressed message nested more than {kMaxCompressedDepth} deep");
        byte[] inflated = InflateToArray(bytes, hash + 1, bytes.Length - hash - 1);
        string text = Encoding.ASCII.GetString(inflated);
        int lineEnd = text.IndexOf('\n');
        if (lineEnd >= 0 && text.EndsWith('#'))
        {
            var first = text.AsSpan(0, lineEnd);
            // A text message may end in one '#' terminator, which is cut. MC and CM keep theirs,
            // since their tail can be binary and a last byte equal to '#' may be data.
            if (!first.SequenceEqual("MC") && !first.SequenceEqual("CM"))
            {
                text = text[..^1];
                // Text and bytes are shortened together so that their indexes still match in the
                // nested parse.
                Array.Resize(ref inflated, inflated.Length - 1);
            }
        }
        Parse(handle, text, inflated, depth + 1);
    }

    // Large inflate buffers are left to the collector instead of the shared pool, which would keep them.
    private const int kPooledBufferLimit = 1024 * 1024;

    /// <summary>
    /// The array may be longer than asked and may hold old data, so callers must track the used
    /// length themselves.
    /// </summary>
    internal static byte[] RentBuffer(int size) =>
        size <= kPooledBufferLimit ? ArrayPool<byte>.Shared.Rent(size) : new byte[size];

    internal static void ReturnBuffer(byte[] buffer)
    {
        // The length alone tells where the buffer came from: the shared pool rounds up to powers
        // of two, so a request within the limit never yields more than 1 MiB, while directly
        // allocated arrays are longer.
        if (buffer.Length <= kPooledBufferLimit) ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>Inflates a zlib stream (RFC 1950) into an exact-length array.</summary>
    internal static byte[] InflateToArray(byte[] source, int offset, int count)
    {
        // The working buffer is usually too long, and the parser takes the array's length as the
        // message's end, hence the exact copy.
        var buffer = Inflate(source, offset, count, out int length);
        try
        {
            return buffer.AsSpan(0, length).ToArray();
        }
        finally
        {
            ReturnBuffer(buffer);
        }
    }

    /// <summary>Inflates a zlib stream into a rented buffer; the caller gives it back with <see cref="ReturnBuffer"/>.</summary>
    internal static byte[] Inflate(byte[] source, int offset, int count, out int length)
    {
        // Starts from a guess of four times the compressed size: 3000 bytes ask for 12000, and the
        // loop grows the buffer if that is too small.
        var buffer = RentBuffer(Math.Max(4096, count * 4));
        length = 0;
        try
        {
            using var input = new MemoryStream(source, offset, count, false);
            using var zlib = new ZLibStream(input, CompressionMode.Decompress);
            while (true)
            {
                // Keeps the usable part within the limit even if the buffer itself is larger.
                int capacity = Math.Min(buffer.Length, kMaxInflatedBytes);
                if (length == capacity)
                {
                    if (capacity >= kMaxInflatedBytes)
                    {
                        // A full buffer at the limit does not show whether the stream has ended,
                        // so one more byte is tried: exactly 64 MiB passes, one byte more throws.
                        Span<byte> probe = stackalloc byte[1];
                        if (zlib.Read(probe) > 0) throw new InvalidDataException("Inflated message is above 64 MiB");
                        break;
                    }
                    // Rent, copy, return, then reassign: the old data must be copied before its
                    // buffer goes back, and the variable must end on the buffer still owned,
                    // because the catch below returns it.
                    var bigger = RentBuffer(Math.Min(kMaxInflatedBytes, buffer.Length * 2));
                    Buffer.BlockCopy(buffer, 0, bigger, 0, length);
                    ReturnBuffer(buffer);
                    buffer = bigger;
                    continue;
                }
                // A read may deliver less than asked, so only 0 means the end; the check above
                // ensures that the requested count is above zero.
                int read = zlib.Read(buffer, length, capacity - length);
                if (read == 0) break;
                length += read;
            }
            return buffer;
        }
        catch (Exception e)
        {
            // On failure the caller receives no buffer to give back, so it is returned here.
            ReturnBuffer(buffer);
            // The size limit's own exception passes unchanged; other kinds are wrapped, so callers
            // see a single type for a bad body.
            if (e is InvalidDataException) throw;
            throw new InvalidDataException("Compressed body cannot be inflated: " + e.Message, e);
        }
    }
}
