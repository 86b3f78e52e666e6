using Engine;
using Engine.UI;
using Game.core;
using Game.family;

namespace Game.Tests.family;

/// <summary>The lobby's family board against the lineage and family-board stand-ins, for the user's own life 12 of the local family.</summary>
public sealed class FamilyBoardScreenTests
{
    /// <summary>
    /// Passed to FamilyKit as the only own life, so the reply in the tests goes out with playerId
    /// 12.
    /// </summary>
    private const int kOwnLife = 12;

    /// <summary>The lobby with its board's service on the stand-in, and helpers to read the board.</summary>
    private sealed class BoardKit : IDisposable
    {
        public readonly FamilyBoardStub service = new(u => u == "u1" ? "pw" : "other");
        public readonly FamilyKit family;

        /// <summary>
        /// chronicle chooses between a topic filled with sample posts and a service that has no
        /// topic for the family yet; the layout test alone sets screen and language.
        /// </summary>
        public BoardKit(bool chronicle = true, (int width, int height)? screen = null, string language = "en")
        {
            if (chronicle) service.AddLocalChronicle(FamilyKit.serverId, LocalWorld.kWomanBody, LocalWorld.kManBody);
            // The address goes in through setUp and not after the constructor, because the button
            // awaited below depends on a health check sent to it.
            family = new FamilyKit([kOwnLife], setUp: () =>
            {
                DiscourseManager.scheme = "http";
                DiscourseManager.host = service.host;
                DiscourseManager.port = service.port;
                GlobalSettingsManager.instance.firstLanguage = language;
            }, screen: screen);
            family.Settle();
            Assert.True(game.StepUntil(() => lobby.familyboardButton!.gameObject.activeSelf, FamilyKit.kWait), "the board button did not show");
        }

        public HeadlessGame game => family.game;
        public Game.lobby.LobbyUIController lobby => family.lobby;
        public FamilyboardUIController board => lobby.familyboardController!;
        public string slug => FamilyBoardStub.LocalSlug(FamilyKit.serverId);
        /// <summary>
        /// Null until the topic exists: without the chronicle, the first post makes it.
        /// </summary>
        public FamilyBoardStub.Topic? topic => service.TopicOf(slug);

        /// <summary>Steps until the board has no request under way and the stand-in has answered everything asked.</summary>
        public void Idle()
        {
            Assert.True(game.StepUntilQuiet(() => !board.refreshingUI, 0.4f, FamilyKit.kWait), "the board did not settle");
            game.host.Step(2);
        }

        public void Open()
        {
            game.ui.Click("FamilyboardButton");
            game.host.Step(1);
            Idle();
        }

        /// <summary>"method path?query" of the stand-in's requests from an index on, the health check left out.</summary>
        public List<string> Asked(int from) => service.requests.Skip(from).Where(r => r.path != "/admin/healthcheck")
            .Select(r => r.method + " " + r.path + (r.query.Length > 0 ? "?" + r.query : "")).ToList();

        public List<string> Texts() => board.postUIs.Select(e => e.text!.text).ToList();

        /// <summary>
        /// Throws if the post is shown twice or not at all, so it also checks that there is exactly
        /// one element.
        /// </summary>
        public FamilyboardPostElement Element(int postId) => board.postUIs.Single(e => e.postId == postId);

        /// <summary>Sets the list's content so it stands that far past its bottom end, and lets the list report it.</summary>
        public void PullPastBottom(float units)
        {
            var list = board.scrollView!.scrollRect!;
            // Goes to the very bottom first and steps once, so the offset added next is measured
            // from the list's resting place.
            list.verticalNormalizedPosition = 0;
            game.host.Step(1);
            var at = list.content!.anchoredPosition;
            list.content.anchoredPosition = at + new System.Numerics.Vector2(0, units);
            // Without this, movement left over from earlier scrolling could change the distance
            // asked for.
            list.velocity = System.Numerics.Vector2.Zero;
            // Starts a drag that stays open until Release, so a test can read the pull percentage
            // in between and let go when it wants.
            list.OnBeginDrag(new PointerEventData());
            game.host.Step(1);
        }

