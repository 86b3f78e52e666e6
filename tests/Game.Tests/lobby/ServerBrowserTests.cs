/*
 * Drives the server browser window in a headless game and reads the rendered rows, texts and
 * buttons back. A test fills the stub's server list, ping table and extra-information pages in the
 * LobbyKit callback, which has to happen before the window opens, and then calls OpenBrowser.
 * Extra information and pings come in later than the rows, so tests that need them step the game
 * until the texts or priorities change. Selection is checked from both ends: the toggles and
 * buttons of the window, and the selected server and stored id of the manager. The last two
 * theories need no game: they call the ping text and the eligibility expression directly.
 */
using Engine;
using Engine.UI;
using Game.core;
using Game.lobby;
using static Game.lobby.GameServerInfoRowController;

namespace Game.Tests.lobby;

/// <summary>The game-server browser over the stubs' lists: groups, order, marks, pings, the total row and the selection.</summary>
public sealed class ServerBrowserTests
{
    /// <summary>
    /// Evaluated at each use, not stored, so a lambda that fills the list gets the version as it
    /// stands at that moment.
    /// </summary>
    private static string current => LobbyKit.current;

    /// <summary>
    /// Within a tier the client's language (ja) comes first, then servers that name no language,
    /// then the other languages by code, en before zh. Servers of one language go by fetched
    /// priority and id. The list is added in another order, so a browser that kept the arrival
    /// order would fail.
    /// </summary>
    [Fact]
    public void RowsAreGroupedByTierAndSortedByLanguagePriorityAndId()
    {
        using var kit = new LobbyKit(k =>
        {
            var one = k.extra.Serve("one.json", priority: 1, shortDescription: "Slow days");
            var zero = k.extra.Serve("zero.json", priority: 0, name: "Morning", longDescription: "https://example.com/rules");
            var gone = k.extra.Missing("gone.json");
            k.head.serverList
                .Add(new("ko-tier1-b", 1, version: current, language: "ko", tier: 1, extraAddr: gone))
                .Add(new("zh", 1, version: current, language: "zh"))
                .Add(new("en-1", 1, version: current, language: "en", extraAddr: one))
                .Add(new("en-0", 1, version: current, language: "en", extraAddr: zero))
                .Add(new("none-b", 1, version: current))
                .Add(new("none-a", 1, version: current, withClassifier: false))
                .Add(new("ja", 1, version: current, language: "ja"))
                .Add(new("ko-tier1", 1, version: current, language: "ko", tier: 1));
        }, language: "ja");
        // Priorities and clickable descriptions arrive with the extra information, after the rows
        // exist. Reading the order before both en rows have theirs would test a half-sorted list;
        // the two further frames let the groups settle.
        var browser = kit.OpenBrowser();
        Assert.True(kit.game.StepUntil(() => kit.Row("en-0").priority == 0 && kit.Row("en-1").priority == 1 && kit.Row("en-0").descriptionClickable, LobbyKit.kWait));
        kit.game.host.Step(2);

        // The total row has a group of its own, last.
        Assert.Equal(new[] { 0, 1, int.MaxValue }, browser.listRoot!.children.Select(c => c.GetComponent<GameServerGroupUIController>()!.tier));
        Assert.Same(browser.sumRow!.transform.parent, browser.groups.Single(g => g.tier == int.MaxValue).childrenRoot);
        // none-a has no classifier at all and still stands in tier 0 beside none-b, whose
        // classifier names no language.
        var tier0 = browser.groups[0].childrenRoot!.children.Select(c => GameServerInfoRowController.NameOf(c.GetComponent<GameServerInfoRowController>()!.server!));
        Assert.Equal(new[] { "ja", "none-a", "none-b", "en-0", "en-1", "zh" }, tier0);
        Assert.Equal("Morning", kit.Row("en-0").serverIdText!.text);
        Assert.Equal("Slow days", kit.Row("en-1").descriptionText!.text);
        // one.json gives a short description but no long one, so there is nothing for a click to
        // open.
        Assert.False(kit.Row("en-1").descriptionClickable);

        // Extra information that cannot be fetched leaves a red mark and a warning.
        Assert.True(kit.game.StepUntil(() => kit.Row("ko-tier1-b").descriptionText!.text == kFailedText, LobbyKit.kWait));
        Assert.True(kit.game.logs.Contains("Fail to retrieve extra info: HTTP/1.1 404 Not Found"));
        Assert.False(kit.Row("ko-tier1-b").descriptionClickable);

        // A web address as the long description opens in the browser.
        kit.Row("en-0").OnDescriptionClicked();
        Assert.Contains("https://example.com/rules", kit.game.host.headlessPlatform.openedUrls);
    }

