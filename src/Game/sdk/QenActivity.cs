using Engine;

namespace Game.sdk;

/// <summary>The app's activity as the component hands it out, asked for once and kept for the run.</summary>
public static class QenActivity
{
    public const string kSdkClass = "com.drass.qensdk.core.DrassQenSDK";

    private static readonly RunValue<IJavaObject?> s_activity = new((IJavaObject?)null);

    /// <summary>The activity; none (and nothing kept) when the component or its instance cannot be had.</summary>
    public static IJavaObject? GetActivity()
    {
        if (s_activity.value is { } cached) return cached;
        try
        {
            var sdk = JavaInterop.BindClass(kSdkClass).CallStatic<IJavaObject?>("getInstance");
            s_activity.value = sdk?.Call<IJavaObject?>("getActivity");
        }
        catch (JavaException)
        {
            return null;
        }
        return s_activity.value;
    }
}
