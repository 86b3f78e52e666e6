using Engine;
using Game.sdk;

namespace Game.sdk_console;

/// <summary>The console's typed values, kept in one stored preference as one JSON object of texts.</summary>
public static class TestStorage
{
    public const string KEY = "qensdk_demo_data";

    private sealed class State
    {
        public QenParam data = new();
        public bool hasInit;
    }

    private static readonly RunValue<State> s_state = new(() => new State());

    public static QenParam data => s_state.value.data;

    public static bool hasInit => s_state.value.hasInit;

    /// <summary>Reads the preference once per run; a text that is no JSON object gives no stored values.</summary>
    public static void CheckInit()
    {
        var s = s_state.value;
        if (s.hasInit) return;
        var text = PlayerPrefs.GetString(KEY, "");
        QenParam read;
        try { read = new QenParam(text); }
        catch (System.Text.Json.JsonException e)
        {
            DemoUtil.Log("TestStorage: 存储的数据无法解析，已忽略: " + e.Message);
            read = new QenParam();
        }
        read.put(QenParam.KEY_RESULT, null);
        s.data = read;
        s.hasInit = true;
    }

    /// <summary>The stored text of a key, or the default when it is absent or empty.</summary>
    public static string? Get(string key, string? defaultValue)
    {
        CheckInit();
        var value = data.get(key);
        return string.IsNullOrEmpty(value) ? defaultValue : value;
    }

    /// <summary>Stores a text (none removes it), writes the whole object to the preference and saves the preferences.</summary>
    public static void Save(string key, string? value)
    {
        CheckInit();
        data.put(key, value);
        PlayerPrefs.SetString(KEY, data.toJson());
        // Saved at once: a console ended from outside (its process killed) never reaches the host's shutdown,
        // where the preferences are saved otherwise. A line saves only when its text changes, so this is a
        // write a keystroke at the most.
        PlayerPrefs.Save();
    }
}