    /// <summary>
    /// The three pings sit on colour limits: 250 is the last blue value, 251 the first purple and
    /// 401 the first red. Rows that name no host get 100 ms, which is still green.
    /// </summary>
    [Fact]
    public void MarksStatesLoadsAndPingsShowWhatEachServerIs()
    {
        using var kit = new LobbyKit(k =>
        {
            k.pings["127.0.0.2"] = 250;
            k.pings["127.0.0.3"] = 251;
            k.pings["127.0.0.4"] = 401;
            k.head.serverList
                .Add(new("fast", 1, version: current, players: 10, observers: 1, maxPlayers: 50))
                .Add(new("blue", 1, host: "127.0.0.2", version: current, players: 20, maxPlayers: 20))
                .Add(new("purple", 1, host: "127.0.0.3", version: current, maxPlayers: 0))
                .Add(new("red", 1, host: "127.0.0.4", version: current, maxPlayers: 0, shutdown: true))
                .Add(new("newer", 1, version: "99999999", maxPlayers: 0))
                .Add(new("older", 1, version: "0", maxPlayers: 0))
                .Add(new("preview", 1, version: current, online: 1, maxPlayers: 0))
                .Add(new("preview-40", 1, version: current, online: 1, maxPlayers: 40))
                .Add(new("event", 1, version: current, ticket: 1, maxPlayers: 0))
                .Add(new("veteran", 1, version: current, expression: "totalSessions >= 3", maxPlayers: 0))
                .Add(new("broken", 1, version: current, expression: "Abs(totalSessions) > 1", maxPlayers: 0));
        });
        kit.OpenBrowser();
        // These four rows are awaited because their texts are compared below. The placeholder
        // "..." stands until the answer is in, so without the wait the comparison would race the
        // pings.
        Assert.True(kit.game.StepUntil(() => kit.Row("red").pingTimeText!.text != "..." && kit.Row("purple").pingTimeText!.text != "..."
            && kit.Row("blue").pingTimeText!.text != "..." && kit.Row("fast").pingTimeText!.text != "...", LobbyKit.kWait));

        Assert.Equal("<color=green>100 ms</color>", kit.Row("fast").pingTimeText!.text);
        Assert.Equal(kBlue + "250 ms" + kEnd, kit.Row("blue").pingTimeText!.text);
        Assert.Equal(kPurple + "251 ms" + kEnd, kit.Row("purple").pingTimeText!.text);
        Assert.Equal(kRed + "401 ms" + kEnd, kit.Row("red").pingTimeText!.text);
        Assert.Equal("", kit.Row("preview").pingTimeText!.text);
        // The load counts observers with the players: 10 + 1 = 11 of 50.
        Assert.Equal("11 / 50", kit.Row("fast").serverLoadText!.text);
        Assert.Equal("", kit.Row("preview").serverLoadText!.text);
        // A preview server with a limit shows a dash for its load, while one whose limit is 0
        // shows nothing.
        Assert.Equal("- / 40", kit.Row("preview-40").serverLoadText!.text);
        Assert.Equal("<color=green>running</color>", kit.Row("fast").serverStateText!.text);
        Assert.Equal(kRed + "shutting down" + kEnd, kit.Row("red").serverStateText!.text);
        Assert.Equal("(newer)", kit.Row("newer").serverVersionText!.text);
        Assert.Equal("(older)", kit.Row("older").serverVersionText!.text);
        Assert.Equal(kBlue + "event" + kEnd, kit.Row("event").serverIdText!.text);
        // The total adds up what the rows report: 10 + 1 + 20 = 31 people and 50 + 20 + 40 = 110
        // places. The 40 places of preview-40 count although its own load shows as a dash.
        Assert.Equal(kNavy + "31 / 110" + kEnd, kit.browser.sumRow!.serverLoadText!.text);
        Assert.Equal("", kit.browser.sumRow.pingTimeText!.text);

        // A full server (blue, 20 of 20) can still be chosen. Ruled out are the one shutting down,
        // those of another version, the previews, and the two whose expression is not met or
        // cannot be evaluated. Sorting the names keeps the check independent of row order.
        var usable = kit.browser.rows.Where(r => r.MaybeSelected()).Select(r => GameServerInfoRowController.NameOf(r.server!));
        Assert.Equal(new[] { "blue", "event", "fast", "purple" }, usable.OrderBy(n => n, StringComparer.Ordinal));
        Assert.False(kit.browser.sumRow.MaybeSelected());
        // A faulty expression is logged and counts as not eligible; the exception does not stop
        // the other rows from being built.
        Assert.True(kit.game.logs.Contains("GameServerClassifier.CanUserPlay failed due to exception: unknown function Abs"));

        // A row that cannot be chosen does not take a click.
        kit.game.ui.Click(kit.Row("newer").selectToggle!);
        Assert.Null(kit.manager.selected);
        Assert.False(kit.browser.playButton!.interactable);
    }

