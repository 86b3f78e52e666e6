using System.Buffers;
using System.IO.Compression;
using System.Text;
using Game.world;
using Game.core;

namespace Game.session;

/// <summary>
/// Turns one complete server frame into update records and calls the matching operations of its processor.
/// Keeps no state between frames; a parse error is thrown to the caller, and records of lines handled
/// before it have already been passed on.
/// </summary>
public sealed partial class ServerMessageParser
{
    /// <summary>
    /// One frame as its handler sees it: the keyword line ends at <see cref="lineEnd"/>; <see cref="inflateBudget"/>
    /// is what the frame may still inflate to, shared by every compressed message nested in it.
    /// </summary>
    private readonly struct Message(IRemoteIOHandle? handle, string ascii, byte[] bytes, int lineEnd, int depth, int inflateBudget)
    {
        public readonly IRemoteIOHandle? handle = handle;
        public readonly string ascii = ascii;
        public readonly byte[] bytes = bytes;
        public readonly int lineEnd = lineEnd;
        public readonly int depth = depth;
        public readonly int inflateBudget = inflateBudget;

        /// <summary>Everything after the keyword line.</summary>
        public ReadOnlySpan<char> body => ascii.AsSpan(lineEnd + 1);

        /// <summary>The first line of the body, for messages of one value.</summary>
        public ReadOnlySpan<char> value => WireText.FirstLine(body);
    }

    private delegate void Handler(ServerMessageParser parser, in Message m);

    // Static lambdas that take the parser, so one table built once serves every parser.
    private static readonly Dictionary<string, Handler> s_handlers = new(StringComparer.Ordinal)
    {
        { "SHUTDOWN", static (p, in m) => p.m_processor.RecvLoginResponse(false, ERejectionReason.Shutdown) },
        { "SHUTDOWN_IN_GAME", static (p, in m) => p.m_processor.RecvServerSoftShutdown(WireNumbers.ParseInt(m.value)) },
        { "SERVER_FULL", static (p, in m) => p.m_processor.RecvLoginResponse(false, ERejectionReason.ServerFull) },
        { "SERVER_PAUSED", static (p, in m) => p.m_processor.RecvLoginResponse(false, ERejectionReason.ServerBusy) },
        { "ACCEPTED", static (p, in m) => p.m_processor.RecvLoginResponse(true, ERejectionReason.None) },
        { "REJECTED", static (p, in m) => p.m_processor.RecvLoginResponse(false, ERejectionReason.UnknownException) },
        { "REJECTED_MIS_VERSION", static (p, in m) => p.m_processor.RecvLoginResponse(false, ERejectionReason.VersionMismatch) },
        { "REJECTED_WRONG_PASS", static (p, in m) => p.m_processor.RecvLoginResponse(false, ERejectionReason.VerificationFailure) },
        { "REJECTED_MIS_LOGINCODE", static (p, in m) => p.m_processor.RecvLoginResponse(false, ERejectionReason.LoginCodeMismatch) },
        { "REJECTED_WRONG_LOGINHASH", static (p, in m) => p.m_processor.RecvLoginResponse(false, ERejectionReason.VerificationFailure) },
        { "REJECTED_BANNED", static (p, in m) => p.m_processor.RecvLoginResponse(false, ERejectionReason.Banned) },
        { "INVALID_TICKET", static (p, in m) => p.m_processor.RecvLoginResponse(false, ERejectionReason.InvalidTicket) },
        { "REJECTED_GUESTS_FULL", static (p, in m) => p.m_processor.RecvLoginResponse(false, ERejectionReason.GuestsFull) },
        { "AP", static (p, in m) => p.m_processor.RecvApocalypseUpdate(new ApocalypseUpdate()) },
        { "AD", static (p, in m) => { } },
        { "SD", static (p, in m) => p.m_processor.RecvServerForceShutdown() },
        { "SN", static (p, in m) => p.HandleSequenceNumber(m.body) },
        { "MC", static (p, in m) => p.HandleMapChunk(m.ascii, m.bytes, m.inflateBudget) },
        { "MX", static (p, in m) => p.HandleMapTiles(m.body) },
        { "CO", static (p, in m) => p.HandleControlledObjectMessage(m.ascii) },
        { "OBJECT_UPDATE", static (p, in m) => p.HandleObjectUpdate(m.ascii) },
        { "CLIENT_MAP_ORIGIN", static (p, in m) => p.HandleMapOrigin(m.ascii, m.body) },
        { "LIFE_SCORE", static (p, in m) => p.HandleLifeScore(m.body) },
        { "PU", static (p, in m) => p.HandlePlayerUpdates(m.body) },
        { "CM", static (p, in m) => p.HandleCompressed(m.handle, m.ascii, m.bytes, m.depth, m.inflateBudget) },
        { "PM", static (p, in m) => p.HandlePlayerMoves(m.body) },
        { "FX", static (p, in m) => p.HandleFood(m.body) },
        { "PS", static (p, in m) => p.HandleSpeech(m.body) },
        { "LS", static (p, in m) => p.HandleLocationSpeech(m.body) },
        { "PO", static (p, in m) => p.HandleOutOfRange(m.body) },
        { "DY", static (p, in m) => p.HandleDying(m.body) },
        { "HE", static (p, in m) => p.HandleHealed(m.body) },
        { "NM", static (p, in m) => p.HandleNames(m.body) },
        { "LN", static (p, in m) => p.HandleLineage(m.body) },
        { "MN", static (p, in m) => p.HandleMonument(m.body) },
        { "GV", static (p, in m) => p.HandleGraveCreated(m.body) },
        { "GM", static (p, in m) => p.HandleGraveMoved(m.body) },
        { "CU", static (p, in m) => p.HandleCurseLevels(m.body) },
        { "CX", static (p, in m) => p.HandleCurseTokens(m.body) },
        { "HX", static (p, in m) => p.m_processor.RecvPlayerHeatUpdate(new PlayerHeatUpdate { heat = WireNumbers.ParseFloat(m.value) }) },
        { "PE", static (p, in m) => p.HandleEmotions(m.body) },
        { "PONG", static (p, in m) => { } },
        { "FM", static (p, in m) => p.m_processor.RecvFrameComplete() },
        { "FMLYLANG", static (p, in m) => { if (!WireText.IsTooLong(m.body, "A family language")) p.m_processor.RecvFamilyLanguage(m.body.ToString()); } },
        { "HOMEMARKER", static (p, in m) => p.HandleHomeMarker(m.body) },
        { "NOTIFICATION", static (p, in m) => p.HandleNotification(m.bytes, m.lineEnd) },
        { "TARGET_ID", static (p, in m) => p.m_processor.RecvTargetPlayerUpdate(true, -1, WireNumbers.ParseInt(m.value)) },
        { "TARGET_FAILED", static (p, in m) => p.HandleTargetFailed(m.body) },
        { "POWERLESS_ON", static (p, in m) => p.m_processor.RecvPowerlessUpdate(true, WireNumbers.ParseInt(m.value)) },
        { "POWERLESS_OFF", static (p, in m) => p.m_processor.RecvPowerlessUpdate(false, 0) },
        { "ANIM_START", static (p, in m) => p.HandleAnimationStart(m.body) },
    };

