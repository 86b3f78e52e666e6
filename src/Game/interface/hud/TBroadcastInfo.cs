using System.Text.Json;
using Game.core;

namespace Game.@interface;

/// <summary>
/// One broadcast of the operator's web service: an announcement the display scrolls in its ticker
/// <see cref="num"/> times, <see cref="interval"/> seconds apart. The keys of its JSON are the field names.
/// </summary>
public sealed class TBroadcastInfo
{
    private const string kNotABroadcast = "not a broadcast: ";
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
    /// The broadcast of an operator reply whose result is the broadcast, or none with the reason: not JSON, not
    /// a JSON object, another code, no result, a result that is not a broadcast, or one that is not active.
    /// </summary>
    public static TBroadcastInfo? FromReply(PaasResponse reply, out string why)
    {
        if (reply.fault == EPaasFault.NotJson) return Refuse(kNotABroadcast + reply.reason, out why);
        if (!reply.success) return Refuse(reply.reason, out why);
        if (reply.result is not { } result) return Refuse("no result", out why);
        if (result.ValueKind != JsonValueKind.Object) return Refuse("the result is not an object", out why);
        try
        {
            var info = result.Deserialize<TBroadcastInfo>(kJson)!;
            if (!info.IsValid()) return Refuse("not active", out why);
            info._id ??= "";
            info.content ??= "";
            why = "";
            return info;
        }
        catch (JsonException e)
        {
            return Refuse(kNotABroadcast + e.Message, out why);
        }
    }

    private static TBroadcastInfo? Refuse(string reason, out string why)
    {
        why = reason;
        return null;
    }
}
