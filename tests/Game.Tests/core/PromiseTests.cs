/*
 * Pins down how Promise and its generic form settle and pass results along a chain. Handlers run
 * synchronously in these tests: there is no host and no frame stepping, so a log or state can be
 * checked on the line after a settle. Steps write to a log list, whose content proves both which
 * handlers ran and in what order. Only the last test needs a LogCapture, since Done reports
 * through the log.
 */
using Engine;
using Game.core;

namespace Game.Tests.core;

public sealed class PromiseTests
{
    [Fact]
    public void HandlersRunWhenResolvedInOrderAndAtOnceWhenAlreadySettled()
    {
        var log = new List<string>();
        var p = Promise.Pending(out var resolve, out _);
        p.Then(() => log.Add("first"));
        p.Then(() => log.Add("second"));
        Assert.Empty(log);
        resolve();
        Assert.Equal(new[] { "first", "second" }, log);
        p.Then(() => log.Add("late"));
        Assert.Equal("late", log[^1]);

        var sync = new Promise((res, _) => res());
        Assert.Equal(EPromiseState.Resolved, sync.state);
    }

    [Fact]
    public void ChainedStepsWaitForTheirInnerPromises()
    {
        var log = new List<string>();
        Action? resolveInner = null;
        // The first step runs while the chain is still being built, which logs "a" and assigns
        // resolveInner. The later steps wait on that inner promise, so end stays pending until it
        // is resolved.
        var end = Promise.Resolved()
            .Then(() => { log.Add("a"); return Promise.Pending(out resolveInner, out _); })
            .Then(() => log.Add("b"))
            .Then(() => Promise<int>.Resolved(41))
            .Then(v => Promise<string>.Resolved((v + 1).ToString()));
        Assert.Equal(new[] { "a" }, log);
        Assert.Equal(EPromiseState.Pending, end.state);
        resolveInner!();
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.Equal("42", end.value);
    }

    [Fact]
    public void RejectionSkipsStepsUntilCaughtAndOnlyTheFirstSettleCounts()
    {
        var log = new List<string>();
        var p = new Promise((res, rej) =>
        {
            // The rejection settles the promise, so the res call after it has no effect and the
            // state stays Rejected.
            rej(new InvalidOperationException("no"));
            res();
        });
        Assert.Equal(EPromiseState.Rejected, p.state);
        // Catch turns the rejection back into a resolved promise, which is why the last step runs.
        var after = p.Then(() => log.Add("skipped")).Catch(e => log.Add(e.Message)).Then(() => log.Add("after"));
        Assert.Equal(new[] { "no", "after" }, log);
        Assert.Equal(EPromiseState.Resolved, after.state);

        // A throwing resolver or step rejects.
        Assert.Equal("boom", new Promise((_, _) => throw new Exception("boom")).rejection!.Message);
        var failed = Promise<int>.Resolved(1).Then(_ => throw new Exception("step"));
        Assert.Equal("step", failed.rejection!.Message);
        Assert.Throws<InvalidOperationException>(() => Promise<int>.Rejected(new Exception()).value);
    }

    [Fact]
    public void DoneLogsARejectionNobodyHandled()
    {
        using var logs = new LogCapture();
        Promise.Rejected(new InvalidOperationException("unhandled step")).Then(() => { }).Done();
        Assert.True(logs.Contains("unhandled step", ELogLevel.Error));
        var handled = "";
        Promise.Rejected(new Exception("mine")).Done(() => { }, e => handled = e.Message);
        Assert.Equal("mine", handled);
        Assert.False(logs.Contains("mine"));
    }
}
