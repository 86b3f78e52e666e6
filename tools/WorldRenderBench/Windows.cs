using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Testing;
using XColor = Microsoft.Xna.Framework.Color;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace WorldRenderBench;

/// <summary>
/// The windows the whole-process measurements run, each in a process of its own (one window per process):
/// a bare MonoGame window drawing one picture as large as itself, and the still world in the desktop host's
/// own running loop.
/// </summary>
internal static class Windows
{
    public static int Run(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "";
        var width = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 1280;
        var height = args.Length > 2 && int.TryParse(args[2], out var h) ? h : 720;
        var frames = args.Length > 3 && int.TryParse(args[3], out var f) ? f : 0;
        switch (what)
        {
            case "bare":
                using (var bare = new BareWindow(width, height, frames)) bare.Run();
                return 0;
            case "world":
                RunStillWorld(width, height);
                return 0;
            default:
                Console.Error.WriteLine($"Unknown window '{what}': bare or world.");
                return 2;
        }
    }

    /// <summary>The still world of the stepped figures, shown by the host's running loop until the process is ended.</summary>
    private static void RunStillWorld(int width, int height)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "world-bench-" + Environment.ProcessId);
        using var host = new DesktopHost(new DesktopHostOptions { width = width, height = height, title = "Still world", assetsPath = Bench.AssetsPath(), persistentDataPath = dataPath, useAudio = false });
        StillWorld? world = null;
        host.OnEngineStart(() =>
        {
            SceneManager.Register("Bench", () => { world = StillWorld.Build(); });
            host.engine.Boot("Bench");
        });
        // Populated once its scene has run a frame, as the stepped figures do.
        host.frameDrawn += _ =>
        {
            if (world is null) return;
            world.Populate();
            world = null;
        };
        try { host.Run(); }
        finally { try { Directory.Delete(dataPath, true); } catch (IOException) { } }
    }
}

/// <summary>
/// The least a window showing a picture as large as itself does: each frame it clears, draws the picture
/// with one sprite batch and presents, at 60 frames a second, sleeping between frames as the desktop host
/// does. With a frame count it exits after that many frames.
/// </summary>
internal sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager m_graphics;
    private readonly int m_frames;
    private Texture2D? m_picture;
    private SpriteBatch? m_batch;
    private int m_drawn;
    private long m_nextDue;

    public BareWindow(int width, int height, int frames)
    {
        m_frames = frames;
        m_graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        Window.Title = "Bare window";
    }

    protected override void LoadContent()
    {
        int w = m_graphics.PreferredBackBufferWidth, h = m_graphics.PreferredBackBufferHeight;
        m_picture = new Texture2D(GraphicsDevice, w, h);
        var pixels = new XColor[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) pixels[y * w + x] = new XColor(x * 255 / w, y * 255 / h, 128);
        m_picture.SetData(pixels);
        m_batch = new SpriteBatch(GraphicsDevice);
    }

    protected override void Update(GameTime gameTime)
    {
        var period = Stopwatch.Frequency / 60;
        var now = Stopwatch.GetTimestamp();
        if (m_nextDue == 0 || now - m_nextDue > period) m_nextDue = now;
        else if (m_nextDue > now && (m_nextDue - now) * 1000 / Stopwatch.Frequency is var ms and > 0) Thread.Sleep((int)ms);
        m_nextDue += period;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(XColor.Black);
        m_batch!.Begin();
        m_batch.Draw(m_picture!, Vector2.Zero, XColor.White);
        m_batch.End();
        base.Draw(gameTime);
        if (m_frames > 0 && ++m_drawn >= m_frames) Exit();
    }
}
