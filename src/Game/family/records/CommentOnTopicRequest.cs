using System.Text.Json;
using Game.core;

namespace Game.family;

/// <summary>A new post in a family line's topic (named by its slug), carrying the poster's life; its address is not logged.</summary>
public sealed class CommentOnTopicRequest : BoardRequest
{
    /// <summary>The service's answer of a 200 (none when it sent "null"), with the post it made.</summary>
    public CreatePostResponse? response;

    /// <summary><paramref name="lifeId"/> names the poster's life for the caller; it is not sent.</summary>
    public CommentOnTopicRequest(string topicSlug, string message, string lifeId, LifeLog log)
        => Send("POST", "/discourse/post/v1", null, new CreatePostRequest { message = message ?? "", topicId = topicSlug ?? "", lifeLog = log ?? new LifeLog() }, authorised: true, log: false);

    protected override void OnRecvOk(string text) => response = JsonSerializer.Deserialize<CreatePostResponse>(text, WebRequest.kJson);
}