        /// <summary>
        /// Ends the drag that PullPastBottom began. After a full pull the board loads; after half a
        /// pull it asks for nothing.
        /// </summary>
        public void Release()
        {
            board.scrollView!.scrollRect!.OnEndDrag(new PointerEventData());
            game.host.Step(1);
        }

        public void Dispose()
        {
            family.Dispose();
            service.Dispose();
        }
    }

    [Fact]
    public void TheBoardOpensOverTheTreeWithTheFamilysRepliesAndAvatarsAndReopensWithoutAsking()
    {
        using var kit = new BoardKit();
        var before = kit.service.requests.Count;
        kit.Open();
        Assert.True(kit.board.isShown);
        var topic = kit.topic!;
        // The first 20 ids of the stream without the opening post: 19 replies, in topic order.
        Assert.Equal(topic.posts.Skip(1).Take(19).Select(p => p.id), kit.board.postUIs.Select(e => e.postId));
        // A single request by slug is enough: its reply holds the stream of ids and the first
        // chunk's posts.
        Assert.Equal(["GET /discourse/topic/v1/" + kit.slug], kit.Asked(before));
        Assert.Equal("We found berries by the river. (day 1)", kit.Texts()[0]);
        Assert.Equal("The well is dug & the water is sweet. (day 2)", kit.Texts()[1]);
        // The fifth reply of the sample chronicle is shown as the flagged notice in place of its
        // own words.
        Assert.Equal(CultureManager.Tr.ui(FamilyboardUIController.kFlaggedText), kit.Texts()[4]);

        var ada = kit.board.postUIs[0].avatar!;
        Assert.Equal(("Stone Ada", "Generation 1", "61 years old"), (ada.playerName!.text, ada.relation!.text, ada.death!.text));
        Assert.NotNull(ada.elm!.personObj);
        // Others' posts: like and flag, no delete.
        var first = kit.board.postUIs[0];
        Assert.Equal("0", first.likesCounter!.text);
        Assert.True(first.LikeButton!.interactable);
        Assert.True(first.FlagButton!.gameObject.activeSelf && first.FlagButton.interactable);
        Assert.False(first.DeleteButton!.gameObject.activeSelf);
        Assert.True(kit.board.ReplyButton!.gameObject.activeSelf, "an own life may reply");

        // Only the avatars over the list's viewport are active, and only their figures.
        var viewport = FamilyboardUIController.GetWorldRect(kit.board.scrollView!.scrollRect!.viewport!);
        var avatars = kit.board.postUIs.Select(e => e.avatar!).ToList();
        Assert.All(avatars, a => Assert.Equal(FamilyboardUIController.IsOverlapping(FamilyboardUIController.GetWorldRect(a.avatarRoot!.Rect()), viewport), a.avatarRoot!.activeSelf));
        // Guards the check above, which would also pass if every avatar were in view and active.
        Assert.Contains(avatars, a => !a.avatarRoot!.activeSelf);
        Assert.All(avatars, a => Assert.Equal(a.avatarRoot!.activeSelf, a.elm!.personObj!.gameObject.activeSelf));
        // 0 is the bottom of the list and 1 the top, so the first and last avatar trade places.
        kit.board.scrollView.scrollRect.verticalNormalizedPosition = 0;
        kit.game.host.Step(2);
        Assert.True(avatars[^1].avatarRoot!.activeSelf && !avatars[0].avatarRoot!.activeSelf, "scrolled to the bottom, the last avatar shows and the first does not");

        kit.game.ui.Click("CloseButton");
        kit.game.host.Step(2);
        Assert.False(kit.board.isShown);
        var elements = kit.board.postUIs.ToList();
        var asked = kit.service.requests.Count;
        // Opens through the lobby's method rather than a click. The same element objects come back
        // and nothing is sent, because the data is still loaded.
        kit.lobby.OnFamilyboardClicked();
        kit.game.host.Step(3);
        Assert.Equal(asked, kit.service.requests.Count);
        Assert.Equal(elements, kit.board.postUIs);

        // Another player's family: no reply button, and the list is fetched anew.
        kit.board.StartRefreshUIForLifeLog(new LifeLog { playerId = 9, zarId = 9, serverId = FamilyKit.serverId, birthTime = 1 }, ELineageRole.Other);
        Assert.False(kit.board.ReplyButton!.gameObject.activeSelf);
        Assert.Empty(kit.board.postUIs);
        kit.Idle();
        Assert.Equal(CultureManager.Tr.ui("Create a post to begin the chronicle!"), Assert.Single(kit.Texts()));
    }

