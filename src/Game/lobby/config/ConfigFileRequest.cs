using System.Text.Json;
using Game.core;

namespace Game.lobby;

/// <summary>
/// Fetches the remote configuration file from the configuration host; its reply is JSON of the configuration
/// (an empty file is none). A file that does not read fails the request with the reader's message.
/// </summary>
public sealed class ConfigFileRequest : BaseWebRequest
{
    /// <summary>The configuration read; none for an empty file or a failure.</summary>
    public ConfigManager.Config? config;

    /// <summary>Only the host's own file is taken, a redirect elsewhere fails.</summary>
    public ConfigFileRequest() => Initialize(WebRequest.Get(ConfigManager.configHost + ConfigManager.kFileName, ConfigManager.kTimeoutMs, stayOnHost: true));

    protected override void OnRecvResponse(string response)
    {
        if (response.Length == 0) return;
        config = JsonSerializer.Deserialize<ConfigManager.Config>(response, WebRequest.kJson);
    }
}
