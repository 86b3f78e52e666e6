using System.Text.Json;
using Engine;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>
/// The front of the SDK's chat service: the same bridge as the platform's, with its own client, invoker and
/// receiver. Calls with a callback go through <see cref="invoke(string?, QenParam?, QenBack?)"/>, which makes
/// the receiver first; calls without one use the inherited invokes, which answer at once.
/// </summary>
public sealed class QenChat : QenSDKApi<QenChatClient>
{
    public const string VERSION = "3.1.3.2";

    private static readonly RunValue<bool> s_hasInit = new(false);

    private QenChat() { }

    /// <summary>Whether the chat receiver exists in this run.</summary>
    public static bool hasInit => s_hasInit.value;

    public static new string? invoke(string? apiName, QenParam? param, QenBack? callback)
    {
        if (!s_hasInit.value)
        {
            QenCallbackHolder.Init<QenChatClient>();
            s_hasInit.value = true;
        }
        return QenSDKApi<QenChatClient>.invoke(apiName, param, callback);
    }

    /// <summary>The receiver of chat results: one persistent object named after the chat client type.</summary>
    public sealed class QenCallbackHolder : Component
    {
        private static readonly RunValue<QenCallbackHolder?> s_instance = new((QenCallbackHolder?)null);

        public static QenCallbackHolder? Instance => s_instance.value;

        public static void Init<T>() where T : QenClient, new()
        {
            if (Instance is not null) return;
            var go = new GameObject(QenSDK.QenCallbackHolder.ObjectName<T>());
            var holder = go.AddComponent<QenCallbackHolder>();
            DontDestroyOnLoad(go);
            QenSDKApi<T>.setCallbackDefault(holder.OnCallbackQen, go.name);
            s_instance.value = holder;
        }

        /// <summary>One result of the chat service; a text that cannot be read is logged by its size and dropped.</summary>
        public void OnCallbackQen(string str)
        {
            try { onCallbackDefault(str); }
            catch (JsonException e) { Debug.LogError($"[QenChat] 无法解析的回调结果已丢弃 ({str?.Length ?? 0} 字符): {e.Message}"); }
        }
    }
}

/// <summary>
/// The chat front's client type: forwards every call to the chat client chosen for the platform, the
/// desktop stand-in <see cref="DesktopQenChatClient"/> unless the platform installs another.
/// </summary>
[QenClientName("QenSDK.Chat.QenChatClient")]
public sealed class QenChatClient : QenClient
{
    private static readonly RunValue<Func<QenClient>> s_platformClient = new(() => (Func<QenClient>)(() => new DesktopQenChatClient()));

    public QenChatClient() { inner = platformClient(); }

    /// <summary>Makes the platform's chat client when the chat front is first used (a setting of the run).</summary>
    public static Func<QenClient> platformClient { get => s_platformClient.value; set => s_platformClient.value = value; }

    public QenClient inner { get; }

    public override string? invoke(string apiName, string jsonStr) => inner.invoke(apiName, jsonStr);

    public override bool isSupport(string apiName) => inner.isSupport(apiName);

    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName) => inner.setCallbackDefault(callbackFuncName, callbackObjectName);
}

/// <summary>The chat client of a phone: the platform's bridge, then bound to the chat bridge class when that loads.</summary>
public class QenChatClientAndroid : QenSDKClientAndroid
{
    public const string kChatBridgeClass = "com.drass.qensdk.kiln.sdk.QenChatKiln";

    public QenChatClientAndroid() => loadClass(kChatBridgeClass);
}

/// <summary>A chat client for runs without the component: it refuses every call.</summary>
public sealed class QenChatClientEditor : QenClient
{
    public override string? invoke(string apiName, string jsonStr)
    {
        Debug.LogError("调用取消，聊天社交SDK在Editor无 " + apiName + " 功能，需打Android/iOS包才有");
        return null;
    }

    public override bool isSupport(string apiName) => false;

    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName) => false;
}
