using System.Globalization;
using System.Text.Json;
using Game.core;

namespace Game.family;

/// <summary>Chunks of a topic's post ids, and likes and flags read off a post.</summary>
public static class TopicHelpers
{
    public const int kChunkSize = 20;
    public const string kNoReadyData = "There is no ready data yet!";

    /// <summary>The ids of chunk <paramref name="chunkId"/> of the stream cut in chunks of 20; empty when there is no such chunk.</summary>
    public static List<int> GetChunkIdsFromStreamList(int chunkId, IReadOnlyList<int>? stream)
    {
        if (chunkId < 0 || stream is null) return new List<int>();
        return Utilities.SplitList(stream.ToList(), kChunkSize).Skip(chunkId).FirstOrDefault() is { } chunk ? new List<int>(chunk) : new List<int>();
    }

    public static int GetPostLikes(IReadOnlyList<ActionsSummary>? actionsSummary) => actionsSummary?.FirstOrDefault(a => a?.id == ActionsSummary.kLike)?.count ?? 0;

    public static bool GetCanLike(IReadOnlyList<ActionsSummary>? actionsSummary) => actionsSummary?.FirstOrDefault(a => a?.id == ActionsSummary.kLike)?.canAct ?? false;

    /// <summary>False when the post's flags cannot be read or the account is one of its flaggers.</summary>
    public static bool GetCanFlag(Post post)
    {
        PostFlagData flags;
        try { flags = post.GetFlagData(); }
        catch (Exception e) when (e is RequestException or InvalidDataException or JsonException) { return false; }
        var user = Game.lobby.AccountManager.userUid;
        return !(string.Equals(user, flags.flagUser1, StringComparison.Ordinal) || string.Equals(user, flags.flagUser2, StringComparison.Ordinal)
                 || string.Equals(user, flags.flagUser3, StringComparison.Ordinal));
    }

    public static int GetTopicLikes(GetTopicResponse response) => response.postsCount <= 0 || response.posts.Count == 0 ? 0 : GetPostLikes(response.posts[0].actionsSummary);
}

public sealed partial class GetTopicResponse
{
    /// <summary>The index of the first chunk of the stream whose ids are the posts', in order; 0 when none is.</summary>
    public int CurrentChunkId
    {
        get
        {
            var ids = posts.Select(p => p.id).ToList();
            var index = 0;
            foreach (var chunk in Utilities.SplitList(stream.ToList(), TopicHelpers.kChunkSize))
            {
                if (chunk.SequenceEqual(ids)) return index;
                index++;
            }
            return 0;
        }
    }

    public bool HasNextChunk() => posts.Count == TopicHelpers.kChunkSize;

    public List<int> GetChunkIds(int chunk) => TopicHelpers.GetChunkIdsFromStreamList(chunk, stream);

    public static GetTopicResponse Merge(GetTopicResponse a, GetTopicResponse b)
    {
        (a.postStream.posts ??= new()).AddRange(b.posts);
        (a.postStream.stream ??= new()).AddRange(b.stream);
        return a;
    }
}

/// <summary>What has been loaded of one topic, and the state of the fetch that uses it.</summary>
public sealed class TopicData
{
    public List<Post> posts = new();
    public List<int> stream = new();
    public string serverId;
    public int zarId;
    public int lastRetreivedChunkId;
    public int topicId = -1;
    public Action<Exception?>? doneCB;
    public Exception? exception;
    public bool complete;

    public TopicData(int zarId, string serverId, Action<Exception?>? doneCB)
    {
        this.zarId = zarId;
        this.serverId = serverId ?? "";
        this.doneCB = doneCB;
    }

    public string topicSlug => DiscourseManager.TopicSlug(zarId, serverId);

    public void Reset(Action<Exception?>? doneCB)
    {
        this.doneCB = doneCB;
        exception = null;
        complete = false;
    }

    public List<int> GetChunkIds(int chunk) => TopicHelpers.GetChunkIdsFromStreamList(chunk, stream);

    public bool MatchTopic(LifeLog? log) => log is not null && string.Equals(topicSlug, DiscourseManager.TopicSlug(log.zarId, log.serverId), StringComparison.Ordinal);
}

/// <summary>
/// The board's loading: a whole topic, one chunk of its posts, or a refresh of its post-id list, through the
/// board's client. A completed fetch becomes the ready topic and raises <see cref="topicReadyEvent"/> (true
/// after a topic or chunk, false after a refresh); the listener calls the ready topic's callback. Replies are
/// taken only by the fetch under way, of the same slug, not yet complete.
/// </summary>
public sealed class FamilyBoardUIDataController
{
    public sealed class TopicReadyEvent : Engine.EngineEvent<bool> { }

    private TopicData? m_ready;
    private TopicData? m_fetching;

    public readonly TopicReadyEvent topicReadyEvent = new();
    public readonly Engine.EngineEvent fetchStartEvent = new();

    public TopicData? readyData => m_ready;

    public TopicData? fetching
    {
        get => m_fetching;
        private set
        {
            if (m_fetching is null && value is not null) fetchStartEvent.Invoke();
            m_fetching = value;
        }
    }

    public void FetchData(LifeLog? log, Action<Exception?>? doneCB)
    {
        if (log is not null) FetchData(log.zarId, log.serverId, doneCB);
    }

