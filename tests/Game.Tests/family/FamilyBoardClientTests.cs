using Engine;
using Game.core;
using Game.family;
using Game.lobby;

namespace Game.Tests.family;

/// <summary>The family board's web client against its stand-in: what each call sends, the health check, and how a post's content is read.</summary>
public sealed class FamilyBoardClientTests
{
    private const string kUser = "u1", kPassword = "pw-1";

    /// <summary>A headless run whose client points at the stand-in, signed in as <see cref="kUser"/>.</summary>
    private sealed class Kit : IDisposable
    {
        public readonly FamilyBoardStub board = new(u => u == kUser ? kPassword : "other");
        public readonly HeadlessHost host = new();
        public readonly LogCapture logs = new();
        private readonly AccountManager m_account;

        /// <summary>
        /// With processing set, the password is stored but Accept is not called, so the account is
        /// still signing in while requests can already be authorized. SignedIn completes it later.
        /// </summary>
        public Kit(bool processing = false)
        {
            DiscourseManager.scheme = "http";
            DiscourseManager.host = board.host;
            DiscourseManager.port = board.port;
            AccountManager.userUid = kUser;
            m_account = new GameObject("account").AddComponent<AccountManager>();
            if (!processing) m_account.Accept(kPassword, new GameConfig());
            else AccountManager.userPwd = kPassword;
        }

        public string password
        {
            set => AccountManager.userPwd = value;
        }

        /// <summary>The account's login ends with the password it had.</summary>
        public void SignedIn() => m_account.Accept(AccountManager.userPwd, new GameConfig());

        /// <summary>The client made and its health check at start answered, so later requests come in the order sent.</summary>
        public void Started() => Assert.True(host.StepUntil(() => DiscourseManager.Status != ManagerResult.Processing, 20), "the health check did not answer");

        /// <summary>
        /// Steps the host until the request stops waiting, then rethrows what it failed with, so a
        /// network failure ends the test at the call. An HTTP error status is not thrown: a 401
        /// comes back as statusCode.
        /// </summary>
        public T Run<T>(T request) where T : BoardRequest
        {
            Assert.True(host.StepUntil(() => !request.keepWaiting), "the call did not finish");
            if (request.exception is { } e) throw e;
            return request;
        }

        public void Dispose()
        {
            logs.Dispose();
            host.Dispose();
            board.Dispose();
        }
    }

