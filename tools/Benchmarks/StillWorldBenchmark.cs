using BenchmarkDotNet.Attributes;
using Engine;
using Testing;

namespace Benchmarks;

/// <summary>
/// One headless frame of a full 64x64 map window with an object in every cell and nothing moving: the
/// per-frame steps alone, and with the draw list of the game camera built as the desktop host does.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StillWorldBenchmark
{
    private HeadlessHost m_host = null!;
    private readonly FrameKeeper m_keeper = new();

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(assetsPath: BenchAssets.path);
        StillWorld.InHeadlessHost(m_host);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public int UpdateStillWindow()
    {
        m_host.renderer = null;
        m_host.Step();
        return Time.frameCount;
    }

    [Benchmark]
    public int UpdateAndDrawListOfStillWindow()
    {
        m_host.renderer = m_keeper;
        m_host.Step();
        return m_keeper.items;
    }
}
