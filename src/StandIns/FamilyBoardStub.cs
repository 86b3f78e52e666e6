using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Testing;

/// <summary>
/// The family-board web service on loopback: one topic per family line, addressed by its slug ("zarId-serverId")
/// or, once made, by its number; a slug without posts answers 404 until its first post makes the topic (with
/// an opening post of its own, as the service writes one). Posts carry their text as "&lt;p&gt;…&lt;/p&gt;\n"
/// followed by one flat JSON object of the post's flags and the poster's life. Likes, flags and deletions
/// change what it serves. Every authorised call must carry the basic authorization of a user and the password
/// <see cref="passwordOf"/> gives it (else 401). Every request is in <see cref="requests"/> (method, path, query,
/// headers, body). Given a file (<see cref="Keep"/>), it keeps its topics and posts there, as the service keeps
/// them, so the next run serves the board as this one left it.
/// </summary>
public sealed class FamilyBoardStub : IDisposable
{
    public const string kOpeningText = "The chronicle of this family line.";
    public const int kChunk = 20;

    /// <summary>One post as the service holds it.</summary>
    public sealed class StubPost
    {
        public int id;
        public string username = "";
        public string createdAt = "";
        public string updatedAt = "";
        public string text = "";
        public int topicId;
        public JsonElement? lifeLog;
        public List<string> flaggers = new();
        public HashSet<string> likers = new(StringComparer.Ordinal);
    }

    /// <summary>One topic: its slug, number and posts in topic order (the first is the opening post).</summary>
    public sealed class Topic
    {
        public int id;
        public string slug = "";
        public List<StubPost> posts = new();
    }

    /// <summary>What the service keeps: its topics and the counters of its numbers and time stamps.</summary>
    public sealed class KeptBoard
    {
        public List<Topic> topics = new();
        public int nextTopic, nextPost, clock;
    }

    private readonly object m_lock = new();
    private readonly Dictionary<string, Topic> m_topics = new(StringComparer.Ordinal);
    private readonly Func<string, string> m_passwordOf;
    private int m_nextTopic = 340;
    private int m_nextPost = 1000;
    private int m_clock;
    private KeptFile<KeptBoard>? m_kept;

    /// <param name="passwordOf">The password of each user id, checked on every authorised call.</param>
    public FamilyBoardStub(Func<string, string> passwordOf)
    {
        m_passwordOf = passwordOf;
        server.Route("GET", "/admin/healthcheck", _ => healthStatus != 200
            ? new StubResponse(healthStatus, "", "text/plain", healthDelayMs)
            : StubWebServer.JsonResponse(new { deadlocks = new { healthy = deadlocksHealthy, message = "" }, @default = new { healthy = defaultHealthy, message = "" } }) with { delayMs = healthDelayMs });
        server.RoutePrefix("GET", "/discourse/topic/v1/", r => Authorised(r, TopicReply));
        server.RoutePrefix("GET", "/discourse/topicChunk/v1/", r => Authorised(r, ChunkReply));
        server.Route("POST", "/discourse/post/v1", r => Authorised(r, PostReply));
        server.Route("POST", "/discourse/likePost/v1", r => Authorised(r, LikeReply));
        server.RoutePrefix("POST", "/discourse/flagPost/v1/", r => Authorised(r, FlagReply));
        server.RoutePrefix("POST", "/discourse/deletePost/v1/", r => Authorised(r, DeleteReply));
        server.RoutePrefix("GET", "/discourse/topicByLifeIds/v1/", r => Authorised(r, (_, _) => StubWebServer.JsonResponse(new { })));
    }

    public StubWebServer server { get; } = new();
    public string host => "127.0.0.1";
    public int port => server.port;
    public IReadOnlyList<StubRequest> requests => server.requests;

    /// <summary>The health check's answer: its status (an error status has an empty body), its two parts and a delay.</summary>
    public int healthStatus = 200;
    public bool deadlocksHealthy = true, defaultHealthy = true;
    public int healthDelayMs;