    [Fact]
    public void EachCallSendsItsMethodPathQueryHeadersAndBody()
    {
        using var kit = new Kit();
        kit.Started();
        var life = new LifeLog { playerId = 7, serverId = "s1", parentId = 5, displayId = 19, zarId = 3, male = true, birthTime = 1700000000123, name = "Dan", childIds = new(), age = 30, killerId = -1, generation = 2 };
        // Posting to a slug without a topic makes the topic, which TopicOf then finds. The slug is
        // the zarId and the server id; the third argument, 7-s1, does not appear in the body
        // checked below.
        var created = kit.Run(new CommentOnTopicRequest("3-s1", "Hello & welcome", "7-s1", life));
        Assert.Equal(200, created.statusCode);
        var post = created.response!.post!;
        var topic = kit.board.TopicOf("3-s1")!;
        // From here the slug stands for the topic's number, so the first two rows of the table
        // expect the same path. GetTopicByLifeIdsRequest does not use the mapping: its row still
        // expects 3-s1.
        DiscourseManager.UpdateTopicIdMapping("3-s1", topic.id);
        var topicId = topic.id.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Each row holds a function and not a request, so the request is made in its own turn of
        // the loop, after the earlier requests are counted.
        var calls = new (Func<BoardRequest> call, string method, string path, string query, string body)[]
        {
            (() => new GetTopicRequest("3-s1"), "GET", "/discourse/topic/v1/" + topicId, "", ""),
            (() => new GetTopicRequest(topic.id), "GET", "/discourse/topic/v1/" + topicId, "", ""),
            (() => new GetTopicChunkRequest(topic.id, new[] { 101, 102, 103 }), "GET", "/discourse/topicChunk/v1/" + topicId, "post_ids=101&post_ids=102&post_ids=103", ""),
            (() => new LikePostRequest(post.id), "POST", "/discourse/likePost/v1", "", "{\"id\":" + post.id + ",\"title\":\"\"}"),
            (() => new FlagPostRequest(post.id), "POST", "/discourse/flagPost/v1/" + post.id, "", ""),
            (() => new DeletePostRequest(post.id), "POST", "/discourse/deletePost/v1/" + post.id, "", ""),
            (() => new GetTopicByLifeIdsRequest(new[] { life, new LifeLog { playerId = 9, zarId = 3, serverId = "s1" } }), "GET", "/discourse/topicByLifeIds/v1/3-s1", "life_ids=7&life_ids=9", ""),
            (() => new HealthCheckRequest(), "GET", "/admin/healthcheck", "", ""),
        };
        foreach (var (call, method, path, query, body) in calls)
        {
            var before = kit.board.requests.Count;
            kit.Run(call());
            // The health check was answered before and Run waits for each answer, so the entry at
            // the old count is this call's request.
            var sent = kit.board.requests[before];
            Assert.Equal((method, path, query, body), (sent.method, sent.path, sent.query, sent.body));
            Assert.Equal("application/json", sent.contentType);
            Assert.Equal(path == "/admin/healthcheck" ? null : WebRequest.BasicAuthorization(kUser, kPassword), sent.Header("Authorization"));
        }
        // The new post: its keys in order, the slug as the topic and the life's thirteen fields, the birth time a number.
        var first = kit.board.requests.First(r => r.path == "/discourse/post/v1");
        // The ampersand goes out as typed, not as an escape sequence, and lastWords, which the
        // life never set, goes as an empty string.
        Assert.Equal("{\"message\":\"Hello & welcome\",\"topicId\":\"3-s1\",\"lifeLog\":{\"playerId\":7,\"serverId\":\"s1\",\"parentId\":5,\"displayId\":19,\"zarId\":3,\"male\":true,"
            + "\"birthTime\":1700000000123,\"name\":\"Dan\",\"childIds\":[],\"age\":30,\"killerId\":-1,\"generation\":2,\"lastWords\":\"\"}}", first.body);
        // The logged calls name the address; the authorization never reaches the log.
        Assert.True(kit.logs.Contains("[DiscourseManager] GET http://127.0.0.1:" + kit.board.port + "/discourse/topicChunk/v1/" + topicId + "?post_ids=101&post_ids=102&post_ids=103", ELogLevel.Info));
        Assert.False(kit.logs.Contains("POST http://127.0.0.1:" + kit.board.port + "/discourse/post/v1"));
        // The range drops the word Basic, so the encoded credentials are looked for on their own,
        // besides the plain password.
        Assert.DoesNotContain(kit.logs.entries, e => e.message.Contains(WebRequest.BasicAuthorization(kUser, kPassword)["Basic ".Length..], StringComparison.Ordinal) || e.message.Contains(kPassword, StringComparison.Ordinal));
    }

    [Fact]
    public void TheSlugIsOnePathSegmentAndTheAuthorizationFollowsTheAccount()
    {
        using var kit = new Kit();
        kit.Started();
        // A server id may hold "/", "+" and "=": it goes as one escaped segment, and the stand-in finds the topic by it.
        const string slug = "5-c2Vy/dmVy+MQ==";
        kit.board.AddPost(slug, "bea", "first", null);
        var reply = kit.Run(new GetTopicRequest(slug));
        Assert.Equal(200, reply.statusCode);
        // rawUrl keeps the escapes. An unescaped slash would split the slug into two path segments
        // and miss the topic.
        Assert.Equal("/discourse/topic/v1/5-c2Vy%2FdmVy%2BMQ%3D%3D", kit.board.requests[^1].rawUrl);
        // Fetching the topic did not record its number: a slug without a mapping converts to
        // itself. A later UpdateTopicIdMapping replaces the earlier number.
        Assert.Equal(slug, DiscourseManager.ConvertTopicId(slug));
        DiscourseManager.UpdateTopicIdMapping(slug, 345);
        Assert.Equal("345", DiscourseManager.ConvertTopicId(slug));
        DiscourseManager.UpdateTopicIdMapping(slug, 346);
        Assert.Equal("346", DiscourseManager.ConvertTopicId(slug));

        // Without a password nothing is sent; a new password makes a new header.
        kit.password = "";
        var before = kit.board.requests.Count;
        var refused = new LikePostRequest(1);
        Assert.Equal((false, DiscourseManager.kNoPassword), (refused.keepWaiting, Assert.IsType<RequestException>(refused.exception).Message));
        Assert.Equal(EPromiseState.Rejected, refused.AsPromise().state);
        Assert.Equal(before, kit.board.requests.Count);
        kit.password = "pw-2";
        Assert.Equal(401, kit.Run(new GetTopicRequest(slug)).statusCode);
        Assert.Equal(WebRequest.BasicAuthorization(kUser, "pw-2"), kit.board.requests[^1].Header("Authorization"));

        // Empty input is refused in two ways: the chunk request throws from its constructor, while
        // the life-ids request is made and rejects its promise. Callers have to handle both.
        Assert.Throws<ArgumentException>(() => new GetTopicChunkRequest(1, Array.Empty<int>()));
        Assert.Equal("Lifelogs cannot be empty", new GetTopicByLifeIdsRequest(Array.Empty<LifeLog>()).AsPromise().rejection!.Message);
        Assert.Equal("Disabled for now.", DiscourseManager.GetTopicPosters("x").rejection!.Message);
    }