    // The keyword is looked up as a slice of the frame, so no string is made for it.
    private static readonly Dictionary<string, Handler>.AlternateLookup<ReadOnlySpan<char>> s_handlerLookup =
        s_handlers.GetAlternateLookup<ReadOnlySpan<char>>();

    private readonly IServerMessageProcessor m_processor;

    public ServerMessageParser(IServerMessageProcessor processor)
    {
        m_processor = processor;
        m_tokenLookup = m_tokens.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Handles one frame: the frame as ASCII text and its raw bytes (one character per byte).</summary>
    public void Parse(IRemoteIOHandle? handle, string ascii, byte[] bytes) => Parse(handle, ascii, bytes, 0, WireLimits.kMaxInflatedBytes);

    /// <summary>A frame without a keyword line, or with a keyword of no handler, is ignored without a word.</summary>
    private void Parse(IRemoteIOHandle? handle, string ascii, byte[] bytes, int depth, int inflateBudget)
    {
        int lineEnd = ascii.IndexOf('\n');
        if (lineEnd < 0) return;
        if (!s_handlerLookup.TryGetValue(ascii.AsSpan(0, lineEnd), out var handler)) return;
        handler(this, new Message(handle, ascii, bytes, lineEnd, depth, inflateBudget));
    }

    /// <summary>Sequence number: the body lines up to the first empty one, exactly five.</summary>
    private void HandleSequenceNumber(ReadOnlySpan<char> body)
    {
        Span<Range> lines = stackalloc Range[6];
        int count = 0;
        var cursor = new SplitCursor(body, '\n');
        int at = 0;
        while (cursor.Next(out var line) && !line.IsEmpty)
        {
            if (count == lines.Length) throw new FormatException("Wrong format");
            lines[count++] = new Range(at, at + line.Length);
            at += line.Length + 1;
        }
        if (count != 5) throw new FormatException("Wrong format");
        // The server and lineage ids are kept with the life's record on disk.
        if (body[lines[3]].Length > WireLimits.kMaxTextChars || body[lines[4]].Length > WireLimits.kMaxTextChars)
            throw new FormatException($"Server or lineage id above {WireLimits.kMaxTextChars} characters");
        int sequenceNumber = WireNumbers.ParseInt(body[lines[1]]);
        int requiredVersion = WireNumbers.ParseInt(body[lines[2]]);
        m_processor.RecvSequenceNumber(body[lines[3]].ToString(), body[lines[4]].ToString(), 0, 0, sequenceNumber, requiredVersion);
    }

    private void HandleLifeScore(ReadOnlySpan<char> body)
    {
        var tokens = new SplitCursor(WireText.FirstLine(body), ' ');
        var change = new PlayerLifeScoreUpdate { sessionScore = tokens.TakeInt() };
        change.accumulatedScore = tokens.TakeInt();
        m_processor.RecvPlayerLifeScoreUpdate(change);
    }

    /// <summary>One compressed message, parsed as a frame of its own (which may be compressed again).</summary>
    private void HandleCompressed(IRemoteIOHandle? handle, string ascii, byte[] bytes, int depth, int inflateBudget)
    {
        int hash = ascii.IndexOf('#');
        if (hash < 0) throw new FormatException("Wrong format");
        if (depth >= WireLimits.kMaxCompressedDepth)
            throw new InvalidDataException($"Compressed message nested more than {WireLimits.kMaxCompressedDepth} deep");
        byte[] inflated = InflateToArray(bytes, hash + 1, bytes.Length - hash - 1, inflateBudget);
        int budgetLeft = inflateBudget - inflated.Length;
        string text = Encoding.ASCII.GetString(inflated);
        int lineEnd = text.IndexOf('\n');
        if (lineEnd >= 0 && text.EndsWith('#'))
        {
            var first = text.AsSpan(0, lineEnd);
            if (!first.SequenceEqual("MC") && !first.SequenceEqual("CM"))
            {
                text = text[..^1];
                Array.Resize(ref inflated, inflated.Length - 1);
            }
        }
        Parse(handle, text, inflated, depth + 1, budgetLeft);
    }

    // Large inflate buffers are left to the collector instead of the shared pool, which would keep them.
    private const int kPooledBufferLimit = 1024 * 1024;

    internal static byte[] RentBuffer(int size) =>
        size <= kPooledBufferLimit ? ArrayPool<byte>.Shared.Rent(size) : new byte[size];

    internal static void ReturnBuffer(byte[] buffer)
    {
        if (IsPooled(buffer)) ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>Whether a buffer of <see cref="RentBuffer"/> came from the shared pool.</summary>
    private static bool IsPooled(byte[] buffer) => buffer.Length <= kPooledBufferLimit;

    /// <summary>Inflates a zlib stream (RFC 1950) of at most <paramref name="limit"/> bytes into an exact-length array.</summary>
    internal static byte[] InflateToArray(byte[] source, int offset, int count, int limit)
    {
        var buffer = Inflate(source, offset, count, limit, out int length);
        try
        {
            return buffer.AsSpan(0, length).ToArray();
        }
        finally
        {
            ReturnBuffer(buffer);
        }
    }

    /// <summary>
    /// Inflates a zlib stream into a rented buffer; the caller gives it back with <see cref="ReturnBuffer"/>. More
    /// than <paramref name="limit"/> bytes is an <see cref="InvalidDataException"/>.
    /// </summary>
    internal static byte[] Inflate(byte[] source, int offset, int count, int limit, out int length)
    {
        limit = Math.Max(0, limit);
        var buffer = RentBuffer(Math.Clamp(count * 4, 4096, Math.Max(4096, limit)));
        length = 0;
        try
        {
            using var input = new MemoryStream(source, offset, count, false);
            using var zlib = new ZLibStream(input, CompressionMode.Decompress);
            while (true)
            {
                int capacity = Math.Min(buffer.Length, limit);
                if (length == capacity)
                {
                    if (capacity >= limit)
                    {
                        Span<byte> probe = stackalloc byte[1];
                        if (zlib.Read(probe) > 0)
                            throw new InvalidDataException($"Inflated messages of one frame are above {WireLimits.kMaxInflatedBytes} bytes");
                        break;
                    }
                    var bigger = RentBuffer(Math.Min(limit, buffer.Length * 2));
                    Buffer.BlockCopy(buffer, 0, bigger, 0, length);
                    ReturnBuffer(buffer);
                    buffer = bigger;
                    continue;
                }
                int read = zlib.Read(buffer, length, capacity - length);
                if (read == 0) break;
                length += read;
            }
            return buffer;
        }
        catch (Exception e)
        {
            ReturnBuffer(buffer);
            if (e is InvalidDataException) throw;
            throw new InvalidDataException("Compressed body cannot be inflated: " + e.Message, e);
        }
    }
}
