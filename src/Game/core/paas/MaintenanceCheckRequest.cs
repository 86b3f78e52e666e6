using System.Text.Json;

namespace Game.core;

/// <summary>The maintenance check's answer: the notice to show while the game is under maintenance, or none.</summary>
public sealed record MaintenanceCheckResponse(string? notice);

/// <summary>Asks the operator whether the game is under maintenance: a result object is the maintenance notice, its "content" the text.</summary>
public sealed class MaintenanceCheckRequest : PaasRequest
{
    /// <summary>The answer of a success; none when the request failed or the service refused.</summary>
    public MaintenanceCheckResponse? response;

    public MaintenanceCheckRequest() => Initialize(PaasUrl.Safe, kTimeoutMs);

    protected override void OnRecvResult(JsonElement? result)
    {
        string? notice = null;
        if (result is { ValueKind: JsonValueKind.Object } o) notice = o.TryGetProperty("content", out var c) ? c.ToString() : "";
        response = new MaintenanceCheckResponse(notice);
    }
}