    /// <summary>A status and a delay every other call answers with instead, while set (0: answer as the service does).</summary>
    public int failStatus;
    public int delayMs;
    /// <summary>The path prefix <see cref="failStatus"/> applies to; empty for every call.</summary>
    public string failPrefix = "";

    public Topic? TopicOf(string slug) { lock (m_lock) return m_topics.GetValueOrDefault(slug); }

    /// <summary>Adds a post by <paramref name="user"/> to the topic of the slug (made with its opening post when new); the life is the poster's record as JSON.</summary>
    public StubPost AddPost(string slug, string user, string text, object? life)
    {
        lock (m_lock)
        {
            var post = Add(slug, user, text, life is null ? null : JsonSerializer.SerializeToElement(life, life.GetType(), StubWebServer.kJson));
            SaveKept();
            return post;
        }
    }

    /// <summary>Marks a post flagged by a user, as if that user had flagged it.</summary>
    public void Flag(int postId, string user)
    {
        lock (m_lock)
            if (Find(postId) is { } p && !p.flaggers.Contains(user))
            {
                p.flaggers.Add(user);
                Touch(p);
                SaveKept();
            }
    }

    /// <summary>
    /// From now on the board is kept in <paramref name="path"/>, written again after each change; a board kept
    /// there by an earlier run replaces what it holds. On a first run, or after a file that could not be read,
    /// which is put aside (<see cref="KeptFile{T}"/>) with a warning to <paramref name="warn"/>, the board as it
    /// stands is written once; <paramref name="putAside"/> hears the file and its backup name.
    /// </summary>
    public void Keep(string path, Action<string>? warn = null, Action<string, string>? putAside = null)
    {
        lock (m_lock)
        {
            m_kept = new KeptFile<KeptBoard>(path, warn, putAside);
            if (m_kept.Load() is not { } kept)
            {
                SaveKept();
                return;
            }
            m_topics.Clear();
            foreach (var topic in kept.topics) m_topics[topic.slug] = topic;
            (m_nextTopic, m_nextPost, m_clock) = (kept.nextTopic, kept.nextPost, kept.clock);
        }
    }

    private void SaveKept() => m_kept?.Save(new KeptBoard { topics = m_topics.Values.ToList(), nextTopic = m_nextTopic, nextPost = m_nextPost, clock = m_clock });

    /// <summary>The slug of the local family's topic (its first member is the lineage stand-in's life 5).</summary>
    public static string LocalSlug(string serverId) => "5-" + serverId;

    /// <summary>
    /// The local family's chronicle: posts of its three elder lives by other users, 24 after the opening post,
    /// so the board loads them in two chunks; one of them is already flagged three times.
    /// </summary>
    public void AddLocalChronicle(string serverId, int womanBody = 19, int manBody = 347)
    {
        object Life(int playerId, int parentId, int displayId, bool male, double minutesAgo, string name, float age, int generation) => new
        {
            playerId, serverId, parentId, displayId, zarId = 5, male, birthTime = LineageStub.MinutesAgo(minutesAgo), name, childIds = Array.Empty<int>(), age, killerId = -1, generation, lastWords = "",
        };
        // A post carries the life as the poster's client decoded it: these players' language is Chinese, so the
        // family name comes first, as the family tree writes the same names.
        var lives = new[]
        {
            ("ada", Life(5, -1, womanBody, false, LineageStub.kFamilyBornMinutesAgo[5], "Stone Ada", 61, 1)),
            ("dan", Life(7, 5, manBody, true, LineageStub.kFamilyBornMinutesAgo[7], "Stone Dan", 30, 2)),
            ("bea", Life(8, 5, womanBody, false, LineageStub.kFamilyBornMinutesAgo[8], "Stone Bea", 38, 2)),
        };
        string[] texts =
        [
            "We found berries by the river.", "The well is dug & the water is sweet.", "Who took the last carrot?", "A wolf came at night; we kept the fire high.",
            "Planted wheat north of the camp.", "The baby is named Dan.", "Built a second oven.", "Snow came early this year.",
        ];
        for (var i = 0; i < 24; i++)
        {
            var (user, life) = lives[i % lives.Length];
            AddPost(LocalSlug(serverId), user, $"{texts[i % texts.Length]} (day {i + 1})", life);
        }
        if (TopicOf(LocalSlug(serverId)) is { } topic)
            foreach (var flagger in new[] { "ada", "bea", "cal" }) Flag(topic.posts[5].id, flagger);
    }

