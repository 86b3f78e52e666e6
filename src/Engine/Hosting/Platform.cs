using System.Numerics;

namespace Engine;

public enum EScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

/// <summary>
/// What the host's platform does for the engine: the window or its stand-in. The desktop host fills it
/// with the real window; the headless host records what was asked.
/// </summary>
public interface IPlatform
{
    int screenWidth { get; }
    int screenHeight { get; }
    float dpi { get; }
    void ApplyTargetFrameRate(int fps);
    /// <summary>0 presents frames as soon as they are drawn; 1 or more waits for the display's refresh.</summary>
    void ApplyVSyncCount(int count);
    /// <summary>Whether frames keep their pace while the window is not in front.</summary>
    void ApplyRunInBackground(bool run);
    void ApplyOrientation(EScreenOrientation orientation);
    /// <summary>Opens a web address in the system's browser; false when no browser took it (refused, forbidden, none there, or it failed at once).</summary>
    bool OpenURL(string url);
    /// <summary>Opens a new mail in the system's mail program from a "mailto:" address (with its query, such as a body); false when no mail program took it.</summary>
    bool OpenMail(string mailtoUrl);
    /// <summary>Puts a text on the system's clipboard, for the player to paste elsewhere; false when no clipboard took it.</summary>
    bool SetClipboardText(string text);
    /// <summary>The text on the system's clipboard; empty when it holds none.</summary>
    string GetClipboardText();
    /// <summary>What the platform tells of the device (<see cref="SystemInfo"/>).</summary>
    DeviceFacts device { get; }
    void RequestQuit();
}

/// <summary>The device as the platform describes it: processors, graphics, model and operating system.</summary>
public sealed record DeviceFacts(int processorCount, string processorType, string graphicsDeviceName, string deviceModel, string operatingSystem)
{
    /// <summary>This machine as the runtime describes it, without a graphics device or a model name of its own.</summary>
    public static DeviceFacts OfThisMachine(string graphicsDeviceName, string deviceModel) => new(Environment.ProcessorCount,
        System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString(), graphicsDeviceName, deviceModel,
        System.Runtime.InteropServices.RuntimeInformation.OSDescription);
}

/// <summary>
/// The headless platform: a fixed screen size, and a record of opened URLs, mails, the clipboard and requests.
/// Links count as opened unless a test says the machine has no browser or mail program (<see cref="opensLinks"/>),
/// and the clipboard takes texts unless a test says there is none (<see cref="hasClipboard"/>).
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public int screenWidth { get; set; } = 1280;
    public int screenHeight { get; set; } = 720;
    public float dpi { get; set; } = 96;
    public readonly List<string> openedUrls = new();
    public readonly List<string> openedMails = new();
    /// <summary>Whether asked URLs and mails are reported as opened; they are recorded either way.</summary>
    public bool opensLinks { get; set; } = true;
    /// <summary>The text put on the clipboard last; empty until one is.</summary>
    public string clipboardText { get; set; } = "";
    /// <summary>Whether the clipboard takes texts; without one nothing is recorded.</summary>
    public bool hasClipboard { get; set; } = true;
    /// <summary>This machine's processors and system; no graphics device.</summary>
    public DeviceFacts device { get; set; } = DeviceFacts.OfThisMachine("Null Device", "Headless");
    public int appliedFrameRate { get; private set; } = -1;
    public int appliedVSyncCount { get; private set; } = 1;
    public bool appliedRunInBackground { get; private set; }
    public EScreenOrientation appliedOrientation { get; private set; } = EScreenOrientation.LandscapeLeft;
    public bool quitRequested { get; private set; }

    public void ApplyTargetFrameRate(int fps) => appliedFrameRate = fps;
    public void ApplyVSyncCount(int count) => appliedVSyncCount = count;
    public void ApplyRunInBackground(bool run) => appliedRunInBackground = run;
    public void ApplyOrientation(EScreenOrientation orientation) => appliedOrientation = orientation;
    public bool OpenURL(string url) { lock (openedUrls) openedUrls.Add(url); return opensLinks; }
    public bool OpenMail(string mailtoUrl) { lock (openedMails) openedMails.Add(mailtoUrl); return opensLinks; }

    public bool SetClipboardText(string text)
    {
        if (hasClipboard) clipboardText = text;
        return hasClipboard;
    }

    public string GetClipboardText() => clipboardText;
    public void RequestQuit() => quitRequested = true;
}

