using System.Globalization;

namespace Game.family;

/// <summary>The posts of some ids of a topic, asked as "post_ids=…&amp;post_ids=…"; answered like a topic.</summary>
public sealed class GetTopicChunkRequest : BoardRequest
{
    /// <summary>The chunk of a 200, read as a topic; none for another status.</summary>
    public GetTopicResponse? response;

    /// <summary>No ids throws at once.</summary>
    public GetTopicChunkRequest(int topicId, IReadOnlyList<int> chunkIds)
    {
        if (chunkIds is null || chunkIds.Count == 0) throw new ArgumentException("chunkIds cannot be empty");
        Send("GET", "/discourse/topicChunk/v1/" + topicId.ToString(CultureInfo.InvariantCulture), Query("post_ids", chunkIds), null, authorised: true, log: true);
    }

    protected override void OnRecvOk(string text) => response = GetTopicRequest.Read(text);
}