    public void FetchData(int zarId, string serverId, Action<Exception?>? doneCB)
    {
        var data = new TopicData(zarId, serverId, doneCB);
        var slug = data.topicSlug;
        fetching = data;
        new GetTopicRequest(slug).AsPromise()
            .Then(request =>
            {
                var topic = Topic(request, request.response, slug);
                if (m_fetching is { } f && f.topicSlug == slug && !f.complete)
                {
                    f.posts = topic.posts.Skip(1).ToList();
                    f.stream = topic.stream.ToList();
                    f.lastRetreivedChunkId = topic.CurrentChunkId;
                    f.topicId = topic.id;
                    f.complete = true;
                }
            })
            .Catch(e => Fail(slug, e))
            .Done(() => Promote(slug, true));
    }

    public void RefetchChunk(Action<Exception?>? callback) => FetchChunk(callback, false);

    public void FetchNextChunk(Action<Exception?>? callback) => FetchChunk(callback, true);

    public void FetchChunk(Action<Exception?>? callback, bool next)
    {
        if (m_ready is not { } ready)
        {
            callback?.Invoke(new InvalidOperationException(TopicHelpers.kNoReadyData));
            return;
        }
        fetching = ready;
        ready.Reset(callback);
        var chunk = ready.lastRetreivedChunkId + (next ? 1 : 0);
        var slug = ready.topicSlug;
        Promise<GetTopicChunkRequest> sent;
        try { sent = new GetTopicChunkRequest(ready.topicId, ready.GetChunkIds(chunk)).AsPromise(); }
        catch (Exception e) { sent = Promise<GetTopicChunkRequest>.Rejected(e); }
        sent
            .Then(request =>
            {
                var topic = Topic(request, request.response, slug);
                if (m_fetching is not { } f || f.complete || f.topicSlug != slug) return;
                var arrived = chunk == 0 ? topic.posts.Skip(1) : topic.posts;
                f.posts.AddRange(arrived);
                if (!next)
                {
                    f.posts = f.posts.Distinct().ToList();
                    f.stream = topic.stream.ToList();
                }
                f.lastRetreivedChunkId = chunk;
                f.topicId = topic.id;
                f.complete = true;
            })
            .Catch(e => Fail(slug, e))
            .Done(() => Promote(slug, true));
    }

    public void FetchNewInfo(Action<Exception?>? doneCB)
    {
        if (m_ready is not { } ready)
        {
            doneCB?.Invoke(new InvalidOperationException(TopicHelpers.kNoReadyData));
            return;
        }
        fetching = ready;
        ready.Reset(doneCB);
        var slug = ready.topicSlug;
        var address = ready.topicId != -1 ? ready.topicId.ToString(CultureInfo.InvariantCulture) : slug;
        new GetTopicRequest(address).AsPromise()
            .Then(request =>
            {
                var topic = Topic(request, request.response, slug);
                if (m_fetching is not { } f || f.complete || f.topicSlug != slug) return;
                f.stream = topic.stream.ToList();
                f.topicId = topic.id;
                f.complete = true;
            })
            .Catch(e => Fail(slug, e))
            .Done(() => Promote(slug, false));
    }

    public bool HasMissingInCurrentChunk()
    {
        if (m_ready is not { } ready) return false;
        var ids = ready.GetChunkIds(ready.lastRetreivedChunkId);
        if (ready.lastRetreivedChunkId == 0 && ids.Count > 0) ids.RemoveAt(0);
        return ids.Any(id => !ready.posts.Any(p => p.id == id));
    }

    public bool HasNextChunk() => m_ready is { } ready && ready.GetChunkIds(ready.lastRetreivedChunkId + 1).Count > 0;

    public bool ContainsPost(int postId) => m_ready is { } ready && ready.posts.Any(p => p.id == postId);

    /// <summary>
    /// A post the service deleted leaves the loaded topic, its posts and its id list, so a board shown again
    /// from it does not bring the post back (and offers no second Delete, which the service refuses).
    /// </summary>
    public void ForgetPost(int postId)
    {
        foreach (var data in new[] { m_ready, m_fetching })
        {
            if (data is null) continue;
            data.posts.RemoveAll(p => p.id == postId);
            data.stream.Remove(postId);
        }
    }

    public bool IsFetching(LifeLog? log) => m_fetching is { } f && f.MatchTopic(log);

    // A reply other than 200 fails with its text; the topic of a 200 has its number learnt for the slug.
    private static GetTopicResponse Topic(BoardRequest request, GetTopicResponse? topic, string slug)
    {
        if (request.statusError is { } refused) throw refused;
        DiscourseManager.UpdateTopicIdMapping(slug, topic!.id);
        return topic;
    }

    private void Fail(string slug, Exception e)
    {
        if (m_fetching is { } f && f.topicSlug == slug && !f.complete)
        {
            f.exception = e;
            f.complete = true;
        }
    }

    private void Promote(string slug, bool isDataRequest)
    {
        if (m_fetching is not { } f || f.topicSlug != slug || !f.complete) return;
        m_ready = f;
        m_fetching = null;
        topicReadyEvent.Invoke(isDataRequest);
    }
}