    // Wide at the least sizes the layout check holds, the upright frames of a laptop's and an old 4:3
    // display's windows, and a phone held upright, in both languages.
    [Theory]
    [InlineData("zh", 1280, 720)]
    [InlineData("en", 1024, 768)]
    [InlineData("zh", 405, 720)]
    [InlineData("zh", 576, 768)]
    [InlineData("zh", 720, 1280)]
    [InlineData("en", 405, 720)]
    public void AtEverySizeTheBoardReadsWithEveryFigureClearOfItsPostersLines(string language, int width, int height)
    {
        // No chronicle, so the 13 posts added below are the only replies. With the opening post
        // they make 14, fewer than a chunk of 20, so one load shows them all.
        using var kit = new BoardKit(chronicle: false, screen: (width, height), language: language);
        // Posters at every age a figure grows through, men and women, others' posts and the user's own.
        float[] ages = [0, 2, 5, 9, 14, 20, 25, 30, 33, 38, 45, 52, 60];
        for (var i = 0; i < ages.Length; i++)
        {
            // Every third post is the user's, five of 13, while the body alternates with the
            // index, so both bodies occur among own posts and others' posts.
            var own = i % 3 == 0;
            kit.service.AddPost(kit.slug, own ? "u1" : "ada", $"A day of the family told at some length, so that it takes a few lines. ({i})", new
            {
                playerId = own ? kOwnLife : 5, serverId = FamilyKit.serverId, zarId = 5, displayId = i % 2 == 0 ? LocalWorld.kWomanBody : LocalWorld.kManBody,
                birthTime = "1700000000000", name = "Stone Dan", age = ages[i], generation = 2,
            });
        }
        kit.Open();
        Assert.Equal(ages.Length, kit.board.postUIs.Count(p => p.avatar?.elm?.personObj != null));
        var title = kit.game.ui.Get<Text>("FamilyBoard/Window/Title");
        Assert.Equal(CultureManager.Tr.ui("Family Board"), title.text);
        // A title broken between its characters still fits its box: the check alone lets it pass.
        Assert.Single(title.GetLayout().lines);
        var found = new List<LayoutFinding>();
        var list = kit.board.scrollView!.scrollRect!;
        // Nine positions from top to bottom. Steps of 0.125 are exact in binary, so the loop
        // reaches exactly 0 and the bottom is inspected too; steps of 0.1 could miss it through
        // rounding.
        for (var at = 1f; at >= 0; at -= 0.125f)
        {
            list.verticalNormalizedPosition = at;
            kit.game.host.Step(2);
            // The same finding can turn up at several positions; one equal to a finding already
            // held is not added again.
            found.AddRange(LayoutCheck.Inspect().Where(f => !found.Contains(f)));
        }
        Assert.True(found.Count == 0, $"the board at {width}x{height} in {language}:\n" + LayoutCheck.Describe(found));
        // A post's words take most of the list's width, upright too, not a column between the figure and the buttons.
        var text = kit.board.postUIs[0].text!.Rect().screenRect.width;
        Assert.True(text >= 0.55f * list.viewport!.screenRect.width, $"the post's text is {text:0} px wide in a list {list.viewport.screenRect.width:0} px wide");
    }

