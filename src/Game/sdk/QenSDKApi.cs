using System.Reflection;
using System.Text.Json;
using Engine;

namespace Game.sdk;

/// <summary>
/// A static front over one client type: one invoker, made with a new client when the type is first used
/// in a run.
/// </summary>
public abstract class QenSDKApi<T> where T : QenClient, new()
{
    private static readonly RunValue<QenInvoker?> s_invoker = new((QenInvoker?)null);

    protected QenSDKApi() { }

    /// <summary>The front's invoker, made on first use.</summary>
    public static QenInvoker invoker => s_invoker.value ??= new QenInvoker(new T());

    public static bool isSupport(string? apiName) => invoker.isSupport(apiName);

    public static string? invoke(string? apiName) => invoker.invoke(apiName, null, null);

    public static string? invoke(string? apiName, QenParam? param) => invoker.invoke(apiName, param, null);

    public static string? invoke(string? apiName, QenBack? callback) => invoker.invoke(apiName, null, callback);

    public static string? invoke(string? apiName, QenParam? param, QenBack? callback) => invoker.invoke(apiName, param, callback);

    /// <summary>Tells the component the name of the method that <paramref name="callbackFunc"/> calls, and the receiver's object.</summary>
    public static bool setCallbackDefault(Action<string> callbackFunc, string callbackObjectName)
        => invoker.setCallbackDefault(callbackFunc.Method.Name, callbackObjectName);

    public static void onCallbackDefault(string? jsonStr) => invoker.onCallbackDefault(jsonStr);
}

/// <summary>
/// The game's SDK front. Its every invoke first makes sure the receiver of results exists, so a result can
/// never arrive before there is somewhere to deliver it.
/// </summary>
public sealed class QenSDK : QenSDKApi<QenSDKClient>
{
    private static readonly RunValue<bool> s_hasInit = new(false);

    private QenSDK() { }

    /// <summary>Whether the receiver has been set up in this run.</summary>
    public static bool hasInit => s_hasInit.value;

    public static new string? invoke(string? apiName) => invoke(apiName, null, null);

    public static new string? invoke(string? apiName, QenParam? param) => invoke(apiName, param, null);

    public static new string? invoke(string? apiName, QenBack? callback) => invoke(apiName, null, callback);

    public static new string? invoke(string? apiName, QenParam? param, QenBack? callback)
    {
        if (!s_hasInit.value)
        {
            QenCallbackHolder.Init<QenSDKClient>();
            s_hasInit.value = true;
        }
        return QenSDKApi<QenSDKClient>.invoke(apiName, param, callback);
    }

    /// <summary>The receiver of the component's results: a persistent object named after the client type.</summary>
    public sealed class QenCallbackHolder : Component
    {
        public const string kObjectPrefix = "QenBackObj:";

        private static readonly RunValue<QenCallbackHolder?> s_instance = new((QenCallbackHolder?)null);

        public static QenCallbackHolder? Instance => s_instance.value;

        /// <summary>The receiver's object name for a client type.</summary>
        public static string ObjectName<TClient>() where TClient : QenClient
            => kObjectPrefix + (typeof(TClient).GetCustomAttribute<QenClientNameAttribute>()?.name ?? typeof(TClient).FullName);

        /// <summary>Makes the receiver once and names it to the component; the object is never destroyed.</summary>
        public static void Init<TClient>() where TClient : QenClient, new()
        {
            if (Instance is not null) return;
            var go = new GameObject(ObjectName<TClient>());
            var holder = go.AddComponent<QenCallbackHolder>();
            DontDestroyOnLoad(go);
            s_instance.value = holder;
            QenSDKApi<TClient>.setCallbackDefault(holder.OnCallbackQen, go.name);
        }

        /// <summary>One result from the component. A text that cannot be read is logged and dropped.</summary>
        public void OnCallbackQen(string str)
        {
            if (string.IsNullOrEmpty(str)) return;
            QenResult result;
            try { result = new QenResult(str); }
            catch (JsonException e)
            {
                // The text may carry a user's token, so only its size goes to the log.
                Debug.LogError($"[QenSDK] 无法解析的回调结果已丢弃 ({str.Length} 字符): {e.Message}");
                return;
            }
            invoker.Dispatch(result);
        }
    }
}
