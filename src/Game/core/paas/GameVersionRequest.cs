using System.Text.Json;

namespace Game.core;

/// <summary>The version the operator publishes for the store channel: its name and code, none when the result lacks them.</summary>
public sealed record GameVersionResponse(string? name, string? code);

/// <summary>Asks the operator for the store channel's published version.</summary>
public sealed class GameVersionRequest : PaasRequest
{
    /// <summary>The published version of a success; none when the request failed or the service refused.</summary>
    public GameVersionResponse? response;

    public GameVersionRequest() => Initialize(PaasUrl.GameVersion, kTimeoutMs);

    protected override void OnRecvResult(JsonElement? result)
        => response = result is { ValueKind: JsonValueKind.Object } o ? new GameVersionResponse(Member(o, "name"), Member(o, "code")) : new GameVersionResponse(null, null);

    private static string? Member(JsonElement o, string name)
        => o.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.String or JsonValueKind.Number ? PaasResponse.TextOf(v) : null;
}
