using Engine;
using Game.family;
using Game.lobby;

namespace Game.Tests.family;

/// <summary>The board's data side: chunks of post ids, likes and flags, and the three fetches against the stand-in.</summary>
public sealed class FamilyBoardDataTests
{
    private const string kUser = "u1", kPassword = "pw-1", kServer = "s1";

    private sealed class Kit : IDisposable
    {
        public readonly FamilyBoardStub board = new(u => u == kUser ? kPassword : "other");
        public readonly HeadlessHost host = new();
        public readonly FamilyBoardUIDataController data = new();
        /// <summary>
        /// Holds the event's argument for each completion: true after the first load of a topic,
        /// false after FetchNewInfo on a missing one.
        /// </summary>
        public readonly List<bool> ready = new();
        public int starts;

        public Kit()
        {
            DiscourseManager.scheme = "http";
            DiscourseManager.host = board.host;
            DiscourseManager.port = board.port;
            AccountManager.userUid = kUser;
            new GameObject("account").AddComponent<AccountManager>().Accept(kPassword, new GameConfig());
            data.topicReadyEvent.AddListener(ready.Add);
            data.fetchStartEvent.AddListener(() => starts++);
        }

        /// <summary>
        /// count is the total since the kit was made, not a number of further fetches, so a test
        /// counts on from its last wait.
        /// </summary>
        public void WaitReady(int count) => Assert.True(host.StepUntil(() => ready.Count >= count, 20), "no fetch completed");

        public void Dispose()
        {
            host.Dispose();
            board.Dispose();
        }
    }

    private static string Slug(int zarId) => zarId + "-" + kServer;

    [Fact]
    public void StreamsSplitInChunksOf20AndPostsReadTheirLikesAndFlags()
    {
        var stream = Enumerable.Range(1, 45).ToList();
        // Chunk n starts at index 20 * n: of 45 ids, chunk 2 holds the last five, and an index
        // past the end or below zero gives an empty list.
        Assert.Equal(Enumerable.Range(1, 20), TopicHelpers.GetChunkIdsFromStreamList(0, stream));
        Assert.Equal(Enumerable.Range(21, 20), TopicHelpers.GetChunkIdsFromStreamList(1, stream));
        Assert.Equal(Enumerable.Range(41, 5), TopicHelpers.GetChunkIdsFromStreamList(2, stream));
        Assert.Empty(TopicHelpers.GetChunkIdsFromStreamList(3, stream));
        Assert.Empty(TopicHelpers.GetChunkIdsFromStreamList(-1, stream));

        Topic(Enumerable.Range(21, 20), stream, out var second);
        Assert.Equal(1, second.CurrentChunkId);
        Topic(new[] { 1, 3 }, stream, out var none);
        Assert.Equal(0, none.CurrentChunkId);

        var actions = new List<ActionsSummary> { new() { id = 3, count = 9, canAct = true }, new() { id = 2, count = 4, canAct = false } };
        // The entry with id 2 is the one read: its count 4 and canAct false come back, not the 9
        // and true of id 3.
        Assert.Equal((4, false), (TopicHelpers.GetPostLikes(actions), TopicHelpers.GetCanLike(actions)));
        Assert.Equal((0, false), (TopicHelpers.GetPostLikes(null), TopicHelpers.GetCanLike(new List<ActionsSummary>())));

        using var host = new HeadlessHost();
        AccountManager.userUid = kUser;
        // Unreadable flag data means no flagging rather than an exception. Next, u1 is found as
        // the second flagger and may not flag again; U1 differs in case, so it counts as someone
        // else.
        Assert.False(TopicHelpers.GetCanFlag(new Post { cooked = "<p>no object</p>" }));
        Assert.False(TopicHelpers.GetCanFlag(new Post { cooked = "<p>x</p>\n{\"numberOfFlags\":2,\"flagUser1\":\"u7\",\"flagUser2\":\"u1\"}" }));
        Assert.True(TopicHelpers.GetCanFlag(new Post { cooked = "<p>x</p>\n{\"numberOfFlags\":1,\"flagUser1\":\"U1\"}" }));
    }

    private static void Topic(IEnumerable<int> postIds, List<int> stream, out GetTopicResponse topic) =>
        topic = new GetTopicResponse { postStream = new PostStream { posts = postIds.Select(i => new Post { id = i }).ToList(), stream = stream } };