    [Theory]
    [InlineData(200, true, true)]
    [InlineData(200, false, false)]
    [InlineData(500, true, false)]
    public void TheBoardButtonShowsExactlyWhenTheServiceIsHealthy(int status, bool deadlocksHealthy, bool shown)
    {
        // BoardKit cannot be used here, since its constructor fails when the button does not show,
        // as two of the three rows expect.
        using var service = new FamilyBoardStub(_ => "pw") { healthStatus = status, deadlocksHealthy = deadlocksHealthy };
        using var kit = new FamilyKit([kOwnLife], setUp: () =>
        {
            DiscourseManager.scheme = "http";
            DiscourseManager.host = service.host;
            DiscourseManager.port = service.port;
        });
        kit.Settle();
        Assert.True(kit.game.StepUntil(() => DiscourseManager.Status != ManagerResult.Processing, FamilyKit.kWait));
        // The status has been decided; the short run gives the lobby time to show the button or
        // leave it hidden.
        kit.game.RunFor(0.2f);
        Assert.Equal(shown, kit.lobby.familyboardButton!.gameObject.activeSelf);
        Assert.NotNull(kit.lobby.familyboardController);
        Assert.False(kit.lobby.familyboardController!.isShown, "made hidden at start");
    }

    [Fact]
    public void PullingPastTheBottomLoadsTheNextChunkThenRefreshesThePostIds()
    {
        using var kit = new BoardKit();
        kit.Open();
        var topic = kit.topic!;
        var handle = kit.board.BottomRollingIndicator!.GetChild(0);

        // 64 units give 0.5, so a full pull is 128 units. The 130 further down would come to 1.016
        // and is capped at 1.
        kit.PullPastBottom(64);
        Assert.Equal(0.5f, kit.board.unitDragPercent, 3);
        Assert.Equal(60, handle.localPosition.Y, 1);
        var asked = kit.service.requests.Count;
        kit.Release();
        kit.Idle();
        Assert.Equal(asked, kit.service.requests.Count);

        kit.PullPastBottom(130);
        Assert.Equal(1, kit.board.unitDragPercent, 5);
        kit.Release();
        kit.Idle();
        // The second chunk is what follows the first 20 ids of the stream, the opening post
        // counted among those 20.
        Assert.Equal(["GET /discourse/topicChunk/v1/" + topic.id + "?" + string.Join("&", topic.posts.Skip(20).Select(p => "post_ids=" + p.id))], kit.Asked(asked));
        Assert.Equal(topic.posts.Skip(1).Select(p => p.id), kit.board.postUIs.Select(e => e.postId));
        Assert.Equal(0, kit.board.scrollView!.scrollRect!.verticalNormalizedPosition, 2);

        // Nothing is missing and there is no next chunk: the post ids are asked again, by the topic's number.
        asked = kit.service.requests.Count;
        kit.PullPastBottom(200);
        kit.Release();
        kit.Idle();
        Assert.Equal(["GET /discourse/topic/v1/" + topic.id], kit.Asked(asked));

        // With the reply bar open the indicator stays at rest.
        kit.game.ui.Click("ReplyButton");
        kit.game.host.Step(1);
        kit.PullPastBottom(200);
        // The pull is as long as the one that loaded before, yet it counts as none.
        Assert.Equal(0, kit.board.unitDragPercent);
        Assert.Equal(System.Numerics.Vector3.Zero, handle.localPosition);
    }

