/*
 * Checks the list of living players on two levels. Watching starts an observer session with five
 * players in three families, and the tests open the browser by its button, wait for families and
 * rows to fill in over several frames, and press rows and headers as a user would. Alone builds
 * the browser on a bare canvas instead, for tests that display a single row or family directly.
 * Groups and Rows read the controllers in child order, which is the order shown, so a position in
 * these lists also checks the sorting.
 */
using Engine;
using Engine.UI;
using Game.@interface;
using Game.world;
using static Game.Tests.@interface.HudSession;

namespace Game.Tests.@interface;

/// <summary>The player browser: families in name order, the own one open, rows with mark, name, id and age, and the switch of the watched player.</summary>
public sealed class PlayerBrowserTests
{
    /// <summary>
    /// These ids go with kOwn, which is 12: the expected row texts and the SWITCHTARGET line spell
    /// them out.
    /// </summary>
    private const int kBob = 13, kAnn = 14, kFar = 15, kCy = 16;

    /// <summary>
    /// Builds one message with a line for each player. A player left out of it, as kFar is in
    /// Watching, has no name and ends up in the "Nameless" family.
    /// </summary>
    private static string Names(params (int id, string given, string family)[] names) =>
        "NM\n" + string.Concat(names.Select(n => $"{n.id} {B64(n.given)} {B64(n.family)}\n"));

    /// <summary>An observer watching Ada Stone (12) beside Bob and Ann Stone, Cy Ash and a far player without a name.</summary>
    private static HudSession Watching() => new(20.5f, 60, true,
        [
            Status(id: kBob, x: 1, age: 34.2f, body: 347, secondsPerYear: 60),
            Status(id: kAnn, x: 2, age: 1.5f, secondsPerYear: 60),
            Status(id: kCy, x: 3, age: 50, secondsPerYear: 60),
            Status(id: kFar, x: 900, age: 23.7f, secondsPerYear: 60),
            Names((kOwn, "Ada", "Stone"), (kBob, "Bob", "Stone"), (kAnn, "Ann", "Stone"), (kCy, "Cy", "Ash")),
        ]);

    /// <summary>
    /// Reads the children afresh at each call, so a list taken earlier does not show families added
    /// since.
    /// </summary>
    private static List<ExpandableFamilyGroupController> Groups(PlayerBrowserUIController browser) =>
        Enumerable.Range(0, browser.listRoot!.childCount).Select(i => browser.listRoot.GetChild(i).GetComponent<ExpandableFamilyGroupController>()!).ToList();

    /// <summary>
    /// A collapsed family has no row children, so this is empty for it even when its title counts
    /// members.
    /// </summary>
    private static List<IndividualPlayerRowController> Rows(ExpandableFamilyGroupController group) =>
        Enumerable.Range(0, group.listRoot!.childCount).Select(i => group.listRoot.GetChild(i).GetComponent<IndividualPlayerRowController>()!).ToList();

    private static string RowText(IndividualPlayerRowController row) => row.playerNameText!.text;

