/*
 * Checks when a ChangeStream runs the records committed to it: a ready record on an empty queue
 * runs inside Commit, while others wait and run in commit order. The nested records append their
 * names to Stream.applied, which is where the tests read the execution order. Two clocks are moved
 * by hand: host.Step lets the streams retry their queues, and FrameCounter.Tick advances the frame
 * that frame changes wait for.
 */
using Engine;
using Game.world;

namespace Game.Tests.session;

public sealed class ChangeStreamTests
{
    public sealed class Stream : ChangeStream<Stream>
    {
        public readonly List<string> applied = new();
    }

    private sealed class Plain : DeferrableChange<Stream>
    {
        public string name = "";
        /// <summary>
        /// Cleared to make the record block its queue; readiness is asked again on later steps, so
        /// setting it back is enough to release it.
        /// </summary>
        public bool ready = true;
        public override void Execute(Stream data) => data.applied.Add(name);
        public override bool IsReady(Stream data, bool first) => ready;
    }

    private sealed class Framed : FrameChange<Stream>
    {
        public string name = "";
        public override void Execute(Stream data) => data.applied.Add(name);
        public override bool IsReadyInFrame(Stream data, bool first) => true;
    }

    private sealed class Unhandled : DeferrableChange<Stream>
    {
        /// <summary>
        /// Passes itself back to the stream, which has no handler for this type and throws
        /// NotImplementedException.
        /// </summary>
        public override void Execute(Stream data) => data.Execute(this);
        public override bool IsReady(Stream data, bool first) => true;
    }

    private static HeadlessHost Host(out Stream a, out Stream b)
    {
        var host = Wire.HostWithPreUpdate(out _);
        // The counter is static, so ticks from an earlier test would otherwise carry over.
        FrameCounter.Reset();
        a = new GameObject("a").AddComponent<Stream>();
        b = new GameObject("b").AddComponent<Stream>();
        return host;
    }

    [Fact]
    public void ReadyRecordOnEmptyStreamRunsInsideCommit()
    {
        using var host = Host(out var a, out var b);
        a.Commit(new Plain { name = "x" });
        Assert.Equal(new[] { "x" }, a.applied);
        // commit ids count per stream
        b.Commit(new Plain { name = "y" });
        Assert.Equal(1, a.latestCommitId);
        Assert.Equal(1, b.latestCommitId);
    }

    [Fact]
    public void HeadThatIsNotReadyHoldsBackLaterRecords()
    {
        using var host = Host(out var a, out _);
        var head = new Plain { name = "head", ready = false };
        a.Commit(head);
        // Ready itself, yet it has to wait because running it now would overtake the head.
        a.Commit(new Plain { name = "always" });
        host.Step(3);
        Assert.Empty(a.applied);
        Assert.Equal(1, a.pendingCommitId);

        head.ready = true;
        host.Step();
        Assert.Equal(new[] { "head", "always" }, a.applied);
        Assert.False(a.hasPendingCommit);
    }

    [Fact]
    public void FrameChangesWaitForTheNextTick()
    {
        using var host = Host(out var a, out _);
        for (int i = 0; i < 5; i++) FrameCounter.Tick();
        a.Commit(new Framed { name = "f1" });
        a.Commit(new Plain { name = "p" });
        // Ten host steps without a tick release nothing: f1 was committed after five ticks and
        // needs a sixth, and p, though ready, waits behind it.
        host.Step(10);
        Assert.Empty(a.applied);

        FrameCounter.Tick();
        host.Step();
        Assert.Equal(new[] { "f1", "p" }, a.applied);
    }

    [Fact]
    public void DisabledStreamQueuesAndResumesWhenEnabled()
    {
        using var host = Host(out var a, out _);
        a.Commit(new Framed { name = "f" });
        a.enabled = false;
        FrameCounter.Tick();
        host.Step(3);
        a.Commit(new Framed { name = "g" });
        Assert.Empty(a.applied);

        a.enabled = true;
        // The earlier tick came before g was committed, so g needs this one; a single step then
        // runs both.
        FrameCounter.Tick();
        host.Step();
        Assert.Equal(new[] { "f", "g" }, a.applied);
    }

    [Fact]
    public void DequeueTakesTheHeadWithoutRunningIt()
    {
        using var host = Host(out var a, out _);
        a.Commit(new Framed { name = "f" });
        Assert.True(a.TryDequeuePendingCommit(out var change));
        Assert.Equal("f", ((Framed)change!).name);
        Assert.False(a.TryDequeuePendingCommit(out _));
    }

    [Fact]
    public void RecordWithoutHandlerFailsAndIsNotQueued()
    {
        using var host = Host(out var a, out _);
        Assert.Throws<NotImplementedException>(() => a.Commit(new Unhandled()));
        Assert.False(a.hasPendingCommit);
        // The id is used up even though the record threw and was not queued.
        Assert.Equal(1, a.latestCommitId);
    }

    [Fact]
    public void ChunkRunsAtOnceButWaitsBehindATileChange()
    {
        using var host = Host(out var a, out _);
        a.Commit(new Plain { name = "chunk1" });
        a.Commit(new Framed { name = "tile" });
        a.Commit(new Plain { name = "chunk2" });
        Assert.Equal(new[] { "chunk1" }, a.applied);
        FrameCounter.Tick();
        host.Step();
        Assert.Equal(new[] { "chunk1", "tile", "chunk2" }, a.applied);
    }
}
