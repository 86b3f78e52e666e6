using System.Text.Json;
using Game.core;

namespace Game.sdk;

/// <summary>The operator's player query: the account uid behind a player id on a server.</summary>
public sealed class PlayerByIdRequest : PaasRequest
{
    /// <summary>"result"."uid" of a success; none otherwise.</summary>
    public string? uid;

    public PlayerByIdRequest(string serverId, string pid) => Initialize(PaasUrl.ByID(serverId, pid), kTimeoutMs);

    protected override void OnRecvResult(JsonElement? result)
    {
        if (result is { ValueKind: JsonValueKind.Object } o) uid = ChatLinesRequest.Text(o, "uid");
    }
}
