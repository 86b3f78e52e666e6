using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The window as the engine's platform: its real size, the frame rate applied to the game loop, the
/// orientation as the window's turn, URLs opened in the system browser, the windowing library's clipboard and quit
/// as closing the window.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    /// <summary>When this environment variable is "1", URLs and mails are recorded and logged but no browser or mail program starts, and none counts as opened (tests set it).</summary>
    public const string kNoBrowserVariable = "CLIENT_NO_BROWSER";

    /// <summary>How long the handler is given to fail: one that finds no browser or mail program ends at once with an error.</summary>
    private const int kHandlerFailMs = 300;

    private readonly DesktopHost m_host;
    private readonly List<string> m_openedUrls = new();
    private readonly List<string> m_openedMails = new();
    private DeviceFacts? m_device;

    internal DesktopPlatform(DesktopHost host) { m_host = host; }

    public int screenWidth => m_host.gameFrame.width;
    public int screenHeight => m_host.gameFrame.height;
    public float dpi { get; set; } = 96;

    /// <summary>The frame rate last asked for (-1 for the default).</summary>
    public int appliedFrameRate { get; private set; } = -1;
    public EScreenOrientation appliedOrientation { get; private set; } = EScreenOrientation.LandscapeLeft;
    /// <summary>Set when the game asked to quit; while stepped by hand the window stays open.</summary>
    public bool quitRequested { get; private set; }

    /// <summary>Every URL the game asked to open, in order (whether or not a browser started).</summary>
    public IReadOnlyList<string> openedUrls { get { lock (m_openedUrls) return m_openedUrls.ToArray(); } }

    /// <summary>Every mail the game asked to open, in order (whether or not a mail program started).</summary>
    public IReadOnlyList<string> openedMails { get { lock (m_openedMails) return m_openedMails.ToArray(); } }

    /// <summary>The machine's processors and system, the window's graphics adapter and, on Linux, the machine's product name.</summary>
    public DeviceFacts device => m_device ??= DeviceFacts.OfThisMachine(m_host.graphicsDeviceName, ProductName()) with { processorType = ProcessorName() };

    public void ApplyTargetFrameRate(int fps)
    {
        appliedFrameRate = fps;
        m_host.ApplyFrameRate(fps);
    }

    public void ApplyVSyncCount(int count) => m_host.ApplyVSync(count > 0);

    public void ApplyRunInBackground(bool run) => m_host.ApplyRunInBackground(run);

    /// <summary>
    /// A change of orientation turns the window (portrait tall, landscape wide, automatic rotation in the
    /// display's shape) and fits it to the display; see <see cref="DesktopHost.Orient"/>.
    /// </summary>
    public void ApplyOrientation(EScreenOrientation orientation)
    {
        appliedOrientation = orientation;
        m_host.Orient(orientation);
    }

    /// <summary>
    /// Opens a web address in the system browser. Only absolute http and https addresses are passed on:
    /// the address may come from a server, and other schemes (files, custom handlers) could start
    /// programs. The address is handed over as one argument, never through a shell. True when the system's
    /// handler took it.
    /// </summary>
    public bool OpenURL(string url)
    {
        lock (m_openedUrls) m_openedUrls.Add(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"Not opening '{url}': only http and https addresses open in the browser.");
            return false;
        }
        if (Environment.GetEnvironmentVariable(kNoBrowserVariable) == "1")
        {
            Debug.Log($"Browser disabled, not opening {uri.AbsoluteUri}");
            return false;
        }
        return StartHandler(uri.AbsoluteUri, "browser");
    }

    /// <summary>
    /// Opens a new mail in the system's mail program. Only a "mailto:" address without line breaks or other
    /// control characters is passed on, as one argument and never through a shell; the address itself is not
    /// logged, since its body may carry the player's data. True when the system's handler took it.
    /// </summary>
    public bool OpenMail(string mailtoUrl)
    {
        lock (m_openedMails) m_openedMails.Add(mailtoUrl);
        if (!mailtoUrl.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) || mailtoUrl.Any(char.IsControl)
            || !Uri.TryCreate(mailtoUrl, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeMailto)
        {
            Debug.LogWarning("Not opening a mail: only mailto: addresses open in the mail program.");
            return false;
        }
        if (Environment.GetEnvironmentVariable(kNoBrowserVariable) == "1")
        {
            Debug.Log("Mail program disabled, not opening a mail");
            return false;
        }
        return StartHandler(mailtoUrl, "mail program");
    }

    /// <summary>
    /// The system's handler of an address: the shell's own association on Windows, "open" or "xdg-open" with one
    /// argument elsewhere. False when it cannot start, or ends with an error within <see cref="kHandlerFailMs"/>
    /// (as "xdg-open" does on a machine with no browser or mail program); one still running by then, or ended
    /// well, took the address.
    /// </summary>
    private static bool StartHandler(string address, string what)
    {
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(address) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!psi.UseShellExecute) psi.ArgumentList.Add(address);
            using var p = Process.Start(psi);
            if (p is null || !p.WaitForExit(kHandlerFailMs) || p.ExitCode == 0) return true;
            Debug.LogWarning($"The {what} could not open the address (the handler ended with {p.ExitCode}).");
            return false;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"The {what} could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Puts the text on the system's clipboard through the windowing library, on the window's thread (the
    /// library serves the clipboard from its window there). False, with a warning, when the library offers no
    /// clipboard or refuses the text.
    /// </summary>
    public bool SetClipboardText(string text) => m_host.Invoke(() =>
    {
        if (!SdlNative.TryGet<SetClipboardTextFn>("SDL_SetClipboardText", out var set))
        {
            Debug.LogWarning("No clipboard: the windowing library does not offer one.");
            return false;
        }
        if (set(text) == 0) return true;
        Debug.LogWarning("The clipboard did not take the text: " + LibraryError());
        return false;
    });

    /// <summary>The clipboard's text as the windowing library reads it (another program's too); empty when it holds none or cannot be read.</summary>
    public string GetClipboardText() => m_host.Invoke(() =>
    {
        if (!SdlNative.TryGet<GetClipboardTextFn>("SDL_GetClipboardText", out var get) || !SdlNative.TryGet<FreeFn>("SDL_free", out var free)) return "";
        var text = get();
        if (text == 0) return "";
        try { return Marshal.PtrToStringUTF8(text) ?? ""; }
        finally { free(text); }
    });

    private static string LibraryError()
        => SdlNative.TryGet<GetErrorFn>("SDL_GetError", out var error) && error() is var e and not 0 ? Marshal.PtrToStringUTF8(e) ?? "" : "";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardTextFn([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetClipboardTextFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeFn(nint memory);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetErrorFn();

    /// <summary>The processor's model name where the system tells it (Linux), else its architecture.</summary>
    private static string ProcessorName()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/cpuinfo"))
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is var colon and > 0)
                        return line[(colon + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    }

    /// <summary>The machine's product name where the system tells it (Linux), else "Desktop".</summary>
    private static string ProductName()
    {
        try
        {
            const string kProduct = "/sys/devices/virtual/dmi/id/product_name";
            if (OperatingSystem.IsLinux() && File.Exists(kProduct) && File.ReadAllText(kProduct).Trim() is { Length: > 0 } name) return name;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "Desktop";
    }

    public void RequestQuit()
    {
        quitRequested = true;
        m_host.RequestExit();
    }
}
