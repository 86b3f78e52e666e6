using System.Text.Json;

namespace Game.family;

/// <summary>Asks the board's service whether it is healthy; sent without the account's authorization.</summary>
public sealed class HealthCheckRequest : BoardRequest
{
    /// <summary>The health report of a 200; none for another status or a reply that is no report.</summary>
    public HealthCheckResponse? response;

    public HealthCheckRequest() => Send("GET", "/admin/healthcheck", null, null, authorised: false, log: true);

    protected override void OnRecvOk(string text)
    {
        try { response = JsonSerializer.Deserialize<HealthCheckResponse>(text, Game.core.WebRequest.kJson); }
        catch (JsonException) { response = null; }
    }
}