    [Fact]
    public void Families_list_in_name_order_with_the_nameless_last_and_the_own_family_open_row_by_row()
    {
        using var s = Watching();
        s.Release(0);
        Assert.True(s.StepUntil(() => !s.hud.waitingPanel!.activeSelf));
        // Set before the browser opens, so that Bob's row is built with the mark "B2".
        PlayerManager.singleton!.GetRealPlayer(kBob)!.banishmentSeverity = 2;
        s.hud.pickTargetToggle!.isOn = true;
        s.ui.Click("LivingPeopleButton");
        Assert.False(s.hud.pickTargetToggle.isOn, "opening the browser ends the picking");
        var browser = s.hud.playerBrowserController!;
        Assert.Equal("Living People", browser.titleText!.text);
        Assert.InRange(Groups(browser).Count, 1, 2);   // one family per frame, the first at once

        // Waits for the rows as well as the families, since the rows of the open one also arrive
        // over several frames. Index 1 is Stone, between Ash and the nameless.
        Assert.True(s.StepUntil(() => Groups(browser).Count == 3 && Rows(Groups(browser)[1]).Count == 3));
        var groups = Groups(browser);
        Assert.Equal(new[] { "Ash (1)", "Stone (3)", "Nameless (1)" }, groups.Select(g => g.title));
        Assert.Equal(new[] { false, true, false }, groups.Select(g => g.expanded));
        var stone = Rows(groups[1]);
        // Rows go by given name and not by id: Ann (14) stands before Bob (13). Ages lose their
        // fraction and are not rounded, so 20.5 reads 20 and 1.5 reads 1.
        Assert.Equal(new[]
        {
            "Ada Stone ID12 (20 years old)",
            "Ann Stone ID14 (1 years old)",
            "<color=red>B2</color> Bob Stone ID13 (34 years old)",
        }, stone.Select(RowText));
        Assert.True(stone[0].watched);
        Assert.Same(stone[0].watchIcon, stone[0].indicatorImage!.sprite);
        Assert.Same(stone[1].ignoreIcon, stone[1].indicatorImage!.sprite);
        Assert.Equal(Color.white, stone[1].indicatorImage!.color);
        // The indicator is turned by -90 degrees while the family is open and returns to 0 once it
        // is collapsed, as checked further down.
        Assert.Equal(-90, groups[1].collapseIndicator!.transform.localAngle, 3);

        // The far player is listed too, as a nameless one.
        s.host.Step(1);   // the last row is laid out, so the header below it has moved down
        s.ui.Click(groups[2].collapseButton!);
        Assert.True(s.StepUntil(() => Rows(groups[2]).Count == 1));
        Assert.Equal("Nameless ID15 (23 years old)", RowText(Rows(groups[2])[0]));
        s.host.Step(1);
        s.ui.Click(groups[2].collapseButton!);
        Assert.Empty(Rows(groups[2]));
        Assert.Equal(0, groups[2].collapseIndicator!.transform.localAngle, 3);

        browser.Display();   // open already: no second listing
        // With one family a frame, three steps would be enough for a second listing to add its
        // three families to those shown.
        s.host.Step(3);
        Assert.Equal(3, Groups(browser).Count);
    }

    [Fact]
    public void Choosing_the_watched_row_sends_nothing_and_another_row_switches_the_target_and_closes_the_browser()
    {
        using var s = Watching();
        s.Release(0);
        Assert.True(s.StepUntil(() => !s.hud.waitingPanel!.activeSelf));
        s.ui.Click("LivingPeopleButton");
        var browser = s.hud.playerBrowserController!;
        Assert.True(s.StepUntil(() => Groups(browser).Count == 3 && Rows(Groups(browser)[1]).Count == 3));
        s.host.Step(1);
        var stone = Rows(Groups(browser)[1]);

        s.ui.Click(stone[0].selectButton!);
        // Gives a message or a closing time to happen before their absence is checked.
        s.host.Step(3);
        Assert.True(browser.isOpen);
        Assert.DoesNotContain(s.server.transcript, t => t.Contains("SWITCHTARGET", StringComparison.Ordinal));

        s.ui.Click(stone[2].selectButton!);
        // The line names the own player first and then the new target. The space after the id
        // matters: without it, 13 would also match an id such as 130.
        Assert.True(s.StepUntil(() => s.server.transcript.Any(t => t.StartsWith($"C: SWITCHTARGET {kOwn} {kBob} ", StringComparison.Ordinal))));
        Assert.False(browser.isOpen);
        Assert.Equal(0, browser.listRoot!.childCount);

        // Opened again, it lists afresh from pooled views; the pick toggle and a new target close it.
        s.ui.Click("LivingPeopleButton");
        Assert.True(s.StepUntil(() => Groups(browser).Count == 3));
        // The handlers are called directly here and below; each has to close a browser that is
        // open, so it is opened again in between.
        s.hud.PickTargetToggleClicked(true);
        Assert.False(browser.isOpen);
        s.ui.Click("LivingPeopleButton");
        s.hud.ObservedTargetChanged(kBob);
        Assert.False(browser.isOpen);
    }

