using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.family;
using Game.lobby;
using Game.world;

namespace Game.Tests.family;

/// <summary>The lobby's family tree against the lineage stand-in: the tree a focus grows, refocusing, paging, failures and watching.</summary>
public sealed class FamilyTreeTests
{
    [Fact]
    public void TheNewestOwnLifeGrowsThreeGenerationsWithFiguresAndCurves()
    {
        using var kit = new FamilyKit([12]);
        kit.Settle();
        var tree = kit.tree;
        Assert.Equal("1: 5 | 2: 7,8 | 3: 12,13", kit.Rows());
        // The focus asks for itself first; then, at once, for its parent's family, its own children and its
        // descendants (these three travel side by side); its grandparent's family only once its parent's has come.
        var asked = kit.Asked().Where(a => !a.StartsWith("get_single_lifelog 9", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, asked.Count);
        Assert.Equal("get_single_lifelog 12", asked[0]);
        Assert.Equal(["get_deepest_children 12", "get_lifelog_with_direct_children 12", "get_lifelog_with_direct_children 8"], asked.Skip(1).Take(3).Order());
        Assert.Equal("get_lifelog_with_direct_children 5", asked[4]);
        Assert.Equal([12, 8, 5], tree.focusLineage!);
        Assert.StartsWith("You were born as Eve Stone on 本地服务器 on ", kit.game.ui.TextOf("FamilyTreePanel/Header"));
        Assert.Equal(12, tree.originLifeLog!.playerId);
        Assert.Equal("Yourself", kit.Card(12).relationText);
        Assert.True(kit.Card(12).focusIndicator!.activeSelf);
        Assert.False(kit.Card(13).focusIndicator!.activeSelf);
        // Curves join each shown parent to each shown child; nothing waits for a card that is not shown.
        Assert.Equal(new[] { (5, 7), (5, 8), (8, 12), (8, 13) }.Select(p => LineageUIController.ToKey(p.Item1, p.Item2)).Order(), tree.curves.Keys.Order());
        foreach (var card in tree.GetAllPersonElementControllers())
        {
            Assert.NotNull(card.personObj);
            Assert.Same(card.personObj!.transform, card.figureView!.target);
            // The figure stands in its card: its position in the object space lies inside the card's rectangle.
            var cardRect = card.rect.screenRect;
            var at = Vector2.Transform(tree.objectRoot!.InverseTransformPoint(card.personObj.transform.position).XY(), tree.objectRoot!.gameObject.GetComponent<RectTransform>()!.localToScreen);
            Assert.True(cardRect.Contains(at), $"figure of {card.lifeLog!.playerId} at {at} outside {cardRect}");
        }
        var curve = tree.curves[LineageUIController.ToKey(8, 12)];
        Assert.Same(kit.Card(8).personObj, curve.parentFigure);
        Assert.True(curve.points.Count >= 2);
        // The living show their watch button (the server lets everyone watch); the dead do not.
        Assert.True(kit.Card(13).observeButton!.gameObject.activeSelf);
        Assert.False(kit.Card(8).observeButton!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("Keep the fire burning for the children, take the sheep down to the river when the frost comes and never forget where we buried the iron tools")]
    [InlineData("我们的家在河边的那棵大树下面很美你们要好好照顾羊群冬天来了就把火烧旺不要忘记我们把铁器埋在哪里")]
    public void LastWordsLongerThanTheCardEndWithAnEllipsisInsideTheQuotes(string words)
    {
        using var kit = new FamilyKit([12], k =>
        {
            k.lineage.AddLocalFamily(FamilyKit.serverId);
            k.lineage.Add(new LineageStub.Life { playerId = 14, serverId = FamilyKit.serverId, parentId = 8, zarId = 5, displayId = 19, birthTime = LineageStub.MinutesAgo(40),
                name = LineageStub.EncodedName("Gil", "Stone"), age = 20, generation = 3, lastWords = LineageStub.B64(words) });
        });
        kit.Settle();
        var card = kit.Card(14).descText!;
        card.DrawnBounds(out var cut);
        Assert.False(cut, card.text);
        Assert.EndsWith("\u2026\"", card.text);
        var shown = card.text[(card.text.IndexOf('"') + 1)..^2].Replace("\n", "");
        Assert.True(shown.Length > 8 && words.Replace(" ", "").StartsWith(shown.Replace(" ", ""), StringComparison.Ordinal), card.text);
        // Words that fit stand whole.
        Assert.EndsWith("\"我会回来的\"", kit.Card(8).descText!.text);
    }

    [Fact]
    public void AClickedCardRefocusesAndNamesTheRelation()
    {
        using var kit = new FamilyKit([12]);
        kit.Settle();
        var before = kit.lineage.requests.Count;
        kit.ShowRow(3);
        kit.game.ui.Click(kit.Card(13).personButton!);
        kit.Settle();
        Assert.Equal(13, kit.tree.focusPlayerId);
        Assert.Equal([13, 8, 5], kit.tree.focusLineage!);
        Assert.Equal("Your big brother", kit.Card(13).relationText);
        Assert.False(kit.Card(12).focusIndicator!.activeSelf);
        // Its parent's and grandparent's cards and all their children are shown: only the focus's own and its
        // descendants are asked, both at once, so they may reach the service in either order.
        Assert.Equal(["get_deepest_children 13", "get_lifelog_with_direct_children 13"], kit.Asked(before).Order(StringComparer.Ordinal));
        Assert.Equal("1: 5 | 2: 7,8 | 3: 12,13", kit.Rows());
    }

    /// <summary>The local family with three more children of 8, so the own life, 16, ends a row of five.</summary>
    private static void FiveInARow(FamilyKit k)
    {
        k.lineage.AddLocalFamily(FamilyKit.serverId);
        foreach (var id in new[] { 14, 15, 16 })
            k.lineage.Add(new LineageStub.Life { playerId = id, serverId = FamilyKit.serverId, parentId = 8, zarId = 5, displayId = 19, birthTime = LineageStub.MinutesAgo(id), name = LineageStub.EncodedName("Kid" + id, "Stone"), generation = 3 });
    }

    /// <summary>A line of one child a generation, from a founder at generation 2 down to 60 at 6.</summary>
    private static void OneChildEachGeneration(FamilyKit k)
    {
        var s = FamilyKit.serverId;
        k.lineage.Add(new LineageStub.Life { playerId = 20, serverId = s, zarId = 20, displayId = 19, birthTime = LineageStub.MinutesAgo(500), age = 60, generation = 2 });
        for (var (id, parent, gen) = (30, 20, 3); id <= 60; (id, parent, gen) = (id + 10, id, gen + 1))
            k.lineage.Add(new LineageStub.Life { playerId = id, serverId = s, parentId = parent, zarId = 20, displayId = 19, birthTime = LineageStub.MinutesAgo(400 - id), age = 50, generation = gen });
    }

    // The laptop's window wide, the upright frame the game takes in it, and a phone held upright. Five in a
    // row: the own card ends a row wider than the view, two generations below the first; the click is on the
    // founder's card, wheeled up into sight until its figure shows. One child a generation: the parent's card
    // is clicked, and its own parent's row, not shown before, comes in above it.
    [Theory]
    [InlineData("five in a row", 16, 5, 1280, 720)]
    [InlineData("five in a row", 16, 5, 405, 720)]
    [InlineData("five in a row", 16, 5, 720, 1280)]
    [InlineData("one child each generation", 60, 50, 1280, 720)]
    [InlineData("one child each generation", 60, 50, 405, 720)]
    public void TheTreeOpensOnTheFocusedCardAndARefocusBringsTheNewOneIntoView(string family, int own, int clicked, int width, int height)
    {
        using var kit = new FamilyKit([own], family == "five in a row" ? FiveInARow : OneChildEachGeneration, screen: (width, height));
        kit.Settle();
        var viewport = kit.tree.scrollRect!.viewport!;
        void AssertWhole(int playerId, string when)
        {
            var (card, view) = (kit.Card(playerId).rect.screenRect, viewport.screenRect);
            Assert.True(card.xMin >= view.xMin - 0.5f && card.xMax <= view.xMax + 0.5f && card.yMin >= view.yMin - 0.5f && card.yMax <= view.yMax + 0.5f,
                $"{when} at {width}x{height}: the card of {playerId} is drawn at {card}, the tree shows {view}");
            // The label of the card's generation above it, where the view is tall enough for both.
            var label = kit.Card(playerId).GetComponentInParent<GenerationRowController>()!.generationText!.rectTransform.screenRect;
            if (card.yMax - label.yMin <= view.height && label.yMax - card.yMin <= view.height)
                Assert.True(label.yMin >= view.yMin - 0.5f && label.yMax <= view.yMax + 0.5f, $"{when} at {width}x{height}: the generation label of {playerId} is drawn at {label}, the tree shows {view}");
        }
        Assert.Equal(own, kit.tree.focusPlayerId);
        AssertWhole(own, "opened");
        // The board's button comes in once its service answers (and the private servers' with one's own): upright
        // the buttons take another row, and the tree's view less height.
        kit.lobby.familyboardButton!.gameObject.SetActive(true);
        kit.lobby.privateServerButton!.gameObject.SetActive(true);
        kit.game.host.Step(3);
        AssertWhole(own, "with every button of the lobby");
        var found = LayoutCheck.Inspect();
        Assert.True(found.Count == 0, $"the lobby at {width}x{height}:\n" + LayoutCheck.Describe(found));

        var button = DragIntoView(kit, clicked);
        kit.game.ui.Click(button);
        kit.Settle();
        Assert.Equal(clicked, kit.tree.focusPlayerId);
        AssertWhole(clicked, "refocused");
    }

    // Each row scrolled into view, from its left end to its right: the curves come down between the rows and end
    // inside their children's cards, clear of every generation's label (a curve straight down to an only child
    // ran through the label centred over its row), wide, on a 4:3 screen and upright.
    [Theory]
    [InlineData("the local family", 1280, 720)]
    [InlineData("the local family", 1024, 768)]
    [InlineData("one child each generation", 1280, 720)]
    [InlineData("one child each generation", 1024, 768)]
    [InlineData("one child each generation", 720, 1280)]
    [InlineData("five in a row", 1024, 768)]
    [InlineData("five in a row", 720, 1280)]
    public void NoCurveRunsThroughAGenerationLabel(string family, int width, int height)
    {
        Action<FamilyKit>? grow = family switch { "one child each generation" => OneChildEachGeneration, "five in a row" => FiveInARow, _ => null };
        using var kit = new FamilyKit([family == "one child each generation" ? 60 : family == "five in a row" ? 16 : 12], grow, screen: (width, height));
        kit.Settle();
        Assert.True(kit.tree.curves.Count >= 3, $"{kit.tree.curves.Count} curves");
        var crossed = new List<string>();
        foreach (var row in kit.tree.rows.Select(r => r.generation).ToList())
            foreach (var across in new[] { 0f, 1f })
            {
                kit.ShowRow(row);
                kit.tree.scrollRect!.horizontalNormalizedPosition = across;
                kit.game.host.Step(2);
                crossed.AddRange(LayoutCheck.Inspect().Where(f => f.kind == LayoutFinding.kLineThroughText).Select(f => $"row {row} at {across}: {f}"));
            }
        Assert.True(crossed.Count == 0, string.Join("\n", crossed));
    }

    /// <summary>
    /// Drags the tree toward a card, a third of the view at a time and held still before it is let go, until
    /// the card's figure shows; its button, to click.
    /// </summary>
    private static Button DragIntoView(FamilyKit kit, int playerId)
    {
        var viewport = kit.tree.scrollRect!.viewport!;
        var button = kit.Card(playerId).personButton!;
        bool Sighted() => viewport.screenRect.Contains(button.Rect().screenRect.center);
        for (var i = 0; i < 20 && !Sighted(); i++)
        {
            var view = viewport.screenRect;
            var step = Vector2.Clamp(view.center - button.Rect().screenRect.center, -view.size / 3, view.size / 3);
            kit.game.ui.PressAndDrag(view.center, view.center + step);
            kit.game.host.Step(30);
            kit.game.ui.pointer.Release();
            kit.game.host.Step(2);
        }
        Assert.True(Sighted(), $"the drags did not bring the figure of {playerId} into view");
        return button;
    }

    // A card clicked on a slow connection: its family's replies come while the user has dragged the tree
    // on, to look at another part of it. They grow the tree (the parent's parent's row above), and leave the
    // card the user looks at where it stood, rather than scrolling back to the focus.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(405, 720)]
    public void AReplyThatComesAfterTheUserScrolledLeavesTheViewWhereTheUserPutIt(int width, int height)
    {
        using var kit = new FamilyKit([60], OneChildEachGeneration, screen: (width, height));
        kit.Settle();
        var button = DragIntoView(kit, 50);
        kit.lineage.HoldAnswers();
        kit.game.ui.Click(button);
        kit.game.host.Step(5);
        Assert.Equal(50, kit.tree.focusPlayerId);
        Assert.DoesNotContain("4: 40", kit.Rows());

        var viewport = kit.tree.scrollRect!.viewport!;
        var view = viewport.screenRect;
        kit.game.ui.PressAndDrag(view.center, view.center + new Vector2(0, view.height / 3));
        kit.game.host.Step(30);
        kit.game.ui.pointer.Release();
        kit.game.host.Step(60);
        var seen = kit.tree.GetAllPersonElementControllers().OrderBy(c => Vector2.Distance(c.rect.screenRect.center, view.center)).First();
        var (id, at) = (seen.lifeLog!.playerId, seen.rect.screenRect.center);
        kit.lineage.AnswerHeld();
        kit.Settle();
        Assert.Contains("4: 40", kit.Rows());
        Assert.True(Vector2.Distance(at, kit.Card(id).rect.screenRect.center) < 1, $"at {width}x{height} the card of {id} the user looked at moved from {at} to {kit.Card(id).rect.screenRect.center} when the replies came");
    }

    [Fact]
    public void AGenerationSixFocusPadsItsChainAfterTheTrace()
    {
        // 20 founded the line at generation 2; 30 to 60 follow, one generation each.
        using var kit = new FamilyKit([60], OneChildEachGeneration);
        kit.Settle();
        Assert.Equal([60, 50, 40, 30, 20, -1], kit.tree.focusLineage!);
        // The grandparent's card is not made from the reply that brings it; the topmost ancestor's is.
        Assert.DoesNotContain(kit.tree.GetAllPersonElementControllers(), c => c.lifeLog?.playerId == 40);
        Assert.Contains("find_topmost_ancestor 30", kit.Asked());
        // Stubs stand for the cards not shown: up from the parent, whose parent is missing, and down from the founder.
        Assert.Contains(LineageUIController.ToKey(-1, 50), kit.tree.curves.Keys);
        Assert.Contains(LineageUIController.ToKey(20, -1), kit.tree.curves.Keys);
        Assert.True(kit.Card(50).hasParentStub);
        Assert.False(kit.Card(60).hasParentStub);
    }

    [Fact]
    public void OfTwoDisplaysInARowOnlyTheSecondShows()
    {
        using var kit = new FamilyKit([12]);
        kit.Settle();
        kit.lineage.SetRoute(LineageStub.kSingle, 200, 300);
        kit.tree.DisplayOther(8, FamilyKit.serverId, LineageStub.kLocalLineageId);
        kit.tree.DisplayOther(13, FamilyKit.serverId, LineageStub.kLocalLineageId);
        kit.Settle();
        Assert.Equal(13, kit.tree.originLifeLog!.playerId);
        Assert.Equal(13, kit.tree.focusPlayerId);
        Assert.StartsWith("The player was born as Finn Stone", kit.game.ui.TextOf("FamilyTreePanel/Header"));
        Assert.Equal(2, kit.lineage.RequestsOf(LineageStub.kSingle).Count(r => r.Query("player_id") is "8" or "13"));
    }

    [Fact]
    public void LeftToNoOwnLivesDropsTheReplyOfTheLinkShownBefore()
    {
        using var kit = new FamilyKit([]);
        kit.Settle();
        kit.lineage.SetRoute(LineageStub.kSingle, 200, 300);
        kit.tree.DisplayOther(13, FamilyKit.serverId, LineageStub.kLocalLineageId);
        kit.game.ui.Click(kit.lobby.leftButton!);
        kit.Settle();
        Assert.Empty(kit.tree.GetAllPersonElementControllers());
        Assert.Null(kit.tree.originLifeLog);
        Assert.DoesNotContain("born as", kit.game.ui.TextOf("FamilyTreePanel/Header"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void LeftToNoOwnLivesSaysNoneWerePlayedAndTheArrowGoesInert(bool emptyStoredList, bool linkReplyPending)
    {
        using var kit = new FamilyKit([], setUp: () =>
        {
            if (!emptyStoredList) return;
            PlayerPrefs.SetString(LocalRecordsManager.kLifeKeysTag, "{\"keys\":[]}");
            LocalRecordsManager.instance.SetLocalRecordsManager();
        });
        kit.Settle();
        if (linkReplyPending) kit.lineage.SetRoute(LineageStub.kSingle, 200, 300);
        kit.tree.DisplayOther(13, FamilyKit.serverId, LineageStub.kLocalLineageId);
        if (!linkReplyPending) kit.Settle();
        var left = kit.lobby.leftButton!;
        Assert.True(left.interactable);
        kit.game.ui.Click(left);
        kit.Settle();
        Assert.Equal("You have not played any game yet.", kit.game.ui.TextOf("FamilyTreePanel/Header"));
        Assert.Equal((ELineageRole.Self, -1), (kit.tree.originRole, kit.tree.originPlayerId));
        Assert.False(left.interactable);
        Assert.Equal(ESelectionState.Disabled, left.currentSelectionState);
        Assert.True(left.GetComponentInChildren<Text>()!.color.a < 0.5f, "the inert arrow does not look it");
        // Pressed again, it asks for nothing and the tree says the same.
        var asked = kit.lineage.requests.Count;
        kit.game.ui.Click(left);
        kit.Settle();
        Assert.Equal(asked, kit.lineage.requests.Count);
        Assert.Equal("You have not played any game yet.", kit.game.ui.TextOf("FamilyTreePanel/Header"));
    }

    [Fact]
    public void AnEmptyEntryOfTheStoredListIsSkippedAndTheLobbyStarts()
    {
        using var kit = new FamilyKit([], setUp: () =>
        {
            PlayerPrefs.SetString(LocalRecordsManager.kLifeKeysTag,
                "{\"keys\":[null,{\"playerId\":12,\"serverId\":\"" + FamilyKit.serverId + "\",\"lineageId\":\"" + LineageStub.kLocalLineageId + "\"}]}");
            LocalRecordsManager.instance.SetLocalRecordsManager();
        });
        kit.Settle();
        Assert.True(kit.game.logs.Contains("empty entry at 0", ELogLevel.Warning));
        Assert.Equal(12, kit.tree.originLifeLog!.playerId);
        Assert.Equal(1, kit.tree.lifeKeyCount);
    }

    [Fact]
    public void TheArrowsPageThroughTheOwnLivesNewestFirst()
    {
        using var kit = new FamilyKit([5, 8, 12]);
        kit.Settle();
        var (left, right) = (kit.lobby.leftButton!, kit.lobby.rightButton!);
        string State() => $"{kit.tree.originPlayerId} {left.interactable} {right.interactable} {right.gameObject.activeSelf}";
        Assert.Equal("12 True False True", State());
        kit.game.ui.Click(left);
        kit.Settle();
        Assert.Equal("8 True True True", State());
        kit.game.ui.Click(left);
        kit.Settle();
        Assert.Equal("5 False True True", State());
        // Nothing older to page to: the arrow looks as unusable as it is, its button and its arrow faded.
        Assert.Equal(ESelectionState.Disabled, left.currentSelectionState);
        Assert.True(left.GetComponentInChildren<Text>()!.color.a < 0.5f && right.GetComponentInChildren<Text>()!.color.a == 1, "the arrows' looks do not follow their use");
        kit.game.ui.Click(right);
        kit.Settle();
        Assert.Equal("8 True True True", State());
        // Another family's tree: only left, which returns to the own lives.
        kit.tree.DisplayKiller(9, FamilyKit.serverId, LineageStub.kLocalLineageId);
        kit.Settle();
        Assert.Equal("9 True False False", State());
        Assert.Contains("The killer", kit.game.ui.TextOf("FamilyTreePanel/Header"));
        kit.game.ui.Click(left);
        kit.Settle();
        Assert.Equal("8 True True True", State());
    }

    // A service that fails; a life removed; a life the service does not hold (its record was put aside, while
    // the device kept its key), which is as gone as a removed one: no retry brings it; a service answering no life at all.
    [Theory]
    [InlineData(500, 12, "<color=red>Network error occurred</color>", true, false)]
    [InlineData(200, 31, "Data requested is currently not available.", false, false)]
    [InlineData(200, 99, "Data requested is currently not available.", false, false)]
    [InlineData(200, 12, "<color=red>Unknown error occurred</color>", true, true)]
    public void AFailedOriginSaysWhyAndOffersARetry(int status, int playerId, string error, bool retry, bool noLives)
    {
        using var kit = new FamilyKit([playerId], k =>
        {
            k.lineage.AddLocalFamily(FamilyKit.serverId);
            k.lineage.Add(new LineageStub.Life { playerId = 31, serverId = FamilyKit.serverId, birthTime = 1, removed = true });
            k.lineage.SetRoute(LineageStub.kSingle, status);
            if (noLives) k.lineage.server.Route("GET", "/", 200, "{\"success\":true,\"logs\":[]}");
        });
        kit.Settle();
        Assert.Equal(error, kit.game.ui.TextOf("FamilyTreePanel/ErrorText"));
        Assert.False(kit.game.ui.IsShown("FamilyTreePanel/Header"));
        Assert.Equal(retry, kit.game.ui.IsShown("FamilyTreePanel/RetryButton"));
        Assert.Equal(status != 200, kit.game.logs.Contains(LineageUIController.kFailedLog, ELogLevel.Error));
        if (!retry) return;
        kit.lineage.SetRoute(LineageStub.kSingle, 200);
        kit.game.ui.Click("FamilyTreePanel/RetryButton");
        kit.Settle();
        Assert.Equal(playerId == 12 && !noLives, kit.game.ui.IsShown("FamilyTreePanel/Header"));
    }

    [Fact]
    public void WithoutOwnLivesTheTreeSaysSoAndLogsNoUserId()
    {
        using var kit = new FamilyKit([]);
        kit.Settle();
        Assert.Equal("You have not played any game yet.", kit.game.ui.TextOf("FamilyTreePanel/Header"));
        Assert.Empty(kit.lineage.requests);
        Assert.False(kit.lobby.leftButton!.interactable);
        Assert.False(kit.lobby.rightButton!.interactable);
        Assert.False(kit.game.logs.Contains("u_"));
    }

    [Fact]
    public void ALivingRelativeIsWatchedThroughTheHub()
    {
        using var kit = new FamilyKit([12]);
        kit.Settle();
        // A server known nowhere is only logged.
        kit.tree.ObservePlayer(13, "nowhere", false);
        Assert.True(kit.game.logs.Contains("ServerID: nowhere is not found anywhere.", ELogLevel.Error));
        Assert.Equal(SceneNames.kLobby, kit.game.scene);
        kit.ShowRow(3);
        kit.game.ui.Click(kit.Card(13).observeButton!);
        Assert.True(kit.game.StepUntil(() => kit.game.scene == SceneNames.kGame, FamilyKit.kWait));
        var target = GameServerManager.singleton!;
        Assert.Equal((true, 13, false), (target.isObserverMode, target.observeTargetId, target.enableObserverBanish));
        Assert.Equal(FamilyKit.serverId, target.publicServer!.serverId);
    }

    [Fact]
    public void TheLivingMoveAndAreAskedForAgainTheDeadStandStill()
    {
        using var kit = new FamilyKit([12]);
        kit.Settle();
        kit.game.RunFor(2);
        var (dead, living) = (kit.Card(5), kit.Card(13));
        Assert.True(dead.personObj!.animPaused);
        Assert.Equal(EAnimType.ground, dead.personObj.currentAnimType);
        Assert.False(living.personObj!.animPaused);
        Assert.Contains(living.personObj.currentAnimType, new[] { EAnimType.moving, EAnimType.eating });
        Assert.Equal(0.4f, living.personObj.animScaler);
        Assert.InRange(living.updateTime, 10, 30 + 3);
        Assert.Equal(float.PositiveInfinity, dead.updateTime);
        // A refresh that gets no answer is asked again 5 seconds after its time.
        kit.lineage.SetRoute(LineageStub.kSingle, 200, StubWebServer.kNever);
        int Asked() => kit.lineage.RequestsOf(LineageStub.kSingle).Count(r => r.Query("player_id") == "13");
        var before = Asked();
        kit.game.RunFor(living.updateTime - Engine.Time.time + 0.5f);
        Assert.True(kit.game.StepUntil(() => Asked() == before + 1, FamilyKit.kWait));
        Assert.True(living.waitingForUpdate);
        kit.game.RunFor(5.5f);
        Assert.True(kit.game.StepUntil(() => Asked() == before + 2, FamilyKit.kWait));
    }

    [Fact]
    public void TurningTheScreenRebuildsEveryCurveAtItsScale()
    {
        using var kit = new FamilyKit([12]);
        kit.Settle();
        var curve = kit.tree.curves[LineageUIController.ToKey(8, 12)];
        // Landscape 16:9: the scale is 0.5 × 16 / 9, the line as wide as that times its width in figure units.
        Assert.Equal(0.5f * 1920 / 1080 * curve.lineWidth * curve.unitScale, curve.line!.width, 3);
        (kit.game.host.headlessPlatform.screenWidth, kit.game.host.headlessPlatform.screenHeight) = (1080, 1920);
        kit.game.host.Step(3);
        Assert.Equal(0.5f * curve.lineWidth * curve.unitScale, curve.line!.width, 3);
        Assert.All(kit.tree.curves.Values, c => Assert.Equal(0.5f * c.lineWidth * c.unitScale, c.line!.width, 3));
    }

    [Fact]
    public void ASettingsChangeRedrawsTheTree()
    {
        using var kit = new FamilyKit([12]);
        kit.Settle();
        var counter = kit.tree.displayCounter;
        GlobalSettingsManager.instance.firstLanguage = "zh";
        kit.tree.RefreshDisplay();
        kit.Settle();
        Assert.Equal(counter + 1, kit.tree.displayCounter);
        Assert.Equal("1: 5 | 2: 7,8 | 3: 12,13", kit.Rows());
        // The names follow the language: the family name first in Chinese.
        Assert.StartsWith("Stone Eve ID12", kit.Card(12).descText!.text);
    }
}
