using System.Reflection;
using Microsoft.Xna.Framework;
using XColor = Microsoft.Xna.Framework.Color;
using XTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Engine.Desktop;

public sealed partial class DesktopHost
{
    private string? m_screenshotPath;
    private Action<string>? m_afterScreenshot;
    private Action? m_pumpEvents;
    private bool m_shown;

    /// <summary>
    /// Runs frames without <see cref="Game.Run()"/>: window events are handled, one engine frame runs and
    /// is drawn and shown. From the first call on the host counts as stepped by hand (quit requests and
    /// frame-rate changes do not touch the loop). A manual clock given in the options advances by the
    /// options' step each frame, so stepped time does not depend on how fast the machine is.
    /// </summary>
    public void Step(int frames = 1)
    {
        if (OffOwnerThread) { Invoke(() => Step(frames)); return; }
        EnterManualMode();
        for (var i = 0; i < frames; i++)
        {
            m_pumpEvents?.Invoke();
            if (m_options.clock is ManualClock manual) manual.Advance(m_options.stepSeconds);
            RunOneFrame();
            if (!m_shown) ShowWindow();
        }
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when the budget ran out.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        if (OffOwnerThread) return Invoke(() => RunUntil(condition, maxFrames));
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Draws the last engine frame again into the back buffer and reads it: RGBA bytes, top row first.
    /// Reading straight after drawing (before the buffers swap) gives defined contents on every driver.
    /// </summary>
    public byte[] CaptureScreen(out int width, out int height)
    {
        if (OffOwnerThread)
        {
            var (px, w, h) = Invoke(() => (CaptureScreen(out var iw, out var ih), iw, ih));
            width = w; height = h;
            return px;
        }
        EnsureInitialised();
        FrameRenderer();
        m_renderer?.Draw();
        return ReadBackBuffer(out width, out height);
    }

    /// <summary>Draws the last frame again and saves the window's picture as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        if (OffOwnerThread) { Invoke(() => SaveScreenshot(path)); return; }
        var pixels = CaptureScreen(out var w, out var h);
        WritePng(path, pixels, w, h);
    }

    /// <summary>Saves the next drawn frame as a PNG, then calls back with the path (the app's --screenshot).</summary>
    public void RequestScreenshot(string path, Action<string>? then = null)
    {
        m_screenshotPath = path;
        m_afterScreenshot = then;
    }

    private void CaptureIfRequested()
    {
        if (m_screenshotPath is null) return;
        var path = m_screenshotPath;
        m_screenshotPath = null;
        try
        {
            WritePng(path, ReadBackBuffer(out var w, out var h), w, h);
            Debug.Log($"Screenshot saved to {path}");
        }
        catch (Exception e) { Debug.LogWarning($"Screenshot '{path}' could not be saved: {e.Message}"); }
        m_afterScreenshot?.Invoke(path);
    }

    private byte[] ReadBackBuffer(out int width, out int height)
    {
        width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var data = new XColor[width * height];
        GraphicsDevice.GetBackBufferData(data);
        var bytes = new byte[data.Length * 4];
        for (var i = 0; i < data.Length; i++)
        {
            var c = data[i];
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = 255;
        }
        return bytes;
    }

    private void WritePng(string path, byte[] rgba, int width, int height)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var tex = new XTexture(GraphicsDevice, width, height);
        tex.SetData(rgba);
        using var file = File.Create(path);
        tex.SaveAsPng(file, width, height);
    }

    private void EnsureInitialised()
    {
        if (!m_initialised) Step();
    }

    private void EnterManualMode()
    {
        if (m_manual) return;
        m_manual = true;
        IsFixedTimeStep = false;
        // Stepped frames should not wait for the display's refresh.
        m_graphics.SynchronizeWithVerticalRetrace = false;
        if (GraphicsDevice is not null) m_graphics.ApplyChanges();
        m_pumpEvents = FindEventPump();
    }

    // Run() handles the window's events and shows it; stepping by hand has to do both itself. MonoGame
    // keeps these steps internal, so they are found by name, and stepping still works (without events)
    // when they are not there.
    private Action? FindEventPump()
    {
        try
        {
            var platformObj = typeof(Game).GetField("Platform", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(this);
            var pump = platformObj?.GetType().GetMethod("SdlRunLoop", BindingFlags.NonPublic | BindingFlags.Instance);
            if (platformObj is null || pump is null) return null;
            return (Action)Delegate.CreateDelegate(typeof(Action), platformObj, pump);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Window events are not handled while stepping: {e.Message}");
            return null;
        }
    }

    private void ShowWindow()
    {
        m_shown = true;
        try
        {
            var show = typeof(Game).Assembly.GetType("Sdl+Window")?.GetField("Show", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) as Delegate;
            show?.DynamicInvoke(Window.Handle);
        }
        catch (Exception e) { Debug.LogWarning($"The window could not be shown while stepping: {e.Message}"); }
    }
}