    public void Dispose() => server.Dispose();

    // ---- answers ----

    private StubResponse Authorised(StubRequest r, Func<StubRequest, string, StubResponse> answer)
    {
        if (r.BasicAuthorization() is not { } auth || auth.password.Length == 0 || auth.password != m_passwordOf(auth.user))
            return new StubResponse(401, "{\"error\":\"unauthorised\"}");
        if (failStatus != 0 && r.path.StartsWith(failPrefix, StringComparison.Ordinal)) return new StubResponse(failStatus, "{\"error\":\"refused\"}", "application/json", delayMs);
        StubResponse reply;
        lock (m_lock)
        {
            reply = answer(r, auth.user);
            if (r.method != "GET") SaveKept();
        }
        return reply with { delayMs = delayMs };
    }

    private StubResponse TopicReply(StubRequest r, string user)
    {
        if (FindTopic(Last(r.path)) is not { } topic) return new StubResponse(404, "{\"error\":\"not found\"}");
        return StubWebServer.JsonResponse(TopicJson(topic, topic.posts.Take(kChunk), user));
    }

    private StubResponse ChunkReply(StubRequest r, string user)
    {
        if (FindTopic(Last(r.path)) is not { } topic) return new StubResponse(404, "{\"error\":\"not found\"}");
        var ids = System.Web.HttpUtility.ParseQueryString(r.query).GetValues("post_ids") ?? Array.Empty<string>();
        var wanted = ids.Select(s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : -1).ToHashSet();
        if (wanted.Count == 0 || wanted.Count > kChunk) return new StubResponse(400, "{\"error\":\"post_ids\"}");
        return StubWebServer.JsonResponse(TopicJson(topic, topic.posts.Where(p => wanted.Contains(p.id)), user));
    }