    [Fact]
    public void ATopicLoadsWithoutItsOpeningPostThenChunkByChunkWithoutDuplicates()
    {
        using var kit = new Kit();
        for (var i = 0; i < 24; i++) kit.board.AddPost(Slug(5), "bea", "post " + i, null);
        var topic = kit.board.TopicOf(Slug(5))!;

        kit.data.FetchData(5, kServer, null);
        Assert.Equal(1, kit.starts);
        kit.WaitReady(1);
        var ready = kit.data.readyData!;
        Assert.True(kit.ready[0]);
        Assert.Null(ready.exception);
        Assert.Equal(topic.posts.Skip(1).Take(19).Select(p => p.id), ready.posts.Select(p => p.id));
        Assert.Equal(25, ready.stream.Count);
        Assert.Equal((0, topic.id), (ready.lastRetreivedChunkId, ready.topicId));
        Assert.False(kit.data.HasMissingInCurrentChunk());
        Assert.True(kit.data.HasNextChunk());

        kit.data.FetchChunk(null, true);
        kit.WaitReady(2);
        var chunk = kit.board.requests[^1];
        Assert.Equal("/discourse/topicChunk/v1/" + topic.id, chunk.path);
        Assert.Equal(string.Join("&", topic.posts.Skip(20).Select(p => "post_ids=" + p.id)), chunk.query);
        Assert.Equal(topic.posts.Skip(1).Select(p => p.id), ready.posts.Select(p => p.id));
        Assert.Equal(1, ready.lastRetreivedChunkId);
        Assert.False(kit.data.HasNextChunk());

        // A post flagged since keeps the version loaded first; a new post comes after the loaded ones.
        kit.board.Flag(topic.posts[22].id, "ada");
        var added = kit.board.AddPost(Slug(5), "dan", "late", null);
        // Index 21 here is index 22 of the topic, since the loaded list leaves out the opening
        // post.
        var before = ready.posts[21].updatedAt;
        kit.data.RefetchChunk(null);
        kit.WaitReady(3);
        // The first refetch only learns of the late post, which SkipLast leaves out of the
        // expectation. HasMissingInCurrentChunk then turns true and the second refetch loads it.
        Assert.Equal(topic.posts.Skip(1).SkipLast(1).Select(p => p.id), ready.posts.Select(p => p.id));
        Assert.Equal(before, ready.posts[21].updatedAt);
        Assert.True(kit.data.HasMissingInCurrentChunk());
        kit.data.RefetchChunk(null);
        kit.WaitReady(4);
        Assert.Equal(added.id, ready.posts[^1].id);
        Assert.Equal(ready.posts.Count, ready.posts.Distinct().Count());
        Assert.True(kit.data.ContainsPost(added.id));
        Assert.Equal(4, kit.starts);
    }

    [Fact]
    public void AStaleReplyIsDroppedAndAMissingTopicIsAnsweredByItsSlug()
    {
        using var kit = new Kit();
        kit.board.AddPost(Slug(5), "bea", "A", null);
        kit.board.AddPost(Slug(9), "bea", "B1", null);
        kit.board.AddPost(Slug(9), "bea", "B2", null);

        kit.data.FetchData(5, kServer, null);
        kit.data.FetchData(9, kServer, null);
        // The second fetch replaces the first while that is under way, so the start event fires
        // once and the reply for family 5 must not complete anything.
        Assert.Equal(1, kit.starts);
        kit.WaitReady(1);
        Assert.True(kit.host.StepUntil(() => kit.board.requests.Count(r => r.path.StartsWith("/discourse/topic/v1/", StringComparison.Ordinal)) == 2));
        // Both requests have arrived; the extra steps give the stale reply time to show up in
        // ready if it were not dropped.
        kit.host.Step(30);
        Assert.Single(kit.ready);
        Assert.Equal(Slug(9), kit.data.readyData!.topicSlug);
        Assert.Equal(2, kit.data.readyData.posts.Count);

        // No topic yet: 404 with the failure kept; no chunk is missing or next, only the post-id list can be refreshed.
        kit.data.FetchData(12, kServer, null);
        kit.WaitReady(2);
        var missing = kit.data.readyData!;
        var failure = Assert.IsType<RequestException>(missing.exception);
        Assert.Equal((404L, true, false), (failure.statusCode, failure.isHttpError, failure.isNetworkError));
        Assert.Equal((-1, 0, 0), (missing.topicId, missing.posts.Count, missing.stream.Count));
        Assert.False(kit.data.HasMissingInCurrentChunk());
        Assert.False(kit.data.HasNextChunk());
        // With no topic number, -1 above, the refresh asks by slug.
        kit.data.FetchNewInfo(null);
        kit.WaitReady(3);
        Assert.False(kit.ready[2]);
        Assert.Equal("/discourse/topic/v1/" + Slug(12), kit.board.requests[^1].path);

        var fresh = new FamilyBoardUIDataController();
        Exception? reported = null;
        // With nothing fetched yet, the error reaches the callback at once, with no step of a
        // host.
        fresh.FetchChunk(e => reported = e, true);
        Assert.Equal(TopicHelpers.kNoReadyData, reported!.Message);
        fresh.FetchNewInfo(e => reported = e);
        Assert.Equal(TopicHelpers.kNoReadyData, reported!.Message);
    }
}
