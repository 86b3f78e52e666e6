using Game.Tests.world;
using SessionRunner;
using Testing;

namespace Game.Tests.session;

public sealed class SessionRunnerTests
{
    [Fact]
    public void PrintsTheLinesItSendsAndTheScenesUntilTheSessionEnds()
    {
        using var server = new ScriptedGameServer();
        server.SendText("SN\n0\n77\n20\nsrv\nlin\n").ExpectAny().SendText("ACCEPTED\n")
            .SendMapChunk(2, 1, 0, 0, "0 33")
            .SendText("PU\n12 19 1 0 0 0 0 0 0 0 0 0 20.5 1 0 0 0 20.5 0.1 3.75 0;0;0;0;0;0;0 0 0 -1\n")
            .SendFrameComplete()
            .Pause(TimeSpan.FromMilliseconds(300))
            .Start();
        var options = RunnerOptions.Parse(new[]
        {
            "--server", "127.0.0.1:" + server.port, "--uid", "u-1", "--password", "pw", "--sdk-uid", "sdk-2", "--seconds", "20",
        });
        Assert.Null(options.error);
        var output = new StringWriter();

        Assert.Equal(0, RunnerProgram.RunHeadless(options, output, WorldFixture.AssetsPath));
        server.WaitDone();
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("scene: game", lines[0]);
        Assert.Matches("^> LOGIN u-1\\|sdk-2 [0-9A-F]{40} dummy 0  [A-Za-z0-9+/=]+$", lines[1]);
        Assert.Equal("scene: death", lines[^1]);
        Assert.Equal(("LOGIN", server.transcript.Single(l => l.StartsWith("C: ", StringComparison.Ordinal))[3..]), ("LOGIN", lines[1][2..]));
        Assert.DoesNotContain(lines, l => l.Contains("pw", StringComparison.Ordinal) && !l.StartsWith("> LOGIN", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--uid u --password p --sdk-uid s")]
    [InlineData("--server nohost --uid u --password p --sdk-uid s")]
    [InlineData("--server h:70000 --uid u --password p --sdk-uid s")]
    [InlineData("--server h:1 --uid u --password p --sdk-uid s --screenshot a.png")]
    [InlineData("--server h:1 --uid u --password p --sdk-uid s --frames 3")]
    [InlineData("--server h:1 --uid u --password p --sdk-uid s --stay --seconds 5")]
    [InlineData("--server h:1 --uid u --password p --sdk-uid s --window --stay")]
    public void RefusesIncompleteCommandLines(string line) =>
        Assert.NotNull(RunnerOptions.Parse(line.Split(' ')).error);
}
