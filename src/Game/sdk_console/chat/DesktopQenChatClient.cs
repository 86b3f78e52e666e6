using System.Globalization;
using Engine;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>
/// The desktop stand-in of the SDK's chat service: it keeps conversations and messages in memory, answers
/// the calls with a callback on the next frame through the chat receiver (every result of a listener marked
/// "_keep_" "true"), writes recordings and images under the stand-in's storage, and has its robots answer a
/// text. Tests read <see cref="calls"/> and set <see cref="codes"/>, <see cref="amplitude"/>,
/// <see cref="recordSeconds"/> and <see cref="recognisedText"/>.
/// </summary>
public sealed partial class DesktopQenChatClient : QenClient
{
    private static readonly RunValue<DesktopQenChatClient?> s_current = new((DesktopQenChatClient?)null);

    /// <summary>The APIs whose registrations answer again and again.</summary>
    public static readonly string[] kRepeated =
    {
        "setCallbackInitState", "observeRecentChange", "observeMsgChange", "setRecordVoiceListener", "setPlayVoiceListener",
        "setUIListener", "setSocialUIListener", "setProviderListener",
    };

    private readonly Dictionary<string, Func<QenParam, string?>> m_apis;
    private readonly List<DesktopQenCall> m_calls = new();
    private readonly List<(string json, int frame)> m_pending = new();
    private readonly List<(string api, QenParam data, int frame)> m_pendingEvents = new();
    private readonly Dictionary<string, List<QenParam>> m_listeners = new(StringComparer.Ordinal);
    private readonly List<Recent> m_recents = new();
    private readonly List<Msg> m_msgs = new();
    private readonly HashSet<string> m_follows = new(StringComparer.Ordinal);
    private string? m_receiverObject, m_receiverMethod;
    private string? m_uuid, m_nick;
    private string? m_recordPath, m_playingPath;
    private int m_fileNumber, m_msgNumber;
    private ChatPump? m_pump;

    public DesktopQenChatClient()
    {
        m_apis = Apis();
        s_current.value = this;
    }

    /// <summary>The chat stand-in made in this run, or none.</summary>
    public static DesktopQenChatClient? current => s_current.value;

    /// <summary>Every call received, in order.</summary>
    public IReadOnlyList<DesktopQenCall> calls => m_calls;

    public List<QenParam> CallsOf(string api) => m_calls.Where(c => c.api == api).Select(c => c.bag).ToList();

    /// <summary>Answer codes by API; an API not listed answers 1.</summary>
    public Dictionary<string, int> codes { get; } = new(StringComparer.Ordinal);

    /// <summary>The text of "getRecordVoiceAmplitude" (full scale 32767).</summary>
    public string? amplitude { get; set; } = "16383";

    /// <summary>The length in whole seconds a finished recording reports.</summary>
    public int recordSeconds { get; set; } = 2;

    /// <summary>The words speech to text recognises.</summary>
    public string recognisedText { get; set; } = "你好";

    /// <summary>Whether the robots answer a text sent to them.</summary>
    public bool robotsReply { get; set; } = true;

    /// <summary>The local chat user once logged in.</summary>
    public string? uuid => m_uuid;

    /// <summary>The messages of every conversation, in the order they were made.</summary>
    public IReadOnlyList<Msg> messages => m_msgs;

    public override string? invoke(string apiName, string jsonStr)
    {
        m_calls.Add(new DesktopQenCall(apiName, jsonStr));
        if (!m_apis.TryGetValue(apiName, out var api))
        {
            Debug.Log("DesktopQenChatClient: 无该接口 " + apiName);
            return null;
        }
        return api(new QenParam(jsonStr));
    }

