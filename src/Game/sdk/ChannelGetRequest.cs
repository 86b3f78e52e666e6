using System.Text.Json;
using Game.core;

namespace Game.sdk;

/// <summary>The operator's channel query: the report channel number an account posted.</summary>
public sealed class ChannelGetRequest : PaasRequest
{
    /// <summary>"result"."channel" of a success, as text; none otherwise.</summary>
    public string? channel;

    public ChannelGetRequest(string uid) => Initialize(PaasUrl.ChannelGet(uid), kTimeoutMs);

    protected override void OnRecvResult(JsonElement? result)
    {
        if (result is { ValueKind: JsonValueKind.Object } o) channel = ChatLinesRequest.Text(o, "channel");
    }
}
