using Engine;

namespace Game.sdk;

/// <summary>
/// The game's client type: forwards every call to the client chosen at start for the platform, the
/// desktop stand-in <see cref="DesktopQenClient"/> unless the platform installs another.
/// </summary>
[QenClientName("QenSDK.QenSDKClient")]
public sealed class QenSDKClient : QenClient
{
    private static readonly RunValue<Func<QenClient>> s_platformClient = new(() => (Func<QenClient>)(() => new DesktopQenClient()));

    public QenSDKClient() { inner = platformClient(); }

    /// <summary>Makes the platform's client when the bridge is first used (a setting of the run).</summary>
    public static Func<QenClient> platformClient { get => s_platformClient.value; set => s_platformClient.value = value; }

    public QenClient inner { get; }

    public override string? invoke(string apiName, string jsonStr) => inner.invoke(apiName, jsonStr);

    public override bool isSupport(string apiName) => inner.isSupport(apiName);

    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName) => inner.setCallbackDefault(callbackFuncName, callbackObjectName);

    /// <summary>Passes the invoker on to a client that answers through it.</summary>
    public void setInvoker(QenInvoker invoker)
        => inner.GetType().GetMethod(nameof(setInvoker), new[] { typeof(QenInvoker) })?.Invoke(inner, new object[] { invoker });
}

/// <summary>The client over the component's Java bridge class, through the Java-interop layer.</summary>
public class QenSDKClientAndroid : QenClient
{
    public const string kBridgeClass = "com.drass.qensdk.kiln.sdk.QenSDKKiln";
    private IJavaClass? m_class;

    public QenSDKClientAndroid() => loadClass(kBridgeClass);

    /// <summary>The bound bridge class, or none.</summary>
    public IJavaClass? handle => m_class;

    public void loadClass(string className)
    {
        try { m_class = JavaInterop.BindClass(className); }
        catch (Exception e) { Debug.LogError("qensdk-kiln: Kiln加载QenAndroid报错，找不到类 " + className + "\n" + e.Message); }
    }

    public override string? invoke(string apiName, string jsonStr)
    {
        if (m_class is null) return null;
        try { return m_class.CallStatic<string?>("invoke", apiName, jsonStr); }
        catch (Exception e)
        {
            Debug.LogError("qensdk-kiln: Kiln调用Qen invoke(" + apiName + ",...) 报错:\n" + e.Message);
            return null;
        }
    }

    public override bool isSupport(string apiName)
    {
        if (m_class is null) return false;
        try { return m_class.CallStatic<bool>("isSupport", apiName); }
        catch (Exception e)
        {
            Debug.LogError("qensdk-kiln: Kiln调用Qen isSupport(" + apiName + ") 报错:\n" + e.Message);
            return false;
        }
    }

    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName)
    {
        if (m_class is null) return false;
        try { return m_class.CallStatic<bool>("setCallbackDefault", callbackFuncName, callbackObjectName); }
        catch (Exception e)
        {
            Debug.LogError("qensdk-kiln: Kiln调用Qen setCallbackDefault 报错:\n" + e.Message);
            return false;
        }
    }
}
