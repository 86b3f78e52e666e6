using System.Globalization;
using System.Text.Json;
using Game.core;

namespace Game.family;

/// <summary>A topic with its first posts and its whole post-id list, asked by its number or its slug.</summary>
public sealed class GetTopicRequest : BoardRequest
{
    /// <summary>The topic of a 200; none for another status.</summary>
    public GetTopicResponse? response;

    /// <summary>Asks by the number learnt for the slug, else by the slug itself.</summary>
    public GetTopicRequest(string topicIdOrSlug)
        => Send("GET", "/discourse/topic/v1/" + Segment(DiscourseManager.ConvertTopicId(topicIdOrSlug)), null, null, authorised: true, log: true);

    public GetTopicRequest(int topicId) : this(topicId.ToString(CultureInfo.InvariantCulture)) { }

    protected override void OnRecvOk(string text) => response = Read(text);

    /// <summary>A topic or a chunk of it as the service sends it; a reply of "null" is no topic.</summary>
    internal static GetTopicResponse Read(string text)
    {
        var topic = JsonSerializer.Deserialize<GetTopicResponse>(text, WebRequest.kJson) ?? throw new InvalidDataException("empty topic");
        topic.postStream ??= new PostStream();
        return topic;
    }
}
