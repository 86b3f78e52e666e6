using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Game.core;

namespace Game.sdk;

/// <summary>The account's moderation state: one shared record, refreshed in place by every query.</summary>
public static class ReportViolateSystem
{
    public const int kTimeoutMs = 10000;

    private static readonly RunValue<UserState> s_userState = new(() => new UserState());

    /// <summary>The last usable answer; the defaults (no restriction) before one came.</summary>
    public static UserState userState
    {
        get => s_userState.value;
        set => s_userState.value = value;
    }

    /// <summary>The report channel number of the store channel.</summary>
    public static int channel => QenSDKManager.Instance?.GetChannel switch
    {
        "taptap" => 12,
        "Morrow" => 13,
        "VeskDorn" => 1,
        _ => 2,
    };

    /// <summary>
    /// Asks the operator for the account's state (with the server and player ids only when both are given) and
    /// calls <paramref name="callback"/> with the shared record once the query has ended; an error or an
    /// unusable reply leaves the record as it was, so it neither imposes nor lifts a restriction.
    /// </summary>
    public static IEnumerator GetUserReportInfo(string uid, string? serverid, string? pid, Action<UserState>? callback)
    {
        WebRequest? done = null;
        yield return ServerExtraInfoManager.singleton.Get(PaasUrl.Info(uid, serverid ?? "", pid ?? ""), kTimeoutMs, r => done = r);
        if (done?.error is { } error) Debug.LogError("[GetUserReportInfo] error : " + error);
        else if (done is not null)
        {
            var text = done.text ?? "";
            Debug.Log("[GetUserReportInfo] respond:" + text);
            Apply(text, userState);
        }
        callback?.Invoke(userState);
    }

    private static void Apply(string text, UserState state)
    {
        JsonElement result;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("code", out var code) || TextOf(code) != "100"
                || !root.TryGetProperty("result", out var r) || r.ValueKind != JsonValueKind.Object) return;
            result = r.Clone();
        }
        catch (JsonException)
        {
            return;
        }
        if (Member(result, "uid") is { } uid) state.uid = uid;
        if (Member(result, "isset") is { } isset && bool.TryParse(isset, out var illegal)) state.isset = illegal;
        if (Number(result, "type") is { } type) state.state = (EUserState)type;
        if (Number(result, "duration") is { } duration) state.duration = duration;
        if (Number(result, "time") is { } time) state.time = time;
        if (Member(result, "remark") is { } remark) state.remark = remark;
    }

    private static string? Member(JsonElement o, string name) => o.TryGetProperty(name, out var v) ? TextOf(v) : null;

    private static long? Number(JsonElement o, string name)
        => Member(o, name) is { } t && long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static string? TextOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        _ => null,
    };
}
