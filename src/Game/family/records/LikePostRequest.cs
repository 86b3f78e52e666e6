using System.Text.Json;
using Game.core;

namespace Game.family;

/// <summary>A like of a post; its address is not logged.</summary>
public sealed class LikePostRequest : BoardRequest
{
    /// <summary>The post's likes after this one, of a 200 (none when the service sent "null").</summary>
    public LikeResponse? response;

    public LikePostRequest(int postId) => Send("POST", "/discourse/likePost/v1", null, new LikeRequest { id = postId }, authorised: true, log: false);

    protected override void OnRecvOk(string text) => response = JsonSerializer.Deserialize<LikeResponse>(text, WebRequest.kJson);
}
