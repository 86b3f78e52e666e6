/*
 * Forwards SDK messages to the engine's log at three levels while one shared switch is on, and
 * drops them otherwise.
 */
using Engine;

namespace Game.sdk;

/// <summary>The SDK bridge's switchable log; on when the run starts.</summary>
public static class MyDebuger
{
    private static readonly RunValue<bool> s_debug = new(true);

    public static bool debug => s_debug.value;

    public static void SetDebug(bool open) => s_debug.value = open;

    public static void Log(string text)
    {
        // Callers have already built the text, so formatting costs remain when logging is off.
        if (debug) Debug.Log(text);
    }

    public static void LogWarning(string text)
    {
        if (debug) Debug.LogWarning(text);
    }

    public static void LogError(string text)
    {
        if (debug) Debug.LogError(text);
    }
}
