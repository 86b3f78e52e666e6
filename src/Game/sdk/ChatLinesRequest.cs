using System.Text.Json;
using Game.core;

namespace Game.sdk;

/// <summary>The operator's chat query: the recent chat lines of one player on one server; none on a refusal.</summary>
public sealed class ChatLinesRequest : PaasRequest
{
    /// <summary>The lines of a success whose result is a list; empty otherwise.</summary>
    public List<TBadWords> lines = new();

    public ChatLinesRequest(string serverId, int pid) => Initialize(PaasUrl.Chat(serverId, pid), kTimeoutMs);

    protected override void OnRecvResult(JsonElement? result)
    {
        if (result is not { ValueKind: JsonValueKind.Array } list) return;
        foreach (var line in list.EnumerateArray())
            if (line.ValueKind == JsonValueKind.Object)
                lines.Add(new TBadWords
                {
                    content = Text(line, "content"), pid = Text(line, "pid"), uid = Text(line, "uid"),
                    server_id = Text(line, "server_id"), nickname = Text(line, "nickname"),
                });
    }

    /// <summary>A member as text (a number as written); none when absent or null.</summary>
    internal static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind is not (JsonValueKind.Null or JsonValueKind.Undefined)
            ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText()
            : null;
}