    public override bool isSupport(string apiName) => m_apis.ContainsKey(apiName);

    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName)
    {
        (m_receiverMethod, m_receiverObject) = (callbackFuncName, callbackObjectName);
        return true;
    }

    /// <summary>Queues one result for the call's callback, to go out on the next frame.</summary>
    private void Answer(QenParam bag, string api, int code, string? msg, QenParam? data) => Answer(bag, api, code, msg, data, Time.frameCount);

    private void Answer(QenParam bag, string api, int code, string? msg, QenParam? data, int frame)
    {
        var id = bag.get(QenParam.KEY_ID);
        if (id is null) return;
        var result = new QenResult { code = code, msg = msg ?? (code == 1 ? "succ" : "fail"), data = data };
        result.put(QenParam.KEY_ID, id);
        result.put(QenParam.KEY_API, api);
        if (kRepeated.Contains(api)) result.put(QenParam.KEY_KEEP, "true");
        // Answers go out by the frame they were made in, in order within a frame (a late event joins its own frame's).
        var at = m_pending.FindIndex(p => p.frame > frame);
        m_pending.Insert(at < 0 ? m_pending.Count : at, (result.toJson(), frame));
        if (m_pump == null) m_pump = ChatPump.Create(this);
    }

    /// <summary>The call's code (1 unless a test set another) and its answer.</summary>
    private string? Reply(QenParam bag, string api, QenParam? data = null)
    {
        Answer(bag, api, CodeOf(api), null, data);
        return null;
    }

    private int CodeOf(string api) => codes.GetValueOrDefault(api, 1);

    /// <summary>Keeps a listener's registration, to answer each later event.</summary>
    private string? Listen(QenParam bag, string api)
    {
        if (!m_listeners.TryGetValue(api, out var list)) m_listeners[api] = list = new List<QenParam>();
        if (api.StartsWith("setCallback", StringComparison.OrdinalIgnoreCase)) list.Clear();
        list.Add(bag);
        return null;
    }

    /// <summary>Sends an event to every registration of a listener.</summary>
    private void Raise(string api, int code, string? msg, QenParam? data, Func<QenParam, bool>? which = null) => Raise(api, code, msg, data, which, Time.frameCount);

    private void Raise(string api, int code, string? msg, QenParam? data, Func<QenParam, bool>? which, int frame)
    {
        if (!m_listeners.TryGetValue(api, out var list)) return;
        foreach (var bag in list.ToArray())
            if (which is null || which(bag)) Answer(bag, api, code, msg, data, frame);
    }

    /// <summary>An event of code 1 for the registrations there are when the next frame's answers go out.</summary>
    private void RaiseLater(string api, QenParam data)
    {
        m_pendingEvents.Add((api, data, Time.frameCount));
        if (m_pump == null) m_pump = ChatPump.Create(this);
    }

    internal void Deliver()
    {
        while (m_pendingEvents.Count > 0 && m_pendingEvents[0].frame < Time.frameCount)
        {
            var (api, data, frame) = m_pendingEvents[0];
            m_pendingEvents.RemoveAt(0);
            Raise(api, 1, null, data, null, frame);
        }
        while (m_pending.Count > 0 && m_pending[0].frame < Time.frameCount)
        {
            var json = m_pending[0].json;
            m_pending.RemoveAt(0);
            if (m_receiverObject is null || m_receiverMethod is null || !EngineMessages.Send(m_receiverObject, m_receiverMethod, json))
                Debug.LogWarning("DesktopQenChatClient: 无接收对象，结果未送达");
        }
    }

    /// <summary>A new file under the stand-in's chat folder.</summary>
    private string NewPath(string prefix, string extension)
    {
        var folder = Path.Combine(Application.persistentDataPath, "qensdk", "chat");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, prefix + "_" + (++m_fileNumber).ToString(CultureInfo.InvariantCulture) + "_" + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture) + extension);
    }

    private sealed class ChatPump : Component
    {
        private DesktopQenChatClient? m_client;

        public static ChatPump Create(DesktopQenChatClient client)
        {
            var go = new GameObject("DesktopQenChatPump");
            DontDestroyOnLoad(go);
            var pump = go.AddComponent<ChatPump>();
            pump.m_client = client;
            return pump;
        }

        protected override void Update() => m_client?.Deliver();
    }
}