    private StubResponse PostReply(StubRequest r, string user)
    {
        JsonElement body;
        try { body = r.Json(); }
        catch (JsonException) { return new StubResponse(400, "{\"error\":\"not JSON\"}"); }
        if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("message", out var m) || m.ValueKind != JsonValueKind.String || m.GetString()!.Length == 0
            || !body.TryGetProperty("topicId", out var t) || t.ValueKind != JsonValueKind.String)
            return new StubResponse(400, "{\"error\":\"message and topicId\"}");
        JsonElement? life = body.TryGetProperty("lifeLog", out var l) && l.ValueKind == JsonValueKind.Object ? l.Clone() : null;
        var post = Add(t.GetString()!, user, m.GetString()!, life);
        return StubWebServer.JsonResponse(new { post = PostJson(post, user) });
    }

    private StubResponse LikeReply(StubRequest r, string user)
    {
        int id;
        try { id = r.Json().GetProperty("id").GetInt32(); }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { return new StubResponse(400, "{\"error\":\"id\"}"); }
        if (Find(id) is not { } post) return new StubResponse(404, "{\"error\":\"not found\"}");
        if (post.username == user || !post.likers.Add(user)) return new StubResponse(403, "{\"error\":\"cannot like\"}");
        return StubWebServer.JsonResponse(new { title = "", id = post.id, likes = post.likers.Count });
    }

    private StubResponse FlagReply(StubRequest r, string user)
    {
        if (!int.TryParse(Last(r.path), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || Find(id) is not { } post) return new StubResponse(404, "{\"error\":\"not found\"}");
        if (post.username == user || post.flaggers.Contains(user)) return new StubResponse(403, "{\"error\":\"cannot flag\"}");
        post.flaggers.Add(user);
        Touch(post);
        return StubWebServer.JsonResponse(new { });
    }

    private StubResponse DeleteReply(StubRequest r, string user)
    {
        if (!int.TryParse(Last(r.path), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || Find(id) is not { } post) return new StubResponse(404, "{\"error\":\"not found\"}");
        if (post.username != user) return new StubResponse(403, "{\"error\":\"not yours\"}");
        foreach (var topic in m_topics.Values) topic.posts.Remove(post);
        return StubWebServer.JsonResponse(new { });
    }

    // ---- the records as the service writes them ----

    private static object TopicJson(Topic topic, IEnumerable<StubPost> posts, string user) => new
    {
        postStream = new { posts = posts.Select(p => PostJson(p, user)).ToArray(), stream = topic.posts.Select(p => p.id).ToArray() },
        id = topic.id,
        title = topic.slug,
        fancyTitle = topic.slug,
        postsCount = topic.posts.Count,
        views = 0,
        replyCount = Math.Max(0, topic.posts.Count - 1),
        likeCount = topic.posts.Sum(p => p.likers.Count),
        userId = 1,
        currentPostNumber = 1,
        actionsSummary = Array.Empty<object>(),
    };

    private static object PostJson(StubPost p, string user) => new
    {
        id = p.id,
        username = p.username,
        createdAt = p.createdAt,
        updatedAt = p.updatedAt,
        cooked = Cooked(p),
        postNumber = 0,
        yours = p.username == user,
        replyCount = 0,
        quoteCount = 0,
        reads = 0,
        topicId = p.topicId,
        topicSlug = "",
        actionsSummary = new[] { new { id = 2, count = p.likers.Count, hidden = false, canAct = p.username != user && !p.likers.Contains(user), acted = p.likers.Contains(user) } },
    };

    /// <summary>The paragraphs of the text, a line feed, then the flat object of flags and the poster's life.</summary>
    public static string Cooked(StubPost p)
    {
        var sb = new StringBuilder();
        foreach (var line in p.text.Split('\n')) sb.Append("<p>").Append(WebUtility.HtmlEncode(line)).Append("</p>");
        sb.Append('\n');
        var fields = new List<string>
        {
            "\"numberOfFlags\":" + p.flaggers.Count.ToString(CultureInfo.InvariantCulture),
        };
        for (var i = 0; i < 3; i++) fields.Add($"\"flagUser{i + 1}\":" + JsonSerializer.Serialize(i < p.flaggers.Count ? p.flaggers[i] : ""));
        if (p.lifeLog is { ValueKind: JsonValueKind.Object } life)
            foreach (var f in life.EnumerateObject())
            {
                // Flat: a nested object is left out; the birth time goes as text.
                if (f.Value.ValueKind == JsonValueKind.Object) continue;
                var value = f.Name == "birthTime" && f.Value.ValueKind == JsonValueKind.Number ? JsonSerializer.Serialize(f.Value.GetRawText()) : f.Value.GetRawText();
                fields.Add(JsonSerializer.Serialize(f.Name) + ":" + value);
            }
        sb.Append('{').Append(string.Join(",", fields)).Append('}');
        return sb.ToString();
    }

    private StubPost Add(string slug, string user, string text, JsonElement? life)
    {
        if (!m_topics.TryGetValue(slug, out var topic))
        {
            m_topics[slug] = topic = new Topic { id = m_nextTopic++, slug = slug };
            topic.posts.Add(NewPost(topic, "system", kOpeningText, null));
        }
        var post = NewPost(topic, user, text, life);
        topic.posts.Add(post);
        return post;
    }

    private StubPost NewPost(Topic topic, string user, string text, JsonElement? life)
    {
        var stamp = Stamp();
        return new StubPost { id = m_nextPost++, username = user, createdAt = stamp, updatedAt = stamp, text = text, topicId = topic.id, lifeLog = life };
    }

    private void Touch(StubPost p) => p.updatedAt = Stamp();

    private string Stamp() => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(m_clock++).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    private Topic? FindTopic(string slugOrId) =>
        m_topics.TryGetValue(slugOrId, out var t) ? t
        : int.TryParse(slugOrId, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? m_topics.Values.FirstOrDefault(x => x.id == id) : null;

    private StubPost? Find(int postId) => m_topics.Values.SelectMany(t => t.posts).FirstOrDefault(p => p.id == postId);

    private static string Last(string path) => Uri.UnescapeDataString(path[(path.LastIndexOf('/') + 1)..]);
}
