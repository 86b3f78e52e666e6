using System.Text.Json;
using Engine;

namespace Game.core;

/// <summary>How a notice is laid out.</summary>
public enum ENoticeType
{
    ImageAndContent = 0,
    OnlyContent = 1,
    OnlyImage = 2,
}

/// <summary>A store channel a notice is for, with its link.</summary>
public sealed class ChannelData
{
    public string channel = "";
    public string link = "";
}

/// <summary>One notice of the operator.</summary>
public sealed class NoticeData
{
    public string title = "";
    public string sidebar = "";
    public string content = "";
    public int priority;
    public string hor_url = "";
    public string ver_url = "";
    public int status;
    public ENoticeType type;
    public List<ChannelData> channels = new();
}

/// <summary>The operator's notices, in the order of the reply.</summary>
public sealed record NoticeListResponse(IReadOnlyList<NoticeData> notices);

/// <summary>Asks the operator for its notices; a result that is no list is no answer, a notice that does not read is left out, a text of null is empty.</summary>
public sealed class NoticeListRequest : PaasRequest
{
    /// <summary>The notices of a success whose result is a list; none otherwise.</summary>
    public NoticeListResponse? response;

    public NoticeListRequest() => Initialize(PaasUrl.Notice, kTimeoutMs);

    protected override void OnRecvResult(JsonElement? result)
    {
        if (result is not { ValueKind: JsonValueKind.Array } list) return;
        var notices = new List<NoticeData>();
        foreach (var item in list.EnumerateArray())
        {
            try { notices.Add(item.Deserialize<NoticeData>(WebRequest.kJson) ?? new NoticeData()); }
            catch (JsonException e) { Debug.LogWarning("A notice that does not read is left out: " + e.Message); }
        }
        foreach (var n in notices) Normalise(n);
        response = new NoticeListResponse(notices);
    }

    /// <summary>A text the operator sent as null reads as empty (the notice shows without it); a channel of null is left out.</summary>
    private static void Normalise(NoticeData n)
    {
        (n.title, n.sidebar, n.content, n.hor_url, n.ver_url) = (n.title ?? "", n.sidebar ?? "", n.content ?? "", n.hor_url ?? "", n.ver_url ?? "");
        n.channels ??= new List<ChannelData>();
        n.channels.RemoveAll(c => c is null);
        foreach (var c in n.channels) (c.channel, c.link) = (c.channel ?? "", c.link ?? "");
    }
}
