using System.Globalization;
using System.Text.Json;

namespace Game.core;

/// <summary>
/// The account's moderation state as the operator reports it; a member that is absent or does not read is
/// none, so it leaves what the client knows as it was.
/// </summary>
public sealed record AccountStateResponse(string? uid, bool? illegalName, long? type, long? duration, long? time, string? remark);

/// <summary>Asks the operator for an account's moderation state, with the server and player ids only when both are given.</summary>
public sealed class AccountStateRequest : PaasRequest
{
    /// <summary>The state of a success whose result is an object; none otherwise.</summary>
    public AccountStateResponse? response;

    public AccountStateRequest(string uid, string? serverid, string? pid) => Initialize(PaasUrl.Info(uid, serverid ?? "", pid ?? ""), kTimeoutMs);

    protected override void OnRecvResult(JsonElement? result)
    {
        if (result is not { ValueKind: JsonValueKind.Object } o) return;
        response = new AccountStateResponse(
            Member(o, "uid"),
            Member(o, "isset") is { } isset && bool.TryParse(isset, out var illegal) ? illegal : null,
            Number(o, "type"), Number(o, "duration"), Number(o, "time"),
            Member(o, "remark"));
    }

    private static string? Member(JsonElement o, string name)
        => o.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False ? PaasResponse.TextOf(v) : null;

    private static long? Number(JsonElement o, string name)
        => Member(o, name) is { } t && long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
}
