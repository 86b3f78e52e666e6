using System.Collections;
using Engine;
using Game.core;

namespace Game.@interface;

/// <summary>
/// The broadcast ticker's side of the display: it asks the operator's web service for the current broadcast
/// every 30 seconds, from 5 seconds after the start, and scrolls a broadcast it has not shown yet (or whose
/// text has changed) the broadcast's number of times, its interval apart.
/// </summary>
public sealed partial class GameUIController
{
    private const float kFirstBroadcastPollSeconds = 5f;
    private const float kBroadcastPollSeconds = 30f;
    private const float kBroadcastSettleSeconds = 0.1f;

    public BroadcastUIControl? scrollText;
    /// <summary>The broadcasts started on this display, by id, with the text they were started with.</summary>
    public readonly Dictionary<string, string> showedBroadcast = new();
    private bool m_broadcastPending;

    /// <summary>A broadcast request is on its way; the poll that falls due meanwhile is skipped.</summary>
    internal bool broadcastPending => m_broadcastPending;

    private IEnumerator UpdateGetBroadcast()
    {
        yield return new WaitForSeconds(kFirstBroadcastPollSeconds);
        while (true)
        {
            GetBroadcast();
            yield return new WaitForSeconds(kBroadcastPollSeconds);
        }
    }

    /// <summary>
    /// One request at a time: a reply to an older request can then never overwrite a newer one. The web
    /// service object logs a failure; the reply (or its failure) frees the next poll either way.
    /// </summary>
    private void GetBroadcast()
    {
        if (m_broadcastPending)
        {
            Debug.Log("broadcast poll skipped: the last request has not finished");
            return;
        }
        m_broadcastPending = true;
        // Waited on by the web service object, so the reply frees the next poll even if the display was hidden meanwhile.
        ServerExtraInfoManager.singleton.StartCoroutine(FetchBroadcast());
    }

    private IEnumerator FetchBroadcast()
    {
        var request = new BroadcastRequest();
        yield return request;
        m_broadcastPending = false;
        if (this == null || request.anyException) yield break;
        OnBroadcastReply(request.reply!);
    }

    /// <summary>The reply of a text, as the service would send it.</summary>
    internal void OnBroadcastReply(string text) => OnBroadcastReply(PaasResponse.Read(text));

    /// <summary>Starts the showings of a new broadcast, or of a known one whose text changed; anything else changes nothing.</summary>
    internal void OnBroadcastReply(PaasResponse reply)
    {
        var info = TBroadcastInfo.FromReply(reply, out var why);
        if (info is null)
        {
            Debug.Log("broadcast reply ignored: " + why);
            return;
        }
        if (info._id.Length == 0)
        {
            Debug.LogWarning("broadcast reply ignored: the broadcast has no id");
            return;
        }
        var content = info.GetBroadcastInfo();
        if (showedBroadcast.TryGetValue(info._id, out var shown) && shown == content) return;
        StartCoroutine(EnqueueBroadcastMessage(content, info.num, info.interval));
        showedBroadcast[info._id] = content;
    }

    /// <summary>Shows the message <paramref name="num"/> times, each showing <paramref name="interval"/> seconds after the last one ended.</summary>
    private IEnumerator EnqueueBroadcastMessage(string msg, int num, int interval)
    {
        while (num > 0)
        {
            scrollText?.DisplayMessage(msg);
            num--;
            yield return new WaitForSeconds(kBroadcastSettleSeconds);
            yield return new WaitWhile(() => scrollText != null && scrollText.isDisplaying);
            yield return new WaitForSeconds(interval);
        }
    }
}
