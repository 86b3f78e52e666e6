using System.Diagnostics;
using Engine;
using Engine.Desktop;
using Testing;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

// Frames of a fully populated 64x64 world window (ground, an object in every cell, ten people standing,
// one highlighted object) with nothing moving: headless (per-frame steps alone, then with the draw list,
// and the bytes allocated per steady frame), then in the desktop renderer against a bare sprite-batch loop
// drawing as many sprites of the same mean size. All figures are printed together at the end.
// Usage: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project tools/WorldRenderBench [-- frames]
// Whole processes (the project builds the app too; each figure is printed beside the bare window's):
//   -- idle [--seconds 10] [--settle 5] [--rounds 3]   processor time of the idle entry scene and the still world
//   -- startup [--pairs 5] [--published]                wall time and peak memory of the app's run of one frame
//                                                      (--published: of both published for this machine, precompiled)
// (-- window bare|world <width> <height> [frames] runs one measured window.)
if (args.Length > 0 && args[0] is "idle" or "startup" or "window")
{
    var rest = args[1..];
    Environment.Exit(args[0] switch
    {
        "idle" => WorldRenderBench.Idle.Run(rest),
        "startup" => WorldRenderBench.Startup.Run(rest),
        _ => WorldRenderBench.Windows.Run(rest),
    });
}
var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 300;
var assets = WorldRenderBench.Bench.AssetsPath();
var rows = new List<(string what, string figure)>();

MeasureHeadless(assets, frames, rows);

// Every engine of the window keeps its files in the benchmark's own folder, never in the user's.
var dataPath = Path.Combine(Path.GetTempPath(), "world-bench-" + Environment.ProcessId);
var host = DesktopHost.CreateOnOwnThread(new DesktopHostOptions { width = 1280, height = 720, title = "World render benchmark", assetsPath = assets, persistentDataPath = dataPath, useAudio = false });
host.Step();
StillWorld? world = null;
host.OnEngineStart(() =>
{
    SceneManager.Register("Bench", () => { world = StillWorld.Build(); });
    host.engine.Boot("Bench");
});
host.ResetEngine();
host.RunUntil(() => SceneManager.activeScene?.name == "Bench", 30);
host.Step();
host.Invoke(() => world!.Populate());
host.Step(60);
// First as the game shows it (only what the camera sees is drawn), then with the camera widened until the
// whole 64x64 window is in view, so every sprite of it is drawn.
MeasureWorld(host, frames, "game camera", rows);
host.Invoke(() => { Camera.main!.orthographicSize = 33; });
host.Step(60);
MeasureWorld(host, frames, "all in view", rows);

var width = rows.Max(r => r.what.Length);
Console.WriteLine($"still world window, {frames} frames each:");
foreach (var (what, figure) in rows) Console.WriteLine($"  {what.PadRight(width)}  {figure}");
try { Directory.Delete(dataPath, true); } catch (IOException) { }
Environment.Exit(0);

static void MeasureWorld(DesktopHost host, int frames, string label, List<(string, string)> rows)
{
    var sw = Stopwatch.StartNew();
    host.Step(frames);
    var ms = sw.Elapsed.TotalMilliseconds / frames;
    var sprites = host.Invoke(() => host.renderer!.lastFrame!.passes.Sum(p => p.items.Count));
    var batches = host.Invoke(() => host.renderer!.lastBatchCount);
    // The bare loop's sprites cover as many pixels on average as the world frame's, so fill rate is alike.
    var side = host.Invoke(() => MeanSpriteSide(host.renderer!.lastFrame!));
    var bare = host.Invoke(() => BareLoop(host.GraphicsDevice, sprites, frames, side));
    var drawOnly = host.Invoke(() =>
    {
        var t = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++) { host.renderer!.Draw(); host.GraphicsDevice.Present(); }
        return t.Elapsed.TotalMilliseconds / frames;
    });
    rows.Add(($"window, {label}: whole frame", $"{ms:F3} ms ({sprites} sprites drawn, {batches} batches)"));
    rows.Add(($"window, {label}: drawing the kept frame alone", $"{drawOnly:F3} ms"));
    rows.Add(($"window, {label}: bare loop of {sprites} sprites of {side:F1} px", $"{bare:F3} ms; whole frame / bare loop = {ms / bare:F2}"));
}

static void MeasureHeadless(string assets, int frames, List<(string, string)> rows)
{
    using var h = new HeadlessHost(assetsPath: assets);
    StillWorld.InHeadlessHost(h);
    // Per-frame steps alone first, then with the draw list built every frame as the desktop host does.
    var sw = Stopwatch.StartNew();
    h.Step(frames);
    rows.Add(("headless: update", $"{sw.Elapsed.TotalMilliseconds / frames:F3} ms"));
    var keeper = new FrameKeeper();
    h.renderer = keeper;
    h.Step(60);
    var before = GC.GetTotalAllocatedBytes(true);
    sw.Restart();
    h.Step(frames);
    var ms = sw.Elapsed.TotalMilliseconds / frames;
    var bytes = (GC.GetTotalAllocatedBytes(true) - before) / (double)frames;
    rows.Add(("headless: update and draw list", $"{ms:F3} ms ({keeper.items} items)"));
    rows.Add(("headless: allocated per steady frame", $"{bytes:F1} bytes"));
}

/// <summary>The mean side in pixels of the main pass's sprites, as squares of the same area.</summary>
static float MeanSpriteSide(RenderFrame frame)
{
    var pass = frame.passes.LastOrDefault(p => p.target is null);
    if (pass is null || pass.worldRect.height <= 0) return 48;
    var pixelsPerUnit = frame.screenHeight / pass.worldRect.height;
    double area = 0;
    var count = 0;
    foreach (var item in pass.items)
    {
        if (item.kind != EDrawKind.Sprite) continue;
        var u = item.p1 - item.p0;
        var v = item.p2 - item.p0;
        area += MathF.Abs(u.X * v.Y - u.Y * v.X) * pixelsPerUnit * pixelsPerUnit;
        count++;
    }
    return count == 0 ? 48 : (float)Math.Sqrt(area / count);
}

static double BareLoop(GraphicsDevice device, int count, int frames, float side)
{
    var tex = new Microsoft.Xna.Framework.Graphics.Texture2D(device, 32, 32);
    var px = new XColor[32 * 32];
    Array.Fill(px, XColor.White);
    tex.SetData(px);
    using var batch = new SpriteBatch(device);
    void Frame(int f)
    {
        device.SetRenderTarget(null);
        device.Clear(XColor.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = 0; i < count; i++)
            batch.Draw(tex, new XVector2(i * 37 % 1280, i * 53 % 720), null, XColor.White, 0, XVector2.Zero, new XVector2(side / 32, side / 32), SpriteEffects.None, 0);
        batch.End();
        device.Present();
    }
    for (var f = 0; f < 60; f++) Frame(f);
    var sw = Stopwatch.StartNew();
    for (var f = 0; f < frames; f++) Frame(f);
    var ms = sw.Elapsed.TotalMilliseconds / frames;
    tex.Dispose();
    return ms;
}
