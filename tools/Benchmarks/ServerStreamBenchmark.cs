/*
 * Builds a repeatable server stream in memory and times two passes over it: inflating the chunk
 * bodies alone, as the baseline, and parsing every frame into queued records. Setup makes the
 * frames once, along with the parser and the processor that receives its calls. Both benchmarks
 * read the same chunk arrays, so the gap between them is the cost of parsing, of queueing and of
 * the other frames.
 */
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Game.session;
using Game.world;

namespace Benchmarks;

/// <summary>
/// Parsing a recorded server stream (map chunks of 64x64 cells with player status and tile-change lines)
/// against inflating the same chunk bodies alone. Records are committed to per-target queues, which are
/// emptied before each pass as the session's streams empty theirs by running them.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ServerStreamBenchmark
{
    private const int kChunks = 64;
    private const int kSide = 64;

    /// <summary>
    /// Each frame is kept as text and as bytes because Parse takes both. ASCII decoding replaces
    /// bytes above 127, so a compressed body survives only in the bytes.
    /// </summary>
    private readonly List<(string ascii, byte[] bytes)> m_frames = new();
    private readonly List<(byte[] frame, int bodyStart)> m_chunkBodies = new();
    /// <summary>
    /// Reused by each inflate so that its allocation is not measured. The read loop overwrites it,
    /// and only the byte count is kept.
    /// </summary>
    private readonly byte[] m_inflateBuffer = new byte[1 << 20];
    private QueueingProcessor m_processor = null!;
    private ServerMessageParser m_parser = null!;

    /// <summary>Total raw bytes of the recorded stream, for throughput.</summary>
    public long streamBytes;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same frames on each run with the same runtime, which keeps
        // results comparable.
        var rng = new Random(7);
        for (int c = 0; c < kChunks; c++)
        {
            var cells = new StringBuilder();
            for (int i = 0; i < kSide * kSide; i++)
            {
                if (i > 0) cells.Append(' ');
                int kind = rng.Next(10);
                // Of the ten kinds, 0 to 5 write "0", 6 to 8 a single number, and 9 a number with
                // two more behind it, such as 1500:31,33. About six cells in ten are therefore
                // "0".
                cells.Append(kind < 6 ? "0" : kind < 9 ? rng.Next(1, 3000).ToString() : $"{rng.Next(1, 3000)}:{rng.Next(1, 99)},{rng.Next(1, 99)}");
            }
            // The compressed body starts right after the '#', so header.Length is also the body's
            // offset in the frame. Chunks lie side by side along the first coordinate: chunk 2
            // starts at 128.
            var header = Encoding.ASCII.GetBytes($"MC\n{kSide} {kSide} {c * kSide} 0\n#");
            var body = Compress(Encoding.ASCII.GetBytes(cells.ToString()));
            var frame = new byte[header.Length + body.Length];
            header.CopyTo(frame, 0);
            body.CopyTo(frame, header.Length);
            Add(frame);
            m_chunkBodies.Add((frame, header.Length));

            var pu = new StringBuilder("PU\n");
            for (int p = 0; p < 8; p++)
                pu.Append(rng.Next(1, 500)).Append(" 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 3 4 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n");
            Add(Encoding.ASCII.GetBytes(pu.ToString()));
            var mx = new StringBuilder("MX\n");
            for (int t = 0; t < 16; t++)
                mx.Append(rng.Next(-64, 64)).Append(' ').Append(rng.Next(-64, 64)).Append(" 0 ").Append(rng.Next(1, 3000)).Append(" 12 2 0 33\n");
            Add(Encoding.ASCII.GetBytes(mx.ToString()));
            Add(Encoding.ASCII.GetBytes("FM\n"));
        }
        m_processor = new QueueingProcessor();
        m_parser = new ServerMessageParser(m_processor);
        streamBytes = m_frames.Sum(f => (long)f.bytes.Length);
    }

    private void Add(byte[] frame) => m_frames.Add((Encoding.ASCII.GetString(frame), frame));

    private static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream();
        // The inner using closes the compressor before ToArray, which writes out its last block
        // and checksum; without that the body would be cut short. The true argument keeps the
        // output stream open.
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, true)) z.Write(data);
        return output.ToArray();
    }

    [Benchmark(Baseline = true, Description = "inflate chunk bodies only")]
    public long InflateOnly()
    {
        long total = 0;
        foreach (var (frame, start) in m_chunkBodies)
        {
            using var input = new MemoryStream(frame, start, frame.Length - start, false);
            using var zlib = new ZLibStream(input, CompressionMode.Decompress);
            int read;
            while ((read = zlib.Read(m_inflateBuffer, 0, m_inflateBuffer.Length)) > 0) total += read;
        }
        // Returning the total keeps the inflating from being optimised away as unused work.
        return total;
    }

    [Benchmark(Description = "parse and commit the whole stream")]
    public int ParseAndCommit()
    {
        // Clearing first keeps the queues from growing with each pass. It is part of the measured
        // time, and the count returned covers one pass only.
        m_processor.Clear();
        foreach (var (ascii, bytes) in m_frames) m_parser.Parse(null, ascii, bytes);
        return m_processor.count;
    }

    /// <summary>Commits every record to a queue per target, as the session does with its streams.</summary>
    private sealed class QueueingProcessor : BasicServerMessageProcessor
    {
        /// <summary>
        /// Chunks and tile changes share one queue, so they keep the order in which they arrived.
        /// </summary>
        private readonly Queue<DeferrableChange<WorldMap>> m_map = new();
        private readonly Dictionary<int, Queue<DeferrableChange<PlayerController>>> m_players = new();
        public int count;
        public int frames;

        /// <summary>Drops every record, as the streams do once they ran them: a chunk's text goes back to the pool.</summary>
        public void Clear()
        {
            while (m_map.TryDequeue(out var change))
                if (change is MapChunkUpdate chunk) chunk.ReleaseText();
            // The queues are emptied but stay in the dictionary, so later passes reuse them and
            // their capacity instead of allocating again.
            foreach (var q in m_players.Values) q.Clear();
            count = 0;
        }

        public override void RecvMapChunkUpdate(MapChunkUpdate change) { m_map.Enqueue(change); count++; }
        public override void RecvMapTileUpdate(MapTileUpdate change) { m_map.Enqueue(change); count++; }
        public override void RecvFrameComplete() => frames++;

        public override void RecvPlayerStatusUpdate(int playerId, PlayerStatusUpdate change)
        {
            // A player's queue is made at the first status for that id; a repeated id adds to the
            // same queue in order.
            if (!m_players.TryGetValue(playerId, out var q)) m_players[playerId] = q = new Queue<DeferrableChange<PlayerController>>();
            q.Enqueue(change);
            count++;
        }
    }
}
