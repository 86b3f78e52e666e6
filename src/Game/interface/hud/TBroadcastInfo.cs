using System.Text.Json;

namespace Game.@interface;

/// <summary>
/// One broadcast of the operator's web service: an announcement the display scrolls in its ticker
/// <see cref="num"/> times, <see cref="interval"/> seconds apart. The keys of its JSON are the field names.
/// </summary>
public sealed class TBroadcastInfo
{
    private const string kSuccess = "100";
    private static readonly JsonSerializerOptions kJson = new() { IncludeFields = true };

    public string _id = "";
    public string content = "";
    /// <summary>The kind of broadcast; the client does not use it.</summary>
    public int type;
    public int num;
    public int interval;
    /// <summary>1 while the broadcast is active.</summary>
    public int status;
    public long end_at;
    public long created_at;

    public bool IsValid() => status == 1;

    public string GetBroadcastInfo() => content;

    /// <summary>
    /// The broadcast of a reply {"code": "100", "result": {...}}, or none with the reason: not a JSON object,
    /// another code, no result, a result that is not a broadcast, or one that is not active.
    /// </summary>
    public static TBroadcastInfo? FromReply(string text, out string why)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Refuse("not a JSON object", out why);
            if (!root.TryGetProperty("code", out var code) || CodeText(code) != kSuccess) return Refuse("code is not " + kSuccess, out why);
            if (!root.TryGetProperty("result", out var result) || result.ValueKind == JsonValueKind.Null) return Refuse("no result", out why);
            if (result.ValueKind != JsonValueKind.Object) return Refuse("the result is not an object", out why);
            var info = result.Deserialize<TBroadcastInfo>(kJson)!;
            if (!info.IsValid()) return Refuse("not active", out why);
            info._id ??= "";
            info.content ??= "";
            why = "";
            return info;
        }
        catch (JsonException e)
        {
            return Refuse("not a broadcast: " + e.Message, out why);
        }
    }

    private static string CodeText(JsonElement code) => code.ValueKind switch
    {
        JsonValueKind.String => code.GetString() ?? "",
        JsonValueKind.Number => code.GetRawText(),
        _ => "",
    };

    private static TBroadcastInfo? Refuse(string reason, out string why)
    {
        why = reason;
        return null;
    }
}
