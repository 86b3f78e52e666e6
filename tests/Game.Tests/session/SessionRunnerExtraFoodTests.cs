/*
 * Runs the session runner headless against its local world and reads its printed lines to check
 * the order of events: lobby, extra food panel, then game. The test steps the run itself, so it
 * can also look into the live scene for the ticker. StepUntil drives both waits, and Lines turns
 * the output so far into a list.
 */
using Engine;
using Game.@interface;
using Game.Tests.world;
using SessionRunner;

namespace Game.Tests.session;

/// <summary>SessionRunner's Extra Food panel before the session, and the local world's broadcast in the session's ticker.</summary>
public sealed class SessionRunnerExtraFoodTests
{
    /// <summary>
    /// A watched commercial earns item 808 and the panel goes on to offer the next food, so two
    /// prompts appear. A cancelled one earns nothing and stops after the first prompt. With no ads
    /// there is a notice instead of an offer.
    /// </summary>
    [Theory]
    [InlineData("watched", "[808]", new[] { "Play a commercial to get a wild onion for your next game.", "Play a commercial to get a carrot for your next game." })]
    [InlineData("cancelled", "[]", new[] { "Play a commercial to get a wild onion for your next game." })]
    [InlineData("none", "[]", new[] { "No Ads Available" })]
    public void The_panel_comes_first_then_the_session_whose_ticker_scrolls_the_local_worlds_broadcast(string outcome, string items, string[] panelLines)
    {
        var options = RunnerOptions.Parse(new[] { "--local-world", "--extra-food", outcome });
        Assert.Null(options.error);
        var output = new StringWriter();
        using var run = RunnerProgram.StartHeadless(options, output, WorldFixture.AssetsPath);

        Assert.True(StepUntil(run, () => run.game.scene == Game.session.GameScene.kName), "the session did not start");
        var lines = Lines(output);
        Assert.Equal("scene: lobby", lines[0]);
        Assert.Equal(panelLines, lines.Where(l => l.StartsWith("extra food: ", StringComparison.Ordinal)).Select(l => l["extra food: ".Length..]));
        Assert.Contains("extra food items: " + items, lines);
        // The items must be settled before the game scene starts, since they are meant for that
        // very game.
        Assert.True(lines.IndexOf("extra food items: " + items) < lines.IndexOf("scene: game"));

        // The display polls the local world's operator service 5 s after it started, and scrolls its broadcast.
        BroadcastUIControl? ticker = null;
        // The lookup is repeated on each step until the game's UI exists. After that the found
        // ticker is kept and just its display state is polled.
        Assert.True(StepUntil(run, () => (ticker ??= EngineObject.FindObjectOfType<GameUIController>()?.scrollText) is { isDisplaying: true }),
            "the ticker shows nothing");
        Assert.Equal(LocalWorld.kBroadcastText, ticker!.message!.text.Trim());
    }

    /// <summary>
    /// A missing value and an unknown one are both reported through the error property rather than
    /// by an exception.
    /// </summary>
    [Theory]
    [InlineData("--local-world --extra-food")]
    [InlineData("--local-world --extra-food maybe")]
    public void Refuses_an_unknown_outcome(string line) => Assert.NotNull(RunnerOptions.Parse(line.Split(' ')).error);

    /// <summary>Steps the run (which presses the panel's buttons) until the condition holds, letting real time pass for the sockets.</summary>
    private static bool StepUntil(RunnerProgram.HeadlessRun run, Func<bool> condition, double seconds = 20)
    {
        // The limit is wall-clock time, not a number of steps, because the sockets and the
        // broadcast poll need real time to pass.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < end)
        {
            run.Step();
            Thread.Sleep(1);
        }
        // Asks once more, so a condition met by the last step before the deadline still counts. It
        // may therefore run again after having been true and must bear repeating.
        return condition();
    }

    /// <summary>
    /// Takes a snapshot of the output so far. Trimming also removes the carriage returns of Windows
    /// line ends, and blank lines are dropped.
    /// </summary>
    private static List<string> Lines(StringWriter output) =>
        output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
}
