using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Functions of the windowing library that MonoGame loaded but does not offer. Its handle is internal to
/// MonoGame, so it is found by name; without it every look-up answers false and callers do without.
/// </summary>
internal static class SdlNative
{
    private static readonly Lazy<nint> s_library = new(FindLibrary);

    public static bool TryGet<T>(string name, out T function) where T : Delegate
    {
        function = null!;
        if (s_library.Value == 0 || !NativeLibrary.TryGetExport(s_library.Value, name, out var address)) return false;
        function = Marshal.GetDelegateForFunctionPointer<T>(address);
        return true;
    }

    private static nint FindLibrary()
    {
        try
        {
            return typeof(Microsoft.Xna.Framework.Game).Assembly.GetType("Sdl")
                ?.GetField("NativeLibrary", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) as nint? ?? 0;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"The windowing library's own functions are not reachable: {e.Message}");
            return 0;
        }
    }
}
