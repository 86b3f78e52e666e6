using Engine;

namespace Game.sdk;

/// <summary>A stored callback and the API it was given for.</summary>
public sealed class InvokeItem
{
    public InvokeItem(string apiName, QenBack callback)
    {
        ApiName = apiName;
        Callback = callback;
    }

    public string ApiName { get; }
    public QenBack Callback { get; }
}

/// <summary>
/// The call broker of one bridge: stamps each call that has a callback with a fresh id, keeps the callback
/// under it, and hands each returning result to the callback of its id.
/// </summary>
public sealed class QenInvoker
{
    private static readonly RunValue<Action<string?, QenParam?>?> s_observeOnInvoke = new((Action<string?, QenParam?>?)null);
    private static readonly RunValue<Action<string?, int, string?, string?>?> s_observeOnCallback = new((Action<string?, int, string?, string?>?)null);

    private readonly Dictionary<string, InvokeItem> m_callbacks = new(StringComparer.Ordinal);
    private readonly Random m_random = new((int)DateTime.Now.Ticks);

    public QenInvoker(QenClient? client)
    {
        this.client = client;
        // A client that answers in-process (the editor client) takes its results straight to this invoker.
        client?.GetType().GetMethod("setInvoker", new[] { typeof(QenInvoker) })?.Invoke(client, new object[] { this });
    }

    /// <summary>Called at the start of every invoke with the API and its bag as given (either may be none); for debug logging.</summary>
    public static Action<string?, QenParam?>? ObserveOnInvoke { get => s_observeOnInvoke.value; set => s_observeOnInvoke.value = value; }

    /// <summary>Called before each callback with the result's API, code, message and data; for debug logging.</summary>
    public static Action<string?, int, string?, string?>? ObserveOnCallback { get => s_observeOnCallback.value; set => s_observeOnCallback.value = value; }

    public QenClient? client { get; }

    /// <summary>Callbacks waiting for their result.</summary>
    public int pendingCount => m_callbacks.Count;

    /// <summary>
    /// Sends a call. With a callback the bag gets its "_id_" (the caller's bag changes in place); a call of a
    /// "setcallback…" API or one marked "_keep_" first drops the earlier callbacks of that API.
    /// </summary>
    public string? invoke(string? apiName, QenParam? param, QenBack? callback)
    {
        ObserveOnInvoke?.Invoke(apiName, param);
        if (string.IsNullOrEmpty(apiName)) return null;
        param ??= new QenParam();
        if (callback is not null)
        {
            if (apiName.ToLowerInvariant().StartsWith("setcallback", StringComparison.Ordinal) || param.get(QenParam.KEY_KEEP, false))
                foreach (var id in m_callbacks.Keys.ToArray())
                    if (string.Equals(m_callbacks[id].ApiName, apiName, StringComparison.OrdinalIgnoreCase)) m_callbacks.Remove(id);
            var newId = CreateCallbackId();
            m_callbacks[newId] = new InvokeItem(apiName, callback);
            param.put(QenParam.KEY_ID, newId);
        }
        return client?.invoke(apiName, param.toJson());
    }

    public bool isSupport(string? apiName) => !string.IsNullOrEmpty(apiName) && client is not null && client.isSupport(apiName);

    public bool setCallbackDefault(string? callbackFuncName, string? callbackObjectName)
        => !string.IsNullOrEmpty(callbackFuncName) && !string.IsNullOrEmpty(callbackObjectName) && client is not null
           && client.setCallbackDefault(callbackFuncName, callbackObjectName);

    /// <summary>A result text from the component; a text that is not valid JSON throws the reader's failure.</summary>
    public void onCallbackDefault(string? jsonStr)
    {
        if (string.IsNullOrEmpty(jsonStr)) return;
        Dispatch(new QenResult(jsonStr));
    }

    /// <summary>Hands a read result to the callback of its id; a result without an id, or of none, is dropped.</summary>
    public void Dispatch(QenResult result)
    {
        var id = result.get(QenParam.KEY_ID);
        if (id is null) return;
        m_callbacks.TryGetValue(id, out var item);
        if (!string.Equals(result.get(QenParam.KEY_KEEP), "true", StringComparison.OrdinalIgnoreCase)) m_callbacks.Remove(id);
        if (item is null) return;
        var data = result.data?.toJson();
        ObserveOnCallback?.Invoke(result.get(QenParam.KEY_API), result.code, result.msg, data);
        item.Callback(result.code, result.msg, data);
    }

    public void RemoveBack(string? id)
    {
        if (id is not null) m_callbacks.Remove(id);
    }

    /// <summary>The local time in ticks, "_", and a seven-digit number whose first digit is 1.</summary>
    public string CreateCallbackId() => DateTime.Now.Ticks + "_" + (1000000 + m_random.Next(1000000));
}
