using System.Text.Json;

namespace Game.core;

/// <summary>Fetches a public game server's extra information from the address its list entry names.</summary>
public sealed class ServerExtraInfoRequest : BaseWebRequest
{
    /// <summary>The information of a success; none when the request failed or the reply is none.</summary>
    public ServerExtraInfo? response;

    public ServerExtraInfoRequest(string url) => Initialize(url, 0);

    protected override void OnRecvResponse(string text)
        => response = JsonSerializer.Deserialize<ServerExtraInfo>(text, ServerExtraInfoManager.kJson)
            ?? throw new JsonException("The reply holds no server information.");
}