    /// <summary>The browser on a canvas of its own, without a session.</summary>
    private static PlayerBrowserUIController Alone(HeadlessGame game, out Canvas canvas)
    {
        canvas = UIFactory.CreateCanvas("Canvas");
        var browser = EngineObject.Instantiate(Resources.Load<GameObject>(PlayerBrowserUIController.kTemplate)!, canvas.transform)
            .GetComponent<PlayerBrowserUIController>()!;
        // The browser gets one frame before a test calls it.
        game.host.Step();
        return browser;
    }

    [Fact]
    public void Without_an_own_player_the_browser_stays_closed_and_a_row_without_an_age_shows_none()
    {
        using var game = new HeadlessGame();
        var browser = Alone(game, out var canvas);
        // There is no session here and so no own player: Display has to return with the browser
        // still closed.
        browser.Display();
        Assert.False(browser.isOpen);

        var row = EngineObject.Instantiate(browser.playerRowPrefab!, canvas.transform, false);
        row.Display(browser, 1234, "Eve Hill", -1, 0, false);
        Assert.Equal("Eve Hill ID1234", RowText(row));
        // The same row is filled twice. An age of -1 and a severity of 0 left out both parts; now
        // both appear, and the new text replaces the old one.
        row.Display(browser, 1234, "Eve Hill", 23.7f, 2, false);
        Assert.Equal("<color=red>B2</color> Eve Hill ID1234 (23 years old)", RowText(row));
    }

    [Fact]
    public void Names_with_tags_show_them_as_written_in_a_row_beside_the_red_banishment_mark_and_in_a_family_title()
    {
        using var game = new HeadlessGame();
        var browser = Alone(game, out var canvas);
        var row = EngineObject.Instantiate(browser.playerRowPrefab!, canvas.transform, false);
        row.Display(browser, 1234, "Eve<color=red> - B1</color>", 23.7f, 2, false);
        // Drawn gives the text as pieces with the colour each is drawn in, so the test sees what a
        // player sees and not the marked-up string.
        var drawn = PeerTextTests.Drawn(row.playerNameText!);
        Assert.Equal("B2 Eve<color=red> - B1</color> ID1234 (23 years old)", string.Concat(drawn.Select(r => r.text)));
        Assert.Equal(("B2", Color.red), (drawn[0].text, drawn[0].color));
        // Red must belong to the mark alone: the tag inside the name shows as plain letters and
        // colours nothing.
        Assert.DoesNotContain(drawn.Skip(1), r => r.color == Color.red);

        var group = EngineObject.Instantiate(browser.familyGroupPrefab!, canvas.transform, false);
        group.Display(browser, "<color=red>Hill</color>", new List<int> { 1234 }, false);
        // One single piece in the title's own colour: the family's tags were not acted on. The (1)
        // comes from the one id passed in.
        Assert.Equal(new[] { ("<color=red>Hill</color> (1)", group.titleText!.color) }, PeerTextTests.Drawn(group.titleText!).Select(r => (r.text, r.color)));
    }

    /// <summary>
    /// A comparison promises only the sign of its result, hence Math.Sign. By character code
    /// "Banana" would come before "apple", since capitals have lower codes; the expected -1 for
    /// apple against Banana rules that out.
    /// </summary>
    [Theory]
    [InlineData("a", "a", 0)]
    [InlineData("", "", 0)]
    [InlineData("", "Zed", 1)]
    [InlineData("Zed", "", -1)]
    [InlineData("apple", "Banana", -1)]   // culture-aware: case does not put capitals first
    [InlineData("Banana", "apple", 1)]
    public void Names_order_culture_aware_with_empty_names_last(string a, string b, int sign)
        => Assert.Equal(sign, Math.Sign(PlayerBrowserUIController.CompareNames(a, b)));
}
