namespace Game.sdk;

/// <summary>
/// The component's listener interface, implemented here. It is called on the component's own threads, so
/// its handlers must not touch engine objects; success is code 0 on this interface, not the bridge's 1.
/// </summary>
public sealed class QenListener : JavaProxy
{
    public const string kInterface = "com.drass.qensdk.core.DrassQenListener";

    private readonly Action<IJavaObject?>? m_success;
    private readonly Action<int, string?, IJavaObject?>? m_fail;

    public QenListener(Action<IJavaObject?>? success, Action<int, string?, IJavaObject?>? fail) : base(kInterface)
    {
        m_success = success;
        m_fail = fail;
    }

    public void onCallback(int code, string? msg, IJavaObject? param)
    {
        MyDebuger.Log("[QenListener] onCallback: " + param?.Call<string?>("toJson"));
        if (code == 0)
        {
            m_success?.Invoke(param);
            return;
        }
        MyDebuger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[QenListener] code:{0}, msg:{1}", code, msg));
        m_fail?.Invoke(code, msg, param);
    }
}