/// <summary>Application-wide facts and requests.</summary>
public static class Application
{
    private static EngineRuntime rt => EngineRuntime.current;

    /// <summary>Frames per second the host aims for; -1 means the platform default.</summary>
    public static int targetFrameRate
    {
        get => rt.targetFrameRate;
        set { rt.targetFrameRate = value; rt.platform.ApplyTargetFrameRate(value); }
    }

    private static readonly RunValue<bool> s_runInBackground = new(false);

    /// <summary>Whether the game keeps its pace while the window is not in front (off by default).</summary>
    public static bool runInBackground
    {
        get => s_runInBackground.value;
        set { s_runInBackground.value = value; rt.platform.ApplyRunInBackground(value); }
    }

    /// <summary>A folder for the user's files, kept between runs.</summary>
    public static string persistentDataPath => rt.persistentDataPath;

    /// <summary>The folder the packed resources are read from.</summary>
    public static string assetsPath => rt.resources.root;

    private static readonly RunValue<string> s_version = new("1.0.0");

    /// <summary>The program's version; a setting of the run.</summary>
    public static string version { get => s_version.value; set => s_version.value = value; }
    public static bool isPlaying => true;
    public static bool isHeadless => rt.headless;

    /// <summary>Opens a web address in the browser; false when the system opened nothing, so the caller can show the address instead.</summary>
    public static bool OpenURL(string url) => rt.platform.OpenURL(url);

    /// <summary>Opens a new mail from a "mailto:" address (the platform opens nothing else this way); false when no mail program took it.</summary>
    public static bool OpenMail(string mailtoUrl) => rt.platform.OpenMail(mailtoUrl);

    /// <summary>Puts a text on the system's clipboard; false when none took it, so the caller does not say it is there.</summary>
    public static bool CopyToClipboard(string text) => rt.platform.SetClipboardText(text);

    /// <summary>The text on the system's clipboard (empty when it holds none).</summary>
    public static string clipboardText => rt.platform.GetClipboardText();
    public static void Quit() => rt.platform.RequestQuit();

    private static readonly RunValue<EngineEvent<bool>> s_focusChanged = new(() => new EngineEvent<bool>());
    private static readonly RunValue<bool> s_hasFocus = new(true);

    /// <summary>Raised with true when the window gains focus and false when it loses it.</summary>
    public static EngineEvent<bool> focusChanged => s_focusChanged.value;

    /// <summary>Whether the window has the focus.</summary>
    public static bool hasFocus => s_hasFocus.value;

    /// <summary>The platform reports a change of focus; headless tests call it by hand. A repeat of the same state is not raised.</summary>
    public static void RaiseFocusChanged(bool focus)
    {
        if (s_hasFocus.value == focus) return;
        s_hasFocus.value = focus;
        focusChanged.Invoke(focus);
    }
}

/// <summary>The device the game runs on, as the platform describes it.</summary>
public static class SystemInfo
{
    private static DeviceFacts device => EngineRuntime.current.platform.device;
    public static int processorCount => device.processorCount;
    public static string processorType => device.processorType;
    public static string graphicsDeviceName => device.graphicsDeviceName;
    public static string deviceModel => device.deviceModel;
    public static string operatingSystem => device.operatingSystem;
}

/// <summary>The screen (window) size in pixels, orientation and safe area.</summary>
public static class Screen
{
    private static EngineRuntime rt => EngineRuntime.current;
    public static int width => rt.platform.screenWidth;
    public static int height => rt.platform.screenHeight;
    public static float dpi => rt.platform.dpi;

    public static EScreenOrientation orientation
    {
        get => rt.orientation;
        set { rt.orientation = value; rt.platform.ApplyOrientation(value); }
    }

    /// <summary>The part of the screen free of notches; the whole window on desktop.</summary>
    public static Rect safeArea => rt.safeAreaOverride ?? new Rect(0, 0, width, height);

    internal static Vector2 size => new(width, height);
}

/// <summary>How frames are presented.</summary>
public static class QualitySettings
{
    private static readonly RunValue<int> s_vSyncCount = new(1);

    /// <summary>Refreshes of the display each frame waits for: 0 switches vertical sync off (the default is 1).</summary>
    public static int vSyncCount
    {
        get => s_vSyncCount.value;
        set
        {
            var count = Math.Max(0, value);
            s_vSyncCount.value = count;
            EngineRuntime.current.platform.ApplyVSyncCount(count);
        }
    }
}
