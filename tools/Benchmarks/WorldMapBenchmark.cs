using BenchmarkDotNet.Attributes;
using Engine;
using Game.world;

namespace Benchmarks;

/// <summary>
/// Committing a full 64x64 map chunk with an object in every cell into the window: from an empty window
/// (every view taken from the pools) and as a recentring by one row (views reused, one row replaced).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WorldMapBenchmark
{
    private HeadlessHost m_host = null!;
    private WorldMap m_map = null!;
    private MapChunkUpdate m_full = null!;
    private MapChunkUpdate m_shifted = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(assetsPath: BenchAssets.path);
        new GameObject("Object Manager").AddComponent<ObjectManager>();
        m_map = new GameObject("World Map").AddComponent<WorldMap>();
        m_host.Step();
        m_full = Chunk(-32, -32, (x, y) => (x + y) % 3 == 0 ? "0:1500:292,31,33" : (x + y) % 3 == 1 ? "0:0:33" : "1:0:31");
        m_shifted = Chunk(-32, -31, (x, y) => (x + y) % 3 == 0 ? "0:1500:292,31,33" : (x + y) % 3 == 1 ? "0:0:33" : "1:0:31");
        // Fill the pools once, so iterations measure the window and not first-time copies.
        m_map.Commit(m_full);
        m_map.Reset();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public int CommitFullChunkIntoEmptyWindow()
    {
        m_map.Reset();
        m_map.Commit(m_full);
        return m_map.center.x;
    }

    [Benchmark]
    public int RecentreByOneRow()
    {
        m_map.Commit(m_shifted);
        m_map.Commit(m_full);
        return m_map.center.y;
    }

    private static MapChunkUpdate Chunk(int x0, int y0, Func<int, int, string> cell)
    {
        var tokens = new List<string>(4096);
        for (var y = y0; y < y0 + 64; y++)
            for (var x = x0; x < x0 + 64; x++) tokens.Add(cell(x & 0xFFFF, y & 0xFFFF));
        return new MapChunkUpdate { wdPosX = x0, wdPosY = y0, chunkWidth = 64, chunkHeight = 64, chunkData = string.Join(" ", tokens) };
    }
}