    [Fact]
    public void AReplyToAnEmptyTopicMakesItThenLoadsByItsNumberUntilThePostShowsAtTheBottom()
    {
        using var kit = new BoardKit(chronicle: false);
        kit.Open();
        Assert.Equal(CultureManager.Tr.ui("Create a post to begin the chronicle!"), Assert.Single(kit.Texts()));

        // The same button has two tasks: the first press opens the reply bar, the next sends what
        // was typed.
        kit.game.ui.Click("ReplyButton");
        kit.game.host.Step(1);
        Assert.True(kit.board.isReplyBarOpen);
        Assert.Equal(FamilyboardUIController.kReplyCharacterLimit, kit.board.inputField!.characterLimit);
        Assert.Equal("Type up to 1000 characters", ((Text)kit.board.inputField.placeholder!).text);
        // The line opens with the keyboard's focus: what is typed at once goes into it, no click on it first.
        Assert.True(kit.board.inputField.isFocused, "the reply line opened without the keyboard's focus");
        kit.game.pointer.Type("Our first <b>winter</b>");
        kit.game.host.Step(1);
        Assert.Equal("Our first <b>winter</b>", kit.board.inputField.text);
        var asked = kit.service.requests.Count;
        kit.game.ui.Click("ReplyButton");
        kit.Idle();

        var topic = kit.topic!;
        var post = topic.posts[1];
        // The reload already asks by number and no longer by slug. The posts then come as a chunk,
        // which includes the opening post although the board does not show it.
        Assert.Equal(["POST /discourse/post/v1", "GET /discourse/topic/v1/" + topic.id,
            "GET /discourse/topicChunk/v1/" + topic.id + "?post_ids=" + topic.posts[0].id + "&post_ids=" + post.id], kit.Asked(asked));
        var body = System.Text.Json.JsonDocument.Parse(kit.service.requests.First(r => r.path == "/discourse/post/v1").body).RootElement;
        Assert.Equal(["message", "topicId", "lifeLog"], body.EnumerateObject().Select(p => p.Name));
        Assert.Equal(kit.slug, body.GetProperty("topicId").GetString());
        var life = body.GetProperty("lifeLog");
        Assert.Equal((kOwnLife, 5, 3), (life.GetProperty("playerId").GetInt32(), life.GetProperty("zarId").GetInt32(), life.GetProperty("generation").GetInt32()));
        Assert.Equal((0, ""), (life.GetProperty("childIds").GetArrayLength(), life.GetProperty("lastWords").GetString()));
        // Alive, the age the life has reached by now, from the sample family's dating.
        var born = (float)LineageStub.kFamilyBornMinutesAgo[kOwnLife];
        // A minute since birth counts as a year of age, so the two are compared directly. The
        // upper margin of 0.5 allows half a minute of running time since the births were dated.
        Assert.InRange(life.GetProperty("age").GetSingle(), born - 0.1f, born + 0.5f);

        Assert.Equal([post.id], kit.board.postUIs.Select(e => e.postId));
        var own = kit.Element(post.id);
        // Each opening angle bracket is written as an escape, so markup typed by a user shows as
        // characters and is not obeyed as formatting.
        Assert.Equal("Our first <lt>b>winter<lt>/b>", own.text!.text);
        Assert.True(own.DeleteButton!.gameObject.activeSelf);
        Assert.False(own.FlagButton!.gameObject.activeSelf);
        Assert.False(own.LikeButton!.interactable, "one's own post cannot be liked");
        Assert.False(kit.board.isReplyBarOpen);
        Assert.Equal(0, kit.board.scrollView!.scrollRect!.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void ASecondPressWhileTheReplyIsOnItsWayPostsNothingMore()
    {
        using var kit = new BoardKit();
        kit.Open();
        kit.game.ui.Click("ReplyButton");
        kit.game.host.Step(1);
        kit.board.inputField!.text = "Once only";
        // The stand-in answers slowly, so the second press comes while the first reply is still under way.
        kit.service.delayMs = 600;
        // Two clicks with no wait between: the first sends, the second finds a reply under way and
        // posts nothing.
        kit.game.ui.Click("ReplyButton");
        kit.game.ui.Click("ReplyButton");
        kit.Idle();
        Assert.Single(kit.service.requests, r => r.method == "POST" && r.path == "/discourse/post/v1");
        Assert.False(kit.board.isReplyBarOpen);
    }

    /// <summary>
    /// The first row answers the post with an error; in the second no error is set, but the answer
    /// takes 11 seconds, longer than the client waits. Both must end alike: one toast, the bar
    /// still open, the text and the elements untouched.
    /// </summary>
    [Theory]
    [InlineData(500, 0)]
    [InlineData(0, 11000)]
    public void ARefusedOrUnansweredReplyKeepsTheBarAndItsText(int status, int delayMs)
    {
        using var kit = new BoardKit();
        kit.Open();
        var shown = kit.board.postUIs.ToList();
        kit.game.ui.Click("ReplyButton");
        kit.game.host.Step(1);
        kit.board.inputField!.text = "Anyone there?";
        (kit.service.failStatus, kit.service.failPrefix, kit.service.delayMs) = (status, "/discourse/post/v1", delayMs);
        var toasts = Toast.shown.Count;
        kit.game.ui.Click("ReplyButton");
        // A time-out is counted in the engine's time.
        Assert.True(kit.game.StepUntil(() => !kit.board.refreshingUI, 15), "the reply did not end");
        Assert.Equal(CultureManager.Tr.ui(FamilyboardUIController.kReplyFailedText), Assert.Single(Toast.shown.Skip(toasts)));
        Assert.True(kit.board.isReplyBarOpen);
        Assert.Equal("Anyone there?", kit.board.inputField.text);
        Assert.Equal(shown, kit.board.postUIs);
    }

    [Fact]
    public void LikeFlagAndDeleteChangeThePostOnlyWhenTheServiceTakesThem()
    {
        using var kit = new BoardKit();
        // Posted last, so it falls past the first 20 ids and is not on the board until the pull
        // further down loads the next chunk.
        var mine = kit.service.AddPost(kit.slug, "u1", "Mine to delete", new { playerId = kOwnLife, serverId = FamilyKit.serverId, zarId = 5, displayId = LocalWorld.kWomanBody, birthTime = "1700000000000", name = "Eve Stone", age = 30f, generation = 3 });
        kit.Open();
        var topic = kit.topic!;
        var liked = kit.board.postUIs[0];

        kit.game.ui.Click(liked.LikeButton!);
        kit.Idle();
        Assert.Equal(("1", false), (liked.likesCounter!.text, liked.LikeButton!.interactable));
        Assert.Contains("u1", topic.posts[1].likers);

        // The flag's question: Cancel sends nothing; OK flags.
        var flagged = kit.board.postUIs[1];
        var asked = kit.service.requests.Count;
        kit.game.ui.Click(flagged.FlagButton!);
        kit.game.host.Step(1);
        var dialog = Assert.Single(AlertDialog.open);
        Assert.Equal((CultureManager.Tr.ui("Flag the post as inappropriate?"), false), (dialog.message, dialog.dismissedByBack));
        kit.game.ui.Click(dialog.cancelButton!);
        kit.Idle();
        Assert.Equal(asked, kit.service.requests.Count);
        Assert.True(flagged.FlagButton!.interactable);
        kit.game.ui.Click(flagged.FlagButton);
        kit.game.host.Step(1);
        kit.game.ui.Click(Assert.Single(AlertDialog.open).okButton!);
        kit.Idle();
        Assert.Equal(["POST /discourse/flagPost/v1/" + flagged.postId], kit.Asked(asked));
        Assert.False(flagged.FlagButton.interactable);

        // A refused like changes nothing but the indicator.
        kit.service.failStatus = 403;
        var other = kit.board.postUIs[2];
        kit.game.ui.Click(other.LikeButton!);
        kit.Idle();
        Assert.Equal(("0", true), (other.likesCounter!.text, other.LikeButton!.interactable));
        kit.service.failStatus = 0;

        // The own post (in the next chunk): delete after its question.
        kit.PullPastBottom(200);
        kit.Release();
        kit.Idle();
        var own = kit.Element(mine.id);
        kit.game.ui.Click(own.DeleteButton!);
        kit.game.host.Step(1);
        var question = Assert.Single(AlertDialog.open);
        Assert.Equal(CultureManager.Tr.ui("Delete your post?"), question.message);
        kit.game.ui.Click(question.okButton!);
        kit.Idle();
        Assert.DoesNotContain(kit.board.postUIs, e => e.postId == mine.id);
        Assert.DoesNotContain(topic.posts, p => p.id == mine.id);
        // own still holds a reference, so this relies on the engine's comparison, in which a
        // destroyed object equals null. A plain null assertion would look at the reference and
        // find it set.
        Assert.False(own != null, "the deleted post's element is gone");

        // Closed and opened again from what is loaded: the deleted post stays away.
        kit.game.ui.Click("CloseButton");
        kit.Open();
        Assert.DoesNotContain(kit.board.postUIs, e => e.postId == mine.id);
        // The post must leave the loaded data too, or opening again from that data would bring it
        // back.
        Assert.False(kit.board.dataController.ContainsPost(mine.id));
    }

    [Fact]
    public void ARedrawKeepsTheUnchangedPrefixAndLeavesOutAPostWhoseTextCannotBeRead()
    {
        using var kit = new BoardKit();
        kit.Open();
        var ready = kit.board.dataController.readyData!;
        var kept = kit.board.postUIs.Take(2).ToList();
        // A new list with the same Post objects, so replacing an entry leaves the controller's own
        // list as it was.
        var changed = ready.posts.Select(p => p).ToList();
        // Same id and text with another updatedAt: the edit time alone makes the element be built
        // anew.
        changed[2] = new Post { id = changed[2].id, username = changed[2].username, createdAt = changed[2].createdAt, topicId = changed[2].topicId, updatedAt = "edited", cooked = changed[2].cooked };
        // Content without a paragraph has no readable text. The redraw leaves this post out with a
        // warning and goes on with those after it.
        changed[4] = new Post { id = 77, username = "bea", cooked = "no paragraph\n{\"numberOfFlags\":0}", topicId = ready.topicId };
        var data = new TopicData(ready.zarId, ready.serverId, null) { posts = changed };
        var third = kit.board.postUIs[2];
        kit.board.UpdateContentsOnTopic(data);
        kit.game.host.Step(1);
        Assert.Equal(kept, kit.board.postUIs.Take(2));
        // NotSame looks at the object and not its values: the third element is a new one, though
        // its post id is unchanged.
        Assert.NotSame(third, kit.board.postUIs[2]);
        Assert.Equal("edited", kit.board.postUIs[2].updateTime);
        Assert.Equal(changed.Where(p => p.id != 77).Select(p => p.id), kit.board.postUIs.Select(e => e.postId));
        Assert.True(kit.game.logs.Contains(FamilyboardUIController.kLeftOutLog + "77", ELogLevel.Warning));
        // The same again changes no element.
        var now = kit.board.postUIs.ToList();
        kit.board.UpdateContentsOnTopic(data);
        // The data still holds the unreadable post, which has no element; that gap must not count
        // as a change on each redraw.
        Assert.Equal(now, kit.board.postUIs);
    }

    [Fact]
    public void TheReloadAfterAReplyStopsAfterTenLoadsShowingWhatIsLoaded()
    {
        using var kit = new BoardKit();
        kit.Open();
        // Loads the second chunk first, so that no post is missing afterwards and each reload is
        // the plain topic request.
        kit.PullPastBottom(200);
        kit.Release();
        kit.Idle();
        // Moves to the top, so the last check proves that the list was scrolled to the bottom
        // again.
        kit.board.scrollView!.scrollRect!.verticalNormalizedPosition = 1;
        var asked = kit.service.requests.Count;
        var stops = new List<Exception?>();
        // The topic holds no post 424242, so the search runs to its limit. The callback records
        // each call and its argument before it shows what is loaded.
        Assert.True(kit.board.KeepFetchingUntilPostIsFound(424242, e => { stops.Add(e); kit.board.ShowLatestFetchedPosts(e); }));
        kit.Idle();
        Assert.Equal(Enumerable.Repeat("GET /discourse/topic/v1/" + kit.topic!.id, FamilyboardUIController.kMaxFetchAttempts), kit.Asked(asked));
        // Giving up is not reported as an error: the callback comes once, with null, and the log
        // carries the warning.
        Assert.Equal([null], stops);
        Assert.True(kit.game.logs.Contains(FamilyboardUIController.kPostNotFoundLog + "424242", ELogLevel.Warning));
        Assert.Equal(24, kit.board.postUIs.Count);
        Assert.Equal(0, kit.board.scrollView.scrollRect.verticalNormalizedPosition, 2);
    }

    /// <summary>
    /// At birth the figure is not moved. At 20 only y differs, at -68; at 60 x is -17 and y is back
    /// up to -53, with the values for 40 in between.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, -68f)]
    [InlineData(60f, -17f, -53f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(40f, -11.33f, -65.67f)]
    public void AvatarsMoveByThePostersAge(float age, float x, float y)
    {
        var dead = new LifeLog { birthTime = 1700000000000, age = age };
        Assert.Equal(x, FamilyboardUIController.GetAvatarXOffset(dead), 2);
        Assert.Equal(y, FamilyboardUIController.GetAvatarYOffset(dead), 2);
    }
}
