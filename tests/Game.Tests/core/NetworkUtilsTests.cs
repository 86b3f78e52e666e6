/*
 * Checks the ping routine, which reports once through a callback with an error code and a time.
 * Code 0 means that the ping ended, 1 that the address was refused and 2 that the name lookup gave
 * no address. The tests swap in a fake ping and resolver through static hooks and run the routine
 * on a ServerExtraInfoManager, which serves here only as a component that can host coroutines.
 */
using System.Net;
using Engine;
using Game.core;

namespace Game.Tests.core;

public sealed class NetworkUtilsTests
{
    /// <summary>
    /// The test decides when the ping is done, so it can hold the routine in its waiting state.
    /// </summary>
    private sealed class FakePing : IPingOperation
    {
        public bool isDone { get; set; }
        public int time { get; set; }
    }

    [Fact]
    public void PingsLiteralsAtOnceAndResolvedNamesAfterTheLookup()
    {
        using var host = new HeadlessHost();
        var pinged = new List<string>();
        var ping = new FakePing { time = 23 };
        NetworkUtils.pingFactory = ip => { pinged.Add(ip); return ping; };
        var results = new List<(int, int)>();
        var runner = new GameObject("rows").AddComponent<ServerExtraInfoManager>();

        runner.StartCoroutine(NetworkUtils.Ping("127.0.0.1", (e, t) => results.Add((e, t))));
        Assert.Equal(new[] { "127.0.0.1" }, pinged); // no lookup: the ping starts inside the first step
        host.Step(3);
        Assert.Empty(results); // the routine waits as long as the ping is not done
        ping.isDone = true;
        host.Step();
        Assert.Equal(new[] { (0, 23) }, results);

        // Two addresses come back and only the first is pinged. The shared fake ping is already
        // done, so the result follows as soon as the lookup has been noticed.
        NetworkUtils.dnsResolver = name => Task.FromResult(new[] { IPAddress.Parse("10.1.2.3"), IPAddress.Parse("10.9.9.9") });
        runner.StartCoroutine(NetworkUtils.Ping("game.example", (e, t) => results.Add((e, t))));
        Assert.True(host.StepUntil(() => results.Count == 2));
        Assert.Equal("10.1.2.3", pinged[^1]);
        Assert.Equal((0, 23), results[^1]);

        runner.StartCoroutine(NetworkUtils.Ping("::1", (e, t) => results.Add((e, t))));
        // Checked without a step in between: an IPv6 literal needs no lookup either.
        Assert.Equal("::1", pinged[^1]);
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("not a host!", 1)]
    [InlineData("nowhere.invalid", 2)]
    [InlineData("empty.invalid", 2)]
    public void ErrorsOfTheAddress(string address, int error)
    {
        using var host = new HeadlessHost();
        // No row may get as far as a ping, so the factory throws if it is called.
        NetworkUtils.pingFactory = _ => throw new InvalidOperationException("must not ping");
        // Code 2 covers both a lookup that fails and one that succeeds with an empty list.
        NetworkUtils.dnsResolver = name => name == "empty.invalid"
            ? Task.FromResult(Array.Empty<IPAddress>())
            : Task.FromException<IPAddress[]>(new System.Net.Sockets.SocketException(11001));
        var results = new List<(int, int)>();
        new GameObject("row").AddComponent<ServerExtraInfoManager>().StartCoroutine(NetworkUtils.Ping(address, (e, t) => results.Add((e, t))));
        if (error == 1) Assert.Equal(new[] { (1, 0) }, results); // within the first step
        Assert.True(host.StepUntil(() => results.Count == 1));
        Assert.Equal(new[] { (error, 0) }, results);
    }

    [Fact]
    public void ThePlatformPingEndsWithOrWithoutAReply()
    {
        using var host = new HeadlessHost();
        var results = new List<(int, int)>();
        new GameObject("row").AddComponent<ServerExtraInfoManager>().StartCoroutine(NetworkUtils.Ping("127.0.0.1", (e, t) => results.Add((e, t))));
        Assert.True(host.StepUntil(() => results.Count == 1, 10));
        Assert.Equal(0, results[0].Item1); // a machine without ICMP gives a negative time instead of a reply time
    }
}
