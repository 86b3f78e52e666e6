/*
 * Runs the session runner from command line to exit code and checks the lines it prints. One test
 * uses a scripted server and compares the printed login with what the server received; another
 * uses the runner's own local world, once as a player and once as an observer. Options are parsed
 * first, and a non-null error means the command line was refused, so each run checks that before
 * it starts.
 */
using System.Text;
using System.Text.Json;
using Game.Tests.world;
using SessionRunner;

namespace Game.Tests.session;

public sealed class SessionRunnerTests
{
    [Fact]
    public void PrintsTheLinesItSendsAndTheScenesUntilTheSessionEnds()
    {
        using var server = new ScriptedGameServer();
        // The greeting must come first and ACCEPTED must wait for one line from the client, which
        // is the login. After the pause the script ends and the connection closes, which takes the
        // runner to the death scene.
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
        // The two ids are joined by a bar, followed by a 40-digit hexadecimal field. The double
        // space is an empty field before the closing base64 one, so the spacing matters.
        Assert.Matches("^> LOGIN u-1\\|sdk-2 [0-9A-F]{40} dummy 0  [A-Za-z0-9+/=]+$", lines[1]);
        Assert.Equal("scene: death", lines[^1]);
        // Cutting the prefixes "C: " and "> " leaves the bare line on both sides. Single also
        // proves that the client sent nothing besides the login.
        Assert.Equal(("LOGIN", server.transcript.Single(l => l.StartsWith("C: ", StringComparison.Ordinal))[3..]), ("LOGIN", lines[1][2..]));
        // The password must not show up in the output. The login line is exempt because its base64
        // field could contain these two letters by chance.
        Assert.DoesNotContain(lines, l => l.Contains("pw", StringComparison.Ordinal) && !l.StartsWith("> LOGIN", StringComparison.Ordinal));
    }

    // An observer's world holds only the living: nobody plays the own player while an observer watches.
    [Theory]
    [InlineData(null, 12, "(0, 0)", "12 13 14 15", " own")]
    [InlineData(13, 13, "(2, -1)", "13 14 15", "")]
    public void TheLocalWorldServesItsPlayersObjectsAndCompanionToAPlayerOrAnObserver(int? observe, int followed, string at, string players, string own)
    {
        var args = new List<string> { "--local-world", "--seconds", "3" };
        if (observe is { } id) args.AddRange(new[] { "--observe", id.ToString() });
        var options = RunnerOptions.Parse(args);
        Assert.Null(options.error);
        var output = new StringWriter();

        Assert.Equal(0, RunnerProgram.RunHeadless(options, output, WorldFixture.AssetsPath));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("scene: game", lines.First(l => l.StartsWith("scene: ", StringComparison.Ordinal)));
        var sent = lines.Single(l => l.StartsWith("> LOGIN ", StringComparison.Ordinal))[2..];
        // The line printed as sent must equal the line the local world says it got, once both
        // prefixes are cut off.
        Assert.Equal(sent, lines.Single(l => l.StartsWith("server got: LOGIN ", StringComparison.Ordinal))["server got: ".Length..]);
        var fields = sent.Split(' ');
        Assert.Equal("local|local", fields[1]);
        // The last login field is base64 over JSON. A player sends mode 0 with targetId -1, while
        // observing player 13 gives mode 1 with targetId 13.
        var extra = JsonDocument.Parse(Encoding.ASCII.GetString(Convert.FromBase64String(fields[^1]))).RootElement;
        Assert.Equal((observe is null ? 0 : 1, observe ?? -1), (extra.GetProperty("mode").GetInt32(), extra.GetProperty("targetId").GetInt32()));

        var world = lines.Single(l => l.StartsWith("world: ", StringComparison.Ordinal));
        // Playing follows player 12 at (0, 0). Observing 13 moves the view to (2, -1) and leaves
        // 12 out of the list.
        Assert.StartsWith($"world: player {followed} at {at}; players {players}; objects ", world, StringComparison.Ordinal);
        foreach (var thing in new[] { "30 at (-2, 1)", "292[33] at (-1, 2)", "33 at (-1, 1)", "336 at (0, -2)", "floors 1501 ×9" })
            Assert.Contains(thing, world, StringComparison.Ordinal);
        // The dog is marked as own when its owner 12 is being played. For the observer the line
        // ends without that mark.
        Assert.EndsWith($"; companions 40 \"Rex\" 1645 at (-1, 0){own}", world, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first three rows misuse the local world options, the next two lack a server or its port,
    /// and 70000 exceeds the highest port, 65535. The last four give complete connection options,
    /// so it is the switches after them that are refused.
    /// </summary>
    [Theory]
    [InlineData("--local-world --server h:1")]
    [InlineData("--local-world --observe")]
    [InlineData("--local-world --observe twelve")]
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