    [Fact]
    public void NetworkFailuresAndTimeOutsRejectWithARequestErrorOnTheMainThread()
    {
        using var kit = new Kit();
        kit.Started();
        // Answers are now held back for good, so the next call can end only by the client's own
        // time-out.
        kit.board.delayMs = StubWebServer.kNever;
        kit.board.AddPost("1-s", "bea", "x", null);
        var slow = new GetTopicRequest("1-s").AsPromise();
        Assert.True(kit.host.StepUntil(() => slow.state != EPromiseState.Pending, 30));
        var timedOut = Assert.IsType<RequestException>(slow.rejection);
        Assert.Equal((WebRequest.kTimedOut, false, true, 0L), (timedOut.Message, timedOut.isHttpError, timedOut.isNetworkError, timedOut.statusCode));

        DiscourseManager.port = StubWebServer.FreePort();
        var thread = -1;
        var refused = new GetTopicRequest("1-s").AsPromise();
        // The handler is attached before the host is stepped, and thread starts at -1, so a
        // handler that never ran would fail the last check.
        refused.Catch(_ => thread = Environment.CurrentManagedThreadId);
        Assert.True(kit.host.StepUntil(() => refused.state != EPromiseState.Pending));
        Assert.True(Assert.IsType<RequestException>(refused.rejection).isNetworkError);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// Success needs a 200 answer with both flags healthy and an account that has signed in. The
    /// second row signs in late, the next two each have one unhealthy flag, then come an error
    /// status, no listener and no answer.
    /// </summary>
    [Theory]
    [InlineData(200, true, true, false, ManagerResult.Success)]
    [InlineData(200, true, true, true, ManagerResult.Success)]
    [InlineData(200, false, true, false, ManagerResult.Failure)]
    [InlineData(200, true, false, false, ManagerResult.Failure)]
    [InlineData(503, true, true, false, ManagerResult.Failure)]
    [InlineData(0, true, true, false, ManagerResult.Failure)]
    [InlineData(-1, true, true, false, ManagerResult.Failure)]
    public void TheHealthCheckAtStartSetsTheStatus(int status, bool deadlocks, bool @default, bool processing, ManagerResult expected)
    {
        using var kit = new Kit(processing);
        // 0: nothing listens; -1: the service never answers.
        if (status == 0) DiscourseManager.port = StubWebServer.FreePort();
        if (status == -1) kit.board.healthDelayMs = StubWebServer.kNever;
        kit.board.healthStatus = status > 0 ? status : 200;
        (kit.board.deadlocksHealthy, kit.board.defaultHealthy) = (deadlocks, @default);

        Assert.Equal(ManagerResult.Processing, DiscourseManager.Status);
        if (processing)
        {
            // Healthy, but the account still signs in: the board waits for it.
            Assert.True(kit.host.StepUntil(() => kit.board.requests.Count > 0));
            // The request has arrived; 60 further steps give its answer time to be handled, so
            // Processing here is due to the account.
            kit.host.Step(60);
            Assert.Equal(ManagerResult.Processing, DiscourseManager.Status);
            kit.SignedIn();
        }
        Assert.True(kit.host.StepUntil(() => DiscourseManager.Status != ManagerResult.Processing, 30));
        Assert.Equal(expected, DiscourseManager.Status);
        // The error entry belongs to network failures. A 503 or an unhealthy flag also ends in
        // Failure, but without this entry.
        Assert.Equal(status <= 0, kit.logs.Contains("[DiscourseManager] had an unhandled failure in healthcheck ", ELogLevel.Error));
        Assert.True(kit.logs.Contains("[DiscourseManager] GET http://127.0.0.1:" + DiscourseManager.port + "/admin/healthcheck", ELogLevel.Info));
    }

    /// <summary>
    /// A post's content is HTML paragraphs followed by one JSON object. The text is the paragraphs
    /// joined without a separator, tags dropped and entities decoded, while an unknown entity stays
    /// as written. In the JSON, curly quotes count as straight ones and a tag inside a key is
    /// removed. A newline may follow the object but other text may not; a bad ending or a missing
    /// paragraph gives the message that names the topic.
    /// </summary>
    public static TheoryData<string, string, string> Contents => new()
    {
        // content, what is read, expected: the text, or the failure's message
        { "<p>Salt &amp; pepper</p>\n{\"numberOfFlags\":0}", "post", "Salt & pepper" },
        { "<p>a<br>b</p><p><code>x</code> &lt;i&gt; &hellip; &#x1F525; &#65; &NotNestedGreaterGreater; &nope;</p>\n{}", "post", "ab" + "x <i> \u2026 \U0001F525 A \u2AA2\u0338 &nope;" },
        { "<div>no paragraph</div>\n{}", "post", "There seems to be an incorrectly formatted post in topic 42" },
        { "<p>hi</p>\n{\u201CnumberOfFlags\u201D:3,\u201CflagUser1\u201D:\u201Cu9\u201D}", "flags", "3 u9 '' ''" },
        { "<p>hi</p>\n{\"numberOfFlags\":1,\"flag<br>User2\":\"u1\"}", "flags", "1 '' u1 ''" },
        { "<p>hi</p>\n{\"numberOfFlags\":2}\n", "flags", "2 '' '' ''" },
        { "<p>hi</p>\n{\"numberOfFlags\":2} tail", "flags", "There seems to be an incorrectly formatted post in topic 42" },
        { "<p>hi</p>\n{\"numberOfFlags\":2} tail", "life", "There seems to be an incorrectly formatted post in topic 42" },
        { "<p>hi</p>\nno object", "life", "There seems to be an incorrectly formatted post in topic 42" },
        { "<p>hi</p>\n{\"playerId\":7,\"serverId\":\"s1\",\"zarId\":3,\"birthTime\":\"1700000000123\",\"name\":\"Dan\",\"age\":30.5,\"generation\":2}", "life", "7 s1 3 1700000000123 Dan 30.5 2 children 0" },
        { "<p>hi</p>\n{\"playerId\":7}", "life", "7  0 0  0 0 children 0" },
        { "<p>hi</p>\nnull}", "life", "There seems to be an incorrectly formatted post in topic 42" },
        { "<p>hi</p>\n{\"playerId\":}", "life", "parse error" },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void APostsContentReadsAsItsTextFlagsAndLife(string cooked, string what, string expected)
    {
        var post = new Post { cooked = cooked, topicId = 42 };
        string Read()
        {
            switch (what)
            {
                case "post": return post.GetPost();
                case "flags":
                    var f = post.GetFlagData();
                    return $"{f.numberOfFlags} {Q(f.flagUser1)} {Q(f.flagUser2)} {Q(f.flagUser3)}";
                default:
                    var l = post.GetLifeLog();
                    // Fields absent from the JSON read as empty strings or zero, hence the doubled
                    // spaces in the expected text where serverId and name would be. The invariant
                    // culture keeps the point in 30.5.
                    return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{l.playerId} {l.serverId} {l.zarId} {l.birthTime} {l.name} {l.age} {l.generation} children {l.children.Count}");
            }
        }
        // Makes an empty name visible in the expected text. A null would throw here and fail the
        // test, so absent flag users must read as empty strings.
        static string Q(string s) => s.Length == 0 ? "''" : s;
        string got;
        // Expected failures become text to compare, a JsonException as a fixed phrase because its
        // message is the library's. Another kind of exception escapes and fails the test.
        try { got = Read(); }
        catch (System.Text.Json.JsonException) { got = "parse error"; }
        catch (Exception e) when (e is RequestException or InvalidDataException) { got = e.Message; }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void StatusReadFirstMakesTheClientProcessing()
    {
        using var host = new HeadlessHost();
        Assert.Equal(ManagerResult.Processing, DiscourseManager.Status);
        Assert.NotNull(EngineObject.FindObjectOfType<DiscourseManager>());
    }
}
