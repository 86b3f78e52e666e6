using Game.core;

namespace Game.sdk;

/// <summary>The unsigned copy of an accepted report for the operator; the reply carries nothing the client uses.</summary>
public sealed class PlayerReportRequest : PaasRequest
{
    public PlayerReportRequest(TReportViolate r)
        => Initialize(WebRequest.PostForm(PaasUrl.PlayerReport, new KeyValuePair<string, string>[]
        {
            new("role", r.role), new("roleName", r.roleName), new("content", r.content),
            new("reason", r.reason), new("player", r.player), new("playerName", r.playerName),
        }, kTimeoutMs, stayOnHost: true));
}
