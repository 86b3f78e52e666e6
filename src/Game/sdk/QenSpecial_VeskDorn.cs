using Engine;

namespace Game.sdk;

/// <summary>
/// The game-box app's own functions for games it starts (a jump by key, the user's state, the nickname),
/// reached through the component's special singleton and answered through a listener. The game itself
/// jumps through the bridge API "VeskDorn_perform" instead; nothing in the game calls this.
/// </summary>
public static class QenSpecial_VeskDorn
{
    public const string kSpecialClass = "com.drass.qensdk.core.DrassQenSpecial";
    public const string kPerform = "VeskDorn_perform";
    public const string kGetUserState = "VeskDorn_getUserState";
    public const string kGetNickName = "VeskDorn_getNickName";

    private static readonly RunValue<IJavaObject?> s_instance = new((IJavaObject?)null);

    /// <summary>The special singleton, asked for once; none without the component.</summary>
    public static IJavaObject? GetInstance()
    {
        if (s_instance.value is null)
        {
            try { s_instance.value = JavaInterop.BindClass(kSpecialClass).CallStatic<IJavaObject?>("getInstance"); }
            catch (JavaException) { return null; }
        }
        return s_instance.value;
    }

    public static void Perform(string key)
    {
        // The component takes its parameter in its own form; it is given the bag's JSON.
        if (Supports(kPerform)) Call(kPerform, new QenParam().put("key", key).toJson(), new QenListener(null, null));
    }

    /// <summary>Calls <paramref name="call"/> with the user's state, null on failure; never when unsupported. On the component's thread.</summary>
    public static void GetUserState(Action<string?> call) => Ask(kGetUserState, "userState", call);

    /// <summary>The same with the nickname.</summary>
    public static void GetUserNick(Action<string?> call) => Ask(kGetNickName, "nickName", call);

    private static void Ask(string api, string answerKey, Action<string?> call)
    {
        if (!Supports(api)) return;
        Call(api, null, new QenListener(answer => call(answer?.Call<string?>("get", answerKey)), (_, _, _) => call(null)));
    }

    private static bool Supports(string api)
    {
        try { return GetInstance()?.Call<bool>("isSurportApi", api) == true; }
        catch (JavaException) { return false; }
    }

    private static void Call(string api, string? param, QenListener listener)
    {
        try { GetInstance()?.Call<object?>("invoke", QenActivity.GetActivity(), api, param, listener); }
        catch (JavaException e) { Debug.LogError("qensdk-kiln: " + api + " 报错:\n" + e.Message); }
    }
}