    [Fact]
    public void AServerOfTheClientsVersionCanBeChosenAfterARunThatSetAnotherVersion()
    {
        // The last test's run set a version of its own; the next kit's list is filled before its game starts.
        using (HeadlessGame.Start(SceneNames.kLobby)) VersionManager.instance.data = VersionManager.DataVersionIn(HeadlessGame.packedAssetsPath) + 1;
        // The version is read inside this lambda, before the kit's game runs. If it still gave the
        // number left behind above, one more than the packed data's, the row would count as
        // another version's and its toggle would be off.
        using var kit = new LobbyKit(k => k.head.serverList.Add(new("a", 1, version: current)));
        kit.OpenBrowser();
        var toggle = kit.Row("a").selectToggle!;
        Assert.True(toggle.interactable, "a server of the client's own version reads as of another");
        kit.game.ui.Click(toggle);
        Assert.Equal("a", GameServerInfoRowController.NameOf(kit.manager.selected!));
    }

    [Fact]
    public void TheButtonsStandCentredWithoutTheHiddenObserveAndTheTotalRowOffersNoBoxToTick()
    {
        using var kit = new LobbyKit(k => k.head.serverList.Add(new("a", 1, version: current)));
        var browser = kit.OpenBrowser();
        kit.game.host.Step();
        // Equal margins at the two ends and equal gaps between the three visible buttons together
        // mean the row is centred. A hidden observe button that still took up its place would
        // upset one of the two, beyond the half pixel allowed.
        var window = browser.transform.Find("Window")!.GetComponent<RectTransform>()!.screenRect;
        var (play, rebirth, cancel) = (browser.playButton!.Rect().screenRect, browser.rebirthButton!.Rect().screenRect, browser.cancelButton!.Rect().screenRect);
        Assert.False(browser.observeButton!.gameObject.activeSelf);
        Assert.Equal(play.xMin - window.xMin, window.xMax - cancel.xMax, 0.5f);
        Assert.Equal(rebirth.xMin - play.xMax, cancel.xMin - rebirth.xMax, 0.5f);

        // activeInHierarchy also turns false when a parent is switched off, so the check holds
        // whichever object hides the box. An ordinary row has to keep its box.
        var box = browser.sumRow!.selectToggle!.targetGraphic!;
        Assert.False(box.gameObject.activeInHierarchy);
        Assert.True(kit.Row("a").selectToggle!.targetGraphic!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void RowsSurviveRefreshesAndAVanishedSelectionDisablesPlay()
    {
        using var kit = new LobbyKit(k => k.head.serverList
            .Add(new("a", 1, version: current))
            .Add(new("b", 1, version: current)));
        var browser = kit.OpenBrowser();
        var a = kit.Row("a");
        var toggle = kit.Row("b").selectToggle!;
        // Taken before the click, so that the failure message can tell where the click was aimed
        // even if the layout has moved since.
        var aimedAt = toggle.Rect().screenRect.center;
        kit.game.ui.Click(toggle);
        kit.game.host.Step();
        Assert.True(kit.manager.selected is { } chosen && GameServerInfoRowController.NameOf(chosen) == "b", "the choice did not take; " + kit.ToggleState(toggle, aimedAt));
        Assert.True(browser.playButton!.interactable && browser.rebirthButton!.interactable);
        Assert.False(browser.observeButton!.gameObject.activeSelf);

        // The window asks for a new list every 10 seconds; rows of servers that stay listed are kept.
        kit.head.serverList.Clear();
        // Server a comes back as a new entry with the same id, b is gone and c is new. The row of
        // a must be the same object as before, which shows that rows are matched by server and not
        // rebuilt.
        kit.head.serverList.Add(new("a", 1, version: current)).Add(new("c", 1, version: current));
        kit.game.RunFor(GameServerBrowserUIController.kPullSeconds);
        kit.NextList();
        Assert.Same(a, kit.Row("a"));
        Assert.Equal(new[] { "a", "c" }, browser.rows.Select(r => GameServerInfoRowController.NameOf(r.server!)));
        Assert.Null(kit.manager.selected);
        // The default "?" tells an erased value from a missing key: the manager has to store an
        // empty string when the chosen server leaves the list.
        Assert.Equal("", PlayerPrefs.GetString(GameServerManager.kLastlyUsedServerIdTag, "?"));
        Assert.False(browser.playButton.interactable || browser.rebirthButton!.interactable);
        Assert.DoesNotContain(browser.rows, r => r.selectToggle!.isOn);

        // Hidden, it asks for nothing more.
        kit.game.ui.Click("Cancel");
        var asked = kit.head.listRequests.Count;
        // 25 seconds span two pull periods, so a window that went on asking while hidden would
        // raise the count.
        kit.game.RunFor(25);
        Assert.Equal(asked, kit.head.listRequests.Count);
    }

    [Fact]
    public void AListRequestThatTimesOutIsAskedAgainAndTheBrowserShowsItsAnswer()
    {
        using var kit = new LobbyKit(k => k.head.serverList.Add(new("a", 1, version: current)));
        // The pull that opening the window starts gets no answer within its time-out (engine time, which
        // headless frames run through in a moment); the stand-in has counted it all the same.
        kit.head.HoldListAnswers(1);
        kit.OpenBrowser();
        Assert.Contains(kit.game.logs.entries, e => e.message == "head server request failed: " + Game.core.WebRequest.kTimedOut);
        // One answer was held back, so the row below can only come from a later request.
        Assert.Equal(1, kit.head.heldListAnswers);
        Assert.Equal(new[] { "a" }, kit.browser.rows.Select(r => GameServerInfoRowController.NameOf(r.server!)));
        kit.game.ui.Click(kit.Row("a").selectToggle!);
        Assert.Equal("a", GameServerInfoRowController.NameOf(kit.manager.selected!));
    }

    /// <summary>
    /// 100 is the last green value and 101 the first blue, and 400 is still purple. Negative
    /// numbers are states, not times: -1 while the answer is awaited and -2 after a failure.
    /// </summary>
    [Theory]
    [InlineData(100, "<color=green>100 ms</color>")]
    [InlineData(0, "<color=green>0 ms</color>")]
    [InlineData(101, kBlue + "101 ms" + kEnd)]
    [InlineData(400, kPurple + "400 ms" + kEnd)]
    [InlineData(-1, "...")]
    [InlineData(-2, kFailedText)]
    public void PingTextsHaveTheColourOfTheirRange(int ms, string text) => Assert.Equal(text, GameServerInfoRowController.PingText(ms));

    /// <summary>
    /// Carries the three statistics an expression may name; the property names are the words used
    /// in the expressions.
    /// </summary>
    private sealed class Stats : IGameStatisticsProvider
    {
        public double totalSessionTime { get; init; }
        public float longestLivedAge { get; init; }
        public int totalSessions { get; init; }
    }

    /// <summary>
    /// With 3 sessions, age 30 and 7200 seconds, "!(totalSessionTime &lt; 3600)" is true because
    /// 7200 is not below 3600. A minus is accepted before a number but not before a name:
    /// "-totalSessions &lt; 0" would hold as -3 &lt; 0, yet it is refused. Arithmetic, function
    /// calls, strings and results that are not boolean are refused too.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("totalSessions >= 3 && longestLivedAge > 20.5", true)]
    [InlineData("!(totalSessionTime < 3600) || totalSessions == 0", true)]
    [InlineData("totalSessions != 3", false)]
    [InlineData("totalSessions > -1", true)]
    [InlineData("longestLivedAge >= -0.5 && totalSessionTime != -7200", true)]
    [InlineData("totalSessions < -1", false)]
    [InlineData("-totalSessions < 0", false)]
    [InlineData("--1 < 0", false)]
    [InlineData("(totalSessions > 5)", false)]
    [InlineData("unknown > 1", false)]
    [InlineData("Abs(-1) == 1", false)]
    [InlineData("totalSessions + 1 > 3", false)]
    [InlineData("1", false)]
    [InlineData("'a' == 'a'", false)]
    [InlineData("(", false)]
    [InlineData("", false)]
    public void EligibilityIsABooleanOverTheThreeStatistics(string expression, bool eligible)
    {
        var stats = new Stats { totalSessionTime = 7200, longestLivedAge = 30, totalSessions = 3 };
        var answer = new GameServerClassifier { expression = expression }.CanUserPlay(stats, null, out var error);
        Assert.Equal(eligible, answer);
        // False has two sources. The four expressions listed here are valid and evaluate to false,
        // so no error is expected; for the other ineligible ones the error must be set. A new
        // valid expression that comes out false has to be added to this list.
        Assert.Equal(!eligible && expression is not ("false" or "totalSessions != 3" or "(totalSessions > 5)" or "totalSessions < -1"), error is not null);
    }
}
