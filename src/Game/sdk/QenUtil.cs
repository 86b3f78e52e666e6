using Engine;

namespace Game.sdk;

/// <summary>Small helpers over the bridge: the component's toast and the bridge's own log lines.</summary>
public static class QenUtil
{
    private const string kTag = "qensdk-kiln: ";

    public static void Toast(string? msg) => QenSDK.invoke("toast", QenParam.Of(("content", msg ?? "")));

    public static void Log(string text) => Debug.Log(kTag + text);

    public static void LogError(string text) => Debug.LogError(kTag + text);
}
