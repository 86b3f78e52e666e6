using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Runs a call with the process's native error output (file descriptor 2) sent nowhere, for probes of
/// native libraries that print their own complaints when something is missing (the sound library prints
/// several lines when there is no sound device; the client says so once itself). Managed logging written
/// meanwhile is lost too, so keep the call short. Where descriptors cannot be redirected the call just runs.
/// </summary>
internal static class QuietNativeErrors
{
    private const int kStderr = 2;
    private const int kWriteOnly = 1;

    public static void Run(Action call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            call();
            return;
        }
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(kStderr);
            sink = Open("/dev/null", kWriteOnly);
            if (saved < 0 || sink < 0 || Dup2(sink, kStderr) < 0)
            {
                call();
                return;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
            return;
        }
        finally
        {
            if (sink >= 0) Close(sink);
        }
        try { call(); }
        finally
        {
            Dup2(saved, kStderr);
            Close(saved);
        }
    }

    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int fd, int to);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
